using Dreadhold.Platform;

namespace Dreadhold.Desktop;

/// <summary>The desktop's outside services: a cloud folder, notifications and analytics kept in the data folder.</summary>
internal static class DesktopServices
{
    public const string CloudDirVariable = "DREADHOLD_CLOUD_DIR";

    public static void Attach(Engine engine, LaunchOptions launch, string? dataFolder)
    {
        if (dataFolder == null) return;
        var outside = engine.Outside;
        string cloud = launch.CloudDir ?? NonEmpty(Environment.GetEnvironmentVariable(CloudDirVariable)) ?? Path.Combine(dataFolder, "cloud");
        outside.CloudSaves = new FolderCloudSaves(cloud, DeviceId(dataFolder));
        outside.Links = new SystemLinkOpener();
        try
        {
            outside.Notifications = new FileNotifications(dataFolder, launch.FromNotification);
            outside.Analytics = new FileAnalytics(dataFolder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // An unwritable data folder already put the store in memory; keep these in memory too.
            Log.Debug($"Notifications and analytics stay in memory: {ex.Message}");
        }
    }

    /// <summary>A random id for this installation, so copies of several machines in one cloud folder stay apart.</summary>
    private static string DeviceId(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "device-id");
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (id.Length is > 0 and <= 64 && id.All(c => char.IsAsciiLetterOrDigit(c) || c == '-')) return id;
            }
            var fresh = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, fresh);
            return fresh;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Environment.MachineName;
        }
    }

    private static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;
}
