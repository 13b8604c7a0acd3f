using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// <c>step-probe [STEPS] [FROM]</c>: the crowded battle of the step benchmark stepped to FROM
/// (default 600), then STEPS more (default 600) with the allocation probe on; prints every part
/// that allocated and spawning by template, then what spawning one unit of each kind allocates.
/// Quick to run under dotnet-trace.
/// </summary>
internal static class StepProbe
{
    public static void Run(int steps, int from)
    {
        StaticResets.RunAll();
        using var engine = BattleBenchmarks.StartCrowdedBattle();
        for (int step = 2; step < from; step++) engine.Step(1f / 60f);
        var probe = new AllocationProbe();
        long before = AllocationProbe.Now;
        engine.Allocations = probe;
        for (int step = 0; step < steps; step++) engine.Step(1f / 60f);
        engine.Allocations = null;
        long total = AllocationProbe.Now - before - probe.OwnBytes;
        BattleBenchmarks.Print(probe, total, steps, int.MaxValue);
        UnitSpawns.Print(UnitSpawns.Measure(engine));
    }
}
