using System.Numerics;
using Dreadhold.Content.Zombies;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Tests.Zombies;

/// <summary>A player building standing still.</summary>
internal sealed class TestBuilding : SCR_Building
{
    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        if (state == BuildingState.DIE) return health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            state = BuildingState.DIE;
        }
        OnDamaged(attackType);
        return health;
    }
}

/// <summary>Anything else with health (the meat bait in these tests).</summary>
internal sealed class TestAlive : SCR_AliveObject
{
    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        health = Math.Max(0, health - damage);
        OnDamaged(attackType);
        return health;
    }
}

/// <summary>
/// A battle without a level: a controller in PLAY with its lists, a template catalogue with the
/// zombie templates, a barrier at the player's edge, and helpers to put things on the map.
/// </summary>
internal sealed class ZombieKit : IDisposable
{
    public readonly TestKit Kit;
    public readonly SCR_Gameplay Gameplay;
    public readonly SCR_Templates Templates;
    public readonly SCR_Barrier Barrier;

    public ZombieKit(ulong seed = 12345)
    {
        Kit = TestKit.Create(seed);
        SCR_JsonManager.Load();
        SCR_Gameplay.SetLayerMatrix(Physics.World);
        // Held inactive: the controller and the catalogue are only holders of state here.
        Gameplay = BattleFixture.BareBattle("Battle");
        Templates = Gameplay.Object.AddComponent<SCR_Templates>();
        Templates.PFB_ZOMBIE_WALKER = ZombieTemplates.PFB_ZOMBIE_WALKER();
        Templates.PFB_ZOMBIE_FLYER = ZombieTemplates.PFB_ZOMBIE_FLYER();
        Templates.PFB_ZOMBIE_RUSHER = ZombieTemplates.PFB_ZOMBIE_RUSHER();
        Templates.PFB_ZOMBIE_SPITTER = ZombieTemplates.PFB_ZOMBIE_SPITTER();
        Templates.PFB_ZOMBIE_TANKER = ZombieTemplates.PFB_ZOMBIE_TANKER();
        Templates.PFB_ZOMBIE_BOOMER = ZombieTemplates.PFB_ZOMBIE_BOOMER();
        Templates.PFB_ZOMBIE_SUMMONER = ZombieTemplates.PFB_ZOMBIE_SUMMONER();
        Templates.PFB_ZOMBIE_REINCARNATOR = ZombieTemplates.PFB_ZOMBIE_REINCARNATOR();
        Templates.PFB_ZOMBIE_REINCARNATOR_2ND = ZombieTemplates.PFB_ZOMBIE_REINCARNATOR_2ND();
        SCR_Gameplay.templates = Templates;

        var barrier = new SceneObject("Barrier");
        barrier.Transform.Position = new Vector3(0, 0, -15);
        Barrier = barrier.AddComponent<SCR_Barrier>();
        Barrier.SetMaxHealth(5000);
        Gameplay.barrier = Barrier;
    }

    public void Dispose() => Kit.Dispose();

    public void Step(int frames = 1) => Kit.RunFrames(frames);

    public void Seconds(float seconds) => Kit.RunFrames((int)MathF.Ceiling(seconds * 60f));

    /// <summary>A zombie of a kind without model, agent or ranges: it attacks on its timer. Starts walking.</summary>
    public T Bare<T>(Vector3 position, bool walking = true) where T : SCR_Zombie, new()
    {
        var o = new SceneObject(typeof(T).Name) { Tag = Tags.ZOMBIE, Layer = ZombieTemplates.ZombieLayer };
        o.Transform.Position = position;
        var z = o.AddComponent<T>();
        Gameplay.AddZombie(o);
        Step();
        if (walking) z.OnSpawnAnimationFinished();
        return z;
    }

    /// <summary>A zombie from its real template; it walks once its spawn animation has played.</summary>
    public T FromTemplate<T>(Template template, Vector3 position, bool skipSpawn = true) where T : SCR_Zombie
    {
        var o = template.Instantiate(position);
        Gameplay.AddZombie(o);
        var z = o.GetComponent<T>()!;
        Step();
        if (skipSpawn) z.OnSpawnAnimationFinished();
        return z;
    }

    public TestSoldier Soldier(Vector3 position, int health = 100, MoveType move = MoveType.GROUND,
        SoldierState state = SoldierState.MOVE, float radius = 0.4f) =>
        BattleFixture.StandingSoldier(Gameplay, position, health, move, state, radius);

    public TestBuilding Building(Vector3 position, int health = 500)
    {
        var o = new SceneObject("Building") { Tag = Tags.BUILDING, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_BUILDING) };
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1, 1, 1);
        var b = o.AddComponent<TestBuilding>();
        b.SetMaxHealth(health);
        Gameplay.AddBuilding(o);
        return b;
    }

    public TestAlive Meat(Vector3 position, int health = 300)
    {
        var o = new SceneObject("Meat") { Tag = Tags.MEAT, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_MEAT) };
        o.Transform.Position = position;
        var m = o.AddComponent<TestAlive>();
        m.SetMaxHealth(health);
        Gameplay.AddMeat(o);
        return m;
    }

    /// <summary>A stone wall block between two points of the map.</summary>
    public SceneObject StoneWall(Vector3 center, Vector3 size) => BattleFixture.StoneWall(center, size);

    /// <summary>The zone in front of the barrier that zombies attack it from.</summary>
    public SceneObject AttackZone(Vector3 center, Vector3 size)
    {
        var o = new SceneObject("AttackZoneBarrier") { Tag = Tags.ATTACK_ZONE_BARRIER, Layer = SCR_Gameplay.LayerIndex(SCR_Gameplay.LAYER_BARRIER_ZONE) };
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        return o;
    }
}
