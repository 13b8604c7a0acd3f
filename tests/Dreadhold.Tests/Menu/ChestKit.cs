using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Tests.Flow;

namespace Dreadhold.Tests.Menu;

internal static class ChestKit
{
    /// <summary>Taps a shown chest through to its end by the pointer, as a player would; nothing when none is shown.</summary>
    public static void TapThroughChest(this TestKit kit, int maxTaps = 20)
    {
        var gacha = SCR_CanvasGacha.instance;
        if (gacha == null || !gacha.Exists()) return;
        for (int i = 0; i < maxTaps && gacha.Exists() && gacha.Object.ActiveInHierarchy; i++)
        {
            var background = gacha.Object.Find("BTN_Background")?.GetComponent<Button>();
            if (background == null) return;
            FlowKit.Tap(kit, background);
            kit.RunFrames(60);
        }
    }
}
