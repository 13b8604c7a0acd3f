using Dreadhold.Platform;

namespace Dreadhold.Services;

/// <summary>Custom battle events of the platform's analytics service.</summary>
public static class SCR_LevelAnalytics
{
    /// <summary>Local time at which the current battle started; kept apart from the app events' clock.</summary>
    public static DateTime startTime;

    static SCR_LevelAnalytics() => StaticResets.Register(typeof(SCR_LevelAnalytics).FullName!, () => startTime = default);

    public static void StartLevel(int level)
    {
        startTime = Engine.Current.LocalClock.Now;
        Send("StartLevel", new Dictionary<string, object> { ["Level"] = level });
    }

    public static void FailLevel(int level) =>
        Send("FailLevel", new Dictionary<string, object> { ["Level"] = level, ["TimeInSeconds"] = Duration() });

    /// <summary>A win, or the end of an endless run.</summary>
    public static void PassLevel(int level) =>
        Send("PassLevel", new Dictionary<string, object> { ["Level"] = level, ["TimeInSeconds"] = Duration() });

    private static float Duration() => (float)(Engine.Current.LocalClock.Now - startTime).TotalSeconds;

    private static void Send(string name, Dictionary<string, object> parameters) =>
        Engine.Current.Outside.Analytics.CustomEvent(name, parameters);
}
