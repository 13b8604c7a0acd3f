using Dreadhold.Platform;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Obstacles;

/// <summary>On the turret's animated model: hands the attack animation's hit frame to the turret.</summary>
public class SCR_ZombieTurretEvents : Component, IAnimationEventHandler
{
    public const string ATTACK_EVENT = "OnAttackAnimation";

    /// <summary>The turret whose model this is; its template wires it when it builds the turret.</summary>
    public SCR_ZombieTurret? turret;

    public void OnAnimationEvent(string name)
    {
        if (name != ATTACK_EVENT) return;
        if (turret.Exists()) turret!.OnAttackAnimation();
    }
}
