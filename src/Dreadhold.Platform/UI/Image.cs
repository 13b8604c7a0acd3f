using System.Numerics;

namespace Dreadhold.Platform;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: for horizontal fills Left/Right, vertical Bottom/Top, radial fills the edge its wedge starts from.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>A sprite (or a plain rectangle of colour when it has none), simple, 9-sliced or filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Bottom;

    /// <summary>Radial fills run clockwise (as on a clock face) unless this is false.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>How much of a filled image shows, clamped to [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var r = RectTransform;
        r.SetSizeWithCurrentAnchors(Axis.Horizontal, Sprite.Width);
        r.SetSizeWithCurrentAnchors(Axis.Vertical, Sprite.Height);
    }

    /// <summary>Preferred size for layout: the sprite's.</summary>
    public Vector2 PreferredSize => Sprite?.Size ?? Vector2.Zero;
}

/// <summary>The shapes a filled image shows, in its rectangle's own space.</summary>
public static class FillGeometry
{
    /// <summary>The visible part of a horizontal or vertical fill.</summary>
    public static Rect Linear(Rect r, float amount, FillMethod method, FillOrigin origin)
    {
        amount = MathUtil.Clamp01(amount);
        if (method == FillMethod.Vertical)
        {
            float h = r.Height * amount;
            return origin == FillOrigin.Top ? new Rect(r.X, r.YMax - h, r.Width, h) : new Rect(r.X, r.Y, r.Width, h);
        }
        float w = r.Width * amount;
        return origin == FillOrigin.Right ? new Rect(r.XMax - w, r.Y, w, r.Height) : new Rect(r.X, r.Y, w, r.Height);
    }

    /// <summary>
    /// The wedge of a radial fill: the angle (degrees, counter-clockwise from +x) of the edge it
    /// starts from and its signed sweep (negative = clockwise).
    /// </summary>
    public static (float startDegrees, float sweepDegrees) RadialWedge(float amount, FillOrigin origin, bool clockwise)
    {
        float start = origin switch
        {
            FillOrigin.Right => 0f,
            FillOrigin.Top => 90f,
            FillOrigin.Left => 180f,
            _ => 270f,
        };
        float sweep = 360f * MathUtil.Clamp01(amount);
        return (start, clockwise ? -sweep : sweep);
    }

    /// <summary>
    /// The polygon a radial fill covers: the rectangle cut by the wedge from its centre, with the
    /// angles taken in the rectangle's own proportions (as on a square stretched to it), so the
    /// covered share of the area follows the amount. Points fan out around the centre (the first
    /// point); empty when nothing shows.
    /// </summary>
    public static void RadialPolygon(Rect r, float amount, FillOrigin origin, bool clockwise, List<Vector2> into)
    {
        into.Clear();
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0f || r.Width <= 0 || r.Height <= 0) return;
        var unit = new Rect(0, 0, 1, 1);
        var (start, sweep) = RadialWedge(amount, origin, clockwise);
        into.Add(Map(r, unit.Center));
        if (amount >= 1f)
        {
            into.Add(new Vector2(r.XMax, r.YMin));
            into.Add(new Vector2(r.XMax, r.YMax));
            into.Add(new Vector2(r.XMin, r.YMax));
            into.Add(new Vector2(r.XMin, r.YMin));
            into.Add(new Vector2(r.XMax, r.YMin));
            return;
        }
        into.Add(Map(r, EdgePoint(unit, start)));
        float dir = MathF.Sign(sweep);
        float travelled = 0f, total = MathF.Abs(sweep), at = start;
        for (int guard = 0; guard < 5; guard++)
        {
            float d = NextCorner(unit, at, dir, out var corner);
            if (travelled + d >= total) break;
            travelled += d;
            at += dir * d;
            into.Add(Map(r, corner));
        }
        into.Add(Map(r, EdgePoint(unit, start + sweep)));
    }

    private static Vector2 Map(Rect r, Vector2 unit) => new(r.X + unit.X * r.Width, r.Y + unit.Y * r.Height);

    /// <summary>Where a ray from the centre at an angle leaves the rectangle.</summary>
    public static Vector2 EdgePoint(Rect r, float degrees)
    {
        float rad = degrees * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        float hw = r.Width * 0.5f, hh = r.Height * 0.5f;
        float tx = MathF.Abs(d.X) < 1e-7f ? float.PositiveInfinity : hw / MathF.Abs(d.X);
        float ty = MathF.Abs(d.Y) < 1e-7f ? float.PositiveInfinity : hh / MathF.Abs(d.Y);
        return r.Center + d * MathF.Min(tx, ty);
    }

    // Turning distance (degrees, in (0, 360]) from an angle to the next corner in a direction.
    private static float NextCorner(Rect r, float from, float dir, out Vector2 corner)
    {
        var c = r.Center;
        Span<Vector2> corners = stackalloc Vector2[4];
        corners[0] = new Vector2(r.XMax, r.YMax);
        corners[1] = new Vector2(r.XMin, r.YMax);
        corners[2] = new Vector2(r.XMin, r.YMin);
        corners[3] = new Vector2(r.XMax, r.YMin);
        float best = float.PositiveInfinity;
        corner = corners[0];
        for (int i = 0; i < 4; i++)
        {
            var v = corners[i] - c;
            float d = DeltaAngle(from, MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg, dir);
            if (d <= 1e-3f) d += 360f;
            if (d < best) { best = d; corner = corners[i]; }
        }
        return best;
    }

    // How far to turn from one angle to reach another going in a direction, in [0, 360).
    private static float DeltaAngle(float from, float to, float dir)
    {
        float d = (to - from) * dir;
        d %= 360f;
        if (d < 0) d += 360f;
        return d;
    }
}
