using Dreadhold.Platform;
using Dreadhold.Data;

namespace Dreadhold.Content.Sounds;

/// <summary>
/// The game's clips by <see cref="SoundType"/>, made from the sound library once per process.
/// Clips are immutable, so every engine (and every test) shares them.
/// </summary>
public static class GameSounds
{
    private static readonly AudioClip?[] s_clips = new AudioClip?[(int)SoundType.NONE];

    /// <summary>The clip of a sound type; none for <see cref="SoundType.NONE"/> or a type without a recipe.</summary>
    public static AudioClip? Clip(SoundType type)
    {
        int i = (int)type;
        if (i < 0 || i >= s_clips.Length) return null;
        lock (s_clips)
        {
            if (s_clips[i] != null) return s_clips[i];
        }
        var name = EnumNames.Name(type);
        if (!SoundLibrary.Has(name)) return null;
        var clip = new AudioClip(name, SoundLibrary.Render(name), 1, Synth.SampleRate);
        lock (s_clips) return s_clips[i] ??= clip;
    }

    /// <summary>A fresh table of every clip, indexed by sound type (the sound manager's SOUNDS).</summary>
    public static AudioClip?[] All()
    {
        var all = new AudioClip?[(int)SoundType.NONE];
        for (int i = 0; i < all.Length; i++) all[i] = Clip((SoundType)i);
        return all;
    }
}
