/*
 * Drives a player's unit as a state machine that OnTick steps while the battle is in PLAY. In
 * MOVE, StepMove chooses a goal through FindMoveToTarget and steers the agent; the trigger
 * callbacks, OnBodyStay for melee and OnAttackRangeStay for ranged, start an attack on whatever
 * comes within reach. Blows come from Attack, called by the animation's hit frame or, without an
 * animator, by a timer, and a finished target sends the unit back to MOVE. A subclass sets
 * attackDamage and maxHealth, calls LoadParameters, then base.OnBegin. moveToTarget (walked to)
 * and attackTarget (struck) are separate.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;
using Dreadhold.Tutorial;

namespace Dreadhold.Entities.Soldiers;

/// <summary>
/// The player's unit: walks to the nearest thing worth attacking (or the gate), attacks what it
/// meets, uses teleporters, dies, and walks to the gate's victory point once the battle is won.
/// The kinds change only how a hit is delivered.
/// </summary>
public partial class SCR_Soldier : SCR_Unit
{
    public const float IDLE_TIME = 0.5f;
    public const float DYING_TIME = 1.0f;
    public const float TELEPORT_DURATION = 0.5f;

    // The soldier controllers' own parameter; the shared ones are the unit's.
    public const string TRIGGER_IDLE = "idle";

    public AttackType attackType;
    public AttackColor attackColor;
    public AttackPriority attackPriority;
    public MoveType moveType;
    public SoldierState state = SoldierState.SPAWNING;
    public SceneObject? attackTarget;

    protected SceneObject? gate;
    protected Animator? animator;
    protected NavAgent? agent;

    protected float attackTime;
    protected float idleTime;
    protected float teleportTime;
    protected float dyingTime;

    /// <summary>
    /// Once true, SwitchState refuses every change but DIE, so nothing draws the soldier away from
    /// its walk to the victory point.
    /// </summary>
    protected bool movingToVictoryTarget;
    /// <summary>
    /// The last point that was steered to or attacked. NoDestination means nothing has been sent
    /// yet, which RecalculatePath tests for.
    /// </summary>
    protected Vector3 lastDestination = NoDestination;
    protected SceneObject? moveToTarget;
    /// <summary>
    /// True while the goal is a working teleporter: StepMove then heads for the object's own
    /// position, not its attack position, and chooses again once it stops working.
    /// </summary>
    protected bool movingToTeleporterStart;
    public Vector3 teleportTargetPosition;

    public float moveSpeed;
    public int attackDamage;
    public float attackDuration;
    public int attackDamageBuilding;
    public float attackRange;
    public float aggroRangeUnit;
    public float aggroRangeObstacle;
    public float aggroRangeSpawningPoint;
    public float aggroRangeTeleporter;
    /// <summary>
    /// Squares of the aggro ranges, worked out once in OnBegin for comparison with squared
    /// distances. A range changed after that has no effect on the search.
    /// </summary>
    protected float sqrAggroRangeUnit;
    protected float sqrAggroRangeObstacle;
    protected float sqrAggroRangeSpawningPoint;
    protected float sqrAggroRangeTeleporter;
    public bool ignoreTeleporter;
    protected Direction direction = Direction.UP;

    // Cached living-object parts of the two targets, so the frame does not look them up again.
    private SCR_AliveObject? attackTargetAlive;
    private SCR_AliveObject? moveToTargetAlive;

    public Animator? Animator => animator;
    public NavAgent? Agent => agent;
    public SceneObject? MoveToTarget => moveToTarget;
    public Vector3 LastDestination => lastDestination;
    public bool MovingToVictoryTarget => movingToVictoryTarget;

    protected override void OnCreate()
    {
        animator = FindModelAnimator();
        agent = Object.GetComponent<NavAgent>();
    }

    /// <summary>The animator on the first child of "Model", or null.</summary>
    protected Animator? FindModelAnimator()
    {
        var model = Transform.Find("Model");
        return model != null && model.ChildCount > 0 ? model.GetChild(0).Object.GetComponent<Animator>() : null;
    }

    /// <summary>Takes the kind's record; <see cref="attackDamage"/> must already hold the level-scaled damage.</summary>
    protected void LoadParameters(SoldierParameters parameters)
    {
        const string resource = "Soldiers";
        moveType = EnumNames.Parse<MoveType>(parameters.moveType, resource, "moveType");
        attackType = EnumNames.Parse<AttackType>(parameters.attackType, resource, "attackType");
        attackColor = EnumNames.Parse<AttackColor>(parameters.attackColor, resource, "attackColor");
        attackPriority = EnumNames.Parse<AttackPriority>(parameters.attackPriority, resource, "attackPriority");
        moveSpeed = parameters.moveSpeed;
        // Without a positive range both the sphere's radius and attackRange keep the values they
        // had.
        if (parameters.attackRange > 0)
        {
            var range = Transform.Find("AttackRange")?.Object.GetComponent<SphereCollider>();
            if (range != null) range.Radius = parameters.attackRange;
            attackRange = parameters.attackRange;
        }
        // MathF.Round takes halves to the even number: a coefficient of 0.5 on 25 damage gives
        // 12.5 and so 12, while 27 damage gives 13.5 and so 14.
        attackDamageBuilding = (int)MathF.Round(parameters.buildingCoeff * attackDamage);
        // Turns blows per second into seconds per blow: a rate of 2 waits 0.5 s. OnTick uses it
        // only for soldiers without an animator.
        attackDuration = 1f / parameters.attackRate;
        aggroRangeUnit = parameters.aggroRangeUnit;
        aggroRangeObstacle = parameters.aggroRangeObstacle;
        aggroRangeSpawningPoint = parameters.aggroRangeSpawningPoint;
        aggroRangeTeleporter = parameters.aggroRangeTeleporter;
        if (animator != null)
        {
            animator.SetFloat(FLOAT_MOVE_SPEED, parameters.animationMoveSpeedMultiplier);
            animator.SetFloat(FLOAT_ATTACK_SPEED, parameters.animationAttackSpeedMultiplier);
        }
    }

    protected override void OnBegin()
    {
        base.OnBegin();
        if (agent != null) agent.Speed = moveSpeed;
        // Needs maxHealth from the subclass, which therefore sets it before calling this method.
        health = maxHealth;
        sqrAggroRangeUnit = aggroRangeUnit * aggroRangeUnit;
        sqrAggroRangeObstacle = aggroRangeObstacle * aggroRangeObstacle;
        sqrAggroRangeSpawningPoint = aggroRangeSpawningPoint * aggroRangeSpawningPoint;
        sqrAggroRangeTeleporter = aggroRangeTeleporter * aggroRangeTeleporter;
        var gameplay = SCR_Gameplay.instance;
        gate = gameplay != null ? gameplay.gate : null;
        // A soldier that begins in IDLE was placed with the level and not deployed, so it makes no
        // deployment sound.
        if (state != SoldierState.IDLE)
        {
            SCR_SoundManager.PlaySound(SoundType.SOLDIER_DEPLOYMENT);
            SCR_SoundManager.PlaySound(sndMove == SoundType.DRONE_FLY ? SoundType.DRONE_FLY : sndSpawn);
        }
        // Any kind that named no move sound walks with the slow one. SwitchState also reads
        // sndMove to decide between a loop, a single sound and nothing.
        if (sndMove == SoundType.NONE) sndMove = SoundType.SOLDIER_WALK_SLOW;
        ListenToPause(gameplay);
    }

    protected override void OnRemoved() => StopListeningToPause();

    public override void OnSpawnAnimationFinished()
    {
        // Only the spawn ends here: a level-placed soldier leaves the spawn state for idle and
        // must keep waiting for its way to the gate.
        if (state == SoldierState.SPAWNING) SwitchState(SoldierState.MOVE);
    }

    /// <summary>
    /// Relies on the attack states standing together in the enum, from ATTACK_ZOMBIE to
    /// ATTACK_GATE; a new attack state has to go between them.
    /// </summary>
    public static bool IsAttackState(SoldierState s) => s >= SoldierState.ATTACK_ZOMBIE && s <= SoldierState.ATTACK_GATE;

    public bool IsDying() => state == SoldierState.DIE;

    /// <summary>The only way the state changes.</summary>
    public void SwitchState(SoldierState s)
    {
        // Asking for the current state does nothing, so triggers, sounds and the removal at death
        // run once per change. It also means a new target of the same kind sets no new attack
        // trigger.
        if (s == state) return;
        if (movingToVictoryTarget && s != SoldierState.DIE) return;
        var old = state;
        float advance = -1;

        if (IsAttackState(s))
        {
            if (attackTarget.Exists())
            {
                if (animator != null)
                {
                    animator.ResetTrigger(TRIGGER_MOVE);
                    animator.SetTrigger(TRIGGER_ATTACK);
                }
                // While attacking, TurnTowards does the turning, so the agent must not steer the
                // rotation as well.
                if (agent != null) agent.UpdateRotation = false;
            }
            else
            {
                // An attack without an existing target becomes MOVE here, and the rest of the
                // method treats it as a plain MOVE.
                s = SoldierState.MOVE;
                if (agent != null) agent.UpdateRotation = true;
            }
        }
        else if (agent != null) agent.UpdateRotation = true;

        if (animator != null)
        {
            switch (s)
            {
                case SoldierState.IDLE:
                    animator.SetTrigger(TRIGGER_IDLE);
                    // A random point in the idle animation and a random start for the check timer
                    // keep waiting soldiers from moving in step and from all asking for a path in
                    // the same frame.
                    advance = Engine.Current.Random.Battle.Range(0f, 3f);
                    idleTime = Engine.Current.Random.Battle.Range(0f, IDLE_TIME);
                    break;
                case SoldierState.DIE:
                    animator.SetTrigger(TRIGGER_DIE);
                    break;
                case SoldierState.MOVE:
                    // The change out of SPAWNING comes as the controller is already leaving its
                    // spawn state, so it gets no move trigger.
                    if (old != SoldierState.SPAWNING)
                    {
                        animator.ResetTrigger(TRIGGER_ATTACK);
                        animator.SetTrigger(TRIGGER_MOVE);
                    }
                    break;
            }
        }

        if (s == SoldierState.MOVE)
        {
            // Entering MOVE forgets both targets, so the next StepMove searches afresh. Code that
            // needs the old target must keep it before switching.
            SetAttackTarget(null);
            SetMoveToTarget(null);
            // The flame thrower's move sound plays once, the drone's is left alone, and the others
            // loop on this soldier's source until another state stops them below.
            if (sndMove == SoundType.FLAME_THROWER_MOVE) SCR_SoundManager.PlaySound(sndMove);
            else if (sndMove != SoundType.DRONE_FLY) SCR_SoundManager.PlaySoundLoop(sndMove, source);
            state = SoldierState.MOVE;
            return;
        }

        if (sndMove != SoundType.DRONE_FLY && sndMove != SoundType.FLAME_THROWER_MOVE)
            SCR_SoundManager.StopSoundLoop(source);
        if (s == SoldierState.DIE)
        {
            // Taken off the battle's list at the moment of death, although the body stays in the
            // scene until dyingTime reaches DYING_TIME.
            SCR_Gameplay.instance?.RemoveSoldier(Object);
            SCR_SoundManager.PlaySound(SoundType.SOLDIER_DEATH);
        }
        else if (s == SoldierState.TELEPORT)
        {
            teleportTime = 0;
            animator?.SetTrigger(TRIGGER_IDLE);
            // Drops the path so the soldier stands still until OnTick warps it.
            agent?.ResetPath();
        }
        state = s;
        // Advanced once the state is set: leaving the spawn state for idle must not wake the soldier.
        if (advance >= 0) animator!.Update(advance);
    }

    protected override void OnTick()
    {
        base.OnTick();
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null) return;
        float dt = Time.DeltaTime;

        // Outside PLAY every timer here stands still, the dying one included.
        if (gameplay.state == GameState.PLAY)
        {
            switch (state)
            {
                case SoldierState.IDLE:
                    idleTime += dt;
                    if (idleTime >= IDLE_TIME)
                    {
                        CheckWayToGate();
                        // Subtracting keeps the overshoot, so checks hold their average pace: at
                        // 0.52 s the next wait starts from 0.02.
                        idleTime -= IDLE_TIME;
                    }
                    break;
                case SoldierState.ATTACK_ZOMBIE:
                    // A dying zombie's object still exists, so its state has to be asked as well.
                    if (!attackTarget.Exists() || ZombieIsDying(attackTarget!)) SwitchState(SoldierState.MOVE);
                    break;
                case SoldierState.ATTACK_SPAWN_POINT:
                case SoldierState.ATTACK_WOOD_WALL:
                    if (!attackTarget.Exists()) SwitchState(SoldierState.MOVE);
                    break;
                case SoldierState.ATTACK_WORKING_OBSTACLE:
                    // An obstacle that has started working needs no more blows, whoever struck the
                    // last one.
                    if (!attackTarget.Exists() || IsWorking(attackTarget!)) SwitchState(SoldierState.MOVE);
                    break;
            }

            // Comes after the switch, so a soldier that has just lost its target picks a new goal
            // in the same tick.
            if (state == SoldierState.MOVE) StepMove();
            if (state == SoldierState.MOVE && animator != null) UpdateMoveAnimation();

            // Stands in for the hit frame of an animation. Soldiers with an animator attack
            // through OnAttackAnimation instead.
            if (animator == null && IsAttackState(state))
            {
                attackTime += dt;
                if (attackTime >= attackDuration)
                {
                    Attack();
                    attackTime = 0;
                }
            }

            if (IsAttackState(state) && attackTarget.Exists()) TurnTowards(attackTarget!.Transform.Position, dt);

            if (state == SoldierState.TELEPORT)
            {
                teleportTime += dt;
                if (teleportTime >= TELEPORT_DURATION) Warp();
            }
            else if (state == SoldierState.DIE)
            {
                dyingTime += dt;
                if (dyingTime >= DYING_TIME) Object.Destroy();
            }
        }

        if (gameplay.state == GameState.VICTORY && state != SoldierState.DIE && !movingToVictoryTarget)
        {
            var victory = VictoryTarget();
            if (victory != null && agent != null)
            {
                agent.SetDestination(victory.Position);
                agent.UpdateRotation = true;
            }
            SwitchState(SoldierState.MOVE);
            // Set after the switch to MOVE, because SwitchState would refuse that change once the
            // flag is up. The flag also makes this block run only once.
            movingToVictoryTarget = true;
        }
    }

    private Transform? VictoryTarget()
    {
        if (!gate.Exists()) return null;
        var point = gate!.GetComponent<SCR_Gate>()?.victoryTarget;
        // The gate's own victoryTarget comes first, then a child named "VictoryTarget"; the result
        // is null when neither is there, and the caller then sends no destination.
        return point.Exists() ? point!.Transform : gate.Transform.Find("VictoryTarget");
    }

    // Kept for the idle checks, which ask every few seconds while the soldier waits.
    private readonly NavPath _wayToGate = new();
    private readonly Action<NavPath> _onWayToGate;

    /// <summary>
    /// One delegate is made per soldier and reused for every request, instead of a new one at each
    /// idle check.
    /// </summary>
    public SCR_Soldier() => _onWayToGate = OnWayToGate;

    // A level-placed soldier wakes once a complete path leads to the gate.
    private void CheckWayToGate()
    {
        if (!gate.Exists()) return;
        var kind = agent?.Kind ?? NavAgentKind.Ground;
        // The answer comes through OnWayToGate. Without an agent the path is asked for as a ground
        // unit.
        Navigation.RequestPath(Transform.Position, gate!.Transform.Position, _wayToGate, _onWayToGate, kind);
    }

    private void OnWayToGate(NavPath path)
    {
        // Everything is checked again, since the soldier may have died, been removed or left IDLE
        // between request and answer. An incomplete path leaves it waiting for the next check.
        if (!this.Exists() || state != SoldierState.IDLE || path.Status != NavPathStatus.Complete) return;
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null || gameplay.state != GameState.PLAY) return;
        // Joins the battle's list of soldiers only on waking, before it starts to move.
        gameplay.AddSoldier(Object);
        SwitchState(SoldierState.MOVE);
    }

    private void StepMove()
    {
        // A goal is kept until it is gone, out of health or, for a teleporter, no longer working.
        // The gate is only a fallback, so while heading there the soldier searches every tick and
        // turns to any candidate that comes into range.
        bool choose = moveToTarget == null || !moveToTarget.Exists() || moveToTarget == gate
            || (moveToTargetAlive != null && moveToTargetAlive.health <= 0)
            || (movingToTeleporterStart && !IsWorking(moveToTarget));
        if (choose) FindMoveToTarget();
        if (!moveToTarget.Exists()) return;

        var p = movingToTeleporterStart || moveToTargetAlive == null
            ? moveToTarget!.Transform.Position
            : moveToTargetAlive.GetAttackPosition();
        // Aims a little short of the goal on the lower-z side, on the ground: a goal at (3, 1, 8)
        // gives (3, 0, 7.75).
        var destination = new Vector3(p.X, 0, p.Z - 0.25f);
        // A new path is asked for only when the goal has moved far enough, so a slowly drifting
        // target does not cost one every tick.
        if (Vector3.DistanceSquared(destination, lastDestination) >= CHANGE_DESTINATION_DISTANCE_SQR)
        {
            agent?.SetDestination(destination);
            lastDestination = destination;
        }

        TutorialHook();
    }

    private void UpdateMoveAnimation()
    {
        // The trigger is set only when the facing changes to another direction; setting it every
        // tick would keep asking for the same animation.
        if (!MoveAnimationFor(Transform.EulerAngles.Y, out var d, out var trigger) || d == direction) return;
        direction = d;
        animator!.SetTrigger(trigger);
    }

    private void TurnTowards(Vector3 target, float dt)
    {
        var forward = Transform.Forward;
        var to = target - Transform.Position;
        forward.Y = 0;
        to.Y = 0;
        // With height removed, a target straight above or on the same spot leaves no direction to
        // turn to.
        if (forward.LengthSquared() < 1e-8f || to.LengthSquared() < 1e-8f) return;
        float angle = MathUtil.SignedAngle(forward, to, Vector3.UnitY);
        // Within ATTACK_ANGLE the soldier counts as facing its target, which keeps it from
        // swinging to and fro around the exact angle.
        if (MathF.Abs(angle) <= ATTACK_ANGLE) return;
        var e = Transform.EulerAngles;
        e.Y += MathF.Sign(angle) * ROTATE_SPEED * dt;
        Transform.EulerAngles = e;
    }

    private void Warp()
    {
        var p = teleportTargetPosition;
        p.Y = 0;
        teleportTargetPosition = p;
        agent?.Warp(new Vector3(p.X, 0, p.Z));
        // The old destination belongs to the place left behind; clearing it makes the next
        // StepMove send a path from here.
        lastDestination = NoDestination;
        FindMoveToTarget();
        SwitchState(SoldierState.MOVE);
    }

    private void TutorialHook() => SCR_GameplayTutorial.NoteSoldierAt(Transform.Position, SCR_Gameplay.levelToLoad);

    /// <summary>Chooses what to walk towards: the nearest visible candidate, else the gate.</summary>
    protected void FindMoveToTarget()
    {
        // Scratch lists of the engine: a search is never nested, and a new soldier grows none of its own.
        var candidates = ListPool.Rent<(float distance, SceneObject target)>();
        var gameplay = SCR_Gameplay.instance;
        var pos = Transform.Position;
        if (gameplay != null)
        {
            if (attackColor == AttackColor.RED)
                foreach (var w in gameplay.woodWalls)
                    if (w.Exists() && Vector3.DistanceSquared(w.Transform.Position, pos) <= sqrAggroRangeObstacle) Candidate(candidates, w, pos);

            if (attackColor == AttackColor.YELLOW)
                foreach (var o in gameplay.workingObstacles)
                {
                    var wo = o.Exists() ? o.GetComponent<SCR_WorkingObstacle>() : null;
                    if (wo == null || wo.state == WorkingState.WORKING) continue;
                    var p = wo.GetAttackPosition();
                    // A horizontal bridge counts only while its attack position lies at a greater
                    // z than the soldier; one level with it or behind it is passed over.
                    if (wo.type == ObstacleType.ENGINE_BRIDGE_HORIZONTAL && !(p.Z > pos.Z)) continue;
                    if (Vector3.DistanceSquared(p, pos) <= sqrAggroRangeObstacle) Candidate(candidates, o, pos);
                }

            // Working teleporters attract soldiers of every attack colour. The yellow loop above
            // skips working obstacles, so none is listed twice.
            if (!ignoreTeleporter)
                foreach (var o in gameplay.workingObstacles)
                {
                    var wo = o.Exists() ? o.GetComponent<SCR_WorkingObstacle>() : null;
                    if (wo == null || wo.type != ObstacleType.TELEPORTER || wo.state != WorkingState.WORKING) continue;
                    if (Vector3.DistanceSquared(o.Transform.Position, pos) <= sqrAggroRangeTeleporter) Candidate(candidates, o, pos);
                }

            if (attackPriority != AttackPriority.SIEGE)
                foreach (var z in gameplay.zombies)
                {
                    if (!z.Exists() || Vector3.DistanceSquared(z.Transform.Position, pos) > sqrAggroRangeUnit) continue;
                    // Only ranged soldiers go after fliers; the others could not strike them on
                    // arrival.
                    if (attackType != AttackType.RANGED && ZombieFlies(z)) continue;
                    Candidate(candidates, z, pos);
                }

            foreach (var sp in gameplay.destructibleSpawnPoints)
                if (sp.Exists() && Vector3.DistanceSquared(sp.Transform.Position, pos) <= sqrAggroRangeSpawningPoint) Candidate(candidates, sp, pos);
        }

        // Nearest first; equal distances fall back to creation order so runs repeat.
        candidates.Sort(static (a, b) => a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.target.Id.CompareTo(b.target.Id));

        SceneObject? chosen = null;
        foreach (var (_, c) in candidates)
        {
            // Sight is tested from the nearest on and stops at the first success: if the nearest
            // of three is hidden and the second visible, the third is never tested. Fliers skip
            // the test and take the nearest.
            if (moveType == MoveType.FLY || !MeetVisionObstacle(c))
            {
                chosen = c;
                break;
            }
        }
        ListPool.Return(candidates);
        SetMoveToTarget(chosen);
        movingToTeleporterStart = chosen != null && IsWorkingTeleporter(chosen);
        // Falls back to the gate, or to no goal when the gate is gone too; StepMove then sends
        // nothing and searches again next tick.
        if (chosen == null) SetMoveToTarget(gate.Exists() ? gate : null);
    }

    /// <summary>
    /// Sorts by squared distance to the object's own position, even for yellow obstacles, whose
    /// range test uses their attack position.
    /// </summary>
    private static void Candidate(List<(float distance, SceneObject target)> candidates, SceneObject o, Vector3 pos) => candidates.Add((Vector3.DistanceSquared(o.Transform.Position, pos), o));

    private void SetMoveToTarget(SceneObject? target)
    {
        moveToTarget = target;
        // Must change together with moveToTarget, since StepMove reads health and attack position
        // from this cache without comparing the two.
        moveToTargetAlive = target?.GetComponent<SCR_AliveObject>();
    }

    private void SetAttackTarget(SceneObject? target)
    {
        attackTarget = target;
        attackTargetAlive = target?.GetComponent<SCR_AliveObject>();
    }

    /// <summary>The living object under attack, or null when there is none.</summary>
    protected SCR_AliveObject? AttackTargetAlive
    {
        get
        {
            if (!attackTarget.Exists()) return null;
            // The field is public: whoever set it directly left the cache behind.
            if (attackTargetAlive == null || attackTargetAlive.Object != attackTarget)
                attackTargetAlive = attackTarget!.GetComponent<SCR_AliveObject>();
            return attackTargetAlive;
        }
    }

    // ---- Targeting by trigger --------------------------------------------------------------

    /// <summary>Melee reach: the soldier's own body volume.</summary>
    protected override void OnBodyStay(Collider other)
    {
        // Contacts count only in MOVE, so a melee soldier stays with its target until that attack
        // ends. The state is tested again after each attempt, because StartAttack may have refused
        // it.
        if (attackType != AttackType.MELEE || state != SoldierState.MOVE) return;
        var body = other.Object;
        string tag = body.Tag;

        if (attackColor == AttackColor.YELLOW && (tag == Tags.SWITCH || tag == Tags.TELEPORTER))
        {
            // The tagged body may be a child of the obstacle, so the component is sought upwards
            // and its own object becomes the target.
            var wo = body.GetComponentInParent<SCR_WorkingObstacle>();
            if (wo != null && wo.state != WorkingState.WORKING) TargetWorkingObstacle(wo.Object);
            if (state != SoldierState.MOVE) return;
        }
        if (attackColor == AttackColor.RED && tag == Tags.WOOD_WALL)
        {
            TargetWoodWall(body);
            if (state != SoldierState.MOVE) return;
        }
        if (tag == Tags.ZOMBIE && attackPriority != AttackPriority.SIEGE)
        {
            if (!ZombieIsDying(body) && !ZombieFlies(body)) TargetZombie(body);
            if (state != SoldierState.MOVE) return;
        }
        if (tag == Tags.DESTRUCTIBLE_SPAWN_POINT)
        {
            TargetSpawnPoint(body);
            if (state != SoldierState.MOVE) return;
        }
        if (tag == Tags.GATE) TargetGate();
    }

    protected override void OnBodyExit(Collider other)
    {
        if (attackType != AttackType.MELEE) return;
        // Only the present target leaving the body volume ends the attack; other bodies come and
        // go without effect.
        if (other.Object == attackTarget && IsAttackState(state)) SwitchState(SoldierState.MOVE);
    }

    /// <summary>Ranged reach: a body staying in the "AttackRange" sphere.</summary>
    public void OnAttackRangeStay(Collider other)
    {
        if (attackType != AttackType.RANGED) return;
        var body = other.Object;
        if (body == attackTarget) return;
        string tag = body.Tag;

        if (attackColor == AttackColor.RED && tag == Tags.WOOD_WALL)
        {
            // The one case where a ranged soldier changes target in mid-attack: from one wall to a
            // nearer one. StartAttack replaces attackTarget before SwitchState finds the state
            // unchanged, so the swing goes on against the new wall.
            bool nearer = state == SoldierState.ATTACK_WOOD_WALL && attackTarget.Exists()
                && Vector3.DistanceSquared(body.Transform.Position, Transform.Position)
                   < Vector3.DistanceSquared(attackTarget!.Transform.Position, Transform.Position);
            if ((state == SoldierState.MOVE || nearer) && !MeetObstacleExcept(body, SCR_Gameplay.LAYER_WOOD_WALL))
                TargetWoodWall(body);
        }
        if (state != SoldierState.MOVE) return;

        if (attackColor == AttackColor.YELLOW)
        {
            if (tag == Tags.SWITCH)
            {
                var wo = body.GetComponentInParent<SCR_WorkingObstacle>();
                // A switch must lie at a greater z than the soldier, and the bridge itself is not
                // counted as standing in the way.
                if (wo != null && wo.state != WorkingState.WORKING && body.Transform.Position.Z > Transform.Position.Z
                    && !MeetObstacleExcept(body, SCR_Gameplay.LAYER_ENGINE_BRIDGE))
                    TargetWorkingObstacle(wo.Object);
            }
            else if (tag == Tags.TELEPORTER)
            {
                var wo = body.GetComponentInParent<SCR_WorkingObstacle>();
                if (wo != null && wo.state != WorkingState.WORKING && !MeetObstacle(body)) TargetWorkingObstacle(wo.Object);
            }
            if (state != SoldierState.MOVE) return;
        }

        if (tag == Tags.ZOMBIE)
        {
            // Fliers are not turned away here, unlike in the melee check.
            if (!ZombieIsDying(body) && !MeetObstacle(body)) TargetZombie(body);
        }
        else if (tag == Tags.DESTRUCTIBLE_SPAWN_POINT)
        {
            if (!MeetObstacle(body)) TargetSpawnPoint(body);
        }
        else if (tag == Tags.GATE)
        {
            if (!MeetObstacle(body)) TargetGate();
        }
    }

    // ---- Starting an attack ----------------------------------------------------------------

    public void TargetZombie(SceneObject z) => StartAttack(z, SoldierState.ATTACK_ZOMBIE, z.Transform.Position);
    public void TargetSpawnPoint(SceneObject s) => StartAttack(s, SoldierState.ATTACK_SPAWN_POINT, s.Transform.Position);
    public void TargetWoodWall(SceneObject w) => StartAttack(w, SoldierState.ATTACK_WOOD_WALL, w.Transform.Position);

    public void TargetWorkingObstacle(SceneObject w)
    {
        var wo = w.GetComponent<SCR_AliveObject>();
        // The attack position, which may differ from the object's own, is what gets stored as
        // lastDestination.
        StartAttack(w, SoldierState.ATTACK_WORKING_OBSTACLE, wo != null ? wo.GetAttackPosition() : w.Transform.Position);
    }

    public void TargetGate()
    {
        if (gate.Exists()) StartAttack(gate!, SoldierState.ATTACK_GATE, gate!.Transform.Position);
    }

    private void StartAttack(SceneObject target, SoldierState s, Vector3 position)
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay == null || gameplay.state != GameState.PLAY) return;
        // The order matters: SwitchState turns an attack without a target into MOVE, so the target
        // must be in place first. The path is dropped afterwards so the soldier stops to fight.
        SetAttackTarget(target);
        SwitchState(s);
        agent?.ResetPath();
        lastDestination = position;
    }

    // ---- Attacks ---------------------------------------------------------------------------

    /// <summary>One attack in the current attack state.</summary>
    public virtual void Attack()
    {
        // Asks for the next swing on each blow, so the attack repeats for as long as the state
        // lasts.
        if (IsAttackState(state)) animator?.SetTrigger(TRIGGER_ATTACK);
        switch (state)
        {
            case SoldierState.ATTACK_ZOMBIE: AttackZombie(); break;
            case SoldierState.ATTACK_SPAWN_POINT: AttackSpawnPoint(); break;
            case SoldierState.ATTACK_WOOD_WALL: AttackWoodWall(); break;
            case SoldierState.ATTACK_WORKING_OBSTACLE: AttackWorkingObstacle(); break;
            case SoldierState.ATTACK_GATE: AttackGate(); break;
        }
        SCR_SoundManager.PlaySound(sndAttack);
    }

    protected virtual void AttackWoodWall()
    {
        if (attackTarget.Exists()) DamageBuilding();
        else SwitchState(SoldierState.MOVE);
    }

    protected virtual void AttackWorkingObstacle()
    {
        // Another soldier may have activated the obstacle between two blows; striking it then
        // would be wasted.
        if (attackTarget.Exists() && !IsWorking(attackTarget!)) DamageBuilding();
        else SwitchState(SoldierState.MOVE);
    }

    protected virtual void AttackZombie()
    {
        if (attackTarget.Exists() && !ZombieIsDying(attackTarget!)) DamageZombie();
        else SwitchState(SoldierState.MOVE);
    }

    protected virtual void AttackSpawnPoint()
    {
        if (attackTarget.Exists()) DamageBuilding();
        else SwitchState(SoldierState.MOVE);
    }

    /// <summary>
    /// Needs no check of its own, since DamageBuilding does nothing when the target is gone.
    /// </summary>
    protected virtual void AttackGate() => DamageBuilding();

    protected virtual void DamageBuilding()
    {
        var target = AttackTargetAlive;
        if (target == null) return;
        // Damage returns the health left, so 0 or less means the work is done: a broken wall
        // answers 0, and so does an obstacle that has just been activated. Buildings take MELEE
        // damage whatever the soldier's own attack type is.
        if (target.Damage(attackDamageBuilding, AttackType.MELEE, false) <= 0) SwitchState(SoldierState.MOVE);
    }

    protected virtual void DamageZombie()
    {
        var target = AttackTargetAlive;
        if (target == null) return;
        if (target.Damage(attackDamage, attackType, false) <= 0) SwitchState(SoldierState.MOVE);
    }

    /// <summary>The hit frame of the attack animation, through <see cref="SCR_SoldierEvents"/>.</summary>
    public void OnAttackAnimation()
    {
        // The attack animation can still reach its hit frame after the soldier has died.
        if (state == SoldierState.DIE) return;
        Attack();
        if (attackType != AttackType.RANGED) return;
        var target = AttackTargetAlive;
        // A finishing blow has already switched to MOVE and cleared the target, so only a soldier
        // still in an attack state needs the change.
        if (target == null)
        {
            if (IsAttackState(state)) SwitchState(SoldierState.MOVE);
            return;
        }
        float r = target.GetRadius();
        float reach = r + attackRange;
        // Tested after the shot, so a target walking away takes one last hit. With a radius of 0.5
        // and a range of 4 it is dropped beyond 4.5 units, compared as 20.25; a radius of 0 turns
        // the test off.
        if (r > 0 && Vector3.DistanceSquared(target.Transform.Position, Transform.Position) > reach * reach)
            SwitchState(SoldierState.MOVE);
    }

    // ---- Health ----------------------------------------------------------------------------

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // The dead take no further damage, so OnBroken cannot start a second death.
        if (state == SoldierState.DIE) return health;
        return TakeHit(damage, attackType);
    }

    protected override void OnBroken() => OutOfHealth();

    protected virtual void OutOfHealth()
    {
        // DIE is let through even on the victory walk. Body and agent are then turned off, so the
        // corpse sets off no more contacts and no longer takes part in navigation while it waits
        // to be destroyed.
        SwitchState(SoldierState.DIE);
        var body = Object.GetComponent<Collider>();
        if (body != null) body.Enabled = false;
        if (agent != null) agent.Enabled = false;
    }

    public void TeleportTo(Vector3 position)
    {
        // Stored first, because Warp reads it once TELEPORT_DURATION has passed. A soldier on its
        // victory walk stays as it is, since SwitchState refuses the change.
        teleportTargetPosition = position;
        SwitchState(SoldierState.TELEPORT);
    }

    public void RecalculatePath()
    {
        // Nothing was sent yet (just placed or just teleported): the next frame sends afresh.
        if (state != SoldierState.MOVE || lastDestination == NoDestination) return;
        // Sends the same point again on purpose: StepMove would skip it as unchanged, although the
        // way there may now be different.
        agent?.SetDestination(lastDestination);
    }

    // ---- What the soldier reads of others ----------------------------------------------------

    protected static bool ZombieIsDying(SceneObject z)
    {
        var zombie = z.GetComponent<SCR_Zombie>();
        // An object without a zombie component counts as not dying, so it remains a valid target.
        return zombie != null && zombie.state == ZombieState.DIE;
    }

    protected static bool ZombieFlies(SceneObject z)
    {
        var zombie = z.GetComponent<SCR_Zombie>();
        return zombie != null && zombie.moveType == MoveType.FLY;
    }

    protected static bool IsWorking(SceneObject o)
    {
        var wo = o.GetComponent<SCR_WorkingObstacle>();
        return wo != null && wo.state == WorkingState.WORKING;
    }

    protected static bool IsWorkingTeleporter(SceneObject o)
    {
        var wo = o.GetComponent<SCR_WorkingObstacle>();
        // Both type and state must match: an engine bridge at work, or a teleporter at rest, is no
        // way to travel.
        return wo != null && wo.type == ObstacleType.TELEPORTER && wo.state == WorkingState.WORKING;
    }
}
