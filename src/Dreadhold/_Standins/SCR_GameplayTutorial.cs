namespace Dreadhold;

// What the hand and deployment hand to the battle tutorial until its steps are built.
public partial class SCR_GameplayTutorial
{
    public SCR_SpawnButton? cardToDrag;
    public SCR_SpawnButton? cardToDragMeat;

    public bool CheckMeatPosition(float x, float z) => true;
}
