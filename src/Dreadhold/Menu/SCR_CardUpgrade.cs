using System.Globalization;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;
using Image = Dreadhold.Platform.Image;

namespace Dreadhold.Menu;

/// <summary>
/// The card upgrade popup: the card's attack and health, the coins the next level costs and the
/// Upgrade button; after an upgrade the gains show in cyan beside the old values.
/// </summary>
public partial class SCR_CardUpgrade : Component
{
    public const string GAIN_OPEN = " <color=#00ffff>+ ";
    public const string GAIN_CLOSE = "</color>";

    public Text? txtCardType, txtMana, txtLevel, txtAttack, txtHealth, txtCoinsNeeded;
    public Image? imgCardType;
    public SCR_UpgradeProgress? scrUpgradeProgress;
    public Button? btnUpgrade;
    /// <summary>The deck page this popup belongs to (its parent object's page).</summary>
    public SCR_Deck? deck;

    private CardType cardType = CardType.NONE;

    public CardType CardType => cardType;

    // One press of the back key closes only the top-most popup.
    protected override void OnShown() => SCR_BackKey.Opened(this);
    protected override void OnHidden() => SCR_BackKey.Closed(this);
    protected override void OnRemoved() => SCR_BackKey.Closed(this);

    protected override void OnTick()
    {
        if (SCR_BackKey.Pressed(this)) deck?.HideCardUpgrade();
    }

    /// <summary>The visible close control: the same as the back key, with the tap sound.</summary>
    public void OnClickClose()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        deck?.HideCardUpgrade();
    }

    public void ShowCardInfo(CardType card) =>
        ShowCardInfo(card, SCR_Upgrade.GetCardDamage(card), SCR_Upgrade.GetCardHealth(card), -1, -1);

    private void ShowCardInfo(CardType card, int baseAttack, int baseHealth, int additionalAttack, int additionalHealth)
    {
        cardType = card;
        if (txtCardType != null) txtCardType.Value = SCR_JsonManager.jsonCards.cards[(int)card].name;
        if (imgCardType != null) imgCardType.Sprite = SCR_DeckSlotButton.CardPicture(card);
        if (txtMana != null) txtMana.Value = Number(SCR_Card.GetSpawnCost(card));
        if (txtLevel != null) txtLevel.Value = "LV " + Number(SCR_Upgrade.GetCardLevel(card));
        scrUpgradeProgress?.SetCardType(card);
        if (additionalAttack < 0)
        {
            Set(txtAttack, "ATK: " + Number(baseAttack));
            Set(txtHealth, "HP: " + Number(baseHealth));
        }
        else
        {
            Set(txtAttack, "ATK: " + Number(baseAttack) + GAIN_OPEN + Number(additionalAttack) + GAIN_CLOSE);
            Set(txtHealth, "HP: " + Number(baseHealth) + GAIN_OPEN + Number(additionalHealth) + GAIN_CLOSE);
        }
        int coins = SCR_Upgrade.GetCoinsNeeded(card);
        if (txtCoinsNeeded != null) txtCoinsNeeded.Value = Number(coins);
        if (btnUpgrade != null)
            btnUpgrade.Interactable = SCR_Upgrade.GetCardLevel(card) < SCR_Upgrade.GetMaxCardLevel()
                && SCR_Profile.GetNumberCards(card) >= SCR_Upgrade.GetCardsNeeded(card)
                && SCR_Profile.GetCoin() >= coins;
    }

    /// <summary>The Upgrade button; only interactable when the upgrade is affordable.</summary>
    public void OnClickUpgrade()
    {
        var card = cardType;
        SCR_Profile.DecreaseCoin(SCR_Upgrade.GetCoinsNeeded(card));
        SCR_Profile.DecreaseNumberCards(card, SCR_Upgrade.GetCardsNeeded(card));
        int attack = SCR_Upgrade.GetCardDamage(card), health = SCR_Upgrade.GetCardHealth(card);
        SCR_Upgrade.UpgradeCard(card);
        int newAttack = SCR_Upgrade.GetCardDamage(card), newHealth = SCR_Upgrade.GetCardHealth(card);
        ShowCardInfo(card, attack, health, newAttack - attack, newHealth - health);
        SCR_SoundManager.PlaySound(SoundType.CARD_UPGRADE_SUCCESS);
        EnsureRegistered();
        ON_CARD_UPGRADED.Raise();
        // Analytics (on_upgrade) and the quests hear it there.
        GameEvents.Announce(GameEventKind.CARD_UPGRADED, card, SCR_Upgrade.GetCardLevel(card), detail: DeckTaps.UPGRADE);
    }

    private static void Set(Text? t, string value)
    {
        if (t == null) return;
        t.RichText = true;
        t.Value = value;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
