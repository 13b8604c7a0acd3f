namespace Dreadhold.Platform;

/// <summary>
/// Reads the game's shipped resources by name: "Levels/Level12" is
/// <c>&lt;root&gt;/Levels/Level12.json</c>; a name with an extension is used as it is.
/// </summary>
public sealed class ResourceLoader
{
    private readonly string _root;

    public ResourceLoader(string rootFolder)
    {
        ArgumentNullException.ThrowIfNull(rootFolder);
        _root = Path.GetFullPath(rootFolder);
    }

    /// <summary>The Resources folder copied next to the binaries.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Resources");

    public string RootFolder => _root;

    /// <summary>The text of a resource (UTF-8); a name without an extension means ".json".</summary>
    public string LoadText(string path)
    {
        string file = Locate(path, defaultExtension: true);
        try
        {
            return File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(path, file, e);
        }
    }

    /// <summary>The bytes of a resource, named with its extension ("Fonts/DejaVuSans.ttf").</summary>
    public byte[] LoadBytes(string pathWithExtension)
    {
        string file = Locate(pathWithExtension, defaultExtension: false);
        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Unreadable(pathWithExtension, file, e);
        }
    }

    /// <summary>Whether the resource exists, under the same naming rule as <see cref="LoadText"/>.</summary>
    public bool Exists(string path) => File.Exists(FileFor(path, defaultExtension: true));

    private string Locate(string path, bool defaultExtension)
    {
        string file = FileFor(path, defaultExtension);
        if (!File.Exists(file))
        {
            throw new DataError(path, $"resource not found (looked for \"{file}\")");
        }
        return file;
    }

    private string FileFor(string path, bool defaultExtension)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] segments = path.Split('/', '\\');
        // Names come from our own code, but a name that climbs out of the root is refused all the same.
        if (path.Length == 0 || Path.IsPathRooted(path) || segments.Any(s => s == ".."))
        {
            throw new DataError(path, "not a resource name (empty, rooted, or with a \"..\" segment)");
        }
        string file = Path.Combine(_root, Path.Combine(segments));
        if (defaultExtension && !Path.HasExtension(segments[^1]))
        {
            file += ".json";
        }
        return file;
    }

    private static DataError Unreadable(string path, string file, Exception e) =>
        new(path, null, $"cannot read \"{file}\": {e.Message}", null, null, e);
}
