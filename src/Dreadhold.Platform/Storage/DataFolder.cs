namespace Dreadhold.Platform;

/// <summary>Where the player's data lives.</summary>
public static class DataFolder
{
    /// <summary>
    /// <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given, else
    /// <c>$XDG_DATA_HOME/dreadhold</c>, else <c>~/.local/share/dreadhold</c>
    /// (<c>%LOCALAPPDATA%/Dreadhold</c> on Windows). The folder is created when possible;
    /// one that cannot be is reported by <see cref="PreferenceStores.Open"/>.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string folder = Locate(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left to the store's fallback, which says so once.
        }
        return folder;
    }

    internal static string Locate(string? overrideDir, Func<string, string?> environment, bool windows)
    {
        if (!string.IsNullOrEmpty(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }
        if (windows)
        {
            string local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local, "Dreadhold");
        }
        // A relative XDG_DATA_HOME is invalid and is ignored, as the base-directory rules say.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
        {
            return Path.Combine(xdg, "dreadhold");
        }
        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "dreadhold");
    }
}
