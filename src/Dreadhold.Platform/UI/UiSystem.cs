using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>One drawn (and tappable) element of a canvas layer, in drawing order.</summary>
public struct UiNode
{
    public SceneObject Object;
    /// <summary>Null for an object without a rectangle under a canvas (particles, armatures).</summary>
    public RectTransform? Rect;
    /// <summary>Own space (origin at the pivot) to canvas units.</summary>
    public Matrix3x2 ToCanvas;
    public Rect LocalRect;
    /// <summary>Product of the fading groups at and above it.</summary>
    public float Alpha;
    /// <summary>Index of its clipping rectangle (canvas units) in <see cref="UiFrame.Clips"/>, or -1.</summary>
    public int Clip;
    public bool Interactable;
    public bool BlocksTaps;
    public int Depth;
}

/// <summary>A canvas drawn as a layer: a root canvas or a nested one that overrides the sort order.</summary>
public struct UiLayer
{
    public Canvas Canvas;
    public int SortOrder;
    public int Start;
    public int Count;
    public bool TakesTaps;
}

/// <summary>Every canvas layer of the live scenes by sort order, each element in drawing order.</summary>
public sealed class UiFrame
{
    public readonly List<UiLayer> Layers = new();
    public readonly List<UiNode> Nodes = new();
    public readonly List<Rect> Clips = new();
    /// <summary>Canvas size in canvas units and screen pixels per canvas unit when built.</summary>
    public Vector2 CanvasSize;
    public float Scale;
}

/// <summary>
/// The user interface of one engine: keeps canvases laid out, routes the pointer to the top-most
/// element that takes taps (in the UI-events slot of the step), drives scroll views, and
/// answers whether the pointer is over the interface.
/// </summary>
public sealed class UiSystem : IStepSystem
{
    /// <summary>Canvas units the pointer must travel before a press in a scroll view becomes a drag.</summary>
    public const float DragThreshold = 20f;

    private readonly Engine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Component> _layoutControllers = new();
    private readonly List<ScrollView> _scrolls = new();
    private readonly UiFrame _frame = new();
    private readonly List<(Canvas canvas, Rect parentRect, Matrix3x2 parentMatrix, float alpha, int clip, bool interactable, bool blocks, int depth)> _pendingLayers = new();
    private int _layoutStamp;

    private Button? _pressed;
    private TapBlocker? _pressedBlocker;
    private ScrollView? _scroll;
    private bool _dragging;
    private bool _tracking;
    private Vector2 _pressCanvas;

    private static readonly Comparison<UiLayer> s_layerOrder = (a, b) =>
    {
        int c = a.SortOrder.CompareTo(b.SortOrder);
        return c != 0 ? c : a.Canvas.Object.Id.CompareTo(b.Canvas.Object.Id);
    };

    private UiSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(StepSlot.UiEvents, this);
    }

    public static UiSystem Of(Engine engine) => engine.Service(e => new UiSystem(e));

    /// <summary>The current engine's.</summary>
    public static UiSystem Current => Of(Engine.Current);

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);
    internal void RegisterLayout(Component c) { if (!_layoutControllers.Contains(c)) _layoutControllers.Add(c); }
    internal void UnregisterLayout(Component c) => _layoutControllers.Remove(c);
    internal void RegisterScroll(ScrollView s) { if (!_scrolls.Contains(s)) _scrolls.Add(s); }
    internal void UnregisterScroll(ScrollView s)
    {
        _scrolls.Remove(s);
        if (_scroll == s) { _scroll = null; _dragging = false; }
    }

    /// <summary>Pointer position in canvas units.</summary>
    public Vector2 PointerCanvasPosition => Canvas.ScreenToCanvas(_engine.Screen, _engine.Input.PointerPosition);

    public void Step()
    {
        UpdateLayout();
        RoutePointer();
        float dt = _engine.TimeState.UnscaledDeltaTime;
        for (int i = 0; i < _scrolls.Count; i++)
        {
            var s = _scrolls[i];
            if (s.IsActiveAndEnabled && s != (_dragging ? _scroll : null)) s.Glide(dt);
        }
    }

    /// <summary>Runs layout groups and fitters and brings every rectangle's transform up to date.</summary>
    public void UpdateLayout()
    {
        _layoutStamp++;
        for (int i = 0; i < _layoutControllers.Count; i++)
        {
            var c = _layoutControllers[i];
            if (!c.IsActiveAndEnabled) continue;
            var rect = c.Object.GetComponent<RectTransform>();
            if (rect == null || rect.LayoutStamp == _layoutStamp || HasControllerAbove(rect)) continue;
            rect.LayoutStamp = _layoutStamp;
            LayoutRebuilder.Rebuild(rect);
        }
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsRoot || !c.IsActiveAndEnabled) continue;
            var rect = c.Object.GetRect();
            rect.SyncTransform();
            RectTransform.SyncChildren(c.Transform, rect.Rect);
        }
    }

    private static bool HasControllerAbove(RectTransform rect)
    {
        for (var p = rect.ParentRect; p != null; p = p.ParentRect)
            if (LayoutRebuilder.IsController(p.Object)) return true;
        return false;
    }

    // ---- Frame ----

    /// <summary>Lays every live canvas out as layers of nodes in drawing order (the list is reused).</summary>
    public UiFrame BuildFrame()
    {
        var f = _frame;
        f.Layers.Clear();
        f.Nodes.Clear();
        f.Clips.Clear();
        _pendingLayers.Clear();
        f.CanvasSize = Canvas.CanvasSize(_engine.Screen);
        f.Scale = Canvas.ScaleFactorFor(_engine.Screen);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsRoot || !c.IsActiveAndEnabled || !c.Object.Scene.IsLive) continue;
            var rect = c.Object.GetRect();
            var local = new Rect(-f.CanvasSize.X * 0.5f, -f.CanvasSize.Y * 0.5f, f.CanvasSize.X, f.CanvasSize.Y);
            var m = Matrix3x2.CreateTranslation(f.CanvasSize * 0.5f);
            var layer = new UiLayer { Canvas = c, SortOrder = c.SortOrder, Start = f.Nodes.Count, TakesTaps = c.TakesTaps };
            AddSubtree(c.Object, rect, local, m, 1f, -1, true, true, 0);
            layer.Count = f.Nodes.Count - layer.Start;
            f.Layers.Add(layer);
            // Nested canvases with their own sort order, found while walking.
            for (int k = 0; k < _pendingLayers.Count; k++)
            {
                var p = _pendingLayers[k];
                var nested = new UiLayer { Canvas = p.canvas, SortOrder = p.canvas.SortOrder, Start = f.Nodes.Count, TakesTaps = p.canvas.TakesTaps };
                var nr = p.canvas.Object.GetRect();
                var nl = nr.RectIn(p.parentRect);
                var nm = nr.LocalMatrix(nr.PivotInParent(p.parentRect)) * p.parentMatrix;
                AddSubtree(p.canvas.Object, nr, nl, nm, p.alpha, p.clip, p.interactable, p.blocks, p.depth);
                nested.Count = f.Nodes.Count - nested.Start;
                f.Layers.Add(nested);
            }
            _pendingLayers.Clear();
        }
        f.Layers.Sort(s_layerOrder);
        return f;
    }

    private void AddSubtree(SceneObject o, RectTransform? rect, Rect local, Matrix3x2 m, float alpha, int clip, bool interactable, bool blocks, int depth)
    {
        var f = _frame;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is FadingGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksTaps;
            }
        }
        f.Nodes.Add(new UiNode
        {
            Object = o, Rect = rect, ToCanvas = m, LocalRect = local, Alpha = alpha, Clip = clip,
            Interactable = interactable, BlocksTaps = blocks, Depth = depth,
        });
        int childClip = clip;
        if (rect != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is RectMask mask && mask.Enabled)
                {
                    Span<Vector2> c = stackalloc Vector2[4];
                    Corners(local, m, c);
                    var box = RectTransform.Bounds(c);
                    if (clip >= 0) box = f.Clips[clip].Intersect(box);
                    f.Clips.Add(box);
                    childClip = f.Clips.Count - 1;
                    break;
                }
            }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].Object;
            if (!child.ActiveInHierarchy) continue;
            var canvas = child.GetComponent<Canvas>();
            if (canvas != null && !canvas.Enabled) continue;
            var cr = child.GetComponent<RectTransform>();
            Rect cl;
            Matrix3x2 cm;
            if (cr != null)
            {
                if (canvas != null && canvas.OverrideSorting)
                {
                    _pendingLayers.Add((canvas, local, m, alpha, childClip, interactable, blocks, depth + 1));
                    continue;
                }
                cl = cr.RectIn(local);
                cm = cr.LocalMatrix(cr.PivotInParent(local)) * m;
            }
            else
            {
                // An object without a rectangle sits at its transform's place in the parent's space.
                var t = children[i];
                var s = t.LocalScale;
                float angle = RectTransform.RotationOf(t.LocalRotation);
                cm = Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) *
                     Matrix3x2.CreateTranslation(t.LocalPosition.X, t.LocalPosition.Y) * m;
                cl = local;
            }
            AddSubtree(child, cr, cl, cm, alpha, childClip, interactable, blocks, depth + 1);
        }
    }

    internal static void Corners(Rect r, Matrix3x2 m, Span<Vector2> c)
    {
        c[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        c[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        c[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        c[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    // ---- Hit testing ----

    /// <summary>The top-most element taking taps at a canvas point, or null.</summary>
    public SceneObject? HitTest(Vector2 canvasPoint)
    {
        var f = BuildFrame();
        int n = HitIndex(f, canvasPoint);
        return n >= 0 ? f.Nodes[n].Object : null;
    }

    /// <summary>The top-most element taking taps at a screen point (viewport pixels, origin lower left).</summary>
    public SceneObject? HitTestScreen(Vector2 screenPoint) => HitTest(Canvas.ScreenToCanvas(_engine.Screen, screenPoint));

    /// <summary>Whether the pointer is over any element that takes taps.</summary>
    public bool IsPointerOverUi() => HitTest(PointerCanvasPosition) != null;

    /// <summary>Whether the top-most element under the pointer is this rectangle or lies inside it.</summary>
    public bool IsPointerOver(RectTransform rect)
    {
        var hit = HitTest(PointerCanvasPosition);
        return hit != null && hit.Transform.IsChildOf(rect.Transform);
    }

    /// <summary>
    /// What the pointer hovers at a canvas point: the hover target on the top-most element that
    /// takes taps or hovers there, or on the nearest element above it; null when that element has
    /// none (a popup's dim over a card hides the card's tip). <paramref name="overUi"/> says whether
    /// any element takes taps or hovers there, so the caller need not hit-test again.
    /// </summary>
    public HoverTarget? HoverTest(Vector2 canvasPoint, out bool overUi)
    {
        var f = BuildFrame();
        int n = HitIndex(f, canvasPoint, hoverTargets: true);
        overUi = n >= 0;
        if (n < 0) return null;
        var node = f.Nodes[n];
        var own = node.Object.GetComponent<HoverTarget>();
        if (own is { Enabled: true } && Contains(node, canvasPoint)) return own;
        return Up<HoverTarget>(node.Object) is { Enabled: true } up ? up : null;
    }

    /// <summary>
    /// Whether a press at the button's centre would reach it: nothing that takes taps covers it
    /// there and it is interactable. <paramref name="screenPoint"/> is that centre (viewport pixels).
    /// </summary>
    public bool WouldReach(Button button, out Vector2 screenPoint)
    {
        screenPoint = default;
        var rect = button.Object?.GetComponent<RectTransform>();
        if (!button.Exists() || rect == null || !button.IsActiveAndEnabled) return false;
        var centre = rect.GetWorldRect().Center;
        screenPoint = Canvas.CanvasToScreen(_engine.Screen, centre);
        return Receiver(HitTest(centre)) == button && button.IsInteractable();
    }

    /// <summary>Whether a screen point lies inside a rectangle (geometry only: what covers it does not matter).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint) =>
        rect.ContainsCanvasPoint(Canvas.ScreenToCanvas(Engine.Current.Screen, screenPoint));

    /// <summary>
    /// The top-most node that takes a tap at <paramref name="p"/>, or with <paramref name="hoverTargets"/>
    /// also one whose own enabled hover target lies under it; -1 for none.
    /// </summary>
    private static int HitIndex(UiFrame f, Vector2 p, bool hoverTargets = false)
    {
        for (int li = f.Layers.Count - 1; li >= 0; li--)
        {
            var layer = f.Layers[li];
            if (!layer.TakesTaps) continue;
            for (int ni = layer.Start + layer.Count - 1; ni >= layer.Start; ni--)
            {
                var node = f.Nodes[ni];
                if (!node.BlocksTaps || node.Rect == null) continue;
                if (node.Clip >= 0 && !f.Clips[node.Clip].Contains(p)) continue;
                if (hoverTargets && node.Object.GetComponent<HoverTarget>() is { Enabled: true } && Contains(node, p)) return ni;
                if (TakesTapAt(node, p)) return ni;
            }
        }
        return -1;
    }

    private static bool TakesTapAt(in UiNode node, Vector2 p)
    {
        bool candidate = false;
        var comps = node.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is TapBlocker) return true;
            if (c is Graphic { RaycastTarget: true } or Button or ScrollView) candidate = true;
        }
        return candidate && Contains(node, p);
    }

    private static bool Contains(in UiNode node, Vector2 p) =>
        Matrix3x2.Invert(node.ToCanvas, out var inv) && node.LocalRect.Contains(Vector2.Transform(p, inv));

    // ---- Pointer routing ----

    private void RoutePointer()
    {
        var input = _engine.Input;
        var p = PointerCanvasPosition;
        float dt = _engine.TimeState.UnscaledDeltaTime;

        if (input.PointerDown)
        {
            ResetPress();
            _tracking = true;
            _pressCanvas = p;
            var hit = HitTest(p);
            var receiver = Receiver(hit);
            _scroll = hit == null ? null : Up<ScrollView>(hit);
            if (receiver is Button b)
            {
                // A disabled button swallows the tap: no pointer-down, no click.
                if (b.IsInteractable())
                {
                    _pressed = b;
                    b.IsPressed = true;
                    b.PressedAt = input.PointerPosition;
                    b.PointerDown();
                }
            }
            else if (receiver is TapBlocker tb) _pressedBlocker = tb;
        }
        else if (input.PointerHeld && _tracking)
        {
            if (!_dragging && _scroll != null && _scroll.IsActiveAndEnabled && Vector2.Distance(p, _pressCanvas) >= DragThreshold)
            {
                _dragging = true;
                if (_pressed != null) _pressed.IsPressed = false;
                _pressed = null;
                _pressedBlocker = null;
                _scroll.BeginDrag(p);
            }
            if (_dragging && _scroll != null) _scroll.Drag(p, dt);
            else if (_pressed != null) _pressed.IsPressed = _pressed.Exists() && Receiver(HitTest(p)) == _pressed;
        }

        if (input.PointerUp && _tracking)
        {
            if (_dragging) _scroll?.EndDrag();
            else if (_pressed != null)
            {
                var b = _pressed;
                b.IsPressed = false;
                if (b.Exists() && Receiver(HitTest(p)) == b && b.IsInteractable()) b.Click();
            }
            else if (_pressedBlocker != null)
            {
                var tb = _pressedBlocker;
                if (tb.Exists() && Receiver(HitTest(p)) == tb) tb.OnTap.Invoke(tb, "OnTap");
            }
            ResetPress();
        }

        if (input.Wheel != 0)
        {
            var hit = HitTest(p);
            var sv = hit == null ? null : Up<ScrollView>(hit);
            if (sv != null)
            {
                sv.StopMovement();
                sv.ScrollBy(-input.Wheel * sv.ScrollSensitivity);
            }
        }
    }

    private void ResetPress()
    {
        if (_pressed != null) _pressed.IsPressed = false;
        _pressed = null;
        _pressedBlocker = null;
        if (_dragging) _scroll?.EndDrag();
        _dragging = false;
        _scroll = null;
        _tracking = false;
    }

    /// <summary>What a tap on an element reaches: the nearest button or tap blocker at or above it.</summary>
    private static Component? Receiver(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].Enabled && comps[i] is Button or TapBlocker) return comps[i];
        }
        return null;
    }

    private static T? Up<T>(SceneObject o) where T : Component
    {
        for (var x = o; x != null; x = x.Parent)
        {
            var comps = x.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.Enabled) return t;
        }
        return null;
    }
}
