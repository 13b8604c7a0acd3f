using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RunStrategy = BenchmarkDotNet.Engines.RunStrategy;
using Dreadhold.Content;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// A crowded battle on level 32: 200 zombies over its upper half and 60 soldiers (ten of each
/// kind) over its lower half, stepped from step 600 to step 1200 after the start. Each
/// iteration builds the battle afresh; the per-step times of every iteration are gathered and
/// their percentiles printed at the end.
/// </summary>
[Config(typeof(PercentileConfig))]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class BattleBenchmarks
{
    public const int ZOMBIES = 200;
    public const int SOLDIERS_PER_KIND = 10;
    public const int FIRST_STEP = 600, LAST_STEP = 1200;

    private static readonly ZombieType[] ZombieKinds =
    [
        ZombieType.WALKER, ZombieType.FLYER, ZombieType.RUSHER, ZombieType.SPITTER, ZombieType.TANKER,
        ZombieType.BOOMER, ZombieType.SUMMONER, ZombieType.REINCARNATOR, ZombieType.REINCARNATOR_2ND,
    ];

    private static readonly CardType[] SoldierKinds =
        [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SIEGE_TANK, CardType.SNIPER, CardType.FLAME_THROWER, CardType.TESLA_COIL];

    private Engine? _engine;
    private readonly List<double> _stepMs = new();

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
        GameStart.Configure(_engine, new LaunchOptions { Level = SCR_Gameplay.LEVEL_BALANCE });
        _engine.Scenes.Load(GameplayScene.NAME);
        _engine.Step(1f / 60f);
        _engine.Step(1f / 60f);

        var battle = SCR_Gameplay.instance!;
        var t = SCR_Gameplay.templates!;
        var rng = new Pcg32(99);
        for (int i = 0; i < ZOMBIES; i++)
        {
            var at = new Vector3(rng.Range(-7.5f, 7.5f), 0, rng.Range(1f, 15f));
            battle.AddZombie(SCR_Zombie.GetTemplate(ZombieKinds[i % ZombieKinds.Length])!.Instantiate(at));
        }
        foreach (var kind in SoldierKinds)
            for (int i = 0; i < SOLDIERS_PER_KIND; i++)
            {
                var at = new Vector3(rng.Range(-7.5f, 7.5f), 0, rng.Range(-14f, -1f));
                battle.AddSoldier(t.SoldierTemplate(kind)!.Instantiate(at));
            }
        for (int step = 2; step < FIRST_STEP; step++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void CrowdedBattleSteps600To1200()
    {
        var engine = _engine!;
        var watch = new Stopwatch();
        for (int step = FIRST_STEP; step < LAST_STEP; step++)
        {
            watch.Restart();
            engine.Step(1f / 60f);
            watch.Stop();
            _stepMs.Add(watch.Elapsed.TotalMilliseconds);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _engine?.Dispose();
        if (_stepMs.Count == 0) return;
        var sorted = _stepMs.OrderBy(x => x).ToArray();
        double P(double q) => sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        Console.WriteLine($"// crowded battle step over {sorted.Length} steps: p50 {P(0.5):F3} ms, p95 {P(0.95):F3} ms, max {sorted[^1]:F3} ms");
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
