using Dreadhold.Platform;

namespace Dreadhold.Entities.Soldiers;

/// <summary>On the soldier's child "AttackRange": picks targets for soldiers that shoot.</summary>
public partial class SCR_SoldierAttackRange : Component
{
    /// <summary>The soldier; its template wires it.</summary>
    public SCR_Soldier? scrSoldier;

    protected override void OnBodyStay(Collider other) => scrSoldier?.OnAttackRangeStay(other);
}
