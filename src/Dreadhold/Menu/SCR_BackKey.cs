using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>
/// One press of the back key closes only the top-most open popup. Each popup still checks the
/// key in its own frame hook, through <see cref="Pressed"/>: popups say when they open and
/// close, the last one opened is the top-most, and a press is used up by the first popup that
/// takes it. With no popup open the key does nothing here.
/// </summary>
public static class SCR_BackKey
{
    private static readonly List<Component> open = new();
    private static int usedFrame = -1;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_BackKey", () =>
        {
            open.Clear();
            usedFrame = -1;
        });
        return true;
    }

    /// <summary>A popup became visible: it is now the top-most.</summary>
    public static void Opened(Component popup)
    {
        _ = registered;
        open.Remove(popup);
        open.Add(popup);
    }

    public static void Closed(Component popup) => open.Remove(popup);

    /// <summary>True once per press, for the top-most open popup only.</summary>
    public static bool Pressed(Component popup)
    {
        var engine = Engine.Current;
        if (!engine.Input.BackPressed) return false;
        open.RemoveAll(p => !p.Exists());
        if (open.Count == 0 || open[^1] != popup) return false;
        int frame = Time.FrameCount;
        if (usedFrame == frame) return false;
        usedFrame = frame;
        return true;
    }

    /// <summary>The popups open, bottom to top (for tests).</summary>
    public static IReadOnlyList<Component> OpenPopups => open;
}
