using Dreadhold.Platform;

namespace Dreadhold.Entities.Soldiers;

/// <summary>On the soldier's animated model: forwards the hit frame of the attack animation.</summary>
public partial class SCR_SoldierEvents : Component, IAnimationEventHandler
{
    public const string EVENT_ATTACK = "OnAttackAnimation";

    public SCR_Soldier? scrSoldier;

    protected override void OnBegin() => scrSoldier = Transform.Parent?.Parent?.Object.GetComponent<SCR_Soldier>();

    public virtual void OnAnimationEvent(string name)
    {
        if (name == EVENT_ATTACK) OnAttackAnimation();
    }

    public void OnAttackAnimation()
    {
        // An event can come before this component's first frame; find the soldier then.
        scrSoldier ??= Transform.Parent?.Parent?.Object.GetComponent<SCR_Soldier>();
        scrSoldier?.OnAttackAnimation();
    }
}
