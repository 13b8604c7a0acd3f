using System.Runtime.InteropServices;
using Dreadhold.Platform;
using Raylib_cs;

namespace Dreadhold.Desktop;

/// <summary>
/// Plays the audio system's voices through Raylib. Each clip is loaded once as a sound; each
/// voice plays on an alias of it, so one-shots of a clip overlap (as many as the voice caps
/// allow; aliases are reused). Loops are started again when they run out, in <see cref="Update"/>.
/// Without a sound device the device stays closed and every call does nothing.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private sealed class ClipSound
    {
        public Sound Sound;
        public readonly Stack<Sound> FreeAliases = new();
        public readonly List<Sound> Aliases = new();
    }

    private sealed class VoiceState
    {
        public ClipSound Clip = null!;
        public Sound Alias;
        public bool Loop;
        public bool Paused;
    }

    private readonly Dictionary<AudioClip, ClipSound?> _clips = new();
    private readonly List<VoiceState> _looping = new();
    private readonly Stack<VoiceState> _statePool = new();
    private readonly Action<string> _log;

    private RaylibAudioDevice(bool open, Action<string> log)
    {
        IsOpen = open;
        _log = log;
    }

    /// <summary>False when there was no sound device (or after <see cref="Dispose"/>): silence.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>
    /// Opens the sound device. When that fails, says so once and returns a silent device, so the
    /// caller never has to check.
    /// </summary>
    public static RaylibAudioDevice TryCreate(Action<string>? log = null)
    {
        log ??= Log.Debug;
        try
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice(true, log);
            log("Audio: no sound device could be opened; the game goes on without sound.");
        }
        catch (Exception ex)
        {
            log($"Audio: the sound library could not be started ({ex.GetType().Name}: {ex.Message}); the game goes on without sound.");
        }
        return new RaylibAudioDevice(false, log);
    }

    // ALSA prints a screenful to standard error while looking for a card that is not there; the
    // one message above says what matters.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        if (NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    // Variadic in C; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int err, nint format) { }

    public void LoadClip(AudioClip clip)
    {
        if (!IsOpen || _clips.ContainsKey(clip)) return;
        _clips[clip] = Load(clip);
    }

    private ClipSound? Load(AudioClip clip)
    {
        Sound sound;
        fixed (float* samples = clip.Samples)
        {
            // Raylib converts the samples into its own buffer, so ours need not outlive the call.
            var wave = new Wave
            {
                SampleCount = (uint)clip.FrameCount,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        if (Raylib.IsSoundValid(sound)) return new ClipSound { Sound = sound };
        _log($"Audio: the clip \"{clip.Name}\" could not be loaded; it stays silent.");
        return null;
    }

    public void StartVoice(AudioVoice voice, float volume, bool loop)
    {
        if (!IsOpen) return;
        if (!_clips.TryGetValue(voice.Clip, out var clip)) _clips[voice.Clip] = clip = Load(voice.Clip);
        if (clip == null) return;
        Sound alias;
        if (clip.FreeAliases.Count > 0) alias = clip.FreeAliases.Pop();
        else
        {
            alias = Raylib.LoadSoundAlias(clip.Sound);
            clip.Aliases.Add(alias);
        }
        var state = _statePool.Count > 0 ? _statePool.Pop() : new VoiceState();
        state.Clip = clip;
        state.Alias = alias;
        state.Loop = loop;
        state.Paused = false;
        voice.DeviceState = state;
        if (loop) _looping.Add(state);
        Raylib.SetSoundVolume(alias, volume);
        Raylib.PlaySound(alias);
    }

    public void StopVoice(AudioVoice voice)
    {
        if (voice.DeviceState is not VoiceState state) return;
        voice.DeviceState = null;
        if (!IsOpen) return;
        Raylib.StopSound(state.Alias);
        if (state.Loop) _looping.Remove(state);
        state.Clip.FreeAliases.Push(state.Alias);
        state.Clip = null!;
        _statePool.Push(state);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (IsOpen && voice.DeviceState is VoiceState state) Raylib.SetSoundVolume(state.Alias, volume);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (!IsOpen || voice.DeviceState is not VoiceState state || state.Loop == loop) return;
        state.Loop = loop;
        if (loop) _looping.Add(state);
        else _looping.Remove(state);
    }

    public void PauseVoice(AudioVoice voice)
    {
        if (!IsOpen || voice.DeviceState is not VoiceState state) return;
        state.Paused = true;
        Raylib.PauseSound(state.Alias);
    }

    public void ResumeVoice(AudioVoice voice)
    {
        if (!IsOpen || voice.DeviceState is not VoiceState state) return;
        state.Paused = false;
        Raylib.ResumeSound(state.Alias);
    }

    /// <summary>Once per drawn frame: starts again the loops that ran out.</summary>
    public void Update()
    {
        if (!IsOpen) return;
        foreach (var state in _looping)
            if (!state.Paused && !Raylib.IsSoundPlaying(state.Alias)) Raylib.PlaySound(state.Alias);
    }

    /// <summary>Unloads every sound and closes the device; the device is silent afterwards.</summary>
    public void Dispose()
    {
        if (!IsOpen) return;
        IsOpen = false;
        foreach (var clip in _clips.Values)
        {
            if (clip == null) continue;
            foreach (var alias in clip.Aliases)
            {
                Raylib.StopSound(alias);
                Raylib.UnloadSoundAlias(alias);
            }
            Raylib.UnloadSound(clip.Sound);
        }
        _clips.Clear();
        _looping.Clear();
        Raylib.CloseAudioDevice();
    }
}
