/*
 * Checks SCR_Profile, which holds the player's cards, deck, coins, stages and quest counters,
 * against the store behind it, and the upgrade rule that draws on its copies and coins. A test
 * seeds store keys where it needs them, calls LoadFromLocal, then goes through the static methods
 * and compares memory with store. CommitCount tells how many batches were written, which lets a
 * test demand that related values land together. The kit's Int gives int.MinValue for a missing
 * key, so a key that was not written is told apart from a stored 0. Profile, quests and upgrades
 * are static, hence the shared collection.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Progress;

[Collection("GameStatics")]
public class ProfileTests
{
    [Fact]
    public void First_run_writes_the_starting_cards_and_deck_in_one_batch()
    {
        using var kit = ProgressKit.Create();
        // Taken before the load, so the difference below is what LoadFromLocal itself committed.
        var commits = kit.Store.CommitCount;

        SCR_Profile.LoadFromLocal();

        Assert.Equal(commits + 1, kit.Store.CommitCount);
        Assert.Equal(0, kit.Int("firstRun"));
        foreach (var card in Enum.GetValues<CardType>().Where(c => c != CardType.NONE))
        {
            // A card the player does not own is stored as -1, not 0. Zero copies is a separate
            // state that an owned card can reach.
            var expected = card is CardType.MELEE_BRAWLER or CardType.SWAT ? 1 : -1;
            Assert.Equal(expected, kit.Int("numberCards_" + card));
            Assert.Equal(expected, SCR_Profile.GetNumberCards(card));
        }
        string[] deck = ["MELEE_BRAWLER", "SWAT", "NONE", "NONE", "NONE", "NONE"];
        for (var slot = 0; slot < 6; slot++) Assert.Equal(deck[slot], kit.Text("battleDeck_" + slot));
        Assert.Equal([CardType.MELEE_BRAWLER, CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE], SCR_Profile.battleDeck);

        // The starting coins are not written until they first change.
        Assert.False(kit.Store.HasKey("coin"));
        // With no "coin" key the amount comes from the data table.
        Assert.Equal(SCR_JsonManager.jsonCommon.startingCoins, SCR_Profile.GetCoin());
        Assert.Equal(1, SCR_Profile.GetMaxStage());
        Assert.False(SCR_Profile.HasNewCards());
    }

    [Fact]
    public void A_later_run_reads_the_store_and_a_second_load_changes_nothing()
    {
        using var kit = ProgressKit.Create();
        // A stored 0 marks a later run, so no starting cards are handed out: MELEE_BRAWLER, which
        // has no key here, reads -1 below.
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("numberCards_SNIPER", 4);
        kit.Store.SetString("battleDeck_3", "SNIPER");
        kit.Store.SetInt("coin", 75);
        kit.Store.SetInt("maxStage", 9);
        kit.Store.SetInt("hasNewCards", 1);
        kit.Store.SetInt("questPoints_OPEN_X_CHESTS", 2);
        kit.Store.SetInt("questClaimed_WIN_X_BATTLES", 1);

        SCR_Profile.LoadFromLocal();
        // Changes the store behind the profile's back. The second load must not read it again, so
        // the coins stay at 75.
        kit.Store.SetInt("coin", 5);
        SCR_Profile.LoadFromLocal();

        Assert.Equal(4, SCR_Profile.GetNumberCards(CardType.SNIPER));
        Assert.Equal(-1, SCR_Profile.GetNumberCards(CardType.MELEE_BRAWLER));
        Assert.Equal(CardType.SNIPER, SCR_Profile.battleDeck[3]);
        Assert.Equal(CardType.NONE, SCR_Profile.battleDeck[0]);
        Assert.Equal(75, SCR_Profile.GetCoin());
        Assert.Equal(9, SCR_Profile.GetMaxStage());
        Assert.True(SCR_Profile.HasNewCards());
        Assert.Equal(2, SCR_Profile.GetQuestPoints(QuestType.OPEN_X_CHESTS));
        Assert.True(SCR_Profile.GetQuestClaimed(QuestType.WIN_X_BATTLES));
        Assert.False(SCR_Profile.GetQuestClaimed(QuestType.OPEN_X_CHESTS));
        // Saves made through SCR_Save are listed here, as the coin test shows. The seeding above
        // writes to the store directly, so an empty list means that loading saved no int of its
        // own.
        Assert.Empty(SCR_Save.profileData.keyInt);
    }

    [Fact]
    public void A_stored_deck_value_that_is_not_a_card_is_taken_out_of_the_deck_with_a_notice()
    {
        using var kit = ProgressKit.Create();
        kit.Store.SetInt("firstRun", 0);
        kit.Store.SetInt("numberCards_SWAT", 2);
        kit.Store.SetString("battleDeck_0", "SWAT");
        kit.Store.SetString("battleDeck_2", "DRAGON");
        SCR_Profile.LoadFromLocal();
        // The bad slot does not stop the load, and the good card in slot 0 is kept.
        Assert.True(SCR_Profile.loaded);
        Assert.Equal([CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE], SCR_Profile.battleDeck);
        // The replacement is written back to the store, not just held in memory.
        Assert.Equal("NONE", kit.Text("battleDeck_2"));
        Assert.Contains("DRAGON", kit.Engine.TryService<LaunchOptions>()!.StorageNotice);
    }

    /// <summary>
    /// A locked card's -1 does not count against the new copies: SNIPER goes from -1 to 3, not 2.
    /// SWAT starts with 1 from the first run and ends at 4.
    /// </summary>
    [Theory]
    [InlineData(CardType.SNIPER, 3, 3, 1)]        // first copies of a locked card: the new-card flag goes up
    [InlineData(CardType.SWAT, 3, 4, null)]       // an owned card leaves the flag as it was
    public void Obtaining_cards_counts_copies_and_flags_new_ones(CardType card, int n, int expected, int? flag)
    {
        using var kit = ProgressKit.Create();
        SCR_Profile.LoadFromLocal();
        var notified = 0;
        SCR_Profile.ON_NUMBER_CARDS_CHANGED += () => notified++;

        SCR_Profile.IncreaseNumberCards(card, n);

        Assert.Equal(expected, SCR_Profile.GetNumberCards(card));
        Assert.Equal(expected, kit.Int("numberCards_" + card));
        Assert.Equal(flag is not null, SCR_Profile.HasNewCards());
        // A null flag expects int.MinValue, meaning that "hasNewCards" was not written at all.
        Assert.Equal(flag ?? int.MinValue, kit.Int("hasNewCards"));
        // One notification for the call, not one for each of the three copies.
        Assert.Equal(1, notified);

        SCR_Profile.NewCardsHaveBeenShown();
        Assert.False(SCR_Profile.HasNewCards());
        Assert.Equal(0, kit.Int("hasNewCards"));

        // Setting a count directly never raises the flag.
        SCR_Profile.SetNumberCards(CardType.TESLA_COIL, 2);
        Assert.False(SCR_Profile.HasNewCards());
        SCR_Profile.DecreaseNumberCards(CardType.TESLA_COIL, 2);
        // Taking the last copies leaves 0 and not -1, so the card still counts as owned.
        Assert.Equal(0, SCR_Profile.GetNumberCards(CardType.TESLA_COIL));
    }

    [Fact]
    public void Coins_deck_and_stars_are_saved_and_notified()
    {
        using var kit = ProgressKit.Create();
        SCR_Profile.LoadFromLocal();
        // Set before the handler is added, so the count below starts with the decrease.
        SCR_Profile.SetCoin(250);
        var notified = 0;
        SCR_Profile.ON_COIN_CHANGED += () => notified++;

        SCR_Profile.DecreaseCoin(100);
        Assert.Equal(150, SCR_Profile.GetCoin());
        Assert.Equal(150, kit.Int("coin"));
        Assert.Equal(1, notified);
        SCR_Profile.IncreaseCoin(30);
        Assert.Equal(180, kit.Int("coin"));
        // The coins were saved three times, yet the key is listed once.
        Assert.Single(SCR_Save.profileData.keyInt, k => k == "coin");

        SCR_Profile.SetDeckSlot(4, CardType.MEAT);
        Assert.Equal("MEAT", kit.Text("battleDeck_4"));
        SCR_Profile.SetMaxStage(12);
        Assert.Equal(12, kit.Int("maxStage"));

        SCR_Profile.SetStars(12, 3);
        Assert.Equal(3, kit.Int("stars_12"));
        kit.Store.SetInt("stars_12", 2);     // stars are read afresh every time
        Assert.Equal(2, SCR_Profile.GetStars(12));
        // A stage without stored stars reads 0.
        Assert.Equal(0, SCR_Profile.GetStars(13));
    }

    [Fact]
    public void Quest_points_stop_at_the_target_and_the_step_that_reaches_it_sends_one_event()
    {
        using var kit = ProgressKit.Create();
        SCR_Profile.LoadFromLocal();
        // Replaces the day's draw with one quest whose target is 2, so the counts below don't
        // depend on which quests were drawn.
        SCR_DailyQuests.quests = [new Quest { questType = QuestType.OPEN_X_CHESTS, points = 2, chestType = ChestType.SILVER }];
        var analytics = (RecordingAnalytics)kit.Engine.Outside.Analytics;

        // The counter goes 1, 2, 2, 2. The second step alone reaches the target and sends the
        // event, and the two after it send nothing.
        for (var i = 0; i < 4; i++) SCR_Profile.IncreaseQuestPoints(QuestType.OPEN_X_CHESTS);
        SCR_Profile.IncreaseQuestPoints(QuestType.WIN_X_BATTLES);   // no quest of that kind today

        Assert.Equal(2, SCR_Profile.GetQuestPoints(QuestType.OPEN_X_CHESTS));
        Assert.Equal(2, kit.Int("questPoints_OPEN_X_CHESTS"));
        Assert.Equal(0, SCR_Profile.GetQuestPoints(QuestType.WIN_X_BATTLES));
        var sent = Assert.Single(analytics.Events);
        Assert.Equal(("app", "quest_completed"), (sent.Kind, sent.Name));
        Assert.Equal("OPEN_X_CHESTS", Assert.IsType<string>(sent.Parameters["quest_id"]));
    }

    [Fact]
    public void Resetting_the_quests_clears_every_counter_and_claim_in_one_batch()
    {
        using var kit = ProgressKit.Create();
        SCR_Profile.LoadFromLocal();
        SCR_Profile.SetQuestPoints(QuestType.WIN_X_BATTLES, 3);
        SCR_Profile.SetQuestClaimed(QuestType.WIN_X_BATTLES);
        SCR_Save.SetInt("claimedTotalProgression", 1);
        // Counted after the seeding, so that only the reset's own commit is measured.
        var commits = kit.Store.CommitCount;

        SCR_Profile.ResetQuests();

        Assert.Equal(commits + 1, kit.Store.CommitCount);
        // COUNT closes the enum and is no quest. As a missing key would read int.MinValue, the
        // zeros below prove that the reset writes both keys for every kind, including those not
        // touched before.
        foreach (var kind in Enum.GetValues<QuestType>().Where(k => k != QuestType.COUNT))
        {
            Assert.Equal(0, kit.Int("questPoints_" + kind));
            Assert.Equal(0, kit.Int("questClaimed_" + kind));
            Assert.False(SCR_Profile.GetQuestClaimed(kind));
        }
        Assert.Equal(0, kit.Int("claimedTotalProgression"));
    }

    [Theory]
    [InlineData(CardType.SWAT, 5, 50, true)]
    [InlineData(CardType.SWAT, 4, 50, false)]     // a copy short
    [InlineData(CardType.SWAT, 5, 49, false)]     // a coin short
    [InlineData(CardType.SNIPER, -1, 999, false)] // not owned
    public void Upgrading_needs_the_profiles_copies_and_coins(CardType card, int copies, int coins, bool expected)
    {
        using var kit = ProgressKit.Create();
        // A card whose level was not set is checked against entry 1: 5 copies and 50 coins. With
        // three entries the highest level is 3.
        SCR_Upgrade.Load(new SCR_JsonUpgrade
        {
            cardDamageCoeffs = [1f, 1.1f, 1.1f],
            cardHealthCoeffs = [1f, 1.1f, 1.1f],
            cardsNeeded = [0, 5, 7],
            coinsNeeded = [0, 50, 70],
        });
        SCR_Profile.LoadFromLocal();
        SCR_Profile.SetNumberCards(card, copies);
        SCR_Profile.SetCoin(coins);

        Assert.Equal(expected, SCR_Upgrade.CanUpgradeCard(card));

        SCR_Upgrade.SetCardLevel(card, 3);    // at the maximum, however rich
        SCR_Profile.SetNumberCards(card, 999);
        Assert.False(SCR_Upgrade.CanUpgradeCard(card));
    }
}
