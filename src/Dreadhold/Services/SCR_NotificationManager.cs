using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Progress;

namespace Dreadhold.Services;

/// <summary>
/// Local notifications that call the player back: scheduled when the app goes to the
/// background, all cancelled when it returns.
/// </summary>
public static class SCR_NotificationManager
{
    public const string CHANNEL_ID = "default_channel";
    public const string CHANNEL_NAME = "Default Channel";
    public const string CHANNEL_DESCRIPTION = "Generic notifications";
    public const string TITLE = "Dreadhold";

    public const string TEXT_ENERGY_REFILLED = "Your energy has been completely refilled. Let's go to have some zombies killed!";
    public const string TEXT_DAILY_QUESTS_RENEWED = "Let's go to see your today's new challenges!";
    public const string TEXT_INACTIVE_24H = "A zombie army is coming. Let's login and clear them!";
    public const string TEXT_INACTIVE_48H = "There are too many zombies. You are the only one who can stop them.";
    public const string TEXT_INACTIVE_72H = "We need you to come back now. The zombie army is dominating the world. Please, stop them!";

    /// <summary>Hour of the day at which the daily quests renew.</summary>
    public const int DAILY_QUESTS_HOUR = 7;

    private static ILocalNotifications Service => Engine.Current.Outside.Notifications;

    /// <summary>Registers the channel and reports a launch from a notification. The main menu calls it when it starts.</summary>
    public static void Init()
    {
        Service.RegisterChannel(new NotificationChannel(CHANNEL_ID, CHANNEL_NAME, CHANNEL_DESCRIPTION));
        CheckLaunchedFromNotification();
    }

    /// <summary>From the scene controllers' app-pause hook.</summary>
    public static void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            RegisterAllNotifications();
        }
        else
        {
            CheckLaunchedFromNotification();
            Service.CancelAll();
        }
    }

    public static void RegisterAllNotifications()
    {
        EnergyRefilled();
        DailyQuestsRenewed();
        Inactive24h();
        Inactive48h();
        Inactive72h();
    }

    /// <summary>Schedules one notification <paramref name="delay"/> minutes from now.</summary>
    public static void RegisterNotification(NotificationType notificationType, string message, float delay) =>
        Schedule(notificationType, message, delay);

    public static void CheckLaunchedFromNotification()
    {
        var opened = Service.TakeOpenedFrom();
        if (opened != null) SCR_FacebookManager.notification_app(opened);
    }

    /// <summary>Skipped when the energy is full; otherwise whole periods for every missing point, from now.</summary>
    public static void EnergyRefilled()
    {
        var common = SCR_JsonManager.jsonCommon;
        if (common == null) return;
        int energy = SCR_Energy.GetEnergy();
        if (energy >= common.maxEnergy) return;
        RegisterNotification(NotificationType.ENERGY_REFILLED, TEXT_ENERGY_REFILLED,
            common.energyRegenTime * (common.maxEnergy - energy) / 60f);
    }

    /// <summary>At the next 07:00 local time: today's if it is still to come, else tomorrow's.</summary>
    public static void DailyQuestsRenewed()
    {
        var now = Engine.Current.LocalClock.Now;
        var renewal = now.Date.AddHours(DAILY_QUESTS_HOUR);
        if (now >= renewal) renewal = renewal.AddDays(1);
        // Scheduled in exact minutes, so the fire time lands on 07:00 itself.
        Schedule(NotificationType.DAILY_QUESTS_RENEWED, TEXT_DAILY_QUESTS_RENEWED, (renewal - now).TotalMinutes);
    }

    public static void Inactive24h() => RegisterNotification(NotificationType.INACTIVE_24H, TEXT_INACTIVE_24H, 1440);

    public static void Inactive48h() => RegisterNotification(NotificationType.INACTIVE_48H, TEXT_INACTIVE_48H, 2880);

    public static void Inactive72h() => RegisterNotification(NotificationType.INACTIVE_72H, TEXT_INACTIVE_72H, 4320);

    private static void Schedule(NotificationType type, string message, double delayMinutes) =>
        Service.Schedule(new ScheduledNotification
        {
            Title = TITLE,
            Text = message,
            FireTime = Engine.Current.LocalClock.Now.AddMinutes(delayMinutes),
            IntentData = EnumNames.Name(type),
            ChannelId = CHANNEL_ID,
        });
}
