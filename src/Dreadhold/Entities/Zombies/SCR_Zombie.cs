/*
 * Drives a zombie as one state machine. When the spawn animation ends, the tick walks it by
 * FindPath towards moveToTarget; a touch or a call to Engage turns the walk into an attack on
 * attackTarget. Blows come from the animation's hit frame or, without an animator, from a timer,
 * and losing the target leads back to MOVE. State changes go through SwitchState, which keeps
 * triggers, agent rotation, sounds and the battle's list in step. A kind must call LoadParameters
 * before the common start, which uses the loaded values.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Soldiers;
using Dreadhold.Services;

namespace Dreadhold.Entities.Zombies;

/// <summary>The zombie state machine. 2 to 5 are the attack states; STUNNED and REVIVING are reserved.</summary>
public enum ZombieState
{
    SPAWNING = 0,
    MOVE = 1,
    ATTACK_SOLDIER = 2,
    ATTACK_BUILDING = 3,
    ATTACK_BARRIER = 4,
    ATTACK_MEAT = 5,
    STUNNED = 6,
    REVIVING = 7,
    DIE = 8,
}

/// <summary>
/// What every zombie does: spawn, walk towards the nearest thing worth attacking (or the barrier),
/// engage it by touch (melee) or by its attack range (ranged), hit it blow by blow, and die.
/// The kinds load their own record and replace the blows where they differ.
/// </summary>
public partial class SCR_Zombie : SCR_Unit
{
    public ZombieState state = ZombieState.SPAWNING;
    public AttackType attackType = AttackType.MELEE;
    public MoveType moveType = MoveType.GROUND;
    /// <summary>
    /// What the zombie is hitting, as opposed to moveToTarget, which is what it walks to. Entering
    /// MOVE clears both.
    /// </summary>
    public SceneObject? attackTarget;
    public ZombieType type;

    public Animator? animator;
    public NavAgent? agent;
    public float moveSpeed;
    public int attackDamage;
    public int attackDamageBuilding;
    public float attackDuration = 1f;
    public float attackTime;
    public float attackRange;
    public float aggroRange;
    public float sqrAggroRange;
    public float dyingDuration = 1f;
    public float dyingTime;
    /// <summary>
    /// The last point sent to the agent or, after StartAttack, the place of the target. New
    /// destinations are compared with it, and NoDestination means that there is none yet.
    /// </summary>
    public Vector3 lastDestination = NoDestination;
    public Direction direction = Direction.DOWN;
    public SceneObject? moveToTarget;

    /// <summary>
    /// The alive component of moveToTarget, looked up once so that FindPath can read its health
    /// each frame. The two must change together, through SetMoveToTarget.
    /// </summary>
    private SCR_AliveObject? _moveToAlive;

    // ---- Creation and start ----

    protected override void OnCreate()
    {
        var model = Transform.Find("Model");
        if (model != null)
        {
            model.LocalPosition = new Vector3(0, 0.05f, 0);
            // Without a model or a child below it, animator stays null, and OnTick then times the
            // blows itself.
            if (model.ChildCount > 0) animator = model.GetChild(0).Object.GetComponent<Animator>();
        }
        agent = Object.GetComponent<NavAgent>();
    }

    /// <summary>Reads a kind's record; the kind calls it from its start before the common start.</summary>
    protected void LoadParameters(ZombieParameters parameters)
    {
        string key = RecordKey(parameters);
        attackType = EnumNames.Parse<AttackType>(parameters.attackType, SCR_JsonManager.ZOMBIES, key + ".attackType");
        moveType = EnumNames.Parse<MoveType>(parameters.moveType, SCR_JsonManager.ZOMBIES, key + ".moveType");
        moveSpeed = parameters.moveSpeed;
        int level = SCR_Gameplay.levelToLoad;
        attackDamage = SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyDamageCoeff(level), parameters.attackDamage);
        // From the already scaled whole damage.
        attackDamageBuilding = SCR_Gameplay.Scale(parameters.buildingCoeff, attackDamage);
        // Turns blows per second into seconds per blow: a rate of 2 gives 0.5. A rate of 0 gives
        // infinity, which the timer in OnTick never reaches.
        attackDuration = 1f / parameters.attackRate;
        maxHealth = SCR_Gameplay.Scale(SCR_Upgrade.GetEnemyHealthCoeff(level), parameters.maxHealth);
        aggroRange = parameters.aggroRange;
        // A record without an attack range leaves the collider and attackRange as they were.
        if (parameters.attackRange > 0)
        {
            var range = Transform.Find("AttackRange")?.Object.GetComponent<SphereCollider>();
            if (range != null) range.Radius = parameters.attackRange;
            attackRange = parameters.attackRange;
        }
        if (animator != null)
        {
            animator.SetFloat(FLOAT_MOVE_SPEED, parameters.animationMoveSpeedMultiplier);
            animator.SetFloat(FLOAT_ATTACK_SPEED, parameters.animationAttackSpeedMultiplier);
        }
    }

    // The record's member name in the data file, for data errors.
    private static string RecordKey(ZombieParameters p)
    {
        // Finds the name by matching the record against the loaded ones; before the data is
        // loaded, or when nothing matches, the record's own name serves.
        var z = SCR_JsonManager.loaded ? SCR_JsonManager.jsonZombies : null;
        if (z == null) return p.name;
        if (p == z.walker) return nameof(z.walker);
        if (p == z.flyer) return nameof(z.flyer);
        if (p == z.rusher) return nameof(z.rusher);
        if (p == z.spitter) return nameof(z.spitter);
        if (p == z.tanker) return nameof(z.tanker);
        if (p == z.boomer) return nameof(z.boomer);
        if (p == z.summoner) return nameof(z.summoner);
        if (p == z.reincarnator) return nameof(z.reincarnator);
        if (p == z.reincarnator2nd) return nameof(z.reincarnator2nd);
        return p.name;
    }

    /// <summary>
    /// Copies what LoadParameters has set, so it must run after it: moveSpeed goes to the agent,
    /// maxHealth becomes the starting health, and aggroRange is squared for the distance tests, 4
    /// becoming 16.
    /// </summary>
    protected override void OnBegin()
    {
        sndSpawn = SoundType.ZOMBIE_SPAWNING;
        BeginUnit();
        if (agent != null) agent.Speed = moveSpeed;
        health = maxHealth;
        sqrAggroRange = aggroRange * aggroRange;
        SCR_SoundManager.PlaySound(sndSpawn);
        var gameplay = SCR_Gameplay.instance;
        ListenToPause(gameplay);
    }

    protected override void OnRemoved() => StopListeningToPause();

    /// <summary>
    /// The spawn animation ended. Only a zombie still spawning starts walking: one killed during its
    /// spawn also leaves the spawn animation, into its death, and must stay dead.
    /// </summary>
    public override void OnSpawnAnimationFinished()
    {
        if (state == ZombieState.SPAWNING) SwitchState(ZombieState.MOVE);
    }

    // ---- Each frame ----

    protected override void OnTick()
    {
        // Runs even while the battle is not playing; everything below waits for IsPlaying.
        TickAlive();
        if (!SCR_Gameplay.IsPlaying) return;
        float dt = Time.DeltaTime;

        // A state without a case here does not check its target each frame. An attack on the
        // barrier, for example, ends through AttackBuilding or OnBodyExit.
        switch (state)
        {
            case ZombieState.ATTACK_SOLDIER:
            {
                var soldier = attackTarget.Exists() ? attackTarget!.GetComponent<SCR_Soldier>() : null;
                // A melee zombie goes on calling FindPath during the fight, so its agent still
                // gets new destinations; FindPath steers by moveToTarget, not by attackTarget.
                if (soldier == null || soldier.state == SoldierState.DIE) SwitchState(ZombieState.MOVE);
                else if (attackType == AttackType.MELEE) FindPath();
                break;
            }
            case ZombieState.ATTACK_BUILDING:
            {
                var building = attackTarget.Exists() ? attackTarget!.GetComponent<SCR_Building>() : null;
                // A building can be in DIE while its object still exists, so both are tested. A
                // target without SCR_Building is kept for as long as it exists.
                if (!attackTarget.Exists() || (building != null && building.state == BuildingState.DIE)) SwitchState(ZombieState.MOVE);
                break;
            }
            case ZombieState.ATTACK_MEAT:
                if (!attackTarget.Exists()) SwitchState(ZombieState.MOVE);
                break;
            case ZombieState.MOVE:
                FindPath();
                break;
        }

        UpdateMoveAnimation();

        // With an animator the hit frame calls Attack through OnAttackAnimation, and this timer
        // would add a second series of blows. The time restarts from 0 and drops the overshoot: at
        // 0.5 s per blow and frames of 0.2 s, a blow falls every 0.6 s.
        if (animator == null && IsAttacking())
        {
            attackTime += dt;
            if (attackTime >= attackDuration)
            {
                Attack();
                attackTime = 0;
            }
        }

        if (IsAttacking() && attackTarget.Exists()) TurnTowards(attackTarget!.Transform.Position, dt);

        // The reincarnator's own tick counts dyingTime and keeps the body until the second form is
        // out. Counted here too, the time would run twice as fast and the body could go too early.
        if (state == ZombieState.DIE && type != ZombieType.REINCARNATOR)
        {
            dyingTime += dt;
            if (dyingTime >= dyingDuration) Object.Destroy();
        }
    }

    /// <summary>
    /// Turns about the vertical axis at ROTATE_SPEED degrees per second, and only while the target
    /// is more than ATTACK_ANGLE off the facing.
    /// </summary>
    private void TurnTowards(Vector3 target, float dt)
    {
        var forward = Transform.Forward;
        var to = target - Transform.Position;
        forward.Y = 0;
        to.Y = 0;
        // A vector without ground length has no heading, as when the target is straight above the
        // zombie.
        if (to.LengthSquared() < 1e-12f || forward.LengthSquared() < 1e-12f) return;
        float off = MathUtil.WrapDegrees(MathUtil.Heading(to) - MathUtil.Heading(forward));
        // Takes the shorter way round: a difference of 340 becomes -20.
        if (off > 180f) off -= 360f;
        if (MathF.Abs(off) <= ATTACK_ANGLE) return;
        float step = MathF.Sign(off) * ROTATE_SPEED * dt;
        Transform.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad) * Transform.Rotation);
    }

    private void UpdateMoveAnimation()
    {
        if (state != ZombieState.MOVE || animator == null) return;
        // The trigger is set only when the direction changes, so a steady walk sets none.
        if (!MoveAnimationFor(Transform.LocalEulerAngles.Y, out var d, out var trigger) || d == direction) return;
        animator.SetTrigger(trigger);
        direction = d;
    }

    // ---- Walking ----

    private void FindPath()
    {
        // While heading for the barrier the zombie chooses again at each call, so anything that
        // comes into range can draw it off. Another target is kept until it is gone or its health
        // is 0.
        var barrier = SCR_Gameplay.instance?.barrier;
        bool toBarrier = barrier != null && moveToTarget == barrier.Object;
        if (toBarrier || !moveToTarget.Exists() || (_moveToAlive != null && _moveToAlive.health == 0))
            FindMoveToTarget();
        if (!moveToTarget.Exists()) return;
        var p = moveToTarget!.Transform.Position;
        var destination = new Vector3(p.X, 0, p.Z);
        // Small shifts of the target are ignored, so that following it does not ask for a new path
        // every frame.
        if (Vector3.DistanceSquared(destination, lastDestination) >= CHANGE_DESTINATION_DISTANCE_SQR)
        {
            agent?.SetDestination(destination);
            lastDestination = destination;
        }
    }

    /// <summary>The nearest soldier, bait or building in aggro range that the zombie can go for, else the barrier.</summary>
    protected void FindMoveToTarget()
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null)
        {
            SetMoveToTarget(null);
            return;
        }
        // Scratch lists of the engine, so a new zombie grows none of its own.
        var inRangeTargets = ListPool.Rent<SceneObject>();
        var inRangeDistances = ListPool.Rent<float>();
        var here = Transform.Position;
        bool ranged = attackType == AttackType.RANGED;
        foreach (var s in gameplay.soldiers)
        {
            if (!s.Exists() || !InAggroRange(s, here)) continue;
            if (!ranged)
            {
                // Only ranged zombies go after flying soldiers.
                var soldier = s.GetComponent<SCR_Soldier>();
                if (soldier != null && soldier.moveType != MoveType.GROUND) continue;
            }
            AddCandidate(s, here, inRangeTargets, inRangeDistances);
        }
        foreach (var m in gameplay.meats) if (m.Exists()) AddCandidate(m, here, inRangeTargets, inRangeDistances);
        foreach (var b in gameplay.buildings) if (b.Exists()) AddCandidate(b, here, inRangeTargets, inRangeDistances);

        SceneObject? chosen = null;
        // Nearest first: pick the smallest remaining each time; few candidates are ever in range.
        int n = inRangeTargets.Count;
        for (int taken = 0; taken < n && chosen == null; taken++)
        {
            // Fewer than n entries have been taken at this point, so one is always left and best
            // is a valid index below. With squared distances 9, 4 and 16, index 1 is tried first,
            // and index 0 next if the first is hidden.
            int best = -1;
            for (int i = 0; i < n; i++)
                if (inRangeTargets[i] != null && (best < 0 || inRangeDistances[i] < inRangeDistances[best])) best = i;
            var candidate = inRangeTargets[best];
            // Blanked rather than removed, so that the indexes of the two lists still match.
            inRangeTargets[best] = null!;
            // Flyers take the nearest candidate without a vision test. For the others a hidden
            // candidate is passed over, and if none is left the zombie heads for the barrier,
            // whose distance and visibility are not tested.
            if (moveType == MoveType.FLY || !MeetVisionObstacle(candidate)) chosen = candidate;
        }
        ListPool.Return(inRangeTargets);
        ListPool.Return(inRangeDistances);
        SetMoveToTarget(chosen ?? gameplay.barrier?.Object);
    }

    private bool InAggroRange(SceneObject candidate, Vector3 here) =>
        Vector3.DistanceSquared(candidate.Transform.Position, here) <= sqrAggroRange;

    private void AddCandidate(SceneObject candidate, Vector3 here, List<SceneObject> inRangeTargets, List<float> inRangeDistances)
    {
        float d = Vector3.DistanceSquared(candidate.Transform.Position, here);
        if (d > sqrAggroRange) return;
        // The lists run in parallel: one index stands for the same candidate in both. A candidate
        // exactly at the aggro range still counts.
        inRangeTargets.Add(candidate);
        inRangeDistances.Add(d);
    }

    private void SetMoveToTarget(SceneObject? target)
    {
        moveToTarget = target;
        _moveToAlive = target?.GetComponent<SCR_AliveObject>();
    }

    /// <summary>The walkable map changed: a walking zombie asks for its remembered destination again.</summary>
    public void RecalculatePath()
    {
        if (state != ZombieState.MOVE || lastDestination == NoDestination) return;
        // Sent directly, because FindPath would skip a destination that has not changed.
        agent?.SetDestination(lastDestination);
    }

    // ---- Engaging ----

    protected override void OnBodyStay(Collider other)
    {
        // This runs while contact lasts, so a melee zombie that has gone back to MOVE beside a
        // target can engage it again without a new touch.
        if (attackType != AttackType.MELEE) return;
        Engage(other.Object);
    }

    protected override void OnBodyExit(Collider other)
    {
        // Only losing the body under attack ends the fight; other bodies may come and go.
        if (other.Object == attackTarget && IsAttacking()) SwitchState(ZombieState.MOVE);
    }

    /// <summary>Starts attacking what a body or the attack range touched, when it is worth it.</summary>
    public void Engage(SceneObject body)
    {
        // Only a walking zombie takes a target, so an attacker is not drawn away by the next thing
        // it touches, and a spawning or dying one starts nothing.
        if (state != ZombieState.MOVE || !SCR_Gameplay.IsPlaying) return;
        switch (body.Tag)
        {
            case Tags.SOLDIER:
                var soldier = body.GetComponent<SCR_Soldier>();
                if (soldier != null && soldier.state != SoldierState.IDLE && soldier.state != SoldierState.DIE) TargetSoldier(body);
                break;
            case Tags.MEAT:
                TargetMeat(body);
                break;
            case Tags.BUILDING:
                TargetBuilding(body);
                break;
            case Tags.ATTACK_ZONE_BARRIER:
                TargetBarrier();
                break;
        }
    }

    /// <summary>Whether a ranged zombie's attack range would engage this body now.</summary>
    internal static bool IsTargetTag(string tag) =>
        tag == Tags.SOLDIER || tag == Tags.MEAT || tag == Tags.BUILDING || tag == Tags.ATTACK_ZONE_BARRIER;

    public virtual void TargetSoldier(SceneObject soldier) => StartAttack(soldier, ZombieState.ATTACK_SOLDIER);
    public virtual void TargetBuilding(SceneObject building) => StartAttack(building, ZombieState.ATTACK_BUILDING);
    public virtual void TargetMeat(SceneObject meat) => StartAttack(meat, ZombieState.ATTACK_MEAT);
    public virtual void TargetBarrier() => StartAttack(SCR_Gameplay.instance?.barrier?.Object, ZombieState.ATTACK_BARRIER);

    private void StartAttack(SceneObject? target, ZombieState attackState)
    {
        // Must be set before SwitchState, which turns an attack without a target into MOVE. That
        // happens when TargetBarrier finds no barrier.
        attackTarget = target;
        SwitchState(attackState);
        agent?.ResetPath();
        // The path was just cleared; with the target's place remembered, a later destination is
        // sent only if it lies far enough from here.
        if (target != null) lastDestination = target.Transform.Position;
    }

    public bool IsAttacking() => IsAttackState(state);

    /// <summary>
    /// Relies on the order of the enum: a value inserted between these two would count as an attack
    /// state as well.
    /// </summary>
    public static bool IsAttackState(ZombieState s) => s >= ZombieState.ATTACK_SOLDIER && s <= ZombieState.ATTACK_MEAT;

    // ---- States ----

    public virtual void SwitchState(ZombieState s)
    {
        // Repeating the current state does nothing, so a second Die neither removes the zombie
        // again nor repeats its death sound.
        if (s == state) return;
        if (IsAttackState(s))
        {
            if (attackTarget != null)
            {
                if (animator != null)
                {
                    // A walk trigger still pending could otherwise pull the animator out of the
                    // attack.
                    animator.ResetTrigger(TRIGGER_MOVE);
                    animator.SetTrigger(TRIGGER_ATTACK);
                }
                // Turned by the zombie itself while it attacks.
                if (agent != null) agent.UpdateRotation = false;
            }
            else
            {
                s = ZombieState.MOVE;
                if (agent != null) agent.UpdateRotation = true;
            }
        }
        else if (agent != null)
        {
            agent.UpdateRotation = true;
        }

        if (s == ZombieState.MOVE)
        {
            // Still reads the state being left, which is why the new one is assigned only
            // afterwards. Leaving the spawn sends no move trigger.
            if (animator != null && state != ZombieState.SPAWNING)
            {
                animator.ResetTrigger(TRIGGER_ATTACK);
                animator.SetTrigger(TRIGGER_MOVE);
            }
            attackTarget = null;
            // With no target left, the next FindPath must choose anew instead of walking on to an
            // old one.
            SetMoveToTarget(null);
            SCR_SoundManager.PlaySoundLoop(sndMove, source);
            state = s;
            return;
        }

        if (s == ZombieState.DIE && animator != null) animator.SetTrigger(TRIGGER_DIE);
        // MOVE has returned above, so only other states get here, and the walking sound ends with
        // the walk.
        SCR_SoundManager.StopSoundLoop(source);
        if (s == ZombieState.DIE)
        {
            // Leaves the battle's list at once, although the object stays until its dying time has
            // passed.
            SCR_Gameplay.instance?.RemoveZombie(Object);
            if (type != ZombieType.BOOMER) SCR_SoundManager.PlaySound(SoundType.ZOMBIE_DEATH);
        }
        state = s;
    }

    public virtual void Move() => SwitchState(ZombieState.MOVE);

    public virtual void Die() => SwitchState(ZombieState.DIE);

    // ---- Blows ----

    /// <summary>One blow as the state asks, then its sound.</summary>
    public void Attack()
    {
        switch (state)
        {
            // Barrier and bait share the building blow, so a kind that overrides AttackBuilding
            // changes all three.
            case ZombieState.ATTACK_BUILDING:
            case ZombieState.ATTACK_BARRIER:
            case ZombieState.ATTACK_MEAT:
                AttackBuilding();
                break;
            case ZombieState.ATTACK_SOLDIER:
                AttackSoldier();
                break;
        }
        SCR_SoundManager.PlaySound(state == ZombieState.ATTACK_MEAT ? SoundType.ZOMBIE_EAT_MEAT : sndAttack);
    }

    public virtual void AttackSoldier()
    {
        if (IsLiveSoldier(attackTarget)) DamageSoldier();
        else Move();
    }

    public virtual void AttackBuilding()
    {
        if (attackTarget.Exists()) DamageBuilding();
        else Move();
    }

    protected void DamageSoldier()
    {
        var target = attackTarget?.GetComponent<SCR_AliveObject>();
        // Damage returns the health left, so 0 or less means that the target fell to this blow and
        // the zombie walks on at once.
        if (target == null || target.Damage(attackDamage, AttackType.MELEE, false) <= 0) Move();
    }

    protected void DamageBuilding()
    {
        var target = attackTarget?.GetComponent<SCR_AliveObject>();
        // A bait with 8 health hit for 10 returns 0, for example, and the zombie leaves it.
        if (target == null || target.Damage(attackDamageBuilding, AttackType.MELEE, false) <= 0) Move();
    }

    /// <summary>The target exists and its soldier is not dying.</summary>
    protected static bool IsLiveSoldier(SceneObject? target)
    {
        if (!target.Exists()) return false;
        var soldier = target!.GetComponent<SCR_Soldier>();
        return soldier != null && soldier.state != SoldierState.DIE;
    }

    /// <summary>The hit frame of the attack animation, relayed by <see cref="SCR_ZombieEvents"/>.</summary>
    public void OnAttackAnimation()
    {
        // A hit frame that arrives after death must not land a blow.
        if (state == ZombieState.DIE) return;
        Attack();
        // The distance check below is for ranged zombies; a melee attack ends when contact does,
        // in OnBodyExit.
        if (attackType != AttackType.RANGED) return;
        // The blow may already have led to Move, which clears attackTarget; the switch below then
        // changes nothing.
        if (!attackTarget.Exists())
        {
            SwitchState(ZombieState.MOVE);
            return;
        }
        float r = attackTarget!.GetComponent<SCR_AliveObject>()?.GetRadius() ?? -1f;
        // Without an alive component or a positive radius the distance is not checked and the
        // attack goes on.
        if (r <= 0) return;
        // The distance runs to the target's centre, so its radius is added: radius 1 and range 4
        // reach 5, compared as 25.
        float reach = r + attackRange;
        if (Vector3.DistanceSquared(attackTarget.Transform.Position, Transform.Position) > reach * reach)
            SwitchState(ZombieState.MOVE);
    }

    // ---- Damage ----

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // A dying zombie takes no more hits and reports its health as it stands.
        if (state == ZombieState.DIE) return health;
        return TakeHit(damage, attackType);
    }

    protected override void OnBroken() => Die();

    // ---- Templates ----

    /// <summary>The template of a kind from the battle's catalogue; none for a walker group.</summary>
    public static Template? GetTemplate(ZombieType type)
    {
        var t = SCR_Gameplay.templates;
        // Raise accepts null and creates nothing, so a caller can pass this result straight on.
        if (t == null) return null;
        return type switch
        {
            ZombieType.WALKER => t.PFB_ZOMBIE_WALKER,
            ZombieType.FLYER => t.PFB_ZOMBIE_FLYER,
            ZombieType.RUSHER => t.PFB_ZOMBIE_RUSHER,
            ZombieType.SPITTER => t.PFB_ZOMBIE_SPITTER,
            ZombieType.TANKER => t.PFB_ZOMBIE_TANKER,
            ZombieType.BOOMER => t.PFB_ZOMBIE_BOOMER,
            ZombieType.SUMMONER => t.PFB_ZOMBIE_SUMMONER,
            ZombieType.REINCARNATOR => t.PFB_ZOMBIE_REINCARNATOR,
            ZombieType.REINCARNATOR_2ND => t.PFB_ZOMBIE_REINCARNATOR_2ND,
            _ => null,
        };
    }

    /// <summary>Creates a zombie from its template at a place and puts it on the battle's list.</summary>
    internal static SceneObject? Raise(Template? template, Vector3 position)
    {
        if (template == null) return null;
        var zombie = template.Instantiate(position);
        // Without a current battle the zombie is still created and returned, but it is put on no
        // list.
        SCR_Gameplay.instance?.AddZombie(zombie);
        return zombie;
    }

    // ---- Blows on an area (the risen reincarnator, the spitter's acid) ----

    /// <summary>
    /// A blow on the player's side within reach of <paramref name="centre"/>: soldiers, meat,
    /// buildings and the barrier, in that order; <see cref="OnBlowHit"/> deals with each one.
    /// </summary>
    protected void BlowAround(Vector3 centre, float sqrRadius)
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;
        // A snapshot: victims that die leave their lists during the blow.
        var victims = ListPool.Rent<SceneObject>();
        victims.AddRange(gameplay.soldiers);
        victims.AddRange(gameplay.meats);
        victims.AddRange(gameplay.buildings);
        if (gameplay.barrier != null) victims.Add(gameplay.barrier.Object);
        foreach (var victim in victims)
        {
            // Tested at each victim's turn, because an earlier hit of the same blow may have
            // destroyed it. The distance includes height, and a victim exactly on the radius is
            // hit.
            if (!victim.Exists() || Vector3.DistanceSquared(victim.Transform.Position, centre) > sqrRadius) continue;
            var alive = victim.GetComponent<SCR_AliveObject>();
            if (alive != null) OnBlowHit(alive);
        }
        ListPool.Return(victims);
    }

    /// <summary>What a blow of <see cref="BlowAround"/> does to one victim in reach.</summary>
    protected virtual void OnBlowHit(SCR_AliveObject victim) { }
}
