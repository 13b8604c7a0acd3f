/*
 * Paints the studio mark and the game's emblem, and assembles the loading scene from them. Build
 * stacks two full-screen groups on one canvas, each with its own FadingGroup, and gives both to
 * SCR_Loading so that it can fade them separately. Nothing is timed here. Register ties Build to
 * NAME, the name the scene has to be loaded by.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Services;

namespace Dreadhold.Content.Flow;

/// <summary>Builds the loading scene: the studio logo, then the title over it.</summary>
public static class LoadingScene
{
    public const string NAME = "SCN_Loading";

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Two mirrored polygons share the edge at x 128 and form a V. Heights grow upwards, so y 196
    /// is the top of its arms and 52 its point. A change to one half needs the same change at 256 -
    /// x in the other.
    /// </summary>
    public static readonly Sprite StudioMark = new("SPR_VarnekMark", 256, 256, p =>
    {
        p.RoundedRect(new Rect(8, 8, 240, 240), 64, Color.FromHex("#e94f37"));
        p.RoundedRect(new Rect(22, 22, 212, 212), 54, Color.FromHex("#f26b4f"));
        p.Polygon(new[] { new Vector2(58, 196), new Vector2(100, 196), new Vector2(128, 98), new Vector2(128, 52) }, Color.White);
        p.Polygon(new[] { new Vector2(198, 196), new Vector2(156, 196), new Vector2(128, 98), new Vector2(128, 52) }, Color.White);
    });

    /// <summary>
    /// The same shield is painted twice, dark and then smaller in stone, which leaves a dark rim.
    /// Later shapes cover earlier ones, so the details have to come last.
    /// </summary>
    public static readonly Sprite Emblem = new("SPR_DreadholdEmblem", 256, 256, p =>
    {
        var stone = Color.FromHex("#8796a8");
        var dark = Color.FromHex("#5c6b7d");
        p.Polygon(new[] { new Vector2(128, 244), new Vector2(232, 204), new Vector2(220, 92), new Vector2(128, 12), new Vector2(36, 92), new Vector2(24, 204) }, dark);
        p.Polygon(new[] { new Vector2(128, 228), new Vector2(216, 194), new Vector2(206, 98), new Vector2(128, 30), new Vector2(50, 98), new Vector2(40, 194) }, stone);
        // Slots start at x 66, 112 and 158, each 32 wide, so the middle one is centred on 128.
        for (int i = 0; i < 3; i++) p.RoundedRect(new Rect(66 + i * 46, 120, 32, 56), 6, dark);
        p.RoundedRect(new Rect(60, 96, 136, 18), 6, dark);
        p.Circle(new Vector2(128, 64), 16, Color.FromHex("#58c26a"));
    });

    public static void Register(Engine engine) => engine.Scenes.Register(NAME, Build);

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.BackgroundColor = Color.FromHex("#0b131d");

        var canvas = UiKit.Canvas("CVS_Loading", 0);
        var root = canvas.RectTransform;
        Img(RectTransform.Create("IMG_Backdrop", root).Stretch(), MenuScene.Backdrop, Color.White);
        var loading = canvas.Object.AddComponent<SCR_Loading>();

        // Studio logo.
        var varnek = RectTransform.Create("GRP_Varnek", root).Stretch();
        // The group fades as a whole, so whatever belongs to the logo must be a child of this
        // object.
        loading.grpVarnek = varnek.Object.AddComponent<FadingGroup>();
        Img(At("IMG_Mark", varnek, Centre, new Vector2(0, 150), new Vector2(300, 300)), StudioMark, Color.White);
        var studio = Label("TXT_Varnek", varnek, "VARNEK", 110, TextLight, bold: true, localized: false);
        studio.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -90), new Vector2(0, 140));
        var games = Label("TXT_Games", varnek, "G A M E S", 40, TextMuted, localized: false);
        games.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -180), new Vector2(0, 60));

        // Title.
        var title = RectTransform.Create("GRP_Dreadhold", root).Stretch();
        loading.grpDreadhold = title.Object.AddComponent<FadingGroup>();
        Img(At("IMG_Emblem", title, Centre, new Vector2(0, 250), new Vector2(340, 340)), Emblem, Color.White);
        // The shadow is made before the title so that it lies behind it, 6 to the right and 6
        // lower. Text, size and height must match those of the title, or the two drift apart.
        var shadow = Label("TXT_TitleShadow", title, "DREADHOLD", 136, Color.FromHex("#3d2500"), bold: true, localized: false);
        shadow.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(6, -46), new Vector2(0, 170));
        var name = Label("TXT_Title", title, "DREADHOLD", 136, Gold, bold: true, localized: false);
        name.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -40), new Vector2(0, 170));
        // Unlike the names above, the tagline and the hint below keep the default localization, so
        // their English words can be translated.
        var tagline = Label("TXT_Tagline", title, "Hold the line.", 46, TextMuted);
        tagline.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -150), new Vector2(0, 70));
        var hint = Label("TXT_Loading", title, "Loading…", 36, TextMuted);
        hint.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(0, 60));
    }
}
