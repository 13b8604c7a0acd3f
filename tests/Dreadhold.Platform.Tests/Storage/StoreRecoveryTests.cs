/*
 * Checks that PreferenceStores.Open always hands the game a working store for the bad files and
 * folders tried here. A damaged file is moved aside untouched under a dated name and a fresh
 * SQLite store takes its place; a folder that cannot be created or written leads to an in-memory
 * store. In those cases one message is both returned and logged, so the tests capture Log.Sink and
 * compare the two. The file also defines the collection that keeps log-capturing tests apart, and
 * a fact attribute that skips where permission bits have no effect.
 */
using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform.Tests;

/// <summary>
/// Log.Sink is shared by the whole process. Classes in this collection run one after another and
/// not beside other tests, so no foreign line lands in a captured log and no sink is restored out
/// of turn.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Log capture";
}

/// <summary>Opening through <see cref="PreferenceStores.Open"/> when the file or folder is bad.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class StoreRecoveryTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly Action<string> _previousSink = Log.Sink;

    public StoreRecoveryTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        // Restored first, so that nothing logged during cleanup goes to this test's list.
        Log.Sink = _previousSink;
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    public static TheoryData<string> Damages => ["garbage", "wrong schema", "torn page"];

    private string PrefsFile => _folder.File("prefs.db");

    /// <summary>
    /// Leaves prefs.db broken in one of three ways: not a database, a database without the expected
    /// table, or a real store with a ruined page. Connections are closed before it returns, so the
    /// file can be read and moved.
    /// </summary>
    private void Damage(string how)
    {
        switch (how)
        {
            case "garbage":
                // A repeatable pattern starting 0, 37, 74, which is not the header of a SQLite
                // file.
                File.WriteAllBytes(PrefsFile, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 % 251)).ToArray());
                // A stray journal lets the test check that side files move along with the
                // database.
                File.WriteAllText(PrefsFile + "-wal", "leftover");
                break;
            case "wrong schema":
                using (var other = new SqliteConnection($"Data Source={PrefsFile};Pooling=False"))
                {
                    other.Open();
                    using var command = other.CreateCommand();
                    command.CommandText = "CREATE TABLE scores (player TEXT, points INTEGER)";
                    command.ExecuteNonQuery();
                }
                break;
            case "torn page":
                // 2000 rows make the file span many pages, and the batch writes them in one
                // commit. The batch is disposed before the store, so the rows are in place when
                // the file is reopened below.
                using (var store = new SqlitePreferenceStore(_folder.Path))
                using (store.BeginBatch())
                {
                    for (int i = 0; i < 2000; i++)
                    {
                        store.SetString($"key{i:D5}", new string('x', 40));
                    }
                }
                using (var file = new FileStream(PrefsFile, FileMode.Open))
                {
                    // Scribble over an inner page of the key index.
                    file.Position = 4096 * 3 + 16;
                    // Covers bytes 12304 to 12903. The start of the file stays intact, so the
                    // damage does not show in the header.
                    file.Write(Enumerable.Repeat((byte)0xA5, 600).ToArray());
                }
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_is_used(string how)
    {
        Damage(how);
        // Taken before opening, to prove later that the moved file is the damaged one, byte for
        // byte.
        byte[] damagedBytes = File.ReadAllBytes(PrefsFile);
        // Building the torn page opens a store, and whatever that may log must not count as
        // recovery output.
        _log.Clear();

        var (store, message) = PreferenceStores.Open(_folder.Path);
        using (store)
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetInt("fresh", 1);
            Assert.Equal(1, store.GetInt("fresh"));
            // This key exists in the torn-page case, so the check shows that nothing was carried
            // over from the damaged file.
            Assert.False(store.HasKey("key00001"));
        }

        // The pattern also matches the moved -wal and -shm files, which are left out so that just
        // the database is counted.
        var moved = Directory.GetFiles(_folder.Path, "prefs.db.damaged-*")
            .Where(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal))
            .ToArray();
        string aside = Assert.Single(moved);
        // Ends right after the date and time: a first damage gets no number added.
        Assert.Matches(@"prefs\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        if (how == "garbage")
        {
            Assert.Equal("leftover", File.ReadAllText(aside + "-wal"));
        }

        Assert.NotNull(message);
        Assert.Contains("damaged", message);
        Assert.Contains(aside, message);
        Assert.Equal([message], _log);

        // The fresh store is a sound one: it reopens without another recovery.
        var (again, secondMessage) = PreferenceStores.Open(_folder.Path);
        using (again)
        {
            // No message means that nothing had to be recovered.
            Assert.Null(secondMessage);
            Assert.Equal(1, again.GetInt("fresh"));
        }
    }

    [Fact]
    public void A_second_damage_in_the_same_second_does_not_overwrite_the_first()
    {
        // A fixed clock puts both rounds in the same second, so the names would clash: the first
        // becomes 20250309-070501 and the second gets "-2" added.
        var now = new DateTime(2025, 3, 9, 7, 5, 1);
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(PrefsFile, $"not a database, round {round}");
            // The constructor does the moving itself. Disposing at once closes the fresh database,
            // which the next round overwrites with text.
            new SqlitePreferenceStore(_folder.Path, () => now).Dispose();
        }
        Assert.Equal("not a database, round 0", File.ReadAllText(_folder.File("prefs.db.damaged-20250309-070501")));
        Assert.Equal("not a database, round 1", File.ReadAllText(_folder.File("prefs.db.damaged-20250309-070501-2")));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_memory_with_one_message()
    {
        // No folder can be created below a regular file, so this fails even for root.
        File.WriteAllText(_folder.File("blocker"), "a file where the folder should be");
        string folder = Path.Combine(_folder.File("blocker"), "dreadhold");

        var (store, message) = PreferenceStores.Open(folder);
        using (store)
        {
            Assert.IsType<InMemoryPreferenceStore>(store);
            store.SetInt("gold", 3);
            Assert.Equal(3, store.GetInt("gold"));
        }
        Assert.NotNull(message);
        Assert.Contains(folder, message);
        Assert.Equal([message], _log);
    }

    /// <summary>
    /// Root ignores permission bits, and the read-only folder would then be writable and the test
    /// meaningless.
    /// </summary>
    [FactWhenPermissionsBind]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_falls_back_to_memory_with_one_message()
    {
        // Read and execute allow listing and entering the folder but not creating prefs.db in it.
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            var (store, message) = PreferenceStores.Open(_folder.Path);
            using (store)
            {
                Assert.IsType<InMemoryPreferenceStore>(store);
            }
            Assert.NotNull(message);
            Assert.Equal([message], _log);
        }
        finally
        {
            // Write permission must return before Dispose can delete the folder.
            File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}

/// <summary>Skips where permission bits do not stop writes (running as root, or on Windows).</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class FactWhenPermissionsBindAttribute : FactAttribute
{
    /// <summary>
    /// xUnit skips a fact whose Skip text is set and runs it when Skip is null, so the decision is
    /// made when the attribute is built.
    /// </summary>
    public FactWhenPermissionsBindAttribute()
    {
        if (!PermissionsBind())
        {
            Skip = "permission bits do not stop writes here (root or Windows)";
        }
    }

    /// <summary>
    /// Finds out by trying: takes write permission from a temporary folder and attempts to create a
    /// file there. Success means the bits do not bind for this user.
    /// </summary>
    private static bool PermissionsBind()
    {
        if (OperatingSystem.IsWindows())
        {
            return false;
        }
        using var folder = new TempFolder();
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(folder.File("probe"), "");
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // Runs before the using declaration disposes the folder, which needs write permission
            // to remove it.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
