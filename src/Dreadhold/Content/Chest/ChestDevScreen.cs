using System.Globalization;
using Dreadhold.Data;
using Dreadhold.Menu;
using Dreadhold.Platform;
using Dreadhold.Progress;

namespace Dreadhold.Content.Chest;

/// <summary>
/// A developer's look at the chest screen: <c>chest:KIND:N[:TAPS]</c> opens a chest of that kind
/// with N reward items (N − 1 cards and the coins; one card alone for N = 1) in whichever scene
/// is running, then taps it TAPS times, a second apart. The first card is shown at "3/10", the
/// second ready to upgrade, so both faces of the copies bar can be seen; TAPS "open" holds the
/// opening half way. Not reachable in play.
/// </summary>
public static class ChestDevScreen
{
    public const string PREFIX = "chest";
    private static readonly CardType[] Cards = [CardType.SNIPER, CardType.FLAME_THROWER, CardType.MEAT, CardType.TESLA_COIL, CardType.SIEGE_TANK];

    public static bool TryParse(string name, out ChestType kind, out int items, out int taps)
    {
        kind = ChestType.BRONZE;
        items = SCR_CanvasGacha.MAX_NUMBER_REWARDS;
        taps = 0;
        var parts = name.Split(':');
        if (parts[0] != PREFIX || parts.Length > 4) return false;
        if (parts.Length > 1 && !EnumNames.TryParse(parts[1], out kind)) return false;
        if (parts.Length > 2 && (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out items) || items < 1 || items > SCR_CanvasGacha.MAX_NUMBER_REWARDS)) return false;
        // "open": one tap, then the opening held half way so it can be looked at.
        if (parts.Length > 3 && parts[3] == "open") taps = -1;
        else if (parts.Length > 3 && !int.TryParse(parts[3], NumberStyles.None, CultureInfo.InvariantCulture, out taps)) return false;
        return true;
    }

    /// <summary>Opens the chest once the scene has run <paramref name="afterSeconds"/>; true once done.</summary>
    public static bool TryOpen(string name, float afterSeconds = 1.5f)
    {
        var gacha = SCR_CanvasGacha.instance;
        if (gacha == null || !gacha.Exists() || Time.UnscaledElapsedTime < afterSeconds) return false;
        if (!TryParse(name, out var kind, out int items, out int taps)) return true;
        int cards = items == 1 ? 1 : items - 1;
        var chest = new OnboardingChest
        {
            stage = 0,
            chestType = EnumNames.Name(kind),
            rewards = new ChestReward { cards = Cards.Take(cards).Select(EnumNames.Name).ToArray(), coins = items == 1 ? 0 : 120 },
        };
        // Exactly the listed items, as levels 1 and 2 give them.
        int level = Dreadhold.Battle.SCR_Gameplay.levelToLoad;
        Dreadhold.Battle.SCR_Gameplay.levelToLoad = 1;
        gacha.ShowOnboardingChest(chest, AfterGacha.CLOSE);
        Dreadhold.Battle.SCR_Gameplay.levelToLoad = level;
        // The two faces of the copies bar: 3 of the 10 needed, and enough copies and coins to upgrade.
        SCR_Upgrade.SetCardLevel(CardType.SNIPER, 3);
        SCR_Profile.SetNumberCards(CardType.SNIPER, 3);
        if (cards > 1)
        {
            SCR_Upgrade.SetCardLevel(CardType.FLAME_THROWER, 1);
            SCR_Profile.SetNumberCards(CardType.FLAME_THROWER, 12);
            if (SCR_Profile.GetCoin() < 500) SCR_Profile.SetCoin(500);
        }
        if (taps != 0)
        {
            var tapper = gacha.Object.AddComponent<DevChestTapper>();
            tapper.taps = Math.Max(1, taps);
            tapper.holdOpening = taps < 0;
        }
        return true;
    }
}

/// <summary>Taps the chest screen a number of times, a second of real time apart.</summary>
public sealed class DevChestTapper : Component
{
    public int taps;
    public bool holdOpening;
    private float wait = 0.6f;
    private float held = -1;

    protected override void OnTick()
    {
        if (held >= 0)
        {
            held += Time.UnscaledDeltaTime;
            var chest = GetComponent<SCR_CanvasGacha>()?.chestInChestScreen?.GetComponent<Armature>();
            if (held > 0.4f && chest != null) chest.TimeScale = 0;
            return;
        }
        if (taps <= 0) return;
        wait -= Time.UnscaledDeltaTime;
        if (wait > 0) return;
        wait = 1f;
        taps--;
        GetComponent<SCR_CanvasGacha>()?.OnClickBackground();
        if (holdOpening) held = 0;
    }
}
