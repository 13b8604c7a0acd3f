/*
 * Keeps one card and passes it on to the picture, cost, tooltip and upgrade parts, hiding the
 * whole slot when the card is NONE. A tap goes through OnClick, which asks the deck page whether a
 * swap is waiting and then either toggles Info or hands the slot over. The slot never saves
 * anything: SCR_Deck writes the profile after calling SetCardType.
 */
using System.Globalization;
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Services;
using Dreadhold.Tutorial;
using Image = Dreadhold.Platform.Image;

using Dreadhold.Tooltips;

namespace Dreadhold.Menu;

/// <summary>One slot of the battle deck: the card, its cost, and under it either its copies bar (the upgrade button) or its Info button.</summary>
public class SCR_DeckSlotButton : Component
{
    public const string STATE_SHAKE = "Shake";

    public Image? imgCard;
    public Text? txtMana;
    public SCR_UpgradeButton? scrUpgradeButton;
    public SCR_UpgradeProgress? scrUpgradeProgress;
    public Animator? animator;
    public SceneObject? btnInfo;
    public int slot;
    public SCR_Deck? deck;
    /// <summary>The card face's tooltip source, set by the builder.</summary>
    public SCR_CardTip? scrCardTip;

    private CardType cardType = CardType.NONE;
    private bool showingInfoButton;

    public bool ShowingInfoButton => showingInfoButton;

    public CardType GetCardType() => cardType;

    public void SetCardType(CardType card)
    {
        cardType = card;
        // Tooltip and upgrade button are set before the NONE return, so an emptied slot does not
        // keep its old card in them.
        if (scrCardTip != null) scrCardTip.cardType = card;
        if (scrUpgradeButton != null) scrUpgradeButton.cardType = card;
        if (card == CardType.NONE)
        {
            StopShaking();
            showingInfoButton = false;
            Object.SetActive(false);
            return;
        }
        if (imgCard != null) imgCard.Sprite = CardPicture(card);
        if (txtMana != null) txtMana.Value = SCR_Card.GetSpawnCost(card).ToString(CultureInfo.InvariantCulture);
        scrUpgradeProgress?.SetCardType(card);
        Object.SetActive(true);
        Refresh();
    }

    /// <summary>The first of the card's three sprites.</summary>
    public static Sprite? CardPicture(CardType card)
    {
        var sprites = SCR_Templates.instance?.CARD_SPRITES;
        // Each card takes three places in a row in the array, so card 4 starts at 12. An index
        // past the end gives null.
        int i = 3 * (int)card;
        return sprites != null && i < sprites.Length ? sprites[i] : null;
    }

    public void Shake()
    {
        if (animator == null) return;
        // StopShaking leaves the animator disabled, so it is enabled before the state plays from
        // its start.
        animator.Enabled = true;
        animator.Play(STATE_SHAKE, 0, 0f);
    }

    public void StopShaking()
    {
        if (animator != null) animator.Enabled = false;
        // Disabling the animator can leave the slot tilted in mid-shake, so it is set upright
        // again.
        Transform.LocalRotation = Quaternion.Identity;
    }

    public bool IsShaking => animator != null && animator.Enabled;

    public void OnClick()
    {
        if (SCR_Tutorial.currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE) return;
        if (deck != null && deck.cardToSwap == CardType.NONE)
        {
            // Read before HideButtons, which clears the flag on this slot too; without it a second
            // tap could not close Info.
            bool was = showingInfoButton;
            deck.HideButtons();
            showingInfoButton = !was;
            Refresh();
        }
        else deck?.SwapCardToSlot(slot);
        // After a swap cardType is already the incoming card, so the event names that one.
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, count: slot, detail: DeckTaps.SLOT);
        SCR_SoundManager.PlaySound(SoundType.CARD_TAP);
    }

    public void OnClickInfo()
    {
        HideInfoButton();
        GameEvents.Announce(GameEventKind.BUTTON_TAPPED, cardType, count: slot, detail: DeckTaps.SLOT_INFO);
        deck?.ShowCardInfo(cardType);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    public void HideInfoButton()
    {
        showingInfoButton = false;
        Refresh();
    }

    /// <summary>
    /// Info and the upgrade button share one place, so exactly one of them is switched on.
    /// </summary>
    private void Refresh()
    {
        btnInfo?.SetActive(showingInfoButton);
        scrUpgradeButton?.Object.SetActive(!showingInfoButton);
    }
}
