using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>The copies bar under a deck slot, as a button that opens the card's upgrade popup.</summary>
public class SCR_UpgradeButton : Component
{
    public CardType cardType = CardType.NONE;
    public SCR_Deck? deck;
    /// <summary>The slot it belongs to: what the tutorial lifts above its darkening.</summary>
    public SceneObject? slotObject;

    public SceneObject? Highlight => Object.Find("IMG_Highlight");

    public void OnClick()
    {
        if (SCR_Tutorial.currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE && cardType == CardType.FLAME_THROWER) HideHighlight();
        // The tutorial's listener completes the upgrade step.
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, detail: DeckTaps.SLOT_UPGRADE);
        deck?.ShowCardUpgrade(cardType);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void ShowHighlight()
    {
        Highlight?.SetActive(true);
        if (SCR_Tutorial.mainMenuInstance is SCR_MainMenuTutorial t)
        {
            t.HighlightCard(slotObject ?? Object.Transform.Parent?.Object);
            t.ShowDarken();
        }
    }

    public void HideHighlight()
    {
        Highlight?.SetActive(false);
        if (SCR_Tutorial.mainMenuInstance is SCR_MainMenuTutorial t)
        {
            t.UnhighlightCard(slotObject ?? Object.Transform.Parent?.Object);
            t.HideDarken();
        }
    }
}
