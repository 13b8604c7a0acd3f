/*
 * Turns sprite descriptions into GL textures and keeps one texture per sprite object until that
 * sprite's version changes. GetTexture answers from the cache or calls Rasterize, which sends
 * model sprites to the world renderer's PhotographModel and builds the others in a CPU image,
 * either by copying ready pixels or by running the sprite's painter on an ImagePainter.
 * ImagePainter reduces its shapes to a coverage function that Fill evaluates per pixel and Blend
 * composites, while text goes through Raylib's own image drawing. The work makes GL calls, so it
 * has to run while the window's context is current, and PrepareScene is there to do it before a
 * frame's cameras draw.
 */
using System.Numerics;
using Dreadhold.Platform;
using Raylib_cs;
using PColor = Dreadhold.Platform.Color;
using Image = Raylib_cs.Image;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Desktop.Rendering;

/// <summary>
/// Textures of sprite descriptions, each rasterized once: 2D painters on the CPU (anti-aliased
/// shapes, DejaVu text), model painters through an offscreen camera, ready-made pixels as given.
/// The UI renderer uses the same cache (<see cref="Get"/>, <see cref="GetTexture"/>).
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>
    /// Needed for two things: photographing model sprites and lending its font atlas to
    /// ImagePainter.
    /// </summary>
    private readonly WorldRenderer _world;
    /// <summary>
    /// Keyed by object identity, so two sprites with equal contents still get a texture each. The
    /// stored version tells whether the pixels are out of date.
    /// </summary>
    private readonly Dictionary<Sprite, (Texture2D tex, int version)> _cache = new(ReferenceEqualityComparer.Instance);

    internal SpriteTextures(WorldRenderer world) => _world = world;

    public int Count => _cache.Count;

    /// <summary>The GL texture id of a sprite, painting it on first use.</summary>
    public uint Get(Sprite sprite) => GetTexture(sprite).Id;

    /// <summary>
    /// A texture id holds until the sprite's version changes; the repaint then unloads the old
    /// texture, so callers should ask again for each draw instead of keeping the id.
    /// </summary>
    public Texture2D GetTexture(Sprite sprite)
    {
        if (_cache.TryGetValue(sprite, out var e) && e.version == sprite.Version) return e.tex;
        // After a failed lookup e is the default value with id 0, so this frees a texture only
        // when an outdated one was found.
        if (e.tex.Id != 0) Raylib.UnloadTexture(e.tex);
        var tex = Rasterize(sprite);
        _cache[sprite] = (tex, sprite.Version);
        return tex;
    }

    /// <summary>Paints every sprite the live renderers use, so none is painted in the middle of play.</summary>
    internal void PrepareScene(RenderRegistry registry)
    {
        // Going through GetTexture makes this cheap on later frames: sprites whose version is
        // unchanged cost one dictionary lookup.
        foreach (var s in registry.Sprites.Items) if (s.Sprite != null) GetTexture(s.Sprite);
        foreach (var p in registry.Particles.Items) if (p.Sprite != null) GetTexture(p.Sprite);
        foreach (var m in registry.Meshes.Items) if (m.DrawMaterial?.Texture is { } t) GetTexture(t);
    }

    /// <summary>
    /// The sources are tried in order: model, pixels, painter. With none of them the texture stays
    /// fully transparent at the sprite's size.
    /// </summary>
    private Texture2D Rasterize(Sprite sprite)
    {
        Texture2D tex;
        if (sprite.Model != null) tex = _world.PhotographModel(sprite);
        else
        {
            var img = Raylib.GenImageColor(sprite.Width, sprite.Height, new Raylib_cs.Color(0, 0, 0, 0));
            // Pixels are four bytes each, rows top down. An array shorter than width * height * 4
            // is passed over in favour of the painter; from a longer one the excess is ignored.
            if (sprite.Pixels is { } px && px.Length >= sprite.Width * sprite.Height * 4)
                fixed (byte* src = px) Buffer.MemoryCopy(src, img.Data, px.Length, sprite.Width * sprite.Height * 4);
            else if (sprite.Painter != null)
            {
                var painter = new ImagePainter(img, _world.Text);
                // An exception in a painter is logged and whatever was painted so far is uploaded
                // and cached, so the sprite isn't tried again until its version changes.
                try { sprite.Painter(painter); }
                catch (Exception ex) { Log.Debug($"Painting sprite '{sprite.Name}' failed: {ex.Message}"); }
                // The painter works on its own copy of the image struct, which text drawing may
                // rewrite, so the struct has to be taken back before upload and unload.
                img = painter.Image;
            }
            tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        // Trilinear filtering reads mipmaps, so they have to exist before the filter is set.
        // Clamping keeps the opposite edge from bleeding in at the border.
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _cache.Values) Raylib.UnloadTexture(tex);
        _cache.Clear();
    }
}

/// <summary>
/// Anti-aliased 2D painting into an RGBA image: coverage from signed distances at pixel centres,
/// blended over what is there. Painter coordinates have y up; the image's rows run top down.
/// </summary>
internal sealed unsafe class ImagePainter : IPainter2D
{
    /// <summary>
    /// A struct copy that points at the caller's pixel memory. The painter doesn't free it; whoever
    /// reads Image afterwards owns it.
    /// </summary>
    private Image _img;
    private readonly TextAtlas _fonts;

    public ImagePainter(Image img, TextAtlas fonts)
    {
        _img = img;
        _fonts = fonts;
    }

    public Image Image => _img;
    public float Width => _img.Width;
    public float Height => _img.Height;
    private int W => _img.Width;
    private int H => _img.Height;

    /// <summary>
    /// Source-over blending with straight (not premultiplied) alpha. Over an empty pixel da is 0,
    /// so oa = a and the channel becomes src * a / a = src: soft edges keep their full colour and
    /// are not darkened by the transparent black below.
    /// </summary>
    private void Blend(int x, int row, PColor c, float coverage)
    {
        // The casts to uint turn negative coordinates into huge numbers, so one comparison per
        // axis rejects both sides of the image.
        if (coverage <= 0 || (uint)x >= (uint)_img.Width || (uint)row >= (uint)_img.Height) return;
        byte* p = (byte*)_img.Data + (row * _img.Width + x) * 4;
        float a = c.A * MathF.Min(coverage, 1f);
        float da = p[3] / 255f;
        float oa = a + da * (1 - a);
        if (oa <= 0) return;
        for (int k = 0; k < 3; k++)
        {
            float src = k == 0 ? c.R : k == 1 ? c.G : c.B;
            float dst = p[k] / 255f;
            p[k] = WorldRenderer.To8((src * a + dst * da * (1 - a)) / oa);
        }
        p[3] = WorldRenderer.To8(oa);
    }

    // Runs a coverage function over the pixels of a box (painter coordinates).
    private void Fill(float x0, float y0, float x1, float y1, PColor c, Func<float, float, float> coverage)
    {
        // The box is widened by a pixel for the soft edge and clipped to the image. A shape wholly
        // outside leaves the loops with nothing to do.
        int ix0 = Math.Max(0, (int)MathF.Floor(x0) - 1), ix1 = Math.Min(W - 1, (int)MathF.Ceiling(x1) + 1);
        int iy0 = Math.Max(0, (int)MathF.Floor(y0) - 1), iy1 = Math.Min(H - 1, (int)MathF.Ceiling(y1) + 1);
        for (int y = iy0; y <= iy1; y++)
            for (int x = ix0; x <= ix1; x++)
                Blend(x, H - 1 - y, c, coverage(x + 0.5f, y + 0.5f));
    }

    /// <summary>
    /// A half-pixel ramp on both sides of the edge: distance -0.5 gives 1, 0 gives 0.5 and 0.5
    /// gives 0.
    /// </summary>
    private static float Cov(float signedDistance) => Math.Clamp(0.5f - signedDistance, 0f, 1f);

    /// <summary>
    /// Coverage is the exact overlap of the pixel square with the rectangle. With x = 2.25 the
    /// pixel centred at 2.5 spans 2 to 3 and gets 3 - 2.25 = 0.75 across.
    /// </summary>
    public void Rect(float x, float y, float width, float height, PColor color)
    {
        float x1 = x + width, y1 = y + height;
        Fill(x, y, x1, y1, color, (px, py) =>
            Math.Clamp(MathF.Min(px + 0.5f, x1) - MathF.Max(px - 0.5f, x), 0, 1) *
            Math.Clamp(MathF.Min(py + 0.5f, y1) - MathF.Max(py - 0.5f, y), 0, 1));
    }

    public void RoundedRect(float x, float y, float width, float height, float radius, PColor color)
    {
        // More than half the shorter side would turn the inner box inside out, so the radius stops
        // there and gives a pill or a circle.
        float r = Math.Clamp(radius, 0, MathF.Min(width, height) * 0.5f);
        var c = new Vector2(x + width * 0.5f, y + height * 0.5f);
        var half = new Vector2(width * 0.5f, height * 0.5f);
        Fill(x, y, x + width, y + height, color, (px, py) =>
        {
            // Folding the point into one quadrant lets a single corner stand for all four. q is
            // the offset from the inner box, which is the shape shrunk by the radius; its outside
            // length minus r is the signed distance.
            var q = Vector2.Abs(new Vector2(px, py) - c) - (half - new Vector2(r));
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            return Cov(d);
        });
    }

    public void RoundedRectOutline(Rect area, float radius, float thickness, PColor color)
    {
        float r = Math.Clamp(radius, 0, MathF.Min(area.Width, area.Height) * 0.5f);
        var c = area.Center;
        var half = area.Size * 0.5f;
        Fill(area.X, area.Y, area.XMax, area.YMax, color, (px, py) =>
        {
            var q = Vector2.Abs(new Vector2(px, py) - c) - (half - new Vector2(r));
            float d = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
            // Keeps the band between the edge and thickness inside it. With thickness 2, d = -1
            // gives -1 (covered) and d = -3 gives max(-3, 1) = 1 (empty).
            return Cov(MathF.Max(d, -thickness - d));
        });
    }

    public void RoundedRect(Rect area, float radius, PColor color) => RoundedRect(area.X, area.Y, area.Width, area.Height, radius, color);
    public void Circle(Vector2 centre, float radius, PColor color) => Circle(centre.X, centre.Y, radius, color);
    public void Ring(Vector2 centre, float innerRadius, float outerRadius, PColor color) => Ring(centre.X, centre.Y, innerRadius, outerRadius, 0, 360, color);
    public void Line(Vector2 from, Vector2 to, float thickness, PColor color) => Line(from.X, from.Y, to.X, to.Y, thickness, color);

    public void Circle(float cx, float cy, float radius, PColor color) =>
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, (px, py) => Cov(MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - radius));

    /// <summary>
    /// Angles run anticlockwise from the x axis, since painter y points up. Start and end may come
    /// in either order and give the same arc; a sweep of 360 degrees or more skips the angle test.
    /// </summary>
    public void Ring(float cx, float cy, float innerRadius, float outerRadius, float startDegrees, float endDegrees, PColor color)
    {
        float sweep = endDegrees - startDegrees;
        bool full = MathF.Abs(sweep) >= 360f;
        float a0 = MathF.Min(startDegrees, endDegrees) * MathUtil.Deg2Rad, span = MathF.Abs(sweep) * MathUtil.Deg2Rad;
        Fill(cx - outerRadius, cy - outerRadius, cx + outerRadius, cy + outerRadius, color, (px, py) =>
        {
            float dx = px - cx, dy = py - cy;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            float d = MathF.Max(r - outerRadius, innerRadius - r);
            if (!full)
            {
                float a = MathF.Atan2(dy, dx) - a0;
                a -= MathF.Floor(a / MathF.Tau) * MathF.Tau; // 0..2pi from the start
                // Signed angle to the nearer end of the arc, negative inside. For an arc of 0 to
                // 90 degrees, a point at 350 is min(260, 10) = 10 degrees outside, measured across
                // the wrap.
                float outside = a <= span ? -MathF.Min(a, span - a) : MathF.Min(a - span, MathF.Tau - a);
                // Multiplying by the radius turns the angle into pixels so the cut ends are as
                // soft as the rims; the floor of 1 keeps that edge from collapsing at the centre.
                d = MathF.Max(d, outside * MathF.Max(r, 1f));
            }
            return Cov(d);
        });
    }

    /// <summary>
    /// The ends are cut square at the two points. A line shorter than 1e-6 has no direction to
    /// normalize and draws nothing.
    /// </summary>
    public void Line(float x1, float y1, float x2, float y2, float width, PColor color)
    {
        var a = new Vector2(x1, y1);
        var dir = new Vector2(x2 - x1, y2 - y1);
        float len = dir.Length();
        if (len < 1e-6f) return;
        dir /= len;
        float hw = width * 0.5f;
        Fill(MathF.Min(x1, x2) - hw, MathF.Min(y1, y2) - hw, MathF.Max(x1, x2) + hw, MathF.Max(y1, y2) + hw, color, (px, py) =>
        {
            var p = new Vector2(px, py) - a;
            // u is the position along the line and v the distance from its axis; the shape is
            // where v stays within half the width and u within 0 to len.
            float u = Vector2.Dot(p, dir), v = MathF.Abs(p.X * dir.Y - p.Y * dir.X);
            return Cov(MathF.Max(v - hw, MathF.Max(-u, u - len)));
        });
    }

    public void Polygon(ReadOnlySpan<Vector2> points, PColor color)
    {
        if (points.Length < 3) return;
        // A span can't be captured by the lambda below, so the points are copied to an array.
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        Fill(minX, minY, maxX, maxY, color, (px, py) =>
        {
            // 4x4 samples per pixel, even-odd rule.
            int inside = 0;
            // The samples sit at -0.375, -0.125, 0.125 and 0.375 from the pixel centre, so
            // coverage comes in steps of 1/16.
            for (int sy = 0; sy < 4; sy++)
                for (int sx = 0; sx < 4; sx++)
                    if (Inside(pts, px - 0.375f + sx * 0.25f, py - 0.375f + sy * 0.25f)) inside++;
            return inside / 16f;
        });
    }

    /// <summary>
    /// Counts edges crossed by a ray towards positive x. The strict test on one side only counts a
    /// shared corner once, and skips horizontal edges before the division by their zero height.
    /// </summary>
    private static bool Inside(Vector2[] pts, float x, float y)
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            if ((pts[i].Y > y) != (pts[j].Y > y) && x < (pts[j].X - pts[i].X) * (y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        return inside;
    }

    public void Text(string text, float x, float y, float size, PColor color, bool bold = false)
    {
        if (string.IsNullOrEmpty(text)) return;
        var font = _fonts.Get(bold);
        var c = new Raylib_cs.Color(WorldRenderer.To8(color.R), WorldRenderer.To8(color.G), WorldRenderer.To8(color.B), WorldRenderer.To8(color.A));
        // Image rows run down: the text box's top edge is at y + size in painter coordinates.
        var pos = new Vector2(x, Height - (y + size));
        // Composing accents first matters because glyphs are looked up by single codepoints and
        // the atlas holds the precomposed letters. The added zero ends the string for the native
        // call.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text.Normalize(System.Text.NormalizationForm.FormC) + "\0");
        // The native call takes a pointer to the struct and may rewrite it, hence the field itself
        // is pinned.
        fixed (Image* img = &_img)
        fixed (byte* b = bytes)
            Raylib.ImageDrawTextEx(img, font, (sbyte*)b, pos, size, 0, c);
    }
}
