namespace Dreadhold.Platform;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its object. It knows nothing of what the object
/// is (a unit model, a UI button): looks read <see cref="CurrentState"/> and
/// <see cref="NormalizedTime"/> and pose from them.
/// </summary>
/// <remarks>
/// Transitions are looked at when an update starts and wherever the state crosses an exit time
/// on the way; one found there is taken at that very point and the rest of the update's time
/// goes to the next state, so paces driven by exit times do not drift with the step length.
/// Calls made from this animator's own callbacks (events, state behaviours) that would change
/// its state mid-way (Update, Play, a new controller) wait until the running update ends.
/// </remarks>
public sealed class Animator : Component
{
    // Far more than any sane controller needs in one update; stops a graph that loops on itself.
    private const int MaxTransitionsPerUpdate = 10_000;
    private const int MaxQueuedCalls = 1_000;
    private const double ExitTimeTolerance = 1e-9;

    private AnimatorController? _controller;
    private AnimatorState? _state;
    private double _time;       // normalized time in the current state, loops included
    private bool _fresh;        // nothing of this state has played yet: an event at its start still fires
    private bool _entered;      // the state's enter behaviours have run
    private float[] _floats = Array.Empty<float>();
    private bool[] _bools = Array.Empty<bool>();   // bools and triggers
    private bool _busy;
    private bool _abort;
    private bool _resetOnShow;
    // Made with the animator, so the first callback that asks for more costs nothing then.
    private readonly List<LaterCall> _deferred = new(4);
    private float _speed = 1f;

    internal AnimationSystem? System;
    internal int SystemIndex = -1;

    private enum LaterKind : byte { Update, Play, Controller }

    private struct LaterCall
    {
        public LaterKind Kind;
        public float Value;
        public AnimatorState? State;
        public AnimatorController? Controller;
    }

    /// <summary>The running state machine. Swapping it restarts at its entry state with its parameter defaults.</summary>
    /// <summary>The object this animator plays for (the unit or building its model belongs to); set by whoever builds it, read by state behaviours.</summary>
    public SceneObject? Owner { get; set; }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (_busy)
            {
                Defer(new LaterCall { Kind = LaterKind.Controller, Controller = value });
                _abort = true;
                return;
            }
            SetController(value);
        }
    }

    /// <summary>Multiplies the pace of every state; 0 or below stands still.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Runs on unscaled time (menus, tutorials) instead of game time.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Name of the current state; empty without a controller.</summary>
    public string CurrentState => _state?.Name ?? "";

    public AnimatorState? CurrentStateInfo => _state;

    /// <summary>Time within the current loop, 0 to 1 (a state that does not loop holds at 1).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_state == null) return 0f;
            if (!_state.Loop) return (float)Math.Min(_time, 1.0);
            return (float)(_time - Math.Floor(_time));
        }
    }

    /// <summary>Normalized time since the state began, completed loops included (2.25 = a quarter into the third loop).</summary>
    public float TotalNormalizedTime => (float)_time;

    /// <summary>Counts state entries (re-entering the same state included), so a look can see a swing restart.</summary>
    public int StateSerial { get; private set; }

    public bool IsInState(string name) => _state != null && _state.Name == name;

    public bool HasState(string name) => _controller?.FindState(name) != null;

    public bool HasParameter(string name) => _controller?.HasParameter(name) ?? false;

    // Unknown names are ignored, as the game sets the same parameters on every kind of model.
    public void SetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _bools[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = Index(name, AnimatorParameterKind.Trigger);
        if (i >= 0) _bools[i] = false;
    }

    public void SetBool(string name, bool value)
    {
        int i = Index(name, AnimatorParameterKind.Bool);
        if (i >= 0) _bools[i] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        int i = Index(name, AnimatorParameterKind.Bool);
        if (i < 0) i = Index(name, AnimatorParameterKind.Trigger);
        return i >= 0 && _bools[i];
    }

    public void SetFloat(string name, float value)
    {
        int i = Index(name, AnimatorParameterKind.Float);
        if (i >= 0) _floats[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = Index(name, AnimatorParameterKind.Float);
        return i >= 0 ? _floats[i] : 0f;
    }

    /// <summary>
    /// Jumps to a state at a normalized time: the current state's exit behaviours run, then the
    /// new state's enter behaviours. Only layer 0 exists (-1 means the same).
    /// </summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        if (_controller == null) return;
        if (layer != 0 && layer != -1)
        {
            Log.Debug($"Animator on '{Object.Path}' has no layer {layer}; Play(\"{stateName}\") ignored.");
            return;
        }
        var target = _controller.FindState(stateName);
        if (target == null)
        {
            Log.Debug($"Animator on '{Object.Path}' has no state \"{stateName}\" in \"{_controller.Name}\".");
            return;
        }
        if (float.IsNaN(normalizedTime) || normalizedTime < 0f) normalizedTime = 0f;
        if (_busy)
        {
            Defer(new LaterCall { Kind = LaterKind.Play, State = target, Value = normalizedTime });
            _abort = true;
            return;
        }
        _busy = true;
        try
        {
            JumpTo(target, normalizedTime);
            RunDeferred();
        }
        finally
        {
            EndBusy();
        }
    }

    /// <summary>
    /// Advances at once by some seconds, firing every event and transition it passes. Asked for
    /// from inside one of this animator's callbacks, it runs right after the running update.
    /// Does nothing while disabled or inactive.
    /// </summary>
    public void Update(float seconds)
    {
        if (_busy)
        {
            Defer(new LaterCall { Kind = LaterKind.Update, Value = seconds });
            return;
        }
        if (!CanRun) return;
        _busy = true;
        try
        {
            Advance(seconds);
            RunDeferred();
        }
        finally
        {
            EndBusy();
        }
    }

    private bool CanRun => _controller != null && IsActiveAndEnabled;

    // Destroyed, disabled, deactivated, or told to jump elsewhere by a callback.
    private bool Halted => _abort || Removed || Object.IsDestroyed || !Enabled || !Object.ActiveCached;

    private bool Gone => Removed || Object.IsDestroyed;

    internal void StepFromSystem(float seconds)
    {
        if (!_busy) Update(seconds);
    }

    internal override void PlatformShown()
    {
        if (_resetOnShow)
        {
            _resetOnShow = false;
            Restart();
        }
        System = AnimationSystem.Of(Engine.Current);
        System.Register(this);
    }

    internal override void PlatformHidden()
    {
        System?.Unregister(this);
        // Hidden with its object (pooled, a closed panel): it starts afresh when shown again.
        // Disabling the animator itself only stands it still.
        _resetOnShow = Enabled && !Gone;
    }

    private void SetController(AnimatorController? controller)
    {
        if (ReferenceEquals(controller, _controller)) return;
        controller?.Freeze();
        _controller = controller;
        Restart();
    }

    private void Restart()
    {
        var c = _controller;
        if (c == null)
        {
            _state = null;
            _floats = Array.Empty<float>();
            _bools = Array.Empty<bool>();
            return;
        }
        if (_floats.Length != c.DefaultFloats.Length)
        {
            _floats = new float[c.DefaultFloats.Length];
            _bools = new bool[c.DefaultBools.Length];
        }
        Array.Copy(c.DefaultFloats, _floats, _floats.Length);
        Array.Copy(c.DefaultBools, _bools, _bools.Length);
        _state = c.EntryState;
        _time = 0;
        _fresh = true;
        _entered = false; // the entry state's enter behaviours run at its first update
    }

    private int Index(string name, AnimatorParameterKind kind) => _controller?.ParameterIndex(name, kind) ?? -1;

    private void Defer(LaterCall call)
    {
        _deferred.Add(call);
    }

    private void EndBusy()
    {
        _busy = false;
        _abort = false;
        _deferred.Clear();
    }

    private void RunDeferred()
    {
        var list = _deferred;
        for (int i = 0; i < list.Count; i++)
        {
            if (Gone) break;
            if (i >= MaxQueuedCalls)
            {
                Log.Debug($"Animator on '{Object.Path}': callbacks keep asking for updates; the rest are dropped.");
                break;
            }
            _abort = false;
            var call = list[i];
            switch (call.Kind)
            {
                case LaterKind.Update:
                    if (CanRun) Advance(call.Value);
                    break;
                case LaterKind.Play:
                    if (_controller != null && call.State != null && call.State.Index < _controller.States.Count
                        && _controller.States[call.State.Index] == call.State)
                        JumpTo(call.State, call.Value);
                    break;
                case LaterKind.Controller:
                    SetController(call.Controller);
                    break;
            }
        }
        list.Clear();
    }

    private void JumpTo(AnimatorState target, float normalizedTime)
    {
        if (_state != null && _entered) FireExit(_state);
        if (Gone) return;
        Enter(target, normalizedTime);
    }

    private void Enter(AnimatorState state, double time)
    {
        _state = state;
        _time = time;
        _fresh = true;
        _entered = true;
        StateSerial++;
        FireEnter(state);
    }

    private void Advance(float seconds)
    {
        if (_state == null) return;
        if (!_entered)
        {
            _entered = true;
            StateSerial++;
            FireEnter(_state);
            if (Halted) return;
        }

        TryTransition(double.NaN);
        if (Halted) return;

        double pending = float.IsNaN(seconds) || seconds < 0f ? 0.0 : seconds;
        int transitions = 0;
        while (pending > 0)
        {
            var state = _state!;
            double rate = RateOf(state);
            if (rate <= 0) return;

            double from = _time;
            double target = from + pending * rate;
            double crossing = NextExitTime(state, from);
            bool inclusive = _fresh;
            _fresh = false;

            if (crossing > target)
            {
                _time = target;
                FireEvents(state, from, target, inclusive);
                return;
            }

            _time = crossing;
            FireEvents(state, from, crossing, inclusive);
            if (Halted) return;

            double left = pending - (crossing - from) / rate;
            if (!(left < pending)) left = 0; // no progress left to make at this precision
            pending = left > 0 ? left : 0;

            if (TryTransition(crossing))
            {
                if (Halted) return;
                if (++transitions >= MaxTransitionsPerUpdate)
                {
                    Log.Debug($"Animator on '{Object.Path}' keeps transitioning within one update; the rest of it is dropped.");
                    return;
                }
            }
        }
    }

    private double RateOf(AnimatorState state)
    {
        double speed = (double)_speed * state.Speed;
        if (state.SpeedParameterIndex >= 0) speed *= _floats[state.SpeedParameterIndex];
        return speed > 0 ? speed / state.Length : 0;
    }

    // The first point after `from` where an exit time of a transition out of this state is reached.
    private double NextExitTime(AnimatorState state, double from)
    {
        double best = double.PositiveInfinity;
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (t.HasExitTime && (t.CanTransitionToSelf || t.To != state)) best = Math.Min(best, ExitPointAfter(state, t.ExitTime, from));
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (t.HasExitTime) best = Math.Min(best, ExitPointAfter(state, t.ExitTime, from));
        }
        return best;
    }

    private static double ExitPointAfter(AnimatorState state, float exitTime, double from)
    {
        if (state.Loop && exitTime < 1f)
        {
            double loop = Math.Floor(from);
            double c = loop + exitTime;
            if (c <= from) c = (loop + 1) + exitTime;
            return c;
        }
        return from < exitTime ? exitTime : double.PositiveInfinity;
    }

    // Looping states with an exit time below 1 reach it once per loop, at a crossing; otherwise
    // the exit time holds from the moment it is reached (a finished one-shot waits for its trigger).
    private bool ExitTimeReached(AnimatorState state, float exitTime, double crossing)
    {
        if (state.Loop && exitTime < 1f)
        {
            if (double.IsNaN(crossing)) return false;
            return Math.Abs(Math.Floor(crossing) + exitTime - crossing) <= ExitTimeTolerance;
        }
        return _time >= exitTime - ExitTimeTolerance;
    }

    private bool TryTransition(double crossing)
    {
        var state = _state!;
        var any = _controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && t.To == state) continue;
            if (Holds(state, t, crossing))
            {
                Take(t);
                return true;
            }
        }
        var own = state.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (Holds(state, t, crossing))
            {
                Take(t);
                return true;
            }
        }
        return false;
    }

    private bool Holds(AnimatorState state, AnimatorTransition t, double crossing)
    {
        if (t.HasExitTime && !ExitTimeReached(state, t.ExitTime, crossing)) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
        {
            ref readonly var c = ref conditions[i];
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger => _bools[c.Index],
                ConditionKind.BoolIs => _bools[c.Index] == c.BoolValue,
                ConditionKind.FloatGreater => _floats[c.Index] > c.Threshold,
                ConditionKind.FloatLess => _floats[c.Index] < c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Triggers are used up before any callback, so a callback may set them again for next time.
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i].Kind == ConditionKind.Trigger) _bools[conditions[i].Index] = false;

        FireExit(_state!);
        if (Gone) return;
        Enter(t.To, 0);
    }

    private void FireEnter(AnimatorState state)
    {
        var list = state.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (Gone) return;
            try { list[i].OnAnimStateEnter(this, Object); }
            catch (Exception ex) { ReportError("OnAnimStateEnter of " + list[i].GetType().Name, ex); }
        }
    }

    private void FireExit(AnimatorState state)
    {
        var list = state.Behaviours;
        for (int i = 0; i < list.Count; i++)
        {
            if (Gone) return;
            try { list[i].OnAnimStateExit(this, Object); }
            catch (Exception ex) { ReportError("OnAnimStateExit of " + list[i].GetType().Name, ex); }
        }
    }

    // Events whose times lie in (from, to] — [from, to] when the state has just begun — loop by loop.
    private void FireEvents(AnimatorState state, double from, double to, bool inclusive)
    {
        var events = state.Events;
        if (events.Count == 0) return;
        double firstLoop = state.Loop ? Math.Floor(from) : 0;
        double lastLoop = state.Loop ? Math.Floor(to) : 0;
        for (double loop = firstLoop; loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                double at = loop + events[i].Time;
                if (at > to) break; // sorted by time
                if (at < from || (at == from && !inclusive)) continue;
                Dispatch(events[i].Name);
                if (Halted) return;
            }
        }
    }

    private void Dispatch(string name)
    {
        var components = Object.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is not IAnimationEventHandler handler || !c.Enabled || c.Removed) continue;
            if (Gone) return;
            try { handler.OnAnimationEvent(name); }
            catch (Exception ex) { Engine.Current.ReportHookError(c, "OnAnimationEvent(\"" + name + "\")", ex); }
        }
    }

    private void ReportError(string hook, Exception ex) => Engine.Current.ReportHookError(this, hook, ex);
}
