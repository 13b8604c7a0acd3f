/*
 * Builds the card hand of the battle screen: the fixed canvas with panel and mana gem, and two
 * templates for the parts that repeat. Build creates the fixed parts at once and gives
 * SCR_CanvasSpawn their references, along with ManaPiece and SpawnButton as builder functions to
 * make pieces and cards from. Those two return loose objects without a parent. The private helpers
 * draw sprites or set up images that the builders share. Overlays are told to ignore taps, so a
 * press anywhere on a card reaches the button at its root.
 */
using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Tooltips;

namespace Dreadhold.Content.Hand;

/// <summary>
/// The battle's spawn canvas: a dark rounded panel along the bottom edge carrying the mana bar
/// (a gem with the number, ten pieces) above the row of card buttons.
/// </summary>
public static class HandCanvas
{
    /// <summary>
    /// Higher orders lie on top; the tooltip's canvas, at 500, covers this one.
    /// </summary>
    public const int SORT_ORDER = 20;
    public const float PANEL_HEIGHT = 330;
    public const float BUTTON_WIDTH = 150, BUTTON_HEIGHT = 188;
    /// <summary>
    /// The card's centre above its parent's lower edge. At 188 high it reaches from 28 to 216. In a
    /// parent of PANEL_HEIGHT the gem's lower edge is at 330 - 44 - 48 = 238, so 22 units stay free
    /// between them.
    /// </summary>
    public const float BUTTON_Y = 122;
    /// <summary>
    /// Measured down from the top edge, hence negative, and shared by gem and pieces so that they
    /// line up.
    /// </summary>
    public const float BAR_Y = -44, BAR_HEIGHT = 40;
    public const float GEM_SIZE = 96;

    public static readonly Color PanelColor = Color.FromHex("#152232");
    public static readonly Color PanelEdge = Color.FromHex("#3d5a80");
    public static readonly Color ManaColor = Color.FromHex("#d65cff");
    public static readonly Color ShadeColor = Color.FromHex("#7b3fa0");
    public static readonly Color PieceBack = Color.FromHex("#0b131d");
    public static readonly Color Gold = Color.FromHex("#ffd166");

    private static readonly Sprite PanelSprite = new("SPR_HandPanel", 96, 96, p =>
    {
        // The fill has the same width but is 4 units shorter at the top, so the rim shows only
        // along the upper edge.
        p.RoundedRect(new Rect(0, 0, 96, 96), 34, PanelEdge);
        p.RoundedRect(new Rect(0, 0, 96, 92), 34, PanelColor);
    }, SpriteBorder.All(36));

    /// <summary>
    /// Makes a piece whose two ends can differ. Only the larger radius is drawn; the smaller one
    /// just tells which end to square off. With 6 and 18, all corners are rounded by 18 and then
    /// the left half is painted over as a plain rectangle. With equal radii nothing is squared.
    /// </summary>
    private static Sprite PieceSprite(string name, float leftRadius, float rightRadius, Color color) => new(name, 48, 40, p =>
    {
        // Square on one side where the pieces meet, round at the bar's ends.
        p.RoundedRect(new Rect(0, 0, 48, 40), MathF.Max(leftRadius, rightRadius), color);
        if (leftRadius < rightRadius) p.Rect(0, 0, 24, 40, color);
        if (rightRadius < leftRadius) p.Rect(24, 0, 24, 40, color);
    }, new SpriteBorder(14, 14, 14, 14));

    private static readonly Sprite PieceBg = PieceSprite("SPR_Piece", 6, 6, Color.White);
    private static readonly Sprite PieceFill = PieceSprite("SPR_PieceFill", 5, 5, Color.White);
    /// <summary>
    /// For the right end of the bar: the back is rounded by 18 and the fill by 16, as the fill lies
    /// inside the back.
    /// </summary>
    public static readonly Sprite PieceRightBg = PieceSprite("SPR_PieceRightBg", 6, 18, Color.White);
    public static readonly Sprite PieceRightFill = PieceSprite("SPR_PieceRightFill", 5, 16, Color.White);

    private static readonly Sprite Gem = new("SPR_ManaGem", 128, 128, p =>
    {
        var c = new Vector2(64, 64);
        // Painted from back to front: dark disc, purple disc, a lighter one set slightly higher, a
        // pale glint, and last a ring over the rim. A change of order would hide the smaller
        // discs.
        p.Circle(c, 63, Color.FromHex("#2a0f3d"));
        p.Circle(c, 56, Color.FromHex("#9b2fd6"));
        p.Circle(new Vector2(64, 70), 46, ManaColor);
        p.Circle(new Vector2(50, 86), 14, Color.White.WithAlpha(0.45f));
        p.Ring(c, 56, 62, Color.FromHex("#f3c4ff"));
    });

    private static readonly Sprite CostBadge = new("SPR_CostBadge", 64, 64, p =>
    {
        var c = new Vector2(32, 32);
        p.Circle(c, 31, Color.FromHex("#2a0f3d"));
        p.Circle(c, 26, Color.FromHex("#b23ee6"));
        p.Circle(new Vector2(25, 40), 7, Color.White.WithAlpha(0.4f));
    });

    /// <summary>A rounded frame over a square card face: the corners outside the curve take the panel's colour.</summary>
    private static Sprite Frame(string name, float thickness, Color edge) => new(name, 64, 64, p =>
    {
        const float size = 64, radius = 18;
        // The caps go first so that the outline covers the seam where they meet the curve.
        CornerCaps(p, size, radius, PanelColor);
        p.RoundedRectOutline(new Rect(0, 0, size, size), radius, thickness, edge);
    }, SpriteBorder.All(22));

    /// <summary>
    /// Fills the four areas between the square's corners and the rounded outline. Each is a fan of
    /// thin triangles from the corner to neighbouring points on the arc, so card art beneath cannot
    /// show outside the curve.
    /// </summary>
    private static void CornerCaps(IPainter2D p, float size, float radius, Color color)
    {
        Span<Vector2> tri = stackalloc Vector2[3];
        const int steps = 8;
        // Each entry holds the arc's centre, the square's corner and the arc's starting angle. For
        // the corner at (0, 0) the centre is (18, 18), and the arc from 180 to 270 degrees runs
        // from (0, 18) to (18, 0).
        foreach (var (cx, cy, corner, a0) in new[]
        {
            (radius, radius, new Vector2(0, 0), 180f),
            (size - radius, radius, new Vector2(size, 0), 270f),
            (size - radius, size - radius, new Vector2(size, size), 0f),
            (radius, size - radius, new Vector2(0, size), 90f),
        })
        {
            for (int i = 0; i < steps; i++)
            {
                // Eight steps split the quarter turn into 11.25 degrees each. The end of one step
                // is the start of the next, so the fan has no gaps.
                float b0 = (a0 + 90f * i / steps) * MathUtil.Deg2Rad, b1 = (a0 + 90f * (i + 1) / steps) * MathUtil.Deg2Rad;
                tri[0] = corner;
                tri[1] = new Vector2(cx + MathF.Cos(b0) * radius, cy + MathF.Sin(b0) * radius);
                tri[2] = new Vector2(cx + MathF.Cos(b1) * radius, cy + MathF.Sin(b1) * radius);
                p.Polygon(tri, color);
            }
        }
    }

    private static readonly Sprite CardFrame = Frame("SPR_CardFrame", 5, Color.FromHex("#0b131d"));
    private static readonly Sprite HotkeyBadge = new("SPR_HotkeyBadge", 32, 32, p =>
    {
        p.RoundedRect(new Rect(0, 0, 32, 32), 8, PanelColor);
        p.RoundedRect(new Rect(2, 2, 28, 28), 7, Color.FromHex("#e8edf3"));
    }, SpriteBorder.All(10));

    /// <summary>
    /// The ring for a selected card is 7 thick and opaque; the chosen mark below is 3 thick and
    /// slightly see-through, so the two states can be told apart.
    /// </summary>
    private static readonly Sprite SelectedFrame = new("SPR_CardSelected", 64, 64,
        p => p.RoundedRectOutline(new Rect(0, 0, 64, 64), 18, 7, Gold), SpriteBorder.All(22));

    private static readonly Sprite ChosenMark = new("SPR_CardChosen", 64, 64,
        p => p.RoundedRectOutline(new Rect(0, 0, 64, 64), 18, 3, Gold.WithAlpha(0.8f)), SpriteBorder.All(22));

    /// <summary>Builds the canvas object with its hand; call inside the scene builder.</summary>
    public static SCR_CanvasSpawn Build(string name = "CanvasSpawn")
    {
        var cvs = new SceneObject(name);
        var canvas = cvs.AddComponent<Canvas>();
        canvas.SortOrder = SORT_ORDER;
        var root = canvas.RectTransform;

        var offset = UiKit.Box("Offset", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, PANEL_HEIGHT));
        // The panel reaches below the screen's edge so a raised hand keeps its background.
        var panel = UiKit.Box("IMG_Panel", offset, Vector2.Zero, Vector2.One, new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(-12, 200));
        // With the pivot on the top edge, the extra height of 200 all goes downwards: the panel is
        // 330 + 200 = 530 high, and its top stays level with the offset box.
        panel.Pivot = new Vector2(0.5f, 1);
        panel.AnchoredPosition = Vector2.Zero;
        Sliced(panel.Object.AddComponent<Image>(), PanelSprite, Color.White);

        // Anchored at the fraction MARGIN_LEFT across the top edge, so the gem follows the
        // screen's width and then sits 14 units left of that point.
        var gem = UiKit.Box("IMG_Mana", offset, new Vector2(SCR_CanvasSpawn.MARGIN_LEFT, 1), new Vector2(SCR_CanvasSpawn.MARGIN_LEFT, 1),
            new Vector2(0.5f, 0.5f), new Vector2(-14, BAR_Y), new Vector2(GEM_SIZE, GEM_SIZE));
        var gemImage = gem.Object.AddComponent<Image>();
        gemImage.Sprite = Gem;
        gemImage.RaycastTarget = false;
        var txt = Label("TXT_Mana", gem, "0", 44, Color.White);
        txt.RectTransform.Stretch();
        txt.RectTransform.AnchoredPosition = new Vector2(0, -2);

        // Added after the offset box and the gem exist, since its fields refer to them.
        var hand = cvs.AddComponent<SCR_CanvasSpawn>();
        hand.rctOffset = offset.Object;
        hand.rctManaIcon = gem;
        // The method itself is passed, not its result: each copy comes from running the builder,
        // so layout changes belong in ManaPiece and SpawnButton.
        hand.PFB_MANA_BAR_PIECE = new Template("PFB_MANA_BAR_PIECE", ManaPiece);
        hand.PFB_SPAWN_BUTTON = new Template("PFB_SPAWN_BUTTON", SpawnButton);
        // The last piece needs the rounded end on all its layers. Shade and foreground use the
        // same sprite, since they differ only in colour.
        hand.SPR_PIECE_RIGHT_BG = PieceRightBg;
        hand.SPR_PIECE_RIGHT_SHADE = PieceRightFill;
        hand.SPR_PIECE_RIGHT_FG = PieceRightFill;
        return hand;
    }

    /// <summary>One piece: its dark back, child 0 the refilling shade, child 1 the spendable foreground.</summary>
    public static SceneObject ManaPiece()
    {
        // Both anchors are at the same point, so a width of -6 leaves nothing to see yet. Once the
        // anchors are set apart, the piece fills the span between them less a gap of 6.
        var r = RectTransform.Create("IMG_Piece", (RectTransform?)null)
            .Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(0, BAR_Y), new Vector2(-6, BAR_HEIGHT));
        var back = r.Object.AddComponent<Image>();
        Sliced(back, PieceBg, PieceBack);
        back.RaycastTarget = false;
        // The order of these two calls decides the child numbers and puts the foreground over the
        // shade.
        Fill("IMG_Shade", r, ShadeColor);
        var fg = Fill("IMG_Foreground", r, ManaColor);
        // Created inside the builder, so each run gets a material of its own.
        fg.Material = new Material("MAT_ManaPiece");
        // Has to follow the placement above, as it is given the rect in its finished state.
        UiTemplatePlacement.Remember(r);
        return r.Object;
    }

    /// <summary>
    /// A layer inset by 4 on each side, so the dark back stays visible as a rim. It starts empty at
    /// FillAmount 0 and grows from the left.
    /// </summary>
    private static Image Fill(string name, RectTransform parent, Color color)
    {
        var r = UiKit.Box(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-8, -8));
        var img = r.Object.AddComponent<Image>();
        img.Sprite = PieceFill;
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        img.FillOrigin = FillOrigin.Left;
        img.FillAmount = 0;
        img.Color = color;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A card button: greyed face, normal face, cool-down mask, frame, selection ring and cost badge.</summary>
    public static SceneObject SpawnButton()
    {
        var r = RectTransform.Create("BTN_Spawn", (RectTransform?)null)
            .Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, BUTTON_Y), new Vector2(BUTTON_WIDTH, BUTTON_HEIGHT));
        var o = r.Object;
        // The greyed card picture is grey already; a tint on top would sink it into the panel.
        var grey = o.AddComponent<Image>();
        // This root image is what a press hits: the images laid over it below all turn
        // RaycastTarget off.
        grey.Color = Color.White;
        var button = o.AddComponent<Button>();
        // White means no tint, so pressing does not darken the card.
        button.PressedColor = Color.White;

        // The name matters, because the object is looked up by it further down. The mask is
        // created after this face and so covers it.
        Face("IMG_Normal", r);
        var mask = Face("IMG_CoolDownMask", r);
        // Filled around the centre from the top, counter-clockwise, so the fill amount sets how
        // much of the card the mask covers.
        mask.Type = ImageType.Filled;
        mask.FillMethod = FillMethod.Radial360;
        mask.FillOrigin = FillOrigin.Top;
        mask.FillClockwise = false;
        // Darker than the card, so the part still cooling reads at a glance.
        mask.Color = new Color(0.62f, 0.62f, 0.7f, 1f);

        // Being larger than the card, the three rings step outwards: this frame by 1 unit on each
        // side, the chosen mark by 2 and the selection ring by 4.
        var frame = UiKit.Box("IMG_Frame", r, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2, 2));
        var fi = frame.Object.AddComponent<Image>();
        Sliced(fi, CardFrame, Color.White);
        fi.RaycastTarget = false;

        var sel = UiKit.Box("IMG_Selected", r, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8, 8));
        var si = sel.Object.AddComponent<Image>();
        Sliced(si, SelectedFrame, Color.White);
        si.RaycastTarget = false;

        var mark = UiKit.Box("IMG_Chosen", r, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, 4));
        var mi = mark.Object.AddComponent<Image>();
        Sliced(mi, ChosenMark, Color.White);
        mi.RaycastTarget = false;

        // Centred 14 units in from the upper left corner and 58 wide, the badge sticks out 15
        // beyond both edges.
        var badge = UiKit.Box("IMG_Cost", r, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(14, -14), new Vector2(58, 58));
        var bi = badge.Object.AddComponent<Image>();
        bi.Sprite = CostBadge;
        bi.RaycastTarget = false;
        var cost = Label("TXT_Cost", r, "", 34, Color.White);
        // The number is a child of the card, not of the badge, so it repeats the badge's anchor
        // and size, 2 units lower.
        cost.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(14, -16), new Vector2(58, 58));

        // The number key of the slot, small in the lower right corner, for players at a keyboard.
        var key = UiKit.Box("IMG_Hotkey", r, new Vector2(1, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(-22, 22), new Vector2(44, 44));
        var ki = key.Object.AddComponent<Image>();
        Sliced(ki, HotkeyBadge, Color.White);
        ki.RaycastTarget = false;
        var keyText = Label("TXT_Hotkey", key, "", 30, PanelColor);
        keyText.RectTransform.Stretch();
        // Hidden until something activates it through hotkeyBadge; its text is empty until then
        // too.
        key.Object.SetActive(false);

        // The components come after the children because Find can only return a child that exists
        // already.
        var spawn = o.AddComponent<SCR_SpawnButton>();
        spawn.normal = o.Find("IMG_Normal");
        spawn.selectedFrame = sel.Object;
        spawn.chosenMark = mark.Object;
        spawn.txtHotkey = keyText;
        spawn.hotkeyBadge = key.Object;
        spawn.scrCardTip = o.AddComponent<SCR_CardTip>();
        UiTemplatePlacement.Remember(r);
        return o;
    }

    /// <summary>
    /// A layer of the card's full size that ignores taps. No sprite is set here, so the picture has
    /// to be assigned later.
    /// </summary>
    private static Image Face(string name, RectTransform parent)
    {
        var r = UiKit.Box(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var img = r.Object.AddComponent<Image>();
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>
    /// Leaves RaycastTarget alone; callers whose image should let taps through turn it off
    /// themselves.
    /// </summary>
    private static void Sliced(Image img, Sprite sprite, Color color)
    {
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        img.Color = color;
    }

    // Numbers, not texts: no localization label.
    private static Text Label(string name, RectTransform parent, string value, int size, Color color) =>
        UiKit.Label(name, parent, value, size, color, TextAnchor.MiddleCenter, bold: true, localized: false);
}
