/*
 * Checks the mana bar and the row of card buttons that spends from it. Mana is held as whole
 * points and as a float that carries the part still refilling; the tests set both, advance the
 * engine and compare them with the text, the shades and the blinking. The hand tests open levels
 * with different decks and check which buttons appear, where they sit and how they react to
 * presses, low mana and cooling down. Only the random deck test needs no battle.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Tests.Hand.HandKit;
using Dreadhold.Battle;
using Dreadhold.Data;

namespace Dreadhold.Tests.Hand;

[Collection("GameStatics")]
public class ManaAndHandTests
{
    public enum Op { Decrease, Increase }

    /// <summary>
    /// Whole points and fraction move together: 7.5 less 4 leaves 3 points and 3.5. A gain stops at
    /// 10 and drops the fraction, so 8.3 plus 5 gives 10 and not 13.3.
    /// </summary>
    [Theory]
    [InlineData(7, 7.5f, Op.Decrease, 4, 3, 3.5f)]
    [InlineData(8, 8.3f, Op.Increase, 5, 10, 10f)]
    [InlineData(10, 10f, Op.Increase, 5, 10, 10f)]
    [InlineData(3, 3.25f, Op.Increase, 2, 5, 5.25f)]
    [InlineData(5, 5.9f, Op.Decrease, 5, 0, 0.9f)]
    public void Spending_and_gaining_keep_the_fraction_already_refilled(int mana, float current, Op op, int amount, int expectInt, float expectCurrent)
    {
        using var kit = Level(1);
        var hand = TheHand;
        hand.SetManaIncludeFloat(mana);
        // Must follow SetManaIncludeFloat, which sets the float too and would wipe out the
        // fraction.
        hand.currentMana = current;
        if (op == Op.Increase) hand.IncreaseMana(amount);
        else hand.DecreaseMana(amount);
        Assert.Equal(expectInt, hand.GetMana());
        Assert.Equal(expectCurrent, hand.currentMana, 3);
        // The text is already right without an engine step, so the change itself has to refresh
        // it.
        Assert.Equal(expectInt.ToString(), hand.txtMana!.Value);
    }

    /// <summary>
    /// Times lie just either side of a whole point: 21.9 / 2.2 is 9.95 and gives 9, while 22.1 /
    /// 2.2 is 10.05 and gives 10. After 40 seconds the cap holds.
    /// </summary>
    [Theory]
    [InlineData(2.1f, 0)]
    [InlineData(2.3f, 1)]
    [InlineData(11.1f, 5)]
    [InlineData(21.9f, 9)]
    [InlineData(22.1f, 10)]
    [InlineData(40f, 10)]
    public void Mana_refills_one_point_per_2_2_seconds_of_game_time(float seconds, int expect)
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(0);
        float left = seconds;
        // Time advances in slices of at most 0.05 seconds, the last one shorter. The small limit
        // stops the loop from running on a rounding remainder.
        while (left > 1e-4f)
        {
            float dt = MathF.Min(0.05f, left);
            kit.Engine.Step(dt);
            left -= dt;
        }
        Assert.Equal(expect, TheHand.GetMana());
        Assert.Equal(MathF.Min(seconds / 2.2f, 10), TheHand.currentMana, 1);
        // The shade of the point still refilling shows its fraction.
        int i = (int)MathF.Floor(TheHand.currentMana);
        // The index of the refilling piece is the number of full ones. At 10 every piece is full
        // and there is no next shade to read, hence the check.
        if (i < 10) Assert.Equal(TheHand.currentMana - i, TheHand.pieceShades[i].FillAmount, 2);
    }

    [Fact]
    public void The_bar_blinks_and_buttons_shake_only_after_the_last_raise_finishes_and_stop_on_spending()
    {
        using var kit = Level(1);
        TheHand.SetManaIncludeFloat(9);
        TheHand.currentMana = 9.99f;
        // One step adds about 0.023, enough to lift 9.99 to the cap. The points read 10 at once,
        // but the bar does not count as full until the raise has played out.
        kit.Engine.Step(0.05f);
        Assert.Equal(10, TheHand.GetMana());
        Assert.False(TheHand.isFull);
        kit.Engine.Step(0.2f);
        Assert.False(TheHand.isFull);
        kit.Engine.Step(0.2f);
        Assert.True(TheHand.isFull);
        Assert.Equal(1, TheHand.matPiece!.GetFloat(SCR_CanvasSpawn.BLINK_PROPERTY));
        Assert.All(TheHand.scrButtons, b => Assert.True(b.IsShaking));
        kit.Engine.Step(0.1f);
        // The tilt can go to either side, so only its size is checked.
        Assert.All(TheHand.scrButtons, b => Assert.True(MathF.Abs(b.Object.GetRect().Rotation) > 1f));

        TheHand.DecreaseMana(3);
        Assert.False(TheHand.isFull);
        Assert.Equal(0, TheHand.matPiece.GetFloat(SCR_CanvasSpawn.BLINK_PROPERTY));
        // Spending resets the buttons at once, with no engine step, and to exactly no rotation.
        Assert.All(TheHand.scrButtons, b => Assert.Equal(Quaternion.Identity, b.Transform.LocalRotation));
    }

    [Fact]
    public void Five_buttons_are_centred_when_the_deck_has_one_empty_slot()
    {
        // SoldierDeck is one static array shared by the tests, so it is copied before a slot is
        // emptied.
        var deck = (CardType[])SoldierDeck.Clone();
        deck[2] = CardType.NONE;
        using var kit = Level(1, deck);
        var buttons = TheHand.scrButtons;
        Assert.Equal(5, buttons.Count);
        Assert.DoesNotContain(buttons, b => b.cardType == CardType.FLAME_THROWER);
        var xs = buttons.Select(b => b.Object.GetRect().AnchoredPosition.X).ToArray();
        float w = buttons[0].Object.GetRect().Width;
        // An average of zero means the row is centred on its anchor: five buttons sit at -2, -1,
        // 0, 1 and 2 times the width plus spacing.
        Assert.Equal(0, xs.Average(), 3);
        for (int k = 1; k < xs.Length; k++) Assert.Equal(w + SCR_CanvasSpawn.SPAWN_BUTTON_SPACING, xs[k] - xs[k - 1], 3);
        // On screen too: the row's middle is the screen's middle.
        float mid = (Centre(buttons[0]).X + Centre(buttons[^1]).X) / 2;
        Assert.Equal(Engine.Current.Screen.Width / 2f, mid, 1);
    }

    [Fact]
    public void A_level_with_a_fixed_hand_shows_only_its_cards()
    {
        using var kit = Level(2);
        // The level's own list decides both cards and order, even though the kit has also stored a
        // player's deck.
        var expected = SCR_Gameplay.jsonLevel!.cards.Select(c => EnumNames.Parse<CardType>(c, "test")).ToArray();
        Assert.Equal(expected, TheHand.scrButtons.Select(b => b.cardType));
    }

    [Fact]
    public void The_endless_hand_has_six_distinct_cards_and_never_the_siege_tank()
    {
        // A fixed seed repeats the same 200 decks on each run, so a failure can be reproduced.
        var random = new Pcg32(7);
        for (int i = 0; i < 200; i++)
        {
            var deck = SCR_CanvasSpawn.RandomDeck(random);
            Assert.Equal(6, deck.Distinct().Count());
            Assert.DoesNotContain(CardType.SIEGE_TANK, deck);
            Assert.DoesNotContain(CardType.NONE, deck);
        }
    }

    [Fact]
    public void The_endless_battle_deals_its_own_hand()
    {
        using var kit = Level(100001);
        Assert.Equal(6, TheHand.scrButtons.Count);
        // The buttons must follow the dealt deck in order, not merely hold the same cards.
        Assert.Equal(TheHand.deck, TheHand.scrButtons.Select(b => b.cardType));
        Assert.DoesNotContain(CardType.SIEGE_TANK, TheHand.deck);
    }

    [Fact]
    public void A_pressed_button_rises_20_and_drops_back_when_another_is_pressed()
    {
        using var kit = Level(1);
        var a = TheHand.scrButtons[0];
        var b = TheHand.scrButtons[1];
        float y = a.Object.GetRect().AnchoredPosition.Y;
        kit.Input.Press(Centre(a)).Release();
        kit.Step();
        kit.Step();
        Assert.Equal(ButtonState.DOWN, a.state);
        // The button stays raised after the release because it is still the chosen card; the rise
        // is measured from the resting height read earlier.
        Assert.Equal(y + 20, a.Object.GetRect().AnchoredPosition.Y);
        Assert.Equal(a, TheBattle.deployment.chosen!.Button);

        kit.Input.Press(Centre(b)).Release();
        kit.Step();
        kit.Step();
        // One card is chosen at a time, so pressing the second button lets the first go.
        Assert.Equal(ButtonState.UP, a.state);
        Assert.Equal(y, a.Object.GetRect().AnchoredPosition.Y);
        Assert.Equal(y + 20, b.Object.GetRect().AnchoredPosition.Y);
        Assert.Equal(b.cardType, TheBattle.deployment.chosen!.Type);
    }

    [Fact]
    public void A_card_the_mana_cannot_pay_shows_grey_and_a_cooling_mask_shrinks()
    {
        using var kit = Level(1);
        var button = TheHand.GetSpawnButton(CardType.SIEGE_TANK)!;
        TheHand.SetManaIncludeFloat(0);
        kit.Step();
        Assert.False(button.normal!.ActiveSelf);
        TheHand.SetManaIncludeFloat(10);
        kit.Step();
        Assert.True(button.normal.ActiveSelf);
        Assert.Equal(SCR_Card.GetSpawnCost(CardType.SIEGE_TANK).ToString(), button.Transform.Find("TXT_Cost")!.Object.GetComponent<Text>()!.Value);

        // Cooling is started directly, without playing the card, so the mask can be timed from a
        // known moment.
        button.CoolDown();
        var mask = button.coolDownMask!.GetComponent<Image>()!;
        kit.Engine.Step(button.coolDownDuration / 2);
        // The mask shows the share of time left: half the duration leaves 0.5, compared to one
        // decimal.
        Assert.Equal(0.5f, mask.FillAmount, 1);
        kit.Engine.Step(button.coolDownDuration / 2 + 0.05f);
        Assert.False(button.IsCoolingDown());
        Assert.False(button.coolDownMask.ActiveSelf);
    }
}
