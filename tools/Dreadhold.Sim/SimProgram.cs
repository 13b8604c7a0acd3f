/*
 * Turns command-line arguments into a run and its exit code. Simulate plays a battle through
 * Record, which wraps Run, or plays a recording through SimulateReplay and Replay. Both paths take
 * an engine from NewEngine, fill its store, load the gameplay scene, step a HeadlessHost until the
 * battle leaves PLAY or reaches a step limit, then open any chests and build an Outcome. The game
 * lives in statics such as SCR_Gameplay.instance, which NewEngine resets, so runs must follow one
 * another and never overlap. Results go to standard output, problems and trace to standard error.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Dreadhold.Menu;
using System.Text.Json.Serialization;
using Dreadhold.Content;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Battle;
using Dreadhold.Data;
using Dreadhold.Entities;
using Dreadhold.Tutorial;
using Dreadhold.Events;
using Dreadhold.Replay;

namespace Dreadhold.Sim;

/// <summary>
/// Headless battles and level checks. Never touches the player's data: an in-memory store,
/// fixed clocks and the in-memory doubles of the outside services; a fresh profile with every
/// tutorial step completed, or all but the level's battle steps when the bot follows them.
/// </summary>
public static class SimProgram
{
    /// <summary>
    /// Covers more than bad options: a level that cannot load, a replay that cannot be read or does
    /// not match the data, and a replay file that cannot be written all end with it.
    /// </summary>
    public const int EXIT_BAD_ARGUMENT = 2;
    /// <summary>
    /// Game seconds per host step. Run and Replay both step by it and recordings store step counts,
    /// so a new value changes how existing replays play.
    /// </summary>
    public const float STEP = 1f / 60f;

    /// <summary>
    /// Option parsing reports bad input by throwing ArgumentException, which becomes the usage text
    /// and exit code 2 here. Other exception types that a command lets through reach the caller.
    /// </summary>
    public static int Execute(string[] args)
    {
        if (args.Length == 0) return Usage("a command is needed");
        try
        {
            // The slice is empty when the command stands alone, so a missing option is left for
            // the command's own parsing to report.
            return args[0] switch
            {
                "simulate" => Simulate(args[1..]),
                "check-levels" => CheckLevels(Console.Out),
                "campaign" => Campaign.Execute(args[1..]),
                "profile" => PrintProfile(args[1..]),
                "sounds" => SoundsCommand.Execute(args[1..]),
                _ => Usage("unknown command " + args[0]),
            };
        }
        catch (ArgumentException e)
        {
            return Usage(e.Message);
        }
    }

    /// <summary>
    /// Returns the exit code so that callers can print and leave in one statement.
    /// </summary>
    private static int Usage(string problem)
    {
        Console.Error.WriteLine(problem);
        Console.Error.WriteLine("usage: simulate --level N [--seconds S] [--seed K] [--profile reference] [--bot [--tutorial]] [--record FILE] [--dump] | simulate --replay FILE | campaign [--levels N] [--seed K] [--data-dir DIR] [--max-retries R] | profile --level N | check-levels | sounds --out DIR");
        return EXIT_BAD_ARGUMENT;
    }

    // ---- simulate ----

    private static int Simulate(string[] args)
    {
        int? level = null;
        float seconds = 600;
        ulong seed = 1;
        bool bot = false, reference = false, tutorial = false, dump = false;
        string? record = null, replay = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Moves the loop's own index, so the value is not read again as an option: with
            // "--level 3 --bot", the call at i = 0 returns "3" and leaves i at 1, and the loop
            // goes on at "--bot". On failure i has not moved, so the message names the option.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
            switch (args[i])
            {
                case "--level": level = ParseInt(Value(), "--level"); break;
                case "--seconds":
                    // NaN parses as a float but fails s > 0, and infinity passes that but fails
                    // IsFinite; either would spoil the step limit computed from it.
                    seconds = float.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && float.IsFinite(s)
                        ? s : throw new ArgumentException("--seconds needs a positive number");
                    break;
                case "--seed":
                    // NumberStyles.None takes digits only, so a sign, a space or a separator is
                    // refused.
                    seed = ulong.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : throw new ArgumentException("--seed needs a whole number");
                    break;
                case "--bot": bot = true; break;
                case "--tutorial": tutorial = true; break;
                case "--dump": dump = true; break;
                case "--record": record = Value(); break;
                case "--replay": replay = Value(); break;
                case "--profile":
                    reference = Value() == "reference" ? true : throw new ArgumentException("--profile knows only reference");
                    break;
                default: throw new ArgumentException("unknown option " + args[i]);
            }
        }
        if (replay != null)
        {
            // Only the path and --dump are passed on to the replay; the seed and the time limit
            // come from the file too.
            if (level != null || bot || reference || tutorial || record != null) throw new ArgumentException("--replay takes its level, profile and player from the file");
            return SimulateReplay(replay, dump);
        }
        // Only a missing level is caught here. Zero or a negative number parses and is turned down
        // by Run when no level file exists for it.
        if (level is not int n) throw new ArgumentException("--level is needed");
        if (tutorial && !bot) throw new ArgumentException("--tutorial needs --bot: somebody has to follow the steps");
        var lines = new List<string>();
        // The dump has to be taken in the callback, because Run disposes its engine before it
        // returns. The lines are held back so that the outcome line is printed first.
        var (result, recorded) = Record(n, seconds, seed, out string? error, reference, bot, tutorial, dump ? e => lines.AddRange(Dump(e)) : null);
        if (result == null)
        {
            Console.Error.WriteLine(error);
            return EXIT_BAD_ARGUMENT;
        }
        // Printed from the recording, so the output is the very text a later replay is compared
        // with.
        Console.WriteLine(recorded!.line);
        if (record != null)
        {
            // The outcome line is already out at this point, so a failed write loses the file but
            // not the result.
            try { recorded.Save(record); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"{record}: the replay cannot be written ({e.Message}).");
                return EXIT_BAD_ARGUMENT;
            }
            Console.Error.WriteLine("replay written to " + Path.GetFullPath(record));
        }
        if (dump)
        {
            // TutorialOrder is kept out of the JSON, which makes this the place where the order of
            // steps is printed.
            foreach (var step in result.TutorialOrder) Console.WriteLine("step " + EnumNames.Name(step));
            foreach (var line in lines) Console.WriteLine(line);
        }
        return 0;
    }

    /// <summary>
    /// Differs from EXIT_BAD_ARGUMENT so that a caller can tell a replay that played differently
    /// from one that could not be played.
    /// </summary>
    public const int EXIT_DIVERGED = 1;

    /// <summary>A run as <see cref="Run"/> plays it, and its replay (the outcome line included).</summary>
    public static (Outcome? outcome, ReplayFile? replay) Record(int level, float seconds, ulong seed, out string? error, bool reference = false, bool bot = false, bool tutorial = false, Action<Engine>? inspect = null)
    {
        // Filled inside the callback while the engine is still alive. It stays null when Run fails
        // early, because Run then returns without calling inspect.
        ReplayFile? recorded = null;
        var outcome = Run(level, seconds, seed, out error, reference, bot, tutorial, e =>
        {
            inspect?.Invoke(e);
            recorded = BattleRecorder.Of(e)?.Complete();
        });
        if (outcome == null || recorded == null) return (outcome, null);
        // Replay reads recordedBy, bot and tutorial to decide which optional members its own line
        // carries, and seconds for its step limit. Wrong values here would make a faithful replay
        // look different.
        recorded.recordedBy = "simulate";
        recorded.bot = bot;
        recorded.tutorial = tutorial;
        recorded.seconds = seconds;
        recorded.line = JsonSerializer.Serialize(outcome);
        return (outcome, recorded);
    }

    /// <summary>
    /// Plays a replay headless and prints the same line its battle gave; refused when the data
    /// changed, exit 1 when it plays differently from the recording.
    /// </summary>
    private static int SimulateReplay(string path, bool dump)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Load(path);
            // A mismatch is thrown so that it shares the handler below with a file that fails to
            // load.
            if (file.DataMismatch(new ResourceLoader(ResourceLoader.DefaultRoot), path) is string changed) throw new ReplayException(changed);
        }
        catch (ReplayException e)
        {
            Console.Error.WriteLine(e.Message);
            return EXIT_BAD_ARGUMENT;
        }
        var lines = new List<string>();
        ReplayFile? played = null;
        var result = Replay(file, path, out string? error, e =>
        {
            if (dump) lines.AddRange(Dump(e));
            // The replayed battle is recorded as well, and this second recording is what the file
            // is compared with.
            played = BattleRecorder.Of(e)?.File;
        });
        if (result == null)
        {
            Console.Error.WriteLine(error);
            return EXIT_BAD_ARGUMENT;
        }
        string line = JsonSerializer.Serialize(result);
        Console.WriteLine(line);
        foreach (var l in lines) Console.WriteLine(l);
        // The outcome lines are compared first, as exact text, if the file has one. Only when they
        // agree, or the file has none, are the two recordings compared in detail.
        string? divergence = file.line != null && file.line != line
            ? $"{path}: the battle did not play as recorded: recorded {file.line}"
            : played == null ? null : ReplayPlayer.Divergence(file, played, path);
        if (divergence != null)
        {
            Console.Error.WriteLine(divergence);
            return EXIT_DIVERGED;
        }
        Console.Error.WriteLine($"{path}: played as recorded ({(file.result == null ? "no recorded end" : file.result.state + " after " + file.result.steps + " steps")}).");
        return 0;
    }

    /// <summary>What a run left behind, for comparing two builds: the analytics sent and the store's keys and values.</summary>
    private static IEnumerable<string> Dump(Engine engine)
    {
        // Runs lazily, so it must be enumerated before the engine is disposed, as AddRange does
        // inside the callbacks. Parameters are sorted by ordinal key and formatted invariantly, so
        // that equal runs give equal text.
        if (engine.Outside.Analytics is RecordingAnalytics analytics)
            foreach (var e in analytics.Events)
                yield return "analytics " + e.Kind + " " + e.Name + " " + string.Join(",", e.Parameters.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + "=" + Convert.ToString(p.Value, CultureInfo.InvariantCulture)));
        if (engine.Preferences is InMemoryPreferenceStore store)
            foreach (var (key, value) in store.Snapshot()) yield return "store " + key + " = " + value;
    }

    /// <summary>
    /// Accepts "-1" but not " 3" or "1,000", whatever the machine's culture.
    /// </summary>
    private static int ParseInt(string text, string option) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : throw new ArgumentException(option + " needs a whole number");

    /// <summary>
    /// Replays compare this record's JSON as text, so renaming or reordering members, or adding one
    /// that is written, makes older recordings count as different. Optional members vanish when
    /// null: a run without the bot has no stars or cardsPlayed at all, rather than zeros.
    /// </summary>
    public sealed record Outcome(int level, string state, double seconds, int barrierHealth, int barrierMaxHealth,
        int gateHealth, int gateMaxHealth, int zombiesKilled, int soldiersAlive, int zombiesAlive, long steps,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? stars = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? cardsPlayed = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? tutorialSteps = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] ChestLine? chest = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] List<ChestLine>? chests = null,
        [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? waves = null)
    {
        /// <summary>The level's battle steps completed during the run, in the order they were completed.</summary>
        [JsonIgnore] public IReadOnlyList<TutorialStep> TutorialOrder { get; init; } = [];

        /// <summary>The level's battle steps in the order they came up.</summary>
        [JsonIgnore] public IReadOnlyList<TutorialStep> TutorialShown { get; init; } = [];
    }

    /// <summary>A fresh engine for one run, on its own store and clocks.</summary>
    public static Engine NewEngine(ulong seed, ScriptedInput? input = null, ResourceLoader? resources = null, bool blankStore = false)
    {
        // Clears what an earlier run in the same process left in the game's statics before the new
        // engine becomes current.
        StaticResets.RunAll();
        var store = new InMemoryPreferenceStore();
        // A stored 1 marks a tutorial step as done. A replay asks for a blank store, so that its
        // flags come from the recorded profile alone.
        if (!blankStore)
            for (int s = 0; s < SCR_Tutorial.NUMBER_STEPS; s++) store.SetInt(SCR_Tutorial.KeyOf((TutorialStep)s), 1);
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            LocalClock = new FixedLocalClock(new DateTime(2026, 12, 23, 10, 0, 0)),
            MonotonicClock = new ManualMonotonicClock(),
            HookErrors = HookErrorMode.Throw,
            Preferences = store,
            Outside = new OutsideServices(),
            InputSource = input,
            Resources = resources,
        }).MakeCurrent();
        engine.LogSink = _ => { };
        return engine;
    }

    /// <summary>
    /// Plays level <paramref name="level"/> with nobody but its own soldiers, or the bot; with
    /// <paramref name="tutorial"/> the level's battle steps are pending and the bot follows them.
    /// Null with a reason when the level cannot load.
    /// </summary>
    public static Outcome? Run(int level, float seconds, ulong seed, out string? error, bool reference = false, bool bot = false, bool tutorial = false, Action<Engine>? inspect = null)
    {
        // A caller's mistake throws, while a level that cannot load comes back as null with error
        // set.
        if (tutorial && !bot) throw new ArgumentException("tutorial needs the bot");
        error = null;
        // The engine and the bot share this one object: what the bot queues on it is what the
        // engine reads as input.
        var input = new ScriptedInput();
        using var engine = NewEngine(seed, input);
        if (!engine.Resources.Exists(SCR_JsonManager.GetLevelPath(level)))
        {
            error = $"level {level}: no file {SCR_JsonManager.GetLevelPath(level)}.json";
            return null;
        }
        var host = new HeadlessHost(engine) { StepTime = STEP };
        bool trace = Environment.GetEnvironmentVariable("DREADHOLD_SIM_TRACE") == "1";
        CardBot? player = bot ? new CardBot(input, tutorial) { Trace = trace ? Console.Error : null } : null;
        var pending = tutorial ? ReferenceProfile.BattleSteps(level).ToList() : [];
        var completed = new List<TutorialStep>();
        var shown = new List<TutorialStep>();
        try
        {
            // The profile goes in first, so that the zeros for the pending battle steps are the
            // last values written to their keys. Both must be in the store before the scene loads.
            if (reference) ApplyReferenceProfile(engine, level);
            if (tutorial) LeaveBattleStepsPending(engine, level);
            GameStart.Configure(engine, new LaunchOptions { Level = level, Seed = seed });
            engine.Scenes.Load(GameplayScene.NAME);
            // These two start-up steps run inside the try, so a failure in them is reported as a
            // level that cannot load. They count as played, which is why steps starts at 2 below.
            host.Step();
            host.Step();
        }
        catch (Exception e)
        {
            error = $"level {level}: {Inner(e).Message}";
            return null;
        }
        var battle = SCR_Gameplay.instance!;
        // Rounds up, so 10 seconds allow 600 steps. A limit below the two start-up steps simply
        // skips the loop.
        long maxSteps = (long)MathF.Ceiling(seconds / STEP);
        long steps = 2;
        // A tutorial step may already have come up during the start-up steps.
        NoteShown(pending, shown);
        while (battle.state == GameState.PLAY && steps < maxSteps)
        {
            // The offer is answered and the bot acts before the host steps, so their choices are
            // in place for that same step.
            AnswerUpgradeOffer(player, BattleRecorder.Of(engine));
            player?.BeforeStep();
            host.Step();
            steps++;
            NoteShown(pending, shown);
            if (NoteCompleted(pending, completed) && trace) Console.Error.WriteLine($"t={steps * STEP:0.0} tutorial step {EnumNames.Name(completed[^1])} completed");
            // Every 600 steps is every ten seconds of game time.
            if (trace && steps % 600 == 0)
                Console.Error.WriteLine($"t={steps * STEP:0} barrier={battle.barrier?.health} gate={battle.gate?.GetComponent<SCR_Gate>()?.health} zombies={Count(battle.zombies)} soldiers={Count(battle.soldiers)} buildings={Count(battle.buildings)} mana={SCR_CanvasSpawn.instance?.GetMana()} played={player?.CardsPlayed} taps={player?.Taps}");
        }
        // The recording ends with the battle; the chest that follows is the runner's own.
        BattleRecorder.Of(engine)?.Finish();
        var gate = battle.gate?.GetComponent<SCR_Gate>();
        var barrier = battle.barrier!;
        // The steps spent on chests are not added to steps, so the reported time is the battle's
        // alone.
        var chests = battle.state == GameState.VICTORY ? OpenChests(battle, host) : [];
        // Called after the chests, so a dump of the store shows the state they left, and before
        // the engine is disposed.
        inspect?.Invoke(engine);
        // Soldiers and zombies alive are reported as 0 once the battle has ended; they are counted
        // only when the time limit stopped it. With the bot, stars is 0 for anything but a
        // victory.
        return new Outcome(level, EnumNames.Name(battle.state), Math.Round(steps * (double)STEP, 3),
            barrier.health, barrier.maxHealth, gate?.health ?? 0, gate?.maxHealth ?? 0, battle.zombiesKilled,
            battle.state == GameState.PLAY ? Count(battle.soldiers) : 0,
            battle.state == GameState.PLAY ? Count(battle.zombies) : 0, steps,
            player == null ? null : battle.state == GameState.VICTORY ? battle.CalculateStars() : 0,
            player?.CardsPlayed, tutorial ? completed.Count : null,
            chest: !SCR_Gameplay.endlessMode && chests.Count > 0 ? ChestLine.Of(chests[0]) : null,
            chests: SCR_Gameplay.endlessMode ? chests.Select(ChestLine.Of).ToList() : null,
            waves: SCR_Gameplay.endlessMode ? battle.currentWave : null) { TutorialOrder = completed, TutorialShown = shown };
    }

    /// <summary>
    /// The endless mode's card-upgrade offer, answered at once: the bot raises the hand's card
    /// with the lowest endless level (the first of equals), the runner alone the first card.
    /// </summary>
    private static void AnswerUpgradeOffer(CardBot? player, BattleRecorder? recorder)
    {
        var cards = SCR_CanvasGameplay.instance?.upgradeCards;
        if (cards == null || !SCR_EndlessUpgradeCards.IsOpen()) return;
        // The index is -1 when the offer is open but its object is not active in the hierarchy.
        // The same index is noted in the recording.
        int index = cards.Object.ActiveInHierarchy ? player?.ChooseUpgrade(cards.scrEndlessCards) ?? 0 : -1;
        SCR_EndlessUpgradeCards.AnswerAtOnce(index);
        recorder?.Note(ReplayFile.UPGRADE, index);
    }

    /// <summary>
    /// Plays a recorded battle: a blank store with the recorded profile, the recorded input each
    /// step, then the chest after a win as <see cref="Run"/> does. The line carries the members
    /// the recorded run's line had.
    /// </summary>
    public static Outcome? Replay(ReplayFile file, string name, out string? error, Action<Engine>? inspect = null)
    {
        error = null;
        using var engine = NewEngine(file.seed, new ScriptedInput(), blankStore: true);
        int level = file.level;
        if (!engine.Resources.Exists(SCR_JsonManager.GetLevelPath(level)))
        {
            error = $"{name}: level {level} is not in this build";
            return null;
        }
        int plays = 0;
        // There is no CardBot to ask here, so played cards are counted from events. The listener
        // is added before the scene loads, so none is missed.
        GameEvents.Listen(e => { if (e.kind == GameEventKind.CARD_PLAYED) plays++; });
        // A step is pending when the recorded profile has no value for its key or has 0, which is
        // what LeaveBattleStepsPending writes.
        var pending = file.tutorial ? ReferenceProfile.BattleSteps(level).Where(s => !file.profileInts.TryGetValue(SCR_Tutorial.KeyOf(s), out var done) || done == 0).ToList() : [];
        var completed = new List<TutorialStep>();
        var host = new HeadlessHost(engine) { StepTime = STEP };
        ReplayPlayer player;
        try
        {
            player = ReplayPlayer.Prepare(engine, file, name);
            GameStart.Configure(engine, new LaunchOptions { Level = level, Seed = file.seed });
            engine.Scenes.Load(GameplayScene.NAME);
        }
        catch (ReplayException e)
        {
            error = e.Message;
            return null;
        }
        catch (Exception e)
        {
            error = $"{name}: level {level}: {Inner(e).Message}";
            return null;
        }
        var battle = SCR_Gameplay.instance!;
        // Falls back to the default of Simulate. For a battle that ended after 5000 steps with 10
        // seconds recorded, the limit is the larger of 600 and 5001; the extra step lets a battle
        // that fails to end on time show a different count.
        double seconds = file.seconds > 0 ? file.seconds : 600;
        // A recording stopped by its time limit plays to the same step; one that ended plays until it ends again.
        long maxSteps = file.result is { state: "PLAY" } stopped ? stopped.steps : Math.Max((long)Math.Ceiling(seconds / STEP), (file.result?.steps ?? 0) + 1);
        // Starts at 0 because nothing has been stepped yet. Run's count includes its two start-up
        // steps, so the totals agree.
        long steps = 0;
        while (battle.state == GameState.PLAY && steps < maxSteps)
        {
            host.Step();
            steps++;
            NoteCompleted(pending, completed);
        }
        // Closed before the chests, as in Run, so that both recordings cover the same stretch.
        BattleRecorder.Of(engine)?.Finish();
        var gate = battle.gate?.GetComponent<SCR_Gate>();
        var barrier = battle.barrier!;
        var chests = battle.state == GameState.VICTORY ? OpenChests(battle, host) : [];
        inspect?.Invoke(engine);
        // Must match Run, which leaves out stars and cardsPlayed when no bot played; a recording
        // not made by simulate counts as played by someone.
        bool someonePlayed = file.bot || file.recordedBy != "simulate";
        return new Outcome(level, EnumNames.Name(battle.state), Math.Round(steps * (double)STEP, 3),
            barrier.health, barrier.maxHealth, gate?.health ?? 0, gate?.maxHealth ?? 0, battle.zombiesKilled,
            battle.state == GameState.PLAY ? Count(battle.soldiers) : 0,
            battle.state == GameState.PLAY ? Count(battle.zombies) : 0, steps,
            someonePlayed ? battle.state == GameState.VICTORY ? battle.CalculateStars() : 0 : null,
            someonePlayed ? plays : null, file.tutorial ? completed.Count : null,
            chest: !SCR_Gameplay.endlessMode && chests.Count > 0 ? ChestLine.Of(chests[0]) : null,
            chests: SCR_Gameplay.endlessMode ? chests.Select(ChestLine.Of).ToList() : null,
            waves: SCR_Gameplay.endlessMode ? battle.currentWave : null);
    }

    /// <summary>
    /// Asks for the chest that follows the win as the victory screen's main-menu button does, and
    /// taps it through to its last summary (an endless series chest after chest); what each held.
    /// </summary>
    private static List<ChestContents> OpenChests(SCR_Gameplay battle, HeadlessHost host)
    {
        var gacha = SCR_CanvasGacha.instance;
        // No chest screen, or no chest granted, gives an empty list rather than an error.
        if (gacha == null || !battle.ShowChest(AfterGacha.MAIN_MENU)) return [];
        // The cap stops a chest screen that never reaches its last summary from hanging the run;
        // whatever was shown by then is returned.
        for (int i = 0; i < 2000; i++)
        {
            host.Step();
            // Tested before the tap, so the last summary is not tapped away.
            if (gacha.state == CanvasGachaState.SHOW_SUMMARY && gacha.IsLastChest) break;
            // Holds back the tap only while a chest is in the middle of opening.
            if (gacha.state != CanvasGachaState.SHOW_CHEST || !gacha.OpeningChest) gacha.OnClickBackground();
        }
        return gacha.ShownChests;
    }

    /// <summary>A chest in the outcome line: its kind, the copies of each card, the coins.</summary>
    public sealed record ChestLine(string kind, Dictionary<string, int> cards, int coins)
    {
        public static ChestLine Of(ChestContents c)
        {
            var cards = new Dictionary<string, int>();
            // The two lists are parallel: the count at j belongs to the card at j.
            for (int j = 0; j < c.cards.Count; j++) cards[EnumNames.Name(c.cards[j])] = c.quantities[j];
            return new ChestLine(EnumNames.Name(c.kind), cards, c.coins);
        }
    }

    private static void NoteShown(List<TutorialStep> pending, List<TutorialStep> shown)
    {
        // Must run before NoteCompleted in the same frame, since that removes finished steps from
        // pending and they would no longer be noted as shown.
        var step = SCR_Tutorial.currentStep;
        if (pending.Contains(step) && !shown.Contains(step)) shown.Add(step);
    }

    // True when a step was completed in this frame.
    private static bool NoteCompleted(List<TutorialStep> pending, List<TutorialStep> completed)
    {
        int before = completed.Count;
        for (int i = 0; i < pending.Count; i++)
        {
            if (!SCR_Tutorial.IsCompleted(pending[i])) continue;
            completed.Add(pending[i]);
            // Stepping back makes up for the loop's increment: when the first of two steps is
            // removed, i goes to -1 and then 0, where the second now stands.
            pending.RemoveAt(i--);
        }
        return completed.Count > before;
    }

    /// <summary>Clears the level's battle steps (their cards come with the level's fixed hand); the game statics are cleared to read it afresh.</summary>
    private static void LeaveBattleStepsPending(Engine engine, int level)
    {
        // Overwrites the 1 that NewEngine stored for these steps; the others stay completed.
        var store = engine.Preferences;
        foreach (var step in ReferenceProfile.BattleSteps(level)) store.SetInt(SCR_Tutorial.KeyOf(step), 0);
        StaticResets.RunAll();
    }

    /// <summary>Writes level <paramref name="level"/>'s reference profile into the engine's store; the game statics are cleared so the battle reads it afresh.</summary>
    public static ReferenceProfile ApplyReferenceProfile(Engine engine, int level)
    {
        var profile = ReferenceProfile.For(level);
        StaticResets.RunAll();
        profile.ApplyTo(engine.Preferences);
        return profile;
    }

    /// <summary>
    /// The battle's lists can hold objects that no longer exist, so their plain length could be too
    /// high.
    /// </summary>
    private static int Count(List<SceneObject> list) => list.Count(o => o.Exists());

    /// <summary>
    /// Unwraps nested HookExceptions down to the error that a hook threw, whose message says more;
    /// one without an inner exception is returned as it is.
    /// </summary>
    private static Exception Inner(Exception e) => e is HookException && e.InnerException != null ? Inner(e.InnerException) : e;

    // ---- profile ----

    private static int PrintProfile(string[] args)
    {
        if (args.Length != 2 || args[0] != "--level") throw new ArgumentException("profile needs --level N");
        int level = ParseInt(args[1], "--level");
        // Not used by name: NewEngine makes it the current engine, and it stays so while the
        // profile is built and printed.
        using var engine = NewEngine(ReferenceProfile.SEED);
        Console.WriteLine(ReferenceProfile.For(level));
        return 0;
    }

    // ---- check-levels ----

    public static int CheckLevels(TextWriter output)
    {
        // Every problem is printed before the exit code is chosen, so one run lists them all; 1
        // means at least one was found.
        var problems = LevelChecker.CheckAll();
        foreach (var p in problems) output.WriteLine(p);
        if (problems.Count == 0) output.WriteLine("levels: no problem");
        return problems.Count == 0 ? 0 : 1;
    }
}
