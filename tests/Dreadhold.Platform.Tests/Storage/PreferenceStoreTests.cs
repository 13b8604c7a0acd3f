/*
 * Runs the in-memory and SQLite preference stores through the same tests, so that one can stand in
 * for the other. Open creates a store of the requested kind and records it for disposal; SQLite
 * stores opened within one test share a folder and therefore see the same file. The shared tests
 * cover round trips, typed defaults, deletion and commit counts. The last three concern SQLite
 * alone: when writes become visible to another connection, and what survives closing.
 */
using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform.Tests;

/// <summary>The contract both stores keep.</summary>
public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    /// <summary>
    /// A test may already have closed a store that is still listed here, so Dispose on a store has
    /// to tolerate a second call.
    /// </summary>
    private readonly List<IPreferenceStore> _stores = [];

    public static TheoryData<string> Kinds => ["memory", "sqlite"];

    /// <summary>
    /// Picks texts that break careless storage: non-ASCII letters and an emoji, quotes and SQL that
    /// would run if pasted into a statement, empty keys and values, and a NUL that would cut a
    /// C-style string short.
    /// </summary>
    public static TheoryData<string, string, string> Texts => new()
    {
        { "memory", "plain", "value" },
        { "sqlite", "plain", "value" },
        { "memory", "khóa người chơi", "Lính bắn tỉa đã lên cấp 5 🧟" },
        { "sqlite", "khóa người chơi", "Lính bắn tỉa đã lên cấp 5 🧟" },
        { "sqlite", "it's \"quoted\"", "Robert'); DROP TABLE prefs;--" },
        { "sqlite", "empty value", "" },
        { "sqlite", "", "empty key" },
        { "sqlite", "nul\0inside", "a\0b" },
        { "memory", "", "" },
    };

    private PreferenceStoreBase Open(string kind)
    {
        PreferenceStoreBase store = kind == "memory" ? new InMemoryPreferenceStore() : new SqlitePreferenceStore(_folder.Path);
        _stores.Add(store);
        return store;
    }

    public void Dispose()
    {
        // Stores go first, because an open database file can keep the folder from being deleted.
        foreach (var store in _stores)
        {
            store.Dispose();
        }
        _folder.Dispose();
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Strings_round_trip(string kind, string key, string value)
    {
        var store = Open(kind);
        // Shows that the key is absent beforehand, so the later True comes from SetString.
        Assert.False(store.HasKey(key));
        store.SetString(key, value);
        Assert.True(store.HasKey(key));
        Assert.Equal(value, store.GetString(key, "default"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Ints_round_trip_and_overwrite(string kind)
    {
        var store = Open(kind);
        Assert.Equal(7, store.GetInt("missing", 7));
        foreach (int value in new[] { 0, 1, -1, int.MaxValue, int.MinValue })
        {
            store.SetInt("gold", value);
            // 42 is not among the written values, so a read that fell back to the default would be
            // noticed, even for 0.
            Assert.Equal(value, store.GetInt("gold", 42));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_value_of_the_other_kind_reads_as_the_default(string kind)
    {
        var store = Open(kind);
        store.SetInt("level", 12);
        store.SetString("name", "12");
        // Values keep the kind they were written with: the int 12 is not turned into text, nor the
        // text "12" parsed as a number.
        Assert.Equal("fallback", store.GetString("level", "fallback"));
        Assert.Equal(-3, store.GetInt("name", -3));

        // Rewriting a key with the other kind replaces it.
        store.SetString("level", "twelve");
        Assert.Equal(0, store.GetInt("level"));
        Assert.Equal("twelve", store.GetString("level"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Delete_removes_only_that_key(string kind)
    {
        var store = Open(kind);
        store.SetInt("a", 1);
        store.SetString("b", "x");
        store.DeleteKey("a");
        // Deleting a key that was never set must not throw.
        store.DeleteKey("never-set");
        Assert.False(store.HasKey("a"));
        Assert.Equal(5, store.GetInt("a", 5));
        Assert.Equal("x", store.GetString("b"));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_write_outside_a_batch_commits_and_a_batch_of_twenty_commits_once(string kind)
    {
        var store = Open(kind);
        store.SetInt("before", 1);
        store.DeleteKey("before");
        // One commit for the set and one for the delete.
        Assert.Equal(2, store.CommitCount);

        using (store.BeginBatch())
        {
            for (int i = 0; i < 20; i++)
            {
                store.SetInt($"quest{i}", i);
            }
            // The batch's own writes are visible before it commits.
            Assert.Equal(19, store.GetInt("quest19"));
            Assert.Equal(2, store.CommitCount);
        }
        // Twenty writes add a single commit, taking the count from 2 to 3.
        Assert.Equal(3, store.CommitCount);
        Assert.Equal(7, store.GetInt("quest7"));

        // A batch without writes must leave the count at 3.
        using (store.BeginBatch())
        {
        }
        Assert.Equal(3, store.CommitCount);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Nested_batches_commit_when_the_outermost_ends(string kind)
    {
        var store = Open(kind);
        // Held in variables instead of using blocks so that the inner scope can be disposed twice
        // while the outer one is still open.
        var outer = store.BeginBatch();
        store.SetString("profile", "new");
        var inner = store.BeginBatch();
        store.SetInt("energy", 30);
        store.DeleteKey("profile");
        inner.Dispose();
        inner.Dispose(); // a scope disposed twice does not close its parent
        // If the second Dispose had lowered the nesting depth again, the outer batch would have
        // ended here and the count would be 1.
        Assert.Equal(0, store.CommitCount);
        store.SetInt("gems", 5);
        // The key was set and deleted within the same open batch, and reads already reflect that.
        Assert.False(store.HasKey("profile"));
        outer.Dispose();

        Assert.Equal(1, store.CommitCount);
        Assert.Equal(30, store.GetInt("energy"));
        Assert.Equal(5, store.GetInt("gems"));
        // A write after the outermost scope commits by itself again, which shows that the nesting
        // depth is back to zero.
        store.SetInt("after", 1);
        Assert.Equal(2, store.CommitCount);
    }

    [Fact]
    public void Writes_are_committed_when_the_call_returns_and_a_batch_only_when_it_ends()
    {
        var store = Open("sqlite");
        // A separate connection sees committed rows only, so its row count shows what has really
        // been committed. Pooling is off so that disposing it closes the file instead of parking
        // the connection in a pool.
        using var observer = new SqliteConnection($"Data Source={_folder.File("prefs.db")};Pooling=False");
        observer.Open();
        long Rows()
        {
            using var command = observer.CreateCommand();
            command.CommandText = "SELECT count(*) FROM prefs";
            return (long)command.ExecuteScalar()!;
        }

        store.SetInt("first", 1);
        Assert.Equal(1, Rows());
        using (store.BeginBatch())
        {
            store.SetInt("second", 2);
            store.SetString("third", "3");
            // Two writes are pending, yet the observer still counts one row; both appear together
            // when the batch ends.
            Assert.Equal(1, Rows());
        }
        Assert.Equal(3, Rows());
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        var store = Open("sqlite");
        store.SetInt("stage", 12);
        store.SetString("nick", "Người chơi");
        using (store.BeginBatch())
        {
            store.SetInt("chest", 4);
        }
        // Closed before the second Open, so the values below come from the file and not from a
        // live store.
        store.Dispose();

        var reopened = Open("sqlite");
        Assert.Equal(12, reopened.GetInt("stage"));
        Assert.Equal("Người chơi", reopened.GetString("nick"));
        Assert.Equal(4, reopened.GetInt("chest"));
    }

    [Fact]
    public void Closing_with_a_batch_open_keeps_its_writes()
    {
        var store = Open("sqlite");
        // The scope is dropped on purpose: closing the store must commit what the open batch
        // holds.
        store.BeginBatch();
        store.SetInt("unsaved", 9);
        store.Dispose();
        // A closed store throws instead of quietly returning the default.
        Assert.Throws<ObjectDisposedException>(() => store.GetInt("unsaved"));

        Assert.Equal(9, Open("sqlite").GetInt("unsaved"));
    }
}
