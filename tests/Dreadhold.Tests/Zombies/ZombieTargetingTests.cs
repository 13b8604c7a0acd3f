/*
 * Checks how a zombie chooses what to walk to, when it switches to attacking and when it lets go
 * again. Tests place candidates around a zombie in a ZombieKit battle, run a few frames and
 * compare moveToTarget, attackTarget and state. The kit's barrier at Z -15 is the fallback when
 * nothing else qualifies. Melee zombies engage by touch, ranged ones by distance and a clear line.
 * The last tests cover path planning, which must leave spawning zombies and those without a
 * destination alone.
 */
using System.Numerics;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Tests.Zombies;

[Collection("GameStatics")]
public class ZombieTargetingTests
{
    private static readonly Vector3 Here = new(0, 0, 0);

    /// <summary>
    /// Names the candidates and serves as the key under which a test finds the object it expects.
    /// </summary>
    public enum Pick { Soldier, Building, Meat, Flying, Barrier }

    // Candidates at distances along x (0 = absent); the walker's aggro range is 3.5.
    [Theory]
    [InlineData(3f, 2f, 0f, 0f, false, Pick.Building)]   // nearest first, whatever the kind
    [InlineData(2f, 3f, 0f, 0f, false, Pick.Soldier)]
    [InlineData(3f, 2.5f, 1.5f, 0f, false, Pick.Meat)]   // the bait when it is nearest
    [InlineData(0f, 0f, 0f, 1f, false, Pick.Barrier)]    // a melee zombie never goes for a flyer
    [InlineData(3f, 0f, 0f, 1f, false, Pick.Soldier)]    // ... and takes the ground soldier behind it
    [InlineData(0f, 0f, 0f, 1f, true, Pick.Flying)]      // a ranged zombie does
    [InlineData(4f, 0f, 0f, 0f, false, Pick.Barrier)]    // out of aggro range
    public void WalksToTheNearestCandidateItMayAttack(float soldier, float building, float meat, float flying, bool ranged, Pick expected)
    {
        using var k = new ZombieKit();
        var targets = new Dictionary<Pick, Dreadhold.Platform.SceneObject> { [Pick.Barrier] = k.Barrier.Object };
        // Each kind stands on its own side of the walker: soldier at +X, building at +Z, meat at
        // -X, flyer at -Z. For 3, 2, 0, 0 the building at (0, 0, 2) is nearer than the soldier at
        // (3, 0, 0).
        if (soldier > 0) targets[Pick.Soldier] = k.Soldier(new Vector3(soldier, 0, 0)).Object;
        if (building > 0) targets[Pick.Building] = k.Building(new Vector3(0, 0, building)).Object;
        if (meat > 0) targets[Pick.Meat] = k.Meat(new Vector3(-meat, 0, 0)).Object;
        if (flying > 0) targets[Pick.Flying] = k.Soldier(new Vector3(0, 0, -flying), move: MoveType.FLY).Object;

        var z = k.Bare<SCR_Walker>(Here);
        // Changed after the first frame, because the record's attack type is taken then and would
        // replace an earlier value.
        if (ranged) z.attackType = AttackType.RANGED;
        k.Step();

        Assert.Same(targets[expected], z.moveToTarget);
        Assert.Equal(ZombieState.MOVE, z.state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AStoneWallHidesASoldierFromAWalkingZombieButNotFromAFlyingOne(bool flying)
    {
        using var k = new ZombieKit();
        var hidden = k.Soldier(new Vector3(2, 0, 0));
        var seen = k.Soldier(new Vector3(0, 0, 3));
        // The block covers X 0.85 to 1.15 and Z -1 to 1, so it cuts the line to the soldier at
        // distance 2 but not to the one at 3. The flyer therefore takes the nearer, the walker the
        // farther.
        k.StoneWall(new Vector3(1, 0.5f, 0), new Vector3(0.3f, 1, 2));

        var z = k.Bare<SCR_Walker>(Here);
        if (flying) z.moveType = MoveType.FLY;
        k.Step();

        Assert.Same(flying ? hidden.Object : seen.Object, z.moveToTarget);
    }

    [Fact]
    public void AZombieOnItsWayToTheBarrierSeesANewSoldierNextFrameAndThenChasesItOutOfRange()
    {
        using var k = new ZombieKit();
        var z = k.Bare<SCR_Walker>(Here);
        k.Step();
        Assert.Same(k.Barrier.Object, z.moveToTarget);

        var s = k.Soldier(new Vector3(2, 0, 0));
        k.Step();
        Assert.Same(s.Object, z.moveToTarget);
        Assert.Equal(new Vector3(2, 0, 0), z.lastDestination);

        // Far out of aggro range now, but alive: still the target, followed to its new place.
        s.Transform.Position = new Vector3(6, 0, 8);
        // The soldier is now 10 units away (6 and 8 along the axes) against an aggro range of 3.5,
        // so range limits picking a target but not keeping it.
        k.Step();
        Assert.Same(s.Object, z.moveToTarget);
        Assert.Equal(new Vector3(6, 0, 8), z.lastDestination);

        // Once it dies the zombie looks again, and finds only the barrier.
        s.Damage(1000, AttackType.MELEE, false);
        k.Step();
        Assert.Same(k.Barrier.Object, z.moveToTarget);
    }

    [Fact]
    public void AMeleeZombieAttacksWhatItsBodyTouchesUnlessTheSoldierIsIdle()
    {
        using var k = new ZombieKit();
        var idle = k.Soldier(new Vector3(0.5f, 0, 0), state: SoldierState.IDLE);
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, Here);
        // The zombie stays put, so only the soldier's state and position decide about contact.
        z.agent!.Enabled = false;
        k.Step(3);
        Assert.Equal(ZombieState.MOVE, z.state);

        // The soldier does not move, so a contact that began while it was idle has to count once
        // it becomes active.
        idle.state = SoldierState.MOVE;
        k.Step(2);
        Assert.Equal(ZombieState.ATTACK_SOLDIER, z.state);
        Assert.Same(idle.Object, z.attackTarget);

        // The soldier walks out of the body: back to walking.
        idle.Transform.Position = new Vector3(3, 0, 0);
        k.Step(2);
        // At distance 3 the soldier has left the body but is still inside the aggro range of 3.5,
        // so it becomes the walking target again.
        Assert.Same(idle.Object, z.moveToTarget);
        Assert.NotEqual(ZombieState.ATTACK_SOLDIER, z.state);
    }

    [Fact]
    public void TouchingTheBarriersZoneAttacksTheBarrierItselfWithBuildingDamageOnTheTimer()
    {
        using var k = new ZombieKit();
        // The zone covers Z -14 to -12, in front of the barrier at -15; a zombie at -13 touches
        // the zone and not the barrier.
        k.AttackZone(new Vector3(0, 0.5f, -13), new Vector3(16, 1, 2));
        var z = k.Bare<SCR_Walker>(new Vector3(0, 0, -13));
        // A bare zombie has no body; give it one.
        var body = z.Object.AddComponent<Dreadhold.Platform.SphereCollider>();
        body.IsTrigger = true;
        body.Radius = 0.4f;
        k.Step(2);

        Assert.Equal(ZombieState.ATTACK_BARRIER, z.state);
        Assert.Same(k.Barrier.Object, z.attackTarget);
        // Taken once the attack is under way, so the loss below comes from two full attack
        // periods, with about three frames to spare.
        int before = k.Barrier.health;
        k.Seconds(z.attackDuration * 2 + 0.05f);
        Assert.Equal(before - 2 * z.attackDamageBuilding, k.Barrier.health);
    }

    [Fact]
    public void ARangedZombieAttacksTheBarrierOnceItsZoneIsInRange()
    {
        using var k = new ZombieKit();
        k.AttackZone(new Vector3(0, 0.5f, -13), new Vector3(16, 1, 2));
        // Half a unit inside its attack range from the zone's far side.
        float reach = SCR_JsonManager.jsonZombies.spitter.attackRange - 0.5f;
        // The zone's near edge is at Z -12, half a unit inside the range, while the barrier's own
        // position is 2.5 units beyond it. Only measuring to the zone lets the attack begin.
        var z = k.FromTemplate<SCR_Spitter>(k.Templates.PFB_ZOMBIE_SPITTER!, new Vector3(0, 0, -12 + reach));
        z.agent!.Enabled = false;
        k.Step(2);
        Assert.Equal(ZombieState.ATTACK_BARRIER, z.state);
        Assert.Same(k.Barrier.Object, z.attackTarget);
    }

    [Fact]
    public void ARangedZombieEngagesOnlyWithAClearLineAndLeavesATargetThatWalksOutOfReach()
    {
        using var k = new ZombieKit();
        var s = k.Soldier(new Vector3(3, 0, 0), health: 10000, radius: 0.4f);
        // Stands halfway to the soldier, who is already in range, so the blocked line alone holds
        // the zombie back.
        var wall = k.StoneWall(new Vector3(1.5f, 0.5f, 0), new Vector3(0.3f, 1, 1));
        var z = k.FromTemplate<SCR_Spitter>(k.Templates.PFB_ZOMBIE_SPITTER!, Here);
        z.agent!.Enabled = false;
        k.Step(3);
        Assert.Equal(ZombieState.MOVE, z.state);

        wall.Destroy();
        k.Step(2);
        Assert.Equal(ZombieState.ATTACK_SOLDIER, z.state);

        // Out of attack range plus the soldier's radius: left after the next blow.
        s.Transform.Position = new Vector3(z.attackRange + 0.6f, 0, 0);
        // The blow checks the reach: the soldier is 0.6 past the attack range and its radius makes
        // up only 0.4, so the zombie gives it up.
        z.OnAttackAnimation();
        Assert.Equal(ZombieState.MOVE, z.state);
    }

    [Fact]
    public void RecalculatingPathsReplansOnlyWalkingZombies()
    {
        using var k = new ZombieKit();
        var walking = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, new Vector3(-2, 0, 5));
        var spawning = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, new Vector3(2, 0, 5), skipSpawn: false);
        k.Step(2);
        Assert.Equal(walking.lastDestination, walking.agent!.Destination);

        // Drops the current path, so one found afterwards can only come from the recalculation.
        walking.agent.ResetPath();
        k.Gameplay.RecalculatePaths();
        // A new path may still be in the works or already be there; either shows that it was
        // requested.
        Assert.True(walking.agent.PathPending || walking.agent.HasPath);
        Assert.False(spawning.agent!.PathPending);
    }

    [Fact]
    public void AWalkingZombieThatWasNeverSentAnywhereIsNotSentToTheMapCentre()
    {
        using var k = new ZombieKit();
        // Without the barrier there is nothing to walk to, so no destination is ever set. An unset
        // vector is (0, 0, 0), the map centre, and must not be taken for a real goal.
        k.Gameplay.barrier = null;
        var z = k.FromTemplate<SCR_Walker>(k.Templates.PFB_ZOMBIE_WALKER!, new Vector3(3, 0, 5));
        k.Step(2);
        Assert.Equal(ZombieState.MOVE, z.state);
        z.RecalculatePath();
        Assert.False(z.agent!.PathPending || z.agent.HasPath);
    }
}
