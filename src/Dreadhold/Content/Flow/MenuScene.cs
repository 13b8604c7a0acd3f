/*
 * Assembles the main menu in code. Register gives the engine the Build method under the scene's
 * name, and Build then creates the camera, templates, chest canvas, menu root, tutorial, bars,
 * pages and popups, wiring each into the fields of SCR_MainMenu, SCR_TopUI or the tutorial. The
 * helpers take a parent rectangle, create a bar or popup under it and return the piece that Build
 * must store. Order matters throughout: handlers and pages need objects made before them, and
 * siblings made later draw over earlier ones. The tab and mark artwork is built once in static
 * fields and shared by all builds of the scene. ExclamationLook, at the end, animates the marks
 * that the bottom bar puts on its tabs.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Deck;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Content.Quests;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Content.Flow;

/// <summary>
/// Builds <c>SCN_MainMenu</c>: the root with its catalogue and chest screen, the menu tutorial,
/// the top bar, the four pages, the bottom bar with its five tabs, and the popups.
/// </summary>
public static class MenuScene
{
    public const string NAME = SCR_SceneManager.SCN_MAIN_MENU;

    /// <summary>
    /// This is the room kept free above the pages, not the height of the bar itself: TopBar hangs a
    /// bar of 110 at 22 below the edge, so it ends at 132 and leaves a gap of 18.
    /// </summary>
    public const float TOP_BAR_HEIGHT = 150;
    /// <summary>
    /// Serves as both the bar's real height and the lower inset of the pages, so the two stay in
    /// step when it changes.
    /// </summary>
    public const float BOTTOM_BAR_HEIGHT = 200;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    /// <summary>A tall backdrop: night sky over a dark field, painted once.</summary>
    public static readonly Sprite Backdrop = new("SPR_MenuBackdrop", 64, 256, p =>
    {
        // The gradient is 32 flat bands of 8 units, which fill the 256 exactly. Dividing by 31
        // rather than 32 makes the last band reach the bottom colour in full. Band 0 lies at y 248
        // and band 31 at y 0, and each is drawn 8.5 high so that neighbours overlap and show no
        // seam.
        var top = Color.FromHex("#0f1b2a");
        var bottom = Color.FromHex("#223a2e");
        for (int i = 0; i < 32; i++)
        {
            float t = i / 31f;
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, 1);
            p.Rect(0, 256 - (i + 1) * 8, 64, 8.5f, c);
        }
    });

    private static readonly Sprite[] TabSprites = BuildTabSprites();

    private static Sprite[] BuildTabSprites()
    {
        // Two sprites for each tab, normal at i * 2 and selected at i * 2 + 1, so the stages tab,
        // number 2, owns 4 and 5. BottomBar reads the array by these fixed places.
        var list = new Sprite[10];
        for (int i = 0; i < 5; i++)
        {
            list[i * 2] = MenuArt.Tab((MenuArt.TabIcon)i, false);
            list[i * 2 + 1] = MenuArt.Tab((MenuArt.TabIcon)i, true);
        }
        return list;
    }

    /// <summary>
    /// One controller serves all five marks; each mark has an Animator of its own to play it.
    /// </summary>
    private static readonly AnimatorController ShakeController = BuildShake();

    private static AnimatorController BuildShake()
    {
        var c = new AnimatorController("Exclamation");
        // A loop lasts 1.6 seconds. The state itself moves nothing: ExclamationLook turns the
        // animator's time into the pose.
        c.AddState(SCR_MainMenu.STATE_SHAKE, 1.6f, loop: true);
        return c;
    }

    /// <summary>
    /// Passes Build as a delegate, so no object of the menu is created by this call.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        // The same colour as the top of the backdrop, so any area the backdrop leaves bare blends
        // with the sky.
        camera.BackgroundColor = Color.FromHex("#0f1b2a");

        var templatesObj = new SceneObject("Templates");
        // The templates have to be filled before the chest canvas is built, since that receives
        // this same component. The menu root then gets both.
        GameplayScene.FillTemplates(templatesObj.AddComponent<SCR_Templates>());

        var gacha = Dreadhold.Content.Chest.ChestCanvas.Build(templatesObj.GetComponent<SCR_Templates>()!);

        var rootObj = new SceneObject("MainMenu");
        // The menu component comes before any of the interface because BottomBar binds its click
        // methods and writes into its fields.
        var menu = rootObj.AddComponent<SCR_MainMenu>();
        menu.PFB_TEMPLATES = templatesObj;
        menu.scrCanvasGacha = gacha;

        // Created early because the deck and stages pages take it as an argument. Its pointers are
        // added near the end, when the tabs and level buttons they frame exist.
        var tutorial = new SceneObject("MainMenuTutorial").AddComponent<SCR_MainMenuTutorial>();

        var canvas = UiKit.Canvas("CVS_MainMenu", 0);
        var root = canvas.RectTransform;
        Img(RectTransform.Create("IMG_Backdrop", root).Stretch(), Backdrop, Color.White);

        // Built ahead of the pages because the deck page needs its rectangle, although it has to
        // draw over them; its place among the siblings is put right further down.
        var bottom = BottomBar(root, menu);

        // The pages fill the room between the two bars; the deck page lays itself out on the
        // whole canvas, ending above the bottom bar.
        var pages = RectTransform.Create("GRP_Pages", root).Stretch();
        // On a stretched rectangle a positive lower offset and a negative upper one both shrink
        // it. A canvas 1920 high would leave the pages 1920 - 200 - 150 = 1570.
        pages.OffsetMin = new Vector2(0, BOTTOM_BAR_HEIGHT);
        pages.OffsetMax = new Vector2(0, -TOP_BAR_HEIGHT);
        menu.grpDeck = DeckPage.Build(root, bottom, tutorial).Object;
        var stages = StagesPage.Build(pages, root, menu, tutorial);
        menu.grpStages = stages.Object;
        // The quest page keeps its own layout on the whole canvas, under the two bars.
        var quests = QuestPage.Build(root);
        quests.Object.SetActive(false);
        menu.grpQuest = quests.Object;
        menu.grpDictionary = DictionaryPage.Build(pages, root).Object;

        // Made after the pages, so it already draws over them without being moved, unlike the
        // bottom bar.
        var top = TopBar(root);
        // Both bars draw over the pages.
        bottom.Transform.SetAsLastSibling();
        // Must follow the move of the bottom bar to last place. The tutorial's blocker is inserted
        // at that bar's sibling index, which puts it over the pages and top bar but under the
        // tabs; run earlier, it would land beneath the pages. It also looks up level buttons, so
        // the stages page has to be complete.
        MenuTutorialPointers.Build(tutorial, root, bottom, stages.Object.GetComponent<SCR_Stages>()!);

        // Popups, above everything of the menu.
        var popups = UiKit.Canvas("CVS_Popups", 10, root.Transform);
        // The settings popup belongs to the top bar, whose gear button opens it, while the other
        // popups are held by the menu.
        top.settingsPopup = SettingsPopup(popups.RectTransform).Object;
        menu.scrUpgradeWarningPopup = UpgradeWarningPopup(popups.RectTransform);
        menu.scrRatingPopup = RatingPopup(popups.RectTransform);
        menu.scrMessagePopup = MessagePopup(popups.RectTransform);
        menu.scrDailyRewards = DailyRewardsPopup.Build(popups.Transform);

        TooltipCanvas.Build();
    }

    // ---- top bar

    private static SCR_TopUI TopBar(RectTransform root)
    {
        // The bar is stretched across the canvas, so the width of -48 means a margin of 24 on
        // either side.
        var bar = Box("GRP_TopBar", root, new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -22), new Vector2(-48, 110));
        var top = bar.Object.AddComponent<SCR_TopUI>();

        var coin = Box("GRP_Coins", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(300, 100));
        Img(coin, Panel, Color.White, sliced: true);
        Img(Box("IMG_Coin", coin, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(72, 72)), UiKit.Coin, Color.White);
        top.txtCoin = Label("TXT_Coin", coin, "0", 46, Gold, TextAnchor.MiddleLeft, bold: true, localized: false);
        // The icon ends at 14 + 72 = 86, so a left inset of 100 keeps the number 14 clear of it.
        // The energy number below uses the same sum.
        top.txtCoin.RectTransform.Stretch().OffsetMin = new Vector2(100, 0);

        // The offset of 126 from the right edge leaves room for the settings button, which is 104
        // wide.
        var energy = Box("GRP_Energy", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-126, 0), new Vector2(420, 100));
        Img(energy, Panel, Color.White, sliced: true);
        Img(Box("IMG_Energy", energy, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(72, 72)), Bolt, Color.White);
        top.txtEnergy = Label("TXT_Energy", energy, "0", 46, UiKit.Energy, TextAnchor.MiddleLeft, bold: true, localized: false);
        top.txtEnergy.RectTransform.Stretch().OffsetMin = new Vector2(100, 0);
        // The countdown with its clock beside it (a child, so they come and go together): the
        // time until the next point.
        var time = Label("TXT_RegenTime", energy, "0:00", 36, TextLight, TextAnchor.MiddleRight, bold: true, localized: false);
        time.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(120, 80));
        // Anchored to the countdown's left edge with its own pivot on the right, the clock hangs 6
        // units outside the label. Label and clock take the last 200 of the panel's 420, which
        // leaves 120 for the energy number.
        Img(Box("IMG_Clock", time.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, 0), new Vector2(54, 54)), MenuArt.Clock, Color.White);
        top.txtRegenTime = time;
        top.energyBar = energy.Object;

        // The button gets an empty caption because the gear image takes its place. The tap sound
        // is played here, before the popup is opened.
        var settings = MakeButton("BTN_Settings", bar, new Vector2(1, 0.5f), new Vector2(-52, 0), new Vector2(104, 104), Color.FromHex("#35506b"), "", 0,
            () => { SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP); top.OnClickSettings(); });
        Img(At("IMG_Gear", settings.Object.GetRect(), Centre, new Vector2(0, 3), new Vector2(70, 70)), MenuArt.Gear, Color.White);
        top.btnSettings = settings.Object;
        return top;
    }

    // ---- bottom bar

    private static RectTransform BottomBar(RectTransform root, SCR_MainMenu menu)
    {
        var bar = Box("GRP_BottomBar", root, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BOTTOM_BAR_HEIGHT));
        Img(bar, Dim, Color.FromHex("#0d1722"));
        // Labels, clicks, TabSprites, the images and menu.exclamations are all matched by index
        // with BottomButton. To reorder or insert a tab, change every one of them together, or a
        // tab will show one page's name and open another.
        string[] labels = ["SHOP", "DECK", "STAGES", "QUESTS", "DICTIONARY"];
        Action[] clicks = [menu.OnClickShop, menu.OnClickDeck, menu.OnClickStages, menu.OnClickQuest, menu.OnClickZombies];
        var images = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            var tab = (BottomButton)i;
            // The centre of the tab's fifth of the bar: 0.1, 0.3, 0.5, 0.7 and 0.9 of its width.
            float x = (i + 0.5f) / 5f;
            // The object's name is also a lookup key: MenuTutorialPointers finds the deck and
            // stages tabs as "BTN_" plus the enum name. With another name the search finds nothing
            // and that pointer is silently left out.
            var r = Box("BTN_" + tab, bar, new Vector2(x, 0), new Vector2(x, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(208, 180));
            var img = Img(r, TabSprites[i * 2], Color.White, raycast: true);
            var b = r.Object.AddComponent<Button>();
            b.TargetGraphic = img;
            // Seen on a tab whose button is not interactable, as the shop's is from the start.
            b.DisabledColor = new Color(0.5f, 0.5f, 0.5f, 0.8f);
            // The handler needs its own copy. A lambda reading clicks[i] would share the loop
            // variable, which is 5 by the time of a tap and outside the array.
            var click = clicks[i];
            b.OnClick.AddListener(() => { SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP); click(); });
            var label = Label("TXT_Label", r, labels[i], 27, TextLight, bold: true);
            label.RectTransform.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-8, 44));
            images[i] = img;

            var mark = At("IMG_Exclamation", r, new Vector2(1, 1), new Vector2(-30, -26), new Vector2(60, 60));
            Img(mark, MenuArt.Exclamation, Color.White);
            mark.Object.AddComponent<Animator>().Controller = ShakeController;
            mark.Object.AddComponent<ExclamationLook>();
            mark.Object.SetActive(false);
            // The array belongs to the menu and must already have five places when the bar is
            // built.
            menu.exclamations[i] = mark.Object;
        }
        // The Shop has no page: its tab stays off.
        images[0].Object.GetComponent<Button>()!.Interactable = false;
        (menu.imgShop, menu.imgDeck, menu.imgStages, menu.imgQuest, menu.imgZombies) = (images[0], images[1], images[2], images[3], images[4]);
        (menu.sprShopNormal, menu.sprShopSelected) = (TabSprites[0], TabSprites[1]);
        (menu.sprDeckNormal, menu.sprDeckSelected) = (TabSprites[2], TabSprites[3]);
        (menu.sprStagesNormal, menu.sprStagesSelected) = (TabSprites[4], TabSprites[5]);
        (menu.sprQuestNormal, menu.sprQuestSelected) = (TabSprites[6], TabSprites[7]);
        (menu.sprZombiesNormal, menu.sprZombiesSelected) = (TabSprites[8], TabSprites[9]);
        return bar;
    }

    // ---- popups

    /// <summary>A popup's canvas object: a dim over the screen and a panel; inactive until shown.</summary>
    private static (RectTransform obj, RectTransform panel) PopupShell(string name, RectTransform parent, Vector2 size)
    {
        // The popup's component goes on the outer object, not the panel, so hiding that object
        // takes the dim away with it. Callers add the contents after it has been made inactive, so
        // a popup is never seen half built.
        var obj = RectTransform.Create(name, parent).Stretch();
        var panel = Popup(obj, size);
        obj.Object.SetActive(false);
        return (obj, panel);
    }

    private static Text Title(RectTransform panel, string text, float y = -70)
    {
        // The width of -240 keeps 120 free on both sides. The close button reaches 20 + 96 = 116
        // in from the corner, so a centred title stays clear of it.
        var t = Label("TXT_Title", panel, text, 56, Gold, bold: true);
        // Clear of the close button in the corner.
        t.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, y), new Vector2(-240, 80));
        t.Object.AddComponent<FitToWidth>();
        return t;
    }

    /// <summary>A popup's close button in its upper-right corner.</summary>
    public static Button CloseButton(RectTransform panel, Action onClick)
    {
        var b = GlyphButton("BTN_Close", panel, new Vector2(1, 1), new Vector2(-20, -20), new Vector2(96, 96), Red, "×", 64, onClick);
        // With the pivot in the corner, the position of -20, -20 is measured to the button's own
        // corner and not to its middle, so the whole button stays inside the panel.
        b.Object.GetRect().Pivot = new Vector2(1, 1);
        return b;
    }

    /// <summary>A button showing a sign rather than a word: its label is not translated.</summary>
    public static Button GlyphButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, Vector2 size, Color tint, string glyph, int fontSize, Action onClick)
    {
        // MakeButton gets an empty caption, and the sign is added as a separate label that can be
        // marked as not localized. The label's raised lower edge lifts the sign a little above the
        // middle.
        var b = MakeButton(name, parent, anchor, position, size, tint, "", fontSize, onClick);
        var t = Label("TXT_Label", b.Object.GetRect(), glyph, fontSize, TextLight, bold: true, localized: false);
        Fill(t).RectTransform.OffsetMin = new Vector2(0, 7);
        return b;
    }

    private static SCR_Settings SettingsPopup(RectTransform popups)
    {
        // The height grows with the list of keys: six lines give 780 + 454 = 1234. The last line
        // ends at 860 + 6 * 54 = 1184, which leaves 50 below it.
        var (obj, panel) = PopupShell("POP_Settings", popups, new Vector2(860, 780 + KeysHeight));
        var s = obj.Object.AddComponent<SCR_Settings>();
        // The switches and language buttons are created without a sprite. SCR_Settings is given
        // the picture for each state here and the images to put them on below.
        s.SPR_SETTING_ENABLED = MenuArt.Switch(true);
        s.SPR_SETTING_DISABLED = MenuArt.Switch(false);
        s.SPR_ENGLISH_SELECTED = MenuArt.Choice("English", true);
        s.SPR_ENGLISH_UNSELECTED = MenuArt.Choice("English", false);
        s.SPR_VIETNAMESE_SELECTED = MenuArt.Choice("Vietnamese", true);
        s.SPR_VIETNAMESE_UNSELECTED = MenuArt.Choice("Vietnamese", false);
        Title(panel, "SETTINGS");
        // The popup plays no tap sound of its own.
        CloseButton(panel, s.OnClickClose);

        // Label and switch both have their pivot at half height, so y is the middle line of the
        // row. Only the switch takes a tap, and its image is returned so that the settings can
        // change its picture.
        Image Row(string name, string label, float y, Action onClick)
        {
            var t = Label("TXT_" + name, panel, label, 46, TextLight, TextAnchor.MiddleLeft, bold: true);
            t.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(80, y), new Vector2(420, 90));
            var r = Box("BTN_" + name, panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-80, y), new Vector2(220, 110));
            var img = Img(r, null, Color.White, raycast: true);
            var b = r.Object.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(onClick);
            return img;
        }
        s.btnMusic = Row("Music", "MUSIC", -220, s.OnClickMusic);
        s.btnSound = Row("Sound", "SOUND", -360, s.OnClickSound);

        var lang = Label("TXT_Language", panel, "LANGUAGE", 46, TextLight, bold: true);
        lang.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -480), new Vector2(-100, 80));
        Image Choice(string name, string label, float x, Action onClick)
        {
            // Centres at -185 and 185 with a width of 340 leave a gap of 30 between the two
            // languages.
            var r = Box("BTN_" + name, panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -640), new Vector2(340, 130));
            var img = Img(r, null, Color.White, sliced: true, raycast: true);
            var b = r.Object.AddComponent<Button>();
            b.TargetGraphic = img;
            b.OnClick.AddListener(onClick);
            // Each language is named in itself.
            Fill(Label("TXT_Label", r, label, 40, Ink, bold: true, localized: false), 10, 0).RectTransform.OffsetMin = new Vector2(10, 6);
            return img;
        }
        s.btnEnglish = Choice("English", "English", -185, s.OnClickEnglish);
        s.btnVietnamese = Choice("Vietnamese", "Tiếng Việt", 185, s.OnClickVietnamese);

        // The keys of the desktop, under the settings.
        var keys = Label("TXT_Keys", panel, "KEYS", 46, TextLight, bold: true);
        keys.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -790), new Vector2(-100, 80));
        for (int i = 0; i < KeyLines.Length; i++)
        {
            var line = Label("TXT_Key" + i, panel, KeyLines[i], 36, TextMuted, TextAnchor.MiddleLeft);
            line.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -860 - i * KEY_LINE), new Vector2(-200, KEY_LINE));
        }
        return s;
    }

    /// <summary>
    /// Both the height of a key line and the step to the next, so lines touch without overlapping.
    /// </summary>
    private const float KEY_LINE = 54;
    private static readonly string[] KeyLines =
        ["1-6: choose a card", "Click: place it", "Right click, Esc: let go", "Space: pause", "F11: full screen", "F12: screenshot"];
    /// <summary>
    /// Worked out from the array on each call, so adding a key line makes the panel 54 taller with
    /// no other change.
    /// </summary>
    private static float KeysHeight => 130 + KeyLines.Length * KEY_LINE;

    private static SCR_UpgradeWarningPopup UpgradeWarningPopup(RectTransform popups)
    {
        var (obj, panel) = PopupShell("POP_UpgradeWarning", popups, new Vector2(880, 700));
        var w = obj.Object.AddComponent<SCR_UpgradeWarningPopup>();
        Title(panel, "UPGRADE AVAILABLE");
        CloseButton(panel, w.Hide);
        var msg = Label("TXT_Message", panel, "Cards of your battle deck can be upgraded. Stronger cards make the next levels easier.", 40, TextLight);
        msg.Wrap = true;
        msg.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -160), new Vector2(-120, 260));
        // The popup's methods are bound directly, with no tap sound added here, whereas the rating
        // popup's buttons wrap theirs to play one.
        MakeButton("BTN_BattleDeck", panel, new Vector2(0.5f, 0), new Vector2(-200, 120), new Vector2(380, 140), Orange, "BATTLE DECK", 34, w.OnClickBattleDeck);
        MakeButton("BTN_Continue", panel, new Vector2(0.5f, 0), new Vector2(200, 120), new Vector2(380, 140), Green, "CONTINUE", 34, w.OnClickContinue);
        return w;
    }

    private static SCR_RatingPopup RatingPopup(RectTransform popups)
    {
        var (obj, panel) = PopupShell("POP_Rating", popups, new Vector2(880, 700));
        var r = obj.Object.AddComponent<SCR_RatingPopup>();
        Title(panel, "ENJOYING DREADHOLD?").FontSize = 48;
        // The stars are only a picture and have no buttons. Their offsets run -240, -120, 0, 120,
        // 240, which centres the row.
        for (int i = 0; i < 5; i++)
            Img(At("IMG_Star" + i, panel, TopCentre, new Vector2((i - 2) * 120, -200), new Vector2(100, 100)), StarFull, Color.White);
        var msg = Label("TXT_Message", panel, "Rate us on the store and tell us what you think!", 40, TextLight);
        msg.Wrap = true;
        msg.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -290), new Vector2(-120, 160));
        // This popup has no close button, so LATER is the way out without rating.
        MakeButton("BTN_Later", panel, new Vector2(0.5f, 0), new Vector2(-195, 120), new Vector2(350, 140), Color.FromHex("#5b6b7b"), "LATER", 44,
            () => { SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP); r.Hide(); });
        MakeButton("BTN_Rate", panel, new Vector2(0.5f, 0), new Vector2(195, 120), new Vector2(350, 140), Green, "RATE", 44,
            () => { SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP); r.OnClickRate(); });
        return r;
    }

    private static SCR_MessagePopup MessagePopup(RectTransform popups)
    {
        var (obj, panel) = PopupShell("POP_Message", popups, new Vector2(900, 720));
        var m = obj.Object.AddComponent<SCR_MessagePopup>();
        // The level error title is only the starting text; the popup can replace it through the
        // localization component it receives below.
        var title = Title(panel, SCR_MessagePopup.TITLE_LEVEL_ERROR, -50);
        title.Color = Red;
        title.FontSize = 46;
        var msg = Label("TXT_Message", panel, "", 32, TextLight, TextAnchor.UpperCenter, localized: false);
        msg.Wrap = true;
        msg.RectTransform.Set(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        // These offsets replace the zero ones just set, giving margins of 50 at the sides, 210 for
        // the button and 150 for the title. In the 900 by 720 panel that leaves 800 by 360, and
        // since the text is tied to all four edges it follows any change of the panel's size.
        msg.RectTransform.OffsetMin = new Vector2(50, 210);
        msg.RectTransform.OffsetMax = new Vector2(-50, -150);
        MakeButton("BTN_OK", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(380, 130), Blue, "OK", 50, m.Hide);
        // The title has to remain a localized label, because this component is fetched from it.
        // The message is created as not localized and is handed over as the text itself.
        m.txtTitle = title.Object.GetComponent<SCR_Localization>();
        m.txtMessage = msg;
        m.rctPanel = panel;
        return m;
    }
}

/// <summary>Poses an exclamation mark from its animator's "Shake": a pulse and a quick wobble once a loop.</summary>
public sealed class ExclamationLook : Component
{
    protected override void OnLateTick()
    {
        // Without an animator on the same object there is no time to read, and the mark keeps the
        // pose it has.
        var animator = GetComponent<Animator>();
        if (animator == null) return;
        float t = animator.NormalizedTime;
        // The size swings between 0.92 and 1.08 in one full wave per loop, largest at a quarter
        // and smallest at three quarters.
        float scale = 1 + 0.08f * MathF.Sin(t * MathF.PI * 2);
        // The wobble fills the first quarter of the loop, 0.4 of its 1.6 seconds, with three half
        // swings that fade in a straight line. Halfway through, at t = 0.125, the sine is -1 and
        // the fade 0.5, so the angle is -7. It is zero at both ends of the quarter, so the mark
        // starts and stops without a jump.
        float wobble = t < 0.25f ? 14f * MathF.Sin(t / 0.25f * MathF.PI * 3) * (1 - t / 0.25f) : 0;
        var r = Object.GetRect();
        // Scale and rotation are set outright on each late tick, so values given to them elsewhere
        // do not last while the mark is animated.
        r.Scale = new Vector3(scale, scale, 1);
        r.Rotation = wobble;
    }
}
