/*
 * Holds the definition of an animation state machine and checks it before use; nothing here plays
 * it back. A controller is built in code: parameters, states and transitions are added to it, and
 * the states and transitions keep a reference to it so that their own setters can ask whether
 * changes are still allowed. Conditions and state speeds refer to parameters by name while
 * building, so a parameter may be added after the transition that uses it. Freeze then turns the
 * names into indexes, rejects unusable transitions, lays out the default values and locks the
 * whole graph.
 */
namespace Dreadhold.Platform;

/// <summary>Receives the named events of the animator on the same object (relay components).</summary>
public interface IAnimationEventHandler
{
    void OnAnimationEvent(string name);
}

/// <summary>
/// Callbacks attached to a state. One instance serves every animator that runs the controller,
/// so keep per-unit state on components, not here.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnAnimStateEnter(Animator animator, SceneObject obj) { }
    public virtual void OnAnimStateExit(Animator animator, SceneObject obj) { }
}

public enum AnimatorParameterKind
{
    Float,
    Bool,
    Trigger,
}

public sealed class AnimatorParameter
{
    internal AnimatorParameter(string name, AnimatorParameterKind kind, float defaultFloat, bool defaultBool, int index)
    {
        Name = name;
        Kind = kind;
        DefaultFloat = defaultFloat;
        DefaultBool = defaultBool;
        Index = index;
    }

    public string Name { get; }
    public AnimatorParameterKind Kind { get; }
    public float DefaultFloat { get; }
    public bool DefaultBool { get; }
    /// <summary>
    /// Position in the controller's parameter list, counted across all kinds together. The same
    /// number is the slot in both DefaultFloats and DefaultBools.
    /// </summary>
    internal int Index { get; }
}

/// <summary>A named event at a normalized time of its state (0 = start, 1 = end of one loop).</summary>
public readonly record struct AnimationEvent(float Time, string Name);

public sealed class AnimatorState
{
    private readonly AnimatorController _owner;
    /// <summary>
    /// Kept sorted by time, with equal times in the order they were added; AddEvent maintains this.
    /// </summary>
    internal readonly List<AnimationEvent> Events = new();
    internal readonly List<StateBehaviour> Behaviours = new();
    internal readonly List<AnimatorTransition> Transitions = new();
    /// <summary>
    /// Stays -1 until Freeze resolves SpeedParameter, and remains -1 afterwards for a state that
    /// names none.
    /// </summary>
    internal int SpeedParameterIndex = -1;

    internal AnimatorState(AnimatorController owner, string name, float length, bool loop, string? speedParameter, int index)
    {
        _owner = owner;
        Name = name;
        Length = length;
        Loop = loop;
        SpeedParameter = speedParameter;
        Index = index;
    }

    public string Name { get; }
    /// <summary>Seconds of one loop at speed 1.</summary>
    public float Length { get; }
    public bool Loop { get; }
    /// <summary>Float parameter that multiplies this state's speed ("moveSpeedMultiplier"), or null.</summary>
    public string? SpeedParameter { get; }
    /// <summary>Fixed speed multiplier of this state.</summary>
    public float Speed { get; private set; } = 1f;
    /// <summary>
    /// Position in the owner's state list. States are only ever appended there, so it stays valid,
    /// and CheckOwn relies on it to recognise the state.
    /// </summary>
    public int Index { get; }
    public IReadOnlyList<AnimationEvent> EventList => Events;
    public IReadOnlyList<AnimatorTransition> TransitionList => Transitions;

    public AnimatorState SetSpeed(float speed)
    {
        _owner.ThrowIfFrozen();
        Speed = speed;
        return this;
    }

    /// <summary>Adds an event; several at one time fire in the order they were added.</summary>
    public AnimatorState AddEvent(float normalizedTime, string name)
    {
        _owner.ThrowIfFrozen();
        // Written as a negated range test so that NaN, which fails both comparisons, is rejected
        // as well.
        if (!(normalizedTime >= 0f && normalizedTime <= 1f))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "Event times run from 0 to 1.");
        ArgumentNullException.ThrowIfNull(name);
        // Walks back from the end past later events only. With times 0.2, 0.5, 0.5, 0.8, a new 0.5
        // stops at index 3, behind the equal ones and before 0.8. Using >= here would reverse the
        // order of events that share a time.
        int i = Events.Count;
        while (i > 0 && Events[i - 1].Time > normalizedTime) i--;
        Events.Insert(i, new AnimationEvent(normalizedTime, name));
        return this;
    }

    public AnimatorState AddBehaviour(StateBehaviour behaviour)
    {
        _owner.ThrowIfFrozen();
        Behaviours.Add(behaviour ?? throw new ArgumentNullException(nameof(behaviour)));
        return this;
    }

    /// <summary>A transition out of this state; transitions are tried in the order they were added.</summary>
    public AnimatorTransition AddTransition(AnimatorState to)
    {
        _owner.ThrowIfFrozen();
        // Both ends of a transition must lie in one controller, because Freeze resolves the
        // condition names against the parameters of the controller that holds it.
        _owner.CheckOwn(to);
        // A state's own transition may lead back to the same state by default, whereas
        // AddAnyStateTransition defaults to false.
        var t = new AnimatorTransition(_owner, to, canTransitionToSelf: true);
        Transitions.Add(t);
        return t;
    }

    public override string ToString() => Name;
}

internal enum ConditionKind : byte
{
    Trigger,
    BoolIs,
    FloatGreater,
    FloatLess,
}

/// <summary>
/// One test on one parameter. Kind decides which operand counts: Threshold for the two float kinds,
/// BoolValue for BoolIs, neither for Trigger. Index is 0 until Freeze fills it in, so it means
/// nothing before then.
/// </summary>
internal struct Condition
{
    public ConditionKind Kind;
    public string Parameter;
    public int Index;
    public float Threshold;
    public bool BoolValue;
}

/// <summary>
/// A transition: all of its conditions must hold, and with an exit time the state must have
/// reached it. Instant: the next state starts where the leaving one crossed its exit time.
/// </summary>
public sealed class AnimatorTransition
{
    private readonly AnimatorController _owner;
    /// <summary>
    /// Replaced by a longer array on each addition, then edited in place by Resolve, which writes
    /// the parameter indexes into its elements.
    /// </summary>
    internal Condition[] Conditions = Array.Empty<Condition>();

    internal AnimatorTransition(AnimatorController owner, AnimatorState to, bool canTransitionToSelf)
    {
        _owner = owner;
        To = to;
        CanTransitionToSelf = canTransitionToSelf;
    }

    public AnimatorState To { get; }
    public bool HasExitTime { get; private set; }
    /// <summary>Normalized exit time. Below 1 on a looping state it is reached once in every loop.</summary>
    public float ExitTime { get; private set; }
    /// <summary>For any-state transitions: whether it may fire while already in its target state.</summary>
    public bool CanTransitionToSelf { get; private set; }
    public int ConditionCount => Conditions.Length;

    public AnimatorTransition WhenTrigger(string trigger) => Add(new Condition { Kind = ConditionKind.Trigger, Parameter = trigger });
    public AnimatorTransition WhenBool(string name, bool value) => Add(new Condition { Kind = ConditionKind.BoolIs, Parameter = name, BoolValue = value });
    public AnimatorTransition WhenGreater(string name, float threshold) => Add(new Condition { Kind = ConditionKind.FloatGreater, Parameter = name, Threshold = threshold });
    public AnimatorTransition WhenLess(string name, float threshold) => Add(new Condition { Kind = ConditionKind.FloatLess, Parameter = name, Threshold = threshold });

    public AnimatorTransition WithExitTime(float normalizedTime)
    {
        _owner.ThrowIfFrozen();
        // The negated test also catches NaN. There is no upper limit of 1: a value such as 2.5 is
        // accepted and means two and a half lengths of the state. A second call replaces the
        // earlier time.
        if (!(normalizedTime >= 0f) || float.IsInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), normalizedTime, "An exit time is a normalized time of 0 or more.");
        HasExitTime = true;
        ExitTime = normalizedTime;
        return this;
    }

    public AnimatorTransition AllowSelf(bool allow = true)
    {
        _owner.ThrowIfFrozen();
        CanTransitionToSelf = allow;
        return this;
    }

    /// <summary>
    /// Shared end of the four When methods. Only a null name is refused here; whether the parameter
    /// exists and has the right kind is checked in Freeze. Calls accumulate, so
    /// WhenGreater("speed", 1) followed by WhenLess("speed", 3) leaves two conditions that together
    /// describe a range.
    /// </summary>
    private AnimatorTransition Add(Condition c)
    {
        _owner.ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(c.Parameter);
        var list = new Condition[Conditions.Length + 1];
        Conditions.CopyTo(list, 0);
        list[^1] = c;
        Conditions = list;
        return this;
    }
}

/// <summary>
/// A state machine defined in code for one kind of model: parameters with defaults, states,
/// events, behaviours and ordered transitions. It freezes when an animator first uses it.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> _states = new();
    private readonly List<AnimatorParameter> _parameters = new();
    private readonly Dictionary<string, AnimatorParameter> _parametersByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorState> _statesByName = new(StringComparer.Ordinal);
    internal readonly List<AnimatorTransition> AnyStateTransitions = new();
    private AnimatorState? _entry;
    /// <summary>
    /// Both arrays are empty until Freeze builds them, one slot per parameter.
    /// </summary>
    internal float[] DefaultFloats = Array.Empty<float>();
    internal bool[] DefaultBools = Array.Empty<bool>();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public bool IsFrozen { get; private set; }
    public IReadOnlyList<AnimatorState> States => _states;
    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitionList => AnyStateTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? EntryState
    {
        // The fallback is worked out on each read, so setting null returns to the first state
        // added. The result is null only while the controller has no states.
        get => _entry ?? (_states.Count > 0 ? _states[0] : null);
        set
        {
            ThrowIfFrozen();
            if (value != null) CheckOwn(value);
            _entry = value;
        }
    }

    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterKind.Float, defaultValue, false);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterKind.Bool, 0f, defaultValue);
    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f, false);

    public AnimatorState AddState(string name, float lengthSeconds, bool loop = true, string? speedParameter = null)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(name);
        // Rejects zero, negative, NaN and infinite lengths, so a normalized time can always be
        // related to a finite, positive number of seconds.
        if (!(lengthSeconds > 0f) || float.IsInfinity(lengthSeconds))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, $"State \"{name}\" needs a length above 0 seconds.");
        // Checked before either collection is touched, so a refused duplicate leaves the list and
        // the dictionary in step.
        if (_statesByName.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a state \"{name}\".", nameof(name));
        // The count before the append is the index the new state is about to take.
        var s = new AnimatorState(this, name, lengthSeconds, loop, speedParameter, _states.Count);
        _states.Add(s);
        _statesByName.Add(name, s);
        return s;
    }

    /// <summary>A transition tried from every state, before the state's own transitions.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to, bool canTransitionToSelf = false)
    {
        ThrowIfFrozen();
        CheckOwn(to);
        var t = new AnimatorTransition(this, to, canTransitionToSelf);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => _statesByName.GetValueOrDefault(name);
    public AnimatorParameter? FindParameter(string name) => _parametersByName.GetValueOrDefault(name);
    public bool HasParameter(string name) => _parametersByName.ContainsKey(name);

    /// <summary>
    /// Gives -1 both for an unknown name and for a parameter of another kind, so callers need only
    /// one test for the two mistakes.
    /// </summary>
    internal int ParameterIndex(string name, AnimatorParameterKind kind) =>
        _parametersByName.TryGetValue(name, out var p) && p.Kind == kind ? p.Index : -1;

    /// <summary>Resolves parameter names and checks the graph; later changes throw.</summary>
    public void Freeze()
    {
        // Makes repeated calls harmless: the first success does the work and later ones return at
        // once.
        if (IsFrozen) return;
        if (_states.Count == 0) throw new InvalidOperationException($"Controller \"{Name}\" has no states.");
        foreach (var s in _states)
        {
            if (s.SpeedParameter != null)
            {
                s.SpeedParameterIndex = ParameterIndex(s.SpeedParameter, AnimatorParameterKind.Float);
                if (s.SpeedParameterIndex < 0)
                    throw new InvalidOperationException($"State \"{s.Name}\" of \"{Name}\" uses \"{s.SpeedParameter}\" as its speed, which is not a float parameter.");
            }
            foreach (var t in s.Transitions) Resolve(t, s.Name);
        }
        foreach (var t in AnyStateTransitions) Resolve(t, "any state");

        // Both arrays span all parameters, whatever their kind, so one index serves either. With a
        // float "speed" = 2 and then a bool "armed" = true, the floats are {2, 0} and the bools
        // {false, true}.
        DefaultFloats = new float[_parameters.Count];
        DefaultBools = new bool[_parameters.Count];
        foreach (var p in _parameters)
        {
            DefaultFloats[p.Index] = p.DefaultFloat;
            DefaultBools[p.Index] = p.DefaultBool;
        }
        // Set last, so if a check above throws, the controller remains editable; it can be
        // corrected and frozen again, which resolves every index anew.
        IsFrozen = true;
    }

    private void Resolve(AnimatorTransition t, string from)
    {
        // With neither a condition nor an exit time, nothing would hold the transition back, so it
        // is refused.
        if (t.Conditions.Length == 0 && !t.HasExitTime)
            throw new InvalidOperationException($"Transition from {from} to \"{t.To.Name}\" of \"{Name}\" has neither conditions nor an exit time.");
        for (int i = 0; i < t.Conditions.Length; i++)
        {
            // Condition is a struct, so the ref is essential: a plain local would be a copy, and
            // the index stored below would be lost.
            ref var c = ref t.Conditions[i];
            var kind = c.Kind switch
            {
                ConditionKind.Trigger => AnimatorParameterKind.Trigger,
                ConditionKind.BoolIs => AnimatorParameterKind.Bool,
                _ => AnimatorParameterKind.Float,
            };
            c.Index = ParameterIndex(c.Parameter, kind);
            if (c.Index < 0)
                throw new InvalidOperationException($"Transition from {from} to \"{t.To.Name}\" of \"{Name}\" needs a {kind.ToString().ToLowerInvariant()} parameter \"{c.Parameter}\".");
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float f, bool b)
    {
        ThrowIfFrozen();
        ArgumentNullException.ThrowIfNull(name);
        if (_parametersByName.ContainsKey(name)) throw new ArgumentException($"Controller \"{Name}\" already has a parameter \"{name}\".", nameof(name));
        var p = new AnimatorParameter(name, kind, f, b, _parameters.Count);
        _parameters.Add(p);
        _parametersByName.Add(name, p);
        return this;
    }

    /// <summary>
    /// Every method that alters the controller, its states or its transitions calls this first,
    /// which keeps the indexes resolved by Freeze valid.
    /// </summary>
    internal void ThrowIfFrozen()
    {
        if (IsFrozen) throw new InvalidOperationException($"Controller \"{Name}\" is in use and can no longer change.");
    }

    internal void CheckOwn(AnimatorState s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // The bounds test must come first, since a state from a larger controller may have an
        // index past the end of this list. When the index does fit, comparing references tells
        // apart two controllers' states at the same position, even if they share a name.
        if (s.Index >= _states.Count || _states[s.Index] != s) throw new ArgumentException($"State \"{s.Name}\" belongs to another controller.");
    }

    public override string ToString() => Name;
}
