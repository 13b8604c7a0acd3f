using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Content.Deck;

/// <summary>
/// A developer's shortcut to the deck page in its states, for a look at them: once the main menu
/// is up it opens the page and does what the name says. Not reachable in play.
/// </summary>
public static class DeckScreens
{
    public static readonly string[] Names = ["deck", "deck-spell", "deck-scroll", "deck-swap", "deck-slot-info", "deck-card-buttons",
        "deck-info", "deck-upgrade", "deck-upgraded", "deck-cards"];

    /// <summary>The main menu's deck page; built on a canvas of its own when the menu has none.</summary>
    public static SCR_Deck? FindOrBuildPage()
    {
        var scene = Engine.Current.Scenes.Active;
        if (scene == null) return null;
        foreach (var root in scene.RootObjects)
        {
            var d = root.GetComponentInChildren<SCR_Deck>(includeInactive: true);
            if (d != null) return d;
        }
        var lc = Engine.Current.Lifecycle;
        lc.Hold();
        try
        {
            var canvas = UiKit.Canvas("CVS_DeckPage", 1);
            return DeckPage.Build(canvas.RectTransform, tutorial: SCR_Tutorial.mainMenuInstance as SCR_MainMenuTutorial);
        }
        finally { lc.Release(); }
    }

    public static bool TryOpen(string name)
    {
        // Once the menu has opened its first page (the loading screen takes about four seconds).
        var menu = SCR_MainMenu.instance;
        if (menu == null || !menu.Exists() || menu.OpenPage == null || Time.UnscaledElapsedTime < 5f) return false;
        if (name == "deck-cards")
        {
            CardSheet.Show();
            return true;
        }
        var deck = FindOrBuildPage();
        if (deck == null) return false;
        // Through the menu's Deck tab when the menu has the page, so the tabs agree.
        if (menu.grpDeck == deck.Object) menu.OnClickDeck();
        else deck.Show();
        var cards = deck.CardButtons();
        switch (name)
        {
            case "deck-spell": deck.OnTapFilter(CardCategory.SPELL); break;
            case "deck-scroll": deck.scrollRect!.NormalizedPosition = 0; break;
            case "deck-swap":
                if (cards.Count > 0) { cards[0].OnClick(); cards[0].OnClickUse(); }
                break;
            case "deck-slot-info": deck.scrDeckSlotButtons[0].OnClick(); break;
            case "deck-card-buttons": if (cards.Count > 0) cards[0].OnClick(); break;
            case "deck-info": deck.ShowCardInfo(FirstInDeck()); break;
            case "deck-upgrade": deck.ShowCardUpgrade(FirstInDeck()); break;
            case "deck-upgraded":
                deck.ShowCardUpgrade(FirstInDeck());
                if (deck.scrCardUpgrade?.btnUpgrade?.Interactable == true) deck.scrCardUpgrade.OnClickUpgrade();
                break;
        }
        return true;
    }

    private static CardType FirstInDeck()
    {
        foreach (var c in SCR_Profile.battleDeck) if (c != CardType.NONE) return c;
        return CardType.MELEE_BRAWLER;
    }
}
