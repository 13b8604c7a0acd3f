namespace Dreadhold.Platform;

/// <summary>
/// Turns real time into ticks of 1/60 s: an accumulator with a few catch-up ticks at most, then
/// the time that cannot be caught up is dropped. A host runs <see cref="Engine.StepsPerTick"/>
/// fixed steps per tick.
/// </summary>
public sealed class FixedStepClock
{
    public const double TickSeconds = 1.0 / 60.0;
    // A frame of a 60 Hz display that comes a hair early still makes its tick.
    private const double Slack = 1e-6;
    public const int MaxCatchUpTicks = 4;
    /// <summary>A longer gap (a stall, a drag of the window) counts as this much.</summary>
    public const double MaxElapsed = 0.25;

    private double _accumulator;

    /// <summary>Ticks due after <paramref name="elapsedSeconds"/> more of real time.</summary>
    public int Advance(double elapsedSeconds)
    {
        _accumulator += Math.Clamp(elapsedSeconds, 0, MaxElapsed);
        int ticks = 0;
        while (_accumulator >= TickSeconds - Slack && ticks < MaxCatchUpTicks)
        {
            _accumulator -= TickSeconds;
            ticks++;
        }
        if (ticks == MaxCatchUpTicks && _accumulator >= TickSeconds - Slack) _accumulator = 0;
        if (_accumulator < 0) _accumulator = 0;
        return ticks;
    }

    /// <summary>Back from being minimized: the clock starts afresh.</summary>
    public void Reset() => _accumulator = 0;
}
