using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>
/// A teleporter entrance paired with its exit. Beaten down it opens for <c>workingDuration</c>
/// seconds and carries every soldier that steps in to the exit; zombies are not carried.
/// </summary>
public partial class SCR_Teleporter : SCR_WorkingObstacle
{
    public Template? PFB_TELEPORT_EFFECT_IN;
    public Template? PFB_TELEPORT_EFFECT_OUT;
    public SceneObject? endPoint;

    private Animator? _entranceAnimator;
    private Animator? _exitAnimator;

    protected override void OnBegin()
    {
        BeginAlive();
        type = ObstacleType.TELEPORTER;
        _entranceAnimator = SCR_EngineBridge.FirstChildAnimator(Transform.Find("Model"));
        state = WorkingState.NOT_WORKING;
    }

    public void SetEndPoint(SceneObject ep)
    {
        endPoint = ep;
        _exitAnimator = SCR_EngineBridge.FirstChildAnimator(ep.Transform.Find("Model"));
    }

    public SceneObject? GetEndPoint() => endPoint;

    protected override void SwitchState(WorkingState s)
    {
        base.SwitchState(s);
        if (s == WorkingState.WORKING)
        {
            _entranceAnimator?.SetTrigger("open");
            _exitAnimator?.SetTrigger("open");
            healthBar?.SetActive(false);
            workingTime = 0;
            SCR_SoundManager.PlaySound(SoundType.PORTAL_OPEN);
        }
        else
        {
            _entranceAnimator?.SetTrigger("close");
            _exitAnimator?.SetTrigger("close");
            health = maxHealth;
            if (healthBarFG != null) healthBarFG.Width = healthBarMaxWidth;
            SCR_SoundManager.PlaySound(SoundType.PORTAL_CLOSE);
        }
    }

    /// <summary>A body stands in the entrance: an open teleporter carries a soldier to its exit once.</summary>
    public void OnTeleportRange(Collider other)
    {
        if (state != WorkingState.WORKING) return;
        // A teleporter without an exit has nowhere to carry anyone.
        if (!endPoint.Exists()) return;
        var body = other.Object;
        if (body.Tag != Tags.SOLDIER) return;
        var soldier = body.GetComponent<SCR_Soldier>();
        if (soldier == null || soldier.state == SoldierState.TELEPORT) return;
        var exit = endPoint!.Transform.Position;
        PFB_TELEPORT_EFFECT_IN?.Instantiate(body.Transform.Position);
        PFB_TELEPORT_EFFECT_OUT?.Instantiate(exit);
        soldier.TeleportTo(exit);
        SCR_SoundManager.PlaySound(SoundType.PORTAL_TELEPORT);
    }
}
