namespace Dreadhold.Platform;

/// <summary>
/// Fades a whole subtree: its alpha multiplies everything under it (nested groups multiply).
/// When not interactable its buttons look disabled and swallow taps; when it does not block
/// taps, nothing under it takes any (they fall through to what lies below).
/// </summary>
public sealed class FadingGroup : Component, IOpacity
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksTaps { get; set; } = true;

    public float Opacity { get => Alpha; set => Alpha = value; }

    /// <summary>False when an enabled group at or above the transform is not interactable.</summary>
    public static bool InteractableAt(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FadingGroup g && g.Enabled && !g.Interactable) return false;
        }
        return true;
    }

    /// <summary>The product of the alphas of enabled groups at or above the transform.</summary>
    public static float AlphaAt(Transform t)
    {
        float a = 1f;
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FadingGroup g && g.Enabled) a *= g._alpha;
        }
        return a;
    }

    /// <summary>False when an enabled group at or above the transform lets taps through.</summary>
    public static bool BlocksTapsAt(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is FadingGroup g && g.Enabled && !g.BlocksTaps) return false;
        }
        return true;
    }
}

/// <summary>Takes every tap on the screen that reaches its place in the drawing order, whatever its rectangle.</summary>
public sealed class TapBlocker : Component
{
    /// <summary>Called when a tap lands on the blocker.</summary>
    public UiEvent OnTap { get; } = new();

    internal override void PlatformShown() => Object.GetRect();
}

/// <summary>Clips what is drawn under it, and the taps it takes, to its rectangle.</summary>
public sealed class RectMask : Component
{
    internal override void PlatformShown() => Object.GetRect();
}
