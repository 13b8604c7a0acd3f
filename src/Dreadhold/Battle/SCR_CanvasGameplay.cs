using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>The battle's top bar. The upgrade offer of the endless mode opens nothing yet.</summary>
public partial class SCR_CanvasGameplay : Component
{
    public int upgradeOffers;

    public void ShowUpgradeCards() => upgradeOffers++;
}
