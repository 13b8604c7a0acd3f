namespace Dreadhold.Platform;

/// <summary>
/// Integers and strings by key. A value stored as one kind reads as the default when asked
/// for as the other. Writes outside a batch are committed when the call returns.
/// </summary>
public interface IPreferenceStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>
    /// Opens a batch scope: writes made until the outermost scope is disposed commit once.
    /// Scopes nest; reads inside see the batch's writes.
    /// </summary>
    IDisposable BeginBatch();

    /// <summary>Keeps the current state as a rolling backup (a file store's last good states); nothing elsewhere.</summary>
    void TakeBackup();
}
