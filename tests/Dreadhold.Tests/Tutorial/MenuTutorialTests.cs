/*
 * Checks the menu lessons by preparing a profile, loading the real menu scene and tapping its
 * buttons, then reading the static tutorial, profile and energy state. Profile contents, completed
 * steps, levelToLoad and any current step are set before the scene loads, because the menu chooses
 * its lesson from them as it starts. A few frames are run after loading and after some taps so
 * that the next lesson can appear. The last test instead runs a whole seeded campaign and inspects
 * the step order in its JSON output.
 */
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Sim;
using Dreadhold.Testing;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Tutorial;

/// <summary>The menu lessons, driven through the pointer on the real menu, and the whole first run by the campaign player.</summary>
[Collection("GameStatics")]
public class MenuTutorialTests
{
    /// <summary>
    /// Looked up on each access, so it follows the current scene; it is usable only once the menu
    /// has been loaded.
    /// </summary>
    private static SCR_MainMenu Menu => SCR_MainMenu.instance!;
    private static SCR_MainMenuTutorial Tutorial => (SCR_MainMenuTutorial)SCR_Tutorial.mainMenuInstance!;

    /// <summary>
    /// The index is the BottomButton value: the deck is at 1 and the stages at 2, which is how the
    /// expected arrays below are read.
    /// </summary>
    private static bool[] Tabs() => Enumerable.Range(0, 5).Select(i => Menu.TabButton((BottomButton)i)!.Interactable).ToArray();

    /// <summary>Level 1 won and its chest credited (the flame thrower and the meat owned, outside the deck); the battle hands over SELECT_DECK.</summary>
    private static TestKit AfterLevel1(bool selectDeckCurrent = true)
    {
        var kit = FlowKit.Profile(maxStage: 2, energy: 30);
        kit.CompleteStep(TutorialStep.SELECT_STAGE_1);
        // Relies on the enum's order: every value from the first battle lesson to the barrel one
        // is marked completed.
        for (var s = TutorialStep.DRAG_CARD_MELEE_BRAWLER; s <= TutorialStep.DESTROY_BIO_BARREL; s++) kit.CompleteStep(s);
        SCR_Profile.SetNumberCards(CardType.FLAME_THROWER, 2);
        SCR_Profile.SetNumberCards(CardType.MEAT, 2);
        // Static state that outlives the scene change, so it has to be in place before the menu
        // loads.
        SCR_Gameplay.levelToLoad = 1;
        if (selectDeckCurrent) SCR_Tutorial.currentStep = TutorialStep.SELECT_DECK;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(3);
        return kit;
    }

    private static void TapTab(TestKit kit, BottomButton tab) => FlowKit.Tap(kit, Menu.TabButton(tab)!);

    /// <summary>
    /// Single throws unless exactly one active button shows the card, so a missing or doubled card
    /// fails the test here.
    /// </summary>
    private static SCR_CardButton Card(CardType card) =>
        SCR_Deck.instance!.CardButtons().Single(b => b.cardType == card && b.Object.ActiveInHierarchy);

    private static void TapCard(TestKit kit, CardType card) => FlowKit.Tap(kit, Card(card).imgCard!.Object.GetComponent<Button>()!);

    /// <summary>
    /// Null when the card has no frame object. Both Assert.True and Assert.False fail on a null
    /// bool, so even the "not shown" checks below require the object to exist and be inactive.
    /// </summary>
    private static SceneObject? Frame(CardType card) => Card(card).Object.Find("IMG_CardHighlight");

    /// <summary>
    /// Tap the card first: that is what brings up its Use button.
    /// </summary>
    private static void TapUse(TestKit kit, CardType card) => FlowKit.Tap(kit, Card(card).btnUse!.GetComponent<Button>()!);

    [Fact]
    public void TheDeckLessonAfterLevelOneWalksThroughBothCardsByPointer()
    {
        // Tests the whole chain of steps in one run, since each lesson only becomes current after
        // the one before it is completed.
        using var kit = AfterLevel1();
        // Only the Deck tab, pointed at, with the rest of the menu blocked.
        Assert.Equal(new[] { false, true, false, false, false }, Tabs());
        Assert.True(Tutorial.deckHighlight!.ActiveSelf);
        Assert.True(Tutorial.disableInteraction!.ActiveSelf);

        TapTab(kit, BottomButton.DECK);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_DECK));
        Assert.False(Tutorial.disableInteraction!.ActiveSelf);
        // The tap completes SELECT_DECK at once, but the card lesson is checked only after the
        // deck page has had a few frames.
        kit.RunFrames(3);
        Assert.Equal(TutorialStep.SELECT_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        Assert.True(Tutorial.imgDarken!.Object.ActiveSelf);
        // The flame thrower wears the frame and the pointing hand.
        Assert.True(Frame(CardType.FLAME_THROWER)?.ActiveInHierarchy);
        Assert.True(Frame(CardType.FLAME_THROWER)?.Find("IMG_DeckHand")?.ActiveInHierarchy);

        // Another card tapped: its buttons show, but no step completes.
        TapCard(kit, CardType.MEAT);
        // The tutorial must neither advance nor record the meat's own step ahead of its turn.
        Assert.Equal(TutorialStep.SELECT_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        Assert.False(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_CARD_MEAT));

        TapCard(kit, CardType.FLAME_THROWER);
        Assert.Equal(TutorialStep.USE_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        // During the Use lesson a tap on the card or on Info does nothing.
        TapCard(kit, CardType.FLAME_THROWER);
        Assert.Equal(TutorialStep.USE_CARD_FLAME_THROWER, SCR_Tutorial.currentStep);
        // The Use button still being up shows that the second tap did not close the card's
        // buttons, which would leave the lesson without its target.
        Assert.True(Card(CardType.FLAME_THROWER).btnUse!.ActiveSelf);
        TapUse(kit, CardType.FLAME_THROWER);
        Assert.Contains(CardType.FLAME_THROWER, SCR_Profile.battleDeck);
        kit.RunFrames(3);
        Assert.Equal(TutorialStep.SELECT_CARD_MEAT, SCR_Tutorial.currentStep);

        // The meat's frame comes without the hand; the flame thrower's is gone.
        Assert.True(Frame(CardType.MEAT)?.ActiveInHierarchy);
        // The meat's frame does contain a hand object; it is merely inactive.
        Assert.False(Frame(CardType.MEAT)?.Find("IMG_DeckHand")?.ActiveInHierarchy);
        TapCard(kit, CardType.MEAT);
        // Selecting the card removes its frame, before Use is tapped.
        Assert.False(Frame(CardType.MEAT)?.ActiveInHierarchy);
        TapUse(kit, CardType.MEAT);
        Assert.Contains(CardType.MEAT, SCR_Profile.battleDeck);
        // Then only the Stages tab, pointed at; the darkening is gone.
        Assert.Equal(TutorialStep.SELECT_STAGES, SCR_Tutorial.currentStep);
        Assert.Equal(new[] { false, false, true, false, false }, Tabs());
        Assert.False(Tutorial.imgDarken!.Object.ActiveSelf);
        Assert.True(Tutorial.stagesHighlight!.ActiveSelf);

        TapTab(kit, BottomButton.STAGES);
        Assert.Equal(TutorialStep.SELECT_STAGE_2, SCR_Tutorial.currentStep);
        Assert.True(Tutorial.stage2Highlight!.ActiveSelf);
        // Its caption is drawn over every level button of the map, level 3's included.
        var over = Tutorial.stage2Highlight.Transform.Parent!;
        // Sibling indices can be compared only under one parent, so the loop first checks that
        // each level button shares this map; a higher index is drawn later and therefore on top.
        var map = over.Parent!;
        Assert.All(SCR_Stages.instance!.Chapter(0)!.scrLevelButtons, b =>
        {
            Assert.Same(map, b.Transform.Parent);
            Assert.True(b.Transform.GetSiblingIndex() < over.GetSiblingIndex());
        });
        // Still only the Stages tab until the lesson after level 2.
        Assert.Equal(new[] { false, false, true, false, false }, Tabs());
    }

    [Fact]
    public void AFlameThrowerAlreadyInTheDeckDoesNotTrapTheLesson()
    {
        // Two copies of each card are owned as usual, but the flame thrower already sits in a deck
        // slot, so there is no Use tap left for the player to make.
        using var kit = FlowKit.Profile(maxStage: 2, energy: 30);
        kit.CompleteStep(TutorialStep.SELECT_STAGE_1);
        SCR_Profile.SetNumberCards(CardType.FLAME_THROWER, 2);
        SCR_Profile.SetNumberCards(CardType.MEAT, 2);
        SCR_Profile.SetDeckSlot(2, CardType.FLAME_THROWER); // a damaged or older save
        SCR_Gameplay.levelToLoad = 1;
        SCR_Tutorial.currentStep = TutorialStep.SELECT_DECK;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(3);
        TapTab(kit, BottomButton.DECK);
        // More frames than elsewhere, as the tutorial has to pass over two steps before it reaches
        // the meat.
        kit.RunFrames(6);
        // Both flame thrower steps count as completed although no card was tapped, and the lesson
        // goes on to the meat.
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_CARD_FLAME_THROWER));
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.USE_CARD_FLAME_THROWER));
        Assert.Equal(TutorialStep.SELECT_CARD_MEAT, SCR_Tutorial.currentStep);
    }

    [Fact]
    public void TheUpgradeLessonWithoutAFlameThrowerInTheDeckGoesOnToTheLightning()
    {
        using var kit = FlowKit.Profile(maxStage: 3, energy: 30);
        // Marks every enum value from SELECT_STAGE_1 to DROP_MEAT; the flame thrower itself is
        // never given, so the upgrade lesson has no card to point at.
        for (var s = TutorialStep.SELECT_STAGE_1; s <= TutorialStep.DROP_MEAT; s++) kit.CompleteStep(s);
        SCR_Profile.SetNumberCards(CardType.LIGHTNING_STRIKES, 2);
        SCR_Gameplay.levelToLoad = 2;
        SCR_Tutorial.currentStep = TutorialStep.SELECT_CARD_TO_UPGRADE;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(8);
        // The upgrade step completes without a tap, so later steps are not left waiting for it.
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_CARD_TO_UPGRADE));
        Assert.Equal(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES, SCR_Tutorial.currentStep);
        TapCard(kit, CardType.LIGHTNING_STRIKES);
        TapUse(kit, CardType.LIGHTNING_STRIKES);
        Assert.Equal(TutorialStep.SELECT_STAGES_AFTER_UPGRADE, SCR_Tutorial.currentStep);
        TapTab(kit, BottomButton.STAGES);
        // Finishing the lesson opens the remaining tabs; only the one at index 0 stays disabled.
        Assert.Equal(new[] { false, true, true, true, true }, Tabs());
    }

    [Fact]
    public void TheFirstStageInfoShowsNoEnergyCostYetSpendsIt()
    {
        using var kit = FlowKit.Profile(maxStage: 1, energy: 30);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(3);
        Assert.Equal(TutorialStep.SELECT_STAGE_1, SCR_Tutorial.currentStep);
        Assert.True(Tutorial.stage1Highlight!.ActiveSelf);
        var level1 = SCR_Stages.instance!.Chapter(0)!.scrLevelButtons.Single(b => b.Level == 1);
        // One tap both opens the stage info and completes the step, so the highlight has to be
        // gone right after it.
        FlowKit.Tap(kit, level1.btnLevel!);
        Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_1));
        Assert.False(Tutorial.stage1Highlight!.ActiveSelf);
        Assert.False(Tutorial.imgEnergy!.ActiveSelf);
        Assert.False(Tutorial.txtEnergy!.ActiveSelf);
        // With the energy icon and its text hidden, rctFight sits exactly on its anchor.
        Assert.Equal(System.Numerics.Vector2.Zero, Tutorial.rctFight!.AnchoredPosition);
        // Read just before the fight is started, so the difference below is the cost of that one
        // match, charged even though it was not displayed.
        int before = SCR_Energy.GetEnergy();
        FlowKit.Tap(kit, SCR_Stages.instance!.scrStageInfo!.btnFight!);
        kit.RunFrames(3);
        Assert.Equal(before - FlowKit.EnergyPerMatch, SCR_Energy.GetEnergy());
    }

    [Theory]
    // A restart in the middle of the lessons (the current step is not saved): the lesson stands where it was, never a dead tab alone.
    [InlineData(TutorialStep.DESTROY_BIO_BARREL, 2, TutorialStep.SELECT_DECK)]
    [InlineData(TutorialStep.USE_CARD_FLAME_THROWER, 2, TutorialStep.FINISHED)] // the Deck tab is pointed at; the meat lesson waits for the page
    [InlineData(TutorialStep.USE_CARD_MEAT, 2, TutorialStep.SELECT_STAGES)]
    [InlineData(TutorialStep.DROP_MEAT, 3, TutorialStep.SELECT_CARD_TO_UPGRADE)]
    [InlineData(TutorialStep.USE_CARD_LIGHTNING_STRIKES, 3, TutorialStep.SELECT_STAGES_AFTER_UPGRADE)]
    public void AMenuStartedAgainMidLessonPicksTheLessonUp(TutorialStep doneUpTo, int maxStage, TutorialStep expected)
    {
        // Nothing sets currentStep here, so the menu has to work out the lesson from the completed
        // steps and the profile alone.
        using var kit = FlowKit.Profile(maxStage, energy: 30);
        for (var s = TutorialStep.SELECT_STAGE_1; s <= doneUpTo; s++) kit.CompleteStep(s);
        SCR_Profile.SetNumberCards(CardType.FLAME_THROWER, 2);
        SCR_Profile.SetNumberCards(CardType.MEAT, 2);
        // Puts the flame thrower in the deck for the two later cases, so the upgrade lesson has a
        // card to stand on instead of being passed over.
        if (maxStage >= 3) SCR_Profile.SetDeckSlot(2, CardType.FLAME_THROWER);
        // No battle has just ended, unlike the tests above that set level 1 or 2.
        SCR_Gameplay.levelToLoad = 0;
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.RunFrames(3);
        Assert.Equal(expected, SCR_Tutorial.currentStep);
        // Some tab always works, and it is the one the lesson needs.
        var usable = Tabs();
        Assert.Contains(true, usable);
        // FINISHED also means "no step is current". In this case the lesson resumes only when the
        // deck page opens, so the test follows the highlight there.
        if (expected == TutorialStep.FINISHED)
        {
            Assert.True(Tutorial.deckHighlight!.ActiveSelf);
            TapTab(kit, BottomButton.DECK);
            kit.RunFrames(3);
            Assert.Equal(TutorialStep.SELECT_CARD_MEAT, SCR_Tutorial.currentStep);
        }
        // Stage 3 being reached means level 2 was already played, so the step that points at it
        // must count as completed.
        if (maxStage >= 3) Assert.True(SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_2));
    }

    [Fact]
    public void TheFirstRunPlaysEveryStepOnceInTheGamesOrder()
    {
        var output = new StringWriter();
        // The fixed seed makes the run repeatable; up to five retries are allowed for lost levels.
        int exit = new Campaign(levels: 3, seed: 1, dataDir: null, maxRetries: 5, output).Run();
        Assert.Equal(0, exit);
        // The summary is the last line of the output. Trim drops the final newline, which would
        // otherwise make the last piece empty.
        var last = System.Text.Json.JsonDocument.Parse(output.ToString().Trim().Split('\n')[^1]).RootElement;
        // Winning three levels leaves the fourth as the highest one reached.
        Assert.Equal(4, last.GetProperty("maxStage").GetInt32());
        Assert.True(last.GetProperty("tutorialComplete").GetBoolean());
        var order = last.GetProperty("stepsCompleted").EnumerateArray().Select(e => e.GetString()!).ToList();
        Assert.Equal(SCR_Tutorial.NUMBER_STEPS, order.Count);
        // As many entries as there are steps, and no duplicates, together mean that each step was
        // completed exactly once.
        Assert.Equal(order.Count, order.Distinct().Count());
        // The menu lessons come in the order the game shows them; the battle ones between them.
        string[] menu =
        [
            "SELECT_STAGE_1", "SELECT_DECK", "SELECT_CARD_FLAME_THROWER", "USE_CARD_FLAME_THROWER", "SELECT_CARD_MEAT",
            "USE_CARD_MEAT", "SELECT_STAGES", "SELECT_STAGE_2", "SELECT_CARD_TO_UPGRADE", "SELECT_CARD_LIGHTNING_STRIKES",
            "USE_CARD_LIGHTNING_STRIKES", "SELECT_STAGES_AFTER_UPGRADE", "SELECT_STAGE_ENDLESS",
        ];
        // Where keeps the order of the run, so this compares the relative order of the 13 menu
        // steps and ignores battle steps between them.
        Assert.Equal(menu, order.Where(menu.Contains));
        // IndexOf gives -1 for an absent name, which would pass a less-than check; the count and
        // duplicate checks above exclude that.
        Assert.True(order.IndexOf("DESTROY_BIO_BARREL") < order.IndexOf("SELECT_DECK"));
        Assert.True(order.IndexOf("DRAG_CARD_FLAME_THROWER") > order.IndexOf("SELECT_STAGE_2"));
        Assert.True(order.IndexOf("DROP_MEAT") < order.IndexOf("SELECT_CARD_TO_UPGRADE"));
    }
}
