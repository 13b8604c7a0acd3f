using System.Globalization;
using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Progress;
using Dreadhold.Tutorial;

namespace Dreadhold.Replay;

/// <summary>
/// Records the battle being played: where it started, the input state each step was handed (a
/// row only when it changed), focus, pause and speed changes as events, and how it ended. One per
/// engine, begun afresh by every battle; "Save replay" and the runner's <c>--record</c> write it.
/// </summary>
public sealed class BattleRecorder : IInputRecorder
{
    private readonly Engine _engine;
    private readonly ReplayFile _file = new();
    private readonly double[] _row = new double[InputStateCodec.Columns.Count + 1];
    private double[]? _last;
    private long _step;
    private bool _paused;
    private int _speed = 1;
    private bool _ended;

    private BattleRecorder(Engine engine, int level)
    {
        _engine = engine;
        _file.level = level;
        _file.seed = engine.Random.Seed;
        _file.random = engine.Random.Snapshot();
        _file.viewportWidth = engine.Screen.Width;
        _file.viewportHeight = engine.Screen.Height;
        _file.tutorialStep = (int)SCR_Tutorial.currentStep;
        _file.columns = [.. InputStateCodec.Columns];
        TakeProfile(engine.Preferences, _file);
        engine.AppPaused += OnAppPaused;
    }

    public static BattleRecorder? Of(Engine engine) => engine.TryService<BattleRecorder>();

    /// <summary>Starts recording the battle whose scene is being built (before anything in it draws a random number).</summary>
    public static BattleRecorder Begin(Engine engine, int level)
    {
        Of(engine)?.Stop();
        var recorder = new BattleRecorder(engine, level);
        engine.SetService(recorder);
        engine.InputRecorder = recorder;
        return recorder;
    }

    /// <summary>Steps recorded so far.</summary>
    public long Steps => _step;
    public bool Ended => _ended;
    public ReplayFile File => _file;

    /// <summary>A runner's note between steps (its answer to an endless upgrade offer), played back at the same point.</summary>
    public void Note(string kind, int value)
    {
        if (!_ended) _file.events.Add(new ReplayEvent(_step, kind, value));
    }

    private void OnAppPaused(bool paused)
    {
        if (!_ended) _file.events.Add(new ReplayEvent(_step, ReplayFile.FOCUS, paused ? 1 : 0));
    }

    public void Record(InputState state)
    {
        if (_ended) return;
        var battle = SCR_Gameplay.instance;
        // Left for the menu mid-battle: nothing more to record, and nothing to save.
        if (battle == null || !battle.Exists())
        {
            Stop();
            return;
        }
        // The battle ended in the last step: nothing after it belongs to the recording.
        if (battle.state != GameState.PLAY)
        {
            Finish();
            return;
        }
        _step++;
        _row[0] = _step;
        InputStateCodec.Write(state, _row);
        if (_last == null || !SameValues(_row, _last))
        {
            _last = (double[])_row.Clone();
            _file.rows.Add(_last);
        }
        bool paused = battle.pausePopup != null && battle.pausePopup.ActiveSelf;
        if (paused != _paused)
        {
            _paused = paused;
            _file.events.Add(new ReplayEvent(_step - 1, ReplayFile.PAUSE, paused ? 1 : 0));
        }
        if (_engine.StepsPerTick != _speed)
        {
            _speed = _engine.StepsPerTick;
            _file.events.Add(new ReplayEvent(_step - 1, ReplayFile.SPEED, _speed));
        }
    }

    private static bool SameValues(double[] a, double[] b)
    {
        for (int i = 1; i < a.Length; i++) if (a[i] != b[i]) return false;
        return true;
    }

    /// <summary>Closes the recording with the battle as it stands (ended, or still running when a runner's time ran out).</summary>
    public void Finish()
    {
        if (_ended) return;
        _ended = true;
        var battle = SCR_Gameplay.instance;
        if (battle != null)
        {
            var gate = battle.gate?.GetComponent<Entities.SCR_Gate>();
            var barrier = battle.barrier;
            _file.result = new ReplayResult(EnumNames.Name(battle.state), _step, barrier?.health ?? 0, barrier?.maxHealth ?? 0,
                gate?.health ?? 0, gate?.maxHealth ?? 0, battle.zombiesKilled);
        }
        Stop();
    }

    private void Stop()
    {
        _ended = true;
        _engine.AppPaused -= OnAppPaused;
        if (_engine.InputRecorder == this) _engine.InputRecorder = null;
    }

    /// <summary>The finished recording with the hashes of the data it was played on.</summary>
    public ReplayFile Complete()
    {
        Finish();
        _file.files = ReplayFile.HashFiles(_engine.Resources, _file.level);
        return _file;
    }

    /// <summary>
    /// Writes the replay into the data folder's "replays" folder under a name of its level and
    /// the time; the full path, or null with the reason.
    /// </summary>
    public string? SaveToDataFolder(out string? problem)
    {
        problem = null;
        var folder = _engine.DataFolder;
        if (folder == null)
        {
            problem = "there is no data folder to keep replays in";
            return null;
        }
        var stem = Path.Combine(folder, "replays", "level" + _file.level.ToString(CultureInfo.InvariantCulture) + "-" +
            _engine.LocalClock.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + ".json";
        for (int n = 2; System.IO.File.Exists(path); n++) path = stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".json";
        try
        {
            Complete().Save(path);
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>The saved values the battle reads (deck, cards and their levels, tutorial steps, settings), as they stand now.</summary>
    private static void TakeProfile(IPreferenceStore store, ReplayFile file)
    {
        List<SCR_SaveRepair.Rule> rules;
        try { rules = SCR_SaveRepair.Rules(); }
        catch (DataError) { return; } // the battle's own load will say what is wrong
        foreach (var rule in rules)
        {
            if (!store.HasKey(rule.Key)) continue;
            if (rule.IsInt) file.profileInts[rule.Key] = store.GetInt(rule.Key);
            else file.profileStrings[rule.Key] = store.GetString(rule.Key);
        }
    }
}
