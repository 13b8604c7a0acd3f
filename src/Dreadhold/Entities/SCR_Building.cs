using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Entities;

public enum BuildingState
{
    IDLE = 0,
    ATTACK_ZOMBIE = 1,
    ATTACK_SPAWN_POINT = 2,
    ATTACK_WOOD_WALL = 3,
    ATTACK_GATE = 4,
    DIE = 5,
}

/// <summary>Base of the turrets and the player's buildings.</summary>
public abstract partial class SCR_Building : SCR_AliveObject
{
    public BuildingState state = BuildingState.IDLE;
    public Animator? animator;

    /// <summary>A player's building hit: it dies at zero; its own wear (a self hit) does not shake it.</summary>
    protected int DamageBuilding(int damage, AttackType attackType)
    {
        if (state == BuildingState.DIE) return health;
        return TakeHit(damage, attackType, showHit: attackType != AttackType.SELF);
    }

    protected void FindAnimator()
    {
        var model = Transform.Find("Model");
        animator = model != null && model.ChildCount > 0 ? model.GetChild(0).Object.GetComponent<Animator>() : null;
    }
}
