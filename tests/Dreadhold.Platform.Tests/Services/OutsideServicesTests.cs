using System.Text;
using System.Text.Json;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public sealed class OutsideServicesTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test, so the GUID gives each one its own folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "dreadhold-services-" + Guid.NewGuid().ToString("N"));

    public OutsideServicesTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A file still held open must not turn a passed test into a failure during cleanup.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts a callback-style call and runs the kit until the answer comes. It also enforces that
    /// the callback is deferred: a service that answered before returning would fail here, since
    /// callers may rely on finishing their own step first.
    /// </summary>
    private static T Await<T>(TestKit kit, Action<Action<T>> start)
    {
        T? result = default;
        bool done = false;
        start(v => { result = v; done = true; });
        Assert.False(done); // never inside the call
        Assert.True(kit.RunUntil(() => done, 5));
        return result!;
    }

    [Fact]
    public void CloudFolder_SecondDevicePicksUpTheCopyWithTheLongestPlayedTime()
    {
        using var kit = TestKit.Create();
        var folder = Path.Combine(_dir, "cloud");
        // Both instances share one folder and differ only in device name, which becomes the origin
        // of the copies they write.
        var phone = new FolderCloudSaves(folder, "phone");
        var laptop = new FolderCloudSaves(folder, "laptop");
        Assert.True(Await<bool>(kit, cb => phone.Authenticate(cb)));
        Assert.True(Await<bool>(kit, cb => laptop.Authenticate(cb)));

        var meta = Await<(CloudStatus, SavedGameMetadata?)>(kit, cb => phone.Open("DreadholdSave", (s, m) => cb((s, m)))).Item2!;
        // With no copy in the folder yet, Open still succeeds with metadata at zero played time,
        // ready to commit to.
        Assert.Equal(TimeSpan.Zero, meta.TotalPlayedTime);
        phone.Commit(meta, TimeSpan.FromMinutes(5), "Saved at: now", Encoding.UTF8.GetBytes("phone-progress"));
        var lMeta = Await<(CloudStatus, SavedGameMetadata?)>(kit, cb => laptop.Open("DreadholdSave", (s, m) => cb((s, m)))).Item2!;
        // The laptop commits 2 minutes after opening the phone's 5-minute copy. Its upload must
        // not replace that copy, because the next Open picks by played time, not by which was
        // written last: 5 beats 2, so "phone" wins.
        laptop.Commit(lMeta, TimeSpan.FromMinutes(2), "older", Encoding.UTF8.GetBytes("laptop-progress"));

        var (status, best) = Await<(CloudStatus, SavedGameMetadata?)>(kit, cb => laptop.Open("DreadholdSave", (s, m) => cb((s, m))));
        Assert.Equal(CloudStatus.Success, status);
        Assert.Equal("phone", best!.Origin);
        Assert.Equal(TimeSpan.FromMinutes(5), best.TotalPlayedTime);
        var (_, bytes) = Await<(CloudStatus, byte[]?)>(kit, cb => laptop.Read(best, (s, b) => cb((s, b))));
        Assert.Equal("phone-progress", Encoding.UTF8.GetString(bytes!));
        // No temporary file may be left behind once the commits are done.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void CloudFolder_TornCopyIsIgnored_AndAnUnusableFolderFailsSignInWithOneLine()
    {
        using var kit = TestKit.Create();
        var folder = Path.Combine(_dir, "cloud");
        Directory.CreateDirectory(folder);
        // The closing brace is missing, so parsing fails. Were the copy accepted, its 9999 ms
        // would win and the origin would be "other".
        File.WriteAllText(Path.Combine(folder, "DreadholdSave.other.save"), "{\"PlayedTimeMs\": 9999"); // torn write
        var saves = new FolderCloudSaves(folder, "me");
        Assert.True(Await<bool>(kit, cb => saves.Authenticate(cb)));
        var (_, meta) = Await<(CloudStatus, SavedGameMetadata?)>(kit, cb => saves.Open("DreadholdSave", (s, m) => cb((s, m))));
        Assert.Equal("me", meta!.Origin);

        // A regular file stands where a parent folder is needed, so the cloud folder cannot be
        // created, whatever the user's rights.
        var blocker = Path.Combine(_dir, "afile");
        File.WriteAllText(blocker, "x");
        var broken = new FolderCloudSaves(Path.Combine(blocker, "cloud"), "me");
        // Cleared so that the count below covers the failed sign-in alone.
        kit.LogLines.Clear();
        Assert.False(Await<bool>(kit, cb => broken.Authenticate(cb)));
        Assert.Single(kit.LogLines);
        Assert.Contains("Cloud saves unavailable", kit.LogLines[0]);
    }

    [Fact]
    public void Notifications_PersistAsJson_DamagedFileReplacedWithOneLine_OpenedFromReportedOnce()
    {
        using var kit = TestKit.Create();
        var n = new FileNotifications(_dir, "INACTIVE_48H");
        n.RegisterChannel(new NotificationChannel("default_channel", "Default Channel", "Generic notifications"));
        n.Schedule(new ScheduledNotification { Title = "Dreadhold", Text = "Hi", FireTime = new DateTime(2026, 12, 24, 7, 0, 0), IntentData = "DAILY_QUESTS_RENEWED", ChannelId = "default_channel" });
        // The value passed to the constructor is handed out once and then gives null, so a launch
        // from a notification is not counted twice.
        Assert.Equal("INACTIVE_48H", n.TakeOpenedFrom());
        Assert.Null(n.TakeOpenedFrom());

        // A new instance has to read the schedule from disk, which proves that Schedule saved it.
        var reopened = new FileNotifications(_dir, null);
        Assert.Equal(new DateTime(2026, 12, 24, 7, 0, 0), Assert.Single(reopened.Pending).FireTime);
        reopened.CancelAll();
        // Checked through yet another instance, since an empty list in memory would not show that
        // the cancellation reached the file.
        Assert.Empty(new FileNotifications(_dir, null).Pending);

        File.WriteAllText(reopened.FilePath, "{ not json");
        kit.LogLines.Clear();
        var recovered = new FileNotifications(_dir, null);
        Assert.Empty(recovered.Pending);
        Assert.Single(kit.LogLines);
        // Parse throws on malformed text, so this line asserts that the damaged file was replaced
        // with valid JSON.
        JsonDocument.Parse(File.ReadAllText(recovered.FilePath)).Dispose();
    }

    [Fact]
    public void Analytics_OneTypedJsonLinePerEvent_AndDamagedFileReplaced()
    {
        using var kit = TestKit.Create();
        var a = new FileAnalytics(_dir);
        // The three values have different runtime types on purpose: an int, a float and a string
        // must be tagged "int", "float" and "text". 81.5 is exact in binary, so the float can be
        // compared as a double without a tolerance.
        a.LogAppEvent("level_completed", new Dictionary<string, object> { ["level_id"] = 3, ["level_duration"] = 81.5f, ["quest_id"] = "KILL_ZOMBIES" });
        a.CustomEvent("StartLevel", new Dictionary<string, object> { ["Level"] = 3 });
        var lines = File.ReadAllLines(a.FilePath);
        Assert.Equal(2, lines.Length);
        using var doc = JsonDocument.Parse(lines[0]);
        var p = doc.RootElement.GetProperty("parameters");
        Assert.Equal("int", p.GetProperty("level_id").GetProperty("type").GetString());
        Assert.Equal("float", p.GetProperty("level_duration").GetProperty("type").GetString());
        Assert.Equal(81.5, p.GetProperty("level_duration").GetProperty("value").GetDouble());
        Assert.Equal("text", p.GetProperty("quest_id").GetProperty("type").GetString());
        Assert.Contains(kit.LogLines, l => l.StartsWith("analytics: "));

        // One bad line after two good ones is enough: the next instance reports the damage and
        // starts with an empty file.
        File.AppendAllText(a.FilePath, "garbage\n");
        kit.LogLines.Clear();
        var b = new FileAnalytics(_dir);
        Assert.Single(kit.LogLines, l => l.Contains("damaged"));
        Assert.Equal("", File.ReadAllText(b.FilePath));
    }

    /// <summary>
    /// A local file, shell text and a script scheme each have to be turned down with one log line.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("; rm -rf /")]
    [InlineData("javascript:alert(1)")]
    public void LinkOpenerRefusesAnythingButWebAddresses(string url)
    {
        using var kit = TestKit.Create();
        new SystemLinkOpener().Open(url);
        Assert.Single(kit.LogLines, l => l.StartsWith("Refused to open"));
    }
}
