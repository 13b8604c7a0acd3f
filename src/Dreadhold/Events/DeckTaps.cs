namespace Dreadhold.Events;

/// <summary>Names of the deck page's taps and popups on the event surface (the event's <c>detail</c>).</summary>
public static class DeckTaps
{
    public const string CARD = "DeckCard";
    public const string CARD_INFO = "DeckCardInfo";
    public const string CARD_USE = "DeckCardUse";
    public const string CARD_UPGRADE = "DeckCardUpgrade";
    public const string SLOT = "DeckSlot";
    public const string SLOT_INFO = "DeckSlotInfo";
    public const string SLOT_UPGRADE = "DeckSlotUpgrade";
    public const string FILTER = "DeckFilter";
    public const string UPGRADE = "CardUpgradeUpgrade";
    /// <summary>The upgrade popup closed (its close control or the back key).</summary>
    public const string UPGRADE_POPUP = "CardUpgrade";
    public const string INFO_POPUP = "CardInfo";
}
