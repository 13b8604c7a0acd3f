/*
 * Keeps one engine's scaled and real step times, moved on by Advance, and lets game code read them
 * through Time, which looks up Engine.Current on each access.
 */
namespace Dreadhold.Platform;

/// <summary>Step times of one engine. Scaled time stands still at time scale 0.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double ElapsedTime { get; private set; }
    public double UnscaledElapsedTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        // Negative and NaN scales become 0, so scaled time never runs backwards.
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = realSeconds;
        // A step of 0.02 s at scale 2 gives 0.04; a later scale change counts from the next
        // Advance.
        DeltaTime = realSeconds * _timeScale;
        ElapsedTime += DeltaTime;
        UnscaledElapsedTime += realSeconds;
    }
}

/// <summary>The current engine's time, for game code.</summary>
public static class Time
{
    private static TimeState S => Engine.Current.TimeState;
    public static float DeltaTime => S.DeltaTime;
    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }
    /// <summary>
    /// The total adds up in double and is narrowed only on reading.
    /// </summary>
    public static float ElapsedTime => (float)S.ElapsedTime;
    public static float UnscaledElapsedTime => (float)S.UnscaledElapsedTime;
    public static int FrameCount => S.FrameCount;
}
