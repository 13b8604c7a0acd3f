/*
 * Checks how a partly filled image is cut: linear fills give a smaller rectangle, radial fills a
 * polygon around the rectangle's centre. The linear and wedge cases compare plain numbers. The
 * polygon cases pass a list for RadialPolygon to fill and read it as a triangle fan, the first
 * point joined to each following pair, so that FanArea can measure it and InFan can probe it. Y
 * grows upwards, so a Top fill keeps the part with the larger Y.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests.UI;

public class FillTests
{
    private static readonly Rect Square = new(0, 0, 100, 100);
    private static readonly Rect Wide = new(10, 20, 300, 60);

    /// <summary>
    /// Worked from Wide, whose X runs from 10 to 310: a quarter is 75 wide, so Right starts at 310
    /// - 75 = 235. The vertical half from Top starts at 20 + 30 = 50.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillMethod.Horizontal, FillOrigin.Left, 10, 20, 75, 60)]
    [InlineData(0.25f, FillMethod.Horizontal, FillOrigin.Right, 235, 20, 75, 60)]
    [InlineData(1.5f, FillMethod.Horizontal, FillOrigin.Left, 10, 20, 300, 60)]   // clamped
    [InlineData(-1f, FillMethod.Horizontal, FillOrigin.Left, 10, 20, 0, 60)]
    [InlineData(0.5f, FillMethod.Vertical, FillOrigin.Top, 10, 50, 300, 30)]
    public void Linear_fills_keep_the_part_next_to_their_origin(float amount, FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        Ui.AssertRect(new Rect(x, y, w, h), FillGeometry.Linear(Wide, amount, method, origin));
    }

    [Fact]
    public void Fill_amount_is_clamped_on_the_image()
    {
        var img = new Image();
        img.FillAmount = 1.7f;
        Assert.Equal(1f, img.FillAmount);
        img.FillAmount = -0.2f;
        Assert.Equal(0f, img.FillAmount);
        // NaN passes through an ordinary clamp because its comparisons are false, so it needs a
        // case of its own; it must give an empty fill.
        img.FillAmount = float.NaN;
        Assert.Equal(0f, img.FillAmount);
    }

    /// <summary>
    /// Degrees run counter-clockwise from the right edge: Right 0, Top 90, Bottom 270. A clockwise
    /// sweep is therefore negative.
    /// </summary>
    [Theory]
    [InlineData(0.25f, FillOrigin.Bottom, true, 270f, -90f)]
    [InlineData(0.5f, FillOrigin.Top, false, 90f, 180f)]
    [InlineData(1f, FillOrigin.Right, true, 0f, -360f)]
    public void The_radial_wedge_starts_at_the_origin_edge_and_sweeps_the_amount(float amount, FillOrigin origin, bool clockwise, float start, float sweep)
    {
        var (s, w) = FillGeometry.RadialWedge(amount, origin, clockwise);
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);
    }

    [Theory]
    [InlineData(0.125f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(0.875f)]
    [InlineData(1f)]
    public void A_radial_fill_covers_the_amount_of_the_area_at_eighths(float amount)
    {
        var poly = new List<Vector2>();
        foreach (var r in new[] { Square, Wide })
        {
            FillGeometry.RadialPolygon(r, amount, FillOrigin.Bottom, true, poly);
            // The wedge must stretch with the rectangle: an eighth of Wide is the triangle centre,
            // bottom middle, lower-left corner, 150 * 30 / 2 = 2250 = 300 * 60 / 8. A true 45
            // degree cut would give only 450.
            Assert.Equal(amount * r.Width * r.Height, FanArea(poly), 1);
        }
    }

    [Fact]
    public void A_quarter_fill_from_the_bottom_clockwise_covers_the_lower_left_quarter()
    {
        var poly = new List<Vector2>();
        FillGeometry.RadialPolygon(Square, 0.25f, FillOrigin.Bottom, true, poly);
        Assert.Equal(new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(0, 0), new Vector2(0, 50) }, poly.Select(Round));
        Assert.True(InFan(poly, new Vector2(20, 20)));
        Assert.False(InFan(poly, new Vector2(80, 20)));
        Assert.False(InFan(poly, new Vector2(20, 80)));

        // The list still holds the four points from above, so an empty result also shows that the
        // call clears it first.
        FillGeometry.RadialPolygon(Square, 0, FillOrigin.Bottom, true, poly);
        Assert.Empty(poly);
    }

    [Fact]
    public void A_cool_down_mask_shrinking_from_full_leaves_a_wedge_of_the_rest()
    {
        // 70% of the clock from 12 o'clock clockwise: from 12 round past 6 to just below 9.
        var poly = new List<Vector2>();
        FillGeometry.RadialPolygon(Wide, 0.7f, FillOrigin.Top, true, poly);
        Assert.True(InFan(poly, new Vector2(Wide.XMax - 5, Wide.YMax - 5)));
        Assert.True(InFan(poly, new Vector2(Wide.XMin + 5, Wide.YMin + 5)));
        Assert.False(InFan(poly, new Vector2(Wide.XMin + 5, Wide.YMax - 5)));  // between 9 and 12: not reached
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>
    /// Abs makes the winding irrelevant, but overlapping triangles would add up instead of
    /// cancelling. Fewer than three points give 0.
    /// </summary>
    private static float FanArea(List<Vector2> p)
    {
        float a = 0;
        for (int i = 1; i + 1 < p.Count; i++)
        {
            var u = p[i] - p[0];
            var v = p[i + 1] - p[0];
            a += MathF.Abs(u.X * v.Y - u.Y * v.X) / 2;
        }
        return a;
    }

    private static bool InFan(List<Vector2> p, Vector2 q)
    {
        for (int i = 1; i + 1 < p.Count; i++)
            if (InTriangle(q, p[0], p[i], p[i + 1])) return true;
        return false;
    }

    /// <summary>
    /// The point is outside when the three cross products have mixed signs. A zero counts for
    /// neither side, so a point on an edge is inside, and either winding works.
    /// </summary>
    private static bool InTriangle(Vector2 q, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Cross(Vector2 o, Vector2 x, Vector2 y) => (x.X - o.X) * (y.Y - o.Y) - (x.Y - o.Y) * (y.X - o.X);
        float d1 = Cross(q, a, b), d2 = Cross(q, b, c), d3 = Cross(q, c, a);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
