/*
 * Checks what sets the soldier kinds apart: the sniper's piercing shot, the flame thrower's spray
 * and death blast, the tesla coil's jump and beam, the drone's rise, the swat's looks and the
 * bullet's flight. Each test builds its own SoldierWorld, changes the static records if it needs
 * other numbers, and then places targets and soldier. Some tests call Shoot or Attack directly to
 * leave animation timing out; others step the kit until the animation or the clock brings the
 * effect. Results are read from the hits the targets recorded.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Content.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Soldiers;

/// <summary>
/// The tests write static state such as SCR_Card.jsonSoldiers, and xUnit does not run classes of
/// one collection in parallel with each other, so sharing this name keeps them from overwriting one
/// another's records.
/// </summary>
[Collection("GameStatics")]
public class KindsTests
{
    // Zombies in a row ahead of the sniper along +z; the shot aims at the one at targetIndex.
    [Theory]
    [InlineData(new[] { 2f, 3f, 4f, 5f }, 0, 9f, 3, new[] { 100, 75, 50, 0 })]     // three pierced, the fourth spared
    [InlineData(new[] { 1.5f, 3f, 4f, 5f }, 2, 2f, 5, new[] { 100, 75, 50, 0 })]   // range short of the target: up to it, none behind
    [InlineData(new[] { 2f, 3f, 7f }, 0, 5f, 5, new[] { 100, 75, 0 })]              // past the target only to the pierce range
    public void Sniper_pierces_a_line_of_zombies(float[] zs, int targetIndex, float pierceRange, int pierceCount, int[] expected)
    {
        using var w = new SoldierWorld();
        SCR_Card.jsonSoldiers.sniper.attackDamage = 100;
        var extra = SCR_Card.jsonSoldiers.additionalParameters;
        extra.sniperPierceRange = pierceRange;
        extra.sniperPierceNumberUnits = pierceCount;
        extra.sniperPierceDamageReductionCoeff = 0.25f;
        // Array order matches zs, so expected[i] belongs to the zombie at zs[i]. The loss is
        // linear in the number already pierced: with 100 damage and a coefficient of 0.25 the hits
        // are 100, 75 and 50, where compounding would give about 56 for the third.
        var zombies = zs.Select(z => w.Zombie(new Vector3(0, 0, z))).ToArray();
        var sniper = w.Soldier<SCR_Sniper>(SoldierTemplates.PFB_SOLDIER_SNIPER, Vector3.Zero);

        sniper.TargetZombie(zombies[targetIndex].Object);
        sniper.Shoot();

        Assert.Equal(expected, zombies.Select(z => z.Taken).ToArray());
        // A sniper's hit reaches a zombie as MELEE although its record says RANGED, and this holds
        // for the pierced ones as well as the one aimed at.
        Assert.All(zombies.SelectMany(z => z.hits), h => Assert.Equal(AttackType.MELEE, h.Type));
    }

    [Fact]
    public void Sniper_shot_leaves_a_brief_trace_to_its_target()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(0, 0, 5));
        var sniper = w.Walking<SCR_Sniper>(SoldierTemplates.PFB_SOLDIER_SNIPER, Vector3.Zero);
        var tracer = sniper.Transform.Find("Model")!.GetChild(0).Object.GetComponent<LineRenderer>()!;
        Assert.False(tracer.Enabled);
        // The zombie at 5 is within the sniper's range of 8, so the shot comes from its own attack
        // without any direct call. The limit is 240 frames, or 4 s.
        Assert.True(w.Kit.RunUntil(() => z.hits.Count > 0, 240));
        w.Kit.Step();
        Assert.True(tracer.Enabled);
        // The trace ends 0.6 above the target's origin, not at its feet. The extra frame before
        // this lets the tracer be updated after the hit; half a second later it must be off again.
        Assert.Equal(new Vector3(0, 0.6f, 5), tracer.Points[^1]);
        w.Kit.RunSeconds(0.5f);
        Assert.False(tracer.Enabled);
    }

    [Fact]
    public void Sniper_shot_on_a_spawn_point_deals_the_building_share()
    {
        using var w = new SoldierWorld();
        SCR_Card.jsonSoldiers.sniper.attackDamage = 100;
        SCR_Card.jsonSoldiers.sniper.buildingCoeff = 0.5f;
        // Placed at 4, inside the sniper's range of 8. The hit is worth 100 * 0.5 = 50, so the
        // building share applies to spawn points and not just to walls.
        var point = w.SpawnPoint(new Vector3(0, 0, 4));
        var sniper = w.Soldier<SCR_Sniper>(SoldierTemplates.PFB_SOLDIER_SNIPER, Vector3.Zero);
        sniper.TargetSpawnPoint(point.Object);
        sniper.Shoot();
        Assert.Equal(50, point.Taken);
    }

    [Theory]
    [InlineData(5, 0.5f, 2)]    // 2.5 rounds to even
    [InlineData(7, 0.5f, 4)]    // 3.5 rounds to even
    [InlineData(10, 1.5f, 15)]
    public void Building_damage_is_the_rounded_share_of_the_scaled_damage(int damage, float coeff, int expected)
    {
        using var w = new SoldierWorld();
        // The record has to be changed before the soldier is placed, because the helper runs the
        // soldier's first frame and its damage figures are compared straight afterwards.
        SCR_Card.jsonSoldiers.meleeBrawler.attackDamage = damage;
        SCR_Card.jsonSoldiers.meleeBrawler.buildingCoeff = coeff;
        var s = w.Soldier<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        Assert.Equal(damage, s.attackDamage);
        Assert.Equal(expected, s.attackDamageBuilding);
    }

    [Fact]
    public void Flame_hits_and_burns_everything_in_it_but_hits_nothing_behind_stone()
    {
        using var w = new SoldierWorld();
        // Five units stand where the flame reaches and one far outside at 5. The stone block
        // covers x 0.45 to 0.75 and z 1.15 to 1.45: the line from the origin to the hidden zombie
        // crosses z 1.3 at x 0.52 and is blocked, while the right-hand zombie at z 1.0 stands in
        // front of it.
        var target = w.Zombie(new Vector3(0, 0, 1.2f));
        var left = w.Zombie(new Vector3(-0.6f, 0, 1.4f));
        var right = w.Zombie(new Vector3(0.6f, 0, 1.0f));
        var wall = w.WoodWall(new Vector3(0, 0, 2.0f));
        var hidden = w.Zombie(new Vector3(0.8f, 0, 2.0f));
        w.StoneWall(new Vector3(0.6f, 0.5f, 1.3f), new Vector3(0.3f, 1, 0.3f));
        var outside = w.Zombie(new Vector3(0, 0, 5));
        var ft = w.Soldier<SCR_FlameThrower>(SoldierTemplates.PFB_SOLDIER_FLAME_THROWER, Vector3.Zero);
        // The hidden zombie counts as a flame target too; being behind stone matters later, when
        // the direct hits are dealt.
        Assert.Equal(5, ft.flameTargets.Count);

        ft.TargetZombie(target.Object);
        ft.Attack();

        Assert.Equal([new Hit(10, AttackType.RANGED)], target.hits);   // the ordinary hit, once
        Assert.Equal([new Hit(10, AttackType.RANGED)], left.hits);
        Assert.Equal([new Hit(10, AttackType.RANGED)], right.hits);
        // The wall takes the building share, 10 * 0.5 = 5, while zombies take the full 10.
        Assert.Equal([new Hit(5, AttackType.RANGED)], wall.hits);
        Assert.Empty(hidden.hits);
        Assert.Empty(outside.hits);
        // Burning ignores the stone: the hidden zombie took no hit but burns like the rest, with
        // the damage 4, duration 3 and interval 1 from the records.
        foreach (SCR_AliveObject a in new SCR_AliveObject[] { target, left, right, wall, hidden })
        {
            Assert.True(a.burned);
            Assert.Equal(4, a.burnedDamage);
            Assert.Equal(3f, a.burnedDuration);
            Assert.Equal(1f, a.burnedInterval);
        }
        Assert.False(outside.burned);
    }

    [Fact]
    public void Flame_burns_with_the_swing_of_the_attack_animation()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(0, 0, 1.8f));
        var ft = w.Walking<SCR_FlameThrower>(SoldierTemplates.PFB_SOLDIER_FLAME_THROWER, Vector3.Zero);
        bool sprayed = false;
        // Steps frame by frame, for at most 90 frames, and stops at the first one with live
        // particles, so the state check below sees the moment the spray starts.
        for (int i = 0; i < 90 && !sprayed; i++)
        {
            w.Kit.Step();
            sprayed = ft.flame!.IsPlaying && ft.flame.ParticleCount > 0;
        }
        Assert.True(sprayed);
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, ft.state);
        Assert.True(w.Kit.RunUntil(() => z.hits.Count > 0, 60));
        Assert.True(z.burned);

        // Killed mid-swing: the flame goes out even though the swing never reaches its stop.
        w.Kit.RunSeconds(0.2f);
        SoldierWorld.Kill(z);
        w.Kit.RunSeconds(0.3f);
        Assert.Equal(SoldierState.MOVE, ft.state);
        // IsPlaying is checked rather than the particle count, since particles already in the air
        // may outlast the end of the spray.
        Assert.False(ft.flame!.IsPlaying);
    }

    [Fact]
    public void Flame_drops_what_left_or_was_destroyed()
    {
        using var w = new SoldierWorld();
        var a = w.Zombie(new Vector3(0, 0, 1.2f));
        var wall = w.WoodWall(new Vector3(0.5f, 0, 1.5f), health: 3);
        var ft = w.Soldier<SCR_FlameThrower>(SoldierTemplates.PFB_SOLDIER_FLAME_THROWER, Vector3.Zero);
        // Confirms that both were picked up first; otherwise the empty list at the end would prove
        // nothing.
        Assert.Equal(2, ft.flameTargets.Count);
        // Two ways out of the flame are tried in the same frame: one zombie moves away and still
        // exists, the wall is destroyed in place. One step must clear both entries.
        a.Transform.Position = new Vector3(0, 0, 6);
        wall.Object.Destroy();
        w.Kit.Step();
        Assert.Empty(ft.flameTargets);
    }

    [Fact]
    public void Flame_thrower_death_blast_hurts_soldiers_and_zombies_around_it()
    {
        using var w = new SoldierWorld();
        var ft = w.Soldier<SCR_FlameThrower>(SoldierTemplates.PFB_SOLDIER_FLAME_THROWER, Vector3.Zero);
        // The blast radius is 2. The friend is about 1.12 away and the near zombie about 1.41, so
        // both take 30, which leaves the friend 100 - 30 = 70; the far zombie at 4 is spared.
        var friend = w.Soldier<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, new Vector3(1, 0, -0.5f));
        var near = w.Zombie(new Vector3(-1, 0, -1));
        var far = w.Zombie(new Vector3(0, 0, -4));

        // Damage returns the health left, which stops at 0 however large the hit. The blast
        // happens inside this call, so the checks below need no frame in between.
        Assert.Equal(0, ft.Damage(1000, AttackType.MELEE, false));

        Assert.Equal(SoldierState.DIE, ft.state);
        Assert.Equal(0, ft.health);
        Assert.Equal(70, friend.health);
        Assert.Equal([new Hit(30, AttackType.EXPLOSION)], near.hits);
        Assert.Empty(far.hits);
        // A second lethal hit on the dying body is refused: no second blast.
        ft.Damage(1000, AttackType.MELEE, false);
        Assert.Equal(70, friend.health);
    }

    [Theory]
    [InlineData(0.5f, 25, 12)]   // rounded down
    [InlineData(0.3f, 10, 3)]
    [InlineData(1f, 7, 7)]
    public void Tesla_shock_damage_is_rounded_down(float coeff, int damage, int expected)
    {
        using var w = new SoldierWorld();
        // Both factors are set before placement because shockDamage is read right after the
        // soldier's first frame. For example, 25 * 0.5 = 12.5 gives 12.
        SCR_Card.jsonSoldiers.teslaCoil.attackDamage = damage;
        SCR_Card.jsonSoldiers.additionalParameters.teslaCoilShockCoeff = coeff;
        var tesla = w.Soldier<SCR_TeslaCoil>(SoldierTemplates.PFB_SOLDIER_TESLA_COIL, Vector3.Zero);
        Assert.Equal(expected, tesla.shockDamage);
    }

    [Fact]
    public void Tesla_strike_jumps_to_the_nearest_other_zombie_in_range_even_after_a_kill()
    {
        using var w = new SoldierWorld();
        SCR_Card.jsonSoldiers.teslaCoil.attackDamage = 25;
        // With 20 health the target dies from the 25 damage, yet the jump still starts from where
        // it stood. The neighbours are 1 and 1.5 away, both within the shock range of 2, so
        // distance alone decides between them.
        var target = w.Zombie(new Vector3(0, 0, 3), health: 20);
        var next = w.Zombie(new Vector3(1, 0, 3), flies: true);    // a flyer takes the jump too
        var third = w.Zombie(new Vector3(-1.5f, 0, 3));
        var tesla = w.Soldier<SCR_TeslaCoil>(SoldierTemplates.PFB_SOLDIER_TESLA_COIL, Vector3.Zero);

        tesla.TargetZombie(target.Object);
        tesla.Attack();

        Assert.Equal([new Hit(25, AttackType.RANGED)], target.hits);
        Assert.Equal([new Hit(12, AttackType.SHOCK)], next.hits);
        // The strike makes a single jump: the third zombie is in range of the target but gets
        // nothing, and the jump adds no beam of its own.
        Assert.Empty(third.hits);
        var beam = Assert.Single(w.All<SCR_ElectricBeam>());
        Assert.Equal(target.Object, beam.Destination);
    }

    [Fact]
    public void Tesla_jump_misses_a_zombie_beyond_its_range_and_a_blocked_strike_only_shows_the_beam()
    {
        using var w = new SoldierWorld();
        var target = w.Zombie(new Vector3(0, 0, 3));
        var beyond = w.Zombie(new Vector3(0, 0, 5.5f));    // 2.5 from the target, range 2
        var tesla = w.Soldier<SCR_TeslaCoil>(SoldierTemplates.PFB_SOLDIER_TESLA_COIL, Vector3.Zero);
        tesla.TargetZombie(target.Object);
        tesla.Attack();
        Assert.Single(target.hits);
        Assert.Empty(beyond.hits);

        // The stone spans x -1 to 1 at z 1.5, between the coil and the new target. The first
        // zombie stands just 0.2 from that target, so its unchanged hit count shows that a blocked
        // strike does not jump either.
        w.StoneWall(new Vector3(0, 0.5f, 1.5f), new Vector3(2, 1, 0.3f));
        var blocked = w.Zombie(new Vector3(0.2f, 0, 3));
        tesla.TargetZombie(blocked.Object);
        tesla.Attack();
        Assert.Single(target.hits);
        Assert.Empty(blocked.hits);
        // One beam per strike: the first is still alive because no half second has been run, and
        // the blocked strike adds the second.
        Assert.Equal(2, w.All<SCR_ElectricBeam>().Count);
    }

    [Fact]
    public void Electric_beam_runs_from_its_higher_end_and_is_gone_after_half_a_second()
    {
        using var w = new SoldierWorld();
        var source = new SceneObject("Tip");
        source.Transform.Position = new Vector3(0, 1.6f, 0);
        var dest = new SceneObject("Dest");
        dest.Transform.Position = new Vector3(0, 0, 4);
        var obj = SoldierTemplates.PFB_ELECTRIC_BEAM.Instantiate(Vector3.Zero);
        var beam = obj.GetComponent<SCR_ElectricBeam>()!;
        beam.Show(source, dest);

        // The start node is the end with the greater z, whichever object was passed as source.
        // Here that is the destination, and its point lies 0.6 above the object's origin; the tip
        // is used as it is.
        Assert.Equal(new Vector3(0, 0.6f, 4), beam.nodeStart!.Position);   // the greater z
        Assert.Equal(new Vector3(0, 1.6f, 0), beam.nodeEnd!.Position);
        // The material receives the beam's length, here the square root of 1 + 16, about 4.12.
        Assert.Equal(Vector3.Distance(new Vector3(0, 0.6f, 4), new Vector3(0, 1.6f, 0)),
            beam.meshRenderer!.Material.GetFloat(SCR_ElectricBeam.DISTANCE_PROPERTY), 4);

        w.Kit.RunSeconds(0.4f);
        Assert.True(obj.Exists());
        w.Kit.RunSeconds(0.2f);
        Assert.False(obj.Exists());

        // A beam also ends early when an object it connects is destroyed: one frame after the
        // destination goes, long before its half second is over.
        var again = SoldierTemplates.PFB_ELECTRIC_BEAM.Instantiate(Vector3.Zero);
        again.GetComponent<SCR_ElectricBeam>()!.Show(source, dest);
        dest.Destroy();
        w.Kit.Step();
        Assert.False(again.Exists());
    }

    /// <summary>
    /// The heights fit a hold at -2 until 0.8 s and then a steady climb of 2 during the next 0.8 s.
    /// At 1.2 s half the climb is done, which gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f)]
    [InlineData(0.5f, -2f)]
    [InlineData(0.8f, -2f)]
    [InlineData(1.2f, -1f)]
    [InlineData(1.6f, 0f)]
    [InlineData(2.5f, 0f)]     // clamped
    public void Drone_rises_from_two_below_after_its_low_time(float t, float height) =>
        Assert.Equal(height, SCR_Drone.HeightAt(t), 4);

    [Fact]
    public void Drone_model_follows_the_rise_while_spawning_and_the_drone_heads_two_tiles_up()
    {
        using var w = new SoldierWorld();
        var drone = w.Soldier<SCR_Drone>(SoldierTemplates.PFB_SOLDIER_DRONE, new Vector3(0, 0, -10));
        Assert.True(drone.ignoreTeleporter);
        Assert.Equal(SoundType.DRONE_FLY, drone.sndMove);
        // Two tiles up means +2 on z: from -10 to -8. The destination is already set after the
        // first frame, while the drone is still spawning.
        Assert.Equal(new Vector3(0, 0, -8), drone.Agent!.Destination);
        w.Kit.RunSeconds(0.5f);
        Assert.Equal(-2f, drone.Model!.LocalPosition.Y, 3);
        w.Kit.RunSeconds(0.7f);   // about 1.2 s in
        // The climb is 2.5 a second, about 0.04 a frame, so this band allows for the extra frame
        // run when the drone was placed.
        Assert.InRange(drone.Model.LocalPosition.Y, -1.1f, -0.9f);
        w.Kit.RunUntil(() => drone.state != SoldierState.SPAWNING, 120);
        Assert.Equal(SoldierState.MOVE, drone.state);
        Assert.Equal(0f, drone.Model.LocalPosition.Y, 3);
    }

    [Fact]
    public void Drone_stats_scale_with_the_factory_card()
    {
        using var w = new SoldierWorld();
        // Values other than the defaults of 10 and 100 show that the drone reads its own record at
        // its start. FLY comes from the same record.
        SCR_Card.jsonSoldiers.drone.attackDamage = 12;
        SCR_Card.jsonSoldiers.drone.maxHealth = 110;
        var drone = w.Soldier<SCR_Drone>(SoldierTemplates.PFB_SOLDIER_DRONE, Vector3.Zero);
        Assert.Equal(12, drone.attackDamage);
        Assert.Equal(110, drone.maxHealth);
        Assert.Equal(MoveType.FLY, drone.moveType);
    }

    [Fact]
    public void Consecutive_swats_take_the_looks_in_turn()
    {
        using var w = new SoldierWorld();
        var looks = new List<int>();
        var shown = new List<string>();
        for (int n = 0; n < 4; n++)
        {
            // The first frame is held back so that the look is chosen before the swat starts. The
            // loop itself does the cycling: n % 3 gives 0, 1, 2 and 0 again.
            var swat = w.Soldier<SCR_Swat>(SoldierTemplates.PFB_SOLDIER_SWAT, new Vector3(n * 2 - 3, 0, 0), begin: false);
            swat.SetAnimatorController(n % 3);
            w.Kit.Step();
            looks.Add(swat.GetAnimatorControllerIndex());
            var weapon = swat.Transform.Find("Model")!.GetChild(0).Find("Weapon")!;
            // The muzzle is left out because it is not a weapon part. What remains active must be
            // the one weapon that belongs to the look.
            shown.Add(string.Join(",", weapon.Children.Where(c => c.Object.ActiveSelf && c.Object.Name != "Muzzle").Select(c => c.Object.Name)));
        }
        Assert.Equal([0, 1, 2, 0], looks);
        Assert.Equal(["Rifle", "Compact", "Shotgun", "Rifle"], shown);
    }

    [Fact]
    public void A_swat_placed_by_a_scene_builder_keeps_its_look()
    {
        using var w = new SoldierWorld();
        // A builder wires objects with the creation hooks held back.
        w.Kit.Engine.Lifecycle.Hold();
        var swat = SoldierTemplates.PFB_SOLDIER_SWAT.Instantiate(Vector3.Zero).GetComponent<SCR_Swat>()!;
        // Set while the hooks are still held, so they run after the choice is made. Look 2 must
        // survive both the release and the first frame.
        swat.SetAnimatorController(2);
        w.Kit.Engine.Lifecycle.Release();
        w.Kit.Step();
        Assert.Equal(2, swat.GetAnimatorControllerIndex());
    }

    [Theory]
    [InlineData(10f, 1.9f, 2.1f, true)]    // 5 a second: there in about 2 s
    [InlineData(20f, 2.9f, 3.1f, false)]   // still 5 short when its 3 s are up
    public void Bullet_flies_to_its_target_or_times_out(float distance, float before, float after, bool hits)
    {
        using var w = new SoldierWorld();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, distance);
        var alive = target.AddComponent<TestTarget>();
        alive.SetMaxHealth(100);
        var bullet = SoldierTemplates.PFB_BULLET.Instantiate(Vector3.Zero).GetComponent<SCR_Bullet>()!;
        // A height of 3 is passed on purpose: SetPosition replaces it with the fixed flight
        // height.
        bullet.SetPosition(new Vector3(0, 3, 0));
        Assert.Equal(SCR_Bullet.POSITION_Y, bullet.Transform.Position.Y);
        bullet.SetTarget(target);
        bullet.SetDamage(7);
        bullet.SetSpeed(5);

        // Checks both sides of the expected end. At speed 5 a distance of 10 takes 2 s, inside the
        // window from 1.9 to 2.1; for 20 the 3 s limit comes first, after 15 have been flown.
        w.Kit.RunSeconds(before);
        Assert.True(bullet.Object.ActiveSelf);
        Assert.Empty(alive.hits);
        w.Kit.RunSeconds(after - before);
        // A finished bullet is switched off, not destroyed, and drops its target, so the same
        // object can be shown again.
        Assert.False(bullet.Object.ActiveSelf);
        Assert.Null(bullet.target);
        Assert.Equal(hits ? [new Hit(7, AttackType.RANGED)] : Array.Empty<Hit>(), alive.hits);
    }

    [Fact]
    public void Bullet_whose_target_dies_vanishes_without_damage_and_starts_afresh_when_shown_again()
    {
        using var w = new SoldierWorld();
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(0, 0, 8);
        var alive = target.AddComponent<TestTarget>();
        var bullet = SoldierTemplates.PFB_BULLET.Instantiate(Vector3.Zero).GetComponent<SCR_Bullet>()!;
        bullet.SetTarget(target);
        bullet.SetSpeed(5);
        // After 1 s the bullet has flown 5 of the 8, so the target disappears in mid-flight.
        w.Kit.RunSeconds(1f);
        target.Destroy();
        w.Kit.Step();
        Assert.False(bullet.Object.ActiveSelf);
        Assert.Empty(alive.hits);

        // Showing the bullet again must reset its clock; with the old second still counted it
        // would time out too early.
        bullet.Object.SetActive(true);
        Assert.Equal(0f, bullet.time);
    }
}
