/*
 * Drives a turret that holds one target at a time. The range trigger hands an idle turret a zombie
 * through TargetZombie, which starts the attack and shows the line of fire. OnAttackAnimation
 * deals the damage, called by the animation event relay or, when there is no animator, by a timer
 * in OnTick. The turret goes idle when the target dies or leaves the range, and the next body
 * staying in the range can then be picked.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities;

/// <summary>One of the barrier's two turrets: shoots the zombies in its range; never takes damage.</summary>
public partial class SCR_Turret : SCR_Building
{
    public static readonly Vector3 OFFSET_START = new(0, 1, 0);
    public static readonly Vector3 OFFSET_END = new(0, 0.1f, 0);

    public AttackColor attackColor = AttackColor.WHITE;
    /// <summary>
    /// Stays set after the turret goes idle, so state, not this field, tells whether it is
    /// shooting.
    /// </summary>
    public SceneObject? attackTarget;
    public int attackDamage;
    public float attackDuration = 1;
    public LineRenderer? lineRenderer;
    public Transform? Shotgunner;
    public float attackTime;
    public float angleBase;

    protected override void OnCreate()
    {
        lineRenderer = Object.GetComponent<LineRenderer>();
        FindAnimator();
        Shotgunner = Transform.Find("Model/Shotgunner/Shotgunner_Chr/");
    }

    protected override void OnBegin()
    {
        BeginAlive();
        if (lineRenderer != null)
        {
            var start = Transform.Position + OFFSET_START;
            // Both ends lie on the same point, so the line has no length until a target is set.
            lineRenderer.SetPositions(stackalloc Vector3[] { start, start });
            lineRenderer.Enabled = false;
        }
        state = BuildingState.IDLE;
    }

    public void LoadParameters()
    {
        attackColor = AttackColor.WHITE;
        var record = SCR_Gameplay.jsonLevel?.turret;
        // Without a record the field defaults stay: no damage and one second between shots.
        if (record == null) return;
        if (record.attackRange > 0)
        {
            var range = Transform.Find("AttackRange")?.Object.GetComponent<SphereCollider>();
            if (range != null) range.Radius = record.attackRange;
        }
        attackDamage = record.attackDamage;
        // A rate of 2 shots a second gives 0.5 seconds; a rate of 0 gives infinity, so the timer
        // in OnTick never fires.
        attackDuration = record.attackRate > 0 ? 1f / record.attackRate : float.PositiveInfinity;
    }

    /// <summary>
    /// A missing object and one without a zombie component also count as dying, so callers can drop
    /// the target on a single test.
    /// </summary>
    public static bool IsDying(SceneObject? zombie)
    {
        if (!zombie.Exists()) return true;
        var z = zombie!.GetComponent<SCR_Zombie>();
        return z == null || z.state == ZombieState.DIE;
    }

    public void TargetZombie(SceneObject zombie)
    {
        if (!SCR_Gameplay.IsPlaying) return;
        attackTarget = zombie;
        SwitchState(BuildingState.ATTACK_ZOMBIE);
        SetLineEnd(zombie.Transform.Position + OFFSET_END);
    }

    public void SwitchState(BuildingState s)
    {
        state = s;
        if (s == BuildingState.ATTACK_ZOMBIE)
        {
            if (lineRenderer != null) lineRenderer.Enabled = true;
            animator?.SetTrigger("attack");
        }
        else if (s == BuildingState.IDLE)
        {
            if (lineRenderer != null) lineRenderer.Enabled = false;
            animator?.SetTrigger("idle");
        }
    }

    protected override void OnTick()
    {
        TickAlive();
        if (!SCR_Gameplay.IsPlaying) return;
        if (state == BuildingState.ATTACK_ZOMBIE && IsDying(attackTarget))
        {
            SwitchState(BuildingState.IDLE);
        }
        // Stands in for the hit frame, which can't come without an animator; with one, counting
        // here as well would deal the damage twice.
        if (animator == null && state == BuildingState.ATTACK_ZOMBIE)
        {
            attackTime += Time.DeltaTime;
            if (attackTime >= attackDuration)
            {
                // Keeps the overshoot, so the rate holds on average: 1.1 seconds with a duration
                // of 1 leaves 0.1.
                attackTime -= attackDuration;
                OnAttackAnimation();
            }
        }
        // The target moves, so the end of the line is set anew each tick.
        if (attackTarget.Exists()) SetLineEnd(attackTarget!.Transform.Position + OFFSET_END);
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        if (!attackTarget.Exists() || Shotgunner == null) return;
        var v = Shotgunner.Position - attackTarget!.Transform.Position;
        var flat = new Vector3(v.X, 0, v.Z);
        // A target straight above or below gives no heading, so the last angle is kept.
        if (flat.LengthSquared() < 1e-8f) return;
        float a = MathUtil.SignedAngle(flat, Vector3.UnitZ, Vector3.UnitY);
        // The vector runs from the target to the gunner. When it points along +Z the angle is 0
        // and the model is turned to -200; an angle of 30 gives -230.
        angleBase = -200 - a;
        Shotgunner.LocalEulerAngles = new Vector3(0, 0, angleBase);
    }

    /// <summary>The hit frame of the shooting animation.</summary>
    public void OnAttackAnimation()
    {
        // The hit frame can still arrive after the turret went idle, and must then do nothing.
        if (state != BuildingState.ATTACK_ZOMBIE) return;
        if (IsDying(attackTarget))
        {
            SwitchState(BuildingState.IDLE);
            return;
        }
        var target = attackTarget!.GetComponent<SCR_AliveObject>();
        SCR_SoundManager.PlaySound(SoundType.TURRET_ATTACK);
        // Damage returns the health left, so 0 or less means this shot killed the target.
        if (target == null || target.Damage(attackDamage, AttackType.RANGED, false) <= 0)
            SwitchState(BuildingState.IDLE);
    }

    private void SetLineEnd(Vector3 end)
    {
        if (lineRenderer == null) return;
        var start = Transform.Position + OFFSET_START;
        lineRenderer.SetPositions(stackalloc Vector3[] { start, end });
    }

    /// <summary>
    /// Always reports 1 health left, so a caller that takes 0 for destroyed never sees the turret
    /// fall.
    /// </summary>
    public override int Damage(int damage, AttackType attackType, bool critical) => 1;
}

/// <summary>The turret's range: a sphere trigger on its child "AttackRange".</summary>
public partial class SCR_TurretAttackRange : Component
{
    /// <summary>The turret; the barrier's builder wires it.</summary>
    public SCR_Turret? scrBuilding;

    protected override void OnBodyStay(Collider other)
    {
        // Only an idle turret takes a target, so it keeps to one zombie even when others come into
        // range.
        if (scrBuilding == null || scrBuilding.state != BuildingState.IDLE) return;
        if (other.Object.Tag != Tags.ZOMBIE || SCR_Turret.IsDying(other.Object)) return;
        scrBuilding.TargetZombie(other.Object);
    }

    protected override void OnBodyExit(Collider other)
    {
        // Other bodies leave the range too; only the current target's exit ends the attack.
        if (scrBuilding != null && other.Object == scrBuilding.attackTarget && scrBuilding.state == BuildingState.ATTACK_ZOMBIE)
            scrBuilding.SwitchState(BuildingState.IDLE);
    }
}

/// <summary>Relays the shooting animation's hit frame to the turret whose model it sits on.</summary>
public partial class SCR_TurretEvents : Component, IAnimationEventHandler
{
    /// <summary>The turret; whoever builds its model wires it.</summary>
    public SCR_Turret? scrTurret;

    public void OnAnimationEvent(string name)
    {
        // Accepts either event name for the same hit frame; other events are ignored.
        if (name == "attack" || name == "OnAttackAnimation") scrTurret?.OnAttackAnimation();
    }
}
