/*
 * Checks chests at two levels: the draw that decides cards, copies and coins, and the canvas that
 * credits a chest and then reveals it tap by tap. The draw tests call ChestRewards directly with a
 * small hand-made table and fixed seeds. The screen tests wrap a kit and its canvas in Screen,
 * either from Alone, which builds the canvas without a menu or battle, or around a real menu or
 * battle scene. A test shows a chest, steps once, opens it, then taps on to the summary. Profile,
 * data and canvas are reached through statics, so the class belongs to a non-parallel collection.
 */
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Chest;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Testing;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Menu;

/// <summary>What a chest holds, and the screen that credits and reveals it.</summary>
[Collection("GameStatics")]
public class ChestTests
{
    /// <summary>
    /// Each kind gets the same coin base, so a test can change it without caring which kind it
    /// draws. The copy ranges hold two entries per kind, for stages 1 and 2; stage 3 and later
    /// therefore run past their end.
    /// </summary>
    private static SCR_JsonGacha Gacha(int coins = 10, float multiplier = 1.5f) => new()
    {
        bronzeCoins = coins, silverCoins = coins, goldCoins = coins, epicCoins = coins,
        coinMultiplier = multiplier,
        numberCards = new NumberCardsRange
        {
            bronzeLowRange = [1, 2], bronzeHighRange = [1, 3],
            silverLowRange = [2, 3], silverHighRange = [2, 4],
            goldLowRange = [4, 5], goldHighRange = [4, 6],
            epicLowRange = [7, 8], epicHighRange = [7, 9],
        },
    };

    /// <summary>
    /// A repeated card would make the distinct count smaller than the list, for example 4 against
    /// 5.
    /// </summary>
    private static void AssertDistinct(ChestContents c) => Assert.Equal(c.cards.Count, c.cards.Distinct().Count());

    // ---- what a chest holds

    [Theory]
    [InlineData(10, 4, true)]   // four random kinds and the coin item
    [InlineData(0, 5, false)]   // no coins: five kinds
    public void A_victory_chest_holds_five_items_the_coin_item_counting_as_one(int baseCoins, int cards, bool coinItem)
    {
        // The draw is random, so the rule is checked over fifty seeds rather than on one lucky
        // result.
        for (ulong seed = 1; seed <= 50; seed++)
        {
            // With no listed cards and -1 for coins, the draw picks the cards and works out the
            // coins from the base. A base of 10 gives four cards plus coins, a base of 0 gives
            // five cards, and Items is 5 both times.
            var c = ChestRewards.Draw(Gacha(baseCoins), ChestType.GOLD, [], false, -1, 0, 1, new Pcg32(seed));
            Assert.Equal(cards, c.cards.Count);
            Assert.Equal(coinItem, c.coins > 0);
            Assert.Equal(5, c.Items);
            AssertDistinct(c);
        }
    }

    /// <summary>
    /// The flag decides whether the draw may add to the list. Two listed cards stay two when it is
    /// true; when it is false two more are drawn, and 4 cards plus the coin item make five.
    /// </summary>
    [Theory]
    [InlineData(true, 2)]    // levels 1 and 2: exactly as listed
    [InlineData(false, 4)]   // level 3 on: topped up to five with the listed coins
    public void An_onboarding_chest_keeps_its_list_and_its_coins(bool onlyListed, int cards)
    {
        CardType[] listed = [CardType.SNIPER, CardType.MEAT];
        for (ulong seed = 1; seed <= 50; seed++)
        {
            // The listed cards must come first and in their order, which is why the first two are
            // compared as a sequence. Added cards may not repeat a listed one.
            var c = ChestRewards.Draw(Gacha(), ChestType.SILVER, listed, onlyListed, 33, 0, 3, new Pcg32(seed));
            Assert.Equal(listed, c.cards.Take(2));
            Assert.Equal(cards, c.cards.Count);
            Assert.Equal(33, c.coins);   // never the formula
            AssertDistinct(c);
        }
    }

    /// <summary>
    /// The base is multiplied once for each stage after the first, so stages 0 and 1 both give the
    /// plain base. Rounding happens only at the end: at stage 4, 10 becomes 15, 22.5, then 33.75,
    /// which gives 34, whereas rounding at each step would pass through 22 and end at 33.
    /// </summary>
    [Theory]
    [InlineData(1, 1.5f, 10, 10)]
    [InlineData(3, 1.5f, 10, 22)]   // 22.5 rounds to the even 22
    [InlineData(0, 1.5f, 10, 10)]
    [InlineData(2, 1.25f, 10, 12)]  // 12.5 to 12
    [InlineData(4, 1.5f, 10, 34)]   // 33.75
    public void Coins_grow_by_single_precision_products_and_round_halves_to_even(int stage, float multiplier, int baseCoins, int expected) =>
        Assert.Equal(expected, ChestRewards.GetNumberCoinsToReward(Gacha(baseCoins, multiplier), ChestType.BRONZE, stage));

    /// <summary>
    /// The stage counts from 1 and the arrays from 0: bronze at stage 2 reads the second entries, 2
    /// and 3, and epic at stage 1 reads 7 and 7.
    /// </summary>
    [Theory]
    [InlineData(ChestType.BRONZE, 2, 2, 3)]
    [InlineData(ChestType.EPIC, 1, 7, 7)]
    [InlineData(ChestType.GOLD, 3, 1, 1)]   // past the arrays' end: exactly one copy
    [InlineData(ChestType.SILVER, 30, 1, 1)]
    public void Copies_come_from_the_kinds_range_at_the_stage(ChestType kind, int stage, int low, int high)
    {
        // One generator serves all forty draws, so they advance through its sequence instead of
        // repeating the first value.
        var rng = new Pcg32(7);
        for (int i = 0; i < 40; i++) Assert.InRange(ChestRewards.GetNumberCardsToReward(Gacha(), kind, stage, rng), low, high);
    }

    // ---- the screen

    private sealed class Screen(TestKit kit, SCR_CanvasGacha gacha) : IDisposable
    {
        /// <summary>
        /// Disposing the screen disposes its kit. Tests that wrap a kit they already hold in a
        /// using leave the Screen itself undisposed, so the kit has one owner.
        /// </summary>
        public void Dispose() => Kit.Dispose();

        public TestKit Kit { get; } = kit;
        public SCR_CanvasGacha Gacha { get; } = gacha;
        /// <summary>
        /// The cast holds only while the kit's engine has the recording analytics in place; with
        /// another implementation it throws.
        /// </summary>
        public RecordingAnalytics Analytics => (RecordingAnalytics)Kit.Engine.Outside.Analytics;
        public int Sent(string name) => Analytics.Named(name).Count();

        /// <summary>
        /// Counts by clip name what was asked of the audio system since recording began, so the
        /// result is a running total and not the sounds of the last tap.
        /// </summary>
        public int TapSounds()
        {
            var clip = SCR_SoundManager.instance!.SOUNDS[(int)SoundType.GACHA_TAP]!.Name;
            return AudioSystem.Current.Recording!.Asked.Count(a => a.Clip == clip);
        }

        /// <summary>
        /// Calls the canvas's handler directly, without the pointer and its hit test, then steps
        /// once so that the change takes effect before the caller looks.
        /// </summary>
        public void Tap()
        {
            Gacha.OnClickBackground();
            Kit.Step();
        }

        /// <summary>Taps the shaking chest and waits for it to open.</summary>
        public void Open()
        {
            Tap();
            Kit.RunUntil(() => Gacha.state == CanvasGachaState.SHOW_REWARDS, 200);
        }
    }

    /// <summary>The screen alone, with the shipped data, in a scene that counts as the battle's.</summary>
    private static Screen Alone(int maxStage = 1, ulong seed = 12345)
    {
        // The order matters: the data is loaded before what is built on it, the stage is set after
        // the profile is loaded so that it is not overwritten, and the templates are filled and
        // published before the canvas is built from them.
        var kit = TestKit.Create(seed);
        GameStart.Configure(kit.Engine, new LaunchOptions());
        SCR_JsonManager.Load();
        SCR_Card.Load();
        SCR_Profile.LoadFromLocal();
        SCR_Profile.SetMaxStage(maxStage);
        SCR_Upgrade.Load();
        var templates = new SceneObject("Templates").AddComponent<SCR_Templates>();
        GameplayScene.FillTemplates(templates);
        SCR_Templates.instance = templates;
        SCR_SoundManager.Load();
        var gacha = ChestCanvas.Build(templates);
        kit.Step();
        return new Screen(kit, gacha);
    }

    [Fact]
    public void Everything_is_credited_before_the_first_tap_and_the_label_counts_down_to_the_coin_item()
    {
        using var s = Alone();
        // Taken before the chest is shown, because showing it already adds the coins.
        int coins = SCR_Profile.GetCoin();
        s.Gacha.ShowVictoryChest(ChestType.GOLD, AfterGacha.MAIN_MENU);
        var c = s.Gacha.Contents!;
        Assert.Equal(coins + c.coins, SCR_Profile.GetCoin());
        // A lower bound, since the profile may have held copies of a drawn card before.
        for (int j = 0; j < c.cards.Count; j++)
            Assert.True(SCR_Profile.GetNumberCards(c.cards[j]) >= c.quantities[j]);
        Assert.Equal(CanvasGachaState.SHOW_CHEST, s.Gacha.state);
        s.Kit.Step();

        s.Open();
        var labels = new List<string> { s.Gacha.txtNumberRewards!.Value };
        Assert.Equal(c.cards[0].ToString().Replace('_', ' '), s.Gacha.txtCardName!.Value);
        Assert.Equal("X" + c.quantities[0], s.Gacha.txtQuantity!.Value);
        // The limit of ten labels ends the loop if the screen never leaves the reveal, so that a
        // failure shows as a wrong list and not as a hang.
        while (s.Gacha.state == CanvasGachaState.SHOW_REWARDS && labels.Count < 10)
        {
            s.Tap();
            // The tap after the last item leads to the summary, where there is no further label to
            // collect.
            if (s.Gacha.state == CanvasGachaState.SHOW_REWARDS) labels.Add(s.Gacha.txtNumberRewards!.Value);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], labels);
        Assert.Equal(CanvasGachaState.SHOW_SUMMARY, s.Gacha.state);
        // Index 4 is the fifth summary entry: four cards and the coin item fill all five.
        Assert.True(s.Gacha.gachaSummaries[4]!.Object.ActiveSelf);
    }

    [Fact]
    public void Five_cards_without_coins_count_down_4_3_2_1_0()
    {
        using var s = Alone();
        // Must precede ShowVictoryChest, which draws the contents; without coins the fifth item is
        // a card.
        SCR_JsonManager.jsonGacha.goldCoins = 0;
        s.Gacha.ShowVictoryChest(ChestType.GOLD, AfterGacha.MAIN_MENU);
        s.Kit.Step();
        s.Open();
        var labels = new List<string> { s.Gacha.txtNumberRewards!.Value };
        // Five cards need four taps to pass from the first to the last; the fifth tap below opens
        // the summary.
        for (int i = 0; i < 4; i++) { s.Tap(); labels.Add(s.Gacha.txtNumberRewards!.Value); }
        Assert.Equal(["4", "3", "2", "1", "0"], labels);
        s.Tap();
        Assert.Equal(CanvasGachaState.SHOW_SUMMARY, s.Gacha.state);
    }

    [Fact]
    public void Several_taps_on_the_shaking_chest_open_it_once_and_every_tap_sounds()
    {
        using var s = Alone();
        s.Gacha.ShowVictoryChest(ChestType.BRONZE, AfterGacha.MAIN_MENU);
        s.Kit.Step();
        var armature = s.Gacha.chestInChestScreen!.GetComponent<Armature>()!;
        s.Tap();
        Assert.Equal(SCR_CanvasGacha.ANIMATION_OPEN_CHEST, armature.CurrentAnimation);
        // Lets the opening advance a little, so that a restart by the next taps would show as a
        // drop in progress.
        s.Kit.RunFrames(5);
        float progress = armature.Progress;
        s.Tap();
        s.Tap();
        Assert.True(armature.Progress > progress, "a second tap does not restart the opening");
        Assert.Equal(CanvasGachaState.SHOW_CHEST, s.Gacha.state);
        // Taps that change nothing still sound: one that opens and two during the animation make
        // three.
        Assert.Equal(3, s.TapSounds());
        Assert.Equal(1, s.Sent("on_open"));   // once per installation
        s.Kit.RunUntil(() => s.Gacha.state == CanvasGachaState.SHOW_REWARDS, 200);
        // The two extra taps were not saved up to skip rewards; the reveal starts at the first
        // one.
        Assert.Equal(0, s.Gacha.CurrentReward);
        Assert.Equal(1, s.Sent("gacha_open"));
    }

    [Fact]
    public void An_endless_series_shows_its_chests_in_turn_at_maxStage_and_reports_once()
    {
        using var s = Alone(maxStage: 3);
        // Deliberately far from maxStage 3, so coins worked out from the chosen level would not
        // match the expected sums.
        SCR_Gameplay.levelToLoad = 100001;
        var series = new EndlessChest
        {
            rewards =
            [
                new EndlessReward { chestType = "BRONZE", coins = 5 },
                new EndlessReward { chestType = "SILVER", coins = 7 },
                new EndlessReward { chestType = "EPIC", coins = 11 },
            ],
        };
        var gacha = SCR_JsonManager.jsonGacha;
        s.Gacha.ShowEndlessRewards(series, AfterGacha.MAIN_MENU);
        for (int i = 0; i < 3; i++)
        {
            var kind = EnumNames.Parse<ChestType>(series.rewards[i].chestType, "test");
            // Each chest holds the coins of the formula at stage 3 plus the series' own amount,
            // here 5, 7 and 11.
            Assert.Equal(ChestRewards.GetNumberCoinsToReward(gacha, kind, 3) + series.rewards[i].coins, s.Gacha.Contents!.coins);
            Assert.Equal(kind, s.Gacha.Contents.kind);
            s.Kit.Step();
            s.Open();
            while (s.Gacha.state == CanvasGachaState.SHOW_REWARDS) s.Tap();
            // Checked in each round, the third included, so the bonus event can only come from the
            // tap that closes the last summary.
            Assert.Equal(0, s.Sent("on_endless_bonus"));
            s.Tap();   // the summary: the next chest, or the end
        }
        Assert.Equal(3, s.Gacha.ShownChests.Count);
        // Three chests were opened, yet the series counts as one opening, under the id ENDLESS.
        Assert.Equal(1, s.Sent("gacha_open"));
        Assert.Equal("ENDLESS", s.Analytics.Named("gacha_open").Single().Parameters["gacha_id"]);
        Assert.Equal(1, s.Sent("on_endless_bonus"));
        Assert.True(s.Gacha.showingEndlessRewards);
        Assert.Equal(MenuScene.NAME, s.Kit.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void A_quest_chest_in_the_menu_uses_maxStage_counts_for_its_quest_and_closes_back_to_the_menu()
    {
        using var kit = TestKit.Create();
        // Marks each tutorial step as done in the store before the game is configured and the menu
        // loads, so that no step is pending there.
        for (int step = 0; step < SCR_Tutorial.NUMBER_STEPS; step++) kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)step), 1);
        kit.Engine.Scenes.Load(GameStart.Configure(kit.Engine, new LaunchOptions()));
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(3);
        // Stage 7 and level 2 differ so that the coins and copies below reveal which of them was
        // used.
        SCR_Profile.SetMaxStage(7);
        SCR_Gameplay.levelToLoad = 2;   // the last level chosen does not matter in the menu
        // The only quest counts opened chests; its points are read before the chest is shown,
        // because showing it adds one.
        SCR_DailyQuests.quests = [new Quest { questType = QuestType.OPEN_X_CHESTS, points = 3 }];
        int points = SCR_Profile.GetQuestPoints(QuestType.OPEN_X_CHESTS);
        var gacha = SCR_CanvasGacha.instance!;
        Assert.Same(gacha, Dreadhold.Tests.Flow.FlowKit.Find<SCR_CanvasGacha>());

        gacha.ShowVictoryChest(ChestType.BRONZE, AfterGacha.CLOSE);
        Assert.Equal(7, gacha.ReferenceStage());
        Assert.Equal(ChestRewards.GetNumberCoinsToReward(SCR_JsonManager.jsonGacha, ChestType.BRONZE, 7), gacha.Contents!.coins);
        Assert.Equal(points + 1, SCR_Profile.GetQuestPoints(QuestType.OPEN_X_CHESTS));
        var range = SCR_JsonManager.jsonGacha.numberCards;
        // Index 6 is stage 7, so the shipped bronze ranges need at least seven entries here.
        Assert.All(gacha.Contents.quantities, q => Assert.InRange(q, range.bronzeLowRange[6], range.bronzeHighRange[6]));

        kit.Step();
        var s = new Screen(kit, gacha);
        s.Open();
        while (gacha.state != CanvasGachaState.SHOW_SUMMARY) s.Tap();
        var music = SCR_SoundManager.instance!.musicSource!;
        Assert.Null(music.Clip);   // the summary silences the chest's music
        s.Tap();
        Assert.False(gacha.Object.ActiveSelf);
        Assert.Equal(MenuScene.NAME, kit.Engine.Scenes.Active.Name);
        Assert.True(SCR_MainMenu.instance!.Object.ActiveSelf);
        // Closing brings the menu's music back on the same source that the summary had emptied.
        Assert.Same(SCR_SoundManager.instance.SOUNDS[(int)SoundType.MAIN_MENU_MUSIC], music.Clip);
    }

    [Fact]
    public void Quitting_in_the_middle_of_a_reveal_loses_nothing()
    {
        // A real folder is used because the test must read the values back from disk after the
        // first store is gone.
        var folder = Directory.CreateTempSubdirectory("dreadhold-chest-").FullName;
        try
        {
            ChestContents contents;
            int coins;
            int[] copies;
            using (var s = Alone())
            {
                var store = new SqlitePreferenceStore(folder);
                s.Kit.Engine.Preferences = store;
                // Clearing the flag makes LoadFromLocal read again, now from the SQLite store,
                // instead of keeping the profile Alone had loaded.
                SCR_Profile.loaded = false;
                SCR_Profile.LoadFromLocal();
                s.Gacha.ShowVictoryChest(ChestType.EPIC, AfterGacha.MAIN_MENU);
                contents = s.Gacha.Contents!;
                // Coins and copies are noted right after the chest is shown, when the credit is
                // complete and no tap has been made.
                coins = SCR_Profile.GetCoin();
                copies = contents.cards.Select(SCR_Profile.GetNumberCards).ToArray();
                s.Kit.Step();
                s.Open();
                s.Tap();   // second card on show: the player quits here
                store.Dispose();
            }
            // A new store object on the same folder holds nothing in memory, so what it returns
            // was written to disk. The default -99 makes a missing key fail the comparison. It is
            // disposed at the end of the try block, before the folder is deleted.
            using var reopened = new SqlitePreferenceStore(folder);
            Assert.Equal(coins, reopened.GetInt(SCR_Profile.KEY_COIN, -99));
            for (int j = 0; j < contents.cards.Count; j++)
                Assert.Equal(copies[j], reopened.GetInt(SCR_Profile.CardKey(contents.cards[j]), -99));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    /// <summary>
    /// Both choices must end the same way after level 1: the battle scene with level 2, not the
    /// menu.
    /// </summary>
    [Theory]
    [InlineData(AfterGacha.MAIN_MENU)]
    [InlineData(AfterGacha.NEXT_STAGE)]
    public void After_level_1s_summary_the_next_level_loads_when_SELECT_DECK_is_done(AfterGacha after)
    {
        using var kit = BattleFixture.Level(1);
        var battle = BattleFixture.Battle;
        battle.Victory();
        kit.Step();
        Assert.True(battle.ShowChest(after));
        // The onboarding chest is marked as received when it is shown, before any tap.
        Assert.Equal(1, kit.Store.GetInt("onboardingReceived_1", 0));
        var s = new Screen(kit, SCR_CanvasGacha.instance!);
        kit.Step();
        s.Open();
        while (s.Gacha.state != CanvasGachaState.SHOW_SUMMARY) s.Tap();
        s.Gacha.OnClickBackground();
        kit.Step();
        Assert.Equal(2, SCR_Gameplay.levelToLoad);
        Assert.Equal(GameplayScene.NAME, kit.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void Only_the_first_win_of_levels_1_and_2_reports_it()
    {
        using var kit = BattleFixture.Level(1);
        BattleFixture.Battle.Victory();
        // Reloads the battle scene for a second win. The general event must then count 2 while the
        // first-win event stays at 1, which proves that the second victory was reported at all.
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.RunFrames(2);
        BattleFixture.Battle.Victory();
        var analytics = (RecordingAnalytics)kit.Engine.Outside.Analytics;
        Assert.Single(analytics.Named("on_complete_level1"));
        Assert.Equal(2, analytics.Named("level_completed").Count());
    }

    /// <summary>
    /// A name is the bare word, or the word with a kind, a count from 1 to 5 and an optional
    /// further part. Counts 0 and 6 and an unknown kind are refused, and "chests" shows that a
    /// matching beginning is not enough.
    /// </summary>
    [Theory]
    [InlineData("chest", true)]
    [InlineData("chest:EPIC:3", true)]
    [InlineData("chest:BRONZE:1:4", true)]
    [InlineData("chest:GOLD:5:open", true)]
    [InlineData("chest:EPIC:6", false)]
    [InlineData("chest:EPIC:0", false)]
    [InlineData("chest:PURPLE:3", false)]
    [InlineData("chests", false)]
    public void The_developer_chest_screen_names_a_kind_and_one_to_five_items(string name, bool known) =>
        Assert.Equal(known, DevScreens.IsKnown(name));

    [Fact]
    public void Each_chests_credit_is_one_store_commit_with_its_quest_point_and_onboarding_key()
    {
        using var kit = BattleFixture.Level(3);
        SCR_DailyQuests.quests = [new Quest { questType = QuestType.OPEN_X_CHESTS, points = 5 }];
        var battle = BattleFixture.Battle;
        battle.Victory();
        kit.Step();
        // Read after the victory and its step, so that their own commits stay out of the
        // difference.
        int commits = kit.Store.CommitCount;
        Assert.True(battle.ShowChest(AfterGacha.MAIN_MENU));   // level 3's onboarding chest
        // Coins, cards, quest point and onboarding key share one commit, so an interruption cannot
        // leave the chest marked as received but only partly credited.
        Assert.Equal(commits + 1, kit.Store.CommitCount);
        Assert.Equal(1, kit.Store.GetInt("onboardingReceived_3", 0));
        Assert.Equal(1, kit.Store.GetInt(SCR_Profile.QuestPointsKey(QuestType.OPEN_X_CHESTS), 0));
        var c = SCR_CanvasGacha.instance!.Contents!;
        Assert.Equal(5, c.Items);
        Assert.Equal(SCR_JsonManager.jsonGacha.onboardingChests.First(o => o.stage == 3).rewards.coins, c.coins);

        // The count is taken afresh: a plain victory chest, without an onboarding key, must also
        // cost exactly one commit.
        commits = kit.Store.CommitCount;
        SCR_CanvasGacha.instance.ShowVictoryChest(ChestType.SILVER, AfterGacha.MAIN_MENU);
        Assert.Equal(commits + 1, kit.Store.CommitCount);
    }
}
