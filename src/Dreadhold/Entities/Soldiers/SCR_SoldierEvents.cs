using Dreadhold.Platform;

namespace Dreadhold.Entities.Soldiers;

/// <summary>On the soldier's animated model: forwards the hit frame of the attack animation.</summary>
public partial class SCR_SoldierEvents : Component, IAnimationEventHandler
{
    public const string EVENT_ATTACK = "OnAttackAnimation";

    /// <summary>The soldier whose model this is; its template wires it when it builds the soldier.</summary>
    public SCR_Soldier? scrSoldier;

    public virtual void OnAnimationEvent(string name)
    {
        if (name == EVENT_ATTACK) OnAttackAnimation();
    }

    public void OnAttackAnimation()
    {
        scrSoldier?.OnAttackAnimation();
    }
}
