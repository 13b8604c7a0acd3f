using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Services;

namespace Dreadhold.Replay;

/// <summary>
/// "Save replay" on the victory and defeat screens: writes the battle just played to the data
/// folder and says where it went (or why it could not). Not offered while a replay plays.
/// </summary>
public sealed class SCR_SaveReplayButton : Component
{
    public Button? btnSave;
    public Text? txtResult;

    protected override void OnShown()
    {
        var engine = Engine.Current;
        bool offered = ReplayPlayer.Of(engine) == null && BattleRecorder.Of(engine) != null;
        btnSave?.Object.SetActive(offered);
        if (btnSave != null) btnSave.Interactable = true;
        LabelText.Set(txtResult, "");
    }

    public void OnSave()
    {
        SCR_SoundManager.PlaySound(SoundType.BUTTON_TAP);
        var recorder = BattleRecorder.Of(Engine.Current);
        if (recorder == null) return;
        var path = recorder.SaveToDataFolder(out var problem);
        if (path == null)
        {
            LabelText.Set(txtResult, "Could not save the replay: {0}", problem);
            Log.Debug("Could not save the replay: " + problem);
            return;
        }
        // One file per battle: saved once, the button rests.
        if (btnSave != null) btnSave.Interactable = false;
        LabelText.Set(txtResult, "Replay saved to {0}", path);
        Log.Debug("Replay saved to " + path + ": " + BattleReplays.ResultLine(recorder.File));
    }
}

/// <summary>The mark over a battle that is a replay playing, and the word when it has ended.</summary>
public sealed class SCR_ReplayBanner : Component
{
    public Text? txtBanner;
    private bool finished;

    protected override void OnBegin() => LabelText.Set(txtBanner, "REPLAY");

    protected override void OnTick()
    {
        var engine = Engine.Current;
        var player = ReplayPlayer.Of(engine);
        // A step past the recorded end, so this battle's own recording has seen its end too.
        if (player == null || finished || player.File.result is not { } end || player.Steps <= end.steps) return;
        finished = true;
        var played = BattleRecorder.Of(engine);
        played?.Finish();
        string? divergence = played == null ? null : ReplayPlayer.Divergence(player.File, played.File, player.Name);
        Log.Debug(divergence ?? $"{player.Name}: played as recorded ({end.state} after {end.steps} steps).");
        LabelText.Set(txtBanner, divergence == null ? "REPLAY FINISHED" : "REPLAY DIVERGED");
    }
}
