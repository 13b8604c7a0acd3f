/*
 * Releases zombies for the spawn point it hangs under, in one of two modes. SetSpawnInfo selects
 * TIME, where OnTick follows a schedule of waves; SetZombiesByHealth selects HEALTH, where a burst
 * follows once damage takes the spawn point below a threshold. Both go through SpawnZombie, which
 * picks a free place, counts the release at the spawn point and then creates the zombie. That
 * count may destroy this spawner in the middle of its own tick.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Entities.Zombies;
using Dreadhold.Services;

namespace Dreadhold.Entities;

public enum SpawnZombieType
{
    TIME = 0,
    HEALTH = 1,
}

/// <summary>A spawner under a spawn point: a timed schedule, an endless wave, or a burst by health.</summary>
public partial class SCR_SpawnZombie : Component
{
    public const float FREE_PLACE_RADIUS = 0.5f;
    public const int FREE_PLACE_TRIES = 10;

    public SpawnZombieType spawnZombieType = SpawnZombieType.TIME;
    public float randomPositionRange;
    public SCR_Gate? scrGate;
    public SCR_SpawnPoint? scrSpawnPoint;
    public ZombieSpawnInfo? spawnInfo;
    public float time;
    /// <summary>
    /// Zombies released so far in the current cycle, one counter for each entry of zombieWaves and
    /// in the same order.
    /// </summary>
    public int[] numberSpawnedZombies = Array.Empty<int>();
    public ZombieType zombieType;
    /// <summary>
    /// The threshold in health points, not percent, used in HEALTH mode.
    /// </summary>
    public int health;
    public ZombieCount[] zombieCounts = Array.Empty<ZombieCount>();
    public bool spawnedByHealth;

    private SCR_AliveObject? _subscribed;

    protected override void OnCreate()
    {
        scrSpawnPoint = Transform.Parent?.Object.GetComponent<SCR_SpawnPoint>();
    }

    protected override void OnBegin()
    {
        // A spawner under an idle point sleeps until the point's SwitchState enables it.
        if (scrSpawnPoint != null && scrSpawnPoint.state == SpawnPointState.IDLE) Enabled = false;
        scrGate = SCR_Gameplay.instance?.gate?.GetComponent<SCR_Gate>();
    }

    protected override void OnRemoved()
    {
        if (_subscribed != null) _subscribed.ON_DAMAGED -= OnDamaged;
        _subscribed = null;
    }

    public void SetSpawnInfo(ZombieSpawnInfo info)
    {
        spawnInfo = info;
        // Must be as long as zombieWaves, because OnTick indexes both with the same k.
        numberSpawnedZombies = new int[info.zombieWaves?.Length ?? 0];
        zombieType = EnumNames.Parse<ZombieType>(info.zombieType, "Levels", "zombieType");
        randomPositionRange = info.randomPositionRange;
        spawnZombieType = SpawnZombieType.TIME;
    }

    public void SetZombiesByHealth(ZombiesByHealth byHealth)
    {
        scrSpawnPoint ??= Transform.Parent?.Object.GetComponent<SCR_SpawnPoint>();
        int max = scrSpawnPoint?.maxHealth ?? 0;
        // Turns the percentage into points: 50 percent of 300 gives 150. Without a spawn point the
        // result is 0.
        health = (int)MathF.Round(byHealth.healthPercentage * max / 100f);
        randomPositionRange = byHealth.randomPositionRange;
        zombieCounts = byHealth.zombies ?? Array.Empty<ZombieCount>();
        if (scrSpawnPoint != null && _subscribed == null)
        {
            scrSpawnPoint.ON_DAMAGED += OnDamaged;
            _subscribed = scrSpawnPoint;
        }
        spawnZombieType = SpawnZombieType.HEALTH;
    }

    public ZombieSpawnInfo? GetSpawnInfo() => spawnInfo;

    protected override void OnTick()
    {
        if (!SCR_Gameplay.IsPlaying || spawnZombieType != SpawnZombieType.TIME || spawnInfo == null) return;
        var point = scrSpawnPoint;
        // While the gate is too healthy the clock stands still, so the schedule starts late rather
        // than catching up. With a limit of 70, a gate at 140 of 200 lets it run.
        if (point != null && point.gateHealthPercentage != 0)
        {
            var gate = scrGate;
            if (gate == null || gate.maxHealth <= 0) return;
            if (gate.health * 100f / gate.maxHealth > point.gateHealthPercentage) return;
        }

        time += Time.DeltaTime;
        var waves = spawnInfo.zombieWaves ?? Array.Empty<ZombieWave>();
        for (int k = 0; k < waves.Length; k++)
        {
            var w = waves[k];
            // With time 2, interval 3 and count 3, zombies come at 2, 5 and 8 seconds. A wave
            // releases at most one zombie a tick, so after a long tick it catches up over the next
            // ones.
            if (time >= w.time + w.interval * numberSpawnedZombies[k] && numberSpawnedZombies[k] < w.count)
            {
                SpawnZombie(zombieType);
                numberSpawnedZombies[k]++;
                if (!this.Exists()) return;   // the wave's count was reached
            }
        }
        // The end of the cycle cuts off whatever the waves have not yet released.
        if (time >= spawnInfo.loopCycleTime)
        {
            if (!spawnInfo.loop)
            {
                Object.Destroy();
                return;
            }
            // The clock and the counters restart together; with old counters left, the next cycle
            // would release nothing until far too late.
            time = 0;
            Array.Clear(numberSpawnedZombies);
        }
    }

    private void OnDamaged()
    {
        // The health has to be strictly below the threshold; at exactly 150 of a threshold of 150
        // nothing happens yet.
        if (spawnedByHealth || scrSpawnPoint == null || scrSpawnPoint.health >= health) return;
        // Set before the burst, so another hit before this object is gone can't release it twice.
        spawnedByHealth = true;
        foreach (var c in zombieCounts)
        {
            var type = EnumNames.Parse<ZombieType>(c.zombieType, "Levels", "zombieType");
            for (int i = 0; i < c.count; i++) SpawnZombie(type);
        }
        Object.Destroy();
    }

    /// <summary>Releases one zombie (three for a walker group) at a free place near the spawner.</summary>
    public void SpawnZombie(ZombieType type)
    {
        var place = FindNearestValidPosition(Transform.Position, randomPositionRange, false);
        int count;
        Template? template = null;
        if (type == ZombieType.WALKER_GROUP)
        {
            // The group creates its own walkers, so template stays null and the method returns
            // after the count.
            SCR_WalkerGroup.Raise(place);
            count = 3;
        }
        else
        {
            count = 1;
            template = SCR_Zombie.GetTemplate(type);
        }
        // Counted before the null check below; otherwise walker groups would not count towards the
        // wave.
        scrSpawnPoint?.IncreaseNumberZombiesInWave(count);
        if (template == null) return;
        var zombie = template.Instantiate(place);
        SCR_Gameplay.instance?.AddZombie(zombie);
    }

    /// <summary>A place near <paramref name="position"/> where a half-unit sphere touches no obstacle.</summary>
    public static Vector3 FindNearestValidPosition(Vector3 position, float searchRange, bool preferOriginal)
    {
        var p = new Vector3(position.X, 0, position.Z);
        if (preferOriginal && IsFree(p)) return p;
        // Each try draws two numbers from the battle's random stream, so changing the number of
        // tries shifts what later draws from it give.
        var rng = Engine.Current.Random.Battle;
        for (int i = 0; i < FREE_PLACE_TRIES; i++)
        {
            // The offsets cover a square, so with a range of 2 a corner lies about 2.8 away.
            float dx = rng.Range(-searchRange, searchRange);
            float dz = rng.Range(-searchRange, searchRange);
            var candidate = ClampToMap(new Vector3(p.X + dx, 0, p.Z + dz));
            if (IsFree(candidate)) return candidate;
        }
        // Never off the map, even when nothing around is free.
        return ClampToMap(p);
    }

    /// <summary>
    /// The map is centred on the origin, so each coordinate is kept within half its size on either
    /// side.
    /// </summary>
    private static Vector3 ClampToMap(Vector3 p) => new(
        Math.Clamp(p.X, -SCR_Gameplay.MAP_WIDTH / 2f, SCR_Gameplay.MAP_WIDTH / 2f), 0,
        Math.Clamp(p.Z, -SCR_Gameplay.MAP_HEIGHT / 2f, SCR_Gameplay.MAP_HEIGHT / 2f));

    private static bool IsFree(Vector3 p) => !Physics.CheckSphere(p, FREE_PLACE_RADIUS, SCR_Gameplay.MASK_OBSTACLES);
}
