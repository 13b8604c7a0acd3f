using System.Numerics;

namespace Dreadhold.Platform;

public enum ParticleShape
{
    /// <summary>Along the object's forward, spread within an angle, from a disc of a radius.</summary>
    Cone,
    /// <summary>Outwards in every direction from a sphere of a radius.</summary>
    Sphere,
}

public enum ParticleSpace
{
    World,
    Local,
}

public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
}

public readonly record struct ParticleBurst(float Time, int Count);

/// <summary>
/// Cosmetic particles, simulated in the particles-and-audio slot of the step from the cosmetic
/// random stream, so they never change a battle. The desktop draws them as batched quads.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[64];
    private int _maxParticles = 200;
    private double _time;        // time since Play within the current loop
    private double _emitClock;   // emission time accumulated since Play
    private long _rateEmitted;
    private bool _playing;
    private bool _starting;
    private Pcg32? _rng;      // the bursts at time 0 fire in the next particle step

    public bool PlayOnShown { get; set; } = true;
    public bool Looping { get; set; } = true;
    public float Duration { get; set; } = 1f;

    /// <summary>Particles a second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;
    public List<ParticleBurst> Bursts { get; } = new();

    public float StartLifetimeMin { get; set; } = 1f;
    public float StartLifetimeMax { get; set; } = 1f;
    public float StartSpeedMin { get; set; } = 2f;
    public float StartSpeedMax { get; set; } = 2f;
    /// <summary>Scales every start speed (the game turns effects up and down with it).</summary>
    public float StartSpeedMultiplier { get; set; } = 1f;
    public float StartSizeMin { get; set; } = 0.2f;
    public float StartSizeMax { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    /// <summary>Colour multiplier at birth and at death, interpolated over each particle's life.</summary>
    public Color ColorOverLifeStart { get; set; } = Color.White;
    public Color ColorOverLifeEnd { get; set; } = Color.White;
    /// <summary>Size multiplier at death (1 keeps the start size).</summary>
    public float SizeOverLifeEnd { get; set; } = 1f;
    /// <summary>Downward acceleration in world units per second squared.</summary>
    public float Gravity { get; set; }
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.World;
    public bool UseUnscaledTime { get; set; }

    /// <summary>Drawn with this sprite (null: a soft round dot); additive blending for glows.</summary>
    public Sprite? Sprite { get; set; }
    public bool Additive { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(0, value);
            if (ParticleCount > _maxParticles) ParticleCount = _maxParticles;
        }
    }

    /// <summary>True while emitting (between Play and Stop, or until a one-shot duration ends).</summary>
    public bool IsPlaying => _playing;

    /// <summary>Playing, or particles still alive after a stop.</summary>
    public bool IsAlive => _playing || ParticleCount > 0;

    public int ParticleCount { get; private set; }
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, ParticleCount);

    /// <summary>Particles emitted since the system was made (tests and budgets read it).</summary>
    public long TotalEmitted { get; private set; }

    public void Play()
    {
        _playing = true;
        _time = 0;
        _emitClock = 0;
        _rateEmitted = 0;
        _starting = true;
    }

    /// <summary>Stops emitting; live particles finish their lives unless cleared.</summary>
    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) Clear();
    }

    public void Clear() => ParticleCount = 0;

    /// <summary>Emits a number of particles at once.</summary>
    public void Emit(int count)
    {
        var rng = Engine.Current.Random.Cosmetic;
        for (int i = 0; i < count; i++) Spawn(rng);
    }

    protected internal override void OnShown()
    {
        if (PlayOnShown) Play();
    }

    private protected override void Register(RenderRegistry r)
    {
        r.Particles.Add(this);
        ParticleSimulation.Ensure(r.Engine);
    }

    private protected override void Unregister(RenderRegistry r) => r.Particles.Remove(this);

    internal void Simulate(float dt, Pcg32 rng)
    {
        if (dt <= 0) return;
        _rng = rng;
        // Age and move.
        float gravity = Gravity * dt;
        float drag = MathF.Max(0, 1f - Drag * dt);
        int write = 0;
        for (int i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity.Y -= gravity;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            if (write != i) _particles[write] = p;
            write++;
        }
        ParticleCount = write;

        if (!_playing) return;
        if (_starting)
        {
            _starting = false;
            FireBursts(-1, 0);
        }
        double before = _time;
        _time += dt;
        _emitClock += dt;
        long due = (long)Math.Floor(_emitClock * EmissionRate + 1e-6);
        for (; _rateEmitted < due; _rateEmitted++) Spawn(rng);
        if (_time >= Duration)
        {
            FireBursts(before, Duration);
            if (!Looping)
            {
                _playing = false;
                return;
            }
            while (_time >= Duration && Duration > 0)
            {
                _time -= Duration;
                FireBursts(-1, _time);
            }
        }
        else
        {
            FireBursts(before, _time);
        }
    }

    // Bursts whose time lies in (from, to].
    private void FireBursts(double from, double to)
    {
        if (Bursts.Count == 0) return;
        var rng = _rng ?? Engine.Current.Random.Cosmetic;
        foreach (var b in Bursts)
            if (b.Time > from && b.Time <= to)
                for (int i = 0; i < b.Count; i++) Spawn(rng);
    }

    private void Spawn(Pcg32 rng)
    {
        TotalEmitted++;
        if (ParticleCount >= _maxParticles) return;
        if (ParticleCount == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, _particles.Length * 2));

        Vector3 localPos, localDir;
        if (Shape == ParticleShape.Sphere)
        {
            localDir = RandomDirection(rng);
            localPos = localDir * (ShapeRadius * MathF.Cbrt(rng.NextFloat()));
        }
        else
        {
            var disc = rng.InsideUnitCircle();
            localPos = new Vector3(disc.X * ShapeRadius, disc.Y * ShapeRadius, 0);
            float angle = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(rng.NextFloat());
            float around = rng.Range(0f, MathF.Tau);
            localDir = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
        }
        float speed = rng.Range(StartSpeedMin, StartSpeedMax) * StartSpeedMultiplier;
        var p = new Particle
        {
            Lifetime = MathF.Max(1e-3f, rng.Range(StartLifetimeMin, StartLifetimeMax)),
            Size = rng.Range(StartSizeMin, StartSizeMax),
        };
        if (SimulationSpace == ParticleSpace.World)
        {
            p.Position = Transform.TransformPoint(localPos);
            p.Velocity = Transform.TransformDirection(localDir) * speed;
        }
        else
        {
            p.Position = localPos;
            p.Velocity = localDir * speed;
        }
        _particles[ParticleCount++] = p;
    }

    private static Vector3 RandomDirection(Pcg32 rng)
    {
        float z = rng.Range(-1f, 1f);
        float a = rng.Range(0f, MathF.Tau);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>Colour of a particle at its age (start colour times the life gradient).</summary>
    public Color ColorAt(in Particle p) => StartColor * Color.Lerp(ColorOverLifeStart, ColorOverLifeEnd, p.Age / p.Lifetime);

    public float SizeAt(in Particle p) => p.Size * MathUtil.LerpUnclamped(1f, SizeOverLifeEnd, MathUtil.Clamp01(p.Age / p.Lifetime));

    /// <summary>World position of a particle, whatever the simulation space.</summary>
    public Vector3 WorldPosition(in Particle p) => SimulationSpace == ParticleSpace.World ? p.Position : Transform.TransformPoint(p.Position);
}

/// <summary>Steps every live particle system in the particles-and-audio slot.</summary>
internal sealed class ParticleSimulation : IStepSystem
{
    private readonly Engine _engine;
    private readonly RenderRegistry _registry;

    private ParticleSimulation(Engine engine)
    {
        _engine = engine;
        _registry = RenderRegistry.Of(engine);
    }

    public static void Ensure(Engine engine) => engine.Service(e =>
    {
        var s = new ParticleSimulation(e);
        e.AddSystem(StepSlot.ParticlesAndAudio, s);
        return s;
    });

    public void Step()
    {
        var time = _engine.TimeState;
        var rng = _engine.Random.Cosmetic;
        var list = _registry.Particles;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (!ps.Exists()) continue;
            ps.Simulate(ps.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime, rng);
        }
    }
}
