namespace Dreadhold.Platform;

/// <summary>
/// Behaviour attached to a scene object. Hooks are virtual and named as the game names them;
/// the engine calls them in the step order of the frame.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    internal bool Created;     // OnCreate has run
    internal bool Shown;       // OnShown has run and OnHidden has not since
    internal bool Begun;       // OnBegin has run
    internal bool BeginQueued;
    internal bool Deferred;    // waiting for a build to finish or its scene to go live
    internal bool Removed;     // destroyed (Exists false)
    internal bool Finished;    // OnRemoved has run
    internal int ShownFrame = -1;
    internal Template? SpawnedBy; // the template whose instantiation built it, for the allocation probe
    internal HookMask Hooks;
    public HookMask HookFlags => Hooks;

    public SceneObject Object { get; internal set; } = null!;
    public Transform Transform => Object.Transform;
    public string Name => Object.Name;
    public string Tag => Object.Tag;

    /// <summary>A disabled component gets no frame hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine.Current.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, alive, and its object active in the hierarchy of a live scene.</summary>
    public bool IsActiveAndEnabled => _enabled && !Removed && Object.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Object.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>Runs an action after a delay of game time; dropped with this component.</summary>
    public DelayedCall Invoke(Action action, float delaySeconds) => Engine.Current.Scheduler.Schedule(this, delaySeconds, action);

    /// <summary>The same, scheduling <paramref name="reuse"/> again when it has run or was cancelled (no new call object).</summary>
    public DelayedCall Invoke(Action action, float delaySeconds, DelayedCall? reuse) => Engine.Current.Scheduler.Schedule(this, delaySeconds, action, reuse);

    public void CancelInvokes() => Engine.Current.Scheduler.CancelAll(this);

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnShown() { }
    protected internal virtual void OnBegin() { }
    protected internal virtual void OnTick() { }
    protected internal virtual void OnLateTick() { }
    protected internal virtual void OnHidden() { }
    protected internal virtual void OnRemoved() { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnBodyEnter(Collider other) { }
    protected internal virtual void OnBodyStay(Collider other) { }
    protected internal virtual void OnBodyExit(Collider other) { }

    // Platform components (colliders, agents, animators, sources) register with their systems
    // here, before the game's own hooks see them.
    internal virtual void PlatformShown() { }
    internal virtual void PlatformHidden() { }

    public override string ToString() => $"{GetType().Name} on {Object?.Path ?? "?"}";
}

[Flags]
public enum HookMask
{
    None = 0,
    Tick = 1,
    LateTick = 2,
    BodyEvents = 4,
    AppPause = 8,
}

/// <summary>Null-safe liveness, so a stale reference after a destroy or a scene change reads as gone.</summary>
public static class ExistsExtensions
{
    public static bool Exists(this SceneObject? o) => o != null && !o.IsDestroyed;
    public static bool Exists(this Component? c) => c != null && !c.Removed && !c.Object.IsDestroyed;
    public static bool Exists(this Transform? t) => t != null && !t.Object.IsDestroyed;
}
