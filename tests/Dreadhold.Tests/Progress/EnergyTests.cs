/*
 * Checks how energy points come back with time, are spent and refilled, and how a stored count or
 * time stamp that makes no sense is taken. Each test builds a kit whose clock stands at Start and
 * seeds the store, since SCR_Energy.Load takes the count and the stamp from there. It then
 * compares the static state of SCR_Energy with what was written back. That state is shared by the
 * whole process, so the class sits in the "GameStatics" collection, whose tests xUnit does not run
 * in parallel with each other.
 */
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Tests.Progress;

[Collection("GameStatics")]
public class EnergyTests
{
    private static readonly DateTime Start = new(2026, 12, 23, 10, 0, 0);

    // maxEnergy 10, one point every 600 s.
    private static TestKit Create(int? storedEnergy = null, string? stamp = null)
    {
        var kit = ProgressKit.Create(Start);
        SCR_JsonManager.jsonCommon.maxEnergy = 10;
        SCR_JsonManager.jsonCommon.energyRegenTime = 600f;
        if (storedEnergy is int e) kit.Store.SetInt("energy", e);
        if (stamp is not null) kit.Store.SetString("lastTimeRegenEnergy", stamp);
        return kit;
    }

    /// <summary>
    /// Stamps come from the formatter under test, so the expected values follow its text format.
    /// Ago(25) is the stamp for 9:35.
    /// </summary>
    private static string Ago(double minutes) => SCR_Energy.FormatStamp(Start.AddMinutes(-minutes));

    /// <summary>
    /// Starting from 4 points, 25 minutes hold two whole periods of 10: energy becomes 6, the stamp
    /// moves on 20 minutes, and the 5 minutes left over leave 300 of 600 s to wait. After 120
    /// minutes twelve points would be due, but six reach the maximum.
    /// </summary>
    [Theory]
    [InlineData(25, 6, 20, 300f)]
    [InlineData(35, 7, 30, 300f)]
    [InlineData(120, 10, 0, 600f)]    // full: the stamp is left as it was
    [InlineData(9.5, 4, 0, 30f)]      // less than a period: nothing yet
    public void Catching_up_refills_whole_periods_and_carries_the_rest(double minutesAgo, int energy, int stampMovedMinutes, float regenTime)
    {
        using var kit = Create(4, Ago(minutesAgo));
        var notified = 0;
        // Subscribed before Load, so the count covers both calls.
        SCR_Energy.ON_ENERGY_CHANGED += () => notified++;

        SCR_Energy.Load();
        SCR_Energy.ReCheckEnergy();    // twice in a row is the same as once

        Assert.Equal(energy, SCR_Energy.GetEnergy());
        Assert.Equal(energy, kit.Int("energy"));
        Assert.Equal(Ago(minutesAgo - stampMovedMinutes), kit.Text("lastTimeRegenEnergy"));
        Assert.Equal(regenTime, SCR_Energy.regenTime, 3);
        Assert.Equal(energy == 10, SCR_Energy.EnergyIsFull());
        // Two notifications in all, also in the row where the energy stays at 4.
        Assert.Equal(2, notified);
    }

    [Fact]
    public void Twenty_five_minutes_away_shows_five_minutes_and_one_second()
    {
        using var kit = Create(4, Ago(25));
        SCR_Energy.Load();
        Assert.Equal("5:01", SCR_Energy.GetCurrentRegenTime());
    }

    /// <summary>
    /// The text shows the whole seconds plus one, so an exact number goes up too: 61.5 gives 62, or
    /// 1:02, and 600 gives 601, or 10:01.
    /// </summary>
    [Theory]
    [InlineData(61.5f, "1:02")]
    [InlineData(59.9f, "1:00")]
    [InlineData(8.2f, "0:09")]
    [InlineData(0.3f, "0:01")]
    [InlineData(599.5f, "10:00")]
    [InlineData(600f, "10:01")]
    public void The_countdown_text_rounds_up_to_the_next_second(float secondsLeft, string expected)
    {
        using var kit = Create();
        SCR_Energy.regenTime = secondsLeft;
        Assert.Equal(expected, SCR_Energy.GetCurrentRegenTime());
    }

    [Fact]
    public void Spending_at_full_energy_starts_the_clock_and_a_point_comes_back_a_period_later()
    {
        // With no stored energy, Load starts at the maximum, and no stamp is written while nothing
        // has to come back.
        using var kit = Create();
        SCR_Energy.Load();
        Assert.Equal(10, SCR_Energy.GetEnergy());
        Assert.False(kit.Store.HasKey("lastTimeRegenEnergy"));

        Assert.True(SCR_Energy.UseEnergy(5));
        Assert.Equal(5, kit.Int("energy"));
        Assert.Equal(SCR_Energy.FormatStamp(Start), kit.Text("lastTimeRegenEnergy"));

        // One-second frames of real time, the wall clock following.
        kit.Host.StepTime = 1f;
        for (var second = 1; second <= 600; second++)
        {
            // The frame time and the wall clock are moved separately, so both must advance by the
            // same second or the countdown and the stamp would drift apart.
            kit.Clock.Advance(TimeSpan.FromSeconds(1));
            kit.Step();
            SCR_Energy.Update();
            Assert.Equal(second < 600 ? 5 : 6, SCR_Energy.GetEnergy());
        }
        Assert.Equal(6, kit.Int("energy"));
        Assert.Equal(SCR_Energy.FormatStamp(Start.AddSeconds(600)), kit.Text("lastTimeRegenEnergy"));

        // A paused battle does not stop the countdown.
        Platform.Time.TimeScale = 0f;
        kit.RunFrames(10);
        // Ten frames pass but Update is called once here, so one second comes off the 600.
        SCR_Energy.Update();
        Assert.Equal(599f, SCR_Energy.regenTime, 3);
    }

    [Fact]
    public void A_spend_larger_than_the_energy_is_refused()
    {
        // The stamp is a minute old, less than a period, so Load adds no point to the 2. A refused
        // spend leaves memory and store alone, while spending exactly what is there is allowed.
        using var kit = Create(2, Ago(1));
        SCR_Energy.Load();
        Assert.False(SCR_Energy.UseEnergy(3));
        Assert.Equal(2, SCR_Energy.GetEnergy());
        Assert.Equal(2, kit.Int("energy"));
        Assert.True(SCR_Energy.UseEnergy(2));
        Assert.Equal(0, SCR_Energy.GetEnergy());
    }

    [Fact]
    public void Refills_stop_at_the_maximum()
    {
        using var kit = Create(7, Ago(1));
        SCR_Energy.Load();
        SCR_Energy.RefillHalfEnergy();
        Assert.Equal(10, kit.Int("energy"));
        SCR_Energy.RefillOneEnergy();
        Assert.Equal(10, SCR_Energy.GetEnergy());
    }

    [Fact]
    public void An_unreadable_stamp_counts_the_next_point_from_now()
    {
        // Load keeps the 4 points, grants nothing for the time the text might mean, and replaces
        // the stamp with the present time.
        using var kit = Create(4, "23/12/2026 9:35:00 SA");
        SCR_Energy.Load();

        Assert.Equal(4, SCR_Energy.GetEnergy());
        Assert.Equal(600f, SCR_Energy.regenTime);
        Assert.Equal(SCR_Energy.FormatStamp(Start), kit.Text("lastTimeRegenEnergy"));
        Assert.Contains(kit.LogLines, l => l.StartsWith("Unreadable energy time stamp", StringComparison.Ordinal));

        kit.Clock.Advance(TimeSpan.FromMinutes(10));
        SCR_Energy.ReCheckEnergy();
        Assert.Equal(5, SCR_Energy.GetEnergy());
    }

    [Fact]
    public void A_stamp_ahead_of_the_clock_counts_from_now_so_energy_never_freezes()
    {
        // A spend with the clock a year ahead, then the clock put right: a point comes back a
        // period from now, not a year later.
        foreach (var ahead in new[] { TimeSpan.FromMinutes(30), TimeSpan.FromDays(365), new DateTime(9999, 1, 1) - Start })
        {
            // The last case puts the stamp in the year 9999, close to the end of the DateTime
            // range.
            using var kit = Create(4, SCR_Energy.FormatStamp(Start + ahead));
            SCR_Energy.Load();

            Assert.Equal(4, SCR_Energy.GetEnergy());
            Assert.Equal(SCR_Energy.FormatStamp(Start), kit.Text("lastTimeRegenEnergy"));
            Assert.Equal(600f, SCR_Energy.regenTime);
            Assert.Equal("10:01", SCR_Energy.GetCurrentRegenTime());

            kit.Clock.Advance(TimeSpan.FromMinutes(10));
            SCR_Energy.ReCheckEnergy();
            // The second check must not pay the same ten minutes again.
            SCR_Energy.ReCheckEnergy();
            Assert.Equal(5, SCR_Energy.GetEnergy());
        }
    }

    /// <summary>
    /// The limits are 0 and maxEnergy. The one-minute-old stamp keeps regeneration out of the
    /// result.
    /// </summary>
    [Theory]
    [InlineData(99, 10)]
    [InlineData(-3, 0)]
    public void A_stored_energy_out_of_range_is_brought_back_into_it(int stored, int expected)
    {
        using var kit = Create(stored, Ago(1));
        SCR_Energy.Load();
        Assert.Equal(expected, SCR_Energy.GetEnergy());
    }
}
