/*
 * Checks how daily quests are drawn, stored, reloaded, counted and titled. Create sets a fixed
 * clock and loads the profile; SCR_DailyQuests.Load then either reads the stored day or draws a
 * new one, while GenerateDailyQuests draws regardless of the date. Results are compared between
 * the quest list, the keys in the kit's store and the profile's counters. NewRun imitates a
 * restart by clearing static state over the same store. Draws are random, so the tests check
 * counts, ranges and sets of values rather than particular quests.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Tests.Progress;

[Collection("GameStatics")]
public class DailyQuestTests
{
    private static readonly DateTime Day = new(2026, 12, 23, 10, 0, 0);

    /// <summary>
    /// The tutorial step goes into the store before the profile is loaded. Without it quests can be
    /// drawn but are not in progress.
    /// </summary>
    private static TestKit Create(DateTime? now = null, bool tutorialDone = true)
    {
        var kit = ProgressKit.Create(now ?? Day);
        if (tutorialDone) kit.CompleteStep(TutorialStep.SELECT_STAGES_AFTER_UPGRADE);
        SCR_Profile.LoadFromLocal();
        return kit;
    }

    // A later run of the game on the same store: every static starts afresh.
    private static void NewRun()
    {
        StaticResets.RunAll();
        SCR_JsonManager.Load();
        SCR_Profile.LoadFromLocal();
    }

    /// <summary>
    /// The enum value is used as an index into the quest table, so the table's order has to follow
    /// QuestType.
    /// </summary>
    private static ChestType Grade(QuestType kind) =>
        EnumNames.Parse<ChestType>(SCR_JsonManager.jsonQuest.quests[(int)kind].chestType, "test");

    [Fact]
    public void A_draw_gives_five_kinds_three_active_and_a_claim_brings_in_the_next()
    {
        using var kit = Create();
        var table = SCR_JsonManager.jsonQuest;
        // Pins the numbers that the rest of the test relies on: 1 + 2 + 2 = 5 quests a day, of
        // which 3 are active at once.
        Assert.Equal((3, 1, 2, 2), (table.numberQuests, table.dailyGoldQuests, table.dailySilverQuests, table.dailyBronzeQuests));
        // Taken after Create, so that only the commits made by the draw are counted.
        var commits = kit.Store.CommitCount;

        SCR_DailyQuests.Load();

        var quests = SCR_DailyQuests.quests;
        Assert.Equal(5, quests.Count);
        Assert.Equal(5, quests.Select(q => q.questType).Distinct().Count());
        Assert.Equal(1, quests.Count(q => q.chestType == ChestType.GOLD));
        Assert.Equal(2, quests.Count(q => q.chestType == ChestType.SILVER));
        Assert.Equal(2, quests.Count(q => q.chestType == ChestType.BRONZE));
        for (var i = 0; i < 5; i++)
        {
            var q = quests[i];
            var info = table.quests[(int)q.questType];
            Assert.Equal(Grade(q.questType), q.chestType);
            Assert.InRange(q.points, info.pointsMin, info.pointsMax);
            Assert.Equal(q.questType.ToString(), kit.Text($"dailyQuests_quests_{i}_questType"));
            Assert.Equal(q.points, kit.Int($"dailyQuests_quests_{i}_points"));
            Assert.Equal(q.parameter, kit.Int($"dailyQuests_quests_{i}_parameter"));
            Assert.Equal(q.points, SCR_DailyQuests.GetQuestPoints(q.questType));
        }
        Assert.Equal("23-12-2026", kit.Text("dailyQuests_timestamp"));
        Assert.True(SCR_DailyQuests.HasNewQuests());
        Assert.Equal(1, kit.Int("dailyQuests_hasNewQuests"));
        Assert.Equal(commits + 1, kit.Store.CommitCount);    // the whole day in one batch

        // Asks again on each call, so the same function shows the state before and after the
        // claim.
        bool[] Active() => quests.Select(q => SCR_DailyQuests.IsQuestInProgress(q.questType)).ToArray();
        Assert.Equal([true, true, true, false, false], Active());
        // A kind that was not drawn today exists because there are more kinds than the five drawn.
        // COUNT is skipped since it is not a quest.
        var missing = Enum.GetValues<QuestType>().First(k => k != QuestType.COUNT && quests.All(q => q.questType != k));
        Assert.False(SCR_DailyQuests.IsQuestInProgress(missing));
        Assert.Equal(0, SCR_DailyQuests.GetQuestPoints(missing));

        // Claiming the second quest frees one of the three active places, and the fourth quest
        // takes it while the fifth still waits.
        SCR_Profile.SetQuestClaimed(quests[1].questType);
        Assert.Equal([true, false, true, true, false], Active());
    }

    [Fact]
    public void Quests_count_nothing_before_the_tutorial_reaches_them()
    {
        using var kit = Create(tutorialDone: false);
        SCR_DailyQuests.Load();
        Assert.All(SCR_DailyQuests.quests, q => Assert.False(SCR_DailyQuests.IsQuestInProgress(q.questType)));
    }

    /// <summary>
    /// The stored text must match today's date in the dd-MM-yyyy pattern exactly. A missing, older
    /// or differently written date leads to a new draw.
    /// </summary>
    [Theory]
    [InlineData(null, true)]             // never drawn
    [InlineData("01-01-2000", true)]
    [InlineData("22-12-2026", true)]     // yesterday
    [InlineData("23-12-2026", false)]    // today: the stored quests and their counters
    [InlineData("23/12/2026", true)]     // not the pattern: a day that is not today
    public void The_stored_date_decides_between_a_new_draw_and_the_stored_quests(string? stored, bool newDraw)
    {
        using var kit = Create();
        // The first quest is stored without a parameter, which has to read back as 0.
        kit.Store.SetString("dailyQuests_quests_0_questType", "WIN_X_BATTLES");
        kit.Store.SetInt("dailyQuests_quests_0_points", 3);
        string[] rest = ["OPEN_X_CHESTS", "PLAY_A_SPECIFIC_CARD", "ACTIVATE_DESTROY_X_OBSTACLES", "PLAY_X_CARDS_WITH_Y_COSTS"];
        for (var i = 0; i < rest.Length; i++)
        {
            kit.Store.SetString($"dailyQuests_quests_{i + 1}_questType", rest[i]);
            kit.Store.SetInt($"dailyQuests_quests_{i + 1}_points", 4);
            kit.Store.SetInt($"dailyQuests_quests_{i + 1}_parameter", 9);
        }
        if (stored is not null) kit.Store.SetString("dailyQuests_timestamp", stored);
        kit.Store.SetInt("questPoints_WIN_X_BATTLES", 2);
        // Create has already loaded the profile, so the flag is cleared and the profile loaded
        // again to pick up the counter written straight to the store.
        SCR_Profile.loaded = false;
        SCR_Profile.LoadFromLocal();

        SCR_DailyQuests.Load();

        Assert.Equal(5, SCR_DailyQuests.quests.Count);
        Assert.Equal(newDraw, SCR_DailyQuests.HasNewQuests());
        Assert.Equal("23-12-2026", kit.Text("dailyQuests_timestamp"));
        if (newDraw)
        {
            Assert.Equal(0, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES));
        }
        else
        {
            var first = SCR_DailyQuests.quests[0];
            // No chest grade was stored; it comes from the quest table by kind, SILVER here and
            // GOLD for the fourth quest below.
            Assert.Equal((QuestType.WIN_X_BATTLES, 3, 0, ChestType.SILVER), (first.questType, first.points, first.parameter, first.chestType));
            Assert.Equal(9, SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_A_SPECIFIC_CARD));
            Assert.Equal(ChestType.GOLD, SCR_DailyQuests.quests[3].chestType);
            Assert.Equal(2, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES));
        }
    }

    [Fact]
    public void A_new_day_draws_after_midnight_but_not_within_the_same_day()
    {
        using var kit = Create(new DateTime(2026, 12, 23, 0, 0, 5));
        SCR_DailyQuests.Load();
        // Copies the values into tuples, so the comparison does not depend on quest objects from
        // the earlier run.
        var first = SCR_DailyQuests.quests.Select(q => (q.questType, q.points, q.parameter)).ToList();
        SCR_DailyQuests.NewQuestsHaveBeenShown();
        // One point serves as a marker: it must survive a reload on the same day and be gone after
        // the next draw.
        SCR_Profile.IncreaseQuestPoints(first[0].questType);

        kit.Clock.Now = new DateTime(2026, 12, 23, 23, 59, 59);
        NewRun();
        SCR_DailyQuests.Load();
        Assert.Equal(first, SCR_DailyQuests.quests.Select(q => (q.questType, q.points, q.parameter)));
        Assert.False(SCR_DailyQuests.HasNewQuests());
        Assert.Equal(1, SCR_Profile.GetQuestPoints(first[0].questType));

        // Only two seconds after the previous run, yet a new day, whereas almost 24 hours passed
        // before without a draw. The calendar date decides, not the time elapsed.
        kit.Clock.Now = new DateTime(2026, 12, 24, 0, 0, 1);
        NewRun();
        SCR_DailyQuests.Load();
        Assert.True(SCR_DailyQuests.HasNewQuests());
        Assert.Equal("24-12-2026", kit.Text("dailyQuests_timestamp"));
        Assert.Equal(0, SCR_Profile.GetQuestPoints(first[0].questType));
    }

    [Fact]
    public void A_draw_resets_the_previous_day_claimed_or_not()
    {
        using var kit = Create();
        SCR_DailyQuests.Load();
        var kind = SCR_DailyQuests.quests[0].questType;
        // Bringing the counter up to the quest's own target is what makes it completed but
        // unclaimed.
        SCR_Profile.SetQuestPoints(kind, SCR_DailyQuests.quests[0].points);
        Assert.True(SCR_DailyQuests.HasUnclaimedCompletedQuests());
        SCR_Profile.SetQuestClaimed(kind);
        Assert.False(SCR_DailyQuests.HasUnclaimedCompletedQuests());
        SCR_Save.SetInt("claimedTotalProgression", 1);

        // Called directly, so the reset is tested without moving the clock to another day.
        SCR_DailyQuests.GenerateDailyQuests();

        Assert.All(Enum.GetValues<QuestType>().Where(k => k != QuestType.COUNT), k =>
        {
            Assert.Equal(0, SCR_Profile.GetQuestPoints(k));
            Assert.False(SCR_Profile.GetQuestClaimed(k));
        });
        Assert.Equal(0, kit.Int("claimedTotalProgression"));
    }

    [Fact]
    public void Parameters_come_from_the_cards_owned_and_the_kinds_ranges()
    {
        using var kit = Create();
        // A small upgrade table made by hand, so the card levels set below do not depend on the
        // shipped one.
        SCR_Upgrade.Load(new SCR_JsonUpgrade { cardDamageCoeffs = [1f, 1f, 1f, 1f, 1f], cardHealthCoeffs = [1f, 1f, 1f, 1f, 1f] });
        SCR_Profile.SetNumberCards(CardType.SWAT, 0);            // owned, but no copies: not drawn from
        SCR_Profile.SetNumberCards(CardType.SNIPER, 2);
        SCR_Upgrade.SetCardLevel(CardType.SNIPER, 4);
        SCR_Upgrade.SetCardLevel(CardType.MELEE_BRAWLER, 2);
        var table = SCR_JsonManager.jsonQuest;
        (table.dailyGoldQuests, table.dailySilverQuests, table.dailyBronzeQuests) = (2, 3, 3);   // every kind, every day

        var seen = new Dictionary<QuestType, HashSet<int>>();
        // Collects the parameters seen for each kind over many draws. If four values are equally
        // likely, one of them stays unseen in 60 draws with a chance of (3/4)^60, about 3 in 100
        // million, so the exact sets below are dependable.
        for (var draw = 0; draw < 60; draw++)
        {
            SCR_DailyQuests.GenerateDailyQuests();
            Assert.Equal(8, SCR_DailyQuests.quests.Select(q => q.questType).Distinct().Count());
            foreach (var q in SCR_DailyQuests.quests)
            {
                if (!seen.TryGetValue(q.questType, out var values)) seen[q.questType] = values = [];
                values.Add(q.parameter);
            }
        }

        // The level is drawn from a range between the lowest and highest levels of cards with
        // copies, here 2 and 4. Level 3 appears although neither card has it.
        Assert.Equal([2, 3, 4], seen[QuestType.PLAY_A_LEVEL_X_CARD].Order());
        Assert.Equal([2, 3, 4, 5], seen[QuestType.PLAY_X_CARDS_WITH_Y_COSTS].Order());
        Assert.Equal([0, 1, 2], seen[QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES].Order());
        int[] withCopies = [(int)CardType.MELEE_BRAWLER, (int)CardType.SNIPER];
        Assert.Equal(withCopies, seen[QuestType.PLAY_A_SPECIFIC_CARD].Order());
        Assert.Equal(withCopies, seen[QuestType.WIN_X_BATTLES_WITH_Y_CARD].Order());
        // These kinds take no parameter, so it must stay 0 in each draw.
        foreach (var kind in new[] { QuestType.WIN_X_BATTLES, QuestType.OPEN_X_CHESTS, QuestType.ACTIVATE_DESTROY_X_OBSTACLES })
        {
            Assert.Equal([0], seen[kind]);
        }
    }

    [Fact]
    public void Without_a_card_to_draw_from_card_quests_ask_for_the_starting_brawler_at_level_1()
    {
        using var kit = Create();
        // Both starting cards lose their copies, which leaves the card quests nothing to choose
        // from and forces the fallback values.
        SCR_Profile.SetNumberCards(CardType.MELEE_BRAWLER, 0);
        SCR_Profile.SetNumberCards(CardType.SWAT, 0);
        var table = SCR_JsonManager.jsonQuest;
        (table.dailyGoldQuests, table.dailySilverQuests, table.dailyBronzeQuests) = (2, 3, 3);

        SCR_DailyQuests.GenerateDailyQuests();

        Assert.Equal(1, SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_A_LEVEL_X_CARD));
        Assert.Equal((int)CardType.MELEE_BRAWLER, SCR_DailyQuests.GetQuestParameter(QuestType.PLAY_A_SPECIFIC_CARD));
        Assert.Equal((int)CardType.MELEE_BRAWLER, SCR_DailyQuests.GetQuestParameter(QuestType.WIN_X_BATTLES_WITH_Y_CARD));
    }

    [Fact]
    public void Epic_entries_are_never_drawn_and_a_table_too_short_is_a_data_error()
    {
        using var kit = Create();
        var table = SCR_JsonManager.jsonQuest;
        // Two kinds are graded GOLD in the table. Regrading one leaves a single candidate, so the
        // gold quest must be the other kind in each draw.
        table.quests[(int)QuestType.ACTIVATE_DESTROY_X_OBSTACLES].chestType = "EPIC";
        for (var draw = 0; draw < 20; draw++)
        {
            SCR_DailyQuests.GenerateDailyQuests();
            Assert.Equal(QuestType.WIN_X_BATTLES_WITH_Y_CARD, Assert.Single(SCR_DailyQuests.quests, q => q.chestType == ChestType.GOLD).questType);
            Assert.DoesNotContain(SCR_DailyQuests.quests, q => q.questType == QuestType.ACTIVATE_DESTROY_X_OBSTACLES);
        }

        var before = kit.Text("dailyQuests_quests_0_questType");
        // Asks for two gold quests when only one kind is left. The error names the table member at
        // fault, and it must come before anything is stored.
        table.dailyGoldQuests = 2;
        var error = Assert.Throws<DataError>(SCR_DailyQuests.GenerateDailyQuests);
        Assert.Equal("dailyGoldQuests", error.Member);
        Assert.Equal(before, kit.Text("dailyQuests_quests_0_questType"));    // the day drawn before stays
    }

    [Fact]
    public void A_stored_day_with_a_kind_that_is_not_a_quest_is_a_data_error()
    {
        using var kit = Create();
        // Today's date makes Load read the stored quests instead of drawing over them. COUNT is a
        // real enum name, so parsing alone would accept it.
        kit.Store.SetString("dailyQuests_timestamp", "23-12-2026");
        kit.Store.SetString("dailyQuests_quests_0_questType", "COUNT");
        Assert.Throws<DataError>(SCR_DailyQuests.Load);
    }

    /// <summary>
    /// The English rows give the finished title. The Vietnamese rows give the English pattern with
    /// its placeholders, which is the key for looking up the translation. The parameter is a plain
    /// int, so cards and categories are cast.
    /// </summary>
    public static TheoryData<Language, QuestType, int, int, string> Titles => new()
    {
        { Language.EN, QuestType.PLAY_A_LEVEL_X_CARD, 7, 3, "Play cards of level 3" },
        { Language.EN, QuestType.PLAY_X_CARDS_WITH_Y_COSTS, 7, 3, "Play 7 cards that cost 3 mana" },
        { Language.EN, QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES, 6, (int)CardCategory.SOLDIER, "Play UNIT cards 6 times" },
        { Language.EN, QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES, 6, (int)CardCategory.BUILDING, "Play BUILDING cards 6 times" },
        { Language.EN, QuestType.PLAY_A_SPECIFIC_CARD, 5, (int)CardType.SNIPER, "Play the SNIPER card" },
        { Language.EN, QuestType.WIN_X_BATTLES_WITH_Y_CARD, 2, (int)CardType.FLAME_THROWER, "Win 2 battles with FLAME THROWER in your deck" },
        { Language.EN, QuestType.OPEN_X_CHESTS, 3, 0, "Open 3 chests" },
        { Language.VI, QuestType.PLAY_X_CARDS_WITH_Y_COSTS, 7, 3, "Play {0} cards that cost {1} mana" },
        { Language.VI, QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES, 6, (int)CardCategory.SPELL, "Play SPELL cards {0} times" },
        { Language.VI, QuestType.WIN_X_BATTLES_WITH_Y_CARD, 2, (int)CardType.MEAT, "Win {0} battles with {1} in your deck" },
    };

    [Theory]
    [MemberData(nameof(Titles))]
    public void Titles_are_filled_in_the_current_language(Language language, QuestType kind, int points, int parameter, string expected)
    {
        using var kit = Create();
        SCR_Localization.language = language;
        var quest = new Quest { questType = kind, points = points, parameter = parameter };

        var title = SCR_DailyQuests.GetQuestTitleText(quest);

        if (language == Language.EN)
        {
            Assert.Equal(expected, title);
            return;
        }
        // In Vietnamese: the table's text of that English pattern, with the same values.
        var vi = Assert.Single(SCR_JsonManager.jsonLocalization.texts, t => t.en == expected).vi;
        // The first part of the tuple is not needed here; the two values go into the translation
        // in the same order, {0} then {1}.
        var (_, p0, p1) = SCR_DailyQuests.GetQuestTitle(quest);
        Assert.Equal(string.Format(vi, p0, p1), title);
        // Rules out an entry whose translation is just the English text, with which the check
        // above would prove nothing.
        Assert.NotEqual(expected, vi);
    }

    [Fact]
    public void A_text_the_table_does_not_hold_stays_as_it_is()
    {
        using var kit = Create();
        SCR_Localization.language = Language.VI;
        Assert.Equal("No such text {0}", SCR_Localization.Get("No such text {0}"));
        // The fallback text is still formatted, so its placeholder is filled in even without a
        // translation.
        Assert.Equal("No such text 4", SCR_Localization.Format("No such text {0}", 4));
        // A text that the table does hold changes under the same language, which shows that the
        // fallback above is not simply a lookup that does nothing.
        Assert.NotEqual("Open {0} chests", SCR_Localization.Get("Open {0} chests"));
    }
}
