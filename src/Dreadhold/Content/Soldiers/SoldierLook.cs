using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Entities.Soldiers;

namespace Dreadhold.Content.Soldiers;

/// <summary>How a soldier model moves its parts.</summary>
public enum SoldierRig
{
    /// <summary>Two legs, two arms, a weapon in the right hand swung down on the hit.</summary>
    Melee,
    /// <summary>Two legs, arms holding a gun forward that kicks back on the hit.</summary>
    Gunner,
    /// <summary>A hull on treads with a turret whose barrel recoils.</summary>
    Tank,
    /// <summary>A hovering body with spinning rotors.</summary>
    Drone,
}

/// <summary>
/// Poses a soldier model from its animator's state and time, in the animation slot after the
/// animators, and only while the animator is enabled. Every pose starts from the authored one,
/// so nothing drifts.
/// </summary>
public sealed class SoldierLook : Component
{
    public SoldierRig rig;
    public Transform? body, head, armL, armR, legL, legR, weapon, muzzle;
    public Transform[] spinners = Array.Empty<Transform>();
    /// <summary>A shot's trace from the muzzle to the target, shown for a moment at the hit; optional.</summary>
    public LineRenderer? tracer;

    /// <summary>SWAT looks: one child per look under the weapon holder, shown by controller index.</summary>
    public AnimatorController[] looks = Array.Empty<AnimatorController>();
    public SceneObject[] lookParts = Array.Empty<SceneObject>();
    public MeshRenderer[] lookTinted = Array.Empty<MeshRenderer>();
    public Color[] lookColors = Array.Empty<Color>();

    private Animator? _animator;
    /// <summary>The soldier this look belongs to; its template wires it.</summary>
    internal SCR_Soldier? soldier;
    // The authored pose of every moving part, and the pose being built this step.
    private readonly List<(Transform t, Vector3 pos, Quaternion rot, Vector3 scale)> _rest = new();
    private readonly Dictionary<Transform, int> _slot = new();
    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private Vector3[] _scale = Array.Empty<Vector3>();
    private AnimatorController? _shownLook;
    private float _spin;

    public Animator? Animator => _animator;

    protected override void OnCreate()
    {
        _animator = Object.GetComponent<Animator>();
        if (tracer != null)
        {
            tracer.Enabled = false;
            // Its two points are written when it first fires; the room for them is made with the soldier.
            if (tracer.Points.Capacity < 2) tracer.Points.Capacity = 2;
        }
        Remember(Transform);
        foreach (var t in new[] { body, head, armL, armR, legL, legR, weapon, muzzle }) if (t != null) Remember(t);
        foreach (var t in spinners) Remember(t);
        _pos = new Vector3[_rest.Count];
        _rot = new Quaternion[_rest.Count];
        _scale = new Vector3[_rest.Count];
        // The tinted parts get their own materials with the soldier, not at its first pose.
        if (looks.Length > 0)
            foreach (var r in lookTinted) _ = r.Material;
    }

    private void Remember(Transform t)
    {
        if (_slot.ContainsKey(t)) return;
        _slot[t] = _rest.Count;
        _rest.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale));
    }

    protected override void OnShown() => SoldierLookSystem.Of(Engine.Current).Add(this);

    protected override void OnHidden() => SoldierLookSystem.Of(Engine.Current).Remove(this);

    internal void Pose(float dt)
    {
        var a = _animator;
        if (a == null || !a.IsActiveAndEnabled || a.Controller == null) return;
        if (!ReferenceEquals(_shownLook, a.Controller)) ApplyLook(a.Controller);

        Rest();
        string state = a.CurrentState;
        float t = a.NormalizedTime;
        float total = a.TotalNormalizedTime;

        _spin = (_spin + dt * 1440f) % 360f;
        foreach (var s in spinners) Turn(s, 0, _spin, 0);

        switch (state)
        {
            case SoldierAnimators.STATE_SPAWN: PoseSpawn(t); break;
            case SoldierAnimators.STATE_IDLE: PoseIdle(total); break;
            case SoldierAnimators.STATE_ATTACK: PoseAttack(t, a.CurrentStateInfo); break;
            case SoldierAnimators.STATE_DIE: PoseDie(t); break;
            default:
                if (SoldierAnimators.IsMoveState(state)) PoseMove(total, state);
                break;
        }
        Apply();
        Trace(state == SoldierAnimators.STATE_ATTACK ? Kick(t, HitTime(a.CurrentStateInfo)) : 0);
    }

    private void Trace(float kick)
    {
        if (tracer == null) return;
        var target = soldier != null ? soldier.attackTarget : null;
        bool show = kick > 0.6f && target.Exists() && muzzle != null;
        if (tracer.Enabled != show) tracer.Enabled = show;
        if (!show) return;
        var from = muzzle!.Position;
        var to = target!.Transform.Position + new Vector3(0, 0.6f, 0);
        tracer.Points.Clear();
        tracer.Points.Add(from);
        tracer.Points.Add(to);
    }

    private static float HitTime(AnimatorState? state)
    {
        if (state == null) return 0.4f;
        // By index: a foreach over the read-only list boxes its enumerator every frame.
        var events = state.EventList;
        for (int i = 0; i < events.Count; i++)
            if (events[i].Name == SCR_SoldierEvents.EVENT_ATTACK) return events[i].Time;
        return 0.4f;
    }

    private void Rest()
    {
        for (int i = 0; i < _rest.Count; i++)
        {
            var r = _rest[i];
            _pos[i] = r.pos;
            _rot[i] = r.rot;
            _scale[i] = r.scale;
        }
    }

    // Writes only what changed: every write dirties the part's whole subtree.
    private void Apply()
    {
        for (int i = 0; i < _rest.Count; i++)
        {
            var t = _rest[i].t;
            if (t.LocalPosition != _pos[i]) t.LocalPosition = _pos[i];
            var q = Quaternion.Normalize(_rot[i]);
            if (t.LocalRotation != q) t.LocalRotation = q;
            if (t.LocalScale != _scale[i]) t.LocalScale = _scale[i];
        }
    }

    private void ApplyLook(AnimatorController controller)
    {
        _shownLook = controller;
        int index = Array.IndexOf(looks, controller);
        if (index < 0) return;
        for (int i = 0; i < lookParts.Length; i++) lookParts[i].SetActive(i == index);
        if (index < lookColors.Length)
            foreach (var r in lookTinted) r.Material.Color = lookColors[index];
    }

    private void Turn(Transform? t, float x, float y, float z)
    {
        if (t != null && _slot.TryGetValue(t, out int i)) _rot[i] *= MathUtil.FromEuler(x, y, z);
    }

    private void Shift(Transform? t, Vector3 by)
    {
        if (t != null && _slot.TryGetValue(t, out int i)) _pos[i] += by;
    }

    private void Scale(Transform? t, Vector3 scale)
    {
        if (t != null && _slot.TryGetValue(t, out int i)) _scale[i] = scale;
    }

    private void PoseSpawn(float t)
    {
        if (rig == SoldierRig.Drone) { Hover(t * 2f, 0.04f); return; }
        // Drops in from above and settles with a small squash.
        float e = 1 - (1 - t) * (1 - t);
        Shift(Transform, new Vector3(0, (1 - e) * 1.2f, 0));
        float squash = t > 0.7f ? 1 - MathF.Sin((t - 0.7f) / 0.3f * MathF.PI) * 0.15f : 1;
        Scale(Transform, new Vector3(1 / MathF.Sqrt(squash), squash, 1 / MathF.Sqrt(squash)));
    }

    private void PoseIdle(float total)
    {
        float s = MathF.Sin(total * MathF.Tau);
        if (rig == SoldierRig.Drone) { Hover(total, 0.06f); return; }
        Shift(body, new Vector3(0, s * 0.02f, 0));
        Shift(head, new Vector3(0, s * 0.025f, 0));
        if (rig == SoldierRig.Tank) { Turn(body, 0, s * 6f, 0); return; }
        if (rig == SoldierRig.Melee)
        {
            // On guard: club raised, shield forward, so a brawler at rest never reads as a gunner.
            Turn(armR, -60f - s * 4f, 0, 0);
            Turn(armL, -40f + s * 3f, 0, 12f);
            return;
        }
        Turn(armL, s * 4f, 0, 0);
        Turn(armR, -s * 4f, 0, 0);
        if (rig == SoldierRig.Gunner) HoldGun();
    }

    private void PoseMove(float total, string state)
    {
        float phase = total * MathF.Tau;
        float s = MathF.Sin(phase);
        float bob = MathF.Abs(MathF.Cos(phase)) * 0.06f;
        switch (rig)
        {
            case SoldierRig.Drone:
                Hover(total, 0.05f);
                Turn(Transform, 12f, 0, 0);
                return;
            case SoldierRig.Tank:
                Shift(body, new Vector3(0, MathF.Abs(s) * 0.03f, 0));
                Turn(body, s * 1.5f, 0, 0);
                return;
        }
        Shift(body, new Vector3(0, bob, 0));
        Shift(head, new Vector3(0, bob, 0));
        Turn(legL, s * 32f, 0, 0);
        Turn(legR, -s * 32f, 0, 0);
        // Sideways steps lean into the walk a little.
        float lean = state == SoldierAnimators.STATE_MOVE_LEFT ? 4f : state == SoldierAnimators.STATE_MOVE_RIGHT ? -4f : 0f;
        Turn(body, 5f, 0, lean);
        if (rig == SoldierRig.Gunner)
        {
            HoldGun();
            Shift(weapon, new Vector3(0, bob * 0.5f, 0));
            return;
        }
        Turn(armL, -s * 28f, 0, 0);
        Turn(armR, s * 28f, 0, 0);
    }

    private void PoseAttack(float t, AnimatorState? state)
    {
        float hit = HitTime(state);
        switch (rig)
        {
            case SoldierRig.Melee:
            {
                // Wind up until the hit frame, strike through it, then recover.
                float angle = t < hit
                    ? MathUtil.Lerp(0, -130f, t / hit)
                    : t < hit + 0.12f ? MathUtil.Lerp(-130f, 45f, (t - hit) / 0.12f) : MathUtil.Lerp(45f, 0, (t - hit - 0.12f) / (1 - hit - 0.12f));
                Turn(armR, angle, 0, 0);
                Turn(body, 0, angle * -0.08f, 0);
                Turn(armL, -20f, 0, 0);
                return;
            }
            case SoldierRig.Tank:
            {
                float k = Kick(t, hit);
                Shift(weapon, new Vector3(0, 0, -k * 0.25f));
                Shift(body, new Vector3(0, 0, -k * 0.05f));
                Scale(muzzle, Vector3.One * (k * 0.45f));
                return;
            }
            case SoldierRig.Drone:
            {
                Hover(t, 0.03f);
                float k = Kick(t, hit);
                Turn(Transform, -k * 10f, 0, 0);
                Scale(muzzle, Vector3.One * (k * 0.2f));
                return;
            }
            default:
            {
                HoldGun();
                float k = Kick(t, hit);
                Shift(weapon, new Vector3(0, k * 0.03f, -k * 0.12f));
                Turn(armR, -k * 8f, 0, 0);
                Turn(body, -k * 4f, 0, 0);
                Scale(muzzle, Vector3.One * (k * 0.32f));
                return;
            }
        }
    }

    // 1 right at the hit frame, easing back to 0 over a fifth of the animation.
    private static float Kick(float t, float hit)
    {
        if (t < hit) return 0;
        float u = (t - hit) / 0.2f;
        return u >= 1 ? 0 : 1 - u;
    }

    private void HoldGun()
    {
        Turn(armL, -75f, 0, 10f);
        Turn(armR, -80f, 0, -10f);
    }

    private void Hover(float total, float amount) => Shift(Transform, new Vector3(0, MathF.Sin(total * MathF.Tau) * amount, 0));

    private void PoseDie(float t)
    {
        float e = t * t * (3 - 2 * t);
        if (rig == SoldierRig.Drone)
        {
            Shift(Transform, new Vector3(0, -e * 0.8f, 0));
            Turn(Transform, e * 40f, 0, e * 70f);
            return;
        }
        if (rig == SoldierRig.Tank)
        {
            Turn(body, 0, 0, e * 12f);
            Shift(Transform, new Vector3(0, -e * 0.3f, 0));
            return;
        }
        // Falls on its back and sinks a little at the end.
        Turn(Transform, -e * 88f, 0, 0);
        Shift(Transform, new Vector3(0, -MathF.Max(0, t - 0.7f) * 0.4f, 0));
        Turn(armL, -e * 60f, 0, 0);
        Turn(armR, -e * 70f, 0, 0);
    }
}

/// <summary>Poses every shown soldier look after the animators have stepped.</summary>
public sealed class SoldierLookSystem : IStepSystem
{
    private readonly Engine _engine;
    private readonly List<SoldierLook> _looks = new();

    private SoldierLookSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(StepSlot.Animation, this, AnimationSystem.PoseOrder);
    }

    public static SoldierLookSystem Of(Engine engine) => engine.Service(static e => new SoldierLookSystem(e));

    public int Count => _looks.Count;

    internal void Add(SoldierLook look)
    {
        if (!_looks.Contains(look)) _looks.Add(look);
    }

    internal void Remove(SoldierLook look) => _looks.Remove(look);

    public void Step()
    {
        float dt = _engine.TimeState.DeltaTime;
        for (int i = 0; i < _looks.Count; i++)
        {
            var look = _looks[i];
            if (look.Exists()) look.Pose(dt);
        }
    }
}
