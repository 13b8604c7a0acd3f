using System.Text;

namespace Dreadhold.Platform;

/// <summary>
/// A text in the game's font. Strings are kept normalized to NFC (precomposed letters, as the
/// Vietnamese glyphs are); colour and bold tags apply when <see cref="RichText"/> is on.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";
    private int _fontSize = 32;
    private bool _bold;
    private bool _wrap;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private float _lineSpacing = 1f;
    private int _version;

    // Cached layouts: one for drawing (at the rectangle's size), one unwrapped for the preferred width.
    private readonly TextLayout _layout = new();
    private LayoutKey _layoutKey;
    private (int version, float width, float height) _preferredWidth = (-1, 0, 0);
    private (int version, float wrapWidth, float height) _preferredHeight = (-1, 0, 0);

    public Text() => RaycastTarget = false;

    /// <summary>The string shown (tags included), normalized to NFC.</summary>
    public string Value
    {
        get => _value;
        set
        {
            var v = value ?? "";
            if (!v.IsNormalized(NormalizationForm.FormC)) v = v.Normalize(NormalizationForm.FormC);
            if (v == _value) return;
            _value = v;
            _version++;
        }
    }

    /// <summary>Size of the em in canvas units.</summary>
    public int FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = Math.Max(1, value); _version++; } } }
    public bool Bold { get => _bold; set { if (_bold != value) { _bold = value; _version++; } } }
    /// <summary>Lines break at spaces to fit the rectangle's width.</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _version++; } } }
    public bool RichText { get => _richText; set { if (_richText != value) { _richText = value; _version++; } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _version++; } } }
    /// <summary>Multiplies the distance between baselines.</summary>
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _version++; } } }

    /// <summary>Width of the text on one line per explicit break (no wrapping).</summary>
    public float PreferredWidth
    {
        get
        {
            if (_preferredWidth.version != _version)
            {
                var s = Settings;
                s.Wrap = false;
                var (w, h) = Engine_().Measure(_value, s, float.PositiveInfinity);
                _preferredWidth = (_version, w, h);
            }
            return _preferredWidth.width;
        }
    }

    /// <summary>Height of the text at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = _wrap ? RectTransform.Width : float.PositiveInfinity;
            if (_preferredHeight.version != _version || _preferredHeight.wrapWidth != width)
            {
                var (_, h) = Engine_().Measure(_value, Settings, width);
                _preferredHeight = (_version, width, h);
            }
            return _preferredHeight.height;
        }
    }

    /// <summary>The same text's size laid out at a given wrapping width.</summary>
    public (float width, float height) Measure(float wrapWidth) => Engine_().Measure(_value, Settings, wrapWidth);

    public TextSettings Settings => new()
    {
        FontSize = _fontSize,
        Bold = _bold,
        Wrap = _wrap,
        Alignment = _alignment,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        Color = Color.White,
    };

    /// <summary>Glyphs placed in the rectangle's own space; colours are the tags' (white elsewhere), times the draw colour when drawn.</summary>
    public TextLayout GetLayout()
    {
        var rect = RectTransform.Rect;
        var key = new LayoutKey(_version, rect);
        if (key != _layoutKey || _layout.FontSize == 0)
        {
            Engine_().Layout(_value, Settings, rect, _layout);
            _layoutKey = key;
        }
        return _layout;
    }

    private static TextLayoutEngine Engine_() => TextLayoutEngine.Of(Engine.Current);

    private readonly record struct LayoutKey(int Version, Rect Rect);

    public override string ToString() => $"Text \"{_value}\" on {Object?.Path ?? "?"}";
}
