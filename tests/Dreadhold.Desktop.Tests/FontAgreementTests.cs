using Dreadhold.Desktop.Ui;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Raylib_cs;

namespace Dreadhold.Desktop.Tests;

/// <summary>The platform's own reading of the fonts agrees with what the desktop rasterizes from them.</summary>
public unsafe class FontAgreementTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_prepared_character_has_the_advance_and_presence_Raylib_reads(bool bold)
    {
        using var kit = TestKit.Create();
        var face = UiFonts.Of(kit.Engine).Face(bold);
        Assert.False(face.IsFallback);
        var file = File.ReadAllBytes(UiFonts.FontPath(bold));
        var cps = UiFonts.Codepoints.ToArray();
        // 298 pixels for ascent to descent (2384 units) is a scale of exactly 1/8: advances come out exact.
        const int loadSize = 298;
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* list = cps)
            glyphs = Raylib.LoadFontData(data, file.Length, loadSize, list, cps.Length, FontType.Default);
        Assert.True(glyphs != null);
        try
        {
            var mismatches = new List<string>();
            for (int i = 0; i < cps.Length; i++)
            {
                int cp = cps[i];
                // Raylib reports no advance for blank glyphs (a no-break space), so only inked ones are compared.
                bool inked = glyphs[i].Image.Data != null && cp != ' ';
                if (!face.HasGlyph(cp)) { if (inked) mismatches.Add($"U+{cp:X4} missing here only"); continue; }
                if (!inked) continue;
                int expected = (int)(face.AdvanceEm(cp) * face.UnitsPerEm / 8f);
                if (glyphs[i].AdvanceX != expected) mismatches.Add($"U+{cp:X4} {glyphs[i].AdvanceX} vs {expected}");
            }
            Assert.Empty(mismatches);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, cps.Length);
        }
    }

    [Fact]
    public void Glyph_bitmaps_sit_on_the_baseline_that_layout_uses()
    {
        using var kit = TestKit.Create();
        var bitmaps = new GlyphBitmaps(UiFonts.Of(kit.Engine));
        var h = bitmaps.Get(false, 100, 'H')!;
        Assert.InRange(h.Top + h.Height, -1, 1);                 // the H stands on the baseline
        Assert.InRange(-h.Top, 71, 75);                           // cap height 1493 units at 100 px per em: 72.9
        var p = bitmaps.Get(false, 100, 'p')!;
        Assert.InRange(p.Top + p.Height, 19, 23);                 // the descender goes 426 units (20.8 px) below
        var e = bitmaps.Get(false, 100, 0x1EBF)!;                 // ế: the marks rise above the cap height
        Assert.True(-e.Top > 75);
        Assert.Equal(0, bitmaps.Get(false, 100, ' ')!.Width);
        // Sizes are made once and reused.
        Assert.Same(h, bitmaps.Get(false, 100, 'H'));
        Assert.Equal(1, bitmaps.SetCount);
    }
}
