using Dreadhold.Platform;

namespace Dreadhold.Entities.Zombies;

/// <summary>Sits on the animated model and hands the attack animation's hit frame to its zombie.</summary>
public class SCR_ZombieEvents : Component, IAnimationEventHandler
{
    /// <summary>Name of the hit-frame event in the zombie controllers.</summary>
    public const string ATTACK_EVENT = "OnAttackAnimation";

    public SCR_Zombie? zombie;

    protected override void OnBegin() => zombie = Object.Parent?.Parent?.GetComponent<SCR_Zombie>();

    public void OnAnimationEvent(string name)
    {
        if (name != ATTACK_EVENT) return;
        zombie ??= Object.Parent?.Parent?.GetComponent<SCR_Zombie>();
        if (zombie.Exists()) zombie!.OnAttackAnimation();
    }
}
