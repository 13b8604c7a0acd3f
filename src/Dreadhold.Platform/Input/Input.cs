using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>Keys the game and the desktop's own features read.</summary>
public enum Key
{
    None,
    Back,
    F11,
    F12,
    Space,
    Enter,
    // The hand's slots, the number keys above the letters.
    Digit1,
    Digit2,
    Digit3,
    Digit4,
    Digit5,
    Digit6,
}

/// <summary>What an input source reports for one step.</summary>
public struct InputSample
{
    public bool PointerHeld;
    /// <summary>Viewport pixels, origin at the lower left.</summary>
    public Vector2 PointerPosition;
    public float Wheel;
    public bool BackPressed;
    public Key KeyPressed;
    /// <summary>Every key pressed since the last sample, one bit per <see cref="Key"/> value (with <see cref="KeyPressed"/>).</summary>
    public uint KeysPressed;
    /// <summary>
    /// Presses since the last sample that were released again before it (a quick tap within one
    /// drawn frame); each is played to the game as a press step and a release step.
    /// </summary>
    public int Taps;
    /// <summary>The pointer is over the viewport, pressed or not (a mouse hovering; a touch screen has none between touches).</summary>
    public bool PointerPresent;
    /// <summary>The secondary button (the mouse's right) was pressed since the last sample.</summary>
    public bool SecondaryPressed;

    public static uint Bit(Key key) => key == Key.None ? 0u : 1u << (int)key;
}

/// <summary>Feeds the engine one sample a step: the desktop's mouse, or a test's script.</summary>
public interface IInputSource
{
    InputSample Sample();
}

/// <summary>The input of the current step; readable by game code all step.</summary>
public sealed class InputState
{
    private bool _wasHeld;
    private uint _keysDown;
    // Quick taps waiting to be played, and whether this step shows one that must be let go next step.
    private int _pendingTaps;
    private bool _tapHeld;

    public bool PointerDown { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerUp { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public float Wheel { get; private set; }
    public bool BackPressed { get; private set; }
    /// <summary>The pointer is over the viewport without being pressed, or pressed; false when it is away.</summary>
    public bool PointerPresent { get; private set; }
    /// <summary>The secondary button went down this step.</summary>
    public bool SecondaryDown { get; private set; }

    public bool GetKeyDown(Key key) => key == Key.Back ? BackPressed : (_keysDown & InputSample.Bit(key)) != 0;

    internal void Sample(IInputSource? source)
    {
        var s = source?.Sample() ?? new InputSample { PointerPosition = PointerPosition };
        _pendingTaps += Math.Max(0, s.Taps);
        bool held;
        if (_tapHeld)
        {
            held = false; // the quick tap shown last step is let go
            _tapHeld = false;
        }
        else if (_pendingTaps > 0 && !_wasHeld)
        {
            held = true;
            _tapHeld = true;
            _pendingTaps--;
        }
        else
        {
            held = s.PointerHeld;
        }
        PointerHeld = held;
        PointerDown = held && !_wasHeld;
        PointerUp = !held && _wasHeld;
        _wasHeld = held;
        PointerPosition = s.PointerPosition;
        Wheel = s.Wheel;
        PointerPresent = s.PointerPresent || held;
        SecondaryDown = s.SecondaryPressed;
        _keysDown = s.KeysPressed | InputSample.Bit(s.KeyPressed);
        BackPressed = s.BackPressed || (_keysDown & InputSample.Bit(Key.Back)) != 0;
    }
}

/// <summary>
/// Input driven by a test or a bot: queue presses, moves and releases; each queued sample is
/// used for one step, then the last pointer state holds.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSample> _queue = new();
    private InputSample _current;

    public InputSample Sample()
    {
        if (_queue.Count > 0) _current = _queue.Dequeue();
        var s = _current;
        _current.BackPressed = false;
        _current.KeyPressed = Key.None;
        _current.Wheel = 0;
        _current.SecondaryPressed = false;
        return s;
    }

    public ScriptedInput Press(Vector2 at) => Enqueue(new InputSample { PointerHeld = true, PointerPosition = at });
    public ScriptedInput Move(Vector2 to) => Enqueue(new InputSample { PointerHeld = true, PointerPosition = to });
    public ScriptedInput Release() => Enqueue(new InputSample { PointerHeld = false, PointerPosition = LastPosition });
    public ScriptedInput Release(Vector2 at) => Enqueue(new InputSample { PointerHeld = false, PointerPosition = at });
    public ScriptedInput Idle() => Enqueue(new InputSample { PointerHeld = LastHeld, PointerPosition = LastPosition, PointerPresent = LastPresent });
    public ScriptedInput Back() => Enqueue(new InputSample { PointerHeld = LastHeld, PointerPosition = LastPosition, BackPressed = true, PointerPresent = LastPresent });
    public ScriptedInput KeyPress(Key key) => Enqueue(new InputSample { PointerHeld = LastHeld, PointerPosition = LastPosition, KeyPressed = key, PointerPresent = LastPresent });
    public ScriptedInput RightClick() => Enqueue(new InputSample { PointerHeld = LastHeld, PointerPosition = LastPosition, PointerPresent = LastPresent || LastHeld, SecondaryPressed = true });
    /// <summary>The pointer over a point without a press (a mouse hovering).</summary>
    public ScriptedInput Hover(Vector2 at) => Enqueue(new InputSample { PointerPosition = at, PointerPresent = true });
    /// <summary>The pointer leaves the viewport.</summary>
    public ScriptedInput Leave() => Enqueue(new InputSample { PointerPosition = LastPosition });
    public ScriptedInput Scroll(Vector2 at, float wheel) => Enqueue(new InputSample { PointerHeld = LastHeld, PointerPosition = at, Wheel = wheel });

    /// <summary>Press and release at one point over two steps.</summary>
    public ScriptedInput Tap(Vector2 at) => Press(at).Release(at);

    /// <summary>Press at a point, move to another over some steps, release there.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int moveSteps = 6)
    {
        Press(from);
        for (int i = 1; i <= moveSteps; i++) Move(Vector2.Lerp(from, to, i / (float)moveSteps));
        return Release(to);
    }

    public int Pending => _queue.Count;

    private bool LastHeld => _queue.Count > 0 ? _queue.Last().PointerHeld : _current.PointerHeld;
    private bool LastPresent => _queue.Count > 0 ? _queue.Last().PointerPresent : _current.PointerPresent;
    private Vector2 LastPosition => _queue.Count > 0 ? _queue.Last().PointerPosition : _current.PointerPosition;

    private ScriptedInput Enqueue(InputSample s)
    {
        _queue.Enqueue(s);
        return this;
    }
}

/// <summary>The game's viewport in pixels (1080 x 1920 headless).</summary>
public sealed class ScreenInfo
{
    public ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }
    public float Aspect => Height == 0 ? 0 : Width / (float)Height;

    public void Resize(int width, int height)
    {
        if (Locked) return;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    /// <summary>A replay plays at the size it was recorded at, whatever the window does.</summary>
    public bool Locked { get; private set; }

    public void Lock(int width, int height)
    {
        Locked = false;
        Resize(width, height);
        Locked = true;
    }
}

/// <summary>The current engine's screen and input, for game code.</summary>
public static class Screen
{
    public static int Width => Engine.Current.Screen.Width;
    public static int Height => Engine.Current.Screen.Height;
}

public static class GameInput
{
    private static InputState S => Engine.Current.Input;
    public static bool PointerDown => S.PointerDown;
    public static bool PointerHeld => S.PointerHeld;
    public static bool PointerUp => S.PointerUp;
    public static Vector2 PointerPosition => S.PointerPosition;
    public static bool BackPressed => S.BackPressed;
    public static bool PointerPresent => S.PointerPresent;
    public static bool SecondaryDown => S.SecondaryDown;
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
}
