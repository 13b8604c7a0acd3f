using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tests.Battle;
using Dreadhold.Tests.Soldiers;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Tests.MapObjects;

/// <summary>An empty battle map (the balance level, quietened) and helpers to lay out map objects on it.</summary>
internal static class MapKit
{
    public static TestKit Open(int level = 32)
    {
        var kit = BattleKit.Level(level);
        kit.Quiet();
        return kit;
    }

    public static SceneObject Place(ObstacleType type, Vector3 at) =>
        SCR_Gameplay.templates!.PFB_OBSTACLES[(int)type]!.Instantiate(at);

    /// <summary>A row of water across the whole map at tile row z 0..1, then the navigation rebuilt.</summary>
    public static void River(this TestKit kit)
    {
        for (int i = 0; i < 16; i++) Place(ObstacleType.WATER_MID, new Vector3(-7.5f + i, 0, 0.5f));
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

    /// <summary>A zombie that only stands and takes hits, listed in the battle's zombies.</summary>
    public static TestZombie StandingZombie(Vector3 at, bool flies = false, int health = 1000) =>
        BattleFixture.StandingZombie(SCR_Gameplay.instance!, at, flies, health);

    public static TestTarget WoodWall(Vector3 at, int health = 1000)
    {
        var o = new SceneObject("WoodWall") { Tag = Tags.WOOD_WALL, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_WOOD_WALL) };
        o.Transform.Position = at;
        var t = o.AddComponent<TestTarget>();
        t.SetMaxHealth(health);
        SCR_Gameplay.instance!.AddWoodWall(o);
        return t;
    }
}
