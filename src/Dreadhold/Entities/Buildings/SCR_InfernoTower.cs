/*
 * Runs the tower on two linked conditions: state says what kind of target it has, and enableAttack
 * says whether the animator is in its attack loop. The range trigger calls the Target methods,
 * which store attackTarget and raise the deploy flag; the attack-loop behaviour then calls
 * EnableAttack, and from there OnTick gathers time and burns the target through Tick. A lost
 * target leads to GoIdle, and idling long enough lowers the flag again. OnLateTick aims the bones
 * and then makes the beam follow.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities.Buildings;

/// <summary>
/// The inferno tower: unfolds its cannon when something comes into range, turns to it and burns
/// it with a continuous beam, one tick every 1 / attack rate while the controller is in its
/// attack loop. It wears itself down and zombies can destroy it.
/// </summary>
public partial class SCR_InfernoTower : SCR_Building
{
    public const float IDLE_TIME_TO_UNDEPLOY = 0.5f;
    public const float ATTACK_SOUND_DURATION = 1.0f;
    public const string BOOL_DEPLOY = "deploy";
    /// <summary>
    /// Searched from the tower's root, while CANNON_PATH is searched from the bone found here. If
    /// the rig's names change, the lookups give null and the aiming of that bone is skipped.
    /// </summary>
    public const string CANNON_BASE_PATH = "Model/InfernoTower/Bip001/Bip001 Xtra_S1/Bip001 Xtra_S2/Bip001 Xtra_S3";
    public const string CANNON_PATH = "Bip001 Xtra_S4";

    public Template? PFB_DESTROY_EFFECT;
    public SCR_FireBeam? scrFireBeam;
    public SceneObject? fireBeamStart;
    public AttackColor attackColor = AttackColor.WHITE;
    public SceneObject? attackTarget;

    public int attackDamage;
    public float attackDuration = 1;
    public int selfDamage;
    public float selfDamageInterval = float.PositiveInfinity;
    public Transform? cannonBase;
    public Transform? cannon;
    public float attackTime;
    public float selfDamageTime;
    public float idleTime;
    public bool enableAttack;
    public float angleBase;
    public float angleUpDown;
    /// <summary>
    /// Starts at the full sound duration, so the first beam tick is heard at once.
    /// </summary>
    public float soundTime = 1;

    // The bones' other two angles, kept as the rig has them: reading them back from the turned
    // rotation could give an equivalent triple with flipped axes.
    private Vector3 cannonBaseRest, cannonRest;

    protected override void OnCreate()
    {
        FindAnimator();
        cannonBase = Transform.Find(CANNON_BASE_PATH);
        cannon = cannonBase?.Find(CANNON_PATH);
        if (cannonBase != null) cannonBaseRest = cannonBase.LocalEulerAngles;
        if (cannon != null) cannonRest = cannon.LocalEulerAngles;
    }

    protected override void OnBegin()
    {
        BeginAlive();
        var record = SCR_Card.jsonBuildings.infernoTower;
        attackColor = EnumNames.Parse<AttackColor>(record.attackColor, SCR_Card.BUILDINGS, "infernoTower.attackColor");
        // Zero or less leaves the radius that the template gave the collider.
        if (record.attackRange > 0)
        {
            var range = Transform.Find("AttackRange")?.Object.GetComponent<SphereCollider>();
            if (range != null) range.Radius = record.attackRange;
        }
        attackDamage = SCR_Upgrade.GetCardDamage(CardType.INFERNO_TOWER);
        // A rate of 4 gives a tick every 0.25 s; a rate of 0 gives infinity, which attackTime
        // never reaches, and avoids the division.
        attackDuration = record.attackRate > 0 ? 1f / record.attackRate : float.PositiveInfinity;
        maxHealth = SCR_Upgrade.GetCardHealth(CardType.INFERNO_TOWER);
        selfDamage = SCR_Gameplay.Scale(SCR_Upgrade.GetCardDamageCoeff(CardType.INFERNO_TOWER), record.selfDamage);
        selfDamageInterval = record.selfDamageInterval > 0 ? record.selfDamageInterval : float.PositiveInfinity;
        health = maxHealth;
        scrFireBeam?.Hide();
        animator?.SetBool(BOOL_DEPLOY, false);
        SCR_SoundManager.PlaySound(SoundType.BUILDING_DEPLOYMENT);
        CreateDestroyEffect();
        state = BuildingState.IDLE;
    }

    private void CreateDestroyEffect() => MakeDestroyModel(PFB_DESTROY_EFFECT);

    // ---- Targets ----

    public void TargetZombie(SceneObject zombie) => Target(zombie, BuildingState.ATTACK_ZOMBIE);
    public void TargetSpawnPoint(SceneObject spawnPoint) => Target(spawnPoint, BuildingState.ATTACK_SPAWN_POINT);
    public void TargetWoodWall(SceneObject woodWall) => Target(woodWall, BuildingState.ATTACK_WOOD_WALL);
    public void TargetGate() => Target(SCR_Gameplay.instance?.gate, BuildingState.ATTACK_GATE);

    /// <summary>
    /// A null target, or a battle not in play, leaves the old target and state in force. The target
    /// is stored before the state changes, so an attack state is entered with its target already in
    /// place.
    /// </summary>
    private void Target(SceneObject? target, BuildingState attackState)
    {
        if (SCR_Gameplay.IsPlaying && target != null)
        {
            attackTarget = target;
            SwitchState(attackState);
        }
        // A beam already showing follows the new target at once.
        scrFireBeam?.SetTarget(fireBeamStart, attackTarget);
    }

    /// <summary>
    /// DIE takes the tower off the battle's list before destroying its object. IDLE leaves the
    /// deploy flag up: OnTick lowers it later, so a new target within that time finds the cannon
    /// still out.
    /// </summary>
    public void SwitchState(BuildingState s)
    {
        state = s;
        switch (s)
        {
            case BuildingState.DIE:
                SCR_Gameplay.instance?.RemoveBuilding(Object);
                Object.Destroy();
                break;
            case BuildingState.IDLE:
                idleTime = 0;
                break;
            default:
                animator?.SetBool(BOOL_DEPLOY, true);
                break;
        }
    }

    /// <summary>
    /// Leaves attackTarget set, so the cannon keeps aiming at it for as long as it exists.
    /// </summary>
    private void GoIdle()
    {
        idleTime = 0;
        state = BuildingState.IDLE;
    }

    public bool IsDying() => state == BuildingState.DIE;

    /// <summary>
    /// Depends on the declared order of BuildingState: an attack state must lie between
    /// ATTACK_ZOMBIE and ATTACK_GATE to be burnt by OnTick.
    /// </summary>
    public static bool IsAttackState(BuildingState s) => s is >= BuildingState.ATTACK_ZOMBIE and <= BuildingState.ATTACK_GATE;

    // ---- The attack loop of the controller ----

    public void EnableAttack()
    {
        enableAttack = true;
        scrFireBeam?.Show(fireBeamStart, attackTarget);
    }

    /// <summary>
    /// Keeps attackTime, so a partly gathered tick carries over into the next attack loop.
    /// </summary>
    public void DisableAttack()
    {
        enableAttack = false;
        scrFireBeam?.Hide();
    }

    // ---- The frame ----

    protected override void OnTick()
    {
        TickAlive();
        if (!SCR_Gameplay.IsPlaying || state == BuildingState.DIE) return;
        float dt = Time.DeltaTime;

        // Checked before the attack, so a target that died or was switched off since the last
        // frame takes no further tick. The gate has no check here; Tick drops it when it is gone
        // or takes no damage.
        if (state == BuildingState.ATTACK_ZOMBIE && ZombieIsDying(attackTarget)) GoIdle();
        else if ((state == BuildingState.ATTACK_SPAWN_POINT || state == BuildingState.ATTACK_WOOD_WALL)
                 && (!attackTarget.Exists() || !attackTarget!.ActiveInHierarchy)) GoIdle();

        // Without a controller nothing unfolds: the cannon is always ready.
        if ((enableAttack || animator == null) && IsAttackState(state))
        {
            attackTime += dt;
            // The overshoot is dropped by setting the time to 0: at 0.25 s per tick and 0.1 s
            // frames, ticks come every third frame, 0.3 s apart.
            if (attackTime >= attackDuration)
            {
                switch (state)
                {
                    case BuildingState.ATTACK_WOOD_WALL: AttackWoodWall(); break;
                    case BuildingState.ATTACK_ZOMBIE: AttackZombie(); break;
                    case BuildingState.ATTACK_SPAWN_POINT: AttackSpawnPoint(); break;
                    case BuildingState.ATTACK_GATE: Tick(); break;
                }
                attackTime = 0;
            }
        }

        if (state == BuildingState.IDLE)
        {
            idleTime += dt;
            if (idleTime >= IDLE_TIME_TO_UNDEPLOY)
            {
                animator?.SetBool(BOOL_DEPLOY, false);
                idleTime = 0;
            }
        }

        // Unlike attackTime, this keeps the remainder: with a 1 s interval, 1.03 s leaves 0.03 s,
        // so the wear stays on schedule over many frames. One frame deals at most one such hit.
        selfDamageTime += dt;
        if (selfDamageTime >= selfDamageInterval)
        {
            selfDamageTime -= selfDamageInterval;
            Damage(selfDamage, AttackType.SELF, false);
        }

        soundTime += dt;
    }

    protected virtual void AttackZombie()
    {
        if (!ZombieIsDying(attackTarget)) Tick();
        else GoIdle();
    }

    protected virtual void AttackSpawnPoint()
    {
        if (attackTarget.Exists()) Tick();
        else GoIdle();
    }

    public virtual void AttackWoodWall()
    {
        if (attackTarget.Exists()) Tick();
        else GoIdle();
    }

    /// <summary>One beam tick on the target; the attack sound at most once a second.</summary>
    private void Tick()
    {
        var target = attackTarget.Exists() ? attackTarget!.GetComponent<SCR_AliveObject>() : null;
        // A target without SCR_AliveObject, or one whose Damage returns 0 or less, is given up.
        if (target == null || target.Damage(attackDamage, AttackType.RANGED, false) <= 0) GoIdle();
        if (soundTime >= ATTACK_SOUND_DURATION)
        {
            SCR_SoundManager.PlaySound(SoundType.INFERNO_TOWER_ATTACK);
            soundTime = 0;
        }
    }

    /// <summary>
    /// Missing, destroyed and non-zombie objects also count as dying, so callers need no null check
    /// before asking.
    /// </summary>
    public static bool ZombieIsDying(SceneObject? zombie)
    {
        if (!zombie.Exists()) return true;
        var z = zombie!.GetComponent<SCR_Zombie>();
        return z == null || z.state == ZombieState.DIE;
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        if (attackTarget.Exists() && cannon != null)
        {
            var v = attackTarget!.Transform.Position - cannon.Position;
            var flat = new Vector3(v.X, 0, v.Z);
            // Measured from straight up: a level target gives 90, one directly overhead 0. A
            // vector of nearly no length has no direction, so the last angle is kept.
            if (v.LengthSquared() > 1e-8f) angleUpDown = MathUtil.Angle(v, Vector3.UnitY);
            // Height is left out, so only the heading counts. A target straight along +Z has a
            // signed angle of 0 and gives -90.
            if (flat.LengthSquared() > 1e-8f) angleBase = MathUtil.SignedAngle(flat, Vector3.UnitZ, Vector3.UnitY) - 90f;
            cannon.LocalEulerAngles = new Vector3(cannonRest.X, angleUpDown, cannonRest.Z);
        }
        if (cannonBase != null)
        {
            // Written with or without a target, so the base holds its last heading; until the
            // first target that is 0. Only X turns here and only Y on the cannon, the rest coming
            // from the angles saved in OnCreate.
            cannonBase.LocalEulerAngles = new Vector3(angleBase, cannonBaseRest.Y, cannonBaseRest.Z);
        }
        scrFireBeam?.Follow();
        FollowDestroyModel();
    }

    // ---- Damage ----

    public override int Damage(int damage, AttackType attackType, bool critical) => DamageBuilding(damage, attackType);

    /// <summary>
    /// Goes through SwitchState rather than setting state, because its DIE case does the removal
    /// from the battle.
    /// </summary>
    protected override void OnBroken() => SwitchState(BuildingState.DIE);
}
