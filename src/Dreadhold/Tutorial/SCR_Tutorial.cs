using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Tutorial;

/// <summary>
/// Which tutorial steps are completed (kept for good) and which one is current (for this run),
/// and whether a step may be shown. The scene tutorials derive from it and draw the steps.
/// </summary>
public abstract class SCR_Tutorial : Component
{
    public const string PREFIX_COMPLETED_STEPS = "completedSteps_";

    /// <summary>Steps 0 to 22; <see cref="TutorialStep.FINISHED"/> is none of them.</summary>
    public const int NUMBER_STEPS = (int)TutorialStep.FINISHED;

    /// <summary>The tutorial component of the current scene.</summary>
    public static SCR_Tutorial? instance;

    /// <summary>Set by the battle tutorial when it is created.</summary>
    public static SCR_Tutorial? gameplayInstance;

    /// <summary>Set by the menu tutorial when it is created.</summary>
    public static SCR_Tutorial? mainMenuInstance;

    /// <summary>One flag per step; read from the store once per run, on first use.</summary>
    public static bool[]? completedSteps;

    /// <summary>Survives scene changes, not restarts.</summary>
    public static TutorialStep currentStep = TutorialStep.FINISHED;

    /// <summary>Stopwatch of the battle tutorial's timed steps.</summary>
    public float time;

    static SCR_Tutorial() => StaticResets.Register(typeof(SCR_Tutorial).FullName!, () =>
    {
        instance = null;
        gameplayInstance = null;
        mainMenuInstance = null;
        completedSteps = null;
        currentStep = TutorialStep.FINISHED;
    });

    protected override void OnCreate()
    {
        CompletedSteps();
        instance = this;
    }

    protected abstract void ShowStep(TutorialStep step);

    protected abstract void CompleteStep(TutorialStep step);

    public static string KeyOf(TutorialStep step) => PREFIX_COMPLETED_STEPS + EnumNames.Name(step);

    /// <summary>Works before any tutorial component exists; false for anything that is not a step.</summary>
    public static bool IsCompleted(TutorialStep step) => IsStep(step) && CompletedSteps()[(int)step];

    /// <summary>Shows the step unless it is completed, already current, or not yet reachable.</summary>
    public bool TryShowStep(TutorialStep step)
    {
        Log.Debug("TryShowStep " + EnumNames.Name(step));
        if (!IsStep(step) || IsCompleted(step) || currentStep == step) return false;
        if (step == TutorialStep.SELECT_CARD_FLAME_THROWER && !IsCompleted(TutorialStep.SELECT_DECK)) return false;
        ShowStep(step);
        currentStep = step;
        return true;
    }

    /// <summary>Completes the step (it need not be current) and clears the current step; CompleteStep may show the next one.</summary>
    public void TryCompleteStep(TutorialStep step)
    {
        Log.Debug("TryCompleteStep " + EnumNames.Name(step));
        if (!MarkCompleted(step)) return;
        currentStep = TutorialStep.FINISHED;
        CompleteStep(step);
    }

    /// <summary>Completes the step and leaves the current step as it is.</summary>
    public void TryCompleteStepKeepCurrentStep(TutorialStep step)
    {
        Log.Debug("TryCompleteStepKeepCurrentStep " + EnumNames.Name(step));
        if (!MarkCompleted(step)) return;
        CompleteStep(step);
    }

    /// <summary>Forgets every completed step (the cheat panel); the current step stays.</summary>
    public static void ResetTutorial()
    {
        var flags = CompletedSteps();
        using var batch = Engine.Current.Preferences.BeginBatch();
        for (int i = 0; i < NUMBER_STEPS; i++)
        {
            flags[i] = false;
            SCR_Save.SetInt(KeyOf((TutorialStep)i), 0);
        }
    }

    /// <summary>
    /// Where a world point lies on this component's rectangle, from its lower-left corner: the
    /// anchored position of a pointer anchored there. Zero without a main camera or a rectangle.
    /// </summary>
    protected Vector2 ConvertToCanvasPosition(Vector3 position)
    {
        var camera = Camera.Main;
        var rect = GetComponent<RectTransform>();
        if (camera == null || rect == null) return Vector2.Zero;
        var viewport = camera.WorldToViewportPoint(position);
        return new Vector2(viewport.X * rect.Width, viewport.Y * rect.Height);
    }

    private static bool[] CompletedSteps()
    {
        if (completedSteps != null) return completedSteps;
        var flags = new bool[NUMBER_STEPS];
        for (int i = 0; i < NUMBER_STEPS; i++) flags[i] = SCR_Save.GetInt(KeyOf((TutorialStep)i), 0) == 1;
        return completedSteps = flags;
    }

    private static bool IsStep(TutorialStep step) => step >= 0 && (int)step < NUMBER_STEPS;

    // True when the step was newly completed (and saved).
    private static bool MarkCompleted(TutorialStep step)
    {
        if (!IsStep(step) || IsCompleted(step)) return false;
        CompletedSteps()[(int)step] = true;
        SCR_Save.SetInt(KeyOf(step), 1);
        return true;
    }
}
