namespace Dreadhold.Entities.Soldiers;

/// <summary>The soldier's state machine; 3 to 7 are the attack states.</summary>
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
