using System.Numerics;

namespace Dreadhold.Platform;

public enum Axis { Horizontal = 0, Vertical = 1 }

/// <summary>
/// A user-interface rectangle placed in its parent's: anchors (fractions of the parent's
/// rectangle), a pivot (fraction of its own), the pivot's position from the anchors' reference
/// point, and the size beyond the anchors' span. Units are canvas units, y grows upwards.
/// Scale and rotation are the object's transform's (rotation about the screen's normal);
/// children draw in the transform's sibling order. The transform's local position follows the
/// rectangle: the pivot relative to the parent rectangle's pivot.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // Layout inputs computed by the layout pass (min, preferred, flexible per axis).
    internal Vector3 LayoutH, LayoutV;
    internal int LayoutStamp;

    // The local position last written to the transform; a different value means game code
    // moved the transform itself, and the move is taken into the anchored position.
    private Vector2 _synced;
    private bool _hasSynced;

    public Vector2 AnchorMin { get => _anchorMin; set { if (_anchorMin != value) { _anchorMin = value; Changed(true); } } }
    public Vector2 AnchorMax { get => _anchorMax; set { if (_anchorMax != value) { _anchorMax = value; Changed(true); } } }
    public Vector2 Pivot { get => _pivot; set { if (_pivot != value) { _pivot = value; Changed(true); } } }

    /// <summary>The pivot's position relative to the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { AdoptTransformWrites(); return _anchoredPosition; }
        set { AdoptTransformWrites(); if (_anchoredPosition != value) { _anchoredPosition = value; Changed(false); } }
    }

    /// <summary>The size minus the span of the anchors in the parent.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set { if (_sizeDelta != value) { _sizeDelta = value; Changed(true); } } }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get { AdoptTransformWrites(); return _anchoredPosition - _sizeDelta * _pivot; }
        set
        {
            AdoptTransformWrites();
            var delta = value - OffsetMin;
            _sizeDelta -= delta;
            _anchoredPosition += delta * (Vector2.One - _pivot);
            Changed(true);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get { AdoptTransformWrites(); return _anchoredPosition + _sizeDelta * (Vector2.One - _pivot); }
        set
        {
            AdoptTransformWrites();
            var delta = value - OffsetMax;
            _sizeDelta += delta;
            _anchoredPosition += delta * _pivot;
            Changed(true);
        }
    }

    public Vector3 Scale { get => Transform.LocalScale; set => Transform.LocalScale = value; }

    /// <summary>Degrees about the screen's normal, counter-clockwise on screen.</summary>
    public float Rotation
    {
        get => RotationOf(Transform.LocalRotation) * MathUtil.Rad2Deg;
        set => Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * MathUtil.Deg2Rad);
    }

    /// <summary>This rectangle in its own space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = ComputeSize();
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size => ComputeSize();
    public float Width => ComputeSize().X;
    public float Height => ComputeSize().Y;

    /// <summary>The nearest rectangle above this one.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
            {
                var r = p.Object.GetComponent<RectTransform>();
                if (r != null) return r;
            }
            return null;
        }
    }

    /// <summary>The nearest canvas, this object's own included.</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>True when this rectangle is a root canvas's, which follows the screen.</summary>
    internal bool IsCanvasRoot
    {
        get
        {
            var c = Object.GetComponent<Canvas>();
            return c != null && c.IsRoot;
        }
    }

    /// <summary>Maps this rectangle's own space (origin at the pivot) to canvas units (origin at the canvas's lower left).</summary>
    public Matrix3x2 LocalToCanvas
    {
        get
        {
            if (IsCanvasRoot) return Matrix3x2.CreateTranslation(ComputeSize() * 0.5f);
            var parent = ParentRect;
            if (parent == null) return LocalMatrix(AnchoredPosition);
            var parentRect = parent.Rect;
            return LocalMatrix(PivotInParent(parentRect)) * parent.LocalToCanvas;
        }
    }

    /// <summary>This rectangle in canvas units (the bounds of its corners when rotated).</summary>
    public Rect GetWorldRect()
    {
        Span<Vector2> c = stackalloc Vector2[4];
        GetWorldCorners(c);
        return Bounds(c);
    }

    /// <summary>Corners in canvas units: lower left, upper left, upper right, lower right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var m = LocalToCanvas;
        var r = Rect;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>A canvas point in this rectangle's own space (origin at the pivot).</summary>
    public Vector2 CanvasToLocal(Vector2 canvasPoint) =>
        Matrix3x2.Invert(LocalToCanvas, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);

    public bool ContainsCanvasPoint(Vector2 canvasPoint) => Rect.Contains(CanvasToLocal(canvasPoint));

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentSize();
        int a = (int)axis;
        var sd = _sizeDelta;
        if (a == 0) sd.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else sd.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        SizeDelta = sd;
    }

    /// <summary>Anchors to the parent's corners with no offsets: the rectangle fills its parent.</summary>
    public RectTransform Stretch()
    {
        AdoptTransformWrites();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        Changed(true);
        return this;
    }

    /// <summary>Places in one call: anchors, pivot, anchored position and size delta.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AdoptTransformWrites();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed(true);
        return this;
    }

    /// <summary>Makes a new object with a rectangle under a parent rectangle (or none).</summary>
    public static RectTransform Create(string name, RectTransform? parent = null)
    {
        var o = new SceneObject(name, parent?.Transform);
        return o.AddComponent<RectTransform>();
    }

    public static RectTransform Create(string name, Transform? parent)
    {
        var o = new SceneObject(name, parent);
        return o.AddComponent<RectTransform>();
    }

    internal Vector2 ComputeSize()
    {
        if (IsCanvasRoot) return Canvas.CanvasSize(Engine.Current.Screen);
        var parentSize = ParentSize();
        return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
    }

    private Vector2 ParentSize() => ParentRect?.ComputeSize() ?? Vector2.Zero;

    /// <summary>The pivot's position in the parent rectangle's own space.</summary>
    internal Vector2 PivotInParent(Rect parentRect)
    {
        AdoptTransformWrites();
        var lo = parentRect.Min + _anchorMin * parentRect.Size;
        var hi = parentRect.Min + _anchorMax * parentRect.Size;
        return lo + (hi - lo) * _pivot + _anchoredPosition;
    }

    /// <summary>Own rectangle given the parent's (top-down passes compute it without walking up).</summary>
    internal Rect RectIn(Rect parentRect)
    {
        var size = parentRect.Size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
    }

    internal Matrix3x2 LocalMatrix(Vector2 pivotPosition)
    {
        var s = Transform.LocalScale;
        float angle = RotationOf(Transform.LocalRotation);
        var m = Matrix3x2.CreateScale(s.X, s.Y);
        if (angle != 0) m *= Matrix3x2.CreateRotation(angle);
        m.M31 = pivotPosition.X;
        m.M32 = pivotPosition.Y;
        return m;
    }

    /// <summary>The turn about z of a rotation, in radians (other turns are ignored on a flat canvas).</summary>
    internal static float RotationOf(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0) return q.Z == 0 ? 0 : 2f * MathF.Atan2(q.Z, q.W);
        var x = Vector3.Transform(Vector3.UnitX, q);
        return MathF.Atan2(x.Y, x.X);
    }

    internal static Rect Bounds(ReadOnlySpan<Vector2> c)
    {
        float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
        float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
        float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
        float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>Writes the pivot's place into the transform's local position (z kept).</summary>
    internal void SyncTransform(Rect? parentRect = null)
    {
        Vector2 p;
        if (IsCanvasRoot) p = ComputeSize() * 0.5f;
        else
        {
            AdoptTransformWrites();
            var pr = parentRect ?? ParentRect?.Rect;
            p = pr.HasValue ? PivotInParent(pr.Value) : _anchoredPosition;
        }
        var lp = Transform.LocalPosition;
        if (lp.X != p.X || lp.Y != p.Y) Transform.LocalPosition = new Vector3(p.X, p.Y, lp.Z);
        _synced = p;
        _hasSynced = true;
    }

    /// <summary>Takes a move of the transform made by game code (a position tween, a re-parent keeping the world place) into the anchored position.</summary>
    private void AdoptTransformWrites()
    {
        if (!_hasSynced || Object == null) return;
        var lp = Transform.LocalPosition;
        if (lp.X == _synced.X && lp.Y == _synced.Y) return;
        if (!IsCanvasRoot) _anchoredPosition += new Vector2(lp.X - _synced.X, lp.Y - _synced.Y);
        _synced = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Re-syncs this rectangle and, when its size or pivot may have moved, everything under it.</summary>
    private void Changed(bool sizeOrPivot)
    {
        if (Object == null) return;
        SyncTransform();
        if (sizeOrPivot) SyncChildren(Transform, Rect);
    }

    internal static void SyncChildren(Transform t, Rect rect)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var r = child.Object.GetComponent<RectTransform>();
            if (r == null) { SyncChildren(child, rect); continue; }
            r.SyncTransform(rect);
            SyncChildren(child, r.RectIn(rect));
        }
    }

    internal override void PlatformShown() => SyncTransform();
}

public static class RectTransformExtensions
{
    /// <summary>The object's rectangle, added when it has none.</summary>
    public static RectTransform GetRect(this SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
