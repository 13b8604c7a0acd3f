/*
 * Turns resource text into typed records and records back into compact text, with System.Text.Json
 * working under one shared, frozen set of options. Load fetches text through a ResourceLoader and
 * hands it to Parse, which deserializes it and passes a failure to Describe. Describe reads the
 * same text again as an untyped document and follows the failing path through values and types
 * side by side, so the error can say what was expected and what was found. Those helpers ask the
 * same options for type contracts, so the messages match the rules used for reading.
 */
using System.Globalization;
using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Dreadhold.Platform;

/// <summary>
/// The game's JSON: public fields and properties by their exact names, unknown members ignored,
/// missing members left at zero, comments and trailing commas accepted. Written compact, members
/// in declaration order, text not escaped beyond what JSON needs.
/// </summary>
public static class Json
{
    private static readonly JsonSerializerOptions Options = CreateOptions();

    /// <summary>
    /// Must accept the same comments and trailing commas as Options. Otherwise Describe's second
    /// read would call a file malformed when its only fault is a value of the wrong type.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Reads a whole record, or throws a <see cref="DataError"/> naming what is wrong and where.</summary>
    public static T Parse<T>(string text, string resourceName) where T : new()
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(resourceName);
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(text, Options);
        }
        catch (JsonException e)
        {
            throw Describe(e, text, resourceName, typeof(T));
        }
        if (value is null)
        {
            // The text "null" is valid JSON and gives a null class instance without an exception,
            // so it is turned into an error here, with no member or line to name.
            throw new DataError(resourceName, null, $"expected {Expected(typeof(T))}, found null");
        }
        return value;
    }

    /// <summary>
    /// The path doubles as the resource name in errors. A missing or unreadable file already
    /// surfaces as a DataError from the loader, before any parsing.
    /// </summary>
    public static T Load<T>(ResourceLoader loader, string path) where T : new()
    {
        ArgumentNullException.ThrowIfNull(loader);
        return Parse<T>(loader.LoadText(path), path);
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        // The modifier runs when the serializer builds a type's contract, so it has to be in place
        // before the options are first used.
        resolver.Modifiers.Add(InDeclarationOrder);
        var options = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            PropertyNamingPolicy = null,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
            NumberHandling = JsonNumberHandling.Strict,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = false,
            // Saved texts hold Vietnamese; keep them readable instead of \u-escaped.
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            TypeInfoResolver = resolver,
        };
        // Needs the resolver set beforehand, since this overload throws without one. Afterwards
        // the shared options reject changes.
        options.MakeReadOnly();
        return options;
    }

    /// <summary>
    /// Orders members as declared, base class first. Fields keep their metadata order; an
    /// auto-property sits where its backing field does; other properties follow the fields.
    /// </summary>
    private static void InDeclarationOrder(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Properties.Count < 2)
        {
            return;
        }
        // An explicit order number wins, then the declaration key; the sort is stable, so equal
        // keys keep their places. The list must be built before the Clear below, because a lazy
        // query would then read an empty collection.
        var ordered = info.Properties
            .OrderBy(p => p.Order)
            .ThenBy(p => DeclarationKey(p.AttributeProvider as MemberInfo))
            .ToList();
        info.Properties.Clear();
        foreach (var property in ordered)
        {
            info.Properties.Add(property);
        }
    }

    /// <summary>
    /// Tuples compare left to right: depth puts base class members first, rank puts stored members
    /// (0) before computed properties (1), and the token gives the order within a rank. Rank also
    /// keeps field tokens and property tokens, which are numbered in separate metadata tables, from
    /// being compared with each other.
    /// </summary>
    private static (int Depth, int Rank, int Token) DeclarationKey(MemberInfo? member)
    {
        if (member?.DeclaringType is not { } declaring)
        {
            return (int.MaxValue, 2, 0);
        }
        int depth = 0;
        for (var t = declaring.BaseType; t is not null; t = t.BaseType)
        {
            depth++;
        }
        if (member is PropertyInfo property)
        {
            // This is the name the C# compiler gives an auto-property's storage. Its token is
            // numbered among the plain fields, so an auto-property written between two fields
            // sorts between them.
            var backing = declaring.GetField($"<{property.Name}>k__BackingField",
                BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            return backing is not null ? (depth, 0, backing.MetadataToken) : (depth, 1, property.MetadataToken);
        }
        return (depth, 0, member.MetadataToken);
    }

    private static DataError Describe(JsonException e, string text, string resource, Type root)
    {
        string? member = MemberName(e.Path);
        // The reader counts lines and bytes from 0. A missing value stays null through the
        // addition, and DataError then leaves the place out.
        long? line = e.LineNumber + 1;
        long? position = e.BytePositionInLine + 1;
        string detail;
        try
        {
            // If this read succeeds, the syntax is sound and a value did not suit its type; if it
            // throws, the outer catch reports malformed JSON.
            using var document = JsonDocument.Parse(text, DocumentOptions);
            string? mismatch;
            try
            {
                mismatch = Mismatch(document.RootElement, root, e.Path);
            }
            catch (Exception other) when (other is NotSupportedException or InvalidOperationException)
            {
                // A type the serializer cannot describe must not hide the first error, so the
                // reader's own message is used instead.
                mismatch = null;
            }
            detail = mismatch ?? Clean(e.Message);
        }
        catch (JsonException syntax)
        {
            detail = "malformed JSON: " + Clean(syntax.Message);
        }
        return new DataError(resource, member, detail, line, position, e);
    }

    /// <summary>"expected a number, found a string" for the value at the failing path, if it can be told.</summary>
    private static string? Mismatch(JsonElement element, Type type, string? path)
    {
        // Type and element advance together. For "$.cards[3].spawnCost" they go from the root to
        // the list, to its fourth item, to the number's type; a step that fits only one of them
        // gives null.
        foreach (var segment in Segments(path))
        {
            var info = Options.GetTypeInfo(type);
            if (segment.Index is int index)
            {
                if (info.Kind != JsonTypeInfoKind.Enumerable || info.ElementType is null ||
                    element.ValueKind != JsonValueKind.Array || index >= element.GetArrayLength())
                {
                    return null;
                }
                type = info.ElementType;
                element = element[index];
                continue;
            }
            if (element.ValueKind != JsonValueKind.Object || !element.TryGetProperty(segment.Name!, out var child))
            {
                return null;
            }
            if (info.Kind == JsonTypeInfoKind.Dictionary && info.ElementType is not null)
            {
                type = info.ElementType;
            }
            else if (info.Kind == JsonTypeInfoKind.Object &&
                     info.Properties.FirstOrDefault(p => p.Name == segment.Name) is { } property)
            {
                type = property.PropertyType;
            }
            else
            {
                return null;
            }
            element = child;
        }

        string expected = Expected(type);
        var underlying = Nullable.GetUnderlyingType(type) ?? type;
        if (element.ValueKind == JsonValueKind.Number && IsWholeNumber(underlying))
        {
            // Found a number where a whole number was wanted, so the type's name is added to
            // explain it: 3000000000 for an int gives "expected a whole number that fits Int32,
            // found 3000000000".
            return $"expected {expected} that fits {underlying.Name}, found {element.GetRawText()}";
        }
        return $"expected {expected}, found {Found(element)}";
    }

    /// <summary>
    /// Simple types are named before the contract is consulted, because the serializer gives them
    /// no array or object kind. A nullable type is unwrapped first, so int? reads "a whole number
    /// or null".
    /// </summary>
    private static string Expected(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
        {
            return Expected(inner) + " or null";
        }
        if (type == typeof(bool))
        {
            return "true or false";
        }
        if (type == typeof(string) || type == typeof(char))
        {
            return "a string";
        }
        if (IsWholeNumber(type))
        {
            return "a whole number";
        }
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal) || type == typeof(Half))
        {
            return "a number";
        }
        return Options.GetTypeInfo(type).Kind switch
        {
            JsonTypeInfoKind.Enumerable => "an array",
            JsonTypeInfoKind.Object or JsonTypeInfoKind.Dictionary => "an object",
            _ => $"a {type.Name} value",
        };
    }

    /// <summary>
    /// Enums count as whole numbers because Options registers no converter for their names.
    /// </summary>
    private static bool IsWholeNumber(Type type) =>
        type.IsEnum || type == typeof(int) || type == typeof(long) || type == typeof(short) ||
        type == typeof(byte) || type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) ||
        type == typeof(ushort);

    private static string Found(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "the number " + element.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>"$.cards[3].spawnCost" as "cards[3].spawnCost"; the root itself has no member name.</summary>
    private static string? MemberName(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$")
        {
            return null;
        }
        // "$[2].x" has no dot after the root sign, so only the sign is dropped, leaving "[2].x".
        return path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
    }

    /// <summary>
    /// Yields either a name or an index per step: "$.cards[3]" gives "cards", then 3. Text that
    /// fits no form ends the sequence without an exception.
    /// </summary>
    private static IEnumerable<(string? Name, int? Index)> Segments(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            yield break;
        }
        int i = path[0] == '$' ? 1 : 0;
        while (i < path.Length)
        {
            if (path[i] == '.')
            {
                int end = path.IndexOfAny(['.', '['], i + 1);
                if (end < 0)
                {
                    end = path.Length;
                }
                yield return (path[(i + 1)..end], null);
                i = end;
            }
            else if (path.AsSpan(i).StartsWith("['"))
            {
                // The quoted form is tested before the plain bracket, since both begin with "[".
                // Dots inside the quotes belong to the name: "$['a.b']" yields "a.b".
                int end = path.IndexOf("']", i + 2, StringComparison.Ordinal);
                if (end < 0)
                {
                    yield break;
                }
                yield return (path[(i + 2)..end], null);
                i = end + 2;
            }
            else if (path[i] == '[')
            {
                int end = path.IndexOf(']', i);
                // NumberStyles.None admits digits only, so a sign or space ends the walk.
                if (end < 0 || !int.TryParse(path.AsSpan(i + 1, end - i - 1), NumberStyles.None,
                        CultureInfo.InvariantCulture, out int index))
                {
                    yield break;
                }
                yield return (null, index);
                i = end + 1;
            }
            else
            {
                yield break;
            }
        }
    }

    /// <summary>The reader's message without the location it appends, which the error carries separately.</summary>
    private static string Clean(string message)
    {
        // Cuts at the earliest marker, or keeps the whole message if there is none: "Bad value.
        // Path: $.a | LineNumber: 0" becomes "Bad value."
        int cut = message.Length;
        foreach (string marker in new[] { " Path: ", " LineNumber: ", "Path: ", "LineNumber: " })
        {
            int at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0 && at < cut)
            {
                cut = at;
            }
        }
        return message[..cut].Trim().TrimEnd('|').Trim();
    }
}
