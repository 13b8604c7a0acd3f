using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests;

/// <summary>One hit as a target saw it.</summary>
public readonly record struct Hit(int Damage, AttackType Type);

/// <summary>A zombie that stands still and only takes hits, so soldier tests see soldiers alone.</summary>
public sealed class TestZombie : SCR_Zombie
{
    public readonly List<Hit> hits = new();

    protected override void OnCreate() { }
    protected override void OnBegin() => BeginUnit();
    protected override void OnTick() => TickAlive();
    protected override void OnBodyStay(Collider other) { }
    protected override void OnBodyExit(Collider other) { }
    public override void OnSpawnAnimationFinished() { }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        if (state == ZombieState.DIE) return health;
        hits.Add(new Hit(damage, attackType));
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            state = ZombieState.DIE;
            SCR_Gameplay.instance?.RemoveZombie(Object);
        }
        OnDamaged(attackType);
        return health;
    }

    public int Taken => hits.Sum(h => h.Damage);
}

/// <summary>Anything else that takes hits: walls, spawn points, the gate. Destroyed at 0 health.</summary>
public sealed class TestTarget : SCR_AliveObject
{
    public readonly List<Hit> hits = new();

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        hits.Add(new Hit(damage, attackType));
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            var g = SCR_Gameplay.instance;
            g?.woodWalls.Remove(Object);
            g?.destructibleSpawnPoints.Remove(Object);
            Object.Destroy();
        }
        OnDamaged(attackType);
        return health;
    }

    public int Taken => hits.Sum(h => h.Damage);
}

/// <summary>A soldier for zombies to hit: health and state only, no behaviour of its own.</summary>
public sealed class TestSoldier : SCR_Soldier
{
    protected override void OnBegin() => BeginUnit();
    protected override void OnTick() => TickAlive();
}

/// <summary>
/// The battles and map pieces every folder's tests lay out, made once here: a level of the
/// gameplay scene (or a bare controller without one), the quiet map, a standing zombie and
/// soldier, a stone or wood wall, a river with a bridge.
/// </summary>
internal static class BattleFixture
{
    // ---- Battles ----

    /// <summary>A kit with the data tables loaded, nothing in a scene yet.</summary>
    public static TestKit Data(ulong seed = 12345)
    {
        var kit = TestKit.Create(seed);
        SCR_JsonManager.Load();
        return kit;
    }

    /// <summary>
    /// Loads level <paramref name="level"/> in the gameplay scene and runs its first steps;
    /// <paramref name="profile"/> writes to the store before the scene loads.
    /// </summary>
    public static TestKit Level(int level, bool tutorialsDone = true, ulong seed = 12345, Action<TestKit>? profile = null)
    {
        var kit = TestKit.Create(seed);
        if (tutorialsDone)
            for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++)
                kit.Store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        profile?.Invoke(kit);
        GameStart.Configure(kit.Engine, new LaunchOptions { Level = level });
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.Step();
        kit.Step();
        return kit;
    }

    /// <summary>An empty battle map (the balance level by default), quietened.</summary>
    public static TestKit OpenMap(int level = SCR_Gameplay.LEVEL_BALANCE)
    {
        var kit = Level(level);
        kit.Quiet();
        return kit;
    }

    public static SCR_Gameplay Battle => SCR_Gameplay.instance!;

    /// <summary>A battle controller without a level, held inactive so it only holds state; it is the battle's instance.</summary>
    public static SCR_Gameplay BareBattle(string name = "Gameplay")
    {
        var holder = new SceneObject(name);
        holder.SetActive(false);
        var gameplay = holder.AddComponent<SCR_Gameplay>();
        SCR_Gameplay.instance = gameplay;
        return gameplay;
    }

    // ---- Map pieces ----

    /// <summary>An obstacle of the level's catalogue.</summary>
    public static SceneObject Place(ObstacleType type, Vector3 at) =>
        SCR_Gameplay.templates!.PFB_OBSTACLES[(int)type]!.Instantiate(at);

    /// <summary>A zombie that only stands and takes hits, listed in <paramref name="battle"/>'s zombies.</summary>
    public static TestZombie StandingZombie(SCR_Gameplay battle, Vector3 at, bool flies = false, int health = 1000)
    {
        var o = new SceneObject("Zombie") { Tag = Tags.ZOMBIE, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_ZOMBIE) };
        o.Transform.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = 0.4f;
        body.Center = new Vector3(0, 0.5f, 0);
        var z = o.AddComponent<TestZombie>();
        z.moveType = flies ? MoveType.FLY : MoveType.GROUND;
        z.state = ZombieState.MOVE;
        z.SetMaxHealth(health);
        battle.AddZombie(o);
        return z;
    }

    /// <summary>The same in the running battle.</summary>
    public static TestZombie StandingZombie(Vector3 at, bool flies = false, int health = 1000) =>
        StandingZombie(Battle, at, flies, health);

    /// <summary>A soldier for zombies to hit, listed in <paramref name="battle"/>'s soldiers.</summary>
    public static TestSoldier StandingSoldier(SCR_Gameplay battle, Vector3 at, int health = 100, MoveType move = MoveType.GROUND,
        SoldierState state = SoldierState.MOVE, float radius = 0.4f)
    {
        var o = new SceneObject("Soldier") { Tag = Tags.SOLDIER, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_SOLDIER) };
        o.Transform.Position = at;
        var body = o.AddComponent<SphereCollider>();
        body.IsTrigger = true;
        body.Radius = radius;
        body.Center = new Vector3(0, 0.4f, 0);
        var s = o.AddComponent<TestSoldier>();
        s.SetMaxHealth(health);
        s.moveType = move;
        s.state = state;
        battle.AddSoldier(o);
        return s;
    }

    /// <summary>A static stone wall block: it blocks walking and sight.</summary>
    public static SceneObject StoneWall(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("StoneWall") { Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_STONE_WALL) };
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsStatic = true;
        return o;
    }

    /// <summary>A wood wall on <paramref name="battle"/>'s list; with a body it also blocks and can be seen.</summary>
    public static TestTarget WoodWall(SCR_Gameplay battle, Vector3 at, int health = 1000, bool body = false)
    {
        var o = new SceneObject("WoodWall") { Tag = Tags.WOOD_WALL, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_WOOD_WALL) };
        o.Transform.Position = at;
        if (body)
        {
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.9f, 1f, 0.9f);
            box.Center = new Vector3(0, 0.5f, 0);
            box.IsStatic = true;
        }
        var t = o.AddComponent<TestTarget>();
        t.SetMaxHealth(health);
        battle.AddWoodWall(o);
        return t;
    }

    /// <summary>A raised vertical bridge of the catalogue at the map's centre over a river across the whole map.</summary>
    public static SCR_EngineBridge BridgeOverRiver(TestKit kit, SCR_Gameplay battle)
    {
        var bridge = Place(ObstacleType.ENGINE_BRIDGE_VERTICAL, new Vector3(0.5f, 0, 0.5f)).GetComponent<SCR_EngineBridge>()!;
        bridge.LoadParameters(SCR_JsonManager.jsonObstacles.engineBridge);
        battle.AddWorkingObstacle(bridge.Object);
        kit.River();
        return bridge;
    }
}

internal static class BattleFixtureSteps
{
    /// <summary>Silences the level's own spawners and clears the map of units, so a test places its own.</summary>
    public static void Quiet(this TestKit kit)
    {
        var battle = SCR_Gameplay.instance!;
        foreach (var sp in kit.Engine.Scenes.FindAllWithTag(Tags.SPAWN_ZOMBIE)) sp.Destroy();
        foreach (var s in kit.Engine.Scenes.FindAllWithTag(Tags.SOLDIER)) s.Destroy();
        foreach (var z in kit.Engine.Scenes.FindAllWithTag(Tags.ZOMBIE)) z.Destroy();
        battle.DestroyAllUnits();
        battle.soldiers.Clear();
        battle.zombies.Clear();
        battle.zombiesKilled = 0;
        kit.Step();
    }

    /// <summary>A spawn point of the catalogue placed at <paramref name="at"/>, started and in play.</summary>
    public static SCR_SpawnPoint Point(this TestKit kit, bool destructible, Vector3 at, int health = 1000)
    {
        var t = SCR_Gameplay.templates!;
        var obj = (destructible ? t.PFB_DESTRUCTIBLE_SPAWN_POINT! : t.PFB_INDESTRUCTIBLE_SPAWN_POINT!).Instantiate(at);
        var point = obj.GetComponent<SCR_SpawnPoint>()!;
        point.SetMaxHealth(health);
        kit.Step();
        return point;
    }

    public static SCR_SpawnZombie Spawner(this SCR_SpawnPoint point) =>
        SCR_Gameplay.templates!.PFB_SPAWN_ZOMBIE!.Instantiate(point.Transform).GetComponent<SCR_SpawnZombie>()!;

    /// <summary>A row of water across the whole map at tile row z 0..1, then the navigation rebuilt.</summary>
    public static void River(this TestKit kit)
    {
        for (int i = 0; i < 16; i++) BattleFixture.Place(ObstacleType.WATER_MID, new Vector3(-7.5f + i, 0, 0.5f));
        SCR_Gameplay.instance!.navMeshBuilder!.BuildNavMesh();
        kit.Step();
    }

    /// <summary>A ground path asked for now and solved in the next step's navigation slot.</summary>
    public static NavPathStatus Path(this TestKit kit, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        Navigation.CalculatePath(from, to, path);
        kit.Step();
        return path.Status;
    }
}
