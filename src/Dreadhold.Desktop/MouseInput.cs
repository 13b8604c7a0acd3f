using System.Numerics;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop;

/// <summary>
/// The mouse as the game's pointer, in viewport pixels with the origin at the lower left. Keys
/// seen between steps are latched so a press during a frame without a step is not lost.
/// </summary>
internal sealed class MouseInput : IInputSource
{
    private bool _back;
    private Key _key;
    private float _wheel;
    private bool _pressedSinceStep;

    public ViewportLayout Viewport { get; set; }

    /// <summary>Framebuffer pixels per window coordinate (HiDPI).</summary>
    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Called once a displayed frame: collects what happened since the last one.</summary>
    public void Poll()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _back = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _key = Key.Space;
        if (Raylib.IsKeyPressed(KeyboardKey.Enter)) _key = Key.Enter;
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) _pressedSinceStep = true;
        _wheel += Raylib.GetMouseWheelMove();
    }

    public InputSample Sample()
    {
        var m = Raylib.GetMousePosition() * Scale;
        var v = Viewport;
        var s = new InputSample
        {
            PointerHeld = Raylib.IsMouseButtonDown(MouseButton.Left) || _pressedSinceStep,
            PointerPosition = new Vector2(m.X - v.X, v.Y + v.Height - m.Y),
            Wheel = _wheel,
            BackPressed = _back,
            KeyPressed = _key,
        };
        _back = false;
        _key = Key.None;
        _wheel = 0;
        _pressedSinceStep = false;
        return s;
    }
}
