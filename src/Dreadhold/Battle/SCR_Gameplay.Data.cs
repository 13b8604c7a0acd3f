using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Battle;

// The data side of the battle controller: layers, masks, map constants, the level being played
// and its records. The battle itself fills in the rest of this class.
public partial class SCR_Gameplay
{
    // Physics layers hold the layer's bit, so each one is also a mask.
    public const int LAYER_WATER = 1 << 4;
    public const int LAYER_GRID = 1 << 8;
    public const int LAYER_STONE_WALL = 1 << 10;
    public const int LAYER_WOOD_WALL = 1 << 11;
    public const int LAYER_ENGINE_BRIDGE = 1 << 12;
    public const int LAYER_GATE = 1 << 13;
    public const int LAYER_DESTRUCTIBLE_SPAWN_POINT = 1 << 14;
    public const int LAYER_TELEPORTER = 1 << 15;
    public const int LAYER_SOLDIER = 1 << 16;
    public const int LAYER_ZOMBIE = 1 << 17;
    public const int LAYER_SUPPLY_HOUSE = 1 << 18;
    public const int LAYER_DECORATION = 1 << 19;
    public const int LAYER_BIO_BARREL = 1 << 20;

    /// <summary>Obstacles that block a unit's line to its target.</summary>
    public const int MASK_HIGH_OBSTACLES =
        LAYER_STONE_WALL | LAYER_WOOD_WALL | LAYER_ENGINE_BRIDGE | LAYER_SUPPLY_HOUSE | LAYER_BIO_BARREL;

    /// <summary>Obstacles units see and shoot across but nothing may be placed on.</summary>
    public const int MASK_LOW_OBSTACLES = LAYER_WATER | LAYER_TELEPORTER;

    /// <summary>Deployment footprints and free places for spawned zombies test against this.</summary>
    public const int MASK_OBSTACLES = MASK_HIGH_OBSTACLES | MASK_LOW_OBSTACLES;

    /// <summary>What a sniper's piercing shot hits.</summary>
    public const int MASK_PIERCE_TARGETS = LAYER_GATE | LAYER_DESTRUCTIBLE_SPAWN_POINT | LAYER_ZOMBIE;

    public const int MAP_WIDTH = 16;
    public const int MAP_HEIGHT = 32;

    /// <summary>The balance-testing level.</summary>
    public const int LEVEL_BALANCE = 32;

    /// <summary>Every level numbered above this one is played in the endless mode.</summary>
    public const int LEVEL_ENDLESS = 100000;

    /// <summary>Number of the level to play; the stage map and the victory screen set it.</summary>
    public static int levelToLoad = 1;

    /// <summary>True while an endless level (above <see cref="LEVEL_ENDLESS"/>) is played.</summary>
    public static bool endlessMode;

    /// <summary>Records of the level being played; replaced by the next battle.</summary>
    public static SCR_JsonLevel? jsonLevel;
    public static SCR_JsonLevelObstacles? jsonLevelObstacles;
    public static SCR_JsonLevelSoldiers? jsonLevelSoldiers;

    private static readonly bool dataStaticsRegistered = RegisterDataStatics();

    /// <summary>True exactly for the fifteen water pieces.</summary>
    public static bool IsWater(ObstacleType type) =>
        type >= ObstacleType.WATER_CORNER_DOWN_LEFT && type <= ObstacleType.WATER_SINGLE_MID_VERTICAL;

    private static bool RegisterDataStatics()
    {
        // Its own owner name: the battle registers a reset of this class too.
        StaticResets.Register("Dreadhold.Battle.SCR_Gameplay (data)", () =>
        {
            levelToLoad = 1;
            endlessMode = false;
            jsonLevel = null;
            jsonLevelObstacles = null;
            jsonLevelSoldiers = null;
        });
        return true;
    }
}
