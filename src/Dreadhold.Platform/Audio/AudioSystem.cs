namespace Dreadhold.Platform;

/// <summary>
/// One sounding clip of a source: its main clip (played with <see cref="AudioSource.Play"/>) or a
/// one-shot. Voice objects are reused once they end, so keep the <see cref="Id"/>, not the voice.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice() { }

    /// <summary>Unique per start; grows with start order, so a lower id is an older voice.</summary>
    public int Id { get; internal set; }
    public AudioSource Source { get; internal set; } = null!;
    public AudioClip Clip { get; internal set; } = null!;
    public bool IsOneShot { get; internal set; }
    public float VolumeScale { get; internal set; } = 1f;

    /// <summary>Unscaled elapsed time when the voice started.</summary>
    public double StartTime { get; internal set; }
    public int StartFrame { get; internal set; }

    /// <summary>Seconds into the clip, on unscaled time.</summary>
    public double Position { get; internal set; }
    public bool Paused { get; internal set; }

    /// <summary>The volume last given to the device.</summary>
    public float Volume { get; internal set; }

    /// <summary>Only the source's main clip loops, as the source's <see cref="AudioSource.Loop"/> says.</summary>
    public bool Loop => !IsOneShot && Source.Loop;

    /// <summary>A device's own handle for this voice.</summary>
    public object? DeviceState { get; set; }

    public override string ToString() => $"#{Id} {Clip?.Name} on {Source?.Object?.Path}{(IsOneShot ? " once" : "")}{(Paused ? " paused" : "")} at {Position:0.###} s";
}

/// <summary>
/// The voices of one engine: who plays what since when and how far in, the caps per clip and in
/// total (the oldest voice is stolen), identical one-shots of a step merged into one voice, and
/// the device that makes the sound. Positions run on unscaled time, so sounds go on while the
/// game is paused.
/// </summary>
public sealed class AudioSystem : IStepSystem
{
    public const int DefaultMaxVoices = 32;
    public const int DefaultMaxVoicesPerClip = 6;

    // A one-shot ends when it is this close to its end, so float step sums do not keep it a step longer.
    private const double EndTolerance = 1e-6;

    private readonly Engine _engine;
    // Room for the cap from the start: a busy fight reaching it for the first time grows neither.
    private readonly List<AudioVoice> _voices = new(DefaultMaxVoices);   // in start order: the first is the oldest
    private readonly Stack<AudioVoice> _pool = new(DefaultMaxVoices);
    private readonly HashSet<AudioClip> _loaded = new(128);
    private IAudioDevice? _device;
    private int _nextId;
    private int _maxVoices = DefaultMaxVoices;
    private int _maxPerClip = DefaultMaxVoicesPerClip;
    private bool _muted;
    private float _masterVolume = 1f;

    private AudioSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(StepSlot.ParticlesAndAudio, this);
        // Voices up to the cap made now, so a fight getting louder than before makes none.
        for (int i = 0; i < DefaultMaxVoices; i++) _pool.Push(new AudioVoice());
    }

    public static AudioSystem Of(Engine engine) => engine.Service(static e => new AudioSystem(e));

    /// <summary>The current engine's audio system.</summary>
    public static AudioSystem Current => Of(Engine.Current);

    /// <summary>Where sound goes; a <see cref="RecordingAudioDevice"/> until one is set.</summary>
    public IAudioDevice Device
    {
        get => _device ??= new RecordingAudioDevice();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(_device, value)) return;
            var old = _device;
            _device = value;
            _loaded.Clear();
            // Voices that are already sounding move over, from their start (devices cannot seek).
            foreach (var v in _voices)
            {
                old?.StopVoice(v);
                v.DeviceState = null;
                Launch(v);
                if (v.Paused) value.PauseVoice(v);
            }
        }
    }

    /// <summary>The recording device when that is the one in use (headless), else null.</summary>
    public RecordingAudioDevice? Recording => Device as RecordingAudioDevice;

    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Max(1, value);
    }

    public int MaxVoicesPerClip
    {
        get => _maxPerClip;
        set => _maxPerClip = Math.Max(1, value);
    }

    /// <summary>Silences everything at once (the desktop's --mute); voices still run their course.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            if (_muted == value) return;
            _muted = value;
            ApplyVolumeAll();
        }
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_masterVolume == value) return;
            _masterVolume = value;
            ApplyVolumeAll();
        }
    }

    /// <summary>Live voices, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    public int CountOf(AudioClip clip)
    {
        int n = 0;
        foreach (var v in _voices) if (ReferenceEquals(v.Clip, clip)) n++;
        return n;
    }

    public float EffectiveVolume(AudioVoice v) =>
        _muted || v.Source.Mute ? 0f : Math.Clamp(v.Source.Volume * v.VolumeScale * _masterVolume, 0f, 1f);

    internal AudioVoice? Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale)
    {
        int frame = _engine.TimeState.FrameCount;
        var kind = oneShot ? AudioRequestKind.OneShot : AudioRequestKind.Play;
        if (oneShot)
        {
            foreach (var same in _voices)
            {
                if (same.IsOneShot && same.StartFrame == frame && ReferenceEquals(same.Source, source) &&
                    ReferenceEquals(same.Clip, clip) && same.VolumeScale == volumeScale && same.Position == 0)
                {
                    Device.Requested(kind, source, clip, volumeScale, merged: true);
                    return same;
                }
            }
        }
        Device.Requested(kind, source, clip, volumeScale, merged: false);
        if (clip.FrameCount == 0) return null;

        while (CountOf(clip) >= _maxPerClip) StealOldest(clip);
        while (_voices.Count >= _maxVoices) StealOldest(null);

        var voice = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
        voice.Id = ++_nextId;
        voice.Source = source;
        voice.Clip = clip;
        voice.IsOneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.StartTime = _engine.TimeState.UnscaledElapsedTime;
        voice.StartFrame = frame;
        voice.Position = 0;
        voice.Paused = false;
        voice.DeviceState = null;
        _voices.Add(voice);
        Launch(voice);
        return voice;
    }

    private void Launch(AudioVoice voice)
    {
        var device = Device;
        if (_loaded.Add(voice.Clip)) device.LoadClip(voice.Clip);
        voice.Volume = EffectiveVolume(voice);
        device.StartVoice(voice, voice.Volume, voice.Loop);
    }

    // The per-clip cap steals the clip's oldest voice; the total cap spares sources' main clips
    // (music, move loops) while any one-shot can go.
    private void StealOldest(AudioClip? clip)
    {
        int victim = -1;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (clip != null ? ReferenceEquals(v.Clip, clip) : v.IsOneShot) { victim = i; break; }
        }
        if (victim < 0) victim = 0;
        Stop(_voices[victim]);
    }

    internal void Stop(AudioVoice voice)
    {
        // By reference: IndexOf would build the type's equality comparer the first time a voice stops.
        int i = _voices.Count - 1;
        while (i >= 0 && !ReferenceEquals(_voices[i], voice)) i--;
        if (i < 0) return;
        _voices.RemoveAt(i);
        Release(voice);
    }

    private void Release(AudioVoice voice)
    {
        Device.StopVoice(voice);
        if (ReferenceEquals(voice.Source.Main, voice)) voice.Source.Main = null;
        voice.Source = null!;
        voice.Clip = null!;
        voice.DeviceState = null;
        _pool.Push(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            if (!ReferenceEquals(v.Source, source)) continue;
            _voices.RemoveAt(i);
            Release(v);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (var v in _voices)
        {
            if (!ReferenceEquals(v.Source, source) || v.Paused == paused) continue;
            v.Paused = paused;
            if (paused) Device.PauseVoice(v);
            else Device.ResumeVoice(v);
        }
    }

    internal bool AnySounding(AudioSource source)
    {
        foreach (var v in _voices)
            if (ReferenceEquals(v.Source, source) && !v.Paused) return true;
        return false;
    }

    internal void ApplyVolume(AudioSource source)
    {
        foreach (var v in _voices)
            if (ReferenceEquals(v.Source, source)) ApplyVolume(v);
    }

    private void ApplyVolumeAll()
    {
        foreach (var v in _voices) ApplyVolume(v);
    }

    private void ApplyVolume(AudioVoice v)
    {
        float volume = EffectiveVolume(v);
        if (volume == v.Volume) return;
        v.Volume = volume;
        Device.SetVolume(v, volume);
    }

    internal void ApplyLoop(AudioVoice main) => Device.SetLoop(main, main.Loop);

    /// <summary>Advances play positions by the step's real time and ends what has finished.</summary>
    public void Step()
    {
        double dt = _engine.TimeState.UnscaledDeltaTime;
        int frame = _engine.TimeState.FrameCount;
        int write = 0;
        for (int i = 0; i < _voices.Count; i++)
        {
            var v = _voices[i];
            if (!v.Source.Exists()) { Release(v); continue; }
            if (!v.Paused && v.StartFrame != frame)
            {
                double length = v.Clip.LengthSeconds;
                v.Position += dt;
                if (v.Position >= length - EndTolerance)
                {
                    if (!v.Loop) { Release(v); continue; }
                    v.Position -= length * Math.Floor((v.Position + EndTolerance) / length);
                    if (v.Position < 0) v.Position = 0;
                }
            }
            _voices[write++] = v;
        }
        if (write < _voices.Count) _voices.RemoveRange(write, _voices.Count - write);
    }
}
