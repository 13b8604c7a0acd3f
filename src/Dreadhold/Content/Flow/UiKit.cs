/*
 * Supplies the colours, painted sprites and builder methods from which menu and battle screens are
 * put together. The sprites are drawn by code and shared, mostly in white or neutral tones where
 * an Image colour is to tint them. The builders stack: At calls Box, MakeButton calls At, Img,
 * Label and Fill, and Popup calls At and Img. Each builder creates its objects under the given
 * parent and returns the part that callers go on to adjust. Images ignore taps unless asked
 * otherwise, so a new decoration does not block a button.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Services;

namespace Dreadhold.Content.Flow;

/// <summary>
/// The flat, rounded look shared by the menus and the battle screens: panel and button sprites,
/// icons, and small builders for boxes, labels (localized by their English text) and buttons.
/// </summary>
public static class UiKit
{
    /// <summary>
    /// Static fields are set in the order they are written. Keeping the colours above the sprites
    /// means a painter finds them set whenever it runs.
    /// </summary>
    public static readonly Color Ink = Color.FromHex("#14202c");
    public static readonly Color PanelFill = Color.FromHex("#1f3042");
    public static readonly Color PanelEdge = Color.FromHex("#4f7396");
    public static readonly Color TextLight = Color.FromHex("#f4f1e8");
    public static readonly Color TextMuted = Color.FromHex("#a9bdd1");
    public static readonly Color Gold = Color.FromHex("#ffc93c");
    public static readonly Color Orange = Color.FromHex("#f2a93b");
    public static readonly Color Green = Color.FromHex("#58c26a");
    public static readonly Color Red = Color.FromHex("#e5534b");
    public static readonly Color Blue = Color.FromHex("#3f8fd8");
    public static readonly Color Energy = Color.FromHex("#58d4f5");

    /// <summary>
    /// The fill is inset by 5, which leaves a 5-unit rim. The border of 34 is larger than the
    /// corner radius of 30, so slicing stretches only the straight parts.
    /// </summary>
    public static readonly Sprite Panel = new("SPR_UiPanel", 96, 96, p =>
    {
        p.RoundedRect(new Rect(0, 0, 96, 96), 30, PanelEdge);
        p.RoundedRect(new Rect(5, 5, 86, 86), 26, PanelFill);
    }, SpriteBorder.All(34));

    /// <summary>A white rounded shape for tinted bars and pills.</summary>
    public static readonly Sprite Rounded = new("SPR_UiRounded", 64, 64, p =>
        p.RoundedRect(new Rect(0, 0, 64, 64), 22, Color.White), SpriteBorder.All(24));

    /// <summary>A white button with a darker lip at its foot; tinted per use.</summary>
    public static readonly Sprite ButtonFace = new("SPR_UiButton", 64, 64, p =>
    {
        // Grey covers the full height and white is laid over it from y = 7 up, so 7 units of grey
        // remain as the lip. Both are neutral, so a tint gives the face its colour and the lip a
        // darker shade of it.
        p.RoundedRect(new Rect(0, 0, 64, 64), 20, new Color(0.62f, 0.62f, 0.62f, 1));
        p.RoundedRect(new Rect(0, 7, 64, 57), 20, Color.White);
    }, SpriteBorder.All(24));

    /// <summary>
    /// Plain white, so the Image's colour alone decides shade and opacity.
    /// </summary>
    public static readonly Sprite Dim = Sprite.Solid("SPR_UiDim", Color.White);

    public static readonly Sprite StarFull = new("SPR_StarFull", 128, 128, p => Star(p, Gold, Color.FromHex("#c98a12")));
    public static readonly Sprite StarEmpty = new("SPR_StarEmpty", 128, 128, p => Star(p, Color.FromHex("#3a4d61"), Color.FromHex("#2a3a4b")));

    public static readonly Sprite Coin = new("SPR_IconCoin", 64, 64, p =>
    {
        p.Circle(new Vector2(32, 32), 30, Color.FromHex("#c98a12"));
        p.Circle(new Vector2(32, 33), 25, Gold);
        p.RoundedRect(new Rect(27, 20, 10, 26), 4, Color.FromHex("#c98a12"));
    });

    /// <summary>
    /// The bolt is a concave shape, so it is drawn as an upper and a lower triangle plus a third
    /// that fills the gap between them.
    /// </summary>
    public static readonly Sprite Bolt = new("SPR_IconEnergy", 64, 64, p =>
    {
        p.Circle(new Vector2(32, 32), 30, Color.FromHex("#1d6f8c"));
        p.Polygon(new[] { new Vector2(36, 58), new Vector2(18, 30), new Vector2(31, 30) }, Energy);
        p.Polygon(new[] { new Vector2(31, 30), new Vector2(44, 34), new Vector2(26, 6) }, Energy);
        p.Polygon(new[] { new Vector2(36, 58), new Vector2(31, 30), new Vector2(44, 34) }, Energy);
    });

    public static readonly Sprite PauseIcon = new("SPR_IconPause", 64, 64, p =>
    {
        p.RoundedRect(new Rect(16, 12, 11, 40), 4, Color.White);
        p.RoundedRect(new Rect(37, 12, 11, 40), 4, Color.White);
    });

    public static readonly Sprite Highlight = new("SPR_UiHighlight", 96, 96, p =>
        p.RoundedRectOutline(new Rect(0, 0, 96, 96), 26, 9, Gold), SpriteBorder.All(32));

    /// <summary>
    /// Draws a five-pointed star twice, a larger one in the edge colour and a smaller one over it
    /// in the fill colour, so the difference shows as an outline.
    /// </summary>
    private static void Star(IPainter2D p, Color fill, Color edge)
    {
        // One small buffer is refilled for each of the 20 triangles: two passes, five points, two
        // triangles per point.
        Span<Vector2> pts = stackalloc Vector2[3];
        var c = new Vector2(64, 62);
        for (int pass = 0; pass < 2; pass++)
        {
            float outer = pass == 0 ? 62 : 52, inner = pass == 0 ? 28 : 22;
            var col = pass == 0 ? edge : fill;
            for (int i = 0; i < 5; i++)
            {
                // a0 points at the tip, am and a1 at the notches 36 degrees to either side. For i
                // = 0 the tip is at 90 degrees, straight up, and the notches are at 54 and 126.
                float a0 = (90 + i * 72) * MathUtil.Deg2Rad, a1 = (90 + i * 72 + 36) * MathUtil.Deg2Rad, am = (90 + i * 72 - 36) * MathUtil.Deg2Rad;
                var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * outer;
                var left = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * inner;
                var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * inner;
                pts[0] = tip; pts[1] = left; pts[2] = right;
                p.Polygon(pts, col);
                // The first triangle is the spike; this one joins its base to the centre. Without
                // it the star would have a hole in the middle.
                pts[0] = c; pts[1] = left; pts[2] = right;
                p.Polygon(pts, col);
            }
        }
    }

    // ---- builders ----

    public static Canvas Canvas(string name, int sortOrder, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // A nested canvas needs this for its own SortOrder to count; a canvas without a parent has
        // nothing to override.
        if (parent != null) canvas.OverrideSorting = true;
        canvas.RectTransform.Stretch();
        return canvas;
    }

    /// <summary>
    /// Where both anchors are equal on an axis, size is the real extent there. Where they differ,
    /// it is added to the span between them, so a negative size makes a margin.
    /// </summary>
    public static RectTransform Box(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size) =>
        RectTransform.Create(name, parent).Set(anchorMin, anchorMax, pivot, position, size);

    /// <summary>A box centred on an anchor point.</summary>
    public static RectTransform At(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Box(name, parent, anchor, anchor, new Vector2(0.5f, 0.5f), position, size);

    /// <summary>
    /// A null sprite is accepted and passed on. Ask for raycast only on images that should catch or
    /// block taps.
    /// </summary>
    public static Image Img(RectTransform r, Sprite? sprite, Color color, bool sliced = false, bool raycast = false)
    {
        var img = r.Object.AddComponent<Image>();
        img.Sprite = sprite;
        img.Color = color;
        img.Type = sliced ? ImageType.Sliced : ImageType.Simple;
        img.RaycastTarget = raycast;
        return img;
    }

    /// <summary>A panel on a full-screen dim that swallows taps meant for what lies beneath.</summary>
    public static RectTransform Popup(RectTransform root, Vector2 size, float dim = 0.62f)
    {
        var shade = RectTransform.Create("IMG_Dim", root).Stretch();
        // The dim catches taps as well as darkening, so even with dim = 0 the popup would still
        // block what is beneath it.
        Img(shade, Dim, new Color(0.03f, 0.05f, 0.08f, dim), raycast: true);
        var panel = At("IMG_Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        // The panel catches taps too, so its empty areas do not let them through.
        Img(panel, Panel, Color.White, sliced: true, raycast: true);
        return panel;
    }

    /// <summary>A text label; with <paramref name="localized"/> it carries the localization label, its English text the key.</summary>
    public static Text Label(string name, RectTransform parent, string value, int size, Color color,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false, bool localized = true)
    {
        var r = RectTransform.Create(name, parent);
        var t = r.Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        t.Bold = bold;
        // Pass localized: false for numbers and symbols, or their text would be taken as a key.
        if (localized) r.Object.AddComponent<SCR_Localization>();
        return t;
    }

    /// <summary>A label that fills its parent.</summary>
    public static Text Fill(Text t, float padX = 0, float padY = 0)
    {
        // Padding counts inwards on all sides, which is why the upper offset is negative: padX =
        // 12 gives 12 on the left and -12 on the right.
        var r = t.RectTransform.Stretch();
        r.OffsetMin = new Vector2(padX, padY);
        r.OffsetMax = new Vector2(-padX, -padY);
        return t;
    }

    /// <summary>A tinted rounded button with a bold label.</summary>
    public static Button MakeButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size,
        Color tint, string label, int fontSize = 44, Action? onClick = null, Color? labelColor = null)
    {
        var r = At(name, parent, anchor, position, size);
        var img = Img(r, ButtonFace, tint, sliced: true, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.75f);
        // With no handler given the button does nothing until a caller adds a listener.
        if (onClick != null) b.OnClick.AddListener(onClick);
        // An empty label creates no text object, which leaves the face free for an icon.
        if (label.Length > 0)
        {
            var t = Label("TXT_Label", r, label, fontSize, labelColor ?? TextLight, bold: true);
            // Fill sets both offsets, so the lower one has to be replaced after it. The 7 matches
            // the lip and centres the text on the lighter face.
            Fill(t, 12, 0).RectTransform.OffsetMin = new Vector2(12, 7);
        }
        return b;
    }
}
