/*
 * Checks that the allocation probe books a spawned object's delayed OnBegin to the spawn itself,
 * and later allocations in a tick to the component that makes them. A spawner instantiates one
 * unit inside a measured step, and the unit begins and ticks in the next. The probe is then
 * detached before its entries are read.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class AllocationProbeTests
{
    // Allocates in its first OnBegin (a new unit's lists) and, when asked, in every tick.
    private sealed class Unit : Component
    {
        public bool TickAllocates;
        /// <summary>
        /// Holding the array in a field makes it escape the method, so the allocation really takes
        /// place.
        /// </summary>
        public object? Kept;
        protected internal override void OnBegin() => Kept = new byte[4000];
        protected internal override void OnTick() { if (TickAllocates) Kept = new byte[100]; }
    }

    private sealed class Spawner : Component
    {
        public Template? What;
        public SceneObject? Last;
        protected internal override void OnTick() { if (What != null) Last = What.Instantiate(Vector3.Zero); }
    }

    [Fact]
    public void A_spawned_units_deferred_begin_is_its_spawns_cost_and_a_tick_that_allocates_is_its_own()
    {
        using var kit = TestKit.Create();
        var unit = new Template("Unit", () =>
        {
            var o = new SceneObject("Unit");
            o.AddComponent<Unit>();
            return o;
        });
        var spawner = new SceneObject("Spawner").AddComponent<Spawner>();
        // Two steps let the spawner begin and tick before measuring starts, so its own first-time
        // costs stay out.
        kit.RunFrames(2);
        var probe = new AllocationProbe();
        kit.Engine.Allocations = probe;
        spawner.What = unit;
        kit.Step();               // spawns one
        spawner.What = null;
        spawner.Last!.GetComponent<Unit>()!.TickAllocates = true;
        kit.Step();               // its OnBegin, then ticks that allocate
        kit.Engine.Allocations = null;

        var (template, spawns, bytes) = Assert.Single(probe.SpawnsByTemplate);
        Assert.Equal(("Unit", 1L), (template, spawns));
        Assert.True(bytes >= 4000, $"the spawn's figure leaves out its OnBegin: {bytes} B");
        Assert.Equal(bytes, probe.SpawnBytes);
        var own = probe.Entries.Where(e => !e.InSpawn && e.Bytes > 0).ToList();
        var tick = Assert.Single(own, e => e.IsTickHook);
        Assert.Equal(("Unit", "OnTick"), (tick.Owner, tick.Part));
        // The upper bound lies below 4000, so the array from OnBegin cannot be hidden in the
        // tick's figure.
        Assert.InRange(tick.Bytes, 100, 1000);
        Assert.DoesNotContain(own, e => e.Part == "OnBegin" && e.Bytes >= 4000);
    }
}
