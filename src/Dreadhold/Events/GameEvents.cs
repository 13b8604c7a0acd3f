using Dreadhold.Data;
using Dreadhold.Platform;

namespace Dreadhold.Events;

/// <summary>What happened, in the words tutorials, daily quests and analytics listen for.</summary>
public enum GameEventKind
{
    // Battle
    CARD_PLAYED,
    BIO_BARREL_TAPPED,
    SUPPLY_HOUSE_TAPPED,
    WOOD_WALL_DESTROYED,
    SPAWN_POINT_DESTROYED,
    MANA_CHANGED,
    HAND_DEALT,
    VICTORY,
    DEFEAT,
    MANA_FULL,
    DEPLOYMENT_ZONE_GROWN,
    // A working obstacle (a teleporter, an engine bridge) was broken and starts working.
    OBSTACLE_ACTIVATED,

    // Chests and cards
    CHEST_SHOWN,
    CHEST_CLOSED,
    CARD_UPGRADED,

    // Menus: a page opened, a button tapped, a page or popup closed (which one is in `detail`)
    PAGE_OPENED,
    BUTTON_TAPPED,
    PAGE_CLOSED,
    // The main menu's first frame: the page it opened (`detail`), the last level chosen
    // (`level`) and the highest level unlocked (`count`).
    MENU_STARTED,
}

/// <summary>
/// One thing that happened. Only the fields that matter for its kind are set: the card played or
/// upgraded, the level, a count (mana, stars, items), a name (the page, the button, the chest kind).
/// </summary>
public readonly record struct GameEvent(GameEventKind kind, CardType card = CardType.NONE, int level = 0, int count = 0, string? detail = null);

/// <summary>
/// The one surface rule code announces events on. The rule code says what happened once;
/// each listener (tutorials, quests, analytics) decides what it means for it, level tests included.
/// Listeners are called in the order they started listening.
/// </summary>
public static class GameEvents
{
    /// <summary>The detail of a VICTORY that raised the highest stage reached.</summary>
    public const string FIRST_WIN = "first win";

    // Replaced, never changed in place: a listener may stop listening (or start) while hearing,
    // and announcing every frame (the full mana bar) allocates nothing.
    private static Action<GameEvent>[] listeners = [];
    private static readonly bool registered = Register();

    private static bool Register()
    {
        StaticResets.Register("Dreadhold.Events.GameEvents", () => listeners = []);
        return true;
    }

    public static void Listen(Action<GameEvent> listener)
    {
        _ = registered;
        if (Array.IndexOf(listeners, listener) < 0) listeners = [.. listeners, listener];
    }

    public static void Unlisten(Action<GameEvent> listener)
    {
        int i = Array.IndexOf(listeners, listener);
        if (i >= 0) listeners = [.. listeners[..i], .. listeners[(i + 1)..]];
    }

    public static void Announce(in GameEvent e)
    {
        var now = listeners;
        foreach (var listener in now) listener(e);
    }

    public static void Announce(GameEventKind kind, CardType card = CardType.NONE, int level = 0, int count = 0, string? detail = null) =>
        Announce(new GameEvent(kind, card, level, count, detail));
}
