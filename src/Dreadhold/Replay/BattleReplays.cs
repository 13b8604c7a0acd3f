using System.Text.Json;
using Dreadhold.Battle;
using Dreadhold.Platform;

namespace Dreadhold.Replay;

/// <summary>Where replays meet the battle: its scene being built, and the outcome in one line.</summary>
public static class BattleReplays
{
    /// <summary>
    /// Called first thing while the battle's scene is built: a replay waiting to play sets the
    /// battle up as recorded, and a fresh recording begins.
    /// </summary>
    public static void OnBattleBuilding(Engine engine)
    {
        ReplayPlayer.Of(engine)?.OnBattleBuilding();
        BattleRecorder.Begin(engine, SCR_Gameplay.levelToLoad);
    }

    /// <summary>How the recorded battle ended, as one JSON line (the runner prints the same members).</summary>
    public static string ResultLine(ReplayFile file) =>
        file.result == null ? "{}" : JsonSerializer.Serialize(new { file.level, file.result.state, file.result.steps, file.result.barrierHealth,
            file.result.barrierMaxHealth, file.result.gateHealth, file.result.gateMaxHealth, file.result.zombiesKilled });
}
