/*
 * Fills a shared cloud folder with absurd, oversized and non-regular files and checks that
 * FolderCloudSaves neither hangs on them nor lets them break the listing. WriteCopy produces
 * well-formed copies, and Await turns the callback calls into plain results by running the kit
 * until the callback has fired. Authenticate is called first in both tests, before List, Open,
 * Read or Commit.
 */
using System.Text;
using System.Text.Json;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

/// <summary>What the cloud folder does with files no device of ours wrote.</summary>
public sealed class CloudFolderHardeningTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The property names must match what FolderCloudSaves reads, and Data is base64 of the UTF-8
    /// text. The file name, chosen by the caller, supplies the origin: DreadholdSave.phone.save is
    /// listed as "phone".
    /// </summary>
    private static void WriteCopy(string path, long playedMs, string data) =>
        File.WriteAllText(path, JsonSerializer.Serialize(new { Name = "DreadholdSave", PlayedTimeMs = playedMs, Description = "", ModifiedUtc = "2026-01-01T00:00:00Z", Data = Convert.ToBase64String(Encoding.UTF8.GetBytes(data)) }));

    private static T Await<T>(TestKit kit, Action<Action<T>> start)
    {
        T? result = default;
        bool done = false;
        start(v => { result = v; done = true; });
        // The result arrives while the kit runs, so the loop has to be driven here; the limit
        // turns a callback that never comes into a failed test.
        Assert.True(kit.RunUntil(() => done, 600));
        return result!;
    }

    [Fact]
    public void Copies_are_listed_in_winning_order_and_odd_files_are_passed_over_without_blocking()
    {
        using var kit = TestKit.Create();
        var cloud = _folder.File("cloud");
        Directory.CreateDirectory(cloud);
        // This many milliseconds is beyond what a TimeSpan can hold, so an unchecked conversion
        // would overflow. The copy is expected to stay in the list with its time cut to
        // MaxPlayedTime.
        WriteCopy(Path.Combine(cloud, "DreadholdSave.huge.save"), long.MaxValue, "hostile");
        WriteCopy(Path.Combine(cloud, "DreadholdSave.laptop.save"), 60_000, "laptop");
        WriteCopy(Path.Combine(cloud, "DreadholdSave.phone.save"), 120_000, "phone");
        // Its 999,999,999 ms would rank it above phone's 120,000 if it were listed, so its absence
        // below shows that the file of over 2 MiB was passed over.
        File.WriteAllText(Path.Combine(cloud, "DreadholdSave.big.save"), "{\"PlayedTimeMs\":999999999,\"Data\":\"" + new string('A', 2 * 1024 * 1024) + "\"}");
        // A folder whose name fits the pattern must be skipped too.
        Directory.CreateDirectory(Path.Combine(cloud, "DreadholdSave.folder.save"));
        bool fifo = OperatingSystem.IsLinux() && System.Diagnostics.Process.Start("mkfifo", Path.Combine(cloud, "DreadholdSave.pipe.save"))!.WaitForExit(5000);

        var saves = new FolderCloudSaves(cloud, "me");
        Assert.True(Await<bool>(kit, cb => saves.Authenticate(cb)));
        var started = DateTime.UtcNow;
        var (status, copies) = Await<(CloudStatus, IReadOnlyList<SavedGameMetadata>)>(kit, cb => saves.List("DreadholdSave", (s, l) => cb((s, l))));
        // Opening a named pipe for reading normally blocks until a writer appears, and none ever
        // does here.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(2), "a named pipe must not hold the game");
        Assert.Equal(CloudStatus.Success, status);
        Assert.Equal(["huge", "phone", "laptop"], copies.Select(c => c.Origin));
        Assert.Equal(FolderCloudSaves.MaxPlayedTime, copies[0].TotalPlayedTime);
        Assert.True(fifo || !OperatingSystem.IsLinux());

        // A winner whose played time was absurd still takes this machine's upload.
        var (_, best) = Await<(CloudStatus, SavedGameMetadata?)>(kit, cb => saves.Open("DreadholdSave", (s, m) => cb((s, m))));
        // The new time is one minute past MaxPlayedTime, and the upload goes to this device's own
        // file, not to the "huge" one it was opened from.
        saves.Commit(best!, best!.TotalPlayedTime + TimeSpan.FromMinutes(1), "Saved at: now", Encoding.UTF8.GetBytes("mine"));
        Assert.True(File.Exists(Path.Combine(cloud, "DreadholdSave.me.save")));
    }

    [Fact]
    public void A_pipe_named_like_a_copy_fails_its_read_at_once_instead_of_waiting_for_a_writer()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var kit = TestKit.Create();
        var cloud = _folder.File("cloud");
        Directory.CreateDirectory(cloud);
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(cloud, "DreadholdSave.pipe.save"))!.WaitForExit(5000);
        var saves = new FolderCloudSaves(cloud, "me");
        Assert.True(Await<bool>(kit, cb => saves.Authenticate(cb)));
        var started = DateTime.UtcNow;
        // The metadata is built by hand because listing passes pipes over; origin "pipe" leads
        // Read to DreadholdSave.pipe.save.
        var (status, bytes) = Await<(CloudStatus, byte[]?)>(kit, cb => saves.Read(new SavedGameMetadata { Name = "DreadholdSave", Origin = "pipe" }, (s, b) => cb((s, b))));
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(1));
        Assert.Equal(CloudStatus.Failed, status);
        Assert.Null(bytes);
        Assert.Contains(kit.LogLines, l => l.Contains("could not be read", StringComparison.Ordinal));
    }
}
