/*
 * Runs a turret that is given a target through TargetSoldier or TargetMeat and hits it until it is
 * gone. With an animator the blow comes from OnAttackAnimation; without one OnTick times it with
 * attackTime. Both ways lead through AttackSoldier or AttackMeat to DamageAliveObject, and each
 * step falls back to IDLE when the target no longer qualifies. Targets are accepted only while the
 * battle is playing.
 */
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities;

public enum ZombieTurretState
{
    IDLE = 0,
    ATTACK_SOLDIER = 1,
    ATTACK_MEAT = 2,
    DIE = 3,
}

/// <summary>
/// An acid turret on the zombies' side in the endless mode. It cannot be hurt; it spits at the
/// first soldier or meat bait in range until that target dies or leaves. In every other battle it
/// switches itself off.
/// </summary>
public partial class SCR_ZombieTurret : SCR_AliveObject
{
    public const float DEFAULT_RANGE = 4f;

    public Template? PFB_ACID;
    public SCR_Acid? scrAcid;
    public SceneObject? attackTarget;
    public ZombieTurretState state = ZombieTurretState.IDLE;

    public int attackDamage;
    public float attackDuration = 1;
    public float attackTime;

    private Animator? _animator;

    protected override void OnCreate() => _animator = SCR_EngineBridge.FirstChildAnimator(Transform.Find("Model"));

    protected override void OnBegin()
    {
        BeginAlive();
        LoadParameters();
        state = ZombieTurretState.IDLE;
        if (PFB_ACID != null)
        {
            // An object of its own that follows the turret and goes with it.
            scrAcid = PFB_ACID.Instantiate(Transform.Position).GetComponent<SCR_Acid>();
            scrAcid?.SetSpitter(Transform);
        }
        // Comes last, so parameters and acid are already set up when the turret goes inactive.
        if (!SCR_Gameplay.endlessMode) Object.SetActive(false);
    }

    public void LoadParameters()
    {
        var endless = SCR_JsonManager.jsonEndless;
        // Only a positive range replaces the sphere's radius; with no record, or with zero, the
        // template's radius stays.
        if (endless != null && endless.zombieTurretRange > 0)
        {
            var range = Transform.Find("AttackRange")?.Object.GetComponent<SphereCollider>();
            if (range != null) range.Radius = endless.zombieTurretRange;
        }
        RefreshDamage();
        attackDuration = 1;
    }

    /// <summary>Damage per blow from the current enemy level; no damage set means every blow kills.</summary>
    public void RefreshDamage()
    {
        // A missing record counts as 0 and so takes the int.MaxValue branch below.
        int baseDamage = SCR_JsonManager.jsonEndless?.zombieTurretDamage ?? 0;
        attackDamage = baseDamage <= 0
            ? int.MaxValue
            : SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(SCR_Gameplay.levelToLoad), baseDamage);
    }

    public void SwitchState(ZombieTurretState s)
    {
        // There is no check for an unchanged state, so naming a new target while attacking sets
        // the attack trigger again.
        state = s;
        _animator?.SetTrigger(s is ZombieTurretState.ATTACK_SOLDIER or ZombieTurretState.ATTACK_MEAT ? "attack" : "idle");
    }

    public void TargetSoldier(SceneObject target)
    {
        if (!SCR_Gameplay.IsPlaying) return;
        attackTarget = target;
        SwitchState(ZombieTurretState.ATTACK_SOLDIER);
    }

    public void TargetMeat(SceneObject target)
    {
        if (!SCR_Gameplay.IsPlaying) return;
        attackTarget = target;
        SwitchState(ZombieTurretState.ATTACK_MEAT);
    }

    protected override void OnTick()
    {
        TickAlive();
        if (!SCR_Gameplay.IsPlaying) return;
        // A dying soldier's object still exists for a while, so its state is checked too; bait
        // only has to exist.
        if (state == ZombieTurretState.ATTACK_SOLDIER && !SoldierAlive(attackTarget)) SwitchState(ZombieTurretState.IDLE);
        else if (state == ZombieTurretState.ATTACK_MEAT && !attackTarget.Exists()) SwitchState(ZombieTurretState.IDLE);

        // With an animator the animation event delivers the blows; going on here would strike
        // twice.
        if (_animator != null) return;
        if (state is not (ZombieTurretState.ATTACK_SOLDIER or ZombieTurretState.ATTACK_MEAT)) return;
        attackTime += Time.DeltaTime;
        if (attackTime < attackDuration) return;
        if (state == ZombieTurretState.ATTACK_SOLDIER) AttackSoldier();
        else AttackMeat();
        // Cleared only after a blow, so a wait already begun carries over to the next target: with
        // 0.6 s gathered and a duration of 1, that target is hit after 0.4 s.
        attackTime = 0;
    }

    internal static bool SoldierAlive(SceneObject? target)
    {
        if (!target.Exists()) return false;
        var soldier = target!.GetComponent<SCR_Soldier>();
        return soldier != null && soldier.state != SoldierState.DIE;
    }

    public void OnAttackAnimation()
    {
        if (state == ZombieTurretState.ATTACK_SOLDIER) AttackSoldier();
        if (state == ZombieTurretState.ATTACK_MEAT) AttackMeat();
    }

    public void AttackSoldier()
    {
        if (SoldierAlive(attackTarget)) DamageAliveObject();
        else SwitchState(ZombieTurretState.IDLE);
    }

    public void AttackMeat()
    {
        if (attackTarget.Exists()) DamageAliveObject();
        else SwitchState(ZombieTurretState.IDLE);
    }

    public void DamageAliveObject()
    {
        // Held in a local so the acid goes to the object that was struck, even if the blow changes
        // attackTarget. The acid and sound follow a killing blow as well.
        var target = attackTarget;
        var alive = target?.GetComponent<SCR_AliveObject>();
        if (target == null || alive == null) { SwitchState(ZombieTurretState.IDLE); return; }
        if (alive.Damage(attackDamage, AttackType.RANGED, false) <= 0) SwitchState(ZombieTurretState.IDLE);
        if (scrAcid.Exists()) scrAcid!.Show(target.Transform);
        SCR_SoundManager.PlaySound(SoundType.TURRET_ATTACK);
    }

    /// <summary>Invulnerable: nothing changes and the answer is always 1.</summary>
    public override int Damage(int damage, AttackType attackType, bool critical) => 1;
}
