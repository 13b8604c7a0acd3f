/*
 * Checks how a profile is loaded from a cloud copy, merged into the device's store and uploaded
 * again. Most tests seed an in-memory cloud with a hand-written JSON record, fill the device's
 * store, and run StartAndLoad, which waits for the asynchronous answer. They then look at three
 * places: the profile's getters, the store, and SCR_Save.profileData, the record that later
 * uploads send. The last test passes progress between two kits through a folder instead. The
 * profile and the save are static, so a kit has to be set up before they are used.
 */
using System.Text;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Progress;

[Collection("GameStatics")]
public class CloudSaveTests
{
    /// <summary>
    /// Seeded copies must carry this name to be found. The in-memory cloud keys a copy by name and
    /// device, as in "DreadholdSave|this".
    /// </summary>
    private const string Name = "DreadholdSave";

    /// <summary>
    /// The cast gives tests the in-memory cloud's seeding, failure switches and commit count. The
    /// caller owns the kit and disposes it.
    /// </summary>
    private static TestKit Create(out InMemoryCloudSaves cloud)
    {
        var kit = ProgressKit.Create();
        cloud = (InMemoryCloudSaves)kit.Engine.Outside.CloudSaves;
        return kit;
    }

    private static byte[] Record(string json) => Encoding.UTF8.GetBytes(json);

    /// <summary>
    /// Keys and values are parallel lists matched by position. A null stage drops both its key and
    /// its value, so the lists stay equally long: Cloud(7, 900) ends in valueInt [0,900,4,7]. Two
    /// of the string pairs are deliberately incomplete, one without a key and one without a value.
    /// </summary>
    private static string Cloud(int? maxStage, int coin) =>
        "{\"keyString\":[\"battleDeck_2\",\"\",\"empty\"],\"valueString\":[\"SNIPER\",\"lost\",\"\"],"
        + "\"keyInt\":[\"firstRun\",\"coin\",\"numberCards_SNIPER\"" + (maxStage is null ? "" : ",\"maxStage\"") + "],"
        + "\"valueInt\":[0," + coin + ",4" + (maxStage is null ? "" : "," + maxStage) + "]}";

    /// <summary>
    /// The immediate check proves that loading does not finish inside the call. RunUntil then steps
    /// the kit until the profile reports loaded, and the assertion fails if its limit of 10 is
    /// reached first.
    /// </summary>
    private static void StartAndLoad(TestKit kit)
    {
        SCR_Profile.LoadFromCloud();
        Assert.False(SCR_Profile.loaded);    // the cloud answers on later steps
        Assert.True(kit.RunUntil(() => SCR_Profile.loaded, 10));
    }

    [Theory]
    [InlineData(7, null, true)]      // a new install picks up the cloud's progress
    [InlineData(7, 9, false)]        // the device is further: nothing merged
    [InlineData(9, 7, true)]
    [InlineData(7, 7, true)]         // the same stage: the cloud wins
    [InlineData(null, null, true)]   // no stage in the cloud merges only into a device without one
    [InlineData(null, 1, false)]
    public void The_cloud_copy_is_merged_when_it_has_reached_at_least_the_devices_stage(int? cloudStage, int? localStage, bool merged)
    {
        using var kit = Create(out var cloud);
        // The copy belongs to the device "other", while this kit's own uploads are stored under
        // "this".
        cloud.Seed(Name, "other", TimeSpan.FromMinutes(12), Record(Cloud(cloudStage, 900)));
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("coin", 40);
        kit.Store.SetString("battleDeck_0", "SWAT");
        kit.Store.SetInt("numberCards_SWAT", 1);
        if (localStage is int l) kit.Store.SetInt("maxStage", l);

        StartAndLoad(kit);

        Assert.True(SCR_GoogleSave.signedIn);
        Assert.Equal(merged ? 900 : 40, SCR_Profile.GetCoin());
        // A card with no stored count reads as -1, not 0, so -1 shows that the cloud's 4 copies
        // were left out.
        Assert.Equal(merged ? 4 : -1, SCR_Profile.GetNumberCards(CardType.SNIPER));
        Assert.Equal(merged ? CardType.SNIPER : CardType.NONE, SCR_Profile.battleDeck[2]);
        // Merging goes key by key: the cloud record names only slot 2, so the device's slot 0
        // survives in both outcomes.
        Assert.Equal(CardType.SWAT, SCR_Profile.battleDeck[0]);
        // A merge takes the cloud's stage, then the device's, then 1 when neither has one. So 9
        // over 7 gives 9, null with null gives 1, and an unmerged 7 against 9 stays 9.
        Assert.Equal(merged ? cloudStage ?? localStage ?? 1 : localStage, SCR_Profile.GetMaxStage());
        // Pairs without a key or a value are not merged.
        Assert.False(kit.Store.HasKey(""));
        Assert.False(kit.Store.HasKey("empty"));
        // Either way the cloud's record becomes this run's write record.
        Assert.Equal(Cloud(cloudStage, 900), SCR_Save.profileData.ToJson());
        Assert.Contains("saved json: " + Cloud(cloudStage, 900), kit.LogLines);
        Assert.Equal(0, cloud.Commits);    // merging uploads nothing back
    }

    [Fact]
    public void When_the_device_is_further_the_next_upload_sends_the_cloud_record_with_this_runs_changes()
    {
        using var kit = Create(out var cloud);
        cloud.Seed(Name, "other", TimeSpan.FromMinutes(12), Record(Cloud(7, 900)));
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("maxStage", 9);
        StartAndLoad(kit);

        SCR_Profile.SetMaxStage(10);
        kit.RunFrames(2);

        var copy = cloud.Copies[Name + "|this"];
        // The upload adds one minute to the 12 minutes of the copy it opened.
        Assert.Equal(TimeSpan.FromMinutes(13), copy.played);
        Assert.StartsWith("Saved at: ", copy.description);
        var sent = ProfileData.FromJson(Encoding.UTF8.GetString(copy.data), "sent");
        // The record sent is the cloud's, not a dump of the store: coin 900 and 4 copies go up
        // although they were never merged here. SetMaxStage changes the value of the existing key
        // from 7 to 10 in place, so no key is duplicated.
        Assert.Equal(["firstRun", "coin", "numberCards_SNIPER", "maxStage"], sent.keyInt);
        Assert.Equal([0, 900, 4, 10], sent.valueInt);
        Assert.Equal(["battleDeck_2", "", "empty"], sent.keyString);
    }

    /// <summary>
    /// Each row holds a name for the failure message, the raw bytes of the copy, and the start of
    /// the log line expected for it.
    /// </summary>
    public static TheoryData<string, byte[], string> BadCopies => new()
    {
        { "empty", [], "Empty save file" },
        { "not JSON", Record("coin=900"), "Cannot decode json: coin=900" },
        { "another shape", Record("[1,2,3]"), "Cannot decode json: [1,2,3]" },
        { "an object of other members", Record("{\"coin\":900}"), "Cannot decode json: {\"coin\":900}" },
        { "a wrong member type", Record("{\"keyString\":[],\"valueString\":[],\"keyInt\":[\"coin\"],\"valueInt\":[\"900\"]}"), "Cannot decode json: " },
        { "a null list", Record("{\"keyString\":[],\"valueString\":[],\"keyInt\":[\"coin\"],\"valueInt\":null}"), "Cannot decode json: " },
        { "more keys than values", Record("{\"keyString\":[],\"valueString\":[],\"keyInt\":[\"maxStage\",\"coin\"],\"valueInt\":[30]}"), "Cannot decode json: " },
        { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D], "Cannot decode json: " },
        { "absurdly large", Record("{\"keyString\":[\"" + new string('x', 1024 * 1024) + "\"],\"valueString\":[\"x\"],\"keyInt\":[\"coin\"],\"valueInt\":[900]}"), "Cannot decode json: a save of " },
    };

    [Theory]
    [MemberData(nameof(BadCopies))]
    public void A_cloud_copy_that_is_not_a_whole_record_leaves_the_device_as_it_was(string what, byte[] data, string logged)
    {
        using var kit = Create(out var cloud);
        cloud.Seed(Name, "other", TimeSpan.FromMinutes(12), data);
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("coin", 40);

        StartAndLoad(kit);

        Assert.True(SCR_Profile.loaded, what);
        Assert.Equal(40, SCR_Profile.GetCoin());
        // The row with more keys than values pairs maxStage with 30, so a merge that stopped
        // halfway would leave this key behind.
        Assert.False(kit.Store.HasKey("maxStage"));
        Assert.Contains(kit.LogLines, l => l.StartsWith(logged, StringComparison.Ordinal));
        // The rejected copy must not become the write record either, or the next upload would send
        // its content on.
        Assert.Empty(SCR_Save.profileData.keyInt);
    }

    /// <summary>
    /// The three failures hit successive stages: signing in, opening the copy, and reading its
    /// data. Only the first leaves signedIn false.
    /// </summary>
    [Theory]
    [InlineData("sign-in refused")]
    [InlineData("open fails")]
    [InlineData("read fails")]
    public void Without_a_cloud_copy_the_profile_loads_from_the_device(string failure)
    {
        using var kit = Create(out var cloud);
        cloud.Seed(Name, "other", TimeSpan.FromMinutes(12), Record(Cloud(7, 900)));
        cloud.AllowSignIn = failure != "sign-in refused";
        cloud.FailOpen = failure == "open fails";
        cloud.FailRead = failure == "read fails";

        StartAndLoad(kit);

        Assert.Equal(failure != "sign-in refused", SCR_GoogleSave.signedIn);
        // The store started without this key, so a 0 here means that the starting profile was
        // created.
        Assert.Equal(0, kit.Int("firstRun"));     // the first-run profile was made on the device
        Assert.Equal(-1, SCR_Profile.GetNumberCards(CardType.SNIPER));
        SCR_Profile.SetMaxStage(2);
        kit.RunFrames(3);
        // A copy read fails only after a successful open, so uploads may go on; otherwise none.
        Assert.Equal(failure == "read fails" ? 1 : 0, cloud.Commits);
    }

    [Fact]
    public void Uploads_start_at_most_once_every_twenty_seconds()
    {
        using var kit = Create(out var cloud);
        kit.Store.SetInt("firstRun", 0);
        StartAndLoad(kit);
        // With firstRun already stored no starting profile is written, so loading alone causes no
        // upload and the count starts at zero.
        Assert.Equal(0, cloud.Commits);

        // Sets the clock to an absolute time, makes one write and steps twice, so that an upload
        // started by the write can open and commit.
        void WriteAt(double seconds)
        {
            kit.Monotonic.Seconds = seconds;
            SCR_Profile.IncreaseCoin(1);
            kit.Host.Step();    // the open answers; the monotonic clock stays put
            kit.Host.Step();
        }

        WriteAt(100);
        Assert.Equal(1, cloud.Commits);
        WriteAt(105);
        Assert.Equal(1, cloud.Commits);
        WriteAt(120);       // 20 s is not more than 20 s
        Assert.Equal(1, cloud.Commits);
        // The interval runs from the last upload, not the last write: 130 is only 10 s after the
        // write at 120 but 30 s after the upload at 100. The write at 149 is 19 s after the upload
        // at 130 and has to wait.
        WriteAt(130);
        Assert.Equal(2, cloud.Commits);
        WriteAt(149);
        Assert.Equal(2, cloud.Commits);

        // Each upload takes the played time of the copy it opened plus a minute, and the record as it is then.
        var copy = cloud.Copies[Name + "|this"];
        // No copy was seeded, so the played time starts at zero and two uploads make two minutes.
        Assert.Equal(TimeSpan.FromMinutes(2), copy.played);
        Assert.Contains("\"coin\"", Encoding.UTF8.GetString(copy.data));
    }

    [Fact]
    public void A_second_device_picks_up_the_first_devices_progress_through_a_shared_folder()
    {
        var folder = Directory.CreateTempSubdirectory("dreadhold-cloud-").FullName;
        try
        {
            // The first kit is disposed before the second is created, because both drive the same
            // static profile. Only the folder carries progress across.
            using (var first = ProgressKit.Create())
            {
                first.Engine.Outside.CloudSaves = new FolderCloudSaves(folder, "first-device");
                StartAndLoad(first);
                first.RunFrames(2);                         // the first-run profile goes up
                // These writes fall within 20 s of the first upload, so they only gather in the
                // record. The SetStars call after the 21 s advance starts the upload that carries
                // them.
                SCR_Profile.SetMaxStage(7);
                SCR_Profile.IncreaseCoin(300);
                SCR_Profile.IncreaseNumberCards(CardType.SNIPER, 3);
                SCR_Profile.SetDeckSlot(2, CardType.SNIPER);
                first.Monotonic.Advance(21);
                SCR_Profile.SetStars(6, 3);                 // more than 20 s later: everything goes up
                first.RunFrames(2);
            }

            // Scoped to the try block, so this kit is disposed before the finally block deletes
            // the folder.
            using var second = ProgressKit.Create();
            second.Engine.Outside.CloudSaves = new FolderCloudSaves(folder, "second-device");
            StartAndLoad(second);

            Assert.Equal(7, SCR_Profile.GetMaxStage());
            Assert.Equal(SCR_JsonManager.jsonCommon.startingCoins + 300, SCR_Profile.GetCoin());
            Assert.Equal(3, SCR_Profile.GetNumberCards(CardType.SNIPER));
            Assert.Equal(1, SCR_Profile.GetNumberCards(CardType.SWAT));
            // Slots 0 and 1 come from the starting profile and slot 2 from the first device's
            // change.
            Assert.Equal([CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SNIPER, CardType.NONE, CardType.NONE, CardType.NONE], SCR_Profile.battleDeck);
            Assert.Equal(3, SCR_Profile.GetStars(6));
            Assert.True(SCR_Profile.HasNewCards());
            Assert.Equal(0, second.Int("firstRun"));       // no second starting profile over the merged one
            Assert.Null(second.Engine.TryService<LaunchOptions>()?.StorageNotice); // a plain restore has nothing to report
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
