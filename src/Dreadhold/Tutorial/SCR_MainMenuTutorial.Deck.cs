using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Image = Dreadhold.Platform.Image;

namespace Dreadhold.Tutorial;

/// <summary>
/// The deck page's side of the menu tutorial: the cards it points at (registered by the
/// collection's buttons), lifting a card above the darkening, and the steps the deck's taps complete.
/// </summary>
public partial class SCR_MainMenuTutorial
{
    /// <summary>Sort order of a lifted card: above the page and its darkening.</summary>
    public const int HIGHLIGHT_SORT_ORDER = 1;

    public SCR_CardButton? flameThrowerCard, meatCard, lightningStrikesCard;

    /// <summary>A collection button took a card: the lesson cards are remembered, the flame thrower only after level 1.</summary>
    public void NoteCard(SCR_CardButton button, CardType card, int level)
    {
        if (card == CardType.MEAT) meatCard = button;
        else if (card == CardType.LIGHTNING_STRIKES) lightningStrikesCard = button;
        else if (card == CardType.FLAME_THROWER && level == 1) flameThrowerCard = button;
    }
    /// <summary>The dark layer over the menu.</summary>
    public Image? imgDarken;

    /// <summary>Draws the card on its own layer above <see cref="imgDarken"/>, still tappable.</summary>
    public void HighlightCard(SceneObject? card)
    {
        if (card == null || card.GetComponent<Canvas>() != null) return;
        var layer = card.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortOrder = HIGHLIGHT_SORT_ORDER;
        layer.TakesTaps = true;
    }

    public void UnhighlightCard(SceneObject? card)
    {
        var layer = card?.GetComponent<Canvas>();
        if (layer != null) SceneObject.Destroy(layer);
    }

    public void ShowDarken() => imgDarken?.Object.SetActive(true);

    public void HideDarken() => imgDarken?.Object.SetActive(false);

    /// <summary>
    /// A card lesson counts only while it is the current step: another card tapped completes
    /// nothing, and a menu started again mid-lesson (no last level then) still goes on.
    /// </summary>
    private static bool Lesson(TutorialStep step) => currentStep == step;

    /// <summary>The level tests of the deck's taps live here, not in the page.</summary>
    private void OnDeckEvent(GameEvent e)
    {
        int level = SCR_Gameplay.levelToLoad;
        switch (e.kind)
        {
            case GameEventKind.BUTTON_TAPPED when e.detail == DeckTaps.CARD:
                if (Lesson(TutorialStep.SELECT_CARD_MEAT) && e.card == CardType.MEAT) TryCompleteStep(TutorialStep.SELECT_CARD_MEAT);
                else if (Lesson(TutorialStep.SELECT_CARD_FLAME_THROWER) && e.card == CardType.FLAME_THROWER) TryCompleteStep(TutorialStep.SELECT_CARD_FLAME_THROWER);
                else if (Lesson(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES) && e.card == CardType.LIGHTNING_STRIKES) TryCompleteStep(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES);
                break;
            case GameEventKind.BUTTON_TAPPED when e.detail == DeckTaps.CARD_USE:
                if (Lesson(TutorialStep.USE_CARD_MEAT) && e.card == CardType.MEAT) TryCompleteStep(TutorialStep.USE_CARD_MEAT);
                else if (Lesson(TutorialStep.USE_CARD_FLAME_THROWER) && e.card == CardType.FLAME_THROWER) TryCompleteStep(TutorialStep.USE_CARD_FLAME_THROWER);
                else if (Lesson(TutorialStep.USE_CARD_LIGHTNING_STRIKES) && e.card == CardType.LIGHTNING_STRIKES) TryCompleteStep(TutorialStep.USE_CARD_LIGHTNING_STRIKES);
                break;
            case GameEventKind.BUTTON_TAPPED when e.detail == DeckTaps.SLOT_UPGRADE:
                if (currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE && e.card == CardType.FLAME_THROWER)
                    TryCompleteStep(TutorialStep.SELECT_CARD_TO_UPGRADE);
                break;
            case GameEventKind.PAGE_CLOSED when e.detail == DeckTaps.UPGRADE_POPUP:
                if (level == 2 || SCR_Profile.GetMaxStage() == 3) TryShowStep(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES);
                break;
        }
    }
}
