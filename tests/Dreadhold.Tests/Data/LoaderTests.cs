/*
 * Exercises the loading of JSON resources into the static tables: that it happens once, that a bad
 * file leaves nothing behind, and how paths, absent arrays and unknown names are handled. Tests
 * that damage files work on a DataFolder copy and hand its loader to Load, either directly or
 * through the kit's engine. The parsing tests feed literal text to Json.Parse and touch no files.
 * Because the loaded tables are static, the class runs in the GameStatics collection and the
 * loading tests begin with a fresh kit.
 */
using Dreadhold.Testing;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Tests.Data;

[Collection("GameStatics")]
public class LoaderTests
{
    [Fact]
    public void A_second_load_reads_nothing()
    {
        using var kit = TestKit.Create();
        using var folder = new DataFolder();
        // The Load calls below take no loader and so use the engine's resources; this must be set
        // first, or deleting the scratch files would prove nothing.
        kit.Engine.Resources = folder.Loader;
        SCR_JsonManager.Load();
        SCR_Card.Load();
        SCR_Upgrade.Load();
        var cards = SCR_JsonManager.jsonCards;
        var localization = SCR_JsonManager.jsonLocalization;
        var soldiers = SCR_Card.jsonSoldiers;
        var enemies = SCR_Upgrade.enemyLevels;

        // With the files gone a real read would fail; a loaded service does not read again.
        foreach (var file in Directory.GetFiles(folder.Root)) File.Delete(file);
        SCR_JsonManager.Load();
        SCR_Card.Load();
        SCR_Upgrade.Load();

        // Same compares references, so even an equal table that had been read again would fail.
        Assert.Same(cards, SCR_JsonManager.jsonCards);
        Assert.Same(localization, SCR_JsonManager.jsonLocalization);
        Assert.Same(soldiers, SCR_Card.jsonSoldiers);
        Assert.Same(enemies, SCR_Upgrade.enemyLevels);
    }

    public static TheoryData<string, string, string?> BadFiles => new()
    {
        // resource damaged, replacement text (null: deleted), member the error must name
        { "Quest", "", null },
        { "Gacha", """{"bronzeCoins": 20, "silverCoins": """, null },
        { "Common", """{"maxEnergy": "thirty"}""", "maxEnergy" },
    };

    /// <summary>
    /// Covers three kinds of damage: a missing file, JSON cut off in the middle, and a value of the
    /// wrong type. Only the last can be tied to a member, so the other rows pass null and skip that
    /// check.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_fails_naming_it_and_keeps_nothing_half_loaded(string resource, string text, string? member)
    {
        using var kit = TestKit.Create();
        using var folder = new DataFolder();
        // Empty text in a row means that the file is deleted, so a row cannot stand for a file
        // that exists but is empty.
        if (text.Length == 0) folder.Delete(resource); else folder.Write(resource, text);

        var error = Assert.Throws<DataError>(() => SCR_JsonManager.Load(folder.Loader));

        Assert.Equal(resource, error.Resource);
        Assert.Contains(resource, error.Message);
        if (member is not null) Assert.Contains(member, error.Message);
        // The flag must stay false, otherwise a later Load would take the service as loaded and
        // skip reading.
        Assert.False(SCR_JsonManager.loaded);
        Assert.Null(SCR_JsonManager.jsonCards); // read before the bad file, yet not kept
        Assert.Null(SCR_JsonManager.jsonZombies);
    }

    /// <summary>
    /// With two files missing, the error names whichever is read first, which shows that Zombies is
    /// read before Localization.
    /// </summary>
    [Fact]
    public void Resources_are_read_in_their_order()
    {
        using var kit = TestKit.Create();
        using var folder = new DataFolder();
        folder.Delete("Localization");
        folder.Delete("Zombies");
        Assert.Equal("Zombies", Assert.Throws<DataError>(() => SCR_JsonManager.Load(folder.Loader)).Resource);
    }

    [Fact]
    public void A_bad_card_file_keeps_the_catalogue_unloaded()
    {
        using var kit = TestKit.Create();
        using var folder = new DataFolder();
        // This is valid JSON but an array where an object is expected. The soldier file is intact,
        // yet its table must not be kept either.
        folder.Write("Spells", "[1, 2]");
        Assert.Equal("Spells", Assert.Throws<DataError>(() => SCR_Card.Load(folder.Loader)).Resource);
        Assert.False(SCR_Card.loaded);
        Assert.Null(SCR_Card.jsonSoldiers);
    }

    /// <summary>
    /// The paths are resource names without the .json extension, and the number is written without
    /// padding or grouping.
    /// </summary>
    [Theory]
    [InlineData(1, "Levels/Level1")]
    [InlineData(12, "Levels/Level12")]
    [InlineData(SCR_Gameplay.LEVEL_BALANCE, "Levels/Level32")]
    [InlineData(100001, "Levels/Level100001")]
    public void Level_files_are_found_by_number(int level, string path)
    {
        Assert.Equal(path, SCR_JsonManager.GetLevelPath(level));
        Assert.Equal(path + "_obstacles", SCR_JsonManager.GetLevelObstaclesPath(level));
        Assert.Equal(path + "_soldiers", SCR_JsonManager.GetLevelSoldiersPath(level));
    }

    /// <summary>
    /// Callers can loop over these arrays without a null check. The endless chests cover both
    /// forms, one with no rewards member and one with an empty list.
    /// </summary>
    [Fact]
    public void Optional_arrays_that_are_absent_read_as_empty()
    {
        var level = Json.Parse<SCR_JsonLevel>("""
            {"startingMana": 5, "playerGateHealth": 900, "turret": {"attackDamage": 10, "attackRate": 1, "attackRange": 4},
             "zombieSpawnPoints": [{"spawnPointType": "GATE", "health": 1000, "gateHealthPercentage": 0}]}
            """, "Levels/Level7");
        Assert.Empty(level.cards);
        Assert.Empty(level.idleZombieSpawnPoints);
        var gate = Assert.Single(level.zombieSpawnPoints);
        Assert.Empty(gate.zombies);
        Assert.Empty(gate.zombiesByHealth);
        Assert.Empty(gate.endlessWaves);

        var gacha = Json.Parse<SCR_JsonGacha>("""
            {"onboardingChests": [{"stage": 3, "chestType": "GOLD", "rewards": {"coins": 40}}],
             "endlessChests": [{}, {"rewards": []}]}
            """, "Gacha");
        Assert.Empty(gacha.onboardingChests[0].rewards.cards);
        Assert.All(gacha.endlessChests, chest => Assert.Empty(chest.rewards));

        var obstacles = Json.Parse<SCR_JsonLevelObstacles>("{}", "Levels/Level7_obstacles");
        Assert.Empty(obstacles.obstacles);
    }

    [Fact]
    public void An_unknown_name_fails_where_it_is_converted()
    {
        // Parsing succeeds because the record holds the name as plain text; the error arises only
        // at the conversion, which knows the resource and member just from what the caller passes.
        var level = Json.Parse<SCR_JsonLevel>("""{"zombieSpawnPoints": [{"spawnPointType": "PORTAL"}]}""", "Levels/Level9");
        var error = Assert.Throws<DataError>(() =>
            EnumNames.Parse<SpawnPointType>(level.zombieSpawnPoints[0].spawnPointType, "Levels/Level9", "zombieSpawnPoints[0].spawnPointType"));
        Assert.Contains("\"PORTAL\"", error.Message);
        Assert.Contains(nameof(SpawnPointType), error.Message);
        Assert.Equal("Levels/Level9", error.Resource);
    }
}
