using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Tutorial;

namespace Dreadhold.Benchmarks;

/// <summary>
/// A crowded battle on level 32 (<see cref="CrowdedBattle"/>: 200 zombies, 60 soldiers, two
/// inferno towers and a drone factory), stepped from step 600 to step 1200 after the start. Each
/// iteration builds the battle afresh; the per-step times and allocations of the ten iterations
/// (6,000 steps) are gathered and printed at the end, with what spawning allocated and the parts
/// of the step that allocate most.
/// </summary>
[Config(typeof(PercentileConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 10, invocationCount: 1)]
public class BattleBenchmarks
{
    public const int FIRST_STEP = 600, LAST_STEP = 1200;

    private Engine? _engine;
    private readonly List<double> _stepMs = new();
    private readonly AllocationProbe _probe = new();
    private long _stepBytes, _timedBytes;
    private bool _warm;
    private IReadOnlyList<(string template, long spawns, long bytes)>? _units;

    [IterationSetup]
    public void Setup()
    {
        _engine?.Dispose();
        StaticResets.RunAll();
        _engine = StartCrowdedBattle();
        for (int step = 2; step < FIRST_STEP; step++) _engine.Step(1f / 60f);
    }

    /// <summary>A fresh engine two steps into the crowded battle.</summary>
    public static Engine StartCrowdedBattle()
    {
        var engine = new Engine(new EngineOptions
        {
            Seed = 7,
            HookErrors = HookErrorMode.Throw,
            Preferences = new InMemoryPreferenceStore(),
            LocalClock = new FixedLocalClock(new DateTime(2026, 12, 23, 10, 0, 0)),
            MonotonicClock = new ManualMonotonicClock(),
        }).MakeCurrent();
        engine.LogSink = _ => { };
        CrowdedBattle.StartHeadless(engine);
        return engine;
    }

    [Benchmark]
    public void CrowdedBattleSteps600To1200()
    {
        var engine = _engine!;
        var watch = new Stopwatch();
        // The warm-up iteration is timed but not counted.
        bool count = _warm;
        _warm = true;
        for (int step = FIRST_STEP; step < LAST_STEP; step++)
        {
            long b0 = AllocationProbe.Now;
            watch.Restart();
            engine.Step(1f / 60f);
            watch.Stop();
            if (!count) continue;
            _timedBytes += AllocationProbe.Now - b0;
            _stepMs.Add(watch.Elapsed.TotalMilliseconds);
        }
        if (!count) return;
        // The next 600 steps with the allocations written down by part (not timed), the probe's own records left out.
        long before = AllocationProbe.Now, ownBefore = _probe.OwnBytes;
        engine.Allocations = _probe;
        for (int step = LAST_STEP; step < LAST_STEP + (LAST_STEP - FIRST_STEP); step++) engine.Step(1f / 60f);
        engine.Allocations = null;
        _stepBytes += AllocationProbe.Now - before - (_probe.OwnBytes - ownBefore);
        _units ??= UnitSpawns.Measure(engine);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        if (_stepMs.Count == 0) return;
        var sorted = _stepMs.Skip(Math.Max(0, _stepMs.Count - 6000)).OrderBy(x => x).ToArray(); // the last ten iterations
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"// crowded battle step over {sorted.Length} steps: p50 {P(0.5):F3} ms, p95 {P(0.95):F3} ms, max {sorted[^1]:F3} ms");
        int measured = _stepMs.Count; // as many steps again were measured for allocations
        Console.WriteLine($"// allocated per timed step (steps {FIRST_STEP}-{LAST_STEP}): {_timedBytes / (double)measured:F0} B over {measured} steps");
        Print(_probe, _stepBytes, measured, 12);
        if (_units != null) UnitSpawns.Print(_units);
    }

    /// <summary>The probe's figures over <paramref name="steps"/> steps: the whole, spawning, its templates, the largest parts.</summary>
    public static void Print(AllocationProbe probe, long stepBytes, int steps, int top)
    {
        Console.WriteLine($"// by part over {steps} steps: {stepBytes / (double)steps:F0} B per step; spawning: {probe.SpawnBytes / (double)steps:F0} B per step " +
                          $"({(stepBytes == 0 ? 0 : 100.0 * probe.SpawnBytes / stepBytes):F0} %), {probe.Spawns} spawns, {(probe.Spawns == 0 ? 0 : probe.SpawnBytes / (double)probe.Spawns):F0} B per spawn");
        foreach (var (template, spawns, bytes) in probe.SpawnsByTemplate.Where(s => s.bytes > 0).Take(top))
            Console.WriteLine($"//   spawned {template}: {spawns}, {(spawns == 0 ? bytes : bytes / (double)spawns):F0} B {(spawns == 0 ? "in all" : "per spawn")}");
        var own = probe.Entries.Where(e => !e.InSpawn && e.Bytes > 0).ToList();
        if (own.Count == 0) Console.WriteLine("//   outside spawning nothing allocated");
        foreach (var e in own.Take(top))
            Console.WriteLine($"//   {e.Owner}.{e.Part}: {e.Bytes / (double)steps:F0} B per step ({e.Bytes} B in {e.Calls} calls; spawning left out)");
    }
}

/// <summary>A headless battle of level 3 for 180 game seconds, as the simulation runner plays it.</summary>
[Config(typeof(PercentileConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class SimulationBenchmarks
{
    [Benchmark]
    public object SimulateLevel3For180Seconds() => Dreadhold.Sim.SimProgram.Run(3, 180, 1, out _)!;

    /// <summary>Level 32 never ends, so this one always plays the whole 180 seconds.</summary>
    [Benchmark]
    public object SimulateLevel32For180Seconds() => Dreadhold.Sim.SimProgram.Run(32, 180, 1, out _)!;
}
