using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>The main menu's root. Only the rating flag the battle raises lives here yet.</summary>
public partial class SCR_MainMenu : Component
{
    public static bool shouldShowRatingPopup;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.SCR_MainMenu", () => shouldShowRatingPopup = false);
        return true;
    }
}
