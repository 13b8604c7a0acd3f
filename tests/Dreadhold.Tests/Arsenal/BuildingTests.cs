/*
 * Plays the inferno tower and the drone factory frame by frame and checks their targets, states,
 * hits, wear and sounds. Each test creates an ArsenalWorld, places a building, adds zombies or
 * walls, advances time and reads the building's public fields. Expected counts follow from the
 * card records in ArsenalWorld, unless a test replaces those before placing its building.
 */
using System.Numerics;
using Dreadhold.Content.Arsenal;
using Dreadhold.Platform;
using Dreadhold.Tests.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Buildings;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Arsenal;

/// <summary>
/// xUnit does not run tests of one collection in parallel. These tests write static card records
/// and templates, so another class doing the same belongs in this collection.
/// </summary>
[Collection("GameStatics")]
public class BuildingTests
{
    private static readonly Vector3 Here = Vector3.Zero;

    [Fact]
    public void Beam_ticks_only_once_unfolded_paces_its_sound_and_folds_after_half_a_second_idle()
    {
        using var w = new ArsenalWorld();
        var tower = w.Building<SCR_InfernoTower>(ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER, Here);
        Assert.False(tower.animator!.GetBool(SCR_InfernoTower.BOOL_DEPLOY));
        // At 10 a hit this zombie outlasts the test, so it dies only when killed on purpose.
        var zombie = w.Zombie(new Vector3(0, 0, 2), health: 100000);
        w.Kit.RunFrames(2);
        Assert.Equal(BuildingState.ATTACK_ZOMBIE, tower.state);
        Assert.True(tower.animator.GetBool(SCR_InfernoTower.BOOL_DEPLOY));

        // Unfolding takes half a second: no tick before the attack loop.
        w.Run(0.4f);
        Assert.Empty(zombie.hits);
        Assert.False(tower.enableAttack);

        // Together with the 0.4 s above this makes 2.5 s. Half a second goes to unfolding, which
        // leaves about two seconds at four ticks each: 8 hits, give or take one.
        w.Run(2.1f);
        Assert.True(tower.enableAttack);
        Assert.True(tower.scrFireBeam!.Object.ActiveSelf);
        // Four ticks a second for about two seconds, each a ranged hit of the card's damage.
        Assert.InRange(zombie.hits.Count, 7, 9);
        Assert.All(zombie.hits, h => Assert.Equal(new Hit(10, AttackType.RANGED), h));
        // The first tick sounds at once, later ones at most once a second.
        Assert.Equal(2, w.Sounds(SoundType.INFERNO_TOWER_ATTACK));

        // The target dies: idle at once, folded after half a second, the beam hidden with the loop.
        SoldierWorld.Kill(zombie);
        w.Kit.Step();
        Assert.Equal(BuildingState.IDLE, tower.state);
        // With the step above this is still under half a second since the kill; the next 0.2 s
        // passes it.
        w.Run(0.45f);
        Assert.True(tower.animator.GetBool(SCR_InfernoTower.BOOL_DEPLOY));
        w.Run(0.2f);
        Assert.False(tower.animator.GetBool(SCR_InfernoTower.BOOL_DEPLOY));
        // Folding takes time as well, and the beam stays until the attack loop is left.
        w.Run(0.5f);
        Assert.False(tower.enableAttack);
        Assert.False(tower.scrFireBeam.Object.ActiveSelf);

        // A new target unfolds it again; ticks wait for the attack loop.
        var next = w.Zombie(new Vector3(1, 0, 1), health: 100000);
        // Shorter than the unfolding. The 0.8 s that follow bring the total to 1.1 s, well past it
        // and past a tick interval of 0.25 s.
        w.Run(0.3f);
        Assert.Equal(BuildingState.ATTACK_ZOMBIE, tower.state);
        Assert.Empty(next.hits);
        w.Run(0.8f);
        Assert.NotEmpty(next.hits);
    }

    [Fact]
    public void Beam_runs_from_its_higher_z_end_with_the_target_end_at_beam_height_and_its_length_on_the_material()
    {
        using var w = new ArsenalWorld();
        var tower = w.Building<SCR_InfernoTower>(ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER, Here);
        // About 2.83 away, inside the range of 4. Its z is below the tower's, so the tower's end
        // is the higher one and must be nodeStart.
        var zombie = w.Zombie(new Vector3(2, 0, -2), health: 100000);
        w.Run(1f);
        var beam = tower.scrFireBeam!;
        var start = tower.fireBeamStart!.Transform.Position;
        Assert.True(Vector3.Distance(beam.nodeStart!.Position, start) < 1e-3f, $"{beam.nodeStart.Position} vs {start} state {tower.state} {tower.enableAttack} {tower.animator!.CurrentState}");
        // The end lies over the zombie's x and z, but at TARGET_HEIGHT and not at its feet.
        Assert.True(Vector3.Distance(beam.nodeEnd!.Position, new Vector3(2, SCR_FireBeam.TARGET_HEIGHT, -2)) < 1e-3f);
        float length = beam.meshRenderer!.Material.GetFloat(SCR_FireBeam.DISTANCE_PROPERTY);
        Assert.Equal(Vector3.Distance(beam.nodeStart.Position, beam.nodeEnd.Position), length, 3);

        // The cannon points at the target.
        var muzzle = tower.fireBeamStart.Transform.Position - tower.cannon!.Position;
        var toTarget = zombie.Transform.Position - tower.cannon.Position;
        // The dot product of unit vectors is the cosine of the angle between them, so 0.95 allows
        // about 18 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(muzzle), Vector3.Normalize(toTarget)) > 0.95f,
            $"muzzle {Vector3.Normalize(muzzle)} vs target {Vector3.Normalize(toTarget)}");
    }

    [Theory]
    [InlineData(false)]  // the gate gives way to a zombie
    [InlineData(true)]   // a wood wall does not
    public void A_zombie_draws_the_fire_from_the_gate_but_not_from_a_wood_wall(bool wall)
    {
        using var w = new ArsenalWorld();
        // The gate stands at z = 14; the wall's tower stands out of its reach.
        var at = new Vector3(0, 0, wall ? 0 : 11);
        SceneObject first;
        if (wall) first = w.World.WoodWall(at + new Vector3(0, 0, 2)).Object;
        else first = w.World.Gate;
        // Placed after its first target. At z = 11 the gate is 3 away, inside the range of 4; at z
        // = 0 it is 14 away, which leaves the wall at z = 2.
        var tower = w.Building<SCR_InfernoTower>(ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER, at);
        w.Kit.RunFrames(2);
        Assert.Same(first, tower.attackTarget);
        Assert.Equal(wall ? BuildingState.ATTACK_WOOD_WALL : BuildingState.ATTACK_GATE, tower.state);

        // One unit away, nearer than the gate at 3 or the wall at 2, so a tower that keeps to the
        // wall does not do so because of distance.
        var zombie = w.Zombie(at + new Vector3(1, 0, 0));
        w.Run(0.2f);
        Assert.Same(wall ? first : zombie.Object, tower.attackTarget);
    }

    [Fact]
    public void A_red_tower_turns_to_a_nearer_wood_wall_and_idles_when_its_target_leaves_the_range()
    {
        using var w = new ArsenalWorld();
        var far = w.World.WoodWall(new Vector3(0, 0, 3));
        var tower = w.Building<SCR_InfernoTower>(ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER, Here);
        w.Kit.RunFrames(2);
        Assert.Same(far.Object, tower.attackTarget);

        // 1.5 away against 3 for the first wall, so a wall does replace a wall when it is nearer.
        var near = w.World.WoodWall(new Vector3(1.5f, 0, 0));
        w.Kit.RunFrames(2);
        Assert.Same(near.Object, tower.attackTarget);
        Assert.Equal(BuildingState.ATTACK_WOOD_WALL, tower.state);

        // Carried out of the range: idle, and the other wall in range is taken again.
        near.Transform.Position = new Vector3(9, 0, 0);
        // At 9 the wall is beyond the range of 4. Three frames leave room for an idle one before
        // the next choice; only the final target is checked.
        w.Kit.RunFrames(3);
        Assert.Same(far.Object, tower.attackTarget);
    }

    public static TheoryData<string> Buildings => new() { "inferno", "factory" };

    [Theory]
    [MemberData(nameof(Buildings))]
    public void Wear_destroys_an_unattacked_building_in_ten_ticks_without_shaking_it(string kind)
    {
        using var w = new ArsenalWorld();
        // Replaced before the building is placed, so it starts with 100 health and loses 10 each
        // second.
        SCR_Card.jsonBuildings.infernoTower = new InfernoTowerParameters { attackColor = "WHITE", attackRange = 4f, attackDamage = 10, attackRate = 1, maxHealth = 100, selfDamage = 10, selfDamageInterval = 1 };
        // An interval of 1000 s keeps later launches out of the test.
        SCR_Card.jsonBuildings.droneFactory = new DroneFactoryParameters { spawnInterval = 1000, maxHealth = 100, selfDamage = 10, selfDamageInterval = 1 };
        SCR_Building b = kind == "inferno"
            ? w.Building<SCR_InfernoTower>(ArsenalTemplates.PFB_BUILDING_INFERNO_TOWER, Here)
            : w.Building<SCR_DroneFactory>(ArsenalTemplates.PFB_BUILDING_DRONE_FACTORY, Here);
        var effect = b is SCR_InfernoTower t ? t.destroyAnimator! : ((SCR_DroneFactory)b).destroyAnimator!;
        Assert.Equal(100, b.health);

        bool shook = false;
        // 570 frames are 9.5 s: nine ticks have taken 90 of the 100 health, and the tenth is still
        // to come.
        for (int i = 0; i < 60 * 9 + 30; i++)
        {
            w.Kit.Step();
            // Looked at every frame, because a shake could be over before the loop ends.
            shook |= effect.CurrentState == "hit";
        }
        Assert.True(b.Exists());
        Assert.Equal(10, b.health);
        Assert.False(shook);

        // Reaches 10.5 s, past the tenth tick that takes the last 10 health.
        w.Run(1f);
        Assert.False(b.Exists());
        Assert.DoesNotContain(b.Object, w.Gameplay.buildings);
        Assert.Equal("destroy", effect.CurrentState);
    }

    [Fact]
    public void A_zombie_hit_shakes_a_building_and_a_dying_one_refuses_hits()
    {
        using var w = new ArsenalWorld();
        var factory = w.Building<SCR_DroneFactory>(ArsenalTemplates.PFB_BUILDING_DRONE_FACTORY, Here);
        // Damage returns the health left: 1000 - 10 = 990.
        Assert.Equal(990, factory.Damage(10, AttackType.MELEE, false));
        w.Kit.Step();
        Assert.Equal("hit", factory.destroyAnimator!.CurrentState);
        // A blow larger than the health left gives 0, not a negative number.
        Assert.Equal(0, factory.Damage(5000, AttackType.MELEE, false));
        Assert.Equal(BuildingState.DIE, factory.state);
        Assert.Equal(0, factory.Damage(10, AttackType.MELEE, false));
        // No frame has run since the fatal blow, so the building leaves the list within the Damage
        // call itself.
        Assert.DoesNotContain(factory.Object, w.Gameplay.buildings);
    }

    [Fact]
    public void The_factory_launches_a_drone_on_its_first_frame_in_play_and_then_every_interval()
    {
        using var w = new ArsenalWorld();
        var factory = w.Building<SCR_DroneFactory>(ArsenalTemplates.PFB_BUILDING_DRONE_FACTORY, new Vector3(0, 0, -5));
        // Exists is asked first, so only soldiers still in play are searched for the component.
        int Drones() => w.Gameplay.soldiers.Count(s => s.Exists() && s.GetComponent<SCR_Drone>() != null);

        Assert.Equal(ArsenalAnimators.STATE_SPAWN_DRONE, factory.animator!.CurrentState);
        w.Run(0.6f);
        Assert.Equal(1, Drones());
        Assert.True(Vector3.Distance(w.Gameplay.soldiers[0].Transform.Position, factory.Transform.Position) < 1.5f);
        // 9.6 s in all, just short of the 10 s interval; one more second passes it.
        w.Run(9f);
        Assert.Equal(1, Drones());
        w.Run(1f);
        Assert.Equal(2, Drones());

        // After the battle ends nothing more comes out.
        w.Gameplay.state = GameState.VICTORY;
        // Longer than one interval, so a launch would have fallen due in this time.
        w.Run(11f);
        Assert.Equal(2, Drones());
    }
}
