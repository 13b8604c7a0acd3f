namespace Dreadhold.Content.Sounds;

/// <summary>What a rendered clip measures: length, peak, loudness, clipped samples and the jump at a loop's seam.</summary>
public readonly record struct ClipLevels(float Seconds, float PeakDb, float RmsDb, float LoudDb, int Clipped, float SeamJump)
{
    /// <summary>Level of a sample value in dB below full scale; silence reads as -120.</summary>
    public static float Db(float value) => value <= 1e-6f ? -120f : 20f * MathF.Log10(value);
}

/// <summary>
/// Loudness by numbers: the whole clip's RMS, and the RMS of its loudest 300 ms (how loud a
/// short effect sounds when it plays), which is what the library evens out.
/// </summary>
public static class Loudness
{
    public const float WINDOW = 0.3f;
    public const float CLIP_LEVEL = 0.999f;

    public static ClipLevels Measure(ReadOnlySpan<float> samples, int sampleRate, bool loop)
    {
        float peak = 0;
        double sum = 0;
        int clipped = 0;
        foreach (var v in samples)
        {
            float a = MathF.Abs(v);
            if (a > peak) peak = a;
            if (a >= CLIP_LEVEL) clipped++;
            sum += (double)v * v;
        }
        float rms = samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
        float seam = loop && samples.Length > 1 ? MathF.Abs(samples[^1] - samples[0]) : 0;
        return new ClipLevels(samples.Length / (float)sampleRate, ClipLevels.Db(peak), ClipLevels.Db(rms), ClipLevels.Db(LoudestWindow(samples, sampleRate)), clipped, seam);
    }

    /// <summary>RMS of the loudest window of <see cref="WINDOW"/> seconds (the whole clip when shorter).</summary>
    public static float LoudestWindow(ReadOnlySpan<float> samples, int sampleRate)
    {
        int n = Math.Min(samples.Length, Math.Max(1, (int)(WINDOW * sampleRate)));
        if (n == 0) return 0;
        double sum = 0, best = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            sum += (double)samples[i] * samples[i];
            if (i >= n) sum -= (double)samples[i - n] * samples[i - n];
            if (i >= n - 1 && sum > best) best = sum;
        }
        return (float)Math.Sqrt(Math.Max(0, best) / n);
    }
}
