/*
 * Drives the tooltip by pointer over hand cards, zombies, the deck page and the chest summary,
 * then reads whether it is showing and with what text. A test starts a kit, fetches the scene's
 * tooltip through Tip, and uses Rest to hover at a point while time runs. The tip needs about half
 * a second of rest, so 0.6 seconds is the usual wait for one that should appear. Where no tip is
 * expected, the rest is long enough for one to have come, except in the checks of the wait itself.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Services;
using Dreadhold.Testing;
using Dreadhold.Tests.Menu;
using Dreadhold.Tooltips;
using static Dreadhold.Tests.Hand.HandKit;

namespace Dreadhold.Tests.Tooltips;

[Collection("GameStatics")]
public class TooltipTests
{
    /// <summary>
    /// Looks through the root objects of the active scene, so call it once the wanted scene is
    /// loaded. Single throws when there is no tooltip or more than one.
    /// </summary>
    private static SCR_Tooltip Tip(TestKit kit) =>
        kit.Engine.Scenes.Active!.RootObjects.Select(o => o.GetComponent<SCR_Tooltip>()).Single(t => t != null)!;

    private static Vector2 ScreenCentre(RectTransform r) => Canvas.CanvasToScreen(Engine.Current.Screen, r.GetWorldRect().Center);

    /// <summary>
    /// The pointer stays where it is afterwards, so a following RunSeconds lengthens the same rest
    /// and does not start a new one.
    /// </summary>
    private static void Rest(TestKit kit, Vector2 at, float seconds)
    {
        kit.Input.Hover(at);
        kit.RunSeconds(seconds);
    }

    [Theory]
    [InlineData(Language.EN, "Cost 4 · Level 1", "Sprays fire that hits and burns everything in the flame, wood walls included.")]
    [InlineData(Language.VI, "Giá 4 · Cấp 1", "Phun lửa gây sát thương và thiêu đốt mọi thứ trong ngọn lửa, kể cả tường gỗ.")]
    public void Resting_on_a_hand_card_for_half_a_second_names_it_and_a_press_or_a_move_hides_it(Language language, string detail, string role)
    {
        using var kit = Level();
        SCR_Localization.ChangeLanguage(language);
        var tip = Tip(kit);
        var third = TheHand.scrButtons[2];
        Assert.Equal(CardType.FLAME_THROWER, third.cardType);

        Rest(kit, Centre(third), 0.4f);
        Assert.False(tip.IsShowing);
        // 0.4 + 0.15 = 0.55 seconds on the same card, just past the half second.
        kit.RunSeconds(0.15f);
        Assert.True(tip.IsShowing);
        Assert.Equal(new TooltipText("Flame Thrower", detail, role), tip.Shown);

        // Another card starts the wait again; so does leaving and coming back.
        Rest(kit, Centre(TheHand.scrButtons[0]), 0.1f);
        Assert.False(tip.IsShowing);
        // 0.1 + 0.5 = 0.6 seconds on the new card; the time spent on the previous one does not
        // count.
        kit.RunSeconds(0.5f);
        Assert.Equal("Melee Brawler", tip.Shown.Title);
        kit.Input.Press(Centre(TheHand.scrButtons[0]));
        kit.Step();
        Assert.False(tip.IsShowing);
        kit.Input.Release();
        kit.Input.Leave();
        // A whole second with the pointer gone, twice the usual wait, so a tip that still counted
        // the old position would have come back.
        kit.RunSeconds(1);
        Assert.False(tip.IsShowing);
    }

    [Fact]
    public void A_popup_over_the_hand_hides_the_card_tips()
    {
        using var kit = Level();
        var tip = Tip(kit);
        TheBattle.Pause();
        kit.Step();
        // A full second rules out that the tip is missing only because the wait was too short.
        Rest(kit, Centre(TheHand.scrButtons[2]), 1);
        Assert.False(tip.IsShowing);
    }

    [Fact]
    public void Resting_on_a_zombie_names_its_kind_and_the_health_it_has_left()
    {
        using var kit = Level();
        var tip = Tip(kit);
        var at = new Vector3(2.5f, 0, 2.5f);
        var zombie = SCR_Gameplay.templates!.PFB_ZOMBIE_TANKER!.Instantiate(at);
        TheBattle.AddZombie(zombie);
        kit.Step();
        var z = zombie.GetComponent<SCR_Zombie>()!;
        // Seven below the maximum makes the two numbers in the health line differ, so swapping
        // them would be caught.
        z.health = z.maxHealth - 7;

        // The zombie's position is raised by BODY_HEIGHT before it is projected, so the pointer
        // aims at the body and not at the ground point.
        Rest(kit, ScreenOf(zombie.Transform.Position + new Vector3(0, ZombieTips.BODY_HEIGHT, 0)), 0.6f);
        Assert.True(tip.IsShowing);
        Assert.Equal(SCR_JsonManager.jsonZombies.tanker.name, tip.Shown.Title);
        Assert.Equal($"Health {z.health}/{z.maxHealth}", tip.Shown.Detail);
        // Far from it: nothing.
        Rest(kit, ScreenOf(new Vector3(-5.5f, 0, -2.5f)), 0.6f);
        Assert.False(tip.IsShowing);
    }

    [Fact]
    public void The_panel_is_as_wide_as_its_longest_line_within_bounds()
    {
        using var kit = Level();
        var tip = Tip(kit);
        var zombie = SCR_Gameplay.templates!.PFB_ZOMBIE_WALKER!.Instantiate(new Vector3(2.5f, 0, 2.5f));
        TheBattle.AddZombie(zombie);
        kit.Step();
        Rest(kit, ScreenOf(zombie.Transform.Position + new Vector3(0, ZombieTips.BODY_HEIGHT, 0)), 0.6f);
        Assert.True(tip.IsShowing);
        // A short name and a health line: narrow, but every line still fits.
        float width = tip.rctPanel!.SizeDelta.X;
        // Measuring with infinite width gives the length of each line unwrapped, which is what the
        // panel has to fit.
        float lines = MathF.Max(tip.txtTitle!.Measure(float.PositiveInfinity).width, tip.txtDetail!.Measure(float.PositiveInfinity).width);
        // The lower bound keeps the longest line and its padding inside, with 0.01 for rounding.
        // The upper one stays 100 below the maximum, to prove that the panel really shrinks for
        // short text.
        Assert.InRange(width, lines + tip.sidePadding - 0.01f, tip.maxWidth - 100);
        Assert.InRange(width, tip.minWidth, tip.maxWidth);

        // A card's role is longer than the widest panel: it stops there and wraps inside it.
        Rest(kit, Centre(TheHand.scrButtons[2]), 0.6f);
        Assert.True(tip.IsShowing);
        Assert.Equal(tip.maxWidth, tip.rctPanel.SizeDelta.X);
        var role = tip.txtRole!;
        // Confirms that the role is too long for one line; otherwise the height check below would
        // not be testing wrapped text.
        Assert.True(role.Measure(float.PositiveInfinity).width > tip.maxWidth - tip.sidePadding);
        // The height follows the wrapped role: its top offset, its height when measured at the
        // widest inner width, then the bottom margin.
        Assert.Equal(tip.roleTop + role.Measure(tip.maxWidth - tip.sidePadding).height + tip.roleBottom, tip.rctPanel.SizeDelta.Y, 0.01f);
    }

    [Fact]
    public void Deck_page_cards_and_slots_show_their_tips()
    {
        using var kit = DeckKit.Start(DeckKit.Owned(CardType.MELEE_BRAWLER, CardType.SWAT, CardType.SNIPER), DeckKit.NewDeck);
        SCR_Localization.ChangeLanguage(Language.EN);
        var deck = DeckKit.Open(kit);
        var tip = Tip(kit);

        Rest(kit, ScreenCentre(DeckKit.Card(deck, CardType.SNIPER).imgCard!.RectTransform), 0.6f);
        Assert.Equal("Sniper", tip.Shown.Title);
        // Slot 1 holds the SWAT, a different card from the one just shown, so a stale tip would
        // fail here.
        Rest(kit, ScreenCentre(deck.scrDeckSlotButtons[1].imgCard!.RectTransform), 0.6f);
        Assert.True(tip.IsShowing);
        Assert.Equal("SWAT", tip.Shown.Title);
    }

    [Fact]
    public void The_chest_summary_shows_the_tip_of_each_card_but_none_for_the_coins()
    {
        using var kit = Level();
        var tip = Tip(kit);
        var gacha = SCR_CanvasGacha.instance!;
        gacha.ShowVictoryChest(ChestType.GOLD, AfterGacha.MAIN_MENU);
        kit.Step();
        // Each click moves the chest along and 60 frames let its animation play. The cap of 12
        // makes a chest that gets stuck fail the assertion below instead of looping forever.
        for (int i = 0; i < 12 && gacha.state != CanvasGachaState.SHOW_SUMMARY; i++)
        {
            gacha.OnClickBackground();
            kit.RunFrames(60);
        }
        Assert.Equal(CanvasGachaState.SHOW_SUMMARY, gacha.state);
        var c = gacha.Contents!;
        // Single also checks that exactly one summary layout is active.
        var summary = gacha.gachaSummaries.Single(s => s != null && s.Object.ActiveSelf)!;

        Rest(kit, ScreenCentre(summary.imgSoldiers[0]!.RectTransform), 0.6f);
        Assert.True(tip.IsShowing);
        Assert.Equal(SCR_JsonManager.jsonCards.cards[(int)c.cards[0]].name, tip.Shown.Title);
        // The cards fill the first images and the coins take the next one: with three cards,
        // images 0 to 2 are cards and image 3 is the coins.
        Rest(kit, ScreenCentre(summary.imgSoldiers[c.cards.Count]!.RectTransform), 0.6f);
        Assert.False(tip.IsShowing);
    }
}
