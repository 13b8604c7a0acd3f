/*
 * Checks trigger events, raycasts and sphere overlaps of the physics world against plain loops
 * over the same random colliders, with Shapes as the reference geometry. Scatter builds a seeded
 * scene whose bodies all write to one shared journal, and a single kit.Step fills it. The expected
 * events are then worked out pair by pair and must match line for line, order included. After
 * that, 400 random queries run against the unmoved scene. The search switches are static on
 * PhysicsWorld and are set before the step, so they cover both the pair search and the queries.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

/// <summary>The grids must find exactly what testing every collider against every other would.</summary>
public class BroadPhaseTests
{
    /// <summary>
    /// The test turns off collisions of this layer with itself, so pairs that overlap but must stay
    /// silent occur too.
    /// </summary>
    private const int Helper = 24;

    /// <summary>
    /// The seed fixes the whole scene, but draws are taken in sequence: adding, removing or
    /// reordering one changes every collider after it. Names are unique, which lets results be
    /// compared by name.
    /// </summary>
    private static List<Collider> Scatter(int seed, List<string> journal)
    {
        var rng = new Random(seed);
        float[] radii = { 0.3f, 0.8f, 1.5f, 3f, 6f, 12f };   // every size class, some wider than the map
        int[] layers = { 16, 17, Helper };
        var all = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            // Some sit outside the map, in its edge cells.
            var p = new Vector3(rng.NextSingle() * 24 - 12, rng.NextSingle(), rng.NextSingle() * 40 - 20);
            bool trigger = rng.Next(2) == 0;
            int layer = layers[rng.Next(layers.Length)];
            // Scales the class by 0.5 up to 1.5, so 12 gives 6 to 18; a sphere then takes 0.6 of
            // that.
            float r = radii[rng.Next(radii.Length)] * (0.5f + rng.NextSingle());
            Collider c = rng.Next(3) == 0
                ? Bodies.Box("C" + i, p, new Vector3(r * rng.NextSingle() * 2, 1, r * 2), trigger, layer, rng.NextSingle() * 360, journal: journal)
                : Bodies.Sphere("C" + i, p, r * 0.6f, trigger, layer, journal: journal);
            // Only solid colliders can be static here; the draw is skipped for triggers.
            c.IsStatic = !trigger && rng.Next(4) == 0;
            all.Add(c);
        }
        return all;
    }

    private static ShapeData Shape(Collider c)
    {
        c.WorldShape(out var s);
        return s;
    }

    /// <summary>
    /// Wide leaves both switches off, WideByRows sets t_noBands and Scalar sets t_scalarSearch.
    /// </summary>
    public enum Search { Wide, WideByRows, Scalar }

    [Theory]
    [InlineData(1, Search.Wide)]
    [InlineData(2, Search.Wide)]
    [InlineData(3, Search.Wide)]
    [InlineData(1, Search.WideByRows)]
    [InlineData(2, Search.Scalar)]
    public void PairsAndQueriesMatchTestingEveryCollider(int seed, Search search)
    {
        using var kit = TestKit.Create();
        PhysicsWorld.t_scalarSearch = search == Search.Scalar;
        PhysicsWorld.t_noBands = search == Search.WideByRows;
        Physics.SetLayersCollide(Helper, Helper, false);
        var journal = new List<string>();
        var all = Scatter(seed, journal);
        kit.Step();

        var expected = new List<string>();
        foreach (var a in all)
            foreach (var b in all)
            {
                // Takes each pair once, lower id first, and needs at least one trigger: two solid
                // bodies give no event.
                if (a.Id >= b.Id || !(a.IsTrigger || b.IsTrigger) || a.IsStatic && b.IsStatic) continue;
                if (!Physics.GetLayersCollide(a.Layer, b.Layer) || !Shapes.Overlap(Shape(a), Shape(b))) continue;
                // Both bodies are told of the contact, the one with the lower id first.
                expected.Add($"{a.Name}+{b.Name}");
                expected.Add($"{b.Name}+{a.Name}");
            }
        // Keeps the comparison from passing on a nearly empty scene.
        Assert.True(expected.Count > 40);
        Assert.Equal(expected, journal);

        var rng = new Random(seed * 7);
        var hits = new List<RaycastHit>();
        var found = new List<Collider>();
        for (int q = 0; q < 400; q++)
        {
            var o = new Vector3(rng.NextSingle() * 30 - 15, rng.NextSingle() * 4 - 2, rng.NextSingle() * 50 - 25);
            // Every tenth ray goes straight up, the rest run nearly level. None of the level ones
            // is normalised, while max still counts in world units.
            var d = q % 10 == 0 ? Vector3.UnitY : new Vector3(rng.NextSingle() - 0.5f, (rng.NextSingle() - 0.5f) * 0.2f, rng.NextSingle() - 0.5f);
            float max = q % 3 == 0 ? float.PositiveInfinity : rng.NextSingle() * 20;
            Physics.RaycastAll(o, d, hits, max, includeTriggers: true);
            var dir = Vector3.Normalize(d);
            // Both sides are sorted by name, as hits at equal distance have no fixed order; the
            // distance order is checked separately.
            var brute = all.Where(c => Shapes.Ray(Shape(c), o, dir, max, out _, out _)).Select(c => c.Name).OrderBy(n => n);
            Assert.Equal(brute, hits.Select(h => h.Object.Name).OrderBy(n => n));
            for (int i = 1; i < hits.Count; i++) Assert.True(hits[i - 1].Distance <= hits[i].Distance);
            // The nearest hit is the first of them all, and a yes-or-no cast agrees.
            Assert.Equal(hits.Count > 0, Physics.Raycast(o, d, out var first, max, includeTriggers: true));
            if (hits.Count > 0) Assert.Same(hits[0].Collider, first.Collider);
            Assert.Equal(hits.Count > 0, Physics.Raycast(o, d, max, includeTriggers: true));

            float r = rng.NextSingle() * 3;
            Physics.OverlapSphere(o with { Y = 0.5f }, r, found, includeTriggers: true);
            // Not sorted: overlaps must come back in creation order.
            Assert.Equal(all.Where(c => Shapes.SphereShape(o with { Y = 0.5f }, r, Shape(c))), found);
        }
        PhysicsWorld.t_scalarSearch = PhysicsWorld.t_noBands = false;
    }
}
