using System.Numerics;

namespace Dreadhold.Data;

// The records of the JSON data files. Member names are the JSON names, matched exactly.
// Enumeration values stay strings here and are converted (EnumNames.Parse) where they are used.
//
// Every reference field starts empty rather than null: a member missing from a file then reads
// as zero, empty text, an empty array or a zero-filled record, so optional arrays behave as
// empty for every consumer without a null check, and a missing record never crashes a reader.
// The records are shared and read-only in practice once loaded.

/// <summary>A 3-vector as the data writes it: an object with x, y and z.</summary>
public struct Vec3
{
    public float x;
    public float y;
    public float z;

    public Vec3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public readonly Vector3 ToVector3() => new(x, y, z);

    public static implicit operator Vector3(Vec3 v) => v.ToVector3();
}

// ---- "Cards" ----

public class SCR_JsonCards
{
    /// <summary>One entry per card in <see cref="CardType"/> order: entry i is card i.</summary>
    public CardInfo[] cards = [];
}

public class CardInfo
{
    /// <summary>English display name; quest titles show it in upper case.</summary>
    public string name = "";
    /// <summary><see cref="CardCategory"/> name.</summary>
    public string category = "";
    /// <summary>Units the card brings.</summary>
    public int count;
    /// <summary>English text (a localization key) of what the card attacks.</summary>
    public string target = "";
    /// <summary>English text (a localization key) of the card's target priority.</summary>
    public string targetPriority = "";
    /// <summary>English text (a localization key) of the card's ability.</summary>
    public string ability = "";
}

// ---- "Zombies" ----

public class SCR_JsonZombies
{
    public ZombieParameters walker = new();
    public ZombieParameters flyer = new();
    public ZombieParameters rusher = new();
    public ZombieParameters spitter = new();
    public ZombieParameters tanker = new();
    public ZombieParameters boomer = new();
    public ZombieParameters summoner = new();
    public ZombieParameters reincarnator = new();
    public ZombieParameters reincarnator2nd = new();
    public ZombieAdditionalParameters additionalParameters = new();
}

/// <summary>Statistics of a zombie kind at enemy level 1.</summary>
public class ZombieParameters
{
    public string moveType = "";
    public string name = "";
    public string ability = "";
    public float moveSpeed;
    public string attackType = "";
    /// <summary>Attack-range sphere radius; applied only when above 0.</summary>
    public float attackRange;
    public int attackDamage;
    public float attackRate;
    /// <summary>Factor on the scaled damage for hits on buildings and the barrier.</summary>
    public float buildingCoeff;
    public int maxHealth;
    public float aggroRange;
    public float animationMoveSpeedMultiplier;
    public float animationAttackSpeedMultiplier;
    /// <summary>Kept in the data; the game does not read it.</summary>
    public float animationSpawnDuration;
}

public class ZombieAdditionalParameters
{
    public float boomerExplosionDelay;
    public float boomerExplosionRadius;
    public float reincarnatorReviveDelay;
    public float reincarnator2ndAttackRadius;
    public float spitterAttackRadius;
    public float spitterBurnDuration;
    public float spitterBurnInterval;
    public float spitterBurnCoeff;
    public float summonerRaiseInterval;
    public Vec3 summonerRaiseOffset;
    /// <summary>Listed from the highest health percentage down: the first entry at or below the summoner's health wins.</summary>
    public SummonerRaiseType[] summonerRaiseTypes = [];
}

public class SummonerRaiseType
{
    public float healthPercentage;
    /// <summary><see cref="ZombieType"/> names, one zombie raised for each.</summary>
    public string[] zombieTypes = [];
}

// ---- "Obstacles" ----

public class SCR_JsonObstacles
{
    public WoodWallParameters woodWall = new();
    public WorkingObstacleParameters engineBridge = new();
    public WorkingObstacleParameters teleporter = new();
    public SupplyHouseManaParameters supplyHouseMana = new();
}

public class WoodWallParameters
{
    public int maxHealth;
}

public class WorkingObstacleParameters
{
    public int maxHealth;
    /// <summary>Seconds an activation lasts.</summary>
    public float workingDuration;
}

public class SupplyHouseManaParameters
{
    /// <summary>Kept in the data; nothing damages a supply house.</summary>
    public int maxHealth;
    /// <summary>Mana granted when the player taps the house.</summary>
    public int mana;
}

// ---- "DeploymentZone" ----

public class SCR_JsonDeploymentZone
{
    /// <summary>Entry 0 applies from the start, entry i from the battle time <c>time</c> on.</summary>
    public HeightOverTime[] heightOverTime = [];
}

public class HeightOverTime
{
    public float time;
    /// <summary>Depth in tiles from the player's edge.</summary>
    public int height;
}

// ---- "Gacha" ----

public class SCR_JsonGacha
{
    public NumberCardsRange numberCards = new();
    public int bronzeCoins;
    public int silverCoins;
    public int goldCoins;
    public int epicCoins;
    /// <summary>Coins = round(gradeCoins x coinMultiplier^(stage - 1)).</summary>
    public float coinMultiplier;
    public VictoryChestChance victoryChests = new();
    public OnboardingChest[] onboardingChests = [];
    /// <summary>Indexed by waves reached minus one, clamped to the array.</summary>
    public EndlessChest[] endlessChests = [];
}

/// <summary>Copies per rewarded card, indexed by stage - 1; low and high both included.</summary>
public class NumberCardsRange
{
    public int[] bronzeLowRange = [];
    public int[] bronzeHighRange = [];
    public int[] silverLowRange = [];
    public int[] silverHighRange = [];
    public int[] goldLowRange = [];
    public int[] goldHighRange = [];
    public int[] epicLowRange = [];
    public int[] epicHighRange = [];
}

/// <summary>Chance (0-1) of a chest after a win, by stars, indexed by highest stage minus the level played.</summary>
public class VictoryChestChance
{
    public float[] bronzeChance = [];
    public float[] silverChance = [];
    public float[] goldChance = [];
}

public class OnboardingChest
{
    public int stage;
    public string chestType = "";
    public ChestReward rewards = new();
}

public class ChestReward
{
    /// <summary>Optional: <see cref="CardType"/> names the chest must contain.</summary>
    public string[] cards = [];
    public int coins;
}

public class EndlessChest
{
    /// <summary>Optional: absent or empty means no reward for that many waves.</summary>
    public EndlessReward[] rewards = [];
}

public class EndlessReward
{
    public string chestType = "";
    /// <summary>Coins added to that chest.</summary>
    public int coins;
}

// ---- "Common" ----

public class SCR_JsonCommon
{
    /// <summary>Fractions (0-1) of the barrier's health left needed for 1, 2 and 3 stars.</summary>
    public float healthPercentage1Star;
    public float healthPercentage2Stars;
    public float healthPercentage3Stars;
    public int maxEnergy;
    /// <summary>Seconds per regenerated energy point.</summary>
    public float energyRegenTime;
    public int energyPerMatch;
    public int startingCoins;
    /// <summary>Per normal level (index level - 1), the name shown as the suggested unit.</summary>
    public string[] suggestedUnits = [];
    /// <summary><see cref="ChestType"/> names of the daily-reward track, index day - 1.</summary>
    public string[] dailyRewards = [];
}

// ---- "Endless" ----

public class SCR_JsonEndless
{
    public float zombieWavesInterval;
    public float upgradeZombiesInterval;
    public float upgradeCardsInterval;
    /// <summary>At enemy level 1; 0 or less means a turret hit kills.</summary>
    public int zombieTurretDamage;
    public float zombieTurretRange;
}

// ---- "Quest" ----

public class SCR_JsonQuest
{
    /// <summary>Unclaimed quests of the day active at a time.</summary>
    public int numberQuests;
    public int dailyGoldQuests;
    public int dailySilverQuests;
    public int dailyBronzeQuests;
    public int completeAllQuestsCoins;
    /// <summary>One entry per <see cref="QuestType"/>, in that order.</summary>
    public QuestInfo[] quests = [];
}

public class QuestInfo
{
    /// <summary>English title with the placeholders {0} and {1}.</summary>
    public string title = "";
    public int pointsMin;
    public int pointsMax;
    public string chestType = "";
}

// ---- "Localization" ----

public class SCR_JsonLocalization
{
    public LocalizationText[] texts = [];
}

public class LocalizationText
{
    /// <summary>The English text, which is also the lookup key.</summary>
    public string en = "";
    public string vi = "";
}

// ---- "Soldiers" ----

public class SCR_JsonSoldiers
{
    public SoldierParameters meleeBrawler = new();
    public SoldierParameters swat = new();
    public SoldierParameters siegeTank = new();
    public SoldierParameters sniper = new();
    public SoldierParameters flameThrower = new();
    public SoldierParameters teslaCoil = new();
    /// <summary>Launched by the drone factory; it is no card, so its spawn fields are unused.</summary>
    public SoldierParameters drone = new();
    public SoldierAdditionalParameters additionalParameters = new();
}

/// <summary>Statistics of a soldier at card level 1.</summary>
public class SoldierParameters
{
    public string moveType = "";
    public float moveSpeed;
    public string attackType = "";
    public string attackColor = "";
    public string attackPriority = "";
    /// <summary>Attack-range sphere radius; applied only when above 0.</summary>
    public float attackRange;
    public int attackDamage;
    public float attackRate;
    /// <summary>Factor on the scaled damage for hits on obstacles, spawn points and the gate.</summary>
    public float buildingCoeff;
    public int maxHealth;
    public float aggroRangeUnit;
    public float aggroRangeObstacle;
    public float aggroRangeSpawningPoint;
    public float aggroRangeTeleporter;
    public float animationMoveSpeedMultiplier;
    public float animationAttackSpeedMultiplier;
    public int spawnCost;
    public float spawnCoolDown;
    public int spawnSize;
}

public class SoldierAdditionalParameters
{
    public float sniperPierceRange;
    public int sniperPierceNumberUnits;
    public float sniperPierceDamageReductionCoeff;
    public int flameThrowerBurnDamage;
    public float flameThrowerBurnDuration;
    public float flameThrowerBurnInterval;
    public int flameThrowerExplosionDamage;
    public float flameThrowerExplosionRadius;
    public float teslaCoilShockCoeff;
    public float teslaCoilShockRange;
}

// ---- "Buildings" ----

public class SCR_JsonBuildings
{
    public InfernoTowerParameters infernoTower = new();
    public DroneFactoryParameters droneFactory = new();
}

public class InfernoTowerParameters
{
    public string attackColor = "";
    public float attackRange;
    public int attackDamage;
    public float attackRate;
    public int maxHealth;
    /// <summary>Wear per interval at card level 1, scaled by the card damage coefficient.</summary>
    public int selfDamage;
    public float selfDamageInterval;
    public int spawnCost;
    public float spawnCoolDown;
    public int spawnSize;
}

public class DroneFactoryParameters
{
    /// <summary>Seconds between two drones.</summary>
    public float spawnInterval;
    public int maxHealth;
    public int selfDamage;
    public float selfDamageInterval;
    public int spawnCost;
    public float spawnCoolDown;
    public int spawnSize;
}

// ---- "Spells" ----

public class SCR_JsonSpells
{
    public MeatParameters meat = new();
    public MolotovCocktailParameters molotovCocktail = new();
    public LightningStrikesParameters lightningStrikes = new();
    /// <summary>The blast of a tapped bio barrel: damage scaled by the enemy level, spawn fields unused.</summary>
    public MolotovCocktailParameters bioBarrelEffect = new();
}

public class MeatParameters
{
    public int maxHealth;
    /// <summary>Kept in the data; the bait does not read it.</summary>
    public int radius;
    public int spawnCost;
    public float spawnCoolDown;
    public int spawnSize;
}

public class MolotovCocktailParameters
{
    public float duration;
    public float interval;
    public int attackDamage;
    public float buildingCoeff;
    public float burnDuration;
    public float burnInterval;
    public float burnCoeff;
    public int spawnCost;
    public float spawnCoolDown;
    /// <summary>Footprint side in tiles; the fire's radius is spawnSize / 2.</summary>
    public int spawnSize;
}

public class LightningStrikesParameters
{
    public int numberStrikes;
    public float interval;
    public int attackDamage;
    public float buildingCoeff;
    public float strikeRadius;
    public float shockCoeff;
    public float shockRange;
    public int spawnCost;
    public float spawnCoolDown;
    /// <summary>Footprint side in tiles; the strike area's radius is spawnSize / 2.</summary>
    public int spawnSize;
}

// ---- "Upgrade" ----

public class SCR_JsonUpgrade
{
    /// <summary>Per-step card damage factors; the count is the maximum card level.</summary>
    public float[] cardDamageCoeffs = [];
    public float[] cardHealthCoeffs = [];
    /// <summary>Per-level step factors of enemies in normal levels; the last entry is never used.</summary>
    public float[] enemyDamageCoeffs = [];
    public float[] enemyHealthCoeffs = [];
    /// <summary>Factors of each endless enemy upgrade; entries 0 and 1 are never used.</summary>
    public float[] endlessEnemyDamageCoeffs = [];
    public float[] endlessEnemyHealthCoeffs = [];
    /// <summary>Price of going from level L to L + 1 is entry L; entry 0 is never read.</summary>
    public int[] cardsNeeded = [];
    public int[] coinsNeeded = [];
}

// ---- "Levels/Level" + N and its two companion files ----

public class SCR_JsonLevel
{
    public int startingMana;
    /// <summary>Optional fixed hand (<see cref="CardType"/> names); absent or empty means the player's deck.</summary>
    public string[] cards = [];
    public int playerGateHealth;
    public TurretParameters turret = new();
    public ZombieSpawnPoint[] zombieSpawnPoints = [];
    /// <summary>Optional: spawn points that start idle.</summary>
    public ZombieSpawnPoint[] idleZombieSpawnPoints = [];
    /// <summary>Optional: this level's own growth of the deployment zone; absent or empty means the common one.</summary>
    public HeightOverTime[] heightOverTime = [];
}

public class TurretParameters
{
    /// <summary>Damage per hit; not scaled.</summary>
    public int attackDamage;
    public float attackRate;
    public float attackRange;
}

public class ZombieSpawnPoint
{
    /// <summary>Not used for the gate, which stands in the scene.</summary>
    public Vec3 position;
    public string spawnPointType = "";
    /// <summary>Maximum health; not used for an indestructible point.</summary>
    public int health;
    /// <summary>0: timed spawning from the start; otherwise only while the gate is at or below this percentage.</summary>
    public float gateHealthPercentage;
    /// <summary>Optional timed schedules.</summary>
    public ZombieSpawnInfo[] zombies = [];
    /// <summary>Optional bursts released when the point's health falls below a threshold.</summary>
    public ZombiesByHealth[] zombiesByHealth = [];
    /// <summary>Optional endless-mode waves.</summary>
    public EndlessWave[] endlessWaves = [];
}

public class ZombieSpawnInfo
{
    public string zombieType = "";
    public bool loop;
    public float loopCycleTime;
    public float randomPositionRange;
    public ZombieWave[] zombieWaves = [];
}

public class ZombieWave
{
    public float time;
    public int count;
    public float interval;
}

public class ZombiesByHealth
{
    public float healthPercentage;
    public float randomPositionRange;
    public ZombieCount[] zombies = [];
}

public class ZombieCount
{
    public string zombieType = "";
    public int count;
}

public class EndlessWave
{
    public int numberZombies;
    public ZombieSpawnInfo[] zombies = [];
}

public class SCR_JsonLevelObstacles
{
    /// <summary>Order matters only for teleporters: the k-th TELEPORTER joins the k-th TELEPORTER_END.</summary>
    public List<Obstacle> obstacles = [];
}

public struct Obstacle
{
    public Vec3 position;
    public string obstacleType;
}

public class SCR_JsonLevelSoldiers
{
    public List<Soldier> soldiers = [];
}

public struct Soldier
{
    public Vec3 position;
    /// <summary><see cref="CardType"/> name of a soldier card.</summary>
    public string soldierType;
}
