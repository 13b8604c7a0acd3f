using System.Numerics;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop;

/// <summary>
/// The mouse as the game's pointer, in viewport pixels with the origin at the lower left. Keys
/// are read from the frame's key queue (a key pressed and let go within one drawn frame is kept)
/// and presses are counted, so a step carries every key and tap since the last step.
/// </summary>
internal sealed class MouseInput : IInputSource
{
    private uint _keys;
    private float _wheel;
    private int _presses;
    private bool _secondary;

    public ViewportLayout Viewport { get; set; }

    /// <summary>Framebuffer pixels per window coordinate (HiDPI).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Called once a displayed frame: collects what happened since the last one.</summary>
    public void Poll()
    {
        // The queue keeps a key pressed and released between two frames, which the key state misses.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
            _keys |= InputSample.Bit(Map(k));
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _keys |= InputSample.Bit(Key.Back);
        // Every press is counted, so one let go again before the next step still reaches the game.
        // (A press and release inside one poll of the window leave no trace in the library's
        // button state; the key queue has no such gap.)
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _presses++;
        if (Raylib.IsMouseButtonPressed(MouseButton.Right)) _secondary = true;
        _wheel += Raylib.GetMouseWheelMove();
    }

    public InputSample Sample()
    {
        var m = Raylib.GetMousePosition() * Scale;
        var v = Viewport;
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        var at = new Vector2(m.X - v.X, v.Y + v.Height - m.Y);
        var s = new InputSample
        {
            PointerHeld = held,
            PointerPosition = at,
            PointerPresent = Raylib.IsCursorOnScreen() && at.X >= 0 && at.Y >= 0 && at.X < v.Width && at.Y < v.Height,
            SecondaryPressed = _secondary,
            Wheel = _wheel,
            BackPressed = (_keys & InputSample.Bit(Key.Back)) != 0,
            KeysPressed = _keys,
            // The press still held is the pointer's state; every other press was a whole tap.
            Taps = Math.Max(0, _presses - (held ? 1 : 0)),
        };
        _keys = 0;
        _wheel = 0;
        _presses = 0;
        _secondary = false;
        return s;
    }

    private static Key Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Back,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.F12 => Key.F12,
        KeyboardKey.One or KeyboardKey.Kp1 => Key.Digit1,
        KeyboardKey.Two or KeyboardKey.Kp2 => Key.Digit2,
        KeyboardKey.Three or KeyboardKey.Kp3 => Key.Digit3,
        KeyboardKey.Four or KeyboardKey.Kp4 => Key.Digit4,
        KeyboardKey.Five or KeyboardKey.Kp5 => Key.Digit5,
        KeyboardKey.Six or KeyboardKey.Kp6 => Key.Digit6,
        _ => Key.None,
    };
}
