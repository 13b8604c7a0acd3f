using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Hand;

/// <summary>A battle with a chosen deck, the map quiet, and pointer helpers in viewport pixels.</summary>
internal static class HandKit
{
    public static readonly CardType[] SoldierDeck =
    {
        CardType.MELEE_BRAWLER, CardType.SWAT, CardType.FLAME_THROWER,
        CardType.SNIPER, CardType.TESLA_COIL, CardType.SIEGE_TANK,
    };

    /// <summary>Level <paramref name="level"/> with the tutorials done, the player's deck set, and no zombies.</summary>
    public static TestKit Level(int level = 3, CardType[]? deck = null)
    {
        var cards = deck ?? SoldierDeck;
        var kit = BattleFixture.Level(level, profile: k =>
        {
            k.Store.SetInt(SCR_Profile.KEY_FIRST_RUN, 0);
            for (int i = 0; i < cards.Length; i++) k.Store.SetString(SCR_Profile.DeckKey(i), EnumNames.Name(cards[i]));
            // Deck cards must be owned, or the load takes them out of the deck.
            foreach (var card in cards) if (card != CardType.NONE) k.Store.SetInt(SCR_Profile.CardKey(card), 0);
        });
        kit.Quiet();
        return kit;
    }

    public static SCR_Gameplay TheBattle => SCR_Gameplay.instance!;
    public static SCR_CanvasSpawn TheHand => SCR_CanvasSpawn.instance!;

    public static Vector2 Centre(SCR_SpawnButton button)
    {
        var r = button.Object.GetRect().GetWorldRect();
        return Canvas.CanvasToScreen(Engine.Current.Screen, r.Center);
    }

    public static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses the button, drags in a few moves to <paramref name="to"/> and releases there.</summary>
    public static void Drag(this TestKit kit, SCR_SpawnButton button, Vector2 to)
    {
        var from = Centre(button);
        kit.Input.Press(from);
        kit.Step();
        for (int i = 1; i <= 4; i++)
        {
            kit.Input.Move(Vector2.Lerp(from, to, i / 4f));
            kit.Step();
        }
        kit.Input.Release(to);
        kit.Step();
    }
}
