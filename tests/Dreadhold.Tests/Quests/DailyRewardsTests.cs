/*
 * Checks the daily reward track: which day's chest a menu start offers, what a claim gives and
 * stores, and when the popup stays away. A test opens the menu through QuestKit, sets the clock or
 * the stored day and stamp, calls Start to load the popup as a menu start would, and taps the
 * day's button through Claim. Claim leaves what it saw in the static fields lastOffer and
 * commitsAtClaim, which are read right after it. The popup, menu and store keys are shared state,
 * so the tests run in the "GameStatics" collection.
 */
using Dreadhold.Content.Quests;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Menu;

namespace Dreadhold.Tests.Quests;

[Collection("GameStatics")]
public class DailyRewardsTests
{
    private static string[] Track => SCR_JsonManager.jsonCommon.dailyRewards;

    /// <summary>A menu start: the popup decides whether today's chest is waiting.</summary>
    private static bool Start(TestKit kit, SCR_DailyRewards popup)
    {
        // Loading again on the same popup stands for a new menu start, and the result is read a
        // frame later.
        SCR_DailyRewards.Load(popup);
        kit.Step();
        return popup.Object.ActiveSelf;
    }

    /// <summary>
    /// Needs the popup on screen, as the claim goes through a real tap. Days count from 1 and
    /// buttons from 0. The commit count is taken before the chest is tapped through, so anything
    /// saved on the way out is not counted as part of the claim.
    /// </summary>
    private static void Claim(TestKit kit, SCR_DailyRewards popup)
    {
        FlowKit.Tap(kit, popup.claimButtons[popup.day - 1]);
        // The chest covers the menu until it has been tapped through.
        commitsAtClaim = kit.Store.CommitCount;
        // The offer is read while the chest is still up. If no chest opened, lastOffer keeps the
        // value of the claim before.
        if (SCR_CanvasGacha.instance?.Object.ActiveInHierarchy == true) { lastOffer = SCR_CanvasGacha.instance.lastOffer; kit.TapThroughChest(); }
    }

    private static string? lastOffer;
    private static long commitsAtClaim;

    [Fact]
    public void The_track_gives_one_day_per_calendar_day_and_missed_days_never_reset_it()
    {
        using var kit = QuestKit.Menu(dailyRewardWaiting: true);
        var popup = QuestKit.Popup(kit);
        Assert.Equal(Track.Length, popup.claimButtons.Length);
        Assert.Equal(7, Track.Length);
        // The menu's first frame already put it up.
        Assert.True(popup.Object.ActiveSelf);

        // Day 1 at the first eligible start: only its button claims, every day shows its chest.
        Assert.True(Start(kit, popup));
        Assert.Equal(1, popup.day);
        Assert.Equal([true, false, false, false, false, false, false], popup.claimButtons.Select(b => b.Interactable));
        for (int d = 1; d <= 7; d++)
            Assert.Same(ChestIcons.ByChestType()[(int)SCR_DailyRewards.ChestOfDay(d)], popup.chestImages[d - 1].Sprite);

        var commits = kit.Store.CommitCount;
        Claim(kit, popup);
        Assert.False(popup.Object.ActiveSelf);
        Assert.Equal("victory " + Track[0], lastOffer);
        // The stored day is the next one to claim, not the last one claimed.
        Assert.Equal(2, kit.Store.GetInt(SCR_DailyRewards.KEY_DAY, 0));
        // The stamp holds the calendar date without a time, so 15:00 below is still the same day.
        Assert.Equal("23-12-2026", kit.Store.GetString(SCR_DailyRewards.KEY_TIMESTAMP, ""));
        Assert.Equal(commits + 1, commitsAtClaim);     // chest, day and stamp together

        // Nothing more the same day.
        kit.Clock.Advance(TimeSpan.FromHours(5));
        Assert.False(Start(kit, popup));

        // The next day: day 2, and only its button.
        kit.Clock.Now = QuestKit.Day.AddDays(1);
        Assert.True(Start(kit, popup));
        Assert.Equal(2, popup.day);
        Assert.Equal([false, true, false, false, false, false, false], popup.claimButtons.Select(b => b.Interactable));
        // Buttons of other days are hidden as well as disabled.
        Assert.Equal([false, true, false, false, false, false, false], popup.claimButtons.Select(b => b.Object.ActiveSelf));
        Assert.True(popup.claimedMarks[0]!.ActiveSelf);
        Claim(kit, popup);

        // Five days away: the track goes on at day 3.
        kit.Clock.Now = QuestKit.Day.AddDays(6);
        // The last claim was stamped on the 24th and it is now the 29th. The day moves on by
        // claims and not by elapsed dates, so the gap skips nothing.
        Assert.True(Start(kit, popup));
        Assert.Equal(3, popup.day);
        Claim(kit, popup);
        Assert.Equal("victory " + Track[2], lastOffer);

        // Days 4 to 7 on the days after, then never again.
        for (int d = 4; d <= 7; d++)
        {
            // Day 4 falls on 30 December, the day after day 3 was claimed, and day 7 on 2 January,
            // so the run also crosses a year's end.
            kit.Clock.Now = QuestKit.Day.AddDays(3 + d);
            Assert.True(Start(kit, popup));
            Assert.Equal(d, popup.day);
            Claim(kit, popup);
        }
        Assert.Equal("victory " + Track[6], lastOffer);
        // One past the last day marks the track as finished.
        Assert.Equal(8, kit.Store.GetInt(SCR_DailyRewards.KEY_DAY, 0));
        for (int later = 1; later <= 3; later++)
        {
            // These starts come 40, 70 and 100 days after the first.
            kit.Clock.Now = QuestKit.Day.AddDays(10 + later * 30);
            Assert.False(Start(kit, popup));
        }
        // A claim call past the end gives nothing.
        popup.OnClickClaim();
        Assert.Equal(8, kit.Store.GetInt(SCR_DailyRewards.KEY_DAY, 0));
    }

    [Fact]
    public void Nothing_shows_before_the_endless_stage_step()
    {
        using var kit = QuestKit.Menu(endlessDone: false, dailyRewardWaiting: true);
        var popup = QuestKit.Popup(kit);
        Assert.False(Start(kit, popup));
        kit.Clock.Now = QuestKit.Day.AddDays(1);
        Assert.False(Start(kit, popup));
        // Nothing is stored while the popup is held back, so the track can still begin at day 1.
        Assert.False(kit.Store.HasKey(SCR_DailyRewards.KEY_DAY));
    }

    [Fact]
    public void A_claim_at_23_59_and_a_start_at_00_01_offer_the_next_day()
    {
        using var kit = QuestKit.Menu(now: new DateTime(2026, 12, 23, 23, 59, 0), dailyRewardWaiting: true);
        // Day 3 is due and was not claimed today, so the start at 23:59 offers it.
        kit.Store.SetInt(SCR_DailyRewards.KEY_DAY, 3);
        kit.Store.SetString(SCR_DailyRewards.KEY_TIMESTAMP, "22-12-2026");
        var popup = QuestKit.Popup(kit);
        Assert.True(Start(kit, popup));
        Assert.Equal(3, popup.day);
        Claim(kit, popup);

        // The clock now reads 00:01 on the 24th. A new date is enough, and no 24 hours have to
        // pass between claims.
        kit.Clock.Advance(TimeSpan.FromMinutes(2));
        Assert.True(Start(kit, popup));
        Assert.Equal(4, popup.day);
    }

    /// <summary>
    /// Day 1 shows whatever the stamp says. Days 2 to 7 show unless the stamp is exactly today's
    /// date text, and from day 8 on nothing shows.
    /// </summary>
    [Theory]
    [InlineData(1, "23-12-2026", true)]     // day 1 always comes
    [InlineData(2, "23-12-2026", false)]    // claimed today
    [InlineData(2, "22-12-2026", true)]
    [InlineData(2, "24-12-2026", true)]     // a stamp from a clock that ran ahead is not today
    [InlineData(4, "23/12/2026", true)]     // not the pattern: not today
    [InlineData(7, "01-01-2000", true)]
    [InlineData(8, "01-01-2000", false)]    // past the last day
    public void A_menu_start_reads_the_day_and_the_stamp(int day, string stamp, bool shown)
    {
        using var kit = QuestKit.Menu(dailyRewardWaiting: true);
        // Written after the menu is up, so it is the Load inside Start that must pick these values
        // up.
        kit.Store.SetInt(SCR_DailyRewards.KEY_DAY, day);
        kit.Store.SetString(SCR_DailyRewards.KEY_TIMESTAMP, stamp);
        Assert.Equal(shown, Start(kit, QuestKit.Popup(kit)));
    }

    [Fact]
    public void The_back_key_puts_the_popup_away_unclaimed_until_the_next_start()
    {
        using var kit = QuestKit.Menu(dailyRewardWaiting: true);
        var popup = QuestKit.Popup(kit);
        Assert.True(Start(kit, popup));
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.False(popup.Object.ActiveSelf);
        // Putting the popup away writes nothing, which is why the start on the same date offers
        // day 1 again.
        Assert.False(kit.Store.HasKey(SCR_DailyRewards.KEY_DAY));
        Assert.True(Start(kit, popup));
        Assert.Equal(1, popup.day);
    }

    [Fact]
    public void Reset_starts_the_track_again()
    {
        using var kit = QuestKit.Menu(dailyRewardWaiting: true);
        kit.Store.SetInt(SCR_DailyRewards.KEY_DAY, 8);
        // Both values would keep the popup away: the track is finished and the stamp is today's.
        // Reset has to replace both.
        kit.Store.SetString(SCR_DailyRewards.KEY_TIMESTAMP, "23-12-2026");
        SCR_DailyRewards.Reset();
        Assert.Equal(1, kit.Store.GetInt(SCR_DailyRewards.KEY_DAY, 0));
        Assert.Equal("01-01-2000", kit.Store.GetString(SCR_DailyRewards.KEY_TIMESTAMP, ""));
        Assert.True(Start(kit, QuestKit.Popup(kit)));
    }
}
