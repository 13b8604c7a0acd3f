using System.Numerics;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Testing;
using static Dreadhold.Tests.Hand.HandKit;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Tutorial;

/// <summary>The battle tutorial of levels 1 and 2 played in order from a fresh profile, the player's part by pointer.</summary>
[Collection("GameStatics")]
public class BattleTutorialTests
{
    private static TestKit FreshLevel(int level)
    {
        var kit = TestKit.Create(777);
        GameStart.Configure(kit.Engine, new LaunchOptions { Level = level });
        kit.Engine.Scenes.Load(GameplayScene.NAME);
        kit.Step();
        kit.Step();
        // No waves: the steps are what is under test.
        foreach (var sp in kit.Engine.Scenes.FindAllWithTag(Tags.SPAWN_ZOMBIE)) sp.Destroy();
        kit.Step();
        return kit;
    }

    private static SCR_GameplayTutorial Tutorial => (SCR_GameplayTutorial)SCR_Tutorial.gameplayInstance!;
    private static TutorialStep Current => SCR_Tutorial.currentStep;
    private static bool Done(TutorialStep s) => SCR_Tutorial.IsCompleted(s);

    [Fact]
    public void Level_one_steps_from_the_first_drag_to_the_barrel()
    {
        using var kit = FreshLevel(1);
        var t = Tutorial;
        Assert.Equal(TutorialStep.FINISHED, Current);

        // Three seconds in, time stops and the hand loops from the first card to its target.
        kit.RunSeconds(3.05f);
        Assert.Equal(TutorialStep.DRAG_CARD_MELEE_BRAWLER, Current);
        Assert.Equal(0, Time.TimeScale);
        Assert.True(t.hand!.ActiveSelf);
        var first = TheHand.scrButtons[0];
        Assert.Same(first, t.cardToDrag);
        Assert.All(TheHand.scrButtons.Skip(1), b => Assert.False(b.normal!.ActiveSelf));
        Assert.True(first.normal!.ActiveSelf);
        // Pausing and resuming does not let the battle run under the step.
        SCR_CanvasGameplay.instance!.OnPause();
        kit.Step();
        TheBattle.pausePopup!.GetComponent<SCR_PausePopup>()!.OnResume();
        kit.Step();
        Assert.Equal(0, Time.TimeScale);
        var handAt = t.hand.GetRect().AnchoredPosition;
        kit.RunSeconds(0.4f);
        Assert.NotEqual(handAt, t.hand.GetRect().AnchoredPosition);

        kit.Drag(first, ScreenOf(TutorialCanvas.BrawlerTarget));
        Assert.True(Done(TutorialStep.DRAG_CARD_MELEE_BRAWLER));
        Assert.Equal(TutorialStep.FINISHED, Current);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(t.hand.ActiveSelf);
        Assert.Contains(TheBattle.soldiers, s => s.Exists());

        // The gate step lifts the gate over the dark plane for two real seconds.
        var gate = TheBattle.gate!;
        var gateAt = gate.Transform.Position;
        Assert.True(t.TryShowStep(TutorialStep.DESTROY_GATE));
        Assert.Equal(0, Time.TimeScale);
        Assert.True(t.darkenQuad!.ActiveSelf && t.destroyGate!.ActiveSelf);
        Assert.True(gate.Transform.Position.Y > TutorialCanvas.DARKEN_HEIGHT);
        var topPanel = SCR_CanvasGameplay.instance!.grpTopPanel!;
        Assert.False(topPanel.ActiveSelf); // the timer would hide the gate and its ring
        kit.RunSeconds(1.9f);
        Assert.Equal(TutorialStep.DESTROY_GATE, Current);
        kit.RunSeconds(0.2f);
        Assert.True(Done(TutorialStep.DESTROY_GATE));
        Assert.Equal(gateAt, gate.Transform.Position);
        Assert.False(t.darkenQuad.ActiveSelf);
        Assert.True(topPanel.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);

        // The bar refills to ten: the hand points again, even at a card still cooling down, and a play ends it.
        foreach (var s in TheBattle.soldiers.ToList()) s.Destroy();
        TheBattle.soldiers.Clear();
        TheHand.SetManaIncludeFloat(9);
        first.CoolDown();
        Assert.True(kit.RunUntil(() => Current == TutorialStep.FULL_MANA, 60 * 30));
        kit.Step();
        Assert.Equal(0, Time.TimeScale);
        Assert.True(t.hand.ActiveSelf);
        Assert.False(first.IsCoolingDown());
        kit.Drag(first, ScreenOf(TutorialCanvas.BrawlerTarget));
        Assert.True(Done(TutorialStep.FULL_MANA));
        Assert.Equal(1, Time.TimeScale);
        Assert.False(t.hand.ActiveSelf);

        // The zone steps do not freeze and leave the current step as it is.
        TheHand.ResetPlayerChoice();
        TheBattle.deployment.chosen = null; // no card chosen: the zone is not drawn
        TheBattle.ShowZoneForLesson(false);
        Assert.True(t.TryShowStep(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION));
        Assert.Equal(1, Time.TimeScale);
        Assert.True(t.timerBackgroundHighlight!.ActiveSelf && t.deploymentZoneHighlightFirst!.ActiveSelf);
        // The zone is drawn for the lesson even with no card chosen, and put away after.
        float Zone() => TheBattle.gridRenderer!.Material.GetFloat(SCR_Gameplay.DEPLOYMENT_ZONE_PROPERTY);
        Assert.Equal(TheBattle.spawnZoneHeight, Zone());
        kit.RunSeconds(3.05f);
        Assert.True(Done(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION));
        Assert.Equal(TutorialStep.DEPLOYMENT_ZONE_FIRST_EXPANSION, Current);
        Assert.False(t.timerBackgroundHighlight.ActiveSelf || t.deploymentZoneHighlightFirst.ActiveSelf);
        Assert.Equal(0, Zone());
        Assert.True(t.TryShowStep(TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION));
        kit.RunSeconds(2.05f);
        Assert.True(Done(TutorialStep.DEPLOYMENT_ZONE_SECOND_EXPANSION));
        Assert.False(t.deploymentZoneHighlightSecond!.ActiveSelf);

        // A zombie by the barrel once the gate is hurt: the hand points at the barrel, and a tap bursts it.
        foreach (var s in TheBattle.soldiers.ToList()) s.Destroy();
        TheBattle.soldiers.Clear();
        var barrel = kit.Engine.Scenes.Active!.RootObjects.First(o => o.Name == "BIO_BARREL");
        var zombieGate = TheBattle.gate!.GetComponent<SCR_AliveObject>()!;
        zombieGate.health = (int)(zombieGate.maxHealth * 0.9f);
        BattleFixture.StandingZombie(barrel.Transform.Position + new Vector3(1, 0, 0));
        Assert.True(kit.RunUntil(() => Current == TutorialStep.DESTROY_BIO_BARREL, 30));
        Assert.Equal(0, Time.TimeScale);
        Assert.True(t.barrelHand!.ActiveSelf);
        kit.Input.Tap(ScreenOf(barrel.Transform.Position + new Vector3(0, 0.5f, 0)));
        kit.RunFrames(3);
        Assert.True(Done(TutorialStep.DESTROY_BIO_BARREL));
        Assert.False(barrel.Exists());
        Assert.False(t.barrelHand.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
    }

    [Fact]
    public void Level_two_steps_from_the_flame_thrower_to_the_meat_walkers()
    {
        using var kit = FreshLevel(2);
        var t = Tutorial;

        // The hand is built: the flame thrower is pointed at, with time stopped.
        Assert.Equal(TutorialStep.DRAG_CARD_FLAME_THROWER, Current);
        Assert.Equal(0, Time.TimeScale);
        var flame = TheHand.GetSpawnButton(CardType.FLAME_THROWER)!;
        Assert.Same(flame, t.cardToDrag);
        Assert.True(t.hand!.ActiveSelf);
        kit.Drag(flame, ScreenOf(TutorialCanvas.FlameThrowerTarget));
        Assert.True(Done(TutorialStep.DRAG_CARD_FLAME_THROWER));
        Assert.Equal(1, Time.TimeScale);

        // Three game seconds later the wood walls are lifted over the dark plane for two real seconds.
        Assert.NotEmpty(t.woodBoxes);
        var boxAt = t.woodBoxes[0].Transform.Position;
        Assert.True(kit.RunUntil(() => Current == TutorialStep.WOOD_BOX, 60 * 4));
        Assert.Equal(0, Time.TimeScale);
        Assert.True(t.woodBoxes[0].Transform.Position.Y > TutorialCanvas.DARKEN_HEIGHT);
        // The walls stand near the map's left side; their caption still fits on the screen.
        kit.Step();
        var caption = t.woodBoxHighlight!.Find("TXT_Caption")!.GetRect().GetWorldRect();
        var screen = t.GetComponent<RectTransform>()!.GetWorldRect();
        Assert.True(caption.XMin >= screen.XMin && caption.XMax <= screen.XMax, $"caption {caption} off {screen}");
        kit.RunSeconds(2.05f);
        Assert.True(Done(TutorialStep.WOOD_BOX));
        Assert.True(Vector3.Distance(boxAt, t.woodBoxes[0].Transform.Position) < 1e-4f);
        Assert.Equal(1, Time.TimeScale);

        // The last wall burns down: the spawn point's turn.
        var point = t.spawnPoint!;
        var pointAt = point.Transform.Position;
        foreach (var w in TheBattle.woodWalls.ToList()) TheBattle.RemoveWoodWall(w);
        Assert.Equal(TutorialStep.SPAWN_POINT, Current);
        Assert.True(t.spawnPointHighlight!.ActiveSelf);
        Assert.True(point.Transform.Position.Y > TutorialCanvas.DARKEN_HEIGHT);
        kit.RunSeconds(2.05f);
        Assert.True(Done(TutorialStep.SPAWN_POINT));
        Assert.True(Vector3.Distance(pointAt, point.Transform.Position) < 1e-4f);

        // Five seconds after the spawn point falls: meat is ready and affordable, pause is off.
        TheHand.SetManaIncludeFloat(0);
        TheBattle.RemoveSpawnPoint(point);
        kit.RunSeconds(4.9f);
        Assert.NotEqual(TutorialStep.DROP_MEAT, Current);
        Assert.True(kit.RunUntil(() => Current == TutorialStep.DROP_MEAT, 30));
        var meat = TheHand.GetSpawnButton(CardType.MEAT)!;
        Assert.Same(meat, t.cardToDragMeat);
        Assert.True(meat.EnoughMana());
        Assert.False(meat.IsCoolingDown());
        Assert.False(SCR_CanvasGameplay.instance!.btnPause!.Interactable);
        Assert.Equal(0, Time.TimeScale);

        // Outside the 4 x 4 square nothing lands; inside it the meat lands and ten walkers come for it.
        kit.Drag(meat, ScreenOf(TutorialCanvas.MeatTarget + new Vector3(3, 0, 0)));
        Assert.Equal(TutorialStep.DROP_MEAT, Current);
        int zombies = TheBattle.zombies.Count;
        kit.Drag(meat, ScreenOf(TutorialCanvas.MeatTarget + new Vector3(1, 0, 1)));
        Assert.True(Done(TutorialStep.DROP_MEAT));
        var walkers = TheBattle.zombies.Skip(zombies).ToList();
        Assert.Equal(SCR_GameplayTutorial.MEAT_WALKERS, walkers.Count);
        Assert.All(walkers, w => Assert.True(Vector2.Distance(new Vector2(w.Transform.Position.X, w.Transform.Position.Z), new Vector2(-6, 6)) <= 2.01f));
        Assert.Equal(1, Time.TimeScale);
        Assert.True(SCR_CanvasGameplay.instance.btnPause.Interactable);
        Assert.False(t.hand.ActiveSelf || t.txtLure!.ActiveSelf || t.darkenQuad!.ActiveSelf);
    }

    [Fact]
    public void A_menu_step_shown_in_battle_loads_the_menu_and_stays_current()
    {
        using var kit = FreshLevel(1);
        Assert.True(Tutorial.TryShowStep(TutorialStep.SELECT_DECK));
        kit.Step();
        Assert.Equal(SCR_SceneManager.SCN_MAIN_MENU, kit.Engine.Scenes.Active!.Name);
        Assert.Equal(TutorialStep.SELECT_DECK, Current);
    }

    [Fact]
    public void A_bobbing_hand_rises_and_sinks_on_real_time()
    {
        using var kit = TestKit.Create();
        var r = RectTransform.Create("Hand");
        r.AnchoredPosition = new Vector2(10, 20);
        r.Object.AddComponent<SCR_HandUpDownAnimation>();
        Time.TimeScale = 0;
        kit.Step();
        kit.RunSeconds(0.5f);
        Assert.Equal(120, r.AnchoredPosition.Y, 0);
        Assert.Equal(10, r.AnchoredPosition.X);
        kit.RunSeconds(0.5f);
        Assert.Equal(20, r.AnchoredPosition.Y, 0);
    }
}
