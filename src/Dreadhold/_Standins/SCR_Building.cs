namespace Dreadhold;

// Stand-in until the buildings land: the state zombies read.
public abstract partial class SCR_Building : SCR_AliveObject
{
    public BuildingState state;
}

// Stand-in until the buildings land.
public enum BuildingState
{
    IDLE = 0,
    ATTACK_ZOMBIE = 1,
    ATTACK_SPAWN_POINT = 2,
    ATTACK_WOOD_WALL = 3,
    ATTACK_GATE = 4,
    DIE = 5,
}
