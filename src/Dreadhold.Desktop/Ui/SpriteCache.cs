using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// Sprites rasterized once per raster scale (the canvas scale, in quarter steps) and kept in
/// the atlas; a sprite too large for a page gets a texture of its own.
/// </summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    public sealed class Entry
    {
        public int Page = -1;             // atlas page, or -1 for its own texture
        public Texture2D Own;
        public float U0, V0, U1, V1;      // texture coordinates of the sprite's picture
        public int PixelWidth, PixelHeight;
    }

    private readonly UiAtlas _atlas;
    private readonly GlyphBitmaps _glyphs;
    private readonly TextLayoutEngine _layout;
    private readonly Dictionary<(Sprite, int), Entry> _entries = new();

    public SpriteCache(UiAtlas atlas, GlyphBitmaps glyphs, TextLayoutEngine layout)
    {
        _atlas = atlas;
        _glyphs = glyphs;
        _layout = layout;
    }

    public int Count => _entries.Count;

    public static int ScaleKey(float canvasScale) => Math.Clamp((int)MathF.Ceiling(canvasScale * 4f - 0.01f), 1, 16);

    /// <summary>The sprite's picture at a canvas scale; null for a sprite without a painter (drawn plain).</summary>
    public Entry? Get(Sprite sprite, float canvasScale)
    {
        if (sprite.Painter == null) return null;
        int key = ScaleKey(canvasScale);
        if (_entries.TryGetValue((sprite, key), out var e)) return e;
        e = Rasterize(sprite, key / 4f);
        _entries[(sprite, key)] = e;
        return e;
    }

    private Entry Rasterize(Sprite sprite, float scale)
    {
        var r = new SpriteRasterizer(sprite.Width, sprite.Height, scale, _glyphs, _layout);
        try { sprite.Painter!(r); }
        catch (Exception ex) { Log.Debug($"Painter of sprite \"{sprite.Name}\" failed: {ex.Message}"); }
        var bytes = r.ToBytes();
        var e = new Entry { PixelWidth = r.PixelWidth, PixelHeight = r.PixelHeight };
        if (_atlas.TryAllocate(r.PixelWidth, r.PixelHeight, out var region))
        {
            _atlas.Write(region, bytes);
            e.Page = region.Page;
            e.U0 = region.X / (float)UiAtlas.PageSize;
            e.V0 = region.Y / (float)UiAtlas.PageSize;
            e.U1 = (region.X + region.Width) / (float)UiAtlas.PageSize;
            e.V1 = (region.Y + region.Height) / (float)UiAtlas.PageSize;
            return e;
        }
        fixed (byte* px = bytes)
        {
            var img = new Raylib_cs.Image { Data = px, Width = r.PixelWidth, Height = r.PixelHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Own = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(e.Own, TextureFilter.Bilinear);
        e.U0 = 0; e.V0 = 0; e.U1 = 1; e.V1 = 1;
        return e;
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Page < 0 && e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
