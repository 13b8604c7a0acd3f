using System.Numerics;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Menu;

/// <summary>
/// The quest page: one entry per active quest, the all-quests bar with its coin bonus, and the
/// time until tomorrow's quests once nothing is left to do today.
/// </summary>
public class SCR_Quest : Component
{
    public const float QUEST_ENTRY_HEIGHT = 300;
    public const float QUEST_ENTRY_SPACING = 50;
    public const float QUEST_ENTRIES_NORMAL_Y = -600;
    public const float QUEST_ENTRIES_NO_TOTAL_PROGRESSION_Y = -250;

    public static SCR_Quest? instance;

    public Template? PFB_QUEST_ENTRY;

    /// <summary>The entries' parent; its anchored y moves with the bar.</summary>
    public RectTransform? entryContainer;

    /// <summary>The all-quests bar and its parts.</summary>
    public SceneObject? grpTotalProgression;
    public Text? txtTotalProgression;
    public Image? imgTotalProgressionFill;
    public SceneObject? imgCoin;
    public Text? txtCoin;
    public Button? btnGetReward;

    /// <summary>The next-day countdown (a <see cref="SCR_QuestTimer"/>).</summary>
    public SceneObject? timer;

    /// <summary>Says when quests begin, while the lessons that come before them still run (no quest counts until then).</summary>
    public SceneObject? grpNotYet;

    /// <summary>The entries of the last refresh, in order.</summary>
    public readonly List<SCR_QuestEntry> entries = new();

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_Quest", () => instance = null);
        return true;
    }

    protected override void OnCreate() => instance = this;

    // Refreshed whenever the page is opened: a battle or a chest may have moved the counters.
    protected override void OnShown() => RefreshQuestList();

    protected override void OnRemoved()
    {
        if (instance == this) instance = null;
    }

    public void RefreshQuestList()
    {
        foreach (var entry in entries)
            if (entry.Exists()) entry.Object.Destroy();
        entries.Clear();

        if (PFB_QUEST_ENTRY != null && entryContainer != null)
        {
            foreach (var quest in SCR_DailyQuests.quests)
            {
                if (!SCR_DailyQuests.IsQuestInProgress(quest.questType)) continue;
                var obj = PFB_QUEST_ENTRY.Instantiate(entryContainer.Transform);
                var entry = obj.GetComponent<SCR_QuestEntry>()!;
                entry.scrQuest = this;
                entry.SetQuest(quest);
                obj.GetRect().AnchoredPosition = new Vector2(0, -(QUEST_ENTRY_HEIGHT + QUEST_ENTRY_SPACING) * entries.Count);
                entries.Add(entry);
            }
        }

        bool barShown = SCR_Save.GetInt(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION, 0) != 1;
        grpTotalProgression?.SetActive(barShown);
        if (barShown)
        {
            var (complete, max) = TotalProgression();
            if (txtTotalProgression != null) txtTotalProgression.Value = ProgressText(complete, max);
            if (imgTotalProgressionFill != null) imgTotalProgressionFill.FillAmount = max > 0 ? complete / (float)max : 0;
            bool claimable = max > 0 && complete >= max;
            imgCoin?.SetActive(!claimable);
            txtCoin?.Object.SetActive(!claimable);
            if (txtCoin != null) txtCoin.Value = SCR_JsonManager.jsonQuest.completeAllQuestsCoins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            btnGetReward?.Object.SetActive(claimable);
        }

        if (entryContainer != null)
        {
            var at = entryContainer.AnchoredPosition;
            entryContainer.AnchoredPosition = new Vector2(at.X, barShown ? QUEST_ENTRIES_NORMAL_Y : QUEST_ENTRIES_NO_TOTAL_PROGRESSION_Y);
        }
        timer?.SetActive(entries.Count == 0 && !barShown);
        grpNotYet?.SetActive(!SCR_Tutorial.IsCompleted(TutorialStep.SELECT_STAGES_AFTER_UPGRADE));
    }

    /// <summary>The day's quests at their target, and how many quests a day has.</summary>
    public static (int complete, int max) TotalProgression()
    {
        int complete = SCR_DailyQuests.quests.Count(q => SCR_Profile.GetQuestPoints(q.questType) >= q.points);
        return (complete, SCR_DailyQuests.GetMaxQuestsPerDay());
    }

    /// <summary>The bar's percentage, a half rounded to the even neighbour.</summary>
    public static string ProgressText(int complete, int max)
    {
        var percent = max > 0 ? (int)MathF.Round(complete / (float)max * 100f, MidpointRounding.ToEven) : 0;
        return percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The all-quests bonus: its coins and its claim land together.</summary>
    public void OnClickGetReward()
    {
        var (complete, max) = TotalProgression();
        if (max == 0 || complete < max || SCR_Save.GetInt(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION, 0) == 1) return;
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        using (Engine.Current.Preferences.BeginBatch())
        {
            SCR_Profile.IncreaseCoin(SCR_JsonManager.jsonQuest.completeAllQuestsCoins);
            SCR_Save.SetInt(SCR_Profile.KEY_CLAIMED_TOTAL_PROGRESSION, 1);
        }
        RefreshQuestList();
    }
}
