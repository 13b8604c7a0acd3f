using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Content.Zombies;

/// <summary>
/// The zombies' animation controllers: spawn, four walks, attack with its hit frame, death.
/// Every kind has the same graph; only the lengths differ.
/// </summary>
public static class ZombieAnimators
{
    public const string SPAWN = "spawn";
    public const string MOVE_FRONT = "moveFront";
    public const string MOVE_BACK = "moveBack";
    public const string MOVE_LEFT = "moveLeft";
    public const string MOVE_RIGHT = "moveRight";
    public const string ATTACK = "attack";
    public const string DIE = "die";

    /// <summary>Where in the swing the blow lands.</summary>
    public const float HIT_TIME = 0.5f;

    private static readonly SMB_SpawnExit SpawnExit = new();
    private static readonly DeathHalt Halt = new();

    /// <summary>The fall ends the walk: a corpse does not slide on along its old path.</summary>
    private sealed class DeathHalt : StateBehaviour
    {
        public override void OnAnimStateEnter(Animator animator, SceneObject obj)
        {
            var agent = animator.Owner?.GetComponent<NavAgent>();
            if (agent != null) agent.IsStopped = true;
        }
    }

    /// <summary>
    /// A controller for one kind. The attack lasts one blow at the record's rate once its speed
    /// multiplier is applied, so blows by animation keep the record's pace.
    /// </summary>
    public static AnimatorController Create(string name, float spawnSeconds, float walkSeconds, float attackSeconds, float dieSeconds)
    {
        var c = new AnimatorController(name);
        c.AddTrigger(SCR_Zombie.TRIGGER_MOVE)
            .AddTrigger(SCR_Zombie.TRIGGER_ATTACK)
            .AddTrigger(SCR_Zombie.TRIGGER_DIE)
            .AddTrigger(SCR_Zombie.TRIGGER_MOVE_BACK)
            .AddTrigger(SCR_Zombie.TRIGGER_MOVE_FRONT)
            .AddTrigger(SCR_Zombie.TRIGGER_MOVE_LEFT)
            .AddTrigger(SCR_Zombie.TRIGGER_MOVE_RIGHT)
            .AddFloat(SCR_Zombie.FLOAT_MOVE_SPEED, 1f)
            .AddFloat(SCR_Zombie.FLOAT_ATTACK_SPEED, 1f);

        var spawn = c.AddState(SPAWN, spawnSeconds, loop: false);
        spawn.AddBehaviour(SpawnExit);
        var front = c.AddState(MOVE_FRONT, walkSeconds, loop: true, SCR_Zombie.FLOAT_MOVE_SPEED);
        var back = c.AddState(MOVE_BACK, walkSeconds, loop: true, SCR_Zombie.FLOAT_MOVE_SPEED);
        var left = c.AddState(MOVE_LEFT, walkSeconds, loop: true, SCR_Zombie.FLOAT_MOVE_SPEED);
        var right = c.AddState(MOVE_RIGHT, walkSeconds, loop: true, SCR_Zombie.FLOAT_MOVE_SPEED);
        var attack = c.AddState(ATTACK, attackSeconds, loop: true, SCR_Zombie.FLOAT_ATTACK_SPEED);
        attack.AddEvent(HIT_TIME, SCR_ZombieEvents.ATTACK_EVENT);
        var die = c.AddState(DIE, dieSeconds, loop: false);
        die.AddBehaviour(Halt);

        // Death from anywhere, once.
        c.AddAnyStateTransition(die).WhenTrigger(SCR_Zombie.TRIGGER_DIE);

        // A zombie leaves its spawn walking towards the player, which is the direction it starts with.
        spawn.AddTransition(front).WithExitTime(1f);

        var moves = new[] { front, back, left, right };
        var triggers = new[] { SCR_Zombie.TRIGGER_MOVE_FRONT, SCR_Zombie.TRIGGER_MOVE_BACK, SCR_Zombie.TRIGGER_MOVE_LEFT, SCR_Zombie.TRIGGER_MOVE_RIGHT };
        foreach (var from in moves)
        {
            from.AddTransition(attack).WhenTrigger(SCR_Zombie.TRIGGER_ATTACK);
            for (int i = 0; i < moves.Length; i++)
                if (moves[i] != from) from.AddTransition(moves[i]).WhenTrigger(triggers[i]);
        }
        attack.AddTransition(front).WhenTrigger(SCR_Zombie.TRIGGER_MOVE);
        return c;
    }

    /// <summary>Seconds of one swing so that, at the record's multiplier, blows come at the record's rate.</summary>
    public static float AttackSeconds(ZombieParameters? record)
    {
        if (record == null || !(record.attackRate > 0)) return 1f;
        float multiplier = record.animationAttackSpeedMultiplier > 0 ? record.animationAttackSpeedMultiplier : 1f;
        return multiplier / record.attackRate;
    }
}
