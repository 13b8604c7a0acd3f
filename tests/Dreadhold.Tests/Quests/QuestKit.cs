using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Testing;
using Dreadhold.Tests.Flow;
using Dreadhold.Tests.Progress;

namespace Dreadhold.Tests.Quests;

/// <summary>The main menu with a profile past the tutorial, its quest page and daily reward popup.</summary>
internal static class QuestKit
{
    public static readonly DateTime Day = new(2026, 12, 23, 10, 0, 0);

    /// <param name="dailyRewardWaiting">false: today's daily chest was taken, so its popup stays away.</param>
    public static TestKit Menu(bool questsOpen = true, bool endlessDone = true, DateTime? now = null, bool dailyRewardWaiting = false)
    {
        var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        kit.Clock.Now = now ?? Day;
        // FlowKit leaves the track done; a waiting chest starts it from day 1.
        if (dailyRewardWaiting) kit.Store.DeleteKey(SCR_DailyRewards.KEY_DAY);
        for (int step = 0; step < (int)TutorialStep.FINISHED; step++)
        {
            var s = (TutorialStep)step;
            if (s == TutorialStep.SELECT_STAGES_AFTER_UPGRADE && !questsOpen) continue;
            if (s == TutorialStep.SELECT_STAGE_ENDLESS && !endlessDone) continue;
            kit.CompleteStep(s);
        }
        kit.Engine.Scenes.Load(MenuScene.NAME);
        kit.Step();
        return kit;
    }

    /// <summary>The menu's quest page, opened.</summary>
    /// <summary>Opens the quest page through the Quest tab of the bottom bar, by the pointer.</summary>
    public static SCR_Quest OpenQuestPage(TestKit kit)
    {
        var menu = SCR_MainMenu.instance!;
        FlowKit.Tap(kit, menu.imgQuest!.Object.GetComponent<Button>()!);
        Assert.True(menu.grpQuest!.ActiveInHierarchy);
        return SCR_Quest.instance!;
    }

    /// <summary>The menu's daily reward popup.</summary>
    public static SCR_DailyRewards Popup(TestKit kit) => SCR_MainMenu.instance!.scrDailyRewards!;

    public static void Complete(Quest quest) => SCR_Profile.SetQuestPoints(quest.questType, quest.points);

    public static List<SCR_QuestEntry> Live(SCR_Quest page) => page.entries.Where(e => e.Exists()).ToList();
}
