using System.Globalization;
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Sim;

/// <summary>
/// Reads every shipped level and reports each problem on its own line, starting with the file
/// it is in. Besides names and placements it tests the ways to the barrier on the built map.
/// The path rule: the gate and every spawn point that starts awake must reach the barrier on
/// the map as it stands at the start, with every wood wall and wood box standing and every
/// engine bridge raised, since zombies never break them and the player need not help them
/// through. A spawn point that starts idle must have no such path at the start (else nothing
/// keeps it idle) and must have one once every wood wall and box is broken and every bridge
/// lowered (else it never wakes).
/// </summary>
public static class LevelChecker
{
    public const int BLOCKING = SCR_Gameplay.MASK_OBSTACLES;
    public const float PLACE_RADIUS = 0.2f;
    /// <summary>
    /// Most zombies one wave entry, one burst or one endless wave of a shipped level may release (a
    /// walker group counts three): a content rule, well under the game's own refusal above
    /// <see cref="SCR_LevelCheck.MAX_WAVE_SIZE"/>.
    /// </summary>
    public const int MAX_WAVE_SIZE = 30;

    /// <summary>Checks every level under <paramref name="dataRoot"/> (the shipped data when null).</summary>
    public static List<string> CheckAll(string? dataRoot = null)
    {
        var problems = new List<string>();
        var root = Path.Combine(dataRoot ?? ResourceLoader.DefaultRoot, "Levels");
        var levels = Directory.Exists(root)
            ? Directory.GetFiles(root, "Level*.json").Select(Path.GetFileNameWithoutExtension)
                .Where(n => n != null && !n.Contains('_'))
                .Select(n => int.TryParse(n!["Level".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1)
                .Where(v => v > 0).OrderBy(v => v).ToList()
            : new List<int>();
        if (levels.Count == 0) problems.Add("no level files under " + root);
        foreach (var level in levels) Check(level, problems, dataRoot);
        return problems;
    }

    public static string FileOf(int level, string suffix = "") =>
        "Level" + level.ToString(CultureInfo.InvariantCulture) + suffix + ".json";

    public static void Check(int level, List<string> problems, string? dataRoot = null)
    {
        using var engine = SimProgram.NewEngine(1, resources: dataRoot == null ? null : new ResourceLoader(dataRoot));
        string main = FileOf(level), obstacleFile = FileOf(level, "_obstacles"), soldierFile = FileOf(level, "_soldiers");
        SCR_JsonLevel record;
        SCR_JsonLevelObstacles obstacles;
        SCR_JsonLevelSoldiers soldiers;
        try
        {
            SCR_JsonManager.Load();
            record = SCR_JsonManager.LoadLevel(level);
            obstacles = SCR_JsonManager.LoadLevelObstacles(level);
            soldiers = SCR_JsonManager.LoadLevelSoldiers(level);
        }
        catch (Exception e)
        {
            problems.Add($"{main}: level {level} cannot be read: {e.Message}");
            return;
        }

        int before = problems.Count;
        foreach (var o in obstacles.obstacles)
            if (!EnumNames.TryParse<ObstacleType>(o.obstacleType, out _)) problems.Add($"{obstacleFile}: unknown obstacle \"{o.obstacleType}\"");
        foreach (var s in soldiers.soldiers)
            if (!EnumNames.TryParse<CardType>(s.soldierType, out var card) || SCR_Card.GetCardCategory(card) != CardCategory.SOLDIER)
                problems.Add($"{soldierFile}: unknown soldier \"{s.soldierType}\"");
        foreach (var c in record.cards ?? Array.Empty<string>())
            if (!EnumNames.TryParse<CardType>(c, out _)) problems.Add($"{main}: unknown card \"{c}\"");
        var points = (record.zombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()).Select(p => (p, idle: false))
            .Concat((record.idleZombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()).Select(p => (p, idle: true))).ToList();
        foreach (var (p, _) in points)
        {
            if (!EnumNames.TryParse<SpawnPointType>(p.spawnPointType, out _)) problems.Add($"{main}: unknown spawn point \"{p.spawnPointType}\"");
            foreach (var z in p.zombies ?? Array.Empty<ZombieSpawnInfo>()) CheckZombie(main, z.zombieType, problems);
            foreach (var b in p.zombiesByHealth ?? Array.Empty<ZombiesByHealth>())
                foreach (var z in b.zombies ?? Array.Empty<ZombieCount>()) CheckZombie(main, z.zombieType, problems);
            foreach (var w in p.endlessWaves ?? Array.Empty<EndlessWave>())
                foreach (var z in w.zombies ?? Array.Empty<ZombieSpawnInfo>()) CheckZombie(main, z.zombieType, problems);
        }
        if (problems.Count > before) return;   // the battle cannot load with bad names

        // What the game itself refuses to start (kinds, references, negative counts, points off
        // the map, the hard cap on a wave) comes first, in the game's words; the battle cannot be
        // built for the map tests then.
        var refused = SCR_LevelCheck.Problems(level, record, obstacles, soldiers);
        foreach (var r in refused)
            problems.Add((r.Contains("_obstacles\"") ? obstacleFile : r.Contains("_soldiers\"") ? soldierFile : main) + ": " + r);
        foreach (var (p, _) in points) CheckWaves(main, p, problems);
        CheckPlacements(main, obstacleFile, soldierFile, points, obstacles, soldiers, problems);
        if (refused.Count > 0) return;

        // Load the battle to test placements and paths on the built map.
        var host = new HeadlessHost(engine);
        try
        {
            GameStart.Configure(engine, new LaunchOptions { Level = level });
            engine.Scenes.Load(GameplayScene.NAME);
            host.Step();
        }
        catch (Exception e)
        {
            problems.Add($"{main}: level {level} does not load: {(e.InnerException ?? e).Message}");
            return;
        }
        var battle = SCR_Gameplay.instance!;
        PhysicsWorld.Of(engine).SyncColliders();
        var barrier = battle.barrier!.Transform.Position;
        var gatePos = battle.gate!.Transform.Position;
        var awake = new List<(string what, NavPath path)>();
        var idle = new List<(string what, Vector3 at)>();
        // The gate stands in every battle, listed or not.
        if (!points.Any(pt => pt.p.spawnPointType == "GATE")) points.Insert(0, (new ZombieSpawnPoint { spawnPointType = "GATE" }, false));
        foreach (var (p, isIdle) in points)
        {
            var kind = EnumNames.Parse<SpawnPointType>(p.spawnPointType, "Levels");
            var at = kind == SpawnPointType.GATE ? gatePos : (Vector3)p.position;
            string what = $"{main}: {(isIdle ? "idle " : "")}{p.spawnPointType} spawn point at ({F(at.X)}, {F(at.Z)})";
            if (Physics.CheckSphere(at, PLACE_RADIUS, BLOCKING)) problems.Add(what + " stands inside a blocking obstacle");
            if (isIdle) { idle.Add((what, at)); continue; }
            awake.Add((what, PathOf(at, barrier)));
        }
        foreach (var s in soldiers.soldiers)
        {
            Vector3 at = s.position;
            if (Physics.CheckSphere(at, PLACE_RADIUS, BLOCKING))
                problems.Add($"{soldierFile}: soldier {s.soldierType} at ({F(at.X)}, {F(at.Z)}) stands inside a blocking obstacle");
        }
        var idleAtStart = idle.Select(i => (i.what, path: PathOf(i.at, barrier))).ToList();
        host.Step();   // paths are solved in the navigation slot
        foreach (var (what, path) in awake)
            if (path.Status != NavPathStatus.Complete) problems.Add(what + " has no path to the barrier with the wood standing and the bridges raised");
        foreach (var (what, path) in idleAtStart)
            if (path.Status == NavPathStatus.Complete) problems.Add(what + " has a path to the barrier at the start, so it wakes at once");
        if (idle.Count == 0) return;

        // Break every wood wall and box, lower every bridge, and look again from the idle points.
        foreach (var o in battle.woodWalls.ToArray())
            o.GetComponent<SCR_WoodWall>()?.Damage(int.MaxValue / 2, AttackType.MELEE, false);
        foreach (var o in battle.workingObstacles.ToArray())
            if (o.GetComponent<SCR_EngineBridge>() is { } bridge) bridge.Damage(int.MaxValue / 2, AttackType.MELEE, false);
        host.Step();
        host.Step();
        PhysicsWorld.Of(engine).SyncColliders();
        var opened = idle.Select(i => (i.what, path: PathOf(i.at, barrier))).ToList();
        host.Step();
        foreach (var (what, path) in opened)
            if (path.Status != NavPathStatus.Complete) problems.Add(what + " has no path to the barrier even with the wood broken and the bridges lowered, so it never wakes");
    }

    private static NavPath PathOf(Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Navigation.CalculatePath(from, to, path);
        return path;
    }

    /// <summary>Counts, times and sizes of every schedule, burst and endless wave of a spawn point.</summary>
    private static void CheckWaves(string file, ZombieSpawnPoint p, List<string> problems)
    {
        string at = $"{p.spawnPointType} spawn point at ({F(p.position.x)}, {F(p.position.z)})";
        static int Weight(string kind) => kind == "WALKER_GROUP" ? 3 : 1;
        void Schedules(IEnumerable<ZombieSpawnInfo> infos, string where)
        {
            foreach (var z in infos)
            {
                if (z.loop && !(z.loopCycleTime > 0)) problems.Add($"{file}: {where} {z.zombieType}: a looping schedule needs a loopCycleTime above 0");
                if (z.randomPositionRange < 0) problems.Add($"{file}: {where} {z.zombieType}: randomPositionRange below 0");
                foreach (var w in z.zombieWaves ?? Array.Empty<ZombieWave>())
                {
                    if (w.count * Weight(z.zombieType) > MAX_WAVE_SIZE) problems.Add($"{file}: {where} {z.zombieType}: a wave of {w.count * Weight(z.zombieType)} zombies, more than {MAX_WAVE_SIZE}");
                    if (w.time < 0 || w.interval < 0) problems.Add($"{file}: {where} {z.zombieType}: a wave time or interval below 0");
                }
            }
        }
        Schedules(p.zombies ?? Array.Empty<ZombieSpawnInfo>(), at);
        foreach (var b in p.zombiesByHealth ?? Array.Empty<ZombiesByHealth>())
        {
            var counts = b.zombies ?? Array.Empty<ZombieCount>();
            int size = counts.Sum(c => Math.Max(0, c.count) * Weight(c.zombieType));
            if (size > MAX_WAVE_SIZE) problems.Add($"{file}: {at}: a burst of {size} zombies, more than {MAX_WAVE_SIZE}");
            if (b.healthPercentage < 0 || b.healthPercentage > 100) problems.Add($"{file}: {at}: a burst at {F(b.healthPercentage)} %, outside 0-100");
        }
        var waves = p.endlessWaves ?? Array.Empty<EndlessWave>();
        for (int i = 0; i < waves.Length; i++)
        {
            var w = waves[i];
            if (w.numberZombies > MAX_WAVE_SIZE) problems.Add($"{file}: {at}: endless wave {i + 1} counts {w.numberZombies} zombies, more than {MAX_WAVE_SIZE}");
            Schedules(w.zombies ?? Array.Empty<ZombieSpawnInfo>(), $"{at} endless wave {i + 1}");
        }
    }

    /// <summary>Everything inside the map; nothing but bridges over water.</summary>
    private static void CheckPlacements(string main, string obstacleFile, string soldierFile, List<(ZombieSpawnPoint p, bool idle)> points,
        SCR_JsonLevelObstacles obstacles, SCR_JsonLevelSoldiers soldiers, List<string> problems)
    {
        static bool OnMap(Vector3 v) =>
            v.X >= -SCR_Gameplay.MAP_WIDTH / 2f && v.X <= SCR_Gameplay.MAP_WIDTH / 2f && v.Z >= -SCR_Gameplay.MAP_HEIGHT / 2f && v.Z <= SCR_Gameplay.MAP_HEIGHT / 2f;
        static (int, int) Tile(Vector3 v) => ((int)MathF.Floor(v.X), (int)MathF.Floor(v.Z));
        var water = new HashSet<(int, int)>();
        foreach (var o in obstacles.obstacles)
        {
            Vector3 at = o.position;
            if (!OnMap(at)) problems.Add($"{obstacleFile}: {o.obstacleType} at ({F(at.X)}, {F(at.Z)}) lies off the map");
            if (SCR_Gameplay.IsWater(EnumNames.Parse<ObstacleType>(o.obstacleType, "Levels"))) water.Add(Tile(at));
        }
        foreach (var o in obstacles.obstacles)
        {
            var kind = EnumNames.Parse<ObstacleType>(o.obstacleType, "Levels");
            if (SCR_Gameplay.IsWater(kind) || kind is ObstacleType.ENGINE_BRIDGE_HORIZONTAL or ObstacleType.ENGINE_BRIDGE_VERTICAL) continue;
            Vector3 at = o.position;
            if (water.Contains(Tile(at))) problems.Add($"{obstacleFile}: {o.obstacleType} at ({F(at.X)}, {F(at.Z)}) lies on water; only bridges may");
        }
        foreach (var s in soldiers.soldiers)
        {
            Vector3 at = s.position;
            if (!OnMap(at)) problems.Add($"{soldierFile}: soldier {s.soldierType} at ({F(at.X)}, {F(at.Z)}) stands off the map");
            else if (water.Contains(Tile(at))) problems.Add($"{soldierFile}: soldier {s.soldierType} at ({F(at.X)}, {F(at.Z)}) stands on water");
        }
        foreach (var (p, _) in points)
        {
            if (p.spawnPointType == "GATE") continue;   // the gate stands in the scene
            Vector3 at = p.position;
            if (OnMap(at) && water.Contains(Tile(at))) problems.Add($"{main}: {p.spawnPointType} spawn point at ({F(at.X)}, {F(at.Z)}) stands on water");
        }
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void CheckZombie(string file, string name, List<string> problems)
    {
        if (!EnumNames.TryParse<ZombieType>(name, out _)) problems.Add($"{file}: unknown zombie \"{name}\"");
    }
}
