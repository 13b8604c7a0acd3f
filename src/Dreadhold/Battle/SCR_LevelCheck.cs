using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>
/// First object of the gameplay scene: reads the level's three files before anything else
/// starts. A level that cannot be read stops the scene there and goes back to the main menu,
/// which shows the reason, rather than leaving a half-built battle on screen.
/// </summary>
public sealed class SCR_LevelCheck : Component
{
    public string? error;

    protected override void OnCreate()
    {
        // The tables the battle needs, before anything reads them: a broken one stops here with a message.
        if (!SCR_ErrorScreen.Guard(this, () =>
        {
            SCR_JsonManager.Load();
            SCR_Card.Load();
            SCR_Profile.LoadFromLocal();
            SCR_Upgrade.Load();
            SCR_DailyQuests.Load();
        }))
        {
            error = "";
            return;
        }
        error = Check(SCR_Gameplay.levelToLoad);
        if (error == null) return;
        Log.Debug(error);
        foreach (var root in Object.Scene.RootObjects.ToArray())
            if (root != Object) root.SetActive(false);
    }

    protected override void OnBegin()
    {
        if (string.IsNullOrEmpty(error)) return;
        SCR_MainMenu.loadError = error;
        Time.TimeScale = 1;
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
    }

    /// <summary>Most zombies one wave or burst may hold; more is a mistake in the level file, not a level.</summary>
    public const int MAX_WAVE_SIZE = 200;

    public static readonly CardType[] SOLDIER_CARDS =
        [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SIEGE_TANK, CardType.SNIPER, CardType.FLAME_THROWER, CardType.TESLA_COIL];

    /// <summary>
    /// Null when the tables and the level's three files read and every kind and reference in them
    /// is one the battle knows; otherwise the first problem, naming the file and the member.
    /// Every place that spends a battle's energy asks this first.
    /// </summary>
    public static string? Check(int level)
    {
        try
        {
            SCR_JsonManager.Load();
            var problems = Problems(level, SCR_JsonManager.LoadLevel(level), SCR_JsonManager.LoadLevelObstacles(level), SCR_JsonManager.LoadLevelSoldiers(level));
            return problems.Count == 0 ? null : problems[0];
        }
        catch (DataError e)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Before a battle's energy is spent from inside a battle (Retry): a level that fails the check
    /// goes back to the main menu, which shows why, and costs nothing.
    /// </summary>
    public static bool CanStart(int level)
    {
        var problem = Check(level);
        if (problem == null) return true;
        Log.Debug(problem);
        SCR_MainMenu.loadError = problem;
        Time.TimeScale = 1;
        SCR_SceneManager.LoadScene(SceneState.MAIN_MENU);
        return false;
    }

    /// <summary>Every problem of a level's three records, one line each.</summary>
    public static List<string> Problems(int level, SCR_JsonLevel jsonLevel, SCR_JsonLevelObstacles obstacles, SCR_JsonLevelSoldiers soldiers)
    {
        var problems = new List<string>();
        var levelFile = SCR_JsonManager.GetLevelPath(level);
        void Problem(string file, string member, string text) => problems.Add(new DataError(file, member, text).Message);

        if (jsonLevel.startingMana < 0) Problem(levelFile, "startingMana", "must not be negative");
        if (jsonLevel.playerGateHealth <= 0) Problem(levelFile, "playerGateHealth", "must be above 0");
        var cards = jsonLevel.cards ?? [];
        for (var i = 0; i < cards.Length; i++)
            if (!EnumNames.TryParse<CardType>(cards[i], out var card) || card == CardType.NONE)
                Problem(levelFile, $"cards[{i}]", $"\"{Log.Clip(cards[i], 40)}\" is not a card");

        var points = (jsonLevel.zombieSpawnPoints ?? []).Select((p, i) => (p, $"zombieSpawnPoints[{i}]"))
            .Concat((jsonLevel.idleZombieSpawnPoints ?? []).Select((p, i) => (p, $"idleZombieSpawnPoints[{i}]")));
        foreach (var (point, where) in points)
        {
            if (point == null) { Problem(levelFile, where, "is empty"); continue; }
            if (!EnumNames.TryParse<SpawnPointType>(point.spawnPointType, out var type))
                Problem(levelFile, where + ".spawnPointType", $"\"{Log.Clip(point.spawnPointType, 40)}\" is not a spawn point kind");
            else if (type != SpawnPointType.GATE && !OnMap(point.position))
                Problem(levelFile, where + ".position", "lies outside the map");
            if (type != SpawnPointType.INDESTRUCTIBLE && point.health < 0) Problem(levelFile, where + ".health", "must not be negative");
            var schedules = (point.zombies ?? []).Select((z, i) => (z, $"{where}.zombies[{i}]")).ToList();
            foreach (var (wave, w) in (point.endlessWaves ?? []).Select((e, i) => (e, $"{where}.endlessWaves[{i}]")))
            {
                if (wave == null) continue;
                if (wave.numberZombies < 0) Problem(levelFile, w + ".numberZombies", "must not be negative");
                else if (wave.numberZombies > MAX_WAVE_SIZE) Problem(levelFile, w + ".numberZombies", $"{wave.numberZombies} is above the most a wave may hold ({MAX_WAVE_SIZE})");
                schedules.AddRange((wave.zombies ?? []).Select((z, i) => (z, $"{w}.zombies[{i}]")));
            }
            foreach (var (info, w) in schedules)
            {
                if (info == null) continue;
                Zombie(info.zombieType, w + ".zombieType");
                foreach (var (group, g) in (info.zombieWaves ?? []).Select((x, i) => (x, $"{w}.zombieWaves[{i}]")))
                    if (group != null) Count(group.count, g + ".count");
            }
            foreach (var (burst, b) in (point.zombiesByHealth ?? []).Select((x, i) => (x, $"{where}.zombiesByHealth[{i}]")))
            {
                if (burst == null) continue;
                foreach (var (z, c) in (burst.zombies ?? []).Select((x, i) => (x, $"{b}.zombies[{i}]")))
                {
                    if (z == null) continue;
                    Zombie(z.zombieType, c + ".zombieType");
                    Count(z.count, c + ".count");
                }
            }
        }

        var obstaclesFile = SCR_JsonManager.GetLevelObstaclesPath(level);
        var list = obstacles.obstacles ?? [];
        for (var i = 0; i < list.Count; i++)
            if (!EnumNames.TryParse<ObstacleType>(list[i].obstacleType, out _))
                Problem(obstaclesFile, $"obstacles[{i}].obstacleType", $"\"{Log.Clip(list[i].obstacleType, 40)}\" is not an obstacle kind");
        int teleporters = list.Count(o => o.obstacleType == nameof(ObstacleType.TELEPORTER));
        int ends = list.Count(o => o.obstacleType == nameof(ObstacleType.TELEPORTER_END));
        if (teleporters > ends) Problem(obstaclesFile, "obstacles", $"{teleporters} teleporters but only {ends} teleporter ends");

        var soldiersFile = SCR_JsonManager.GetLevelSoldiersPath(level);
        var placed = soldiers.soldiers ?? [];
        for (var i = 0; i < placed.Count; i++)
            if (!EnumNames.TryParse<CardType>(placed[i].soldierType, out var kind) || Array.IndexOf(SOLDIER_CARDS, kind) < 0)
                Problem(soldiersFile, $"soldiers[{i}].soldierType", $"\"{Log.Clip(placed[i].soldierType, 40)}\" is not a soldier kind");
        return problems;

        void Zombie(string? name, string member)
        {
            if (!EnumNames.TryParse<ZombieType>(name, out _)) Problem(levelFile, member, $"\"{Log.Clip(name, 40)}\" is not a zombie kind");
        }

        void Count(int count, string member)
        {
            if (count < 0) Problem(levelFile, member, "must not be negative");
            else if (count > MAX_WAVE_SIZE) Problem(levelFile, member, $"{count} is above the most a wave may hold ({MAX_WAVE_SIZE})");
        }
    }

    private static bool OnMap(Vec3 p) => p.x >= -8 && p.x <= 8 && p.z >= -16 && p.z <= 16 && float.IsFinite(p.y);
}
