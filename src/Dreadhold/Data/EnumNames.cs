using System.Collections.Frozen;
using Dreadhold.Platform;

namespace Dreadhold.Data;

/// <summary>
/// Enumeration values as they are written in data and saved keys: by exact, case-sensitive name.
/// Numbers, other casings, surrounding blanks and comma lists are not names, so
/// <see cref="Enum.TryParse{TEnum}(string, out TEnum)"/> is deliberately not used.
/// </summary>
public static class EnumNames
{
    /// <summary>
    /// The value named <paramref name="name"/>. Anything else is a <see cref="DataError"/> that
    /// names the text, the enumeration and where the text came from, so the operation that needed
    /// the value stops there.
    /// </summary>
    /// <param name="resource">file (resource path) or saved key the name was read from</param>
    /// <param name="member">member path inside that file, when known (for example "cards[3].category")</param>
    public static T Parse<T>(string? name, string resource, string? member = null) where T : struct, Enum
    {
        if (name is not null && Names<T>.ByName.TryGetValue(name, out var value)) return value;
        var shown = name is null ? "nothing" : $"\"{name}\"";
        throw new DataError(resource, member, $"{shown} is not a {typeof(T).Name} name");
    }

    /// <summary>Exact-name lookup without an error, for checks and tools.</summary>
    public static bool TryParse<T>(string? name, out T value) where T : struct, Enum
    {
        if (name is not null && Names<T>.ByName.TryGetValue(name, out value)) return true;
        value = default;
        return false;
    }

    /// <summary>The value's name, as data and saved keys write it.</summary>
    public static string Name<T>(T value) where T : struct, Enum =>
        Names<T>.ByValue.TryGetValue(value, out var name) ? name : value.ToString();

    private static class Names<T> where T : struct, Enum
    {
        public static readonly FrozenDictionary<string, T> ByName =
            Enum.GetValues<T>().ToFrozenDictionary(v => Enum.GetName(v)!, StringComparer.Ordinal);

        public static readonly FrozenDictionary<T, string> ByValue =
            Enum.GetValues<T>().ToFrozenDictionary(v => v, v => Enum.GetName(v)!);
    }
}
