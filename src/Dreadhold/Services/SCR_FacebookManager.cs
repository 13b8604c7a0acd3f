using Dreadhold.Platform;
using Dreadhold.Data;
using Dreadhold.Events;

namespace Dreadhold.Services;

/// <summary>
/// App events of the social network's SDK: the life of every battle, tutorial and first-level
/// milestones, first uses of features, quests, chests and launches from notifications. One call
/// per event, at the moment it happens.
/// </summary>
public static class SCR_FacebookManager
{
    public const string PREFIX_LEVEL_START = "level_start";
    public const string PREFIX_NUMBER_RETRIES = "numberRetries";

    /// <summary>Local time at which the current battle started; durations count wall time, pauses included.</summary>
    public static DateTime startTime;

    /// <summary><see cref="Init"/> has run in this run of the app.</summary>
    public static bool initialized;

    static SCR_FacebookManager() => StaticResets.Register(typeof(SCR_FacebookManager).FullName!, () =>
    {
        startTime = default;
        initialized = false;
    });

    private static IAnalytics Sdk => Engine.Current.Outside.Analytics;

    /// <summary>Once per run, from the main menu's first frame.</summary>
    public static void Init()
    {
        if (initialized) return;
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Sdk.Initialize(InitCallback, OnHideGame);
        GameEvents.Listen(OnGameEvent);
        initialized = true;
    }

    // What the battle and the menus announce and the SDK reports; the builders of the scenes wire it.
    public static void OnGameEvent(GameEvent e)
    {
        switch (e.kind)
        {
            case GameEventKind.CARD_UPGRADED when e.detail == DeckTaps.UPGRADE: on_upgrade(); break;
            case GameEventKind.BIO_BARREL_TAPPED when e.level == 2: on_bioBarrel_level2(); break;
            case GameEventKind.VICTORY when e.level == 1 && e.detail == GameEvents.FIRST_WIN: on_complete_level1(); break;
            case GameEventKind.VICTORY when e.level == 2 && e.detail == GameEvents.FIRST_WIN: on_complete_level2(); break;
        }
    }

    private static void InitCallback()
    {
        if (Sdk.IsInitialized) Sdk.ActivateApp();
        else Log.Debug("Failed to Initialize the Facebook SDK");
    }

    // The SDK's own screen hides the game: time stands still until it is shown again.
    private static void OnHideGame(bool isGameShown) => Time.TimeScale = isGameShown ? 1f : 0f;

    // ---- battles ----

    public static void level_start(int level)
    {
        startTime = Now;
        Send("level_start", ("level_id", level));
        var key = PREFIX_LEVEL_START + Number(level);
        if (SCR_Save.GetInt(key, 0) == 1) level_retry(level);
        else SCR_Save.SetInt(key, 1);
    }

    public static void level_retry(int level)
    {
        var key = PREFIX_NUMBER_RETRIES + Number(level);
        int count = SCR_Save.GetInt(key, 0) + 1;
        SCR_Save.SetInt(key, count);
        Send("level_retry", ("level_id", level), ("retry_count", count));
    }

    public static void level_completed(int level, int stars) =>
        Send("level_completed", ("level_id", level), ("level_star", stars), ("level_duration", Duration()));

    public static void level_failed(int level) =>
        Send("level_failed", ("level_id", level), ("level_duration", Duration()));

    public static void level_endless(int level, int waves) =>
        Send("level_endless", ("level_id", level), ("wave_number_cleared", waves));

    // ---- milestones ----

    public static void on_button_level1() => Send("on_button_level1");
    public static void on_summonUnit_level1() => Send("on_summonUnit_level1");
    public static void on_bioBarrel_level1() => Send("on_bioBarrel_level1");
    public static void on_complete_level1() => Send("on_complete_level1");
    public static void on_open() => SendOnce("on_open");
    public static void on_button_deckBuilding() => SendOnce("on_button_deckBuilding");
    public static void on_button_mainMenu() => SendOnce("on_button_mainMenu");
    public static void on_button_level2() => Send("on_button_level2");
    public static void on_summonClown_level2() => Send("on_summonClown_level2");
    public static void on_summonMeat_level2() => Send("on_summonMeat_level2");
    public static void on_bioBarrel_level2() => SendOnce("on_bioBarrel_level2");
    public static void on_complete_level2() => Send("on_complete_level2");
    public static void on_button_upgradeIcon() => Send("on_button_upgradeIcon");
    public static void on_upgrade() => SendOnce("on_upgrade");
    public static void on_endless() => SendOnce("on_endless");
    public static void on_endless_bonus() => SendOnce("on_endless_bonus");

    // ---- quests, chests, notifications ----

    public static void quest_completed(QuestType quest) => Send("quest_completed", ("quest_id", EnumNames.Name(quest)));

    public static void quest_rewards(QuestType quest) => Send("quest_rewards", ("quest_id", EnumNames.Name(quest)));

    public static void gacha_open(GachaType gacha) => Send("gacha_open", ("gacha_id", EnumNames.Name(gacha)));

    public static void notification_app(string notificationType) => Send("notification_app", ("notification_id", notificationType));

    // ---- helpers ----

    private static DateTime Now => Engine.Current.LocalClock.Now;

    private static float Duration() => (float)(Now - startTime).TotalSeconds;

    internal static string Number(int level) => level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Sent the first time only; its name is the saved key.</summary>
    private static void SendOnce(string name)
    {
        if (SCR_Save.GetInt(name, 0) == 1) return;
        Send(name);
        SCR_Save.SetInt(name, 1);
    }

    private static void Send(string name, params (string key, object value)[] parameters)
    {
        if (parameters.Length == 0)
        {
            Sdk.LogAppEvent(name);
            return;
        }
        var map = new Dictionary<string, object>(parameters.Length);
        foreach (var (key, value) in parameters) map[key] = value;
        Sdk.LogAppEvent(name, map);
    }
}
