using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Progress;

namespace Dreadhold.Content.Flow;

/// <summary>
/// A developer's shortcut to the main menu's pages and popups, for a look at them: once the menu
/// has run a moment it opens the named one as a tap would. Not reachable in play.
/// </summary>
public static class MenuDevScreens
{
    public static readonly string[] Names =
    [
        "menu-deck", "menu-quest", "menu-zombies", "menu-zombie-info", "menu-settings", "menu-chapter-2", "menu-chapter-3",
        "menu-stage-info", "menu-no-energy", "menu-endless", "menu-rating", "menu-upgrade-warning", "menu-marks", "menu-progress",
    ];

    // The menu that was first seen and when: it opens its page at its first frame, so wait a moment.
    private static SCR_MainMenu? seen;
    private static float seenAt;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Content.Flow.MenuDevScreens", () => { seen = null; seenAt = 0; });
        return true;
    }

    public static bool TryOpen(string name, float afterSeconds)
    {
        _ = registered;
        var menu = SCR_MainMenu.instance;
        if (menu == null || !menu.Exists()) return false;
        if (menu != seen) { seen = menu; seenAt = Time.UnscaledElapsedTime; }
        if (Time.UnscaledElapsedTime < seenAt + afterSeconds) return false;
        var stages = SCR_Stages.instance;
        switch (name)
        {
            case "menu-deck": menu.RestoreButtons(); menu.OnClickDeck(); break;
            case "menu-quest": menu.RestoreButtons(); menu.OnClickQuest(); break;
            case "menu-zombies": menu.RestoreButtons(); menu.OnClickZombies(); break;
            case "menu-zombie-info":
                menu.OnClickZombies();
                menu.grpDictionary?.GetComponent<SCR_Dictionary>()?.grpZombieInfo?.GetComponent<SCR_ZombieInfo>()?.ShowZombieInfo(ZombieType.TANKER);
                break;
            case "menu-settings": SCR_TopUI.instance?.OnClickSettings(); break;
            case "menu-chapter-2": stages?.OnClickNext(); break;
            case "menu-chapter-3": stages?.OnClickPrev(); break;
            case "menu-stage-info": stages?.OnClickLevel(Math.Min(SCR_Profile.GetMaxStage(), 10)); break;
            case "menu-no-energy":
                SCR_Energy.UseEnergy(SCR_Energy.GetEnergy());
                stages?.scrStageInfo?.Show(1);
                break;
            case "menu-endless": stages?.scrStageInfo?.Show(SCR_Stages.FIRST_ENDLESS_LEVEL); break;
            case "menu-rating": menu.scrRatingPopup?.Show(); break;
            case "menu-upgrade-warning": menu.scrUpgradeWarningPopup?.Show(4); break;
            case "menu-marks":
                FinishTutorialForThisRun();
                menu.ShowExclamation(BottomButton.DECK);
                menu.ShowExclamation(BottomButton.QUEST);
                break;
            case "menu-progress":
                // A player part-way through chapter two (saved in the data folder given).
                FinishTutorialForThisRun();
                SCR_Profile.SetMaxStage(14);
                for (int l = 1; l <= 13; l++) SCR_Profile.SetStars(l, 1 + (l * 7) % 3);
                menu.RestoreButtons();
                menu.ShowExclamation(BottomButton.DECK);
                menu.ShowExclamation(BottomButton.QUEST);
                stages?.Chapter(stages.ChapterIndex)?.SetLevelOffset(stages.LevelOffset);
                break;
        }
        return true;
    }

    // The marks wait for the end of the tutorial: in memory only.
    private static void FinishTutorialForThisRun()
    {
        for (int i = 0; i < Tutorial.SCR_Tutorial.NUMBER_STEPS; i++)
            if (!Tutorial.SCR_Tutorial.IsCompleted((TutorialStep)i)) Tutorial.SCR_Tutorial.completedSteps![i] = true;
        // A finished player sees no lesson pointer either.
        if (Tutorial.SCR_Tutorial.mainMenuInstance is Tutorial.SCR_MainMenuTutorial lessons)
            lessons.stage1Highlight?.SetActive(false);
    }
}
