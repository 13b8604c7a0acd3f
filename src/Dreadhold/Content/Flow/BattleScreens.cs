/*
 * Lays out the interface of a battle in code and wires it to the components that run it. The
 * public builders for the top panel, pause popup and result screens take a scene object, put a
 * canvas and a screen component on it, create labels and buttons under the canvas, and store in
 * the component's fields those it must reach later. Button presses go straight to methods of that
 * component, so it has to exist before its buttons are made. TopPanel also builds the upgrade
 * screens, while Victory and Defeat share one frame, banner, button row and replay row. The class
 * keeps no changing state, only constants, sprites and layout vectors.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Battle;

namespace Dreadhold.Content.Flow;

/// <summary>Builds the battle's top panel, pause popup, result screens and endless upgrade screens.</summary>
public static class BattleScreens
{
    /// <summary>
    /// The canvases stack by these numbers: top panel 10, upgrade offer 35, its result panel 36,
    /// pause 38, result screens 40, replay mark 41. Two of them are written as a constant plus one,
    /// so leave a free number after SORT_UPGRADE and SORT_RESULT.
    /// </summary>
    public const int SORT_TOP_PANEL = 10;
    public const int SORT_UPGRADE = 35;
    public const int SORT_PAUSE = 38; // over the upgrade offer, which the back key can pause
    public const int SORT_RESULT = 40;
    /// <summary>How far the top panel reaches down from the top of the screen, in canvas units.</summary>
    public const float TOP_PANEL_DEPTH = 20 + 116;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    /// <summary>
    /// A ribbon painted in white, so that the tint given to its image sets the colour: gold for
    /// victory, red for defeat. The side borders of 60 hold the tails and the rounded ends, which
    /// reach in to 46, so slicing stretches only the plain middle.
    /// </summary>
    public static readonly Sprite Ribbon = new("SPR_Ribbon", 256, 96, p =>
    {
        var shade = new Color(0, 0, 0, 0.28f);
        p.Polygon(new[] { new Vector2(0, 18), new Vector2(44, 18), new Vector2(44, 70), new Vector2(0, 70), new Vector2(16, 44) }, Color.White.WithAlpha(0.8f));
        p.Polygon(new[] { new Vector2(256, 18), new Vector2(212, 18), new Vector2(212, 70), new Vector2(256, 70), new Vector2(240, 44) }, Color.White.WithAlpha(0.8f));
        p.Polygon(new[] { new Vector2(28, 18), new Vector2(44, 8), new Vector2(44, 18) }, shade);
        p.Polygon(new[] { new Vector2(228, 18), new Vector2(212, 8), new Vector2(212, 18) }, shade);
        // Painted last so that the body covers the inner ends of the tails, which run in to 44
        // while the body starts at 28.
        p.RoundedRect(new Rect(28, 8, 200, 80), 18, Color.White);
    }, new SpriteBorder(60, 0, 60, 0));

    // ---- top panel ----

    public static SCR_CanvasGameplay TopPanel(SceneObject canvasObject)
    {
        // An existing canvas or screen component is reused, but the bar and its buttons are built
        // without such a check, so call this once for an object.
        var canvas = canvasObject.GetComponent<Canvas>() ?? canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = SORT_TOP_PANEL;
        var root = canvas.RectTransform;
        var screen = canvasObject.GetComponent<SCR_CanvasGameplay>() ?? canvasObject.AddComponent<SCR_CanvasGameplay>();

        // Anchored across the whole top edge: the width of -40 leaves 20 units free at each side,
        // and 20 down plus a height of 116 puts the lower edge at TOP_PANEL_DEPTH, 136.
        var bar = Box("GRP_TopPanel", root, new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -20), new Vector2(-40, TOP_PANEL_DEPTH - 20));
        screen.grpTopPanel = bar.Object;

        var levelPill = Box("IMG_Level", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 96));
        Img(levelPill, Rounded, Ink.WithAlpha(0.82f), sliced: true);
        screen.txtLevel = Fill(Label("TXT_Level", levelPill, "LEVEL {0}", 40, Gold, bold: true), 16);

        var timerPill = At("IMG_Timer", bar, Centre, Vector2.Zero, new Vector2(250, 96));
        Img(timerPill, Rounded, Ink.WithAlpha(0.82f), sliced: true);
        screen.txtTimer = Fill(Label("TXT_Timer", timerPill, "00:00", 52, TextLight, bold: true, localized: false));

        // This button takes the last 112 units of the bar. The speed button's right edge is set
        // 128 from the bar's end, which leaves 16 between them, so a change of width here must
        // move that one too.
        var pause = Box("BTN_Pause", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(112, 112));
        // The face is both the graphic the button tints and the one that receives the touch, hence
        // raycast here.
        var pauseImg = Img(pause, ButtonFace, Blue, sliced: true, raycast: true);
        var btn = pause.Object.AddComponent<Button>();
        btn.TargetGraphic = pauseImg;
        btn.OnClick.AddListener(screen.OnPause);
        var icon = At("IMG_Icon", pause, Centre, new Vector2(0, 4), new Vector2(64, 64));
        Img(icon, PauseIcon, Color.White);
        screen.btnPause = btn;

        // Left of the pause button: the battle speed, its caption over the chosen factor.
        var speed = Box("BTN_Speed", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-128, 0), new Vector2(150, 112));
        var speedImg = Img(speed, ButtonFace, Orange, sliced: true, raycast: true);
        var speedBtn = speed.Object.AddComponent<Button>();
        speedBtn.TargetGraphic = speedImg;
        speedBtn.OnClick.AddListener(screen.OnSpeed);
        Label("TXT_Caption", speed, "SPEED", 22, TextLight, bold: true).RectTransform
            .Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -8), new Vector2(-12, 30));
        // The "{0}" stays in the text as a place for the factor. The box spans 10 to 76 from the
        // button's bottom, just under the caption, which takes 8 to 38 from the top.
        screen.txtSpeed = Label("TXT_Speed", speed, "{0}x", 50, TextLight, bold: true);
        screen.txtSpeed.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-12, 66));
        screen.btnSpeed = speedBtn;

        // The upgrade screens become children of this object but bring canvases of their own, so
        // they sort at 35 and 36 instead of with the top panel at 10.
        screen.upgradeCards = UpgradeScreens(canvasObject.Transform);
        return screen;
    }

    // ---- pause ----

    public static SCR_PausePopup PausePopup(SceneObject popupObject)
    {
        var canvas = popupObject.GetComponent<Canvas>() ?? popupObject.AddComponent<Canvas>();
        canvas.SortOrder = SORT_PAUSE;
        var root = canvas.RectTransform;
        // Added before the buttons because their handlers are methods of this popup.
        var popup = popupObject.AddComponent<SCR_PausePopup>();

        var panel = Popup(root, new Vector2(780, 740));
        Label("TXT_Title", panel, "PAUSED", 72, TextLight, bold: true).RectTransform
            .Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -50), new Vector2(0, 100));

        // The three buttons stand 170 apart and are 140 high, which leaves 30 between them;
        // another one needs a further step of 170 and a taller panel.
        MakeButton("BTN_Resume", panel, TopCentre, new Vector2(0, -265), new Vector2(580, 140), Green, "RESUME", 50, popup.OnResume);
        var retry = MakeButton("BTN_Retry", panel, TopCentre, new Vector2(0, -435), new Vector2(580, 140), Orange, "RETRY", 50, popup.OnRetry);
        // The price label is built onto the finished button, since EnergyCost looks for the
        // caption that MakeButton put there.
        popup.txtEnergy = EnergyCost(retry.Object.GetRect());
        popup.btnRetry = retry;
        MakeButton("BTN_Home", panel, TopCentre, new Vector2(0, -605), new Vector2(580, 140), Blue, "HOME", 50, popup.OnHome);
        return popup;
    }

    /// <summary>The energy a retry costs, at the right end of its button; the label moves left to make room.</summary>
    private static Text EnergyCost(RectTransform button)
    {
        // Relies on the button's caption being a child named "TXT_Label". When there is none, the
        // caption step is skipped and the price is still built.
        var label = button.Object.Find("TXT_Label")?.GetRect();
        // The badge is 130 wide and set in by 22, so it covers 22 to 152 from the right edge; the
        // caption's box therefore ends 150 short of that edge.
        if (label != null) label.OffsetMax = new Vector2(-150, 0);
        var badge = Box("GRP_Cost", button, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-22, 4), new Vector2(130, 80));
        Img(badge, Rounded, Ink.WithAlpha(0.35f), sliced: true);
        var icon = Box("IMG_Energy", badge, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(60, 60));
        Img(icon, Bolt, Color.White);
        // The "5" is only the text it starts with. The label is returned so that the caller can
        // store it in its screen's txtEnergy.
        var t = Label("TXT_Energy", badge, "5", 42, TextLight, TextAnchor.MiddleRight, bold: true, localized: false);
        t.RectTransform.Stretch().OffsetMax = new Vector2(-14, 0);
        return t;
    }

    // ---- victory and defeat ----

    public static SCR_CanvasVictory Victory(SceneObject canvasObject)
    {
        // The frame comes first because it supplies the canvas root and the card that everything
        // else hangs on.
        var (root, card) = ResultFrame(canvasObject);
        var screen = canvasObject.AddComponent<SCR_CanvasVictory>();
        screen.armature = ResultBanner(root, "VICTORY", Gold, Color.FromHex("#4a2c00"));

        var stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            // The middle star is larger and higher than its neighbours: i = 0 gives x -190, y
            // -110, size 170; i = 1 gives x 0, y -70, size 200; i = 2 mirrors the first at x 190.
            float x = (i - 1) * 190;
            float y = i == 1 ? 40 : 0;
            float size = i == 1 ? 200 : 170;
            var back = At("IMG_Star" + i, card, TopCentre, new Vector2(x, -110 + y), new Vector2(size, size));
            Img(back, StarEmpty, Color.White);
            // The full star is a child stretched over the empty one, so hiding it uncovers the
            // empty star in the same place and size.
            var full = RectTransform.Create("IMG_FullStar", back).Stretch();
            stars[i] = Img(full, StarFull, Color.White);
        }
        // Ordered from left to right, so index 0 is the left star and index 1 the large middle
        // one.
        screen.imgFullStars = stars;

        screen.txtHPLeft = Label("TXT_HPLeft", card, "HP Left: {0}%", 46, TextLight, bold: true);
        screen.txtHPLeft.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -270), new Vector2(-60, 70));
        screen.txtZombiesKilled = Label("TXT_ZombiesKilled", card, "Zombies Killed: {0}", 42, TextMuted);
        screen.txtZombiesKilled.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -350), new Vector2(-60, 64));

        // The screen centres the main-menu button and hides the next one when it starts; built so, too.
        var buttons = ButtonRow(root);
        screen.btnMainMenu = MakeButton("BTN_MainMenu", buttons, new Vector2(0.5f, 0.5f), Vector2.Zero, ResultButton, Green, "MAIN MENU", 50, screen.OnMainMenu);
        screen.btnNext = MakeButton("BTN_Next", buttons, new Vector2(0.73f, 0.5f), Vector2.Zero, ResultButton, Orange, "NEXT", 50, screen.OnNext);
        // The two buttons' centres are 0.23 of the row apart and each is 440 wide, so they overlap
        // on a row narrower than about 1913 units. Whoever shows this button must also move the
        // main-menu one aside.
        screen.btnNext.Object.SetActive(false);
        SaveReplay(canvasObject, root);
        return screen;
    }

    /// <summary>
    /// Built in the same order as Victory, but with both buttons in use, at a quarter and three
    /// quarters of the row, and with the energy price on the retry button.
    /// </summary>
    public static SCR_CanvasDefeat Defeat(SceneObject canvasObject)
    {
        var (root, card) = ResultFrame(canvasObject);
        var screen = canvasObject.AddComponent<SCR_CanvasDefeat>();
        screen.armature = ResultBanner(root, "DEFEAT", Red, Color.White);

        // The variable says skull, but the picture is the breached wall. Its 250 by 200 keeps the
        // sprite's 160 by 128 proportions.
        var skull = At("IMG_Barrier", card, TopCentre, new Vector2(0, -150), new Vector2(250, 200));
        Img(skull, BrokenShield, Color.White);
        screen.txtZombiesKilled = Label("TXT_ZombiesKilled", card, "Zombies Killed: {0}", 46, TextLight, bold: true);
        screen.txtZombiesKilled.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -320), new Vector2(-60, 70));

        var buttons = ButtonRow(root);
        MakeButton("BTN_MainMenu", buttons, new Vector2(0.25f, 0.5f), Vector2.Zero, ResultButton, Blue, "MAIN MENU", 46, screen.OnMainMenu);
        var retry = MakeButton("BTN_Retry", buttons, new Vector2(0.75f, 0.5f), Vector2.Zero, ResultButton, Orange, "RETRY", 46, screen.OnRetry);
        screen.txtEnergy = EnergyCost(retry.Object.GetRect());
        screen.btnRetry = retry;
        SaveReplay(canvasObject, root);
        return screen;
    }

    /// <summary>"Save replay" under the result buttons, and the line that says where the file went.</summary>
    private static void SaveReplay(SceneObject canvasObject, RectTransform root)
    {
        // Hangs from the same 0.3 line as ButtonRow. That row reaches 85 below the line, and this
        // one, centred 170 below it and 110 high, starts at 115, a gap of 30.
        var row = Box("GRP_Replay", root, new Vector2(0, 0.3f), new Vector2(1, 0.3f), Centre, new Vector2(0, -170), new Vector2(-60, 110));
        var saver = canvasObject.AddComponent<Replay.SCR_SaveReplayButton>();
        saver.btnSave = MakeButton("BTN_SaveReplay", row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440, 110), Blue, "SAVE REPLAY", 40, saver.OnSave);
        // A child of the root and not of the row: its box starts 235 below the line, 10 under the
        // row's lower edge at 225. Wrapping lets a long message use the box's height.
        saver.txtResult = Label("TXT_ReplaySaved", root, "", 30, TextLight);
        saver.txtResult.Wrap = true;
        saver.txtResult.RectTransform.Set(new Vector2(0, 0.3f), new Vector2(1, 0.3f), Centre, new Vector2(0, -290), new Vector2(-80, 110));
    }

    /// <summary>The mark at the top of a battle that is a replay playing.</summary>
    public static void ReplayBanner(SceneObject canvasObject)
    {
        // The canvas is added without looking for an existing one, so the mark needs an object of
        // its own, apart from the result screen's, which sorts one lower.
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = SORT_RESULT + 1; // still read over the result screen when the replay has ended
        // Under the level, clear of the gate and its health bar.
        var pill = Box("IMG_Replay", canvas.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -146), new Vector2(400, 60));
        // The pill's top is 146 from the screen's top, 10 below TOP_PANEL_DEPTH. That offset is a
        // plain number, so it has to be changed along with the panel's depth.
        Img(pill, Rounded, Red.WithAlpha(0.88f), sliced: true);
        var banner = canvasObject.AddComponent<Replay.SCR_ReplayBanner>();
        banner.txtBanner = Fill(Label("TXT_Replay", pill, "REPLAY", 30, Color.White, bold: true), 10);
    }

    /// <summary>A breached wall: two leaning stacks of stone blocks with rubble between them.</summary>
    public static readonly Sprite BrokenShield = new("SPR_BrokenBarrier", 160, 128, p =>
    {
        var light = Color.FromHex("#9aa8b8");
        var dark = Color.FromHex("#6d7c8e");
        for (int row = 0; row < 4; row++)
        {
            // Rows start at 8, 34, 60 and 86; blocks 22 high leave a joint of 4.
            float y = 8 + row * 26;
            // Odd rows move 12 towards the middle on both sides, so the joints of neighbouring
            // rows don't line up.
            float shift = row % 2 == 0 ? 0 : 12;
            p.RoundedRect(new Rect(6 + shift, y, 30, 22), 5, row % 2 == 0 ? light : dark);
            // The inner blocks narrow and draw apart with each row, which opens the breach: in row
            // 0 they end at 64 and resume at 96, in row 2 they end at 48 and resume at 108.
            p.RoundedRect(new Rect(40 + shift - row * 6, y, 24 - row * 2, 22), 5, dark);
            p.RoundedRect(new Rect(124 - shift, y, 30, 22), 5, row % 2 == 0 ? dark : light);
            p.RoundedRect(new Rect(96 - shift + row * 6, y, 24 - row * 2, 22), 5, light);
        }
        // The two stones lie in the gap of the first row, between 64 and 96.
        p.Circle(new Vector2(72, 10), 9, dark);
        p.Circle(new Vector2(88, 8), 7, light);
        // Each of the three strokes starts where the one before ends, so they read as a single
        // jagged crack through the breach.
        p.Line(new Vector2(80, 120), new Vector2(74, 84), 5, Red);
        p.Line(new Vector2(74, 84), new Vector2(86, 56), 5, Red);
        p.Line(new Vector2(86, 56), new Vector2(78, 24), 5, Red);
    });

    /// <summary>
    /// Shared by both result screens; the anchors in their button rows have to leave room for the
    /// width of 440.
    /// </summary>
    private static readonly Vector2 ResultButton = new(440, 150);

    /// <summary>
    /// The result screens span the whole screen: banner high, the card in the middle, the buttons
    /// low where the hand stood, over the menu's backdrop.
    /// </summary>
    private static (RectTransform root, RectTransform card) ResultFrame(SceneObject canvasObject)
    {
        var canvas = canvasObject.GetComponent<Canvas>() ?? canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = SORT_RESULT;
        var root = canvas.RectTransform;
        var card = Popup(root, new Vector2(960, 480), 0.3f);
        // The menu's backdrop, nearly opaque over the dimmed battle: one screen, no band where the hand was.
        var back = RectTransform.Create("IMG_Backdrop", root).Stretch();
        Img(back, MenuScene.Backdrop, Color.White.WithAlpha(0.86f));
        // Created after the card, the backdrop would cover it. Index 1 puts it behind the card but
        // over the dimming layer that Popup lays down first, so this depends on the order of
        // Popup's children.
        back.Transform.SetSiblingIndex(1);
        // Moves the card to 0.54 of the screen's height, the anchor ResultBanner uses as well;
        // both must change together or the banner leaves the card.
        card.Set(new Vector2(0.5f, 0.54f), new Vector2(0.5f, 0.54f), Centre, Vector2.Zero, new Vector2(960, 480));
        return (root, card);
    }

    /// <summary>
    /// Spans the screen's width less 60. Buttons are placed in it by fractions of that width, so
    /// they spread with the screen.
    /// </summary>
    private static RectTransform ButtonRow(RectTransform root) =>
        Box("GRP_Buttons", root, new Vector2(0, 0.3f), new Vector2(1, 0.3f), Centre, Vector2.Zero, new Vector2(-60, 170));

    private static Armature ResultBanner(RectTransform root, string title, Color tint, Color textColor)
    {
        // 240 is half the card's height and 125 half the banner's, so the banner's lower edge
        // rests on the card's upper one. A different card height needs a different offset.
        var holder = Box("ARM_Banner", root, new Vector2(0.5f, 0.54f), new Vector2(0.5f, 0.54f), Centre, new Vector2(0, 240 + 125), new Vector2(880, 250));
        var armature = BannerLook.AddArmature(holder.Object);
        var banner = RectTransform.Create("IMG_Ribbon", holder).Stretch();
        Img(banner, Ribbon, tint, sliced: true);
        var t = Label("TXT_Title", banner, title, 96, textColor, bold: true);
        // Raising the lower edge by 30 moves the middle of the title's box up by 15. The
        // assignment replaces both axes, so the left inset of 120 is given again.
        Fill(t, 120, 0).RectTransform.OffsetMin = new Vector2(120, 30);
        // Sits on the holder and poses the ribbon inside it; the title is a child of the ribbon
        // and so swings and scales with it.
        var look = holder.Object.AddComponent<BannerLook>();
        look.armature = armature;
        look.banner = banner;
        return armature;
    }

    // ---- endless upgrade ----

    public static SCR_EndlessUpgradeCards UpgradeScreens(Transform parent)
    {
        var canvas = UiKit.Canvas("CVS_EndlessUpgrade", SORT_UPGRADE, parent);
        var root = canvas.RectTransform;
        // This one component handles the taps on the cards, the confirm button and also the OK
        // button of the separate result panel.
        var screen = canvas.Object.AddComponent<SCR_EndlessUpgradeCards>();

        var panel = Popup(root, new Vector2(980, 1240));
        Label("TXT_Title", panel, "UPGRADE A CARD", 64, Gold, bold: true).RectTransform
            .Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -40), new Vector2(-40, 90));
        var hint = Label("TXT_Hint", panel, "Pick one card of your hand to raise by a level.", 36, TextMuted);
        hint.Wrap = true;
        hint.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -130), new Vector2(-80, 60));

        var tiles = new SCR_EndlessCard[6];
        for (int i = 0; i < 6; i++)
        {
            // A copy for each pass: the handler below would otherwise capture the loop variable
            // itself, and every card would report 6 once the loop is done.
            int index = i;
            // Three columns and two rows, the row coming from whole-number division: i = 4 gives x
            // 0 and y -780. Tiles of 250 by 350 are left 40 apart sideways and 50 apart in height.
            float x = (i % 3 - 1) * 290, y = -380 - i / 3 * 400;
            var tile = CardTile("BTN_Card" + i, panel, TopCentre, new Vector2(x, y), true);
            // The button is there because CardTile was called with true. The index passed on
            // matches the tile's place in scrEndlessCards.
            tile.Object.GetComponent<Button>()!.OnClick.AddListener(() => screen.OnCard(index));
            tiles[i] = tile;
        }
        screen.scrEndlessCards = tiles;
        screen.btnConfirm = MakeButton("BTN_Confirm", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(520, 140), Green, "CONFIRM", 50, screen.OnConfirm);

        // The result panel: its own canvas so hiding the offer leaves it shown.
        var infoCanvas = UiKit.Canvas("CVS_EndlessUpgradeInfo", SORT_UPGRADE + 1, parent);
        var info = infoCanvas.Object.AddComponent<SCR_EndlessUpgradeInfo>();
        var infoPanel = Popup(infoCanvas.RectTransform, new Vector2(820, 980));
        Label("TXT_Title", infoPanel, "CARD UPGRADED", 64, Gold, bold: true).RectTransform
            .Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -40), new Vector2(-40, 90));
        info.scrEndlessCard = CardTile("IMG_Card", infoPanel, TopCentre, new Vector2(0, -330), false);
        info.txtAttack = Label("TXT_Attack", infoPanel, "ATK: 0", 48, TextLight, bold: true, localized: false);
        info.txtAttack.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -560), new Vector2(-80, 70));
        info.txtHealth = Label("TXT_Health", infoPanel, "HP: 0", 48, TextLight, bold: true, localized: false);
        info.txtHealth.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -640), new Vector2(-80, 70));
        // OK is answered by the offer's component, which gets hold of this panel through
        // upgradeInfo, set just below.
        MakeButton("BTN_OK", infoPanel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(420, 140), Green, "OK", 52, screen.OnOK);
        screen.upgradeInfo = info;
        return screen;
    }

    /// <summary>
    /// Makes the tile for both the offer and the result panel. The flag turns on the touch target
    /// and the Button together; the caller adds the click handler.
    /// </summary>
    private static SCR_EndlessCard CardTile(string name, RectTransform parent, Vector2 anchor, Vector2 position, bool button)
    {
        var r = At(name, parent, anchor, position, new Vector2(250, 350));
        var back = Img(r, Rounded, Color.FromHex("#2c4259"), sliced: true, raycast: button);
        var tile = r.Object.AddComponent<SCR_EndlessCard>();
        if (button)
        {
            var b = r.Object.AddComponent<Button>();
            b.TargetGraphic = back;
        }
        var art = Box("IMG_Card", r, new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -12), new Vector2(-24, 250));
        // Without a sprite and fully clear, the picture stays invisible until both its sprite and
        // its colour are set.
        tile.imgCard = Img(art, null, Color.Clear);
        // Centred 28 in from the corner with a half size of 36, so the mana badge sticks out 8
        // units past the tile's top and left edges.
        var mana = Box("IMG_Mana", r, new Vector2(0, 1), new Vector2(0, 1), Centre, new Vector2(28, -28), new Vector2(72, 72));
        Img(mana, Rounded, Color.FromHex("#9b4dff"), sliced: true);
        tile.txtMana = Fill(Label("TXT_Mana", mana, "0", 40, Color.White, bold: true, localized: false));
        var lv = Box("TXT_LevelBox", r, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-24, 70));
        tile.txtLevel = Fill(Label("TXT_Level", lv, "LV 1", 40, TextLight, bold: true, localized: false));
        // Created last, to lie over the rest of the tile, and 10 units larger on every side. It
        // starts hidden; with 40 between columns, two neighbouring highlights would still be 20
        // apart.
        var hl = RectTransform.Create("IMG_Highlight", r).Stretch();
        hl.OffsetMin = new Vector2(-10, -10);
        hl.OffsetMax = new Vector2(10, 10);
        tile.imgHighlight = Img(hl, Highlight, Color.White, sliced: true);
        hl.Object.SetActive(false);
        return tile;
    }
}
