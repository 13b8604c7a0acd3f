using Dreadhold.Platform;

namespace Dreadhold.Entities.Zombies;

/// <summary>Sits on the animated model and hands the attack animation's hit frame to its zombie.</summary>
public class SCR_ZombieEvents : Component, IAnimationEventHandler
{
    /// <summary>Name of the hit-frame event in the zombie controllers.</summary>
    public const string ATTACK_EVENT = "OnAttackAnimation";

    /// <summary>The zombie whose model this is; its template wires it when it builds the zombie.</summary>
    public SCR_Zombie? zombie;

    public void OnAnimationEvent(string name)
    {
        if (name != ATTACK_EVENT) return;
        if (zombie.Exists()) zombie!.OnAttackAnimation();
    }
}
