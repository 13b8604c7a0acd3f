using Raylib_cs;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// Texture pages shared by the interface's glyphs and sprites, so that most of a canvas draws
/// from one texture in few draw calls. Pixels are kept premultiplied (no dark fringes when
/// filtered); each page reserves a white block for plain rectangles.
/// </summary>
internal sealed unsafe class UiAtlas : IDisposable
{
    public const int PageSize = 2048;
    private const int Gutter = 1;

    public readonly record struct Region(int Page, int X, int Y, int Width, int Height);

    private sealed class Page
    {
        public readonly byte[] Pixels = new byte[PageSize * PageSize * 4];
        public Texture2D Texture;
        public bool Uploaded;
        public int ShelfX, ShelfY, ShelfHeight;
        public int DirtyMin = int.MaxValue, DirtyMax = -1;
    }

    private readonly List<Page> _pages = new();

    public int PageCount => _pages.Count;

    /// <summary>Some pixels changed since the last upload.</summary>
    public bool IsDirty { get; private set; }

    public Texture2D Texture(int page) => _pages[page].Texture;

    /// <summary>The centre of a page's white block, as texture coordinates.</summary>
    public static (float u, float v) WhiteUv => (2f / PageSize, 2f / PageSize);

    /// <summary>Reserves a rectangle of pixels (with a gutter around it); false when it cannot fit a page.</summary>
    public bool TryAllocate(int width, int height, out Region region)
    {
        region = default;
        int w = width + 2 * Gutter, h = height + 2 * Gutter;
        if (w > PageSize || h > PageSize) return false;
        for (int p = 0; p < _pages.Count; p++)
            if (Fit(_pages[p], p, w, h, out region)) return true;
        var page = NewPage();
        return Fit(page, _pages.Count - 1, w, h, out region);
    }

    private static bool Fit(Page page, int index, int w, int h, out Region region)
    {
        region = default;
        if (page.ShelfX + w > PageSize)
        {
            page.ShelfY += page.ShelfHeight;
            page.ShelfX = 0;
            page.ShelfHeight = 0;
        }
        if (page.ShelfY + h > PageSize) return false;
        region = new Region(index, page.ShelfX + Gutter, page.ShelfY + Gutter, w - 2 * Gutter, h - 2 * Gutter);
        page.ShelfX += w;
        page.ShelfHeight = Math.Max(page.ShelfHeight, h);
        return true;
    }

    private Page NewPage()
    {
        var page = new Page();
        // The white block for plain shapes: 4 x 4 in the corner.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                page.Pixels.AsSpan((y * PageSize + x) * 4, 4).Fill(255);
        page.ShelfX = 4 + Gutter;
        page.ShelfHeight = 4 + Gutter;
        page.DirtyMin = 0;
        page.DirtyMax = 3;
        IsDirty = true;
        _pages.Add(page);
        return page;
    }

    /// <summary>Writes premultiplied RGBA rows (top first) into a region.</summary>
    public void Write(Region r, ReadOnlySpan<byte> rgba)
    {
        var page = _pages[r.Page];
        for (int y = 0; y < r.Height; y++)
            rgba.Slice(y * r.Width * 4, r.Width * 4).CopyTo(page.Pixels.AsSpan(((r.Y + y) * PageSize + r.X) * 4));
        MarkDirty(page, r.Y, r.Y + r.Height - 1);
    }

    /// <summary>Writes a coverage bitmap as premultiplied white.</summary>
    public void WriteCoverage(Region r, ReadOnlySpan<byte> coverage)
    {
        var page = _pages[r.Page];
        for (int y = 0; y < r.Height; y++)
        {
            var row = page.Pixels.AsSpan(((r.Y + y) * PageSize + r.X) * 4, r.Width * 4);
            for (int x = 0; x < r.Width; x++)
            {
                byte c = coverage[y * r.Width + x];
                row[4 * x] = c; row[4 * x + 1] = c; row[4 * x + 2] = c; row[4 * x + 3] = c;
            }
        }
        MarkDirty(page, r.Y, r.Y + r.Height - 1);
    }

    private void MarkDirty(Page page, int y0, int y1)
    {
        IsDirty = true;
        page.DirtyMin = Math.Min(page.DirtyMin, Math.Max(0, y0 - Gutter));
        page.DirtyMax = Math.Max(page.DirtyMax, Math.Min(PageSize - 1, y1 + Gutter));
    }

    /// <summary>Sends changed rows to the GPU (needs the window's GL context).</summary>
    public void Upload()
    {
        IsDirty = false;
        foreach (var page in _pages)
        {
            if (!page.Uploaded)
            {
                fixed (byte* px = page.Pixels)
                {
                    var img = new Raylib_cs.Image { Data = px, Width = PageSize, Height = PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    page.Texture = Raylib.LoadTextureFromImage(img);
                }
                Raylib.SetTextureFilter(page.Texture, TextureFilter.Bilinear);
                page.Uploaded = true;
                page.DirtyMin = int.MaxValue;
                page.DirtyMax = -1;
                continue;
            }
            if (page.DirtyMax < page.DirtyMin) continue;
            int rows = page.DirtyMax - page.DirtyMin + 1;
            fixed (byte* px = page.Pixels)
                Raylib.UpdateTextureRec(page.Texture, new Rectangle(0, page.DirtyMin, PageSize, rows), px + page.DirtyMin * PageSize * 4);
            page.DirtyMin = int.MaxValue;
            page.DirtyMax = -1;
        }
    }

    /// <summary>Drops every page (after a resize made most of them stale).</summary>
    public void Clear()
    {
        foreach (var p in _pages)
            if (p.Uploaded) Raylib.UnloadTexture(p.Texture);
        _pages.Clear();
    }

    public void Dispose() => Clear();
}
