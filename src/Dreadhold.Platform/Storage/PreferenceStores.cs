using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform;

public static class PreferenceStores
{
    /// <summary>
    /// The SQLite store in <paramref name="folder"/>, or an in-memory one when the folder cannot be
    /// written. The message (already logged once) tells the player what went wrong, or is null.
    /// </summary>
    public static (IPreferenceStore Store, string? Message) Open(string folder)
    {
        try
        {
            var store = new SqlitePreferenceStore(folder);
            return (store, store.RecoveryMessage);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
        {
            string message = $"Cannot write preferences in \"{folder}\" ({e.Message}); " +
                "progress is kept in memory only and will not be saved.";
            Log.Debug(message);
            return (new InMemoryPreferenceStore(), message);
        }
    }
}
