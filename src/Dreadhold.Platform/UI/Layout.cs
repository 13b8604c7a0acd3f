/*
 * Lays out UI rectangles by measuring content and then assigning sizes and positions.
 * LayoutRebuilder does the work one axis at a time: CalculateTree stores minimum, preferred and
 * flexible sizes in each rectangle's LayoutH or LayoutV from the leaves up, then SetTree reads
 * them from the root down, applying fitters and placing group children. The groups, fitters and
 * LayoutElement hold settings, and the groups and fitters also register with UiSystem while shown.
 * Measuring must come before setting on an axis, because the setting step trusts the stored
 * vectors. LayoutUtility runs the measuring step alone for callers that want a size without moving
 * anything.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Overrides what layout reads from an element (a value below 0 leaves it alone).</summary>
public sealed class LayoutElement : Component
{
    /// <summary>
    /// When true on an enabled element, the parent group neither measures nor places this child,
    /// though the child's own subtree is still laid out.
    /// </summary>
    public bool IgnoreLayout { get; set; }
    /// <summary>
    /// Zero is a real override and not "unset": a minimum of 0 replaces the measured one, while the
    /// default of -1 keeps it.
    /// </summary>
    public float MinWidth { get; set; } = -1;
    public float MinHeight { get; set; } = -1;
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public float FlexibleWidth { get; set; } = -1;
    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>
/// Places its active children in a row or a column: padding, spacing, alignment of the row in
/// the rectangle, and optionally their sizes (from their preferred sizes, with the spare room
/// shared out by their flexible sizes; "expand" makes every child flexible).
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    /// <summary>
    /// Places the whole run when no child is flexible, and also places a child inside its slot when
    /// the slot and the child differ in size.
    /// </summary>
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;
    /// <summary>
    /// When false the child keeps its current width, which then counts as both its minimum and its
    /// preferred width.
    /// </summary>
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    /// <summary>
    /// Raises each child's flexible width to at least 1, so spare room is shared out even if
    /// nothing asks for it. Without width control the slots grow but the children keep their size
    /// and are aligned within them.
    /// </summary>
    public bool ChildForceExpandWidth { get; set; } = true;
    public bool ChildForceExpandHeight { get; set; } = true;
    public bool ReverseArrangement { get; set; }

    /// <summary>True for a column.</summary>
    protected internal abstract bool IsVertical { get; }

    internal override void PlatformShown()
    {
        // Adds a rectangle if the object has none, so one exists before the layout is registered.
        Object.GetRect();
        UiSystem.Of(Engine.Current).RegisterLayout(this);
    }

    /// <summary>
    /// Uses TryService so that hiding does nothing when no UiSystem is available.
    /// </summary>
    internal override void PlatformHidden() => Engine.Current.TryService<UiSystem>()?.UnregisterLayout(this);
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected internal override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected internal override bool IsVertical => true;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content's preferred (or minimum) size.</summary>
public sealed class ContentSizeFitter : Component
{
    /// <summary>
    /// Each axis is fitted separately; Unconstrained leaves that axis's size as it is.
    /// </summary>
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal override void PlatformShown()
    {
        Object.GetRect();
        UiSystem.Of(Engine.Current).RegisterLayout(this);
    }

    internal override void PlatformHidden() => Engine.Current.TryService<UiSystem>()?.UnregisterLayout(this);
}

/// <summary>Preferred, minimum and flexible sizes as layout reads them.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, Axis axis) => Read(rect, axis).X;
    public static float GetPreferredSize(RectTransform rect, Axis axis) => Read(rect, axis).Y;
    public static float GetFlexibleSize(RectTransform rect, Axis axis) => Read(rect, axis).Z;
    public static float GetPreferredWidth(RectTransform rect) => Read(rect, Axis.Horizontal).Y;
    public static float GetPreferredHeight(RectTransform rect) => Read(rect, Axis.Vertical).Y;

    /// <summary>
    /// Measures afresh on each call and overwrites the stored layout vector. X is the minimum, Y
    /// the preferred and Z the flexible size.
    /// </summary>
    private static Vector3 Read(RectTransform rect, Axis axis)
    {
        LayoutRebuilder.Calculate(rect, axis);
        return axis == Axis.Horizontal ? rect.LayoutH : rect.LayoutV;
    }
}

/// <summary>
/// Runs layout: first widths (preferred sizes bottom-up, then groups and fitters set sizes
/// top-down), then heights, so a wrapped text's height follows the width it was given.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out a rectangle's subtree now (and the groups above it that size it).</summary>
    public static void ForceRebuild(RectTransform rect)
    {
        var root = rect;
        // Climbs only while the next rectangle above has an enabled group or fitter, since such a
        // parent's size or placement can depend on this one. The first parent without either ends
        // the climb, even if another controller sits higher up.
        for (var p = root.ParentRect; p != null && IsController(p.Object); p = p.ParentRect) root = p;
        Rebuild(root);
    }

    internal static void Rebuild(RectTransform root)
    {
        if (!root.Object.ActiveInHierarchy) return;
        // Axis 0 is horizontal and must finish, sizes included, before the vertical pass measures
        // anything, because text height depends on the final width.
        for (int axis = 0; axis < 2; axis++)
        {
            CalculateTree(root, (Axis)axis);
            SetTree(root, (Axis)axis);
        }
    }

    internal static bool IsController(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].Enabled && comps[i] is LayoutGroup or ContentSizeFitter) return true;
        return false;
    }

    /// <summary>Computes the layout inputs of one element (recursing into a group's children).</summary>
    internal static void Calculate(RectTransform rect, Axis axis)
    {
        var group = GroupOf(rect.Object);
        if (group != null)
        {
            var children = rect.Transform.Children;
            for (int i = 0; i < children.Count; i++)
            {
                var c = LayoutChild(children[i]);
                if (c != null) Calculate(c, axis);
            }
            // Runs after the children are measured, because the group's totals are summed from
            // their stored vectors.
            CalcGroup(group, rect, axis);
            return;
        }
        CalcLeaf(rect, axis);
    }

    /// <summary>
    /// Visits children before their parent so a group finds fresh child values. Children that
    /// ignore layout are measured too, as they may hold layouts of their own; an inactive child or
    /// one without a rectangle ends the walk on that branch.
    /// </summary>
    private static void CalculateTree(RectTransform rect, Axis axis)
    {
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Object.GetComponent<RectTransform>();
            if (c != null && c.Object.ActiveInHierarchy) CalculateTree(c, axis);
        }
        var group = GroupOf(rect.Object);
        if (group != null) CalcGroup(group, rect, axis);
        else CalcLeaf(rect, axis);
    }

    private static void SetTree(RectTransform rect, Axis axis)
    {
        // The fitter goes first so that a group on the same object shares out the fitted size and
        // not the old one.
        var fitter = Enabled<ContentSizeFitter>(rect.Object);
        if (fitter != null)
        {
            var mode = axis == Axis.Horizontal ? fitter.HorizontalFit : fitter.VerticalFit;
            if (mode != FitMode.Unconstrained)
            {
                // The text's own height depends on the width just set, so read it fresh.
                if (axis == Axis.Vertical && GroupOf(rect.Object) == null) CalcLeaf(rect, axis);
                var v = axis == Axis.Horizontal ? rect.LayoutH : rect.LayoutV;
                rect.SetSizeWithCurrentAnchors(axis, mode == FitMode.MinSize ? v.X : v.Y);
            }
        }
        var group = GroupOf(rect.Object);
        // Children get their sizes here before the recursion below, so a nested group reads its
        // final size when it places its own children.
        if (group != null) SetGroupChildren(group, rect, axis);
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].Object.GetComponent<RectTransform>();
            if (c != null && c.Object.ActiveInHierarchy) SetTree(c, axis);
        }
    }

    private static LayoutGroup? GroupOf(SceneObject o) => Enabled<LayoutGroup>(o);

    /// <summary>
    /// Returns the first enabled component of the type in component order; later ones of the same
    /// type have no effect.
    /// </summary>
    private static T? Enabled<T>(SceneObject o) where T : Component
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && t.Enabled) return t;
        return null;
    }

    /// <summary>A child a group lays out: active, with a rectangle, not ignoring layout.</summary>
    private static RectTransform? LayoutChild(Transform t)
    {
        if (!t.Object.ActiveInHierarchy) return null;
        var r = t.Object.GetComponent<RectTransform>();
        if (r == null) return null;
        var le = Enabled<LayoutElement>(t.Object);
        return le != null && le.IgnoreLayout ? null : r;
    }

    private static void CalcLeaf(RectTransform rect, Axis axis)
    {
        // A leaf has no minimum or flexible size of its own; those can come only from a
        // LayoutElement. With several graphics the largest preferred size wins, and with none it
        // is 0.
        float min = 0, pref = 0, flex = 0;
        var comps = rect.Object.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!comps[i].Enabled) continue;
            switch (comps[i])
            {
                case Text t:
                    pref = MathF.Max(pref, axis == Axis.Horizontal ? t.PreferredWidth : t.PreferredHeight);
                    break;
                case Image img when img.Sprite != null:
                    pref = MathF.Max(pref, axis == Axis.Horizontal ? img.Sprite.Width : img.Sprite.Height);
                    break;
            }
        }
        Apply(rect, axis, min, pref, flex);
    }

    /// <summary>
    /// Final step for leaves and groups alike, so a LayoutElement on a group overrides the totals
    /// computed from its children.
    /// </summary>
    private static void Apply(RectTransform rect, Axis axis, float min, float pref, float flex)
    {
        var le = Enabled<LayoutElement>(rect.Object);
        if (le != null)
        {
            float lmin = axis == Axis.Horizontal ? le.MinWidth : le.MinHeight;
            float lpref = axis == Axis.Horizontal ? le.PreferredWidth : le.PreferredHeight;
            float lflex = axis == Axis.Horizontal ? le.FlexibleWidth : le.FlexibleHeight;
            if (lmin >= 0) min = lmin;
            if (lpref >= 0) pref = lpref;
            if (lflex >= 0) flex = lflex;
        }
        // Preferred is never stored below minimum: a minimum of 80 with a preferred size of 50 is
        // stored as 80 and 80.
        var v = new Vector3(min, MathF.Max(min, pref), flex);
        if (axis == Axis.Horizontal) rect.LayoutH = v; else rect.LayoutV = v;
    }

    private static void ChildSizes(RectTransform child, Axis axis, bool control, bool expand, out float min, out float pref, out float flex)
    {
        if (control)
        {
            var v = axis == Axis.Horizontal ? child.LayoutH : child.LayoutV;
            min = v.X; pref = v.Y; flex = v.Z;
        }
        else
        {
            // An uncontrolled child can't shrink or stretch, so its present size serves as both
            // limits.
            min = pref = axis == Axis.Horizontal ? child.Width : child.Height;
            flex = 0;
        }
        if (expand) flex = MathF.Max(flex, 1);
    }

    private static void CalcGroup(LayoutGroup g, RectTransform rect, Axis axis)
    {
        bool horizontal = axis == Axis.Horizontal;
        float pad = horizontal ? g.Padding.Horizontal : g.Padding.Vertical;
        bool control = horizontal ? g.ChildControlWidth : g.ChildControlHeight;
        bool expand = horizontal ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;
        // True when the axis runs across the group's direction: widths in a column or heights in a
        // row. Children then overlap on this axis, so the largest counts; otherwise they follow
        // one another and are summed.
        bool alongOther = g.IsVertical == horizontal;
        // Totals start from the padding, so a group without children still reports its padding as
        // its size.
        float totalMin = pad, totalPref = pad, totalFlex = 0;
        int count = 0;
        var children = rect.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = LayoutChild(children[i]);
            if (c == null) continue;
            count++;
            ChildSizes(c, axis, control, expand, out float min, out float pref, out float flex);
            if (alongOther)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPref = MathF.Max(pref + pad, totalPref);
                totalFlex = MathF.Max(flex, totalFlex);
            }
            else
            {
                totalMin += min + g.Spacing;
                totalPref += pref + g.Spacing;
                totalFlex += flex;
            }
        }
        if (!alongOther && count > 0)
        {
            // Spacing was added after each child, so the last one is taken back. Widths 50 and 30
            // with spacing 10 and padding 5 on both sides give 10 + 60 + 40 - 10 = 100.
            totalMin -= g.Spacing;
            totalPref -= g.Spacing;
        }
        Apply(rect, axis, totalMin, MathF.Max(totalMin, totalPref), totalFlex);
    }

    private static void SetGroupChildren(LayoutGroup g, RectTransform rect, Axis axis)
    {
        bool horizontal = axis == Axis.Horizontal;
        float size = horizontal ? rect.Width : rect.Height;
        bool control = horizontal ? g.ChildControlWidth : g.ChildControlHeight;
        bool expand = horizontal ? g.ChildForceExpandWidth : g.ChildForceExpandHeight;
        // Reads the anchor's number as a cell in rows of three: the remainder gives the horizontal
        // fraction and the quotient the vertical one. A value of 5 gives 1 across and 0.5 down.
        float alignment = horizontal ? ((int)g.ChildAlignment % 3) * 0.5f : ((int)g.ChildAlignment / 3) * 0.5f;
        float padStart = horizontal ? g.Padding.Left : g.Padding.Top;
        float pad = horizontal ? g.Padding.Horizontal : g.Padding.Vertical;
        bool alongOther = g.IsVertical == horizontal;
        var children = rect.Transform.Children;
        int n = children.Count;

        if (alongOther)
        {
            float inner = size - pad;
            for (int k = 0; k < n; k++)
            {
                var c = LayoutChild(children[k]);
                if (c == null) continue;
                ChildSizes(c, axis, control, expand, out float min, out float pref, out float flex);
                // An inflexible child stops at its preferred size, while a flexible one may fill
                // the inner room. With size 100, padding 5 + 5 and a preferred size of 40, the
                // result is 40, and centred it starts at 5 + (100 - 50) * 0.5 = 30.
                float required = Math.Clamp(inner, min, flex > 0 ? size : pref);
                float start = padStart + (size - (required + pad)) * alignment;
                if (control) Place(c, axis, start, required);
                else
                {
                    float own = horizontal ? c.Width : c.Height;
                    Place(c, axis, start + (required - own) * alignment, null);
                }
            }
            return;
        }

        // These totals include padding and spacing, so they compare directly with the group's full
        // size.
        var totals = horizontal ? rect.LayoutH : rect.LayoutV;
        float pos = padStart;
        float itemFlexMultiplier = 0;
        float surplus = size - totals.Y;
        if (surplus > 0)
        {
            // With nothing flexible the spare room shifts the whole run; otherwise it is divided
            // per flexible unit, so 60 spare over a total of 3 gives each unit 20.
            if (totals.Z == 0) pos = padStart + (size - totals.Y) * alignment;
            else itemFlexMultiplier = surplus / totals.Z;
        }
        float minMaxLerp = 0;
        // Says how far children grow from minimum towards preferred when room is short: totals of
        // 40 and 100 in a size of 70 give 0.5. The test above avoids dividing by zero when the two
        // are equal.
        if (totals.X != totals.Y) minMaxLerp = MathUtil.Clamp01((size - totals.X) / (totals.Y - totals.X));

        for (int idx = 0; idx < n; idx++)
        {
            // Reversing changes only the order in which slots are handed out; the run still starts
            // from the same edge.
            int k = g.ReverseArrangement ? n - 1 - idx : idx;
            var c = LayoutChild(children[k]);
            if (c == null) continue;
            ChildSizes(c, axis, control, expand, out float min, out float pref, out float flex);
            float childSize = min + (pref - min) * minMaxLerp + flex * itemFlexMultiplier;
            if (control) Place(c, axis, pos, childSize);
            else
            {
                float own = horizontal ? c.Width : c.Height;
                Place(c, axis, pos + (childSize - own) * alignment, null);
            }
            // Advances by the slot and not by the child's own size, so uncontrolled children keep
            // even slots. Skipped children take neither room nor spacing.
            pos += childSize + g.Spacing;
        }
    }

    /// <summary>Anchors a child to the parent's top-left on an axis and puts its edge at a distance from it.</summary>
    private static void Place(RectTransform c, Axis axis, float pos, float? size)
    {
        // Everything is read and computed on copies before the first write, because changing the
        // anchors would alter the size a stretched child reports.
        var amin = c.AnchorMin;
        var amax = c.AnchorMax;
        var ap = c.AnchoredPosition;
        var sd = c.SizeDelta;
        // With the anchors collapsed the size is the size delta: keep the current size.
        size ??= axis == Axis.Horizontal ? c.Width : c.Height;
        if (axis == Axis.Horizontal)
        {
            amin.X = 0; amax.X = 0;
            sd.X = size.Value;
            // The anchored position locates the pivot, so the part of the width left of it is
            // added: an edge at 10, width 20 and pivot 0.5 give 20.
            ap.X = pos + sd.X * c.Pivot.X;
        }
        else
        {
            amin.Y = 1; amax.Y = 1;
            sd.Y = size.Value;
            // Positions count downwards from the top but y grows upwards, hence the signs: a
            // distance of 10, height 20 and pivot 0.5 give -20.
            ap.Y = -pos - sd.Y * (1 - c.Pivot.Y);
        }
        // One assignment each keeps the transform sync to a minimum.
        if (c.AnchorMin != amin) c.AnchorMin = amin;
        if (c.AnchorMax != amax) c.AnchorMax = amax;
        if (c.SizeDelta != sd) c.SizeDelta = sd;
        if (c.AnchoredPosition != ap) c.AnchoredPosition = ap;
    }
}
