using Dreadhold.Content.Flow;
using Dreadhold.Content.Quests;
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

    public static TestKit Menu(bool questsOpen = true, bool endlessDone = true, DateTime? now = null)
    {
        var kit = FlowKit.Profile(maxStage: 5, energy: 30);
        kit.Clock.Now = now ?? Day;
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
    public static SCR_Quest OpenQuestPage(TestKit kit)
    {
        if (SCR_Quest.instance is not { } page || !page.Exists())
        {
            var canvas = UiKit.Canvas("CVS_TestQuests", 10);
            page = QuestPage.Build(canvas.RectTransform);
        }
        kit.RunFrames(2);
        return page;
    }

    /// <summary>The menu's daily reward popup.</summary>
    public static SCR_DailyRewards Popup(TestKit kit)
    {
        var popup = Engine.Current.Scenes.Active.RootObjects
            .Select(o => o.GetComponentInChildren<SCR_DailyRewards>(includeInactive: true)).FirstOrDefault(c => c != null);
        return popup ?? DailyRewardsPopup.Build(UiKit.Canvas("CVS_TestDaily", 30).Transform);
    }

    public static void Complete(Quest quest) => SCR_Profile.SetQuestPoints(quest.questType, quest.points);

    public static List<SCR_QuestEntry> Live(SCR_Quest page) => page.entries.Where(e => e.Exists()).ToList();
}
