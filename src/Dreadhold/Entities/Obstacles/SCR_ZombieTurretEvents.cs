using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Obstacles;

/// <summary>On the turret's animated model: hands the attack animation's hit frame to the turret.</summary>
public class SCR_ZombieTurretEvents : Component, IAnimationEventHandler
{
    public const string ATTACK_EVENT = "OnAttackAnimation";

    public SCR_ZombieTurret? turret;

    protected override void OnBegin() => turret = Object.Parent?.Parent?.GetComponent<SCR_ZombieTurret>();

    public void OnAnimationEvent(string name)
    {
        if (name != ATTACK_EVENT) return;
        turret ??= Object.Parent?.Parent?.GetComponent<SCR_ZombieTurret>();
        if (turret.Exists()) turret!.OnAttackAnimation();
    }
}
