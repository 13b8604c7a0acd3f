/*
 * Checks the built-in meshes and the particle emitter against exact counts. The mesh test walks
 * the triangles of each shape and detail level. The particle tests build a system with Make inside
 * a TestKit, run a known number of frames at 60 to the second, and compare live and emitted counts
 * with rate times time. The kit has to exist before Make is called, and disposing it ends the run.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class PrimitiveMeshTests
{
    [Theory]
    [InlineData(PrimitiveKind.Box, 0, 12)]
    [InlineData(PrimitiveKind.Cylinder, 0, 48)]
    [InlineData(PrimitiveKind.Sphere, 0, 120)]
    [InlineData(PrimitiveKind.Capsule, 0, 144)]
    [InlineData(PrimitiveKind.Cone, 0, 24)]
    [InlineData(PrimitiveKind.Plane, 0, 2)]
    [InlineData(PrimitiveKind.Ring, 0, 48)]
    [InlineData(PrimitiveKind.Box, 2, 12)]
    [InlineData(PrimitiveKind.Cylinder, 1, 32)]
    [InlineData(PrimitiveKind.Cylinder, 2, 24)]
    [InlineData(PrimitiveKind.Sphere, 1, 48)]
    [InlineData(PrimitiveKind.Sphere, 2, 24)]
    [InlineData(PrimitiveKind.Capsule, 1, 64)]
    [InlineData(PrimitiveKind.Capsule, 2, 24)]
    [InlineData(PrimitiveKind.Cone, 2, 12)]
    [InlineData(PrimitiveKind.Ring, 2, 24)]
    [InlineData(PrimitiveKind.Sphere, 9, 24)] // past the last level: the last
    public void TriangleCountsAreKnownAndFacesPointOutwards(PrimitiveKind kind, int detail, int triangles)
    {
        var mesh = PrimitiveMesh.Get(kind, detail);
        Assert.Equal(triangles, mesh.TriangleCount);
        // The shapes fit a unit cube around the origin; the check samples the lowest x and the
        // highest y.
        Assert.True(mesh.BoundsMin.X >= -0.5f - 1e-5f && mesh.BoundsMax.Y <= 0.5f + 1e-5f);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Positions[mesh.Indices[i]];
            var b = mesh.Positions[mesh.Indices[i + 1]];
            var c = mesh.Positions[mesh.Indices[i + 2]];
            // The cross product follows the winding order and its length is twice the area, so a
            // near-zero length means a collapsed triangle.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.LengthSquared() > 1e-10f, $"degenerate triangle {i / 3}");
            // The summed vertex normals stand for the outward side; a negative dot product means
            // that the winding disagrees with them.
            var n = mesh.Normals[mesh.Indices[i]] + mesh.Normals[mesh.Indices[i + 1]] + mesh.Normals[mesh.Indices[i + 2]];
            Assert.True(Vector3.Dot(face, n) > 0, $"triangle {i / 3} of {kind} faces inwards");
        }
    }
}

public class ParticleTests
{
    /// <summary>
    /// A life of 10 seconds outlasts the runs here, so the live count equals the number emitted
    /// unless a cap applies. setup runs last and may override it.
    /// </summary>
    private static ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var ps = new SceneObject("Fx").AddComponent<ParticleSystem>();
        ps.StartLifetimeMin = ps.StartLifetimeMax = 10f;
        setup(ps);
        return ps;
    }

    /// <summary>
    /// The count is rate * frames / 60, such as 7 * 120 / 60 = 14. At 7 a second one frame owes
    /// 0.117 of a particle, so fractions must carry over between frames.
    /// </summary>
    [Theory]
    [InlineData(10f, 60, 10)]
    [InlineData(30f, 30, 15)]
    [InlineData(7f, 120, 14)]
    [InlineData(0f, 60, 0)]
    public void RateEmitsExactlyOverTime(float rate, int frames, int expected)
    {
        using var kit = TestKit.Create();
        var ps = Make(p => { p.EmissionRate = rate; p.Duration = 5f; });
        kit.RunFrames(frames);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void BurstsFireOncePerLoopAndTheCapHolds()
    {
        using var kit = TestKit.Create();
        var ps = Make(p =>
        {
            p.EmissionRate = 0;
            p.Duration = 1f;
            p.Bursts.Add(new ParticleBurst(0f, 5));
            p.Bursts.Add(new ParticleBurst(0.5f, 3));
        });
        Assert.Equal(0, ps.ParticleCount);
        kit.Step();                                 // the burst at 0 fires in the first particle step
        Assert.Equal(5, ps.ParticleCount);
        // Frame 30 completes half a second, so the second burst makes 5 + 3 = 8.
        kit.RunFrames(29);
        Assert.Equal(8, ps.ParticleCount);
        kit.RunFrames(30);                          // second loop begins with its burst at 0
        Assert.Equal(13, ps.ParticleCount);
        // The cap drops below the 13 alive. The live count must fall to 10, while the burst of 3
        // in the next half second still adds to the total: 13 + 3 = 16.
        ps.MaxParticles = 10;
        kit.RunFrames(30);
        Assert.Equal(10, ps.ParticleCount);
        Assert.Equal(16, ps.TotalEmitted);
    }

    [Fact]
    public void OneShotStopsAndParticlesDieOut()
    {
        using var kit = TestKit.Create();
        var ps = Make(p =>
        {
            p.Looping = false;
            p.Duration = 0.5f;
            p.EmissionRate = 20;
            p.StartLifetimeMin = p.StartLifetimeMax = 0.25f;
        });
        // One frame more than the 0.5 second duration, in which 20 a second gives 10 particles.
        kit.RunFrames(31);
        Assert.False(ps.IsPlaying);
        Assert.Equal(10, ps.TotalEmitted);
        // 20 frames are 0.33 seconds, longer than the 0.25 second life of the last particle.
        kit.RunFrames(20);
        Assert.False(ps.IsAlive);
    }

    [Fact]
    public void TimeScaleZeroFreezesScaledParticlesOnly()
    {
        using var kit = TestKit.Create();
        var scaled = Make(p => p.EmissionRate = 60);
        var unscaled = Make(p => { p.EmissionRate = 60; p.UseUnscaledTime = true; });
        Time.TimeScale = 0;
        kit.RunFrames(30);
        Assert.Equal(0, scaled.ParticleCount);
        // Half a second of real time at 60 a second gives 30, although game time stood still.
        Assert.Equal(30, unscaled.ParticleCount);
    }

    [Fact]
    public void SameSeedSameParticlesAndTheBattleStreamIsUntouched()
    {
        // Each run has its own kit with the same seed, disposed before the next one starts.
        Vector3[] Run()
        {
            using var kit = TestKit.Create(seed: 77);
            var ps = Make(p => { p.EmissionRate = 30; p.Shape = ParticleShape.Sphere; p.ShapeRadius = 1; });
            kit.RunFrames(20);
            // The battle stream must still give the first number of a fresh generator, which fails
            // if emitting particles had drawn from it.
            Assert.Equal(new Pcg32(77, 1).NextUInt(), kit.Engine.Random.Battle.NextUInt());
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void ConeEmitsAlongForwardWithinItsAngleAtTheMultipliedSpeed()
    {
        using var kit = TestKit.Create();
        var ps = Make(p =>
        {
            p.EmissionRate = 0;
            p.ConeAngle = 20;
            p.StartSpeedMin = p.StartSpeedMax = 2;
            p.StartSpeedMultiplier = 1.5f;
        });
        ps.Transform.EulerAngles = new Vector3(-90, 0, 0); // forward is world up
        // Emits at once without a step, so the velocities are still the starting ones: 2 * 1.5 =
        // 3.
        ps.Emit(50);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(3f, p.Velocity.Length(), 3);
            Assert.True(MathUtil.Angle(p.Velocity, Vector3.UnitY) <= 20.01f);
        }
    }
}
