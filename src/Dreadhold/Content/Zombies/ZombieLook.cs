using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Entities.Zombies;

namespace Dreadhold.Content.Zombies;

/// <summary>Which silhouette a look animates; parts that a kind lacks stay null.</summary>
public enum ZombieLookKind
{
    Walker,
    Flyer,
    Rusher,
    Spitter,
    Tanker,
    Boomer,
    Summoner,
    Reincarnator,
    Reincarnator2nd,
}

/// <summary>
/// Poses a zombie model from its animator's state and time: rising out of the ground, walking
/// (or standing when the body does not move), swinging with the blow at the hit frame, falling.
/// Runs in the animation slot after the animators, and only while the animator is enabled.
/// </summary>
public sealed class ZombieLook : Component
{
    public ZombieLookKind kind;
    public Animator? animator;

    // The rig carries every part; limbs turn about their joints.
    public Transform? rig, torso, head, armL, armR, legL, legR, wingL, wingR, staff, glow;

    /// <summary>The boomer's blast, let go from the model when it goes off so it outlives the body.</summary>
    public ParticleSystem? blast;
    private SCR_Boomer? _boomer;

    /// <summary>Height the rig floats at (the flyer hovers).</summary>
    public float hover;
    /// <summary>Forward lean of the torso in degrees (the rusher runs hunched).</summary>
    public float lean;

    private Vector3 _lastRoot;
    private bool _hasLast;
    private float _speed;
    private ZombieLookSystem? _system;
    internal int SystemIndex = -1;

    private const float StandingSpeed = 0.05f;

    protected override void OnShown()
    {
        _system = ZombieLookSystem.Of(Engine.Current);
        _system.Add(this);
        _hasLast = false;
    }

    protected override void OnHidden() => _system?.Remove(this);

    /// <summary>A still standing pose without an animator (portraits).</summary>
    public void PoseStill()
    {
        if (rig == null) return;
        rig.LocalPosition = new Vector3(0, hover, 0);
        if (torso != null) torso.LocalRotation = MathUtil.FromEuler(lean, 0, 0);
        if (armL != null) armL.LocalRotation = MathUtil.FromEuler(-70, 0, -14);
        if (armR != null) armR.LocalRotation = MathUtil.FromEuler(kind == ZombieLookKind.Summoner ? -30 : -70, 0, 14);
        if (wingL != null) wingL.LocalRotation = MathUtil.FromEuler(0, 0, 30);
        if (wingR != null) wingR.LocalRotation = MathUtil.FromEuler(0, 0, -30);
    }

    internal void Pose(float dt)
    {
        var a = animator;
        if (a == null || !a.IsActiveAndEnabled || rig == null) return;

        // How fast the unit moves over the ground decides between walking and standing.
        var root = Transform.Root.Position;
        if (_hasLast && dt > 0)
        {
            var d = root - _lastRoot;
            d.Y = 0;
            _speed = MathUtil.Lerp(_speed, d.Length() / dt, 0.3f);
        }
        _lastRoot = root;
        _hasLast = true;

        string state = a.CurrentState;
        float t = a.NormalizedTime;
        if (blast != null) CheckBlast();
        float cycle = a.TotalNormalizedTime * MathF.Tau;
        float flap = (float)(Engine.Current.TimeState.ElapsedTime * 14.0);

        float rigY = hover, rigPitch = 0, rigRoll = 0, sink = 0;
        float torsoPitch = lean, torsoRoll = 0;
        // Arms reach forward and a little apart, so they read from the camera above.
        float armPitchL = -80, armPitchR = -80, armRoll = kind == ZombieLookKind.Boomer ? -35 : -14;
        float legL0 = 0, legR0 = 0;
        float headPitch = 0;
        float scale = 1;
        float staffPitch = 0;

        if (state == ZombieAnimators.SPAWN)
        {
            // Clawing out of the ground.
            float e = 1 - (1 - t) * (1 - t);
            sink = (1 - e) * 1.1f;
            rigPitch = (1 - e) * 25f;
            armPitchL = -150 + 70 * e + MathF.Sin(t * 20) * 10;
            armPitchR = -150 + 70 * e - MathF.Sin(t * 20) * 10;
        }
        else if (state == ZombieAnimators.ATTACK)
        {
            // Raise, then strike down at the hit frame, then recover.
            float swing = t < ZombieAnimators.HIT_TIME
                ? Smooth(t / ZombieAnimators.HIT_TIME)
                : 1 - Smooth((t - ZombieAnimators.HIT_TIME) / (1 - ZombieAnimators.HIT_TIME));
            bool struck = t >= ZombieAnimators.HIT_TIME && t < ZombieAnimators.HIT_TIME + 0.15f;
            armPitchL = armPitchR = -80 - 80 * swing + (struck ? 40 : 0);
            torsoPitch = lean - 10 * swing + (struck ? 18 : 0);
            headPitch = struck ? 15 : -8 * swing;
            staffPitch = -60 * swing + (struck ? 50 : 0);
            if (kind == ZombieLookKind.Boomer)
            {
                // The fuse: swelling faster and faster.
                scale = 1 + 0.12f * (0.5f + 0.5f * MathF.Sin(cycle * 3));
            }
        }
        else if (state == ZombieAnimators.DIE)
        {
            float e = Smooth(MathUtil.Clamp01(t * 1.4f));
            if (kind == ZombieLookKind.Boomer)
            {
                scale = 1 + 0.6f * e;
                sink = e * 0.2f;
                rigY = hover * (1 - e);
            }
            else
            {
                rigPitch = -85 * e;
                rigY = hover * (1 - e);
                sink = Smooth(MathUtil.Clamp01((t - 0.6f) / 0.4f)) * 0.15f;
                armPitchL = -80 - 60 * e;
                armPitchR = -80 - 40 * e;
            }
        }
        else if (_speed < StandingSpeed && IsMove(state))
        {
            // Standing: a slow sway.
            float s = MathF.Sin(flap * 0.15f);
            torsoRoll = 3 * s;
            armPitchL = -75 + 4 * s;
            armPitchR = -75 - 4 * s;
            headPitch = 5 + 3 * s;
        }
        else
        {
            // Walking: legs and arms swing against each other, the body bobs.
            float s = MathF.Sin(cycle);
            float stride = kind == ZombieLookKind.Rusher ? 40 : kind == ZombieLookKind.Tanker ? 18 : 28;
            legL0 = stride * s;
            legR0 = -stride * s;
            armPitchL = -80 - 12 * s;
            armPitchR = -80 + 12 * s;
            rigY += MathF.Abs(MathF.Cos(cycle)) * 0.04f;
            torsoRoll = 4 * s;
            if (state == ZombieAnimators.MOVE_LEFT) torsoRoll += 8;
            else if (state == ZombieAnimators.MOVE_RIGHT) torsoRoll -= 8;
            else if (state == ZombieAnimators.MOVE_BACK) headPitch = -6;
        }

        if (kind == ZombieLookKind.Flyer && state != ZombieAnimators.DIE)
        {
            rigY += MathF.Sin(flap * 0.35f) * 0.06f;
            armPitchL = armPitchR = state == ZombieAnimators.ATTACK ? armPitchL : -40;
        }

        rig.LocalPosition = new Vector3(0, rigY - sink, 0);
        rig.LocalRotation = MathUtil.FromEuler(rigPitch, 0, rigRoll);
        rig.LocalScale = new Vector3(scale);
        if (torso != null) torso.LocalRotation = MathUtil.FromEuler(torsoPitch, 0, torsoRoll);
        if (head != null) head.LocalRotation = MathUtil.FromEuler(headPitch, 0, 0);
        if (armL != null) armL.LocalRotation = MathUtil.FromEuler(armPitchL, 0, armRoll);
        if (armR != null) armR.LocalRotation = MathUtil.FromEuler(kind == ZombieLookKind.Summoner ? -30 + staffPitch : armPitchR, 0, -armRoll);
        if (legL != null) legL.LocalRotation = MathUtil.FromEuler(legL0, 0, 0);
        if (legR != null) legR.LocalRotation = MathUtil.FromEuler(legR0, 0, 0);
        if (wingL != null || wingR != null)
        {
            float w = state == ZombieAnimators.DIE ? 0 : 35 * MathF.Sin(flap);
            if (wingL != null) wingL.LocalRotation = MathUtil.FromEuler(0, 0, 20 + w);
            if (wingR != null) wingR.LocalRotation = MathUtil.FromEuler(0, 0, -20 - w);
        }
        if (glow != null)
        {
            float g = 1 + 0.15f * MathF.Sin(flap * 0.4f);
            glow.LocalScale = new Vector3(GlowBase * g);
        }
    }

    private void CheckBlast()
    {
        _boomer ??= Transform.Root.Object.GetComponent<SCR_Boomer>();
        if (_boomer == null || !_boomer.exploded || blast == null) return;
        Blast(blast);
        blast = null;
    }

    private void Blast(ParticleSystem ps)
    {
        ps.Transform.SetParent(null, true);
        ps.Play();
        _blown = ps;
        _blastEnd = ps.Invoke(_endBlast ??= EndBlast, 1.2f, _blastEnd);
    }

    // The blast's end, made with the look (as part of the boomer's spawn), not when it goes off.
    private ParticleSystem? _blown;
    private Action? _endBlast;
    private DelayedCall? _blastEnd;

    private void EndBlast() => _blown?.Object.Destroy();

    protected override void OnCreate()
    {
        if (blast == null) return;
        _endBlast = EndBlast;
        _blastEnd = Engine.Current.Scheduler.Prepare(blast, _endBlast);
    }

    /// <summary>Size of the glowing part at rest.</summary>
    public float GlowBase = 0.2f;

    private static bool IsMove(string state) =>
        state == ZombieAnimators.MOVE_FRONT || state == ZombieAnimators.MOVE_BACK ||
        state == ZombieAnimators.MOVE_LEFT || state == ZombieAnimators.MOVE_RIGHT;

    private static float Smooth(float x)
    {
        x = MathUtil.Clamp01(x);
        return x * x * (3 - 2 * x);
    }
}

/// <summary>Poses every shown zombie look of one engine, after the animators have stepped.</summary>
public sealed class ZombieLookSystem : IStepSystem
{
    private readonly Engine _engine;
    private readonly List<ZombieLook?> _looks = new();
    private bool _holes;

    private ZombieLookSystem(Engine engine)
    {
        _engine = engine;
        engine.AddSystem(StepSlot.Animation, this, AnimationSystem.PoseOrder);
    }

    public static ZombieLookSystem Of(Engine engine) => engine.Service(static e => new ZombieLookSystem(e));

    public int Count { get; private set; }

    internal void Add(ZombieLook look)
    {
        if (look.SystemIndex >= 0) return;
        look.SystemIndex = _looks.Count;
        _looks.Add(look);
        Count++;
    }

    internal void Remove(ZombieLook look)
    {
        if (look.SystemIndex < 0) return;
        _looks[look.SystemIndex] = null;
        look.SystemIndex = -1;
        _holes = true;
        Count--;
    }

    public void Step()
    {
        float dt = _engine.TimeState.DeltaTime;
        for (int i = 0; i < _looks.Count; i++)
        {
            var look = _looks[i];
            if (look == null || !look.Exists()) continue;
            look.Pose(dt);
        }
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < _looks.Count; r++)
        {
            var look = _looks[r];
            if (look == null) continue;
            look.SystemIndex = w;
            _looks[w++] = look;
        }
        _looks.RemoveRange(w, _looks.Count - w);
    }
}
