using Dreadhold.Battle;
using Dreadhold.Data;
using Dreadhold.Platform;
using Dreadhold.Tutorial;

namespace Dreadhold.Replay;

/// <summary>
/// Plays a recorded battle back: the battle starts where the recording did (random streams,
/// viewport, tutorial step; the profile was put in the store by whoever made the engine), each
/// step is handed the recorded input state, and the recorded focus changes and runner's answers
/// happen at their steps. Live input and focus are ignored meanwhile.
/// </summary>
public sealed class ReplayPlayer : IInputPlayback
{
    private readonly Engine _engine;
    private readonly double[] _neutral;
    private readonly int[] _map;
    private int _nextRow;
    private int _nextEvent;
    private double[]? _current;
    private long _step;
    private bool _started;

    private ReplayPlayer(Engine engine, ReplayFile file, string name)
    {
        _engine = engine;
        File = file;
        Name = name;
        // Columns by name: a build whose input state grew plays older replays with the new fields at rest.
        _map = ColumnsOf(file, name);
        _neutral = new double[InputStateCodec.Columns.Count + 1];
    }

    /// <summary>Where each recorded column goes in this build's input state; refused when one is unknown here.</summary>
    public static int[] ColumnsOf(ReplayFile file, string name)
    {
        var map = new int[file.columns.Count];
        for (int i = 0; i < file.columns.Count; i++)
        {
            map[i] = IndexOf(InputStateCodec.Columns, file.columns[i]);
            if (map[i] < 0) throw new ReplayException($"{name}: recorded input \"{file.columns[i]}\" that this build does not have.");
        }
        return map;
    }

    public ReplayFile File { get; }
    public string Name { get; }

    /// <summary>Steps played so far.</summary>
    public long Steps => _step;

    /// <summary>True once every recorded step has been played.</summary>
    public bool Finished => File.result is { } r ? _step >= r.steps : _nextRow >= File.rows.Count && _step > 0;

    public static ReplayPlayer? Of(Engine engine) => engine.TryService<ReplayPlayer>();

    /// <summary>
    /// Readies an engine to play <paramref name="file"/>: its profile is written into the engine's
    /// (fresh) store and the battle level is chosen; the rest happens when the battle is built.
    /// </summary>
    public static ReplayPlayer Prepare(Engine engine, ReplayFile file, string name)
    {
        var player = new ReplayPlayer(engine, file, name);
        var store = engine.Preferences;
        using (store.BeginBatch())
        {
            foreach (var (k, v) in file.profileInts) store.SetInt(k, v);
            foreach (var (k, v) in file.profileStrings) store.SetString(k, v);
        }
        engine.SetService(player);
        return player;
    }

    /// <summary>The battle's scene is being built: it starts as the recorded one did.</summary>
    internal void OnBattleBuilding()
    {
        if (_started) return;
        _started = true;
        _engine.Random = RandomStreams.FromSnapshot(File.seed, File.random);
        _engine.Screen.Lock(File.viewportWidth, File.viewportHeight);
        if (Enum.IsDefined((TutorialStep)File.tutorialStep)) SCR_Tutorial.currentStep = (TutorialStep)File.tutorialStep;
        _engine.InputPlayback = this;
    }

    public void BeforeStep()
    {
        _step++;
        // What happened before this step, before its time advances (an answered offer restores the time scale): focus changes and a runner's answers.
        while (_nextEvent < File.events.Count && File.events[_nextEvent].step < _step)
        {
            var e = File.events[_nextEvent++];
            if (e.step != _step - 1) continue;
            if (e.kind == ReplayFile.FOCUS) _engine.AppPause(e.value != 0);
            else if (e.kind == ReplayFile.UPGRADE) SCR_EndlessUpgradeCards.AnswerAtOnce(e.value);
        }
    }

    public bool Apply(InputState state)
    {
        while (_nextRow < File.rows.Count && File.rows[_nextRow][0] <= _step) _current = File.rows[_nextRow++];
        // Fields the recording does not have stay at rest; after the battle only the pointer's place is kept.
        var row = _neutral;
        Array.Clear(row);
        bool after = File.result is { } r && _step > r.steps;
        if (_current != null)
            for (int i = 0; i < _map.Length; i++)
                if (!after || File.columns[i].StartsWith("PointerPosition", StringComparison.Ordinal)) row[_map[i] + 1] = _current[i + 1];
        InputStateCodec.Read(state, row);
        return true;
    }

    private static int IndexOf(IReadOnlyList<string> list, string item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    /// <summary>
    /// Null when the battle played back as recorded; otherwise how it differs. Compares the end
    /// and the pause and speed changes along the way.
    /// </summary>
    public static string? Divergence(ReplayFile recorded, ReplayFile played, string name)
    {
        var a = recorded.result;
        var b = played.result;
        if (a != null && b != null && a != b)
            return $"{name}: the battle did not play as recorded: recorded {Describe(a)}, played {Describe(b)}.";
        static IEnumerable<ReplayEvent> Marks(ReplayFile f) => f.events.Where(e => e.kind is ReplayFile.PAUSE or ReplayFile.SPEED);
        var first = Marks(recorded).Zip(Marks(played)).FirstOrDefault(p => p.First != p.Second);
        if (first != default)
            return $"{name}: the battle went its own way: recorded {first.First.kind} {first.First.value} after step {first.First.step}, played {first.Second.kind} {first.Second.value} after step {first.Second.step}.";
        if (Marks(recorded).Count() != Marks(played).Count())
            return $"{name}: the battle went its own way: {Marks(recorded).Count()} pause and speed changes recorded, {Marks(played).Count()} played.";
        return null;
    }

    private static string Describe(ReplayResult r) =>
        $"{r.state} after {r.steps} steps (barrier {r.barrierHealth}/{r.barrierMaxHealth}, gate {r.gateHealth}/{r.gateMaxHealth}, {r.zombiesKilled} zombies killed)";
}
