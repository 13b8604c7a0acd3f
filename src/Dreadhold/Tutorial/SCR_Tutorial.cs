using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>
/// The tutorial framework: which steps are completed (saved for good) and which step is current.
/// The scene tutorials derive from it and draw the steps.
/// </summary>
public abstract class SCR_Tutorial : Component
{
    public const string PREFIX_COMPLETED_STEPS = "completedSteps_";

    private const int NUMBER_STEPS = (int)TutorialStep.FINISHED;

    /// <summary>The tutorial component of the current scene.</summary>
    public static SCR_Tutorial? instance;

    /// <summary>One flag per step; read from the store once per run, on first use.</summary>
    public static bool[]? completedSteps;

    /// <summary>The step being shown; not saved, so every run starts without one.</summary>
    public static TutorialStep currentStep = TutorialStep.FINISHED;

    static SCR_Tutorial() => StaticResets.Register("Dreadhold.SCR_Tutorial", () =>
    {
        instance = null;
        completedSteps = null;
        currentStep = TutorialStep.FINISHED;
    });

    public static bool IsCompleted(TutorialStep step)
    {
        var steps = LoadCompletedSteps();
        return step >= 0 && (int)step < steps.Length && steps[(int)step];
    }

    protected override void OnCreate()
    {
        LoadCompletedSteps();
        instance = this;
    }

    // Game code asks about steps before any tutorial component exists, so the flags are read on
    // first use rather than at a component's creation.
    private static bool[] LoadCompletedSteps()
    {
        if (completedSteps is not null) return completedSteps;
        var steps = new bool[NUMBER_STEPS];
        for (var i = 0; i < NUMBER_STEPS; i++)
        {
            steps[i] = SCR_Save.GetInt(PREFIX_COMPLETED_STEPS + EnumNames.Name((TutorialStep)i), 0) == 1;
        }
        completedSteps = steps;
        return steps;
    }
}
