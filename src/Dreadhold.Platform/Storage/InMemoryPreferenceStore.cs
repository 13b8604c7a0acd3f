namespace Dreadhold.Platform;

/// <summary>The preference store kept in memory: for tests, and the fallback when the data folder cannot be written.</summary>
public sealed class InMemoryPreferenceStore : PreferenceStoreBase
{
    private readonly Dictionary<string, (Kind Kind, int Int, string? Text)> _values = new(StringComparer.Ordinal);

    private protected override bool ReadInt(string key, out int value)
    {
        if (_values.TryGetValue(key, out var entry) && entry.Kind == Kind.Int)
        {
            value = entry.Int;
            return true;
        }
        value = 0;
        return false;
    }

    private protected override string? ReadString(string key) =>
        _values.TryGetValue(key, out var entry) && entry.Kind == Kind.String ? entry.Text : null;

    private protected override bool Contains(string key) => _values.ContainsKey(key);

    private protected override void WriteInt(string key, int value) => _values[key] = (Kind.Int, value, null);

    private protected override void WriteString(string key, string value) => _values[key] = (Kind.String, 0, value);

    private protected override void Delete(string key) => _values.Remove(key);

    // Memory has nothing to flush; the base class still counts the commit.
    private protected override void BeginTransaction()
    {
    }

    private protected override void CommitTransaction()
    {
    }

    private protected override void Close() => _values.Clear();

    /// <summary>Every key and its value as text, in key order: what a run left behind.</summary>
    public IReadOnlyList<(string Key, string Value)> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => (p.Key, p.Value.Kind == Kind.Int ? p.Value.Int.ToString(System.Globalization.CultureInfo.InvariantCulture) : "\"" + p.Value.Text + "\""))
            .ToList();
}
