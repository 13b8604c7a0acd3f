/*
 * Fills the card info popup from the card's data record, its parameters and its upgrade level.
 * ShowCardInfo writes the labels common to all cards, then picks a method by card type; each of
 * those gathers its kind's statistics and hands them to Fill, which writes the rest. Level, damage
 * and health are asked of SCR_Upgrade, while cost, rate and range come straight from the
 * parameters. Labels are optional, and a missing one is skipped.
 */
using System.Globalization;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Services;
using Image = Dreadhold.Platform.Image;

namespace Dreadhold.Menu;

/// <summary>The card info popup: the card's statistics at its current level, above the bottom bar.</summary>
public class SCR_CardInfo : Component
{
    /// <summary>
    /// Stands for a statistic the card's kind does not show. It also passes through Localized,
    /// which has to cope with it not being a key.
    /// </summary>
    public const string NO_VALUE = "-";
    public const string RATE_SUFFIX = " BPS";

    public RectTransform? rctPopup;
    public Text? txtCardType, txtCost, txtLevel, txtTarget, txtAttackColor, txtAttackDamage, txtAttackRate,
        txtAttackRange, txtHealth, txtCount, txtTargetPriority, txtAbility;
    public Image? imgCardType;
    public SCR_UpgradeProgress? scrUpgradeProgress;
    public SCR_Deck? deck;

    private CardType cardType = CardType.NONE;

    public CardType CardType => cardType;

    protected override void OnBegin()
    {
        // Runs once at the start and needs both references set by then; otherwise the popup keeps
        // the position it was built with.
        if (rctPopup != null && deck != null) rctPopup.Bottom(deck.GetBottomUIHeight());
    }

    // One press of the back key closes only the top-most popup.
    protected override void OnShown() => SCR_BackKey.Opened(this);
    protected override void OnHidden() => SCR_BackKey.Closed(this);
    /// <summary>
    /// Reported on removal as well as on hiding, so a popup hidden first and removed later calls
    /// Closed twice.
    /// </summary>
    protected override void OnRemoved() => SCR_BackKey.Closed(this);

    protected override void OnTick()
    {
        // The back key closes it without the tap sound.
        if (SCR_BackKey.Pressed(this)) Object.SetActive(false);
    }

    /// <summary>The close control.</summary>
    public void OnClickClose() => deck?.HideCardInfo();

    public void ShowCardInfo(CardType card)
    {
        cardType = card;
        // The enum's number is the index, so the order of the cards in the JSON data must match
        // CardType.
        var record = SCR_JsonManager.jsonCards.cards[(int)card];
        if (txtCardType != null) txtCardType.Value = record.name;
        if (imgCardType != null) imgCardType.Sprite = SCR_DeckSlotButton.CardPicture(card);
        Plain(txtLevel, "LV " + Number(SCR_Upgrade.GetCardLevel(card)));
        Plain(txtCount, Number(record.count));
        Localized(txtTarget, record.target);
        Localized(txtTargetPriority, record.targetPriority);
        Localized(txtAbility, record.ability);
        scrUpgradeProgress?.SetCardType(card);
        // A new card type needs a case here: without one, the labels written by Fill would keep
        // the values of the card shown before.
        switch (card)
        {
            case CardType.MELEE_BRAWLER: ShowSoldier(card, SCR_Card.jsonSoldiers.meleeBrawler); break;
            case CardType.SWAT: ShowSoldier(card, SCR_Card.jsonSoldiers.swat); break;
            case CardType.SIEGE_TANK: ShowSoldier(card, SCR_Card.jsonSoldiers.siegeTank); break;
            case CardType.SNIPER: ShowSoldier(card, SCR_Card.jsonSoldiers.sniper); break;
            case CardType.FLAME_THROWER: ShowSoldier(card, SCR_Card.jsonSoldiers.flameThrower); break;
            case CardType.TESLA_COIL: ShowSoldier(card, SCR_Card.jsonSoldiers.teslaCoil); break;
            case CardType.INFERNO_TOWER: ShowInfernoTower(SCR_Card.jsonBuildings.infernoTower); break;
            case CardType.DRONE_FACTORY: ShowDroneFactory(SCR_Card.jsonBuildings.droneFactory); break;
            case CardType.LIGHTNING_STRIKES: ShowLightningStrikes(SCR_Card.jsonSpells.lightningStrikes); break;
            case CardType.MOLOTOV_COCKTAIL: ShowMolotovCocktail(SCR_Card.jsonSpells.molotovCocktail); break;
            case CardType.MEAT: ShowMeat(SCR_Card.jsonSpells.meat); break;
        }
    }

    /// <summary>
    /// Serves all soldier cards: the card type looks up damage and health at the current level, and
    /// p supplies the rest.
    /// </summary>
    private void ShowSoldier(CardType card, SoldierParameters p) =>
        Fill(p.spawnCost, p.attackColor, Number(SCR_Upgrade.GetCardDamage(card)), Rate(p.attackRate), Number(p.attackRange), Number(SCR_Upgrade.GetCardHealth(card)));

    private void ShowInfernoTower(InfernoTowerParameters p) =>
        Fill(p.spawnCost, p.attackColor, Number(SCR_Upgrade.GetCardDamage(CardType.INFERNO_TOWER)), Rate(p.attackRate), Number(p.attackRange),
            Number(SCR_Upgrade.GetCardHealth(CardType.INFERNO_TOWER)));

    /// <summary>
    /// Only cost and health are filled; the null colour and the three dashes blank the attack
    /// labels.
    /// </summary>
    private void ShowDroneFactory(DroneFactoryParameters p) =>
        Fill(p.spawnCost, null, NO_VALUE, NO_VALUE, NO_VALUE, Number(SCR_Upgrade.GetCardHealth(CardType.DRONE_FACTORY)));

    /// <summary>
    /// The colour is a fixed key written here, not a value read from p, and goes through Localized
    /// like the others.
    /// </summary>
    private void ShowLightningStrikes(LightningStrikesParameters p) =>
        Fill(p.spawnCost, "YELLOW", Number(SCR_Upgrade.GetCardDamage(CardType.LIGHTNING_STRIKES)), NO_VALUE, NO_VALUE, NO_VALUE);

    private void ShowMolotovCocktail(MolotovCocktailParameters p) =>
        Fill(p.spawnCost, "RED", Number(SCR_Upgrade.GetCardDamage(CardType.MOLOTOV_COCKTAIL)), NO_VALUE, NO_VALUE, NO_VALUE);

    /// <summary>
    /// The one spell here that shows health instead of damage.
    /// </summary>
    private void ShowMeat(MeatParameters p) =>
        Fill(p.spawnCost, null, NO_VALUE, NO_VALUE, NO_VALUE, Number(SCR_Upgrade.GetCardHealth(CardType.MEAT)));

    /// <summary>The per-kind part; a null colour shows "-".</summary>
    private void Fill(int cost, string? attackColor, string damage, string rate, string range, string health)
    {
        // Every label of this part is written on each call, dashes included, so nothing is left
        // over from the previous card.
        Plain(txtCost, Number(cost));
        // A null colour becomes "-" before the lookup, so Localized never gets a null key from
        // here.
        Localized(txtAttackColor, attackColor ?? NO_VALUE);
        Plain(txtAttackDamage, damage);
        Plain(txtAttackRate, rate);
        Plain(txtAttackRange, range);
        Plain(txtHealth, health);
    }

    /// <summary>
    /// A rate of 1.5 becomes "1.5 BPS", and 2.0 becomes "2 BPS".
    /// </summary>
    private static string Rate(float rate) => Number(rate) + RATE_SUFFIX;

    // General number format, the same under every device culture: 1.5 shows as 1.5, 2.0 as 2.
    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Keeps whole numbers out of the float overload, since a float cannot hold every int above
    /// 16,777,216.
    /// </summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static void Plain(Text? label, string value)
    {
        if (label != null) label.Value = value;
    }

    /// <summary>A text that follows the language; "-" (not a key) is written as it stands.</summary>
    private static void Localized(Text? label, string key)
    {
        if (label == null) return;
        // With a localization component on the label's object, the key is handed to it; without
        // one, the text is looked up once and written directly.
        var loc = label.Object.GetComponent<SCR_Localization>();
        if (loc == null) { label.Value = SCR_Localization.Get(key); return; }
        // Gives the component its label before the key arrives, but leaves a label that was
        // already assigned.
        loc.text ??= label;
        loc.SetString(key);
        // A key the table lacks ("-", or an untranslated text) still shows as written.
        if (SCR_Localization.Pattern(key) == null) label.Value = key;
    }
}
