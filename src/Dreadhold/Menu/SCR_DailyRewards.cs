using System.Globalization;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>
/// The daily reward track: on each calendar day the main menu opens, the popup offers the next
/// day's chest. Missed days never reset the track; after its last day it never shows again.
/// </summary>
public class SCR_DailyRewards : Component
{
    public const string KEY_DAY = "dailyRewards_day";
    public const string KEY_TIMESTAMP = "dailyRewards_timestamp";

    /// <summary>The chest pictures, indexed by chest type.</summary>
    public Sprite?[] CHEST_SPRITES = [];

    /// <summary>One claim button and one chest picture per day of the track, in day order.</summary>
    public Button[] claimButtons = [];
    public Image[] chestImages = [];

    /// <summary>Optional "claimed" marks over the days already taken.</summary>
    public SceneObject?[] claimedMarks = [];

    /// <summary>Optional backgrounds of the days: today's stands out.</summary>
    public Image[] dayBackgrounds = [];
    public Color todayColor = Color.White;
    public Color otherDayColor = Color.White;

    /// <summary>The next day to claim, from 1.</summary>
    public int day = 1;

    /// <summary>The main menu's first frame: shows the popup when today's chest is waiting.</summary>
    public static void Load(SCR_DailyRewards? popup) => popup?.Load();

    public void Load()
    {
        var stamp = SCR_Save.GetString(KEY_TIMESTAMP, SCR_DailyQuests.NO_DATE);
        day = SCR_Save.GetInt(KEY_DAY, 1);
        bool show = SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS)
            && (day == 1 || (!IsToday(stamp) && day <= claimButtons.Length));
        Object.SetActive(show);
        if (show) RefreshDays();
    }

    protected override void OnShown()
    {
        // One press of the back key closes only the top-most popup.
        SCR_BackKey.Opened(this);
        RefreshDays();
    }

    protected override void OnHidden() => SCR_BackKey.Closed(this);
    protected override void OnRemoved() => SCR_BackKey.Closed(this);

    /// <summary>Only today's button claims (and shows); every day shows its chest.</summary>
    public void RefreshDays()
    {
        for (int i = 0; i < claimButtons.Length; i++)
        {
            claimButtons[i].Interactable = i == day - 1;
            // Only today's button is shown: a row of claim buttons that do nothing reads as a bug.
            claimButtons[i].Object.SetActive(i == day - 1);
            if (i < claimedMarks.Length) claimedMarks[i]?.SetActive(i < day - 1);
            if (i < dayBackgrounds.Length) dayBackgrounds[i].Color = i == day - 1 ? todayColor : otherDayColor;
        }
        var track = SCR_JsonManager.jsonCommon.dailyRewards;
        for (int i = 0; i < chestImages.Length && i < track.Length; i++)
        {
            var chest = ChestOfDay(i + 1);
            if ((int)chest < CHEST_SPRITES.Length && CHEST_SPRITES[(int)chest] is Sprite sprite) chestImages[i].Sprite = sprite;
        }
    }

    // No close button: the back key puts the popup away unclaimed; it comes back at the next menu start today.
    protected override void OnTick()
    {
        if (SCR_BackKey.Pressed(this)) Object.SetActive(false);
    }

    /// <summary>Today's claim: the chest opens (credited at once) and the track moves on, all in one store batch.</summary>
    public void OnClickClaim()
    {
        if (day < 1 || day > claimButtons.Length || day > SCR_JsonManager.jsonCommon.dailyRewards.Length) return;
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var chest = ChestOfDay(day);
        var gacha = SCR_CanvasGacha.instance;
        // Without a chest screen to give the chest, the day stays to be claimed.
        if (gacha == null || !gacha.Exists()) return;
        using (Engine.Current.Preferences.BeginBatch())
        {
            if (!gacha.ShowVictoryChest(chest, AfterGacha.CLOSE)) return;
            Object.SetActive(false);
            day += 1;
            SCR_Save.SetInt(KEY_DAY, day);
            SCR_Save.SetString(KEY_TIMESTAMP, Today().ToString(SCR_DailyQuests.DATE_PATTERN, CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Back to day 1 (the developer panel and tests).</summary>
    public static void Reset()
    {
        using (Engine.Current.Preferences.BeginBatch())
        {
            SCR_Save.SetInt(KEY_DAY, 1);
            SCR_Save.SetString(KEY_TIMESTAMP, SCR_DailyQuests.NO_DATE);
        }
    }

    /// <summary>The chest of a day of the track (from 1).</summary>
    public static ChestType ChestOfDay(int d) =>
        EnumNames.Parse<ChestType>(SCR_JsonManager.jsonCommon.dailyRewards[d - 1], SCR_JsonManager.COMMON, $"dailyRewards[{d - 1}]");

    private static bool IsToday(string stamp) =>
        DateTime.TryParseExact(stamp, SCR_DailyQuests.DATE_PATTERN, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)
        && date.Date == Today();

    private static DateTime Today() => Engine.Current.LocalClock.Now.Date;
}
