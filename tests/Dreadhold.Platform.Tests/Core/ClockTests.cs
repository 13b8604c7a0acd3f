/*
 * Checks that a clock shifted by a number of hours keeps local time, universal time and zone
 * consistent, and goes on following its inner clock.
 */
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests.Core;

public class ClockTests
{
    [Theory]
    [InlineData(24, "2026-12-24 23:30")]     // tomorrow
    [InlineData(0.5, "2026-12-24 00:00")]    // just past midnight
    [InlineData(-48, "2026-12-21 23:30")]
    public void An_offset_clock_moves_local_and_universal_time_alike(double hours, string expected)
    {
        // A custom zone with a fixed seven hours and no daylight saving keeps the expected times
        // independent of the machine.
        var zone = TimeZoneInfo.CreateCustomTimeZone("UTC+7", TimeSpan.FromHours(7), "UTC+7", "UTC+7");
        var inner = new FixedLocalClock(new DateTime(2026, 12, 23, 23, 30, 0), zone);
        var clock = new OffsetLocalClock(inner, TimeSpan.FromHours(hours));

        Assert.Equal(expected, clock.Now.ToString("yyyy-MM-dd HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(clock.Now - TimeSpan.FromHours(7), clock.UtcNow);
        Assert.Same(zone, clock.Zone);

        // It follows the clock beneath it.
        inner.Advance(TimeSpan.FromMinutes(10));
        Assert.Equal(inner.Now + TimeSpan.FromHours(hours), clock.Now);
    }
}
