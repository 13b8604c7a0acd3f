/*
 * Assembles the deck screen in code and returns the SCR_Deck that runs it. Build creates that
 * component first, because slots, cards and popups keep a reference to it or wire their buttons to
 * it; it then lays out the scroll view, the tutorial's darkening and the two popups, and hides the
 * page last. Collection cards are not made during Build: the deck receives CardButton as a
 * template. Slots, cards and popups share the copies bar made by Bar. The components at the end
 * animate these parts each late tick, and UpgradeArrowLook takes an enabled animator as the sign
 * that a card is ready.
 */
using System.Numerics;
using Dreadhold.Content.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Tooltips;
using Dreadhold.Tutorial;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;

namespace Dreadhold.Content.Deck;

/// <summary>
/// Builds the deck page under a parent rectangle: the battle deck's six slots, the four filter
/// tabs and the collection grid in one scroll view that ends above the bottom bar, the card info
/// popup and the card upgrade popup. The page starts hidden; <see cref="SCR_Deck.Show"/> opens it.
/// </summary>
public static class DeckPage
{
    /// <summary>Height the bottom bar is planned to have, until the menu hands in its own rectangle.</summary>
    public const float BOTTOM_BAR_HEIGHT = 200;
    /// <summary>Where the page begins below the canvas's top edge: under the top bar.</summary>
    public const float TOP_BAR_SPACE = 168;

    // One collection cell: the card's face above a band of UPGRADE_BUTTON_HEIGHT for its copies bar or Use button.
    public const float CELL_WIDTH = 300, CARD_HEIGHT = 330;
    /// <summary>
    /// The face sits inside the 300 by 330 card area, leaving 30 free on the left and right and 15
    /// above and below for the frame and the overhanging mana badge.
    /// </summary>
    public const float FACE_WIDTH = 240, FACE_HEIGHT = 300;

    // One deck slot.
    public const float SLOT_WIDTH = 150, SLOT_HEIGHT = 188, SLOT_SPACING = 20;

    // The content's rows, from its top.
    public const float TITLE_Y = -16, SLOTS_Y = -116, TABS_Y = -432, COLLECTION_Y = -530;

    /// <summary>A copies bar is built at this size and scaled to its place, so its fonts stay those of the bar.</summary>
    public const float BAR_WIDTH = 280, BAR_HEIGHT = 84;

    public static readonly Color DeckBand = Color.FromHex("#172636");
    public static readonly Color BarBack = Color.FromHex("#0e1822");
    /// <summary>
    /// UpgradeArrowLook sets the fill to this colour while the card is not ready and to BarReady
    /// while it is, so a colour put on the fill elsewhere lasts only until its next late tick.
    /// </summary>
    public static readonly Color BarFill = Color.FromHex("#3fbf5f");
    public static readonly Color BarReady = Color.FromHex("#ffc93c");
    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay above
    /// ManaBadge, whose painter reads it.
    /// </summary>
    public static readonly Color ManaColor = Color.FromHex("#b23ee6");
    public static readonly Color Cyan = Color.FromHex("#00ffff");

    /// <summary>
    /// The lighter face starts 6 units up, which leaves a darker lip along the bottom. Corner
    /// radius 20 and the lip both fit inside the 24-unit border, so slicing can stretch the tab
    /// without distorting them.
    /// </summary>
    public static readonly Sprite TabActive = new("SPR_DeckTabActive", 64, 64, p =>
    {
        p.RoundedRect(new Rect(0, 0, 64, 64), 20, Color.FromHex("#c98a12"));
        p.RoundedRect(new Rect(0, 6, 64, 58), 20, Gold);
    }, SpriteBorder.All(24));

    /// <summary>
    /// Same shapes and border as TabActive, so swapping the two sprites changes the colours and
    /// moves nothing.
    /// </summary>
    public static readonly Sprite TabInactive = new("SPR_DeckTabInactive", 64, 64, p =>
    {
        p.RoundedRect(new Rect(0, 0, 64, 64), 20, Color.FromHex("#0f1a25"));
        p.RoundedRect(new Rect(0, 6, 64, 58), 20, Color.FromHex("#2b3f55"));
    }, SpriteBorder.All(24));

    /// <summary>An empty deck slot: a dashed rounded outline.</summary>
    public static readonly Sprite EmptySlot = new("SPR_DeckEmptySlot", 96, 120, p =>
    {
        p.RoundedRect(new Rect(0, 0, 96, 120), 18, Color.FromHex("#101c28"));
        // Top and bottom dashes are 7 wide with gaps of 5: they start at x 14, 26 and so on to 74,
        // and the last ends at 81 of 96, which keeps them off the rounded corners.
        for (int i = 0; i < 6; i++)
        {
            p.Rect(14 + i * 12, 3, 7, 4, PanelEdge);
            p.Rect(14 + i * 12, 113, 7, 4, PanelEdge);
        }
        // The sides repeat the 12-unit step over the greater height, from y 14 to 98, so they need
        // eight dashes where the top needs six.
        for (int i = 0; i < 8; i++)
        {
            p.Rect(3, 14 + i * 12, 4, 7, PanelEdge);
            p.Rect(89, 14 + i * 12, 4, 7, PanelEdge);
        }
        // Two crossing bars, 8 by 20 and 20 by 8, both centred on (48, 60), draw a plus in the
        // middle of the slot.
        p.Rect(44, 50, 8, 20, PanelEdge);
        p.Rect(38, 56, 20, 8, PanelEdge);
    }, SpriteBorder.All(20));

    public static readonly Sprite ManaBadge = new("SPR_DeckManaBadge", 64, 64, p =>
    {
        // Two circles one inside the other leave a dark rim 5 units wide; the pale spot up and to
        // the left is the shine.
        var c = new Vector2(32, 32);
        p.Circle(c, 31, Color.FromHex("#2a0f3d"));
        p.Circle(c, 26, ManaColor);
        p.Circle(new Vector2(25, 40), 7, Color.White.WithAlpha(0.4f));
    });

    public static readonly Sprite UpArrow = new("SPR_UpgradeArrow", 64, 64, p =>
    {
        // The dark arrow is drawn first and the smaller light one over it, so the dark shape
        // remains as an outline. Y grows upwards here: the tip is at 62 and the shaft starts at 4.
        p.Polygon(new[] { new Vector2(32, 62), new Vector2(4, 30), new Vector2(60, 30) }, Color.FromHex("#1f8a3a"));
        p.Rect(20, 4, 24, 28, Color.FromHex("#1f8a3a"));
        p.Polygon(new[] { new Vector2(32, 55), new Vector2(12, 33), new Vector2(52, 33) }, Color.FromHex("#6cf08a"));
        p.Rect(25, 8, 14, 26, Color.FromHex("#6cf08a"));
    });

    public static readonly Sprite CloseIcon = new("SPR_IconClose", 64, 64, p =>
    {
        p.Circle(new Vector2(32, 32), 31, Color.FromHex("#7a1f1b"));
        p.Circle(new Vector2(32, 33), 27, Red);
        p.Line(20, 20, 44, 44, 8, Color.White);
        p.Line(20, 44, 44, 20, 8, Color.White);
    });

    /// <summary>"Shake" wobbles a slot that waits to be swapped; "Idle" stands still.</summary>
    public static readonly AnimatorController ShakeController = BuildShake();

    /// <summary>"ANM_UpgradeArrow" bounces the ready arrow and pulses its bar.</summary>
    public static readonly AnimatorController ArrowController = BuildArrow();

    /// <summary>
    /// The controller only supplies state names and timing. The visible motion comes from
    /// DeckSlotShakeLook, which reads the animator's state and normalized time, so renaming the
    /// state means changing the shared constant and not a string here.
    /// </summary>
    private static AnimatorController BuildShake()
    {
        var c = new AnimatorController("DeckSlot");
        c.AddState("Idle", 1f);
        c.AddState(SCR_DeckSlotButton.STATE_SHAKE, 0.32f);
        return c;
    }

    /// <summary>
    /// Idle is the first state added, so UpgradeArrowLook does not rely on the bounce starting by
    /// itself: it asks for the arrow state whenever the animator is enabled and in another one.
    /// </summary>
    private static AnimatorController BuildArrow()
    {
        var c = new AnimatorController("UpgradeArrow");
        c.AddState("Idle", 1f);
        c.AddState(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW, 0.8f);
        return c;
    }

    /// <summary>
    /// Builds the page under <paramref name="parent"/> (stretched over it) and returns its deck.
    /// <paramref name="bottomBar"/> is the rectangle of the bottom bar's Shop button; without one a
    /// placeholder of the planned height stands in. The tutorial, when given, gets the page's darkening.
    /// </summary>
    public static SCR_Deck Build(RectTransform parent, RectTransform? bottomBar = null, SCR_MainMenuTutorial? tutorial = null)
    {
        // Creation order is also the layering: backdrop, scroll view, darkening, then the popups.
        // Moving a block changes what covers what.
        var pageRect = RectTransform.Create("GRP_DeckPage", parent).Stretch();
        var page = pageRect.Object;
        var deck = page.AddComponent<SCR_Deck>();

        if (bottomBar == null)
        {
            // Lies along the page's bottom edge at full width and has no image, so it only gives
            // the deck a rectangle to measure against. As a child of the page it is hidden
            // together with it.
            bottomBar = Box("RCT_BottomBarPlaceholder", pageRect, Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, BOTTOM_BAR_HEIGHT));
        }
        deck.rctShopButton = bottomBar;

        // The page's own ground, between the top bar and the bottom edge.
        var ground = RectTransform.Create("IMG_PageBackdrop", pageRect).Stretch();
        // The ground begins at -156, 12 units higher than the scroll view at -168, so it reaches
        // slightly under the top bar and leaves no seam.
        ground.OffsetMax = new Vector2(0, -TOP_BAR_SPACE + 12);
        Img(ground, MenuScene.Backdrop, Color.White, raycast: true);

        var battleDeck = RectTransform.Create("GRP_BattleDeck", pageRect).Stretch();
        deck.grpBattleDeck = battleDeck.Object;

        // The scroll view: its viewport is the page below the top bar, its bottom moved above the bottom bar when shown.
        var view = RectTransform.Create("SV_Deck", battleDeck).Stretch();
        view.OffsetMax = new Vector2(0, -TOP_BAR_SPACE);
        Img(view, Dim, Color.Clear, raycast: true); // catches drags between the cards
        // Anchored and pivoted at the top, so a change of height moves only the lower end and the
        // rows, which are measured from the top, stay in place. 1400 is the height it is built
        // with.
        var content = Box("Content", view, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1400));
        var sv = view.Object.AddComponent<ScrollView>();
        sv.Viewport = view;
        sv.Content = content;
        deck.scrollRect = sv;
        deck.rctViewport = view;
        deck.rctContent = content;

        // The deck's band: title, six slots.
        var band = Box("IMG_DeckBand", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(-32, 404));
        Img(band, Panel, Color.White, sliced: true);
        var title = Label("TXT_BattleDeck", content, "BATTLE DECK", 48, Gold, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TITLE_Y - 8), new Vector2(0, 70));

        // Occupies the title's place, from -16 to -100, so it ends above the slots at -116. It is
        // opaque enough to stand in for the title and starts hidden.
        var hint = Box("GRP_SwapHint", content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, TITLE_Y), new Vector2(980, 84));
        Img(hint, Rounded, Color.FromHex("#8a2d1f"), sliced: true);
        Fill(Label("TXT_SwapHint", hint, "Tap a card in your deck to swap it out.", 38, TextLight, bold: true), 16, 0);
        deck.grpSwapHint = hint.Object;
        hint.Object.SetActive(false);

        var slots = new SCR_DeckSlotButton[SCR_Profile_DeckSize];
        // Six slots of 150 and five gaps of 20 make 1000, so the centres run from -425 to 425 in
        // steps of 170 and the row is centred on the content.
        float rowWidth = SCR_Profile_DeckSize * SLOT_WIDTH + (SCR_Profile_DeckSize - 1) * SLOT_SPACING;
        for (int i = 0; i < slots.Length; i++)
        {
            float x = -rowWidth / 2 + SLOT_WIDTH / 2 + i * (SLOT_WIDTH + SLOT_SPACING);
            // Slot expects its centre, while SLOTS_Y is the row's top edge, hence the half height:
            // -116 - 94 = -210.
            slots[i] = Slot(content, deck, i, new Vector2(x, SLOTS_Y - SLOT_HEIGHT / 2));
        }
        deck.scrDeckSlotButtons = slots;

        // Filter tabs.
        var tabs = Box("GRP_Tabs", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, TABS_Y), new Vector2(-40, 92));
        // The tab's index fixes its place in the row and the lambda its filter, so the two must be
        // changed together. The deck keeps the returned images so that it can exchange their
        // sprites.
        deck.imgCategoryAll = Tab(tabs, 0, "ALL", () => deck.OnTapFilter(CardCategory.ALL));
        deck.imgCategoryUnit = Tab(tabs, 1, "UNIT", () => deck.OnTapFilter(CardCategory.SOLDIER));
        deck.imgCategorySpell = Tab(tabs, 2, "SPELL", () => deck.OnTapFilter(CardCategory.SPELL));
        deck.imgCategoryBuilding = Tab(tabs, 3, "BUILDING", () => deck.OnTapFilter(CardCategory.BUILDING));
        // Tabs are built with the inactive sprite; the deck gets both sprites and both label
        // colours here so that it can mark the chosen category.
        deck.sprCategoryActive = TabActive;
        deck.sprCategoryDeactive = TabInactive;
        deck.labelCategoryActive = Ink;
        deck.labelCategoryDeactive = TextMuted;

        var collection = Box("GRP_CardCollection", content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, COLLECTION_Y), new Vector2(0, 140));
        deck.rctCardCollection = collection;
        // Its cells are anchored at its top-left corner; the grid's width is three cells and four spacings.
        float gridWidth = SCR_Deck.COLUMNS * CELL_WIDTH + (SCR_Deck.COLUMNS + 1) * SCR_Deck.CARD_SPACING;
        // Only the X of each offset is replaced; Y keeps the position and height that Box has just
        // set. Both margins are half of what the grid leaves of the reference width, so the
        // rectangle is exactly gridWidth wide when the page has that width.
        collection.OffsetMin = new Vector2((Platform.Canvas.ReferenceWidth - gridWidth) / 2, collection.OffsetMin.Y);
        collection.OffsetMax = new Vector2(-(Platform.Canvas.ReferenceWidth - gridWidth) / 2, collection.OffsetMax.Y);

        var empty = Label("TXT_EmptyCollection", content, "Open chests to find more cards.", 38, TextMuted);
        empty.Wrap = true;
        empty.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, COLLECTION_Y - 20), new Vector2(-120, 100));
        deck.grpEmptyCollection = empty.Object;

        // The template holds the building method, not a finished card. The size beside it is the
        // card area alone, without the band of UPGRADE_BUTTON_HEIGHT below it.
        deck.PFB_CARD_BUTTON = new Template("PFB_CARD_BUTTON", CardButton);
        deck.cardTemplateSize = new Vector2(CELL_WIDTH, CARD_HEIGHT);

        // The tutorial's darkening over the page; a lifted card draws above it on its own layer.
        var darken = RectTransform.Create("IMG_Darken", pageRect).Stretch();
        // Made and hidden whether or not there is a tutorial; without one nothing receives it and
        // it stays hidden. It takes raycasts, so while shown it keeps taps from the page beneath.
        var darkenImg = Img(darken, Dim, new Color(0.02f, 0.03f, 0.05f, 0.72f), raycast: true);
        darken.Object.SetActive(false);
        if (tutorial != null) tutorial.imgDarken = darkenImg;

        // The deck needs both the popup's object, to show and hide it, and its component, to fill
        // it; the two fields must refer to the same popup.
        var info = CardInfoPopup(pageRect, deck);
        deck.grpCardInfo = info.Object;
        deck.scrCardInfo = info;
        var upgrade = CardUpgradePopup(pageRect, deck);
        deck.grpCardUpgrade = upgrade.Object;
        deck.scrCardUpgrade = upgrade;

        page.SetActive(false);
        return deck;
    }

    /// <summary>
    /// Sets both the number of slots and the row's width, so the row stays centred if it changes.
    /// Seven slots would need 7 * 150 + 6 * 20 = 1170 units.
    /// </summary>
    private const int SCR_Profile_DeckSize = 6;

    private static Image Tab(RectTransform row, int index, string label, Action onClick)
    {
        // Four tabs share the row, so tab 2 spans 0.5 to 0.75 of its width. A fifth tab would need
        // a smaller share, as index 4 would start at the row's right end.
        float w = 1f / 4;
        // The width of -16 takes 8 off each side of the quarter, which leaves 16 between
        // neighbouring tabs.
        var r = Box("BTN_Tab" + index, row, new Vector2(w * index, 0), new Vector2(w * (index + 1), 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(-16, 0));
        var img = Img(r, TabInactive, Color.White, sliced: true, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        var t = Label("TXT_Label", r, label, 30, Ink, bold: true);
        // The lower offset of 6 matches the lip painted into the tab sprites, so the label is
        // centred on the lighter face and not on the whole button.
        Fill(t, 8, 0).RectTransform.OffsetMin = new Vector2(8, 6);
        return img;
    }

    // ---- a deck slot ----

    private static SCR_DeckSlotButton Slot(RectTransform content, SCR_Deck deck, int index, Vector2 centre)
    {
        // The holder carries the empty outline and never turns; the card lies on it as a stretched
        // child. The shake rotates that child, so the outline stays still beneath it.
        var holder = Box("SLOT_" + index, content, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), centre, new Vector2(SLOT_WIDTH, SLOT_HEIGHT));
        Img(holder, EmptySlot, Color.White, sliced: true);

        var r = RectTransform.Create("BTN_Slot", holder).Stretch();
        var slot = r.Object.AddComponent<SCR_DeckSlotButton>();
        slot.slot = index;
        slot.deck = deck;
        // Built without a sprite; the slot component gets the image as imgCard to put the card's
        // picture in.
        var face = Img(r, null, Color.White, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = face;
        b.OnClick.AddListener(slot.OnClick);
        slot.imgCard = face;
        slot.scrCardTip = r.Object.AddComponent<SCR_CardTip>();
        // The badge is centred 22 in from the top left corner and is 58 wide, so it overhangs the
        // card by 7 on both sides of that corner.
        slot.txtMana = Mana(r, new Vector2(-SLOT_WIDTH / 2 + 22, SLOT_HEIGHT / 2 - 22), 58, 36);

        var animator = r.Object.AddComponent<Animator>();
        animator.Controller = ShakeController;
        // Unscaled time keeps the wobble running when game time is slowed or stopped. The animator
        // starts disabled, and DeckSlotShakeLook does nothing until it is enabled and in the shake
        // state.
        animator.UseUnscaledTime = true;
        animator.Enabled = false;
        slot.animator = animator;
        r.Object.AddComponent<DeckSlotShakeLook>().animator = animator;

        // Under the card: the copies bar as the upgrade button, or the Info button in its place.
        var under = new Vector2(0, -SLOT_HEIGHT / 2 - 44);
        // The scale 164 / 280 makes the bar 164 by about 49, a little wider than the 150-unit
        // slot. Being a child of the shaken button, it swings along with the card.
        var upgrade = Bar(r, "BTN_Upgrade", under, 164f / BAR_WIDTH, alwaysShowNumbers: false, out var progress);
        var ub = upgrade.AddComponent<SCR_UpgradeButton>();
        ub.deck = deck;
        ub.slotObject = r.Object;
        var ubButton = upgrade.AddComponent<Button>();
        ubButton.OnClick.AddListener(ub.OnClick);
        // Created inactive, and looked up by this name just below to hang the hand on it. The hand
        // therefore appears and disappears with the highlight, and renaming one string without the
        // other breaks the build of the slot.
        Highlight(upgrade.GetRect(), "IMG_Highlight", 12);
        // The upgrade lesson points at the bar with the hand, as the other lessons do (the bar's holder scales it down).
        var lessonHand = Box("IMG_Hand", upgrade.Find("IMG_Highlight")!.GetRect(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.4f, 1), new Vector2(0, 12), new Vector2(150, 150));
        Img(lessonHand, TutorialCanvas.HandSprite, Color.White);
        var lessonBob = lessonHand.Object.AddComponent<SCR_HandUpDownAnimation>();
        // The hand hangs below the bar by its top edge, so it moves downwards from there, 0 to
        // -30, and does not cross the bar.
        lessonBob.yFrom = 0;
        lessonBob.yTo = -30;
        slot.scrUpgradeButton = ub;
        slot.scrUpgradeProgress = progress;

        // Centred on the same point as the upgrade bar, so only one of the two should be visible
        // at a time; the bar is the one shown at first.
        var info = MakeButton("BTN_Info", r, new Vector2(0.5f, 0.5f), under, new Vector2(SLOT_WIDTH + 10, 62), Blue, "INFO", 24, slot.OnClickInfo);
        info.Object.SetActive(false);
        slot.btnInfo = info.Object;
        return slot;
    }

    /// <summary>
    /// Position is measured from the parent's centre. The font is passed separately from the badge
    /// size, so both must be changed to keep the digit in proportion; callers use about 0.6 of the
    /// size.
    /// </summary>
    private static Text Mana(RectTransform parent, Vector2 at, float size, int font)
    {
        var badge = At("IMG_Mana", parent, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
        Img(badge, ManaBadge, Color.White);
        var t = Label("TXT_Mana", badge, "0", font, Color.White, bold: true, localized: false);
        Fill(t);
        return t;
    }

    /// <summary>
    /// Negative minimum and positive maximum offsets push the frame outwards: with grow 12, a
    /// rectangle of 164 by 49 gets a frame of 188 by 73. It follows its parent's size and is hidden
    /// unless active is passed.
    /// </summary>
    private static void Highlight(RectTransform around, string name, float grow, bool active = false)
    {
        var h = RectTransform.Create(name, around).Stretch();
        h.OffsetMin = new Vector2(-grow, -grow);
        h.OffsetMax = new Vector2(grow, grow);
        Img(h, UiKit.Highlight, Color.White, sliced: true);
        h.Object.AddComponent<HighlightPulse>();
        h.Object.SetActive(active);
    }

    /// <summary>
    /// A copies bar: a dark pill with the filled image, the count or "UPGRADE" over it and the
    /// arrow at its left end. Built at <see cref="BAR_WIDTH"/> and scaled by <paramref name="scale"/>
    /// on its holder, so the bar's own scale stays free for its pulse.
    /// </summary>
    public static SceneObject Bar(RectTransform parent, string name, Vector2 centre, float scale, bool alwaysShowNumbers, out SCR_UpgradeProgress progress)
    {
        // Three nested objects split the work: the holder has the final size and takes taps,
        // GRP_Scaled shrinks or enlarges, and GRP_CopiesBar keeps a scale of its own for the
        // pulse. Putting the fixed scale on the bar itself would lose it, since UpgradeArrowLook
        // overwrites that scale.
        var holder = At(name, parent, new Vector2(0.5f, 0.5f), centre, new Vector2(BAR_WIDTH * scale, BAR_HEIGHT * scale));
        // A fully transparent image that still takes raycasts, so a Button added to the returned
        // holder can be tapped anywhere on the bar.
        var hit = Img(holder, Dim, Color.Clear, raycast: true);
        var scaled = At("GRP_Scaled", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT));
        scaled.Scale = new Vector3(scale, scale, 1);
        var bar = At("GRP_CopiesBar", scaled, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(BAR_WIDTH, BAR_HEIGHT));
        progress = bar.Object.AddComponent<SCR_UpgradeProgress>();
        progress.alwaysShowNumbers = alwaysShowNumbers;
        Img(bar, Rounded, BarBack, sliced: true);
        var fillRect = RectTransform.Create("IMG_Progress", bar).Stretch();
        fillRect.OffsetMin = new Vector2(7, 7);
        fillRect.OffsetMax = new Vector2(-7, -7);
        var fill = Img(fillRect, Dim, BarFill);
        // The fill is cut off from the right according to FillAmount, 0 for empty and 1 for full,
        // so its rectangle keeps its size and the 7-unit rim stays even.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = FillOrigin.Left;
        fill.FillAmount = 0;
        // A new material for each bar, so a change made to one bar's material does not show on the
        // others.
        fill.Material = new Material(name + "_Bar");
        progress.imgProgress = fill;
        // At the maximum level the bar hides its text; this word stands in for it.
        var max = Label("TXT_Max", bar, "MAX", SCR_UpgradeProgress.UPGRADE_FONT_SIZE, Ink, bold: true);
        Fill(max, 8, 0);
        // The word is only a starting text. MAX lies in the same place, and UpgradeArrowLook shows
        // it exactly while this text's object is inactive.
        var text = Label("TXT_NumberCards", bar, "UPGRADE", SCR_UpgradeProgress.NUMBERS_FONT_SIZE, Color.White, bold: true);
        Fill(text, 8, 0);
        progress.txtNumberCards = text;

        // The ready arrow pokes out above the bar's left end, clear of the text.
        var arrow = At("IMG_Arrow", bar, new Vector2(0, 1), new Vector2(14, 2), new Vector2(56, 56));
        Img(arrow, UpArrow, Color.White);
        // Animator and look sit on the bar and not on the arrow, because the look switches the
        // arrow's object off and must itself keep ticking.
        var animator = bar.Object.AddComponent<Animator>();
        animator.Controller = ArrowController;
        animator.UseUnscaledTime = true;
        // Disabled means not ready. SCR_UpgradeProgress and the look share this one animator, and
        // its Enabled flag is how readiness passes between them.
        animator.Enabled = false;
        progress.arrowAnimator = animator;
        var look = bar.Object.AddComponent<UpgradeArrowLook>();
        look.animator = animator;
        look.arrow = arrow;
        look.fill = fill;
        look.text = text;
        look.max = max.Object;
        _ = hit;
        return holder.Object;
    }

    // ---- a collection card ----

    private static SceneObject CardButton()
    {
        var root = RectTransform.Create("PFB_CardButton");
        // Anchored at the top left corner but pivoted at the centre, so the deck places a card by
        // its middle, measured from the collection's corner.
        root.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CELL_WIDTH, CARD_HEIGHT));
        var card = root.Object.AddComponent<SCR_CardButton>();

        // Works out to half of UPGRADE_BUTTON_HEIGHT: card area and band together are centred on
        // the root, so the face moves up by half the band. With a band of 100 the face is centred
        // at 50.
        float faceY = (CARD_HEIGHT + SCR_Deck.UPGRADE_BUTTON_HEIGHT) / 2 - (CARD_HEIGHT / 2);
        var face = At("BTN_Card", root, new Vector2(0.5f, 0.5f), new Vector2(0, faceY), new Vector2(FACE_WIDTH, FACE_HEIGHT));
        var img = Img(face, null, Color.White, raycast: true);
        var b = face.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(card.OnClick);
        card.imgCard = img;
        card.scrCardTip = face.Object.AddComponent<SCR_CardTip>();
        card.txtMana = Mana(face, new Vector2(-FACE_WIDTH / 2 + 28, FACE_HEIGHT / 2 - 28), 76, 46);

        // The tutorial's frame with its pointing hand, round the face; a child of the card itself,
        // where the card button looks it up by name.
        var hl = At("IMG_CardHighlight", root, new Vector2(0.5f, 0.5f), new Vector2(0, faceY), new Vector2(FACE_WIDTH + 28, FACE_HEIGHT + 28));
        Img(hl, UiKit.Highlight, Color.White, sliced: true);
        hl.Object.AddComponent<HighlightPulse>();
        var hand = At("IMG_DeckHand", hl, new Vector2(1, 0), new Vector2(-10, 40), new Vector2(130, 130));
        Img(hand, TutorialCanvas.HandSprite, Color.White);
        var bob = hand.Object.AddComponent<SCR_HandUpDownAnimation>();
        // Here the hand rises from its resting place, unlike the slot's hand, which moves down. It
        // is a child of the frame, so hiding the frame hides both.
        bob.yFrom = 0;
        bob.yTo = 30;
        hl.Object.SetActive(false);

        // The band's centre comes to -165 whatever its height, because half the band cancels out
        // and half of CARD_HEIGHT remains. With a band of 100 it spans -215 to -115, directly
        // under the card area.
        var band = new Vector2(0, -(CARD_HEIGHT + SCR_Deck.UPGRADE_BUTTON_HEIGHT) / 2 + SCR_Deck.UPGRADE_BUTTON_HEIGHT / 2);
        // The scale is (300 - 20) / 280 = 1, so the bar appears at its built size; it follows
        // CELL_WIDTH if that changes.
        var upgrade = Bar(root, "BTN_Upgrade", band, (CELL_WIDTH - 20) / BAR_WIDTH, alwaysShowNumbers: false, out var progress);
        upgrade.AddComponent<Button>().OnClick.AddListener(card.OnClickUpgrade);
        card.btnUpgrade = upgrade;
        card.scrUpgradeProgress = progress;

        // Lies over the lower part of the face, from 14 to 98 above its bottom edge, and leaves
        // the band free. Use, on the other hand, takes the band itself, where the copies bar also
        // is.
        var info = MakeButton("BTN_Info", root, new Vector2(0.5f, 0.5f), new Vector2(0, faceY - FACE_HEIGHT / 2 + 56), new Vector2(FACE_WIDTH - 8, 84), Blue, "INFO", 32, card.OnClickInfo);
        var use = MakeButton("BTN_Use", root, new Vector2(0.5f, 0.5f), band, new Vector2(CELL_WIDTH - 20, 88), Green, "USE", 42, card.OnClickUse);
        Highlight(use.Object.GetRect(), "IMG_UseCardHighlight", 12);
        // The Use highlight is the card's child, so it shows whenever the tutorial asks, even before Use does.
        var useHighlight = use.Object.Find("IMG_UseCardHighlight")!;
        // Passing false drops the old world placement, so the rectangle must be set anew on the
        // next line. 304 by 112 is the Use button's 280 by 88 grown by 12 on each side, the same
        // frame it had as the button's child.
        useHighlight.Transform.SetParent(root.Transform, false);
        useHighlight.GetRect().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), band, new Vector2(CELL_WIDTH + 4, 112));
        info.Object.SetActive(false);
        use.Object.SetActive(false);
        card.btnInfo = info.Object;
        card.btnUse = use.Object;
        return root.Object;
    }

    // ---- the info popup ----

    private static SCR_CardInfo CardInfoPopup(RectTransform page, SCR_Deck deck)
    {
        var group = RectTransform.Create("GRP_CardInfo", page).Stretch();
        var info = group.Object.AddComponent<SCR_CardInfo>();
        info.rctPopup = group;
        info.deck = deck;

        // The dimmed area is itself the button that closes the popup. The panel above it takes
        // raycasts too, so a tap inside the panel does not reach it.
        var dim = RectTransform.Create("IMG_Dim", group).Stretch();
        Img(dim, Dim, new Color(0.02f, 0.04f, 0.07f, 0.7f), raycast: true);
        dim.Object.AddComponent<Button>().OnClick.AddListener(info.OnClickClose);

        var panel = RectTransform.Create("IMG_Panel", group).Stretch();
        panel.OffsetMin = new Vector2(36, 30);
        panel.OffsetMax = new Vector2(-36, -TOP_BAR_SPACE - 6);
        Img(panel, UiKit.Panel, Color.White, sliced: true, raycast: true);

        info.txtCardType = Label("TXT_CardType", panel, "", 58, Gold, bold: true, localized: false);
        info.txtCardType.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(-240, 80));
        Close(panel, info.OnClickClose);

        var pic = Box("IMG_CardType", panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(50, -136), new Vector2(240, 300));
        info.imgCardType = Img(pic, null, Color.White);

        // Beside the picture: level, count and the copies bar.
        info.txtLevel = Value(panel, "TXT_Level", new Vector2(330, -150), 60, Gold, TextAnchor.MiddleLeft);
        // Built at zero and then anchored to the panel's top left, because Bar itself places from
        // the centre. Set also writes the size, so the factor 1.2 must be the same in all three
        // places; it gives 336 by about 101.
        var bar = Bar(panel, "GRP_Copies", Vector2.Zero, 1.2f, alwaysShowNumbers: true, out var progress);
        bar.GetRect().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(330, -396), new Vector2(BAR_WIDTH * 1.2f, BAR_HEIGHT * 1.2f));
        info.scrUpgradeProgress = progress;
        Caption(panel, "COUNT", new Vector2(330, -240));
        info.txtCount = Value(panel, "TXT_Count", new Vector2(330, -318), 44, TextLight, TextAnchor.MiddleLeft);

        // The statistics: two columns of caption over value.
        string[] captions = ["COST", "TARGET", "ATTACK COLOR", "DAMAGE", "ATTACK RATE", "RANGE", "HEALTH", "TARGET PRIORITY"];
        // Filled in caption order and then handed out by index below, so captions and assignments
        // must be reordered together or a value appears under the wrong caption.
        var values = new Text[captions.Length];
        const float top = -480, rowH = 128;
        for (int i = 0; i < captions.Length; i++)
        {
            // Cells run left to right, then down: caption 5, RANGE, gets column 1, row 2, which is
            // x 530 and y -480 - 2 * 128 = -736.
            int col = i % 2, row = i / 2;
            float x = col == 0 ? 50 : 530;
            var cell = Box("GRP_Stat" + i, panel, new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, top - row * rowH), new Vector2(450, rowH - 12));
            Img(cell, Rounded, Ink.WithAlpha(0.45f), sliced: true);
            var cap = Label("TXT_Caption", cell, captions[i], 28, TextMuted, TextAnchor.UpperLeft, bold: true);
            cap.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-36, 40));
            // Chosen by the caption's text, so rewording one of these three captions here without
            // changing the pattern turns localization off for its value.
            bool localized = captions[i] is "TARGET" or "ATTACK COLOR" or "TARGET PRIORITY";
            var v = Label("TXT_Value", cell, "", 40, TextLight, TextAnchor.LowerLeft, bold: true, localized: localized);
            v.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-36, 56));
            values[i] = v;
        }
        info.txtCost = values[0];
        info.txtTarget = values[1];
        info.txtAttackColor = values[2];
        info.txtAttackDamage = values[3];
        info.txtAttackRate = values[4];
        info.txtAttackRange = values[5];
        info.txtHealth = values[6];
        info.txtTargetPriority = values[7];

        // Skips the four rows that eight captions fill in two columns: -480 - 512 - 10 = -1002.
        // The 4 is fixed, so a ninth caption would run into the ability text.
        float abilityTop = top - 4 * rowH - 10;
        Caption(panel, "ABILITY", new Vector2(50, abilityTop));
        var ability = Label("TXT_Ability", panel, "", 34, TextLight, TextAnchor.UpperLeft);
        ability.Wrap = true;
        ability.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, abilityTop - 48), new Vector2(-100, 200));
        info.txtAbility = ability;

        group.Object.SetActive(false);
        return info;
    }

    private static void Close(RectTransform panel, Action onClick)
    {
        // Anchor and pivot are both the panel's top right corner, so the button keeps its 22-unit
        // inset at any panel size. The titles are narrowed by 240 or more to stay clear of it.
        var r = Box("BTN_Close", panel, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-22, -22), new Vector2(104, 104));
        var img = Img(r, CloseIcon, Color.White, raycast: true);
        var b = r.Object.AddComponent<Button>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
    }

    private static void Caption(RectTransform parent, string text, Vector2 at)
    {
        // The object's name is made from the caption, with spaces turned into underscores. The
        // position is the text's top left corner, whereas Value takes the middle of the left edge,
        // so equal Y values do not line up.
        var t = Label("TXT_" + text.Replace(' ', '_'), parent, text, 30, TextMuted, TextAnchor.MiddleLeft, bold: true);
        t.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), at, new Vector2(600, 44));
    }

    private static Text Value(RectTransform parent, string name, Vector2 at, int size, Color color, TextAnchor align)
    {
        var t = Label(name, parent, "", size, color, align, bold: true, localized: false);
        t.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0.5f), at, new Vector2(600, size + 16));
        // Starts empty and is returned so that the popup can fill it. The height follows the font,
        // size + 16, so a 44-unit value is 60 high.
        return t;
    }

    // ---- the upgrade popup ----

    private static SCR_CardUpgrade CardUpgradePopup(RectTransform page, SCR_Deck deck)
    {
        var group = RectTransform.Create("GRP_CardUpgrade", page).Stretch();
        group.OffsetMax = new Vector2(0, -TOP_BAR_SPACE);
        var up = group.Object.AddComponent<SCR_CardUpgrade>();
        up.deck = deck;

        var panel = RectTransform.Create("IMG_Panel", group).Stretch();
        // Leaves the bottom bar uncovered with 20 to spare, 220 in all. This popup has no dimmed
        // area to tap; it is closed by its button.
        panel.OffsetMin = new Vector2(40, BOTTOM_BAR_HEIGHT + 20);
        panel.OffsetMax = new Vector2(-40, -10);
        Img(panel, UiKit.Panel, Color.White, sliced: true, raycast: true);
        Close(panel, up.OnClickClose);

        var head = Label("TXT_Title", panel, "UPGRADE", 40, TextMuted, bold: true);
        head.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -36), new Vector2(-260, 56));
        up.txtCardType = Label("TXT_CardType", panel, "", 64, Gold, bold: true, localized: false);
        up.txtCardType.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(-260, 84));

        var pic = Box("IMG_CardType", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -200), new Vector2(320, 400));
        up.imgCardType = Img(pic, null, Color.White);
        // Measured from the centre of the 320 by 400 picture, (-126, 166) puts the 92-unit badge
        // 12 beyond the picture's top and left edges.
        up.txtMana = Mana(pic, new Vector2(-160 + 34, 200 - 34), 92, 54);
        var lv = Box("IMG_Level", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -620), new Vector2(220, 76));
        Img(lv, Rounded, Ink.WithAlpha(0.6f), sliced: true);
        up.txtLevel = Fill(Label("TXT_Level", lv, "LV 1", 48, Gold, bold: true, localized: false));

        var bar = Bar(panel, "GRP_Copies", Vector2.Zero, 1.3f, alwaysShowNumbers: true, out var progress);
        // The rows are placed by hand from the panel's top: level ends at -696, this bar covers
        // -720 to about -829, and the first statistic starts at -860. A larger scale here needs
        // the rows below moved down.
        bar.GetRect().Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -720), new Vector2(BAR_WIDTH * 1.3f, BAR_HEIGHT * 1.3f));
        up.scrUpgradeProgress = progress;

        up.txtAttack = Stat(panel, "TXT_Attack", -860);
        up.txtHealth = Stat(panel, "TXT_Health", -960);

        // The button's own label is left empty because two lines go on it: the word in the upper
        // half and the price in the lower half, each anchored to its half.
        var btn = MakeButton("BTN_Upgrade", panel, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 150), Green, "", 0, up.OnClickUpgrade);
        var t = Label("TXT_Label", btn.Object.GetRect(), "UPGRADE", 46, TextLight, TextAnchor.MiddleCenter, bold: true);
        t.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -4), new Vector2(-20, 0));
        var coinRow = Box("GRP_Coins", btn.Object.GetRect(), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 8), new Vector2(300, 0));
        Img(At("IMG_Coin", coinRow, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(52, 52)), UiKit.Coin, Color.White);
        up.txtCoinsNeeded = Label("TXT_CoinsNeeded", coinRow, "0", 44, Gold, TextAnchor.MiddleLeft, bold: true, localized: false);
        // The coin is centred at 30 and 52 wide, so it ends at 56; starting the text at 70 leaves
        // a gap of 14.
        up.txtCoinsNeeded.RectTransform.Stretch().OffsetMin = new Vector2(70, 0);
        up.btnUpgrade = btn;

        group.Object.SetActive(false);
        return up;
    }

    private static Text Stat(RectTransform panel, string name, float y)
    {
        var r = Box(name + "_Back", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(700, 84));
        Img(r, Rounded, Ink.WithAlpha(0.5f), sliced: true);
        var t = Label(name, r, "", 50, TextLight, bold: true, localized: false);
        // Lets the popup use markup inside the value, so one text can carry differently styled
        // parts.
        t.RichText = true;
        Fill(t, 20, 0);
        return t;
    }
}

/// <summary>Wobbles a deck slot while its animator plays "Shake".</summary>
public sealed class DeckSlotShakeLook : Component
{
    /// <summary>
    /// The largest tilt to either side, not the whole swing.
    /// </summary>
    public const float DEGREES = 4.5f;
    public Animator? animator;

    /// <summary>
    /// One full swing for each unit of normalized time: 0.25 gives 4.5 degrees, 0.5 gives 0 and
    /// 0.75 gives -4.5. The rotation is written only while the shake state plays.
    /// </summary>
    protected override void OnLateTick()
    {
        if (animator == null || !animator.Enabled || !animator.IsInState(SCR_DeckSlotButton.STATE_SHAKE)) return;
        GetComponent<RectTransform>()!.Rotation = DEGREES * MathF.Sin(animator.NormalizedTime * MathF.Tau);
    }
}

/// <summary>Bounces the ready arrow, pulses the bar and lets it glow gold while "ANM_UpgradeArrow" plays.</summary>
public sealed class UpgradeArrowLook : Component
{
    public Animator? animator;
    public RectTransform? arrow;
    public Image? fill;
    public Text? text;
    public SceneObject? max;
    /// <summary>
    /// The arrow's resting place, which each bounce is added to.
    /// </summary>
    private Vector2 arrowHome;
    private bool homeKnown;

    protected override void OnLateTick()
    {
        if (arrow == null) return;
        // Read on the first tick because the arrow is assigned only after the component has been
        // added. It must be read once, before the first bounce: reading a moved position again
        // would make the arrow drift.
        if (!homeKnown) { arrowHome = arrow.AnchoredPosition; homeKnown = true; }
        if (max != null && text != null) max.SetActive(!text.Object.ActiveSelf);
        // The bar enables its animator exactly while the card is ready; a bar hidden and shown again restarts the bounce.
        bool ready = animator != null && animator.Enabled;
        // Enabling the animator does not by itself select the bounce, so it is started here from
        // time 0. Once the state is reached the check fails, and the animation is not restarted on
        // every tick.
        if (ready && !animator!.IsInState(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW)) animator.Play(SCR_UpgradeProgress.ANIMATION_UPGRADE_ARROW, 0, 0f);
        arrow.Object.SetActive(ready);
        if (fill != null) fill.Color = ready ? DeckPage.BarReady : DeckPage.BarFill;
        // Dark text on the gold bar, white on the green one, so the words stay readable in both.
        if (text != null) text.Color = ready ? UiKit.Ink : Color.White;
        if (!ready) return;
        // Arrow and pulse share one wave: at normalized time 0.25 the arrow is 8 up and the scale
        // 1.04, at 0.75 it is 8 down and the scale 1. The bar thus never shrinks below its built
        // size.
        float t = animator!.NormalizedTime * MathF.Tau;
        arrow.AnchoredPosition = arrowHome + new Vector2(0, 8 * MathF.Sin(t));
        float s = 1f + 0.04f * (0.5f + 0.5f * MathF.Sin(t));
        Transform.LocalScale = new Vector3(s, s, 1);
    }
}

/// <summary>A tutorial frame that breathes, so the eye finds it.</summary>
public sealed class HighlightPulse : Component
{
    /// <summary>
    /// The alpha swings between 0.3 and 1, about once every 1.26 seconds (a full turn at 5 radians
    /// per second). Unscaled time keeps it going while the game is paused, and because the clock is
    /// shared, frames shown together pulse in step. The colour is replaced each tick, so a tint set
    /// elsewhere does not last.
    /// </summary>
    protected override void OnLateTick()
    {
        var img = GetComponent<Image>();
        if (img == null) return;
        float a = 0.65f + 0.35f * MathF.Sin(Time.UnscaledElapsedTime * 5f);
        img.Color = Color.White.WithAlpha(a);
    }
}
