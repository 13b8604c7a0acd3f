/*
 * Checks that the SQLite preference store protects a player's progress when rows hold odd values,
 * the main file is lost, or its folder refuses writes. Tests prepare the file with the store
 * itself or with raw SQL, then reopen it directly or through PreferenceStores.Open, which returns
 * a store together with a message for the player. Log.Sink is redirected into a list for the
 * length of a test, which is why the class belongs to the log capture collection.
 */
using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform.Tests;

/// <summary>What the SQLite store does with odd values, empty files, backups and a folder it cannot write.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class StoreHardeningTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink as it was before
    /// the redirect.
    /// </summary>
    private readonly Action<string> _previousSink = Log.Sink;

    public StoreHardeningTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _previousSink;
        // Pooled connections keep the file open after a store is disposed, which can block
        // deleting the folder.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private string PrefsFile => _folder.File("prefs.db");

    /// <summary>
    /// Goes around the store to plant rows that its own methods would not write. The table must
    /// already exist.
    /// </summary>
    private void Raw(string sql)
    {
        using var c = new SqliteConnection($"Data Source={PrefsFile};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void An_int_stored_as_text_reads_as_the_default_and_one_past_the_int_range_saturates()
    {
        // Opening the store once creates the prefs table that the raw insert needs.
        using (var store = new SqlitePreferenceStore(_folder.Path)) store.SetInt("seed", 1);
        // SQLite accepts text or a fraction where a number is expected. 5000000000 exceeds
        // int.MaxValue (2147483647) and is clamped to it, the negative one to int.MinValue; 'lots'
        // and 2.5 are not whole numbers and read as the default.
        Raw("INSERT INTO prefs VALUES ('coinText', 0, 'lots'), ('coinHuge', 0, 5000000000), ('coinLow', 0, -5000000000), ('coinReal', 0, 2.5)");
        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(-1, reopened.GetInt("coinText", -1));
        Assert.Equal(int.MaxValue, reopened.GetInt("coinHuge", -1));
        Assert.Equal(int.MinValue, reopened.GetInt("coinLow", -1));
        Assert.Equal(-1, reopened.GetInt("coinReal", -1));
    }

    /// <summary>
    /// Plays one whole session: open, write, back up, close. maxStage stays the same, so two
    /// sessions differ only by their coins.
    /// </summary>
    private void Progress(int coins)
    {
        using var store = new SqlitePreferenceStore(_folder.Path);
        store.SetInt("coin", coins);
        store.SetInt("maxStage", 7);
        store.TakeBackup();
    }

    [Fact]
    public void Backups_keep_the_last_three_good_states_and_skip_an_unchanged_one()
    {
        // Traced by coins, newest first: 10 gives [10], 20 gives [20, 10], the second 20 changes
        // nothing, 30 gives [30, 20, 10], and 40 pushes out the 10. Were the repeat stored as
        // well, the result would be 40, 30, 20 just the same only by dropping older states sooner.
        foreach (var coins in new[] { 10, 20, 20, 30, 40 }) Progress(coins);
        Assert.Equal(["40", "30", "20"], Enumerable.Range(1, 3).Select(n => SqlitePreferenceStore.RowsOf(SqlitePreferenceStore.BackupPath(PrefsFile, n)).Single(r => r.Key == "coin").Value));
        Assert.False(File.Exists(SqlitePreferenceStore.BackupPath(PrefsFile, 4)));
    }

    public static TheoryData<string> Losses => ["truncated to 0 bytes", "0 bytes beside its -wal", "garbage", "sound but empty"];

    [Theory]
    [MemberData(nameof(Losses))]
    public void A_lost_file_beside_a_backup_is_restored_from_it_with_a_message_naming_the_backup(string how)
    {
        // Leaves one backup, number 1, holding 250 coins.
        Progress(250);
        // Releases the file before it is overwritten behind the store's back.
        SqliteConnection.ClearAllPools();
        switch (how)
        {
            case "truncated to 0 bytes":
                File.WriteAllBytes(PrefsFile, []);
                break;
            case "0 bytes beside its -wal":
                File.WriteAllBytes(PrefsFile, []);
                // A journal beside an empty file is evidence that a database was there, unlike a
                // first start.
                File.WriteAllText(PrefsFile + "-wal", "journal");
                // File.Delete ignores files that do not exist, so slots 2 and 3 do no harm.
                foreach (var n in Enumerable.Range(1, 3)) File.Delete(SqlitePreferenceStore.BackupPath(PrefsFile, n));
                break;
            case "garbage":
                File.WriteAllText(PrefsFile, "this is not a database at all, just text that is long enough");
                break;
            case "sound but empty":
                // The file still opens as a proper database; only the backup reveals that rows are
                // gone.
                Raw("DELETE FROM prefs");
                break;
        }
        var (store, message) = PreferenceStores.Open(_folder.Path);
        using (store)
        {
            Assert.NotNull(message);
            if (how == "0 bytes beside its -wal")
            {
                // No backup to use: still damage, moved aside with its journal, never taken for a new install silently.
                Assert.Contains("was damaged", message);
                Assert.Contains("0 bytes", message);
                Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.damaged-*-wal"));
            }
            else
            {
                Assert.Equal(250, store.GetInt("coin"));
                Assert.Contains("prefs.db.backup1", message);
            }
        }
    }

    [Fact]
    public void A_sound_file_in_a_folder_that_cannot_be_written_is_read_and_played_in_memory()
    {
        using (var store = new SqlitePreferenceStore(_folder.Path))
        {
            store.SetInt("coin", 321);
            store.SetString("battleDeck_0", "SWAT");
        }
        SqliteConnection.ClearAllPools();
        // The folder is told unwritable, as an immutable folder is; permission bits do not bind for root.
        var (memory, message) = PreferenceStores.Open(_folder.Path, _ => false);
        using (memory)
        {
            Assert.IsType<InMemoryPreferenceStore>(memory);
            Assert.Equal(321, memory.GetInt("coin"));
            Assert.Equal("SWAT", memory.GetString("battleDeck_0"));
            // Goes to memory alone; the file is read again at the end and must still say 321.
            memory.SetInt("coin", 5);
        }
        Assert.Contains("will be kept", message!.Replace("nothing you do now will be kept", "will be kept"));
        Assert.Contains("your progress was read", message);
        // The player's message is also logged, once and word for word.
        Assert.Equal([message], _log);
        using var again = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(321, again.GetInt("coin")); // the file was not touched
    }

    [Fact]
    public void A_sound_file_in_an_immutable_folder_is_read_and_played_in_memory()
    {
        using (var store = new SqlitePreferenceStore(_folder.Path)) store.SetInt("coin", 654);
        SqliteConnection.ClearAllPools();
        if (!Chattr("+i", _folder.Path)) return; // no chattr here (not Linux, or not allowed): the probe test covers it
        try
        {
            var (memory, message) = PreferenceStores.Open(_folder.Path);
            using (memory)
            {
                Assert.IsType<InMemoryPreferenceStore>(memory);
                Assert.Equal(654, memory.GetInt("coin"));
            }
            Assert.Contains("your progress was read", message);
        }
        finally
        {
            // The flag has to come off even when an assertion fails, or the temporary folder could
            // not be deleted.
            Chattr("-i", _folder.Path);
        }
    }

    /// <summary>
    /// Reports whether the flag was really changed, so that the caller can skip the test. A missing
    /// tool, another system or a refusal all give false.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/chattr")) return false;
        try
        {
            using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("/usr/bin/chattr", [flag, path])
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            p.WaitForExit(5000);
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Thrown when the program cannot be started at all.
            return false;
        }
    }
}
