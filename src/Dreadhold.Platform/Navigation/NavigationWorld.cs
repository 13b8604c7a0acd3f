/*
 * Runs path finding and agent movement for one engine on one walkable grid. Callers queue work:
 * path queries go to _queries and agents' requests to _queue, and Step handles both in the
 * navigation slot. The order in Step matters: grid changes come first so that cut paths can be
 * queued again, then queries and requests are solved, and movement follows the fresh paths last.
 * Obstacles and decks act through per-cell counters kept by Apply and Unapply, while Refresh
 * gathers newly closed cells in one rectangle for ReplanBlocked. Movement runs on scratch arrays
 * indexed by an agent's place in _agents, and transforms are written only after separation.
 */
using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// The navigation of one engine: the walkable grid, its obstacles and decks, the path requests
/// and the agents. In the navigation slot it applies pending grid changes, solves queued
/// requests (explicit queries first, then agents within the node budget), and moves the agents.
/// </summary>
public sealed class NavigationWorld : IStepSystem
{
    /// <summary>Waiting requests to one goal that make a distance field worth building.</summary>
    public const int SharedGoalThreshold = 4;

    /// <summary>
    /// Scales the push between two moving agents. At 1 each takes half of the overlap, so the pair
    /// together clears it.
    /// </summary>
    private const float SeparationStrength = 1f;

    private readonly Engine _engine;
    private NavBuildSettings _settings = new();
    private NavGrid _grid = null!;
    private NavSolver _solver = null!;
    /// <summary>
    /// Waiting ground requests per destination cell. It is filled and zeroed again within
    /// SolveAgents; _touchedGoals lists the cells used, so the reset costs one write per goal
    /// instead of a pass over the grid.
    /// </summary>
    private int[] _goalCounts = Array.Empty<int>();
    private readonly List<int> _touchedGoals = new();

    private readonly List<NavAgent> _agents = new();
    private readonly List<NavBox> _boxes = new();
    /// <summary>
    /// Entries before _queueHead are already consumed but stay in the list until SolveAgents clears
    /// or compacts it, so loops must start at _queueHead.
    /// </summary>
    private readonly List<AgentRequest> _queue = new();
    private int _queueHead;
    private int _serial;
    // Roomy from the start: a step with more path questions than before grows neither.
    private readonly List<Query> _queries = new(64);
    /// <summary>
    /// The batch being solved. It is apart from _queries because a callback may queue a new query
    /// while the batch is being walked.
    /// </summary>
    private readonly List<Query> _solving = new(64);

    // Cells that turned blocked since agents' paths were last checked.
    private bool _hasBlocked;
    /// <summary>
    /// Inclusive cell indices of the rectangle around the blocked cells; they mean something only
    /// while _hasBlocked is true.
    /// </summary>
    private int _bx0, _bz0, _bx1, _bz1;

    // Movement scratch, grown with the agent count.
    private float[] _px = Array.Empty<float>(), _pz = Array.Empty<float>(), _py = Array.Empty<float>();
    /// <summary>
    /// Heading along the path in this step's move, zero for agents that did not move.
    /// </summary>
    private float[] _dirX = Array.Empty<float>(), _dirZ = Array.Empty<float>();
    /// <summary>
    /// Pushes are gathered here for all agents before any is applied, so the result does not depend
    /// on who is handled first.
    /// </summary>
    private float[] _pushX = Array.Empty<float>(), _pushZ = Array.Empty<float>();
    /// <summary>
    /// Counted to the stopping distance, not to the goal, and set only when Follow marks the agent
    /// Moving; for others it holds an old value.
    /// </summary>
    private float[] _left = Array.Empty<float>();   // path left after this step's move
    private float[] _radius = Array.Empty<float>();
    private byte[] _kind = Array.Empty<byte>();
    private byte[] _state = Array.Empty<byte>();   // bit 1 moving, bit 2 write, bit 4 live
    /// <summary>
    /// Linked lists of agents per bucket: _bucketHead gives the first index, _next the following
    /// one, and -1 ends the list.
    /// </summary>
    private int[] _next = Array.Empty<int>();
    private int[] _bucketHead = Array.Empty<int>();

    /// <summary>
    /// An entry is valid only while its serial equals the agent's PendingSerial. A request can thus
    /// be dropped or replaced without searching the queue; the outdated entry is skipped when its
    /// turn comes.
    /// </summary>
    private readonly struct AgentRequest
    {
        public readonly NavAgent Agent;
        public readonly int Serial;
        public AgentRequest(NavAgent agent, int serial) { Agent = agent; Serial = serial; }
    }

    /// <summary>
    /// One queued path query. Callback is null when it came from CalculatePath, whose caller reads
    /// Result itself.
    /// </summary>
    private readonly struct Query
    {
        public readonly Vector3 From, To;
        public readonly NavAgentKind Kind;
        public readonly NavPath Result;
        public readonly Action<NavPath>? Callback;
        public Query(Vector3 from, Vector3 to, NavAgentKind kind, NavPath result, Action<NavPath>? callback)
        {
            From = from; To = to; Kind = kind; Result = result; Callback = callback;
        }
    }

    /// <summary>
    /// Build runs before the system is registered, so _grid and _solver exist before Step or any
    /// other method can use them.
    /// </summary>
    public NavigationWorld(Engine engine)
    {
        _engine = engine;
        Build(new NavBuildSettings(), Array.Empty<NavBlocker>());
        engine.AddSystem(StepSlot.Navigation, this);
    }

    /// <summary>The engine's navigation, made on first use.</summary>
    public static NavigationWorld Of(Engine engine) => engine.Service(e => new NavigationWorld(e));

    /// <summary>Raised by every change of the walkable grid (a build, an obstacle or deck appearing, moving or going).</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A copy: changes to it have no effect until it is handed to Build.
    /// </summary>
    public NavBuildSettings Settings => _settings.Clone();

    /// <summary>Search work spent in the last navigation slot.</summary>
    public int LastStepNodes { get; private set; }

    /// <summary>Agents' requests still waiting (budget spent).</summary>
    public int PendingAgentRequests
    {
        get
        {
            // Counted entry by entry, because the queue can hold outdated entries that its length
            // would include.
            int n = 0;
            for (int i = _queueHead; i < _queue.Count; i++)
                if (_queue[i].Agent.PendingSerial == _queue[i].Serial) n++;
            return n;
        }
    }

    public IReadOnlyList<NavAgent> Agents => _agents;

    internal NavGrid Grid => _grid;
    internal NavSolver Solver => _solver;

    /// <summary>
    /// Lays out and bakes the grid: static blockers on the blocking layers (water layers become
    /// water). Obstacles and decks already in the scene are put back on the new grid; agents
    /// whose paths it blocks re-plan.
    /// </summary>
    public void Build(NavBuildSettings settings, IEnumerable<NavBlocker> blockers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(blockers);
        // Checked before anything is replaced, so rejected settings leave the present grid in use.
        settings.Validate();
        // Copied so that later changes by the caller do not reach the running world.
        _settings = settings.Clone();
        _grid = new NavGrid(_settings);
        _grid.Bake(blockers, _settings.BlockingLayers, _settings.WaterLayers);
        _solver = new NavSolver(_grid);
        _goalCounts = new int[_grid.N];
        _touchedGoals.Clear();
        // The cell lists in the boxes refer to the old grid. They are forgotten rather than undone
        // with Unapply, which would lower counters on the new grid that were never raised there.
        // ApplyPendingChanges below then applies each wanted box afresh.
        foreach (var box in _boxes)
        {
            box.Applied = false;
            box.CellCount = 0;
            box.CoreCount = 0;
            box.AppliedTransformVersion = -1;
        }
        Version++;
        ApplyPendingChanges();
        // Marks the whole grid as newly blocked, so the next Step checks every followed ground
        // path. It comes after ApplyPendingChanges to replace whatever rectangle that call
        // gathered, which may include indices of the old grid.
        _hasBlocked = true;
        _bx0 = 0; _bz0 = 0; _bx1 = _grid.Nx - 1; _bz1 = _grid.Nz - 1;
    }

    /// <summary>Queues a path query; the result is pending until this step's navigation slot fills it.</summary>
    public void CalculatePath(Vector3 from, Vector3 to, NavPath result, NavAgentKind kind = NavAgentKind.Ground)
    {
        ArgumentNullException.ThrowIfNull(result);
        result.Clear();
        result.IsPending = true;
        _queries.Add(new Query(from, to, kind, result, null));
    }

    /// <summary>Queues a path query and calls back with the result in the navigation slot.</summary>
    public NavPath RequestPath(Vector3 from, Vector3 to, Action<NavPath> onSolved, NavAgentKind kind = NavAgentKind.Ground)
    {
        ArgumentNullException.ThrowIfNull(onSolved);
        return RequestPath(from, to, new NavPath(), onSolved, kind);
    }

    /// <summary>As above into a path the caller keeps, so asking again and again makes nothing.</summary>
    public NavPath RequestPath(Vector3 from, Vector3 to, NavPath result, Action<NavPath> onSolved, NavAgentKind kind = NavAgentKind.Ground)
    {
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(onSolved);
        result.Clear();
        result.IsPending = true;
        _queries.Add(new Query(from, to, kind, result, onSolved));
        return result;
    }

    /// <summary>Whether an agent of the kind may stand at the point now.</summary>
    public bool IsWalkable(Vector3 point, NavAgentKind kind = NavAgentKind.Ground)
    {
        // NaN fails every comparison, so without this test it would pass the range check below and
        // count as inside the map.
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Z)) return false;
        var g = _grid;
        // The minimum edges belong to the map and the maximum edges do not.
        if (point.X < g.MinX || point.X >= g.MaxX || point.Z < g.MinZ || point.Z >= g.MaxZ) return false;
        if (kind == NavAgentKind.Flying) return true;
        // Obstacles moved earlier in the same step are counted in, without waiting for the
        // navigation slot.
        ApplyPendingChanges();
        return g.Walk[g.CellOf(point.X, point.Z)] != 0;
    }

    /// <summary>The nearest place an agent of the kind may stand, within a distance (the point itself when walkable).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit, NavAgentKind kind = NavAgentKind.Ground)
    {
        var g = _grid;
        var p = g.Clamp(point);
        if (kind == NavAgentKind.Ground)
        {
            ApplyPendingChanges();
            int c = g.CellOf(p.X, p.Z);
            if (g.Walk[c] == 0)
            {
                int work = 0;
                // Searches from the clamped point, so the distance is tested once more below
                // against the caller's own point.
                c = g.FindNearest(g.Walk, p.X, p.Z, maxDistance, 0, ref work);
                if (c < 0) { hit = point; return false; }
                p = g.Centre(c);
            }
        }
        float dx = p.X - point.X, dz = p.Z - point.Z;
        // Covers the shift made by Clamp as well as the snap. A point 3 units outside the map with
        // maxDistance 2 fails here even when the edge cell is walkable.
        if (dx * dx + dz * dz > maxDistance * maxDistance) { hit = point; return false; }
        // The grid is flat, so the caller's height is passed through.
        hit = new Vector3(p.X, point.Y, p.Z);
        return true;
    }

    /// <summary>The navigation slot.</summary>
    public void Step()
    {
        // One tally for the whole slot: line checks, region preparation, queries and agents'
        // requests all add to it.
        int work = 0;
        ApplyPendingChanges();
        // Runs before SolveAgents, so an agent whose path was cut can get a new one in this same
        // step if the budget allows.
        if (_hasBlocked) ReplanBlocked(ref work);
        // Queries are not limited by the budget but do use it up. When they bring the tally to
        // NodeBudget, agents' requests wait for a later step.
        SolveQueries(ref work);
        SolveAgents(ref work);
        LastStepNodes = work;
        MoveAgents(_engine.TimeState.DeltaTime);
    }

    // ---- Grid changes ------------------------------------------------------------------

    internal void AddBox(NavBox box)
    {
        box.Registered = true;
        // A box removed and added again before the next ApplyPendingChanges is still in the list;
        // adding it twice would have it handled twice in each pass.
        if (box.Listed) return;
        box.Listed = true;
        _boxes.Add(box);
    }

    /// <summary>
    /// Only marks the box. Its cells are released and its list entry dropped by a later
    /// ApplyPendingChanges, once the box is no longer wanted.
    /// </summary>
    internal void RemoveBox(NavBox box)
    {
        box.Registered = false;
    }

    /// <summary>Brings the grid up to date with every obstacle and deck; cheap when nothing changed.</summary>
    internal void ApplyPendingChanges()
    {
        bool changed = false;
        // Walks backwards so that RemoveAt does not make the loop skip a box.
        for (int i = _boxes.Count - 1; i >= 0; i--)
        {
            var box = _boxes[i];
            if (!box.Wanted)
            {
                if (box.Applied) { Unapply(box); changed = true; }
                // A box that is unwanted but still registered stays listed, so it can be applied
                // again when it is wanted.
                if (!box.Registered)
                {
                    box.Listed = false;
                    _boxes.RemoveAt(i);
                }
                continue;
            }
            int tv = box.Transform.Version;
            // The quick way out for boxes at rest: two version comparisons and no shape is
            // computed.
            if (box.Applied && tv == box.AppliedTransformVersion && box.ShapeVersion == box.AppliedShapeVersion) continue;
            var shape = box.WorldShape();
            // Stored before the shape is compared, so a change that leaves the shape the same
            // takes the quick way out next time.
            box.AppliedTransformVersion = tv;
            box.AppliedShapeVersion = box.ShapeVersion;
            if (box.Applied && shape.SameAs(box.AppliedShape)) continue;
            // Must come before Apply, which overwrites the cell lists that Unapply needs to take
            // the old counts back.
            if (box.Applied) Unapply(box);
            Apply(box, shape);
            changed = true;
        }
        // Raised once per pass however many boxes changed, so the regions are prepared again only
        // once.
        if (changed) Version++;
    }

    private void Apply(NavBox box, in NavShape shape)
    {
        var g = _grid;
        box.CellCount = 0;
        box.CoreCount = 0;
        // The list is kept in the box, so Unapply can later lower exactly the counters raised
        // here, even though the transform has moved by then.
        g.Collect(shape, g.Clearance, ref box.Cells, ref box.CellCount);
        if (box is NavDeck)
        {
            // A deck counts in two layers: the cells of its bare shape in DeckCore and those
            // collected with clearance in DeckBand. Both are complete before the first Refresh, so
            // no cell is judged on half a deck.
            g.Collect(shape, 0, ref box.CoreCells, ref box.CoreCount);
            for (int k = 0; k < box.CoreCount; k++) g.DeckCore[box.CoreCells[k]]++;
            for (int k = 0; k < box.CellCount; k++) g.DeckBand[box.Cells[k]]++;
            for (int k = 0; k < box.CellCount; k++) Refresh(box.Cells[k]);
        }
        else
        {
            for (int k = 0; k < box.CellCount; k++)
            {
                int c = box.Cells[k];
                // Only the first obstacle on a cell changes its state. With two overlapping
                // obstacles the count is 2; removing one leaves 1 and the cell stays covered.
                if (g.Obstacles[c]++ == 0) Refresh(c);
            }
        }
        box.Applied = true;
        box.AppliedShape = shape;
    }

    /// <summary>
    /// Reverses Apply from the stored lists. Counters drop first and cells are refreshed after, so
    /// cells still covered by another box keep their state.
    /// </summary>
    private void Unapply(NavBox box)
    {
        var g = _grid;
        if (box is NavDeck)
        {
            for (int k = 0; k < box.CoreCount; k++) g.DeckCore[box.CoreCells[k]]--;
            for (int k = 0; k < box.CellCount; k++) g.DeckBand[box.Cells[k]]--;
            for (int k = 0; k < box.CellCount; k++) Refresh(box.Cells[k]);
        }
        else
        {
            for (int k = 0; k < box.CellCount; k++)
            {
                int c = box.Cells[k];
                if (--g.Obstacles[c] == 0) Refresh(c);
            }
        }
        box.Applied = false;
        box.CellCount = 0;
        box.CoreCount = 0;
    }

    /// <summary>
    /// Re-evaluates one cell and, if it has just closed, widens the blocked rectangle. Cells that
    /// open are left out, since they cannot cut an existing path.
    /// </summary>
    private void Refresh(int c)
    {
        var g = _grid;
        if (!g.RefreshCell(c) || g.Walk[c] != 0) return;
        int x = g.Xs[c], z = g.Zs[c];
        // The first cell starts a rectangle of one cell. If (5, 7) is followed by (8, 6), the
        // result is x 5 to 8 and z 6 to 7.
        if (!_hasBlocked) { _hasBlocked = true; _bx0 = _bx1 = x; _bz0 = _bz1 = z; return; }
        if (x < _bx0) _bx0 = x; else if (x > _bx1) _bx1 = x;
        if (z < _bz0) _bz0 = z; else if (z > _bz1) _bz1 = z;
    }

    /// <summary>Agents whose remaining path crosses a newly blocked cell ask again for their destination.</summary>
    private void ReplanBlocked(ref int work)
    {
        _hasBlocked = false;
        var g = _grid;
        // The last index gets +1 because its cell reaches up to the next border: cells 0 to 3 end
        // at 4 cell sizes from MinX.
        float x0 = g.MinX + _bx0 * g.CellSize, x1 = g.MinX + (_bx1 + 1) * g.CellSize;
        float z0 = g.MinZ + _bz0 * g.CellSize, z1 = g.MinZ + (_bz1 + 1) * g.CellSize;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            // Agents with a request waiting are skipped, because they will get a new path anyway.
            if (a.Kind != NavAgentKind.Ground || !a.HasPath || a.Arrived || a.PendingSerial != 0 || !a.Exists()) continue;
            var path = a.PathData;
            var p = a.Transform.Position;
            float ax = p.X, az = p.Z;
            // Checks the legs still ahead: from the agent's position to its next corner, then from
            // corner to corner.
            for (int k = a.Corner; k < path.CornerCount; k++)
            {
                var c = path.GetCorner(k);
                // Comparing the leg's bounds with the rectangle is cheap and spares the line check
                // for legs that stay clear of the change.
                if (MathF.Max(ax, c.X) >= x0 && MathF.Min(ax, c.X) <= x1 && MathF.Max(az, c.Z) >= z0 && MathF.Min(az, c.Z) <= z1 &&
                    !g.LineOfSight(g.Walk, ax, az, c.X, c.Z, ref work))
                {
                    Enqueue(a);
                    break;
                }
                ax = c.X; az = c.Z;
            }
        }
    }

    /// <summary>Per-version preparation shared by every query: region labels and the jump tables.</summary>
    private void EnsureRegions(ref int work)
    {
        // Does the work at most once per grid version, on the first ground query after a change.
        if (_grid.RegionStamp == Version) return;
        _grid.LabelRegions(Version);
        _grid.BuildJumps(Version);
        // Charged as two visits per cell: a grid of 8192 cells takes 16384 from the step's budget.
        work += 2 * _grid.N;
    }

    // ---- Requests ----------------------------------------------------------------------

    internal void Enqueue(NavAgent agent)
    {
        // A destination changed while waiting is still honoured, since SolveAgents reads
        // DestinationValue when it solves.
        if (agent.PendingSerial != 0) return;   // keeps its place in the queue
        // Zero means that no request is waiting, so the counter skips it when it wraps around.
        if (++_serial == 0) _serial = 1;
        agent.PendingSerial = _serial;
        _queue.Add(new AgentRequest(agent, _serial));
    }

    private void Solve(Vector3 from, Vector3 to, NavAgentKind kind, NavPath result, bool useField, ref int work)
    {
        // Flying paths need neither regions nor a grid search and add nothing to the work tally.
        if (kind == NavAgentKind.Flying)
        {
            _solver.SolveFlying(from, to, result, Version);
            return;
        }
        EnsureRegions(ref work);
        // Taken after EnsureRegions, so the shared preparation is not charged to this one path.
        int before = work;
        var plan = _solver.PlanGround(from, to, ref work);
        _solver.SolveGround(plan, result, Version, useField, ref work);
        result.NodesVisited = work - before;
    }

    /// <summary>Solves a query at once against the current grid (tests and benchmarks).</summary>
    internal void SolveNow(Vector3 from, Vector3 to, NavPath result, NavAgentKind kind = NavAgentKind.Ground)
    {
        ApplyPendingChanges();
        int work = 0;
        Solve(from, to, kind, result, false, ref work);
    }

    private void SolveQueries(ref int work)
    {
        if (_queries.Count == 0) return;
        // The batch is moved out first. Queries added by a callback land in _queries and wait for
        // the next step, so callbacks that ask again cannot keep this loop running.
        _solving.Clear();
        _solving.AddRange(_queries);
        _queries.Clear();
        for (int i = 0; i < _solving.Count; i++)
        {
            var q = _solving[i];
            Solve(q.From, q.To, q.Kind, q.Result, false, ref work);
            if (q.Callback == null) continue;
            try { q.Callback(q.Result); }
            catch (Exception ex)
            {
                // In Throw mode the exception ends the slot; otherwise it is logged and the next
                // query is solved.
                if (_engine.HookErrors == HookErrorMode.Throw) throw;
                Log.Debug($"A path callback failed: {ex.GetType().Name}: {ex.Message}{Environment.NewLine}{ex.StackTrace}");
            }
        }
        // Lets go of the paths and callbacks instead of holding them until the next batch.
        _solving.Clear();
    }

    private void SolveAgents(ref int work)
    {
        if (_queueHead >= _queue.Count) return;
        var g = _grid;
        // Counts the whole waiting queue before solving, so the first request of a group already
        // sees the size of the group.
        for (int k = _queueHead; k < _queue.Count; k++)
        {
            var e = _queue[k];
            var a = e.Agent;
            if (a.PendingSerial != e.Serial || a.Kind != NavAgentKind.Ground) continue;
            int cell = g.CellOf(a.DestinationValue.X, a.DestinationValue.Z);
            a.RawGoalCell = cell;
            if (_goalCounts[cell]++ == 0) _touchedGoals.Add(cell);
        }
        int budget = _settings.NodeBudget;
        // The budget is checked between requests, not during one, so the last request started can
        // overrun it.
        while (_queueHead < _queue.Count && work < budget)
        {
            var e = _queue[_queueHead++];
            var a = e.Agent;
            if (a.PendingSerial != e.Serial) continue;
            // Reset before PathSolved runs; otherwise Enqueue would turn away a request made from
            // there.
            a.PendingSerial = 0;
            // Removing an agent does not touch the queue, so its entry is dropped here.
            if (a.Index < 0 || !a.Exists()) continue;
            // Counts are not lowered while solving, so all of a group of 4 use the field. They are
            // rebuilt each step: if 6 wait and 3 are solved, the other 3 fall below the threshold
            // next step.
            bool shared = a.Kind == NavAgentKind.Ground && _goalCounts[a.RawGoalCell] >= SharedGoalThreshold;
            Solve(a.Transform.Position, a.DestinationValue, a.Kind, a.PathData, shared, ref work);
            a.PathSolved();
        }
        foreach (int c in _touchedGoals) _goalCounts[c] = 0;
        _touchedGoals.Clear();
        if (_queueHead >= _queue.Count)
        {
            _queue.Clear();
            _queueHead = 0;
        }
        else if (_queueHead > 256 && _queueHead * 2 > _queue.Count)
        {
            // Compacts only when more than half is consumed, so fewer entries are moved than
            // dropped. With 300 consumed of 500, 200 move down; with 300 of 700 the list stays as
            // it is.
            _queue.RemoveRange(0, _queueHead);
            _queueHead = 0;
        }
    }

    // ---- Agents ------------------------------------------------------------------------

    internal void AddAgent(NavAgent agent)
    {
        // An index of 0 or more means the agent is already listed, so a second call does nothing.
        if (agent.Index >= 0) return;
        agent.World = this;
        agent.Index = _agents.Count;
        _agents.Add(agent);
        // Room for every agent grows as agents come, so the step that moves them makes nothing.
        EnsureScratch(_agents.Count);
        _queue.EnsureCapacity(_queueHead + _agents.Count);
        _touchedGoals.EnsureCapacity(_agents.Count);
    }

    internal void RemoveAgent(NavAgent agent)
    {
        int i = agent.Index;
        if (i < 0) return;
        // Keeps the order of the others, so each agent behind the gap gets a new Index; Index must
        // equal the place in _agents because the scratch arrays use it.
        _agents.RemoveAt(i);
        for (int k = i; k < _agents.Count; k++) _agents[k].Index = k;
        agent.Index = -1;
    }

    /// <summary>
    /// Moves a position onto the map and, for ground agents, to the nearest walkable cell at any
    /// distance. When no cell is walkable the clamped position is returned. Height is kept.
    /// </summary>
    internal Vector3 WarpPoint(Vector3 position, NavAgentKind kind)
    {
        var g = _grid;
        var p = g.Clamp(position);
        if (kind == NavAgentKind.Ground)
        {
            ApplyPendingChanges();
            int c = g.CellOf(p.X, p.Z);
            if (g.Walk[c] == 0)
            {
                int work = 0;
                int near = g.FindNearest(g.Walk, p.X, p.Z, float.PositiveInfinity, 0, ref work);
                if (near >= 0) p = g.Centre(near);
            }
        }
        return new Vector3(p.X, position.Y, p.Z);
    }

    /// <summary>
    /// Old contents are dropped, not copied, so call it before the arrays are filled for a step.
    /// Doubling keeps reallocations rare as agents are added.
    /// </summary>
    private void EnsureScratch(int n)
    {
        if (_px.Length >= n) return;
        int size = Math.Max(n, _px.Length * 2);
        _px = new float[size]; _pz = new float[size]; _py = new float[size];
        _dirX = new float[size]; _dirZ = new float[size];
        _pushX = new float[size]; _pushZ = new float[size];
        _left = new float[size];
        _radius = new float[size];
        _kind = new byte[size];
        _state = new byte[size];
        _next = new int[size];
    }

    /// <summary>
    /// Write means the position must be stored; Moving means the agent followed its path this step.
    /// An agent only lifted out of a blocked cell has Write without Moving, so it is placed but
    /// neither turned nor pushed.
    /// </summary>
    private const byte Moving = 1, Write = 2, Live = 4;

    private void MoveAgents(float dt)
    {
        int n = _agents.Count;
        // With no time passed, positions and velocities stay as they were.
        if (dt <= 0 || n == 0) return;
        EnsureScratch(n);
        var g = _grid;
        float maxRadius = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _agents[i];
            _state[i] = 0;
            _dirX[i] = _dirZ[i] = 0;
            _pushX[i] = _pushZ[i] = 0;
            if (!a.Exists()) continue;
            _state[i] = Live;
            var p = a.Transform.Position;
            float x = p.X, z = p.Z;
            _py[i] = p.Y;
            if (a.Kind == NavAgentKind.Ground)
            {
                int c = g.CellOf(x, z);
                // CellOf gives a cell even for a point beyond the edge, so being outside is tested
                // separately. If that cell is walkable it is the target itself and no search is
                // needed.
                bool outside = x < g.MinX || x >= g.MaxX || z < g.MinZ || z >= g.MaxZ;
                if (g.Walk[c] == 0 || outside)
                {
                    // Stands in a blocked cell: step to the nearest walkable one.
                    int work = 0;
                    int near = g.Walk[c] != 0 ? c : g.FindNearest(g.Walk, x, z, float.PositiveInfinity, 0, ref work);
                    if (near >= 0)
                    {
                        x = g.CentreX(near); z = g.CentreZ(near);
                        _state[i] |= Write;
                    }
                }
            }
            _px[i] = x; _pz[i] = z;
            float radius = MathF.Max(0, a.Radius);
            _radius[i] = radius;
            _kind[i] = (byte)a.Kind;
            if (radius > maxRadius) maxRadius = radius;
            if (a.HasPath && !a.IsStopped && !a.Arrived) Follow(a, i, dt);
            else a.VelocityValue = Vector3.Zero;
        }
        // Runs once all agents have moved, so overlaps are measured between their new positions.
        Separate(n, maxRadius, dt);
        for (int i = 0; i < n; i++)
        {
            if ((_state[i] & Write) == 0) continue;
            var a = _agents[i];
            var t = a.Transform;
            t.Position = new Vector3(_px[i], _py[i], _pz[i]);
            // Turns towards the path's heading, not the push, so jostled agents do not twist
            // about.
            if ((_state[i] & Moving) != 0 && a.UpdateRotation && (_dirX[i] != 0 || _dirZ[i] != 0)) Turn(a, t, _dirX[i], _dirZ[i], dt);
        }
    }

    private void Follow(NavAgent a, int i, float dt)
    {
        var path = a.PathData;
        int count = path.CornerCount;
        int k = a.Corner;
        float x = _px[i], z = _pz[i];
        float stop = MathF.Max(0, a.StoppingDistance);
        if (k >= count) { Arrive(a); return; }
        var c = path.GetCorner(k);
        // Distance to the next corner plus the stored path length from that corner on.
        float remaining = Dist(x, z, c.X, c.Z) + path.SuffixLength(k);
        if (remaining <= stop + 1e-4f) { Arrive(a); return; }

        float top = MathF.Max(0, a.Speed);
        float acc = a.Acceleration;
        float speed;
        if (acc > 0)
        {
            // The highest speed from which the agent can still brake to rest at the stopping
            // distance, from v² = 2as. With acceleration 8 and 1 unit left it is 4.
            float wanted = MathF.Min(top, MathF.Sqrt(2 * acc * (remaining - stop)));
            speed = MathUtil.MoveTowards(a.CurrentSpeed, wanted, acc * dt);
        }
        else speed = top;
        // Capped so that a long step ends at the stopping distance instead of running past it.
        float travel = MathF.Min(speed * dt, remaining - stop);
        if (travel <= 0) { a.CurrentSpeed = speed; a.VelocityValue = Vector3.Zero; return; }

        float dirX = 0, dirZ = 0;
        float nx = x, nz = z;
        // One step can pass several corners. With 0.5 to travel and a corner 0.2 ahead, the agent
        // takes the corner and goes 0.3 along the next leg.
        while (travel > 1e-7f && k < count)
        {
            c = path.GetCorner(k);
            float dx = c.X - nx, dz = c.Z - nz;
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d <= travel)
            {
                nx = c.X; nz = c.Z;
                travel -= d;
                // A corner at the current position gives no direction, so the previous heading is
                // kept and a division by zero avoided.
                if (d > 1e-6f) { dirX = dx / d; dirZ = dz / d; }
                k++;
            }
            else
            {
                dirX = dx / d; dirZ = dz / d;
                nx += dirX * travel; nz += dirZ * travel;
                travel = 0;
            }
        }
        // Landing on a corner within rounding counts as passing it, so the next step does not
        // begin with a leg of almost no length.
        if (k < count && Dist(nx, nz, path.GetCorner(k).X, path.GetCorner(k).Z) < 1e-5f) k++;

        // Tests the cell at the end of the move and may change nx and nz to slide along an edge.
        if (a.Kind == NavAgentKind.Ground && !Enterable(x, z, ref nx, ref nz))
        {
            // The way ahead closed and a new path is on its way: wait at the edge.
            a.CurrentSpeed = 0;
            a.VelocityValue = Vector3.Zero;
            return;
        }
        // Stored only once the move is allowed, so an agent made to wait still aims at the same
        // corner.
        a.Corner = k;
        a.CurrentSpeed = speed;
        a.VelocityValue = new Vector3(dirX * speed, 0, dirZ * speed);
        _px[i] = nx; _pz[i] = nz;
        _dirX[i] = dirX; _dirZ[i] = dirZ;
        _state[i] |= Moving | Write;

        // Measured anew from the final point, since a slide can end elsewhere than the path would.
        float left = k < count ? Dist(nx, nz, path.GetCorner(k).X, path.GetCorner(k).Z) + path.SuffixLength(k) : 0;
        _left[i] = left - stop;
        if (left <= stop + 1e-4f)
        {
            a.Arrived = true;
            a.CurrentSpeed = 0;
            a.VelocityValue = Vector3.Zero;
        }
    }

    private static void Arrive(NavAgent a)
    {
        a.Arrived = true;
        a.CurrentSpeed = 0;
        a.VelocityValue = Vector3.Zero;
    }

    /// <summary>Whether a ground agent may go from (x, z) to (nx, nz); slides along one axis when only that is open.</summary>
    private bool Enterable(float x, float z, ref float nx, ref float nz)
    {
        var g = _grid;
        if (g.Walk[g.CellOf(nx, nz)] != 0) return true;
        if (g.Walk[g.CellOf(x, z)] == 0) return true;   // already inside: the step-out moved it, let it go
        // The x axis is tried first, so where both single-axis moves are open the agent slides
        // along x.
        if (g.Walk[g.CellOf(nx, z)] != 0) { nz = z; return true; }
        if (g.Walk[g.CellOf(x, nz)] != 0) { nx = x; return true; }
        return false;
    }

    private static float Dist(float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Light separation: moving agents are pushed out of each other, never into blocked cells.</summary>
    private void Separate(int n, float maxRadius, float dt)
    {
        if (maxRadius <= 0) return;
        var g = _grid;
        // Buckets are at least as wide as the largest possible reach of two agents, so the 3 by 3
        // buckets around an agent hold everyone it can overlap. With a largest radius of 0.75 they
        // are 1.5 wide.
        float size = MathF.Max(1f, 2 * maxRadius);
        int bw = Math.Max(1, (int)MathF.Ceiling((g.MaxX - g.MinX) / size));
        int bh = Math.Max(1, (int)MathF.Ceiling((g.MaxZ - g.MinZ) / size));
        int buckets = bw * bh;
        if (_bucketHead.Length < buckets) _bucketHead = new int[buckets];
        Array.Fill(_bucketHead, -1, 0, buckets);
        bool anyMoving = false;
        // Filling from the back and inserting at the head leaves each bucket in rising index
        // order.
        for (int i = n - 1; i >= 0; i--)
        {
            if ((_state[i] & Live) == 0) continue;
            if ((_state[i] & Moving) != 0) anyMoving = true;
            int b = Bucket(_px[i], _pz[i], size, bw, bh);
            _next[i] = _bucketHead[b];
            _bucketHead[b] = i;
        }
        // Only moving agents are ever pushed, so without one there is nothing to do.
        if (!anyMoving) return;
        for (int i = 0; i < n; i++)
        {
            if ((_state[i] & Moving) == 0) continue;
            var a = _agents[i];
            float ri = _radius[i];
            if (ri <= 0) continue;
            byte kind = _kind[i];
            float xi = _px[i], zi = _pz[i];
            int bx = Math.Clamp((int)((xi - g.MinX) / size), 0, bw - 1);
            int bz = Math.Clamp((int)((zi - g.MinZ) / size), 0, bh - 1);
            float sx = 0, sz = 0;   // light push from other walkers
            float hx = 0, hz = 0;   // walkers do not walk into those who stand
            for (int zz = Math.Max(0, bz - 1); zz <= Math.Min(bh - 1, bz + 1); zz++)
            for (int xx = Math.Max(0, bx - 1); xx <= Math.Min(bw - 1, bx + 1); xx++)
            {
                for (int j = _bucketHead[zz * bw + xx]; j >= 0; j = _next[j])
                {
                    // Ground and flying agents pass through each other.
                    if (j == i || _kind[j] != kind) continue;
                    float rr = ri + _radius[j];
                    float dx = xi - _px[j], dz = zi - _pz[j];
                    float d2 = dx * dx + dz * dz;
                    if (d2 >= rr * rr) continue;
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-5f) { dx = i < j ? -1 : 1; dz = 0; d = 1; }
                    else { dx /= d; dz /= d; }
                    if ((_state[j] & Moving) == 0)
                    {
                        // Nearly there and bumping into one who stands: stop here rather than pile onto the goal.
                        if (_left[i] < rr) Arrive(a);
                        // A standing agent does not give way, so the walker takes the full
                        // overlap. With radii of 0.5 and a distance of 0.8 that is 0.2, against
                        // 0.1 from another walker.
                        hx += dx * (rr - d);
                        hz += dz * (rr - d);
                    }
                    else
                    {
                        float overlap = (rr - d) * 0.5f * SeparationStrength;
                        sx += dx * overlap;
                        sz += dz * overlap;
                    }
                }
            }
            // Walkers never push each other back along their way, so a queue keeps moving.
            float back = sx * _dirX[i] + sz * _dirZ[i];
            // Removes the part of the push that points against the heading. Heading (0, 1) with
            // push (0.1, -0.2) gives back = -0.2 and leaves (0.1, 0).
            if (back < 0) { sx -= back * _dirX[i]; sz -= back * _dirZ[i]; }
            float len = MathF.Sqrt(sx * sx + sz * sz);
            // The push from other walkers is limited to what the agent could walk in this step.
            float max = MathF.Max(0, a.Speed) * dt;
            if (len > max) { float s = max / len; sx *= s; sz *= s; }
            // The push from standing agents is added after the trimming and the limit, so it acts
            // in full.
            _pushX[i] = sx + hx; _pushZ[i] = sz + hz;
        }
        for (int i = 0; i < n; i++)
        {
            if ((_state[i] & Moving) == 0 || (_pushX[i] == 0 && _pushZ[i] == 0)) continue;
            float x = _px[i], z = _pz[i];
            float nx = x + _pushX[i], nz = z + _pushZ[i];
            if (_agents[i].Kind == NavAgentKind.Flying)
            {
                // Flying agents are held only by the map's edge.
                var p = g.Clamp(new Vector3(nx, 0, nz));
                _px[i] = p.X; _pz[i] = p.Z;
            }
            else if (g.Walk[g.CellOf(x, z)] != 0 && PushTarget(x, z, ref nx, ref nz))
            {
                _px[i] = nx; _pz[i] = nz;
            }
        }
    }

    /// <summary>
    /// Like Enterable, tries the full push, then x alone, then z alone, but also demands that the
    /// target lies on the map. When all three fail the agent keeps its place.
    /// </summary>
    private bool PushTarget(float x, float z, ref float nx, ref float nz)
    {
        var g = _grid;
        bool inside = nx >= g.MinX && nx < g.MaxX && nz >= g.MinZ && nz < g.MaxZ;
        if (inside && g.Walk[g.CellOf(nx, nz)] != 0) return true;
        bool xin = nx >= g.MinX && nx < g.MaxX;
        if (xin && g.Walk[g.CellOf(nx, z)] != 0) { nz = z; return true; }
        bool zin = nz >= g.MinZ && nz < g.MaxZ;
        if (zin && g.Walk[g.CellOf(x, nz)] != 0) { nx = x; return true; }
        return false;
    }

    /// <summary>
    /// Positions beyond the map are clamped into the edge buckets, so the index is always valid.
    /// </summary>
    private int Bucket(float x, float z, float size, int bw, int bh)
    {
        var g = _grid;
        int bx = Math.Clamp((int)((x - g.MinX) / size), 0, bw - 1);
        int bz = Math.Clamp((int)((z - g.MinZ) / size), 0, bh - 1);
        return bz * bw + bx;
    }

    private static void Turn(NavAgent a, Transform t, float dirX, float dirZ, float dt)
    {
        var rot = t.Rotation;
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        // Headings are measured from +z towards +x: (0, 1) is 0 degrees and (1, 0) is 90.
        float target = MathF.Atan2(dirX, dirZ) * MathUtil.Rad2Deg;
        // An agent facing straight up or down has no heading; taking the target as current leaves
        // it unturned.
        float current = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg : target;
        // Picks the shorter way round. From -170 to 170 the difference is 340, which becomes -20.
        float delta = (target - current) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        float max = MathF.Max(0, a.AngularSpeed) * dt;
        float step = Math.Clamp(delta, -max, max);
        if (MathF.Abs(step) < 1e-4f) return;
        // Multiplying from the left turns about the world's vertical axis, so any tilt in the
        // rotation is kept.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * MathUtil.Deg2Rad) * rot;
    }
}
