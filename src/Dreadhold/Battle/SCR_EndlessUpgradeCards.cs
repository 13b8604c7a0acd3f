using System.Globalization;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Battle;

/// <summary>The endless mode's offer: the battle stands still until one card of the hand is raised a level.</summary>
public partial class SCR_EndlessUpgradeCards : Component
{
    public SCR_EndlessUpgradeInfo? upgradeInfo;
    public SCR_EndlessCard[] scrEndlessCards = Array.Empty<SCR_EndlessCard>();
    public Button? btnConfirm;
    public CardType cardType = CardType.NONE;

    /// <summary>True while the offer or its result panel is on screen.</summary>
    public static bool IsOpen()
    {
        var cards = SCR_CanvasGameplay.instance?.upgradeCards;
        if (cards == null || !cards.Exists()) return false;
        return cards.Object.ActiveInHierarchy || (cards.upgradeInfo != null && cards.upgradeInfo.Object.ActiveInHierarchy);
    }

    /// <summary>
    /// The offer answered at once, as the runner does (and its replays): tile <paramref name="index"/>
    /// chosen and confirmed, the result panel closed.
    /// </summary>
    public static void AnswerAtOnce(int index)
    {
        var cards = SCR_CanvasGameplay.instance?.upgradeCards;
        if (cards == null || !IsOpen()) return;
        if (cards.Object.ActiveInHierarchy)
        {
            cards.OnCard(index);
            cards.OnConfirm();
        }
        if (cards.upgradeInfo != null && cards.upgradeInfo.Object.ActiveInHierarchy) cards.OnOK();
    }

    public void Show()
    {
        Object.SetActive(true);
        Time.TimeScale = 0;
    }

    protected override void OnShown()
    {
        foreach (var c in scrEndlessCards) c?.imgHighlight?.Object.SetActive(false);
        if (btnConfirm != null) btnConfirm.Interactable = false;
        cardType = CardType.NONE;
        // The hand may have been dealt after the screen was built.
        var deck = SCR_Gameplay.instance?.scrCanvasSpawn?.deck;
        if (deck != null && deck.Length > 0) SetDeck(deck);
    }

    public void SetDeck(CardType[] deck)
    {
        for (int i = 0; i < scrEndlessCards.Length && i < deck.Length; i++) scrEndlessCards[i]?.SetCardType(deck[i]);
    }

    public void OnCard(int index)
    {
        SCR_SoundManager.PlaySound(SoundType.CARD_TAP);
        if (index < 0 || index >= scrEndlessCards.Length || scrEndlessCards[index].cardType == CardType.NONE) return;
        foreach (var c in scrEndlessCards) c?.imgHighlight?.Object.SetActive(false);
        var tile = scrEndlessCards[index];
        tile.imgHighlight?.Object.SetActive(true);
        cardType = tile.cardType;
        if (btnConfirm != null) btnConfirm.Interactable = true;
    }

    public void OnConfirm()
    {
        if (cardType == CardType.NONE) return;
        Object.SetActive(false);
        int attack = SCR_Upgrade.GetCardDamage(cardType), health = SCR_Upgrade.GetCardHealth(cardType);
        SCR_Upgrade.EndlessUpgradeCard(cardType);
        int attack2 = SCR_Upgrade.GetCardDamage(cardType), health2 = SCR_Upgrade.GetCardHealth(cardType);
        if (upgradeInfo != null)
        {
            upgradeInfo.Object.SetActive(true);
            upgradeInfo.Show(cardType, attack, health, attack2 - attack, health2 - health);
        }
        SCR_SoundManager.PlaySound(SoundType.CARD_UPGRADE_SUCCESS);
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
    }

    /// <summary>The result panel's button: the battle goes on.</summary>
    public void OnOK()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        upgradeInfo?.Object.SetActive(false);
        Time.TimeScale = 1;
    }
}

/// <summary>One card tile of the endless upgrade offer.</summary>
public partial class SCR_EndlessCard : Component
{
    public Image? imgCard;
    public Text? txtMana;
    public Text? txtLevel;
    public Image? imgHighlight;
    public CardType cardType = CardType.NONE;

    protected override void OnShown() => Refresh();

    public void SetCardType(CardType card)
    {
        cardType = card;
        // A hand with an empty slot leaves its tile out; the layout keeps its place.
        if (GetComponent<Button>() != null) Object.SetActive(card != CardType.NONE);
        var sprites = (SCR_Templates.instance ?? SCR_Gameplay.templates)?.CARD_SPRITES;
        int i = 3 * (int)card;
        bool hasArt = sprites != null && card != CardType.NONE && i >= 0 && i < sprites.Length;
        if (imgCard != null)
        {
            imgCard.Sprite = hasArt ? sprites![i] : null;
            imgCard.Color = hasArt ? Color.White : Color.Clear;
        }
        if (txtMana != null) txtMana.Value = card == CardType.NONE ? "" : SCR_Card.GetSpawnCost(card).ToString(CultureInfo.InvariantCulture);
        Refresh();
    }

    public void Refresh()
    {
        if (txtLevel == null || cardType == CardType.NONE) return;
        txtLevel.Value = "LV " + SCR_Upgrade.GetCardLevel(cardType).ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The result of an endless upgrade: the old attack and health with the gains in cyan.</summary>
public partial class SCR_EndlessUpgradeInfo : Component
{
    public SCR_EndlessCard? scrEndlessCard;
    public Text? txtAttack;
    public Text? txtHealth;

    public void Show(CardType cardType, int baseAttack, int baseHealth, int additionalAttack, int additionalHealth)
    {
        scrEndlessCard?.SetCardType(cardType);
        if (txtAttack != null) txtAttack.Value = AttackText(baseAttack, additionalAttack);
        if (txtHealth != null) txtHealth.Value = HealthText(baseHealth, additionalHealth);
    }

    public static string AttackText(int baseAttack, int additional) =>
        "ATK: " + baseAttack.ToString(CultureInfo.InvariantCulture) + " <color=#00ffff>+ " + additional.ToString(CultureInfo.InvariantCulture) + "</color>";

    public static string HealthText(int baseHealth, int additional) =>
        "HP: " + baseHealth.ToString(CultureInfo.InvariantCulture) + " <color=#00ffff>+ " + additional.ToString(CultureInfo.InvariantCulture) + "</color>";
}
