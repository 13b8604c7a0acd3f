using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Content.Deck;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Testing;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Progress;

namespace Dreadhold.Tests.Menu;

/// <summary>The main menu with a chosen profile and the deck page open; taps go through the pointer.</summary>
internal static class DeckKit
{
    /// <summary>
    /// Owned cards with their copies (absent: not owned), the deck's six slots, the coins. The
    /// tutorial is done unless <paramref name="tutorialDone"/> is false.
    /// </summary>
    public static TestKit Start(Dictionary<CardType, int> owned, CardType[] deck, int coins = 0, bool tutorialDone = true)
    {
        var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        if (tutorialDone)
            for (int step = 0; step < (int)TutorialStep.FINISHED; step++) kit.CompleteStep((TutorialStep)step);
        SCR_Upgrade.Load();
        for (int c = 0; c < (int)CardType.NONE; c++)
            SCR_Profile.SetNumberCards((CardType)c, owned.TryGetValue((CardType)c, out var n) ? n : -1);
        for (int i = 0; i < deck.Length; i++) SCR_Profile.SetDeckSlot(i, deck[i]);
        SCR_Profile.SetCoin(coins);
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        return kit;
    }

    public static Dictionary<CardType, int> Owned(params CardType[] cards) => cards.ToDictionary(c => c, _ => 1);

    public static readonly CardType[] NewDeck = [CardType.MELEE_BRAWLER, CardType.SWAT, CardType.NONE, CardType.NONE, CardType.NONE, CardType.NONE];

    /// <summary>The deck page, opened as the menu's Deck tab would.</summary>
    public static SCR_Deck Open(TestKit kit)
    {
        var deck = DeckScreens.FindOrBuildPage()!;
        deck.Show();
        kit.RunFrames(2);
        return deck;
    }

    public static void Tap(TestKit kit, SceneObject obj) => FlowKit.Tap(kit, obj.GetComponent<Button>()!);

    public static void Tap(TestKit kit, Component c) => Tap(kit, c.Object);

    /// <summary>Taps a collection card's face.</summary>
    public static void TapCard(TestKit kit, SCR_CardButton card) => Tap(kit, card.imgCard!.Object);

    public static SCR_CardButton Card(SCR_Deck deck, CardType type) => deck.CardButtons().Single(b => b.cardType == type);

    public static CardType[] Slots(SCR_Deck deck) => deck.scrDeckSlotButtons.Select(s => s.GetCardType()).ToArray();

    public static CardType[] Collection(SCR_Deck deck) => deck.CardButtons().Select(b => b.cardType).ToArray();

    public static int Sounds(SoundType type) =>
        AudioSystem.Current.Recording!.Asked.Count(r => r.Kind == AudioRequestKind.OneShot && r.Clip == type.ToString());

    /// <summary>No card twice in the deck, none both in the deck and the collection, only owned cards in the collection; the store agrees.</summary>
    public static void AssertInvariants(SCR_Deck deck)
    {
        var slots = Slots(deck).Where(c => c != CardType.NONE).ToArray();
        Assert.Equal(slots.Length, slots.Distinct().Count());
        var collection = Collection(deck);
        Assert.Empty(collection.Intersect(slots));
        Assert.All(collection, c => Assert.True(SCR_Profile.GetNumberCards(c) >= 0));
        for (int i = 0; i < SCR_Profile.DECK_SIZE; i++)
            Assert.Equal(EnumNames.Name(Slots(deck)[i]), SCR_Save.GetString(SCR_Profile.DeckKey(i), "?"));
    }

    public static Vector2 ScreenCentre(RectTransform r)
    {
        var w = r.GetWorldRect();
        return Canvas.CanvasToScreen(Engine.Current.Screen, (w.Min + w.Max) / 2);
    }
}
