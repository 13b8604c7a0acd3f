/*
 * Each test loads a level through BattleFixture, usually clears it with Quiet, places or picks a
 * target and calls Damage or Burn on it directly. Results are read from the return value, the
 * health, the ON_DAMAGED event and the material properties. Whether the barrier and gate can be
 * hurt depends on the static SCR_Gameplay.levelToLoad, so some tests load one level for its map
 * and then set another number before hitting. Burns and flashes need time, so those tests run the
 * kit between the hit and the check.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Battle;

/// <summary>The damage contract by kind, burning, the hit flash and the health bar.</summary>
[Collection("GameStatics")]
public class DamageTests
{
    public enum Kind { Barrier, Turret, ZombieTurret, Gate, Destructible, Indestructible, WoodWall, Teleporter }

    // kind, level played, endless, damage, health before → result, health after, battle state after
    [Theory]
    [InlineData(Kind.Barrier, 5, 300, 1000, 700, 700, GameState.PLAY)]
    [InlineData(Kind.Barrier, 5, 1000, 1000, 0, 0, GameState.DEFEAT)]
    [InlineData(Kind.Barrier, 32, 300, 1000, 1000, 1000, GameState.PLAY)]
    [InlineData(Kind.Turret, 5, 300, 1000, 1, 1000, GameState.PLAY)]
    [InlineData(Kind.ZombieTurret, 100001, 300, 1000, 1, 1000, GameState.PLAY)]
    [InlineData(Kind.Gate, 5, 300, 1000, 700, 700, GameState.PLAY)]
    [InlineData(Kind.Gate, 5, 1200, 1000, 0, 0, GameState.VICTORY)]
    [InlineData(Kind.Gate, 32, 1200, 1000, 1000, 1000, GameState.PLAY)]
    [InlineData(Kind.Gate, 100001, 1200, 1000, 1000, 1000, GameState.PLAY)]
    [InlineData(Kind.Destructible, 5, 300, 1000, 700, 700, GameState.PLAY)]
    [InlineData(Kind.Destructible, 5, 1000, 1000, 0, 0, GameState.PLAY)]
    [InlineData(Kind.Indestructible, 5, 300, 1000, 0, 1000, GameState.PLAY)]
    [InlineData(Kind.WoodWall, 5, 1000, 400, 0, 0, GameState.PLAY)]
    [InlineData(Kind.Teleporter, 5, 500, 400, 0, 0, GameState.PLAY)]
    public void DamageContractByKind(Kind kind, int level, int damage, int before, int result, int after, GameState state)
    {
        // Only two maps are loaded: 100001 for the endless rows, which supplies the zombie turret,
        // and 32 for the rest. The row's own level is written to levelToLoad afterwards, so a
        // level 5 row plays by level 5's rules on level 32's map.
        using var kit = BattleFixture.Level(level >= 100000 ? 100001 : 32);
        kit.Quiet();
        SCR_Gameplay.levelToLoad = level;
        var battle = BattleFixture.Battle;
        var t = SCR_Gameplay.templates!;
        SCR_AliveObject target = kind switch
        {
            Kind.Barrier => battle.barrier!,
            Kind.Turret => battle.barrier!.scrTurretLeft!,
            Kind.ZombieTurret => battle.scrZombieTurrets[0],
            Kind.Gate => battle.gate!.GetComponent<SCR_Gate>()!,
            Kind.Destructible => kit.Point(true, new Vector3(3, 0, 5)),
            Kind.Indestructible => kit.Point(false, new Vector3(-3, 0, 5)),
            Kind.WoodWall => t.PFB_OBSTACLES[(int)ObstacleType.WOOD_WALL]!.Instantiate(new Vector3(2.5f, 0, 2.5f)).GetComponent<SCR_WoodWall>()!,
            _ => t.PFB_OBSTACLES[(int)ObstacleType.TELEPORTER]!.Instantiate(new Vector3(-2.5f, 0, 2.5f)).GetComponent<SCR_Teleporter>()!,
        };
        // These two were instantiated just above and have had no step yet; kit.Point takes one
        // itself, and the remaining targets came with the level.
        if (kind is Kind.WoodWall or Kind.Teleporter) kit.Step();
        target.SetMaxHealth(before);
        int damaged = 0;
        target.ON_DAMAGED += () => damaged++;

        // The return value is checked apart from the health because they can differ: a turret
        // returns 1 and an indestructible point 0, while both stay at 1000.
        Assert.Equal(result, target.Damage(damage, AttackType.MELEE, false));
        Assert.Equal(after, target.health);
        Assert.Equal(state, battle.state);
        // A refused hit must not raise ON_DAMAGED. Comparing after with before picks out the
        // barrier and gate rows where the level makes them immune, such as the gate at 32 and at
        // 100001.
        bool refused = kind is Kind.Turret or Kind.ZombieTurret or Kind.Indestructible || after == before;
        Assert.Equal(refused ? 0 : 1, damaged);
        if (kind == Kind.Destructible && after == 0)
        {
            Assert.False(target.Exists());
            Assert.DoesNotContain(target.Object, battle.destructibleSpawnPoints);
        }
        // Running out of health sets a teleporter working; 500 damage against 400 health gets it
        // there.
        if (kind == Kind.Teleporter) Assert.Equal(WorkingState.WORKING, ((SCR_WorkingObstacle)target).state);
    }

    [Fact]
    public void BarrierRefusesHitsOnceTheBattleIsOver()
    {
        using var kit = BattleFixture.Level(32);
        // Under level 32 the gate would refuse the blow, and no victory would follow to test the
        // barrier against.
        SCR_Gameplay.levelToLoad = 5;
        var battle = BattleFixture.Battle;
        battle.gate!.GetComponent<SCR_Gate>()!.Damage(1_000_000, AttackType.MELEE, false);
        Assert.Equal(GameState.VICTORY, battle.state);
        int h = battle.barrier!.health;
        Assert.Equal(h, battle.barrier.Damage(10, AttackType.MELEE, false));
    }

    [Fact]
    public void HealthBarShrinksWithHealthAndHidesAtZero()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var wall = SCR_Gameplay.templates!.PFB_OBSTACLES[(int)ObstacleType.WOOD_BOX]!.Instantiate(new Vector3(0.5f, 0, 0.5f)).GetComponent<SCR_WoodWall>()!;
        kit.Step();
        wall.SetMaxHealth(400);
        // The bar stays hidden at full health and appears with the first hit.
        Assert.False(wall.healthBar!.ActiveSelf);
        wall.Damage(100, AttackType.MELEE, false);
        Assert.True(wall.healthBar.ActiveSelf);
        // 400 less 100 leaves 300, so the foreground is three quarters of its full width.
        Assert.Equal(wall.healthBarMaxWidth * 300 / 400f, wall.healthBarFG!.Width, 4);
        wall.Damage(300, AttackType.MELEE, false);
        // Looks at the whole hierarchy, so the check holds whether the bar was switched off itself
        // or went down with its wall.
        Assert.False(wall.healthBar.ActiveInHierarchy);
    }

    [Fact]
    public void AHitFlashesEverySkinnedPartForAnInstantButABurnTickDoesNot()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var point = kit.Point(true, new Vector3(0, 0, 5));
        // Assert.All passes on an empty list, so without this line the flash checks could succeed
        // with nothing to look at.
        Assert.NotEmpty(point.renderers);
        point.Damage(10, AttackType.MELEE, false);
        Assert.All(point.renderers, r => Assert.Equal(1f, r.Material.GetFloat(SCR_AliveObject.HIT_PROPERTY)));
        kit.RunSeconds(0.1f);
        Assert.All(point.renderers, r => Assert.Equal(0f, r.Material.GetFloat(SCR_AliveObject.HIT_PROPERTY)));
        point.Damage(10, AttackType.BURN, false);
        Assert.False(point.beingHit);
        // Each renderer must own its material, because a value written to a shared one would show
        // on other objects using it.
        Assert.All(point.renderers, r => Assert.True(r.HasOwnMaterial));
    }

    /// <summary>
    /// A tick falls at each full interval up to and including the end: 3 s at 1 s gives ticks at 1,
    /// 2 and 3. A burn of 0.5 s is over before its first tick at 1 s, and 2.5 s at 0.5 s gives
    /// five.
    /// </summary>
    public static IEnumerable<object[]> Burns =>
    [
        // duration, interval, seconds watched, ticks expected
        [3f, 1f, 3.6f, 3],
        [0.5f, 1f, 2f, 0],
        [2.5f, 0.5f, 3f, 5],
    ];

    [Theory]
    [MemberData(nameof(Burns))]
    public void BurnDealsOneTickPerIntervalAndEnds(float duration, float interval, float watch, int ticks)
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var point = kit.Point(true, new Vector3(0, 0, 5), health: 1000);
        var times = new List<float>();
        point.ON_DAMAGED += () => times.Add(Time.ElapsedTime);
        float start = Time.ElapsedTime;
        point.Burn(7, duration, interval);
        // Read before any step has run, so Burn itself has to switch the look on.
        Assert.Equal(1f, point.renderers[0].Material.GetFloat(SCR_AliveObject.BURN_PROPERTY));
        kit.RunSeconds(watch);
        Assert.Equal(ticks, times.Count);
        Assert.Equal(1000 - 7 * ticks, point.health);
        // Tick i is due at (i + 1) intervals, give or take a few steps: the third tick of a 1 s
        // burn may land between 2.98 and 3.05 s.
        for (int i = 0; i < times.Count; i++) Assert.InRange(times[i] - start, (i + 1) * interval - 0.02f, (i + 1) * interval + 0.05f);
        Assert.False(point.burned);
        Assert.Equal(0f, point.renderers[0].Material.GetFloat(SCR_AliveObject.BURN_PROPERTY));
    }

    [Fact]
    public void BurningAgainRestartsWithTheNewValues()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var point = kit.Point(true, new Vector3(0, 0, 5), health: 1000);
        point.Burn(5, 3, 1);
        kit.RunSeconds(0.9f);
        // The first burn was 0.1 s short of its tick. The new one counts from here, so its only
        // tick is due at 1.9 s: the look at 1.4 s finds 1000, and the one at 2.4 s finds 980, with
        // none of the old burn's 5 taken.
        point.Burn(20, 1, 1);
        kit.RunSeconds(0.5f);
        Assert.Equal(1000, point.health);   // the time counted towards the first tick is lost
        kit.RunSeconds(1f);
        Assert.Equal(980, point.health);
        Assert.False(point.burned);
    }

    [Fact]
    public void NoBurnTicksAfterTheBattleEnds()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var point = kit.Point(true, new Vector3(0, 0, 5), health: 1000);
        point.Burn(10, 5, 1);
        kit.RunSeconds(1.1f);
        Assert.Equal(990, point.health);
        SCR_Gameplay.levelToLoad = 5;
        BattleFixture.Battle.Defeat();
        // The burn had ticks left at 2, 3, 4 and 5 s; had it gone on, these three seconds would
        // have brought the health down to 960.
        kit.RunSeconds(3f);
        Assert.Equal(990, point.health);
    }

    [Fact]
    public void TwoHitsInOneStepBreakAWoodWallOnceAndCountOneQuestPoint()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var battle = BattleFixture.Battle;
        // A quest of obstacles in progress with room for more than one point.
        SCR_DailyQuests.quests.Clear();
        SCR_DailyQuests.quests.Add(new Quest { questType = QuestType.ACTIVATE_DESTROY_X_OBSTACLES, points = 5 });
        // Stored progress starts at zero, so the value read at the end is what this wall alone
        // added.
        SCR_Profile.SetQuestPoints(QuestType.ACTIVATE_DESTROY_X_OBSTACLES, 0);
        var wall = SCR_Gameplay.templates!.PFB_OBSTACLES[(int)ObstacleType.WOOD_WALL]!.Instantiate(new Vector3(2.5f, 0, 2.5f));
        var scr = wall.GetComponent<SCR_WoodWall>()!;
        // The wall is put on the battle's list so that the empty list at the end shows it was
        // taken off.
        battle.AddWoodWall(wall);
        kit.Step();
        scr.SetMaxHealth(100);
        int damaged = 0;
        scr.ON_DAMAGED += () => damaged++;

        // No step runs between the two hits, so the second reaches a wall that is already broken.
        // It must return 0 without raising the event or counting towards the quest again.
        Assert.Equal(0, scr.Damage(100, AttackType.MELEE, false));
        Assert.Equal(0, scr.Damage(100, AttackType.MELEE, false));

        Assert.Equal(1, damaged);
        Assert.Equal(1, SCR_Profile.GetQuestPoints(QuestType.ACTIVATE_DESTROY_X_OBSTACLES));
        Assert.Empty(battle.woodWalls);
    }
}
