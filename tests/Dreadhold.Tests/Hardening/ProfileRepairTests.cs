/*
 * Covers the repair that SCR_Profile.LoadFromLocal makes to a damaged local store. A case starts
 * from the sound profile built by Existing, spoils it, loads it, and then checks the result
 * through the static profile or the raw store. Commit counts show that the repairs land in one
 * batch, LaunchOptions.StorageNotice holds the text for the player, and SCR_SaveRepair.lastRepairs
 * lists what was done. The remaining tests cover a sound store, a broken firstRun with nothing
 * else saved, and the length of the notice.
 */
using System.Text;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tests.Progress;

namespace Dreadhold.Tests.Hardening;

/// <summary>Loading repairs what the store holds that the game cannot use: once, in one batch, with one notice.</summary>
[Collection("GameStatics")]
public sealed class ProfileRepairTests
{
    /// <summary>
    /// The baseline must need no repair of its own, since the cases below expect exactly one entry
    /// in lastRepairs.
    /// </summary>
    private static TestKit Existing()
    {
        var kit = ProgressKit.Create();
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("numberCards_MELEE_BRAWLER", 1);
        kit.Store.SetString("battleDeck_0", "MELEE_BRAWLER");
        return kit;
    }

    /// <summary>
    /// Each row holds a label, the damage and a check. Numbers out of range move to the nearest
    /// bound (stars 9 to 3, copies -7 to -1, which means not owned), text under coin is dropped for
    /// the default, and a bad deck slot becomes NONE. Of two equal cards the first slot keeps its
    /// own, and an emptied deck gets the starting cards back. With 777 coins saved, a broken
    /// firstRun counts as an existing profile, so SWAT stays at -1 and is not handed out.
    /// </summary>
    public static TheoryData<string, Action<IPreferenceStore>, Func<TestKit, bool>> Cases => new()
    {
        { "maxStage -3", s => s.SetInt("maxStage", -3), k => SCR_Profile.GetMaxStage() == 1 && k.Int("maxStage") == 1 },
        { "maxStage 999999", s => s.SetInt("maxStage", 999999), k => SCR_Profile.GetMaxStage() == SCR_SaveRepair.MAX_STAGE },
        { "coins negative", s => s.SetInt("coin", -999999), k => SCR_Profile.GetCoin() == 0 },
        { "coins as text", s => s.SetString("coin", "lots"), k => SCR_Profile.GetCoin() == SCR_JsonManager.jsonCommon.startingCoins && !k.Store.HasKey("coin") },
        { "copies below -1", s => s.SetInt("numberCards_SNIPER", -7), k => SCR_Profile.GetNumberCards(CardType.SNIPER) == -1 },
        { "stars 9", s => s.SetInt("stars_4", 9), k => SCR_Profile.GetStars(4) == 3 },
        { "card level 0", s => s.SetInt("cardLevels_SWAT", 0), k => k.Int("cardLevels_SWAT") == 1 },
        { "energy 99", s => s.SetInt("energy", 99), k => k.Int("energy") == SCR_JsonManager.jsonCommon.maxEnergy },
        { "language 99", s => s.SetInt("language", 99), k => k.Int("language") == 0 },
        { "stamp in 9999", s => s.SetString("lastTimeRegenEnergy", SCR_Energy.FormatStamp(new DateTime(9999, 1, 1))), k => k.Text("lastTimeRegenEnergy") == SCR_Energy.FormatStamp(k.Clock.Now) },
        { "unknown card in the deck", s => s.SetString("battleDeck_1", "DRAGON"), k => SCR_Profile.battleDeck[1] == CardType.NONE },
        { "unowned card in the deck", s => s.SetString("battleDeck_1", "SNIPER"), k => SCR_Profile.battleDeck[1] == CardType.NONE },
        { "the same card twice", s => s.SetString("battleDeck_3", "MELEE_BRAWLER"), k => SCR_Profile.battleDeck[3] == CardType.NONE && SCR_Profile.battleDeck[0] == CardType.MELEE_BRAWLER },
        { "a deck of nothing", s => { s.SetString("battleDeck_0", "NONE"); }, k => SCR_Profile.battleDeck[0] == CardType.MELEE_BRAWLER && SCR_Profile.battleDeck[1] == CardType.SWAT && SCR_Profile.GetNumberCards(CardType.SWAT) >= 0 },
        { "firstRun as text over progress", s => { s.SetString("firstRun", "x"); s.SetInt("coin", 777); }, k => k.Int("firstRun") == 0 && SCR_Profile.GetCoin() == 777 && SCR_Profile.GetNumberCards(CardType.SWAT) == -1 },
        { "unknown quest kind today", s => { s.SetString("dailyQuests_timestamp", k0Today()); s.SetString("dailyQuests_quests_0_questType", "FLY_TO_THE_MOON"); }, k => k.Text("dailyQuests_quests_0_questType") != "FLY_TO_THE_MOON" && SCR_DailyQuests.quests.Count > 0 },
    };

    /// <summary>
    /// The damage actions receive the store but not the kit, so they cannot ask its clock. This day
    /// has to agree with the kit's clock, or the quest row would test an outdated list instead of
    /// today's.
    /// </summary>
    private static string k0Today() => new DateTime(2026, 12, 23).ToString("dd-MM-yyyy", System.Globalization.CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_value_the_game_cannot_use_is_repaired_in_one_batch_with_one_notice(string what, Action<IPreferenceStore> damage, Func<TestKit, bool> repaired)
    {
        using var kit = Existing();
        damage(kit.Store);
        // Taken after the damage, whose own writes may commit as well.
        int commits = kit.Store.CommitCount;

        SCR_Profile.LoadFromLocal();
        Assert.Equal(commits + 1, kit.Store.CommitCount); // the repairs land together
        SCR_DailyQuests.Load(); // reads what the repair left; an unknown kind no longer fails it

        Assert.True(repaired(kit), what);
        var notice = kit.Engine.TryService<LaunchOptions>()?.StorageNotice;
        Assert.NotNull(notice);
        Assert.StartsWith(SCR_SaveRepair.NOTICE_TITLE, notice);
        // One fault makes one entry, even for the emptied deck, where two slots are filled again.
        Assert.Single(SCR_SaveRepair.lastRepairs);

        // Once: a second load in the run finds nothing to do and says nothing more.
        SCR_Profile.LoadFromLocal();
        // Compares the full text, so a repair made again or a line added by the second load would
        // show.
        Assert.Equal(notice, kit.Engine.TryService<LaunchOptions>()!.StorageNotice);
    }

    [Fact]
    public void A_sound_profile_is_left_alone_and_no_notice_is_given()
    {
        using var kit = Existing();
        kit.Store.SetInt("coin", 250);
        kit.Store.SetInt("maxStage", 5);
        kit.Store.SetInt("stars_4", 3);
        int commits = kit.Store.CommitCount;
        SCR_Profile.LoadFromLocal();
        // An equal count means that a sound store is not written at all, not even with the same
        // values.
        Assert.Equal(commits, kit.Store.CommitCount);
        Assert.Null(kit.Engine.TryService<LaunchOptions>()?.StorageNotice);
        Assert.Empty(SCR_SaveRepair.lastRepairs);
    }

    /// <summary>
    /// The counterpart of the row with firstRun as text over progress: the flag is just as
    /// unreadable, but nothing else is saved, so the starting profile is built and SWAT is owned.
    /// </summary>
    [Fact]
    public void A_first_run_without_progress_still_builds_the_starting_profile()
    {
        using var kit = ProgressKit.Create();
        kit.Store.SetString("firstRun", "broken");
        SCR_Profile.LoadFromLocal();
        Assert.Equal(0, kit.Int("firstRun"));
        Assert.Equal(1, SCR_Profile.GetNumberCards(CardType.SWAT));
    }

    [Fact]
    public void The_notice_names_the_first_repairs_and_counts_the_rest()
    {
        using var kit = ProgressKit.Create();
        // Twelve repairs, of which eight are listed: 12 - 8 leaves the "4 more". The test looks
        // for "repair 9" because "repair 1" would also match numbers 10 to 12.
        var repairs = Enumerable.Range(1, 12).Select(i => "repair " + i).ToList();
        var notice = SCR_SaveRepair.Notice(repairs);
        Assert.Contains("- repair 8", notice);
        Assert.DoesNotContain("repair 9", notice);
        Assert.EndsWith("- and 4 more", notice);
    }
}
