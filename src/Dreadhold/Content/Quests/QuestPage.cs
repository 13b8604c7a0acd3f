/*
 * Builds the daily quest page in code and hands its parts to the component that runs it. Build
 * creates the page switched off, adds the component, lays out the bonus bar, the entry container,
 * the countdown and the notice for players without quests, then assigns the references and
 * switches the page on. Single quests are not made there: the component receives a template whose
 * builder, BuildEntry, makes one detached entry with its own component already wired. The two
 * share the bar colours and sprites declared here, so a change to those shows in both the bonus
 * bar and the entries.
 */
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Rect = Dreadhold.Platform.Rect;
using Dreadhold.Content.Flow;
using Dreadhold.Menu;

namespace Dreadhold.Content.Quests;

/// <summary>
/// Builds the quest page under a page group: the title, the all-quests bar with its coin bonus,
/// the container the entries are listed in, and the next-day countdown.
/// </summary>
public static class QuestPage
{
    public const string TITLE = "DAILY QUESTS";
    public const string ALL_QUESTS = "Complete all quests";
    public const string NEW_QUESTS_IN = "New quests in";
    public const string ALL_DONE = "All of today's quests are done!";
    public const string NOT_YET = "Daily quests unlock after level 2.";

    public const float ENTRY_WIDTH = 1000;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    public static readonly Color BarBack = Color.FromHex("#0e1822");
    public static readonly Color BarFill = Green;

    /// <summary>A plain white block for the filled bars (large enough to stay crisp when stretched).</summary>
    public static readonly Sprite FillSprite = new("SPR_QuestBarFill", 32, 32, p => p.Rect(-4, -4, 40, 40, Color.White));

    /// <summary>An entry's background while its quest runs.</summary>
    public static readonly Sprite EntryBackground = new("SPR_QuestEntry", 96, 96, p =>
    {
        // The corner radius of 30 stays inside the 34-pixel border, so stretching the entry leaves
        // the corners round; only the 28 pixels in the middle stretch.
        p.RoundedRect(new Rect(0, 0, 96, 96), 30, PanelEdge);
        // Inset 5 pixels on each side, so the edge colour remains as a 5-pixel rim.
        p.RoundedRect(new Rect(5, 5, 86, 86), 26, PanelFill);
    }, SpriteBorder.All(34));

    /// <summary>An entry's background once its reward waits: a gold rim on a warmer fill.</summary>
    public static readonly Sprite EntryBackgroundReward = new("SPR_QuestEntryReward", 96, 96, p =>
    {
        p.RoundedRect(new Rect(0, 0, 96, 96), 30, Gold);
        // Inset 7 instead of 5, so the gold rim is wider than the plain one. Size and border match
        // the plain background, so swapping the two does not move the layout.
        p.RoundedRect(new Rect(7, 7, 82, 82), 24, Color.FromHex("#3a3a2a"));
    }, SpriteBorder.All(34));

    /// <summary>The page under <paramref name="parent"/>, filling it; returns its component.</summary>
    public static SCR_Quest Build(RectTransform parent)
    {
        var page = RectTransform.Create("GRP_QuestPage", parent).Stretch();
        // Built inactive so that, outside a scene build, its hooks wait for the wiring below.
        page.Object.SetActive(false);
        // Added before the layout, because the claim button below binds to its handler.
        var quest = page.Object.AddComponent<SCR_Quest>();

        var title = Label("TXT_Title", page, TITLE, 64, Gold, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -165), new Vector2(0, 80));

        // The all-quests bar.
        var bar = Box("GRP_TotalProgression", page, TopCentre, TopCentre, TopCentre, new Vector2(0, -270), new Vector2(ENTRY_WIDTH, 290));
        Img(bar, Panel, Color.White, sliced: true);
        var barTitle = Label("TXT_AllQuests", bar, ALL_QUESTS, 44, TextLight, TextAnchor.MiddleLeft, bold: true);
        // Where the anchors span the parent, the size is a difference from it: 1000 - 300 gives a
        // title 700 wide, starting 40 from the left.
        barTitle.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(40, -30), new Vector2(-300, 70));

        var track = Box("IMG_ProgressBack", bar, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 60), new Vector2(640, 80));
        Img(track, Rounded, BarBack, sliced: true);
        var fill = RectTransform.Create("IMG_ProgressFill", track).Stretch();
        // Keeps the fill 6 units inside the track on each side, so the dark back shows as a frame:
        // 628 by 68 within 640 by 80.
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        var fillImg = Img(fill, FillSprite, BarFill);
        // The bar grows by its fill amount from the left edge while its rectangle keeps its size,
        // so progress needs no new layout.
        fillImg.Type = ImageType.Filled;
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillOrigin = FillOrigin.Left;
        // Numbers are kept out of localization here, as are the coin count and the clock below.
        var percent = Label("TXT_Progress", track, "0%", 42, TextLight, bold: true, localized: false);
        Fill(percent);

        // The reward: coins until every quest is done, then the button that takes them.
        var reward = Box("GRP_Reward", bar, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-30, 40), new Vector2(240, 130));
        var coin = Box("IMG_Coin", reward, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(90, 90));
        Img(coin, UiKit.Coin, Color.White);
        var coins = Label("TXT_Coins", reward, "0", 50, Gold, TextAnchor.MiddleLeft, bold: true, localized: false);
        // Starts the number 14 units to the right of the 90-wide coin.
        coins.RectTransform.Stretch().OffsetMin = new Vector2(104, 0);
        // Takes up the same box as the coin and its count, so the two are meant to be shown in
        // turn; the component holds references to all three for that.
        var claim = MakeButton("BTN_GetReward", reward, Centre, Vector2.Zero, new Vector2(240, 120), Green, "CLAIM", 44, quest.OnClickGetReward);

        // The entries hang from the container's top edge.
        var container = Box("GRP_Entries", page, TopCentre, TopCentre, TopCentre, new Vector2(0, SCR_Quest.QUEST_ENTRIES_NORMAL_Y), new Vector2(ENTRY_WIDTH, 0));

        // The countdown, alone on the page once the day is done.
        var timer = Box("GRP_Timer", page, Centre, Centre, Centre, new Vector2(0, 120), new Vector2(ENTRY_WIDTH, 420));
        Img(timer, Panel, Color.White, sliced: true);
        var done = Label("TXT_AllDone", timer, ALL_DONE, 44, TextLight, bold: true);
        done.Wrap = true;
        done.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -40), new Vector2(-80, 130));
        var next = Label("TXT_NewQuestsIn", timer, NEW_QUESTS_IN, 40, TextMuted);
        next.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), Centre, new Vector2(0, -30), new Vector2(-80, 60));
        var time = Label("TXT_Time", timer, "00:00:00", 84, Gold, bold: true, localized: false);
        time.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(0, 110));
        // The clock has a component of its own, which needs only the text it writes to.
        timer.Object.AddComponent<SCR_QuestTimer>().txtTime = time;

        // Where the entries will be, for a player who has none yet.
        var notYet = Box("GRP_NotYet", page, TopCentre, TopCentre, TopCentre, new Vector2(0, SCR_Quest.QUEST_ENTRIES_NORMAL_Y), new Vector2(ENTRY_WIDTH, 200));
        Img(notYet, Panel, Color.White, sliced: true);
        var notYetText = Label("TXT_NotYet", notYet, NOT_YET, 42, TextMuted, bold: true);
        notYetText.Wrap = true;
        Fill(notYetText, 40);
        // Hidden from the start, as it takes the same place as the entries.
        notYet.Object.SetActive(false);

        // From here on the component gets its references. They must all be set before the page is
        // switched on, since its hooks may use them at once.
        quest.PFB_QUEST_ENTRY = EntryTemplate;
        quest.entryContainer = container;
        quest.grpTotalProgression = bar.Object;
        quest.txtTotalProgression = percent;
        quest.imgTotalProgressionFill = fillImg;
        quest.imgCoin = coin.Object;
        quest.txtCoin = coins;
        quest.btnGetReward = claim;
        // The component gets the whole panel, not the clock in it, so it can show or hide the
        // countdown with its texts.
        quest.timer = timer.Object;
        quest.grpNotYet = notYet.Object;
        // Lets the hooks run, now that the references are in place.
        page.Object.SetActive(true);
        return quest;
    }

    /// <summary>
    /// Holds the builder itself rather than a finished entry. Static fields are set in the order
    /// they are written, so the sprites BuildEntry uses, declared above, are ready by now.
    /// </summary>
    public static readonly Template EntryTemplate = new("PFB_QUEST_ENTRY", BuildEntry);

    /// <summary>One quest: title, counter bar, and the chest or the claim button on the right.</summary>
    public static SceneObject BuildEntry()
    {
        // Made without a parent; whoever asks for the entry has to place it in a container.
        var r = RectTransform.Create("PFB_QuestEntry", (RectTransform?)null);
        // Anchored and pivoted at the top centre, so an entry's position is counted down from the
        // container's top edge, which is why that container can have no height.
        r.Set(TopCentre, TopCentre, TopCentre, Vector2.Zero, new Vector2(ENTRY_WIDTH, SCR_Quest.QUEST_ENTRY_HEIGHT));
        var entry = r.Object.AddComponent<SCR_QuestEntry>();
        var bg = Img(r, EntryBackground, Color.White, sliced: true);

        // Empty until the entry component fills it in; wrapping lets a long quest text use the 140
        // units of height.
        var title = Label("TXT_Title", r, "", 42, TextLight, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = true;
        // 1000 - 320 makes it 680 wide, from 40 to 720, which keeps it clear of the chest that
        // begins at 740.
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(40, -24), new Vector2(-320, 140));

        var track = Box("IMG_ProgressBack", r, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(40, 44), new Vector2(640, 76));
        Img(track, Rounded, BarBack, sliced: true);
        var fill = RectTransform.Create("IMG_ProgressFill", track).Stretch();
        fill.OffsetMin = new Vector2(6, 6);
        fill.OffsetMax = new Vector2(-6, -6);
        // The same fill set-up as the bonus bar, in orange so the two are told apart.
        var fillImg = Img(fill, FillSprite, Orange);
        fillImg.Type = ImageType.Filled;
        fillImg.FillMethod = FillMethod.Horizontal;
        fillImg.FillOrigin = FillOrigin.Left;
        var progress = Label("TXT_Progress", track, "0/0", 40, TextLight, bold: true, localized: false);
        Fill(progress);

        // Centred on the right edge's middle and 50 in from it, so it spans 740 to 950; the claim
        // button goes to the same side and takes its turn there.
        var chest = Box("IMG_Chest", r, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-50, 0), new Vector2(210, 210));
        var chestImg = Img(chest, ChestIcons.Bronze, Color.White);
        var claim = MakeButton("BTN_GetReward", r, new Vector2(1, 0.5f), new Vector2(-150, 0), new Vector2(240, 130), Green, "CLAIM", 44, entry.OnClickGetReward);

        // Both backgrounds are handed over so the entry can swap them when its reward becomes
        // available; it starts with the plain one.
        entry.SPR_BACKGROUND = EntryBackground;
        entry.SPR_BACKGROUND_REWARD_AVAILABLE = EntryBackgroundReward;
        // Has to keep the order of the chest types, because the entry looks its sprite up by that
        // index.
        entry.CHEST_SPRITES = ChestIcons.ByChestType();
        entry.imgBackground = bg;
        entry.txtTitle = title;
        entry.txtProgress = progress;
        entry.imgProgressFill = fillImg;
        entry.imgChest = chestImg;
        entry.btnGetReward = claim;
        return r.Object;
    }
}
