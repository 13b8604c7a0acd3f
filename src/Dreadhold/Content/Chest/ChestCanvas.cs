/*
 * Assembles the chest-opening screen in code and returns the SCR_CanvasGacha that drives it. Build
 * creates the canvas, a full-size tap button and three sibling groups for the closed chest, the
 * single reward and the summary, storing the pieces in the component's fields as it goes.
 * ChestModel makes the chest for each group, while the other helpers make the mana badges, copies
 * bar, summary layouts and particles. The static sprites are shared by the screens built here.
 * Build ends with the chest group active inside an inactive canvas, so the caller has to show it.
 */
using System.Numerics;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Tooltips;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;

namespace Dreadhold.Content.Chest;

/// <summary>
/// Builds the chest screen a scene holds: the shaking chest, the reveal of one reward at a time
/// with its copies bar, and the five summary layouts, wired to one <see cref="SCR_CanvasGacha"/>.
/// </summary>
public static class ChestCanvas
{
    public const int SORT_ORDER = 60;

    /// <summary>
    /// Each skin is a name and six colours; one set of sprites serves all four kinds because only
    /// the tint differs.
    /// </summary>
    public static readonly ChestSkin BronzeSkin = new("BRONZE", Color.FromHex("#8a5a34"), Color.FromHex("#5e3a20"), Color.FromHex("#c7834a"), Color.FromHex("#8c5428"), Color.FromHex("#e07a3a"), Color.FromHex("#ffb36b"));
    public static readonly ChestSkin SilverSkin = new("SILVER", Color.FromHex("#4f6d8a"), Color.FromHex("#34495e"), Color.FromHex("#d7e1ea"), Color.FromHex("#9aaab8"), Color.FromHex("#7fd4ff"), Color.FromHex("#c8eeff"));
    public static readonly ChestSkin GoldSkin = new("GOLD", Color.FromHex("#a0322b"), Color.FromHex("#6e1f1a"), Color.FromHex("#ffcc33"), Color.FromHex("#c98a12"), Color.FromHex("#ff4d4d"), Color.FromHex("#fff0a0"));
    public static readonly ChestSkin EpicSkin = new("EPIC", Color.FromHex("#4b2a80"), Color.FromHex("#2e1752"), Color.FromHex("#3ee6c8"), Color.FromHex("#1f9e8a"), Color.FromHex("#ff5cf0"), Color.FromHex("#e3a6ff"));

    /// <summary>
    /// The middle as a fraction of the parent, used for anchors and pivots alike.
    /// </summary>
    private static readonly Vector2 C = new(0.5f, 0.5f);

    // Low-poly parts painted in greys, tinted by the skin.
    private static readonly Sprite BodySprite = new("SPR_ChestBody", 240, 140, p =>
    {
        // White takes a tint at full strength and grey darkens it, so the shading survives any
        // skin. The y axis points up: the body is 240 wide near the ground and 224 at the top.
        p.Polygon([new(0, 14), new(240, 14), new(232, 140), new(8, 140)], new Color(1, 1, 1, 1));
        // Drawn second, so this darker plinth covers the lowest part of the body, where the two
        // overlap from 14 to 30.
        p.Polygon([new(0, 0), new(240, 0), new(240, 30), new(0, 30)], new Color(0.78f, 0.78f, 0.78f, 1));
        // Plank seams at heights 57, 84 and 111.
        for (int i = 1; i < 4; i++) p.Rect(4, 30 + i * 27, 232, 4, new Color(0.82f, 0.82f, 0.82f, 1));
    });

    private static readonly Sprite LidSprite = new("SPR_ChestLid", 240, 100, p =>
    {
        // A faceted dome: three shades from the lit top to the shaded rim.
        p.Polygon([new(0, 0), new(240, 0), new(232, 40), new(8, 40)], new Color(0.8f, 0.8f, 0.8f, 1));
        // Each facet begins with the exact corners where the one below ends, at heights 40 and 78,
        // so no gap opens between them.
        p.Polygon([new(8, 40), new(232, 40), new(206, 78), new(34, 78)], new Color(0.93f, 0.93f, 0.93f, 1));
        p.Polygon([new(34, 78), new(206, 78), new(160, 100), new(80, 100)], Color.White);
    });

    private static readonly Sprite BandSprite = new("SPR_ChestBand", 32, 128, p =>
    {
        p.Rect(0, 0, 32, 128, new Color(0.85f, 0.85f, 0.85f, 1));
        // The bright stripe sits left of the middle, which makes the flat strip look rounded.
        p.Rect(4, 0, 12, 128, Color.White);
    });

    private static readonly Sprite PlateSprite = new("SPR_ChestPlate", 64, 80, p =>
    {
        p.Polygon([new(8, 0), new(56, 0), new(64, 16), new(64, 64), new(56, 80), new(8, 80), new(0, 64), new(0, 16)], Color.White);
        // The circle and the bar below it form a keyhole; the bar ends at the circle's centre, so
        // they join without a seam.
        p.Circle(32, 30, 8, new Color(0.25f, 0.25f, 0.25f, 1));
        p.Rect(29, 10, 6, 20, new Color(0.25f, 0.25f, 0.25f, 1));
    });

    private static readonly Sprite GemSprite = new("SPR_ChestGem", 64, 64, p =>
    {
        p.Polygon([new(32, 0), new(64, 32), new(32, 64), new(0, 32)], new Color(0.8f, 0.8f, 0.8f, 1));
        // A lighter diamond inside the darker one leaves a rim that reads as cut edges.
        p.Polygon([new(32, 14), new(50, 32), new(32, 50), new(14, 32)], Color.White);
    });

    /// <summary>
    /// The radii shrink from 128 to 10.5, so a point nearer the centre lies under more discs. With
    /// ordinary blending the middle reaches an opacity of 1 - 0.976^48, about 0.69, against 0.024
    /// at the rim.
    /// </summary>
    private static readonly Sprite GlowSprite = new("SPR_ChestGlow", 256, 256, p =>
    {
        // Many faint discs: a soft falloff without visible rings.
        for (int i = 0; i < 48; i++) p.Circle(128, 128, 128 - i * 2.5f, new Color(1, 1, 1, 0.024f));
    });

    private static readonly Sprite Spark = new("SPR_ChestSpark", 32, 32, p =>
    {
        // A faint halo with a solid core of half its radius, in white so that the particle colours
        // show unchanged.
        p.Circle(16, 16, 16, new Color(1, 1, 1, 0.35f));
        p.Circle(16, 16, 8, Color.White);
    });

    private static readonly Sprite ManaDrop = new("SPR_ManaDrop", 64, 64, p =>
    {
        p.Circle(32, 28, 26, Color.FromHex("#2f7bd9"));
        // The triangle's base lies inside the circle, which is about 49 wide at that height
        // against the base's 44, so the drop has no notch where they meet.
        p.Polygon([new(10, 36), new(54, 36), new(32, 64)], Color.FromHex("#2f7bd9"));
        p.Circle(24, 22, 7, Color.FromHex("#8ec5ff"));
    });

    private static readonly Sprite Arrow = new("SPR_UpgradeArrow", 48, 48, p =>
    {
        // Convex parts: the head and the shaft.
        p.Polygon([new(24, 48), new(48, 22), new(0, 22)], Color.FromHex("#58c26a"));
        // The shaft runs 2 units into the head, whose base is at 22, to hide the join.
        p.Rect(14, 0, 20, 24, Color.FromHex("#58c26a"));
    });

    /// <summary>Builds the screen, hidden, under a new root object, with the scene's catalogue's pictures.</summary>
    public static SCR_CanvasGacha Build(SCR_Templates templates)
    {
        var canvas = UiKit.Canvas("CanvasGacha", SORT_ORDER);
        var obj = canvas.Object;
        var root = canvas.RectTransform;
        var gacha = obj.AddComponent<SCR_CanvasGacha>();
        // Despite their prefix, these four fields receive skins, that is sets of colours, and not
        // textures.
        gacha.TEX_BRONZE_CHEST = BronzeSkin;
        gacha.TEX_SILVER_CHEST = SilverSkin;
        gacha.TEX_GOLD_CHEST = GoldSkin;
        gacha.TEX_EPIC_CHEST = EpicSkin;
        gacha.CARD_SPRITES = templates.CARD_SPRITES;
        gacha.RESOURCE_CARD_SPRITE = templates.RESOURCE_CARD_SPRITE;

        // Every tap anywhere goes to the screen.
        var back = RectTransform.Create("BTN_Background", root).Stretch();
        // No sprite: a flat colour to the very edges (a scaled texture would fade at its border).
        var backImg = Img(back, null, Color.FromHex("#120a1f").WithAlpha(0.94f), raycast: true);
        // The button relies on the background image, made with raycast on, to catch the taps.
        var button = back.Object.AddComponent<Button>();
        button.TargetGraphic = backImg;
        button.OnClick.AddListener(gacha.OnClickBackground);

        // A group of zero size at the centre: positions of its children count from the middle of
        // the screen.
        var centre = At("GRP_Centre", root, C, Vector2.Zero, Vector2.Zero);
        // Parented to the centre group and not to one of the three screens, so switching screens
        // does not hide the sparks. The same goes for psClick.
        gacha.psIdle = Particles("PS_Idle", centre, idle: true);
        gacha.psIdle.Transform.LocalPosition = new Vector3(0, SCR_CanvasGacha.PS_IDLE_Y_START, 0);

        // The shaking chest.
        var chestScreen = At("GRP_ChestScreen", root, C, Vector2.Zero, Vector2.Zero);
        gacha.chestScreen = chestScreen.Object;
        // Shakes by default, while the chests of the other two screens default to the opening
        // animation.
        gacha.chestInChestScreen = ChestModel("CHEST", chestScreen, new Vector2(0, -40), 1.15f, SCR_CanvasGacha.ANIMATION_SHAKE_CHEST).Object;
        var hint = Label("TXT_TapToOpen", chestScreen, "TAP TO OPEN", 54, TextLight, bold: true);
        hint.RectTransform.Set(C, C, C, new Vector2(0, -520), new Vector2(900, 90));
        gacha.psClick = Particles("PS_Click", centre, idle: false);

        // One reward at a time over the open chest.
        var rewards = At("GRP_RewardScreen", root, C, Vector2.Zero, Vector2.Zero);
        gacha.rewardScreen = rewards.Object;
        var rewardsChest = ChestModel("CHEST", rewards, new Vector2(0, -600), 0.7f, SCR_CanvasGacha.ANIMATION_OPEN_CHEST);
        gacha.chestInRewardsScreen = rewardsChest.Object;
        var badge = At("IMG_NumberRewards", rewards, C, new Vector2(150, -500), new Vector2(96, 96));
        Img(badge, Rounded, Red, sliced: true);
        // The text is only a sample until the screen sets a number; it is marked as not localized
        // because it holds no words.
        gacha.txtNumberRewards = Label("TXT_NumberRewards", badge, "4", 52, TextLight, bold: true, localized: false);
        Fill(gacha.txtNumberRewards);

        var under = At("GRP_UnderCard", rewards, C, new Vector2(0, 120), Vector2.Zero);
        // Starts from the idle preset and narrows it: radius 150 instead of 220 and cone 15
        // instead of 30, to fit behind a card 400 wide.
        gacha.psUnderCard = Particles("PS_UnderCard", under, idle: true);
        gacha.psUnderCard.ShapeRadius = 150;
        gacha.psUnderCard.ConeAngle = 15;
        var card = At("IMG_Card", rewards, C, new Vector2(0, 300), new Vector2(400, 500));
        // Has no sprite yet, so it is a plain white box until a card picture is assigned.
        gacha.imgCard = Img(card, null, Color.White);
        ManaBadge(card, new Vector2(20, -20), 110, 54);

        var quantity = At("IMG_Quantity", card, new Vector2(1, 0), new Vector2(-10, 20), new Vector2(170, 100));
        Img(quantity, Rounded, Ink.WithAlpha(0.85f), sliced: true);
        gacha.txtQuantity = Label("TXT_Quantity", quantity, "X3", 58, Gold, bold: true, localized: false);
        Fill(gacha.txtQuantity);
        gacha.txtCardName = Label("TXT_CardName", rewards, "SNIPER", 64, TextLight, bold: true);
        gacha.txtCardName.RectTransform.Set(C, C, C, new Vector2(0, -10), new Vector2(1000, 90));
        gacha.scrUpgradeProgress = ProgressBar(rewards, new Vector2(0, -120));

        // The summary of the whole chest under the open chest.
        var summary = At("GRP_SummaryScreen", root, C, Vector2.Zero, Vector2.Zero);
        gacha.summaryScreen = summary.Object;
        // The chest's height comes from a particle constant of SCR_CanvasGacha, so changing that
        // constant moves this chest as well.
        var open = ChestModel("CHEST", summary, new Vector2(0, SCR_CanvasGacha.PS_IDLE_Y_SUMMARY), 0.85f, SCR_CanvasGacha.ANIMATION_OPEN_CHEST);
        open.Object.AddComponent<SCR_AutoOpenChest>();
        gacha.chestInSummaryScreen = open.Object;
        // Index k holds the layout for k + 1 items, so a chest with three rewards uses
        // gachaSummaries[2]. The array must have room for MAX_NUMBER_REWARDS entries.
        for (int k = 0; k < SCR_CanvasGacha.MAX_NUMBER_REWARDS; k++)
            gacha.gachaSummaries[k] = SummaryLayout(summary, k + 1, gacha);
        var next = Label("TXT_TapToContinue", summary, "TAP TO CONTINUE", 48, TextMuted, bold: true);
        next.RectTransform.Set(C, C, C, new Vector2(0, -760), new Vector2(900, 80));

        // The starting state: only the chest group is on, so showing the canvas begins with the
        // closed chest.
        chestScreen.Object.SetActive(true);
        rewards.Object.SetActive(false);
        summary.Object.SetActive(false);
        obj.SetActive(false);
        return gacha;
    }

    // "TXT_Mana": the mana drop with the cost on it; hiding it hides both.
    private static void ManaBadge(RectTransform parent, Vector2 offset, float size, int fontSize)
    {
        // Anchor and pivot are both the top left corner, so the offset is measured from there:
        // (20, -20) puts the badge inside the big card, (-14, 14) lets it stick out of a summary
        // slot.
        var mana = Box("TXT_Mana", parent, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), offset, new Vector2(size, size));
        Img(RectTransform.Create("IMG_Drop", mana).Stretch(), ManaDrop, Color.White);
        var value = Label("TXT_Value", mana, "0", fontSize, TextLight, bold: true, localized: false);
        // Lowering the label's top edge moves the number down into the round part of the drop: by
        // 8.8 at size 110, which shifts its centre by 4.4.
        Fill(value).RectTransform.OffsetMax = new Vector2(0, -size * 0.08f);
    }

    /// <summary>A chest on an armature, posed by its look; its kind's skin comes from the screen every frame.</summary>
    public static RectTransform ChestModel(string name, RectTransform parent, Vector2 at, float scale, string defaultAnimation)
    {
        // Parts are laid out in a 520 by 460 box and the scale is applied to the whole, so the
        // offsets below hold for each chest size.
        var r = At(name, parent, C, at, new Vector2(520, 460));
        r.Scale = new Vector3(scale, scale, 1);
        var armature = r.Object.AddComponent<Armature>();
        armature.AddAnimation(SCR_CanvasGacha.ANIMATION_SHAKE_CHEST, 1.2f, 0);
        armature.AddAnimation(SCR_CanvasGacha.ANIMATION_OPEN_CHEST, 0.8f, 1);
        armature.DefaultAnimation = defaultAnimation;
        // Keeps the chest moving when game time is slowed or stopped.
        armature.UseUnscaledTime = true;

        var look = r.Object.AddComponent<ChestLook>();
        look.armature = armature;
        var glow = At("IMG_Glow", r, C, new Vector2(0, 60), new Vector2(700, 700));
        look.glow = glow;
        // Starts fully transparent, so no glow shows until its alpha is raised.
        look.glowImage = Img(glow, GlowSprite, Color.White.WithAlpha(0));

        // The pivot is the middle of the bottom edge, so squashing or stretching the body keeps
        // its base at -200.
        var body = Box("GRP_Body", r, C, C, new Vector2(0.5f, 0), new Vector2(0, -200), new Vector2(480, 280));
        look.body = body;
        var bodyImg = Img(RectTransform.Create("IMG_Body", body).Stretch(), BodySprite, Color.White);
        // The anchors span the body's whole height, so a size of 0 in y means exactly as tall as
        // the body. The right band mirrors this one with the offset's sign reversed.
        var bandL = Img(Box("IMG_BandL", body, new Vector2(0, 0), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(80, 0), new Vector2(46, 0)), BandSprite, Color.White);
        var bandR = Img(Box("IMG_BandR", body, new Vector2(1, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-80, 0), new Vector2(46, 0)), BandSprite, Color.White);
        var rim = Img(Box("IMG_Rim", body, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 26)), Rounded, Color.White, sliced: true);
        var plate = Img(At("IMG_Plate", body, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(96, 120)), PlateSprite, Color.White);

        // Pivots on its lower edge, so it turns about the rim. That edge is at 76 and the body's
        // top at -200 + 280 = 80, an overlap of 4 that hides the joint when closed.
        var lid = Box("GRP_Lid", r, C, C, new Vector2(0.5f, 0), new Vector2(0, 76), new Vector2(500, 190));
        look.lid = lid;
        var lidImg = Img(RectTransform.Create("IMG_Lid", lid).Stretch(), LidSprite, Color.White);
        // Stops at 85 percent of the lid's height, 161.5 of 190, because the dome narrows above.
        var lidBandL = Img(Box("IMG_LidBandL", lid, new Vector2(0, 0), new Vector2(0, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(46, 0)), BandSprite, Color.White);
        var lidBandR = Img(Box("IMG_LidBandR", lid, new Vector2(1, 0), new Vector2(1, 0.85f), new Vector2(0.5f, 0.5f), new Vector2(-90, 0), new Vector2(46, 0)), BandSprite, Color.White);
        var lidRim = Img(Box("IMG_LidRim", lid, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 26)), Rounded, Color.White, sliced: true);
        // Handed over in a field of its own and kept out of the tint lists below.
        look.gem = Img(At("IMG_Gem", lid, new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(80, 80)), GemSprite, Color.White);

        // ChestLook receives the parts grouped by the colour they share. A new piece must join one
        // of these lists, or it keeps its bare grey and white.
        look.woodParts = [bodyImg, lidImg];
        look.trimParts = [bandL, bandR, lidBandL, lidBandR, plate];
        look.trimDarkParts = [rim, lidRim];
        return r;
    }

    /// <summary>
    /// Builds the copies bar with its upgrade arrow and returns the component that holds them; the
    /// caller only places it.
    /// </summary>
    private static SCR_UpgradeProgress ProgressBar(RectTransform parent, Vector2 at)
    {
        var r = At("GRP_UpgradeProgress", parent, C, at, new Vector2(560, 80));
        Img(r, Rounded, Ink, sliced: true);
        // Stretched over the bar and made 12 smaller each way, which leaves a border of 6 on each
        // side, 548 by 68 inside 560 by 80.
        var fillBox = Box("IMG_Progress", r, Vector2.Zero, Vector2.One, C, Vector2.Zero, new Vector2(-12, -12));
        var fill = Img(fillBox, null, Green);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        // Created anew for each bar, so changing it here recolours no other image.
        fill.Material = new Material("MAT_UpgradeProgress");
        var text = Label("TXT_NumberCards", r, "0/0", SCR_UpgradeProgress.NUMBERS_FONT_SIZE - 16, TextLight, bold: true);
        // Lifts the label's bottom edge by 4, which raises the centred text by 2.
        Fill(text).RectTransform.OffsetMin = new Vector2(0, 4);

        // Anchored to the middle of the left edge with a negative offset, so the arrow stands
        // outside the bar.
        var arrowBox = At("IMG_Arrow", r, new Vector2(0, 0.5f), new Vector2(-44, 0), new Vector2(72, 72));
        Img(arrowBox, Arrow, Color.White);
        // Sits on the bar and not on the arrow. The one looping state supplies timing, and
        // UpgradeArrowLook is given both the animator and the arrow.
        var animator = r.Object.AddComponent<Animator>();
        var controller = new AnimatorController("UpgradeArrow");
        controller.AddState(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW, 0.6f, loop: true);
        animator.Controller = controller;
        animator.UseUnscaledTime = true;
        // Off at first, so the animation does not run until the animator is enabled through
        // arrowAnimator.
        animator.Enabled = false;
        var arrowLook = r.Object.AddComponent<UpgradeArrowLook>();
        arrowLook.animator = animator;
        arrowLook.arrow = arrowBox;
        // Read after the arrow has been placed; taken earlier it would record the wrong resting
        // point.
        arrowLook.rest = arrowBox.AnchoredPosition;

        var progress = r.Object.AddComponent<SCR_UpgradeProgress>();
        progress.imgProgress = fill;
        progress.txtNumberCards = text;
        progress.arrowAnimator = animator;
        return progress;
    }

    // Slot centres of a layout of n items: one row up to three, then three over two.
    private static Vector2[] SlotPositions(int n)
    {
        // Slots are 224 wide, so a step of 300 leaves 76 between neighbours. The rows are 460
        // apart to make room for the count under each upper slot.
        const float dx = 300, top = 20, bottom = -440;
        // Four items stand two over two; with five, the lower pair sits at -150 and 150, between
        // the upper three. The last arm takes any other n and returns five positions, so raising
        // MAX_NUMBER_REWARDS to 6 would make SummaryLayout index past the end.
        return n switch
        {
            1 => [new(0, -160)],
            2 => [new(-dx / 2, -160), new(dx / 2, -160)],
            3 => [new(-dx, -160), new(0, -160), new(dx, -160)],
            4 => [new(-dx / 2, top), new(dx / 2, top), new(-dx / 2, bottom), new(dx / 2, bottom)],
            _ => [new(-dx, top), new(0, top), new(dx, top), new(-dx / 2, bottom), new(dx / 2, bottom)],
        };
    }

    private static SCR_GachaSummary SummaryLayout(RectTransform parent, int items, SCR_CanvasGacha gacha)
    {
        var layout = At("GRP_Summary" + items, parent, C, Vector2.Zero, Vector2.Zero);
        var summary = layout.Object.AddComponent<SCR_GachaSummary>();
        summary.scrCanvasGacha = gacha;
        var positions = SlotPositions(items);
        // The three arrays run in parallel: index i is the same slot in each.
        summary.imgSoldiers = new Image?[items];
        summary.txtNumberCards = new Text?[items];
        summary.scrCardTips = new SCR_CardTip?[items];
        for (int i = 0; i < items; i++)
        {
            var slot = At("IMG_Slot" + i, layout, C, positions[i], new Vector2(224, 280));
            var img = Img(slot, null, Color.White);
            ManaBadge(slot, new Vector2(-14, 14), 76, 40);
            var count = Label("TXT_NumberCards" + i, layout, "CARDS: {0}", 38, Gold, bold: true);
            // The count is a child of the layout and not of its slot, so the slot's position has
            // to be added in.
            count.RectTransform.Set(C, C, C, positions[i] + new Vector2(0, -170), new Vector2(290, 56));
            summary.imgSoldiers[i] = img;
            summary.scrCardTips[i] = slot.Object.AddComponent<SCR_CardTip>();
            summary.txtNumberCards[i] = count;
        }
        // The layouts all share the same centre, so they start hidden and only the one matching
        // the number of rewards should be switched on.
        layout.Object.SetActive(false);
        return summary;
    }

    /// <summary>
    /// Makes either a steady rise of sparks or a single burst. Both run on unscaled time, so they
    /// play even while the game is paused.
    /// </summary>
    private static ParticleSystem Particles(string name, RectTransform parent, bool idle)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2); // emit along +y
        var ps = o.AddComponent<ParticleSystem>();
        ps.Sprite = Spark;
        // Additive drawing makes overlapping sparks brighten each other.
        ps.Additive = true;
        ps.UseUnscaledTime = true;
        ps.SimulationSpace = ParticleSpace.Local;
        if (idle)
        {
            // With lifetimes of 1.2 to 2.2 seconds, this rate keeps roughly 30 sparks alive at
            // once.
            ps.EmissionRate = 18;
            ps.StartLifetimeMin = 1.2f; ps.StartLifetimeMax = 2.2f;
            ps.StartSpeedMin = 30; ps.StartSpeedMax = 80;
            ps.StartSizeMin = 10; ps.StartSizeMax = 22;
            ps.ShapeRadius = 220; ps.ConeAngle = 30;
            ps.ColorOverLifeStart = Color.FromHex("#fff3a0");
            // Ends at zero alpha, so sparks fade out instead of vanishing abruptly.
            ps.ColorOverLifeEnd = Color.FromHex("#ff9d2e").WithAlpha(0);
        }
        else
        {
            ps.Looping = false;
            // With looping off as well, the burst appears only when something plays it, and then
            // once.
            ps.PlayOnShown = false;
            ps.EmissionRate = 0;
            // The steady rate is zero, so these 60 sparks at the very start are the whole effect.
            ps.Bursts.Add(new ParticleBurst(0, 60));
            ps.Shape = ParticleShape.Sphere;
            ps.StartLifetimeMin = 0.5f; ps.StartLifetimeMax = 1f;
            ps.StartSpeedMin = 300; ps.StartSpeedMax = 700;
            ps.StartSizeMin = 14; ps.StartSizeMax = 28;
            // Drag slows the fast start, so the sparks shoot out and then hang while they shrink
            // to a fifth of their size.
            ps.Drag = 2;
            ps.SizeOverLifeEnd = 0.2f;
            ps.ColorOverLifeStart = Color.White;
            ps.ColorOverLifeEnd = Color.FromHex("#ffd166").WithAlpha(0);
        }
        return ps;
    }
}
