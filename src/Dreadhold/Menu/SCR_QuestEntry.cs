using System.Globalization;
using Dreadhold.Platform;
using Image = Dreadhold.Platform.Image;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Menu;

/// <summary>
/// One active quest on the quest page: its title, its counter against its target, and either
/// the chest it will give (in progress) or the button that claims it (reward available).
/// </summary>
public class SCR_QuestEntry : Component
{
    public Sprite? SPR_BACKGROUND;
    public Sprite? SPR_BACKGROUND_REWARD_AVAILABLE;

    /// <summary>The chest pictures, indexed by chest type.</summary>
    public Sprite?[] CHEST_SPRITES = [];

    public Image? imgBackground;
    public Text? txtTitle;
    public Text? txtProgress;
    public Image? imgProgressFill;
    public Image? imgChest;
    public Button? btnGetReward;

    /// <summary>The page that listed this entry; set by the page.</summary>
    public SCR_Quest? scrQuest;

    public QuestType questType;
    public ChestType chestType;
    public int points;

    public void SetQuest(Quest quest)
    {
        questType = quest.questType;
        chestType = quest.chestType;
        points = quest.points;
        if (txtTitle != null) SCR_DailyQuests.SetQuestTitle(quest, txtTitle);

        var counter = Math.Min(SCR_Profile.GetQuestPoints(questType), points);
        if (txtProgress != null)
            txtProgress.Value = counter.ToString(CultureInfo.InvariantCulture) + "/" + points.ToString(CultureInfo.InvariantCulture);
        if (imgProgressFill != null) imgProgressFill.FillAmount = points > 0 ? counter / (float)points : 1;

        bool complete = counter >= points;
        if (imgChest != null)
        {
            imgChest.Object.SetActive(!complete);
            if ((int)chestType < CHEST_SPRITES.Length && CHEST_SPRITES[(int)chestType] is Sprite sprite) imgChest.Sprite = sprite;
        }
        btnGetReward?.Object.SetActive(complete);
        if (imgBackground != null) imgBackground.Sprite = complete ? SPR_BACKGROUND_REWARD_AVAILABLE : SPR_BACKGROUND;
    }

    /// <summary>
    /// Claims the quest: its chest opens on the chest screen (which credits it at once) and the
    /// claim is written in the same store batch, so a crash leaves both or neither.
    /// </summary>
    public void OnClickGetReward()
    {
        if (SCR_Profile.GetQuestClaimed(questType) || SCR_Profile.GetQuestPoints(questType) < points) return;
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var gacha = SCR_CanvasGacha.instance;
        // Without a chest screen to give the reward the quest stays unclaimed: nothing is lost.
        if (gacha == null || !gacha.Exists()) return;
        using (Engine.Current.Preferences.BeginBatch())
        {
            SCR_MainMenu.instance?.Hide();
            if (!gacha.ShowVictoryChest(chestType, AfterGacha.CLOSE))
            {
                SCR_MainMenu.instance?.Show();
                return;
            }
            SCR_Profile.SetQuestClaimed(questType);
        }
        scrQuest?.RefreshQuestList();
        SCR_MainMenu.instance?.RefreshQuestExclamation();
        SCR_FacebookManager.quest_rewards(questType);
    }
}
