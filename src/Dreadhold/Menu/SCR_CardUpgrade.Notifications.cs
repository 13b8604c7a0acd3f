using Dreadhold.Platform;

namespace Dreadhold.Menu;

/// <summary>The card-upgrade popup: raised after every upgrade so every copies bar refreshes.</summary>
public partial class SCR_CardUpgrade : Component
{
    public static Action? ON_CARD_UPGRADED;

    private static readonly bool notificationsRegistered = RegisterNotifications();

    private static bool RegisterNotifications()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_CardUpgrade (upgrade notification)", () => ON_CARD_UPGRADED = null);
        return true;
    }

    /// <summary>Makes sure the reset is registered before anyone subscribes.</summary>
    internal static void EnsureRegistered() => _ = notificationsRegistered;
}
