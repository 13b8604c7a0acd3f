using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>The battle tutorial's hooks. Steps are neither drawn nor completed yet.</summary>
public partial class SCR_GameplayTutorial : SCR_Tutorial
{
    public readonly List<SceneObject> woodBoxes = new();
    public SceneObject? spawnPoint;

    protected override void OnCreate()
    {
        base.OnCreate();
        gameplayInstance = this;
    }

    protected override void ShowStep(TutorialStep step) { }
    protected override void CompleteStep(TutorialStep step) { }

    public void OnDestroySpawnPoint() { }
}
