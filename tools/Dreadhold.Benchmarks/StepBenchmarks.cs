/*
 * Times the engine's own overhead per step, since the components' hooks are empty. Setup builds
 * one engine that all iterations share, and Cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>One engine step with 2,000 live components whose OnTick does nothing.</summary>
[MemoryDiagnoser]
[Config(typeof(PercentileConfig))]
public class StepBenchmarks
{
    private Engine _engine = null!;

    private sealed class Idle : Component
    {
        protected internal override void OnTick() { }
        protected internal override void OnLateTick() { }
    }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { HookErrors = HookErrorMode.Throw }).MakeCurrent();
        for (int i = 0; i < 2000; i++) new SceneObject("Unit" + i).AddComponent<Idle>();
        // Steps before timing starts, so that first-step work such as deferred OnBegin hooks stays
        // out of the figures.
        for (int i = 0; i < 3; i++) _engine.Step(1f / 60f);
    }

    [Benchmark]
    public void StepWith2000Components() => _engine.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
