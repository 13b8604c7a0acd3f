using System.Globalization;
using System.Text;

namespace Dreadhold.Platform;

/// <summary>Nine placements of content in a rectangle (text, layout children).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One placed glyph: the pen position of its advance box and its baseline, in the text's rectangle.</summary>
public struct TextGlyph
{
    public int Codepoint;
    public float X;
    public float Baseline;
    public float Advance;
    /// <summary>A colour tag's colour; meaningful only when <see cref="Tagged"/>.</summary>
    public Color Color;
    /// <summary>Inside a colour tag: drawn in the tag's colour instead of the text's.</summary>
    public bool Tagged;
    public bool Bold;
}

/// <summary>A run of text in one style, as the colour tags cut it.</summary>
public readonly record struct TextRun(string Text, Color Color, bool Bold);

/// <summary>What a text asks of layout.</summary>
public struct TextSettings
{
    public float FontSize;
    public bool Bold;
    public bool Wrap;
    public TextAnchor Alignment;
    public float LineSpacing;
    public bool RichText;
    public Color Color;

    public static TextSettings Default => new() { FontSize = 32, LineSpacing = 1, RichText = true, Color = Color.White, Alignment = TextAnchor.UpperLeft };
}

/// <summary>The result of laying out a text: glyphs and the size of the block they fill.</summary>
public sealed class TextLayout
{
    public readonly List<TextGlyph> Glyphs = new();
    public int LineCount { get; internal set; }
    /// <summary>Widest line.</summary>
    public float Width { get; internal set; }
    /// <summary>From the first line's ascent to the last line's descent.</summary>
    public float Height { get; internal set; }
    public float FontSize { get; internal set; }
    public float LineAdvance { get; internal set; }

    internal void Clear()
    {
        Glyphs.Clear();
        LineCount = 0;
        Width = 0;
        Height = 0;
    }
}

/// <summary>
/// Colour tags: &lt;color=#rrggbb&gt;, #rrggbbaa, a few names, &lt;b&gt;, and their closers. An unclosed tag
/// runs to the end; a closer with nothing open is dropped; anything malformed is shown as written.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White, ["black"] = Color.Black, ["red"] = Color.Red, ["green"] = Color.Green,
        ["blue"] = Color.Blue, ["yellow"] = Color.Yellow, ["cyan"] = Color.Cyan, ["magenta"] = Color.Magenta,
        ["grey"] = Color.Grey, ["gray"] = Color.Grey, ["orange"] = new Color(1f, 0.65f, 0f),
    };

    /// <summary>Cuts a string into styled runs (tags removed).</summary>
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold = false)
    {
        var runs = new List<TextRun>();
        var sb = new StringBuilder();
        Color current = baseColor;
        bool bold = baseBold;
        Walk(text, baseColor, baseBold, (segmentChar, color, b, _) =>
        {
            if (sb.Length > 0 && (color != current || b != bold))
            {
                runs.Add(new TextRun(sb.ToString(), current, bold));
                sb.Clear();
            }
            current = color;
            bold = b;
            sb.Append(segmentChar);
        });
        if (sb.Length > 0) runs.Add(new TextRun(sb.ToString(), current, bold));
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder(text.Length);
        Walk(text, Color.White, false, (c, _, _, _) => sb.Append(c));
        return sb.ToString();
    }

    internal static void Walk(string text, Color baseColor, bool baseBold, Action<char, Color, bool, bool> emit)
    {
        var colors = new List<Color>();
        int boldDepth = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, out int end, out var kind, out var color))
            {
                switch (kind)
                {
                    case TagKind.Color: colors.Add(color.WithAlpha(color.A * baseColor.A)); break;
                    case TagKind.EndColor: if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); break;
                    case TagKind.Bold: boldDepth++; break;
                    case TagKind.EndBold: if (boldDepth > 0) boldDepth--; break;
                }
                i = end;
                continue;
            }
            emit(c, colors.Count > 0 ? colors[^1] : baseColor, baseBold || boldDepth > 0, colors.Count > 0);
        }
    }

    internal enum TagKind { Color, EndColor, Bold, EndBold }

    internal static bool TryTag(string text, int at, out int end, out TagKind kind, out Color color)
    {
        end = -1;
        kind = default;
        color = default;
        int close = text.IndexOf('>', at + 1);
        if (close < 0) return false;
        var body = text.AsSpan(at + 1, close - at - 1);
        if (body.IndexOf('<') >= 0) return false;
        body = body.Trim();
        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.Bold;
        else if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) kind = TagKind.EndBold;
        else if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.EndColor;
        else if (body.Length > 6 && body[..6].Equals("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = body[6..].Trim();
            if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
            if (!TryColor(value, out color)) return false;
            kind = TagKind.Color;
        }
        else return false;
        end = close;
        return true;
    }

    private static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            if (value.Length == 4 || value.Length == 5)
            {
                // #rgb and #rgba: each digit doubled.
                Span<char> wide = stackalloc char[9];
                wide[0] = '#';
                for (int k = 1; k < value.Length; k++) { wide[2 * k - 1] = value[k]; wide[2 * k] = value[k]; }
                return Color.TryParseHex(wide[..(2 * value.Length - 1)], out color);
            }
            return Color.TryParseHex(value, out color);
        }
        return s_names.TryGetValue(value.ToString(), out color);
    }
}

/// <summary>
/// Lays text out from the faces' advance widths and kerning: lines broken at explicit line
/// breaks and, when wrapping, at spaces (a word longer than the line is cut), aligned by the
/// nine anchors. Headless and desktop both use it, so measured and drawn text agree.
/// </summary>
public sealed class TextLayoutEngine
{
    private readonly UiFonts _fonts;
    private readonly List<(int cp, Color color, bool bold, bool tagged)> _chars = new();
    private readonly List<(int start, int end, float width)> _lines = new();
    private readonly List<float> _advances = new();

    public TextLayoutEngine(UiFonts fonts) => _fonts = fonts;

    public UiFonts Fonts => _fonts;

    public static TextLayoutEngine Of(Engine engine) => engine.Service(e => new TextLayoutEngine(UiFonts.Of(e)));

    /// <summary>Size of the laid-out block; wrapWidth is ignored unless wrapping.</summary>
    public (float width, float height) Measure(string text, in TextSettings settings, float wrapWidth)
    {
        Break(text, settings, settings.Wrap ? wrapWidth : float.PositiveInfinity);
        return (MaxWidth(), BlockHeight(settings));
    }

    /// <summary>Places every glyph within the area (the text's own rectangle).</summary>
    public void Layout(string text, in TextSettings settings, Rect area, TextLayout into)
    {
        into.Clear();
        Break(text, settings, settings.Wrap ? area.Width : float.PositiveInfinity);
        float size = settings.FontSize;
        float lineAdvance = LineAdvance(settings);
        into.FontSize = size;
        into.LineAdvance = lineAdvance;
        into.LineCount = _lines.Count;
        into.Width = MaxWidth();
        into.Height = BlockHeight(settings);
        if (_lines.Count == 0) return;

        int row = (int)settings.Alignment / 3, col = (int)settings.Alignment % 3;
        float blockTop = row switch
        {
            0 => area.YMax,
            1 => area.Y + (area.Height + into.Height) * 0.5f,
            _ => area.Y + into.Height,
        };
        float ascent = _fonts.Regular.AscentEm * size;
        for (int l = 0; l < _lines.Count; l++)
        {
            var (start, end, width) = _lines[l];
            float x = col switch
            {
                0 => area.X,
                1 => area.X + (area.Width - width) * 0.5f,
                _ => area.XMax - width,
            };
            float baseline = blockTop - ascent - l * lineAdvance;
            for (int i = start; i < end; i++)
            {
                var (cp, color, bold, tagged) = _chars[i];
                if (cp == '\n') continue;
                float adv = _advances[i];
                into.Glyphs.Add(new TextGlyph { Codepoint = cp, X = x, Baseline = baseline, Advance = adv, Color = color, Tagged = tagged, Bold = bold });
                x += adv;
            }
        }
    }

    private float LineAdvance(in TextSettings s) => _fonts.Regular.LineHeightEm * s.FontSize * (s.LineSpacing <= 0 ? 1 : s.LineSpacing);

    private float BlockHeight(in TextSettings s) =>
        _lines.Count == 0 ? 0 : (_lines.Count - 1) * LineAdvance(s) + _fonts.Regular.LineHeightEm * s.FontSize;

    private float MaxWidth()
    {
        float w = 0;
        foreach (var l in _lines) w = MathF.Max(w, l.width);
        return w;
    }

    private void Collect(string text, in TextSettings s)
    {
        _chars.Clear();
        var baseColor = s.Color;
        bool baseBold = s.Bold;
        // Plain text (a clock, a counter) takes no closure: laying it out again allocates nothing.
        if (s.RichText && text.Contains('<')) CollectTagged(text, baseColor, baseBold);
        else
            foreach (var rune in text.EnumerateRunes()) Add(rune.Value, baseColor, baseBold, false);
    }

    private void CollectTagged(string text, Color baseColor, bool baseBold)
    {
        char high = '\0';
        RichText.Walk(text, baseColor, baseBold, (c, color, bold, tagged) =>
        {
            if (char.IsHighSurrogate(c)) { high = c; return; }
            int cp = high != '\0' && char.IsLowSurrogate(c) ? char.ConvertToUtf32(high, c) : c;
            high = '\0';
            Add(cp, color, bold, tagged);
        });
    }

    private void Add(int cp, Color color, bool bold, bool tagged)
    {
        if (cp == '\r') return;
        if (cp == '\t') cp = ' ';
        if (cp != '\n')
        {
            if (cp < 0x20 || (cp >= 0x7F && cp < 0xA0)) return;
            var cat = CharUnicodeInfo.GetUnicodeCategory(cp);
            if (cat == UnicodeCategory.Format) return; // zero-width joiners and marks of direction
            if (!_fonts.IsDrawable(cp, bold)) cp = UiFonts.Replacement;
        }
        _chars.Add((cp, color, bold, tagged));
    }

    private void Break(string text, in TextSettings s, float maxWidth)
    {
        Collect(text, s);
        _lines.Clear();
        _advances.Clear();
        float size = s.FontSize;
        int n = _chars.Count;
        for (int i = 0; i < n; i++)
        {
            var (cp, _, bold, _) = _chars[i];
            float adv = cp == '\n' ? 0 : _fonts.Face(bold).AdvanceEm(cp) * size;
            if (i > 0 && cp != '\n')
            {
                var prev = _chars[i - 1];
                if (prev.bold == bold && prev.cp != '\n') adv += _fonts.Face(bold).KerningEm(prev.cp, cp) * size;
            }
            _advances.Add(adv);
        }
        if (n == 0) return;

        int lineStart = 0;
        float width = 0;
        int lastSpace = -1;
        float widthAtSpace = 0;
        for (int i = 0; i < n; i++)
        {
            int cp = _chars[i].cp;
            if (cp == '\n')
            {
                _lines.Add((lineStart, i, width));
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }
            float adv = _advances[i];
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
                width += adv;
                continue;
            }
            if (width + adv > maxWidth + 0.001f && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    // The space that ends the line does not count in its width.
                    _lines.Add((lineStart, lastSpace, widthAtSpace));
                    lineStart = lastSpace + 1;
                    width = 0;
                    for (int k = lineStart; k < i; k++) width += _advances[k];
                    lastSpace = -1;
                    // The rest of the word may itself be too long: loop handles it from here.
                    if (width + adv > maxWidth + 0.001f && i > lineStart)
                    {
                        _lines.Add((lineStart, i, width));
                        lineStart = i;
                        width = 0;
                    }
                }
                else
                {
                    _lines.Add((lineStart, i, width));
                    lineStart = i;
                    width = 0;
                }
                // Kerning across a cut is not applied.
                if (lineStart == i && i > 0) adv = _fonts.Face(_chars[i].bold).AdvanceEm(cp) * size;
                _advances[i] = adv;
            }
            width += adv;
        }
        _lines.Add((lineStart, n, width));
        // A last line holding only the break after a final line break is still a line.
    }
}
