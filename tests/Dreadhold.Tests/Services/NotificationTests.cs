/*
 * Checks which notifications are scheduled when the game is paused, when they fire, and what is
 * reported when the player opens the game from one. Start fixes the local clock and the energy
 * limits, then the tests call SCR_NotificationManager and read the result from the in-memory
 * service of the current engine. Pausing with true schedules and returning with false cancels, so
 * the order of these calls decides what is pending. The energy and its limits live in statics,
 * which is why the class belongs to the GameStatics collection.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Progress;
using Dreadhold.Services;

namespace Dreadhold.Tests.Services;

[Collection("GameStatics")]
public class NotificationTests
{
    private static TestKit Start(DateTime now, int? energy = null)
    {
        var kit = TestKit.Create(localNow: now);
        SCR_JsonManager.jsonCommon = new SCR_JsonCommon { maxEnergy = 10, energyRegenTime = 600 };
        SCR_JsonManager.loaded = true;                  // keep these limits rather than the shipped ones
        // The amount must be in the store before SCR_Energy.Load reads it. With no amount given,
        // the tests rely on energy being full.
        if (energy is int e) kit.Store.SetInt("energy", e);
        SCR_Energy.Load();
        return kit;
    }

    /// <summary>
    /// Looked up through Engine.Current on each use, so it is only valid while a kit from Start is
    /// alive.
    /// </summary>
    private static InMemoryNotifications Service => (InMemoryNotifications)Engine.Current.Outside.Notifications;

    /// <summary>
    /// Single throws on none and on more than one, so each lookup also checks that the kind is
    /// scheduled exactly once.
    /// </summary>
    private static ScheduledNotification Of(NotificationType type) =>
        Service.Pending.Single(n => n.IntentData == EnumNames.Name(type));

    /// <summary>
    /// The edge is seven o'clock itself: one second before, the same day still counts, but a pause
    /// at exactly 07:00:00 moves to the next day. The last row carries that step over the end of a
    /// year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 06:30:00", "2026-03-10 07:00:00")]
    [InlineData("2026-03-10 06:59:59", "2026-03-10 07:00:00")]
    [InlineData("2026-03-10 07:00:00", "2026-03-11 07:00:00")]
    [InlineData("2026-03-10 23:45:00", "2026-03-11 07:00:00")]
    [InlineData("2026-12-31 08:00:00", "2027-01-01 07:00:00")]
    public void Daily_quest_notification_fires_at_the_next_seven_oclock(string pausedAt, string fires)
    {
        using var kit = Start(DateTime.Parse(pausedAt, System.Globalization.CultureInfo.InvariantCulture));
        SCR_NotificationManager.OnApplicationPause(true);
        Assert.Equal(DateTime.Parse(fires, System.Globalization.CultureInfo.InvariantCulture), Of(NotificationType.DAILY_QUESTS_RENEWED).FireTime);
    }

    [Fact]
    public void Full_energy_schedules_the_four_others_with_their_texts_and_delays()
    {
        var now = new DateTime(2026, 3, 10, 12, 0, 0);
        using var kit = Start(now);
        SCR_NotificationManager.Init();
        SCR_NotificationManager.OnApplicationPause(true);

        // Full energy has nothing to refill, so ENERGY_REFILLED is absent. The comparison also
        // fixes the order in which the rest are scheduled.
        Assert.Equal(["DAILY_QUESTS_RENEWED", "INACTIVE_24H", "INACTIVE_48H", "INACTIVE_72H"], Service.Pending.Select(n => n.IntentData));
        Assert.All(Service.Pending, n =>
        {
            Assert.Equal("Dreadhold", n.Title);
            Assert.Equal("default_channel", n.ChannelId);
        });
        Assert.Equal(now.AddHours(24), Of(NotificationType.INACTIVE_24H).FireTime);
        Assert.Equal(now.AddHours(48), Of(NotificationType.INACTIVE_48H).FireTime);
        Assert.Equal(now.AddHours(72), Of(NotificationType.INACTIVE_72H).FireTime);
        Assert.Equal("There are too many zombies. You are the only one who can stop them.", Of(NotificationType.INACTIVE_48H).Text);
        Assert.Equal(new NotificationChannel("default_channel", "Default Channel", "Generic notifications"), Service.Channels.Single());
    }

    [Fact]
    public void Missing_energy_counts_whole_periods_from_the_pause()
    {
        var now = new DateTime(2026, 3, 10, 12, 0, 0);
        using var kit = Start(now, energy: 7);
        SCR_NotificationManager.OnApplicationPause(true);

        Assert.Equal(5, Service.Pending.Count);
        Assert.Equal("ENERGY_REFILLED", Service.Pending[0].IntentData);
        // Three of the 10 energy are missing, and each takes 600 seconds: 3 × 600 = 1800 seconds,
        // or 30 minutes after the pause.
        Assert.Equal(now.AddMinutes(30), Of(NotificationType.ENERGY_REFILLED).FireTime);
        Assert.Equal("Your energy has been completely refilled. Let's go to have some zombies killed!", Of(NotificationType.ENERGY_REFILLED).Text);
    }

    [Fact]
    public void Returning_cancels_everything_and_the_next_pause_schedules_from_then()
    {
        var now = new DateTime(2026, 3, 10, 12, 0, 0);
        using var kit = Start(now);
        SCR_NotificationManager.OnApplicationPause(true);
        SCR_NotificationManager.OnApplicationPause(false);
        Assert.Empty(Service.Pending);

        kit.Clock.Advance(TimeSpan.FromHours(5));
        SCR_NotificationManager.OnApplicationPause(true);
        Assert.Equal(4, Service.Pending.Count);
        // The second pause is at 17:00, so the delay runs from there; a time left over from the
        // first pause would be five hours too early.
        Assert.Equal(now.AddHours(5 + 24), Of(NotificationType.INACTIVE_24H).FireTime);
    }

    [Fact]
    public void Opening_from_a_notification_is_reported_once_with_its_kind()
    {
        using var kit = Start(new DateTime(2026, 3, 10, 12, 0, 0));
        Service.OpenedFrom = "INACTIVE_48H";
        var analytics = (RecordingAnalytics)kit.Engine.Outside.Analytics;

        // The pause and return that follow Init are there to provoke a second report, and
        // Assert.Single fails if one is sent.
        SCR_NotificationManager.Init();
        SCR_NotificationManager.OnApplicationPause(true);
        SCR_NotificationManager.OnApplicationPause(false);

        var sent = Assert.Single(analytics.Named("notification_app"));
        Assert.Equal("INACTIVE_48H", sent.Parameters["notification_id"]);
    }
}
