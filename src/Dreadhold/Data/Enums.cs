namespace Dreadhold.Data;

// The game's shared vocabulary. The numbers are part of the data contract: they index per-card,
// per-sound and per-quest arrays and are compared in code, so never reorder or insert values.

/// <summary>The eleven cards, alphabetical; <see cref="NONE"/> means no card is chosen.</summary>
public enum CardType
{
    DRONE_FACTORY = 0,
    FLAME_THROWER = 1,
    INFERNO_TOWER = 2,
    LIGHTNING_STRIKES = 3,
    MEAT = 4,
    MELEE_BRAWLER = 5,
    MOLOTOV_COCKTAIL = 6,
    SIEGE_TANK = 7,
    SNIPER = 8,
    SWAT = 9,
    TESLA_COIL = 10,
    NONE = 11,
}

/// <summary>Kind of a card; <see cref="ALL"/> is the collection filter that shows every kind.</summary>
public enum CardCategory
{
    SOLDIER = 0,
    SPELL = 1,
    BUILDING = 2,
    ALL = 3,
}

/// <summary>Zombie kinds. <see cref="WALKER_GROUP"/> raises three walkers; <see cref="REINCARNATOR_2ND"/> is the revived form.</summary>
public enum ZombieType
{
    WALKER = 0,
    WALKER_GROUP = 1,
    FLYER = 2,
    RUSHER = 3,
    SPITTER = 4,
    TANKER = 5,
    BOOMER = 6,
    SUMMONER = 7,
    REINCARNATOR = 8,
    REINCARNATOR_2ND = 9,
}

/// <summary>Kind of a hit, passed with every damage call.</summary>
public enum AttackType
{
    MELEE = 0,
    RANGED = 1,
    SPELL = 2,
    BURN = 3,
    EXPLOSION = 4,
    SHOCK = 5,
    BARRICADE = 6,
    SELF = 7,
}

/// <summary>Colour class of an attack: red also takes wood walls, yellow also works bridges and teleporters.</summary>
public enum AttackColor
{
    WHITE = 0,
    RED = 1,
    BLUE = 2,
    YELLOW = 3,
}

/// <summary>Target preference of a soldier; a siege soldier does not turn to zombies it merely sees.</summary>
public enum AttackPriority
{
    NORMAL = 0,
    SIEGE = 1,
}

public enum MoveType
{
    GROUND = 0,
    FLY = 1,
}

/// <summary>Facing of a unit; chooses its move animation.</summary>
public enum Direction
{
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
}

/// <summary>Kind of a map obstacle in a level's obstacle file; indexes the obstacle templates.</summary>
public enum ObstacleType
{
    BIO_BARREL = 0,
    DECORATION_BONE = 1,
    DECORATION_BONE_2 = 2,
    DECORATION_PLANT = 3,
    DECORATION_SKULL = 4,
    ENGINE_BRIDGE_HORIZONTAL = 5,
    ENGINE_BRIDGE_VERTICAL = 6,
    GRASS_WALL = 7,
    METAL_FENCE = 8,
    METAL_FENCE_BROKEN = 9,
    STONE_WALL_BROKEN_CORNER_LEFT = 10,
    STONE_WALL_BROKEN_CORNER_LEFT_2 = 11,
    STONE_WALL_BROKEN_CORNER_RIGHT = 12,
    STONE_WALL_BROKEN_CORNER_RIGHT_2 = 13,
    STONE_WALL_BROKEN_STRAIGHT = 14,
    STONE_WALL_BROKEN_STRAIGHT_2 = 15,
    STONE_WALL_CORNER_LEFT = 16,
    STONE_WALL_CORNER_RIGHT = 17,
    STONE_WALL_MID = 18,
    STONE_WALL_MID_2 = 19,
    STONE_WALL_MID_3 = 20,
    STONE_WALL_MID_4 = 21,
    STONE_WALL_SINGLE = 22,
    STONE_WALL_SINGLE_EDGE = 23,
    STONE_WALL_STRAIGHT = 24,
    SUPPLY_HOUSE_MANA = 25,
    TELEPORTER = 26,
    TELEPORTER_END = 27,
    WATER_CORNER_DOWN_LEFT = 28,
    WATER_CORNER_DOWN_RIGHT = 29,
    WATER_CORNER_UP_LEFT = 30,
    WATER_CORNER_UP_RIGHT = 31,
    WATER_MID = 32,
    WATER_MID_BUBBLES = 33,
    WATER_MID_BUBBLES_HORIZONTAL = 34,
    WATER_MID_LARGE_BUBBLES = 35,
    WATER_SINGLE = 36,
    WATER_SINGLE_END_DOWN = 37,
    WATER_SINGLE_END_LEFT = 38,
    WATER_SINGLE_END_RIGHT = 39,
    WATER_SINGLE_END_UP = 40,
    WATER_SINGLE_MID_HORIZONTAL = 41,
    WATER_SINGLE_MID_VERTICAL = 42,
    WOOD_BOX = 43,
    WOOD_WALL = 44,
}

/// <summary>Chest grade.</summary>
public enum ChestType
{
    BRONZE = 0,
    SILVER = 1,
    GOLD = 2,
    EPIC = 3,
}

/// <summary>Where a chest came from (analytics).</summary>
public enum GachaType
{
    ONBOARDING = 0,
    VICTORY = 1,
    ENDLESS = 2,
}

/// <summary>What happens when the chest screen closes.</summary>
public enum AfterGacha
{
    CLOSE = 0,
    NEXT_STAGE = 1,
    MAIN_MENU = 2,
}

/// <summary>Daily quest kinds; <see cref="COUNT"/> sizes the per-quest arrays and is never a quest.</summary>
public enum QuestType
{
    PLAY_A_LEVEL_X_CARD = 0,
    PLAY_X_CARDS_WITH_Y_COSTS = 1,
    PLAY_X_TYPE_OF_CARDS_Y_TIMES = 2,
    PLAY_A_SPECIFIC_CARD = 3,
    WIN_X_BATTLES = 4,
    WIN_X_BATTLES_WITH_Y_CARD = 5,
    OPEN_X_CHESTS = 6,
    ACTIVATE_DESTROY_X_OBSTACLES = 7,
    COUNT = 8,
}

/// <summary>State of the running battle.</summary>
public enum GameState
{
    PLAY = 0,
    VICTORY = 1,
    DEFEAT = 2,
}

/// <summary>Kind of a zombie spawn point in a level file.</summary>
public enum SpawnPointType
{
    GATE = 0,
    DESTRUCTIBLE = 1,
    INDESTRUCTIBLE = 2,
}

/// <summary>Steps of the scripted tutorials, in the order they are played.</summary>
public enum TutorialStep
{
    SELECT_STAGE_1 = 0,
    DRAG_CARD_MELEE_BRAWLER = 1,
    DESTROY_GATE = 2,
    FULL_MANA = 3,
    DEPLOYMENT_ZONE_FIRST_EXPANSION = 4,
    DEPLOYMENT_ZONE_SECOND_EXPANSION = 5,
    DESTROY_BIO_BARREL = 6,
    SELECT_DECK = 7,
    SELECT_CARD_FLAME_THROWER = 8,
    USE_CARD_FLAME_THROWER = 9,
    SELECT_CARD_MEAT = 10,
    USE_CARD_MEAT = 11,
    SELECT_STAGES = 12,
    SELECT_STAGE_2 = 13,
    DRAG_CARD_FLAME_THROWER = 14,
    WOOD_BOX = 15,
    SPAWN_POINT = 16,
    DROP_MEAT = 17,
    SELECT_CARD_TO_UPGRADE = 18,
    SELECT_CARD_LIGHTNING_STRIKES = 19,
    USE_CARD_LIGHTNING_STRIKES = 20,
    SELECT_STAGES_AFTER_UPGRADE = 21,
    SELECT_STAGE_ENDLESS = 22,
    FINISHED = 23,
}

/// <summary>The two scenes the game switches between.</summary>
public enum SceneState
{
    MAIN_MENU = 0,
    GAMEPLAY = 1,
}

/// <summary>Text language: English, Vietnamese.</summary>
public enum Language
{
    EN = 0,
    VI = 1,
}

public enum NotificationType
{
    ENERGY_REFILLED = 0,
    DAILY_QUESTS_RENEWED = 1,
    INACTIVE_24H = 2,
    INACTIVE_48H = 3,
    INACTIVE_72H = 4,
}

/// <summary>Tabs of the main menu's bottom bar.</summary>
public enum BottomButton
{
    SHOP = 0,
    DECK = 1,
    STAGES = 2,
    QUEST = 3,
    DICTIONARY = 4,
}

/// <summary>Index into the sound manager's clips; <see cref="NONE"/> plays nothing.</summary>
public enum SoundType
{
    GAMEPLAY_MUSIC = 0,
    MAIN_MENU_MUSIC = 1,
    MELEE_BRAWLER_ATTACK = 2,
    MELEE_BRAWLER_DEPLOYMENT = 3,
    BUILDING_DEPLOYMENT = 4,
    DRONE_ATTACK = 5,
    DRONE_FLY = 6,
    FLAME_THROWER_ATTACK = 7,
    FLAME_THROWER_DEPLOYMENT = 8,
    FLAME_THROWER_MOVE = 9,
    INFERNO_TOWER_ATTACK = 10,
    LIGHTNING = 11,
    MEAT = 12,
    MOLOTOV_COCKTAIL = 13,
    SIEGE_TANK_ATTACK = 14,
    SIEGE_TANK_DEPLOYMENT = 15,
    SNIPER_ATTACK = 16,
    SNIPER_DEPLOYMENT = 17,
    SWAT_ATTACK = 18,
    SWAT_DEPLOYMENT = 19,
    TESLA_COIL_ATTACK = 20,
    TESLA_COIL_DEPLOYMENT = 21,
    SOLDIER_DEATH = 22,
    SOLDIER_DEPLOYMENT = 23,
    SOLDIER_RUN = 24,
    SOLDIER_WALK_FAST = 25,
    SOLDIER_WALK_MEDIUM = 26,
    SOLDIER_WALK_SLOW = 27,
    CARDS_DEAL = 28,
    GAME_START = 29,
    MANA_REFILL = 30,
    BIO_BARREL_EXPLODE = 31,
    ENGINE_BRIDGE_CLOSE = 32,
    ENGINE_BRIDGE_OPEN = 33,
    TURRET_ATTACK = 34,
    PLAYER_GATE_DESTROYED = 35,
    PORTAL_CLOSE = 36,
    PORTAL_OPEN = 37,
    PORTAL_TELEPORT = 38,
    SPAWNING_POINT_ACTIVE = 39,
    SPAWNING_POINT_DESTROYED = 40,
    WOOD_BOX_DESTROYED = 41,
    BOOMER_EXPLOSION = 42,
    ZOMBIE_DEATH = 43,
    ZOMBIE_EAT_MEAT = 44,
    ZOMBIE_HEAVY_ATTACK = 45,
    ZOMBIE_MEDIUM_ATTACK = 46,
    REINCARNATOR_ATTACK = 47,
    ZOMBIE_SPAWNING = 48,
    SPITTER_ATTACK = 49,
    SUMMONER_ATTACK = 50,
    BUTTON_DEACTIVATE = 51,
    BUTTON_TAP = 52,
    CARD_TAP = 53,
    CARD_UPGRADE_SUCCESS = 54,
    COINS_RECEIVED = 55,
    COINS_SPENT = 56,
    COLLECT_INCREASE = 57,
    COLLECT_REWARD = 58,
    DEFEAT_SCREEN = 59,
    ENERGY_RECEIVED = 60,
    ENERGY_SPENT = 61,
    GACHA_OPENING_BACKGROUND_LOOP = 62,
    GACHA_OPENING_BACKGROUND_LOOP_END = 63,
    GACHA_TAP = 64,
    STARS_COLLECT = 65,
    TAP_FIGHT_BUTTON = 66,
    VICTORY_SCREEN = 67,
    NONE = 68,
}
