/*
 * Checks how upgrade levels become damage and health multipliers, prices and saved values, for
 * cards and for enemies, in ordinary and in endless battles. Each test creates a kit, which
 * installs a new Engine and runs the static resets, then hands a small coefficient table to
 * SCR_Upgrade.Load and reads results back through its getters. Endless tests also set
 * SCR_Gameplay.endlessMode and call LoadEndless after Load. The upgrade service, the mode flag and
 * the preferences are shared static state, so the class joins the GameStatics collection, which
 * runs without parallel tests.
 */
using Dreadhold.Testing;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Tests.Data;

[Collection("GameStatics")]
public class UpgradeTests
{
    /// <summary>
    /// The same array fills a damage table and its health table, so one expected value serves both
    /// getters. Three card factors mean a maximum level of 3. The two leading 9s in the endless
    /// table are decoys: any result that used them would be far off.
    /// </summary>
    private static SCR_JsonUpgrade Data(float[]? card = null, float[]? enemy = null, float[]? endless = null,
        int[]? cards = null, int[]? coins = null) => new()
    {
        cardDamageCoeffs = card ?? [1f, 1.1f, 1.1f],
        cardHealthCoeffs = card ?? [1f, 1.1f, 1.1f],
        enemyDamageCoeffs = enemy ?? [1.1f, 1.2f, 1.3f],
        enemyHealthCoeffs = enemy ?? [1.1f, 1.2f, 1.3f],
        endlessEnemyDamageCoeffs = endless ?? [9f, 9f, 1.5f, 2f],
        endlessEnemyHealthCoeffs = endless ?? [9f, 9f, 1.5f, 2f],
        cardsNeeded = cards ?? [0, 5, 7],
        coinsNeeded = coins ?? [0, 50, 70],
    };

    // Products are formed in single precision, factor by factor in index order.
    private static float Product(params float[] factors)
    {
        // Float multiplication rounds at each step, so the order of the factors can change the
        // last bit. The tests compare without a tolerance and therefore have to multiply in the
        // same order as the game.
        var p = 1f;
        foreach (var f in factors) p *= f;
        return p;
    }

    /// <summary>
    /// With factors 1.1, 1.2 and 1.3, level L multiplies the first L - 1 of them: level 2 gives 1.1
    /// and level 3 gives 1.1 * 1.2. Levels outside 1 to 3, including the endless level 100001, give
    /// 1.
    /// </summary>
    public static TheoryData<int, float> EnemyLevels => new()
    {
        { 1, 1f },
        { 2, 1.1f },
        { 3, Product(1.1f, 1.2f) },
        { 4, 1f },   // beyond N: unscaled; the last factor is never used
        { 0, 1f },
        { 100001, 1f },
    };

    [Theory]
    [MemberData(nameof(EnemyLevels))]
    public void Enemy_coefficients_multiply_the_factors_below_the_level(int level, float expected)
    {
        using var kit = TestKit.Create();
        SCR_Upgrade.Load(Data());
        Assert.Equal(expected, SCR_Upgrade.GetEnemyDamageCoeff(level));
        Assert.Equal(expected, SCR_Upgrade.GetEnemyHealthCoeff(level));
    }

    [Fact]
    public void A_fresh_profile_has_every_card_at_level_1_with_the_first_factors()
    {
        using var kit = TestKit.Create();
        // The first factor differs from the usual 1 here, so a getter that skipped the table and
        // returned a plain 1 would be caught.
        SCR_Upgrade.Load(Data(card: [1.25f, 1.1f, 1.1f]));
        foreach (var card in Enum.GetValues<CardType>().Where(c => c != CardType.NONE))
        {
            Assert.Equal(1, SCR_Upgrade.GetCardLevel(card));
            Assert.Equal(1.25f, SCR_Upgrade.GetCardDamageCoeff(card));
            Assert.Equal(1.25f, SCR_Upgrade.GetCardHealthCoeff(card));
        }
        Assert.Equal(3, SCR_Upgrade.GetMaxCardLevel());
    }

    [Fact]
    public void Endless_levels_keep_multiplying_by_the_last_card_factor_past_the_maximum()
    {
        using var kit = TestKit.Create();
        SCR_Upgrade.Load(Data());
        // The flag makes the getters read the endless levels, and LoadEndless creates those levels
        // at 1. Both have to be in place before a card is raised.
        SCR_Gameplay.endlessMode = true;
        SCR_Upgrade.LoadEndless();
        // Four raises take the card from level 1 to 5, past the table's three entries; levels 4
        // and 5 each reuse the last factor, 1.1.
        for (var i = 0; i < 4; i++) SCR_Upgrade.EndlessUpgradeCard(CardType.SNIPER);

        Assert.Equal(5, SCR_Upgrade.GetCardLevel(CardType.SNIPER));
        Assert.Equal(Product(1f, 1.1f, 1.1f, 1.1f, 1.1f), SCR_Upgrade.GetCardDamageCoeff(CardType.SNIPER));
        Assert.Equal(1, SCR_Upgrade.GetCardLevel(CardType.SWAT));
        // Prices follow the saved level even in the endless mode, and endless levels are never saved.
        Assert.Equal(5, SCR_Upgrade.GetCardsNeeded(CardType.SNIPER));
        Assert.False(Engine.Current.Preferences.HasKey("cardLevels_SNIPER"));
    }

    [Fact]
    public void Endless_enemy_upgrades_start_at_entry_2_and_repeat_the_last_entry()
    {
        using var kit = TestKit.Create();
        const float c = 1.5f, d = 2f;
        SCR_Upgrade.Load(Data(endless: [9f, 9f, c, d]));
        SCR_Gameplay.endlessMode = true;
        SCR_Upgrade.LoadEndless();
        Assert.Equal(1f, SCR_Upgrade.GetEnemyDamageCoeff(7));

        // The running products are 1.5, 3, 6 and 12: entry 2, then entry 3, then entry 3 again for
        // each further upgrade.
        float[] expected = [c, Product(c, d), Product(c, d, d), Product(c, d, d, d)];
        foreach (var coeff in expected)
        {
            SCR_Upgrade.EndlessUpgradeEnemies();
            Assert.Equal(coeff, SCR_Upgrade.GetEnemyDamageCoeff(1)); // whatever the level passed
            Assert.Equal(coeff, SCR_Upgrade.GetEnemyHealthCoeff(30));
        }
        // The endless enemy level starts at 1, so four upgrades leave it at 5.
        Assert.Equal(5, SCR_Upgrade.endlessEnemyLevel.level);

        // A new endless battle starts over.
        SCR_Upgrade.LoadEndless();
        Assert.Equal(1f, SCR_Upgrade.GetEnemyDamageCoeff(1));
    }

    // 27.5 and 16.5 round to the even neighbours.
    [Theory]
    [InlineData(25, 28)]
    [InlineData(15, 16)]
    [InlineData(0, 0)]
    public void Scaled_damage_rounds_halves_to_even(int baseDamage, int expected)
    {
        using var kit = TestKit.Create();
        SCR_Card.jsonSoldiers = new SCR_JsonSoldiers { meleeBrawler = { attackDamage = baseDamage, maxHealth = baseDamage } };
        // A new card is at level 1, so only 1.1 applies. The product has to be rounded to single
        // precision first: 15 * 1.1f is exactly 16.5 as a float, but slightly more in double
        // precision, which would round to 17.
        SCR_Upgrade.Load(Data(card: [1.1f, 1.5f]));
        Assert.Equal(expected, SCR_Upgrade.GetCardDamage(CardType.MELEE_BRAWLER));
        Assert.Equal(expected, SCR_Upgrade.GetCardHealth(CardType.MELEE_BRAWLER));
    }

    [Fact]
    public void Upgrades_step_to_the_maximum_save_each_time_and_are_priced_by_the_current_level()
    {
        using var kit = TestKit.Create();
        SCR_Upgrade.Load(Data());
        var card = CardType.TESLA_COIL;
        // Prices are indexed by the current level, so level 1 reads entry 1 of each price table.
        Assert.Equal((5, 50), (SCR_Upgrade.GetCardsNeeded(card), SCR_Upgrade.GetCoinsNeeded(card)));

        SCR_Upgrade.UpgradeCard(card);
        Assert.Equal(2, SCR_Upgrade.GetCardLevel(card));
        Assert.Equal(1.1f, SCR_Upgrade.GetCardDamageCoeff(card));
        Assert.Equal((7, 70), (SCR_Upgrade.GetCardsNeeded(card), SCR_Upgrade.GetCoinsNeeded(card)));

        SCR_Upgrade.UpgradeCard(card);
        SCR_Upgrade.UpgradeCard(card); // already at the maximum: stays, and is saved again
        Assert.Equal(3, SCR_Upgrade.GetCardLevel(card));
        Assert.Equal(Product(1f, 1.1f, 1.1f), SCR_Upgrade.GetCardDamageCoeff(card));
        // Level 3 has no entry in the three-item price tables, and the price reads as 0 instead of
        // failing.
        Assert.Equal((0, 0), (SCR_Upgrade.GetCardsNeeded(card), SCR_Upgrade.GetCoinsNeeded(card)));
        Assert.Equal(3, Engine.Current.Preferences.GetInt("cardLevels_TESLA_COIL", 0));
        // Three saves of the same card leave its key listed once.
        Assert.Equal(["cardLevels_TESLA_COIL"], SCR_Save.profileData.keyInt);

        // SetCardLevel clamps before saving: 0 is stored as 1, and 12 becomes the maximum, 3.
        SCR_Upgrade.SetCardLevel(card, 0);
        Assert.Equal(1, Engine.Current.Preferences.GetInt("cardLevels_TESLA_COIL", 0));
        SCR_Upgrade.SetCardLevel(card, 12);
        Assert.Equal(3, SCR_Upgrade.GetCardLevel(card));
    }

    /// <summary>
    /// Level 3 has a price of 0, so in the last case only the check for the maximum level can
    /// refuse.
    /// </summary>
    [Theory]
    [InlineData(1, 9, 99, true)]
    [InlineData(1, 4, 99, false)]   // copies short
    [InlineData(1, 9, 49, false)]   // coins short
    [InlineData(2, 7, 70, true)]    // priced at level 2
    [InlineData(3, 999, 999, false)] // at the maximum
    public void An_upgrade_needs_room_copies_and_coins(int level, int copies, int coins, bool expected)
    {
        using var kit = TestKit.Create();
        SCR_Upgrade.Load(Data());
        SCR_Upgrade.SetCardLevel(CardType.SWAT, level);
        Assert.Equal(expected, SCR_Upgrade.CanUpgradeCard(CardType.SWAT, copies, coins));
    }

    // A damaged store, or a data file with fewer factors than the saved level, must not index
    // past the coefficient table.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-5, 1)]
    [InlineData(2, 2)]
    [InlineData(99, 3)]
    public void Saved_levels_outside_the_range_are_clamped_when_read(int saved, int expected)
    {
        using var kit = TestKit.Create();
        // Written straight to the store, because SetCardLevel would clamp the number before it was
        // saved.
        Engine.Current.Preferences.SetInt("cardLevels_SNIPER", saved);
        SCR_Upgrade.Load(Data());
        Assert.Equal(expected, SCR_Upgrade.GetCardLevel(CardType.SNIPER));
        Assert.Equal(Product([.. new[] { 1f, 1.1f, 1.1f }.Take(expected)]), SCR_Upgrade.GetCardDamageCoeff(CardType.SNIPER));
    }

    [Fact]
    public void Before_any_table_exists_cards_read_as_level_1()
    {
        using var kit = TestKit.Create();
        Assert.Equal(1, SCR_Upgrade.GetCardLevel(CardType.SWAT));
        Assert.Equal(1f, SCR_Upgrade.GetCardDamageCoeff(CardType.SWAT));
        SCR_Gameplay.endlessMode = true;
        // Endless mode is on but LoadEndless has not run, so the level falls back to 1 while the
        // factor already comes from the loaded table.
        SCR_Upgrade.Load(Data(card: [1.2f]));
        Assert.Equal(1, SCR_Upgrade.GetCardLevel(CardType.SWAT)); // no endless table yet
        Assert.Equal(1.2f, SCR_Upgrade.GetCardDamageCoeff(CardType.SWAT));
    }
}
