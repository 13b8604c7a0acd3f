using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests;

/// <summary>
/// Ordinary levels, once under way, step without allocating in the platform's systems and the
/// tick hooks, as the crowded battle does: a first turret hit, a new path goal, a louder moment
/// or soldiers joining the fight must find their room made already, or count it in their spawn.
/// Spans end before the battle does: the result screen opens once and may allocate. Cards are
/// played between steps, so what a play records (analytics, quest progress) stays out and what
/// the soldiers do afterwards is in.
/// </summary>
[Collection("GameStatics")]
public class LevelStepAllocationTests
{
    private const int PlayEvery = 150;

    public static TheoryData<string, int, int, int, bool> Cases => new()
    {
        // what it covers, level, warm-up steps, probed steps, cards played
        { "zombies on long paths round obstacles", 3, 900, 900, false },
        { "turrets firing", 7, 600, 600, false },
        { "zombies breaking the barrier", 15, 900, 600, false },
        { "soldiers from cards fighting", 5, 300, 900, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_warm_step_allocates_only_in_its_spawns(string what, int level, int warmUp, int span, bool cards)
    {
        using var kit = TestKit.Create(seed: 7);
        var engine = kit.Engine;
        for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) engine.Preferences.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        AudioSystem.Of(engine).Device = new SilentAudioDevice();
        GameStart.Configure(engine, new LaunchOptions { Level = level });
        engine.Scenes.Load(GameplayScene.NAME);
        int played = 0;
        void Step(int step)
        {
            if (cards && step % PlayEvery == PlayEvery - 1 && PlayFirstCard()) played++;
            engine.Step(1f / 60f);
        }
        for (int step = 0; step < warmUp; step++) Step(step);
        int playedBefore = played;

        var probe = new AllocationProbe();
        engine.Allocations = probe;
        for (int step = 0; step < span; step++) Step(step);
        engine.Allocations = null;

        Assert.True(SCR_Gameplay.IsPlaying, $"{what}: the battle ended inside the span");
        if (cards) Assert.True(played > playedBefore, $"{what}: no card was played in the span");
        var offenders = probe.Entries.Where(e => !e.InSpawn && (e.IsSystemStep || e.IsTickHook) && e.Bytes > 0).ToList();
        Assert.True(offenders.Count == 0, $"{what} (level {level}): allocated outside spawning:\n" + string.Join("\n", offenders));
    }

    // The first card of the hand that is up, with mana enough, onto the middle of the deployment zone.
    private static bool PlayFirstCard()
    {
        var battle = SCR_Gameplay.instance!;
        var hand = battle.scrCanvasSpawn;
        var cam = Camera.Main;
        if (hand == null || cam == null || hand.scrButtons.Count == 0) return false;
        hand.SetManaIncludeFloat(SCR_CanvasSpawn.MANA_MAX);
        var at = cam.WorldToScreenPoint(new Vector3(0.5f, 0, battle.spawnZoneTop - 2.5f));
        var screen = new Vector2(at.X, at.Y);
        for (int slot = 0; slot < hand.scrButtons.Count; slot++)
        {
            // A card played a moment ago is still down; the next one is up.
            if (battle.deployment.ChooseFromHand(slot, screen) && battle.deployment.PlayAt(screen)) return true;
        }
        return false;
    }
}
