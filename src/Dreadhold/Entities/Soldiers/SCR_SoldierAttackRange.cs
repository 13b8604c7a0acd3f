using Dreadhold.Platform;

namespace Dreadhold.Entities.Soldiers;

/// <summary>On the soldier's child "AttackRange": picks targets for soldiers that shoot.</summary>
public partial class SCR_SoldierAttackRange : Component
{
    public SCR_Soldier? scrSoldier;

    protected override void OnCreate() => scrSoldier = Transform.Parent?.Object.GetComponent<SCR_Soldier>();

    protected override void OnBodyStay(Collider other) => scrSoldier?.OnAttackRangeStay(other);
}
