/*
 * Drives the battle from the keyboard and mouse: a digit key chooses the card in that hand slot,
 * and a click on the map tries to play it there. Key and Click feed the input and run the frames
 * that let the game react, after which the tests read the deployment's chosen card, the button
 * states, the marks and the pause popup. The choice outlives a refused click, and Escape drops it
 * before Escape can pause. While the popup is up, time stands still and digit keys are ignored.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using static Dreadhold.Tests.Hand.HandKit;

namespace Dreadhold.Tests.Hand;

/// <summary>Playing from the keyboard: a number key chooses a card of the hand, a click on the map plays it.</summary>
[Collection("GameStatics")]
public class HotkeyTests
{
    /// <summary>
    /// A tile centre, so the landing position can be compared with it directly.
    /// </summary>
    private static readonly Vector3 InZone = new(0.5f, 0, -11.5f);

    /// <summary>
    /// The method shares its name with the key enum, so callers in this class must write
    /// Platform.Key to reach the enum's values.
    /// </summary>
    private static void Key(Dreadhold.Testing.TestKit kit, Key key)
    {
        kit.Input.KeyPress(key);
        kit.Step();
    }

    private static void Click(Dreadhold.Testing.TestKit kit, Vector3 at)
    {
        kit.Input.Tap(ScreenOf(at));
        // Results are read only after two frames, once the whole tap has been taken in.
        kit.RunFrames(2);
    }

    [Fact]
    public void Key_3_then_a_click_in_the_zone_plays_the_third_card_with_its_mana_and_cool_down()
    {
        using var kit = Level();
        TheHand.SetManaIncludeFloat(10);
        var third = TheHand.scrButtons[2];
        // Labels count from 1 and the list from 0, so the button at index 2 carries the label 3.
        Assert.Equal(["1", "2", "3", "4", "5", "6"], TheHand.scrButtons.Select(b => b.txtHotkey!.Value));

        Key(kit, Platform.Key.Digit3);
        Assert.Equal(ButtonState.DOWN, third.state);
        Assert.Equal(third, TheBattle.deployment.chosen!.Button);
        // The key only chooses; nothing is placed until the click.
        Assert.Empty(TheBattle.soldiers);

        Click(kit, InZone);
        Assert.Single(TheBattle.soldiers);
        Assert.Equal(CardType.FLAME_THROWER, third.cardType);
        Assert.NotNull(TheBattle.soldiers[0].GetComponent<Entities.Soldiers.SCR_FlameThrower>());
        Assert.Equal(10 - SCR_Card.GetSpawnCost(CardType.FLAME_THROWER), TheHand.GetMana());
        Assert.True(third.IsCoolingDown());
        // It lands where a drop there would: the tile under the pointer.
        var at = TheBattle.soldiers[0].Transform.Position;
        Assert.Equal(InZone.X, at.X, 3);
        Assert.Equal(InZone.Z, at.Z, 3);
    }

    public enum Refusal { OutsideTheZone, OnAWall }

    [Theory]
    [InlineData(Refusal.OutsideTheZone)]
    [InlineData(Refusal.OnAWall)]
    public void A_click_that_cannot_play_plays_nothing_and_shows_the_red_mark_briefly(Refusal refusal)
    {
        using var kit = Level();
        TheHand.SetManaIncludeFloat(10);
        var at = refusal == Refusal.OutsideTheZone ? new Vector3(0.5f, 0, 4.5f) : InZone;
        // The wall stands on the clicked tile, which is otherwise good, so it alone causes the
        // refusal.
        if (refusal == Refusal.OnAWall) BattleFixture.StoneWall(InZone + new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1));
        kit.Step();

        Key(kit, Platform.Key.Digit1);
        Click(kit, at);
        var d = TheBattle.deployment;
        Assert.Empty(TheBattle.soldiers);
        Assert.Equal(10, TheHand.GetMana());
        Assert.True(d.highlightRed!.ActiveSelf);
        Assert.False(d.highlight!.ActiveSelf);
        // The extra 0.05 seconds carries the clock past the end of the flash.
        kit.RunSeconds(SCR_Deployment.RED_MARK_FLASH + 0.05f);
        Assert.False(d.highlightRed.ActiveSelf);
        // A refused click does not use up the choice, so the player can click again elsewhere.
        Assert.Equal(ButtonState.DOWN, TheHand.scrButtons[0].state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Right_click_or_Escape_lets_go_of_the_chosen_card_before_Escape_pauses(bool escape)
    {
        using var kit = Level();
        TheHand.SetManaIncludeFloat(10);
        Key(kit, Platform.Key.Digit2);
        if (escape) kit.Input.Back();
        else kit.Input.RightClick();
        kit.Step();

        Assert.Null(TheBattle.deployment.chosen);
        Assert.All(TheHand.scrButtons, b => Assert.Equal(ButtonState.UP, b.state));
        // Escape was spent on letting go of the card, so the same press must not open the popup as
        // well.
        Assert.False(TheBattle.pausePopup!.ActiveSelf);
        // This tile would accept a card, so an empty battle proves that the choice is really gone.
        Click(kit, InZone);
        Assert.Empty(TheBattle.soldiers);
        // With nothing chosen, Escape is the back key again.
        kit.Input.Back();
        kit.RunFrames(2);
        Assert.True(TheBattle.pausePopup.ActiveSelf);
    }

    [Fact]
    public void Under_a_popup_a_hotkey_does_nothing_and_Space_pauses_and_resumes()
    {
        using var kit = Level();
        TheHand.SetManaIncludeFloat(10);
        Key(kit, Platform.Key.Space);
        Assert.True(TheBattle.pausePopup!.ActiveSelf);
        Assert.Equal(0, Time.TimeScale);

        Key(kit, Platform.Key.Digit3);
        Assert.Null(TheBattle.deployment.chosen);
        Assert.All(TheHand.scrButtons, b => Assert.Equal(ButtonState.UP, b.state));

        Key(kit, Platform.Key.Space);
        Assert.False(TheBattle.pausePopup.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
        // The same key works after resuming, which shows that the popup had blocked it.
        Key(kit, Platform.Key.Digit3);
        Assert.Equal(TheHand.scrButtons[2], TheBattle.deployment.chosen!.Button);
    }
}
