using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>An axis-aligned box in world space.</summary>
public readonly struct Bounds
{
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
        float x = Math.Clamp(Vector3.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        float y = Math.Clamp(Vector3.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        float z = Math.Clamp(Vector3.Dot(d, box.AxisZ), -box.Half.Z, box.Half.Z);
        return box.Center + box.AxisX * x + box.AxisY * y + box.AxisZ * z;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxBox(in ShapeData a, in ShapeData b)
    {
        const float eps = 1e-6f;
        Span<Vector3> aa = stackalloc Vector3[3] { a.AxisX, a.AxisY, a.AxisZ };
        Span<Vector3> ba = stackalloc Vector3[3] { b.AxisX, b.AxisY, b.AxisZ };
        Span<float> ah = stackalloc float[3] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[3] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var d = b.Center - a.Center;
        Span<float> t = stackalloc float[3] { Vector3.Dot(d, aa[0]), Vector3.Dot(d, aa[1]), Vector3.Dot(d, aa[2]) };
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(aa[i], ba[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        for (int i = 0; i < 3; i++)
        {
            float rb = bh[0] * ar[i * 3] + bh[1] * ar[i * 3 + 1] + bh[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ah[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah[0] * ar[j] + ah[1] * ar[3 + j] + ah[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + bh[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ah[i1] * ar[i2 * 3 + j] + ah[i2] * ar[i1 * 3 + j];
                float rb = bh[j1] * ar[i * 3 + j2] + bh[j2] * ar[i * 3 + j1];
                float tt = MathF.Abs(t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j]);
                if (tt > ra + rb) return false;
            }
        }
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
        float cc = Vector3.Dot(m, m) - r * r;
        if (cc < 0) return false;                 // origin inside
        float b = Vector3.Dot(m, dir);
        if (b > 0) return false;                  // outside and pointing away
        float disc = b * b - cc;
        if (disc < 0) return false;
        float t = MathF.Max(0, -b - MathF.Sqrt(disc));
        if (t > maxDistance) return false;
        distance = t;
        normal = r > 0 ? (o + dir * t - c) / r : -dir;
        return true;
    }

    private static bool RayBox(in ShapeData s, Vector3 o, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = default;
        var m = o - s.Center;
        Span<float> lo = stackalloc float[3] { Vector3.Dot(m, s.AxisX), Vector3.Dot(m, s.AxisY), Vector3.Dot(m, s.AxisZ) };
        Span<float> ld = stackalloc float[3] { Vector3.Dot(dir, s.AxisX), Vector3.Dot(dir, s.AxisY), Vector3.Dot(dir, s.AxisZ) };
        Span<float> h = stackalloc float[3] { s.Half.X, s.Half.Y, s.Half.Z };
        if (MathF.Abs(lo[0]) < h[0] && MathF.Abs(lo[1]) < h[1] && MathF.Abs(lo[2]) < h[2]) return false; // origin inside
        float tmin = 0, tmax = maxDistance;
        int axis = -1;
        float sign = 0;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(ld[i]) < 1e-12f)
            {
                if (lo[i] < -h[i] || lo[i] > h[i]) return false;
                continue;
            }
            float inv = 1f / ld[i];
            float t1 = (-h[i] - lo[i]) * inv, t2 = (h[i] - lo[i]) * inv;
            float s1 = -1;
            if (t1 > t2) { (t1, t2) = (t2, t1); s1 = 1; }
            if (t1 > tmin || axis < 0 && t1 >= tmin) { tmin = t1; axis = i; sign = s1; }
            if (t2 < tmax) tmax = t2;
            if (tmin > tmax) return false;
        }
        if (axis < 0) return false; // never crosses a face: the ray runs inside a face plane from within
        distance = tmin;
        var ax = axis == 0 ? s.AxisX : axis == 1 ? s.AxisY : s.AxisZ;
        normal = ax * sign;
        return true;
    }

    /// <summary>Slab test of a ray against an axis-aligned box, within [t0, t1].</summary>
    public static bool RayAabb(Vector3 min, Vector3 max, Vector3 o, Vector3 inv, ref float t0, ref float t1)
    {
        float tx1 = (min.X - o.X) * inv.X, tx2 = (max.X - o.X) * inv.X;
        float a = MathF.Min(tx1, tx2), b = MathF.Max(tx1, tx2);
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
