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
    /// <summary>Every copy of the saved game, in winning order (the copy <see cref="Open"/> picks first).</summary>
    void List(string name, Action<CloudStatus, IReadOnlyList<SavedGameMetadata>> callback);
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
    /// <summary>A copy file above this size is not read: no real profile comes near it.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>Longest played time taken from a copy, so adding a minute to it never overflows.</summary>
    public static readonly TimeSpan MaxPlayedTime = TimeSpan.FromDays(365.25 * 1000);

    /// <summary>Reads of the folder run off the main thread; one that takes longer than this fails.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(3);

    // Most reads finish at once: waiting this long keeps their callback on the next step.
    private static readonly TimeSpan QuickWait = TimeSpan.FromSeconds(1);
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
        OffMainThread($"Cloud save \"{name}\" could not be opened", () => Ranked(name),
            copies => callback(CloudStatus.Success, copies.Count > 0 ? copies[0] : Fresh(name)),
            () => callback(CloudStatus.Failed, null));
    }

    public void List(string name, Action<CloudStatus, IReadOnlyList<SavedGameMetadata>> callback)
    {
        if (!IsAuthenticated) { Post(() => callback(CloudStatus.Failed, Array.Empty<SavedGameMetadata>())); return; }
        OffMainThread($"Cloud save \"{name}\" could not be listed", () => Ranked(name),
            copies => callback(CloudStatus.Success, copies),
            () => callback(CloudStatus.Failed, Array.Empty<SavedGameMetadata>()));
    }

    public void Read(SavedGameMetadata game, Action<CloudStatus, byte[]?> callback)
    {
        var path = FileOf(game.Name, game.Origin);
        OffMainThread($"Cloud save \"{game.Name}\" could not be read", () =>
            {
                if (!File.Exists(path)) return Array.Empty<byte>();
                var record = ReadRecord(path) ?? throw new InvalidDataException("unreadable copy");
                return Convert.FromBase64String(record.Data ?? "");
            },
            bytes => callback(CloudStatus.Success, bytes),
            () => callback(CloudStatus.Failed, null));
    }

    private SavedGameMetadata Fresh(string name) => new() { Name = name, Origin = _device, LastModifiedUtc = DateTime.UtcNow };

    // Longest played time first, then the newest.
    private List<SavedGameMetadata> Ranked(string name) =>
        Copies(name).OrderByDescending(c => c.TotalPlayedTime).ThenByDescending(c => c.LastModifiedUtc)
            .ThenBy(c => c.Origin, StringComparer.Ordinal).ToList();

    /// <summary>
    /// Runs file work on a worker thread, so a file that never answers (a named pipe, a hung
    /// network share) cannot stop the game; its result, an error or the timeout is posted once.
    /// </summary>
    private void OffMainThread<T>(string failure, Func<T> work, Action<T> done, Action failed)
    {
        var queue = _queue();
        int posted = 0;
        void Once(Action a)
        {
            if (Interlocked.Exchange(ref posted, 1) == 0) queue.Post(a);
        }
        var finished = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            try
            {
                var result = work();
                Once(() => done(result));
            }
            catch (Exception ex)
            {
                Once(() =>
                {
                    Log.Debug($"{failure}: {ex.Message}");
                    failed();
                });
            }
            finally
            {
                finished.Set();
            }
        }) { IsBackground = true, Name = "cloud folder" };
        worker.Start();
        if (finished.Wait(QuickWait)) return;
        var timeout = ReadTimeout;
        ThreadPool.RegisterWaitForSingleObject(finished.WaitHandle, (_, timedOut) =>
        {
            if (!timedOut) return;
            Once(() =>
            {
                Log.Debug($"{failure}: no answer within {timeout.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} s.");
                failed();
            });
        }, null, timeout, executeOnlyOnce: true);
    }

    public void Commit(SavedGameMetadata game, TimeSpan playedTime, string description, byte[] data, Action<CloudStatus>? callback = null)
    {
        CloudStatus status;
        try
        {
            var record = new CopyRecord
            {
                Name = game.Name,
                PlayedTimeMs = (long)Math.Clamp(playedTime.TotalMilliseconds, 0, MaxPlayedTime.TotalMilliseconds),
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
                TotalPlayedTime = TimeSpan.FromMilliseconds(Math.Clamp(record.PlayedTimeMs, 0, (long)MaxPlayedTime.TotalMilliseconds)),
                Description = record.Description ?? "",
                LastModifiedUtc = modified,
            };
        }
    }

    private static CopyRecord? ReadRecord(string path)
    {
        try
        {
            var bytes = ReadRegularFile(path);
            return bytes == null ? null : JsonSerializer.Deserialize<CopyRecord>(bytes);
        }
        catch (Exception)
        {
            return null; // a torn or foreign file is not a copy
        }
    }

    /// <summary>
    /// The bytes of a regular file up to <see cref="MaxFileBytes"/>; null for anything else (a
    /// folder, a link, a device or pipe, which cannot seek, or a file over the cap).
    /// </summary>
    internal static byte[]? ReadRegularFile(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists || (info.Attributes & (FileAttributes.Directory | FileAttributes.ReparsePoint | FileAttributes.Device)) != 0) return null;
        if (!FileKind.IsRegular(path)) return null; // a pipe or device would block or never end
        if (info.Length > MaxFileBytes) return null;
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
        if (!fs.CanSeek) return null;
        var buffer = new byte[Math.Min(MaxFileBytes + 1, Math.Max(info.Length + 1, 4096))];
        int total = 0, read;
        while (total < buffer.Length && (read = fs.Read(buffer, total, buffer.Length - total)) > 0) total += read;
        if (total > MaxFileBytes) return null; // grew past the cap, or a device that never ends
        return buffer.AsSpan(0, total).ToArray();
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

    public void List(string name, Action<CloudStatus, IReadOnlyList<SavedGameMetadata>> callback)
    {
        if (FailOpen || !IsAuthenticated) { Engine.Current.Callbacks.Post(() => callback(CloudStatus.Failed, Array.Empty<SavedGameMetadata>())); return; }
        var list = Copies.Where(kv => kv.Key.StartsWith(name + "|", StringComparison.Ordinal))
            .OrderByDescending(kv => kv.Value.played)
            .Select(kv => new SavedGameMetadata { Name = name, Origin = kv.Key[(name.Length + 1)..], TotalPlayedTime = kv.Value.played, Description = kv.Value.description })
            .ToList();
        Engine.Current.Callbacks.Post(() => callback(CloudStatus.Success, list));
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

/// <summary>Whether a path is a plain file, asked of the system without opening it (opening a named pipe blocks).</summary>
internal static partial class FileKind
{
    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 1;
    private const int ModeOffset = 28;

    public static bool IsRegular(string path)
    {
        if (!OperatingSystem.IsLinux()) return true; // elsewhere the read's timeout is the guard
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            if (Statx(AtFdCwd, path, AtSymlinkNoFollow, StatxType, ref System.Runtime.InteropServices.MemoryMarshal.GetReference(buffer)) != 0) return false;
            int mode = buffer[ModeOffset] | (buffer[ModeOffset + 1] << 8);
            return (mode & 0xF000) == 0x8000;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return true;
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "statx", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
