/*
 * Checks that battle speed changes how many steps fit in a host tick and not how the battle ends.
 * PlayByTicks plays a whole battle on a clock advanced by hand and returns a Run, and one test
 * compares the Runs of speed 1 and speed 2. The other test taps the speed button, then changes the
 * battle's state and takes a step before each look at StepsPerTick, so the panel has had its turn.
 */
using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tests.Hand;
using Dreadhold.Tutorial;

namespace Dreadhold.Tests.Battle;

[Collection("GameStatics")]
public class BattleSpeedTests
{
    private sealed record Run(string State, int Barrier, int Gate, int Killed, int Steps, int Ticks);

    /// <summary>Level 3 with its own waves, the hand's cards dragged in at fixed steps, played by ticks of real time.</summary>
    private static Run PlayByTicks(int speed)
    {
        using var kit = BattleFixture.Level(3);
        if (speed > 1) SCR_CanvasGameplay.instance!.speed = speed; // the saved choice, as the panel reads it
        var hand = SCR_CanvasSpawn.instance!;
        var zone = HandKit.ScreenOf(new Vector3(0, 0, -13));
        for (int card = 0; card < hand.scrButtons.Count; card++)
        {
            for (int i = 0; i < 240; i++) kit.Input.Idle();
            // Drops are spread around the zone's centre, 40 apart on screen: card 0 at -60, card 1
            // at -20, card 2 at 20.
            kit.Input.Drag(HandKit.Centre(hand.scrButtons[card]), zone + new Vector2(card * 40 - 60, 0), 4);
        }
        var battle = SCR_Gameplay.instance!;
        // Counting starts after the cards are in, so Steps and Ticks cover only the stretch driven
        // by Host.Tick.
        int start = Time.FrameCount, ticks = 0;
        // The cap of 14400 ticks stops a battle that does not end; its state is then still PLAY,
        // which the caller rejects.
        while (battle.state == GameState.PLAY && ticks < 60 * 240)
        {
            kit.Monotonic.Advance(HeadlessHost.DefaultStep);
            kit.Host.Tick();
            ticks++;
        }
        var gate = battle.gate!.GetComponent<Dreadhold.Entities.SCR_Gate>()!;
        return new Run(EnumNames.Name(battle.state), battle.barrier!.health, gate.health, battle.zombiesKilled, Time.FrameCount - start, ticks);
    }

    [Fact]
    public void TwoTimesSpeedPlaysTheSameBattleInHalfTheTicks()
    {
        var normal = PlayByTicks(1);
        var fast = PlayByTicks(2);
        Assert.NotEqual("PLAY", normal.State);
        // Ticks is the one value meant to differ, so it is zeroed in both copies and record
        // equality compares the rest.
        Assert.Equal(normal with { Ticks = 0 }, fast with { Ticks = 0 });
        Assert.Equal(normal.Steps, normal.Ticks);
        // Rounds up, since an odd count needs a last tick with a single step: 2001 steps take 1001
        // ticks.
        Assert.Equal((normal.Steps + 1) / 2, fast.Ticks);
    }

    [Fact]
    public void SpeedButtonKeepsTheChoiceAndStandsAsideForPausesTutorialsAndTheEnd()
    {
        using var kit = BattleFixture.Level(3);
        var panel = SCR_CanvasGameplay.instance!;
        var at = Canvas.CanvasToScreen(kit.Engine.Screen, panel.btnSpeed!.Object.GetRect().GetWorldRect().Center);
        kit.Tap(at);
        kit.RunFrames(2);
        Assert.Equal(2, kit.Store.GetInt(SCR_CanvasGameplay.KEY_BATTLE_SPEED));
        Assert.Equal("2x", panel.txtSpeed!.Value);
        Assert.Equal(2, kit.Engine.StepsPerTick);

        SCR_Gameplay.instance!.Pause();
        kit.Step();
        Assert.Equal(1, kit.Engine.StepsPerTick);
        SCR_Gameplay.instance!.pausePopup!.GetComponent<SCR_PausePopup>()!.OnResume();
        kit.Step();
        Assert.Equal(2, kit.Engine.StepsPerTick);

        // The tutorial step is static state, so it is set back to FINISHED before the test goes on
        // to the defeat.
        SCR_Tutorial.currentStep = TutorialStep.FULL_MANA;
        kit.Step();
        Assert.False(panel.btnSpeed.Object.ActiveSelf);
        Assert.Equal(1, kit.Engine.StepsPerTick);
        SCR_Tutorial.currentStep = TutorialStep.FINISHED;
        kit.Step();
        Assert.True(panel.btnSpeed.Object.ActiveSelf);

        SCR_Gameplay.instance!.Defeat();
        kit.Step();
        Assert.Equal(1, kit.Engine.StepsPerTick);

        // The next battle starts at the kept choice.
        kit.Engine.Scenes.Load(Dreadhold.Content.Battle.GameplayScene.NAME);
        kit.RunFrames(2);
        Assert.Equal("2x", SCR_CanvasGameplay.instance!.txtSpeed!.Value);
        Assert.Equal(2, kit.Engine.StepsPerTick);
    }
}
