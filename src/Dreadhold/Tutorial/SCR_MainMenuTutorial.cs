using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Menu;

namespace Dreadhold.Tutorial;

/// <summary>
/// The menu tutorial. It hears the menu's events (where the menu opened, which page or level
/// was tapped) and decides from them which step to show or complete; while it runs it narrows
/// the bottom bar to the tab the player must use. Its pointers and darkening are still to come.
/// </summary>
public partial class SCR_MainMenuTutorial : SCR_Tutorial
{
    /// <summary>The stage info's Fight button and energy cost: the first stage info shows Fight alone.</summary>
    public RectTransform? rctFight;
    public SceneObject? imgEnergy, txtEnergy;

    private bool listening;

    protected override void OnCreate()
    {
        base.OnCreate();
        mainMenuInstance = this;
        GameEvents.Listen(OnGameEvent);
        GameEvents.Listen(OnDeckEvent);
        listening = true;
    }

    protected override void OnBegin()
    {
        if (currentStep == TutorialStep.SELECT_DECK) SCR_MainMenu.instance?.EnableDeckOnly();
    }

    protected override void OnRemoved()
    {
        if (listening)
        {
            GameEvents.Unlisten(OnGameEvent);
            GameEvents.Unlisten(OnDeckEvent);
        }
        listening = false;
        if (mainMenuInstance == this) mainMenuInstance = null;
    }

    private void OnGameEvent(GameEvent e)
    {
        switch (e.kind)
        {
            case GameEventKind.MENU_STARTED:
                // A step the battle handed over (SELECT_DECK) stays current: the first lesson
                // does not take its place.
                if (e.detail == SCR_MainMenu.PAGE_STAGES && currentStep == TutorialStep.FINISHED) TryShowStep(TutorialStep.SELECT_STAGE_1);
                if (e.level == 3 && e.count == 4) TryShowStep(TutorialStep.SELECT_STAGE_ENDLESS);
                break;
            case GameEventKind.PAGE_OPENED when e.detail == SCR_MainMenu.PAGE_DECK:
                if (currentStep == TutorialStep.SELECT_DECK) TryCompleteStep(TutorialStep.SELECT_DECK);
                break;
            case GameEventKind.PAGE_OPENED when e.detail == SCR_MainMenu.PAGE_STAGES:
                if (currentStep is TutorialStep.SELECT_STAGES or TutorialStep.SELECT_STAGES_AFTER_UPGRADE) TryCompleteStep(currentStep);
                break;
            case GameEventKind.BUTTON_TAPPED when e.detail == SCR_Stages.BUTTON_LEVEL:
                // Only the first chapter's levels 1 and 2 and its endless level are lessons.
                if (e.level == 1) TryCompleteStep(TutorialStep.SELECT_STAGE_1);
                else if (e.level == 2) TryCompleteStep(TutorialStep.SELECT_STAGE_2);
                else if (e.level == SCR_Stages.FIRST_ENDLESS_LEVEL) TryCompleteStep(TutorialStep.SELECT_STAGE_ENDLESS);
                break;
        }
    }

    protected override void ShowStep(TutorialStep step)
    {
        Log.Debug("ShowStep " + EnumNames.Name(step));
        switch (step)
        {
            case TutorialStep.SELECT_STAGE_1:
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
            case TutorialStep.SELECT_STAGE_ENDLESS:
                SCR_MainMenu.instance?.EnableStagesOnly();
                break;
        }
    }

    protected override void CompleteStep(TutorialStep step)
    {
        Log.Debug("CompleteStep " + EnumNames.Name(step));
        switch (step)
        {
            case TutorialStep.SELECT_STAGE_1:
                if (rctFight != null) rctFight.AnchoredPosition = Vector2.Zero;
                imgEnergy?.SetActive(false);
                txtEnergy?.SetActive(false);
                break;
            case TutorialStep.SELECT_DECK:
                TryShowStep(TutorialStep.SELECT_CARD_FLAME_THROWER);
                break;
            case TutorialStep.SELECT_CARD_FLAME_THROWER:
                TryShowStep(TutorialStep.USE_CARD_FLAME_THROWER);
                break;
            case TutorialStep.USE_CARD_FLAME_THROWER:
                TryShowStep(TutorialStep.SELECT_CARD_MEAT);
                break;
            case TutorialStep.SELECT_CARD_MEAT:
                TryShowStep(TutorialStep.USE_CARD_MEAT);
                break;
            case TutorialStep.USE_CARD_MEAT:
                SCR_MainMenu.instance?.EnableStagesOnly();
                TryShowStep(TutorialStep.SELECT_STAGES);
                break;
            case TutorialStep.SELECT_STAGES:
                TryShowStep(TutorialStep.SELECT_STAGE_2);
                break;
            case TutorialStep.SELECT_CARD_LIGHTNING_STRIKES:
                TryShowStep(TutorialStep.USE_CARD_LIGHTNING_STRIKES);
                break;
            case TutorialStep.USE_CARD_LIGHTNING_STRIKES:
                TryShowStep(TutorialStep.SELECT_STAGES_AFTER_UPGRADE);
                break;
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
                SCR_MainMenu.instance?.RestoreButtons();
                break;
        }
    }
}
