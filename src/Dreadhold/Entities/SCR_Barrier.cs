/*
 * Takes the barrier's health from the level data when it begins and calls Defeat on the battle
 * once hits bring that health to zero.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>The player's barrier: its fall loses the battle. Its bar shows from the start.</summary>
public partial class SCR_Barrier : SCR_AliveObject
{
    public SCR_Turret? scrTurretLeft;
    public SCR_Turret? scrTurretRight;

    protected override void OnBegin()
    {
        // Must come first: BeginAlive finds the bar and hides it, and the code below shows it
        // again.
        BeginAlive();
        var level = SCR_Gameplay.jsonLevel;
        if (level != null) SetMaxHealth(level.playerGateHealth);
        if (healthBar != null)
        {
            healthBar.SetActive(true);
            if (healthBarFG != null) healthBarFG.Width = healthBarMaxWidth;
        }
    }

    public void LoadTurretParameters()
    {
        scrTurretLeft?.LoadParameters();
        scrTurretRight?.LoadParameters();
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // On the balance level, or outside play, a hit changes nothing and the current health is
        // returned.
        if (SCR_Gameplay.levelToLoad == SCR_Gameplay.LEVEL_BALANCE || !SCR_Gameplay.IsPlaying) return health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            SCR_SoundManager.PlaySound(SoundType.PLAYER_GATE_DESTROYED);
            SCR_Gameplay.instance?.Defeat();
        }
        // Runs after the clamp to zero, so the bar is hidden on the fatal hit.
        OnDamaged(attackType);
        return health;
    }
}
