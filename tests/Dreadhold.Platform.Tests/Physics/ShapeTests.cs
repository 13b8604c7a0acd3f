/*
 * Checks Shapes.BoxBox and Shapes.Ray on thousands of random boxes against answers worked out
 * another way. RandomBox supplies the boxes; Corners and SeparatedByCorners give the expected
 * overlap by brute projection, and Gap confirms it by walking to a common point. Local and Outside
 * measure points in a box's own frame, which lets the ray test judge hits and misses. The seeds
 * are fixed, so a failure repeats, but one more or one fewer random draw changes every box after
 * it.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests;

/// <summary>The exact shape tests against slower answers that do not share their algebra.</summary>
public class ShapeTests
{
    private static ShapeData RandomBox(Random rng, float spread)
    {
        // Turning the three unit axes by one unit quaternion keeps them perpendicular and of
        // length 1, which Local and Corners rely on.
        var rot = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
        return new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * spread,
            Half = new Vector3(0.1f + rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + rng.NextSingle()),
            AxisX = Vector3.Transform(Vector3.UnitX, rot),
            AxisY = Vector3.Transform(Vector3.UnitY, rot),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rot),
        };
    }

    /// <summary>
    /// Dot products with the axes give box coordinates without an inverse matrix; this holds
    /// because the axes are orthonormal.
    /// </summary>
    private static Vector3 Local(in ShapeData box, Vector3 p)
    {
        var m = p - box.Center;
        return new Vector3(Vector3.Dot(m, box.AxisX), Vector3.Dot(m, box.AxisY), Vector3.Dot(m, box.AxisZ));
    }

    /// <summary>How far outside the box a point lies along its worst axis (negative inside).</summary>
    private static float Outside(in ShapeData box, Vector3 p)
    {
        // With half sizes (1, 1, 1), a local point (1.2, 0, 0) gives (0.2, -1, -1) and so 0.2; the
        // centre gives -1. Zero means on the surface.
        var l = Vector3.Abs(Local(box, p)) - box.Half;
        return MathF.Max(l.X, MathF.Max(l.Y, l.Z));
    }

    /// <summary>Separated along one of the 15 axes, found from the boxes' corners.</summary>
    private static bool SeparatedByCorners(in ShapeData a, in ShapeData b)
    {
        var ua = new[] { a.AxisX, a.AxisY, a.AxisZ };
        var ub = new[] { b.AxisX, b.AxisY, b.AxisZ };
        var axes = ua.Concat(ub).ToList();
        foreach (var u in ua)
            foreach (var v in ub)
            {
                var c = Vector3.Cross(u, v);
                // Parallel edges give a cross product near zero, which can't be normalized. The
                // face axes already cover that case.
                if (c.LengthSquared() > 1e-8f) axes.Add(Vector3.Normalize(c));
            }
        // The corners go into locals because a lambda can't capture an in parameter.
        var ca = Corners(a);
        var cb = Corners(b);
        // The comparison is strict, so boxes that just touch are not separated and count as
        // overlapping.
        return axes.Any(ax => ca.Max(p => Vector3.Dot(p, ax)) < cb.Min(p => Vector3.Dot(p, ax)) ||
                              cb.Max(p => Vector3.Dot(p, ax)) < ca.Min(p => Vector3.Dot(p, ax)));
    }

    private static Vector3[] Corners(in ShapeData s)
    {
        var list = new List<Vector3>();
        foreach (int i in new[] { -1, 1 })
            foreach (int j in new[] { -1, 1 })
                foreach (int k in new[] { -1, 1 })
                    list.Add(s.Center + s.AxisX * (s.Half.X * i) + s.AxisY * (s.Half.Y * j) + s.AxisZ * (s.Half.Z * k));
        return list.ToArray();
    }

    /// <summary>Alternating projections close in on a common point when the boxes meet.</summary>
    private static float Gap(in ShapeData a, in ShapeData b)
    {
        // After each round q lies in b and p in a. A tiny distance therefore proves that the boxes
        // meet, while a larger one may only mean slow convergence, so callers can't read it as
        // proof of separation.
        var p = a.Center;
        var q = p;
        for (int i = 0; i < 200; i++)
        {
            q = Shapes.ClosestOnBox(p, b);
            p = Shapes.ClosestOnBox(q, a);
        }
        return Vector3.Distance(p, q);
    }

    [Fact]
    public void BoxesOverlap_ExactlyWhenNoAxisFromTheirCornersSeparatesThem()
    {
        var rng = new Random(11);
        int overlaps = 0, apart = 0;
        for (int n = 0; n < 3000; n++)
        {
            var a = RandomBox(rng, 4);
            var b = RandomBox(rng, 4);
            bool expected = !SeparatedByCorners(a, b);
            Assert.Equal(expected, Shapes.BoxBox(a, b));
            // The answer must not depend on the order of the arguments.
            Assert.Equal(expected, Shapes.BoxBox(b, a));
            if (Gap(a, b) < 1e-5f) Assert.True(expected, "a common point was found");
            if (expected) overlaps++; else apart++;
        }
        // Guards against a one-sided sample, in which a test that gave one constant answer could
        // pass.
        Assert.True(overlaps > 300 && apart > 300, $"{overlaps} overlapping, {apart} apart");
    }

    [Fact]
    public void RaysEnterBoxesOnTheirSurface_AndMissOnlyWhatTheyNeverCross()
    {
        var rng = new Random(5);
        int hits = 0, misses = 0;
        for (int n = 0; n < 2000; n++)
        {
            var box = RandomBox(rng, 2);
            var o = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 8;
            // Aims at the centre with up to 1.5 of error on each axis before normalizing, so that
            // both hits and misses turn up.
            var dir = Vector3.Normalize(box.Center - o + new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 3);
            if (Outside(box, o) < 1e-4f) continue;  // inside or on the surface
            float max = rng.NextSingle() * 10;
            if (Shapes.Ray(box, o, dir, max, out float t, out var normal))
            {
                hits++;
                Assert.InRange(t, 0, max);
                var p = o + dir * t;
                Assert.InRange(Outside(box, p), -1e-4f, 1e-4f);               // on the surface
                // A step back along the ray must be outside, which tells the entry point from the
                // exit point: both lie on the surface.
                Assert.True(Outside(box, o + dir * (t - 1e-3f)) > 0, "where the ray enters");
                Assert.Equal(1f, normal.Length(), 3);
                Assert.True(Outside(box, p + normal * 1e-3f) > 0, "the normal points out");
            }
            else
            {
                misses++;
                // Samples the ray every 0.01 up to max. The tolerance lets a ray graze the surface
                // without counting as a crossing.
                for (float s = 0; s <= max; s += 0.01f)
                    Assert.True(Outside(box, o + dir * s) > -1e-4f, $"a miss crossed the box at {s}");
            }
        }
        Assert.True(hits > 200 && misses > 200, $"{hits} hits, {misses} misses");
    }
}
