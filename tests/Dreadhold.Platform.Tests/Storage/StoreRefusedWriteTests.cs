using Microsoft.Data.Sqlite;

namespace Dreadhold.Platform.Tests;

/// <summary>A disk that refuses writes (here a page cap, as a full disk) loses no progress.</summary>
[Collection(LogCaptureCollection.Name)]
public sealed class StoreRefusedWriteTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];
    private readonly Action<string> _previousSink = Log.Sink;

    public StoreRefusedWriteTests() => Log.Sink = _log.Add;

    public void Dispose()
    {
        Log.Sink = _previousSink;
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private static readonly string Big = new('x', 3000);

    // Fills the capped file until it refuses; returns how many big values it took.
    private static int FillUntilRefused(SqlitePreferenceStore store, string prefix)
    {
        for (int i = 0; i < 200; i++)
        {
            store.SetString(prefix + i, Big);
            if (store.UnsavedCount > 0) return i;
        }
        throw new InvalidOperationException("the cap never bit");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Refused_writes_are_kept_read_back_and_saved_once_the_disk_takes_them(bool inBatch)
    {
        var store = new SqlitePreferenceStore(_folder.Path);
        var told = new List<string>();
        store.WriteRefused += told.Add;
        store.SetInt("coins", 10);
        store.SetString("doomed", "delete me");
        store.LimitPages(4);
        int last;
        using (inBatch ? store.BeginBatch() : null)
        {
            last = FillUntilRefused(store, "big");
            store.SetInt("coins", 250);  // after the refusal: kept too
            store.DeleteKey("doomed");
        }
        Assert.True(store.UnsavedCount > 0);
        Assert.Single(_log, l => l.Contains("could not be written") && l.Contains("prefs.db"));
        Assert.Single(told); // the game hears of it once, not at every refused write
        Assert.Equal(250, store.GetInt("coins"));
        Assert.Equal(Big, store.GetString("big" + last));
        Assert.False(store.HasKey("doomed"));

        // Room again: the next write takes the kept ones with it.
        store.LimitPages(1_000_000);
        store.SetInt("level", 3);
        Assert.Equal(0, store.UnsavedCount);
        store.Dispose();

        using var reopened = new SqlitePreferenceStore(_folder.Path);
        Assert.Equal(250, reopened.GetInt("coins"));
        Assert.Equal(3, reopened.GetInt("level"));
        Assert.False(reopened.HasKey("doomed"));
        for (int i = 0; i <= last; i++) Assert.Equal(Big, reopened.GetString("big" + i));
    }

    [Fact]
    public void Closing_on_a_disk_that_still_refuses_says_how_much_was_not_saved()
    {
        var store = new SqlitePreferenceStore(_folder.Path);
        store.LimitPages(4);
        FillUntilRefused(store, "big");
        store.Dispose();
        Assert.Contains(_log, l => l.Contains("1 value(s) could not be saved"));
    }
}
