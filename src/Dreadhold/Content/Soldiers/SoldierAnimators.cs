using Dreadhold.Platform;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Content.Soldiers;

/// <summary>
/// The soldier animation controllers: spawn (with the spawn-exit callback), idle, four move
/// directions, an attack whose hit frame sends the attack event, and death.
/// </summary>
public static class SoldierAnimators
{
    public const string STATE_SPAWN = "Spawn";
    public const string STATE_IDLE = "Idle";
    public const string STATE_MOVE_BACK = "MoveBack";
    public const string STATE_MOVE_FRONT = "MoveFront";
    public const string STATE_MOVE_LEFT = "MoveLeft";
    public const string STATE_MOVE_RIGHT = "MoveRight";
    public const string STATE_ATTACK = "Attack";
    public const string STATE_DIE = "Die";

    private static readonly SMB_SpawnExit s_spawnExit = new();
    private static readonly FlameOffOnExit s_flameOff = new();

    private sealed class FlameOffOnExit : StateBehaviour
    {
        public override void OnAnimStateExit(Animator animator, SceneObject obj) =>
            obj.GetComponent<SCR_FlameThrowerEvents>()?.OnStopFlame();
    }

    /// <summary>How a kind's controller is timed; the attack's length sets the pace of hits.</summary>
    public readonly record struct Timing(float Spawn, float Attack, float Hit, float Move = 0.8f, bool Flame = false);

    public static readonly Timing Brawler = new(Spawn: 1.0f, Attack: 1.0f, Hit: 0.45f);
    public static readonly Timing Shooter = new(Spawn: 1.0f, Attack: 0.7f, Hit: 0.3f);
    public static readonly Timing Tank = new(Spawn: 1.2f, Attack: 2.0f, Hit: 0.35f, Move: 1.2f);
    public static readonly Timing Sniper = new(Spawn: 1.0f, Attack: 2.0f, Hit: 0.4f);
    public static readonly Timing FlameThrower = new(Spawn: 1.0f, Attack: 0.8f, Hit: 0.5f, Flame: true);
    public static readonly Timing Tesla = new(Spawn: 1.1f, Attack: 1.25f, Hit: 0.45f);
    // The drone's rise ends at 1.6 s; its spawn animation must not end before.
    public static readonly Timing Drone = new(Spawn: 1.7f, Attack: 0.8f, Hit: 0.3f, Move: 0.5f);

    /// <summary>A fresh controller; templates share one per kind and look.</summary>
    public static AnimatorController Build(string name, Timing timing)
    {
        var c = new AnimatorController(name)
            .AddTrigger(SCR_Soldier.TRIGGER_IDLE)
            .AddTrigger(SCR_Soldier.TRIGGER_MOVE)
            .AddTrigger(SCR_Soldier.TRIGGER_ATTACK)
            .AddTrigger(SCR_Soldier.TRIGGER_DIE)
            .AddTrigger(SCR_Soldier.TRIGGER_MOVE_BACK)
            .AddTrigger(SCR_Soldier.TRIGGER_MOVE_FRONT)
            .AddTrigger(SCR_Soldier.TRIGGER_MOVE_LEFT)
            .AddTrigger(SCR_Soldier.TRIGGER_MOVE_RIGHT)
            .AddFloat(SCR_Soldier.FLOAT_MOVE_SPEED, 1f)
            .AddFloat(SCR_Soldier.FLOAT_ATTACK_SPEED, 1f);

        var spawn = c.AddState(STATE_SPAWN, timing.Spawn, loop: false).AddBehaviour(s_spawnExit);
        var idle = c.AddState(STATE_IDLE, 1.6f);
        var back = c.AddState(STATE_MOVE_BACK, timing.Move, speedParameter: SCR_Soldier.FLOAT_MOVE_SPEED);
        var front = c.AddState(STATE_MOVE_FRONT, timing.Move, speedParameter: SCR_Soldier.FLOAT_MOVE_SPEED);
        var left = c.AddState(STATE_MOVE_LEFT, timing.Move, speedParameter: SCR_Soldier.FLOAT_MOVE_SPEED);
        var right = c.AddState(STATE_MOVE_RIGHT, timing.Move, speedParameter: SCR_Soldier.FLOAT_MOVE_SPEED);
        var attack = c.AddState(STATE_ATTACK, timing.Attack, loop: false, speedParameter: SCR_Soldier.FLOAT_ATTACK_SPEED);
        var die = c.AddState(STATE_DIE, 0.9f, loop: false);
        c.EntryState = spawn;

        if (timing.Flame) attack.AddEvent(0.05f, SCR_FlameThrowerEvents.EVENT_START_FLAME);
        attack.AddEvent(timing.Hit, SCR_SoldierEvents.EVENT_ATTACK);
        if (timing.Flame)
        {
            attack.AddEvent(0.95f, SCR_FlameThrowerEvents.EVENT_STOP_FLAME);
            // A swing cut short (the target died, the soldier walks on) never reaches its stop event.
            attack.AddBehaviour(s_flameOff);
        }

        c.AddAnyStateTransition(die).WhenTrigger(SCR_Soldier.TRIGGER_DIE);
        // Idle and walking take their trigger even in their own state: a trigger left set there
        // would wait and later cut the next swing short.
        c.AddAnyStateTransition(idle, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_IDLE);
        c.AddAnyStateTransition(attack).WhenTrigger(SCR_Soldier.TRIGGER_ATTACK);
        // The next swing starts only when the last one is over, so the animation sets the pace.
        attack.AddTransition(attack).WhenTrigger(SCR_Soldier.TRIGGER_ATTACK).WithExitTime(1f);
        c.AddAnyStateTransition(back, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_MOVE);
        c.AddAnyStateTransition(back, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_MOVE_BACK);
        c.AddAnyStateTransition(front, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_MOVE_FRONT);
        c.AddAnyStateTransition(left, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_MOVE_LEFT);
        c.AddAnyStateTransition(right, canTransitionToSelf: true).WhenTrigger(SCR_Soldier.TRIGGER_MOVE_RIGHT);
        spawn.AddTransition(back).WithExitTime(1f);
        c.Freeze();
        return c;
    }

    public static bool IsMoveState(string state) =>
        state is STATE_MOVE_BACK or STATE_MOVE_FRONT or STATE_MOVE_LEFT or STATE_MOVE_RIGHT;
}
