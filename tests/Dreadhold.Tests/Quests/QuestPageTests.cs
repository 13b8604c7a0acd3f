/*
 * Checks the quest page of the main menu: which quests it lists, how an entry and the all-quests
 * bar show progress, what claims pay out, and how the countdown and the change of day work. Most
 * tests open the menu and page through QuestKit, set points in SCR_Profile, then refresh the page
 * before looking at it. Claims go mainly through pointer taps, and a claimed chest covers the page
 * until it is tapped through. SCR_DailyQuests, SCR_Profile and the current engine are static and
 * shared, so the tests run in the "GameStatics" collection.
 */
using System.Numerics;
using Dreadhold.Content.Quests;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Menu;

namespace Dreadhold.Tests.Quests;

[Collection("GameStatics")]
public class QuestPageTests
{
    /// <summary>
    /// Looks up the current engine at each use, so it is valid only while a test's kit is alive and
    /// shows what that kit recorded.
    /// </summary>
    private static RecordingAnalytics Recorded => (RecordingAnalytics)Engine.Current.Outside.Analytics;

    /// <summary>
    /// Goes through Live, which leaves out entries that no longer exist, and keeps the order of the
    /// page.
    /// </summary>
    private static QuestType[] Kinds(SCR_Quest page) => QuestKit.Live(page).Select(e => e.questType).ToArray();

    [Fact]
    public void The_page_lists_the_first_three_unclaimed_quests_and_a_claim_brings_in_the_fourth()
    {
        using var kit = QuestKit.Menu();
        var page = QuestKit.OpenQuestPage(kit);
        var day = SCR_DailyQuests.quests;
        // Points and claims are stored by quest type, so two quests of one type on the same day
        // would share a counter.
        Assert.Equal(5, day.Select(q => q.questType).Distinct().Count());

        Assert.Equal(day.Take(3).Select(q => q.questType), Kinds(page));
        // Entries are stacked downwards from 0, 350 units apart.
        Assert.Equal([0f, -350f, -700f], QuestKit.Live(page).Select(e => e.Object.GetRect().AnchoredPosition.Y));
        Assert.Equal(SCR_Quest.QUEST_ENTRIES_NORMAL_Y, page.entryContainer!.AnchoredPosition.Y);
        Assert.False(page.timer!.ActiveSelf);
        Assert.False(page.grpNotYet!.ActiveSelf);

        // The middle one is done; its claim goes through the pointer.
        QuestKit.Complete(day[1]);
        // Setting the points does not redraw the page. The refresh brings up the claim button, and
        // the frame after it lets the page settle before the tap.
        page.RefreshQuestList();
        kit.Step();
        // Looked up after the refresh, which may have put new entries in place of the old ones.
        var done = QuestKit.Live(page)[1];
        Assert.True(done.btnGetReward!.Object.ActiveSelf);
        FlowKit.Tap(kit, done.btnGetReward);

        Assert.True(SCR_Profile.GetQuestClaimed(day[1].questType));
        Assert.Equal(1, kit.Store.GetInt(SCR_Profile.QuestClaimedKey(day[1].questType), 0));
        // The rest keep their order and the fourth quest joins at the end, not in the gap left by
        // the claimed one.
        Assert.Equal([day[0].questType, day[2].questType, day[3].questType], Kinds(page));
        Assert.Equal([0f, -350f, -700f], QuestKit.Live(page).Select(e => e.Object.GetRect().AnchoredPosition.Y));
        var sent = Assert.Single(Recorded.Named("quest_rewards"));
        Assert.Equal(EnumNames.Name(day[1].questType), sent.Parameters["quest_id"]);
        // The chest that opens is of the quest's own chest type.
        Assert.Equal("victory " + day[1].chestType, SCR_CanvasGacha.instance!.lastOffer);
    }

    [Fact]
    public void An_entry_shows_its_counter_and_look_and_the_counter_never_passes_the_target()
    {
        using var kit = QuestKit.Menu();
        var page = QuestKit.OpenQuestPage(kit);
        var quest = SCR_DailyQuests.quests[0];
        var entry = QuestKit.Live(page)[0];

        // In progress: counter, fill, the chest of its kind, no claim.
        SCR_Profile.SetQuestPoints(quest.questType, 1);
        // Draws this one entry again without refreshing the whole page.
        entry.SetQuest(quest);
        Assert.Equal($"1/{quest.points}", entry.txtProgress!.Value);
        // With a target of 4, say, one point reads 1/4 and fills 0.25 of the bar.
        Assert.Equal(1f / quest.points, entry.imgProgressFill!.FillAmount, 5);
        Assert.True(entry.imgChest!.Object.ActiveSelf);
        Assert.Same(ChestIcons.ByChestType()[(int)quest.chestType], entry.imgChest.Sprite);
        Assert.False(entry.btnGetReward!.Object.ActiveSelf);
        Assert.Same(entry.SPR_BACKGROUND, entry.imgBackground!.Sprite);
        // A claim that is not due does nothing.
        entry.OnClickGetReward();
        Assert.False(SCR_Profile.GetQuestClaimed(quest.questType));

        // Points past the target stop at it; the claim look shows.
        for (int i = 0; i < quest.points + 3; i++) SCR_Profile.IncreaseQuestPoints(quest.questType);
        page.RefreshQuestList();
        entry = QuestKit.Live(page)[0];
        // The quest had 1 point and was offered its target plus 3 more. With a target of 4 that
        // makes 8, and the counter still holds 4.
        Assert.Equal(quest.points, SCR_Profile.GetQuestPoints(quest.questType));
        Assert.Equal($"{quest.points}/{quest.points}", entry.txtProgress!.Value);
        Assert.Equal(1f, entry.imgProgressFill!.FillAmount);
        Assert.False(entry.imgChest!.Object.ActiveSelf);
        Assert.True(entry.btnGetReward!.Object.ActiveSelf);
        Assert.Same(entry.SPR_BACKGROUND_REWARD_AVAILABLE, entry.imgBackground!.Sprite);
        // Without this the two background checks could both pass on one and the same sprite.
        Assert.NotSame(entry.SPR_BACKGROUND, entry.SPR_BACKGROUND_REWARD_AVAILABLE);
    }

    [Fact]
    public void Before_the_tutorial_reaches_quests_no_entry_shows_and_nothing_counts()
    {
        // Leaves SELECT_STAGES_AFTER_UPGRADE uncompleted, the tutorial step that quests wait for.
        using var kit = QuestKit.Menu(questsOpen: false);
        var page = QuestKit.OpenQuestPage(kit);
        var quest = SCR_DailyQuests.quests[0];

        page.RefreshQuestList();

        Assert.Empty(QuestKit.Live(page));
        // The day's quests are already drawn, but none of them counts as in progress.
        Assert.All(SCR_DailyQuests.quests, q => Assert.False(SCR_DailyQuests.IsQuestInProgress(q.questType)));
        // The all-quests bar is shown even without entries, and stands at 0%.
        Assert.True(page.grpTotalProgression!.ActiveSelf);
        Assert.Equal("0%", page.txtTotalProgression!.Value);
        Assert.False(page.timer!.ActiveSelf);
        // The page says when quests begin instead of standing empty.
        Assert.True(page.grpNotYet!.ActiveSelf);
    }

    /// <summary>
    /// The bar goes by quests that reached their target, out of the day's five: two of five give
    /// 0.4 and 40%. A half-done quest adds nothing.
    /// </summary>
    [Theory]
    [InlineData(0, "0%", 0f, false)]
    [InlineData(2, "40%", 0.4f, false)]
    [InlineData(4, "80%", 0.8f, false)]
    [InlineData(5, "100%", 1f, true)]
    public void The_all_quests_bar_counts_the_days_quests_at_their_target(int complete, string text, float fill, bool claimable)
    {
        using var kit = QuestKit.Menu();
        var page = QuestKit.OpenQuestPage(kit);
        // Complete ones from the back too: inactive quests count as well.
        foreach (var q in SCR_DailyQuests.quests.AsEnumerable().Reverse().Take(complete)) QuestKit.Complete(q);

        // The points were set behind the page's back, so the bar is out of date until this call.
        page.RefreshQuestList();

        Assert.True(page.grpTotalProgression!.ActiveSelf);
        Assert.Equal(text, page.txtTotalProgression!.Value);
        Assert.Equal(fill, page.imgTotalProgressionFill!.FillAmount, 5);
        Assert.Equal(claimable, page.btnGetReward!.Object.ActiveSelf);
        // The coin picture and amount give way to the claim button at 100%, so one or the other is
        // visible.
        Assert.Equal(!claimable, page.imgCoin!.ActiveSelf);
        Assert.Equal(!claimable, page.txtCoin!.Object.ActiveSelf);
        // The amount comes from the quest table and is filled in even when its label is hidden.
        Assert.Equal(SCR_JsonManager.jsonQuest.completeAllQuestsCoins.ToString(), page.txtCoin.Value);
    }

    /// <summary>
    /// Rounding halves up would give 13% and 63% in the first and third rows. With a maximum of 0
    /// there is nothing to divide by, and the text must still be 0%.
    /// </summary>
    [Theory]
    [InlineData(1, 8, "12%")]     // 12.5: a half goes to the even neighbour
    [InlineData(3, 8, "38%")]     // 37.5
    [InlineData(5, 8, "62%")]     // 62.5
    [InlineData(1, 3, "33%")]
    [InlineData(0, 0, "0%")]      // a table with no quests a day
    public void The_percentage_rounds_halves_to_even(int complete, int max, string expected) =>
        Assert.Equal(expected, SCR_Quest.ProgressText(complete, max));

    [Fact]
    public void Everything_claimed_and_the_bonus_taken_leave_only_the_countdown()
    {
        using var kit = QuestKit.Menu();
        var page = QuestKit.OpenQuestPage(kit);
        foreach (var q in SCR_DailyQuests.quests) QuestKit.Complete(q);
        page.RefreshQuestList();
        kit.Step();
        // Claim all five as a player would, one after the other.
        for (int i = 0; i < 5; i++)
        {
            // The first entry is taken each time, because a claimed quest leaves the list and the
            // next one moves up.
            var entry = QuestKit.Live(page)[0];
            FlowKit.Tap(kit, entry.btnGetReward!);
            kit.TapThroughChest();   // each reward's chest, back to the page
        }
        Assert.Empty(QuestKit.Live(page));
        Assert.Equal(5, Recorded.Named("quest_rewards").Count());
        Assert.True(page.btnGetReward!.Object.ActiveSelf);
        // An empty list is not enough for the countdown: the bonus must be taken too.
        Assert.False(page.timer!.ActiveSelf);      // the bar still waits

        // Read after the five chests, which pay coins of their own, so the difference below is the
        // bonus alone.
        var coins = SCR_Profile.GetCoin();
        var commits = kit.Store.CommitCount;
        FlowKit.Tap(kit, page.btnGetReward);

        Assert.Equal(coins + SCR_JsonManager.jsonQuest.completeAllQuestsCoins, SCR_Profile.GetCoin());
        Assert.Equal(coins + SCR_JsonManager.jsonQuest.completeAllQuestsCoins, kit.Store.GetInt(SCR_Profile.KEY_COIN, 0));
        Assert.Equal(1, kit.Store.GetInt(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION, 0));
        Assert.Equal(commits + 1, kit.Store.CommitCount);    // coins and claim land together
        // With the bonus gone the bar disappears and the entry container moves to its other
        // height.
        Assert.False(page.grpTotalProgression!.ActiveSelf);
        Assert.Equal(SCR_Quest.QUEST_ENTRIES_NO_TOTAL_PROGRESSION_Y, page.entryContainer!.AnchoredPosition.Y);
        Assert.True(page.timer.ActiveSelf);
        kit.Step();
        // The kit's clock stands at 10:00, which leaves 14 hours to midnight.
        Assert.Equal("14:00:00", page.timer.GetComponent<SCR_QuestTimer>()!.txtTime!.Value);

        // A second tap has nothing to give.
        page.OnClickGetReward();
        Assert.Equal(coins + SCR_JsonManager.jsonQuest.completeAllQuestsCoins, SCR_Profile.GetCoin());
    }

    [Fact]
    public void The_bonus_bar_hidden_lifts_the_entries_without_showing_the_countdown()
    {
        using var kit = QuestKit.Menu();
        // Stored before the page is opened, as if the bonus had been taken earlier in the day.
        kit.Store.SetInt(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION, 1);
        var page = QuestKit.OpenQuestPage(kit);
        page.RefreshQuestList();
        Assert.Equal(3, QuestKit.Live(page).Count);
        Assert.False(page.grpTotalProgression!.ActiveSelf);
        Assert.Equal(SCR_Quest.QUEST_ENTRIES_NO_TOTAL_PROGRESSION_Y, page.entryContainer!.AnchoredPosition.Y);
        // Three quests are still listed, so the countdown stays hidden although the bar is gone.
        Assert.False(page.timer!.ActiveSelf);
    }

    /// <summary>
    /// Fractions are cut off: 3661.9 s reads 01:01:01, unlike the energy countdown, which rounds
    /// up. Negative times stop at zero, and a full day reads 24 hours instead of wrapping round to
    /// 00.
    /// </summary>
    [Theory]
    [InlineData(14 * 3600.0, "14:00:00")]
    [InlineData(3600 + 61.9, "01:01:01")]
    [InlineData(0.4, "00:00:00")]
    [InlineData(-5.0, "00:00:00")]
    [InlineData(24 * 3600.0, "24:00:00")]
    public void The_countdown_reads_hours_minutes_and_seconds(double seconds, string expected) =>
        Assert.Equal(expected, SCR_QuestTimer.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void Titles_on_the_page_follow_the_language()
    {
        using var kit = QuestKit.Menu();
        SCR_Localization.ChangeLanguage(Language.EN);
        var page = QuestKit.OpenQuestPage(kit);
        var entry = QuestKit.Live(page)[0];
        var quest = SCR_DailyQuests.quests[0];
        var english = entry.txtTitle!.Value;
        Assert.Equal(SCR_DailyQuests.GetQuestTitleText(quest), english);

        // The shown label changes with the language at once.
        SCR_Localization.ChangeLanguage(Language.VI);
        // No refresh comes between the two checks, so the label has to follow the language by
        // itself.
        Assert.Equal(SCR_DailyQuests.GetQuestTitleText(quest), entry.txtTitle.Value);
        Assert.NotEqual(english, entry.txtTitle.Value);
    }

    /// <summary>
    /// Gives a row for each quest type below COUNT, so a type added before COUNT is tested without
    /// a change here.
    /// </summary>
    public static TheoryData<QuestType, int> EveryTitle()
    {
        var data = new TheoryData<QuestType, int>();
        for (var kind = 0; kind < (int)QuestType.COUNT; kind++)
        {
            // The parameter is read by type. This one takes a card category, and each category up
            // to BUILDING gets its own row, while the other types get one row with a card.
            if ((QuestType)kind == QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES)
                for (var c = 0; c <= (int)CardCategory.BUILDING; c++) data.Add((QuestType)kind, c);
            else data.Add((QuestType)kind, (int)CardType.SNIPER);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTitle))]
    public void Every_title_has_its_Vietnamese_text(QuestType kind, int parameter)
    {
        using var kit = QuestKit.Menu();
        var quest = new Dreadhold.Progress.Quest { questType = kind, points = 4, parameter = parameter };
        SCR_Localization.ChangeLanguage(Language.EN);
        var en = SCR_DailyQuests.GetQuestTitleText(quest);
        SCR_Localization.ChangeLanguage(Language.VI);
        var vi = SCR_DailyQuests.GetQuestTitleText(quest);
        // A brace left in either text would be a placeholder that was not filled in.
        Assert.DoesNotContain("{", en + vi);
        // Equal texts would mean that switching to Vietnamese made no difference to the title.
        Assert.NotEqual(en, vi);
    }

    [Fact]
    public void A_claimed_quest_chest_credits_its_cards_and_coins_and_returns_to_the_page()
    {
        using var kit = QuestKit.Menu();
        var page = QuestKit.OpenQuestPage(kit);
        var quest = SCR_DailyQuests.quests[0];
        QuestKit.Complete(quest);
        page.RefreshQuestList();
        kit.Step();
        // NONE comes after the real cards, so its value serves as their number, and the array can
        // be indexed by card type.
        var before = Enumerable.Range(0, (int)CardType.NONE).Select(c => SCR_Profile.GetNumberCards((CardType)c)).ToArray();
        var coins = SCR_Profile.GetCoin();
        var commits = kit.Store.CommitCount;

        FlowKit.Tap(kit, QuestKit.Live(page)[0].btnGetReward!);

        // The chest of the quest's kind is up, everything in it already credited, with the claim, in one store batch.
        var gacha = SCR_CanvasGacha.instance!;
        Assert.True(gacha.Object.ActiveInHierarchy);
        Assert.Equal("victory " + EnumNames.Name(quest.chestType), gacha.lastOffer);
        Assert.Equal(AfterGacha.CLOSE, gacha.afterGacha);
        // The count is compared before the chest is tapped through, so the single commit belongs
        // to the claim and not to closing the chest.
        Assert.Equal(commits + 1, kit.Store.CommitCount);
        Assert.True(SCR_Profile.GetQuestClaimed(quest.questType));
        Assert.Equal(gacha.CardsToReward.Count, gacha.quantitiesToReward.Count);
        for (int i = 0; i < gacha.CardsToReward.Count; i++)
        {
            var card = gacha.CardsToReward[i];
            // An unowned card was read as -1 but counts as none: two copies of it must give 2, not
            // 1. The check relies on a card being listed once in the reward.
            var had = Math.Max(0, before[(int)card]);
            Assert.Equal(had + gacha.quantitiesToReward[i], SCR_Profile.GetNumberCards(card));
        }
        Assert.True(SCR_Profile.GetCoin() > coins);
        var gachaOpen = Assert.Single(Recorded.Named("gacha_open"));
        Assert.Equal("VICTORY", gachaOpen.Parameters["gacha_id"]);
        Assert.Equal(EnumNames.Name(quest.questType), Assert.Single(Recorded.Named("quest_rewards")).Parameters["quest_id"]);

        // Tapped through, the chest closes onto the menu and the page, the claimed quest gone from it.
        kit.TapThroughChest();
        Assert.False(gacha.Object.ActiveInHierarchy);
        Assert.True(SCR_MainMenu.instance!.Object.ActiveInHierarchy);
        Assert.True(page.Object.ActiveInHierarchy);
        Assert.DoesNotContain(quest.questType, Kinds(page));
        // Three again, because the fourth quest of the day has moved up.
        Assert.Equal(3, QuestKit.Live(page).Count);
    }

    [Fact]
    public void The_quest_mark_follows_new_quests_and_a_claim()
    {
        using var kit = QuestKit.Menu();
        var menu = SCR_MainMenu.instance!;
        var mark = menu.exclamations[(int)BottomButton.QUEST]!;
        Assert.True(mark.ActiveSelf);                // a new day's quests
        var page = QuestKit.OpenQuestPage(kit);
        Assert.False(mark.ActiveSelf);               // seen

        QuestKit.Complete(SCR_DailyQuests.quests[0]);
        // Points set directly do not touch the mark, so the menu is asked to work it out again.
        menu.RefreshQuestExclamation();
        Assert.True(mark.ActiveSelf);                // a reward waits
        page.RefreshQuestList();
        kit.Step();
        FlowKit.Tap(kit, QuestKit.Live(page)[0].btnGetReward!);
        // The mark goes out with the claim itself, while the chest is still open, and must not
        // come back once the menu returns.
        Assert.False(mark.ActiveSelf);               // taken
        kit.TapThroughChest();
        Assert.False(mark.ActiveSelf);
    }

    [Fact]
    public void The_menu_left_open_across_midnight_renews_the_page_once()
    {
        // Two seconds before midnight, so that single steps of the clock fall on either side of
        // it.
        using var kit = QuestKit.Menu(now: new DateTime(2026, 12, 23, 23, 59, 58));
        var page = QuestKit.OpenQuestPage(kit);
        foreach (var q in SCR_DailyQuests.quests) QuestKit.Complete(q);
        page.RefreshQuestList();
        kit.Step();
        Assert.Equal("100%", page.txtTotalProgression!.Value);
        // A copy of the list, so the old quest objects stay at hand when the day's list is
        // replaced or refilled.
        var old = SCR_DailyQuests.quests.ToList();

        kit.Clock.Advance(TimeSpan.FromSeconds(1));
        kit.Step();
        // At 23:59:59 the day's quests are still the same objects.
        Assert.Same(old[0], SCR_DailyQuests.quests[0]);
        Assert.Equal("00:00:01", SCR_QuestTimer.Format(SCR_QuestTimer.TimeToMidnight()));

        kit.Clock.Advance(TimeSpan.FromSeconds(2));
        kit.Step();
        // The clock is now at 00:00:01 on the 24th, and the renewal has stored the new date.
        Assert.Equal("24-12-2026", kit.Store.GetString(SCR_DailyQuests.KEY_TIMESTAMP, ""));
        // Compared by reference, because a new draw may well contain the same quest types as the
        // old one.
        Assert.NotSame(old[0], SCR_DailyQuests.quests[0]);
        Assert.Equal(SCR_DailyQuests.quests.Take(3).Select(q => q.questType), Kinds(page));
        // The finished counters of the day before are gone, not carried over to the new quests.
        Assert.All(QuestKit.Live(page), e => Assert.StartsWith("0/", e.txtProgress!.Value));
        Assert.Equal("0%", page.txtTotalProgression.Value);
        Assert.True(SCR_MainMenu.instance!.exclamations[(int)BottomButton.QUEST]!.ActiveSelf);

        // Once a day: the next minute draws nothing new.
        var renewed = SCR_DailyQuests.quests[0];
        kit.Clock.Advance(TimeSpan.FromMinutes(1));
        kit.RunFrames(3);
        Assert.Same(renewed, SCR_DailyQuests.quests[0]);
        // At 00:01:01 the day has 86400 - 61 = 86339 s left, which reads 23:58:59.
        Assert.Equal("23:58:59", SCR_QuestTimer.Format(SCR_QuestTimer.TimeToMidnight()));
    }
}

