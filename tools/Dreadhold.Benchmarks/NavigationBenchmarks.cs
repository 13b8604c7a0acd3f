using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// Navigation on a level-like map: a river with two bridges (one lowered, one raised), broken
/// stone walls across the map, a few boxes and a wood-walled pen. Path queries, an unreachable
/// goal, a re-path burst, agents chasing moving goals and agents walking.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class NavigationBenchmarks
{
    private const float Dt = 1f / 60f;

    private Engine _engine = null!;
    private NavigationWorld _nav = null!;
    private readonly NavPath _path = new();
    private readonly List<NavAgent> _agents = new();
    private readonly List<Vector3> _homes = new();
    private readonly List<Vector3> _goals = new();
    private readonly List<Vector3> _away = new();
    private int _frame;

    private static readonly Vector3 Barrier = new(0, 0, -14);
    private static readonly Vector3 PenCentre = new(5.5f, 0, 13.5f);

    private static NavBlocker Wall(float x0, float z0, float x1, float z1, int layer = 8) =>
        NavBlocker.Box(new Vector3((x0 + x1) / 2, 0.5f, (z0 + z1) / 2), new Vector3(x1 - x0, 1, z1 - z0), 0, layer);

    private void MakeMap()
    {
        _engine = new Engine(new EngineOptions { Seed = 7 }).MakeCurrent();
        _nav = NavigationWorld.Of(_engine);
        var blockers = new List<NavBlocker>
        {
            // River at z 2..4 (water layer 4), crossed by the two bridges below.
            Wall(-8, 2, 8, 4, layer: 4),
            // Broken stone walls.
            Wall(-8, -6, -2, -5.5f), Wall(1, -6, 8, -5.5f),
            Wall(-6, -10, 6, -9.5f),
            Wall(-5, 8, 8, 8.5f),
            Wall(-8, 11, -3, 11.5f),
            Wall(-1, -3, -0.5f, 1), Wall(3, -3, 3.5f, 1),
            // Boxes and pillars.
            NavBlocker.Box(new Vector3(-5, 0, 0), new Vector3(1.5f, 1, 1.5f), 30, 8),
            NavBlocker.Circle(new Vector3(5.5f, 0, -2), 0.8f, 8),
            NavBlocker.Box(new Vector3(-3, 0, 14), new Vector3(2, 1, 1), 0, 8),
            // A pen in the zombies' corner, closed by wood walls.
            Wall(3.5f, 11.5f, 7.5f, 12), Wall(3.5f, 15, 7.5f, 15.5f), Wall(3.5f, 11.5f, 4, 15.5f), Wall(7, 11.5f, 7.5f, 15.5f),
        };
        _nav.Build(new NavBuildSettings { WaterLayers = 1 << 4 }, blockers);
        Bridge(-4, raised: false);
        Bridge(4, raised: true);
        _nav.SolveNow(Vector3.Zero, Vector3.One, _path);   // applies the bridges, labels regions
    }

    private static void Bridge(float x, bool raised)
    {
        var o = new SceneObject("Bridge");
        o.Transform.Position = new Vector3(x, 0, 3);
        o.AddComponent<NavDeck>().Size = new Vector3(1, 1, 2.4f);
        var up = o.AddComponent<NavObstacle>();
        up.Size = new Vector3(1, 1, 2.4f);
        up.Enabled = raised;
    }

    private NavAgent AddAgent(Vector3 at, float speed)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = at;
        new SceneObject("Model", o.Transform);
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Acceleration = 8;
        a.AngularSpeed = 360;
        a.Radius = 0.35f;
        _agents.Add(a);
        _homes.Add(at);
        return a;
    }

    /// <summary>A walkable point picked at random.</summary>
    private Vector3 RandomPoint(Pcg32 rng, float z0, float z1)
    {
        while (true)
        {
            var p = new Vector3(rng.Range(-7.8f, 7.8f), 0, rng.Range(z0, z1));
            if (_nav.IsWalkable(p)) return p;
        }
    }

    // ---- Single queries ----------------------------------------------------------------

    [GlobalSetup(Targets = new[] { nameof(PathAcrossTheMap), nameof(UnreachableFromAPen), nameof(UnreachableIntoAPen) })]
    public void SetupQueries()
    {
        MakeMap();
        _nav.SolveNow(new Vector3(-6, 0, -15), new Vector3(6, 0, 15.5f), _path);
        Console.WriteLine($"// across: {_path.Status}, {_path.CornerCount} corners, {_path.Length:0.0} long, {_path.NodesVisited} nodes");
        _nav.SolveNow(PenCentre, Barrier, _path);
        Console.WriteLine($"// from the pen: {_path.Status}, {_path.NodesVisited} nodes");
        _nav.SolveNow(new Vector3(-6, 0, -15), PenCentre, _path);
        Console.WriteLine($"// into the pen: {_path.Status}, {_path.NodesVisited} nodes");
    }

    /// <summary>From the player's corner to the zombies' corner, around the walls and over the lowered bridge.</summary>
    [Benchmark]
    public NavPathStatus PathAcrossTheMap()
    {
        _nav.SolveNow(new Vector3(-6, 0, -15), new Vector3(6, 0, 15.5f), _path);
        return _path.Status;
    }

    /// <summary>An idle spawn point sealed in by wood walls asks for the barrier (the game's twice-a-second test).</summary>
    [Benchmark]
    public NavPathStatus UnreachableFromAPen()
    {
        _nav.SolveNow(PenCentre, Barrier, _path);
        return _path.Status;
    }

    /// <summary>The other way round: a goal sealed in the pen from the far side of the map (partial path to its wall).</summary>
    [Benchmark]
    public NavPathStatus UnreachableIntoAPen()
    {
        _nav.SolveNow(new Vector3(-6, 0, -15), PenCentre, _path);
        return _path.Status;
    }

    // ---- Burst -------------------------------------------------------------------------

    [GlobalSetup(Target = nameof(BurstOf600Step))]
    public void SetupBurst()
    {
        MakeMap();
        var rng = new Pcg32(11, 3);
        for (int i = 0; i < 600; i++) AddAgent(RandomPoint(rng, 4.5f, 15.8f), 2);
        for (int i = 0; i < 100; i++) _goals.Add(RandomPoint(rng, -15.8f, 15.8f));
        _engine.Step(Dt);
        // Steps per burst and the worst step, by Stopwatch, once the code has warmed up.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3) BurstOf600Step();
        while (_nav.PendingAgentRequests > 0) _engine.Step(Dt);
        var sw = new Stopwatch();
        int worstSteps = 0;
        var worst = new List<double>();
        for (int b = 0; b < 30; b++)
        {
            IssueBurst();
            int steps = 0;
            double w = 0;
            do
            {
                sw.Restart();
                _engine.Step(Dt);
                sw.Stop();
                steps++;
                w = Math.Max(w, sw.Elapsed.TotalMilliseconds);
            } while (_nav.PendingAgentRequests > 0 && steps < 100);
            worstSteps = Math.Max(worstSteps, steps);
            worst.Add(w);
        }
        worst.Sort();
        Console.WriteLine($"// burst of 600: solved within {worstSteps} steps; worst step of a burst: median {worst[worst.Count / 2]:0.000} ms, max {worst[^1]:0.000} ms");
    }

    private void IssueBurst()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            a.Warp(_homes[i]);
            a.SetDestination(i < 500 ? Barrier : _goals[i - 500]);
        }
    }

    /// <summary>
    /// One step of a burst: 500 agents re-path to the barrier and 100 to distinct points, all
    /// asked at once; when a burst is solved, the agents go back home and the next one starts.
    /// </summary>
    [Benchmark]
    public int BurstOf600Step()
    {
        if (_nav.PendingAgentRequests == 0) IssueBurst();
        _engine.Step(Dt);
        return _nav.LastStepNodes;
    }

    // ---- Chasing -----------------------------------------------------------------------

    [GlobalSetup(Target = nameof(ChaseOf100Step))]
    public void SetupChase()
    {
        MakeMap();
        var rng = new Pcg32(5, 3);
        for (int i = 0; i < 100; i++)
        {
            AddAgent(RandomPoint(rng, -15, 15), 2.5f);
            _goals.Add(RandomPoint(rng, -15, 15));
        }
        long nodes = 0, pending = 0;
        for (int i = 0; i < 600; i++)
        {
            nodes += ChaseOf100Step();
            pending += _nav.PendingAgentRequests;
        }
        Console.WriteLine($"// chase: {nodes / 600} nodes a step, {pending / 600.0:0.0} requests left waiting a step");
    }

    /// <summary>100 agents, each after its own target that moves every step; the destination is re-sent every step.</summary>
    [Benchmark]
    public int ChaseOf100Step()
    {
        _frame++;
        for (int i = 0; i < _agents.Count; i++)
        {
            // Each target circles its own centre, a little over a unit a second.
            float t = _frame * Dt * 0.6f + i;
            var c = _goals[i];
            _agents[i].SetDestination(new Vector3(c.X + 2 * MathF.Cos(t), 0, c.Z + 2 * MathF.Sin(t)));
        }
        _engine.Step(Dt);
        return _nav.LastStepNodes;
    }

    // ---- Walking -----------------------------------------------------------------------

    [GlobalSetup(Target = nameof(WalkOf300Step))]
    public void SetupWalk()
    {
        MakeMap();
        var rng = new Pcg32(9, 3);
        for (int i = 0; i < 300; i++)
        {
            var a = AddAgent(RandomPoint(rng, 5, 15.8f), 1.5f);
            _away.Add(RandomPoint(rng, -15.8f, -6.5f));
            a.SetDestination(_away[i]);
        }
        int moving = 0;
        for (int i = 0; i < 600; i++) WalkOf300Step();
        foreach (var a in _agents) if (a.Velocity != Vector3.Zero) moving++;
        Console.WriteLine($"// walk: {moving} of {_agents.Count} agents moving");
    }

    /// <summary>
    /// 300 agents walking between their own two points across the map (a wave on its way); an
    /// agent that arrives turns back, so a few re-paths a second are part of the figure.
    /// </summary>
    [Benchmark]
    public int WalkOf300Step()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a.PathPending || a.Velocity != Vector3.Zero) continue;
            var here = a.Transform.Position;
            var target = Vector3.DistanceSquared(here, _away[i]) < Vector3.DistanceSquared(here, _homes[i]) ? _homes[i] : _away[i];
            a.SetDestination(target);
        }
        _engine.Step(Dt);
        return _nav.LastStepNodes;
    }
}
