using System.Text.Json;

namespace Dreadhold.Platform;

public enum CloudStatus
{
    Success,
    Failed,
}

/// <summary>What is known of one saved game.</summary>
public sealed class SavedGameMetadata
{
    public string Name { get; init; } = "";
    public TimeSpan TotalPlayedTime { get; init; }
    public string Description { get; init; } = "";
    public DateTime LastModifiedUtc { get; init; }
    /// <summary>Which copy this is (the device that wrote it).</summary>
    public string Origin { get; init; } = "";
}

/// <summary>Cloud saved games: sign-in, open by name, read, commit. Callbacks arrive on a later step.</summary>
public interface ICloudSaves
{
    bool IsAuthenticated { get; }
    void Authenticate(Action<bool> callback);
    /// <summary>Opens a saved game; when copies conflict, the one with the longest played time wins.</summary>
    void Open(string name, Action<CloudStatus, SavedGameMetadata?> callback);
    void Read(SavedGameMetadata game, Action<CloudStatus, byte[]?> callback);
    void Commit(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<CloudStatus>? callback = null);
}

/// <summary>
/// A folder that stands in for the cloud, so a synced folder carries progress between machines.
/// Each device writes its own copy (atomically: a temporary file, then a rename); opening picks
/// the copy with the longest played time.
/// </summary>
public sealed class FolderCloudSaves : ICloudSaves
{
    public const long MaxFileBytes = 16 * 1024 * 1024;
    private readonly string _folder;
    private readonly string _device;
    private readonly Func<CallbackQueue> _queue;

    public FolderCloudSaves(string folder, string deviceId, Func<CallbackQueue>? queue = null)
    {
        _folder = folder;
        _device = SafeName(deviceId);
        _queue = queue ?? (() => Engine.Current.Callbacks);
    }

    public string Folder => _folder;
    public bool IsAuthenticated { get; private set; }

    public void Authenticate(Action<bool> callback)
    {
        bool ok;
        try
        {
            Directory.CreateDirectory(_folder);
            var probe = Path.Combine(_folder, $".probe-{_device}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            ok = true;
        }
        catch (Exception ex)
        {
            Log.Debug($"Cloud saves unavailable: cannot use the folder \"{_folder}\" ({ex.Message}).");
            ok = false;
        }
        IsAuthenticated = ok;
        Post(() => callback(ok));
    }

    public void Open(string name, Action<CloudStatus, SavedGameMetadata?> callback)
    {
        if (!IsAuthenticated) { Post(() => callback(CloudStatus.Failed, null)); return; }
        try
        {
            SavedGameMetadata? best = null;
            foreach (var copy in Copies(name))
                if (best == null || copy.TotalPlayedTime > best.TotalPlayedTime ||
                    (copy.TotalPlayedTime == best.TotalPlayedTime && copy.LastModifiedUtc > best.LastModifiedUtc))
                    best = copy;
            best ??= new SavedGameMetadata { Name = name, Origin = _device, LastModifiedUtc = DateTime.UtcNow };
            Post(() => callback(CloudStatus.Success, best));
        }
        catch (Exception ex)
        {
            Log.Debug($"Cloud save \"{name}\" could not be opened: {ex.Message}");
            Post(() => callback(CloudStatus.Failed, null));
        }
    }

    public void Read(SavedGameMetadata game, Action<CloudStatus, byte[]?> callback)
    {
        try
        {
            var path = FileOf(game.Name, game.Origin);
            if (!File.Exists(path)) { Post(() => callback(CloudStatus.Success, Array.Empty<byte>())); return; }
            var record = ReadRecord(path) ?? throw new InvalidDataException("unreadable copy");
            var bytes = Convert.FromBase64String(record.Data ?? "");
            Post(() => callback(CloudStatus.Success, bytes));
        }
        catch (Exception ex)
        {
            Log.Debug($"Cloud save \"{game.Name}\" could not be read: {ex.Message}");
            Post(() => callback(CloudStatus.Failed, null));
        }
    }

    public void Commit(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<CloudStatus>? callback = null)
    {
        CloudStatus status;
        try
        {
            var record = new CopyRecord
            {
                Name = game.Name,
                PlayedTimeMs = (long)playedTime.TotalMilliseconds,
                Description = description,
                ModifiedUtc = DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                Data = Convert.ToBase64String(data),
            };
            var path = FileOf(game.Name, _device);
            var tmp = path + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(fs, record);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            status = CloudStatus.Success;
        }
        catch (Exception ex)
        {
            Log.Debug($"Cloud save \"{game.Name}\" could not be written: {ex.Message}");
            status = CloudStatus.Failed;
        }
        if (callback != null) Post(() => callback(status));
    }

    private IEnumerable<SavedGameMetadata> Copies(string name)
    {
        if (!Directory.Exists(_folder)) yield break;
        var prefix = SafeName(name) + ".";
        foreach (var path in Directory.EnumerateFiles(_folder, prefix + "*.save"))
        {
            var record = ReadRecord(path);
            if (record == null) continue;
            var origin = Path.GetFileNameWithoutExtension(path)[prefix.Length..];
            DateTime.TryParse(record.ModifiedUtc, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.RoundtripKind, out var modified);
            yield return new SavedGameMetadata
            {
                Name = name,
                Origin = origin,
                TotalPlayedTime = TimeSpan.FromMilliseconds(Math.Max(0, record.PlayedTimeMs)),
                Description = record.Description ?? "",
                LastModifiedUtc = modified,
            };
        }
    }

    private static CopyRecord? ReadRecord(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) return null;
            using var fs = File.OpenRead(path);
            return JsonSerializer.Deserialize<CopyRecord>(fs);
        }
        catch (Exception)
        {
            return null; // a torn or foreign file is not a copy
        }
    }

    private string FileOf(string name, string origin) => Path.Combine(_folder, $"{SafeName(name)}.{SafeName(origin)}.save");

    /// <summary>Names become file names: only letters, digits, '-' and '_' survive.</summary>
    private static string SafeName(string s)
    {
        var chars = s.Select(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "_" : new string(chars);
    }

    private void Post(Action a) => _queue().Post(a);

    private sealed class CopyRecord
    {
        public string? Name { get; set; }
        public long PlayedTimeMs { get; set; }
        public string? Description { get; set; }
        public string? ModifiedUtc { get; set; }
        public string? Data { get; set; }
    }
}

/// <summary>Cloud saves in memory, for tests: can refuse sign-in or opens, and keeps copies by origin.</summary>
public sealed class InMemoryCloudSaves : ICloudSaves
{
    public readonly Dictionary<string, (TimeSpan played, string description, byte[] data)> Copies = new();
    public bool AllowSignIn { get; set; } = true;
    public bool FailOpen { get; set; }
    public bool FailRead { get; set; }
    public int Commits { get; private set; }
    public string Device { get; set; } = "this";
    public bool IsAuthenticated { get; private set; }

    /// <summary>Puts a copy as if another device had written it.</summary>
    public void Seed(string name, string origin, TimeSpan played, byte[] data) => Copies[name + "|" + origin] = (played, "", data);

    public void Authenticate(Action<bool> callback)
    {
        IsAuthenticated = AllowSignIn;
        bool ok = AllowSignIn;
        Engine.Current.Callbacks.Post(() => callback(ok));
    }

    public void Open(string name, Action<CloudStatus, SavedGameMetadata?> callback)
    {
        if (FailOpen || !IsAuthenticated) { Engine.Current.Callbacks.Post(() => callback(CloudStatus.Failed, null)); return; }
        var best = Copies.Where(kv => kv.Key.StartsWith(name + "|", StringComparison.Ordinal))
            .OrderByDescending(kv => kv.Value.played).Select(kv => (KeyValuePair<string, (TimeSpan, string, byte[])>?)kv).FirstOrDefault();
        var meta = best == null
            ? new SavedGameMetadata { Name = name, Origin = Device }
            : new SavedGameMetadata { Name = name, Origin = best.Value.Key[(name.Length + 1)..], TotalPlayedTime = best.Value.Value.Item1, Description = best.Value.Value.Item2 };
        Engine.Current.Callbacks.Post(() => callback(CloudStatus.Success, meta));
    }

    public void Read(SavedGameMetadata game, Action<CloudStatus, byte[]?> callback)
    {
        if (FailRead) { Engine.Current.Callbacks.Post(() => callback(CloudStatus.Failed, null)); return; }
        var data = Copies.TryGetValue(game.Name + "|" + game.Origin, out var c) ? c.data : Array.Empty<byte>();
        Engine.Current.Callbacks.Post(() => callback(CloudStatus.Success, data));
    }

    public void Commit(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<CloudStatus>? callback = null)
    {
        Commits++;
        Copies[game.Name + "|" + Device] = (playedTime, description, data);
        if (callback != null) Engine.Current.Callbacks.Post(() => callback(CloudStatus.Success));
    }
}
