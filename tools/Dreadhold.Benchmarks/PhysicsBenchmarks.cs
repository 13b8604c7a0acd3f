using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Benchmarks;

/// <summary>
/// The physics step alone (the world's trigger pass) with empty hooks receiving every event.
/// Even: 300 bodies of radius 0.4 and 300 attack ranges of radius 1 to 8 spread over the map.
/// Clumped: 300 zombies with ranges of radius 1 packed into 6 x 3 tiles before the barrier and
/// 60 soldiers with ranges of radius 4 around them. "Still" steps an unchanged layout; "Walking"
/// moves every unit a little before each step, so pairs also begin and end.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class PhysicsBenchmarks
{
    private const int Soldier = 16, Zombie = 17, Helper = 24;

    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Transform> _zombies = new();
    private readonly List<Transform> _soldiers = new();
    private int _frame;

    private sealed class Hooks : Component
    {
        protected internal override void OnBodyEnter(Collider other) { }
        protected internal override void OnBodyStay(Collider other) { }
        protected internal override void OnBodyExit(Collider other) { }
    }

    private void Begin()
    {
        _engine = new Engine(new EngineOptions { HookErrors = HookErrorMode.Throw }).MakeCurrent();
        _world = PhysicsWorld.Of(_engine);
        for (int l = 0; l < 32; l++) _world.SetLayersCollide(Helper, l, l is Soldier or Zombie);
        _zombies.Clear();
        _soldiers.Clear();
        _frame = 0;
    }

    private Transform Unit(string name, int layer, Vector3 at, float range)
    {
        var body = new SceneObject(name) { Layer = layer };
        body.Transform.Position = at;
        body.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
        body.AddComponent<Hooks>();
        var reach = new SceneObject("AttackRange", body.Transform) { Layer = Helper };
        reach.AddComponent(new SphereCollider { Radius = range, IsTrigger = true });
        reach.AddComponent<Hooks>();
        (layer == Zombie ? _zombies : _soldiers).Add(body.Transform);
        return body.Transform;
    }

    private void Warm(string layout)
    {
        for (int i = 0; i < 3; i++) _world.Step();
        Console.WriteLine($"// {layout}: {_world.ColliderCount} colliders, {_world.PairCount} pairs per step");
    }

    private void BuildEven()
    {
        Begin();
        // A 15 x 20 lattice over the 16 x 32 map; ranges 1..8 handed out in a scrambled order.
        for (int i = 0; i < 300; i++)
        {
            int col = i % 15, row = i / 15;
            var at = new Vector3(-8 + (col + 0.5f) * 16f / 15f, 0.5f, -16 + (row + 0.5f) * 32f / 20f);
            float range = 1 + 7 * ((i * 137) % 300) / 299f;
            Unit("Unit" + i, i % 2 == 0 ? Soldier : Zombie, at, range);
        }
        Warm("even");
    }

    private void BuildClumped()
    {
        Begin();
        // 20 x 15 zombies inside x -3..3, z -12..-9, in front of the barrier at the player's side.
        for (int i = 0; i < 300; i++)
        {
            int col = i % 20, row = i / 20;
            var at = new Vector3(-3 + (col + 0.5f) * 6f / 20f, 0.5f, -12 + (row + 0.5f) * 3f / 15f);
            Unit("Zombie" + i, Zombie, at, 1f);
        }
        // 60 soldiers on a rectangle one tile outside the clump.
        for (int i = 0; i < 60; i++)
        {
            float s = i * 26f / 60f; // along the 8 x 5 perimeter
            Vector3 at = s < 8 ? new(-4 + s, 0.5f, -13)
                : s < 13 ? new(4, 0.5f, -13 + (s - 8))
                : s < 21 ? new(4 - (s - 13), 0.5f, -8)
                : new(-4, 0.5f, -8 - (s - 21));
            Unit("Soldier" + i, Soldier, at, 4f);
        }
        Warm("clumped");
    }

    // Zombies walk back and forth along z, soldiers along x, 0.02 per step (1.2 tiles a second).
    private void Walk()
    {
        _frame++;
        float d = (_frame / 60) % 2 == 0 ? 0.02f : -0.02f;
        for (int i = 0; i < _zombies.Count; i++) _zombies[i].Position += new Vector3(0, 0, i % 2 == 0 ? d : -d);
        for (int i = 0; i < _soldiers.Count; i++) _soldiers[i].Position += new Vector3(i % 2 == 0 ? d : -d, 0, 0);
    }

    [GlobalSetup(Targets = new[] { nameof(EvenStill), nameof(EvenWalking) })]
    public void SetupEven() => BuildEven();

    [GlobalSetup(Targets = new[] { nameof(ClumpedStill), nameof(ClumpedWalking) })]
    public void SetupClumped() => BuildClumped();

    [Benchmark]
    public int EvenStill()
    {
        _world.Step();
        return _world.PairCount;
    }

    [Benchmark]
    public int EvenWalking()
    {
        Walk();
        _world.Step();
        return _world.PairCount;
    }

    [Benchmark]
    public int ClumpedStill()
    {
        _world.Step();
        return _world.PairCount;
    }

    [Benchmark]
    public int ClumpedWalking()
    {
        Walk();
        _world.Step();
        return _world.PairCount;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}

/// <summary>
/// Queries against a battle-like map: 160 static wall boxes and 300 zombie bodies. One invocation
/// runs 1,000 line tests at height 0.5 between units (as units test their line to a target), or
/// 100 overlap spheres of radius 2 with triggers, or 100 piercing rays through every body.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class PhysicsQueryBenchmarks
{
    private const int Stone = 10, Zombie = 17;
    private const int HighObstacles = 1317888;

    private Engine _engine = null!;
    private PhysicsWorld _world = null!;
    private readonly List<Vector3> _units = new();
    private readonly List<Collider> _found = new();
    private readonly List<RaycastHit> _hits = new();

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { HookErrors = HookErrorMode.Throw }).MakeCurrent();
        _world = PhysicsWorld.Of(_engine);
        var rng = new Random(7);
        for (int i = 0; i < 160; i++)
        {
            var wall = new SceneObject("Wall" + i) { Layer = Stone };
            wall.Transform.Position = new Vector3(rng.Next(-8, 8) + 0.5f, 0.5f, rng.Next(-14, 14) + 0.5f);
            wall.AddComponent(new BoxCollider { Size = Vector3.One, IsStatic = true });
        }
        for (int i = 0; i < 300; i++)
        {
            var at = new Vector3(rng.NextSingle() * 16 - 8, 0.5f, rng.NextSingle() * 32 - 16);
            var body = new SceneObject("Zombie" + i) { Layer = Zombie };
            body.Transform.Position = at;
            body.AddComponent(new SphereCollider { Radius = 0.4f, IsTrigger = true });
            _units.Add(at);
        }
        _world.Step();
    }

    [Benchmark]
    public int Linecasts1000()
    {
        int blocked = 0;
        for (int i = 0; i < 1000; i++)
        {
            var a = _units[i % 300];
            var b = _units[(i * 7 + 13) % 300];
            if (_world.Linecast(a, b, HighObstacles)) blocked++;
        }
        return blocked;
    }

    [Benchmark]
    public int OverlapSpheres100()
    {
        int n = 0;
        for (int i = 0; i < 100; i++) n += _world.OverlapSphere(_units[i * 3], 2f, _found, Physics.AllLayers, includeTriggers: true);
        return n;
    }

    [Benchmark]
    public int PiercingRays100()
    {
        int n = 0;
        for (int i = 0; i < 100; i++)
        {
            var a = _units[i];
            var b = _units[(i * 11 + 5) % 300];
            n += _world.RaycastAll(a with { Y = 0.6f }, b - a, _hits, float.PositiveInfinity, 1 << Zombie, includeTriggers: true);
        }
        return n;
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
