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

    [IterationSetup]
    public void Setup()
    {
        _engine?.Dispose();
        StaticResets.RunAll();
        var store = new InMemoryPreferenceStore();
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        _engine = new Engine(new EngineOptions
        {
            Seed = 7,
            HookErrors = HookErrorMode.Throw,
            Preferences = store,
            LocalClock = new FixedLocalClock(new DateTime(2026, 12, 23, 10, 0, 0)),
            MonotonicClock = new ManualMonotonicClock(),
        }).MakeCurrent();
        _engine.LogSink = _ => { };
        // As on the desktop: a device that keeps no record of what it was asked to play.
        AudioSystem.Of(_engine).Device = new SilentAudioDevice();
        GameStart.Configure(_engine, new LaunchOptions { Level = SCR_Gameplay.LEVEL_BALANCE });
        _engine.Scenes.Load(GameplayScene.NAME);
        _engine.Step(1f / 60f);
        _engine.Step(1f / 60f);

        CrowdedBattle.Populate(SCR_Gameplay.instance!);
        for (int step = 2; step < FIRST_STEP; step++) _engine.Step(1f / 60f);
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
        // The next 600 steps with the allocations written down by part (not timed).
        long before = AllocationProbe.Now;
        engine.Allocations = _probe;
        for (int step = LAST_STEP; step < LAST_STEP + (LAST_STEP - FIRST_STEP); step++) engine.Step(1f / 60f);
        engine.Allocations = null;
        _stepBytes += AllocationProbe.Now - before;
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
        Console.WriteLine($"// by part, steps {LAST_STEP}-{2 * LAST_STEP - FIRST_STEP}: {_stepBytes / (double)measured:F0} B per step; spawning: {_probe.SpawnBytes / (double)measured:F0} B per step " +
                          $"({(_stepBytes == 0 ? 0 : 100.0 * _probe.SpawnBytes / _stepBytes):F0} %), {_probe.Spawns} spawns, {(_probe.Spawns == 0 ? 0 : _probe.SpawnBytes / (double)_probe.Spawns):F0} B per spawn");
        foreach (var (what, bytes, calls) in _probe.Entries.Take(12))
            if (bytes > 0) Console.WriteLine($"//   {what}: {bytes / (double)measured:F0} B per step ({calls} calls; spawning left out)");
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
