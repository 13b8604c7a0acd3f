using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Tests;

/// <summary>
/// The crowded battle, once warm, steps without allocating in the platform's systems and the tick
/// hooks: what a step makes is what its spawns make (new units, beams, bullets), which the probe
/// counts apart. Anything else (a closure, a list, a tween per hit) shows here by name.
/// </summary>
[Collection("GameStatics")]
public class StepAllocationTests
{
    private const int WarmUp = 600, Span = 300;

    [Fact]
    public void A_warm_crowded_step_allocates_only_in_its_spawns()
    {
        using var kit = TestKit.Create(seed: 7);
        var engine = kit.Engine;
        CrowdedBattle.StartHeadless(engine);
        for (int step = 2; step < WarmUp; step++) engine.Step(1f / 60f);

        var probe = new AllocationProbe();
        engine.Allocations = probe;
        for (int step = 0; step < Span; step++) engine.Step(1f / 60f);
        engine.Allocations = null;

        Assert.True(probe.Spawns > 0, "the span should spawn something, or spawning is not what it leaves out");
        var parts = probe.Entries.Where(e => !e.InSpawn && (e.IsSystemStep || e.IsTickHook)).ToList();
        Assert.Contains(parts, e => e.IsTickHook);
        var offenders = parts.Where(e => e.Bytes > 0).ToList();
        Assert.True(offenders.Count == 0, "allocated outside spawning:\n" + string.Join("\n", offenders));
    }
}
