/*
 * Checks that a ResourceLoader finds files under one root folder by relative name and refuses
 * names that climb out of it. The constructor builds a small Resources tree in a temporary folder,
 * plus a JSON file just outside it, and points the loader at the tree. The tests then go through
 * text, byte and existence lookups, and expect DataError for both missing and escaping names.
 */
namespace Dreadhold.Platform.Tests;

public sealed class ResourceLoaderTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly ResourceLoader _loader;

    public ResourceLoaderTests()
    {
        Directory.CreateDirectory(Root("Levels"));
        Directory.CreateDirectory(Root("Fonts"));
        File.WriteAllText(Root("Levels/Level12.json"), "{ \"version\": 12 }");
        File.WriteAllText(Root("Levels/notes.txt"), "plain text");
        // 255 cannot occur in UTF-8, so these bytes would not survive a detour through text.
        File.WriteAllBytes(Root("Fonts/x.ttf"), [0, 1, 2, 255]);
        // Beside the root, where a climbing name would reach it.
        File.WriteAllText(_temp.File("secrets.json"), "{}");
        // Path.Combine skips the empty part, so the root is the Resources folder itself.
        _loader = new ResourceLoader(Root(""));
    }

    private string Root(string name) => Path.Combine(_temp.Path, "Resources", name);

    public void Dispose() => _temp.Dispose();

    [Fact]
    public void Loads_by_name_with_json_as_the_default_extension()
    {
        Assert.Equal("{ \"version\": 12 }", _loader.LoadText("Levels/Level12"));
        Assert.Equal("plain text", _loader.LoadText("Levels/notes.txt"));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, _loader.LoadBytes("Fonts/x.ttf"));
        Assert.True(_loader.Exists("Levels/Level12"));
        Assert.False(_loader.Exists("Levels/Level13"));
        Assert.Equal(12, Json.Load<CardsFile>(_loader, "Levels/Level12").version);
    }

    /// <summary>
    /// "Fonts/x" fails because the default extension makes it x.json, not x.ttf; "Levels" is a
    /// folder, and no Levels.json exists.
    /// </summary>
    [Theory]
    [InlineData("Levels/Level13")]
    [InlineData("Fonts/x")]
    [InlineData("Levels")]
    public void A_missing_resource_is_a_data_error_naming_it(string name)
    {
        var error = Assert.Throws<DataError>(() => _loader.LoadText(name));
        Assert.Equal(name, error.Resource);
        Assert.StartsWith($"Data error in \"{name}\": resource not found", error.Message);
    }

    [Theory]
    [InlineData("../secrets")]
    [InlineData("Levels/../../secrets")]
    [InlineData("Levels\\..\\..\\secrets")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void Names_that_leave_the_root_are_refused(string name)
    {
        // With the default extension "../secrets" would reach a real file, so a missing file
        // cannot explain this error.
        Assert.Throws<DataError>(() => _loader.LoadText(name));
        Assert.Throws<DataError>(() => _loader.LoadBytes(name));
        // Exists must throw here, where a merely absent name such as Level13 gives false.
        Assert.Throws<DataError>(() => _loader.Exists(name));
    }
}
