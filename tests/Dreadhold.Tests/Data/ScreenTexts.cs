namespace Dreadhold.Tests.Data;

/// <summary>
/// Every fixed English text that a screen sets through a localization label. Add the texts of
/// each new screen here: the shipped-data test then requires a Vietnamese entry for each.
/// Texts that come from the data (card and zombie texts, quest titles, enumeration names shown
/// translated) are collected by the test itself.
/// </summary>
internal static class ScreenTexts
{
    public static readonly string[] Keys =
    [
        // Victory and defeat screens
        "HP Left: {0}%",
        "Zombies Killed: {0}",
        "Waves Cleared: {0}",
        // Battle screens: top panel, pause popup, result screens, endless upgrade
        "VICTORY",
        "DEFEAT",
        "PAUSED",
        "RESUME",
        "RETRY",
        "HOME",
        "MAIN MENU",
        "NEXT",
        "CONFIRM",
        "UPGRADE A CARD",
        "Pick one card of your hand to raise by a level.",
        "CARD UPGRADED",
        "OK",
        // Loading screen and the menu's level list
        "Hold the line.",
        "Loading…",
        "LEVELS",
        "This level could not be loaded.",
        // Stage info popup
        "LEVEL {0}",
        "LEVEL ∞",
        "Suggested Unit: {0}",
        "Suggested Unit: All",
        "Hold on tight until wave 5!\nPast this is bonus reward!",
        "Not enough energy. Next in {0}",
        "FIGHT",
        // Main menu: tabs, pages, stage map, settings, rating and upgrade warning, messages, dictionary
        "SHOP",
        "DECK",
        "STAGES",
        "QUESTS",
        "DICTIONARY",
        "CHAPTER {0}",
        "SETTINGS",
        "MUSIC",
        "SOUND",
        "LANGUAGE",
        "ENJOYING DREADHOLD?",
        "Rate us on the store and tell us what you think!",
        "RATE",
        "LATER",
        "UPGRADE AVAILABLE",
        "Cards of your battle deck can be upgraded. Stronger cards make the next levels easier.",
        "BATTLE DECK",
        "CONTINUE",
        "About your saved progress",
        "DAMAGE",
        "ATTACK RATE",
        "RANGE",
        "HEALTH",
        "ATTACK TYPE",
        "MOVE TYPE",
        "ABILITY",
        // Chest screen and copies bar
        "CARDS: {0}",
        "COINS: {0}",
        "COINS",
        "UPGRADE",
        // Card info popup: the fixed colour words of the two area spells
        "YELLOW",
        "RED",
    ];
}
