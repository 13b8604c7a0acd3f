// Throwaway stand-ins for the platform types this folder is written against. Deleted once the
// platform foundation is merged.
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Encodings.Web;

namespace Dreadhold.Platform;

/// <summary>
/// Serves game data and settings through one shared Engine.Current, whose Resources and Preferences
/// can be replaced. Json.Load asks a ResourceLoader for the text behind a path and passes it to
/// Parse, so a missing file and malformed JSON both surface as a DataError naming the resource.
/// Preferences sit in a dictionary in memory and are gone when the process ends. StaticResets
/// collects callbacks that RunAll later runs in the order they were registered.
/// </summary>
public class DataError : Exception
{
    public DataError(string resource, string? member, string message)
        : base(member is null ? $"{resource}: {message}" : $"{resource} ({member}): {message}")
    {
        Resource = resource;
        Member = member;
    }

    public string Resource { get; }
    public string? Member { get; }
    /// <summary>
    /// Filled from the JsonException, which counts lines and bytes from zero; null when the error
    /// has no place in a text, as for a missing resource.
    /// </summary>
    public long? Line { get; init; }
    public long? Position { get; init; }
}

public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    IDisposable BeginBatch();
}

public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    /// <summary>
    /// A key holding a string reads as the default here, though HasKey still says true: both kinds
    /// share one key space, and the last write decides the type.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => values[key] = value;
    public string GetString(string key, string defaultValue = "") => values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public void SetString(string key, string value) => values[key] = value;
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    /// <summary>
    /// Writes take effect at once, so disposing the batch commits nothing.
    /// </summary>
    public IDisposable BeginBatch() => new Nothing();
    public void Dispose() { }
    private sealed class Nothing : IDisposable { public void Dispose() { } }
}

public class ResourceLoader
{
    private readonly string root;
    public ResourceLoader(string root) => this.root = root;

    public string LoadText(string path)
    {
        // Callers pass the path without its extension: "a/b" is read from a/b.json under the root.
        var file = Path.Combine(root, path + ".json");
        if (!File.Exists(file)) throw new DataError(path, null, "resource not found");
        return File.ReadAllText(file);
    }

    public bool Exists(string path) => File.Exists(Path.Combine(root, path + ".json"));
}

public static class Json
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static T Parse<T>(string text, string resourceName) where T : new()
    {
        try
        {
            // The JSON literal null deserializes to null, so it becomes a fresh T and callers get
            // no null back.
            return JsonSerializer.Deserialize<T>(text, Options) ?? new T();
        }
        catch (JsonException e)
        {
            throw new DataError(resourceName, e.Path, e.Message) { Line = e.LineNumber, Position = e.BytePositionInLine };
        }
    }

    public static string Write<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T Load<T>(ResourceLoader loader, string path) where T : new() => Parse<T>(loader.LoadText(path), path);
}

public static class Log
{
    public static void Debug(string text) => Console.Error.WriteLine(text);
}

public static class StaticResets
{
    private static readonly List<Action> resets = [];
    public static void Register(Action reset) { lock (resets) resets.Add(reset); }
    /// <summary>
    /// Copies the list under the lock and runs the copy outside it, so a reset may itself call
    /// Register; what it adds waits for the next RunAll.
    /// </summary>
    public static void RunAll() { Action[] all; lock (resets) all = [.. resets]; foreach (var r in all) r(); }
}

public sealed class Engine
{
    public static Engine Current { get; set; } = new();
    public ResourceLoader Resources { get; set; } = new(Path.Combine(AppContext.BaseDirectory, "Resources"));
    public IPreferenceStore Preferences { get; set; } = new InMemoryPreferenceStore();
}
