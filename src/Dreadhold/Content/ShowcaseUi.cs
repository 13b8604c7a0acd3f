/*
 * Builds one canvas that shows each interface feature once, for viewing together with the 3D
 * showcase. The sprites are painted once as static fields; those with a border are meant for the
 * Sliced helper, which stretches them without bending their corners. Build works from the top
 * down: the text line, the scroll list, the bottom panel with its samples, and finally the
 * animated banner. Nothing here reacts to taps with an action, and the values are fixed samples.
 * Order matters in two places, the list's forced layout before it is scrolled and the banner's
 * handler before its first animation is named.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Content.Flow;

namespace Dreadhold.Content;

/// <summary>
/// The showcase's interface, kept to the bands the 3D part leaves free: Vietnamese text along
/// the top, a scroll list of 20 rows over the far grass, and a bottom panel with a row of
/// buttons (one disabled) laid out by a group, a radial and a horizontal fill, mana pieces of
/// which the last ones blink, a glowing bar, a path segment half filled and a faded group.
/// </summary>
public static class ShowcaseUi
{
    public const string VietnameseLine = "Tiếng Việt: Xin chào, chiến binh! Cấp độ ∞";

    /// <summary>
    /// The 32-pixel border covers the 28-pixel corner radius, so the corners keep their shape at
    /// any panel size.
    /// </summary>
    public static readonly Sprite Panel = new("SPR_Panel", 96, 96, p =>
    {
        p.RoundedRect(new Rect(0, 0, 96, 96), 28, Color.FromHex("#1d2b3a"));
        p.RoundedRectOutline(new Rect(0, 0, 96, 96), 28, 4, Color.FromHex("#5b7a99"));
    }, SpriteBorder.All(32));

    public static readonly Sprite ButtonSprite = new("SPR_Button", 64, 64, p =>
    {
        p.RoundedRect(new Rect(0, 0, 64, 64), 18, Color.FromHex("#c9801c"));
        // Starts 6 pixels higher than the dark shape beneath, which leaves a darker lip along the
        // bottom edge.
        p.RoundedRect(new Rect(0, 6, 64, 58), 18, Color.FromHex("#f2a93b"));
    }, SpriteBorder.All(22));

    /// <summary>
    /// White, so the image's colour decides the result; list rows and the copies bar's back use it
    /// with different tints.
    /// </summary>
    public static readonly Sprite Row = new("SPR_Row", 48, 48, p => p.RoundedRect(new Rect(0, 0, 48, 48), 14, Color.White), SpriteBorder.All(16));

    public static readonly Sprite Disc = new("SPR_Disc", 128, 128, p =>
    {
        p.Circle(new Vector2(64, 64), 62, Color.FromHex("#3fb6ff"));
        p.Ring(new Vector2(64, 64), 48, 56, Color.FromHex("#dff3ff"));
        p.Polygon(new[] { new Vector2(64, 100), new Vector2(40, 46), new Vector2(88, 46) }, Color.White);
    });

    public static readonly Sprite Banner = new("SPR_Banner", 220, 120, p =>
    {
        p.RoundedRect(new Rect(0, 10, 220, 100), 24, Color.FromHex("#7b2cbf"));
        p.RoundedRect(new Rect(8, 18, 204, 84), 18, Color.FromHex("#c77dff"));
        p.Polygon(new[] { new Vector2(110, 96), new Vector2(92, 40), new Vector2(128, 40) }, Color.FromHex("#ffd54a"));
    });

    /// <summary>
    /// White for tinting, with 2 pixels left clear on each side so the rounded edge is not cut off.
    /// </summary>
    public static readonly Sprite Piece = new("SPR_ManaPiece", 40, 60, p => p.RoundedRect(new Rect(2, 2, 36, 56), 10, Color.White));

    /// <summary>Builds the canvas (call inside a scene builder).</summary>
    public static Canvas Build(string name = "CVS_Showcase", int sortOrder = 10)
    {
        var canvasObject = new SceneObject(name);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var root = canvas.RectTransform;
        var top = new Vector2(0.5f, 1);

        // The Vietnamese line above the title.
        var title = Label("TXT_Vietnamese", root, VietnameseLine, 40, Color.White, TextAnchor.MiddleCenter);
        // Spans the canvas less 10 on each side, and begins 12 below its top.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), top, new Vector2(0, -12), new Vector2(-20, 80));

        // A scroll list of 20 rows over the far grass, cut at both edges of its viewport.
        var scroll = UiKit.Box("LST_Rows", root, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(256, -266), new Vector2(520, 276));
        Sliced(scroll.Object.AddComponent<Image>(), Panel, new Color(1, 1, 1, 0.92f));
        // Stretched over the list and 24 smaller both ways, so 12 units of the frame stay visible
        // on each side: 496 by 252 for the rows.
        var viewport = UiKit.Box("Viewport", scroll, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-24, -24));
        // Starts without height and is pinned to the viewport's top, so it grows downwards as the
        // fitter sizes it.
        var content = UiKit.Box("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), top, Vector2.Zero, Vector2.Zero);
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        // Keeps rows at their preferred height instead of sharing out spare space among them.
        column.ChildForceExpandHeight = false;
        // Takes the height from the rows: 20 * 64 plus 19 gaps of 8 is 1432, far more than the 252
        // in view, so there is something to scroll.
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
        {
            var r = UiKit.Box("Row" + i, content, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 64));
            // The column controls the size of its children, so this is what gives a row its
            // height; the 100 width in the box is replaced by the column's.
            r.Object.AddComponent<LayoutElement>().PreferredHeight = 64;
            Sliced(r.Object.AddComponent<Image>(), Row, i % 2 == 0 ? Color.FromHex("#2f4f6f") : Color.FromHex("#3a6186"));
            r.Object.AddComponent<Button>();
            var t = Label("TXT_Row", r, $"Cấp {i + 1}: Lính xung kích", 32, Color.White, TextAnchor.MiddleLeft);
            Inset(t.RectTransform, 20, 20, 0, 0);
        }
        var sv = scroll.Object.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Viewport = viewport;
        // The content has no height until a layout has run, and a scroll position is a share of
        // the overflow, so the layout is forced before the next line.
        LayoutRebuilder.ForceRebuild(content);
        sv.NormalizedPosition = 0.4f;

        // The bottom panel.
        var panel = UiKit.Box("IMG_Panel", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(-16, 300));
        Sliced(panel.Object.AddComponent<Image>(), Panel, Color.White);

        var disc = UiKit.Box("IMG_RadialBack", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24, 70), new Vector2(160, 160));
        disc.Object.AddComponent<Image>().Sprite = Disc;
        // The same disc, mostly transparent and in the same place as the radial one, so the
        // missing 30 percent shows as a faint ghost.
        disc.Object.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.22f);
        var radial = UiKit.Box("IMG_Radial", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(24, 70), new Vector2(160, 160));
        var ri = radial.Object.AddComponent<Image>();
        ri.Sprite = Disc;
        ri.Type = ImageType.Filled;
        ri.FillMethod = FillMethod.Radial360;
        ri.FillOrigin = FillOrigin.Top;
        ri.FillAmount = 0.7f;

        // Buttons in a row laid out by a group; the last one is disabled.
        var row = UiKit.Box("GRP_Buttons", panel, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(204, -16), new Vector2(-220, 84));
        var group = row.Object.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 16;
        // The group sets the buttons' width and height, so the 100 by 84 each box is made with is
        // only a starting size.
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        foreach (var (label, enabled) in new[] { ("Chơi", true), ("Bộ bài", true), ("Khoá", false) })
        {
            var b = UiKit.Box("BTN_" + label, row, Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 84));
            Sliced(b.Object.AddComponent<Image>(), ButtonSprite, Color.White);
            // No handler is attached; the flag is there to show how an enabled and a disabled
            // button look.
            b.Object.AddComponent<Button>().Interactable = enabled;
            var t = Label("TXT_" + label, b, label, 38, Color.FromHex("#2b1600"), TextAnchor.MiddleCenter);
            t.Bold = true;
            t.RectTransform.Stretch();
        }

        // A copies bar, half full and glowing, with its count.
        var barBack = UiKit.Box("IMG_BarBack", panel, Vector2.Zero, new Vector2(0.7f, 0), Vector2.Zero, new Vector2(204, 130), new Vector2(-204, 48));
        Sliced(barBack.Object.AddComponent<Image>(), Row, Color.FromHex("#30363d"));
        var bar = UiKit.Box("IMG_Bar", barBack, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, -8));
        var bi = bar.Object.AddComponent<Image>();
        bi.Color = Color.FromHex("#4cd964");
        bi.Type = ImageType.Filled;
        bi.FillMethod = FillMethod.Horizontal;
        // Matches the text drawn over it: 9 / 20 = 0.45.
        bi.FillAmount = 0.45f;
        // A material of its own, so the glow stays on this bar.
        bi.Material = new Material("MAT_CopiesBar");
        bi.Material.SetFloat(MaterialProps.CopiesGlow, 1);
        Label("TXT_Copies", barBack, "9/20", 32, Color.White, TextAnchor.MiddleCenter).RectTransform.Stretch();

        // Sparks rising from the bar's end: particles under a canvas draw in its order, in canvas units.
        var sparks = new SceneObject("PS_Sparks", bar.Transform);
        sparks.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit along +y
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.EmissionRate = 24;
        ps.StartLifetimeMin = 0.6f;
        ps.StartLifetimeMax = 1.1f;
        // Speeds and sizes look large beside those of the 3D sparks because they count canvas
        // units rather than world units.
        ps.StartSpeedMin = 40;
        ps.StartSpeedMax = 90;
        ps.StartSizeMin = 8;
        ps.StartSizeMax = 14;
        ps.SizeOverLifeEnd = 0.3f;
        ps.ShapeRadius = 60;
        ps.ConeAngle = 20;
        ps.ColorOverLifeStart = Color.FromHex("#fff3a0");
        ps.ColorOverLifeEnd = Color.FromHex("#ff9d2e").WithAlpha(0);
        ps.Additive = true;
        // Runs on unscaled time, so the sparks keep moving when game time is slowed or stopped.
        ps.UseUnscaledTime = true;

        // Ten mana pieces; the bar is full, so the last three blink.
        var pieces = UiKit.Box("GRP_Mana", panel, Vector2.Zero, new Vector2(0.7f, 0), Vector2.Zero, new Vector2(204, 40), new Vector2(-204, 70));
        // One material serves the blinking pieces, so a value set on it changes them together.
        var blink = new Material("MAT_Piece");
        blink.SetFloat(MaterialProps.ManaBlink, 1);
        for (int i = 0; i < 10; i++)
        {
            // Each piece takes a tenth of the width through its anchors, whatever the panel's
            // size, and gives up 6 units, which makes the gap between neighbours.
            var pr = UiKit.Box("IMG_Piece" + i, pieces, new Vector2(0.1f * i, 0), new Vector2(0.1f * (i + 1), 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-6, 0));
            var pi = pr.Object.AddComponent<Image>();
            pi.Sprite = Piece;
            pi.Color = Color.FromHex("#b05cff");
            // Indices 7, 8 and 9; the others keep the default material and stay steady.
            if (i >= 7) pi.Material = blink;
        }

        // A faded group that takes no taps, and a path segment half filled by its material.
        var faded = UiKit.Box("GRP_Faded", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 40), new Vector2(270, 90));
        // The group's alpha and its block on taps cover what is under it, so the label added below
        // fades along with the image.
        var fg = faded.Object.AddComponent<FadingGroup>();
        fg.Alpha = 0.4f;
        fg.Interactable = false;
        Sliced(faded.Object.AddComponent<Image>(), ButtonSprite, Color.White);
        Label("TXT_Faded", faded, "Mờ 40%", 36, Color.FromHex("#2b1600"), TextAnchor.MiddleCenter).RectTransform.Stretch();
        var seg = UiKit.Box("IMG_Segment", panel, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0.5f), new Vector2(-24, 160), new Vector2(262, 18));
        seg.Rotation = 6;
        var si = seg.Object.AddComponent<Image>();
        si.Color = Color.FromHex("#ffd54a");
        si.Material = new Material("MAT_Segment");
        // The half fill is done by the material, so the image's own fill settings are left alone;
        // the material belongs to this segment only.
        si.Material.SetFloat(MaterialProps.PathFill, 0.5f);

        // An armature banner that pops in and then breathes, beside the title.
        var banner = UiKit.Box("ARM_Banner", root, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -260), new Vector2(220, 120));
        var arm = banner.Object.AddComponent<Armature>();
        // The first animation is the entrance and the second the one that goes on after it; their
        // names must match the strings used below.
        arm.AddAnimation("appear", 0.8f, 1).AddAnimation("idle", 2f, 0);
        arm.Texture = Banner;
        // The name is checked so that only the end of the entrance starts the idle animation, and
        // a completed idle does not start itself again.
        arm.Complete += n => { if (n == "appear") arm.Play("idle"); };
        // Set last, when the animations, the texture and the handler are in place, so the end of
        // the entrance cannot be missed.
        arm.DefaultAnimation = "appear";
        return canvas;
    }

    /// <summary>
    /// Expects a sprite made with a border, as the three passed to it are; the colour tints it, and
    /// white leaves it as painted.
    /// </summary>
    private static void Sliced(Image img, Sprite sprite, Color color)
    {
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
    }

    /// <summary>
    /// Takes margins as positive numbers and turns them into offsets: the right and top ones are
    /// negated, because the far corner's offset points outwards. Margins of 20, 20, 0, 0 give a
    /// minimum of (20, 0) and a maximum of (-20, 0).
    /// </summary>
    private static void Inset(RectTransform r, float left, float right, float top, float bottom)
    {
        // Comes first, because the offsets are counted from the anchors it sets.
        r.Stretch();
        r.OffsetMin = new Vector2(left, bottom);
        r.OffsetMax = new Vector2(-right, -top);
    }

    // The showcase's texts are samples in both languages as they stand, never looked up.
    private static Text Label(string name, RectTransform parent, string value, int size, Color color, TextAnchor alignment) =>
        UiKit.Label(name, parent, value, size, color, alignment, localized: false);
}
