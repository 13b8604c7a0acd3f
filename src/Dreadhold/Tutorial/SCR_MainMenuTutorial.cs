using Dreadhold.Data;
using Dreadhold.Events;
namespace Dreadhold.Tutorial;

/// <summary>The menu tutorial. Its steps are recorded but show nothing until the menu pages exist.</summary>
public partial class SCR_MainMenuTutorial : SCR_Tutorial
{
    protected override void OnCreate()
    {
        base.OnCreate();
        mainMenuInstance = this;
        GameEvents.Listen(OnDeckEvent);
    }

    protected override void OnRemoved() => GameEvents.Unlisten(OnDeckEvent);

    protected override void ShowStep(TutorialStep step) { }

    protected override void CompleteStep(TutorialStep step) { }
}
