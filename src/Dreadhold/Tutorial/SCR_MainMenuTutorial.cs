using System.Numerics;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Tutorial;

/// <summary>
/// The menu tutorial. It hears the menu's events (where the menu opened, which page or level
/// was tapped) and decides from them which step to show or complete; while it runs it narrows
/// the bottom bar to the tab the player must use and points at what to tap.
/// A lesson never traps the player: a step whose card is not there to tap completes at once,
/// and a menu started again in the middle of the lessons (the current step is not saved) picks
/// the lesson up where it stands, or completes the lessons the player has already played past.
/// </summary>
public partial class SCR_MainMenuTutorial : SCR_Tutorial
{
    /// <summary>Pointers at the bottom bar's tabs and at the stage map's lesson levels.</summary>
    public SceneObject? deckHighlight, stagesHighlight, stage1Highlight, stage2Highlight, stageEndlessHighlight;
    /// <summary>Blocks every tap but the bottom bar's during the deck lesson.</summary>
    public SceneObject? disableInteraction;
    /// <summary>The stage info's Fight button and energy cost: the first stage info shows Fight alone.</summary>
    public RectTransform? rctFight;
    public SceneObject? imgEnergy, txtEnergy;

    // The lessons after each of the first two levels, in the order they are shown.
    private static readonly TutorialStep[] AfterLevel1 =
    [
        TutorialStep.SELECT_DECK, TutorialStep.SELECT_CARD_FLAME_THROWER, TutorialStep.USE_CARD_FLAME_THROWER,
        TutorialStep.SELECT_CARD_MEAT, TutorialStep.USE_CARD_MEAT, TutorialStep.SELECT_STAGES, TutorialStep.SELECT_STAGE_2,
    ];
    private static readonly TutorialStep[] AfterLevel2 =
    [
        TutorialStep.SELECT_CARD_TO_UPGRADE, TutorialStep.SELECT_CARD_LIGHTNING_STRIKES,
        TutorialStep.USE_CARD_LIGHTNING_STRIKES, TutorialStep.SELECT_STAGES_AFTER_UPGRADE,
    ];

    private bool listening;
    /// <summary>A card step shown before its card's button was there: looked at again on the next frames.</summary>
    private TutorialStep pendingCardStep = TutorialStep.FINISHED;
    private int pendingFrames;
    /// <summary>Frames a card step waits for its button (the collection is filled when the page opens) before it counts as missing.</summary>
    public const int CARD_WAIT_FRAMES = 2;
    /// <summary>A card lesson to show when the Deck page opens (a menu started again mid-lesson).</summary>
    private TutorialStep resumeOnDeck = TutorialStep.FINISHED;

    protected override void OnCreate()
    {
        base.OnCreate();
        mainMenuInstance = this;
        GameEvents.Listen(OnGameEvent);
        GameEvents.Listen(OnDeckEvent);
        listening = true;
        HideAll();
        // Before the menu's first frame, which opens the Deck page alone for the upgrade lesson.
        if (currentStep == TutorialStep.FINISHED && SCR_Profile.GetMaxStage() == 3 && IsCompleted(TutorialStep.SELECT_STAGE_1)
            && AfterLevel1.All(IsCompleted) && !IsCompleted(TutorialStep.SELECT_CARD_TO_UPGRADE))
            TryShowStep(TutorialStep.SELECT_CARD_TO_UPGRADE);
    }

    protected override void OnBegin()
    {
        // The pointers start hidden (the menu's first frame, before this one, may have shown one).
        if (currentStep == TutorialStep.SELECT_DECK) ShowDeckLesson();
    }

    /// <summary>Every pointer, the blocker and the darkening hidden: how the menu is built.</summary>
    private void HideAll()
    {
        deckHighlight?.SetActive(false);
        stagesHighlight?.SetActive(false);
        stage1Highlight?.SetActive(false);
        stage2Highlight?.SetActive(false);
        stageEndlessHighlight?.SetActive(false);
        disableInteraction?.SetActive(false);
        HideDarken();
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

    protected override void OnTick()
    {
        if (pendingCardStep != TutorialStep.FINISHED)
        {
            var step = pendingCardStep;
            if (currentStep != step) pendingCardStep = TutorialStep.FINISHED;
            else if (LessonCard(step) != null)
            {
                pendingCardStep = TutorialStep.FINISHED;
                ShowCardStep(step);
            }
            else if (++pendingFrames > CARD_WAIT_FRAMES)
            {
                // The card is in the deck already, or not owned: the lesson goes on without it.
                pendingCardStep = TutorialStep.FINISHED;
                Log.Debug("Tutorial step " + EnumNames.Name(step) + " has no card to tap: completed");
                TryCompleteStep(step);
            }
        }
        // The upgrade lesson needs the flame thrower in a slot; without it the lesson goes on to the next card.
        if (currentStep == TutorialStep.SELECT_CARD_TO_UPGRADE && Array.IndexOf(SCR_Profile.battleDeck, CardType.FLAME_THROWER) < 0)
        {
            Log.Debug("Tutorial step SELECT_CARD_TO_UPGRADE has no flame thrower in the deck: completed");
            TryCompleteStep(TutorialStep.SELECT_CARD_TO_UPGRADE);
            TryShowStep(TutorialStep.SELECT_CARD_LIGHTNING_STRIKES);
        }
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
                if (currentStep == TutorialStep.FINISHED) PickUpLessons(e.count);
                break;
            case GameEventKind.PAGE_OPENED when e.detail == SCR_MainMenu.PAGE_DECK:
                if (currentStep == TutorialStep.SELECT_DECK) TryCompleteStep(TutorialStep.SELECT_DECK);
                else if (resumeOnDeck != TutorialStep.FINISHED)
                {
                    var step = resumeOnDeck;
                    resumeOnDeck = TutorialStep.FINISHED;
                    HideDeckLesson();
                    TryShowStep(step);
                }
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

    /// <summary>
    /// The menu started with no step current although lessons are left: after a restart (the
    /// current step is not saved), or when the player played on past a lesson. The first lesson
    /// left is picked up where it stands; pointing at a level already won (level 2) is skipped.
    /// </summary>
    private void PickUpLessons(int maxStage)
    {
        if (!IsCompleted(TutorialStep.SELECT_STAGE_1)) return;
        if (maxStage >= 3)
        {
            TryCompleteStepKeepCurrentStep(TutorialStep.SELECT_STAGES);
            TryCompleteStepKeepCurrentStep(TutorialStep.SELECT_STAGE_2);
        }
        // Each lesson belongs to the stage it teaches before: picked up only there (this build
        // never lets a player past a lesson's stage with the lesson left).
        var next = maxStage switch
        {
            2 => AfterLevel1.FirstOrDefault(s => !IsCompleted(s), TutorialStep.FINISHED),
            3 => AfterLevel2.FirstOrDefault(s => !IsCompleted(s), TutorialStep.FINISHED),
            _ => TutorialStep.FINISHED,
        };
        switch (next)
        {
            case TutorialStep.FINISHED:
                if (maxStage >= 4 && IsCompleted(TutorialStep.SELECT_STAGES_AFTER_UPGRADE) && !IsCompleted(TutorialStep.SELECT_STAGE_ENDLESS))
                    TryShowStep(TutorialStep.SELECT_STAGE_ENDLESS);
                return;
            case TutorialStep.SELECT_CARD_TO_UPGRADE:
                // Shown before the menu's first frame (OnCreate) when it could be; nothing to do here.
                return;
            case TutorialStep.SELECT_DECK:
            case TutorialStep.SELECT_STAGES:
            case TutorialStep.SELECT_STAGE_2:
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
                TryShowStep(next);
                if (next == TutorialStep.SELECT_STAGES) SCR_MainMenu.instance?.EnableStagesOnly();
                return;
            default:
                // A card lesson: the Deck tab first, then the card once the page is open.
                resumeOnDeck = next;
                ShowDeckLesson();
                return;
        }
    }

    private void CompleteAll(TutorialStep[] lesson)
    {
        foreach (var step in lesson)
            if (!IsCompleted(step)) TryCompleteStepKeepCurrentStep(step);
    }

    private void ShowDeckLesson()
    {
        deckHighlight?.SetActive(true);
        disableInteraction?.SetActive(true);
        SCR_MainMenu.instance?.EnableDeckOnly();
    }

    private void HideDeckLesson()
    {
        deckHighlight?.SetActive(false);
        disableInteraction?.SetActive(false);
    }

    /// <summary>The collection button of a lesson's card, when the card is there to tap.</summary>
    private SCR_CardButton? LessonCard(TutorialStep step)
    {
        var card = step switch
        {
            TutorialStep.SELECT_CARD_FLAME_THROWER or TutorialStep.USE_CARD_FLAME_THROWER => flameThrowerCard,
            TutorialStep.SELECT_CARD_MEAT or TutorialStep.USE_CARD_MEAT => meatCard,
            TutorialStep.SELECT_CARD_LIGHTNING_STRIKES or TutorialStep.USE_CARD_LIGHTNING_STRIKES => lightningStrikesCard,
            _ => null,
        };
        return card.Exists() && card!.Object.ActiveInHierarchy ? card : null;
    }

    protected override void ShowStep(TutorialStep step)
    {
        Log.Debug("ShowStep " + EnumNames.Name(step));
        var card = LessonCard(step);
        switch (step)
        {
            case TutorialStep.SELECT_STAGE_1:
                SCR_MainMenu.instance?.EnableStagesOnly();
                stage1Highlight?.SetActive(true);
                break;
            case TutorialStep.SELECT_DECK:
                ShowDeckLesson();
                break;
            case TutorialStep.SELECT_CARD_FLAME_THROWER:
            case TutorialStep.SELECT_CARD_MEAT:
            case TutorialStep.SELECT_CARD_LIGHTNING_STRIKES:
            case TutorialStep.USE_CARD_FLAME_THROWER:
            case TutorialStep.USE_CARD_MEAT:
            case TutorialStep.USE_CARD_LIGHTNING_STRIKES:
                if (card != null) ShowCardStep(step);
                else
                {
                    pendingCardStep = step;
                    pendingFrames = 0;
                }
                break;
            case TutorialStep.SELECT_STAGES:
                stagesHighlight?.SetActive(true);
                break;
            case TutorialStep.SELECT_STAGE_2:
                stage2Highlight?.SetActive(true);
                break;
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
                SCR_MainMenu.instance?.EnableStagesOnly();
                stagesHighlight?.SetActive(true);
                break;
            case TutorialStep.SELECT_STAGE_ENDLESS:
                SCR_MainMenu.instance?.EnableStagesOnly();
                stageEndlessHighlight?.SetActive(true);
                break;
        }
    }

    private void ShowCardStep(TutorialStep step)
    {
        var card = LessonCard(step)!;
        switch (step)
        {
            case TutorialStep.SELECT_CARD_FLAME_THROWER:
                card.ShowCardHighlight();
                HighlightCard(card.Object);
                ShowDarken();
                break;
            case TutorialStep.SELECT_CARD_MEAT:
            case TutorialStep.SELECT_CARD_LIGHTNING_STRIKES:
                card.ShowCardHighlightWithoutHand();
                HighlightCard(card.Object);
                ShowDarken();
                break;
            default:
                card.ShowUseHighlight();
                break;
        }
    }

    protected override void CompleteStep(TutorialStep step)
    {
        Log.Debug("CompleteStep " + EnumNames.Name(step));
        var card = LessonCard(step);
        switch (step)
        {
            case TutorialStep.SELECT_STAGE_1:
                stage1Highlight?.SetActive(false);
                if (rctFight != null) rctFight.AnchoredPosition = Vector2.Zero;
                imgEnergy?.SetActive(false);
                txtEnergy?.SetActive(false);
                SCR_FacebookManager.on_button_level1();
                break;
            case TutorialStep.SELECT_DECK:
                HideDeckLesson();
                TryShowStep(TutorialStep.SELECT_CARD_FLAME_THROWER);
                break;
            case TutorialStep.SELECT_CARD_FLAME_THROWER:
                card?.HideCardHighlight();
                TryShowStep(TutorialStep.USE_CARD_FLAME_THROWER);
                break;
            case TutorialStep.USE_CARD_FLAME_THROWER:
                card?.HideUseHighlight();
                UnhighlightCard(flameThrowerCard?.Object);
                TryShowStep(TutorialStep.SELECT_CARD_MEAT);
                break;
            case TutorialStep.SELECT_CARD_MEAT:
                card?.HideCardHighlight();
                TryShowStep(TutorialStep.USE_CARD_MEAT);
                break;
            case TutorialStep.USE_CARD_MEAT:
                card?.HideUseHighlight();
                UnhighlightCard(meatCard?.Object);
                HideDarken();
                SCR_MainMenu.instance?.EnableStagesOnly();
                TryShowStep(TutorialStep.SELECT_STAGES);
                break;
            case TutorialStep.SELECT_STAGES:
                stagesHighlight?.SetActive(false);
                TryShowStep(TutorialStep.SELECT_STAGE_2);
                break;
            case TutorialStep.SELECT_STAGE_2:
                stage2Highlight?.SetActive(false);
                SCR_FacebookManager.on_button_level2();
                break;
            case TutorialStep.SELECT_CARD_TO_UPGRADE:
                SCR_FacebookManager.on_button_upgradeIcon();
                break;
            case TutorialStep.SELECT_CARD_LIGHTNING_STRIKES:
                card?.HideCardHighlight();
                TryShowStep(TutorialStep.USE_CARD_LIGHTNING_STRIKES);
                break;
            case TutorialStep.USE_CARD_LIGHTNING_STRIKES:
                card?.HideUseHighlight();
                UnhighlightCard(lightningStrikesCard?.Object);
                HideDarken();
                TryShowStep(TutorialStep.SELECT_STAGES_AFTER_UPGRADE);
                break;
            case TutorialStep.SELECT_STAGES_AFTER_UPGRADE:
                SCR_MainMenu.instance?.RestoreButtons();
                stagesHighlight?.SetActive(false);
                break;
            case TutorialStep.SELECT_STAGE_ENDLESS:
                stageEndlessHighlight?.SetActive(false);
                SCR_MainMenu.instance?.RestoreButtons();
                break;
        }
    }
}
