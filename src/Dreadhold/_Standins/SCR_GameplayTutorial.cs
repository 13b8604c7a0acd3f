using Dreadhold.Platform;

namespace Dreadhold;

// What the hand, deployment and map objects hand to the battle tutorial until its steps are built.
public partial class SCR_GameplayTutorial
{
    public SCR_SpawnButton? cardToDrag;
    public SCR_SpawnButton? cardToDragMeat;

    /// <summary>The barrel whose detection volume fired.</summary>
    public SceneObject? bioBarrel;

    public bool CheckMeatPosition(float x, float z) => true;
}
