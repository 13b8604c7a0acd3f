using System.Diagnostics;

namespace Dreadhold.Platform;

/// <summary>Wall-clock date and time in the player's zone.</summary>
public interface ILocalClock
{
    DateTime Now { get; }
    DateTime UtcNow { get; }
    TimeZoneInfo Zone { get; }
}

/// <summary>Seconds that only ever go forward; for throttles and durations.</summary>
public interface IMonotonicClock
{
    double Seconds { get; }
}

public sealed class SystemLocalClock : ILocalClock
{
    public DateTime Now => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
    public TimeZoneInfo Zone => TimeZoneInfo.Local;
}

/// <summary>Another clock moved by a fixed span: a developer's way to look at tomorrow without waiting.</summary>
public sealed class OffsetLocalClock : ILocalClock
{
    private readonly ILocalClock _inner;

    public OffsetLocalClock(ILocalClock inner, TimeSpan offset)
    {
        _inner = inner;
        Offset = offset;
    }

    public TimeSpan Offset { get; }
    public DateTime Now => _inner.Now + Offset;
    public DateTime UtcNow => _inner.UtcNow + Offset;
    public TimeZoneInfo Zone => _inner.Zone;
}

public sealed class SystemMonotonicClock : IMonotonicClock
{
    private readonly long _start = Stopwatch.GetTimestamp();
    public double Seconds => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock that only moves when told; tests and the simulation runner use it.</summary>
public sealed class FixedLocalClock : ILocalClock
{
    public FixedLocalClock(DateTime localNow, TimeZoneInfo? zone = null)
    {
        Zone = zone ?? TimeZoneInfo.Utc;
        Now = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
    }

    public DateTime Now { get; set; }
    public DateTime UtcNow => TimeZoneInfo.ConvertTimeToUtc(Now, Zone);
    public TimeZoneInfo Zone { get; }

    public void Advance(TimeSpan by) => Now += by;
}

public sealed class ManualMonotonicClock : IMonotonicClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}
