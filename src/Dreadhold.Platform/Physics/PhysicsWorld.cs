using System.Numerics;
using System.Runtime.CompilerServices;

namespace Dreadhold.Platform;

/// <summary>
/// The colliders of one engine: ray, line and sphere queries, and the trigger pass of the physics
/// slot. Colliders sit in uniform grids over the map (x -8..8, z -16..16, one cell per tile;
/// anything outside is kept in the edge cells), one grid per size class and per trigger or solid,
/// so a query visits a few rows of cells and a big attack range does not crowd the small bodies'
/// cells.
/// <para>
/// Body events: the first pass that finds a pair sends <c>OnBodyEnter</c>, each later pass that
/// still finds it <c>OnBodyStay</c>, the first pass that does not <c>OnBodyExit</c>, also when a
/// side was disabled, deactivated or destroyed (hooks go only to live, shown components). Events go
/// pair by pair in the order of the colliders' slots (registration order; a slot is reused only
/// after the pass that ended its pairs), the lower slot's object first.
/// </para>
/// </summary>
public sealed partial class PhysicsWorld : IStepSystem
{
    public const float MapMinX = -8f, MapMaxX = 8f, MapMinZ = -16f, MapMaxZ = 16f;
    private const float MapWidth = MapMaxX - MapMinX, MapDepth = MapMaxZ - MapMinZ;

    // Size classes by the larger horizontal half extent; the last class holds anything wider
    // (the ground grid) in a single cell.
    private static readonly float[] s_classLimits = { 0.5f, 1f, 2f, 4f, 8f };
    private const int ClassCount = 6;
    private const int GridCount = ClassCount * 2;   // index = class * 2 + (trigger ? 1 : 0)

    private readonly Engine _engine;
    private readonly Lifecycle _lifecycle;
    private readonly uint[] _meets = new uint[32];

    private SlotInfo[] _slots = new SlotInfo[64];
    private ShapeData[] _shapes = new ShapeData[64];
    // Kept apart from the slot records so the pair search reads small arrays.
    private Transform?[] _transformAt = new Transform?[64];     // null once the collider left
    private int[] _versionAt = new int[64];                     // transform version last synced
    private int[] _depthAt = new int[64];
    private int _slotHigh;
    private int[] _freeSlots = new int[64];
    private int _freeCount;
    private int[] _leaving = new int[64];
    private int _leavingCount;
    private readonly Grid[] _grids = new Grid[GridCount];

    // What the last re-sync saw, so a query skips the scan when nothing moved since.
    private int _syncedMoves;
    private int _syncedThread = -1;
    private bool _changesPending = true;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        _lifecycle = engine.Lifecycle;
        Array.Fill(_meets, ~0u);
        for (int cls = 0; cls < ClassCount; cls++)
        {
            bool huge = cls == ClassCount - 1;
            float cell = huge ? MapDepth : 1f;
            _grids[cls * 2] = new Grid(cls, false, cell);
            _grids[cls * 2 + 1] = new Grid(cls, true, cell);
        }
        engine.AddSystem(StepSlot.Physics, this);
    }

    /// <summary>The world of an engine, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.Service(static e => new PhysicsWorld(e));

    /// <summary>Colliders registered now (enabled, on active objects).</summary>
    public int ColliderCount { get; private set; }

    /// <summary>Every live registered collider, by id, into a list of the caller's (cleared first); for baking static blockers.</summary>
    public void GetColliders(List<Collider> results)
    {
        results.Clear();
        for (int s = 0; s < _slotHigh; s++)
        {
            ref var info = ref _slots[s];
            var c = info.Collider;
            if (c != null && !info.Leaving && !c.Removed && !info.Object.IsDestroyed) results.Add(c);
        }
        results.Sort(static (x, y) => x.Id.CompareTo(y.Id));
    }

    // ---- Layer-pair matrix ----

    /// <summary>Whether triggers on these two layers meet. Every pair meets until the game says otherwise.</summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _meets[a] |= 1u << b;
            _meets[b] |= 1u << a;
        }
        else
        {
            _meets[a] &= ~(1u << b);
            _meets[b] &= ~(1u << a);
        }
    }

    public bool GetLayersCollide(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (_meets[a] & (1u << b)) != 0;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
    }

    // ---- Registration ----

    internal void Register(Collider c)
    {
        if (c.Slot >= 0) return;
        int s;
        if (_freeCount > 0) s = _freeSlots[--_freeCount];
        else
        {
            s = _slotHigh++;
            // The pair matrices grow with the slots at the spawn that needs them (a pass in progress leaves it to the next one).
            if (!_inPass) EnsureMatrix(_slotHigh);
            if (s == _slots.Length)
            {
                Array.Resize(ref _slots, s * 2);
                Array.Resize(ref _shapes, s * 2);
                Array.Resize(ref _transformAt, s * 2);
                Array.Resize(ref _versionAt, s * 2);
                Array.Resize(ref _depthAt, s * 2);
                // As many may be leaving or free at once as there are slots: those lists never grow in a pass.
                Array.Resize(ref _freeSlots, s * 2);
                Array.Resize(ref _leaving, s * 2);
            }
        }
        _slots[s] = new SlotInfo { Collider = c, Transform = c.Transform, Object = c.Object, Grid = -1 };
        _transformAt[s] = c.Transform;
        c.Slot = s;
        ColliderCount++;
        Refresh(s);
    }

    /// <summary>
    /// Takes a collider out of the grids at once. Its slot is kept until a trigger pass has sent
    /// the exits of its pairs, so the slot is never reused while a pair still names it.
    /// </summary>
    internal void Unregister(Collider c)
    {
        int s = c.Slot;
        if (s < 0) return;
        ref var info = ref _slots[s];
        if (info.Grid >= 0) _grids[info.Grid].Remove(s, _slots);
        info.Leaving = true;
        _transformAt[s] = null;
        if (_leavingCount == _leaving.Length) Array.Resize(ref _leaving, _leavingCount * 2);
        _leaving[_leavingCount++] = s;
        c.Slot = -1;
        ColliderCount--;
    }

    /// <summary>Frees the first <paramref name="count"/> leaving slots, whose pairs a pass has ended.</summary>
    private void ReleaseLeaving(int count)
    {
        for (int i = 0; i < count; i++)
        {
            int s = _leaving[i];
            _slots[s] = new SlotInfo { Grid = -1 };
            _transformAt[s] = null;
            if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeCount * 2);
            _freeSlots[_freeCount++] = s;
        }
        Array.Copy(_leaving, count, _leaving, 0, _leavingCount - count);
        _leavingCount -= count;
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.Slot < 0) return;
        MarkStale(c.Slot);
        _changesPending = true;
    }

    // ---- Re-sync ----

    /// <summary>Brings every moved or changed collider up to date (queries and the trigger pass do this themselves).</summary>
    public void SyncColliders() => Sync(full: true);

    private void Sync(bool full)
    {
        int moves = Transform.MovesOnThisThread;
        int thread = Environment.CurrentManagedThreadId;
        if (!full && !_changesPending && moves == _syncedMoves && thread == _syncedThread) return;
        _syncedMoves = moves;
        _syncedThread = thread;
        _changesPending = false;
        var transforms = _transformAt;
        var versions = _versionAt;
        for (int s = 0; s < _slotHigh; s++)
        {
            var t = transforms[s];
            if (t == null) continue;
            // Layer changes move nothing, so only the pass's full scan looks for them.
            if (t.Version != versions[s] || full && t.Object.Layer != _slots[s].Layer) Refresh(s);
        }
    }

    // A version the transform does not have, so the next scan refreshes the slot.
    private void MarkStale(int s) => _versionAt[s] = _transformAt[s]!.Version ^ int.MinValue;

    private void Refresh(int s)
    {
        ref var info = ref _slots[s];
        var c = info.Collider!;
        _versionAt[s] = info.Transform.Version;
        info.Layer = info.Object.Layer;
        info.Trigger = c.IsTrigger;
        info.Static = c.IsStatic;
        int depth = 0;
        var root = info.Transform;
        for (var p = root.Parent; p != null; p = p.Parent) { depth++; root = p; }
        _depthAt[s] = depth;
        info.Root = root.Object.Id;
        ref var shape = ref _shapes[s];
        c.WorldShape(out shape);

        float ext = MathF.Max(shape.Ext.X, shape.Ext.Z);
        int cls = ClassCount - 1;
        for (int i = 0; i < s_classLimits.Length; i++)
            if (ext <= s_classLimits[i]) { cls = i; break; }
        int g = cls * 2 + (info.Trigger ? 1 : 0);
        var grid = _grids[g];
        if (g != info.Grid)
        {
            if (info.Grid >= 0) _grids[info.Grid].Remove(s, _slots);
            grid.Add(s, _slots);
        }
        info.Cell = grid.CellOf(shape.Center.X, shape.Center.Z);
        grid.Dirty = true;
    }

    private void RebuildDirtyGrids()
    {
        for (int g = 0; g < GridCount; g++)
            if (_grids[g].Dirty) _grids[g].Rebuild(_slots, _shapes);
    }

    private void SyncForQuery()
    {
        Sync(full: false);
        RebuildDirtyGrids();
    }

    private bool Alive(int slot)
    {
        var c = _slots[slot].Collider!;
        return !c.Removed && !c.Object.IsDestroyed;
    }

    // ---- Data ----

    private struct SlotInfo
    {
        public Collider? Collider;
        public Transform Transform;
        public SceneObject Object;
        public int Grid;
        public int Member;
        public int Cell;
        public int Layer;
        public int Root;            // id of the object at the top of its hierarchy
        public bool Trigger;
        public bool Static;
        public bool Leaving;        // out of the grids, its pairs' exits not yet sent
    }

    /// <summary>What a grid keeps per collider, copied at each rebuild so the scans read one array.</summary>
    private struct Item
    {
        public Vector3 Center, Ext;     // bounds as centre and half size
        public float Bound;             // radius of a ball around Center that holds the shape
        public uint LayerBit;
        public int Slot;
        public int Id;
        public int Root;
        public byte Layer;
        public bool Static;
        public bool Sphere;
    }

    /// <summary>
    /// Colliders of one size class, kept by the cell of their centre. Items are stored cell by cell
    /// (rows of x inside rows of z), so a run of cells in one row is one slice of the array.
    /// </summary>
    private sealed class Grid
    {
        public readonly int Class;
        public readonly bool Trigger;
        public readonly int Cols, Rows;
        public readonly float Cell, InvCell;
        public int[] Members = new int[16];
        public int Count;
        public bool Dirty;
        public readonly int[] CellStart;
        private readonly int[] _cursor;
        public Item[] Items = new Item[16];
        // The items' centres and bounding radii, side by side for the eight-wide distance test
        // (padded so a load of eight never runs past the end).
        public float[] X = new float[24], Y = new float[24], Z = new float[24], B = new float[24];
        // Slot, layer bit, root id and flags (1 static, 2 sphere), for filtering eight at a time.
        public int[] S = new int[24], R = new int[24], F = new int[24];
        public uint[] L = new uint[24];
        public uint LayerMask;
        public float ExtX, ExtZ;           // largest half extents of the members
        public float MaxBound;             // largest bounding radius of the members
        public Vector3 Min, Max;           // union of the members' bounds

        public Grid(int cls, bool trigger, float cell)
        {
            Class = cls;
            Trigger = trigger;
            Cell = cell;
            InvCell = 1f / cell;
            Cols = Math.Max(1, (int)MathF.Round(MapWidth / cell));
            Rows = Math.Max(1, (int)MathF.Round(MapDepth / cell));
            int cols = Cols, rows = Rows;
            CellStart = new int[cols * rows + 1];
            _cursor = new int[cols * rows];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Col(float x)
        {
            if (Cols == 1) return 0;
            float f = (x - MapMinX) * InvCell;
            return f >= Cols ? Cols - 1 : f > 0 ? (int)f : 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Row(float z)
        {
            if (Rows == 1) return 0;
            float f = (z - MapMinZ) * InvCell;
            return f >= Rows ? Rows - 1 : f > 0 ? (int)f : 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int CellOf(float x, float z) => Row(z) * Cols + Col(x);

        /// <summary>Lower z edge of a row (the first row reaches down without end, as items outside are kept there).</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float RowBottom(int r) => r == 0 ? float.NegativeInfinity : MapMinZ + r * Cell;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float RowTop(int r) => r == Rows - 1 ? float.PositiveInfinity : MapMinZ + (r + 1) * Cell;

        public void Add(int slot, SlotInfo[] slots)
        {
            if (Count == Members.Length) Array.Resize(ref Members, Count * 2);
            Members[Count] = slot;
            slots[slot].Member = Count++;
            // Room for the new member's items now, at its spawn, not at the next rebuild.
            if (Items.Length < Count) GrowItems();
            slots[slot].Grid = Class * 2 + (Trigger ? 1 : 0);
            Dirty = true;
        }

        public void Remove(int slot, SlotInfo[] slots)
        {
            int i = slots[slot].Member;
            int last = Members[--Count];
            Members[i] = last;
            slots[last].Member = i;
            slots[slot].Grid = -1;
            Dirty = true;
        }

        private void GrowItems()
        {
            int size = Math.Max(Count, Items.Length * 2);
            Items = new Item[size];
            X = new float[size + 8];
            Y = new float[size + 8];
            Z = new float[size + 8];
            B = new float[size + 8];
            S = new int[size + 8];
            R = new int[size + 8];
            F = new int[size + 8];
            L = new uint[size + 8];
        }

        public void Rebuild(SlotInfo[] slots, ShapeData[] shapes)
        {
            Dirty = false;
            var start = CellStart;
            Array.Clear(start);
            for (int i = 0; i < Count; i++) start[slots[Members[i]].Cell + 1]++;
            for (int c = 1; c < start.Length; c++) start[c] += start[c - 1];
            Array.Copy(start, _cursor, _cursor.Length);
            if (Items.Length < Count) GrowItems();
            uint mask = 0;
            float ex = 0, ez = 0, bound = 0;
            var min = new Vector3(float.PositiveInfinity);
            var max = new Vector3(float.NegativeInfinity);
            for (int i = 0; i < Count; i++)
            {
                int s = Members[i];
                ref var info = ref slots[s];
                ref var shape = ref shapes[s];
                int at = _cursor[info.Cell]++;
                ref var it = ref Items[at];
                it.Center = shape.Center;
                it.Ext = shape.Ext;
                it.Layer = (byte)info.Layer;
                it.LayerBit = 1u << info.Layer;
                it.Id = info.Collider!.Id;
                it.Slot = s;
                it.Static = info.Static;
                it.Sphere = shape.Kind == ShapeKind.Sphere;
                mask |= it.LayerBit;
                it.Bound = shape.Kind == ShapeKind.Sphere ? shape.Radius : shape.Half.Length();
                bound = MathF.Max(bound, it.Bound);
                X[at] = it.Center.X;
                Y[at] = it.Center.Y;
                Z[at] = it.Center.Z;
                B[at] = it.Bound;
                it.Root = info.Root;
                S[at] = s;
                R[at] = info.Root;
                L[at] = it.LayerBit;
                F[at] = (it.Static ? 1 : 0) | (it.Sphere ? 2 : 0);
                ex = MathF.Max(ex, shape.Ext.X);
                ez = MathF.Max(ez, shape.Ext.Z);
                min = Vector3.Min(min, shape.Min);
                max = Vector3.Max(max, shape.Max);
            }
            LayerMask = mask;
            ExtX = ex;
            ExtZ = ez;
            MaxBound = bound;
            Min = min;
            Max = max;
        }
    }
}
