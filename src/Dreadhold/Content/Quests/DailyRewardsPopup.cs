/*
 * Lays out the reward track as a grid of day cards and wires their parts into the popup component,
 * which shows their state at run time. The tables are loaded first, because the number of days
 * fixes the panel's height and the length of the arrays. The loop then builds one card per day and
 * files its button, chest, mark and background under the same index. Once the arrays are handed
 * over, the whole canvas is switched off and the component returned.
 */
using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using static Dreadhold.Content.Flow.UiKit;
using Color = Dreadhold.Platform.Color;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Services;

namespace Dreadhold.Content.Quests;

/// <summary>
/// Builds the daily reward popup: one card per day of the track with its chest and its claim
/// button, four to a row. Hidden until the main menu asks it to load.
/// </summary>
public static class DailyRewardsPopup
{
    public const string TITLE = "DAILY REWARDS";
    public const string SUBTITLE = "Come back every day for a new chest!";
    public const string DAY = "DAY {0}";
    public const string CLAIMED = "CLAIMED";

    private const int PER_ROW = 4;
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 TopCentre = new(0.5f, 1);

    private static readonly Color DayFill = Color.FromHex("#2b4058");
    private static readonly Color TodayFill = Color.FromHex("#3d5a2e");

    /// <summary>The popup on its own canvas under <paramref name="parent"/>, inactive; returns its component.</summary>
    public static SCR_DailyRewards Build(Transform parent, int sortOrder = 30)
    {
        // The scene is built before the menu loads the tables; the track's length comes from them.
        SCR_JsonManager.Load();
        var canvas = UiKit.Canvas("CVS_DailyRewards", sortOrder, parent);
        // Added before the cards, because their buttons bind to its click handler.
        var popup = canvas.Object.AddComponent<SCR_DailyRewards>();
        // An empty track still gets one card, so the grid is never empty.
        int days = Math.Max(1, SCR_JsonManager.jsonCommon.dailyRewards.Length);
        // Rounds up: 7 days give (7 + 3) / 4 = 2 rows, 8 days also 2, 9 days 3.
        int rows = (days + PER_ROW - 1) / PER_ROW;
        const float cellW = 215, cellH = 400, gap = 20;

        // Four cards and their gaps take 920 of the 980 width. Two rows make the panel 300 + 2 *
        // 420 = 1140 high, which leaves 70 under the last row.
        var panel = Popup(canvas.RectTransform, new Vector2(PER_ROW * cellW + (PER_ROW + 1) * gap + 20, 300 + rows * (cellH + gap)));
        var title = Label("TXT_Title", panel, TITLE, 60, Gold, bold: true);
        title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -50), new Vector2(-60, 80));
        var sub = Label("TXT_Subtitle", panel, SUBTITLE, 34, TextMuted);
        sub.Wrap = true;
        sub.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -140), new Vector2(-80, 90));

        var buttons = new Button[days];
        var images = new Image[days];
        var marks = new SceneObject?[days];
        var backgrounds = new Image[days];
        for (int i = 0; i < days; i++)
        {
            int row = i / PER_ROW, col = i % PER_ROW;
            int inRow = Math.Min(PER_ROW, days - row * PER_ROW);
            // Centres each row on its own number of cards: four sit at -352.5, -117.5, 117.5 and
            // 352.5, while a last row of three sits at -235, 0 and 235.
            float x = (col - (inRow - 1) / 2f) * (cellW + gap);
            float y = -250 - row * (cellH + gap);
            var cell = Box("GRP_Day" + (i + 1).ToString(CultureInfo.InvariantCulture), panel, TopCentre, TopCentre, TopCentre, new Vector2(x, y), new Vector2(cellW, cellH));
            backgrounds[i] = Img(cell, Rounded, DayFill, sliced: true);

            var dayLabel = Label("TXT_Day", cell, DAY, 36, TextLight, bold: true);
            dayLabel.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), TopCentre, new Vector2(0, -16), new Vector2(-10, 56));
            // The pattern and the number go in separately; days are shown from 1 while the arrays
            // count from 0.
            LabelText.Set(dayLabel, DAY, i + 1);

            var chest = At("IMG_Chest", cell, Centre, new Vector2(0, 20), new Vector2(170, 170));
            // A placeholder chest; the component holds this image and the sprites to choose from.
            images[i] = Img(chest, ChestIcons.Bronze, Color.White);

            // All cards share one handler, which is given no day by this binding.
            buttons[i] = MakeButton("BTN_Claim", cell, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(190, 100), Green, "CLAIM", 36, popup.OnClickClaim);

            // Days already taken: dimmed, with a word over them.
            var mark = RectTransform.Create("GRP_Claimed", cell).Stretch();
            Img(mark, Rounded, new Color(0.03f, 0.05f, 0.08f, 0.6f), sliced: true);
            var word = Label("TXT_Claimed", mark, CLAIMED, 36, Green, bold: true);
            Fill(word);
            mark.Object.SetActive(false);
            marks[i] = mark.Object;
        }

        popup.CHEST_SPRITES = ChestIcons.ByChestType();
        popup.claimButtons = buttons;
        popup.chestImages = images;
        popup.claimedMarks = marks;
        popup.dayBackgrounds = backgrounds;
        popup.todayColor = TodayFill;
        popup.otherDayColor = DayFill;
        canvas.Object.SetActive(false);
        return popup;
    }
}
