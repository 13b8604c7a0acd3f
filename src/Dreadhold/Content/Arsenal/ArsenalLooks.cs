using System.Numerics;
using Dreadhold.Platform;
using Color = Dreadhold.Platform.Color;
using Dreadhold.Entities.Spells;

namespace Dreadhold.Content.Arsenal;

/// <summary>Raises the tower's cannon out of its housing as the controller unfolds it, and makes the core glow while it fires.</summary>
public sealed class InfernoTowerLook : Component
{
    public const float FOLDED_DROP = 0.55f;

    public Transform? lift;
    public Transform? core;
    public Transform[] shutters = Array.Empty<Transform>();
    private Animator? _animator;

    protected override void OnCreate() => _animator = Object.GetComponent<Animator>();

    /// <summary>How far the cannon is out: 0 folded, 1 deployed.</summary>
    public float Unfolded
    {
        get
        {
            if (_animator == null) return 1;
            float t = Math.Clamp(_animator.NormalizedTime, 0, 1);
            return _animator.CurrentState switch
            {
                ArsenalAnimators.STATE_DEPLOY => t,
                ArsenalAnimators.STATE_ATTACK_LOOP => 1,
                ArsenalAnimators.STATE_UNDEPLOY => 1 - t,
                _ => 0,
            };
        }
    }

    protected override void OnLateTick()
    {
        if (_animator == null || !_animator.IsActiveAndEnabled) return;
        float u = Unfolded;
        if (lift != null) lift.LocalPosition = new Vector3(0, -FOLDED_DROP * (1 - u), 0);
        for (int i = 0; i < shutters.Length; i++)
        {
            float side = i % 2 == 0 ? -1 : 1;
            shutters[i].LocalEulerAngles = new Vector3(0, 0, side * 100f * u);
        }
        if (core != null)
        {
            bool firing = _animator.CurrentState == ArsenalAnimators.STATE_ATTACK_LOOP;
            float pulse = firing ? 1f + 0.18f * MathF.Sin(_animator.NormalizedTime * MathF.PI * 2) : 0.8f;
            core.LocalScale = new Vector3(0.34f * pulse);
        }
    }
}

/// <summary>Opens the factory's roof hatch for a launch and spins its vent fan.</summary>
public sealed class DroneFactoryLook : Component
{
    public Transform? hatchLeft;
    public Transform? hatchRight;
    public Transform? fan;
    public Transform? lamp;
    private Animator? _animator;
    private float _spin;

    protected override void OnCreate() => _animator = Object.GetComponent<Animator>();

    protected override void OnLateTick()
    {
        if (_animator == null || !_animator.IsActiveAndEnabled) return;
        float open = 0;
        if (_animator.CurrentState == ArsenalAnimators.STATE_SPAWN_DRONE)
        {
            // Opens quickly before the launch frame, closes slowly after the drone is out.
            float t = Math.Clamp(_animator.NormalizedTime, 0, 1);
            open = t < ArsenalAnimators.LAUNCH_FRAME ? t / ArsenalAnimators.LAUNCH_FRAME : 1 - (t - ArsenalAnimators.LAUNCH_FRAME) / (1 - ArsenalAnimators.LAUNCH_FRAME);
        }
        if (hatchLeft != null) hatchLeft.LocalPosition = new Vector3(-0.32f - 0.5f * open, 0, 0);
        if (hatchRight != null) hatchRight.LocalPosition = new Vector3(0.32f + 0.5f * open, 0, 0);
        _spin = (_spin + Time.DeltaTime * 540f) % 360f;
        if (fan != null) fan.LocalEulerAngles = new Vector3(0, _spin, 0);
        if (lamp != null) lamp.LocalScale = new Vector3(open > 0 ? 0.22f : 0.14f);
    }
}

/// <summary>A bolt from the storm down onto a struck target: a jagged line and a flash, gone in a moment.</summary>
public sealed class LightningBoltLook : Component
{
    public const float LIFETIME = 0.3f;
    private float _time;

    protected override void OnBegin()
    {
        var line = Object.GetComponent<LineRenderer>();
        if (line == null) return;
        // Drawn on the cosmetic stream so the battle's draws never change.
        var rng = Engine.Current.Random.Cosmetic;
        var ground = Transform.Position;
        line.Points.Clear();
        const int segments = 8;
        for (int i = 0; i <= segments; i++)
        {
            float k = i / (float)segments;
            float jitter = i == 0 || i == segments ? 0 : 0.45f;
            line.Points.Add(new Vector3(
                ground.X + (rng.NextFloat() * 2 - 1) * jitter,
                MathUtil.Lerp(SCR_LightningStrikes.STORM_HEIGHT, 0.1f, k),
                ground.Z + (rng.NextFloat() * 2 - 1) * jitter));
        }
    }

    protected override void OnTick()
    {
        _time += Time.DeltaTime;
        var line = Object.GetComponent<LineRenderer>();
        if (line != null)
        {
            float a = MathUtil.Clamp01(1 - _time / LIFETIME);
            line.StartColor = Color.FromHex("#e0fbfc").WithAlpha(a);
            line.EndColor = Color.FromHex("#90e0ef").WithAlpha(a);
        }
        if (_time >= LIFETIME) Object.Destroy();
    }
}

/// <summary>Low-poly flame tongues that flicker: each cone stretches and shrinks on its own beat.</summary>
public sealed class FlameFlicker : Component
{
    public Transform[] tongues = Array.Empty<Transform>();
    public Vector3[] baseScales = Array.Empty<Vector3>();
    private float _time;

    protected override void OnLateTick()
    {
        _time += Time.DeltaTime;
        for (int i = 0; i < tongues.Length; i++)
        {
            if (!tongues[i].Exists()) continue;
            float k = 0.75f + 0.25f * MathF.Sin(_time * (9f + i * 1.7f) + i * 2.1f) + 0.1f * MathF.Sin(_time * 23f + i);
            var s = baseScales[i];
            tongues[i].LocalScale = new Vector3(s.X * (1.1f - 0.2f * k), s.Y * k, s.Z * (1.1f - 0.2f * k));
        }
    }
}
