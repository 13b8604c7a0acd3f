using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>The player's barrier: its fall loses the battle. Its bar shows from the start.</summary>
public partial class SCR_Barrier : SCR_AliveObject
{
    public SCR_Turret[] turrets = Array.Empty<SCR_Turret>();

    protected override void OnBegin()
    {
        BeginAlive();
        healthBar?.SetActive(true);
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        if (SCR_Gameplay.levelToLoad == SCR_Gameplay.LEVEL_BALANCE || !SCR_Gameplay.IsPlaying) return health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            SCR_Gameplay.instance?.Defeat();
        }
        OnDamaged(attackType);
        return health;
    }
}
