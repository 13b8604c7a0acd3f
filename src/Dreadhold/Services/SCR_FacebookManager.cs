using Dreadhold.Platform;

namespace Dreadhold;

/// <summary>App events sent to the social network's SDK, one call per event.</summary>
public static class SCR_FacebookManager
{
    /// <summary>A daily quest's points reached its target.</summary>
    public static void quest_completed(QuestType kind) =>
        Engine.Current.Outside.Analytics.LogAppEvent("quest_completed",
            new Dictionary<string, object> { ["quest_id"] = EnumNames.Name(kind) });
}
