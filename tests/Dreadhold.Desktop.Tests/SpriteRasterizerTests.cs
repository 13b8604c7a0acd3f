/*
 * Draws shapes with SpriteRasterizer and judges them by pixel alpha, either at chosen points or
 * summed over the bitmap and compared with the area known from geometry. Tolerances leave room for
 * smoothed edges. The last two tests need no bitmap: they ask UiRenderer.PickPixels which whole
 * pixel size a text gets.
 */
using System.Numerics;
using Dreadhold.Desktop.Ui;
using Dreadhold.Platform;

namespace Dreadhold.Desktop.Tests;

public class SpriteRasterizerTests
{
    /// <summary>
    /// Partly covered edge pixels count by their alpha, so at scale 1 the sum approximates the
    /// shape's area in sprite units. At scale 2 it would be four times that.
    /// </summary>
    private static float Coverage(SpriteRasterizer r)
    {
        float sum = 0;
        for (int y = 0; y < r.PixelHeight; y++)
            for (int x = 0; x < r.PixelWidth; x++) sum += r.Pixel(x, y).A;
        return sum;
    }

    [Fact]
    public void A_rounded_rectangle_fills_its_area_less_the_corners_with_smooth_edges()
    {
        var r = new SpriteRasterizer(100, 60, 1);
        r.RoundedRect(new Rect(0, 0, 100, 60), 20, Color.White);
        // Four 20 x 20 corner squares lose what their quarter circles leave out: (4 - pi) * 400 =
        // 343.4, so about 5656.6 remains.
        float expected = 100 * 60 - (4 - MathF.PI) * 20 * 20;
        Assert.Equal(expected, Coverage(r), expected * 0.005f);
        Assert.Equal(1f, r.Pixel(50, 30).A, 3);
        Assert.Equal(0f, r.Pixel(0, 0).A, 3);            // the corner is cut
        var half = new SpriteRasterizer(10, 10, 1);
        half.RoundedRect(new Rect(0, 0, 9.5f, 10), 0, Color.White);
        Assert.Equal(0.5f, half.Pixel(9, 5).A, 3);       // an edge through a pixel's middle covers half of it
    }

    [Fact]
    public void Rows_run_from_the_top_and_the_painter_draws_with_y_up()
    {
        var r = new SpriteRasterizer(10, 10, 2);
        r.RoundedRect(new Rect(0, 0, 10, 5), 0, Color.Red);     // lower half in sprite space
        Assert.Equal(20, r.PixelWidth);
        // At scale 2, row 2 lies near y = 8.75, above the rectangle's top at 5, while row 17 lies
        // near y = 1.25, inside it.
        Assert.Equal(0f, r.Pixel(10, 2).A);
        Assert.Equal(1f, r.Pixel(10, 17).A, 3);
        Assert.Equal(new Color(1, 0, 0, 1), r.Pixel(10, 17));
    }

    [Fact]
    public void Polygons_fill_the_same_in_either_winding_and_translucent_paint_blends_premultiplied()
    {
        var a = new SpriteRasterizer(64, 64, 1);
        var b = new SpriteRasterizer(64, 64, 1);
        var tri = new[] { new Vector2(4, 4), new Vector2(60, 4), new Vector2(32, 60) };
        a.Polygon(tri, Color.White);
        b.Polygon(tri.Reverse().ToArray(), Color.White);
        Assert.Equal(56 * 56 / 2f, Coverage(a), 20f);
        Assert.Equal(Coverage(a), Coverage(b), 0.01f);

        var c = new SpriteRasterizer(4, 4, 1);
        c.RoundedRect(new Rect(0, 0, 4, 4), 0, new Color(0, 0, 1, 1));
        // Half red over opaque blue keeps half the blue: (0.5, 0, 0.5) with alpha 0.5 + 0.5 = 1.
        c.RoundedRect(new Rect(0, 0, 4, 4), 0, new Color(1, 0, 0, 0.5f));
        Assert.Equal(new Color(0.5f, 0, 0.5f, 1), c.Pixel(1, 1));
    }

    [Fact]
    public void Circles_and_rings_cover_their_areas()
    {
        var r = new SpriteRasterizer(100, 100, 1);
        r.Circle(new Vector2(50, 50), 40, Color.White);
        Assert.Equal(MathF.PI * 1600, Coverage(r), 15f);
        var ring = new SpriteRasterizer(100, 100, 1);
        ring.Ring(new Vector2(50, 50), 30, 40, Color.White);
        Assert.Equal(MathF.PI * (1600 - 900), Coverage(ring), 15f);
        Assert.Equal(0f, ring.Pixel(50, 50).A);
    }

    [Theory]
    [InlineData(40f, true, 40)]
    [InlineData(29.4f, true, 29)]
    [InlineData(18.2f, false, 18)]
    public void Static_text_is_rasterized_at_its_exact_size(float exact, bool unscaled, int px)
    {
        Assert.Equal(px, UiRenderer.PickPixels(exact, unscaled));
    }

    [Fact]
    public void Scaled_text_reuses_few_sizes_while_it_animates()
    {
        var sizes = new HashSet<int>();
        // The sizes run from 14.4 to 62.4, which plain rounding would turn into about 49 different
        // ones; the limit of 30 demands coarser steps.
        for (float s = 0.3f; s <= 1.3f; s += 0.01f) sizes.Add(UiRenderer.PickPixels(48 * s, unscaled: false));
        Assert.InRange(sizes.Count, 10, 30);
    }
}
