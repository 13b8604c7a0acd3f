/*
 * Validates the shipped JSON files against the enumerations, the code's constants and one another.
 * xUnit builds a new instance for each test, so the constructor loads the tables afresh and
 * Dispose releases the kit afterwards. The tests read the static tables of SCR_JsonManager and
 * SCR_Card, plus the upgrade table held by the instance. Helpers at the end list the zombie and
 * soldier records by hand and gather the texts that need a translation.
 */
using Dreadhold.Testing;
using System.Text;
using System.Text.RegularExpressions;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Data;

/// <summary>The data files the game ships with: complete, consistent, and every name valid.</summary>
[Collection("GameStatics")]
public partial class ShippedDataTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so the kit exists by the time the
    /// tables are loaded.
    /// </summary>
    private readonly TestKit kit = TestKit.Create();

    public ShippedDataTests()
    {
        var shipped = new ResourceLoader(DataFolder.Shipped);
        SCR_JsonManager.Load(shipped);
        SCR_Card.Load(shipped);
        // Read as a raw record rather than through SCR_Upgrade, so the tests see the coefficients
        // and prices just as the file gives them.
        Upgrade = Json.Load<SCR_JsonUpgrade>(shipped, "Upgrade");
    }

    private SCR_JsonUpgrade Upgrade { get; }

    public void Dispose() => kit.Dispose();

    /// <summary>
    /// NONE is left out because it has no entry in the card table: its number, 11, is one past the
    /// last index.
    /// </summary>
    private static readonly CardType[] Cards = [.. Enum.GetValues<CardType>().Where(c => c != CardType.NONE)];

    /// <summary>
    /// Parse throws a DataError for a bad name, so most of these calls need no assertion; the error
    /// itself names the file and the member.
    /// </summary>
    [Fact]
    public void Every_enumeration_name_converts()
    {
        var cards = SCR_JsonManager.jsonCards.cards;
        for (var i = 0; i < cards.Length; i++)
            EnumNames.Parse<CardCategory>(cards[i].category, "Cards", $"cards[{i}].category");

        var z = SCR_JsonManager.jsonZombies;
        foreach (var (name, record) in Zombies(z))
        {
            EnumNames.Parse<MoveType>(record.moveType, "Zombies", name + ".moveType");
            EnumNames.Parse<AttackType>(record.attackType, "Zombies", name + ".attackType");
        }
        // A raise list must name single zombie types: WALKER_GROUP is a valid name and would
        // convert, so it is excluded separately.
        foreach (var raise in z.additionalParameters.summonerRaiseTypes)
            foreach (var type in raise.zombieTypes)
                Assert.NotEqual(ZombieType.WALKER_GROUP, EnumNames.Parse<ZombieType>(type, "Zombies", "summonerRaiseTypes"));

        foreach (var (name, record) in Soldiers(SCR_Card.jsonSoldiers))
        {
            EnumNames.Parse<MoveType>(record.moveType, "Soldiers", name + ".moveType");
            EnumNames.Parse<AttackType>(record.attackType, "Soldiers", name + ".attackType");
            EnumNames.Parse<AttackColor>(record.attackColor, "Soldiers", name + ".attackColor");
            EnumNames.Parse<AttackPriority>(record.attackPriority, "Soldiers", name + ".attackPriority");
        }
        EnumNames.Parse<AttackColor>(SCR_Card.jsonBuildings.infernoTower.attackColor, "Buildings", "infernoTower.attackColor");

        var gacha = SCR_JsonManager.jsonGacha;
        foreach (var chest in gacha.onboardingChests)
        {
            EnumNames.Parse<ChestType>(chest.chestType, "Gacha", "onboardingChests.chestType");
            foreach (var card in chest.rewards.cards) EnumNames.Parse<CardType>(card, "Gacha", "onboardingChests.rewards.cards");
        }
        foreach (var chest in gacha.endlessChests)
            foreach (var reward in chest.rewards) EnumNames.Parse<ChestType>(reward.chestType, "Gacha", "endlessChests.rewards.chestType");
        foreach (var day in SCR_JsonManager.jsonCommon.dailyRewards) EnumNames.Parse<ChestType>(day, "Common", "dailyRewards");
        foreach (var quest in SCR_JsonManager.jsonQuest.quests) EnumNames.Parse<ChestType>(quest.chestType, "Quest", "quests.chestType");
    }

    /// <summary>
    /// Code looks a card up by casting its CardType to an index, so the order of the file must
    /// follow the enumeration. Comparing the category in the file with the one the code gives
    /// catches many swapped entries.
    /// </summary>
    [Fact]
    public void Cards_are_indexed_by_card_and_cover_every_kind_and_cost()
    {
        var cards = SCR_JsonManager.jsonCards.cards;
        Assert.Equal(11, cards.Length);
        Assert.Equal("SWAT", cards[(int)CardType.SWAT].name);
        foreach (var card in Cards)
        {
            var info = cards[(int)card];
            Assert.Equal(SCR_Card.GetCardCategory(card), EnumNames.Parse<CardCategory>(info.category, "Cards"));
            Assert.True(info.count >= 1, card.ToString());
            Assert.NotEmpty(info.name);
            Assert.InRange(SCR_Card.GetSpawnCost(card), 1, 6);
            Assert.InRange(SCR_Card.GetSpawnCoolDown(card), 1f, 8f);
            // Taken through FootprintOf, because SCR_Soldier.GetSpawnSize answers 1 for buildings
            // and spells whatever their records say.
            Assert.InRange(FootprintOf(card), 1, 3);
        }
        Assert.Equal(3, cards[(int)CardType.SWAT].count);

        var costs = Cards.Select(SCR_Card.GetSpawnCost).ToHashSet();
        // A drawn cost that no card has would make that quest impossible to complete, so each of
        // the four values needs at least one card.
        for (var cost = 2; cost <= 5; cost++) Assert.Contains(cost, costs); // the daily quest draws 2 to 5
        Assert.Equal(3, Cards.Select(SCR_Card.GetCardCategory).Distinct().Count());
    }

    /// <summary>
    /// The position of a quest in the file is its QuestType, so reordering entries would attach
    /// titles and points to the wrong kind. The title check at index 6 is a spot test of that
    /// order.
    /// </summary>
    [Fact]
    public void Quests_are_in_kind_order_and_can_fill_a_day()
    {
        var table = SCR_JsonManager.jsonQuest;
        Assert.Equal((int)QuestType.COUNT, table.quests.Length);
        Assert.Contains("chests", table.quests[(int)QuestType.OPEN_X_CHESTS].title);

        // Counts the kinds of quest that pay one chest grade. There must be at least as many as a
        // day asks for, so that a day can be filled without repeating a kind.
        int Kinds(ChestType grade) => table.quests.Count(q => EnumNames.Parse<ChestType>(q.chestType, "Quest") == grade);
        Assert.True(Kinds(ChestType.GOLD) >= table.dailyGoldQuests);
        Assert.True(Kinds(ChestType.SILVER) >= table.dailySilverQuests);
        Assert.True(Kinds(ChestType.BRONZE) >= table.dailyBronzeQuests);
        Assert.InRange(table.numberQuests, 1, table.dailyGoldQuests + table.dailySilverQuests + table.dailyBronzeQuests);
        Assert.All(table.quests, q => Assert.InRange(q.pointsMin, 1, q.pointsMax));
    }

    [Fact]
    public void Rewards_and_suggestions_cover_thirty_stages()
    {
        var gacha = SCR_JsonManager.jsonGacha;
        var n = gacha.numberCards;
        // Each grade has a pair of arrays with one entry per stage, stage 1 at index 0. Longer
        // arrays are allowed, but only the first NUMBER_LEVELS entries are checked, each needing 1
        // <= low <= high.
        foreach (var (low, high) in new[] { (n.bronzeLowRange, n.bronzeHighRange), (n.silverLowRange, n.silverHighRange), (n.goldLowRange, n.goldHighRange), (n.epicLowRange, n.epicHighRange) })
        {
            Assert.True(low.Length >= SCR_Config.NUMBER_LEVELS && high.Length >= SCR_Config.NUMBER_LEVELS);
            for (var i = 0; i < SCR_Config.NUMBER_LEVELS; i++) Assert.InRange(low[i], 1, high[i]);
        }
        Assert.True(SCR_JsonManager.jsonCommon.suggestedUnits.Length >= SCR_Config.NUMBER_LEVELS);
        Assert.True(gacha.coinMultiplier >= 1f);
        Assert.All(new[] { gacha.bronzeCoins, gacha.silverCoins, gacha.goldCoins, gacha.epicCoins }, c => Assert.True(c > 0));
        // Each chance is checked on its own as a probability; no rule is set here for how the
        // three grades add up.
        Assert.All(new[] { gacha.victoryChests.bronzeChance, gacha.victoryChests.silverChance, gacha.victoryChests.goldChance },
            chances => Assert.All(chances, p => Assert.InRange(p, 0f, 1f)));
    }

    /// <summary>
    /// Ties the fixed chests of stages 1 and 2 to the cards the tutorials rely on. First throws if
    /// either stage has no chest, which also fails the test.
    /// </summary>
    [Fact]
    public void The_onboarding_chests_give_what_the_tutorials_use()
    {
        var gacha = SCR_JsonManager.jsonGacha;
        var first = gacha.onboardingChests.First(c => c.stage == 1);
        var second = gacha.onboardingChests.First(c => c.stage == 2);
        Assert.Contains("FLAME_THROWER", first.rewards.cards);
        Assert.Contains("MEAT", first.rewards.cards);
        Assert.Contains("LIGHTNING_STRIKES", second.rewards.cards);
        Assert.Contains("FLAME_THROWER", second.rewards.cards);
        // Coins take up one item however many there are: four cards with coins make 5 and pass,
        // five cards with coins make 6 and fail.
        Assert.All(gacha.onboardingChests, c => Assert.InRange(c.rewards.cards.Length + (c.rewards.coins > 0 ? 1 : 0), 1, 5));

        // Even at the lowest draws the flame thrower can be upgraded right after level 2.
        var copies = LowestCopies(first, 1) + LowestCopies(second, 2);
        // Counts only the starting coins and the two chests, so other income is not needed for the
        // first upgrade.
        var coins = SCR_JsonManager.jsonCommon.startingCoins + first.rewards.coins + second.rewards.coins;
        // Prices are indexed by the current level, so index 1 is the price of going from level 1
        // to 2.
        Assert.True(copies >= Upgrade.cardsNeeded[1], $"{copies} copies");
        Assert.True(coins >= Upgrade.coinsNeeded[1], $"{coins} coins");
    }

    /// <summary>
    /// Wave w is at index w - 1, so wave 5 is index 4.
    /// </summary>
    [Fact]
    public void Endless_chests_start_at_wave_5()
    {
        var chests = SCR_JsonManager.jsonGacha.endlessChests;
        // Without this, Skip(4) could leave nothing and the last assertion would pass without
        // checking a chest.
        Assert.True(chests.Length > 4);
        for (var i = 0; i < 4; i++) Assert.Empty(chests[i].rewards); // waves 1 to 4
        Assert.All(chests.Skip(4), c => Assert.InRange(c.rewards.Length, 1, 5));
    }

    [Fact]
    public void The_daily_track_has_a_chest_for_every_day()
    {
        var days = SCR_JsonManager.jsonCommon.dailyRewards;
        Assert.Equal(7, days.Length);
        Assert.All(days, d => Assert.True(EnumNames.TryParse<ChestType>(d, out _)));
    }

    [Fact]
    public void Common_values_make_a_playable_economy()
    {
        var common = SCR_JsonManager.jsonCommon;
        // Neighbouring thresholds may be equal but must not fall, or a better rating would need
        // less health than a worse one.
        Assert.True(common.healthPercentage1Star <= common.healthPercentage2Stars && common.healthPercentage2Stars <= common.healthPercentage3Stars);
        Assert.InRange(common.healthPercentage3Stars, 0f, 1f);
        Assert.True(common.maxEnergy >= 3 * common.energyPerMatch, "several battles in a row");
        Assert.True(common.energyRegenTime > 0 && common.startingCoins > 0);

        var zone = SCR_JsonManager.jsonDeploymentZone.heightOverTime;
        // The first entry is the starting zone, so 3 or 4 entries mean 2 or 3 extensions. Each
        // must come strictly later and reach strictly higher than the one before.
        Assert.InRange(zone.Length, 3, 4); // starts shallow, deepens two or three times
        Assert.Equal(0f, zone[0].time);
        for (var i = 1; i < zone.Length; i++)
        {
            Assert.True(zone[i].time > zone[i - 1].time);
            Assert.True(zone[i].height > zone[i - 1].height);
        }
        // Heights only rise, so testing the last against the map height bounds the earlier ones
        // too.
        Assert.InRange(zone[^1].height, 1, SCR_Gameplay.MAP_HEIGHT);

        var endless = SCR_JsonManager.jsonEndless;
        // A zero interval would mean no time or no waves between two events, so each must be
        // positive.
        Assert.True(endless.zombieWavesInterval > 0 && endless.upgradeZombiesInterval > 0 && endless.upgradeCardsInterval > 0);
    }

    [Fact]
    public void Coefficient_tables_are_long_enough_and_prices_rise()
    {
        // The number of card damage coefficients serves as the highest card level, and the health
        // table must agree with it.
        var max = Upgrade.cardDamageCoeffs.Length;
        Assert.True(max >= 2);
        Assert.Equal(max, Upgrade.cardHealthCoeffs.Length);
        Assert.True(Upgrade.enemyDamageCoeffs.Length >= SCR_Config.NUMBER_LEVELS);
        Assert.Equal(Upgrade.enemyDamageCoeffs.Length, Upgrade.enemyHealthCoeffs.Length);
        Assert.True(Upgrade.endlessEnemyDamageCoeffs.Length >= 3);
        Assert.Equal(Upgrade.endlessEnemyDamageCoeffs.Length, Upgrade.endlessEnemyHealthCoeffs.Length);
        foreach (var prices in new[] { Upgrade.cardsNeeded, Upgrade.coinsNeeded })
        {
            Assert.True(prices.Length >= max); // a price for every level below the maximum
            // Starts at 2 because index 0 stands for no level and is not checked. With a maximum
            // of 5, for instance, the prices at 1 to 4 must rise strictly.
            for (var level = 2; level < max; level++) Assert.True(prices[level] > prices[level - 1]);
        }
        Assert.True(Upgrade.coinsNeeded[max - 1] >= 100 * Upgrade.coinsNeeded[1], "rising steeply");
    }

    /// <summary>
    /// Two entries with the same health percentage also fail, since the order must fall strictly.
    /// An entry without zombie types would leave the summoner nothing to raise.
    /// </summary>
    [Fact]
    public void Summoner_raises_are_listed_from_the_highest_health_down()
    {
        var raises = SCR_JsonManager.jsonZombies.additionalParameters.summonerRaiseTypes;
        Assert.NotEmpty(raises);
        for (var i = 1; i < raises.Length; i++) Assert.True(raises[i].healthPercentage < raises[i - 1].healthPercentage);
        Assert.All(raises, r => Assert.NotEmpty(r.zombieTypes));
    }

    [Fact]
    public void Every_text_a_screen_shows_translated_has_a_vietnamese_entry()
    {
        var table = SCR_JsonManager.jsonLocalization.texts;
        // The English text is the key, so a duplicate would make the lookup ambiguous. The
        // comparison is ordinal, so texts that differ only in case count as two keys.
        Assert.Equal(table.Length, table.Select(t => t.en).Distinct(StringComparer.Ordinal).Count());
        foreach (var text in table)
        {
            Assert.False(string.IsNullOrWhiteSpace(text.vi), text.en);
            // An accented letter can be one code point or a base letter with combining marks; the
            // two look alike but differ in an ordinal comparison. Form C on both sides keeps a
            // single spelling.
            Assert.True(text.vi.IsNormalized(NormalizationForm.FormC), text.en);
            Assert.True(text.en.IsNormalized(NormalizationForm.FormC), text.en);
            // A translation may reorder placeholders but must use the same set, or formatting
            // would drop a value or ask for one that is not supplied.
            Assert.Equal(Placeholders(text.en), Placeholders(text.vi));
        }

        var keys = table.Select(t => t.en).ToHashSet(StringComparer.Ordinal);
        // Collecting the missing texts in a list lets one failure report them together rather than
        // stopping at the first.
        var missing = TranslatedTexts().Where(k => !keys.Contains(k)).Distinct().ToList();
        Assert.Empty(missing);
    }

    // Texts that are looked up in the table: the screens' own and those the data supplies.
    private static IEnumerable<string> TranslatedTexts()
    {
        foreach (var key in ScreenTexts.Keys) yield return key;
        foreach (var card in SCR_JsonManager.jsonCards.cards)
        {
            yield return card.target;
            yield return card.targetPriority;
            yield return card.ability;
        }
        foreach (var (_, zombie) in Zombies(SCR_JsonManager.jsonZombies))
        {
            yield return zombie.ability;
            yield return zombie.attackType;
            yield return zombie.moveType;
        }
        // Names come from the enumerations as well as from the records, so a value that no card or
        // zombie uses yet still needs its entry.
        foreach (var color in Enum.GetNames<AttackColor>()) yield return color;
        foreach (var type in Enum.GetNames<AttackType>()) yield return type;
        foreach (var type in Enum.GetNames<MoveType>()) yield return type;

        var quests = SCR_JsonManager.jsonQuest.quests;
        for (var kind = 0; kind < quests.Length; kind++)
        {
            // This title takes two arguments, and only the first is filled in before the lookup.
            // Passing "{0}" as the second turns {1} into {0}: a title like "Play {0} cards {1}
            // times" is looked up as "Play UNIT cards {0} times", leaving the number for later.
            if (kind == (int)QuestType.PLAY_X_TYPE_OF_CARDS_Y_TIMES)
            {
                // The kind is written into the title before it is looked up.
                foreach (var word in new[] { "UNIT", "SPELL", "BUILDING" })
                    yield return string.Format(quests[kind].title, word, "{0}");
            }
            else
            {
                yield return quests[kind].title;
            }
        }
    }

    /// <summary>
    /// Reduces a text to its distinct placeholders in sorted order, so "{1} of {0}, {1}" gives
    /// "{0},{1}" and a text without any gives an empty string.
    /// </summary>
    private static string Placeholders(string text) =>
        string.Join(",", PlaceholderPattern().Matches(text).Select(m => m.Value).Distinct().Order(StringComparer.Ordinal));

    /// <summary>
    /// Matches one digit between braces only; a form such as {0:N0} or {10} would go unnoticed by
    /// the comparison.
    /// </summary>
    [GeneratedRegex(@"\{\d\}")]
    private static partial Regex PlaceholderPattern();

    /// <summary>
    /// Gives the fewest copies one card of this chest can bring, from the low range of its grade.
    /// Stages count from 1, so a silver chest at stage 2 reads silverLowRange[1]; past the end of
    /// the array the answer is 1.
    /// </summary>
    private static int LowestCopies(OnboardingChest chest, int stage)
    {
        var n = SCR_JsonManager.jsonGacha.numberCards;
        var low = EnumNames.Parse<ChestType>(chest.chestType, "Gacha") switch
        {
            ChestType.BRONZE => n.bronzeLowRange,
            ChestType.SILVER => n.silverLowRange,
            ChestType.GOLD => n.goldLowRange,
            _ => n.epicLowRange,
        };
        return stage - 1 < low.Length ? low[stage - 1] : 1;
    }

    /// <summary>
    /// Buildings and spells are read from their own records and the remaining cards go through
    /// SCR_Soldier. A new building or spell needs its own arm here, or it would fall through and be
    /// reported as 1.
    /// </summary>
    private static int FootprintOf(CardType card) => card switch
    {
        CardType.DRONE_FACTORY => SCR_Card.jsonBuildings.droneFactory.spawnSize,
        CardType.INFERNO_TOWER => SCR_Card.jsonBuildings.infernoTower.spawnSize,
        CardType.LIGHTNING_STRIKES => SCR_Card.jsonSpells.lightningStrikes.spawnSize,
        CardType.MEAT => SCR_Card.jsonSpells.meat.spawnSize,
        CardType.MOLOTOV_COCKTAIL => SCR_Card.jsonSpells.molotovCocktail.spawnSize,
        _ => SCR_Soldier.GetSpawnSize(card),
    };

    /// <summary>
    /// Pairs each record with its member name for error messages. The list is kept by hand: a
    /// zombie record missing from it escapes both the name check and the translation check.
    /// </summary>
    private static IEnumerable<(string, ZombieParameters)> Zombies(SCR_JsonZombies z) =>
    [
        ("walker", z.walker), ("flyer", z.flyer), ("rusher", z.rusher), ("spitter", z.spitter), ("tanker", z.tanker),
        ("boomer", z.boomer), ("summoner", z.summoner), ("reincarnator", z.reincarnator), ("reincarnator2nd", z.reincarnator2nd),
    ];

    /// <summary>
    /// The drone has soldier parameters but no CardType of its own, so it is reached through this
    /// list and not through Cards.
    /// </summary>
    private static IEnumerable<(string, SoldierParameters)> Soldiers(SCR_JsonSoldiers s) =>
    [
        ("meleeBrawler", s.meleeBrawler), ("swat", s.swat), ("siegeTank", s.siegeTank), ("sniper", s.sniper),
        ("flameThrower", s.flameThrower), ("teslaCoil", s.teslaCoil), ("drone", s.drone),
    ];
}
