/*
 * Measures what a spawn allocates, using the engine's allocation probe. Measure adds the units to
 * the current battle, steps the engine and returns the probe's figures by template; Print turns
 * them into bytes per spawn. The units stay in the battle afterwards, so this belongs at the end
 * of a run.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Platform;

namespace Dreadhold.Benchmarks;

/// <summary>
/// What spawning one unit allocates, by kind: each soldier and zombie kind of the crowded battle
/// placed once into a running battle with the probe on, its deferred OnBegin included (two steps).
/// </summary>
internal static class UnitSpawns
{
    private static readonly CardType[] Soldiers =
        [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SIEGE_TANK, CardType.SNIPER, CardType.FLAME_THROWER, CardType.TESLA_COIL];

    private static readonly ZombieType[] Zombies =
    [
        ZombieType.WALKER, ZombieType.FLYER, ZombieType.RUSHER, ZombieType.SPITTER, ZombieType.TANKER,
        ZombieType.BOOMER, ZombieType.SUMMONER, ZombieType.REINCARNATOR, ZombieType.REINCARNATOR_2ND,
    ];

    public static IReadOnlyList<(string template, long spawns, long bytes)> Measure(Engine engine)
    {
        // A battle must already be loaded on this engine: both statics are used without a null
        // check.
        var battle = SCR_Gameplay.instance!;
        var t = SCR_Gameplay.templates!;
        var probe = new AllocationProbe();
        engine.Allocations = probe;
        foreach (var kind in Soldiers)
        {
            var template = t.SoldierTemplate(kind);
            if (template != null) battle.AddSoldier(template.Instantiate(new Vector3(0, 0, -12)));
        }
        foreach (var kind in Zombies)
        {
            var template = SCR_Zombie.GetTemplate(kind);
            if (template != null) battle.AddZombie(template.Instantiate(new Vector3(0, 0, 14)));
        }
        // The probe stays attached through both steps, so hooks deferred past Instantiate are
        // charged too.
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        engine.Allocations = null;
        // Dropping templates with zero spawns also protects the division in Print; ordinal order
        // keeps the output comparable between runs.
        return probe.SpawnsByTemplate.Where(s => s.spawns > 0 && s.bytes > 0).OrderBy(s => s.template, StringComparer.Ordinal).ToList();
    }

    public static void Print(IReadOnlyList<(string template, long spawns, long bytes)> figures)
    {
        Console.WriteLine("// one unit of each kind spawned into the battle, with its first hooks (what its spawn allocates):");
        // Prints an average: 3000 bytes over 2 spawns gives "1500 B per spawn".
        foreach (var (template, spawns, bytes) in figures)
            Console.WriteLine($"//   {template}: {bytes / (double)spawns:F0} B per spawn");
    }
}
