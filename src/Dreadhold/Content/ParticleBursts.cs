using Dreadhold.Platform;

namespace Dreadhold.Content;

/// <summary>A range a particle's value is drawn from.</summary>
public readonly record struct Spread(float Min, float Max);

/// <summary>The one preset of the effects' one-shot bursts; each caller adds what is its own (shape, gravity, glow).</summary>
public static class ParticleBursts
{
    /// <summary>
    /// A non-looping system on <paramref name="o"/> that throws <paramref name="count"/> particles at
    /// once, <paramref name="at"/> seconds in, and nothing steadily; colours fade from
    /// <paramref name="start"/> to <paramref name="end"/>. A size or a duration left out keeps the default.
    /// </summary>
    public static ParticleSystem Add(SceneObject o, int count, Spread life, Spread speed, Spread? size,
        Color start, Color end, float at = 0f, float? duration = null)
    {
        var ps = o.AddComponent<ParticleSystem>();
        ps.Looping = false;
        if (duration is float d) ps.Duration = d;
        ps.EmissionRate = 0;
        ps.Bursts.Add(new ParticleBurst(at, count));
        ps.StartLifetimeMin = life.Min;
        ps.StartLifetimeMax = life.Max;
        ps.StartSpeedMin = speed.Min;
        ps.StartSpeedMax = speed.Max;
        if (size is Spread s)
        {
            ps.StartSizeMin = s.Min;
            ps.StartSizeMax = s.Max;
        }
        ps.StartColor = start;
        ps.ColorOverLifeEnd = end;
        return ps;
    }
}
