/*
 * Checks which analytics events the game sends, with which parameters, and what it remembers
 * between calls. The static methods of SCR_FacebookManager and SCR_LevelAnalytics send through the
 * current engine's Outside.Analytics, which in a test kit is a RecordingAnalytics that keeps the
 * events in order. Each test therefore creates its kit first, calls the senders and then reads the
 * recorded events. Retry counts and once-only marks live in the kit's store, and durations follow
 * the kit's clock, which the tests move by hand.
 */
using Dreadhold.Platform;
using Dreadhold.Testing;
using Dreadhold.Data;
using Dreadhold.Services;

namespace Dreadhold.Tests.Services;

[Collection("GameStatics")]
public class AnalyticsTests
{
    /// <summary>
    /// Looked up on each access, so it follows the engine of the running test. The cast requires
    /// the analytics in place to be a RecordingAnalytics or a subclass.
    /// </summary>
    private static RecordingAnalytics Recorded => (RecordingAnalytics)Engine.Current.Outside.Analytics;

    private static string[] Names => Recorded.Events.Select(e => e.Name).ToArray();

    [Fact]
    public void Each_start_after_the_first_reports_a_retry_with_its_count()
    {
        using var kit = TestKit.Create();
        for (int i = 0; i < 3; i++) SCR_FacebookManager.level_start(5);

        // The first start sends one event, and each later one sends level_start followed by
        // level_retry. Three starts thus give five events, with retry counts 1 and 2.
        Assert.Equal(["level_start", "level_start", "level_retry", "level_start", "level_retry"], Names);
        Assert.Equal([1, 2], Recorded.Named("level_retry").Select(e => e.Parameters["retry_count"]));
        Assert.All(Recorded.Events, e => Assert.Equal(5, e.Parameters["level_id"]));
        // The level_start key is a mark and not a counter: it stays 1 after three starts, while
        // numberRetries holds the 2 repeats. Both keys end in the level number, which keeps levels
        // apart.
        Assert.Equal(1, kit.Store.GetInt("level_start5", 0));
        Assert.Equal(2, kit.Store.GetInt("numberRetries5", 0));

        // Another level counts on its own.
        SCR_FacebookManager.level_start(12);
        // A retry would be sent after level_start, so finding level_start last shows that level 12
        // was treated as new.
        Assert.Equal("level_start", Names[^1]);
        Assert.Equal(1, kit.Store.GetInt("level_start12", 0));
    }

    [Fact]
    public void Battle_durations_count_wall_time_including_the_pause_menu()
    {
        using var kit = TestKit.Create();
        // Both senders need their own start call, because each measures its duration from there.
        SCR_LevelAnalytics.StartLevel(3);
        SCR_FacebookManager.level_start(3);
        Time.TimeScale = 0f;                              // the pause menu
        // These frames run at time scale 0 and add nothing to the expected duration; the 95.5
        // seconds come wholly from the clock advance below.
        kit.RunFrames(10);
        kit.Clock.Advance(TimeSpan.FromSeconds(95.5));
        Time.TimeScale = 1f;

        SCR_LevelAnalytics.FailLevel(3);
        SCR_FacebookManager.level_failed(3);
        // The level is passed right after it failed, without a new start. Both ends report 95.5,
        // so reporting a failure does not reset the start time.
        SCR_LevelAnalytics.PassLevel(3);
        SCR_FacebookManager.level_completed(3, 2);

        Assert.Equal(95.5f, Recorded.Named("level_failed").Single().Parameters["level_duration"]);
        Assert.Equal(95.5f, Recorded.Named("FailLevel").Single().Parameters["TimeInSeconds"]);
        Assert.Equal(95.5f, Recorded.Named("PassLevel").Single().Parameters["TimeInSeconds"]);
        var completed = Recorded.Named("level_completed").Single();
        Assert.Equal(2, completed.Parameters["level_star"]);
        Assert.Equal(95.5f, completed.Parameters["level_duration"]);
        Assert.Equal("custom", Recorded.Named("StartLevel").Single().Kind);
        Assert.Equal(3, Recorded.Named("StartLevel").Single().Parameters["Level"]);
    }

    [Fact]
    public void The_two_battle_clocks_are_kept_apart()
    {
        using var kit = TestKit.Create();
        SCR_LevelAnalytics.StartLevel(100001);
        // The 10 seconds between the two starts make the clocks differ. PassLevel must report 10 +
        // 20 = 30; if the second start had reset a shared clock, it would report 20.
        kit.Clock.Advance(TimeSpan.FromSeconds(10));
        SCR_FacebookManager.level_start(100001);
        kit.Clock.Advance(TimeSpan.FromSeconds(20));

        SCR_LevelAnalytics.PassLevel(100001);
        SCR_FacebookManager.level_endless(100001, 7);

        Assert.Equal(30f, Recorded.Named("PassLevel").Single().Parameters["TimeInSeconds"]);
        Assert.Equal(7, Recorded.Named("level_endless").Single().Parameters["wave_number_cleared"]);
    }

    /// <summary>
    /// The flag says whether the event is sent once per installation. One name serves as method
    /// name, event name and, for once-only events, store key, so renaming a method breaks its case
    /// here.
    /// </summary>
    [Theory]
    [InlineData(nameof(SCR_FacebookManager.on_open), true)]
    [InlineData(nameof(SCR_FacebookManager.on_button_deckBuilding), true)]
    [InlineData(nameof(SCR_FacebookManager.on_button_mainMenu), true)]
    [InlineData(nameof(SCR_FacebookManager.on_bioBarrel_level2), true)]
    [InlineData(nameof(SCR_FacebookManager.on_upgrade), true)]
    [InlineData(nameof(SCR_FacebookManager.on_endless), true)]
    [InlineData(nameof(SCR_FacebookManager.on_endless_bonus), true)]
    [InlineData(nameof(SCR_FacebookManager.on_button_level1), false)]
    [InlineData(nameof(SCR_FacebookManager.on_summonUnit_level1), false)]
    [InlineData(nameof(SCR_FacebookManager.on_bioBarrel_level1), false)]
    [InlineData(nameof(SCR_FacebookManager.on_complete_level1), false)]
    [InlineData(nameof(SCR_FacebookManager.on_button_level2), false)]
    [InlineData(nameof(SCR_FacebookManager.on_summonClown_level2), false)]
    [InlineData(nameof(SCR_FacebookManager.on_summonMeat_level2), false)]
    [InlineData(nameof(SCR_FacebookManager.on_complete_level2), false)]
    [InlineData(nameof(SCR_FacebookManager.on_button_upgradeIcon), false)]
    public void Once_only_events_are_sent_once_per_installation(string eventName, bool onceOnly)
    {
        using var kit = TestKit.Create();
        // Reflection finds the sender by name, which works for public methods without overloads.
        // Invoke gets null twice because the methods are static and take no arguments.
        var send = typeof(SCR_FacebookManager).GetMethod(eventName)!;
        for (int i = 0; i < 3; i++) send.Invoke(null, null);

        Assert.Equal(onceOnly ? 1 : 3, Recorded.Named(eventName).Count());
        Assert.All(Recorded.Events, e => Assert.Empty(e.Parameters));
        // Once-only events leave a 1 in the store, and that mark holds back the second and third
        // call. Repeatable events leave nothing, so the default 0 comes back.
        Assert.Equal(onceOnly ? 1 : 0, kit.Store.GetInt(eventName, 0));
    }

    [Fact]
    public void Quests_chests_and_notifications_send_names_as_text()
    {
        using var kit = TestKit.Create();
        SCR_FacebookManager.quest_completed(QuestType.WIN_X_BATTLES);
        SCR_FacebookManager.quest_rewards(QuestType.WIN_X_BATTLES);
        SCR_FacebookManager.gacha_open(GachaType.VICTORY);
        SCR_FacebookManager.notification_app("INACTIVE_24H");

        Assert.Equal(
            [("quest_completed", "quest_id", "WIN_X_BATTLES"), ("quest_rewards", "quest_id", "WIN_X_BATTLES"),
             ("gacha_open", "gacha_id", "VICTORY"), ("notification_app", "notification_id", "INACTIVE_24H")],
            Recorded.Events.Select(e => (e.Name, e.Parameters.Keys.Single(), (string)e.Parameters.Values.Single())));
    }

    [Theory]
    [InlineData(false, new[] { "activate_app" }, false)]
    [InlineData(true, new string[0], true)]
    public void Init_activates_the_app_once_or_logs_the_failure(bool failInitialize, string[] events, bool failureLogged)
    {
        using var kit = TestKit.Create();
        // Must be set before Init, which starts the SDK.
        Recorded.FailInitialize = failInitialize;
        SCR_FacebookManager.Init();
        SCR_FacebookManager.Init();
        kit.Step();                                          // the SDK answers on a later step

        // Init was called twice, yet a successful start gives a single activate_app. After a
        // failed start the list is empty and the log line appears instead.
        Assert.Equal(events, Names);
        Assert.Equal(failureLogged, kit.LogLines.Contains("Failed to Initialize the Facebook SDK"));

        // Events still go out after a failed start.
        SCR_FacebookManager.on_button_level1();
        Assert.Equal("on_button_level1", Names[^1]);
    }

    /// <summary>
    /// Names IAnalytics again so that calls through the interface reach the explicit Initialize
    /// below. That method keeps the callback for the test and then calls the inherited public
    /// Initialize, so start-up and recording go on as in the base class.
    /// </summary>
    private sealed class HidingSdk : RecordingAnalytics, IAnalytics
    {
        public Action<bool>? GameShown;
        void IAnalytics.Initialize(Action onInitialized, Action<bool> onGameShown)
        {
            GameShown = onGameShown;
            Initialize(onInitialized, onGameShown);
        }
    }

    [Fact]
    public void The_sdk_screen_freezes_time_while_it_hides_the_game()
    {
        using var kit = TestKit.Create();
        var sdk = new HidingSdk();
        // Replaced before Init, so that the callback is handed to this object. No step is needed
        // afterwards, since Init passes the callback on at once.
        kit.Engine.Outside.Analytics = sdk;
        SCR_FacebookManager.Init();

        // The argument tells whether the game is visible: false stops time at scale 0, and true
        // sets it back to 1.
        sdk.GameShown!(false);
        Assert.Equal(0f, Time.TimeScale);
        sdk.GameShown!(true);
        Assert.Equal(1f, Time.TimeScale);
    }
}
