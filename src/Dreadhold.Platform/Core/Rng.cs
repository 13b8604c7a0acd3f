using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// PCG32 (XSH-RR output, 64-bit LCG state, O'Neill 2014). Our own so a seed gives the same
/// numbers on every machine and runtime.
/// </summary>
public sealed class Pcg32
{
    private const ulong Multiplier = 6364136223846793005UL;
    private ulong _state;
    private readonly ulong _inc;

    public Pcg32(ulong seed, ulong stream = 54)
    {
        _inc = (stream << 1) | 1UL;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    private Pcg32(ulong state, ulong inc, bool _)
    {
        _state = state;
        _inc = inc | 1UL;
    }

    /// <summary>The generator's whole state, so a replay starts its battle where the recording did.</summary>
    public (ulong state, ulong inc) State => (_state, _inc);

    public static Pcg32 FromState(ulong state, ulong inc) => new(state, inc, true);

    public uint NextUInt()
    {
        ulong old = _state;
        _state = unchecked(old * Multiplier + _inc);
        uint xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return BitOperations.RotateRight(xorShifted, rot);
    }

    /// <summary>Uniform in [0, bound) without modulo bias.</summary>
    public uint NextBounded(uint bound)
    {
        if (bound == 0) return 0;
        uint threshold = unchecked((uint)-bound) % bound;
        while (true)
        {
            uint r = NextUInt();
            if (r >= threshold) return r % bound;
        }
    }

    /// <summary>Uniform integer in [minInclusive, maxExclusive); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        uint span = (uint)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + NextBounded(span));
    }

    /// <summary>Uniform float in [0, 1) from the top 24 bits.</summary>
    public float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform float in [min, max] (both ends reachable up to rounding).</summary>
    public float Range(float min, float max) => min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));

    /// <summary>A point inside the unit circle, uniform by area.</summary>
    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            float x = Range(-1f, 1f), y = Range(-1f, 1f);
            if (x * x + y * y <= 1f) return new Vector2(x, y);
        }
    }
}

/// <summary>Separate streams so a cosmetic draw never changes a battle.</summary>
public sealed class RandomStreams
{
    public RandomStreams(ulong seed)
    {
        Seed = seed;
        Battle = new Pcg32(seed, 1);
        Cosmetic = new Pcg32(seed, 2);
        Platform = new Pcg32(seed, 3);
    }

    private RandomStreams(ulong seed, Pcg32 battle, Pcg32 cosmetic, Pcg32 platform)
    {
        Seed = seed;
        Battle = battle;
        Cosmetic = cosmetic;
        Platform = platform;
    }

    /// <summary>Every stream's state: battle, cosmetic, platform.</summary>
    public ulong[] Snapshot()
    {
        var (b, bi) = Battle.State;
        var (c, ci) = Cosmetic.State;
        var (p, pi) = Platform.State;
        return [b, bi, c, ci, p, pi];
    }

    /// <summary>Streams that go on from a <see cref="Snapshot"/>.</summary>
    public static RandomStreams FromSnapshot(ulong seed, IReadOnlyList<ulong> s) =>
        s.Count != 6 ? throw new ArgumentException("six numbers are needed", nameof(s))
            : new RandomStreams(seed, Pcg32.FromState(s[0], s[1]), Pcg32.FromState(s[2], s[3]), Pcg32.FromState(s[4], s[5]));

    public ulong Seed { get; }
    public Pcg32 Battle { get; }
    public Pcg32 Cosmetic { get; }
    public Pcg32 Platform { get; }
}
