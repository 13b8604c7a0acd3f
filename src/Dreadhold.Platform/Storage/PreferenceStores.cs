using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform;

public static class PreferenceStores
{
    /// <summary>
    /// The SQLite store in <paramref name="folder"/>, or an in-memory one when the folder cannot be
    /// written. The message (already logged once) tells the player what went wrong, or is null.
    /// </summary>
    /// <param name="folderWritable">
    /// Tells whether the folder takes writes; by default opening the file finds out. Tests inject
    /// it where permission bits do not bind (running as root).
    /// </param>
    public static (IPreferenceStore Store, string? Message) Open(string folder, Func<string, bool>? folderWritable = null)
    {
        string? reason = null;
        if (folderWritable != null && !folderWritable(folder))
        {
            reason = "the folder cannot be written";
        }
        else
        {
            try
            {
                var store = new SqlitePreferenceStore(folder);
                store.TakeBackup(); // the state the game starts from
                return (store, store.RecoveryMessage);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteException)
            {
                reason = e.Message;
            }
        }

        // A sound file that cannot be written is still the player's progress: play on a copy of it.
        var memory = new InMemoryPreferenceStore();
        string path = Path.Combine(folder, SqlitePreferenceStore.FileName);
        var rows = SqlitePreferenceStore.RowsOf(path);
        using (memory.BeginBatch())
        {
            foreach (var (key, kind, value) in rows)
            {
                if (kind == 0 && long.TryParse(value, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out long n))
                    memory.SetInt(key, (int)Math.Clamp(n, int.MinValue, int.MaxValue));
                else if (kind == 1) memory.SetString(key, value);
            }
        }
        string message = rows.Count > 0
            ? $"Cannot write preferences in \"{folder}\" ({reason}); your progress was read and you can play, " +
              "but nothing you do now will be kept."
            : $"Cannot write preferences in \"{folder}\" ({reason}); " +
              "progress is kept in memory only and will not be saved.";
        Log.Debug(message);
        return (memory, message);
    }
}
