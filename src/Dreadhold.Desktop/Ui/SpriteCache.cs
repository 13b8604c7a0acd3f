using Dreadhold.Desktop.Rendering;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// Sprites rasterized once per raster scale (the canvas scale, in quarter steps) and kept in
/// the atlas; a sprite too large for a page gets a texture of its own. Model photographs come
/// from the world renderer's sprite textures (straight alpha, drawn with the plain blend).
/// </summary>
internal sealed unsafe class SpriteCache : IDisposable
{
    public sealed class Entry
    {
        public int Page = -1;             // atlas page, or -1 for its own texture
        public Texture2D Own;
        /// <summary>Own texture with straight alpha (a model photograph) rather than premultiplied.</summary>
        public bool Straight;
        public int Version;
        public float U0, V0, U1, V1;      // texture coordinates of the sprite's picture
        public int PixelWidth, PixelHeight;
    }

    private readonly UiAtlas _atlas;
    private readonly GlyphBitmaps _glyphs;
    private readonly TextLayoutEngine _layout;
    private readonly Dictionary<(Sprite, int), Entry> _entries = new();

    /// <summary>The world renderer's sprite textures, for sprites photographed from models.</summary>
    public SpriteTextures? External { get; set; }

    public SpriteCache(UiAtlas atlas, GlyphBitmaps glyphs, TextLayoutEngine layout)
    {
        _atlas = atlas;
        _glyphs = glyphs;
        _layout = layout;
    }

    public int Count => _entries.Count;

    public static int ScaleKey(float canvasScale) => Math.Clamp((int)MathF.Ceiling(canvasScale * 4f - 0.01f), 1, 16);

    /// <summary>The sprite's picture at a canvas scale; null when it has nothing to show (drawn as a plain rectangle).</summary>
    public Entry? Get(Sprite sprite, float canvasScale)
    {
        bool model = sprite.Model != null;
        if (sprite.Painter == null && sprite.Pixels == null && !model) return null;
        int key = model || sprite.Pixels != null ? 0 : ScaleKey(canvasScale);
        if (_entries.TryGetValue((sprite, key), out var e))
        {
            if (e.Version == sprite.Version) return e;
            if (e.Page < 0 && !e.Straight && e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        }
        if (model)
        {
            if (External == null) return null;
            var tex = External.GetTexture(sprite);
            e = new Entry { Own = tex, Straight = true, U1 = 1, V1 = 1, PixelWidth = tex.Width, PixelHeight = tex.Height };
        }
        else e = sprite.Pixels != null ? FromPixels(sprite) : Rasterize(sprite, key / 4f);
        e.Version = sprite.Version;
        _entries[(sprite, key)] = e;
        return e;
    }

    private Entry FromPixels(Sprite sprite)
    {
        var src = sprite.Pixels!;
        int n = sprite.Width * sprite.Height;
        var bytes = new byte[n * 4];
        for (int i = 0; i < n && 4 * i + 3 < src.Length; i++)
        {
            int a = src[4 * i + 3];
            bytes[4 * i] = (byte)(src[4 * i] * a / 255);
            bytes[4 * i + 1] = (byte)(src[4 * i + 1] * a / 255);
            bytes[4 * i + 2] = (byte)(src[4 * i + 2] * a / 255);
            bytes[4 * i + 3] = (byte)a;
        }
        return Store(bytes, sprite.Width, sprite.Height);
    }

    private Entry Rasterize(Sprite sprite, float scale)
    {
        var r = new SpriteRasterizer(sprite.Width, sprite.Height, scale, _glyphs, _layout);
        try { sprite.Painter!(r); }
        catch (Exception ex) { Log.Debug($"Painter of sprite \"{sprite.Name}\" failed: {ex.Message}"); }
        return Store(r.ToBytes(), r.PixelWidth, r.PixelHeight);
    }

    private Entry Store(byte[] bytes, int width, int height)
    {
        var e = new Entry { PixelWidth = width, PixelHeight = height };
        if (_atlas.TryAllocate(width, height, out var region))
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
            var img = new Raylib_cs.Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            e.Own = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(e.Own, TextureFilter.Bilinear);
        e.U0 = 0; e.V0 = 0; e.U1 = 1; e.V1 = 1;
        return e;
    }

    public void Clear()
    {
        foreach (var e in _entries.Values)
            if (e.Page < 0 && !e.Straight && e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
