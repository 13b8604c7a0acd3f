/*
 * Plays battles from loading to a decisive moment and checks the outcome rather than single calls.
 * Time moves in steps of a sixtieth of a second, and RunUntil takes its limit in steps, so 60 *
 * 300 allows five minutes of game time. Two tests let a level run untouched; the other two step
 * in, by breaking a wall or by placing a squad of their own. The loaded battle is reached through
 * one static instance, so these tests must not run beside others that load a battle.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Battle;

/// <summary>Whole battles headless, with the shipped levels and the real units.</summary>
[Collection("GameStatics")]
public class BattleFlowTests
{
    [Fact]
    public void LevelOneWithNobodyDefendingIsLostAtTheBarrier()
    {
        using var kit = BattleFixture.Level(1);
        var battle = BattleFixture.Battle;
        Assert.True(kit.RunUntil(() => battle.state != GameState.PLAY, 60 * 300));
        Assert.Equal(GameState.DEFEAT, battle.state);
        // The barrier's health stops at 0, however hard the last blow was.
        Assert.Equal(0, battle.barrier!.health);
        Assert.True(battle.cvsDefeat!.ActiveSelf);
        Assert.False(battle.cvsSpawn!.ActiveSelf);
        Assert.Equal(0, SCR_Profile.GetStars(1));
        // Every listed zombie is gone by the end of the step; these are no kills.
        kit.Step();
        Assert.All(battle.zombies, z => Assert.False(z.Exists()));
    }

    [Fact]
    public void LevelThirtyTwoRunsToTheTimeLimitInPlay()
    {
        using var kit = BattleFixture.Level(32);
        var battle = BattleFixture.Battle;
        kit.RunSeconds(150);
        Assert.Equal(GameState.PLAY, battle.state);
        // Full health after 150 seconds means that no zombie has damaged the barrier, while the
        // kills show that there was a fight.
        Assert.Equal(battle.barrier!.maxHealth, battle.barrier.health);
        Assert.True(battle.zombiesKilled > 0);
    }

    [Fact]
    public void IdleSpawnPointBehindWoodWallsWakesWhenTheWayOpens()
    {
        using var kit = BattleFixture.Level(2);
        var battle = BattleFixture.Battle;
        // Single also checks that the level has exactly one such point.
        var point = kit.Engine.Scenes.FindAllWithTag(Tags.DESTRUCTIBLE_SPAWN_POINT).Single().GetComponent<SCR_SpawnPoint>()!;
        kit.RunSeconds(2);
        Assert.Equal(SpawnPointState.IDLE, point.state);
        // While idle, the point is missing from the list; it joins once it wakes.
        Assert.DoesNotContain(point.Object, battle.destructibleSpawnPoints);

        // Break the box on the ring's south side.
        var box = battle.woodWalls.Single(w => Vector3.Distance(w.Transform.Position, new Vector3(-3.5f, 0, 7.5f)) < 0.1f);
        // Far more than the box can take, so the way opens within this call and the clock can be
        // read right after it.
        box.GetComponent<SCR_WoodWall>()!.Damage(100_000, AttackType.MELEE, false);
        float broken = Time.ElapsedTime;
        Assert.True(kit.RunUntil(() => point.state == SpawnPointState.SPAWN, 60));
        // The bound is half a second plus one step of a sixtieth.
        Assert.InRange(Time.ElapsedTime - broken, 0f, 0.5f + 1f / 60f);
        Assert.Contains(point.Object, battle.destructibleSpawnPoints);

        // Its zombies come out through the gap.
        Assert.True(kit.RunUntil(() => battle.zombies.Any(z => z.Exists() && z.Transform.Position.Z < 6.5f && z.Transform.Position.X < -2f), 60 * 20));
    }

    [Fact]
    public void StrongSoldiersWinAndTheBattleEndsAsVictory()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        // Books the win for level 5, so the checks below expect stage 6 and the stars of level 5.
        SCR_Gameplay.levelToLoad = 5;
        var battle = BattleFixture.Battle;
        var gate = battle.gate!.GetComponent<SCR_Gate>()!;
        // A weak gate keeps the fight short.
        gate.SetMaxHealth(300);
        var t = SCR_Gameplay.templates!;
        // A level-placed soldier boxed in by stone walls: it never finds a way to the gate.
        var boxed = t.PFB_SOLDIER_MELEE_BRAWLER!.Instantiate(new Vector3(-6.5f, 0, -6.5f)).GetComponent<SCR_Soldier>()!;
        // These eight tiles surround (-6.5, -6.5) completely, corners included.
        foreach (var (x, z) in new[] { (-7.5f, -7.5f), (-6.5f, -7.5f), (-5.5f, -7.5f), (-5.5f, -6.5f), (-5.5f, -5.5f), (-6.5f, -5.5f), (-7.5f, -5.5f), (-7.5f, -6.5f) })
            t.PFB_OBSTACLES[(int)ObstacleType.STONE_WALL_SINGLE]!.Instantiate(new Vector3(x, 0, z));
        // The walls came after the level's mesh was built, so paths would still lead through them
        // without a rebuild.
        battle.navMeshBuilder!.BuildNavMesh();
        // Entered only after the rebuild, so the soldier's search for a way already meets the
        // closed ring.
        boxed.SwitchState(SoldierState.IDLE);
        var squad = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            // Four soldiers side by side, at x = -1.5, -0.5, 0.5 and 1.5.
            var s = t.PFB_SOLDIER_SWAT!.Instantiate(new Vector3(-1.5f + i, 0, 6));
            battle.AddSoldier(s);
            squad.Add(s);
        }
        var zombie = t.PFB_ZOMBIE_WALKER!.Instantiate(new Vector3(6, 0, 12));
        battle.AddZombie(zombie);

        Assert.True(kit.RunUntil(() => battle.state != GameState.PLAY, 60 * 120));
        Assert.Equal(GameState.VICTORY, battle.state);
        Assert.True(battle.cvsVictory!.ActiveSelf);
        Assert.Equal(6, SCR_Profile.GetMaxStage());
        Assert.Equal(3, SCR_Profile.GetStars(5));
        Assert.False(gate.GetComponent<Collider>()!.Enabled);
        kit.Step();
        // Units added through AddSoldier and AddZombie are cleared away at the end, the winners
        // included.
        Assert.All(squad, s => Assert.False(s.Exists()));
        Assert.False(zombie.Exists());
        // The soldier still waiting in IDLE was on no list: it walks towards the victory point.
        Assert.True(boxed.Exists());
        // Half a second for the soldier to leave IDLE; the win gives him a new target.
        kit.RunSeconds(0.5f);
        Assert.True(boxed.MovingToVictoryTarget);
        Assert.Equal(SoldierState.MOVE, boxed.state);
    }
}
