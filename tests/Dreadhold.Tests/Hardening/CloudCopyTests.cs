/*
 * Tests how copies from the cloud are merged into the local profile. Each test starts from the
 * small profile built by Local, seeds named copies into the in-memory cloud and calls Load, which
 * runs the engine until the profile reports itself loaded. A copy is a JSON record of parallel
 * lists: text keys with their values, and number keys with theirs. A copy that breaks the rules is
 * skipped whole, while a sound one is laid over the store, repaired and committed together. The
 * tests also read SCR_Save.profileData, the static record whose keys go into the next upload.
 */
using System.Text;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Tests.Progress;

namespace Dreadhold.Tests.Hardening;

/// <summary>Cloud copies are checked before they merge, and merge as one repaired batch over the local store.</summary>
[Collection("GameStatics")]
public sealed class CloudCopyTests
{
    private const string Name = "DreadholdSave";

    /// <summary>
    /// Quotes the strings but does not escape them, so arguments must hold no quotes or
    /// backslashes. The numbers are long so that a value beyond int, such as 3000000000, can be
    /// written. Copy([], [], ["coin"], [5]) gives empty text lists, "keyInt":["coin"] and
    /// "valueInt":[5].
    /// </summary>
    private static byte[] Copy(string[] keyString, string[] valueString, string[] keyInt, long[] valueInt) => Encoding.UTF8.GetBytes(
        "{\"keyString\":[" + string.Join(",", keyString.Select(k => "\"" + k + "\"")) + "],\"valueString\":[" + string.Join(",", valueString.Select(k => "\"" + k + "\""))
        + "],\"keyInt\":[" + string.Join(",", keyInt.Select(k => "\"" + k + "\"")) + "],\"valueInt\":[" + string.Join(",", valueInt) + "]}");

    /// <summary>
    /// Builds an existing profile that needs no repair: firstRun is 0 and the one card in the deck
    /// is owned. Its 300 coins and stage 4 differ from the values in the copies, so an assert can
    /// tell which side won. The caller disposes the kit.
    /// </summary>
    private static TestKit Local(out InMemoryCloudSaves cloud)
    {
        var kit = ProgressKit.Create();
        cloud = (InMemoryCloudSaves)kit.Engine.Outside.CloudSaves;
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("coin", 300);
        kit.Store.SetInt("maxStage", 4);
        kit.Store.SetInt("numberCards_MELEE_BRAWLER", 2);
        kit.Store.SetString("battleDeck_0", "MELEE_BRAWLER");
        return kit;
    }

    private static void Load(TestKit kit)
    {
        // The cloud answers over later steps, so the kit is run until loaded is set; the limit of
        // 20 makes a lost answer fail instead of hang.
        SCR_Profile.LoadFromCloud();
        Assert.True(kit.RunUntil(() => SCR_Profile.loaded, 20));
    }

    /// <summary>
    /// One bad entry must refuse the whole copy. Most rows therefore pair it with a valid maxStage
    /// of 9, which would show up in the profile if the copy were merged in part.
    /// </summary>
    public static TheoryData<string, byte[]> Refused => new()
    {
        { "negative coins", Copy([], [], ["coin", "maxStage"], [-999999, 9]) },
        { "maxStage below 1", Copy([], [], ["maxStage"], [0]) },
        { "stars above 3", Copy([], [], ["maxStage", "stars_2"], [9, 4]) },
        { "an int overflowing", Copy([], [], ["maxStage", "coin"], [9, 3000000000]) },
        { "a number where text belongs", Copy([], [], ["maxStage", "battleDeck_0"], [9, 3]) },
        { "text where a number belongs", Copy(["coin"], ["900"], ["maxStage"], [9]) },
        { "lists of different lengths", Encoding.UTF8.GetBytes("{\"keyString\":[],\"valueString\":[],\"keyInt\":[\"maxStage\",\"coin\"],\"valueInt\":[9]}") },
        { "not a profile record", Encoding.UTF8.GetBytes("{\"coin\":5}") },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_winner_is_skipped_with_one_line_and_the_next_sound_copy_merges(string what, byte[] hostile)
    {
        using var kit = Local(out var cloud);
        // The far longer played time puts this copy ahead of the laptop's, so it has to be
        // examined and refused before the sound one gets its turn.
        cloud.Seed(Name, "hostile", TimeSpan.FromDays(3650), hostile);
        cloud.Seed(Name, "laptop", TimeSpan.FromMinutes(30), Copy([], [], ["maxStage", "coin"], [6, 450]));
        Load(kit);

        // Stage 6 and 450 coins can only come from the laptop copy; 4 and 300 would mean that
        // nothing was merged.
        Assert.Equal(6, SCR_Profile.GetMaxStage());
        Assert.Equal(450, SCR_Profile.GetCoin());
        Assert.True(kit.LogLines.Count(l => l.Contains("\"hostile\"", StringComparison.Ordinal)) == 1, what);
        Assert.Equal(["maxStage", "coin"], SCR_Save.profileData.keyInt); // the sound copy is the write record, what = {what}
        var notice = kit.Engine.TryService<LaunchOptions>()?.StorageNotice ?? "";
        Assert.True(notice.Contains(SCR_GoogleSave.REFUSED_TITLE, StringComparison.Ordinal) && notice.Contains("\"hostile\"", StringComparison.Ordinal), what + ": " + notice);
    }

    [Fact]
    public void With_only_a_refused_copy_the_local_profile_is_untouched_and_uploads_go_on()
    {
        using var kit = Local(out var cloud);
        // The longest TimeSpan there is: adding to it would overflow, so the upload below also
        // shows that a refused copy's played time is not built upon.
        cloud.Seed(Name, "hostile", TimeSpan.MaxValue, Copy([], [], ["coin", "maxStage"], [-999999, 999999]));
        Load(kit);
        Assert.Equal(300, SCR_Profile.GetCoin());
        Assert.Equal(4, SCR_Profile.GetMaxStage());
        Assert.Empty(SCR_Save.profileData.keyInt);

        // 300 + 1 = 301. The write record was empty after the refusal, so the upload carries coin
        // and nothing else.
        SCR_Profile.IncreaseCoin(1);
        kit.RunFrames(2);
        var sent = ProfileData.FromJson(Encoding.UTF8.GetString(cloud.Copies[Name + "|this"].data), "sent");
        Assert.Equal(["coin"], sent.keyInt);
        Assert.Equal([301], sent.valueInt);
    }

    [Fact]
    public void A_sound_copy_is_laid_over_the_local_store_and_repaired_as_a_whole()
    {
        using var kit = Local(out var cloud);
        // Ownership has to be judged on the merged result: the local store alone has no SNIPER, so
        // checking the deck before the copy's card counts are in would drop it. A maxStage of 0
        // refuses a copy, but one that is too high, as here, is brought down to the limit.
        cloud.Seed(Name, "phone", TimeSpan.FromMinutes(30), Copy(
            ["battleDeck_1", "battleDeck_2", "battleDeck_3", "futureScreen_key"], ["SNIPER", "TESLA_COIL", "DRAGON", "kept elsewhere"],
            ["maxStage", "numberCards_SNIPER", "firstRun", "futureScreen_count", "coin"], [999999, 2, 1, 7, 2000]));
        int commits = kit.Store.CommitCount;
        Load(kit);

        Assert.Equal(SCR_SaveRepair.MAX_STAGE, SCR_Profile.GetMaxStage());          // clamped, not refused
        Assert.Equal(2000, SCR_Profile.GetCoin());
        // SNIPER is owned through the copy; TESLA_COIL is owned nowhere; DRAGON is no card.
        Assert.Equal([CardType.MELEE_BRAWLER, CardType.SNIPER, CardType.NONE, CardType.NONE], SCR_Profile.battleDeck[..4]);
        Assert.Equal(2, SCR_Profile.GetNumberCards(CardType.MELEE_BRAWLER));          // the local card stays
        Assert.Equal(0, kit.Int("firstRun"));                                           // the copy's firstRun 1 is dropped
        Assert.False(kit.Store.HasKey("futureScreen_key"));                            // unknown keys are not merged
        Assert.False(kit.Store.HasKey("futureScreen_count"));
        Assert.DoesNotContain("firstRun", SCR_Save.profileData.keyInt);
        Assert.Equal(commits + 1, kit.Store.CommitCount);                               // the merge is one batch
        var notice = kit.Engine.TryService<LaunchOptions>()!.StorageNotice!;
        Assert.Contains("DRAGON", notice);
        Assert.Contains("TESLA_COIL", notice);
    }
}
