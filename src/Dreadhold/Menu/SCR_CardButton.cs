/*
 * Turns taps on one collection card into calls on the deck page, announced events and sounds. A
 * single flag decides which buttons show: handlers change it, then call Refresh to bring the three
 * button objects in line. SetCardType binds the card whose type the handlers later pass on, so it
 * has to run before a tap can mean anything. Tutorial steps gate some handlers, which then return
 * before changing any state.
 */
using System.Globalization;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Services;
using Dreadhold.Tutorial;
using Image = Dreadhold.Platform.Image;

using Dreadhold.Tooltips;

namespace Dreadhold.Menu;

/// <summary>
/// One card of the collection. A tap shows its Info and Use buttons in place of its copies bar
/// (the upgrade button); a second tap puts the bar back.
/// </summary>
public class SCR_CardButton : Component
{
    public CardType cardType = CardType.NONE;
    public Image? imgCard;
    public Text? txtMana;
    public SCR_UpgradeProgress? scrUpgradeProgress;
    public SceneObject? btnInfo, btnUse, btnUpgrade;
    public SCR_Deck? deck;
    /// <summary>The card face's tooltip source, set by the builder.</summary>
    public SCR_CardTip? scrCardTip;

    /// <summary>
    /// True shows Info and Use, false the upgrade button. It starts false, so OnBegin puts a new
    /// card in its untapped look.
    /// </summary>
    private bool showingButtons;

    public bool ShowingButtons => showingButtons;

    protected override void OnBegin() => Refresh();

    public void SetCardType(CardType card)
    {
        cardType = card;
        // The tooltip source holds its own card type, so writing the cardType field directly would
        // leave the tooltip on the old card.
        if (scrCardTip != null) scrCardTip.cardType = card;
        if (imgCard != null) imgCard.Sprite = SCR_DeckSlotButton.CardPicture(card);
        if (txtMana != null) txtMana.Value = SCR_Card.GetSpawnCost(card).ToString(CultureInfo.InvariantCulture);
        scrUpgradeProgress?.SetCardType(card);
        (SCR_Tutorial.mainMenuInstance as SCR_MainMenuTutorial)?.NoteCard(this, card, SCR_Gameplay.levelToLoad);
        // Rebinding keeps the flag as it was: a card whose Info and Use are open stays open.
        Refresh();
    }

    /// <summary>
    /// Blocks the card tap and Info, either of which would put the Use button away. OnClickUse
    /// skips this check.
    /// </summary>
    private static bool DuringUseStep() => SCR_Tutorial.currentStep is TutorialStep.USE_CARD_FLAME_THROWER
        or TutorialStep.USE_CARD_MEAT or TutorialStep.USE_CARD_LIGHTNING_STRIKES;

    /// <summary>
    /// Blocks only the upgrade button, so the card itself can still be tapped.
    /// </summary>
    private static bool DuringSelectStep() => SCR_Tutorial.currentStep is TutorialStep.SELECT_CARD_FLAME_THROWER
        or TutorialStep.SELECT_CARD_MEAT or TutorialStep.SELECT_CARD_LIGHTNING_STRIKES;

    public void OnClick()
    {
        if (DuringUseStep()) return;
        // Read before HideButtons, so the toggle holds even if that call clears this card's flag:
        // open gives was = true and ends closed, closed ends open.
        bool was = showingButtons;
        deck?.HideButtons();
        showingButtons = !was;
        Refresh();
        deck?.StopShakingButtons();
        // The menu tutorial's listener completes its select steps.
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, SCR_Gameplay.levelToLoad, detail: DeckTaps.CARD);
        SCR_SoundManager.PlaySound(SoundType.CARD_TAP);
    }

    public void OnClickInfo()
    {
        if (DuringUseStep()) return;
        HideInfoUseButtons();
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, SCR_Gameplay.levelToLoad, detail: DeckTaps.CARD_INFO);
        deck?.ShowCardInfo(cardType);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void OnClickUse()
    {
        HideInfoUseButtons();
        // Copied first, so the event names the tapped card even if SelectCard rebinds this button.
        var card = cardType;
        deck?.SelectCard(card);
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, card, SCR_Gameplay.levelToLoad, detail: DeckTaps.CARD_USE);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void OnClickUpgrade()
    {
        if (DuringSelectStep()) return;
        deck?.HideButtons();
        deck?.StopShakingButtons();
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, SCR_Gameplay.levelToLoad, detail: DeckTaps.CARD_UPGRADE);
        deck?.ShowCardUpgrade(cardType);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    /// <summary>Info and Use shown without a tap: a Use lesson picked up after a restart, whose card tap came before it.</summary>
    public void ShowInfoUseButtons()
    {
        // Has to come before the flag is set, or it could close the buttons just opened.
        deck?.HideButtons();
        showingButtons = true;
        Refresh();
    }

    public void HideInfoUseButtons()
    {
        showingButtons = false;
        Refresh();
    }

    /// <summary>
    /// The upgrade button gets the opposite of the flag, so it never shares the card with Info and
    /// Use.
    /// </summary>
    private void Refresh()
    {
        btnInfo?.SetActive(showingButtons);
        btnUse?.SetActive(showingButtons);
        btnUpgrade?.SetActive(!showingButtons);
    }

    // ---- the menu tutorial's highlights ----

    public void ShowCardHighlight() => Object.Find("IMG_CardHighlight")?.SetActive(true);

    public void ShowCardHighlightWithoutHand()
    {
        Object.Find("IMG_CardHighlight")?.SetActive(true);
        // The hand is a child of the highlight and needs its own switch, since activating the
        // parent would show both.
        Object.Find("IMG_CardHighlight/IMG_DeckHand")?.SetActive(false);
    }

    public void HideCardHighlight() => Object.Find("IMG_CardHighlight")?.SetActive(false);

    public void ShowUseHighlight() => Object.Find("IMG_UseCardHighlight")?.SetActive(true);

    public void HideUseHighlight() => Object.Find("IMG_UseCardHighlight")?.SetActive(false);
}
