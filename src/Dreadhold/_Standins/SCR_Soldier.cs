/*
 * Holds a soldier's state and takes its damage; the hit that empties its health also removes it
 * from the running battle and destroys its object.
 */
using Dreadhold.Platform;

namespace Dreadhold;

// Stand-in until the soldiers' work lands: the members the battle calls, simplest behaviour.
public partial class SCR_Soldier : SCR_Unit
{
    public SoldierState state;
    public MoveType moveType;

    public virtual void SwitchState(SoldierState s) => state = s;

    public void RecalculatePath() { }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // While the state is DIE, further hits change nothing, so the removal below is not
        // repeated.
        if (state == SoldierState.DIE) return health;
        health -= damage;
        if (health <= 0)
        {
            // With 5 health, a hit of 8 leaves -3, which is stored and returned as 0.
            health = 0;
            state = SoldierState.DIE;
            SCR_Gameplay.instance?.RemoveSoldier(Object);
            Object.Destroy();
        }
        OnDamaged(attackType);
        return health;
    }

    public override void OnSpawnAnimationFinished() { }
}

// Stand-in until the soldiers' work lands.
public enum SoldierState
{
    SPAWNING = 0,
    IDLE = 1,
    MOVE = 2,
    ATTACK_ZOMBIE = 3,
    ATTACK_SPAWN_POINT = 4,
    ATTACK_WOOD_WALL = 5,
    ATTACK_WORKING_OBSTACLE = 6,
    ATTACK_GATE = 7,
    TELEPORT = 8,
    DIE = 9,
}
