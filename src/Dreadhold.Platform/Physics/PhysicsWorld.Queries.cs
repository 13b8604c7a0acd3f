using System.Numerics;

namespace Dreadhold.Platform;

public sealed partial class PhysicsWorld
{
    public const int AllLayers = ~0;

    private static readonly Comparison<RaycastHit> s_byDistance = static (x, y) =>
    {
        int c = x.Distance.CompareTo(y.Distance);
        return c != 0 ? c : x.Collider.Id.CompareTo(y.Collider.Id);
    };

    private static readonly Comparison<Collider> s_byId = static (x, y) => x.Id.CompareTo(y.Id);

    private readonly List<RaycastHit> _hitScratch = new();
    private readonly List<Collider> _colliderScratch = new();

    /// <summary>
    /// The nearest collider on layers of <paramref name="mask"/> that the ray enters within
    /// <paramref name="maxDistance"/>. A collider that holds the origin is not reported.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false)
    {
        hit = default;
        if (!Cast(origin, ref direction, maxDistance, mask, includeTriggers, RayMode.Nearest, out var best)) return false;
        hit = new RaycastHit(_slots[best.Slot].Collider!, origin + direction * best.Distance, best.Distance, best.Normal);
        return true;
    }

    /// <summary>Whether the ray enters any collider on layers of <paramref name="mask"/> within <paramref name="maxDistance"/>; stops at the first it finds.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int mask = AllLayers,
        bool includeTriggers = false) =>
        Cast(origin, ref direction, maxDistance, mask, includeTriggers, RayMode.Any, out _);

    private bool Cast(Vector3 origin, ref Vector3 direction, float maxDistance, int mask, bool includeTriggers, RayMode mode, out Nearest best)
    {
        best = new Nearest { Distance = maxDistance, Slot = -1 };
        if (!Direction(ref direction, ref maxDistance)) return false;
        SyncForQuery();
        for (int g = 0; g < GridCount; g++)
        {
            if ((g & 1) != 0 && !includeTriggers) continue;
            if (RayGrid(_grids[g], origin, direction, maxDistance, (uint)mask, mode, null, ref best)) break;
        }
        return best.Slot >= 0;
    }

    /// <summary>Every collider the ray enters, nearest first (equal distances by collider id).</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false)
    {
        _hitScratch.Clear();
        RaycastAll(origin, direction, _hitScratch, maxDistance, mask, includeTriggers);
        var result = _hitScratch.ToArray();
        _hitScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Vector3, Vector3, float, int, bool)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int mask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        if (!Direction(ref direction, ref maxDistance)) return 0;
        SyncForQuery();
        var none = new Nearest { Slot = -1 };
        for (int g = 0; g < GridCount; g++)
        {
            if ((g & 1) != 0 && !includeTriggers) continue;
            RayGrid(_grids[g], origin, direction, maxDistance, (uint)mask, RayMode.All, results, ref none);
        }
        if (results.Count > 1) results.Sort(s_byDistance);
        return results.Count;
    }

    /// <summary>The first collider on the straight line from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int mask = AllLayers, bool includeTriggers = false)
    {
        var d = end - start;
        float length = d.Length();
        if (!(length > 0))
        {
            hit = default;
            return false;
        }
        return Raycast(start, d / length, out hit, length, mask, includeTriggers);
    }

    /// <summary>Whether anything on layers of <paramref name="mask"/> stands on the line; stops at the first it finds.</summary>
    public bool Linecast(Vector3 start, Vector3 end, int mask = AllLayers, bool includeTriggers = false)
    {
        var d = end - start;
        float length = d.Length();
        return length > 0 && Raycast(start, d / length, length, mask, includeTriggers);
    }

    /// <summary>Whether any collider on layers of <paramref name="mask"/> touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int mask = AllLayers, bool includeTriggers = false) =>
        SphereQuery(center, radius, (uint)mask, includeTriggers, null);

    /// <summary>Every collider touching the sphere, by collider id.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int mask = AllLayers, bool includeTriggers = false)
    {
        _colliderScratch.Clear();
        OverlapSphere(center, radius, _colliderScratch, mask, includeTriggers);
        var result = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        return result;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, int, bool)"/>, into a list of the caller's (cleared first); returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int mask = AllLayers, bool includeTriggers = false)
    {
        results.Clear();
        SphereQuery(center, radius, (uint)mask, includeTriggers, results);
        if (results.Count > 1) results.Sort(s_byId);
        return results.Count;
    }

    private static bool Direction(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 0) || !float.IsFinite(len) || float.IsNaN(maxDistance) || maxDistance < 0) return false;
        direction /= len;
        return true;
    }

    private struct Nearest
    {
        public float Distance;
        public int Slot;
        public int Id;
        public Vector3 Normal;
    }

    private enum RayMode { Nearest, All, Any }

    /// <summary>
    /// The ray against one grid, row by row from the origin's side, so that once a hit is known
    /// the rows beyond it are left. True when an <see cref="RayMode.Any"/> cast has its answer.
    /// </summary>
    private bool RayGrid(Grid g, Vector3 o, Vector3 d, float maxDistance, uint mask, RayMode mode, List<RaycastHit>? all, ref Nearest best)
    {
        if (g.Count == 0 || (g.LayerMask & mask) == 0) return false;
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        float t0 = 0, t1 = mode == RayMode.All ? maxDistance : best.Distance;
        if (!Shapes.RayAabb(g.Min, g.Max, o, inv, ref t0, ref t1)) return false;
        var p0 = o + d * t0;
        var p1 = o + d * t1;
        int r0 = g.Row(Min(p0.Z, p1.Z) - g.ExtZ), r1 = g.Row(Max(p0.Z, p1.Z) + g.ExtZ);
        int step = d.Z >= 0 ? 1 : -1;
        for (int r = step > 0 ? r0 : r1; r >= r0 && r <= r1; r += step)
        {
            float limit = mode == RayMode.All ? maxDistance : best.Distance;
            float ta = t0, tb = Min(t1, limit);
            if (g.Rows > 1 && d.Z != 0)
            {
                // Along the ray, the stretch whose z can touch an item kept in this row.
                float zlo = g.RowBottom(r) - g.ExtZ;
                float zhi = g.RowTop(r) + g.ExtZ;
                float u1 = (zlo - o.Z) * inv.Z, u2 = (zhi - o.Z) * inv.Z;
                if (u1 > u2) (u1, u2) = (u2, u1);
                ta = Max(ta, u1);
                tb = Min(tb, u2);
                if (ta > limit) break;      // this row and the rest lie beyond the nearest hit
                if (ta > tb) continue;
            }
            float xa = o.X + d.X * ta, xb = o.X + d.X * tb;
            int c0 = g.Col(Min(xa, xb) - g.ExtX), c1 = g.Col(Max(xa, xb) + g.ExtX);
            int row = r * g.Cols;
            int end = g.CellStart[row + c1 + 1];
            for (int k = g.CellStart[row + c0]; k < end; k++)
            {
                ref readonly var it = ref g.Items[k];
                if ((it.LayerBit & mask) == 0) continue;
                limit = mode == RayMode.All ? maxDistance : best.Distance;
                float a0 = 0, a1 = limit;
                if (!Shapes.RayAabb(it.Center - it.Ext, it.Center + it.Ext, o, inv, ref a0, ref a1)) continue;
                if (!Shapes.Ray(_shapes[it.Slot], o, d, limit, out float t, out var normal)) continue;
                if (!Alive(it.Slot)) continue;
                if (mode == RayMode.All)
                {
                    all!.Add(new RaycastHit(_slots[it.Slot].Collider!, o + d * t, t, normal));
                }
                else if (best.Slot < 0 || t < best.Distance || t == best.Distance && it.Id < best.Id)
                {
                    best.Distance = t;
                    best.Slot = it.Slot;
                    best.Id = it.Id;
                    best.Normal = normal;
                    if (mode == RayMode.Any) return true;
                }
            }
        }
        return false;
    }

    private bool SphereQuery(Vector3 center, float radius, uint mask, bool includeTriggers, List<Collider>? results)
    {
        if (!(radius >= 0) || !float.IsFinite(radius)) return false;
        SyncForQuery();
        var qmin = center - new Vector3(radius);
        var qmax = center + new Vector3(radius);
        bool found = false;
        for (int gi = 0; gi < GridCount; gi++)
        {
            if ((gi & 1) != 0 && !includeTriggers) continue;
            var g = _grids[gi];
            if (g.Count == 0 || (g.LayerMask & mask) == 0) continue;
            int c0 = g.Col(qmin.X - g.ExtX), c1 = g.Col(qmax.X + g.ExtX);
            int r0 = g.Row(qmin.Z - g.ExtZ), r1 = g.Row(qmax.Z + g.ExtZ);
            for (int r = r0; r <= r1; r++)
            {
                int row = r * g.Cols;
                int end = g.CellStart[row + c1 + 1];
                for (int k = g.CellStart[row + c0]; k < end; k++)
                {
                    ref readonly var it = ref g.Items[k];
                    if ((it.LayerBit & mask) == 0) continue;
                    var d = Vector3.Abs(it.Center - center) - it.Ext;
                    if (d.X > radius || d.Y > radius || d.Z > radius) continue;
                    if (!Shapes.SphereShape(center, radius, _shapes[it.Slot])) continue;
                    if (!Alive(it.Slot)) continue;
                    if (results == null) return true;
                    results.Add(_slots[it.Slot].Collider!);
                    found = true;
                }
            }
        }
        return found;
    }
}
