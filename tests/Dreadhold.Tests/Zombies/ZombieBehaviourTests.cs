/*
 * Checks behaviour that zombies share: dying, stats, facing, blow rate and pausing. Each test
 * builds its own ZombieKit, places a zombie, runs frames and then reads fields of the zombie and
 * the controller. Bare gives a zombie without model or agent that attacks on its timer, while
 * FromTemplate gives one with an animator and an agent; both run one frame before they return.
 * They also end the spawning state unless told otherwise. Static values such as the level or a
 * record must be set before that first frame, because the zombie takes its stats from them then.
 */
using System.Numerics;
using Dreadhold.Content.Zombies;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Tests.Zombies;

/// <summary>
/// Level and records live in static fields, so the classes of this xUnit collection must run one
/// after another, not in parallel.
/// </summary>
[Collection("GameStatics")]
public class ZombieBehaviourTests
{
    [Fact]
    public void AZombieKilledWhileSpawningDiesOnceAndRefusesLaterHits()
    {
        using var k = new ZombieKit();
        var z = k.Bare<SCR_Walker>(Vector3.Zero, walking: false);
        Assert.Equal(ZombieState.SPAWNING, z.state);

        // Five points more than the zombie has still leave zero, not -5.
        Assert.Equal(0, z.Damage(z.maxHealth + 5, AttackType.MELEE, false));
        Assert.Equal(ZombieState.DIE, z.state);
        // The zombie is in DIE by now, so this hit must change nothing: the kill count stays at 1.
        Assert.Equal(0, z.Damage(10, AttackType.MELEE, false));
        Assert.Equal(0, z.health);
        Assert.Empty(k.Gameplay.zombies);
        Assert.Equal(1, k.Gameplay.zombiesKilled);

        k.Seconds(z.dyingDuration + 0.05f);
        Assert.False(z.Object.Exists());
    }

    [Fact]
    public void AZombieKilledDuringItsSpawnAnimationStaysDeadWhenTheAnimationLeavesIntoDeath()
    {
        using var k = new ZombieKit();
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero, skipSpawn: false);
        Assert.True(z.animator!.IsInState(ZombieAnimators.SPAWN));
        z.Damage(z.maxHealth, AttackType.MELEE, false);
        // Two frames take the animator out of SPAWN. That exit otherwise starts the walk, which
        // must not replace DIE here.
        k.Step(2);
        Assert.True(z.animator.IsInState(ZombieAnimators.DIE));
        Assert.Equal(ZombieState.DIE, z.state);
        Assert.True(z.agent!.IsStopped);
        Assert.Equal(1, k.Gameplay.zombiesKilled);
    }

    [Fact]
    public void ADyingZombieStopsWhenTheBattleEnds()
    {
        using var k = new ZombieKit();
        var z = k.Bare<SCR_Walker>(Vector3.Zero);
        z.Die();
        // The battle ends after the death, so the removal already under way has to halt; two
        // seconds must exceed dyingDuration for the surviving body to show it.
        k.Gameplay.state = GameState.DEFEAT;
        k.Seconds(2);
        Assert.True(z.Object.Exists());
    }

    [Fact]
    public void StatsComeFromTheRecordScaledByTheLevelBuildingDamageFromTheScaledWholeDamage()
    {
        using var k = new ZombieKit();
        SCR_Upgrade.Load();
        SCR_Gameplay.levelToLoad = 12;
        var z = k.Bare<SCR_Tanker>(Vector3.Zero);
        var record = SCR_JsonManager.jsonZombies.tanker;
        int damage = SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(12), record.attackDamage);
        Assert.Equal(damage, z.attackDamage);
        // The input is the already scaled whole number, so scaling the record's raw damage by both
        // factors at once could round differently.
        Assert.Equal(SCR_Gameplay.Scale(record.buildingCoeff, damage), z.attackDamageBuilding);
        Assert.Equal(SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyHealthCoeff(12), record.maxHealth), z.health);
        Assert.Equal(1f / record.attackRate, z.attackDuration);
        Assert.Equal(record.aggroRange * record.aggroRange, z.sqrAggroRange);
    }

    [Fact]
    public void ABadNameInTheRecordStopsTheZombieWithADataError()
    {
        using var k = new ZombieKit();
        SCR_JsonManager.jsonZombies.walker.attackType = "MELE";
        var o = new SceneObject("Walker");
        o.AddComponent<SCR_Walker>();
        // Adding the component does not read the record; the first frame does. The exception of a
        // hook arrives wrapped, hence the look at InnerException.
        var error = Assert.Throws<HookException>(() => k.Step());
        Assert.IsType<DataError>(error.InnerException);
        Assert.Contains("MELE", error.InnerException!.Message);
        Assert.Contains("walker.attackType", error.InnerException.Message);
    }

    /// <summary>
    /// Each quarter includes its lower edge: 44.9 is still UP while 45 is RIGHT, and 225 is LEFT.
    /// Only 315 belongs to no quarter and has its own test.
    /// </summary>
    [Theory]
    [InlineData(0f, Direction.UP)]
    [InlineData(44.9f, Direction.UP)]
    [InlineData(45f, Direction.RIGHT)]
    [InlineData(134f, Direction.RIGHT)]
    [InlineData(135f, Direction.DOWN)]
    [InlineData(224f, Direction.DOWN)]
    [InlineData(225f, Direction.LEFT)]
    [InlineData(314f, Direction.LEFT)]
    [InlineData(316f, Direction.UP)]
    public void TheMoveAnimationFollowsTheHeading(float heading, Direction expected)
    {
        using var k = new ZombieKit();
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero);
        // Without this the agent could turn the zombie away from the heading under test.
        z.agent!.Enabled = false;
        z.Transform.Rotation = MathUtil.FromEuler(0, heading, 0);
        k.Step();
        Assert.Equal(expected, z.direction);
    }

    [Fact]
    public void AtExactly315DegreesTheMoveAnimationIsKept()
    {
        using var k = new ZombieKit();
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero);
        z.agent!.Enabled = false;
        // RIGHT borders neither side of 315, where LEFT ends and UP begins, so finding it
        // afterwards proves that no direction was assigned.
        z.direction = Direction.RIGHT;
        z.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 315f * MathUtil.Deg2Rad);
        Assert.Equal(315f, z.Transform.LocalEulerAngles.Y, 3);
        k.Step();
        Assert.Equal(Direction.RIGHT, z.direction);
    }

    [Fact]
    public void AnimatedBlowsLandAtTheHitFrameAtTheRecordsRate()
    {
        using var k = new ZombieKit();
        var s = k.Soldier(new Vector3(0, 0, -0.5f), health: 100000);
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero, skipSpawn: false);
        z.agent!.Enabled = false;
        // The spawn animation ends by itself and the zombie walks.
        Assert.True(k.Kit.RunUntil(() => z.state != ZombieState.SPAWNING, 400));
        Assert.True(k.Kit.RunUntil(() => z.state == ZombieState.ATTACK_SOLDIER, 10));
        Assert.True(k.Kit.RunUntil(() => z.animator!.IsInState(ZombieAnimators.ATTACK), 5));

        // Counting starts somewhere inside a swing, so four periods hold three or four hit frames.
        k.Seconds(4f * z.attackDuration);
        int blows = (100000 - s.health) / z.attackDamage;
        Assert.InRange(blows, 3, 4);
    }

    [Fact]
    public void AZombieTurnsTowardsWhatItAttacks()
    {
        using var k = new ZombieKit();
        var s = k.Soldier(new Vector3(1, 0, 0), health: 100000);
        var z = k.Bare<SCR_Walker>(Vector3.Zero);
        z.Transform.Rotation = MathUtil.FromEuler(0, 180, 0);
        z.TargetSoldier(s.Object);
        k.Seconds(1);
        float heading = z.Transform.EulerAngles.Y;
        // The soldier stands at heading 90 and the turn comes down from 180, so the four spare
        // degrees lie on the low side, where a last step may overshoot.
        Assert.InRange(heading, 90 - SCR_Zombie.ATTACK_ANGLE - 4, 90 + SCR_Zombie.ATTACK_ANGLE);
    }

    [Fact]
    public void PauseAndResumeSwitchTheZombiesAudioSource()
    {
        using var k = new ZombieKit();
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Vector3.Zero);
        k.Gameplay.RaisePaused();
        Assert.False(z.source!.Enabled);
        k.Gameplay.RaiseResumed();
        Assert.True(z.source.Enabled);
        z.Object.Destroy();
        k.Step();
        Assert.DoesNotContain(z, k.Gameplay.pauseListeners);
    }
}
