using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// Path search over a <see cref="NavGrid"/>: snapping, the sight-line shortcut, A* with
/// octile moves that never cut a blocked corner, distance fields for shared goals, and string
/// pulling. Every buffer is kept between searches, so a solve allocates nothing.
/// </summary>
internal sealed class NavSolver
{
    private const int Straight = 10, Diagonal = 14;
    private const int FieldSlots = 4;

    private readonly NavGrid _grid;
    private readonly int[] _offsets = new int[8];
    private readonly int[] _sideA = new int[8];
    private readonly int[] _sideB = new int[8];
    private static readonly int[] s_cost = { Straight, Straight, Straight, Straight, Diagonal, Diagonal, Diagonal, Diagonal };

    // A* state, reset by generation stamps.
    private readonly int[] _g, _parent, _seen, _closed;
    private int _gen;
    private ulong[] _heap = new ulong[1024];
    private int _heapCount;
    private readonly int _cellBits;
    private readonly ulong _cellMask;
    private const int GBits = 22;
    private const int GMax = (1 << GBits) - 1;

    // Cell chain of the last search and the candidates for string pulling.
    private int[] _chain = new int[256];
    private int _chainCount;
    private float[] _candX = new float[64], _candZ = new float[64];
    private int _candCount;

    private readonly Field[] _fields = new Field[FieldSlots];
    private int[][] _buckets = new int[15][];
    private readonly int[] _bucketCount = new int[15];
    private long _fieldUse;

    private sealed class Field
    {
        public int Seed = -1;
        public int Stamp = -1;
        public long LastUse;
        public int[] Dist = Array.Empty<int>();
    }

    public NavSolver(NavGrid grid)
    {
        _grid = grid;
        int w = grid.W;
        int[] dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
        int[] dz = { 0, 0, 1, -1, 1, 1, -1, -1 };
        for (int d = 0; d < 8; d++)
        {
            _offsets[d] = dx[d] + dz[d] * w;
            _sideA[d] = dx[d];
            _sideB[d] = dz[d] * w;
        }
        _g = new int[grid.N];
        _parent = new int[grid.N];
        _seen = new int[grid.N];
        _closed = new int[grid.N];
        _cellBits = 1;
        while ((1 << _cellBits) < grid.N) _cellBits++;
        _cellMask = (1UL << _cellBits) - 1;
        for (int i = 0; i < FieldSlots; i++) _fields[i] = new Field();
        for (int i = 0; i < 15; i++) _buckets[i] = new int[256];
    }

    /// <summary>
    /// Where a ground query starts and ends after snapping, and whether a path can be complete.
    /// </summary>
    public struct Plan
    {
        public NavPathStatus Status;
        public int Start, Target;
        public float Sx, Sz, Gx, Gz;
    }

    /// <summary>Snaps start and goal; needs current region labels.</summary>
    public Plan PlanGround(Vector3 from, Vector3 to, ref int work)
    {
        var grid = _grid;
        var walk = grid.Walk;
        var plan = new Plan { Status = NavPathStatus.Invalid, Start = -1, Target = -1 };
        from = grid.Clamp(from);
        to = grid.Clamp(to);
        int s = grid.CellOf(from.X, from.Z);
        plan.Sx = from.X; plan.Sz = from.Z;
        if (walk[s] == 0)
        {
            s = grid.FindNearest(walk, from.X, from.Z, grid.SnapDistance, 0, ref work);
            if (s < 0) return plan;
            plan.Sx = grid.CentreX(s); plan.Sz = grid.CentreZ(s);
        }
        plan.Start = s;
        int region = grid.Region[s];
        int goal = grid.CellOf(to.X, to.Z);
        if (walk[goal] != 0)
        {
            if (grid.Region[goal] == region)
            {
                plan.Target = goal; plan.Gx = to.X; plan.Gz = to.Z; plan.Status = NavPathStatus.Complete;
                return plan;
            }
        }
        else
        {
            int snapped = grid.FindNearest(walk, to.X, to.Z, grid.SnapDistance, region, ref work);
            if (snapped >= 0)
            {
                plan.Target = snapped; plan.Gx = grid.CentreX(snapped); plan.Gz = grid.CentreZ(snapped);
                plan.Status = NavPathStatus.Complete;
                return plan;
            }
        }
        int near = grid.NearestInRegion(to.X, to.Z, region, ref work);
        plan.Target = near; plan.Gx = grid.CentreX(near); plan.Gz = grid.CentreZ(near);
        plan.Status = NavPathStatus.Partial;
        return plan;
    }

    /// <summary>Solves a planned ground path into the result, by field when one is given or cached.</summary>
    public void SolveGround(in Plan plan, NavPath result, int version, bool useField, ref int work)
    {
        int before = work;
        if (plan.Status == NavPathStatus.Invalid)
        {
            result.SetInvalid(version);
            result.NodesVisited = work - before;
            return;
        }
        result.Begin(plan.Status, version);
        var grid = _grid;
        if (plan.Start == plan.Target || grid.LineOfSight(grid.Walk, plan.Sx, plan.Sz, plan.Gx, plan.Gz, ref work))
        {
            result.Add(plan.Sx, plan.Sz);
            result.Add(plan.Gx, plan.Gz);
        }
        else
        {
            Field? field = FindField(plan.Target, version);
            if (field == null && useField) field = BuildField(plan.Target, version, ref work);
            if (field != null) Descend(field, plan.Start, ref work);
            else if (!AStar(plan.Start, plan.Target, ref work))
            {
                // Cannot happen while region labels are current; answer with no path rather than a wrong one.
                result.SetInvalid(version);
                result.NodesVisited = work - before;
                return;
            }
            Pull(plan, result, ref work);
        }
        result.Finish();
        result.NodesVisited = work - before;
    }

    /// <summary>A straight path inside the map, for flyers.</summary>
    public void SolveFlying(Vector3 from, Vector3 to, NavPath result, int version)
    {
        from = _grid.Clamp(from);
        to = _grid.Clamp(to);
        result.Begin(NavPathStatus.Complete, version);
        result.Add(from.X, from.Z);
        result.Add(to.X, to.Z);
        result.Finish();
        result.NodesVisited = 0;
    }

    public bool HasField(int target, int version) => FindField(target, version) != null;

    // ---- A* ----------------------------------------------------------------------------

    private bool AStar(int start, int goal, ref int work)
    {
        var grid = _grid;
        var walk = grid.Walk;
        var xs = grid.Xs;
        var zs = grid.Zs;
        int gx = xs[goal], gz = zs[goal];
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen;
        _heapCount = 0;
        _g[start] = 0;
        _seen[start] = gen;
        _parent[start] = -1;
        Push(Key(Heuristic(xs[start], zs[start], gx, gz), 0, start));
        var offsets = _offsets;
        var sideA = _sideA;
        var sideB = _sideB;
        var cost = s_cost;
        var g = _g;
        var seen = _seen;
        var closed = _closed;
        var parent = _parent;
        while (_heapCount > 0)
        {
            int c = (int)(Pop() & _cellMask);
            if (closed[c] == gen) continue;
            closed[c] = gen;
            work++;
            if (c == goal)
            {
                BuildChain(goal);
                return true;
            }
            int gc = g[c];
            for (int d = 0; d < 8; d++)
            {
                int n = c + offsets[d];
                if (walk[n] == 0 || closed[n] == gen) continue;
                if (d >= 4 && (walk[c + sideA[d]] == 0 || walk[c + sideB[d]] == 0)) continue;
                int ng = gc + cost[d];
                if (seen[n] == gen && ng >= g[n]) continue;
                seen[n] = gen;
                g[n] = ng;
                parent[n] = c;
                Push(Key(ng + Heuristic(xs[n], zs[n], gx, gz), ng, n));
            }
        }
        return false;
    }

    private static int Heuristic(int x, int z, int gx, int gz)
    {
        int dx = x > gx ? x - gx : gx - x;
        int dz = z > gz ? z - gz : gz - z;
        return dx > dz ? Straight * (dx - dz) + Diagonal * dz : Straight * (dz - dx) + Diagonal * dx;
    }

    // Lower f first; on equal f the deeper node (larger g) first, which keeps open fields cheap.
    private ulong Key(int f, int g, int cell) =>
        ((ulong)f << (GBits + _cellBits)) | ((ulong)(GMax - Math.Min(g, GMax)) << _cellBits) | (uint)cell;

    private void Push(ulong key)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        var heap = _heap;
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p] <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = key;
    }

    private ulong Pop()
    {
        var heap = _heap;
        ulong top = heap[0];
        ulong last = heap[--_heapCount];
        int n = _heapCount;
        int i = 0;
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && heap[r] < heap[l] ? r : l;
            if (heap[m] >= last) break;
            heap[i] = heap[m];
            i = m;
        }
        if (n > 0) heap[i] = last;
        return top;
    }

    private void BuildChain(int goal)
    {
        int count = 0;
        for (int c = goal; c >= 0; c = _parent[c]) count++;
        if (_chain.Length < count) _chain = new int[Math.Max(count, _chain.Length * 2)];
        int k = count;
        for (int c = goal; c >= 0; c = _parent[c]) _chain[--k] = c;
        _chainCount = count;
    }

    // ---- Distance fields ---------------------------------------------------------------

    private Field? FindField(int seed, int stamp)
    {
        foreach (var f in _fields)
        {
            if (f.Seed == seed && f.Stamp == stamp)
            {
                f.LastUse = ++_fieldUse;
                return f;
            }
        }
        return null;
    }

    /// <summary>Distances from every cell of the seed's region to the seed (Dial's buckets: step costs are 10 and 14).</summary>
    private Field BuildField(int seed, int stamp, ref int work)
    {
        Field slot = _fields[0];
        foreach (var f in _fields)
        {
            if (f.Stamp != stamp) { slot = f; break; }
            if (f.LastUse < slot.LastUse) slot = f;
        }
        if (slot.Dist.Length != _grid.N) slot.Dist = new int[_grid.N];
        var dist = slot.Dist;
        Array.Fill(dist, int.MaxValue);
        var walk = _grid.Walk;
        var offsets = _offsets;
        var sideA = _sideA;
        var sideB = _sideB;
        var cost = s_cost;
        var counts = _bucketCount;
        Array.Clear(counts);
        dist[seed] = 0;
        PushBucket(0, seed);
        int pending = 1;
        for (int cur = 0; pending > 0; cur++)
        {
            int b = cur % 15;
            while (counts[b] > 0)
            {
                int c = _buckets[b][--counts[b]];
                pending--;
                if (dist[c] != cur) continue;
                work++;
                for (int d = 0; d < 8; d++)
                {
                    int n = c + offsets[d];
                    if (walk[n] == 0) continue;
                    if (d >= 4 && (walk[c + sideA[d]] == 0 || walk[c + sideB[d]] == 0)) continue;
                    int nd = cur + cost[d];
                    if (nd >= dist[n]) continue;
                    dist[n] = nd;
                    PushBucket(nd % 15, n);
                    pending++;
                }
            }
        }
        slot.Seed = seed;
        slot.Stamp = stamp;
        slot.LastUse = ++_fieldUse;
        return slot;
    }

    private void PushBucket(int b, int cell)
    {
        ref int[] arr = ref _buckets[b];
        if (_bucketCount[b] == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[_bucketCount[b]++] = cell;
    }

    /// <summary>Walks down the field from the start to its seed, keeping straight runs where ties allow.</summary>
    private void Descend(Field field, int start, ref int work)
    {
        var dist = field.Dist;
        var walk = _grid.Walk;
        int count = 0;
        int c = start;
        int prev = -1;
        if (_chain.Length < 64) _chain = new int[64];
        _chain[count++] = c;
        while (dist[c] != 0)
        {
            work++;
            int dc = dist[c];
            int next = -1, nextDir = -1;
            if (prev >= 0 && Step(dist, walk, c, prev, dc)) { next = c + _offsets[prev]; nextDir = prev; }
            else
            {
                for (int d = 0; d < 8; d++)
                {
                    if (!Step(dist, walk, c, d, dc)) continue;
                    next = c + _offsets[d]; nextDir = d;
                    break;
                }
            }
            if (next < 0) break;   // cannot happen on a current field
            if (count == _chain.Length) Array.Resize(ref _chain, count * 2);
            _chain[count++] = next;
            c = next;
            prev = nextDir;
        }
        _chainCount = count;
    }

    private bool Step(int[] dist, byte[] walk, int c, int d, int dc)
    {
        int n = c + _offsets[d];
        if (walk[n] == 0 || dist[n] == int.MaxValue) return false;
        if (d >= 4 && (walk[c + _sideA[d]] == 0 || walk[c + _sideB[d]] == 0)) return false;
        return dist[n] + s_cost[d] == dc;
    }

    // ---- String pulling ----------------------------------------------------------------

    /// <summary>
    /// Corners from the cell chain: the candidates are the start, the cells where the chain turns
    /// and the goal; from each corner the farthest candidate in sight becomes the next corner.
    /// </summary>
    private void Pull(in Plan plan, NavPath result, ref int work)
    {
        var grid = _grid;
        _candCount = 0;
        AddCandidate(plan.Sx, plan.Sz);
        int first = _chain[0];
        AddCandidate(grid.CentreX(first), grid.CentreZ(first));
        for (int k = 1; k < _chainCount - 1; k++)
        {
            int a = _chain[k - 1], b = _chain[k], c = _chain[k + 1];
            if (b - a != c - b) AddCandidate(grid.CentreX(b), grid.CentreZ(b));
        }
        int last = _chain[_chainCount - 1];
        AddCandidate(grid.CentreX(last), grid.CentreZ(last));
        AddCandidate(plan.Gx, plan.Gz);

        var walk = grid.Walk;
        int anchor = 0;
        result.Add(_candX[0], _candZ[0]);
        while (anchor < _candCount - 1)
        {
            int best = anchor + 1;
            for (int t = anchor + 2; t < _candCount; t++)
            {
                if (!grid.LineOfSight(walk, _candX[anchor], _candZ[anchor], _candX[t], _candZ[t], ref work)) break;
                best = t;
            }
            result.Add(_candX[best], _candZ[best]);
            anchor = best;
        }
    }

    private void AddCandidate(float x, float z)
    {
        if (_candCount > 0 && _candX[_candCount - 1] == x && _candZ[_candCount - 1] == z) return;
        if (_candCount == _candX.Length)
        {
            Array.Resize(ref _candX, _candCount * 2);
            Array.Resize(ref _candZ, _candCount * 2);
        }
        _candX[_candCount] = x;
        _candZ[_candCount] = z;
        _candCount++;
    }
}
