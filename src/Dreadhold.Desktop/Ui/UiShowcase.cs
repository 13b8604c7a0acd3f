/*
 * Builds a canvas tree entirely in code, with no asset files: the static sprites draw their own
 * shapes through painter callbacks, and Build hangs images, texts, buttons and a scroll list under
 * one canvas root. Box creates and places a rectangle in one call, Label creates text without
 * placing it, and Fill insets a rectangle within its parent. The sprites are shared by every
 * canvas built here, while the materials are made anew in each Build call. Within Build, order
 * matters in two places: sibling order around the radial fill, and the layout pass that must
 * precede scrolling the list.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Desktop.Ui;

/// <summary>
/// A canvas with one of every interface element: a panel, buttons (one disabled), a scroll list
/// of 20 rows, a radial and a horizontal fill, a blinking piece, a glowing bar, a faded group,
/// a layout row and Vietnamese text. The showcase scene puts it over its 3D part.
/// </summary>
public static class UiShowcase
{
    /// <summary>
    /// The 32-unit border is wider than the 28-unit corner radius, so sliced drawing keeps the
    /// whole curve inside the unstretched corners. A larger radius needs a larger border, or the
    /// corners distort.
    /// </summary>
    public static readonly Sprite Panel = new("SPR_Panel", 96, 96, p =>
    {
        p.RoundedRect(new Rect(0, 0, 96, 96), 28, Color.FromHex("#1d2b3a"));
        p.RoundedRectOutline(new Rect(0, 0, 96, 96), 28, 4, Color.FromHex("#5b7a99"));
    }, SpriteBorder.All(32));

    /// <summary>
    /// Two shapes overlap: the lighter one starts at y = 6 and is 58 tall, so a 6-unit strip of the
    /// darker one stays visible along the y = 0 edge.
    /// </summary>
    public static readonly Sprite ButtonSprite = new("SPR_Button", 64, 64, p =>
    {
        p.RoundedRect(new Rect(0, 0, 64, 64), 18, Color.FromHex("#c9801c"));
        p.RoundedRect(new Rect(0, 6, 64, 58), 18, Color.FromHex("#f2a93b"));
    }, SpriteBorder.All(22));

    /// <summary>
    /// Painted white so that Image.Color alone decides the shade; the bar's backing and the list
    /// rows tint the same sprite differently.
    /// </summary>
    public static readonly Sprite Row = new("SPR_Row", 48, 48, p => p.RoundedRect(new Rect(0, 0, 48, 48), 14, Color.White), SpriteBorder.All(16));

    /// <summary>
    /// Later shapes paint over earlier ones, so the translucent line darkens the ring and triangle
    /// beneath it. There is no border because the disc is drawn whole or as a wedge, not sliced.
    /// </summary>
    public static readonly Sprite Disc = new("SPR_Disc", 128, 128, p =>
    {
        p.Circle(new Vector2(64, 64), 62, Color.FromHex("#3fb6ff"));
        p.Ring(new Vector2(64, 64), 48, 56, Color.FromHex("#dff3ff"));
        p.Polygon(new[] { new Vector2(64, 100), new Vector2(40, 46), new Vector2(88, 46) }, Color.FromHex("#ffffff"));
        p.Line(new Vector2(30, 30), new Vector2(98, 98), 6, new Color(0, 0, 0, 0.35f));
    });

    public static readonly Sprite Piece = new("SPR_ManaPiece", 40, 60, p => p.RoundedRect(new Rect(2, 2, 36, 56), 10, Color.White));

    /// <summary>
    /// Each call creates a separate scene object and tree, and the caller gets its Canvas to keep
    /// or remove.
    /// </summary>
    public static Canvas Build(string name = "CVS_Showcase", int sortOrder = 10)
    {
        var canvasObject = new SceneObject(name);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        // The upper blocks hang from the root's top edge at fixed offsets: the panel covers 30 to
        // 360 below it, the buttons 390 to 530, the radial 570 to 790. Nothing links them, so
        // making one taller means moving those below it by hand.
        var root = canvas.RectTransform;

        // Panel across the top with the title.
        var panel = Box("IMG_Panel", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(-60, 330));
        var panelImg = panel.Object.AddComponent<Image>();
        panelImg.Sprite = Panel;
        panelImg.Type = ImageType.Sliced;
        var title = Label("TXT_Title", panel, "Tiếng Việt: Xin chào, chiến binh! Cấp độ ∞", 44, Color.White, TextAnchor.UpperCenter);
        title.Wrap = true;
        // Leaves a title area 196 tall: the panel's 330 less 24 at the top and 110 at the bottom.
        Fill(title.RectTransform, 30, 30, 24, 110);
        var tags = Label("TXT_Tags", panel, "ATK: 120 <color=#00ffff>+ 12</color>   <b>HP: 700</b> <color=#ffcc00>+ 70", 40, Color.White, TextAnchor.LowerCenter);
        Fill(tags.RectTransform, 30, 30, 30, 200);

        // A row of buttons laid out by a group; the last one is disabled.
        var row = Box("GRP_Buttons", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -390), new Vector2(-60, 140));
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 24;
        // With both child sizes controlled, the group decides each button's final rectangle, so
        // the anchors and the 100 by 100 given to Box below do not.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        foreach (var (label, enabled) in new[] { ("Play", true), ("Deck", true), ("Locked", false) })
        {
            var b = Box("BTN_" + label, row, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            var img = b.Object.AddComponent<Image>();
            img.Sprite = ButtonSprite;
            img.Type = ImageType.Sliced;
            var button = b.Object.AddComponent<Button>();
            button.Interactable = enabled;
            var t = Label("TXT_" + label, b, label, 46, Color.FromHex("#2b1600"), TextAnchor.MiddleCenter);
            t.Bold = true;
            t.RectTransform.Stretch();
        }

        // Fills: radial wedge and horizontal bar.
        var radial = Box("IMG_Radial", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -570), new Vector2(220, 220));
        var ri = radial.Object.AddComponent<Image>();
        ri.Sprite = Disc;
        ri.Type = ImageType.Filled;
        ri.FillMethod = FillMethod.Radial360;
        ri.FillOrigin = FillOrigin.Top;
        ri.FillAmount = 0.7f;
        var radialBack = Box("IMG_RadialBack", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -570), new Vector2(220, 220));
        var rb = radialBack.Object.AddComponent<Image>();
        rb.Sprite = Disc;
        rb.Color = new Color(1, 1, 1, 0.2f);
        // The dim disc is created after the wedge and would be drawn over it. Taking the wedge's
        // sibling index puts it just before the wedge, so it shows only as the background of the
        // missing 30%.
        radialBack.Transform.SetSiblingIndex(radial.Transform.GetSiblingIndex());

        var barBack = Box("IMG_BarBack", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(300, -600), new Vector2(-340, 60));
        var bb = barBack.Object.AddComponent<Image>();
        bb.Sprite = Row;
        bb.Type = ImageType.Sliced;
        bb.Color = Color.FromHex("#30363d");
        // Anchored to the full backing with zero extra size, so it follows the backing's
        // rectangle; FillAmount, not the width, shows the progress.
        var bar = Box("IMG_Bar", barBack, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var bi = bar.Object.AddComponent<Image>();
        bi.Color = Color.FromHex("#4cd964");
        bi.Type = ImageType.Filled;
        bi.FillMethod = FillMethod.Horizontal;
        // Matches the "9/20" label by hand: 9 / 20 = 0.45. Change both together.
        bi.FillAmount = 0.45f;
        // A material of its own keeps the glow from reaching other images.
        bi.Material = new Material("MAT_CopiesBar");
        bi.Material.SetFloat(UiRenderer.GlowProperty, 1);
        Label("TXT_Bar", barBack, "9/20", 36, Color.White, TextAnchor.MiddleCenter).RectTransform.Stretch();

        // Mana pieces: the last ones blink.
        var pieces = Box("GRP_Mana", root, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(300, -700), new Vector2(-340, 80));
        // One material serves all the blinking pieces, so a property changed on it changes them
        // together.
        var blink = new Material("MAT_Piece");
        blink.SetFloat(UiRenderer.BlinkProperty, 1);
        for (int i = 0; i < 10; i++)
        {
            // Each piece spans a tenth of the group's width, less 6 units for the gap. Piece 3
            // runs from 0.3 to 0.4; in a group 700 wide that is 70 - 6 = 64 units.
            var pr = Box("IMG_Piece" + i, pieces, new Vector2(0.1f * i, 0), new Vector2(0.1f * (i + 1), 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6, 0));
            var pi = pr.Object.AddComponent<Image>();
            pi.Sprite = Piece;
            pi.Color = Color.FromHex("#b05cff");
            // Picks pieces 7, 8 and 9, the last three of ten; the others keep the default
            // material.
            if (i >= 7) pi.Material = blink;
        }

        // A faded group: a card at 40% opacity that takes no taps.
        var faded = Box("GRP_Faded", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -800), new Vector2(300, 160));
        var fg = faded.Object.AddComponent<FadingGroup>();
        fg.Alpha = 0.4f;
        fg.Interactable = false;
        var fi = faded.Object.AddComponent<Image>();
        fi.Sprite = Panel;
        fi.Type = ImageType.Sliced;
        Label("TXT_Faded", faded, "Faded 40%", 40, Color.White, TextAnchor.MiddleCenter).RectTransform.Stretch();

        // A path segment half filled by its material, rotated along its way.
        var seg = Box("IMG_Segment", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(60, -900), new Vector2(560, 24));
        // The pivot is at the middle of the left end, so the segment turns about its starting
        // point and that end stays put.
        seg.Rotation = 8;
        var si = seg.Object.AddComponent<Image>();
        si.Color = Color.FromHex("#ffd54a");
        si.Material = new Material("MAT_Segment");
        si.Material.SetFloat(UiRenderer.PathFillProperty, 0.5f);

        // A scroll list of 20 rows under the rest.
        var scroll = Box("SCR_List", root, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(-60, 860));
        var scrollImg = scroll.Object.AddComponent<Image>();
        scrollImg.Sprite = Panel;
        scrollImg.Type = ImageType.Sliced;
        // Inset by 20 units on each side, which keeps the rows clear of the panel's outline and
        // leaves a view 820 tall.
        var viewport = Box("Viewport", scroll, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-40, -40));
        // Pinned to the viewport's top edge with zero height; the size fitter below supplies the
        // height from the rows.
        var content = Box("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 12;
        column.Padding = new Padding(0, 0, 10, 10);
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        // Rows keep their preferred height of 96 instead of sharing out spare space. Twenty rows
        // and nineteen gaps of 12 make 1920 + 228 = 2148 units before padding, well over the
        // view's 820, so the list can scroll.
        column.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var r = Box("Row" + i, content, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            r.Object.AddComponent<LayoutElement>().PreferredHeight = 96;
            var img = r.Object.AddComponent<Image>();
            img.Sprite = Row;
            img.Type = ImageType.Sliced;
            img.Color = i % 2 == 0 ? Color.FromHex("#2f4f6f") : Color.FromHex("#3a6186");
            r.Object.AddComponent<Button>();
            var t = Label("TXT_Row", r, $"Cấp {i + 1}: Lính xung kích", 38, Color.White, TextAnchor.MiddleLeft);
            Fill(t.RectTransform, 30, 30, 0, 0);
        }
        var sv = scroll.Object.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Viewport = viewport;
        // The content has no height until a layout pass runs, and a normalized position only has
        // meaning against that height, so this must stay after the rows are added and before the
        // position is set.
        LayoutRebuilder.ForceRebuild(content);
        // Scrolled a little so rows are cut at both edges of the viewport.
        sv.NormalizedPosition = 0.35f;
        return canvas;
    }

    /// <summary>
    /// Where the anchors differ on an axis, size is added to the anchored span: a width of -60
    /// between anchors 0 and 1 means 60 less than the parent. Where they coincide, it is the plain
    /// size.
    /// </summary>
    private static RectTransform Box(string name, RectTransform parent, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size) =>
        RectTransform.Create(name, parent).Set(amin, amax, pivot, pos, size);

    /// <summary>
    /// Takes all four insets as positive distances inward, so right and top are negated for
    /// OffsetMax. Insets 30, 30, 24, 110 give OffsetMin (30, 110) and OffsetMax (-30, -24).
    /// </summary>
    private static void Fill(RectTransform r, float left, float right, float top, float bottom)
    {
        r.Stretch();
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
    }

    /// <summary>
    /// Sets no anchors or size, so each caller follows up with Stretch or Fill to give the text its
    /// area.
    /// </summary>
    private static Text Label(string name, RectTransform parent, string value, int size, Color color, TextAnchor alignment)
    {
        var r = RectTransform.Create(name, parent);
        var t = r.Object.AddComponent<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
