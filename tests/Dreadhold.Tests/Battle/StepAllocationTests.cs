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

    // Still allocating now and then in this span, each for a reason not yet removed: the animation
    // events' attack paths (a sound's voice, a ray's hits), the physics pass's grid items, and a
    // few ticks. Everything else must stay at nothing; take a name off when it gets there.
    private static readonly string[] NotYetClean =
    [
        "AnimationSystem.Step", "PhysicsWorld.Step", "SoldierLookSystem.Step",
        "SCR_Walker.OnTick", "SCR_Reincarnator2nd.OnTick", "SCR_Bullet.OnTick", "SCR_InfernoTower.OnTick",
    ];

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
        var offenders = parts.Where(e => e.Bytes > 0 && !NotYetClean.Contains(e.Owner + "." + e.Part)).ToList();
        Assert.True(offenders.Count == 0, "allocated outside spawning:\n" + string.Join("\n", offenders));
    }
}
