/*
 * Builds the box, cylinder, sphere, capsule, cone, plane and ring as vertex and index arrays, at
 * three levels of detail. The static initialisers make every shape at every level once, and Get
 * then only looks up the shared instance. Make picks a generator per kind; each one fills a fresh
 * Builder, whose Triangle decides the winding from an outward direction, so generators need not
 * order corners by hand. The private constructor copies the Builder's lists into arrays and
 * measures the bounds. Callers share those arrays, so writing into one changes that shape for
 * every user.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// The values index the inner arrays of s_meshes, so they must run from 0 without gaps.
/// </summary>
public enum PrimitiveKind
{
    Box,
    Cylinder,
    Sphere,
    Capsule,
    Cone,
    Plane,
    Ring,
}

/// <summary>
/// Low-poly geometry made here, so triangle counts are known without a window. Every primitive
/// fits a unit cube centred on its origin; the plane and the ring lie flat in x-z facing +y.
/// Triangles wind so that (b - a) x (c - a) points outwards.
/// </summary>
public sealed class PrimitiveMesh
{
    public const int RoundSegments = 12;
    public const int SphereRings = 6;
    public const int CapsuleHemisphereRings = 3;
    public const int RingSegments = 24;
    /// <summary>
    /// The outer radius is 0.5, so the band is 0.1 wide.
    /// </summary>
    public const float RingInnerRadius = 0.4f;

    /// <summary>
    /// Segments goes round the cylinder, cone, sphere and capsule; the box and the plane use none
    /// of these counts.
    /// </summary>
    private readonly record struct Detail(int Segments, int SphereRings, int CapsuleRings, int RingSegments);

    // Full detail, then fewer segments for parts a few pixels across where the full count is wasted.
    private static readonly Detail[] Details =
    [
        new(RoundSegments, SphereRings, CapsuleHemisphereRings, RingSegments),
        new(8, 4, 2, 16),
        new(6, 3, 1, 12),
    ];

    public static int DetailLevels => Details.Length;

    /// <summary>
    /// Must stay below Details: static initialisers run in textual order, and this one reads that
    /// array. The first index is the detail level, the second the kind.
    /// </summary>
    private static readonly PrimitiveMesh[][] s_meshes =
        Details.Select(d => Enum.GetValues<PrimitiveKind>().Select(k => Make(k, d)).ToArray()).ToArray();

    private PrimitiveMesh(PrimitiveKind kind, Builder b)
    {
        Kind = kind;
        Positions = b.Positions.ToArray();
        Normals = b.Normals.ToArray();
        UVs = b.UVs.ToArray();
        Indices = b.Indices.ToArray();
        // Starting from inverted extremes lets the first vertex set both ends. The bounds follow
        // the actual vertices, not the ideal shape: a cylinder of 6 segments has no vertex at 90
        // degrees, so it reaches only 0.5 * sin 60 = 0.433 in z.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        BoundsMin = min;
        BoundsMax = max;
    }

    public PrimitiveKind Kind { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] UVs { get; }
    public int[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }

    public static PrimitiveMesh Get(PrimitiveKind kind) => s_meshes[0][(int)kind];

    /// <summary>The same shape with fewer segments at each higher level (0 is full); boxes and planes never change.</summary>
    public static PrimitiveMesh Get(PrimitiveKind kind, int detailLevel) => s_meshes[Math.Clamp(detailLevel, 0, Details.Length - 1)][(int)kind];
    public static PrimitiveMesh Box => Get(PrimitiveKind.Box);
    public static PrimitiveMesh Cylinder => Get(PrimitiveKind.Cylinder);
    public static PrimitiveMesh Sphere => Get(PrimitiveKind.Sphere);
    public static PrimitiveMesh Capsule => Get(PrimitiveKind.Capsule);
    public static PrimitiveMesh Cone => Get(PrimitiveKind.Cone);
    public static PrimitiveMesh Plane => Get(PrimitiveKind.Plane);
    public static PrimitiveMesh Ring => Get(PrimitiveKind.Ring);

    /// <summary>
    /// A new kind needs its own case: without one the Builder stays empty, and the mesh has no
    /// triangles and a BoundsMin above its BoundsMax.
    /// </summary>
    private static PrimitiveMesh Make(PrimitiveKind kind, Detail d)
    {
        var b = new Builder();
        switch (kind)
        {
            case PrimitiveKind.Box: MakeBox(b); break;
            case PrimitiveKind.Cylinder: MakeCylinder(b, d.Segments); break;
            case PrimitiveKind.Sphere: MakeLathe(b, SphereProfile(d.SphereRings), d.Segments); break;
            case PrimitiveKind.Capsule: MakeLathe(b, CapsuleProfile(d.CapsuleRings), d.Segments); break;
            case PrimitiveKind.Cone: MakeCone(b, d.Segments); break;
            case PrimitiveKind.Plane: MakePlane(b); break;
            case PrimitiveKind.Ring: MakeRing(b, d.RingSegments); break;
        }
        return new PrimitiveMesh(kind, b);
    }

    /// <summary>
    /// Each face has its own four vertices, 24 in all, because a corner shared by three faces would
    /// need three normals.
    /// </summary>
    private static void MakeBox(Builder b)
    {
        Span<Vector3> normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in normals)
        {
            // UnitY crossed with a vertical normal is zero, so the top and bottom take UnitX
            // instead. On the four sides v then comes out as +y, which keeps the texture upright.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.Cross(Vector3.UnitY, n);
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int i0 = b.Vertex(c + (-u - v) * 0.5f, n, new Vector2(0, 0));
            int i1 = b.Vertex(c + (u - v) * 0.5f, n, new Vector2(1, 0));
            int i2 = b.Vertex(c + (u + v) * 0.5f, n, new Vector2(1, 1));
            int i3 = b.Vertex(c + (-u + v) * 0.5f, n, new Vector2(0, 1));
            b.Quad(i0, i1, i2, i3, n);
        }
    }

    private static Vector3 Around(float angle, float radius, float y) => new(MathF.Cos(angle) * radius, y, MathF.Sin(angle) * radius);

    /// <summary>
    /// Neighbouring segments repeat their shared edge with equal normals, so the side shades
    /// smoothly, while u can end at 1 and start at 0 on the same seam.
    /// </summary>
    private static void MakeCylinder(Builder b, int s)
    {
        const float r = 0.5f;
        for (int i = 0; i < s; i++)
        {
            float a0 = i * MathF.Tau / s, a1 = (i + 1) * MathF.Tau / s;
            var n0 = Around(a0, 1, 0);
            var n1 = Around(a1, 1, 0);
            int b0 = b.Vertex(Around(a0, r, -0.5f), n0, new Vector2(i / (float)s, 0));
            int b1 = b.Vertex(Around(a1, r, -0.5f), n1, new Vector2((i + 1) / (float)s, 0));
            int t1 = b.Vertex(Around(a1, r, 0.5f), n1, new Vector2((i + 1) / (float)s, 1));
            int t0 = b.Vertex(Around(a0, r, 0.5f), n0, new Vector2(i / (float)s, 1));
            b.Quad(b0, b1, t1, t0, Around((a0 + a1) * 0.5f, 1, 0));
        }
        Cap(b, 0.5f, Vector3.UnitY, r, s);
        Cap(b, -0.5f, -Vector3.UnitY, r, s);
    }

    /// <summary>
    /// The rim has vertices of its own, since the side's normals point elsewhere and sharing them
    /// would round off the hard edge. The texture is laid flat over the disc, x and z from
    /// -0.5..0.5 to 0..1.
    /// </summary>
    private static void Cap(Builder b, float y, Vector3 n, float r, int s)
    {
        int c = b.Vertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = b.Positions.Count;
        for (int i = 0; i < s; i++)
        {
            var p = Around(i * MathF.Tau / s, r, y);
            b.Vertex(p, n, new Vector2(p.X + 0.5f, p.Z + 0.5f));
        }
        // The modulo closes the fan: with 12 segments the last triangle joins rim vertex 11 to rim
        // vertex 0.
        for (int i = 0; i < s; i++) b.Triangle(c, first + i, first + (i + 1) % s, n);
    }

    private static void MakeCone(Builder b, int s)
    {
        const float r = 0.5f;
        // The side normal leans up by the slope (radius 0.5 over height 1).
        float slope = r / 1f;
        for (int i = 0; i < s; i++)
        {
            float a0 = i * MathF.Tau / s, a1 = (i + 1) * MathF.Tau / s, am = (a0 + a1) * 0.5f;
            // (cos, 0.5, sin) is perpendicular to the edge from base to tip, (-0.5 cos, 1, -0.5
            // sin): the dot product is -0.5 + 0.5 = 0.
            var n0 = Vector3.Normalize(Around(a0, 1, slope));
            var n1 = Vector3.Normalize(Around(a1, 1, slope));
            var nm = Vector3.Normalize(Around(am, 1, slope));
            int p0 = b.Vertex(Around(a0, r, -0.5f), n0, new Vector2(i / (float)s, 0));
            int p1 = b.Vertex(Around(a1, r, -0.5f), n1, new Vector2((i + 1) / (float)s, 0));
            // The tip is repeated per segment, because no single normal there suits all sides;
            // each copy takes the normal of its segment's middle.
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), nm, new Vector2((i + 0.5f) / s, 1));
            b.Triangle(p0, p1, tip, nm);
        }
        Cap(b, -0.5f, -Vector3.UnitY, r, s);
    }

    private static void MakePlane(Builder b)
    {
        var n = Vector3.UnitY;
        int i0 = b.Vertex(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 0));
        int i1 = b.Vertex(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 0));
        int i2 = b.Vertex(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 1));
        int i3 = b.Vertex(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 1));
        b.Quad(i0, i1, i2, i3, n);
    }

    /// <summary>
    /// u runs round the ring and v from 0 at the inner edge to 1 at the outer.
    /// </summary>
    private static void MakeRing(Builder b, int s)
    {
        var n = Vector3.UnitY;
        for (int i = 0; i < s; i++)
        {
            float a0 = i * MathF.Tau / s, a1 = (i + 1) * MathF.Tau / s;
            int o0 = b.Vertex(Around(a0, 0.5f, 0), n, new Vector2(i / (float)s, 1));
            int o1 = b.Vertex(Around(a1, 0.5f, 0), n, new Vector2((i + 1) / (float)s, 1));
            int i1 = b.Vertex(Around(a1, RingInnerRadius, 0), n, new Vector2((i + 1) / (float)s, 0));
            int i0 = b.Vertex(Around(a0, RingInnerRadius, 0), n, new Vector2(i / (float)s, 0));
            b.Quad(o0, o1, i1, i0, n);
        }
    }

    // Profiles run from the top pole down: (radius, height, normal in the r-y plane).
    private static List<(float r, float y, Vector2 n)> SphereProfile(int rings)
    {
        var list = new List<(float, float, Vector2)>();
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI / rings;
            list.Add((0.5f * MathF.Sin(phi), 0.5f * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi))));
        }
        return list;
    }

    private static List<(float r, float y, Vector2 n)> CapsuleProfile(int rings)
    {
        // The hemisphere centres sit at y = 0.25 and -0.25, so with radius 0.25 the ends reach 0.5
        // and -0.5.
        const float r = 0.25f, half = 0.25f;
        var list = new List<(float, float, Vector2)>();
        for (int j = 0; j <= rings; j++)
        {
            float phi = j * MathF.PI * 0.5f / rings;
            list.Add((r * MathF.Sin(phi), half + r * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi))));
        }
        // Starts again at 90 degrees, so the equator appears twice, at both heights; the band
        // between those two rows is the straight side.
        for (int j = 0; j <= rings; j++)
        {
            float phi = MathF.PI * 0.5f + j * MathF.PI * 0.5f / rings;
            list.Add((r * MathF.Sin(phi), -half + r * MathF.Cos(phi), new Vector2(MathF.Sin(phi), MathF.Cos(phi))));
        }
        return list;
    }

    /// <summary>
    /// Turns a profile about the y axis. Each row has s + 1 vertices, the last on top of the first,
    /// so the texture seam has both u = 0 and u = 1. v is spaced by row, not by height: the full
    /// capsule's straight side is half its height but takes only one seventh of v.
    /// </summary>
    private static void MakeLathe(Builder b, List<(float r, float y, Vector2 n)> profile, int s)
    {
        int rows = profile.Count;
        int start = b.Positions.Count;
        for (int j = 0; j < rows; j++)
        {
            var (r, y, n2) = profile[j];
            for (int i = 0; i <= s; i++)
            {
                float a = i * MathF.Tau / s;
                var n = Vector3.Normalize(new Vector3(MathF.Cos(a) * n2.X, n2.Y, MathF.Sin(a) * n2.X));
                b.Vertex(Around(a, r, y), n, new Vector2(i / (float)s, 1f - j / (float)(rows - 1)));
            }
        }
        for (int j = 0; j < rows - 1; j++)
            for (int i = 0; i < s; i++)
            {
                // a and c lie on the upper row, d and e right below them. With 12 segments, row 1
                // and i = 0 give 13, 14, 26 and 27.
                int a = start + j * (s + 1) + i, c = a + 1, d = a + s + 1, e = d + 1;
                var outward = b.Normals[a] + b.Normals[c] + b.Normals[d] + b.Normals[e];
                // At a pole the whole row falls on one point, so half of the quad would have no
                // area and only the other triangle is added. A tolerance is needed since the sine
                // of a float pi is not exactly 0. The full sphere thus has 2 * 12 + 4 * 24 = 120
                // triangles.
                if (profile[j].r < 1e-6f) b.Triangle(a, e, d, outward);
                else if (profile[j + 1].r < 1e-6f) b.Triangle(a, c, d, outward);
                else b.Quad(a, c, e, d, outward);
            }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Positions = new();
        public readonly List<Vector3> Normals = new();
        public readonly List<Vector2> UVs = new();
        public readonly List<int> Indices = new();

        /// <summary>
        /// The three lists grow together, so the returned index is valid in each of them.
        /// </summary>
        public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
        {
            Positions.Add(p);
            Normals.Add(n);
            UVs.Add(uv);
            return Positions.Count - 1;
        }

        /// <summary>Adds a triangle wound so its face normal agrees with the outward direction.</summary>
        public void Triangle(int a, int b, int c, Vector3 outward)
        {
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            // Swapping two corners reverses the face normal. The plane's first triangle gives (0,
            // -1, 0) against +y, so it is stored as i0, i2, i1. Only the sign counts, so outward
            // need not have unit length.
            if (Vector3.Dot(face, outward) < 0) (b, c) = (c, b);
            Indices.Add(a); Indices.Add(b); Indices.Add(c);
        }

        /// <summary>
        /// Corners must follow the perimeter, in either direction, because the split runs along a
        /// to c.
        /// </summary>
        public void Quad(int a, int b, int c, int d, Vector3 outward)
        {
            Triangle(a, b, c, outward);
            Triangle(a, c, d, outward);
        }
    }
}
