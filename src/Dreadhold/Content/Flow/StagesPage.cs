/*
 * Lays out the level-choice page of the main menu as a tree of objects and hands the parts to the
 * components that run it. Build makes the page, then a Chapter for each index, and Chapter in turn
 * places map, props, level buttons and header from the fraction tables PATH and PROPS. StageInfo
 * makes the popup on a canvas of its own, so it can show or hide apart from the page. Nothing here
 * reacts to play: clicks go to SCR_Stages and SCR_StageInfo, and the tutorial gets references to
 * the popup's Fight row. Page and popup both leave here inactive and must be activated by their
 * users.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Menu;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Content.Flow;

/// <summary>
/// Builds the Stages page: three chapters of ten levels and an endless level each, on their own
/// map art, with paging buttons, and the stage info popup.
/// </summary>
public static class StagesPage
{
    /// <summary>
    /// Each index from 0 to NUMBER_CHAPTERS - 1 is passed to ChapterPalettes.Of and to MenuArt's
    /// MapGround, MapLine and MapProp, so a higher count asks those for further indices too.
    /// </summary>
    public const int NUMBER_CHAPTERS = 3;

    /// <summary>Where the buttons stand, as fractions of the map (x across, y up), level 1 first, the endless level last.</summary>
    public static readonly Vector2[] PATH =
    [
        new(0.28f, 0.07f), new(0.66f, 0.13f), new(0.74f, 0.245f), new(0.40f, 0.31f), new(0.22f, 0.42f),
        new(0.56f, 0.49f), new(0.78f, 0.59f), new(0.46f, 0.665f), new(0.22f, 0.76f), new(0.52f, 0.835f),
        new(0.80f, 0.815f),
    ];

    /// <summary>Props per chapter map, as fractions of the map.</summary>
    private static readonly Vector2[] PROPS =
    [
        new(0.10f, 0.16f), new(0.88f, 0.06f), new(0.12f, 0.56f), new(0.90f, 0.38f), new(0.70f, 0.72f),
        new(0.08f, 0.30f), new(0.92f, 0.70f), new(0.35f, 0.56f), new(0.60f, 0.32f),
    ];

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The four faces are made once and shared by all level buttons. The first argument picks the
    /// endless look, the second the enabled one.
    /// </summary>
    public static readonly Sprite LevelNormal = MenuArt.LevelButton(false, true);
    public static readonly Sprite LevelDisabled = MenuArt.LevelButton(false, false);
    public static readonly Sprite LevelEndless = MenuArt.LevelButton(true, true);
    public static readonly Sprite LevelEndlessDisabled = MenuArt.LevelButton(true, false);

    /// <summary>One path segment; the chapter gives each its own copy of the material.</summary>
    public static readonly Template Segment = new("PFB_EmptySegment", () =>
    {
        // The pivot sits at the middle of the left end, so a change of width or rotation keeps
        // that end in place and moves only the far one.
        var r = RectTransform.Create("IMG_Segment");
        r.Set(Centre, Centre, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(100, 30));
        var img = Img(r, MenuArt.Segment, Color.FromHex("#ffcf4a"), sliced: true);
        // The fill starts at 0 and stays there until something writes FILL_PROPERTY on the
        // segment's material.
        img.Material = new Material("MAT_Segment");
        img.Material.SetFloat(SCR_Chapter.FILL_PROPERTY, 0);
        return r.Object;
    });

    /// <summary>
    /// Returns the page inactive. The popup's canvas hangs under root instead of the page, so
    /// switching the page off does not take the popup with it.
    /// </summary>
    public static RectTransform Build(RectTransform pages, RectTransform root, SCR_MainMenu menu, SCR_MainMenuTutorial tutorial)
    {
        var page = RectTransform.Create("GRP_Stages", pages).Stretch();
        var stages = page.Object.AddComponent<SCR_Stages>();

        var chapters = RectTransform.Create("GRP_Chapters", page).Stretch();
        // The chapters become children in index order and only index 0 stays active, so the page
        // opens on the first chapter.
        for (int c = 0; c < NUMBER_CHAPTERS; c++)
        {
            var chapter = Chapter(chapters, c);
            if (c > 0) chapter.Object.SetActive(false);
        }
        // SCR_Stages gets just the container; the chapters are reached as its children.
        stages.chapters = chapters.Object;

        // Paging, on either side of the chapter's title.
        var prev = MakeButton("BTN_Prev", page, new Vector2(0, 1), new Vector2(90, -78), new Vector2(120, 110), Color.FromHex("#35506b"), "", 0, stages.OnClickPrev);
        // The button was made with an empty label, for which MakeButton adds no text, so the arrow
        // is its only content. It sits 3 units above the centre because the lip at the button's
        // foot takes 7, which moves the middle of the lighter face up by about half of that.
        Img(At("IMG_Arrow", prev.Object.GetRect(), Centre, new Vector2(0, 3), new Vector2(72, 72)), MenuArt.Arrow(false), Color.White);
        var next = MakeButton("BTN_Next", page, new Vector2(1, 1), new Vector2(-90, -78), new Vector2(120, 110), Color.FromHex("#35506b"), "", 0, stages.OnClickNext);
        Img(At("IMG_Arrow", next.Object.GetRect(), Centre, new Vector2(0, 3), new Vector2(72, 72)), MenuArt.Arrow(true), Color.White);

        (stages.btnPrev, stages.btnNext) = (prev, next);
        // Giving a parent makes UiKit.Canvas override sorting, so order 11 counts for this canvas
        // itself and not the order of the canvas around it.
        var infoCanvas = UiKit.Canvas("CVS_StageInfo", 11, root.Transform);
        stages.scrStageInfo = StageInfo(infoCanvas.RectTransform, tutorial);
        page.Object.SetActive(false);
        return page;
    }

    /// <summary>
    /// Builds one chapter from a zero-based index; the object's name and the title show index + 1.
    /// The map's contents are children of the map and move and scale with it, while the header
    /// hangs on the chapter itself.
    /// </summary>
    private static RectTransform Chapter(RectTransform chapters, int index)
    {
        var pal = ChapterPalettes.Of(index);
        var r = RectTransform.Create("Chapter" + (index + 1), chapters).Stretch();
        var chapter = r.Object.AddComponent<SCR_Chapter>();
        chapter.PFB_EMPTY_SEGMENT = Segment;

        var map = RectTransform.Create("IMG_Map", r).Stretch();
        Img(map, MenuArt.MapGround(index), Color.White);
        var background = map.Object.AddComponent<SCR_StageBackground>();
        chapter.scrStageBackground = background;

        // A band across the whole map: only its height follows the map's.
        var line = Box("IMG_MapLine", map, new Vector2(0, 0.545f), new Vector2(1, 0.545f), Centre, Vector2.Zero, new Vector2(0, 70));
        // The tag marks the band for SCR_StageBackground, so it must stay on this object if the
        // band is rebuilt.
        line.Object.Tag = SCR_StageBackground.TAG_MAP_LINE;
        Img(line, MenuArt.MapLine(index), Color.White);

        // One sprite is fetched per chapter and shared by all its props.
        var prop = MenuArt.MapProp(index);
        for (int i = 0; i < PROPS.Length; i++)
            Img(Box("IMG_Prop" + i, map, PROPS[i], PROPS[i], Centre, Vector2.Zero, new Vector2(150, 150)), prop, Color.White);

        // Button order follows PATH, so a button's place in the array also tells its place on the
        // path.
        var buttons = new SCR_LevelButton[PATH.Length];
        for (int i = 0; i < PATH.Length; i++)
        {
            // The last point is the endless one. With 11 points, i = 0 to 9 give levels 1 to 10
            // and i = 10 gives FIRST_ENDLESS_LEVEL. Numbering starts again at 1 in each chapter,
            // so a level number alone does not name a chapter.
            bool endless = i == PATH.Length - 1;
            buttons[i] = LevelButton(map, PATH[i], endless ? SCR_Stages.FIRST_ENDLESS_LEVEL : i + 1, endless);
        }
        chapter.scrLevelButtons = buttons;

        // The chapter's title and its stars out of 30, over the top of the map.
        var head = Box("GRP_Header", r, new Vector2(0.5f, 1), new Vector2(0.5f, 1), TopCentreV, new Vector2(0, -18), new Vector2(600, 120));
        Img(head, Rounded, Ink.WithAlpha(0.72f), sliced: true);
        var title = Label("TXT_Chapter", head, "CHAPTER {0}", 44, Color.FromHex(pal.accent), TextAnchor.MiddleLeft, bold: true);
        // Only the left offset is set, which keeps the text 36 units off the header's rounded
        // edge.
        title.RectTransform.Stretch().OffsetMin = new Vector2(36, 0);
        // The label is created with the unfilled pattern, since the English pattern is the
        // localization key; the number is put in afterwards. Creating it as "CHAPTER 1" would make
        // a different key.
        LabelText.Set(title, "CHAPTER {0}", index + 1);
        var stars = Box("GRP_Stars", head, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 90));
        Img(Box("IMG_Star", stars, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(70, 70)), StarFull, Color.White);
        // 30 is ten numbered levels with three stars each; the endless button has none. The number
        // is typed in here, so it has to change along with PATH.
        chapter.txtStars = Label("TXT_Stars", stars, "0/30", 42, TextLight, TextAnchor.MiddleRight, bold: true, localized: false);
        // The star icon is 70 wide at the left end, so 76 starts the text 6 units after it.
        chapter.txtStars.RectTransform.Stretch().OffsetMin = new Vector2(76, 0);
        return r;
    }

    private static readonly Vector2 TopCentreV = new(0.5f, 1);

    /// <summary>
    /// The point serves as both anchors, so the button keeps to that fraction of the map whatever
    /// size the map gets.
    /// </summary>
    private static SCR_LevelButton LevelButton(RectTransform map, Vector2 at, int level, bool endless)
    {
        // Sized for the 2048-unit map; the background scales it to the screen's map.
        float size = endless ? 230 : 190;
        var r = Box("BTN_Level" + level, map, at, at, Centre, Vector2.Zero, new Vector2(size, size));
        var button = r.Object.AddComponent<SCR_LevelButton>();
        var img = Img(r, endless ? LevelEndless : LevelNormal, Color.White, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        // White means no tint when disabled: the locked look comes from the disabled sprites
        // below, and a grey tint would darken them a second time.
        b.DisabledColor = Color.White;
        button.btnLevel = b;
        button.imgLevelBackground = img;
        button.level = level;
        // Each button gets all four faces, whichever kind it is, so SCR_LevelButton can choose by
        // level and state.
        button.SPR_LEVEL_BACKGROUND = LevelNormal;
        button.SPR_LEVEL_BACKGROUND_DISABLED = LevelDisabled;
        button.SPR_LEVEL_BACKGROUND_ENDLESS = LevelEndless;
        button.SPR_LEVEL_BACKGROUND_ENDLESS_DISABLED = LevelEndlessDisabled;

        var txt = Label("TXT_Level", r, endless ? "?" : level.ToString(System.Globalization.CultureInfo.InvariantCulture), endless ? 96 : 80,
            TextLight, bold: true, localized: false);
        // Lifting the lower edge by 16 raises the text's centre by 8, away from the stars or the
        // endless sign at the button's foot.
        txt.RectTransform.Stretch().OffsetMin = new Vector2(0, 16);
        button.txtLevel = txt;

        if (!endless)
        {
            // Only numbered levels get this array; for the endless button imgStars stays as
            // SCR_LevelButton starts it.
            var stars = new Image?[3];
            for (int s = 0; s < 3; s++)
            {
                // For s = 0, 1, 2 this gives x = -58, 0, 58 with the middle star 12 lower, a
                // shallow arc centred on the button's lower edge.
                float x = (s - 1) * 58;
                float y = s == 1 ? -12 : 0;
                var star = Box("IMG_Star" + s, r, new Vector2(0.5f, 0), new Vector2(0.5f, 0), Centre, new Vector2(x, y), new Vector2(66, 66));
                stars[s] = Img(star, StarFull, Color.White);
            }
            button.imgStars = stars;
        }
        else
        {
            var tag = Label("TXT_Endless", r, "∞", 60, Gold, bold: true, localized: false);
            tag.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), Centre, new Vector2(0, -6), new Vector2(120, 70));
        }
        return button;
    }

    /// <summary>
    /// Builds the popup, fills in the fields of SCR_StageInfo and of the tutorial, and only then
    /// switches it off. Both hold direct references, so a part that is replaced here must be
    /// assigned again in both.
    /// </summary>
    private static SCR_StageInfo StageInfo(RectTransform canvas, SCR_MainMenuTutorial tutorial)
    {
        var obj = RectTransform.Create("POP_StageInfo", canvas).Stretch();
        var panel = Popup(obj, new Vector2(900, 780));
        var info = obj.Object.AddComponent<SCR_StageInfo>();

        MenuScene.CloseButton(panel, info.Hide);

        var title = Label("TXT_StageNumber", panel, "LEVEL {0}", 72, Gold, bold: true);
        // Anchored to both sides with a width of -220: on the 900-wide panel the title gets 680,
        // leaving 110 free at each end, the right one beside the close button.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentreV, new Vector2(0, -50), new Vector2(-220, 100));
        // Label adds SCR_Localization only when localized is true, its default, so the texts
        // stored this way must not be made with localized: false.
        info.txtStageNumber = title.Object.GetComponent<SCR_Localization>();

        var empty = new Image?[3];
        var full = new Image?[3];
        for (int s = 0; s < 3; s++)
        {
            // Empty and full star share one position. The full one is created second and covers
            // the empty one, so showing or hiding it is enough to switch the look.
            var at = new Vector2((s - 1) * 130, s == 1 ? -200 : -186);
            empty[s] = Img(At("IMG_EmptyStar" + s, panel, TopCentreV, at, new Vector2(120, 120)), StarEmpty, Color.White);
            full[s] = Img(At("IMG_FullStar" + s, panel, TopCentreV, at, new Vector2(120, 120)), StarFull, Color.White);
        }
        info.imgEmptyStars = empty;
        info.imgFullStars = full;

        var unit = Label("TXT_SuggestedUnit", panel, "Suggested Unit: {0}", 40, TextLight, bold: true);
        unit.Wrap = true;
        unit.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), TopCentreV, SCR_StageInfo.SUGGESTED_POSITION, new Vector2(800, 130));
        info.txtSuggestedUnit = unit.Object.GetComponent<SCR_Localization>();

        var reason = Label("TXT_NoEnergy", panel, SCR_StageInfo.TEXT_NO_ENERGY, 34, Red, bold: true);
        reason.Wrap = true;
        // Its lower edge is at 232. The Fight row below is 160 high around 135 and so ends at 215,
        // which leaves 17 units between them.
        reason.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 232), new Vector2(-100, 96));
        info.txtNoEnergy = reason.Object.GetComponent<SCR_Localization>();
        // The message starts hidden and shows only when something activates it.
        reason.Object.SetActive(false);

        // The cost beside Fight; the first lesson centres Fight and hides the cost.
        var row = Box("GRP_Fight", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 135), new Vector2(0, 160));
        var energyIcon = At("IMG_Energy", row, Centre, new Vector2(-250, 0), new Vector2(96, 96));
        Img(energyIcon, Bolt, Color.White);
        var cost = Label("TXT_Energy", row, "5", 60, UiKit.Energy, TextAnchor.MiddleLeft, bold: true, localized: false);
        // The icon is 96 wide around -250 and ends at -202; the left pivot starts the cost at
        // -192, so the gap stays 10 however many digits it has.
        cost.RectTransform.Set(Centre, Centre, new Vector2(0, 0.5f), new Vector2(-192, 0), new Vector2(140, 90));
        info.txtEnergy = cost;
        var fight = MakeButton("BTN_Fight", row, Centre, new Vector2(100, 0), new Vector2(420, 150), Green, "FIGHT", 60, info.OnClickFight);
        info.btnFight = fight;

        // The lesson moves the button through its rect and hides icon and cost as objects, hence
        // the different kinds of reference.
        tutorial.rctFight = fight.Object.GetRect();
        tutorial.imgEnergy = energyIcon.Object;
        tutorial.txtEnergy = cost.Object;

        obj.Object.SetActive(false);
        return info;
    }
}
