using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A vertical list that scrolls: its content moves inside the viewport (which clips it) by
/// drags and the wheel, clamped so the content never leaves a gap at either end, with a glide
/// after a flick. <see cref="NormalizedPosition"/> is 1 at the top and 0 at the bottom.
/// </summary>
public sealed class ScrollView : Component
{
    private RectTransform? _viewport;
    private Vector2 _velocity;
    private bool _dragging;
    private float _dragStartPointer;
    private float _dragStartContent;
    private float _lastDragContent;

    /// <summary>The moving rectangle, a child of the viewport.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The clipping window; the scroll view's own rectangle unless set.</summary>
    public RectTransform? Viewport
    {
        get => _viewport;
        set
        {
            _viewport = value;
            if (value != null && value.GetComponent<RectMask>() == null) value.AddComponent<RectMask>();
        }
    }

    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public bool IsDragging => _dragging;
    public float Velocity => _velocity.Y;

    internal RectTransform ViewRect => _viewport ?? Object.GetRect();

    /// <summary>How far the content can travel (0 when it fits in the viewport).</summary>
    public float ScrollRange
    {
        get
        {
            if (Content == null) return 0;
            var (view, content) = Bounds();
            return MathF.Max(0, content.Height - view.Height);
        }
    }

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    public float NormalizedPosition
    {
        get
        {
            if (Content == null) return 1;
            var (view, content) = Bounds();
            float range = content.Height - view.Height;
            if (range <= 0.0001f) return 1;
            return MathUtil.Clamp01((view.YMin - content.YMin) / range);
        }
        set
        {
            if (Content == null) return;
            var (view, content) = Bounds();
            float range = MathF.Max(0, content.Height - view.Height);
            float n = MathUtil.Clamp01(value);
            float targetMin = view.YMin - n * range;
            if (range <= 0) targetMin = view.YMax - content.Height;
            MoveContent(targetMin - content.YMin);
            _velocity = Vector2.Zero;
        }
    }

    public void JumpToTop() => NormalizedPosition = 1;

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>Moves the content by a distance in viewport units, then clamps.</summary>
    public void ScrollBy(float dy)
    {
        MoveContent(dy);
        Clamp();
    }

    /// <summary>The viewport and the content in the viewport's own space.</summary>
    internal (Rect view, Rect content) Bounds()
    {
        var view = ViewRect;
        var content = Content!;
        Span<Vector2> c = stackalloc Vector2[4];
        content.GetWorldCorners(c);
        if (!Matrix3x2.Invert(view.LocalToCanvas, out var inv)) return (view.Rect, view.Rect);
        for (int i = 0; i < 4; i++) c[i] = Vector2.Transform(c[i], inv);
        return (view.Rect, RectTransform.Bounds(c));
    }

    private void MoveContent(float dy)
    {
        if (Content == null || dy == 0) return;
        // Convert a viewport-space distance into the content's parent space.
        var parent = Content.ParentRect;
        float k = 1f;
        if (parent != null && parent != ViewRect)
        {
            var a = Vector2.Transform(Vector2.Zero, ViewRect.LocalToCanvas);
            var b = Vector2.Transform(new Vector2(0, 1), ViewRect.LocalToCanvas);
            var pa = parent.CanvasToLocal(a);
            var pb = parent.CanvasToLocal(b);
            k = (pb - pa).Length();
        }
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(p.X, p.Y + dy * k);
    }

    /// <summary>Pushes the content back inside its limits; returns the correction made.</summary>
    internal float Clamp()
    {
        if (Content == null) return 0;
        var (view, content) = Bounds();
        float delta = 0;
        if (content.Height <= view.Height) delta = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) delta = view.YMax - content.YMax;
        else if (content.YMin > view.YMin) delta = view.YMin - content.YMin;
        if (MathF.Abs(delta) > 1e-4f) MoveContent(delta);
        return delta;
    }

    internal void BeginDrag(Vector2 canvasPointer)
    {
        if (Content == null) return;
        _dragging = true;
        _velocity = Vector2.Zero;
        _dragStartPointer = ViewRect.CanvasToLocal(canvasPointer).Y;
        _dragStartContent = ContentY();
        _lastDragContent = _dragStartContent;
    }

    internal void Drag(Vector2 canvasPointer, float dt)
    {
        if (!_dragging || Content == null) return;
        float pointer = ViewRect.CanvasToLocal(canvasPointer).Y;
        float target = _dragStartContent + (pointer - _dragStartPointer);
        MoveContent(target - ContentY());
        Clamp();
        float now = ContentY();
        if (dt > 0)
        {
            float v = (now - _lastDragContent) / dt;
            _velocity.Y = MathUtil.LerpUnclamped(_velocity.Y, v, MathF.Min(1f, dt * 10f));
        }
        _lastDragContent = now;
    }

    internal void EndDrag()
    {
        _dragging = false;
        if (!Inertia) _velocity = Vector2.Zero;
    }

    /// <summary>The glide after a flick, on unscaled time.</summary>
    internal void Glide(float dt)
    {
        if (_dragging || Content == null || dt <= 0) return;
        if (_velocity.Y != 0)
        {
            _velocity.Y *= MathF.Pow(DecelerationRate, dt);
            if (MathF.Abs(_velocity.Y) < 1f) _velocity.Y = 0;
            MoveContent(_velocity.Y * dt);
            if (Clamp() != 0) _velocity.Y = 0;
        }
        else Clamp();
    }

    // The content's bottom edge in viewport space.
    private float ContentY() => Bounds().content.YMin;

    internal override void PlatformShown()
    {
        var own = Object.GetRect();
        if (_viewport == null && own.GetComponent<RectMask>() == null) own.AddComponent<RectMask>();
        UiSystem.Of(Engine.Current).RegisterScroll(this);
    }

    internal override void PlatformHidden()
    {
        _dragging = false;
        Engine.Current.TryService<UiSystem>()?.UnregisterScroll(this);
    }
}
