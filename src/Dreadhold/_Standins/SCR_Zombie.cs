/*
 * Holds a zombie's state and takes its damage; a zombie starts as SPAWNING, the field's zero
 * value, and moves once its spawn animation ends.
 */
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the zombies' work lands: the members the battle calls, simplest behaviour.
public partial class SCR_Zombie : SCR_Unit
{
    public ZombieState state;

    public virtual void SwitchState(ZombieState s) => state = s;

    public void RecalculatePath() { }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // DIE is the only state that ignores hits: a zombie still SPAWNING or REVIVING loses
        // health too.
        if (state == ZombieState.DIE) return health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            state = ZombieState.DIE;
            SCR_Gameplay.instance?.RemoveZombie(Object);
            Object.Destroy();
        }
        // Runs for the fatal hit as well, after the state is DIE and Destroy was called.
        OnDamaged(attackType);
        return health;
    }

    public override void OnSpawnAnimationFinished() => state = ZombieState.MOVE;
}

// Stand-in until the zombies' work lands.
public enum ZombieState
{
    SPAWNING = 0,
    MOVE = 1,
    ATTACK_SOLDIER = 2,
    ATTACK_BUILDING = 3,
    ATTACK_BARRIER = 4,
    ATTACK_MEAT = 5,
    STUNNED = 6,
    REVIVING = 7,
    DIE = 8,
}
