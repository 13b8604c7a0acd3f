/*
 * Follows a soldier through its states: spawning, idle, walking, attacking, teleporting, victory
 * and death. Most tests use the melee brawler, placed in a SoldierWorld and advanced by frames or
 * seconds, and then read its state, its animator and the hits on a test zombie. Several switch the
 * agent off to hold the soldier in place while something else changes. State is often checked with
 * no frame in between, which pins down what happens inside the call itself. The battle's own state
 * and soldier list are used to test pause, victory and defeat.
 */
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Soldiers;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Soldiers;

[Collection("GameStatics")]
public class StateTests
{
    // A soldier with a body and an agent but no model: it attacks on its timer.
    private static SCR_MeleeBrawler Unanimated(SoldierWorld w, Vector3 at)
    {
        // Built by hand instead of from a template, so no Animator is found. The step runs its
        // first frame; the caller then switches it to MOVE, and it is not entered in the battle's
        // soldier list.
        var o = new SceneObject("Bare") { Tag = Tags.SOLDIER, Layer = SoldierTemplates.LayerIndex(SCR_Gameplay.LAYER_SOLDIER) };
        o.Transform.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = 0.5f;
        o.AddComponent<NavAgent>();
        var s = o.AddComponent<SCR_MeleeBrawler>();
        w.Kit.Step();
        return s;
    }

    [Fact]
    public void Spawns_then_walks_and_strikes_once_per_swing()
    {
        using var w = new SoldierWorld();
        var s = w.Soldier<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        Assert.Equal(SoldierState.SPAWNING, s.state);
        Assert.True(w.Kit.RunUntil(() => s.state == SoldierState.MOVE, 90));

        // At 0.6 ahead the zombie touches the soldier's body, which a melee soldier with range 0
        // needs in order to attack.
        var z = w.Zombie(s.Transform.Position + new Vector3(0, 0, 0.6f));
        w.Kit.RunFrames(2);
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, s.state);
        // The record's attackRate of 2 would give about six hits in this time, so three show that
        // the swing sets the pace while there is an animator.
        w.Kit.RunSeconds(3.05f);
        // The swing lasts 1 s with its hit frame inside it: three hits in three seconds.
        Assert.Equal(3, z.hits.Count);
        Assert.All(z.hits, h => Assert.Equal(new Hit(10, AttackType.MELEE), h));
    }

    [Fact]
    public void A_move_trigger_left_over_from_a_short_attack_does_not_cut_the_next_swing()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();
        // An attack begun and ended within one frame leaves "move" set while the model walks.
        s.Animator!.SetTrigger(SCR_Soldier.TRIGGER_MOVE);
        w.Kit.Step();
        // The leftover trigger must be cleared by the time the attack starts. If it stayed set,
        // the swing would break off before its hit frame and the count would fall short.
        var z = w.Zombie(s.Transform.Position + new Vector3(0, 0, 0.6f));
        w.Kit.RunSeconds(2.1f);
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, s.state);
        Assert.InRange(z.hits.Count, 2, 3);
    }

    [Fact]
    public void Without_an_animator_it_hits_on_its_timer_which_carries_over()
    {
        using var w = new SoldierWorld();
        var s = Unanimated(w, Vector3.Zero);
        Assert.Null(s.Animator);
        s.SwitchState(SoldierState.MOVE);
        var z = w.Zombie(new Vector3(0, 0, 0.6f));
        w.Kit.RunFrames(2);
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, s.state);
        w.Kit.RunSeconds(2.02f);
        Assert.InRange(z.hits.Count, 4, 5);     // every 0.5 s with attackRate 2

        // Time counted towards the next hit is kept into the next attack.
        int count = z.hits.Count;
        Assert.True(w.Kit.RunUntil(() => z.hits.Count > count, 40));
        w.Kit.RunSeconds(0.3f);                       // 0.3 of the next 0.5 counted
        s.Agent!.Enabled = false;                     // stands still from here
        // Moved away rather than killed, which ends the attack while the part of the interval
        // already counted remains.
        z.Transform.Position = new Vector3(0, 0, 5);
        w.Kit.RunSeconds(0.5f);
        Assert.Equal(SoldierState.MOVE, s.state);
        var second = w.Zombie(new Vector3(0, 0, 0.6f));
        w.Kit.RunFrames(2);
        Assert.Equal(second.Object, s.attackTarget);
        // Two frames and 0.25 s make about 0.28 s. With the 0.3 s carried over that passes the 0.5
        // s mark once; a timer started afresh would show no hit yet.
        w.Kit.RunSeconds(0.25f);
        Assert.Single(second.hits);                   // about 0.2 s in, not 0.5
    }

    [Fact]
    public void A_melee_soldier_lets_go_of_a_target_that_leaves_its_body()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(0, 0, 0.6f));
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, s.state);
        // One frame is enough: a melee soldier checks contact while attacking and does not finish
        // the swing first.
        z.Transform.Position = new Vector3(3, 0, 3);
        w.Kit.Step();
        Assert.Equal(SoldierState.MOVE, s.state);
        Assert.Null(s.attackTarget);
    }

    [Fact]
    public void A_ranged_soldier_leaves_a_target_out_of_reach_after_its_shot()
    {
        using var w = new SoldierWorld();
        var z = w.Zombie(new Vector3(0, 0, 3));
        var swat = w.Walking<SCR_Swat>(SoldierTemplates.PFB_SOLDIER_SWAT, Vector3.Zero);
        w.Kit.Step();
        Assert.Equal(SoldierState.ATTACK_ZOMBIE, swat.state);
        z.Transform.Position = new Vector3(0, 0, 4.5f);   // beyond its range plus the body: 4 + 0.4
        // Called by hand in place of the animation's hit frame, with no step since the zombie
        // moved. The shot still lands, and the reach is checked after it: 4.5 is more than 4.4, so
        // the soldier walks on.
        swat.OnAttackAnimation();
        Assert.Single(z.hits);
        Assert.Equal(SoldierState.MOVE, swat.state);
    }

    [Fact]
    public void Dies_at_zero_health_leaves_the_list_refuses_hits_and_goes_a_second_later()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        Assert.Contains(s.Object, w.Gameplay.soldiers);

        // Damage returns what is left: 100 - 60 = 40, then 0. Leaving the list, switching off
        // collider and agent and entering DIE all happen inside the second call, before any frame
        // runs.
        Assert.Equal(40, s.Damage(60, AttackType.MELEE, false));
        Assert.Equal(0, s.Damage(40, AttackType.MELEE, false));
        Assert.Equal(SoldierState.DIE, s.state);
        Assert.DoesNotContain(s.Object, w.Gameplay.soldiers);
        Assert.False(s.Object.GetComponent<Collider>()!.Enabled);
        Assert.False(s.Agent!.Enabled);
        Assert.Equal(0, s.Damage(10, AttackType.MELEE, false));

        // Checks both sides of the one second for which the body stays: present at 0.9 s, gone at
        // 1.1 s.
        w.Kit.RunSeconds(0.9f);
        Assert.True(s.Object.Exists());
        w.Kit.RunSeconds(0.2f);
        Assert.False(s.Object.Exists());
    }

    [Fact]
    public void Dying_time_stands_still_once_the_battle_is_over()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        s.Damage(1000, AttackType.MELEE, false);
        w.Gameplay.state = GameState.DEFEAT;
        // Twice the usual second, yet the body remains, because its time does not count once the
        // battle has ended.
        w.Kit.RunSeconds(2f);
        Assert.True(s.Object.Exists());
    }

    [Fact]
    public void Teleports_after_half_a_second_to_the_ground_below_the_exit_and_walks_on()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, new Vector3(-3, 0, -6));
        w.Kit.Step();
        s.TeleportTo(new Vector3(4, 2, 5));
        Assert.Equal(SoldierState.TELEPORT, s.state);
        // The old path is dropped at once, so the soldier does not keep walking while it waits.
        Assert.False(s.Agent!.HasPath);
        w.Kit.RunSeconds(0.4f);
        Assert.Equal(SoldierState.TELEPORT, s.state);
        w.Kit.RunSeconds(0.15f);
        Assert.Equal(SoldierState.MOVE, s.state);
        var p = s.Transform.Position;
        // Height is left out of the comparison, since the exit is given at 2 and the soldier lands
        // below it. The margin covers the first steps after arrival: at speed 2, the 0.05 s past
        // the half second are about 0.1.
        Assert.InRange(Vector3.Distance(new Vector3(p.X, 0, p.Z), new Vector3(4, 0, 5)), 0, 0.3f);
    }

    [Fact]
    public void After_victory_it_walks_to_the_victory_point_and_only_death_changes_that()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Kit.Step();
        w.Gameplay.state = GameState.VICTORY;
        w.Kit.Step();
        Assert.True(s.MovingToVictoryTarget);
        Assert.Equal(new Vector3(0, 0, 12), s.Agent!.Destination);
        // Refused after victory: the state stays MOVE. The same goes for the zombie placed in
        // contact below, which would otherwise start an attack.
        s.TeleportTo(new Vector3(5, 0, 5));
        Assert.Equal(SoldierState.MOVE, s.state);
        var z = w.Zombie(s.Transform.Position + new Vector3(0, 0, 0.6f));
        w.Kit.RunFrames(3);
        Assert.Equal(SoldierState.MOVE, s.state);
        Assert.Empty(z.hits);
        w.Kit.RunSeconds(3f);
        // Three seconds at speed 2 are about 6, so more than 3 proves a steady walk without
        // demanding an exact distance.
        Assert.True(s.Transform.Position.Z > 3f);
        s.Damage(1000, AttackType.MELEE, false);
        Assert.Equal(SoldierState.DIE, s.state);
    }

    [Fact]
    public void A_placed_soldier_waits_idle_until_a_way_to_the_gate_opens()
    {
        using var w = new SoldierWorld();
        // A wall across the whole map between the soldier and the gate.
        Navigation.Build(new NavBuildSettings(), [NavBlocker.Box(new Vector3(0, 0, 5), new Vector3(16, 1, 1))]);
        var s = w.Soldier<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero, begin: false);
        // Set before the first frame, so the soldier waits where it was placed instead of
        // spawning.
        s.SwitchState(SoldierState.IDLE);
        w.Kit.RunSeconds(1.5f);
        Assert.Equal(SoldierState.IDLE, s.state);
        Assert.DoesNotContain(s.Object, w.Gameplay.soldiers);

        // Rebuilding the grid without blockers opens the way. The soldier is not told; it finds
        // out by itself within about half a second, and it joins the battle's list when it sets
        // off.
        Navigation.Build(new NavBuildSettings(), []);
        w.Kit.RunSeconds(0.55f);
        Assert.Equal(SoldierState.MOVE, s.state);
        Assert.Contains(s.Object, w.Gameplay.soldiers);
    }

    [Fact]
    public void Pausing_the_battle_silences_the_soldier_until_it_resumes()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        w.Gameplay.RaisePaused();
        Assert.False(s.source!.Enabled);
        w.Gameplay.RaiseResumed();
        Assert.True(s.source.Enabled);
        // A destroyed soldier must take itself off the pause listeners, or the battle would go on
        // calling an object that is gone.
        s.Object.Destroy();
        w.Kit.Step();
        Assert.DoesNotContain(s, w.Gameplay.pauseListeners);
    }

    [Fact]
    public void Move_animation_follows_the_heading()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        var cases = new (float heading, string state)[]
        {
            (90, SoldierAnimators.STATE_MOVE_LEFT), (180, SoldierAnimators.STATE_MOVE_FRONT),
            (270, SoldierAnimators.STATE_MOVE_RIGHT), (10, SoldierAnimators.STATE_MOVE_BACK),
        };
        s.Agent!.Enabled = false;   // holds the heading still
        foreach (var (heading, state) in cases)
        {
            s.Transform.EulerAngles = new Vector3(0, heading, 0);
            w.Kit.RunFrames(2);
            Assert.Equal(state, s.Animator!.CurrentState);
        }
    }

    [Fact]
    public void The_look_poses_only_while_the_animator_runs()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        var leg = s.Transform.Find("Model")!.GetChild(0).Find("LegL")!;
        w.Kit.RunSeconds(0.2f);
        // A copy of the pose in mid-walk. It must differ 0.2 s later, which proves that the leg
        // moves before the second half tests that it stops.
        var walking = leg.LocalRotation;
        w.Kit.RunSeconds(0.2f);
        Assert.NotEqual(walking, leg.LocalRotation);

        s.Animator!.Enabled = false;
        var held = leg.LocalRotation;
        w.Kit.RunSeconds(0.3f);
        Assert.Equal(held, leg.LocalRotation);
    }

    [Fact]
    public void Hits_flash_every_model_part()
    {
        using var w = new SoldierWorld();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, Vector3.Zero);
        Assert.True(s.renderers.Length >= 10);
        s.Damage(1, AttackType.MELEE, false);
        // The flash is set on the materials within the Damage call, so no frame is needed before
        // reading it.
        Assert.All(s.renderers, r => Assert.Equal(1f, r.Material.GetFloat(SCR_AliveObject.HIT_PROPERTY)));
        Assert.True(s.healthBar!.ActiveSelf);
        // One point off 100 leaves 99, so the bar shrinks to 0.99 of its full width.
        Assert.Equal(SoldierTemplates.HEALTH_BAR_WIDTH * 0.99f, s.healthBarFG!.Width, 4);
    }

    [Theory]
    [InlineData(1, 0.5f, true)]
    [InlineData(1, -0.5f, false)]   // still on the player's half
    [InlineData(2, 0.5f, false)]    // only the first level teaches it
    public void In_level_1_a_soldier_crossing_the_middle_asks_for_the_gate_step(int level, float z, bool asked)
    {
        using var w = new SoldierWorld();
        // Has to follow the world's constructor, which sets level 5. The tutorial object is
        // created after it and before the soldier's first frame.
        SCR_Gameplay.levelToLoad = level;
        var tutorial = new SceneObject("Tutorial").AddComponent<SCR_GameplayTutorial>();
        var s = w.Walking<SCR_MeleeBrawler>(SoldierTemplates.PFB_SOLDIER_MELEE_BRAWLER, new Vector3(0, 0, z));
        // Keeps the soldier on its side of the middle; otherwise the one at -0.5 would soon walk
        // across and ask.
        s.Agent!.Enabled = false;
        w.Kit.Step();
        Assert.Equal(asked, SCR_Tutorial.currentStep == TutorialStep.DESTROY_GATE);
        // The log is counted as well as the current step, because a repeated request would leave
        // the step unchanged and show up just here.
        Assert.Equal(asked ? 1 : 0, w.Kit.LogLines.Count(l => l.Contains("TryShowStep DESTROY_GATE")));
        w.Kit.RunFrames(3);   // asked once: it is the current step now
        Assert.Equal(asked ? 1 : 0, w.Kit.LogLines.Count(l => l.Contains("TryShowStep DESTROY_GATE")));
    }
}
