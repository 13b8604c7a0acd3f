namespace Dreadhold;

// The hand's mana gain, for a supply house's release until the hand lands.
public partial class SCR_CanvasSpawn
{
    public void IncreaseMana(int amount) => SetManaIncludeFloat(mana + amount);
}
