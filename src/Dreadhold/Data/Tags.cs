namespace Dreadhold.Data;

/// <summary>
/// Object tags, set in the templates and compared in trigger hooks to learn what touched what.
/// No code changes a tag.
/// </summary>
public static class Tags
{
    public const string ZOMBIE = "Zombie";
    public const string SOLDIER = "Soldier";
    public const string MEAT = "Meat";
    public const string BUILDING = "Building";
    public const string ATTACK_ZONE_BARRIER = "AttackZoneBarrier";
    public const string WOOD_WALL = "WoodWall";
    public const string SWITCH = "Switch";
    public const string TELEPORTER = "Teleporter";
    public const string DESTRUCTIBLE_SPAWN_POINT = "DestructibleSpawnPoint";
    public const string GATE = "Gate";
    public const string SPAWN_ZOMBIE = "SpawnZombie";
    public const string MAP_LINE = "MapLine";
}
