/*
 * Runs a bridge that blows at its switch lower and that is later raised again. Damage drains the
 * health and at zero calls SwitchState with WORKING, which lowers the bridge; NOT_WORKING raises
 * it and refills the health. SwitchState changes the obstacle list, collider, navigation obstacle,
 * animations and health together, so they stay in step. OnBegin has to come first, because it
 * finds the components that SwitchState acts on.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>
/// An engine bridge over water. Raised it blocks the way and stands in the working-obstacle list;
/// beaten down at its switch it lowers for <c>workingDuration</c> seconds and can be crossed.
/// Every change tells the navigation and asks all units for new paths.
/// </summary>
public abstract partial class SCR_EngineBridge : SCR_WorkingObstacle
{
    public Transform? trfSwitch;

    private Animator? _bridgeAnimator;
    private Animator? _switchAnimator;
    private Collider? _collider;
    private NavObstacle? _navObstacle;

    protected override void OnBegin()
    {
        BeginAlive();
        _bridgeAnimator = FirstChildAnimator(Transform.Find("Model"));
        trfSwitch ??= Transform.Find("Switch");
        _switchAnimator = FirstChildAnimator(trfSwitch);
        _collider = Object.GetComponent<BoxCollider>();
        _navObstacle = Object.GetComponent<NavObstacle>();
        // Set directly rather than through SwitchState, so starting up plays no sound or animation
        // and asks for no new paths.
        state = WorkingState.NOT_WORKING;
    }

    /// <summary>
    /// Gives null when the parent is missing or has no children; the callers then skip their
    /// triggers through "?.".
    /// </summary>
    internal static Animator? FirstChildAnimator(Transform? parent) =>
        parent != null && parent.ChildCount > 0 ? parent.GetChild(0).Object.GetComponent<Animator>() : null;

    public override Vector3 GetAttackPosition() => trfSwitch.Exists() ? trfSwitch!.Position : Transform.Position;

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        health -= damage;
        if (health <= 0)
        {
            // A blow of 50 on 30 health would leave -20; the clamp makes the returned value 0.
            health = 0;
            SwitchState(WorkingState.WORKING);
        }
        else _switchAnimator?.SetTrigger("hit");
        OnDamaged(attackType);
        return health;
    }

    protected override void SwitchState(WorkingState s)
    {
        base.SwitchState(s);
        var battle = SCR_Gameplay.instance;
        bool raised = s == WorkingState.NOT_WORKING;
        if (battle.Exists())
        {
            if (raised) battle!.AddWorkingObstacle(Object);
            else battle!.RemoveWorkingObstacle(Object);
            battle.RecalculatePaths();
        }
        if (_collider != null) _collider.Enabled = raised;
        if (_navObstacle != null) _navObstacle.Enabled = raised;
        _bridgeAnimator?.SetTrigger(raised ? "open" : "close");
        _switchAnimator?.SetTrigger(raised ? "right2left" : "left2right");
        SCR_SoundManager.PlaySound(raised ? SoundType.ENGINE_BRIDGE_OPEN : SoundType.ENGINE_BRIDGE_CLOSE);
        if (raised)
        {
            // The blow that lowered the bridge left health at 0, so without this refill the next
            // hit would lower it again at once.
            health = maxHealth;
            if (healthBarFG != null) healthBarFG.Width = healthBarMaxWidth;
        }
        else
        {
            healthBar?.SetActive(false);
            workingTime = 0;
        }
    }
}

public partial class SCR_EngineBridgeHorizontal : SCR_EngineBridge
{
    protected override void OnBegin()
    {
        base.OnBegin();
        type = ObstacleType.ENGINE_BRIDGE_HORIZONTAL;
    }
}

public partial class SCR_EngineBridgeVertical : SCR_EngineBridge
{
    protected override void OnBegin()
    {
        base.OnBegin();
        type = ObstacleType.ENGINE_BRIDGE_VERTICAL;
    }
}
