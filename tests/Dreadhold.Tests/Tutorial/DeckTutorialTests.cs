/*
 * Plays single steps of the menu tutorial on the deck page and checks which taps complete a step,
 * which are ignored and what is highlighted. At builds a menu as it stands after a given level,
 * with the earlier steps done and one step current; Open then shows the deck page, and taps
 * follow. The current step, the completed steps and the level are static state shared with the
 * game code, so tests can also set the current step by hand to jump straight to the lesson they
 * need.
 */
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Tests.Progress;
using Dreadhold.Tutorial;
using static Dreadhold.Tests.Menu.DeckKit;

namespace Dreadhold.Tests.Tutorial;

/// <summary>The deck page's taps during the menu tutorial, and the steps they complete.</summary>
[Collection("GameStatics")]
public class DeckTutorialTests
{
    /// <summary>
    /// Slots 0 and 1 are taken, so the next card put to use lands in slot 2.
    /// </summary>
    private static readonly CardType[] TwoSlots = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE];

    /// <summary>A menu after level <paramref name="level"/> with the steps before <paramref name="current"/> done and it current.</summary>
    private static Testing.TestKit At(int level, TutorialStep current, CardType[] deck, params CardType[] owned)
    {
        // The brawler and the SWAT are added to the owned cards in each case, because the decks
        // used here contain them.
        var kit = Start(Owned([.. owned, CardType.MELEE_BRAWLER, CardType.SWAT]), deck, coins: 1000, tutorialDone: false);
        // Steps count as earlier by their enum value, so reordering TutorialStep changes what this
        // marks as done.
        for (int s = 0; s < (int)current; s++) kit.CompleteStep((TutorialStep)s);
        SCR_Gameplay.levelToLoad = level;
        // Set last, so that completing the steps above cannot leave another one current.
        SCR_Tutorial.currentStep = current;
        return kit;
    }

    private static bool Done(TutorialStep step) => SCR_Tutorial.IsCompleted(step);

    [Fact]
    public void During_the_flame_throwers_Use_step_only_Use_goes_on_and_completes_it()
    {
        using var kit = At(1, TutorialStep.SELECT_CARD_FLAME_THROWER, TwoSlots, CardType.FLAME_THROWER, CardType.MEAT);
        var deck = Open(kit);
        var tutorial = (SCR_MainMenuTutorial)SCR_Tutorial.mainMenuInstance!;
        var flame = Card(deck, CardType.FLAME_THROWER);
        Assert.Same(flame, tutorial.flameThrowerCard);
        Assert.Same(Card(deck, CardType.MEAT), tutorial.meatCard);

        TapCard(kit, flame);
        Assert.True(Done(TutorialStep.SELECT_CARD_FLAME_THROWER));
        Assert.True(flame.btnUse!.ActiveSelf);

        // Puts the Use step in place directly, without relying on how the tutorial moves on from
        // the select step.
        SCR_Tutorial.currentStep = TutorialStep.USE_CARD_FLAME_THROWER;
        TapCard(kit, flame);
        Assert.True(flame.btnUse.ActiveSelf); // the tap did nothing
        // The Info button is still there to be tapped, but in this step it must neither open the
        // card's popup nor complete anything.
        Tap(kit, flame.btnInfo!);
        Assert.False(deck.grpCardInfo!.ActiveSelf);
        Assert.False(Done(TutorialStep.USE_CARD_FLAME_THROWER));

        Tap(kit, flame.btnUse);
        Assert.True(Done(TutorialStep.USE_CARD_FLAME_THROWER));
        // Slot 2 was the first empty one, so Use both completes the step and really places the
        // card.
        Assert.Equal(CardType.FLAME_THROWER, Slots(deck)[2]);
    }

    /// <summary>
    /// Level, card tapped, and the select step that tap should complete; null means that the tap
    /// completes neither of the two select steps checked.
    /// </summary>
    public static TheoryData<int, CardType, TutorialStep?> SelectSteps => new()
    {
        { 1, CardType.MEAT, TutorialStep.SELECT_CARD_MEAT },
        { 1, CardType.LIGHTNING_STRIKES, null },
        { 2, CardType.LIGHTNING_STRIKES, TutorialStep.SELECT_CARD_LIGHTNING_STRIKES },
        { 2, CardType.MEAT, null },
    };

    [Theory]
    [MemberData(nameof(SelectSteps))]
    public void A_card_tap_completes_its_select_step_only_after_its_level_and_another_card_shows_its_buttons_without_a_step(int level, CardType card, TutorialStep? step)
    {
        using var kit = At(level, TutorialStep.SELECT_CARD_MEAT, TwoSlots, CardType.MEAT, CardType.LIGHTNING_STRIKES, CardType.FLAME_THROWER);
        // A card lesson counts only while it is current: another card's tap must not complete a
        // later lesson, or that lesson could never be shown and the page would stay darkened.
        SCR_Tutorial.currentStep = step ?? TutorialStep.SELECT_CARD_FLAME_THROWER;
        var deck = Open(kit);
        var tutorial = (SCR_MainMenuTutorial)SCR_Tutorial.mainMenuInstance!;
        // The flame thrower's button is the tutorial's only after level 1.
        Assert.Equal(level == 1, tutorial.flameThrowerCard != null);
        Assert.Same(Card(deck, CardType.LIGHTNING_STRIKES), tutorial.lightningStrikesCard);

        var button = Card(deck, card);
        TapCard(kit, button);
        Assert.True(button.btnUse!.ActiveSelf);
        // Both steps are checked in each row, so completing the wrong one fails too. With a null
        // step both comparisons are false, and neither step may be done.
        Assert.Equal(step == TutorialStep.SELECT_CARD_MEAT, Done(TutorialStep.SELECT_CARD_MEAT));
        Assert.Equal(step == TutorialStep.SELECT_CARD_LIGHTNING_STRIKES, Done(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES));

        // A select step blocks the card's upgrade.
        SCR_Tutorial.currentStep = TutorialStep.SELECT_CARD_LIGHTNING_STRIKES;
        // The earlier tap left the card's buttons open; they are put away first, so that the tap
        // lands on the upgrade button in the card's resting state.
        button.HideInfoUseButtons();
        kit.Step();
        Tap(kit, button.btnUpgrade!);
        Assert.False(deck.grpCardUpgrade!.ActiveSelf);
    }

    [Fact]
    public void The_upgrade_step_lifts_the_flame_throwers_slot_above_the_darkening_and_closing_the_popup_leads_to_the_lightning_strikes()
    {
        // The flame thrower sits in slot 3, away from the start of the deck, so the highlight has
        // to follow the card and not a fixed slot.
        CardType[] slots = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.MEAT, CardType.FLAME_THROWER, CardType.NONE, CardType.NONE];
        using var kit = At(2, TutorialStep.SELECT_CARD_TO_UPGRADE, slots, CardType.FLAME_THROWER, CardType.MEAT, CardType.LIGHTNING_STRIKES);
        var deck = Open(kit);
        var tutorial = (SCR_MainMenuTutorial)SCR_Tutorial.mainMenuInstance!;
        var flameSlot = deck.scrDeckSlotButtons[3];
        var upgrade = flameSlot.scrUpgradeButton!;

        Assert.True(upgrade.Highlight!.ActiveSelf);
        // With the pointing hand, as the other lessons have.
        Assert.True(upgrade.Highlight.Find("IMG_Hand")?.ActiveInHierarchy);
        Assert.True(tutorial.imgDarken!.Object.ActiveSelf);
        // The slot gets a Canvas of its own with overridden sorting, which draws it above the
        // darkening and lets it receive taps while its neighbours do not.
        var layer = flameSlot.GetComponent<Canvas>();
        Assert.NotNull(layer);
        Assert.True(layer!.OverrideSorting);
        Assert.Equal(SCR_MainMenuTutorial.HIGHLIGHT_SORT_ORDER, layer.SortOrder);
        Assert.False(deck.scrDeckSlotButtons[0].scrUpgradeButton!.Highlight!.ActiveSelf);

        // Slot taps are ignored in this step; the darkening swallows taps elsewhere.
        Tap(kit, deck.scrDeckSlotButtons[0]);
        Assert.False(deck.scrDeckSlotButtons[0].btnInfo!.ActiveSelf);

        // The lifted slot's upgrade button still takes the pointer's tap through the darkening.
        Tap(kit, upgrade);
        Assert.True(Done(TutorialStep.SELECT_CARD_TO_UPGRADE));
        Assert.True(deck.grpCardUpgrade!.ActiveSelf);
        Assert.False(upgrade.Highlight.ActiveSelf);
        Assert.False(tutorial.imgDarken.Object.ActiveSelf);
        kit.Step();
        // The extra Canvas must be gone once the step is over, or the slot would keep sorting
        // above the rest of the page. It is looked for only after a step has run.
        Assert.Null(flameSlot.GetComponent<Canvas>());

        Tap(kit, deck.scrCardUpgrade!.Object.Find("IMG_Panel/BTN_Close")!);
        // Closing the popup is what makes the next lesson current, so the order here is upgrade
        // tap first, then close.
        Assert.Equal(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES, SCR_Tutorial.currentStep);
    }

    [Fact]
    public void Another_slots_upgrade_button_in_the_upgrade_step_opens_its_popup_but_completes_nothing()
    {
        CardType[] slots = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER, CardType.NONE, CardType.NONE, CardType.NONE];
        using var kit = At(2, TutorialStep.SELECT_CARD_TO_UPGRADE, slots, CardType.FLAME_THROWER);
        var deck = Open(kit);
        // Calls the handler directly, since a pointer tap on a slot that is not lifted would be
        // swallowed by the darkening. This tests the handler's own check of which card it belongs
        // to.
        deck.scrDeckSlotButtons[0].scrUpgradeButton!.OnClick();
        Assert.False(Done(TutorialStep.SELECT_CARD_TO_UPGRADE));
        Assert.True(deck.grpCardUpgrade!.ActiveSelf);
    }
}
