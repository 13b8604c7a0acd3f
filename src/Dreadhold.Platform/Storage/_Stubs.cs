// Temporary until the store lands.
namespace Dreadhold.Platform;
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0); void SetInt(string key, int value);
    string GetString(string key, string defaultValue = ""); void SetString(string key, string value);
    bool HasKey(string key); void DeleteKey(string key); IDisposable BeginBatch();
}
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    /// <summary>
    /// One map holds both kinds, so a key has a single value: SetString over an int replaces it.
    /// </summary>
    private readonly Dictionary<string, object> _v = new();
    /// <summary>
    /// No conversion: after SetString("a", "5"), GetInt("a", 7) returns 7, though HasKey("a") is
    /// true.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => _v.TryGetValue(key, out var o) && o is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _v[key] = value;
    public string GetString(string key, string defaultValue = "") => _v.TryGetValue(key, out var o) && o is string s ? s : defaultValue;
    public void SetString(string key, string value) => _v[key] = value;
    public bool HasKey(string key) => _v.ContainsKey(key);
    public void DeleteKey(string key) => _v.Remove(key);
    /// <summary>
    /// Writes reach the dictionary at once, so disposing the batch commits nothing and leaving it
    /// early undoes nothing.
    /// </summary>
    public IDisposable BeginBatch() => new Noop();
    public void Dispose() { }
    private sealed class Noop : IDisposable { public void Dispose() { } }
}
public sealed class ResourceLoader
{
    public ResourceLoader(string root) => Root = root;
    public string Root { get; }
    /// <summary>
    /// Based on the application's own directory, so the working directory it is launched from does
    /// not matter; existence is not checked here.
    /// </summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");
}
