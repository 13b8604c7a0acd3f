using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Content.Battle;
using Dreadhold.Tutorial;

namespace Dreadhold.Content;

/// <summary>
/// The heaviest battle we measure, on the balance level: 200 zombies of every kind over the upper
/// half, ten soldiers of each kind over the lower half, two inferno towers and a drone factory.
/// The headless step benchmark and the desktop's drawing-budget check both fill it this way.
/// </summary>
public static class CrowdedBattle
{
    public const int ZOMBIES = 200;
    public const int SOLDIERS_PER_KIND = 10;
    public const ulong PLACEMENT_SEED = 99;

    private static readonly ZombieType[] ZombieKinds =
    [
        ZombieType.WALKER, ZombieType.FLYER, ZombieType.RUSHER, ZombieType.SPITTER, ZombieType.TANKER,
        ZombieType.BOOMER, ZombieType.SUMMONER, ZombieType.REINCARNATOR, ZombieType.REINCARNATOR_2ND,
    ];

    private static readonly CardType[] SoldierKinds =
        [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SIEGE_TANK, CardType.SNIPER, CardType.FLAME_THROWER, CardType.TESLA_COIL];

    // Buildings on even tiles, just behind the soldiers' half, where the zombies arrive first.
    private static readonly (CardType card, Vector3 at)[] Buildings =
    [
        (CardType.INFERNO_TOWER, new Vector3(-4, 0, -2)),
        (CardType.INFERNO_TOWER, new Vector3(4, 0, -2)),
        (CardType.DRONE_FACTORY, new Vector3(0, 0, -10)),
    ];

    /// <summary>
    /// Headless, as the step benchmark and the step's allocation test play it: the balance level
    /// on this engine with every tutorial step marked done and a silent device, started, filled,
    /// and two steps in. The engine should be fresh (statics reset, a store of its own).
    /// </summary>
    public static void StartHeadless(Engine engine)
    {
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) engine.Preferences.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        // As on the desktop: a device that keeps no record of what it was asked to play.
        AudioSystem.Of(engine).Device = new SilentAudioDevice();
        GameStart.Configure(engine, new LaunchOptions { Level = SCR_Gameplay.LEVEL_BALANCE });
        engine.Scenes.Load(GameplayScene.NAME);
        engine.Step(1f / 60f);
        engine.Step(1f / 60f);
        Populate(SCR_Gameplay.instance ?? throw new InvalidOperationException("The balance level did not start."));
    }

    /// <summary>Fills a running battle; the placement is the same on every call.</summary>
    public static void Populate(SCR_Gameplay battle)
    {
        var t = SCR_Gameplay.templates ?? throw new InvalidOperationException("The battle's templates are not built.");
        var rng = new Pcg32(PLACEMENT_SEED);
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
        foreach (var (card, at) in Buildings)
        {
            var template = card == CardType.INFERNO_TOWER ? t.PFB_BUILDING_INFERNO_TOWER : t.PFB_BUILDING_DRONE_FACTORY;
            if (template != null) battle.AddBuilding(template.Instantiate(at));
        }
    }
}
