using System.Numerics;
using Dreadhold.Content;
using Dreadhold;
using Dreadhold.Desktop.Ui;
using Dreadhold.Platform;
using Dreadhold.Battle;
using Dreadhold.Content.Flow;
using Dreadhold.Data;
using Dreadhold.Services;
using Dreadhold.Replay;

namespace Dreadhold.Desktop;

public sealed class RunSettings
{
    public (int w, int h) Window { get; init; } = (540, 960);
    /// <summary>The size came from the command line (it wins over the remembered window).</summary>
    public bool WindowGiven { get; init; }
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public int Frames { get; init; } = 10;
    public bool Stats { get; init; }
    public bool BudgetCheck { get; init; }
    public bool CrowdedBattle { get; init; }
    public int BenchFrames { get; init; } = 120;
    /// <summary>With the budget check: the crowded battle to its end, not a fixed number of frames.</summary>
    public bool WholeBattle { get; init; }
    public string? DevScreen { get; init; }

    /// <summary>A replay file to play back in the window.</summary>
    public string? Replay { get; init; }

    /// <summary>Hours the local clock is moved by (developer).</summary>
    public double ClockOffsetHours { get; init; }

    public RunSettings WithWindow(int w, int h) => new()
    {
        Window = (w, h), WindowGiven = true, Fullscreen = Fullscreen, Screenshot = Screenshot, Frames = Frames, Stats = Stats,
        BudgetCheck = BudgetCheck, CrowdedBattle = CrowdedBattle, BenchFrames = BenchFrames, WholeBattle = WholeBattle, DevScreen = DevScreen, Replay = Replay,
        ClockOffsetHours = ClockOffsetHours,
    };
}

/// <summary>Puts the engine, the window and the first scene together.</summary>
public static class Game
{
    // The showcase's budget, and the crowded battle's (its models, beams, flames, bars and the hand).
    public const int MaxDrawCalls = 250;
    public const int MaxTriangles = 150_000;
    public const int MaxBattleDrawCalls = 300;
    public const int MaxBattleTriangles = 200_000;
    // The balance level never ends by itself (its barrier and gate hold): the crowd's fight is over
    // once one side has no units left, and ten minutes of frames is the cap.
    public const int WholeBattleFrameCap = 36_000;

    public static int Run(LaunchOptions launch, RunSettings run)
    {
        ReplayFile? replay = null;
        if (run.Replay is string replayPath)
        {
            try
            {
                replay = ReplayFile.Load(replayPath);
                ReplayPlayer.ColumnsOf(replay, replayPath);
                if (replay.DataMismatch(new ResourceLoader(ResourceLoader.DefaultRoot), replayPath) is string changed) throw new ReplayException(changed);
                if (!File.Exists(Path.Combine(ResourceLoader.DefaultRoot, SCR_JsonManager.GetLevelPath(replay.level) + ".json")))
                    throw new ReplayException($"{replayPath}: level {replay.level} is not in this build.");
            }
            catch (ReplayException e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            // The battle as recorded: its level, seed and viewport (unless a window size is asked for).
            launch = new LaunchOptions { DataDir = launch.DataDir, Language = launch.Language, Level = replay.level, Seed = replay.seed, Mute = launch.Mute };
            if (!run.WindowGiven) run = run.WithWindow(replay.viewportWidth, replay.viewportHeight);
        }
        // The saves open on another thread while the window opens; a replay plays on a store of its own and leaves them alone.
        var storage = replay != null
            ? Task.FromResult<(string?, IPreferenceStore, string?)>((DataFolder.Resolve(launch.DataDir), new InMemoryPreferenceStore(), null))
            : Task.Run(() => Storage.Open(launch.DataDir));
        DesktopHost.OpenWindow(new HostSettings { WindowWidth = run.Window.w, WindowHeight = run.Window.h, Fullscreen = run.Fullscreen, Benchmark = run.BudgetCheck });
        var (folder, store, notice) = storage.GetAwaiter().GetResult();
        // Screenshot and budget runs keep their fixed window; a size or full screen asked for wins over the remembered one.
        bool rememberWindow = run.Screenshot == null && !run.BudgetCheck && replay == null;
        if (rememberWindow && !run.WindowGiven && !run.Fullscreen && WindowMemory.Restorable(store, WindowMemory.Monitors()) is { } placement)
            DesktopHost.Restore(placement);
        // The player learns of it in the menu, not only in a log nobody reads.
        launch.StorageNotice = notice;
        if (store is SqlitePreferenceStore sqlite) sqlite.WriteRefused += message => launch.StorageNotice = message;
        var engine = new Engine(new EngineOptions
        {
            Seed = launch.Seed,
            HookErrors = HookErrorMode.Log,
            ScreenWidth = run.Window.w,
            ScreenHeight = run.Window.h,
            Preferences = store,
            DataFolder = folder,
            LocalClock = run.ClockOffsetHours == 0 ? null : new OffsetLocalClock(new SystemLocalClock(), TimeSpan.FromHours(run.ClockOffsetHours)),
        }).MakeCurrent();
        engine.SetService(launch);
        // A replay sends no analytics, schedules nothing and touches no cloud copy.
        if (replay == null) DesktopServices.Attach(engine, launch, folder);
        else ReplayPlayer.Prepare(engine, replay, run.Replay!);
        if (launch.Language != null) SCR_Localization.SetLanguageFromCommandLine(launch.Language); // saved as the player's choice
        Showcase.Register(engine);
        var firstScene = GameStart.Configure(engine, launch);

        bool crowdJoined = false;
        var settings = new HostSettings
        {
            WindowWidth = run.Window.w,
            WindowHeight = run.Window.h,
            Fullscreen = run.Fullscreen,
            ScreenshotFile = run.Screenshot,
            Frames = run.BudgetCheck ? (run.WholeBattle ? WholeBattleFrameCap : run.BenchFrames) : run.Frames,
            PrintStats = run.Stats,
            Benchmark = run.BudgetCheck,
            FirstFrameBeforeStep = firstScene == LoadingScene.NAME && !run.BudgetCheck && !launch.Showcase && replay == null,
            Done = run.BudgetCheck && run.WholeBattle ? () => crowdJoined && CrowdFightOver() : null,
            Playback = replay != null,
            AfterFirstFrame = launch.Showcase || (run.BudgetCheck && !run.CrowdedBattle) ? PrintMarker : null,
            AtEnd = !run.BudgetCheck ? null
                : run.CrowdedBattle ? h => ReportBudget(h, MaxBattleDrawCalls, MaxBattleTriangles)
                : h => ReportBudget(h, MaxDrawCalls, MaxTriangles),
        };
        using var host = new DesktopHost(engine, settings);
        host.Open();
        // The interface over the world, counted in the frame's drawing budget.
        var ui = new UiRenderer { ModelSprites = host.World.Sprites, Floor = host.Floor };
        ArmatureDrawer.Register(ui, host.World.Sprites);
        host.DrawOverlay = (e, viewport) =>
        {
            ui.Draw(e, viewport);
            host.Stats.Count(ui.LastDrawCalls, 2 * ui.LastQuads);
        };
        // Sound through the device when there is one; silence with one message when not. Muted runs open nothing.
        var audio = AudioSystem.Of(engine);
        RaylibAudioDevice? device = null;
        if (launch.Mute) audio.Muted = true;
        else
        {
            device = RaylibAudioDevice.TryCreate();
            audio.Device = device;
        }
        host.AfterFrame = device == null ? null : device.Update;
        if (run.DevScreen is string screen) host.AfterFrame += UntilDone(() => DevScreens.TryOpen(screen));
        // The crowd joins once the battle is running.
        if (run.CrowdedBattle)
            host.AfterFrame += UntilDone(() =>
            {
                if (!SCR_Gameplay.IsPlaying) return false;
                CrowdedBattle.Populate(SCR_Gameplay.instance!);
                crowdJoined = true;
                return true;
            });
        engine.Scenes.Load(run.BudgetCheck && !run.CrowdedBattle ? Showcase.BudgetSceneName : launch.Showcase ? Showcase.SceneName : firstScene);
        int code;
        try
        {
            code = host.Run();
            if (rememberWindow && host.Placement is { } last) WindowMemory.Write(engine.Preferences, last);
            if (run.Screenshot != null || run.BudgetCheck) Console.WriteLine($"start-up: first frame drawn {host.FirstFrameMs:F0} ms after process start");
        }
        finally
        {
            engine.Dispose(); // ends the scene and closes the store
            device?.Dispose();
            ui.Dispose();     // before the window (and its GL context) closes
        }
        return code;
    }

    private static bool CrowdFightOver()
    {
        var battle = SCR_Gameplay.instance;
        return battle == null || !SCR_Gameplay.IsPlaying || battle.soldiers.Count == 0 || battle.zombies.Count == 0;
    }

    /// <summary>Runs the step after each frame until it reports it is done.</summary>
    private static Action UntilDone(Func<bool> step)
    {
        bool done = false;
        return () => { if (!done) done = step(); };
    }

    /// <summary>Where the showcase's magenta marker must land, in window pixels from the top left.</summary>
    private static void PrintMarker(DesktopHost host)
    {
        var cam = Camera.Main;
        if (cam == null) return;
        var s = cam.WorldToScreenPoint(Showcase.MarkerPoint);
        var v = host.Viewport;
        int x = v.X + (int)MathF.Floor(s.X), y = v.Y + v.Height - 1 - (int)MathF.Floor(s.Y);
        Console.WriteLine($"marker pixel: {x} {y}");
    }

    private static int ReportBudget(DesktopHost host, int maxDrawCalls, int maxTriangles)
    {
        var st = host.Stats;
        var (p50, p95, p99) = host.DrawTimePercentiles();
        Console.WriteLine($"budget: worst frame {st.PeakDrawCalls} draw calls (max {maxDrawCalls}), {st.PeakTriangles} triangles (max {maxTriangles}); " +
                          $"last frame {st.LastDrawCalls} draw calls, {st.LastTriangles} triangles, {st.LastMeshInstances} mesh instances, {st.LastQuads} quads");
        Console.WriteLine($"draw time per frame over {host.DrawTimes.Count} frames at {host.Viewport.Width}x{host.Viewport.Height}: " +
                          $"p50 {p50:F2} ms, p95 {p95:F2} ms, p99 {p99:F2} ms ({Environment.ProcessorCount} cores)");
        Console.WriteLine($"budget: {st.Frames} frames ({st.Frames / 60.0:F1} s of game time); worst frames: " +
                          $"{st.PeakDrawCalls} draw calls at frame {st.PeakDrawCallsFrame}, {st.PeakTriangles} triangles at frame {st.PeakTrianglesFrame}");
        bool ok = st.PeakDrawCalls <= maxDrawCalls && st.PeakTriangles <= maxTriangles;
        if (host.FloorTimes.Count > 0)
        {
            var (g50, g95, g99) = DesktopHost.Percentiles(host.SpanTimes, 2);
            var (f50, f95, f99) = DesktopHost.Percentiles(host.FloorTimes, 2);
            Console.WriteLine($"floor: {host.FloorTimes.Count} game and {host.FloorTimes.Count} floor frames interleaved: " +
                              $"game p50 {g50:F2} ms, p95 {g95:F2} ms, p99 {g99:F2} ms; floor p50 {f50:F2} ms, p95 {f95:F2} ms, p99 {f99:F2} ms");
            Console.WriteLine($"floor ratio p50: {g50 / Math.Max(1e-6, f50):F2} (p95: {g95 / Math.Max(1e-6, f95):F2})");
            Console.WriteLine($"allocated by drawing: {host.SpanDrawBytes / (double)host.FloorTimes.Count:F0} B per frame over the span " +
                              $"({host.SpanAllocatingFrames} of {host.FloorTimes.Count} frames allocated at all)");
        }
        Console.WriteLine(ok ? "budget: within" : "budget: OVER");
        return ok ? 0 : 1;
    }
}

/// <summary>The saves' folder and its store (SQLite; in memory with one message when the folder cannot be written).</summary>
internal static class Storage
{
    public static (string? folder, IPreferenceStore store, string? notice) Open(string? dataDirOverride)
    {
        string folder = DataFolder.Resolve(dataDirOverride);
        var (store, notice) = PreferenceStores.Open(folder); // the store logs its own message once
        return (folder, store, notice);
    }
}
