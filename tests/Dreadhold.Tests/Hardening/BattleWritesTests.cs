/*
 * Checks how a battle touches the saved state: a victory must commit once, and a level with bad
 * data must be turned down while the energy is still there. The scene tests copy the shipped JSON
 * to a temp folder, damage Level1.json in the copy, point the engine's resources at it and then
 * press the popup buttons as a player would. The table test loads level 1 into objects, damages
 * those in memory and reads the list of problems directly. Each test creates its own kit first,
 * because profile, energy and level data are reached through static members.
 */
using Dreadhold.Content;
using Dreadhold.Content.Flow;
using Dreadhold.Services;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Hand;

namespace Dreadhold.Tests.Hardening;

/// <summary>A victory's writes land together, and a bad level is refused before any energy is spent.</summary>
[Collection("GameStatics")]
public sealed class BattleWritesTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test cases apart: File.Copy below refuses to overwrite, so a shared folder
    /// would fail on the second copy.
    /// </summary>
    private readonly string _resources = Path.Combine(Path.GetTempPath(), "dreadhold-lvl-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that never called WithLevel1 has no folder; the DirectoryNotFoundException this
        // raises is an IOException, so it is swallowed too.
        try { Directory.Delete(_resources, true); } catch (IOException) { }
    }

    [Fact]
    public void A_victory_writes_stars_the_next_stage_and_quest_points_in_one_commit()
    {
        using var kit = HandKit.Level(3);
        SCR_Profile.SetMaxStage(3);
        // Read after SetMaxStage, so that only what Victory commits is counted.
        int commits = kit.Store.CommitCount;
        HandKit.TheBattle.Victory();
        Assert.Equal(commits + 1, kit.Store.CommitCount);
        Assert.Equal(4, kit.Store.GetInt("maxStage"));
        Assert.True(kit.Store.GetInt("stars_3") > 0);
    }

    /// <summary>
    /// Copies the whole JSON tree, since the loader takes one root for everything, then passes the
    /// text of Level1.json through change. Call it once per test, as the files must not exist yet.
    /// </summary>
    private ResourceLoader WithLevel1(Func<string, string> change)
    {
        foreach (var path in Directory.EnumerateFiles(ResourceLoader.DefaultRoot, "*.json", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_resources, Path.GetRelativePath(ResourceLoader.DefaultRoot, path));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(path, target);
        }
        var level = Path.Combine(_resources, "Levels", "Level1.json");
        File.WriteAllText(level, change(File.ReadAllText(level)));
        return new ResourceLoader(_resources);
    }

    [Fact]
    public void A_level_naming_an_unknown_zombie_is_refused_by_the_level_list_before_energy_is_spent()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        // Replace returns the text unchanged when nothing matches, so this relies on level 1
        // naming "WALKER" in quotes.
        kit.Engine.Resources = WithLevel1(text => text.Replace("\"WALKER\"", "\"DRAGON\""));
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        var info = FlowKit.Find<SCR_StageInfo>();
        info.Show(1);
        info.OnClickFight();
        // Gives a scene change time to happen, had the fight been accepted.
        kit.RunFrames(2);

        Assert.Equal(30, SCR_Energy.GetEnergy());
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active.Name);
        var popup = FlowKit.Find<SCR_MessagePopup>();
        Assert.True(popup.Object.ActiveSelf);
        Assert.Contains("DRAGON", popup.txtMessage!.Value);
        Assert.Contains("Level1", popup.txtMessage.Value);
    }

    [Fact]
    public void Retry_of_a_level_that_became_bad_goes_to_the_menu_without_spending_energy()
    {
        // The battle starts on sound data and the file goes bad afterwards, so the retry has to
        // look at the level again rather than rely on the first check.
        using var kit = HandKit.Level(1);
        FlowKit.SetEnergy(20);
        kit.Engine.Resources = WithLevel1(text => text.Replace("\"WALKER\"", "\"DRAGON\""));
        FlowKit.Find<SCR_PausePopup>().OnRetry();
        kit.RunFrames(2);
        Assert.Equal(20, SCR_Energy.GetEnergy());
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active.Name);
    }

    /// <summary>
    /// Each row holds a label, the damage done to the loaded level and a text that some problem
    /// must contain, often the path of the bad entry: the second of two cards gives "cards[1]". The
    /// obstacle row leaves its index open because it appends to the shipped list.
    /// </summary>
    public static TheoryData<string, Action<SCR_JsonLevel, SCR_JsonLevelObstacles, SCR_JsonLevelSoldiers>, string> BadLevels => new()
    {
        { "zombie kind", (l, o, s) => l.zombieSpawnPoints[0].zombies = [new ZombieSpawnInfo { zombieType = "DRAGON" }], "zombieSpawnPoints[0].zombies[0].zombieType" },
        { "burst kind", (l, o, s) => l.zombieSpawnPoints[0].zombiesByHealth = [new ZombiesByHealth { zombies = [new ZombieCount { zombieType = "X", count = 1 }] }], "zombiesByHealth[0].zombies[0].zombieType" },
        { "negative count", (l, o, s) => l.zombieSpawnPoints[0].zombies = [new ZombieSpawnInfo { zombieType = "WALKER", zombieWaves = [new ZombieWave { count = -1 }] }], "must not be negative" },
        { "wave too big", (l, o, s) => l.zombieSpawnPoints[0].zombies = [new ZombieSpawnInfo { zombieType = "WALKER", zombieWaves = [new ZombieWave { count = 100000 }] }], "most a wave may hold" },
        { "spawn point kind", (l, o, s) => l.zombieSpawnPoints[0].spawnPointType = "PORTAL", "spawnPointType" },
        { "spawn point off the map", (l, o, s) => l.zombieSpawnPoints[0] = new ZombieSpawnPoint { spawnPointType = "DESTRUCTIBLE", position = new Vec3(40, 0, 0) }, "outside the map" },
        { "obstacle kind", (l, o, s) => o.obstacles.Add(new Obstacle { obstacleType = "LAVA" }), "obstacles[" },
        { "soldier kind", (l, o, s) => s.soldiers.Add(new Soldier { soldierType = "MEAT" }), "is not a soldier kind" },
        { "card kind", (l, o, s) => l.cards = ["SWAT", "DRAGON"], "cards[1]" },
    };

    [Theory]
    [MemberData(nameof(BadLevels))]
    public void The_level_check_names_each_bad_kind_and_reference(string what, Action<SCR_JsonLevel, SCR_JsonLevelObstacles, SCR_JsonLevelSoldiers> damage, string named)
    {
        using var kit = TestKit.Create();
        SCR_JsonManager.Load();
        var level = SCR_JsonManager.LoadLevel(1);
        var obstacles = SCR_JsonManager.LoadLevelObstacles(1);
        var soldiers = SCR_JsonManager.LoadLevelSoldiers(1);
        // The level must be clean before the damage, or a problem already in the shipped data
        // could satisfy the search below.
        Assert.Empty(SCR_LevelCheck.Problems(1, level, obstacles, soldiers));
        damage(level, obstacles, soldiers);
        var problems = SCR_LevelCheck.Problems(1, level, obstacles, soldiers);
        Assert.Contains(problems, p => p.Contains(named, StringComparison.Ordinal));
        Assert.True(problems.Count >= 1, what);
    }

    [Fact]
    public void Every_shipped_level_passes_the_check()
    {
        using var kit = TestKit.Create();
        // Numbers without level files are filtered out, not failed. Check answers null for a sound
        // level, where Problems gives an empty list.
        foreach (var level in Enumerable.Range(1, 32).Concat([100001, 100011, 100021]).Where(SCR_LevelButton.LevelFilesExist))
            Assert.Null(SCR_LevelCheck.Check(level));
    }
}
