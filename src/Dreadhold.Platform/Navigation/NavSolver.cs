/*
 * Turns a start and a goal into the corners of a NavPath in two calls: PlanGround snaps both ends
 * to open cells, then SolveGround fills the result from that plan. When the ends do not see each
 * other, SolveGround walks down a distance field if one is cached or asked for, and otherwise runs
 * JumpSearch with AStar behind it. Whichever answers leaves waypoints in _way, which Pull shortens
 * into corners. Region labels must be current before planning, and the version must change with
 * the grid, since fields and jump tables are matched by it. The searches share their buffers, so
 * one solve must end before the next begins.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// Path search over a <see cref="NavGrid"/>: snapping, the sight-line shortcut, A* with
/// octile moves that never cut a blocked corner, distance fields for shared goals, and string
/// pulling. Every buffer is kept between searches, so a solve allocates nothing.
/// </summary>
internal sealed class NavSolver
{
    /// <summary>
    /// Integer costs in the ratio of 1 to about 1.4, the length of a diagonal step. Distances stay
    /// exact, so Step can test them for equality.
    /// </summary>
    private const int Straight = 10, Diagonal = 14;
    private const int FieldSlots = 4;
    /// <summary>
    /// Cap on the corners one field may pool; Remember empties the memo when a path would pass it.
    /// </summary>
    private const int MaxMemoCorners = 16384;

    private readonly NavGrid _grid;
    /// <summary>
    /// Index steps for the eight directions, the straight ones at 0 to 3 and the diagonals at 4 to
    /// 7. _sideA and _sideB lead to the two cells a diagonal squeezes between, and are read only
    /// for d &gt;= 4.
    /// </summary>
    private readonly int[] _offsets = new int[8];
    private readonly int[] _sideA = new int[8];
    private readonly int[] _sideB = new int[8];
    // Made with the solver: a lazily built static would be made the first time a battle searches.
    private readonly int[] _cost = { Straight, Straight, Straight, Straight, Diagonal, Diagonal, Diagonal, Diagonal };

    // A* state, reset by generation stamps.
    private readonly int[] _g, _parent, _seen, _closed;
    /// <summary>
    /// Stamp of the current search. _g and _parent hold meaning for a cell only while _seen equals
    /// it, so a new search need not clear arrays as large as the grid.
    /// </summary>
    private int _gen;
    private ulong[] _heap = new ulong[1024];
    private int _heapCount;
    /// <summary>
    /// Bits needed to hold a cell index in the low end of a heap key; with 65536 cells it is 16.
    /// The inverted g sits above them and f above that, so plain ulong order sorts by f, then by
    /// larger g.
    /// </summary>
    private readonly int _cellBits;
    private readonly ulong _cellMask;
    /// <summary>
    /// Room for g inside a key. A g beyond GMax is capped there, which only blurs the tie-break,
    /// since f and _g keep the full value.
    /// </summary>
    private const int GBits = 22;
    private const int GMax = (1 << GBits) - 1;

    // Waypoints of the last search: cells where the way turns, joined by straight or diagonal
    // runs of open cells; then the candidates for string pulling.
    private int[] _way = new int[64];
    private int _wayCount;
    /// <summary>
    /// Direction code of the last run in _way, as computed in ExtendWay.
    /// </summary>
    private int _wayDir;
    private float[] _candX = new float[64], _candZ = new float[64];
    private int _candCount;

    private readonly Field[] _fields = new Field[FieldSlots];
    /// <summary>
    /// Dial's ring of buckets. A step costs at most 14, so waiting distances lie between the
    /// current one and 14 above it, and 15 buckets keep them apart.
    /// </summary>
    private int[][] _buckets = new int[15][];
    private readonly int[] _bucketCount = new int[15];
    /// <summary>
    /// Rising counter used as a clock: the slot with the smallest LastUse is the one unused for
    /// longest.
    /// </summary>
    private long _fieldUse;

    /// <summary>
    /// Distances to one seed cell on one grid version, with a memo of corners pulled along them.
    /// The distances depend on the seed cell alone, but the memo ends at one exact goal point.
    /// </summary>
    private sealed class Field
    {
        public int Seed = -1;
        public int Stamp = -1;
        public long LastUse;
        public int[] Dist;

        // Corners already pulled from a corner cell to the goal, shared by later agents whose
        // way passes that cell: (start, end) into the pool, valid while MemoMark matches.
        public int[] MemoMark;
        public int[] MemoStart;
        public int[] MemoEnd;
        /// <summary>
        /// Starts at 0, as MemoMark does, so every cell would look remembered until Reset raises
        /// it. BuildField calls Reset before handing a field out.
        /// </summary>
        public int Mark;
        public bool HasGoal;
        public float GoalX, GoalZ;
        public float[] PoolX = new float[256], PoolZ = new float[256];
        public int PoolCount;

        public Field(int n)
        {
            Dist = new int[n];
            MemoMark = new int[n];
            MemoStart = new int[n];
            MemoEnd = new int[n];
        }

        /// <summary>
        /// Forgets the memo by raising Mark, which makes each older MemoMark entry stale without
        /// touching the array. Dist is left alone, so a field can drop its memo and still be
        /// walked.
        /// </summary>
        public void Reset(int n)
        {
            if (MemoMark.Length != n)
            {
                MemoMark = new int[n];
                MemoStart = new int[n];
                MemoEnd = new int[n];
                Mark = 0;
            }
            // Before Mark can overflow, the entries are wiped and counting restarts at 1, so that
            // no old entry matches by chance.
            if (++Mark == int.MaxValue) { Array.Clear(MemoMark); Mark = 1; }
            HasGoal = false;
            PoolCount = 0;
        }

        /// <summary>
        /// Two goals in the same cell share a seed but may be different points, and pooled corners
        /// end at the recorded one. The comparison is exact; a field with no goal yet accepts any.
        /// </summary>
        public bool Serves(float gx, float gz) => !HasGoal || (GoalX == gx && GoalZ == gz);
    }

    public NavSolver(NavGrid grid)
    {
        _grid = grid;
        int w = grid.W;
        int[] dx = { 1, -1, 0, 0, 1, -1, 1, -1 };
        int[] dz = { 0, 0, 1, -1, 1, 1, -1, -1 };
        for (int d = 0; d < 8; d++)
        {
            // For example, d = 5 has dx = -1 and dz = 1, so with W = 100 the offset is 99 and the
            // side cells lie at -1 and +100.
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
        // Every slot sized for the grid now: a new goal later in the fight builds its field in place.
        for (int i = 0; i < FieldSlots; i++) _fields[i] = new Field(grid.N);
        for (int i = 0; i < 15; i++) _buckets[i] = new int[256];
    }

    /// <summary>
    /// Where a ground query starts and ends after snapping, and whether a path can be complete.
    /// </summary>
    public struct Plan
    {
        public NavPathStatus Status;
        /// <summary>
        /// Cell indices, or -1 while nothing has been found. Target is also the seed under which
        /// fields are looked up.
        /// </summary>
        public int Start, Target;
        /// <summary>
        /// Exact end points: the clamped request where its cell can be used as it is, else the
        /// centre of the snapped cell.
        /// </summary>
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
        // The start is settled first because its region then limits where the goal may go.
        int s = grid.CellOf(from.X, from.Z);
        plan.Sx = from.X; plan.Sz = from.Z;
        if (walk[s] == 0)
        {
            s = grid.FindNearest(walk, from.X, from.Z, grid.SnapDistance, 0, ref work);
            // With no open cell near enough the plan stays Invalid, and SolveGround answers it
            // without searching.
            if (s < 0) return plan;
            plan.Sx = grid.CentreX(s); plan.Sz = grid.CentreZ(s);
        }
        plan.Start = s;
        int region = grid.Region[s];
        int goal = grid.CellOf(to.X, to.Z);
        // An open goal in the start's region keeps its exact point. An open goal in another region
        // is not snapped here; it drops through to the partial case below.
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
            // A blocked goal still counts as complete if an open cell of the start's region lies
            // within the snap distance.
            int snapped = grid.FindNearest(walk, to.X, to.Z, grid.SnapDistance, region, ref work);
            if (snapped >= 0)
            {
                plan.Target = snapped; plan.Gx = grid.CentreX(snapped); plan.Gz = grid.CentreZ(snapped);
                plan.Status = NavPathStatus.Complete;
                return plan;
            }
        }
        // The region holds at least the start cell, so with current labels there is a cell to
        // find. The path leads there and is marked Partial.
        int near = grid.NearestInRegion(to.X, to.Z, region, ref work);
        plan.Target = near; plan.Gx = grid.CentreX(near); plan.Gz = grid.CentreZ(near);
        plan.Status = NavPathStatus.Partial;
        return plan;
    }

    /// <summary>Solves a planned ground path into the result, by field when one is given or cached.</summary>
    public void SolveGround(in Plan plan, NavPath result, int version, bool useField, ref int work)
    {
        // The counter runs on over many queries, so the path's own share is the difference from
        // this value.
        int before = work;
        if (plan.Status == NavPathStatus.Invalid)
        {
            result.SetInvalid(version);
            result.NodesVisited = work - before;
            return;
        }
        result.Begin(plan.Status, version);
        var grid = _grid;
        // Both ends in one cell, or in sight of each other, need no search: the two points are the
        // whole path.
        if (plan.Start == plan.Target || grid.LineOfSight(grid.Walk, plan.Sx, plan.Sz, plan.Gx, plan.Gz, ref work))
        {
            result.Add(plan.Sx, plan.Sz);
            result.Add(plan.Gx, plan.Gz);
        }
        else
        {
            // A cached field is used even when useField is false, as walking down it costs less
            // than a search. useField only decides whether a missing one is built.
            Field? field = FindField(plan.Target, version);
            if (field == null && useField) field = BuildField(plan.Target, version, ref work);
            // If the field's memo ends at another goal point, Descend walks the whole way to the
            // seed and Pull leaves the memo alone.
            if (field != null) Descend(field, plan.Start, field.Serves(plan.Gx, plan.Gz), ref work);
            else if (!JumpSearch(plan.Start, plan.Target, version, ref work) && !AStar(plan.Start, plan.Target, ref work))
            {
                // Cannot happen while region labels are current; answer with no path rather than a wrong one.
                result.SetInvalid(version);
                result.NodesVisited = work - before;
                return;
            }
            Pull(plan, result, field, ref work);
        }
        // Suffix lengths are summed from the end backwards, so this must follow the last Add.
        result.Finish();
        result.NodesVisited = work - before;
    }

    /// <summary>A straight path inside the map, for flyers.</summary>
    public void SolveFlying(Vector3 from, Vector3 to, NavPath result, int version)
    {
        // Walkability is never looked at here; only the clamp limits the two ends.
        from = _grid.Clamp(from);
        to = _grid.Clamp(to);
        result.Begin(NavPathStatus.Complete, version);
        result.Add(from.X, from.Z);
        result.Add(to.X, to.Z);
        result.Finish();
        result.NodesVisited = 0;
    }

    /// <summary>
    /// The lookup also refreshes the field's LastUse, so asking about a field makes it less likely
    /// to be replaced.
    /// </summary>
    public bool HasField(int target, int version) => FindField(target, version) != null;

    /// <summary>Cost (10 a straight step, 14 a diagonal one) of the best way found, or -1; for checking one search against the other.</summary>
    internal int SearchCost(int start, int goal, bool jump)
    {
        int work = 0;
        // Jump tables are matched against the grid's own RegionStamp here, as no version is passed
        // in. The cost is read from _g, which holds it until the next search.
        bool found = jump ? JumpSearch(start, goal, _grid.RegionStamp, ref work) : AStar(start, goal, ref work);
        return found ? _g[goal] : -1;
    }

    // ---- A* ----------------------------------------------------------------------------

    private bool AStar(int start, int goal, ref int work)
    {
        var grid = _grid;
        var walk = grid.Walk;
        var xs = grid.Xs;
        var zs = grid.Zs;
        int gx = xs[goal], gz = zs[goal];
        // At the top of the int range both stamp arrays are wiped and counting restarts at 1, so
        // old stamps cannot match.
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
        var cost = _cost;
        var g = _g;
        var seen = _seen;
        var closed = _closed;
        var parent = _parent;
        while (_heapCount > 0)
        {
            int c = (int)(Pop() & _cellMask);
            // A cell is pushed again each time a cheaper way to it is found, and its older keys
            // stay in the heap. The cheapest comes out first; the rest are dropped here.
            if (closed[c] == gen) continue;
            closed[c] = gen;
            work++;
            // The search ends when the goal is popped, not when it is first reached, because a
            // cheaper way may still turn up until then.
            if (c == goal)
            {
                BuildChain(goal);
                return true;
            }
            int gc = g[c];
            for (int d = 0; d < 8; d++)
            {
                // Neighbours are read without a bounds test, so open cells must not lie on the rim
                // of the grid: there an offset would leave the array or wrap to the next row.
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

    /// <summary>
    /// Octile distance: as many diagonal steps as the shorter axis allows, the rest straight. For
    /// dx = 5 and dz = 2 it is 10 * 3 + 14 * 2 = 58. It never exceeds the real cost, so a closed
    /// cell need not be reopened.
    /// </summary>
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
        // Parents slide down into the gap until the new key's place is found, which saves a swap
        // per level.
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (heap[p] <= key) break;
            heap[i] = heap[p];
            i = p;
        }
        heap[i] = key;
    }

    /// <summary>
    /// Takes the smallest key; the heap must not be empty. The last key is moved into the gap left
    /// at the top, and smaller children rise past it.
    /// </summary>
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
        // Walk back to the start, then reverse into waypoints.
        int count = 0;
        // The start's parent is -1, which ends the walk. Counting first lets the second walk fill
        // the array from its back, giving start-to-goal order.
        for (int c = goal; c >= 0; c = _parent[c]) count++;
        if (_chainScratch.Length < count) _chainScratch = new int[Math.Max(count, _chainScratch.Length * 2)];
        int k = count;
        for (int c = goal; c >= 0; c = _parent[c]) _chainScratch[--k] = c;
        BeginWay(_chainScratch[0]);
        for (int i = 1; i < count; i++) ExtendWay(_chainScratch[i]);
    }

    private int[] _chainScratch = new int[256];

    private void BeginWay(int cell)
    {
        _way[0] = cell;
        _wayCount = 1;
        // A value no direction code can take, so the first cell added starts a new run.
        _wayDir = int.MinValue;
    }

    /// <summary>Appends a cell reached by a straight or diagonal run; a run going on in the same direction replaces its end.</summary>
    private void ExtendWay(int cell)
    {
        int last = _way[_wayCount - 1];
        int dx = Math.Sign(_grid.Xs[cell] - _grid.Xs[last]);
        int dz = Math.Sign(_grid.Zs[cell] - _grid.Zs[last]);
        // Gives each pair of signs its own number from -4 to 4: (1, 0) is 1, (-1, 1) is 2 and (1,
        // 1) is 4.
        int dir = dx + 3 * dz;
        // Cells (2,2), (3,2), (4,2), (5,3) leave the waypoints (2,2), (4,2), (5,3): the step to
        // (4,2) replaces (3,2), and the turn adds a new end.
        if (dir == _wayDir && _wayCount > 1) { _way[_wayCount - 1] = cell; return; }
        if (_wayCount == _way.Length) Array.Resize(ref _way, _wayCount * 2);
        _way[_wayCount++] = cell;
        _wayDir = dir;
    }

    // ---- Jump point search -------------------------------------------------------------

    /// <summary>
    /// A* over jump points: straight and diagonal runs are scanned without queueing their
    /// cells, and only cells where the way may turn enter the open list. Diagonal steps need
    /// both side cells open, as everywhere.
    /// </summary>
    private bool JumpSearch(int start, int goal, int version, ref int work)
    {
        var grid = _grid;
        // The tables serve every search on one version, so the first search after a grid change
        // pays for the rebuild, counted as one unit of work per cell.
        if (grid.JumpStamp != version)
        {
            grid.BuildJumps(version);
            work += grid.N;
        }
        var walk = grid.Walk;
        var xs = grid.Xs;
        var zs = grid.Zs;
        int w = grid.W;
        int gx = xs[goal], gz = zs[goal];
        if (++_gen == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _gen = 1; }
        int gen = _gen;
        _heapCount = 0;
        _g[start] = 0;
        _seen[start] = gen;
        _parent[start] = -1;
        Push(Key(Heuristic(xs[start], zs[start], gx, gz), 0, start));
        while (_heapCount > 0)
        {
            int c = (int)(Pop() & _cellMask);
            if (_closed[c] == gen) continue;
            _closed[c] = gen;
            work++;
            if (c == goal)
            {
                // Parents here are jump points, which may lie many cells apart, but each pair is
                // joined by one straight or diagonal run, as ExtendWay expects.
                int count = 0;
                for (int k = goal; k >= 0; k = _parent[k]) count++;
                if (_chainScratch.Length < count) _chainScratch = new int[Math.Max(count, _chainScratch.Length * 2)];
                int n = count;
                for (int k = goal; k >= 0; k = _parent[k]) _chainScratch[--n] = k;
                BeginWay(_chainScratch[0]);
                for (int i = 1; i < count; i++) ExtendWay(_chainScratch[i]);
                return true;
            }
            // Only the start has no parent. With no direction of arrival to narrow the choice, it
            // tries all eight.
            int p = _parent[c];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    Successor(c, dx, dz, goal, gx, gz, gen, ref work);
                }
                continue;
            }
            int sx = Math.Sign(xs[c] - xs[p]), sz = Math.Sign(zs[c] - zs[p]);
            // After a diagonal run the way may go on or split into either of its two straight
            // parts. Other directions are reached as cheaply without passing this cell.
            if (sx != 0 && sz != 0)
            {
                bool side = walk[c + sz * w] != 0, front = walk[c + sx] != 0;
                if (side) Successor(c, 0, sz, goal, gx, gz, gen, ref work);
                if (front) Successor(c, sx, 0, goal, gx, gz, gen, ref work);
                if (side && front) Successor(c, sx, sz, goal, gx, gz, gen, ref work);
            }
            else if (sx != 0)
            {
                // After a straight run the way may go on, turn to either side or bend diagonally
                // forward, but never back. A diagonal also needs its side cell open.
                bool next = walk[c + sx] != 0, up = walk[c + w] != 0, down = walk[c - w] != 0;
                if (next)
                {
                    Successor(c, sx, 0, goal, gx, gz, gen, ref work);
                    if (up) Successor(c, sx, 1, goal, gx, gz, gen, ref work);
                    if (down) Successor(c, sx, -1, goal, gx, gz, gen, ref work);
                }
                if (up) Successor(c, 0, 1, goal, gx, gz, gen, ref work);
                if (down) Successor(c, 0, -1, goal, gx, gz, gen, ref work);
            }
            else
            {
                bool next = walk[c + sz * w] != 0, right = walk[c + 1] != 0, left = walk[c - 1] != 0;
                if (next)
                {
                    Successor(c, 0, sz, goal, gx, gz, gen, ref work);
                    if (right) Successor(c, 1, sz, goal, gx, gz, gen, ref work);
                    if (left) Successor(c, -1, sz, goal, gx, gz, gen, ref work);
                }
                if (right) Successor(c, 1, 0, goal, gx, gz, gen, ref work);
                if (left) Successor(c, -1, 0, goal, gx, gz, gen, ref work);
            }
        }
        return false;
    }

    private void Successor(int c, int dx, int dz, int goal, int gx, int gz, int gen, ref int work)
    {
        // Finds where the run from c stops; -1 means that it leads nowhere useful.
        int j = dx != 0 && dz != 0 ? JumpDiagonal(c, dx, dz, goal, ref work)
            : dx != 0 ? JumpX(c, dx, goal, ref work) : JumpZ(c, dz, goal, ref work);
        if (j < 0 || _closed[j] == gen) return;
        var xs = _grid.Xs;
        var zs = _grid.Zs;
        // The two cells are joined by a single straight or diagonal run, for which the octile
        // distance is the exact cost.
        int ng = _g[c] + Heuristic(xs[c], zs[c], xs[j], zs[j]);
        if (_seen[j] == gen && ng >= _g[j]) return;
        _seen[j] = gen;
        _g[j] = ng;
        _parent[j] = c;
        Push(Key(ng + Heuristic(xs[j], zs[j], gx, gz), ng, j));
    }

    private int JumpX(int c, int dx, int goal, ref int work)
    {
        // A positive k is the distance to the next jump point. Otherwise there is none, and only
        // cells nearer than -k can be reached.
        var g = _grid;
        int k = dx > 0 ? g.JumpE[c] : g.JumpW[c];
        work++;
        if (g.Zs[goal] == g.Zs[c])
        {
            int d = (g.Xs[goal] - g.Xs[c]) * dx;
            // The goal is in no table, so it is checked for on the run: with k = 5 a goal 3 cells
            // ahead is returned instead of being jumped over, and with k = -4 a goal at 3 is
            // reached but one at 4 is not.
            if (d > 0 && (k > 0 ? d <= k : d < -k)) return goal;
        }
        return k > 0 ? c + dx * k : -1;
    }

    private int JumpZ(int c, int dz, int goal, ref int work)
    {
        var g = _grid;
        // Same reading of k as in JumpX, counted in rows, hence the factor W in the result.
        int k = dz > 0 ? g.JumpN[c] : g.JumpS[c];
        work++;
        if (g.Xs[goal] == g.Xs[c])
        {
            int d = (g.Zs[goal] - g.Zs[c]) * dz;
            if (d > 0 && (k > 0 ? d <= k : d < -k)) return goal;
        }
        return k > 0 ? c + dz * k * g.W : -1;
    }

    private int JumpDiagonal(int c, int dx, int dz, int goal, ref int work)
    {
        var walk = _grid.Walk;
        int s = dz * _grid.W;
        while (true)
        {
            if (walk[c + dx] == 0 || walk[c + s] == 0) return -1;
            int n = c + dx + s;
            if (walk[n] == 0) return -1;
            work++;
            if (n == goal) return n;
            // A cell matters if a straight run from it finds something. Only that fact is used
            // here; the run's end is queued later, when this cell is expanded.
            if (JumpX(n, dx, goal, ref work) >= 0 || JumpZ(n, dz, goal, ref work) >= 0) return n;
            c = n;
        }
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
            // A field of another grid version can no longer be used, so it is replaced first. Only
            // when all slots are current does the least recently used one go.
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
        var cost = _cost;
        var counts = _bucketCount;
        Array.Clear(counts);
        dist[seed] = 0;
        PushBucket(0, seed);
        // Counts queued entries rather than cells, stale ones included, so the loop ends exactly
        // when the buckets are empty.
        int pending = 1;
        for (int cur = 0; pending > 0; cur++)
        {
            int b = cur % 15;
            while (counts[b] > 0)
            {
                int c = _buckets[b][--counts[b]];
                pending--;
                // The cell was queued again at a smaller distance and has been handled already.
                if (dist[c] != cur) continue;
                work++;
                for (int d = 0; d < 8; d++)
                {
                    int n = c + offsets[d];
                    if (walk[n] == 0) continue;
                    // The same two side cells guard the step in both directions, so distances
                    // spread from the seed also hold for agents walking towards it.
                    if (d >= 4 && (walk[c + sideA[d]] == 0 || walk[c + sideB[d]] == 0)) continue;
                    int nd = cur + cost[d];
                    if (nd >= dist[n]) continue;
                    dist[n] = nd;
                    // At cur = 20, bucket 5 is being emptied; a straight step goes to 30 in bucket
                    // 0 and a diagonal one to 34 in bucket 4. The bucket in hand is therefore
                    // never refilled while it drains.
                    PushBucket(nd % 15, n);
                    pending++;
                }
            }
        }
        slot.Seed = seed;
        slot.Stamp = stamp;
        slot.LastUse = ++_fieldUse;
        slot.Reset(_grid.N);
        return slot;
    }

    private void PushBucket(int b, int cell)
    {
        // Taken by reference, so that a resized array replaces the old one in _buckets.
        ref int[] arr = ref _buckets[b];
        if (_bucketCount[b] == arr.Length) Array.Resize(ref arr, arr.Length * 2);
        arr[_bucketCount[b]++] = cell;
    }

    /// <summary>Walks down the field from the start to its seed, keeping straight runs where ties allow.</summary>
    private void Descend(Field field, int start, bool memo, ref int work)
    {
        var dist = field.Dist;
        var walk = _grid.Walk;
        int c = start;
        int prev = -1;
        BeginWay(c);
        while (dist[c] != 0)
        {
            work++;
            int dc = dist[c];
            int next = -1, nextDir = -1;
            // Going on in the last direction, where that is just as short, gives fewer waypoints
            // and so less for Pull to test.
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
            // Added before the memo test below, so that a cell where the walk stops early is the
            // last waypoint, where Pull looks for it.
            ExtendWay(next);
            c = next;
            prev = nextDir;
            // Joined a way already pulled: the rest is known (the pull reads it from here).
            if (memo && field.MemoMark[c] == field.Mark) break;
        }
    }

    /// <summary>
    /// True if moving from c in direction d lies on a shortest way: the neighbour's distance plus
    /// the step must equal dc exactly. Unreached cells are ruled out first, as adding to
    /// int.MaxValue would overflow.
    /// </summary>
    private bool Step(int[] dist, byte[] walk, int c, int d, int dc)
    {
        int n = c + _offsets[d];
        if (walk[n] == 0 || dist[n] == int.MaxValue) return false;
        if (d >= 4 && (walk[c + _sideA[d]] == 0 || walk[c + _sideB[d]] == 0)) return false;
        return dist[n] + _cost[d] == dc;
    }

    // ---- String pulling ----------------------------------------------------------------

    /// <summary>
    /// Corners from the waypoints: from each corner, the farthest waypoint in sight; then, on the
    /// run towards the first one out of sight, the farthest cell still in sight (found by halving)
    /// becomes the next corner. Consecutive waypoints always see each other, so it always advances.
    /// </summary>
    private void Pull(in Plan plan, NavPath result, Field? field, ref int work)
    {
        var grid = _grid;
        _candCount = 0;
        AddCandidate(plan.Sx, plan.Sz);
        bool memo = field != null && field.Serves(plan.Gx, plan.Gz);
        bool hit = false;
        for (int k = 0; k < _wayCount; k++)
        {
            int cell = _way[k];
            AddCandidate(grid.CentreX(cell), grid.CentreZ(cell));
            if (memo && field!.MemoMark[cell] == field.Mark)
            {
                // The rest of the way is known from here.
                for (int i = field.MemoStart[cell]; i < field.MemoEnd[cell]; i++) AddCandidate(field.PoolX[i], field.PoolZ[i]);
                // The pooled corners already end at the goal, so it is not added again below.
                hit = true;
                break;
            }
        }
        if (!hit) AddCandidate(plan.Gx, plan.Gz);

        var walk = grid.Walk;
        float ax = _candX[0], az = _candZ[0];
        result.Add(ax, az);
        // Index of the first candidate not yet passed; the anchor (ax, az) lies before it.
        int t = 1;
        while (t < _candCount)
        {
            // The first candidate out of sight, found by galloping then halving (sight along the
            // way is nearly always monotone; every corner taken is checked all the same).
            int lo = t - 1, hi = _candCount, probe = t, jump = 1;
            while (probe < _candCount)
            {
                if (!grid.LineOfSight(walk, ax, az, _candX[probe], _candZ[probe], ref work)) { hi = probe; break; }
                lo = probe;
                // Probes t, t + 1, t + 3, t + 7 and so on. With 6 candidates and t = 1 it tests 1,
                // 2 and 4, stops at 8, and leaves only 5 for the halving.
                probe = t + (jump <<= 1) - 1;
            }
            while (hi - lo > 1)
            {
                int mid = (lo + hi) >> 1;
                if (grid.LineOfSight(walk, ax, az, _candX[mid], _candZ[mid], ref work)) lo = mid;
                else hi = mid;
            }
            int f = hi;
            // Nothing is out of sight, so the last candidate, the goal, ends the path.
            if (f == _candCount)
            {
                result.Add(_candX[f - 1], _candZ[f - 1]);
                break;
            }
            if (f == t)
            {
                // Not expected (the anchor lies on the run to candidate t); step on rather than loop.
                ax = _candX[t]; az = _candZ[t];
                result.Add(ax, az);
                t++;
                continue;
            }
            int v = f - 1;
            float vx = _candX[v], vz = _candZ[v];
            float dx = _candX[f] - vx, dz = _candZ[f] - vz;
            int steps = (int)MathF.Round(MathF.Max(MathF.Abs(dx), MathF.Abs(dz)) * grid.Cpu);
            if (steps > 1)
            {
                float stx = dx / steps, stz = dz / steps;
                // Step 0 is candidate v, in sight, and the last step is candidate f, out of sight.
                // Halving keeps that true at both ends, so the corner taken is always one seen
                // from the anchor.
                int near = 0, far = steps;
                while (far - near > 1)
                {
                    int mid = (near + far) >> 1;
                    if (grid.LineOfSight(walk, ax, az, vx + stx * mid, vz + stz * mid, ref work)) near = mid;
                    else far = mid;
                }
                vx += stx * near; vz += stz * near;
            }
            ax = vx; az = vz;
            result.Add(ax, az);
            // Candidate f is still ahead of the new anchor, so it is the next one to test.
            t = f;
        }
        if (memo) Remember(field!, plan, result);
    }

    /// <summary>Keeps the corners of a path pulled down a field, keyed by each corner's cell.</summary>
    private void Remember(Field field, in Plan plan, NavPath result)
    {
        int count = result.CornerCount;
        // Two corners are just the start and the end, with no turn between them worth keeping.
        if (count < 3) return;
        var grid = _grid;
        bool fresh = false;
        // Looks for at least one inner corner that can be stored and is not yet known; without
        // one, pooling the path would only use up space.
        for (int i = 1; i < count - 1 && !fresh; i++)
        {
            var c = result.GetCorner(i);
            int cell = grid.CellOf(c.X, c.Z);
            fresh = field.MemoMark[cell] != field.Mark && grid.CentreX(cell) == c.X && grid.CentreZ(cell) == c.Z;
        }
        if (!fresh) return;
        if (field.PoolCount + count > MaxMemoCorners) field.Reset(grid.N);   // start over rather than grow without end
        // Comes after the possible Reset, which clears the goal. The first path stored fixes the
        // point that Serves compares with from then on.
        if (!field.HasGoal) { field.HasGoal = true; field.GoalX = plan.Gx; field.GoalZ = plan.Gz; }
        int need = field.PoolCount + count;
        if (need > field.PoolX.Length)
        {
            Array.Resize(ref field.PoolX, Math.Max(need, field.PoolX.Length * 2));
            Array.Resize(ref field.PoolZ, field.PoolX.Length);
        }
        int start = field.PoolCount;
        // The start is left out because it belongs to this agent alone; corner i lands at start +
        // i - 1.
        for (int i = 1; i < count; i++)
        {
            var c = result.GetCorner(i);
            field.PoolX[start + i - 1] = c.X;
            field.PoolZ[start + i - 1] = c.Z;
        }
        field.PoolCount = start + count - 1;
        for (int i = 1; i < count - 1; i++)
        {
            var c = result.GetCorner(i);
            int cell = grid.CellOf(c.X, c.Z);
            // The first entry for a cell stays, since its corners already lead to the same goal.
            if (field.MemoMark[cell] == field.Mark) continue;
            if (grid.CentreX(cell) != c.X || grid.CentreZ(cell) != c.Z) continue;   // only corners at cell centres
            field.MemoMark[cell] = field.Mark;
            // With start = 10 and 4 corners, corners 1 to 3 fill slots 10 to 12 and PoolCount is
            // 13. Corner 1 then gets the range 11 up to 13, and corner 2 gets 12 up to 13.
            field.MemoStart[cell] = start + i;       // the corners after this one
            field.MemoEnd[cell] = field.PoolCount;
        }
    }

    private void AddCandidate(float x, float z)
    {
        // Drops a point equal to the one before it, as when the start already stands at its cell's
        // centre, so that no run has zero length.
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
