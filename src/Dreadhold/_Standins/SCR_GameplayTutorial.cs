using Dreadhold.Platform;

namespace Dreadhold;

// The barrel a detector hands to the battle tutorial, until its steps are built.
public partial class SCR_GameplayTutorial
{
    public SceneObject? bioBarrel;
}
