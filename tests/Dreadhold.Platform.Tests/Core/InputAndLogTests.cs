/*
 * Checks how the engine spreads raw input samples over steps, and how the log shortens large
 * values. The input tests replace the engine's source with a scripted one, step the kit and read
 * the resulting state. The log test writes through the static Log and reads the lines the kit
 * collected.
 */
using System.Numerics;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public sealed class InputAndLogTests
{
    /// <summary>An input source that hands out the samples it is given, one a step.</summary>
    private sealed class Frames(params InputSample[] samples) : IInputSource
    {
        private int _next;
        /// <summary>
        /// After the last sample it returns default, which has no key, no tap and a pointer at the
        /// origin, so a test may step further than its script.
        /// </summary>
        public InputSample Sample() => _next < samples.Length ? samples[_next++] : default;
    }

    /// <summary>
    /// One sample with two taps takes four steps to play out, because down and up each get a step
    /// of their own; the fifth shows that nothing is left over.
    /// </summary>
    [Fact]
    public void A_tap_pressed_and_released_between_two_steps_is_a_press_step_then_a_release_step()
    {
        using var kit = TestKit.Create();
        var at = new Vector2(100, 200);
        kit.Engine.InputSource = new Frames(
            new InputSample { PointerPosition = at, Taps = 2 },           // two quick taps within one frame
            new InputSample { PointerPosition = at },
            new InputSample { PointerPosition = at },
            new InputSample { PointerPosition = at },
            new InputSample { PointerPosition = at });
        var seen = new List<(bool down, bool up)>();
        for (int i = 0; i < 5; i++)
        {
            kit.Step();
            seen.Add((kit.Engine.Input.PointerDown, kit.Engine.Input.PointerUp));
        }
        Assert.Equal([(true, false), (false, true), (true, false), (false, true), (false, false)], seen);
    }

    [Fact]
    public void Every_key_pressed_since_the_last_step_is_seen_by_exactly_one_step()
    {
        using var kit = TestKit.Create();
        kit.Engine.InputSource = new Frames(
            new InputSample { KeysPressed = InputSample.Bit(Key.Back) | InputSample.Bit(Key.Space) | InputSample.Bit(Key.Enter) },
            new InputSample());
        kit.Step();
        Assert.True(kit.Engine.Input.BackPressed);
        Assert.True(kit.Engine.Input.GetKeyDown(Key.Space));
        Assert.True(kit.Engine.Input.GetKeyDown(Key.Enter));
        kit.Step();
        Assert.False(kit.Engine.Input.BackPressed);
        Assert.False(kit.Engine.Input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void A_huge_value_is_clipped_in_the_log()
    {
        using var kit = TestKit.Create();
        var huge = new string('x', 5_000_000);
        Log.Debug("stored: " + huge);
        var line = Assert.Single(kit.LogLines);
        Assert.True(line.Length < 1100);
        // The count is that of the whole message: 8 characters of prefix plus 5,000,000.
        Assert.EndsWith("(5000008 characters)", line);
        Assert.Equal("abc", Log.Clip("abc"));
        // The extra 40 leaves room for the note on the full length that follows the kept text.
        Assert.True(Log.Clip(huge).Length <= Log.MaxValueLength + 40);
    }
}
