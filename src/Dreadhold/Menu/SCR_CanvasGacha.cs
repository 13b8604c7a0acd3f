using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Menu;

/// <summary>The chest screen. It opens nothing yet, so every offer answers false.</summary>
public partial class SCR_CanvasGacha : Component
{
    public static SCR_CanvasGacha? instance;

    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Menu.SCR_CanvasGacha", () => instance = null);
        return true;
    }

    /// <summary>Last chest asked for, so tests can see the decision.</summary>
    public string? lastOffer;

    public bool ShowOnboardingChest(OnboardingChest chest, AfterGacha afterGacha) { lastOffer = "onboarding " + chest.stage; return false; }
    public bool ShowVictoryChest(ChestType chest, AfterGacha afterGacha) { lastOffer = "victory " + chest; return false; }
    public bool ShowEndlessRewards(EndlessChest chest, AfterGacha afterGacha) { lastOffer = "endless"; return false; }
}
