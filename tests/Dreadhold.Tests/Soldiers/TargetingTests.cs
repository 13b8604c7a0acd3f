/*
 * Checks where a soldier walks and whom it engages, by setting up a SoldierWorld, placing zombies,
 * walls, bridges or a teleporter in it, and stepping the kit before reading the soldier's targets
 * and state. MoveToTarget and LastDestination tell where it is heading, while state and
 * attackTarget tell whether it has stopped to fight. The gate is the expected answer where nothing
 * else on the map qualifies. Card data is static and shared, so tests that change it do so before
 * they create the soldier concerned, and each world is disposed when its test ends.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Tests.Soldiers;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which these need because
/// they write to static card data.
/// </summary>
[Collection("GameStatics")]
public class TargetingTests
{
    // Soldier at the origin; zombie A 3 units ahead, zombie B 5 units off to the right.
    // The wall, when there, stands between the soldier and A only.
    [Theory]
    [InlineData("MELEE", "NORMAL", "GROUND", false, false, "A")]
    [InlineData("MELEE", "NORMAL", "GROUND", true, false, "B")]   // melee soldiers skip flyers
    [InlineData("RANGED", "NORMAL", "GROUND", true, false, "A")]  // ranged ones take them
    [InlineData("MELEE", "SIEGE", "GROUND", false, false, "gate")]
    [InlineData("RANGED", "SIEGE", "GROUND", false, false, "gate")]
    [InlineData("MELEE", "NORMAL", "GROUND", false, true, "B")]   // no sight through stone
    [InlineData("RANGED", "NORMAL", "FLY", false, true, "A")]     // a flyer sees over it
    public void Chooses_the_nearest_target_it_may_walk_to(string attackType, string priority, string moveType,
        bool aFlies, bool wall, string expected)
    {
        using var w = new SoldierWorld();
        // One brawler prefab serves all the rows: RANGED, SIEGE and FLY are only values written
        // into its card data, so the rows differ in data and not in soldier class. The data is
        // written before the soldier is made.
        var r = SCR_Card.jsonSoldiers.meleeBrawler;
        r.attackType = attackType;
        r.attackPriority = priority;
        r.moveType = moveType;
        var a = w.Zombie(new Vector3(0, 0, 3), flies: aFlies);
        // B is sqrt(9 + 16) = 5 away against 3 for A, so B is the expected answer only where A is
        // ruled out.
        var b = w.Zombie(new Vector3(3, 0, 4));
        // The wall spans x -1 to 1 around z 1.5. The straight line to A runs through its middle,
        // while the line to B crosses z 1.5 at x 1.125, just past the edge, so B stays in sight.
        if (wall) w.StoneWall(new Vector3(0, 0.5f, 1.5f), new Vector3(2, 1, 0.3f));
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();

        var target = s.MoveToTarget;
        // Turning the target into a word makes a failed assertion say what was chosen; "none"
        // covers null as well as an object the test did not expect.
        string got = target == a.Object ? "A" : target == b.Object ? "B" : target == w.Gate ? "gate" : "none";
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Turns_to_a_zombie_that_comes_near_and_keeps_it_until_it_dies()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        // With no zombie on the map yet, the first step settles on the gate, so the next check
        // shows a real change of target.
        w.Kit.Step();
        Assert.Equal(w.Gate, s.MoveToTarget);

        var far = w.Zombie(new Vector3(-4, 0, 4));
        w.Kit.Step();
        Assert.Equal(far.Object, s.MoveToTarget);

        // This one is about 2.8 away against about 5.7 for the first, yet the target must stay: a
        // soldier already after a zombie does not switch to a nearer one.
        var near = w.Zombie(new Vector3(2, 0, 2));
        w.Kit.Step();
        Assert.Equal(far.Object, s.MoveToTarget);

        // Only the death of the first zombie makes the soldier choose again, and then the nearer
        // one is taken.
        SoldierWorld.Kill(far);
        w.Kit.Step();
        Assert.Equal(near.Object, s.MoveToTarget);
    }

    [Fact]
    public void Sends_a_destination_a_quarter_tile_short_of_the_target_and_only_when_it_moved()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(1, 0, 4));
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();
        // The quarter tile comes off z only: 4 - 0.25 = 3.75, with x left as the zombie's own.
        Assert.Equal(new Vector3(1, 0, 3.75f), s.LastDestination);

        z.Transform.Position = new Vector3(1.05f, 0, 4);   // moved less than 0.1: not sent again
        w.Kit.Step();
        Assert.Equal(new Vector3(1, 0, 3.75f), s.LastDestination);

        // Now 0.2 from the position the last destination was made for, so over the 0.1 threshold
        // and sent again.
        z.Transform.Position = new Vector3(1.2f, 0, 4);
        w.Kit.Step();
        Assert.Equal(new Vector3(1.2f, 0, 3.75f), s.LastDestination);
    }

    [Fact]
    public void A_red_soldier_walks_to_wood_walls_and_a_white_one_does_not()
    {
        using var w = new SoldierWorld();
        var wall = w.WoodWall(new Vector3(0, 0, 3));
        // The color is set before each soldier is made, and the step runs only after the data
        // already says WHITE. The red one still has to choose the wall, so the color must be taken
        // at creation and not read again while walking. Both stand equally far from the wall,
        // which leaves color as the only difference.
        SCR_Card.jsonSoldiers.meleeBrawler.attackColor = "RED";
        var red = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, new Vector3(-2, 0, 0));
        SCR_Card.jsonSoldiers.meleeBrawler.attackColor = "WHITE";
        var white = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, new Vector3(2, 0, 0));
        w.Kit.Step();
        Assert.Equal(wall.Object, red.MoveToTarget);
        Assert.Equal(w.Gate, white.MoveToTarget);
    }

    // Body against body: whom a melee soldier engages when it touches a zombie.
    [Theory]
    [InlineData("NORMAL", false, true)]
    [InlineData("NORMAL", true, false)]   // never a flyer
    [InlineData("SIEGE", false, false)]   // a melee siege soldier walks past
    public void A_melee_soldier_engages_ground_zombies_it_touches(string priority, bool flies, bool engages)
    {
        using var w = new SoldierWorld();
        SCR_Card.jsonSoldiers.meleeBrawler.attackPriority = priority;
        // At 0.6 units the two bodies overlap, so this tests contact and not the search for a
        // target to walk to.
        var z = w.Zombie(new Vector3(0, 0, 0.6f), flies);
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();
        Assert.Equal(engages ? SoldierState.ATTACK_ZOMBIE : SoldierState.MOVE, s.state);
        // A soldier that does not engage must have no attack target at all, besides staying in
        // MOVE.
        Assert.Equal(engages ? z.Object : null, s.attackTarget);
    }

    [Fact]
    public void A_ranged_siege_soldier_still_shoots_a_zombie_in_its_range()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(0, 0, 5));    // seen (aggro 6) but out of range (4)
        var tank = w.Walking<SCR_SiegeTank>(SoldierTemplates.PFB_SOLDIER_SIEGE_TANK, Vector3.Zero);
        w.Kit.Step();
        Assert.Equal(w.Gate, tank.MoveToTarget);    // it does not walk to zombies...
        Assert.Equal(SoldierState.MOVE, tank.state);

        // 3 is inside the range of 4, so the same zombie that was ignored as a walking target now
        // becomes an attack target.
        z.Transform.Position = new Vector3(0, 0, 3);
        w.Kit.RunFrames(2);   // enters, then stays
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, tank.state);  // ...but shoots what comes in range
        Assert.Equal(z.Object, tank.attackTarget);
    }

    [Fact]
    public void A_ranged_soldier_does_not_shoot_through_a_high_obstacle()
    {
        using var w = new SoldierWorld();
        w.Zombie(new Vector3(0, 0, 3));
        w.StoneWall(new Vector3(0, 0.5f, 1.5f), new Vector3(2, 1, 0.3f));
        var swat = w.Walking<SCR_Swat>(SoldierTemplates.PFB_SOLDIER_SWAT, Vector3.Zero);
        // Three frames are one more than the siege tank test needs to start shooting, so MOVE here
        // means the wall blocks the shot and not that the check came too early.
        w.Kit.RunFrames(3);
        Assert.Equal(SoldierState.MOVE, swat.state);
    }

    // A yellow soldier at the origin and a bridge whose switch stands at the given z.
    [Theory]
    [InlineData(true, 3f, true)]
    [InlineData(true, -3f, false)]    // a horizontal bridge behind it is no target
    [InlineData(false, -3f, true)]    // a vertical one is
    public void A_yellow_soldier_walks_to_resting_bridges_ahead_of_it(bool horizontal, float switchZ, bool chosen)
    {
        using var w = new SoldierWorld();
        var bridge = new SceneObject("Bridge") { Layer = SoldierTemplates.LayerIndex(SCR_Gameplay.LAYER_ENGINE_BRIDGE) };
        bridge.Transform.Position = new Vector3(3, 0, switchZ);
        // The switch is a child one unit to the left of the bridge, which puts it at world x 3 - 1
        // = 2.
        var sw = new SceneObject("Switch", bridge.Transform) { Tag = Tags.SWITCH };
        sw.Transform.LocalPosition = new Vector3(-1, 0, 0);
        SCR_EngineBridge scr = horizontal ? bridge.AddComponent<SCR_EngineBridgeHorizontal>() : bridge.AddComponent<SCR_EngineBridgeVertical>();
        scr.SetMaxHealth(100);
        // The bridge is built by hand here, so it also has to be registered with the gameplay as a
        // working obstacle.
        w.Gameplay.AddWorkingObstacle(bridge);
        var tesla = w.Walking<SCR_TeslaCoil>(SoldierTemplates.PFB_SOLDIER_TESLA_COIL, Vector3.Zero);
        w.Kit.Step();
        // The target is the bridge object, but the destination is worked out from its switch: for
        // z 3 the soldier is sent to (2, 0, 2.75), for z -3 to (2, 0, -3.25).
        Assert.Equal(chosen ? bridge : w.Gate, tesla.MoveToTarget);
        if (chosen) Assert.Equal(new Vector3(2, 0, switchZ - 0.25f), tesla.LastDestination);   // the switch is the aim
    }

    [Fact]
    public void Soldiers_walk_into_an_open_teleporter_but_drones_ignore_it()
    {
        using var w = new SoldierWorld();
        var entrance = new SceneObject("Teleporter") { Tag = Tags.TELEPORTER, Layer = SoldierTemplates.LayerIndex(SCR_Gameplay.LAYER_TELEPORTER) };
        entrance.Transform.Position = new Vector3(-2, 0, 3);
        var tp = entrance.AddComponent<SCR_Teleporter>();
        tp.SetMaxHealth(100);
        w.Gameplay.AddWorkingObstacle(entrance);
        w.Kit.Step();
        // The state is written after a step has run, so the teleporter's first step cannot change
        // it afterwards.
        tp.state = WorkingState.WORKING;
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        var drone = w.Walking<SCR_Drone>(SoldierTemplates.PFB_SOLDIER_DRONE, new Vector3(1, 0, 0));
        w.Kit.Step();
        Assert.Equal(entrance, s.MoveToTarget);
        Assert.Equal(w.Gate, drone.MoveToTarget);

        // The entrance stays on the map and only its state changes, so the return to the gate
        // shows that a chosen target is checked again while walking.
        tp.state = WorkingState.NOT_WORKING;   // it closes: look again
        w.Kit.Step();
        Assert.Equal(w.Gate, s.MoveToTarget);
    }
}
