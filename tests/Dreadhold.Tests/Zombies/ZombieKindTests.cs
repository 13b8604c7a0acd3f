/*
 * Checks what sets single zombie kinds apart: the boomer's fuse, the spitter's acid, the
 * summoner's raises, the reincarnator's second form, the walker group and the flyer's pursuit.
 * Each test sets up a ZombieKit battle, places units at distances chosen to fall inside or outside
 * an effect, and triggers it by a direct call such as Activate or Attack, or by letting time run.
 * Delays and coefficients come from the loaded records, so the expectations follow the data.
 * Agents are switched off where walking would spoil the distances. Seconds rounds up to whole
 * frames at 60 per second, which is why waits carry a small margin.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Tests.Zombies;

[Collection("GameStatics")]
public class ZombieKindTests
{
    /// <summary>
    /// Read anew on each access, so a test sees the records loaded by the kit it has just built; a
    /// cached copy could belong to an earlier kit.
    /// </summary>
    private static ZombieAdditionalParameters Extra => SCR_JsonManager.jsonZombies.additionalParameters;

    /// <summary>
    /// The ways a lit fuse can end; only Explodes may cost anyone health.
    /// </summary>
    public enum FuseEnd { Explodes, KilledFirst, UnitsDestroyed }

    [Theory]
    [InlineData(FuseEnd.Explodes)]
    [InlineData(FuseEnd.KilledFirst)]
    [InlineData(FuseEnd.UnitsDestroyed)]
    public void ABoomerBlowsUpOnlyIfItLivesThroughItsFuse(FuseEnd end)
    {
        using var k = new ZombieKit();
        var near = k.Soldier(new Vector3(1, 0, 0), health: 1000);
        // Straight above a point within the radius: height does not count for the blast.
        var drone = k.Soldier(new Vector3(0, 5, 1.5f), health: 1000, move: MoveType.FLY);
        var far = k.Soldier(new Vector3(3, 0, 0), health: 1000);
        var building = k.Building(new Vector3(-1, 0, 0), health: 1000);
        var boomer = k.Bare<SCR_Boomer>(Vector3.Zero);

        // The fuse is lit twice on purpose: the second call must not add a second blast, so the
        // victims lose the damage just once.
        boomer.Activate();
        boomer.Activate();
        if (end == FuseEnd.KilledFirst) boomer.Damage(10000, AttackType.MELEE, false);
        if (end == FuseEnd.UnitsDestroyed) k.Gameplay.DestroyAllUnits();
        // About six frames past the fuse, so a blast that should not happen would have shown by
        // now.
        k.Seconds(Extra.boomerExplosionDelay + 0.1f);

        bool blast = end == FuseEnd.Explodes;
        Assert.Equal(blast ? 1000 - boomer.attackDamage : 1000, near.health);
        Assert.Equal(blast ? 1000 - boomer.attackDamage : 1000, drone.health);
        Assert.Equal(1000, far.health);
        // Buildings lose the building damage, soldiers the plain attack damage.
        Assert.Equal(blast ? 1000 - boomer.attackDamageBuilding : 1000, building.health);
        if (end != FuseEnd.UnitsDestroyed) Assert.Equal(ZombieState.DIE, boomer.state);
        if (blast)
        {
            // Its body goes 0.4 s after the blast.
            k.Seconds(0.45f);
            Assert.False(boomer.Object.Exists());
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBoomersBlastShowsOnlyWhenItGoesOff(bool goesOff)
    {
        using var k = new ZombieKit();
        var boomer = k.FromTemplate<SCR_Boomer>(k.Templates.PFB_ZOMBIE_BOOMER!, Vector3.Zero);
        boomer.agent!.Enabled = false;
        boomer.Activate();
        if (!goesOff) boomer.Damage(100000, AttackType.MELEE, false);
        // Half a second past the fuse also covers the 0.4 s the body stays after a blast.
        k.Seconds(Extra.boomerExplosionDelay + 0.5f);
        // The effect is looked for among the scene's root objects, since it has to outlast the
        // boomer; without a blast the lookup may give null.
        var blast = k.Kit.Engine.Scenes.Active.RootObjects.FirstOrDefault(o => o.Name == "Blast")?.GetComponent<ParticleSystem>();
        Assert.Equal(goesOff, blast != null && blast.TotalEmitted > 0);
        Assert.False(boomer.Object.Exists());
    }

    [Fact]
    public void TheBoomersDetectorLightsTheFuseForAnActiveSoldierButNotAnIdleOne()
    {
        using var k = new ZombieKit();
        var s = k.Soldier(new Vector3(1, 0, 0), state: SoldierState.IDLE);
        var boomer = k.FromTemplate<SCR_Boomer>(k.Templates.PFB_ZOMBIE_BOOMER!, Vector3.Zero);
        boomer.agent!.Enabled = false;
        k.Step(3);
        Assert.False(boomer.activated);
        // Only the state changes while the soldier stays where it is, so the detector has to
        // notice a unit already inside it and not just one that enters.
        s.state = SoldierState.MOVE;
        k.Step(2);
        Assert.True(boomer.activated);
    }

    [Fact]
    public void TheSpittersSplashStillHitsAndBurnsTheOthersWhenItsTargetDies()
    {
        using var k = new ZombieKit();
        // Five health means the first hit kills the target and takes it off the soldier list in
        // the middle of the splash. Measured from the target, the others stand 0.5, 0.8 and 2
        // away, and only the last is out of reach.
        var target = k.Soldier(new Vector3(3, 0, 0), health: 5);
        var second = k.Soldier(new Vector3(3.5f, 0, 0), health: 1000);
        var third = k.Soldier(new Vector3(3, 0, 0.8f), health: 1000);
        var outside = k.Soldier(new Vector3(3, 0, 2), health: 1000);
        var spitter = k.FromTemplate<SCR_Spitter>(k.Templates.PFB_ZOMBIE_SPITTER!, Vector3.Zero);
        spitter.agent!.Enabled = false;
        spitter.TargetSoldier(target.Object);
        Assert.Equal(ZombieState.ATTACK_SOLDIER, spitter.state);

        // Called directly, so the results can be read at once without waiting for an animation or
        // timer.
        spitter.Attack();

        Assert.Equal(SoldierState.DIE, target.state);
        Assert.DoesNotContain(target.Object, k.Gameplay.soldiers);
        foreach (var s in new[] { second, third })
        {
            Assert.Equal(1000 - spitter.attackDamage, s.health);
            Assert.True(s.burned);
            Assert.Equal(spitter.burnDamage, s.burnedDamage);
            Assert.Equal(Extra.spitterBurnDuration, s.burnedDuration);
        }
        Assert.Equal(1000, outside.health);
        Assert.False(outside.burned);
        // The burn is derived from the spitter's scaled attack damage, so it grows with the level
        // too.
        Assert.Equal(SCR_Gameplay.Scale(Extra.spitterBurnCoeff, spitter.attackDamage), spitter.burnDamage);
        // The acid is an object of its own that shows the splash where the target stood,
        // follows the spitter and goes with it.
        var acid = spitter.scrAcid!;
        Assert.NotNull(acid.impactEffect);
        Assert.True(acid.impactEffect!.IsPlaying);
        Assert.Equal(new Vector3(3, 0, 0), acid.impactEffect.Transform.Position);
        Assert.True(acid.acid1!.IsPlaying && acid.acid2!.IsPlaying);
        // With no parent, the acid does not vanish through the hierarchy when the spitter is
        // destroyed; it has to be removed separately, which the next frames check.
        Assert.Null(acid.Transform.Parent);
        spitter.Object.Destroy();
        k.Step(2);
        Assert.False(acid.Object.Exists());
    }

    /// <summary>
    /// The first entry in list order whose percentage is at or below the health wins. With 66, 33
    /// and health 50, 66 fails and 33 is taken. With 33, 66 and health 100, 33 already passes, so a
    /// lower threshold listed first hides the higher one. Equality counts: 33 passes at 33 but not
    /// at 32.9.
    /// </summary>
    [Theory]
    // Entries as listed, the summoner's health percentage, the entry raised (-1: none).
    [InlineData(new[] { 66f, 33f }, 100f, 0)]
    [InlineData(new[] { 66f, 33f }, 50f, 1)]
    [InlineData(new[] { 66f, 33f }, 20f, -1)]
    [InlineData(new[] { 66f, 33f }, 66f, 0)]
    [InlineData(new[] { 33f, 66f }, 100f, 0)]
    [InlineData(new[] { 33f, 66f }, 33f, 0)]
    [InlineData(new[] { 33f, 66f }, 32.9f, -1)]
    public void TheSummonerRaisesTheFirstListedEntryItsHealthReaches(float[] percentages, float health, int expected)
    {
        var entries = percentages.Select(p => new SummonerRaiseType { healthPercentage = p }).ToArray();
        var chosen = SCR_Summoner.ChooseRaise(entries, health);
        // The search finds the very object that was returned, so the index tells which entry was
        // picked; null stands for no raise.
        Assert.Equal(expected, chosen == null ? -1 : Array.IndexOf(entries, chosen));
    }

    [Fact]
    public void ASummonerRaisesItsEntryNearItselfOnItsIntervalWhileSpawningToo()
    {
        using var k = new ZombieKit();
        var summoner = k.Bare<SCR_Summoner>(new Vector3(0, 0, 5), walking: false);
        // Set before the interval runs out, so the raise is chosen for about 50 percent health,
        // the value the expectation below uses.
        summoner.health = summoner.maxHealth / 2;
        int before = k.Gameplay.zombies.Count;
        k.Seconds(Extra.summonerRaiseInterval + 0.05f);

        var expected = SCR_Summoner.ChooseRaise(Extra.summonerRaiseTypes, 50f)!;
        // The timer starts again with the raise, so just after the interval it holds only the
        // small remainder.
        Assert.True(summoner.summonTime < 0.1f);
        // The summoner is itself in the list, so the entries counted before the wait are skipped.
        var raised = k.Gameplay.zombies.Skip(before).ToList();
        Assert.Equal(expected.zombieTypes.Length, raised.Count);
        var centre = summoner.Transform.Position + new Vector3(Extra.summonerRaiseOffset.x, 0, Extra.summonerRaiseOffset.z);
        for (int i = 0; i < raised.Count; i++)
        {
            var z = raised[i].GetComponent<SCR_Zombie>()!;
            k.Step();
            Assert.Equal(EnumNames.Parse<ZombieType>(expected.zombieTypes[i], "test"), z.type);
            var d = raised[i].Transform.Position - centre;
            // Squared distance on the ground plane: each raised zombie lies within one unit of the
            // centre, with a little slack for rounding.
            Assert.True(d.X * d.X + d.Z * d.Z <= 1.0001f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReincarnatorRisesAsItsSecondFormOnlyWhileTheBattleRuns(bool playing)
    {
        using var k = new ZombieKit();
        var r = k.FromTemplate<SCR_Reincarnator>(k.Templates.PFB_ZOMBIE_REINCARNATOR!, new Vector3(1, 0, 4));
        r.Damage(100000, AttackType.MELEE, false);
        Assert.Equal(ZombieState.DIE, r.state);
        Assert.DoesNotContain(r.Object, k.Gameplay.zombies);
        // The victory comes after the death, so the battle state has to be checked when the delay
        // ends and not when the zombie dies.
        if (!playing) k.Gameplay.state = GameState.VICTORY;

        float delay = Extra.reincarnatorReviveDelay;
        // Stops about 0.1 s short of the revival to show that it does not come early; the next
        // wait of 0.2 s crosses the moment.
        k.Seconds(delay - 0.1f);
        Assert.Empty(k.Gameplay.zombies);
        k.Seconds(0.2f);

        if (!playing)
        {
            Assert.Empty(k.Gameplay.zombies);
            Assert.False(r.revived);
            return;
        }
        var second = Assert.Single(k.Gameplay.zombies);
        var form = second.GetComponent<SCR_Reincarnator2nd>();
        Assert.NotNull(form);
        Assert.Equal(ZombieState.SPAWNING, form!.state);
        // A squared distance below 1e-6 means within 0.001 units of the body.
        Assert.True(Vector3.DistanceSquared(second.Transform.Position, r.Transform.Position) < 1e-6f);
        k.Step();
        // The body lies for the longer of the revive delay and its dying time.
        Assert.Equal(delay >= r.dyingDuration, !r.Object.Exists());
        // The first form's death counts as one kill, and its return as the second form leaves the
        // count alone.
        Assert.Equal(1, k.Gameplay.zombiesKilled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReincarnatorShootsAPooledBulletWithTheDamageOfItsTarget(bool atSoldier)
    {
        using var k = new ZombieKit();
        var r = k.FromTemplate<SCR_Reincarnator>(k.Templates.PFB_ZOMBIE_REINCARNATOR!, new Vector3(0, 0, 3));
        r.agent!.Enabled = false;
        if (atSoldier) r.TargetSoldier(k.Soldier(new Vector3(0, 0, 0), health: 1000).Object);
        else r.TargetBuilding(k.Building(new Vector3(0, 0, 0), health: 1000).Object);
        r.Attack();
        // Single also fails if the attack fired more than one bullet.
        var bullet = k.Kit.Engine.Scenes.Active.RootObjects.Select(o => o.GetComponent<SCR_Bullet>()).Single(b => b != null)!;
        Assert.Same(r.attackTarget, bullet.target);
        Assert.Equal(SCR_Reincarnator.BULLET_SPEED, bullet.speed);
        Assert.Equal(atSoldier ? r.attackDamage : r.attackDamageBuilding, bullet.attackDamage);
        // No frame has run since the shot, so the bullet is still above the shooter's X and Z, at
        // its fixed flight height.
        Assert.Equal(new Vector3(0, SCR_Bullet.POSITION_Y, 3), bullet.Transform.Position);
    }

    [Fact]
    public void TheSecondFormsAreaBlowHitsEveryoneAroundEvenWhenOneDies()
    {
        using var k = new ZombieKit();
        // One health makes the target die during the blow, which must not end the round over the
        // others.
        var target = k.Soldier(new Vector3(0.5f, 0, 0), health: 1);
        var other = k.Soldier(new Vector3(-0.5f, 0, 0.5f), health: 1000);
        // Directly overhead, so on the ground plane its distance is zero; only the height of 3
        // keeps it out of reach, unlike with the boomer's blast.
        var above = k.Soldier(new Vector3(0, 3, 0), health: 1000);
        var meat = k.Meat(new Vector3(0, 0, -1), health: 1000);
        var form = k.Bare<SCR_Reincarnator2nd>(Vector3.Zero);
        form.TargetSoldier(target.Object);
        form.Attack();
        Assert.Equal(SoldierState.DIE, target.state);
        Assert.Equal(1000 - form.attackDamage, other.health);
        // Measured in three dimensions.
        Assert.Equal(1000, above.health);
        // The meat is hit like a building, with the building damage.
        Assert.Equal(1000 - form.attackDamageBuilding, meat.health);
    }

    [Fact]
    public void AWalkerGroupRaisesThreeWalkersAtItsOffsets()
    {
        using var k = new ZombieKit();
        var at = new Vector3(2, 0, 10);
        SCR_WalkerGroup.Raise(at);
        Assert.Equal(SCR_WalkerGroup.COUNT, k.Gameplay.zombies.Count);
        // Read before any frame runs, so the walkers have not moved yet. The comparison below also
        // fixes the order in which they are raised.
        var places = k.Gameplay.zombies.Select(z => z.Transform.Position - at).ToArray();
        Assert.Equal(new[] { new Vector3(-0.5f, 0, 0), new Vector3(0.5f, 0, 0), new Vector3(0, 0, -1) }, places);
        Assert.All(k.Gameplay.zombies, z => Assert.NotNull(z.GetComponent<SCR_Walker>()));
    }

    [Fact]
    public void AWalkerOfAGroupWhosePlaceAWallTakesIsMovedToAFreeOneNearby()
    {
        using var k = new ZombieKit();
        var at = new Vector3(2, 0, 10);
        // The block spans 0.8 to 1.0 on X from the group's point. The second walker wants 0.5 and
        // needs a radius of 0.5, reaching 1.0, so it overlaps the wall; the other two places stay
        // clear.
        k.StoneWall(at + new Vector3(0.9f, 0.5f, 0), new Vector3(0.2f, 1, 0.8f));
        k.Step();
        SCR_WalkerGroup.Raise(at);

        var places = k.Gameplay.zombies.Select(z => z.Transform.Position).ToArray();
        Assert.Equal(3, places.Length);
        Assert.Equal(at + new Vector3(-0.5f, 0, 0), places[0]);
        Assert.Equal(at + new Vector3(0, 0, -1), places[2]);
        var wanted = at + new Vector3(0.5f, 0, 0);
        Assert.NotEqual(wanted, places[1]);
        // The replacement may lie up to two units off on each axis, but has to be free for a
        // sphere of radius 0.5.
        Assert.InRange(places[1].X, wanted.X - 2, wanted.X + 2);
        Assert.InRange(places[1].Z, wanted.Z - 2, wanted.Z + 2);
        Assert.False(Physics.CheckSphere(places[1], 0.5f, SCR_Gameplay.MASK_OBSTACLES));
    }

    [Fact]
    public void AFlyerFollowsTheSoldierItAttacks()
    {
        using var k = new ZombieKit();
        var s = k.Soldier(new Vector3(0.3f, 0, 0), health: 100000);
        var flyer = k.FromTemplate<SCR_Flyer>(k.Templates.PFB_ZOMBIE_FLYER!, Vector3.Zero);
        // Ranged and without a body, so neither walking after it nor the body's exit is at work.
        flyer.attackType = AttackType.RANGED;
        flyer.Object.GetComponent<SphereCollider>()!.Enabled = false;
        flyer.TargetSoldier(s.Object);
        // The soldier moves after it was targeted, so one frame must renew both the remembered
        // destination and the agent's own.
        s.Transform.Position = new Vector3(2, 0, 1);
        k.Step();
        Assert.Equal(new Vector3(2, 0, 1), flyer.lastDestination);
        Assert.Equal(new Vector3(2, 0, 1), flyer.agent!.Destination);
    }
}
