using System.Globalization;
using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;

namespace Dreadhold.Sim;

/// <summary>Reads every shipped level and reports each problem on its own line.</summary>
public static class LevelChecker
{
    public const int BLOCKING = SCR_Gameplay.MASK_OBSTACLES;
    public const float PLACE_RADIUS = 0.2f;

    public static List<string> CheckAll()
    {
        var problems = new List<string>();
        var root = Path.Combine(ResourceLoader.DefaultRoot, "Levels");
        var levels = Directory.Exists(root)
            ? Directory.GetFiles(root, "Level*.json").Select(Path.GetFileNameWithoutExtension)
                .Where(n => n != null && !n.Contains('_'))
                .Select(n => int.TryParse(n!["Level".Length..], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : -1)
                .Where(v => v > 0).OrderBy(v => v).ToList()
            : new List<int>();
        if (levels.Count == 0) problems.Add("no level files under " + root);
        foreach (var level in levels) Check(level, problems);
        return problems;
    }

    public static void Check(int level, List<string> problems)
    {
        using var engine = SimProgram.NewEngine(1);
        string where = "level " + level;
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
            problems.Add($"{where}: cannot be read: {e.Message}");
            return;
        }

        int before = problems.Count;
        foreach (var o in obstacles.obstacles)
            if (!EnumNames.TryParse<ObstacleType>(o.obstacleType, out _)) problems.Add($"{where}: unknown obstacle \"{o.obstacleType}\"");
        foreach (var s in soldiers.soldiers)
            if (!EnumNames.TryParse<CardType>(s.soldierType, out var card) || SCR_Card.GetCardCategory(card) != CardCategory.SOLDIER)
                problems.Add($"{where}: unknown soldier \"{s.soldierType}\"");
        foreach (var c in record.cards ?? Array.Empty<string>())
            if (!EnumNames.TryParse<CardType>(c, out _)) problems.Add($"{where}: unknown card \"{c}\"");
        var points = (record.zombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()).Select(p => (p, idle: false))
            .Concat((record.idleZombieSpawnPoints ?? Array.Empty<ZombieSpawnPoint>()).Select(p => (p, idle: true))).ToList();
        foreach (var (p, _) in points)
        {
            if (!EnumNames.TryParse<SpawnPointType>(p.spawnPointType, out _)) problems.Add($"{where}: unknown spawn point \"{p.spawnPointType}\"");
            foreach (var z in p.zombies ?? Array.Empty<ZombieSpawnInfo>()) CheckZombie(where, z.zombieType, problems);
            foreach (var b in p.zombiesByHealth ?? Array.Empty<ZombiesByHealth>())
                foreach (var z in b.zombies ?? Array.Empty<ZombieCount>()) CheckZombie(where, z.zombieType, problems);
            foreach (var w in p.endlessWaves ?? Array.Empty<EndlessWave>())
                foreach (var z in w.zombies ?? Array.Empty<ZombieSpawnInfo>()) CheckZombie(where, z.zombieType, problems);
        }
        if (problems.Count > before) return;   // the battle cannot load with bad names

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
            problems.Add($"{where}: does not load: {(e.InnerException ?? e).Message}");
            return;
        }
        var battle = SCR_Gameplay.instance!;
        PhysicsWorld.Of(engine).SyncColliders();
        var barrier = battle.barrier!.Transform.Position;
        var gatePos = battle.gate!.Transform.Position;
        var paths = new List<(string what, NavPath path)>();
        foreach (var (p, idle) in points)
        {
            var kind = EnumNames.Parse<SpawnPointType>(p.spawnPointType, "Levels");
            var at = kind == SpawnPointType.GATE ? gatePos : (Vector3)p.position;
            string what = $"{where}: {p.spawnPointType} spawn point at ({at.X}, {at.Z})";
            if (Physics.CheckSphere(at, PLACE_RADIUS, BLOCKING)) problems.Add(what + " stands inside a blocking obstacle");
            if (idle) continue;
            var path = new NavPath();
            Navigation.CalculatePath(at, barrier, path);
            paths.Add((what, path));
        }
        foreach (var s in soldiers.soldiers)
        {
            Vector3 at = s.position;
            if (Physics.CheckSphere(at, PLACE_RADIUS, BLOCKING))
                problems.Add($"{where}: soldier {s.soldierType} at ({at.X}, {at.Z}) stands inside a blocking obstacle");
        }
        host.Step();   // paths are solved in the navigation slot
        foreach (var (what, path) in paths)
            if (path.Status != NavPathStatus.Complete) problems.Add(what + " has no path to the barrier");
    }

    private static void CheckZombie(string where, string name, List<string> problems)
    {
        if (!EnumNames.TryParse<ZombieType>(name, out _)) problems.Add($"{where}: unknown zombie \"{name}\"");
    }
}
