/*
 * Each test hangs schedules, a health burst or endless waves on a spawn point placed in a quiet
 * level, then counts the zombies that come out. Living and killed zombies are added together
 * throughout, so a death does not hide a release. Releases steps the battle and notes when that
 * sum grows, which the timing tests compare with the schedule. Waves are moved on by NextWave or
 * end when their count is reached, and the last test calls the free-place search directly.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Sounds;
using Dreadhold.Data;
using Dreadhold.Entities;

namespace Dreadhold.Tests.Battle;

/// <summary>Spawners: schedules, the gate's health gate, bursts, endless waves and the free-place search.</summary>
[Collection("GameStatics")]
public class SpawnTests
{
    /// <summary>
    /// Builds a schedule with a single wave. The default cycle of 100 s is longer than these tests
    /// watch, and the position range of 0 leaves releases unscattered.
    /// </summary>
    private static ZombieSpawnInfo Schedule(string type, float time, int count, float interval, bool loop = false, float cycle = 100) => new()
    {
        zombieType = type, loop = loop, loopCycleTime = cycle, randomPositionRange = 0,
        zombieWaves = [new ZombieWave { time = time, count = count, interval = interval }],
    };

    /// <summary>Seconds after the start at which the battle's zombie count grew, one entry per zombie.</summary>
    private static List<float> Releases(Dreadhold.Testing.TestKit kit, float seconds)
    {
        // The clock starts at the call and not at the battle's start, so callers can measure from
        // an event they have just caused.
        var battle = BattleFixture.Battle;
        var times = new List<float>();
        int Made() => battle.zombies.Count + battle.zombiesKilled;
        int seen = Made();
        float start = Time.ElapsedTime;
        for (int f = 0; f < (int)(seconds * 60); f++)
        {
            kit.Step();
            // Adds an entry for each zombie even when several appear in one step, so a group gives
            // equal times.
            for (; seen < Made(); seen++) times.Add(Time.ElapsedTime - start);
        }
        return times;
    }

    /// <summary>
    /// Both rows use first release 2, count 3, interval 1.5 and cycle 10. That gives 2, 3.5 and 5
    /// s, and with looping the same again 10 s later: 12, 13.5 and 15. The third round would start
    /// at 22, after the watch ends.
    /// </summary>
    public static IEnumerable<object[]> ScheduleCases =>
    [
        // loop, watched seconds, expected release times
        [false, 12f, new[] { 2f, 3.5f, 5f }],
        [true, 17f, new[] { 2f, 3.5f, 5f, 12f, 13.5f, 15f }],
    ];

    [Theory]
    [MemberData(nameof(ScheduleCases))]
    public void ScheduleReleasesAtItsTimesAndLoops(bool loop, float watch, float[] expected)
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var point = kit.Point(false, new Vector3(0, 0, 8));
        point.Spawner().SetSpawnInfo(Schedule("WALKER", 2, 3, 1.5f, loop, 10));
        var times = Releases(kit, watch);
        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++) Assert.InRange(times[i], expected[i] - 0.02f, expected[i] + 0.04f);
        // A schedule that does not loop ends its spawner.
        Assert.Equal(loop ? 1 : 0, point.Object.GetComponentsInChildren<SCR_SpawnZombie>().Count);
    }

    [Fact]
    public void GateHealthGateHoldsTheScheduleUntilTheGateIsHurtEnough()
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        // The gate refuses damage under level 32, so the number is changed before it is hurt.
        SCR_Gameplay.levelToLoad = 5;
        var gate = BattleFixture.Battle.gate!.GetComponent<SCR_Gate>()!;
        gate.SetMaxHealth(1000);
        var point = kit.Point(false, new Vector3(4, 0, 8));
        point.gateHealthPercentage = 50;
        point.Spawner().SetSpawnInfo(Schedule("WALKER", 1, 1, 0));
        Assert.Empty(Releases(kit, 3));
        gate.Damage(499, AttackType.MELEE, false);   // 50.1 %: still shut
        Assert.Empty(Releases(kit, 2));
        gate.Damage(1, AttackType.MELEE, false);     // 50 %: the schedule starts counting now
        // The release comes 1 s after the opening hit, which shows that the 5 s spent waiting
        // while shut did not count.
        var times = Releases(kit, 3);
        Assert.Single(times);
        Assert.InRange(times[0], 0.98f, 1.04f);
    }

    /// <summary>
    /// The second value of each case is one more than the zombies expected: 1 means none, 3 means
    /// the walker and the rusher.
    /// </summary>
    [Theory]
    [InlineData(new[] { 100 }, 1)]          // 900 left: above 300, nothing
    [InlineData(new[] { 100, 650 }, 3)]     // 250 left: below 300, the burst
    [InlineData(new[] { 100, 650, 200 }, 3)] // released once only
    [InlineData(new[] { 1000 }, 3)]         // the killing blow from above the threshold
    public void BurstFiresBelowItsThresholdOnce(int[] hits, int expectedZombiesPlusOne)
    {
        using var kit = BattleFixture.Level(32);
        kit.Quiet();
        var battle = BattleFixture.Battle;
        var point = kit.Point(true, new Vector3(0, 0, 8), health: 1000);
        // 30 % of 1000 health puts the threshold at 300.
        point.Spawner().SetZombiesByHealth(new ZombiesByHealth
        {
            healthPercentage = 30, randomPositionRange = 1,
            zombies = [new ZombieCount { zombieType = "WALKER", count = 1 }, new ZombieCount { zombieType = "RUSHER", count = 1 }],
        });
        kit.Step();
        // No step follows the hits before the count, so the burst has to be made inside Damage,
        // even by the blow that takes the last health.
        foreach (var h in hits) point.Damage(h, AttackType.MELEE, false);
        Assert.Equal(expectedZombiesPlusOne - 1, battle.zombies.Count + battle.zombiesKilled);
    }

    [Fact]
    public void EndlessWavesRunInOrderAndRepeat()
    {
        using var kit = BattleFixture.Level(100001);
        kit.Quiet();
        var battle = BattleFixture.Battle;
        var point = kit.Point(false, new Vector3(0, 0, 8));
        // The first release is due at 100 s, far beyond this test, so the type serves only to tell
        // which wave is running.
        EndlessWave Wave(string type) => new() { numberZombies = 1, zombies = [Schedule(type, 100, 1, 0)] };
        point.SetEndlessWaves([Wave("WALKER"), Wave("RUSHER"), Wave("TANKER")]);
        var order = new List<string>();
        // Takes the last spawner among the children, the newest one, in case those of earlier
        // waves are still there.
        string Current() => point.Object.GetComponentsInChildren<SCR_SpawnZombie>()[^1].GetSpawnInfo()!.zombieType;
        order.Add(Current());
        // Four moves through three waves: the third wraps round to WALKER and the fourth gives
        // RUSHER again.
        for (int w = 1; w < 5; w++)
        {
            battle.NextWave();
            order.Add(Current());
        }
        Assert.Equal(["WALKER", "RUSHER", "TANKER", "WALKER", "RUSHER"], order);
        // The wave number keeps rising and does not wrap with the list.
        Assert.Equal(4, battle.GetCurrentWave());
    }

    [Theory]
    [InlineData("WALKER", 4, 4)]        // four single walkers fill a wave of four
    [InlineData("WALKER_GROUP", 6, 2)]  // a group counts three
    public void WaveEndsItsSpawnersWhenItsCountIsReached(string type, int waveSize, int releases)
    {
        using var kit = BattleFixture.Level(100001);
        kit.Quiet();
        var battle = BattleFixture.Battle;
        var point = kit.Point(false, new Vector3(0, 0, 8));
        point.SetEndlessWaves([new EndlessWave { numberZombies = waveSize, zombies = [Schedule(type, 0.1f, 20, 0.5f, true, 100)] }]);
        // Long enough to overshoot if the limit failed: four walkers are out by 1.6 s, but in
        // these 4 s the schedule alone would release eight.
        kit.RunSeconds(releases * 0.5f + 2f);
        Assert.Equal(waveSize, point.currentZombiesInWave);
        Assert.Equal(waveSize, battle.zombies.Count + battle.zombiesKilled);
        Assert.DoesNotContain(point.Object.GetComponentsInChildren<SCR_SpawnZombie>(), s => s.Exists());
    }

    /// <summary>
    /// With range 0 the answer is exact: the height becomes 0, and x 9, z 17 is pulled in to 8 and
    /// 16. With range 3 the place found is open, so only its freedom is tested.
    /// </summary>
    [Fact]
    public void FreePlaceSearchKeepsAFreePointAndNeverLeavesTheMap()
    {
        using var kit = BattleFixture.Level(3);
        PhysicsWorld.Of(kit.Engine).SyncColliders();
        // Next to the wall at (-7.5, 4.5), on a free tile, with range 0: the point itself.
        Assert.Equal(new Vector3(-7.5f, 0, 3.3f), SCR_SpawnZombie.FindNearestValidPosition(new Vector3(-7.5f, 2, 3.3f), 0, false));
        // Off the map with range 0: clamped onto it.
        Assert.Equal(new Vector3(8, 0, 16), SCR_SpawnZombie.FindNearestValidPosition(new Vector3(9, 0, 17), 0, false));
        // Inside a wall, with room to search: somewhere free near it.
        var p = SCR_SpawnZombie.FindNearestValidPosition(new Vector3(-6.5f, 0, 4.5f), 3, true);
        // Free means that a sphere of radius 0.5 at the found place touches no obstacle layer.
        Assert.False(Physics.CheckSphere(p, 0.5f, SCR_Gameplay.MASK_OBSTACLES));
    }
}
