namespace Dreadhold.Platform;

/// <summary>
/// Advances the shown animators and armatures of one engine in the animation slot. Looks that
/// pose models from animator state register their own system in the same slot at
/// <see cref="PoseOrder"/>, so they always see this step's states.
/// </summary>
public sealed class AnimationSystem : IStepSystem
{
    /// <summary>Order of this system within <see cref="StepSlot.Animation"/>.</summary>
    public const int Order = 0;

    /// <summary>Suggested order for systems that pose from animator state.</summary>
    public const int PoseOrder = 100;

    private readonly Engine _engine;
    private readonly List<Animator?> _animators = new();
    private readonly List<Armature?> _armatures = new();
    private bool _animatorHoles;
    private bool _armatureHoles;

    private AnimationSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(StepSlot.Animation, this, Order);
    }

    public static AnimationSystem Of(Engine engine) => engine.Service(static e => new AnimationSystem(e));

    /// <summary>Animators currently shown and stepped.</summary>
    public int AnimatorCount { get; private set; }

    public int ArmatureCount { get; private set; }

    internal void Register(Animator a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _animators.Count;
        _animators.Add(a);
        AnimatorCount++;
    }

    internal void Unregister(Animator a)
    {
        if (a.SystemIndex < 0) return;
        _animators[a.SystemIndex] = null;
        a.SystemIndex = -1;
        _animatorHoles = true;
        AnimatorCount--;
    }

    internal void Register(Armature a)
    {
        if (a.SystemIndex >= 0) return;
        a.SystemIndex = _armatures.Count;
        _armatures.Add(a);
        ArmatureCount++;
    }

    internal void Unregister(Armature a)
    {
        if (a.SystemIndex < 0) return;
        _armatures[a.SystemIndex] = null;
        a.SystemIndex = -1;
        _armatureHoles = true;
        ArmatureCount--;
    }

    public void Step()
    {
        var time = _engine.TimeState;
        float scaled = time.DeltaTime, unscaled = time.UnscaledDeltaTime;
        int frame = time.FrameCount;

        // Those shown during this step start with the next one, as their components' ticks do.
        int count = _animators.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _animators[i];
            if (a == null || a.ShownFrame >= frame || a.Object.IsDestroyed) continue;
            float dt = a.UseUnscaledTime ? unscaled : scaled;
            if (dt > 0) a.StepFromSystem(dt);
        }

        count = _armatures.Count;
        for (int i = 0; i < count; i++)
        {
            var a = _armatures[i];
            if (a == null || a.ShownFrame >= frame || a.Object.IsDestroyed) continue;
            float dt = a.UseUnscaledTime ? unscaled : scaled;
            if (dt > 0) a.Advance(dt);
        }

        if (_animatorHoles) { _animatorHoles = false; Compact(_animators, static (a, i) => a.SystemIndex = i); }
        if (_armatureHoles) { _armatureHoles = false; Compact(_armatures, static (a, i) => a.SystemIndex = i); }
    }

    // In place, keeping the order things were shown in.
    private static void Compact<T>(List<T?> list, Action<T, int> setIndex) where T : class
    {
        int write = 0;
        for (int read = 0; read < list.Count; read++)
        {
            var item = list[read];
            if (item == null) continue;
            list[write] = item;
            setIndex(item, write);
            write++;
        }
        list.RemoveRange(write, list.Count - write);
    }
}
