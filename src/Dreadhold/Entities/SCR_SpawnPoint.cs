/*
 * Holds the places zombies come from and decides when they are active. An idle point asks the
 * navigation for a path to the barrier at intervals, and a complete path switches it to SPAWN,
 * which enables its spawners and calls the subclass's OnActivateSpawn. In endless battles each
 * wave change runs StartWave, which creates spawners as children; they report back through
 * IncreaseNumberZombiesInWave, which removes them once the wave's total is reached. The subclasses
 * differ in how they take damage and in what activation does.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Entities;

public enum SpawnPointState
{
    IDLE = 0,
    SPAWN = 1,
}

/// <summary>Where zombies enter the map. Its spawners hang under it as children.</summary>
public abstract partial class SCR_SpawnPoint : SCR_AliveObject
{
    /// <summary>
    /// Seconds an idle point waits between two path checks.
    /// </summary>
    public const float IDLE_CHECK_TIME = 0.5f;

    public SpawnPointState state = SpawnPointState.SPAWN;
    /// <summary>
    /// Read by the timed spawners: 0 means no condition, otherwise they wait until the gate's
    /// health has sunk to this percentage.
    /// </summary>
    public float gateHealthPercentage;
    public Transform? model;
    public NavAgent? agent;
    public float idleTime;
    public EndlessWave[]? endlessWaves;
    /// <summary>
    /// Zero or less turns the counting off, so the spawners then end by their own schedule.
    /// </summary>
    public int totalZombiesInWave;
    public int currentZombiesInWave;

    /// <summary>
    /// True while a path request is unanswered; it keeps a second request from sharing _idlePath
    /// with the first.
    /// </summary>
    private bool _pathAsked;
    // Kept for the idle checks, which ask every few seconds for the whole battle.
    private readonly NavPath _idlePath = new();
    /// <summary>
    /// Made once in the constructor, so the repeated requests don't allocate a new delegate each
    /// time.
    /// </summary>
    private readonly Action<NavPath> _onIdlePath;

    protected SCR_SpawnPoint() => _onIdlePath = OnIdlePath;
    private SCR_Gameplay? _subscribed;

    protected override void OnCreate()
    {
        state = SpawnPointState.SPAWN;
        agent = Object.GetComponent<NavAgent>();
    }

    protected override void OnBegin() => BeginSpawnPoint();

    protected void BeginSpawnPoint()
    {
        BeginAlive();
        model = Transform.Find("Model");
        if (model != null) SCR_Grid.ApplyChapterLook(model, SCR_Gameplay.GetChapterIndex(), false);
        var gameplay = SCR_Gameplay.instance;
        // The subscribed battle is remembered so that a second call can't add the handler twice
        // and OnRemoved detaches from that same battle.
        if (gameplay != null && _subscribed == null)
        {
            gameplay.ON_WAVE_CHANGED += OnWaveChanged;
            _subscribed = gameplay;
        }
    }

    protected override void OnRemoved()
    {
        if (_subscribed != null) _subscribed.ON_WAVE_CHANGED -= OnWaveChanged;
        _subscribed = null;
    }

    protected override void OnTick()
    {
        TickAlive();
        if (state != SpawnPointState.IDLE || agent == null) return;
        idleTime += Time.DeltaTime;
        if (idleTime >= IDLE_CHECK_TIME)
        {
            var barrier = SCR_Gameplay.instance?.barrier;
            if (barrier.Exists() && !_pathAsked)
            {
                // Solved in this step's navigation slot, after the grid took this step's changes.
                _pathAsked = true;
                Navigation.RequestPath(Transform.Position, barrier!.Transform.Position, _idlePath, _onIdlePath, agent.Kind);
            }
            // Subtracting keeps the overshoot: 0.52 seconds leaves 0.02 towards the next check.
            idleTime -= IDLE_CHECK_TIME;
        }
    }

    private void OnIdlePath(NavPath path)
    {
        // Cleared before the early return; otherwise an answer that is ignored would block all
        // later requests.
        _pathAsked = false;
        // The answer comes later than the request, so the point may be gone or already spawning by
        // then.
        if (!this.Exists() || state != SpawnPointState.IDLE) return;
        if (path.Status == NavPathStatus.Complete) SwitchState(SpawnPointState.SPAWN);
    }

    public void SwitchState(SpawnPointState s)
    {
        // The state starts as SPAWN, so activation happens only for a point that was first put in
        // IDLE.
        if (s == state) return;
        state = s;
        if (s != SpawnPointState.SPAWN) return;
        // Spawners that began under an idle point disabled themselves, so they have to be enabled
        // here.
        foreach (var spawner in Object.GetComponentsInChildren<SCR_SpawnZombie>(true))
            spawner.Enabled = true;
        SCR_SoundManager.PlaySound(SoundType.SPAWNING_POINT_ACTIVE);
        OnActivateSpawn();
    }

    public abstract void OnActivateSpawn();

    public void SetEndlessWaves(EndlessWave[] waves)
    {
        endlessWaves = waves;
        StartWave(0);
    }

    public void OnWaveChanged()
    {
        var gameplay = SCR_Gameplay.instance;
        if (gameplay != null) StartWave(gameplay.currentWave);
    }

    public void StartWave(int wave)
    {
        if (endlessWaves == null || endlessWaves.Length == 0) return;
        // The waves repeat when the list runs out: with 3 entries, wave 4 uses entry 1. The wave
        // number must not be negative.
        var entry = endlessWaves[wave % endlessWaves.Length];
        totalZombiesInWave = entry.numberZombies;
        currentZombiesInWave = 0;
        var template = SCR_Gameplay.templates?.PFB_SPAWN_ZOMBIE;
        if (template == null) return;
        foreach (var info in entry.zombies ?? Array.Empty<ZombieSpawnInfo>())
        {
            var spawner = template.Instantiate(Transform);
            spawner.GetComponent<SCR_SpawnZombie>()?.SetSpawnInfo(info);
        }
    }

    /// <summary>
    /// SpawnZombie calls this with 1, or 3 for a walker group, so the count can pass the total: 9
    /// of 10 plus a group gives 12 and still ends the wave.
    /// </summary>
    public void IncreaseNumberZombiesInWave(int number)
    {
        if (totalZombiesInWave <= 0) return;
        currentZombiesInWave += number;
        if (currentZombiesInWave < totalZombiesInWave) return;
        // Loops over a copy, because destroying children may change the list being walked. The
        // spawner that made the call is among them, which is why its OnTick checks that it still
        // exists.
        foreach (var child in Transform.Children.ToArray())
            if (child.Object.Tag == Tags.SPAWN_ZOMBIE) child.Object.Destroy();
    }
}

/// <summary>The zombie gate: its fall wins the battle; pieces fall away as it takes damage.</summary>
public partial class SCR_Gate : SCR_SpawnPoint
{
    public SceneObject[] parts = Array.Empty<SceneObject>();
    public SceneObject? victoryTarget;

    protected override void OnBegin()
    {
        BeginSpawnPoint();
        victoryTarget = Transform.Find("VictoryTarget")?.Object;
        healthBar?.SetActive(true);
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // On the balance level and in endless mode the gate can't be hurt, so it never reaches the
        // victory below.
        if (SCR_Gameplay.levelToLoad == SCR_Gameplay.LEVEL_BALANCE || SCR_Gameplay.endlessMode) return health;
        health -= damage;
        if (health <= 0)
        {
            health = 0;
            healthBar?.SetActive(false);
            SCR_Gameplay.instance?.Victory();
        }
        if (parts.Length > 0 && maxHealth > 0)
        {
            // With 4 parts and 65 of 100 health, (1 - 0.65) * 4 = 1.4, so one part is gone; at 0
            // health all four are.
            int n = (int)MathF.Floor((1f - health / (float)maxHealth) * parts.Length);
            // Starts from the first part each time, so one heavy blow can drop several; parts
            // already hidden are skipped.
            for (int i = 0; i < n && i < parts.Length; i++)
                if (parts[i].Exists() && parts[i].ActiveSelf) parts[i].SetActive(false);
        }
        OnDamaged(attackType);
        return health;
    }

    public override void OnActivateSpawn() { }
}

/// <summary>A spawn point the soldiers can break; its destruction model drives it through "Prop_Link".</summary>
public partial class SCR_DestructibleSpawnPoint : SCR_SpawnPoint
{
    public Template? PFB_DESTROY_EFFECT;
    private bool _destroyed;

    protected override void OnBegin()
    {
        BeginSpawnPoint();
        MakeDestroyModel(PFB_DESTROY_EFFECT);
    }

    protected override void OnLateTick()
    {
        LateTickAlive();
        FollowDestroyModel();
    }

    public override int Damage(int damage, AttackType attackType, bool critical)
    {
        // Already broken this step: the object leaves at the end of the step.
        if (_destroyed) return 0;
        return TakeHit(damage, attackType);
    }

    protected override void OnBroken()
    {
        // Set before the removal, since the object stays until the step ends and could be hit
        // again meanwhile.
        _destroyed = true;
        SCR_Gameplay.instance?.RemoveSpawnPoint(Object);
        SCR_SoundManager.PlaySound(SoundType.SPAWNING_POINT_DESTROYED);
        Object.Destroy();
    }

    public override void OnActivateSpawn() => SCR_Gameplay.instance?.AddDestructibleSpawnPoint(Object);
}

/// <summary>A spawn point that nothing can break.</summary>
public partial class SCR_IndestructibleSpawnPoint : SCR_SpawnPoint
{
    /// <summary>
    /// Neither lowers health nor calls OnDamaged, so blows don't trigger a burst by health here.
    /// </summary>
    public override int Damage(int damage, AttackType attackType, bool critical) => 0;

    /// <summary>
    /// Once spawning, the idle check has nothing left to do; the spawners are components of their
    /// own and go on.
    /// </summary>
    public override void OnActivateSpawn() => Enabled = false;
}
