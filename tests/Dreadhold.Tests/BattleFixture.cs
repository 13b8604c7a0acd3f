using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Tests.Soldiers;

namespace Dreadhold.Tests;

/// <summary>The map pieces every folder's battle tests lay out, made once here.</summary>
internal static class BattleFixture
{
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
}
