namespace Dreadhold.Platform;

/// <summary>One named animation of an armature: its length and how often it repeats when played as authored.</summary>
public sealed class ArmatureAnimation
{
    public ArmatureAnimation(string name, float duration, int playTimes)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!(duration >= 0f) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"Animation \"{name}\" needs a duration of 0 seconds or more.");
        if (playTimes < 0) throw new ArgumentOutOfRangeException(nameof(playTimes), playTimes, "0 plays endlessly; below 0 means nothing.");
        Name = name;
        Duration = duration;
        PlayTimes = playTimes;
    }

    public string Name { get; }
    public float Duration { get; }
    /// <summary>Repeats when played with its own setting; 0 is endless.</summary>
    public int PlayTimes { get; }
}

/// <summary>
/// A two-dimensional animated figure (chests, victory and defeat banners): named animations,
/// a default one started the first time it is shown, a "complete" event with the animation's
/// name, and a texture that skins it. The desktop draws it from
/// <see cref="CurrentAnimation"/> and <see cref="Progress"/>.
/// </summary>
public sealed class Armature : Component
{
    private readonly List<ArmatureAnimation> _animations = new();
    private ArmatureAnimation? _current;
    private double _elapsed;    // seconds into the current play, repeats included
    private int _playTimes;
    private float _timeScale = 1f;

    internal int SystemIndex = -1;

    /// <summary>Raised with the animation's name when it has played its repeat count (never for endless plays).</summary>
    public event Action<string>? Complete;

    public IReadOnlyList<ArmatureAnimation> Animations => _animations;

    /// <summary>Played the first time the armature is shown, unless something was played or posed before.</summary>
    public string? DefaultAnimation { get; set; }

    /// <summary>The skin: a texture name or description the desktop resolves.</summary>
    public object? Texture { get; set; }

    public bool UseUnscaledTime { get; set; }

    /// <summary>Pace of playback; 0 or below stands still.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsNaN(value) ? 0f : value;
    }

    public string? CurrentAnimation => _current?.Name;

    /// <summary>0 to 1 within the current repeat; 1 once complete or when stopped at the end.</summary>
    public float Progress { get; private set; }

    /// <summary>Which repeat is playing, from 0.</summary>
    public int CurrentPlay { get; private set; }

    public bool IsPlaying { get; private set; }

    /// <summary>True once the current animation has played all its repeats.</summary>
    public bool IsComplete { get; private set; }

    public Armature AddAnimation(string name, float duration, int playTimes = 1)
    {
        if (Find(name) != null) throw new ArgumentException($"Armature already has an animation \"{name}\".", nameof(name));
        _animations.Add(new ArmatureAnimation(name, duration, playTimes));
        return this;
    }

    public bool HasAnimation(string name) => Find(name) != null;

    /// <summary>Plays an animation from its start with its own repeat count.</summary>
    public void Play(string name)
    {
        var a = FindOrLog(name);
        if (a != null) Start(a, a.PlayTimes);
    }

    /// <summary>Plays an animation from its start a number of times; 0 is endless.</summary>
    public void Play(string name, int playTimes)
    {
        var a = FindOrLog(name);
        if (a != null) Start(a, Math.Max(0, playTimes));
    }

    /// <summary>Poses an animation at a progress (0 to 1) and holds it there; no "complete" follows.</summary>
    public void GotoAndStop(string name, float progress)
    {
        var a = FindOrLog(name);
        if (a == null) return;
        _current = a;
        _playTimes = 1;
        Progress = float.IsNaN(progress) ? 0f : Math.Clamp(progress, 0f, 1f);
        _elapsed = Progress * a.Duration;
        CurrentPlay = 0;
        IsPlaying = false;
        IsComplete = false;
    }

    /// <summary>Holds where it is.</summary>
    public void Stop() => IsPlaying = false;

    internal void Advance(float seconds)
    {
        var a = _current;
        if (!IsPlaying || a == null) return;
        double dt = seconds * (double)_timeScale;
        if (!(dt > 0)) return;
        _elapsed += dt;

        if (a.Duration <= 0f)
        {
            if (_playTimes > 0) Finish(a);
            return;
        }
        double plays = _elapsed / a.Duration;
        // A small tolerance so 90 steps of 1/60 s finish a 1.5 s animation despite float sums.
        if (_playTimes > 0 && plays >= _playTimes - 1e-6)
        {
            Finish(a);
            return;
        }
        double whole = Math.Floor(plays);
        CurrentPlay = (int)Math.Min(whole, int.MaxValue);
        Progress = (float)(plays - whole);
    }

    private void Finish(ArmatureAnimation a)
    {
        Progress = 1f;
        CurrentPlay = Math.Max(0, _playTimes - 1);
        IsPlaying = false;
        IsComplete = true;
        if (Removed || Object.IsDestroyed) return;
        var handlers = Complete;
        if (handlers == null) return;
        try { handlers(a.Name); }
        catch (Exception ex) { Engine.Current.ReportHookError(this, "complete of \"" + a.Name + "\"", ex); }
    }

    private void Start(ArmatureAnimation a, int playTimes)
    {
        _current = a;
        _playTimes = playTimes;
        _elapsed = 0;
        Progress = 0f;
        CurrentPlay = 0;
        IsPlaying = true;
        IsComplete = false;
    }

    private ArmatureAnimation? Find(string name)
    {
        for (int i = 0; i < _animations.Count; i++)
            if (_animations[i].Name == name) return _animations[i];
        return null;
    }

    private ArmatureAnimation? FindOrLog(string name)
    {
        var a = Find(name);
        if (a == null) Log.Debug($"Armature on '{Object.Path}' has no animation \"{name}\".");
        return a;
    }

    internal override void PlatformShown()
    {
        if (_current == null && DefaultAnimation != null) Play(DefaultAnimation);
        AnimationSystem.Of(Engine.Current).Register(this);
    }

    internal override void PlatformHidden() => AnimationSystem.Of(Engine.Current).Unregister(this);
}
