using Dreadhold.Platform;

namespace Dreadhold.Services;

// The settings popup's notifications. The popup itself flips the sound manager's switches and
// raises these; the sound manager listens.
public partial class SCR_Settings
{
    public static Action? ON_MUSIC_SETTING_CHANGED;
    public static Action? ON_SOUND_SETTING_CHANGED;

    private static readonly bool notificationStaticsRegistered = RegisterNotificationStatics();

    private static bool RegisterNotificationStatics()
    {
        StaticResets.Register("Dreadhold.Services.SCR_Settings (notifications)", () =>
        {
            ON_MUSIC_SETTING_CHANGED = null;
            ON_SOUND_SETTING_CHANGED = null;
        });
        return true;
    }
}
