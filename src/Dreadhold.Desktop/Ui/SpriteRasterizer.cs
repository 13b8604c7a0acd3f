/*
 * Turns drawing calls into a premultiplied picture: the sprite cache builds one instance, passes
 * it to the sprite's painter, then reads the result with ToBytes. Shapes hand Fill a signed
 * distance function, negative inside, which Fill turns into coverage per pixel. Text takes
 * positions from the layout engine and coverage from the glyph bitmaps. Both paths end in Blend,
 * which writes over what the shared buffer already holds, so later calls cover earlier ones and
 * nothing clears it in between.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// Paints a sprite on the CPU: each shape is a distance field, so edges are smooth at any
/// scale, blended in premultiplied RGBA. Coordinates are the sprite's pixels (origin lower
/// left, y up); the buffer is the sprite's size times the raster scale, rows top first.
/// </summary>
internal sealed class SpriteRasterizer : IPainter2D
{
    private readonly float[] _px; // premultiplied RGBA
    private readonly float _scale;
    private readonly GlyphBitmaps? _glyphs;
    private readonly TextLayoutEngine? _layout;
    /// <summary>
    /// Scratch result that each Text call lays out into again, so its glyphs must be used before
    /// the next call.
    /// </summary>
    private readonly TextLayout _textLayout = new();

    public SpriteRasterizer(float width, float height, float scale, GlyphBitmaps? glyphs = null, TextLayoutEngine? layout = null)
    {
        Width = width;
        Height = height;
        _scale = scale;
        // Rounded up so a fractional size loses no edge: 10.5 wide at scale 1.25 is 13.125, giving
        // 14 pixels. The minimum of 1 keeps the buffer from being empty.
        PixelWidth = Math.Max(1, (int)MathF.Ceiling(width * scale));
        PixelHeight = Math.Max(1, (int)MathF.Ceiling(height * scale));
        _px = new float[PixelWidth * PixelHeight * 4];
        _glyphs = glyphs;
        _layout = layout;
    }

    public float Width { get; }
    public float Height { get; }
    public int PixelWidth { get; }
    public int PixelHeight { get; }

    /// <summary>Premultiplied RGBA at a pixel (row 0 at the top).</summary>
    public Color Pixel(int x, int y)
    {
        int i = (y * PixelWidth + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>The picture as premultiplied RGBA bytes, rows top first.</summary>
    public byte[] ToBytes()
    {
        var b = new byte[_px.Length];
        // Blending is not clamped, so the range is enforced here. The colour stays multiplied by
        // alpha: white at half alpha gives 128 in all four channels.
        for (int i = 0; i < _px.Length; i++) b[i] = (byte)MathF.Round(Math.Clamp(_px[i], 0f, 1f) * 255f);
        return b;
    }

    public void RoundedRect(Rect area, float radius, Color color)
    {
        var c = area.Center;
        var half = area.Size * 0.5f;
        // A radius above half the shorter side would make the corner circles overlap, so it stops
        // there and yields a capsule or circle.
        float r = Math.Clamp(radius, 0, MathF.Min(half.X, half.Y));
        Fill(area, color, p => RoundedBox(p - c, half, r));
    }

    public void RoundedRectOutline(Rect area, float radius, float thickness, Color color)
    {
        float t = thickness * 0.5f;
        var c = area.Center;
        var half = area.Size * 0.5f - new Vector2(t);
        // The inner Max keeps the upper bound at zero or more when the stroke is thicker than the
        // area, since Math.Clamp throws if its bounds cross.
        float r = Math.Clamp(radius - t, 0, MathF.Max(0, MathF.Min(half.X, half.Y)));
        Fill(area, color, p => MathF.Abs(RoundedBox(p - c, half, r)) - t);
    }

    public void Circle(Vector2 centre, float radius, Color color) =>
        Fill(new Rect(centre.X - radius, centre.Y - radius, 2 * radius, 2 * radius), color, p => Vector2.Distance(p, centre) - radius);

    public void Ring(Vector2 centre, float innerRadius, float outerRadius, Color color) =>
        Fill(new Rect(centre.X - outerRadius, centre.Y - outerRadius, 2 * outerRadius, 2 * outerRadius), color, p =>
        {
            float d = Vector2.Distance(p, centre);
            // The larger distance intersects the outer disc with the outside of the inner one.
            // With radii 4 and 6, a point at 5 gives -1 (painted) and one at 3 gives 1 (empty).
            return MathF.Max(d - outerRadius, innerRadius - d);
        });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        float h = thickness * 0.5f;
        var box = Rect.MinMax(MathF.Min(from.X, to.X) - h, MathF.Min(from.Y, to.Y) - h, MathF.Max(from.X, to.X) + h, MathF.Max(from.Y, to.Y) + h);
        // Distance to a segment rounds the ends, and equal end points give a dot.
        Fill(box, color, p => SegmentDistance(p, from, to) - h);
    }

    public void Polygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3) return;
        var pts = points.ToArray();
        float area = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        // The shoelace sum is positive for counterclockwise points (y up). Its sign turns the edge
        // normals outward, so either winding works, but the points must form a convex outline.
        float sign = area >= 0 ? 1 : -1;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts) { x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y); }
        Fill(Rect.MinMax(x0, y0, x1, y1), color, p =>
        {
            // Inside a convex polygon every edge has it on its inner side; the largest outside distance is the edge's.
            float d = float.MinValue;
            for (int i = 0; i < pts.Length; i++)
            {
                var a = pts[i];
                var e = pts[(i + 1) % pts.Length] - a;
                float len = e.Length();
                // A repeated point makes an edge with no direction, and dividing by its length
                // would spoil the distance.
                if (len < 1e-6f) continue;
                var outward = new Vector2(e.Y, -e.X) * sign / len;
                d = MathF.Max(d, Vector2.Dot(p - a, outward));
            }
            return d;
        });
    }

    /// <summary>Text whose box (ascent to descent, <paramref name="size"/> tall) has its lower-left corner at (x, y).</summary>
    public void Text(string text, float x, float y, float size, Color color, bool bold = false)
    {
        if (_layout == null || string.IsNullOrEmpty(text)) return;
        var face = _layout.Fonts.Face(bold);
        // Converts a box height to an em: with 1000 units per em, ascender 900 and descender -300,
        // a size of 24 becomes an em of 20.
        float em = size * face.UnitsPerEm / (face.Ascender - face.Descender);
        Text(text, new Rect(x, y, 1e5f, size), em, color, bold, TextAnchor.LowerLeft);
    }

    /// <summary>Text of a font size (the em) placed in an area by an alignment.</summary>
    public void Text(string text, Rect area, float fontSize, Color color, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        if (_glyphs == null || _layout == null || string.IsNullOrEmpty(text)) return;
        var settings = TextSettings.Default;
        settings.FontSize = fontSize;
        settings.Bold = bold;
        settings.Alignment = alignment;
        settings.Color = Color.White;
        // Composed form joins a letter and its combining accent into one codepoint where one
        // exists, because bitmaps are fetched per codepoint.
        _layout.Layout(text.Normalize(System.Text.NormalizationForm.FormC), settings, area, _textLayout);
        int px = Math.Max(1, (int)MathF.Round(fontSize * _scale));
        // Batches the missing characters into one load; Get below rasterizes any still absent,
        // such as a glyph whose weight differs from the argument.
        _glyphs.Ensure(bold, px, _textLayout.Glyphs.Select(g => g.Codepoint));
        foreach (var g in _textLayout.Glyphs)
        {
            var bmp = _glyphs.Get(g.Bold, px, g.Codepoint);
            if (bmp == null || bmp.Width == 0) continue;
            // A tagged glyph keeps its own colour but still fades with the caller's alpha.
            var tint = g.Tagged ? g.Color.WithAlpha(g.Color.A * color.A) : color;
            int left = (int)MathF.Round(g.X * _scale) + bmp.OffsetX;
            // Flips the baseline from y up to rows from the top: height 64, baseline 10 and scale
            // 2 give row 44, and a Top of -12 starts the bitmap at row 32.
            int top = (int)MathF.Round(PixelHeight - g.Baseline * _scale) + bmp.Top;
            BlitCoverage(bmp, left, top, tint);
        }
    }

    private void BlitCoverage(GlyphBitmap bmp, int left, int top, Color c)
    {
        for (int y = 0; y < bmp.Height; y++)
        {
            int py = top + y;
            if (py < 0 || py >= PixelHeight) continue;
            for (int x = 0; x < bmp.Width; x++)
            {
                int px = left + x;
                if (px < 0 || px >= PixelWidth) continue;
                float cov = bmp.Coverage[y * bmp.Width + x] / 255f;
                if (cov > 0) Blend(px, py, c, cov);
            }
        }
    }

    // Coverage from the signed distance (in sprite pixels) at each pixel centre of the shape's box.
    private void Fill(Rect box, Color color, Func<Vector2, float> distance)
    {
        // One extra pixel on each side leaves room for the soft edge, and the limits keep Blend
        // inside the buffer.
        int x0 = Math.Max(0, (int)MathF.Floor(box.XMin * _scale) - 1);
        int x1 = Math.Min(PixelWidth - 1, (int)MathF.Ceiling(box.XMax * _scale) + 1);
        int yTop = Math.Max(0, (int)MathF.Floor(PixelHeight - box.YMax * _scale) - 1);
        int yBottom = Math.Min(PixelHeight - 1, (int)MathF.Ceiling(PixelHeight - box.YMin * _scale) + 1);
        for (int py = yTop; py <= yBottom; py++)
        {
            float sy = (PixelHeight - (py + 0.5f)) / _scale;
            for (int px = x0; px <= x1; px++)
            {
                float sx = (px + 0.5f) / _scale;
                float d = distance(new Vector2(sx, sy)) * _scale;
                // Scaled to buffer pixels, the edge ramps over one pixel: full at -0.5, half at 0,
                // none at 0.5.
                float cov = Math.Clamp(0.5f - d, 0f, 1f);
                if (cov > 0) Blend(px, py, color, cov);
            }
        }
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * PixelWidth + x) * 4;
        // The incoming colour has straight alpha and is premultiplied here, so callers must not do
        // it themselves.
        float a = c.A * coverage;
        float keep = 1f - a;
        _px[i] = c.R * a + _px[i] * keep;
        _px[i + 1] = c.G * a + _px[i + 1] * keep;
        _px[i + 2] = c.B * a + _px[i + 2] * keep;
        _px[i + 3] = a + _px[i + 3] * keep;
    }

    private static float RoundedBox(Vector2 p, Vector2 half, float r)
    {
        // Measures from the box shrunk by r. With half size (10, 5) and r 2, the point (12, 0)
        // gives q (4, -3) and a distance of 2, while the centre gives -5.
        var q = Vector2.Abs(p) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        float t = len2 < 1e-12f ? 0 : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
