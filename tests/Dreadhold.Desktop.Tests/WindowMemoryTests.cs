/*
 * Checks how a window placement is kept as comma-separated text in a preference store.
 * WindowMemory.Read turns the text into a placement or null when it is malformed, and Restorable
 * also demands that it fit a given screen. Every test uses a fresh in-memory store.
 */
using Dreadhold.Platform;

namespace Dreadhold.Desktop.Tests;

public class WindowMemoryTests
{
    /// <summary>
    /// Each entry is x, y, width, height: a landscape screen, and a portrait one that begins at its
    /// right edge, x = 1920.
    /// </summary>
    private static readonly (int, int, int, int)[] TwoScreens = [(0, 0, 1920, 1080), (1920, 0, 1080, 1920)];

    [Theory]
    [InlineData("100,50,540,960,0", true)]     // on the first screen
    [InlineData("2000,100,540,960,1", true)]   // on the second, full screen
    [InlineData("1700,50,540,960,0", false)]   // straddles both: fits neither
    [InlineData("4000,0,540,960,0", false)]    // a screen that is gone
    [InlineData("0,0,1080,1921,0", false)]     // taller than any screen
    [InlineData("-10,0,540,960,0", false)]
    public void RestoredOnlyWhenItStillFitsAScreen(string saved, bool restored)
    {
        using var store = new InMemoryPreferenceStore();
        store.SetString(WindowMemory.KEY, saved);
        Assert.Equal(restored, WindowMemory.Restorable(store, TwoScreens) != null);
    }

    [Theory]
    [InlineData("")]
    [InlineData("1,2,3")]
    [InlineData("a,0,540,960,0")]
    [InlineData("0,0,100,960,0")]   // below the window's least size
    [InlineData("0,0,540,960,2")]
    public void DamagedValueKeepsTheDefaultWindow(string saved)
    {
        using var store = new InMemoryPreferenceStore();
        store.SetString(WindowMemory.KEY, saved);
        Assert.Null(WindowMemory.Read(store));
    }

    [Fact]
    public void WrittenAndReadBackInTheStoreNotTheProfile()
    {
        using var store = new InMemoryPreferenceStore();
        // A negative x survives the round trip, because Read knows no screens; comparing with them
        // is left to Restorable.
        var p = new WindowPlacement(-1200, 40, 720, 1280, true);
        WindowMemory.Write(store, p);
        Assert.Equal(p, WindowMemory.Read(store));
        Assert.DoesNotContain(WindowMemory.KEY, Dreadhold.Data.SCR_Save.profileData.keyString);
    }
}
