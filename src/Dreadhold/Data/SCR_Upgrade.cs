using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Progress;

namespace Dreadhold.Data;

/// <summary>A level and the coefficients that scale damage and health at that level.</summary>
public struct StatsLevel
{
    public int level;
    public float damageCoeff;
    public float healthCoeff;

    public StatsLevel(int level, float damageCoeff, float healthCoeff)
    {
        this.level = level;
        this.damageCoeff = damageCoeff;
        this.healthCoeff = healthCoeff;
    }
}

/// <summary>
/// Card levels and the scaling of card and enemy statistics: the player's saved card levels,
/// the enemy table of the normal levels, and the endless battle's own card and enemy levels.
/// Coefficients are products of the "Upgrade" factors, formed in single precision in index order;
/// scaled values are rounded to the nearest integer with halves to even.
/// </summary>
public static class SCR_Upgrade
{
    public const string UPGRADE = "Upgrade";

    /// <summary>Saved key of a card's level: this prefix and the card's name, for example "cardLevels_SWAT".</summary>
    public const string PREFIX = "cardLevels_";

    private const int NUMBER_CARDS = (int)CardType.NONE;

    private static readonly StatsLevel ENDLESS_START = new(1, 1f, 1f);

    /// <summary>The player's card levels by <see cref="CardType"/> value; null until <see cref="Load"/>.</summary>
    public static StatsLevel[]? cardLevels;

    /// <summary>Enemy coefficients of levels 1 to N (N = entries of enemyDamageCoeffs).</summary>
    public static StatsLevel[] enemyLevels = [];

    /// <summary>Card levels of the running endless battle; null until the first endless battle.</summary>
    public static StatsLevel[]? endlessCardLevels;

    /// <summary>Enemy level of the running endless battle.</summary>
    public static StatsLevel endlessEnemyLevel = ENDLESS_START;

    public static bool loaded;

    private static SCR_JsonUpgrade? jsonUpgrade;

    static SCR_Upgrade() => StaticResets.Register(typeof(SCR_Upgrade).FullName!, Reset);

    /// <summary>Reads "Upgrade" once, builds the enemy table, then reads the saved card levels.</summary>
    public static void Load()
    {
        if (loaded) return;
        Load(Json.Load<SCR_JsonUpgrade>(Engine.Current.Resources, UPGRADE));
    }

    /// <summary>Takes an already read coefficient file (tests and tools).</summary>
    internal static void Load(SCR_JsonUpgrade data)
    {
        jsonUpgrade = data;
        enemyLevels = BuildEnemyTable(data);
        var levels = new StatsLevel[NUMBER_CARDS];
        for (var card = 0; card < NUMBER_CARDS; card++)
        {
            var saved = SCR_Save.GetInt(Key((CardType)card), 1);
            levels[card] = PlayerStats(ClampLevel(saved));
        }
        cardLevels = levels;
        loaded = true;
    }

    /// <summary>M, the maximum card level: the number of card damage factors.</summary>
    public static int GetMaxCardLevel() => jsonUpgrade?.cardDamageCoeffs.Length ?? 0;

    /// <summary>The card's endless level in the endless mode, its saved level otherwise; 1 before the table exists.</summary>
    public static int GetCardLevel(CardType card) => TryGetStats(card, out var stats) ? stats.level : 1;

    public static float GetCardDamageCoeff(CardType card) =>
        TryGetStats(card, out var stats) ? stats.damageCoeff : LevelOneStats().damageCoeff;

    public static float GetCardHealthCoeff(CardType card) =>
        TryGetStats(card, out var stats) ? stats.healthCoeff : LevelOneStats().healthCoeff;

    /// <summary>round(damage coefficient x the card's level-1 damage).</summary>
    public static int GetCardDamage(CardType card) => Scale(GetCardDamageCoeff(card), GetBaseDamage(card));

    /// <summary>round(health coefficient x the card's level-1 health).</summary>
    public static int GetCardHealth(CardType card) => Scale(GetCardHealthCoeff(card), GetBaseHealth(card));

    /// <summary>
    /// The rule of an upgrade with the owner's copies and coins given: below the maximum level,
    /// and enough copies and coins for the price at the current level. The profile supplies
    /// both numbers.
    /// </summary>
    public static bool CanUpgradeCard(CardType card, int copiesOwned, int coins) =>
        PlayerLevel(card) < GetMaxCardLevel()
        && copiesOwned >= GetCardsNeeded(card)
        && coins >= GetCoinsNeeded(card);

    /// <summary>Whether the player can upgrade the card now, with the copies and coins of the profile.</summary>
    public static bool CanUpgradeCard(CardType card) =>
        CanUpgradeCard(card, SCR_Profile.GetNumberCards(card), SCR_Profile.GetCoin());

    /// <summary>Copies needed to go from the card's saved level L to L + 1 (entry L); 0 past the end.</summary>
    public static int GetCardsNeeded(CardType card) => PriceAt(jsonUpgrade?.cardsNeeded, PlayerLevel(card));

    /// <summary>Coins needed to go from the card's saved level L to L + 1 (entry L); 0 past the end.</summary>
    public static int GetCoinsNeeded(CardType card) => PriceAt(jsonUpgrade?.coinsNeeded, PlayerLevel(card));

    /// <summary>One level up, never past the maximum, saved at once. The caller has taken the price.</summary>
    public static void UpgradeCard(CardType card)
    {
        if (cardLevels is null || !IsCard(card)) return;
        SetPlayerLevel(card, Math.Min(cardLevels[(int)card].level + 1, GetMaxCardLevel()));
    }

    /// <summary>Sets a level clamped into 1..M and saves it (the developer panel uses it).</summary>
    public static void SetCardLevel(CardType card, int level)
    {
        if (cardLevels is null || !IsCard(card)) return;
        SetPlayerLevel(card, level);
    }

    /// <summary>
    /// The enemy coefficients of a level: the endless enemy level's in the endless mode, whatever
    /// the argument; the table's for levels 1 to N; 1 above N.
    /// </summary>
    public static float GetEnemyDamageCoeff(int level) =>
        SCR_Gameplay.endlessMode ? endlessEnemyLevel.damageCoeff : EnemyStats(level).damageCoeff;

    public static float GetEnemyHealthCoeff(int level) =>
        SCR_Gameplay.endlessMode ? endlessEnemyLevel.healthCoeff : EnemyStats(level).healthCoeff;

    /// <summary>Starts an endless battle: every card at endless level 1, enemies at level 1 with coefficients 1.</summary>
    public static void LoadEndless()
    {
        var levels = new StatsLevel[NUMBER_CARDS];
        for (var card = 0; card < NUMBER_CARDS; card++) levels[card] = EndlessStats(1);
        endlessCardLevels = levels;
        endlessEnemyLevel = ENDLESS_START;
    }

    /// <summary>One endless level up for the card, without an upper bound; never saved.</summary>
    public static void EndlessUpgradeCard(CardType card)
    {
        if (endlessCardLevels is null || !IsCard(card)) return;
        endlessCardLevels[(int)card] = EndlessStats(endlessCardLevels[(int)card].level + 1);
    }

    /// <summary>
    /// Raises the endless enemy level: the upgrade to level k multiplies by entry k of the
    /// endless factors, and from the last entry on by the last entry again.
    /// </summary>
    public static void EndlessUpgradeEnemies()
    {
        var next = endlessEnemyLevel.level + 1;
        var damage = endlessEnemyLevel.damageCoeff;
        var health = endlessEnemyLevel.healthCoeff;
        if (jsonUpgrade is not null)
        {
            damage *= Factor(jsonUpgrade.endlessEnemyDamageCoeffs, next, jsonUpgrade.endlessEnemyDamageCoeffs.Length);
            health *= Factor(jsonUpgrade.endlessEnemyHealthCoeffs, next, jsonUpgrade.endlessEnemyDamageCoeffs.Length);
        }
        endlessEnemyLevel = new StatsLevel(next, damage, health);
    }

    /// <summary>The card's main damage at card level 1; 0 for cards without one.</summary>
    public static int GetBaseDamage(CardType card) => BaseStats(card).damage;

    /// <summary>The card's main health at card level 1; 0 for cards without one.</summary>
    public static int GetBaseHealth(CardType card) => BaseStats(card).health;

    // The one card-to-record lookup: each card's damage and health at card level 1 (0 where it has none).
    private static (int damage, int health) BaseStats(CardType card)
    {
        var soldiers = SCR_Card.jsonSoldiers;
        var buildings = SCR_Card.jsonBuildings;
        var spells = SCR_Card.jsonSpells;
        return card switch
        {
            CardType.DRONE_FACTORY => (0, buildings?.droneFactory.maxHealth ?? 0),
            CardType.FLAME_THROWER => Of(soldiers?.flameThrower),
            CardType.INFERNO_TOWER => (buildings?.infernoTower.attackDamage ?? 0, buildings?.infernoTower.maxHealth ?? 0),
            CardType.LIGHTNING_STRIKES => (spells?.lightningStrikes.attackDamage ?? 0, 0),
            CardType.MEAT => (0, spells?.meat.maxHealth ?? 0),
            CardType.MELEE_BRAWLER => Of(soldiers?.meleeBrawler),
            CardType.MOLOTOV_COCKTAIL => (spells?.molotovCocktail.attackDamage ?? 0, 0),
            CardType.SIEGE_TANK => Of(soldiers?.siegeTank),
            CardType.SNIPER => Of(soldiers?.sniper),
            CardType.SWAT => Of(soldiers?.swat),
            CardType.TESLA_COIL => Of(soldiers?.teslaCoil),
            _ => (0, 0),
        };

        static (int, int) Of(SoldierParameters? s) => (s?.attackDamage ?? 0, s?.maxHealth ?? 0);
    }

    private static string Key(CardType card) => PREFIX + EnumNames.Name(card);

    private static bool IsCard(CardType card) => card >= 0 && card < CardType.NONE;

    private static int Scale(float coeff, int baseValue) => (int)MathF.Round(coeff * baseValue);

    private static bool TryGetStats(CardType card, out StatsLevel stats)
    {
        var table = SCR_Gameplay.endlessMode ? endlessCardLevels : cardLevels;
        if (table is not null && IsCard(card))
        {
            stats = table[(int)card];
            return true;
        }
        stats = default;
        return false;
    }

    // Prices are always those of the saved level, in the endless mode too.
    private static int PlayerLevel(CardType card) =>
        cardLevels is not null && IsCard(card) ? cardLevels[(int)card].level : 1;

    private static int PriceAt(int[]? prices, int level) =>
        prices is not null && level >= 0 && level < prices.Length ? prices[level] : 0;

    // A damaged store or a data file with fewer factors than the saved level must not index
    // past the tables: saved levels are clamped into 1..M when read and when set.
    private static int ClampLevel(int level) => Math.Clamp(level, 1, Math.Max(1, GetMaxCardLevel()));

    private static void SetPlayerLevel(CardType card, int level)
    {
        var clamped = ClampLevel(level);
        cardLevels![(int)card] = PlayerStats(clamped);
        SCR_Save.SetInt(Key(card), clamped);
    }

    private static StatsLevel LevelOneStats() => jsonUpgrade is null ? new StatsLevel(1, 1f, 1f) : PlayerStats(1);

    private static StatsLevel PlayerStats(int level) => EndlessStats(level);

    // Factor i is entry i while i < M and the last entry, M - 1, from there on; for levels up to
    // M (every player level) this is exactly the product of the first L entries.
    private static StatsLevel EndlessStats(int level)
    {
        var data = jsonUpgrade!;
        var max = data.cardDamageCoeffs.Length;
        return new StatsLevel(level, Product(data.cardDamageCoeffs, level, max), Product(data.cardHealthCoeffs, level, max));
    }

    private static StatsLevel EnemyStats(int level) =>
        level >= 1 && level <= enemyLevels.Length ? enemyLevels[level - 1] : new StatsLevel(level, 1f, 1f);

    // Level i + 1 multiplies the first i factors; level 1 is unscaled and the last entry unused.
    private static StatsLevel[] BuildEnemyTable(SCR_JsonUpgrade data)
    {
        var count = data.enemyDamageCoeffs.Length;
        var table = new StatsLevel[count];
        for (var i = 0; i < count; i++)
        {
            table[i] = new StatsLevel(i + 1, Product(data.enemyDamageCoeffs, i, count), Product(data.enemyHealthCoeffs, i, count));
        }
        return table;
    }

    private static float Product(float[] factors, int count, int cap)
    {
        var product = 1f;
        for (var i = 0; i < count; i++) product *= Factor(factors, i, cap);
        return product;
    }

    // Entry i, held at the last entry of the first `cap` ones (and of a shorter array); an empty
    // array multiplies by 1.
    private static float Factor(float[] factors, int index, int cap)
    {
        var last = Math.Min(cap, factors.Length) - 1;
        return last < 0 ? 1f : factors[Math.Min(index, last)];
    }

    private static void Reset()
    {
        cardLevels = null;
        enemyLevels = [];
        endlessCardLevels = null;
        endlessEnemyLevel = ENDLESS_START;
        loaded = false;
        jsonUpgrade = null;
    }
}
