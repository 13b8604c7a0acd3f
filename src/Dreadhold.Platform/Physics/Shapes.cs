/*
 * Collision geometry: world-space bounds, the record of a ray hit, and exact tests on spheres and
 * oriented boxes. Overlap and Ray read ShapeData.Kind and pass on to the routine for that pair or
 * shape. A sphere against a box reduces to the box's closest point, two boxes go through BoxBox,
 * and a ray against a box is narrowed by Slab once per axis on one shared interval. RayAabb does
 * the same narrowing for axis-aligned bounds but reports no face. The box maths relies on the axes
 * being unit length and perpendicular.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
    /// <summary>
    /// Corners are stored as given, so min must not exceed max on any axis; if it does, Contains is
    /// false for every point.
    /// </summary>
    public Bounds(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public override string ToString() => $"Bounds({Min}, {Max})";
}

/// <summary>One collider met by a ray or a line.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, float distance, Vector3 normal)
    {
        Collider = collider;
        Point = point;
        Distance = distance;
        Normal = normal;
    }

    public Collider Collider { get; }
    /// <summary>
    /// Read through the collider at each access, whereas Point, Distance and Normal stay as they
    /// were when the hit was made.
    /// </summary>
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    /// <summary>Where the ray enters the collider.</summary>
    public Vector3 Point { get; }
    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }
    /// <summary>Outward surface normal at <see cref="Point"/>.</summary>
    public Vector3 Normal { get; }
}

internal enum ShapeKind : byte { Sphere, Box }

/// <summary>A collider's shape in world space: a sphere, or an oriented box (centre, unit axes, half sizes).</summary>
internal struct ShapeData
{
    public Vector3 Min, Max;
    public Vector3 Ext;             // half size of the bounds, around Center
    public Vector3 Center;
    public float Radius;
    /// <summary>
    /// Must be unit length and perpendicular: dot products with them are used directly as distances
    /// along the box and compared with Half.
    /// </summary>
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;
    public ShapeKind Kind;
}

/// <summary>Exact tests between shapes; touching counts as overlapping.</summary>
internal static class Shapes
{
    public static bool Overlap(in ShapeData a, in ShapeData b)
    {
        if (a.Kind == ShapeKind.Sphere)
            return b.Kind == ShapeKind.Sphere ? SphereSphere(a.Center, a.Radius, b.Center, b.Radius) : SphereBox(a.Center, a.Radius, b);
        // Overlap is symmetric, so box against sphere swaps the arguments and reuses SphereBox.
        return b.Kind == ShapeKind.Sphere ? SphereBox(b.Center, b.Radius, a) : BoxBox(a, b);
    }

    public static bool SphereSphere(Vector3 ca, float ra, Vector3 cb, float rb)
    {
        float r = ra + rb;
        return Vector3.DistanceSquared(ca, cb) <= r * r;
    }

    public static bool SphereBox(Vector3 c, float r, in ShapeData box) =>
        Vector3.DistanceSquared(c, ClosestOnBox(c, box)) <= r * r;

    public static bool SphereShape(Vector3 c, float r, in ShapeData s) =>
        s.Kind == ShapeKind.Sphere ? SphereSphere(c, r, s.Center, s.Radius) : SphereBox(c, r, s);

    public static Vector3 ClosestOnBox(Vector3 p, in ShapeData box)
    {
        var d = p - box.Center;
        // Half must not be negative, or Math.Clamp throws. With Half.X 2, an offset of 5 along
        // AxisX becomes 2 and an offset of 1 stays 1, so a point inside the box comes back as
        // itself, up to rounding.
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>Separating-axis test of two oriented boxes: their 3 + 3 face axes and 9 edge pairs.</summary>
    public static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        const float eps = 1e-6f;   // keeps near-parallel edge pairs from separating on noise
        float ea0 = a.Half.X, ea1 = a.Half.Y, ea2 = a.Half.Z;
        float eb0 = b.Half.X, eb1 = b.Half.Y, eb2 = b.Half.Z;
        // b's axes in a's frame, and the centres' offset in a's frame.
        float r00 = Vector3.Dot(a.AxisX, b.AxisX), r01 = Vector3.Dot(a.AxisX, b.AxisY), r02 = Vector3.Dot(a.AxisX, b.AxisZ);
        float r10 = Vector3.Dot(a.AxisY, b.AxisX), r11 = Vector3.Dot(a.AxisY, b.AxisY), r12 = Vector3.Dot(a.AxisY, b.AxisZ);
        float r20 = Vector3.Dot(a.AxisZ, b.AxisX), r21 = Vector3.Dot(a.AxisZ, b.AxisY), r22 = Vector3.Dot(a.AxisZ, b.AxisZ);
        // The margin sits on every entry, so it grows with the half sizes: boxes separated by only
        // a tiny gap can still be reported as overlapping.
        float q00 = MathF.Abs(r00) + eps, q01 = MathF.Abs(r01) + eps, q02 = MathF.Abs(r02) + eps;
        float q10 = MathF.Abs(r10) + eps, q11 = MathF.Abs(r11) + eps, q12 = MathF.Abs(r12) + eps;
        float q20 = MathF.Abs(r20) + eps, q21 = MathF.Abs(r21) + eps, q22 = MathF.Abs(r22) + eps;
        var d = b.Center - a.Center;
        float t0 = Vector3.Dot(d, a.AxisX), t1 = Vector3.Dot(d, a.AxisY), t2 = Vector3.Dot(d, a.AxisZ);

        // On a's own axes, the boxes are apart when the centre offset exceeds a's half size plus
        // b's projected one. Aligned boxes of half size 1 with centres 3 apart give 3 > 2, a gap;
        // 2 apart, they touch and go on.
        if (MathF.Abs(t0) > ea0 + eb0 * q00 + eb1 * q01 + eb2 * q02) return false;
        if (MathF.Abs(t1) > ea1 + eb0 * q10 + eb1 * q11 + eb2 * q12) return false;
        if (MathF.Abs(t2) > ea2 + eb0 * q20 + eb1 * q21 + eb2 * q22) return false;

        // The same test on b's axes: the offset is projected through a column of r, and a's half
        // sizes through the matching column of q.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) > ea0 * q00 + ea1 * q10 + ea2 * q20 + eb0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) > ea0 * q01 + ea1 * q11 + ea2 * q21 + eb1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) > ea0 * q02 + ea1 * q12 + ea2 * q22 + eb2) return false;

        // Edge pairs, a's X axis crossed with each of b's. The cross product is not normalized,
        // but both sides scale with its length, so the comparison holds. It is perpendicular to
        // both source edges, which is why their half sizes are missing from the sum.
        if (MathF.Abs(t2 * r10 - t1 * r20) > ea1 * q20 + ea2 * q10 + eb1 * q02 + eb2 * q01) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) > ea1 * q21 + ea2 * q11 + eb0 * q02 + eb2 * q00) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) > ea1 * q22 + ea2 * q12 + eb0 * q01 + eb1 * q00) return false;

        if (MathF.Abs(t0 * r20 - t2 * r00) > ea0 * q20 + ea2 * q00 + eb1 * q12 + eb2 * q11) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) > ea0 * q21 + ea2 * q01 + eb0 * q12 + eb2 * q10) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) > ea0 * q22 + ea2 * q02 + eb0 * q11 + eb1 * q10) return false;

        if (MathF.Abs(t1 * r00 - t0 * r10) > ea0 * q10 + ea1 * q00 + eb1 * q22 + eb2 * q21) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) > ea0 * q11 + ea1 * q01 + eb0 * q22 + eb2 * q20) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) > ea0 * q12 + ea1 * q02 + eb0 * q21 + eb1 * q20) return false;
        // No axis of the fifteen shows a gap, which for two convex boxes means they overlap.
        return true;
    }

    /// <summary>
    /// Distance along a unit direction to where the ray enters the shape, within [0, maxDistance].
    /// A shape that holds the origin is not entered, so it is not hit.
    /// </summary>
    public static bool Ray(in ShapeData s, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.Kind == ShapeKind.Sphere
            ? RaySphere(s.Center, s.Radius, o, dir, maxDistance, out distance, out normal)
            : RayBox(s, o, dir, maxDistance, out distance, out normal);
    }

    private static bool RaySphere(Vector3 c, float r, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = o - c;
        // Constant term of t² + 2bt + cc = 0, the distances at which the ray meets the surface; t²
        // has no factor only because dir is unit length.
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0) return false;                 // origin inside
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false;                  // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        // The smaller root is the entry. From 5 away, straight at a sphere of radius 1: cc = 24, b
        // = -5, disc = 1, t = 4. The floor at 0 absorbs rounding when the origin lies on the
        // surface.
        float t = MathF.Max(0, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        // A zero radius leaves no surface direction and would divide by zero, so the normal faces
        // back along the ray.
        normal = r > 0 ? (o + dir * t - c) / r : -dir;
        return true;
    }

    private static bool RayBox(in ShapeData s, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = o - s.Center;
        float ox = Vector3.Dot(m, s.AxisX), oy = Vector3.Dot(m, s.AxisY), oz = Vector3.Dot(m, s.AxisZ);
        if (MathF.Abs(ox) < s.Half.X && MathF.Abs(oy) < s.Half.Y && MathF.Abs(oz) < s.Half.Z) return false; // origin inside
        // Starting at 0 keeps faces behind the origin from counting as entries; axis -1 means no
        // face has been entered yet.
        float tmin = 0, tmax = maxDistance;
        int axis = -1;
        float sign = 0;
        if (!Slab(ox, Vector3.Dot(dir, s.AxisX), s.Half.X, 0, ref tmin, ref tmax, ref axis, ref sign) ||
            !Slab(oy, Vector3.Dot(dir, s.AxisY), s.Half.Y, 1, ref tmin, ref tmax, ref axis, ref sign) ||
            !Slab(oz, Vector3.Dot(dir, s.AxisZ), s.Half.Z, 2, ref tmin, ref tmax, ref axis, ref sign)) return false;
        if (axis < 0) return false; // never crosses a face: the ray runs inside a face plane from within
        distance = tmin;
        normal = (axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ) * sign;
        return true;
    }

    // One pair of faces, in the box's frame: narrows [tmin, tmax] and remembers the face entered last.
    private static bool Slab(float origin, float dir, float half, int index, ref float tmin, ref float tmax, ref int axis, ref float sign)
    {
        // Parallel to the faces, the ray is between them for its whole length or not at all, so
        // the interval and the axis are left alone.
        if (MathF.Abs(dir) < 1e-12f) return origin >= -half && origin <= half;
        float inv = 1f / dir;
        float t1 = (-half - origin) * inv, t2 = (half - origin) * inv;
        float s1 = -1;
        // After the swap t1 is the entry. Origin -5, direction 1, half 1 gives 4 and 6, entering
        // the negative face, so the sign is -1; a ray coming from the other side swaps and gets 1.
        if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1; }
        // The latest entry decides the face. The second condition accepts an entry exactly at 0,
        // an origin on a face, while none is recorded; later ties keep the earlier axis.
        if (t1 > tmin || axis < 0 && t1 >= tmin) { tmin = t1; axis = index; sign = s1; }
        if (t2 < tmax) tmax = t2;
        return tmin <= tmax;
    }

    /// <summary>Slab test of a ray against an axis-aligned box, within [t0, t1].</summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, ref float t0, ref float t1)
    {
        // inv holds the reciprocals of the ray's direction. Unlike Ray, an origin inside the box
        // passes, and t0 and t1 may already be narrowed when the result is false.
        float tx1 = (min.X - o.X) * inv.X, tx2 = (max.X - o.X) * inv.X;
        float a = MathF.Min(tx1, tx2), b = MathF.Max(tx1, tx2);
        // NaN comes from 0 times infinity: no movement on this axis and an origin exactly on a
        // face plane. The origin alone then decides, and the interval is kept.
        if (float.IsNaN(a)) { if (o.X < min.X || o.X > max.X) return false; }
        else { t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b); }
        float ty1 = (min.Y - o.Y) * inv.Y, ty2 = (max.Y - o.Y) * inv.Y;
        a = MathF.Min(ty1, ty2); b = MathF.Max(ty1, ty2);
        if (float.IsNaN(a)) { if (o.Y < min.Y || o.Y > max.Y) return false; }
        else { t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b); }
        float tz1 = (min.Z - o.Z) * inv.Z, tz2 = (max.Z - o.Z) * inv.Z;
        a = MathF.Min(tz1, tz2); b = MathF.Max(tz1, tz2);
        if (float.IsNaN(a)) { if (o.Z < min.Z || o.Z > max.Z) return false; }
        else { t0 = MathF.Max(t0, a); t1 = MathF.Min(t1, b); }
        return t0 <= t1;
    }
}
