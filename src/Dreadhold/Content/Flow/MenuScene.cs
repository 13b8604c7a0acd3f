using Dreadhold.Data;
using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Battle;
using Dreadhold.Content;
using Dreadhold.Content.Battle;
using Dreadhold.Menu;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Content.Flow;

/// <summary>
/// Builds <c>SCN_MainMenu</c>: the root with its catalogue and chest screen, the menu tutorial,
/// the top bar, and the list of levels that stands where the pages will go.
/// </summary>
public static class MenuScene
{
    public const string NAME = SCR_SceneManager.SCN_MAIN_MENU;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    /// <summary>A tall backdrop: night sky over a dark field, painted once.</summary>
    public static readonly Sprite Backdrop = new("SPR_MenuBackdrop", 64, 256, p =>
    {
        var top = Color.FromHex("#0f1b2a");
        var bottom = Color.FromHex("#223a2e");
        for (int i = 0; i < 32; i++)
        {
            float t = i / 31f;
            var c = new Color(top.R + (bottom.R - top.R) * t, top.G + (bottom.G - top.G) * t, top.B + (bottom.B - top.B) * t, 1);
            p.Rect(0, 256 - (i + 1) * 8, 64, 8.5f, c);
        }
    });

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = Color.FromHex("#0f1b2a");

        var templatesObj = new SceneObject("Templates");
        GameplayScene.FillTemplates(templatesObj.AddComponent<SCR_Templates>());

        var gacha = Dreadhold.Content.Chest.ChestCanvas.Build(templatesObj.GetComponent<SCR_Templates>()!);

        var rootObj = new SceneObject("MainMenu");
        var menu = rootObj.AddComponent<SCR_MainMenu>();
        menu.PFB_TEMPLATES = templatesObj;
        menu.scrCanvasGacha = gacha;

        new SceneObject("MainMenuTutorial").AddComponent<SCR_MainMenuTutorial>();

        var canvas = UiKit.Canvas("CVS_MainMenu", 0);
        var root = canvas.RectTransform;
        Img(RectTransform.Create("IMG_Backdrop", root).Stretch(), Backdrop, Color.White);

        TopBar(root);

        var title = Label("TXT_Title", root, "DREADHOLD", 96, Gold, bold: true, localized: false);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -190), new Vector2(0, 120));
        var sub = Label("TXT_Levels", root, "LEVELS", 44, TextMuted, bold: true);
        sub.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -310), new Vector2(0, 60));

        LevelList(root);
    }

    private static void TopBar(RectTransform root)
    {
        var bar = Box("GRP_TopBar", root, new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -24), new Vector2(-48, 120));
        var top = bar.Object.AddComponent<SCR_TopUI>();

        var coin = Box("GRP_Coins", bar, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(330, 100));
        Img(coin, Panel, Color.White, sliced: true);
        Img(Box("IMG_Coin", coin, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76)), UiKit.Coin, Color.White);
        top.txtCoin = Label("TXT_Coin", coin, "0", 48, Gold, TextAnchor.MiddleLeft, bold: true, localized: false);
        top.txtCoin.RectTransform.Stretch().OffsetMin = new Vector2(104, 0);

        var energy = Box("GRP_Energy", bar, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(400, 100));
        Img(energy, Panel, Color.White, sliced: true);
        Img(Box("IMG_Energy", energy, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76)), Bolt, Color.White);
        top.txtEnergy = Label("TXT_Energy", energy, "0", 48, UiKit.Energy, TextAnchor.MiddleLeft, bold: true, localized: false);
        top.txtEnergy.RectTransform.Stretch().OffsetMin = new Vector2(104, 0);
        top.txtRegenTime = Label("TXT_RegenTime", energy, "0:00", 34, TextMuted, TextAnchor.MiddleRight, localized: false);
        top.txtRegenTime.RectTransform.Stretch().OffsetMax = new Vector2(-24, 0);
        top.energyBar = energy.Object;
    }

    private static void LevelList(RectTransform root)
    {
        var listObj = Box("LST_Levels", root, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        listObj.OffsetMin = new Vector2(60, 70);
        listObj.OffsetMax = new Vector2(-60, -370);
        Img(listObj, Panel, Color.White, sliced: true);
        var list = listObj.Object.AddComponent<SCR_LevelList>();

        var viewport = Box("Viewport", listObj, Vector2.Zero, Vector2.One, Centre, Vector2.Zero, new Vector2(-40, -40));
        var content = Box("Content", viewport, new Vector2(0, 1), new Vector2(1, 1), TopCentre, Vector2.Zero, Vector2.Zero);
        var column = content.Object.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 18;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var sv = listObj.Object.AddComponent<ScrollView>();
        sv.Content = content;
        sv.Viewport = viewport;
        list.content = content;
        list.scrollView = sv;

        // The reason a level could not start, or news about the saves, over the list until dismissed.
        var errorCanvas = UiKit.Canvas("CVS_Error", 20, root.Transform);
        var panel = Popup(errorCanvas.RectTransform, new Vector2(900, 720));
        var title = Label("TXT_Title", panel, SCR_LevelList.TITLE_LEVEL_ERROR, 46, Red, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -50), new Vector2(-60, 80));
        var msg = Label("TXT_Error", panel, "", 32, TextLight, TextAnchor.UpperCenter, localized: false);
        msg.Wrap = true;
        msg.RectTransform.Set(Vector2.Zero, Vector2.One, Centre, Vector2.Zero, Vector2.Zero);
        msg.RectTransform.OffsetMin = new Vector2(50, 210);
        msg.RectTransform.OffsetMax = new Vector2(-50, -150);
        var list_ = list;
        MakeButton("BTN_OK", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(380, 130), Blue, "OK", 50, () => list_.OnCloseError());
        list.grpError = errorCanvas.Object;
        list.txtErrorTitle = title;
        list.txtError = msg;
    }

    /// <summary>One row of the level list: its title, stars and the energy it costs; the row is the button.</summary>
    public static Button LevelRow(RectTransform content, int level, int stars, Action onClick)
    {
        bool endless = level > SCR_Gameplay.LEVEL_ENDLESS;
        var r = RectTransform.Create("BTN_Level" + level.ToString(CultureInfo.InvariantCulture), content);
        r.Object.AddComponent<LayoutElement>().PreferredHeight = 150;
        var img = Img(r, ButtonFace, endless ? Color.FromHex("#8e5cd9") : Color.FromHex("#3b6e9e"), sliced: true, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.DisabledColor = new Color(0.55f, 0.55f, 0.55f, 0.7f);
        b.OnClick.AddListener(onClick);

        var title = Label("TXT_Level", r, endless ? "LEVEL ∞" : "LEVEL {0}", 50, TextLight, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Stretch().OffsetMin = new Vector2(40, 7);
        if (endless) LabelText.Set(title, "LEVEL ∞");
        else LabelText.Set(title, "LEVEL {0}", level);

        if (!endless)
            for (int i = 0; i < 3; i++)
            {
                var s = Box("IMG_Star" + i, r, Centre, Centre, Centre, new Vector2(110 + i * 74, 4), new Vector2(66, 66));
                Img(s, i < stars ? StarFull : StarEmpty, Color.White);
            }

        var cost = Box("GRP_Cost", r, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 4), new Vector2(140, 90));
        Img(cost, Rounded, Ink.WithAlpha(0.4f), sliced: true);
        Img(Box("IMG_Energy", cost, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(66, 66)), Bolt, Color.White);
        var t = Label("TXT_Cost", cost, SCR_PausePopup.EnergyPerMatch().ToString(CultureInfo.InvariantCulture), 44, TextLight, TextAnchor.MiddleRight, bold: true, localized: false);
        t.RectTransform.Stretch().OffsetMax = new Vector2(-16, 0);
        return b;
    }
}
