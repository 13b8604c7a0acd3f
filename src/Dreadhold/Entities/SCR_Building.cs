using Dreadhold.Platform;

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

    protected void FindAnimator()
    {
        var model = Transform.Find("Model");
        animator = model != null && model.ChildCount > 0 ? model.GetChild(0).Object.GetComponent<Animator>() : null;
    }
}
