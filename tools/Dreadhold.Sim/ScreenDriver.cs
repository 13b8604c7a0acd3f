using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Sim;

/// <summary>
/// What a person at the screen can see and tap: the buttons that are shown, usable and on top
/// under their own middle. Taps go through the pointer only, as the player's would.
/// </summary>
public sealed class ScreenDriver
{
    private readonly Engine engine;
    private readonly ScriptedInput input;
    private readonly List<Button> scratch = new();

    public ScreenDriver(Engine engine, ScriptedInput input)
    {
        this.engine = engine;
        this.input = input;
    }

    public int Taps { get; private set; }

    /// <summary>Where each tap is written, when set.</summary>
    public TextWriter? Trace { get; set; }

    /// <summary>True while earlier taps are still waiting to be handed to a step.</summary>
    public bool Busy => input.Pending > 0;

    /// <summary>Every button a tap in its middle would reach, in the scene's order.</summary>
    public List<Button> TappableButtons()
    {
        var found = new List<Button>();
        var ui = UiSystem.Of(engine);
        ui.UpdateLayout();
        foreach (var root in AllRoots())
        {
            scratch.Clear();
            root.CollectInChildren(scratch, includeInactive: false);
            foreach (var b in scratch)
            {
                if (!b.Object.ActiveInHierarchy || !b.IsInteractable()) continue;
                var hit = ui.HitTestScreen(ScreenCentre(b));
                if (hit != null && IsSelfOrChild(hit, b.Object)) found.Add(b);
            }
        }
        return found;
    }

    /// <summary>The first tappable button whose object's path ends with <paramref name="name"/> (or contains it, with <paramref name="contains"/>).</summary>
    public Button? Find(string name, bool contains = false)
    {
        foreach (var b in TappableButtons())
        {
            var path = b.Object.Path;
            if (contains ? path.Contains(name, StringComparison.Ordinal) : b.Object.Name == name || path.EndsWith("/" + name, StringComparison.Ordinal))
                return b;
        }
        return null;
    }

    /// <summary>Is this button shown, usable and on top under its middle?</summary>
    public bool CanTap(Button? b)
    {
        if (b == null || !b.Object.ActiveInHierarchy || !b.IsInteractable()) return false;
        var ui = UiSystem.Of(engine);
        ui.UpdateLayout();
        var hit = ui.HitTestScreen(ScreenCentre(b));
        return hit != null && IsSelfOrChild(hit, b.Object);
    }

    /// <summary>Taps a button's middle through the pointer; false when a person could not reach it now.</summary>
    public bool Tap(Button? b)
    {
        if (!CanTap(b)) return false;
        Trace?.WriteLine("tap " + b!.Object.Path);
        TapAt(ScreenCentre(b!));
        return true;
    }

    public void TapAt(Vector2 screen)
    {
        input.Tap(screen);
        input.Idle();
        Taps++;
    }

    /// <summary>The back key, as Escape on the desktop.</summary>
    public void Back()
    {
        input.Back();
        input.Idle();
    }

    /// <summary>A press, a slow drag and a release, in screen pixels.</summary>
    public void Drag(Vector2 from, Vector2 to, int moves = 8)
    {
        input.Drag(from, to, moves);
        input.Idle();
    }

    public Vector2 ScreenCentre(Button b) => ScreenCentre(b.Object.GetComponent<RectTransform>());

    public Vector2 ScreenCentre(RectTransform? rect)
    {
        if (rect == null) return Vector2.Zero;
        var r = rect.GetWorldRect();
        return Canvas.CanvasToScreen(engine.Screen, (r.Min + r.Max) / 2);
    }

    /// <summary>The text shown on a button (its first label), for choosing between buttons of one kind.</summary>
    public static string LabelOf(Button b) => b.Object.GetComponentInChildren<Text>()?.Value ?? "";

    private IEnumerable<SceneObject> AllRoots()
    {
        foreach (var root in engine.Scenes.Active.RootObjects) yield return root;
        foreach (var root in engine.Scenes.Survivors.RootObjects) yield return root;
    }

    private static bool IsSelfOrChild(SceneObject hit, SceneObject owner)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (o == owner) return true;
        return false;
    }
}
