/*
 * Builds two animation state machines, one for the inferno tower and one for the drone factory,
 * once at type load, and shares them through static fields. Each builder declares parameters, adds
 * states, links them with transitions, sets the entry state and then freezes the result.
 * ArsenalTemplates hands the controllers to its animators, and the look components compare the
 * current state with the names held here to pose the models.
 */
using Dreadhold.Platform;
using Dreadhold.Entities.Buildings;

namespace Dreadhold.Content.Arsenal;

/// <summary>The controllers of the two buildings.</summary>
public static class ArsenalAnimators
{
    public const string STATE_FOLDED = "Folded";
    public const string STATE_DEPLOY = "Deploy";
    public const string STATE_ATTACK_LOOP = "AttackLoop";
    public const string STATE_UNDEPLOY = "Undeploy";
    public const string STATE_IDLE = "Idle";
    public const string STATE_SPAWN_DRONE = "SpawnDrone";

    public const float DEPLOY_LENGTH = 0.5f;
    public const float UNDEPLOY_LENGTH = 0.4f;
    public const float SPAWN_DRONE_LENGTH = 1.2f;
    /// <summary>Normalized time of the launch frame: the hatch is open by then.</summary>
    public const float LAUNCH_FRAME = 0.35f;

    /// <summary>
    /// Must stay above the InfernoTower field: static fields are set in textual order, and
    /// BuildInfernoTower would otherwise pass a null behaviour.
    /// </summary>
    private static readonly SMB_InfernoTowerAttackLoop s_attackLoop = new();

    /// <summary>Folded until "deploy", then unfolding into the attack loop; folding back when it clears.</summary>
    public static readonly AnimatorController InfernoTower = BuildInfernoTower();

    /// <summary>Idle until "spawnDrone"; the launch animation's frame sends the launch event.</summary>
    public static readonly AnimatorController DroneFactory = BuildDroneFactory();

    private static AnimatorController BuildInfernoTower()
    {
        var c = new AnimatorController("InfernoTower").AddBool(SCR_InfernoTower.BOOL_DEPLOY).AddTrigger("attack").AddTrigger("idle");
        var folded = c.AddState(STATE_FOLDED, 1.5f);
        var deploy = c.AddState(STATE_DEPLOY, DEPLOY_LENGTH, loop: false);
        var loop = c.AddState(STATE_ATTACK_LOOP, 0.6f).AddBehaviour(s_attackLoop);
        var undeploy = c.AddState(STATE_UNDEPLOY, UNDEPLOY_LENGTH, loop: false);
        folded.AddTransition(deploy).WhenBool(SCR_InfernoTower.BOOL_DEPLOY, true);
        // Lets a tower whose bool clears in mid-unfold start folding without reaching the attack
        // loop first; undeploy has the matching way back to deploy.
        deploy.AddTransition(undeploy).WhenBool(SCR_InfernoTower.BOOL_DEPLOY, false);
        deploy.AddTransition(loop).WithExitTime(1f);
        loop.AddTransition(undeploy).WhenBool(SCR_InfernoTower.BOOL_DEPLOY, false);
        undeploy.AddTransition(deploy).WhenBool(SCR_InfernoTower.BOOL_DEPLOY, true);
        undeploy.AddTransition(folded).WithExitTime(1f);
        c.EntryState = folded;
        c.Freeze();
        return c;
    }

    private static AnimatorController BuildDroneFactory()
    {
        var c = new AnimatorController("DroneFactory").AddTrigger(SCR_DroneFactory.TRIGGER_SPAWN_DRONE);
        var idle = c.AddState(STATE_IDLE, 2f);
        // With 0.35 of a length of 1.2 the event comes 0.42 into the state, just when
        // DroneFactoryLook has the hatch fully open, since both use LAUNCH_FRAME.
        var spawn = c.AddState(STATE_SPAWN_DRONE, SPAWN_DRONE_LENGTH, loop: false).AddEvent(LAUNCH_FRAME, SCR_DroneFactoryEvents.EVENT_SPAWN_DRONE);
        c.AddAnyStateTransition(spawn).WhenTrigger(SCR_DroneFactory.TRIGGER_SPAWN_DRONE);
        spawn.AddTransition(idle).WithExitTime(1f);
        c.EntryState = idle;
        c.Freeze();
        return c;
    }
}
