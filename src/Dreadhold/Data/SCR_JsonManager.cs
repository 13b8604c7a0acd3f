using System.Globalization;
using Dreadhold.Platform;

namespace Dreadhold.Data;

/// <summary>
/// Holds the nine common data tables for the whole run, and reads the level files by number.
/// </summary>
public static class SCR_JsonManager
{
    public const string CARDS = "Cards";
    public const string ZOMBIES = "Zombies";
    public const string OBSTACLES = "Obstacles";
    public const string DEPLOYMENT_ZONE = "DeploymentZone";
    public const string GACHA = "Gacha";
    public const string COMMON = "Common";
    public const string ENDLESS = "Endless";
    public const string QUEST = "Quest";
    public const string LOCALIZATION = "Localization";

    // Null until Load has completed; read only after one of the scene roots has loaded them.
    public static SCR_JsonCards jsonCards = null!;
    public static SCR_JsonZombies jsonZombies = null!;
    public static SCR_JsonObstacles jsonObstacles = null!;
    public static SCR_JsonDeploymentZone jsonDeploymentZone = null!;
    public static SCR_JsonGacha jsonGacha = null!;
    public static SCR_JsonCommon jsonCommon = null!;
    public static SCR_JsonEndless jsonEndless = null!;
    public static SCR_JsonQuest jsonQuest = null!;
    public static SCR_JsonLocalization jsonLocalization = null!;

    public static bool loaded;

    static SCR_JsonManager() => StaticResets.Register(typeof(SCR_JsonManager).FullName!, Reset);

    /// <summary>
    /// Reads the nine tables once per run. A missing or malformed file throws its
    /// <see cref="DataError"/> and leaves every holder as it was: all nine are read first and
    /// published together, so nothing half-loaded is kept.
    /// </summary>
    public static void Load() => Load(Engine.Current.Resources);

    internal static void Load(ResourceLoader resources)
    {
        if (loaded) return;

        var cards = Json.Load<SCR_JsonCards>(resources, CARDS);
        var zombies = Json.Load<SCR_JsonZombies>(resources, ZOMBIES);
        var obstacles = Json.Load<SCR_JsonObstacles>(resources, OBSTACLES);
        var deploymentZone = Json.Load<SCR_JsonDeploymentZone>(resources, DEPLOYMENT_ZONE);
        var gacha = Json.Load<SCR_JsonGacha>(resources, GACHA);
        var common = Json.Load<SCR_JsonCommon>(resources, COMMON);
        var endless = Json.Load<SCR_JsonEndless>(resources, ENDLESS);
        var quest = Json.Load<SCR_JsonQuest>(resources, QUEST);
        var localization = Json.Load<SCR_JsonLocalization>(resources, LOCALIZATION);

        jsonCards = cards;
        jsonZombies = zombies;
        jsonObstacles = obstacles;
        jsonDeploymentZone = deploymentZone;
        jsonGacha = gacha;
        jsonCommon = common;
        jsonEndless = endless;
        jsonQuest = quest;
        jsonLocalization = localization;
        loaded = true;
    }

    // Level numbers are written in full, without leading zeros: "Levels/Level7", "Levels/Level100001".

    public static string GetLevelPath(int level) => "Levels/Level" + level.ToString(CultureInfo.InvariantCulture);

    public static string GetLevelObstaclesPath(int level) => GetLevelPath(level) + "_obstacles";

    public static string GetLevelSoldiersPath(int level) => GetLevelPath(level) + "_soldiers";

    /// <summary>Reads a level file afresh; the battle keeps it in <see cref="SCR_Gameplay.jsonLevel"/>.</summary>
    public static SCR_JsonLevel LoadLevel(int level) =>
        Json.Load<SCR_JsonLevel>(Engine.Current.Resources, GetLevelPath(level));

    public static SCR_JsonLevelObstacles LoadLevelObstacles(int level) =>
        Json.Load<SCR_JsonLevelObstacles>(Engine.Current.Resources, GetLevelObstaclesPath(level));

    public static SCR_JsonLevelSoldiers LoadLevelSoldiers(int level) =>
        Json.Load<SCR_JsonLevelSoldiers>(Engine.Current.Resources, GetLevelSoldiersPath(level));

    private static void Reset()
    {
        jsonCards = null!;
        jsonZombies = null!;
        jsonObstacles = null!;
        jsonDeploymentZone = null!;
        jsonGacha = null!;
        jsonCommon = null!;
        jsonEndless = null!;
        jsonQuest = null!;
        jsonLocalization = null!;
        loaded = false;
    }
}
