using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A surface of user interface. A root canvas is 1080 canvas units wide and as tall as the
/// screen's aspect makes it (1920 at 9:16, 2340 at 9:19.5); canvases draw by sort order. A
/// canvas under another one belongs to it, unless it overrides the sort order: then it draws
/// (and takes taps) as a layer of its own.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1080f;

    private int _sortOrder;
    private bool _overrideSorting;

    public int SortOrder { get => _sortOrder; set => _sortOrder = value; }

    /// <summary>For a canvas under another: draw as its own layer with its own sort order.</summary>
    public bool OverrideSorting { get => _overrideSorting; set => _overrideSorting = value; }

    /// <summary>Whether elements of this canvas's layer take taps.</summary>
    public bool TakesTaps { get; set; } = true;

    /// <summary>No canvas above it.</summary>
    public bool IsRoot => ParentCanvas == null;

    /// <summary>Drawn as a layer of its own: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsLayer => IsRoot || _overrideSorting;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var c = p.Object.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>The sort order this canvas draws with (a nested one that does not override takes its root's).</summary>
    public int EffectiveSortOrder
    {
        get
        {
            for (var c = this; c != null; c = c.ParentCanvas)
                if (c.IsRoot || c._overrideSorting) return c._sortOrder;
            return _sortOrder;
        }
    }

    public RectTransform RectTransform => Object.GetRect();

    /// <summary>Whether an object lies under an enabled canvas (its particles then draw with the interface, not the world).</summary>
    public static bool IsInCanvas(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            var comps = p.Object.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Canvas c && c.Enabled) return true;
        }
        return false;
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public static float ScaleFactorFor(ScreenInfo screen) => screen.Width / ReferenceWidth;

    public static Vector2 CanvasSize(ScreenInfo screen) => new(ReferenceWidth, ReferenceWidth * screen.Height / screen.Width);

    public static Vector2 CanvasSize(int width, int height) => new(ReferenceWidth, ReferenceWidth * height / Math.Max(1, width));

    public float ScaleFactor => ScaleFactorFor(Engine.Current.Screen);

    /// <summary>Canvas width and height in canvas units.</summary>
    public Vector2 Size => CanvasSize(Engine.Current.Screen);

    /// <summary>Viewport pixels (origin lower left) to canvas units.</summary>
    public static Vector2 ScreenToCanvas(ScreenInfo screen, Vector2 pixels) => pixels / ScaleFactorFor(screen);

    public static Vector2 CanvasToScreen(ScreenInfo screen, Vector2 canvas) => canvas * ScaleFactorFor(screen);

    internal override void PlatformShown()
    {
        var rect = Object.GetRect();
        UiSystem.Of(Engine.Current).Register(this);
        rect.SyncTransform();
    }

    internal override void PlatformHidden() => Engine.Current.TryService<UiSystem>()?.Unregister(this);
}
