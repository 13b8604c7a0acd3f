namespace Dreadhold.Content.Sounds;

/// <summary>
/// A small offline synthesizer: every effect and music loop of the game is rendered from these
/// building blocks into mono float samples, so the game ships no audio files.
/// </summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private ulong _noise;

    public Synth(float seconds, ulong seed = 1)
    {
        Buffer = new float[Math.Max(1, (int)(seconds * SampleRate))];
        _noise = seed * 0x9E3779B97F4A7C15UL + 1;
    }

    public float[] Buffer { get; }
    public float Seconds => Buffer.Length / (float)SampleRate;

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>White noise in [-1, 1] from a xorshift stream (deterministic per clip).</summary>
    public float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 7;
        _noise ^= _noise << 17;
        return (_noise >> 40) / (float)(1UL << 23) - 1f;
    }

    public static float Osc(Wave wave, float phase)
    {
        float p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Square => p < 0.5f ? 1f : -1f,
            Wave.Saw => 2f * p - 1f,
            Wave.Triangle => 1f - 4f * MathF.Abs(p - 0.5f),
            _ => 0f,
        };
    }

    /// <summary>A tone with a pitch glide and an attack/decay envelope, added at a start time.</summary>
    public Synth Tone(float start, float length, float freqFrom, float freqTo, float volume, Wave wave = Wave.Sine,
        float attack = 0.005f, float decayPower = 1f, float vibrato = 0f, float detune = 0f)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        double phase = 0, phase2 = 0;
        for (int i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float u = i / (float)n;
            float f = freqFrom * MathF.Pow(freqTo / freqFrom, u);
            if (vibrato > 0) f *= 1f + 0.012f * MathF.Sin(t * MathF.Tau * vibrato);
            phase += f / SampleRate;
            float v = Osc(wave, (float)phase);
            if (detune != 0)
            {
                phase2 += f * (1 + detune) / SampleRate;
                v = 0.5f * (v + Osc(wave, (float)phase2));
            }
            Buffer[s0 + i] += v * volume * Envelope(t, length, attack, decayPower);
        }
        return this;
    }

    /// <summary>Filtered noise with a decaying envelope; cutoff glides from one frequency to another.</summary>
    public Synth NoiseBurst(float start, float length, float volume, float cutoffFrom, float cutoffTo,
        float attack = 0.002f, float decayPower = 1.5f, bool highPass = false)
    {
        int s0 = (int)(start * SampleRate);
        int n = (int)(length * SampleRate);
        float lp = 0;
        for (int i = 0; i < n && s0 + i < Buffer.Length; i++)
        {
            if (s0 + i < 0) continue;
            float t = i / (float)SampleRate;
            float u = i / (float)n;
            float cutoff = cutoffFrom * MathF.Pow(cutoffTo / cutoffFrom, u);
            float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
            float x = Noise();
            lp += a * (x - lp);
            float v = highPass ? x - lp : lp;
            Buffer[s0 + i] += v * volume * Envelope(t, length, attack, decayPower);
        }
        return this;
    }

    /// <summary>A drum kick: a sine falling fast in pitch.</summary>
    public Synth Kick(float start, float volume = 0.9f) =>
        Tone(start, 0.28f, 150f, 42f, volume, Wave.Sine, 0.001f, 2.2f);

    public Synth Snare(float start, float volume = 0.5f) =>
        NoiseBurst(start, 0.18f, volume, 5000f, 1800f, 0.001f, 2f).Tone(start, 0.1f, 220f, 160f, volume * 0.5f, Wave.Triangle, 0.001f, 2f);

    public Synth HiHat(float start, float volume = 0.18f) =>
        NoiseBurst(start, 0.05f, volume, 9000f, 7000f, 0.001f, 2.5f, highPass: true);

    /// <summary>A soft chord pad (detuned saws through the envelope).</summary>
    public Synth Pad(float start, float length, float[] notes, float volume)
    {
        foreach (var note in notes)
            Tone(start, length, Midi(note), Midi(note), volume / notes.Length, Wave.Saw, length * 0.3f, 0.6f, 0f, 0.006f);
        return this;
    }

    /// <summary>Smooths everything with a one-pole low-pass (takes the edge off saws and noise).</summary>
    public Synth LowPass(float cutoff)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoff / SampleRate);
        float y = 0;
        for (int i = 0; i < Buffer.Length; i++) { y += a * (Buffer[i] - y); Buffer[i] = y; }
        return this;
    }

    /// <summary>A feedback echo.</summary>
    public Synth Echo(float delay, float feedback)
    {
        int d = Math.Max(1, (int)(delay * SampleRate));
        for (int i = d; i < Buffer.Length; i++) Buffer[i] += Buffer[i - d] * feedback;
        return this;
    }

    /// <summary>Soft-clips and scales so the loudest sample sits at the given peak.</summary>
    public float[] Finish(float peak = 0.85f, bool loop = false)
    {
        for (int i = 0; i < Buffer.Length; i++) Buffer[i] = MathF.Tanh(Buffer[i] * 1.2f);
        float max = 0;
        foreach (var v in Buffer) max = MathF.Max(max, MathF.Abs(v));
        if (max > 1e-6f)
            for (int i = 0; i < Buffer.Length; i++) Buffer[i] *= peak / max;
        if (!loop)
        {
            // A few milliseconds of fade at both ends so nothing clicks.
            int fade = Math.Min(Buffer.Length / 4, SampleRate / 200);
            for (int i = 0; i < fade; i++)
            {
                float g = i / (float)fade;
                Buffer[i] *= g;
                Buffer[^(i + 1)] *= g;
            }
        }
        return Buffer;
    }

    private static float Envelope(float t, float length, float attack, float decayPower)
    {
        if (attack > 0 && t < attack) return t / attack;
        float u = MathF.Min(1f, (t - attack) / MathF.Max(1e-4f, length - attack));
        return MathF.Pow(1f - u, decayPower);
    }
}

public enum Wave
{
    Sine,
    Square,
    Saw,
    Triangle,
}
