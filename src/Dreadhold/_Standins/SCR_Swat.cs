namespace Dreadhold;

// Stand-in until the soldiers' work lands.
public partial class SCR_Swat : SCR_Soldier
{
    public int lookIndex;

    public void SetAnimatorController(int index) => lookIndex = index;
}
