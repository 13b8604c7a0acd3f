using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Entities.Soldiers;

/// <summary>The SWAT: shoots its target directly; one of three looks.</summary>
public partial class SCR_Swat : SCR_Soldier
{
    public AnimatorController[] animatorControllers = new AnimatorController[3];

    protected override void OnBegin()
    {
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.SWAT);
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.SWAT);
        LoadParameters(SCR_Card.jsonSoldiers.swat);
        sndSpawn = SoundType.SWAT_DEPLOYMENT;
        sndAttack = SoundType.SWAT_ATTACK;
        base.OnBegin();
    }

    /// <summary>Gives the model look <paramref name="index"/>; the creators count SWATs modulo 3.</summary>
    public void SetAnimatorController(int index)
    {
        // Scene builders call this before the creation hooks run.
        animator ??= FindModelAnimator();
        if (animator == null || index < 0 || index >= animatorControllers.Length) return;
        var controller = animatorControllers[index];
        if (controller == null || ReferenceEquals(animator.Controller, controller)) return;
        // A new controller restarts at its entry state with default parameters: keep the paces.
        float move = animator.GetFloat(FLOAT_MOVE_SPEED), attack = animator.GetFloat(FLOAT_ATTACK_SPEED);
        animator.Controller = controller;
        animator.SetFloat(FLOAT_MOVE_SPEED, move);
        animator.SetFloat(FLOAT_ATTACK_SPEED, attack);
    }

    /// <summary>The look in use, or -1 when the model runs none of the three.</summary>
    public int GetAnimatorControllerIndex() => animator == null ? -1 : Array.IndexOf(animatorControllers, animator.Controller);

    protected override void AttackZombie()
    {
        if (attackTarget.Exists() && !ZombieIsDying(attackTarget!)) DirectShot.Fire(this);
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackSpawnPoint()
    {
        if (attackTarget.Exists()) DirectShot.Fire(this);
        else SwitchState(SoldierState.MOVE);
    }

    protected override void AttackGate() => DirectShot.Fire(this);
}

/// <summary>The shot of the SWAT and the drone: the target takes the hit; the frame checks notice a kill.</summary>
internal static class DirectShot
{
    public static void Fire(SCR_Soldier shooter)
    {
        var target = shooter.attackTarget.Exists() ? shooter.attackTarget!.GetComponent<SCR_AliveObject>() : null;
        if (target == null) return;
        target.Damage(target.IsUnit() ? shooter.attackDamage : shooter.attackDamageBuilding, AttackType.MELEE, false);
    }
}
