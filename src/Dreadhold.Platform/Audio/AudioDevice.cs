namespace Dreadhold.Platform;

/// <summary>
/// What actually makes sound. The audio system decides which voices exist; a device only plays
/// them. A device must not keep a voice after <see cref="StopVoice"/> (voices are reused).
/// </summary>
public interface IAudioDevice
{
    /// <summary>Prepares a clip before its first voice; called once per clip and device.</summary>
    void LoadClip(AudioClip clip);

    /// <summary>Starts the voice's clip from the beginning; a looping voice repeats until stopped.</summary>
    void StartVoice(AudioVoice voice, float volume, bool loop);

    void StopVoice(AudioVoice voice);
    void SetVolume(AudioVoice voice, float volume);
    void SetLoop(AudioVoice voice, bool loop);
    void PauseVoice(AudioVoice voice);
    void ResumeVoice(AudioVoice voice);

    /// <summary>Every play request as the game made it, merged ones included (for recording).</summary>
    void Requested(AudioRequestKind kind, AudioSource source, AudioClip clip, float volumeScale, bool merged) { }
}

public enum AudioRequestKind { Play, OneShot }

/// <summary>A play request: <see cref="Merged"/> when it joined an identical one-shot of the same step.</summary>
public readonly record struct AudioRequest(AudioRequestKind Kind, string Clip, string Source, float VolumeScale, int Frame, bool Merged);

public enum AudioCommand { Load, Start, Stop, Volume, Loop, Pause, Resume }

/// <summary>One call made of a device.</summary>
public readonly record struct AudioDeviceEvent(AudioCommand Command, int Voice, string Clip, float Volume, bool Loop, int Frame);

/// <summary>A voice as the recording device last heard of it.</summary>
public sealed class RecordedVoice
{
    internal RecordedVoice(int voice, string clip) { Voice = voice; Clip = clip; }
    public int Voice { get; }
    public string Clip { get; }
    public float Volume { get; internal set; }
    public bool Loop { get; internal set; }
    public bool Paused { get; internal set; }
    public override string ToString() => $"#{Voice} {Clip} vol {Volume:0.###}{(Loop ? " loop" : "")}{(Paused ? " paused" : "")}";
}

/// <summary>
/// The headless device: plays nothing and records what was asked and what started, and keeps
/// the state of the voices it holds, so tests can check what would be heard.
/// </summary>
public sealed class RecordingAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, RecordedVoice> _live = new();

    /// <summary>Off, nothing is recorded (live voices are still tracked); for long headless runs.</summary>
    public bool Recording { get; set; } = true;

    public List<AudioRequest> Asked { get; } = new();
    public List<AudioDeviceEvent> Events { get; } = new();
    public IEnumerable<AudioDeviceEvent> Started => Events.Where(e => e.Command == AudioCommand.Start);
    public IEnumerable<string> StartedClips => Started.Select(e => e.Clip);

    /// <summary>Voices started and not stopped, by voice id.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> Live => _live;

    public void Clear()
    {
        Asked.Clear();
        Events.Clear();
    }

    public void Requested(AudioRequestKind kind, AudioSource source, AudioClip clip, float volumeScale, bool merged)
    {
        if (Recording) Asked.Add(new AudioRequest(kind, clip.Name, source.Object.Path, volumeScale, Frame, merged));
    }

    public void LoadClip(AudioClip clip) => Note(AudioCommand.Load, 0, clip.Name, 0, false);

    public void StartVoice(AudioVoice voice, float volume, bool loop)
    {
        _live[voice.Id] = new RecordedVoice(voice.Id, voice.Clip.Name) { Volume = volume, Loop = loop };
        Note(AudioCommand.Start, voice.Id, voice.Clip.Name, volume, loop);
    }

    public void StopVoice(AudioVoice voice)
    {
        _live.Remove(voice.Id);
        Note(AudioCommand.Stop, voice.Id, voice.Clip.Name, 0, false);
    }

    public void SetVolume(AudioVoice voice, float volume)
    {
        if (_live.TryGetValue(voice.Id, out var v)) v.Volume = volume;
        Note(AudioCommand.Volume, voice.Id, voice.Clip.Name, volume, false);
    }

    public void SetLoop(AudioVoice voice, bool loop)
    {
        if (_live.TryGetValue(voice.Id, out var v)) v.Loop = loop;
        Note(AudioCommand.Loop, voice.Id, voice.Clip.Name, 0, loop);
    }

    public void PauseVoice(AudioVoice voice)
    {
        if (_live.TryGetValue(voice.Id, out var v)) v.Paused = true;
        Note(AudioCommand.Pause, voice.Id, voice.Clip.Name, 0, false);
    }

    public void ResumeVoice(AudioVoice voice)
    {
        if (_live.TryGetValue(voice.Id, out var v)) v.Paused = false;
        Note(AudioCommand.Resume, voice.Id, voice.Clip.Name, 0, false);
    }

    private static int Frame => Engine.HasCurrent ? Engine.Current.TimeState.FrameCount : 0;

    private void Note(AudioCommand command, int voice, string clip, float volume, bool loop)
    {
        if (!Recording) return;
        Events.Add(new AudioDeviceEvent(command, voice, clip, volume, loop, Frame));
    }
}

/// <summary>A device that does nothing: silence without records.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    public void LoadClip(AudioClip clip) { }
    public void StartVoice(AudioVoice voice, float volume, bool loop) { }
    public void StopVoice(AudioVoice voice) { }
    public void SetVolume(AudioVoice voice, float volume) { }
    public void SetLoop(AudioVoice voice, bool loop) { }
    public void PauseVoice(AudioVoice voice) { }
    public void ResumeVoice(AudioVoice voice) { }
}
