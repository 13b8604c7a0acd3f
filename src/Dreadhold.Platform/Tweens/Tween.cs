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
    private enum Kind : byte { Value, Position, Opacity }

    // What it moves, kept in fields rather than closures so a tween is one object and can be reused.
    private Kind _kind;
    private float _from, _to;
    private Action<float>? _setter;
    private Vector3 _fromPoint, _toPoint;
    private bool _local;

    internal Tween() { }

    public object? Target { get; private set; }
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease EaseType { get; private set; } = Ease.OutExpo;
    /// <summary>Number of plays; -1 is endless.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopKind { get; private set; }
    public bool Unscaled { get; private set; }
    public bool IsPlaying => !_stopped && !_completed;
    public bool IsComplete => _completed;
    internal bool Dead => _stopped || _completed;
    /// <summary>Counts the starts of this object; the runner's entry of an earlier start is stale.</summary>
    internal int Run;

    private Action? _onUpdate;
    private Action? _onComplete;
    private float _delayLeft;
    private float _elapsed;
    private int _loopIndex;
    private bool _started;
    private bool _stopped;
    private bool _completed;

    // Everything as a new tween has it.
    internal void Arm(object? target, float duration)
    {
        Target = target;
        Duration = MathF.Max(0f, duration);
        Delay = _delayLeft = _elapsed = 0;
        EaseType = Ease.OutExpo;
        Loops = 1;
        LoopKind = LoopType.Restart;
        Unscaled = false;
        _onUpdate = _onComplete = null;
        _setter = null;
        _loopIndex = 0;
        _started = _stopped = _completed = false;
        Run++;
    }

    internal void SetValue(float from, float to, Action<float> setter)
    {
        _kind = Kind.Value;
        _from = from;
        _to = to;
        _setter = setter;
    }

    internal void SetPosition(Vector3 to, bool local)
    {
        _kind = Kind.Position;
        _toPoint = to;
        _local = local;
    }

    internal void SetOpacity(float to)
    {
        _kind = Kind.Opacity;
        _to = to;
    }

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
        if (!_started) Start();
        Apply(Easing.Evaluate(EaseType, EndProgress()));
        _onUpdate?.Invoke();
        Finish();
    }

    // Position and opacity tweens start from where their target is when they start.
    private void Start()
    {
        _started = true;
        if (_kind == Kind.Position)
        {
            var t = (Transform)Target!;
            _fromPoint = _local ? t.LocalPosition : t.Position;
        }
        else if (_kind == Kind.Opacity) _from = ((IOpacity)Target!).Opacity;
    }

    // Gets the eased progress.
    private void Apply(float p)
    {
        switch (_kind)
        {
            case Kind.Value:
                _setter!(MathUtil.LerpUnclamped(_from, _to, p));
                break;
            case Kind.Position:
                var t = (Transform)Target!;
                var v = _fromPoint + (_toPoint - _fromPoint) * p;
                if (_local) t.LocalPosition = v; else t.Position = v;
                break;
            case Kind.Opacity:
                ((IOpacity)Target!).Opacity = MathUtil.LerpUnclamped(_from, _to, p);
                break;
        }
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
        if (!_started) Start();

        if (Duration <= 0)
        {
            Apply(Easing.Evaluate(EaseType, EndProgress()));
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
                Apply(Easing.Evaluate(EaseType, EndProgress()));
                _onUpdate?.Invoke();
                Finish();
                return;
            }
            _elapsed = MathF.Max(0f, _elapsed - Duration);
            _loopIndex++;
        }
        float t = _elapsed / Duration;
        if (LoopKind == LoopType.PingPong && (_loopIndex & 1) == 1) t = 1f - t;
        Apply(Easing.Evaluate(EaseType, t));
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

/// <summary>
/// Steps every tween in the tween slot; drops those whose target is gone. A tween that is done
/// (stopped or complete) may be handed back to start again, as a new one would, without a new object.
/// </summary>
public sealed class TweenRunner
{
    private readonly Engine _engine;
    // With the run each entry was made for: a tween started again leaves its old entry behind, stale.
    // Roomy from the start: a busier moment than any before it grows nothing.
    private readonly List<(Tween tween, int run)> _tweens = new(128);

    internal TweenRunner(Engine engine) => _engine = engine;

    public int Count => _tweens.Count;

    /// <summary>A float from one value to another; the setter receives each value.</summary>
    public Tween Value(object? target, float from, float to, float duration, Action<float> setter, Tween? reuse = null)
    {
        var t = Take(reuse, target, duration);
        t.SetValue(from, to, setter);
        return Add(t);
    }

    /// <summary>Moves a transform (world or local position) to a point; starts from where it is then.</summary>
    public Tween Position(Transform transform, Vector3 to, float duration, bool local = false, Tween? reuse = null)
    {
        var t = Take(reuse, transform, duration);
        t.SetPosition(to, local);
        return Add(t);
    }

    /// <summary>Fades an opacity to a value; starts from the current opacity then.</summary>
    public Tween Opacity(IOpacity target, float to, float duration)
    {
        var t = Take(null, target, duration);
        t.SetOpacity(to);
        return Add(t);
    }

    // A tween still playing is never taken over: whoever holds it may still stop it.
    private static Tween Take(Tween? reuse, object? target, float duration)
    {
        var t = reuse is { Dead: true } ? reuse : new Tween();
        t.Arm(target, duration);
        return t;
    }

    /// <summary>Stops every tween of a target without firing completions; returns how many.</summary>
    public int StopAll(object target)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var (t, run) = _tweens[i];
            if (run == t.Run && ReferenceEquals(t.Target, target) && !t.Dead) { t.Stop(); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var (t, run) = _tweens[i];
            if (run == t.Run && ReferenceEquals(t.Target, target) && !t.Dead) return true;
        }
        return false;
    }

    private Tween Add(Tween t)
    {
        _tweens.Add((t, t.Run));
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
            var (t, run) = _tweens[i];
            if (run != t.Run || t.Dead) { anyDead = true; continue; }
            if (!TargetAlive(t.Target)) { t.Stop(); anyDead = true; continue; }
            float dt = t.Unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            t.Advance(dt);
            if (t.Dead) anyDead = true;
        }
        if (anyDead) _tweens.RemoveAll(static e => e.run != e.tween.Run || e.tween.Dead);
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
    public static Tween Value(object? target, float from, float to, float duration, Action<float> setter, Tween? reuse = null) => R.Value(target, from, to, duration, setter, reuse);
    public static Tween Position(Transform transform, Vector3 to, float duration, bool local = false, Tween? reuse = null) => R.Position(transform, to, duration, local, reuse);
    public static Tween Opacity(IOpacity target, float to, float duration) => R.Opacity(target, to, duration);
    public static int StopAll(object target) => R.StopAll(target);
    public static bool IsTweening(object target) => R.IsTweening(target);
}
