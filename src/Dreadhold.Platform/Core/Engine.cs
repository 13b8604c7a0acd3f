namespace Dreadhold.Platform;

/// <summary>Where a system runs within the step. The numbers are the step's slots.</summary>
public enum StepSlot
{
    UiEvents = 2,
    Physics = 4,
    Navigation = 7,
    Animation = 8,
    ParticlesAndAudio = 11,
}

/// <summary>A platform subsystem stepped in one slot of the frame.</summary>
public interface IStepSystem
{
    void Step();
}

public enum HookErrorMode
{
    /// <summary>Tests: the exception fails the step.</summary>
    Throw,
    /// <summary>Desktop: logged with the object's path; the game goes on.</summary>
    Log,
}

/// <summary>A hook threw; carries the object path so the failure says where.</summary>
public sealed class HookException : Exception
{
    public HookException(string message, Exception inner) : base(message, inner) { }
}

/// <summary>
/// All platform state of one run. Reached through <see cref="Current"/>, so a test makes a fresh
/// engine and nothing leaks between tests.
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? t_current;

    private readonly List<(int order, IStepSystem system)>[] _slots = new List<(int, IStepSystem)>[12];
    private readonly Dictionary<Type, object> _services = new();

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        for (int i = 0; i < _slots.Length; i++) _slots[i] = new List<(int, IStepSystem)>();
        TimeState = new TimeState();
        Lifecycle = new Lifecycle(this);
        Scheduler = new Scheduler(this);
        Tweens = new TweenRunner(this);
        Random = new RandomStreams(options.Seed);
        LocalClock = options.LocalClock ?? new SystemLocalClock();
        MonotonicClock = options.MonotonicClock ?? new SystemMonotonicClock();
        HookErrors = options.HookErrors;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        Input = new InputState();
        InputSource = options.InputSource;
        Scenes = new SceneManager(this);
        Preferences = options.Preferences ?? new InMemoryPreferenceStore();
        Resources = options.Resources ?? new ResourceLoader(ResourceLoader.DefaultRoot);
        DataFolder = options.DataFolder;
        Callbacks = new CallbackQueue();
        Outside = options.Outside ?? new OutsideServices();
    }

    public static Engine Current => t_current ?? throw new InvalidOperationException("No engine is running on this thread.");
    public static bool HasCurrent => t_current != null;

    /// <summary>Makes this engine the ambient one for the calling thread.</summary>
    public Engine MakeCurrent()
    {
        t_current = this;
        return this;
    }

    public TimeState TimeState { get; }
    public Lifecycle Lifecycle { get; }
    public Scheduler Scheduler { get; }
    public TweenRunner Tweens { get; }
    public SceneManager Scenes { get; }
    public RandomStreams Random { get; set; }
    public ILocalClock LocalClock { get; set; }
    public IMonotonicClock MonotonicClock { get; set; }
    public HookErrorMode HookErrors { get; set; }
    public ScreenInfo Screen { get; }
    public InputState Input { get; }
    public IInputSource? InputSource { get; set; }
    public IPreferenceStore Preferences { get; set; }
    public ResourceLoader Resources { get; set; }
    /// <summary>The user's data folder, or null when running without one (tests, the runner).</summary>
    public string? DataFolder { get; set; }

    /// <summary>Callbacks of outside services, run at the start of the next step.</summary>
    public CallbackQueue Callbacks { get; }

    /// <summary>Cloud saves, notifications, analytics and links (test doubles unless a host sets real ones).</summary>
    public OutsideServices Outside { get; }

    /// <summary>A log sink of this engine's own (tests capture lines per engine); null uses <see cref="Log.Sink"/>.</summary>
    public Action<string>? LogSink { get; set; }

    /// <summary>When set, the step's allocations are measured by part (benchmarks).</summary>
    public AllocationProbe? Allocations { get; set; }

    /// <summary>The game asked to close (a start-up error offers only that); the desktop host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    private int _stepsPerTick = 1;

    /// <summary>
    /// Fixed steps a host runs per 1/60 s of real time: 2 plays the same battle, step for step,
    /// twice as fast (the time scale is left alone). 1 to 4.
    /// </summary>
    public int StepsPerTick
    {
        get => _stepsPerTick;
        set => _stepsPerTick = Math.Clamp(value, 1, 4);
    }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InStep { get; private set; }

    /// <summary>One platform service per type, made on first use (physics world, navigation, audio...).</summary>
    public T Service<T>(Func<Engine, T> create) where T : class
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var made = create(this);
        _services[typeof(T)] = made;
        return made;
    }

    public T? TryService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>Adds a system to a slot; lower order runs first within the slot.</summary>
    public void AddSystem(StepSlot slot, IStepSystem system, int order = 0)
    {
        var list = _slots[(int)slot];
        int i = 0;
        while (i < list.Count && list[i].order <= order) i++;
        list.Insert(i, (order, system));
    }

    public void RemoveSystem(IStepSystem system)
    {
        foreach (var list in _slots) list.RemoveAll(e => e.system == system);
    }

    /// <summary>One fixed step of the game: the twelve slots of the frame, in order.</summary>
    public void Step(float realSeconds)
    {
        if (InStep) throw new InvalidOperationException("Step is not re-entrant.");
        var previous = t_current;
        t_current = this;
        InStep = true;
        try
        {
            if (Allocations is { } probe) { StepMeasured(realSeconds, probe); return; }
            InputPlayback?.BeforeStep();
            TimeState.Advance(realSeconds);
            SampleInput();                                   // 1
            Callbacks.RunPending();
            RunSlot(StepSlot.UiEvents);                      // 2
            Lifecycle.RunBegins();                           // 3
            if (TimeState.DeltaTime > 0) RunSlot(StepSlot.Physics); // 4
            Lifecycle.RunTicks();                            // 5
            Scheduler.RunDue();                              // 6
            RunSlot(StepSlot.Navigation);                    // 7
            RunSlot(StepSlot.Animation);                     // 8
            Tweens.Step();                                   // 9
            Lifecycle.RunLateTicks();                        // 10
            RunSlot(StepSlot.ParticlesAndAudio);             // 11
            Lifecycle.EndOfStep();                           // 12
            Scenes.EndOfStep();
        }
        finally
        {
            InStep = false;
            t_current = previous ?? this;
        }
    }

    // The same step, each part's allocations written down.
    private void StepMeasured(float realSeconds, AllocationProbe probe)
    {
        long b = probe.OwnNow;
        void Part(string name)
        {
            long now = probe.OwnNow;
            probe.Add("Step", name, now - b);
            b = now;
        }
        InputPlayback?.BeforeStep();
        TimeState.Advance(realSeconds);
        SampleInput();
        Callbacks.RunPending();
        Part("input and callbacks");
        RunSlotMeasured(StepSlot.UiEvents, probe);
        b = probe.OwnNow;
        Lifecycle.RunBegins();
        Part("OnBegin");
        if (TimeState.DeltaTime > 0) RunSlotMeasured(StepSlot.Physics, probe);
        Lifecycle.RunTicks(probe);
        b = probe.OwnNow;
        Scheduler.RunDue();
        Part("delayed calls");
        RunSlotMeasured(StepSlot.Navigation, probe);
        RunSlotMeasured(StepSlot.Animation, probe);
        b = probe.OwnNow;
        Tweens.Step();
        Part("tweens");
        Lifecycle.RunLateTicks(probe);
        RunSlotMeasured(StepSlot.ParticlesAndAudio, probe);
        b = probe.OwnNow;
        Lifecycle.EndOfStep();
        Scenes.EndOfStep();
        Part("end of step");
    }

    private void RunSlotMeasured(StepSlot slot, AllocationProbe probe)
    {
        var list = _slots[(int)slot];
        for (int i = 0; i < list.Count; i++)
        {
            long b = probe.OwnNow;
            list[i].system.Step();
            probe.Add(list[i].system.GetType(), "Step", probe.OwnNow - b);
        }
    }

    private void RunSlot(StepSlot slot)
    {
        var list = _slots[(int)slot];
        for (int i = 0; i < list.Count; i++) list[i].system.Step();
    }

    /// <summary>The app went to the background (true) or came back (false).</summary>
    public void AppPause(bool paused)
    {
        AppPaused?.Invoke(paused);
        Lifecycle.AppPause(paused);
    }

    /// <summary>Raised when the app goes to the background or comes back, before the hooks hear of it.</summary>
    public event Action<bool>? AppPaused;

    /// <summary>Sees the input state each step was handed.</summary>
    public IInputRecorder? InputRecorder { get; set; }

    /// <summary>While set, steps are handed recorded input; the live source is still drained and ignored.</summary>
    public IInputPlayback? InputPlayback { get; set; }

    private void SampleInput()
    {
        if (InputPlayback is { } playback && playback.Apply(Input)) InputSource?.Sample();
        else Input.Sample(InputSource);
        InputRecorder?.Record(Input);
    }

    internal void ReportHookError(Component c, string hook, Exception ex)
    {
        string where = c.Object?.Path ?? "?";
        string text = $"{hook} of {c.GetType().Name} on '{where}' failed: {ex.GetType().Name}: {ex.Message}";
        if (HookErrors == HookErrorMode.Throw) throw new HookException(text, ex);
        Log.Debug(text + Environment.NewLine + ex.StackTrace);
    }

    /// <summary>Ends every scene (hooks included) and closes the store.</summary>
    public void Dispose()
    {
        var previous = t_current;
        t_current = this;
        try
        {
            Scenes.EndAll();
            Preferences.Dispose();
        }
        finally
        {
            t_current = previous == this ? null : previous;
        }
    }
}

public sealed class EngineOptions
{
    public ulong Seed { get; set; } = 1;
    public ILocalClock? LocalClock { get; set; }
    public IMonotonicClock? MonotonicClock { get; set; }
    public HookErrorMode HookErrors { get; set; } = HookErrorMode.Log;
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public IInputSource? InputSource { get; set; }
    public IPreferenceStore? Preferences { get; set; }
    public ResourceLoader? Resources { get; set; }
    public string? DataFolder { get; set; }
    public OutsideServices? Outside { get; set; }
}
