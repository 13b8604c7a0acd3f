/*
 * Checks how a text element measures itself, wraps, aligns and colours its glyphs. The layout
 * tests create a kit first, build elements through the Ui helpers, set properties and then read
 * PreferredWidth, PreferredHeight or GetLayout. The parser test calls RichText.Parse alone, which
 * needs only a string and a base colour. Expected sizes hold for font size 40, the default of
 * Ui.Text, so a change to that default breaks them.
 */
using System.Text;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class TextTests
{
    // Widths at size 40 worked out separately from the fonts' hmtx, cmap and kern tables.
    [Theory]
    [InlineData("Hello", false, 101.3867f)]
    [InlineData("AVATAR", false, 150.3516f)]          // kerned: A-V, V-A, T-A pull in
    [InlineData("Tiếng Việt", false, 200.2734f)]
    [InlineData("Xin chào, chiến binh!", false, 422.7148f)]
    [InlineData("Cấp độ ∞", false, 186.4453f)]
    [InlineData("03:07", false, 115.2734f)]
    [InlineData("Hello", true, 115.5078f)]
    [InlineData("Tiếng Việt", true, 229.375f)]
    [InlineData("ATK: 120 + 12", true, 316.582f)]
    public void Widths_come_from_the_shipped_fonts(string value, bool bold, float width)
    {
        using var kit = TestKit.Create();
        // With a fallback face the widths would belong to another font, so a failure here points
        // at font loading and not at measuring.
        Assert.False(UiFonts.Of(kit.Engine).Regular.IsFallback);
        var t = Ui.Text("T", Ui.Canvas(), value);
        t.Bold = bold;
        Assert.Equal(width, t.PreferredWidth, 2);
        // One line: the face's ascent to descent (2384 of 2048 units per em).
        Assert.Equal(40f * 2384 / 2048, t.PreferredHeight, 3);
    }

    [Fact]
    public void Decomposed_Vietnamese_is_stored_precomposed_and_measures_the_same()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var composed = Ui.Text("A", canvas, "Tiếng Việt");
        // FormD splits each accented letter into a base letter and its marks: the ế becomes three
        // characters and so does the ệ, so 10 characters turn into 14.
        var decomposed = Ui.Text("B", canvas, "Tiếng Việt".Normalize(NormalizationForm.FormD));
        // The comparison is ordinal, so it passes only if the marks were joined again when the
        // value was set.
        Assert.Equal("Tiếng Việt", decomposed.Value);
        Assert.True(decomposed.Value.IsNormalized(NormalizationForm.FormC));
        // No tolerance is needed, because after joining both elements hold the same string.
        Assert.Equal(composed.PreferredWidth, decomposed.PreferredWidth);
        // Every letter has its own glyph: nothing became the replacement mark.
        Assert.DoesNotContain(decomposed.GetLayout().Glyphs, g => g.Codepoint == '?');
    }

    [Fact]
    public void Characters_without_a_prepared_glyph_are_laid_out_as_the_replacement()
    {
        using var kit = TestKit.Create();
        var t = Ui.Text("T", Ui.Canvas(), "a\u0416b");   // Cyrillic Zhe is not prepared
        // The cast to char is enough here because the expected codepoints all fit in one UTF-16
        // unit.
        Assert.Equal(new[] { 'a', '?', 'b' }, t.GetLayout().Glyphs.Select(g => (char)g.Codepoint));
        var q = Ui.Text("Q", Ui.Canvas(), "a?b");
        // The replacement must also take the advance of a real question mark, so the same text
        // typed with one serves as the reference.
        Assert.Equal(q.PreferredWidth, t.PreferredWidth);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_and_cuts_a_word_longer_than_the_line()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var t = Ui.Text("T", canvas, "Zombies Killed: 12");
        t.Wrap = true;
        // Measured from the font by a second element, so the limit below follows the face instead
        // of a fixed number.
        float firstLine = Ui.Text("M", canvas, "Zombies Killed:").PreferredWidth;
        // One unit of slack leaves room for "Zombies Killed:" but not for the space and "12" after
        // it.
        t.RectTransform.SizeDelta = new System.Numerics.Vector2(firstLine + 1, 200);
        var layout = t.GetLayout();
        Assert.Equal(2, layout.LineCount);
        Assert.Equal(firstLine, layout.Width, 3);
        // The break falls at the last space that fits, which is not drawn at the line's end.
        var lines = layout.Glyphs.GroupBy(g => g.Baseline).Select(g => new string(g.Select(x => (char)x.Codepoint).ToArray())).ToList();
        // GroupBy returns groups in order of first appearance, so the lines come out in reading
        // order.
        Assert.Equal(new[] { "Zombies Killed:", "12" }, lines);
        // The first two terms leave one LineAdvance: n lines take n - 1 advances plus one
        // ascent-to-descent height, which is 46.5625 at size 40.
        Assert.Equal(2 * layout.LineAdvance - layout.LineAdvance + 40f * 2384 / 2048, t.PreferredHeight, 3);

        var word = Ui.Text("W", canvas, "Supercalifragilistic");
        word.Wrap = true;
        // The word has no space to break at, so a width of 150 forces cuts between letters.
        word.RectTransform.SizeDelta = new System.Numerics.Vector2(150, 200);
        var wl = word.GetLayout();
        Assert.True(wl.LineCount >= 2);
        Assert.True(wl.Width <= 150.01f);
        // Cutting neither loses a letter nor adds a hyphen: 20 letters give 20 glyphs.
        Assert.Equal("Supercalifragilistic".Length, wl.Glyphs.Count);
    }

    /// <summary>
    /// fx and fy are the shares of the free space that lie to the left of the block and below it. Y
    /// grows upwards, so the upper left corner is 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor anchor, float fx, float fy)
    {
        using var kit = TestKit.Create();
        var t = Ui.Text("T", Ui.Canvas(), "LV 3");
        t.Alignment = anchor;
        t.RectTransform.SizeDelta = new System.Numerics.Vector2(400, 200);
        var layout = t.GetLayout();
        var rect = t.RectTransform.Rect;
        float left = layout.Glyphs[0].X;
        float expectedLeft = rect.X + (rect.Width - layout.Width) * fx;
        Assert.Equal(expectedLeft, left, 3);
        // A baseline plus the ascent scaled to the font size gives the top edge of the first line.
        float top = layout.Glyphs[0].Baseline + UiFonts.Of(kit.Engine).Regular.AscentEm * 40;
        // rect.Y is the bottom edge. With fy = 0 the block's top is its own height above that;
        // with fy = 1 it meets the top of the rectangle.
        float expectedTop = rect.Y + layout.Height + (rect.Height - layout.Height) * fy;
        Assert.Equal(expectedTop, top, 3);
    }

    /// <summary>
    /// Each row holds an input and the runs expected from it in order, with white as the base
    /// colour. In the malformed row the opener stays as text, so its closer has nothing to close
    /// and is dropped.
    /// </summary>
    public static IEnumerable<object[]> Tags()
    {
        var cyan = Color.FromHex("#00ffff");
        var white = Color.White;
        yield return new object[] { "ATK: 120 <color=#00ffff>+ 12</color>", new[] { ("ATK: 120 ", white), ("+ 12", cyan) } };
        yield return new object[] { "a<color=#00ffff>b</color>c", new[] { ("a", white), ("b", cyan), ("c", white) } };
        // Unclosed: the colour runs to the end.
        yield return new object[] { "HP: <color=#00ffff>+ 5", new[] { ("HP: ", white), ("+ 5", cyan) } };
        // A closer with nothing open is dropped.
        yield return new object[] { "x</color>y", new[] { ("xy", white) } };
        // Malformed tags are text.
        yield return new object[] { "<color=#zzzzzz>q</color>", new[] { ("<color=#zzzzzz>q", white) } };
        // A "<" that starts no colour tag stays in the text and does not split the run.
        yield return new object[] { "1 < 2 > 0", new[] { ("1 < 2 > 0", white) } };
        yield return new object[] { "<color=#ff0000", new[] { ("<color=#ff0000", white) } };
        // Nested colours return to the outer one; names and short forms work.
        yield return new object[] { "<color=red>r<color=#0f0>g</color>r</color>", new[] { ("r", Color.Red), ("g", Color.Green), ("r", Color.Red) } };
    }

    [Theory]
    [MemberData(nameof(Tags))]
    public void Colour_tags_are_parsed(string input, (string text, Color color)[] expected)
    {
        var runs = RichText.Parse(input, Color.White);
        // Texts and colours are compared as whole sequences, so the number and order of runs must
        // match too.
        Assert.Equal(expected.Select(e => e.text), runs.Select(r => r.Text));
        Assert.Equal(expected.Select(e => e.color), runs.Select(r => r.Color));
    }

    [Fact]
    public void Tags_take_no_width_and_tagged_glyphs_carry_their_colour()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var tagged = Ui.Text("A", canvas, "ATK: 120 <color=#00ffff>+ 12</color>");
        var plain = Ui.Text("B", canvas, "ATK: 120 + 12");
        Assert.Equal(plain.PreferredWidth, tagged.PreferredWidth, 3);
        var glyphs = tagged.GetLayout().Glyphs;
        // "ATK: 120" fills indexes 0 to 7 and "+ 12" starts at 9. The space at index 8 is left
        // unchecked.
        Assert.All(glyphs.Take(8), g => Assert.False(g.Tagged));
        Assert.All(glyphs.Skip(9), g => { Assert.True(g.Tagged); Assert.Equal(Color.Cyan, g.Color); });

        // Turning tags off after a measurement must change the width, as the markup now counts as
        // ordinary characters.
        tagged.RichText = false;
        Assert.True(tagged.PreferredWidth > plain.PreferredWidth);
    }
}
