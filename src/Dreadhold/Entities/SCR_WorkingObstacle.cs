/*
 * Runs the switched-on cycle shared by obstacles that soldiers beat. Damage drains health and, at
 * zero or below, enters WORKING; OnTick then adds up workingTime until workingDuration is reached
 * and switches back to NOT_WORKING. The base SwitchState only records the state and announces an
 * activation; it touches neither workingTime nor health.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Events;
using Dreadhold.Progress;

namespace Dreadhold.Entities;

public enum WorkingState
{
    WORKING = 0,
    NOT_WORKING = 1,
}

/// <summary>
/// Engine bridges and teleporters: beaten down to activate, they work for a while and come back
/// to rest with full health.
/// </summary>
public abstract partial class SCR_WorkingObstacle : SCR_AliveObject
{
    public WorkingState state = WorkingState.NOT_WORKING;
    public ObstacleType type;
    public float workingDuration = 5;
    public float workingTime;

    public void LoadParameters(WorkingObstacleParameters p)
    {
        SetMaxHealth(SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyHealthCoeff(SCR_Gameplay.levelToLoad), p.maxHealth));
        workingDuration = p.workingDuration;
        workingTime = 0;
    }

    protected override void OnTick()
    {
        TickAlive();
        if (state != WorkingState.WORKING) return;
        workingTime += Time.DeltaTime;
        if (workingTime >= workingDuration) SwitchState(WorkingState.NOT_WORKING);
    }

    protected virtual void SwitchState(WorkingState s)
    {
        // Compared before state is overwritten, so a blow landing on an obstacle that already
        // works announces nothing.
        bool activated = s == WorkingState.WORKING && s != state;
        state = s;
        if (activated) GameEvents.Announce(GameEventKind.OBSTACLE_ACTIVATED, level: SCR_Gameplay.levelToLoad);
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        health -= damage;
        if (health <= 0)
        {
            // Clamped, so the caller gets 0 for a finishing blow and not a negative remainder.
            health = 0;
            SwitchState(WorkingState.WORKING);
        }
        OnDamaged(attackType);
        return health;
    }
}
