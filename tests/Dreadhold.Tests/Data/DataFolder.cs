/*
 * Gives a loader test its own temporary directory of JSON files to overwrite or delete, and
 * removes it on Dispose.
 */
using Dreadhold.Platform;

namespace Dreadhold.Tests.Data;

/// <summary>A scratch copy of the shipped data files that a test may damage.</summary>
internal sealed class DataFolder : IDisposable
{
    public static string Shipped => Path.Combine(AppContext.BaseDirectory, "Resources");

    public DataFolder()
    {
        Root = Directory.CreateTempSubdirectory("dreadhold-data-").FullName;
        // The search is not recursive, so subfolders such as Levels are not copied, and Write or
        // Delete on a resource inside one would fail for want of the directory.
        foreach (var file in Directory.GetFiles(Shipped, "*.json"))
            File.Copy(file, Path.Combine(Root, Path.GetFileName(file)));
    }

    public string Root { get; }

    public ResourceLoader Loader => new(Root);

    public void Write(string resource, string text) => File.WriteAllText(Path.Combine(Root, resource + ".json"), text);

    public void Delete(string resource) => File.Delete(Path.Combine(Root, resource + ".json"));

    public void Dispose() => Directory.Delete(Root, recursive: true);
}
