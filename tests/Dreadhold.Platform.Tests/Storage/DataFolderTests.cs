/*
 * Checks how DataFolder picks the folder for saved data. Locate is given a fake environment and
 * only computes a path, while Resolve also creates the folder.
 */
namespace Dreadhold.Platform.Tests;

public sealed class DataFolderTests
{
    /// <summary>
    /// An override is used as it stands; the other bases get "dreadhold" appended. Empty counts as
    /// unset, and the relative XDG path is ignored in favour of HOME.
    /// </summary>
    [Theory]
    [InlineData("/srv/saves", "/data", "/home/ann", "/srv/saves")]
    [InlineData(null, "/data", "/home/ann", "/data/dreadhold")]
    [InlineData("", "/data", "/home/ann", "/data/dreadhold")]
    [InlineData(null, "", "/home/ann", "/home/ann/.local/share/dreadhold")]
    [InlineData(null, null, "/home/ann", "/home/ann/.local/share/dreadhold")]
    [InlineData(null, "relative/data", "/home/ann", "/home/ann/.local/share/dreadhold")]
    public void Resolves_in_order_override_xdg_home(string? overrideDir, string? xdg, string home, string expected)
    {
        string? Environment(string name) => name switch { "XDG_DATA_HOME" => xdg, "HOME" => home, _ => null };
        Assert.Equal(expected, DataFolder.Locate(overrideDir, Environment, windows: false));
    }

    [Fact]
    public void Resolve_creates_the_folder()
    {
        using var temp = new TempFolder();
        // Two missing levels, so parents must be created too.
        string folder = Path.Combine(temp.Path, "nested", "data");
        Assert.Equal(folder, DataFolder.Resolve(folder));
        Assert.True(Directory.Exists(folder));
    }
}
