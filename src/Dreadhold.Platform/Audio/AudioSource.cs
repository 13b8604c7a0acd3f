namespace Dreadhold.Platform;

/// <summary>
/// Plays a clip (looping or not) and one-shots on top of it. Disabling the source or hiding its
/// object pauses what it plays and showing it again resumes; destroying it stops its voices.
/// Volume and mute apply at once to everything it plays, one-shots included.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private bool _mute;
    private bool _loop;

    internal AudioVoice? Main;

    /// <summary>The main clip. Changing it stops the main clip that plays (not the one-shots).</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            if (Main != null) System?.Stop(Main);
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (_volume == value) return;
            _volume = value;
            System?.ApplyVolume(this);
        }
    }

    /// <summary>Silences the source while its voices keep running.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            if (_mute == value) return;
            _mute = value;
            System?.ApplyVolume(this);
        }
    }

    /// <summary>Whether the main clip repeats; takes effect on a clip already playing.</summary>
    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (Main != null) System?.ApplyLoop(Main);
        }
    }

    /// <summary>Starts the main clip whenever the source is shown with nothing of it to resume.</summary>
    public bool PlayOnShown { get; set; }

    /// <summary>True while the main clip or a one-shot sounds (paused voices do not count).</summary>
    public bool IsPlaying => System?.AnySounding(this) ?? false;

    /// <summary>Seconds into the main clip, 0 when it does not play.</summary>
    public float Time => (float)(Main?.Position ?? 0);

    private AudioSystem? System => Engine.HasCurrent ? Engine.Current.TryService<AudioSystem>() : null;

    /// <summary>Starts the main clip from its beginning; nothing on a disabled or hidden source.</summary>
    public void Play()
    {
        if (_clip == null || !IsActiveAndEnabled) return;
        var audio = AudioSystem.Current;
        if (Main != null) audio.Stop(Main);
        Main = audio.Start(this, _clip, oneShot: false, 1f);
    }

    /// <summary>Stops the main clip and the one-shots.</summary>
    public void Stop()
    {
        Main = null;
        System?.StopAll(this);
    }

    /// <summary>Plays a clip once on top of what the source plays, at the source's volume times the scale.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        if (float.IsNaN(volumeScale) || volumeScale < 0) volumeScale = 0;
        AudioSystem.Current.Start(this, clip, oneShot: true, volumeScale);
    }

    internal override void PlatformShown()
    {
        System?.SetPaused(this, false);
        if (PlayOnShown && Main == null) Play();
    }

    internal override void PlatformHidden()
    {
        if (Removed) Stop();
        else System?.SetPaused(this, true);
    }
}
