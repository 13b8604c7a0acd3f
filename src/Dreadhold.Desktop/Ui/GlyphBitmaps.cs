using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop.Ui;

/// <summary>A glyph's coverage bitmap at one pixel size: placed from the pen position on the baseline.</summary>
internal sealed class GlyphBitmap
{
    public int Width, Height;
    /// <summary>Left edge from the pen, pixels.</summary>
    public int OffsetX;
    /// <summary>Top edge from the baseline, pixels, negative above it (y down).</summary>
    public int Top;
    /// <summary>Coverage 0-255, rows top first.</summary>
    public byte[] Coverage = Array.Empty<byte>();
    /// <summary>Where it lives in the atlas, once put there.</summary>
    public UiAtlas.Region Region;
    public bool InAtlas;
}

/// <summary>
/// Rasterizes glyphs of the shipped fonts on the CPU through Raylib's TrueType loader, one
/// pixel size at a time and only the characters asked for. The em is sized as layout sizes
/// it (font size = em), so the drawn shapes match the measured advances.
/// </summary>
internal sealed unsafe class GlyphBitmaps
{
    private readonly byte[][] _files = new byte[2][];
    private readonly FontFace[] _faces = new FontFace[2];
    private readonly Dictionary<(bool bold, int px), Dictionary<int, GlyphBitmap?>> _sets = new();
    private readonly List<int> _missing = new();

    public GlyphBitmaps(UiFonts fonts)
    {
        _faces[0] = fonts.Regular;
        _faces[1] = fonts.Bold;
        for (int i = 0; i < 2; i++)
        {
            var path = UiFonts.FontPath(i == 1);
            _files[i] = File.Exists(path) ? File.ReadAllBytes(path) : Array.Empty<byte>();
        }
    }

    public int SetCount => _sets.Count;

    /// <summary>The size Raylib's loader is asked for (it sizes ascent to descent) and the em that gives.</summary>
    public (int loadSize, float emPixels) LoadSizeFor(bool bold, int emPx)
    {
        var f = _faces[bold ? 1 : 0];
        int span = f.Ascender - f.Descender;
        int load = Math.Max(1, (int)MathF.Round(emPx * span / (float)f.UnitsPerEm));
        return (load, load * f.UnitsPerEm / (float)span);
    }

    public GlyphBitmap? Get(bool bold, int px, int codepoint)
    {
        if (_sets.TryGetValue((bold, px), out var set) && set.TryGetValue(codepoint, out var g)) return g;
        _missing.Clear();
        _missing.Add(codepoint);
        Rasterize(bold, px, _missing);
        return _sets[(bold, px)][codepoint];
    }

    /// <summary>Rasterizes, in one go, the characters of a list that this size does not have yet.</summary>
    /// <summary>The per-frame form: a set is walked without boxing its enumerator.</summary>
    public void Ensure(bool bold, int px, HashSet<int> codepoints)
    {
        _sets.TryGetValue((bold, px), out var set);
        _missing.Clear();
        foreach (var cp in codepoints)
            if ((set == null || !set.ContainsKey(cp)) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) Rasterize(bold, px, _missing);
    }

    public void Ensure(bool bold, int px, IEnumerable<int> codepoints)
    {
        _sets.TryGetValue((bold, px), out var set);
        _missing.Clear();
        foreach (var cp in codepoints)
            if ((set == null || !set.ContainsKey(cp)) && !_missing.Contains(cp)) _missing.Add(cp);
        if (_missing.Count > 0) Rasterize(bold, px, _missing);
    }

    public void Clear() => _sets.Clear();

    private void Rasterize(bool bold, int px, List<int> codepoints)
    {
        if (!_sets.TryGetValue((bold, px), out var set)) _sets[(bold, px)] = set = new Dictionary<int, GlyphBitmap?>();
        var file = _files[bold ? 1 : 0];
        if (file.Length == 0)
        {
            foreach (var cp in codepoints) set[cp] = null;
            return;
        }
        var face = _faces[bold ? 1 : 0];
        var (load, _) = LoadSizeFor(bold, px);
        // Raylib measures glyph tops from the line's top: ascent times its scale, truncated.
        float scale = (float)load / (face.Ascender - face.Descender);
        int ascentPx = (int)(face.Ascender * scale);
        var cps = codepoints.ToArray();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* list = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, load, list, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            foreach (var cp in cps) set[cp] = null;
            return;
        }
        try
        {
            for (int i = 0; i < cps.Length; i++)
            {
                var gi = glyphs[i];
                var img = gi.Image;
                if (img.Data == null || img.Width <= 0 || img.Height <= 0)
                {
                    set[cps[i]] = new GlyphBitmap(); // nothing to draw (a space)
                    continue;
                }
                var cov = new byte[img.Width * img.Height];
                new ReadOnlySpan<byte>(img.Data, cov.Length).CopyTo(cov);
                if (cov.AsSpan().IndexOfAnyExcept((byte)0) < 0)
                {
                    set[cps[i]] = new GlyphBitmap(); // blank (the loader makes a box for the space)
                    continue;
                }
                set[cps[i]] = new GlyphBitmap
                {
                    Width = img.Width,
                    Height = img.Height,
                    OffsetX = gi.OffsetX,
                    Top = gi.OffsetY - ascentPx,
                    Coverage = cov,
                };
            }
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }
}
