/*
 * Checks rules that turn numbers into a result, such as a ratio into a camera size or health into
 * stars, mostly with values right at a limit. These need no battle, at most the loaded data
 * tables. The tests further down load a level, because they need its templates, its physics layers
 * or its baked walkable ground. They read shared static state, so they run in the same collection
 * as the other battle tests.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;

namespace Dreadhold.Tests.Battle;

/// <summary>The battle controller's pure rules: screen sizing, chapters, stars, the next level.</summary>
[Collection("GameStatics")]
public class BattleRulesTests
{
    /// <summary>
    /// Both values are fixed outside the ratios 0.4615 and 0.5625 and run linearly between them.
    /// For 0.5 the share is 0.0625 / 0.101 = 0.619, which gives 16 + 3 × 0.619 = 17.857 and 60 ×
    /// 0.619 = 37.14.
    /// </summary>
    [Theory]
    [InlineData(0.40f, 19f, 60f)]
    [InlineData(0.46153846f, 19f, 60f)]
    [InlineData(0.50f, 17.857f, 37.14f)]
    [InlineData(0.5625f, 16f, 0f)]
    [InlineData(0.60f, 16f, 0f)]
    public void ScreenRatioSetsCameraAndHandOffset(float ratio, float size, float offset)
    {
        using var kit = BattleFixture.Data();
        Assert.Equal(size, SCR_Gameplay.GetCameraSizeFromScreenRatio(ratio), 2);
        // The offset depends on the ratio alone, so a bare instance without a scene is enough.
        Assert.Equal(offset, new SCR_Gameplay().GetCanvasSpawnOffsetFromScreenRatio(ratio), 1);
    }

    /// <summary>
    /// Ten levels make a chapter, and level 10 still belongs to the first. Endless numbers count
    /// from 100001, so 100011 acts like level 11 and gives chapter 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(10, 0)]
    [InlineData(11, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 2)]
    [InlineData(30, 2)]
    [InlineData(100001, 0)]
    [InlineData(100011, 1)]
    public void ChapterIndexFromLevel(int level, int chapter) => Assert.Equal(chapter, SCR_Gameplay.GetChapterIndexFromLevel(level));

    /// <summary>
    /// The share of health gets 0.001 added before it is compared: 798 gives 0.799 and misses 0.8,
    /// and 498 gives 0.499 and misses 0.5.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, 3)]
    [InlineData(800, 1000, 3)]
    [InlineData(799, 1000, 3)]   // 0.799 + 0.001 reaches 0.8
    [InlineData(798, 1000, 2)]
    [InlineData(500, 1000, 2)]
    [InlineData(498, 1000, 1)]
    [InlineData(1, 1000, 1)]
    [InlineData(0, 1000, 1)]     // the one-star threshold of the shipped table is 0
    public void StarsFromTheBarriersHealth(int health, int max, int stars)
    {
        using var kit = BattleFixture.Data();
        Assert.Equal(stars, SCR_Gameplay.StarsFor(health, max, SCR_JsonManager.jsonCommon));
    }

    [Fact]
    public void StarsBelowEveryThresholdAreNone()
    {
        // Its own table with a one-star threshold above 0, as no result can fall below a threshold
        // of 0.
        var common = new SCR_JsonCommon { healthPercentage1Star = 0.2f, healthPercentage2Stars = 0.5f, healthPercentage3Stars = 0.8f };
        Assert.Equal(0, SCR_Gameplay.StarsFor(100, 1000, common));
        // 0.199 + 0.001 just reaches 0.2, while 100 of 1000 stays below it.
        Assert.Equal(1, SCR_Gameplay.StarsFor(199, 1000, common));
    }

    /// <summary>
    /// Level 30 has no successor here: the number stays at 30 and the menu opens instead.
    /// </summary>
    [Theory]
    [InlineData(2, 3, SCR_SceneManager.SCN_GAMEPLAY)]
    [InlineData(30, 30, SCR_SceneManager.SCN_MAIN_MENU)]
    public void NextLevelMovesOnOrBackToTheMenu(int from, int expectedLevel, string expectedScene)
    {
        using var kit = BattleFixture.Level(32);
        // A bare scene under the menu's name, so the load has something to open without the real
        // menu.
        kit.Engine.Scenes.Register(SCR_SceneManager.SCN_MAIN_MENU, _ => new SceneObject("Menu"));
        SCR_Gameplay.levelToLoad = from;
        BattleFixture.Battle.NextLevel();
        // The new scene is active only after a step.
        kit.Step();
        Assert.Equal(expectedLevel, SCR_Gameplay.levelToLoad);
        Assert.Equal(expectedScene, kit.Engine.Scenes.Active.Name);
    }

    [Fact]
    public void TeleportersJoinTheirEndsInFileOrder()
    {
        using var kit = BattleFixture.Level(32);
        var t = SCR_Gameplay.templates!;
        var first = t.PFB_OBSTACLES[(int)ObstacleType.TELEPORTER]!.Instantiate(new Vector3(0, 0, 0)).GetComponent<SCR_Teleporter>()!;
        var second = t.PFB_OBSTACLES[(int)ObstacleType.TELEPORTER]!.Instantiate(new Vector3(2, 0, 0)).GetComponent<SCR_Teleporter>()!;
        var end = t.PFB_OBSTACLES[(int)ObstacleType.TELEPORTER_END]!.Instantiate(new Vector3(0, 0, -8));
        // Ends are matched by position in the lists: the first teleporter gets the only end, and
        // the second is left with null.
        SCR_Gameplay.PairTeleporters([first, second], [end]);
        Assert.Same(end, first.GetEndPoint());
        Assert.Null(second.GetEndPoint());
    }

    [Fact]
    public void ObstacleCatalogueHasEveryKindWithItsLayer()
    {
        using var kit = BattleFixture.Level(32);
        var t = SCR_Gameplay.templates!;
        // The array is indexed by obstacle type, so a new type needs its template at the matching
        // place.
        Assert.Equal(45, t.PFB_OBSTACLES.Length);
        Assert.All(t.PFB_OBSTACLES, Assert.NotNull);
        // The LAYER constants are bit masks while an object holds a layer index, hence the shift.
        int Layer(ObstacleType o) => 1 << t.PFB_OBSTACLES[(int)o]!.Instantiate(new Vector3(0, 0, 0)).Layer;
        Assert.Equal(SCR_Gameplay.LAYER_WATER, Layer(ObstacleType.WATER_MID));
        Assert.Equal(SCR_Gameplay.LAYER_WOOD_WALL, Layer(ObstacleType.WOOD_BOX));
        Assert.Equal(SCR_Gameplay.LAYER_DECORATION, Layer(ObstacleType.DECORATION_SKULL));
        Assert.Equal(SCR_Gameplay.LAYER_TELEPORTER, Layer(ObstacleType.TELEPORTER));
        // The fence has no layer of its own and counts as a stone wall.
        Assert.Equal(SCR_Gameplay.LAYER_STONE_WALL, Layer(ObstacleType.METAL_FENCE));
        Assert.Equal(33, t.CARD_SPRITES.Length);
        Assert.Equal(10, t.ZOMBIE_SPRITES.Length);
    }

    [Fact]
    public void LayerMatrixPairsOnlyWhatHandlersUse()
    {
        using var kit = BattleFixture.Level(32);
        var world = PhysicsWorld.Of(kit.Engine);
        // The collision matrix takes indices, so the masks are converted first.
        int helper = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_HELPER);
        int zombie = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_ZOMBIE);
        int soldier = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_SOLDIER);
        Assert.False(world.GetLayersCollide(helper, helper));
        Assert.True(world.GetLayersCollide(helper, zombie));
        Assert.True(world.GetLayersCollide(soldier, zombie));
        // Units of one side pass through each other; only opposing sides meet.
        Assert.False(world.GetLayersCollide(zombie, zombie));
        Assert.False(world.GetLayersCollide(soldier, soldier));
        Assert.False(world.GetLayersCollide(SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_GRID), zombie));
        Assert.False(world.GetLayersCollide(SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_DECORATION), soldier));
    }

    [Fact]
    public void WallsAndWaterAreBakedWhileSwitchableObstaclesAreNot()
    {
        using var kit = BattleFixture.Level(3);
        // Gathers the objects that the walkable ground is cut around, without building it again.
        var blockers = SCR_NavMeshBuilder.CollectBlockers(kit.Engine.Scenes.Active);
        var layers = blockers.Select(b => 1 << b.Layer).Distinct().ToList();
        Assert.Contains(SCR_Gameplay.LAYER_STONE_WALL, layers);
        Assert.Contains(SCR_Gameplay.LAYER_WATER, layers);
        // Wood walls can break during a battle, so baking them in would leave their tiles closed
        // afterwards.
        Assert.DoesNotContain(SCR_Gameplay.LAYER_WOOD_WALL, layers);
        Assert.DoesNotContain(SCR_Gameplay.LAYER_BIO_BARREL, layers);
        // A wall's tile is not walkable; the barrier's and the gate's places are.
        Assert.False(Navigation.IsWalkable(new Vector3(-7.5f, 0, 4.5f)));
        // Units must be able to reach both buildings, so neither may cut its own place out of the
        // ground.
        Assert.True(Navigation.IsWalkable(BattleFixture.Battle.barrier!.Transform.Position));
        Assert.True(Navigation.IsWalkable(BattleFixture.Battle.gate!.Transform.Position));
    }
}
