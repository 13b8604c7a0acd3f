/*
 * Gives a test an engine whose clocks, input, preferences and random seed it controls. The
 * constructor resets the registered statics, builds the engine from the fakes and makes it
 * current; Dispose tears it down and resets again. Time moves only through Step, which the other
 * running methods call.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Testing;

/// <summary>
/// A fresh engine for one test: hook errors fail the test, an in-memory store, fixed clocks,
/// seeded random streams, scripted input, and every registered game static reset run.
/// </summary>
public sealed class TestKit : IDisposable
{
    private TestKit(ulong seed, DateTime localNow, TimeZoneInfo? zone)
    {
        // Runs first, so values left by an earlier test do not reach the new engine.
        StaticResets.RunAll();
        Clock = new FixedLocalClock(localNow, zone);
        Monotonic = new ManualMonotonicClock();
        Store = new InMemoryPreferenceStore();
        Input = new ScriptedInput();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            LocalClock = Clock,
            MonotonicClock = Monotonic,
            HookErrors = HookErrorMode.Throw,
            InputSource = Input,
            Preferences = Store,
        }).MakeCurrent();
        Engine.LogSink = line => { lock (LogLines) LogLines.Add(line); };
        Host = new HeadlessHost(Engine);
    }

    public static TestKit Create(ulong seed = 12345, DateTime? localNow = null, TimeZoneInfo? zone = null) =>
        new(seed, localNow ?? new DateTime(2026, 12, 23, 10, 0, 0), zone);

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ScriptedInput Input { get; }
    public FixedLocalClock Clock { get; }
    public ManualMonotonicClock Monotonic { get; }
    public InMemoryPreferenceStore Store { get; }
    public List<string> LogLines { get; } = new();

    /// <summary>Steps n frames; the monotonic clock follows real step time.</summary>
    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    public void Step()
    {
        // The clock moves before the host, so code in the frame reads the new time.
        Monotonic.Advance(Host.StepTime);
        Host.Step();
    }

    /// <summary>
    /// Checks before each step, so a condition that already holds costs no frame, and once more
    /// after the last step.
    /// </summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Rounds up to whole frames. The small subtraction keeps float noise from adding one: at a
    /// step of 1/60, 30.00001 gives 30, while 30.6 still gives 31.
    /// </summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / Host.StepTime - 1e-4f));

    public void Tap(Vector2 at) => Input.Tap(at);

    public void Dispose()
    {
        // The engine goes first, so whatever its teardown leaves in the registered statics is
        // cleared after it.
        Engine.Dispose();
        StaticResets.RunAll();
    }
}
