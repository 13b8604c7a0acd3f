using System.Numerics;

namespace Dreadhold.Platform;

public enum Ease
{
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InExpo,
    OutExpo,
    OutElastic,
    OutBack,
}

public enum LoopType
{
    Restart,
    PingPong,
}

/// <summary>Anything whose opacity can be tweened (fading groups, images, texts).</summary>
public interface IOpacity
{
    float Opacity { get; set; }
}

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = MathUtil.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - MathF.Pow(-2f * t + 2f, 2f) / 2f;
            case Ease.InExpo: return t == 0 ? 0 : MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return t >= 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case Ease.OutElastic:
                if (t <= 0) return 0;
                if (t >= 1) return 1;
                return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * (2f * MathF.PI / 3f)) + 1f;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1f;
                return 1f + c3 * MathF.Pow(t - 1f, 3f) + c1 * MathF.Pow(t - 1f, 2f);
            default: return t;
        }
    }
}

/// <summary>
/// A running tween. Configure it fluently right after creating it; it starts on the next
/// tween slot. Stopping it never fires its completion.
/// </summary>
public sealed class Tween
{
    private readonly Action<float>? _onStart;
    private readonly Action<float> _apply; // gets the eased progress

    internal Tween(object? target, float duration, Action<float> apply, Action<float>? onStart)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        _apply = apply;
        _onStart = onStart;
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutExpo;
    /// <summary>Number of plays; -1 is endless.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsPlaying => !_stopped && !_completed;
    public bool IsComplete => _completed;
    internal bool Dead => _stopped || _completed;

    private Action? _onUpdate;
    private Action? _onComplete;
    private float _delayLeft;
    private float _elapsed;
    private int _loopIndex;
    private bool _started;
    private bool _stopped;
    private bool _completed;

    public Tween SetEase(Ease ease) { EaseType = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); _delayLeft = Delay; return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopKind = type; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween OnUpdate(Action callback) { _onUpdate += callback; return this; }
    public Tween OnComplete(Action callback) { _onComplete += callback; return this; }

    /// <summary>Stops where it is; the completion does not fire.</summary>
    public void Stop() => _stopped = true;

    /// <summary>Jumps to the end and fires the completion.</summary>
    public void Complete()
    {
        if (Dead) return;
        if (!_started) { _started = true; _onStart?.Invoke(0); }
        _apply(Easing.Evaluate(EaseType, EndProgress()));
        _onUpdate?.Invoke();
        Finish();
    }

    internal void Advance(float dt)
    {
        if (Dead) return;
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            dt = -_delayLeft;
            _delayLeft = 0;
        }
        if (!_started) { _started = true; _onStart?.Invoke(0); }

        if (Duration <= 0)
        {
            _apply(Easing.Evaluate(EaseType, EndProgress()));
            _onUpdate?.Invoke();
            Finish();
            return;
        }

        _elapsed += dt;
        // A small tolerance so 60 steps of 1/60 s finish a one-second tween despite float sums.
        while (_elapsed >= Duration - 1e-5f)
        {
            bool last = Loops > 0 && _loopIndex >= Loops - 1;
            if (last)
            {
                _apply(Easing.Evaluate(EaseType, EndProgress()));
                _onUpdate?.Invoke();
                Finish();
                return;
            }
            _elapsed = MathF.Max(0f, _elapsed - Duration);
            _loopIndex++;
        }
        float t = _elapsed / Duration;
        if (LoopKind == LoopType.PingPong && (_loopIndex & 1) == 1) t = 1f - t;
        _apply(Easing.Evaluate(EaseType, t));
        _onUpdate?.Invoke();
    }

    private float EndProgress() =>
        LoopKind == LoopType.PingPong && Loops > 0 && (Loops & 1) == 0 ? 0f : 1f;

    private void Finish()
    {
        _completed = true;
        _onComplete?.Invoke();
    }
}

/// <summary>Steps every tween in the tween slot; drops those whose target is gone.</summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    private readonly List<Tween> _tweens = new();

    internal TweenRunner(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

    /// <summary>A float from one value to another; the setter receives each value.</summary>
    public Tween Value(object? target, float from, float to, float duration, Action<float> setter) =>
        Add(new Tween(target, duration, p => setter(MathUtil.LerpUnclamped(from, to, p)), null));

    /// <summary>Moves a transform (world or local position) to a point; starts from where it is then.</summary>
    public Tween Position(Transform transform, Vector3 to, float duration, bool local = false)
    {
        Vector3 from = default;
        return Add(new Tween(transform, duration,
            p =>
            {
                var v = from + (to - from) * p;
                if (local) transform.LocalPosition = v; else transform.Position = v;
            },
            _ => from = local ? transform.LocalPosition : transform.Position));
    }

    /// <summary>Fades an opacity to a value; starts from the current opacity then.</summary>
    public Tween Opacity(IOpacity target, float to, float duration)
    {
        float from = 0;
        return Add(new Tween(target, duration, p => target.Opacity = MathUtil.LerpUnclamped(from, to, p), _ => from = target.Opacity));
    }

    /// <summary>Stops every tween of a target without firing completions; returns how many.</summary>
    public int StopAll(object target)
    {
        int n = 0;
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target) && !t.Dead) { t.Stop(); n++; }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (ReferenceEquals(t.Target, target) && !t.Dead) return true;
        return false;
    }

    private Tween Add(Tween t)
    {
        _tweens.Add(t);
        return t;
    }

    internal void Step()
    {
        int count = _tweens.Count;
        if (count == 0) return;
        var time = _engine.TimeState;
        bool anyDead = false;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Dead) { anyDead = true; continue; }
            if (!TargetAlive(t.Target)) { t.Stop(); anyDead = true; continue; }
            float dt = t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            t.Advance(dt);
            if (t.Dead) anyDead = true;
        }
        if (anyDead) _tweens.RemoveAll(static t => t.Dead);
    }

    private static bool TargetAlive(object? target) => target switch
    {
        null => true,
        SceneObject o => o.Exists(),
        Component c => c.Exists(),
        Transform tr => tr.Exists(),
        _ => true,
    };
}

/// <summary>The current engine's tweens, for game code.</summary>
public static class Tweens
{
    private static TweenRunner R => Engine.Current.Tweens;
    public static Tween Value(object? target, float from, float to, float duration, Action<float> setter) => R.Value(target, from, to, duration, setter);
    public static Tween Position(Transform transform, Vector3 to, float duration, bool local = false) => R.Position(transform, to, duration, local);
    public static Tween Opacity(IOpacity target, float to, float duration) => R.Opacity(target, to, duration);
    public static int StopAll(object target) => R.StopAll(target);
    public static bool IsTweening(object target) => R.IsTweening(target);
}
