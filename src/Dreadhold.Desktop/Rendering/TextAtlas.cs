using System.Text;
using Raylib_cs;

namespace Dreadhold.Desktop.Rendering;

/// <summary>
/// The fonts of 3D text and painted sprites: DejaVu Sans (shipped with the game, else the
/// system's copy, else Raylib's own), loaded once with Latin, Vietnamese and a few symbols.
/// </summary>
public sealed unsafe class TextAtlas : IDisposable
{
    public const int BaseSize = 64;
    private Font _regular, _bold;
    private bool _ownRegular, _ownBold;

    public readonly record struct Glyph(float X, float Y, float W, float H, float SrcX, float SrcY, float SrcW, float SrcH);

    /// <summary>Every codepoint the game's texts use.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 0xA0; c <= 0x1B0; c++) list.Add(c);
        for (int c = 0x1EA0; c <= 0x1EF9; c++) list.Add(c);
        list.AddRange(new[] { 0x2022, 0x2026, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x221E, 0x2605, 0x2713, 0x00D7, 0x25B6 });
        return list.Distinct().ToArray();
    }

    public static string? FindFont(bool bold)
    {
        string file = bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf";
        foreach (var dir in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "Resources", "Fonts"),
                     "/usr/share/fonts/truetype/dejavu",
                 })
        {
            var path = Path.Combine(dir, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private bool _loaded;
    private readonly List<Glyph> _layout = new();

    /// <summary>Nothing yet: the fonts are rasterized when the first 3D text is drawn, not before the first frame.</summary>
    public void Load() { }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var cps = Codepoints();
        (_regular, _ownRegular) = LoadOne(FindFont(false), cps);
        (_bold, _ownBold) = LoadOne(FindFont(true), cps);
        if (!_ownBold && _ownRegular) _bold = _regular;
    }

    private static (Font, bool) LoadOne(string? path, int[] cps)
    {
        if (path != null)
        {
            var f = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (f.Texture.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
                return (f, true);
            }
        }
        return (Raylib.GetFontDefault(), false);
    }

    public Font Get(bool bold)
    {
        EnsureLoaded();
        return bold ? _bold : _regular;
    }

    public int CountDrawable(Font font, string text)
    {
        int n = 0;
        foreach (var r in text.EnumerateRunes()) if (r.Value != ' ' && r.Value != '\n') n++;
        return n;
    }

    public float Measure(Font font, string text)
    {
        float w = 0, best = 0;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n') { best = MathF.Max(best, w); w = 0; continue; }
            int i = Raylib.GetGlyphIndex(font, cp);
            var g = font.Glyphs[i];
            w += g.AdvanceX == 0 ? font.Recs[i].Width : g.AdvanceX;
        }
        return MathF.Max(best, w) * (BaseSize / (float)font.BaseSize);
    }

    /// <summary>
    /// Glyph boxes of one or more lines, in pixels of <see cref="BaseSize"/>, y down from the top of
    /// the first line. The list is reused by the next call.
    /// </summary>
    public List<Glyph> Layout(Font font, string text, float x0, float y0)
    {
        var list = _layout;
        list.Clear();
        float k = BaseSize / (float)font.BaseSize;
        float x = x0, y = -y0;
        int pad = font.GlyphPadding;
        foreach (var r in text.EnumerateRunes())
        {
            int cp = r.Value;
            if (cp == '\n') { x = x0; y += BaseSize * 1.15f; continue; }
            int i = Raylib.GetGlyphIndex(font, cp);
            var g = font.Glyphs[i];
            var rec = font.Recs[i];
            if (cp != ' ')
                list.Add(new Glyph(x + (g.OffsetX - pad) * k, y + (g.OffsetY - pad) * k, (rec.Width + 2 * pad) * k, (rec.Height + 2 * pad) * k,
                    rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad));
            x += (g.AdvanceX == 0 ? rec.Width : g.AdvanceX) * k;
        }
        return list;
    }

    public void Dispose()
    {
        if (!_loaded) return;
        if (_ownRegular) Raylib.UnloadFont(_regular);
        if (_ownBold && _bold.Texture.Id != _regular.Texture.Id) Raylib.UnloadFont(_bold);
    }
}
