using System.Diagnostics;
using System.Numerics;
using Dreadhold.Desktop.Rendering;
using Dreadhold.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace Dreadhold.Desktop;

public sealed class HostSettings
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public bool Fullscreen { get; init; }
    public string? ScreenshotFile { get; init; }
    public int Frames { get; init; } = 10;
    public bool PrintStats { get; init; }
    /// <summary>Vsync off, one step a frame, draw times measured and reported at the end.</summary>
    public bool Benchmark { get; init; }
    /// <summary>The first scene is made to be seen before its first step (the loading screen's logo): its first frame is drawn at once.</summary>
    public bool FirstFrameBeforeStep { get; init; }
    /// <summary>Benchmark runs: the run ends after the frame this turns true (the frame count is then a cap, and no floor is drawn).</summary>
    public Func<bool>? Done { get; init; }
    /// <summary>A replay plays: live focus changes are not the game's to hear (the recorded ones are played).</summary>
    public bool Playback { get; init; }
    /// <summary>Called once after the first drawn frame (the showcase prints its marker there).</summary>
    public Action<DesktopHost>? AfterFirstFrame { get; init; }
    /// <summary>Called after the last frame of a screenshot or benchmark run; its result is the exit code.</summary>
    public Func<DesktopHost, int>? AtEnd { get; init; }
}

/// <summary>
/// The window and its loop: fixed steps of 1/60 s from an accumulator (a few catch-up steps at
/// most, then time is dropped), one drawing per displayed frame into a centred viewport whose
/// aspect is clamped, bars outside.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const float StepSeconds = 1f / 60f;
    private const double FocusDebounceSeconds = 0.3;

    private readonly Engine _engine;
    private readonly HostSettings _settings;
    private readonly MouseInput _input = new();
    private readonly RenderStats _stats = new();
    private WorldRenderer? _world;
    private ViewportLayout _viewport;
    private readonly List<double> _drawTimes = new();
    // Benchmark runs: the game's frames from the recorded one on, and the floor's drawn between them.
    private readonly List<double> _spanTimes = new();
    private readonly List<double> _floorTimes = new();
    private FloorRecorder? _floor;

    public DesktopHost(Engine engine, HostSettings settings)
    {
        _engine = engine;
        _settings = settings;
    }

    public Engine Engine => _engine;
    public RenderStats Stats => _stats;
    public WorldRenderer World => _world ?? throw new InvalidOperationException("The window is not open.");
    public ViewportLayout Viewport => _viewport;
    public IReadOnlyList<double> DrawTimes => _drawTimes;
    public IReadOnlyList<double> SpanTimes => _spanTimes;
    public IReadOnlyList<double> FloorTimes => _floorTimes;
    /// <summary>Benchmark runs only: the recorder of the floor frame (the interface records into it too).</summary>
    public FloorRecorder? Floor => _floor;
    /// <summary>Milliseconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameMs { get; private set; }

    /// <summary>Drawn after the world, in the viewport (the UI renderer hooks in here).</summary>
    public Action<Engine, ViewportLayout>? DrawOverlay { get; set; }

    /// <summary>Once per displayed frame after drawing (the sound device restarts its loops here).</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>
    /// Opens the window (once): the start can do this before the engine exists, while the saves
    /// open on another thread.
    /// </summary>
    public static void OpenWindow(HostSettings settings)
    {
        if (Raylib.IsWindowReady()) return;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.Msaa4xHint;
        if (!settings.Benchmark) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitWindow(settings.WindowWidth, settings.WindowHeight, "Dreadhold");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetWindowMinSize(270, 480);
        SetIcon();
        if (settings.Fullscreen) ToggleFullscreen();
    }

    public void Open()
    {
        OpenWindow(_settings);
        _world = new WorldRenderer(_stats);
        _world.Load();
        if (_settings.Benchmark) _world.Floor = _floor = new FloorRecorder();
        _engine.InputSource = _input;
        UpdateViewport();
    }

    private static unsafe void SetIcon()
    {
        // A shield with a tower, drawn in code.
        var img = Raylib.GenImageColor(64, 64, new Raylib_cs.Color(0, 0, 0, 0));
        Raylib.ImageDrawCircle(ref img, 32, 30, 28, new Raylib_cs.Color(40, 58, 80, 255));
        Raylib.ImageDrawRectangle(ref img, 22, 18, 20, 30, new Raylib_cs.Color(190, 196, 204, 255));
        for (int i = 0; i < 3; i++) Raylib.ImageDrawRectangle(ref img, 20 + i * 9, 12, 6, 8, new Raylib_cs.Color(190, 196, 204, 255));
        Raylib.ImageDrawRectangle(ref img, 29, 36, 6, 12, new Raylib_cs.Color(90, 60, 40, 255));
        Raylib.ImageDrawCircle(ref img, 32, 27, 3, new Raylib_cs.Color(120, 220, 90, 255));
        Raylib.SetWindowIcon(img);
        Raylib.UnloadImage(img);
    }

    private void UpdateViewport()
    {
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        _viewport = _engine.Screen.Locked ? ViewportLayout.FitAspect(fbw, fbh, _engine.Screen.Aspect) : ViewportLayout.Fit(fbw, fbh);
        int sw = Math.Max(1, Raylib.GetScreenWidth()), sh = Math.Max(1, Raylib.GetScreenHeight());
        _input.Scale = new Vector2(fbw / (float)sw, fbh / (float)sh);
        _input.Viewport = _viewport;
        if (_engine.Screen.Width != _viewport.Width || _engine.Screen.Height != _viewport.Height)
            _engine.Screen.Resize(_viewport.Width, _viewport.Height);
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Puts the window where it was last time (the caller has checked it fits a screen).</summary>
    public static void Restore(WindowPlacement placement)
    {
        if (IsFullscreen) ToggleFullscreen();
        Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        if (placement.Fullscreen) ToggleFullscreen();
    }

    private WindowPlacement? _windowed;

    /// <summary>
    /// The window as it is to be remembered: its last windowed rectangle (full screen hides it)
    /// and whether it is full screen now. Null before the first frame.
    /// </summary>
    public WindowPlacement? Placement => _windowed is { } w ? w with { Fullscreen = IsFullscreen } : null;

    private void NotePlacement()
    {
        if (IsFullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    /// <summary>Runs until the window closes, or for the asked frames of a screenshot or benchmark run.</summary>
    public int Run()
    {
        bool fixedFrames = _settings.ScreenshotFile != null || _settings.Benchmark;
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        var steps = new FixedStepClock();
        bool focused = true, pausedReported = false;
        double focusChangedAt = 0;
        bool wasMinimized = false;
        int frame = 0;
        int exitCode = 0;

        while (!Raylib.WindowShouldClose())
        {
            double now = clock.Elapsed.TotalSeconds;
            double elapsed = now - last;
            last = now;
            _input.Poll();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            NotePlacement();
            UpdateViewport();

            // Focus: debounced so a flicker of focus gives no pause.
            bool nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused) { focused = nowFocused; focusChangedAt = now; }
            if (!fixedFrames && !_settings.Playback && focused == pausedReported && now - focusChangedAt >= FocusDebounceSeconds)
            {
                pausedReported = !focused;
                _engine.AppPause(pausedReported);
            }

            bool minimized = Raylib.IsWindowMinimized();
            if (minimized)
            {
                wasMinimized = true;
                Raylib.WaitTime(0.05);
                Raylib.PollInputEvents();
                continue;
            }
            if (wasMinimized)
            {
                // Back from the taskbar: the step clock starts afresh.
                wasMinimized = false;
                steps.Reset();
                last = clock.Elapsed.TotalSeconds;
                elapsed = 0;
            }

            if (frame == 0 && _settings.FirstFrameBeforeStep)
            {
                // Shown as soon as the window is open: the scene's first step comes with the next frame.
            }
            else if (fixedFrames)
            {
                // A drawn frame is a tick; budget runs measure one step a frame.
                for (int n = _settings.Benchmark ? 1 : _engine.StepsPerTick; n > 0; n--) _engine.Step(StepSeconds);
            }
            else if (frame == 0)
            {
                // A scene is set up by its first step: none is shown half-made.
                _engine.Step(StepSeconds);
            }
            else
            {
                // At 2x speed each tick of real time runs two steps.
                for (int ticks = steps.Advance(elapsed); ticks > 0; ticks--)
                    for (int n = _engine.StepsPerTick; n > 0; n--) _engine.Step(StepSeconds);
            }

            bool last_ = fixedFrames && (frame + 1 >= _settings.Frames || _settings.Done?.Invoke() == true);
            string? shotPath = last_ && _settings.ScreenshotFile != null ? _settings.ScreenshotFile : null;
            if (Raylib.IsKeyPressed(KeyboardKey.F12) && !fixedFrames) shotPath = F12Path();
            // The floor: one frame's draw list recorded half-way (the battle is up by then), then replayed after every later frame.
            int recordAt = Math.Max(5, _settings.Frames / 2);
            bool record = _floor != null && _settings.Done == null && frame == recordAt;
            if (record) _floor!.Begin();
            DrawFrame((float)clock.Elapsed.TotalSeconds, shotPath);
            if (record) _floor!.End();
            if (frame == 0) FirstFrameMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
            if (_floor is { Ready: true } && frame > recordAt)
            {
                _spanTimes.Add(_drawTimes[^1]);
                SpanDrawBytes += _lastDrawBytes;
                if (_lastDrawBytes > 0) SpanAllocatingFrames++;
                DrawFloorFrame(shotPath == null ? null : Path.ChangeExtension(shotPath, null) + "-floor.png");
            }
            if (_settings.PrintStats && frame % 60 == 0) Console.WriteLine($"frame {frame}: {_stats}");
            AfterFrame?.Invoke();
            if (frame == 0) _settings.AfterFirstFrame?.Invoke(this);
            frame++;
            if (last_)
            {
                exitCode = _settings.AtEnd?.Invoke(this) ?? 0;
                if (shotPath != null && !LastScreenshotSaved && exitCode == 0) exitCode = 3;
                break;
            }
            if (_engine.QuitRequested) break; // the game's own way out (a start-up error screen)
        }
        _engine.AppPause(true);
        return exitCode;
    }

    private string F12Path()
    {
        string dir = _engine.DataFolder ?? Environment.CurrentDirectory;
        string stem = Path.Combine(dir, $"screenshot-{DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}");
        // Two in the same second keep both.
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.png";
        return path;
    }

    private long _lastDrawBytes;

    /// <summary>Bytes the game's drawing allocated over the frames of the floor's span (steady state: none).</summary>
    public long SpanDrawBytes { get; private set; }

    /// <summary>How many of the span's frames allocated at all (a list growing to the battle's size, a text laid out again).</summary>
    public int SpanAllocatingFrames { get; private set; }

    private void DrawFrame(float time, string? screenshotPath)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 18, 255)); // the bars
        _world!.Draw(_engine, _viewport, Raylib.GetRenderHeight(), time);
        if (DrawOverlay != null)
        {
            Rlgl.DrawRenderBatchActive();
            DrawOverlay(_engine, _viewport);
            Rlgl.DrawRenderBatchActive();
        }
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        _drawTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        _stats.EndFrame();
        _lastDrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void DrawFloorFrame(string? screenshotPath)
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(12, 14, 18, 255));
        _floor!.Replay();
        if (screenshotPath != null) SaveScreenshot(screenshotPath);
        Raylib.EndDrawing();
        _floorTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }

    /// <summary>False when the last screenshot could not be written (a run for a screenshot then exits non-zero).</summary>
    public bool LastScreenshotSaved { get; private set; } = true;

    private unsafe void SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(w, h);
        var img = new Image { Data = pixels, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var full = Path.GetFullPath(path);
        bool saved;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            saved = Raylib.ExportImage(img, full) && File.Exists(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            saved = false;
        }
        Log.Debug(saved ? $"Screenshot saved to {full}" : $"Could not save a screenshot to {full}");
        LastScreenshotSaved = saved;
        Raylib.MemFree(pixels);
    }

    /// <summary>Draw-time percentiles in milliseconds over the frames drawn (the first few are skipped as warm-up).</summary>
    public (double p50, double p95, double p99) DrawTimePercentiles(int skip = 5) => Percentiles(_drawTimes, skip);

    /// <summary>Percentiles of a list of frame times in milliseconds, after skipping the first few.</summary>
    public static (double p50, double p95, double p99) Percentiles(IReadOnlyList<double> times, int skip = 0)
    {
        var t = times.Skip(Math.Min(skip, Math.Max(0, times.Count - 1))).OrderBy(x => x).ToArray();
        if (t.Length == 0) return (0, 0, 0);
        double P(double q) => t[Math.Clamp((int)Math.Ceiling(q * t.Length) - 1, 0, t.Length - 1)];
        return (P(0.50), P(0.95), P(0.99));
    }

    public void Dispose()
    {
        _floor?.Dispose();
        _floor = null;
        _world?.Dispose();
        _world = null;
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
    }
}
