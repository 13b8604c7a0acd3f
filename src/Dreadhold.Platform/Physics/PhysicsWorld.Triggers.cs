using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Dreadhold.Platform;

public sealed partial class PhysicsWorld
{
    private enum BodyEvent { Enter, Stay, Exit }

    // Pairs are bits of a matrix over slots, one row per lower slot: "now" is filled by the search,
    // "before" holds the pairs the last pass kept. Enter = now only, stay = both, exit = before only.
    // Reading the matrix row by row gives the events in slot-pair order and touches memory in order.
    private ulong[] _now = Array.Empty<ulong>();
    private ulong[] _before = Array.Empty<ulong>();
    private int _matrixSlots;           // slots the matrices cover (a multiple of 64)
    private int _words;                 // words per row
    private int[] _rowFound = Array.Empty<int>();   // pass stamp of the last search that set a bit in the row
    private bool[] _rowKept = Array.Empty<bool>();  // the row holds pairs kept by the last pass
    // Per slot, taken at the start of the pass: alive, the collider, and its object's body-event
    // components (most objects have one, kept apart so the common case reads one small array).
    private bool[] _alive = Array.Empty<bool>();
    private Collider?[] _colliderAt = Array.Empty<Collider?>();
    private Component?[] _firstReceiver = Array.Empty<Component?>();
    private int[] _receiverStart = Array.Empty<int>();
    private int[] _receiverCount = Array.Empty<int>();
    private Component[] _receivers = new Component[256];
    private int _receiversUsed;

    private int _stamp;
    private int _lifecycleChanges;      // the lifecycle's change count when the pass took its snapshot
    private int _preparedSlots = -1;    // slots covered by the snapshot
    private Component? _failedComponent;
    private string? _failedHook;
    private Exception? _failure;

    /// <summary>Overlapping pairs kept by the last trigger pass.</summary>
    public int PairCount { get; private set; }

    /// <summary>
    /// The trigger pass: finds every overlapping pair with a trigger in it, then sends enter, stay
    /// and exit, pair by pair. The engine runs it only in steps where scaled time advances.
    /// </summary>
    public void Step()
    {
        Sync(full: true);
        RebuildDirtyGrids();
        int leavingBefore = _leavingCount;
        int slots = _slotHigh;
        EnsureMatrix(slots);
        _inPass = true;
        _stamp++;
        _wide = Vector256.IsHardwareAccelerated && !t_scalarSearch;
        _bands = _wide && !t_noBands;
        PrepareSlots(slots);
        FindPairs();
        Dispatch(slots);
        ReleaseLeaving(leavingBefore);
        _inPass = false;
        if (_failure != null)
        {
            var (c, hook, ex) = (_failedComponent!, _failedHook!, _failure);
            _failedComponent = null;
            _failedHook = null;
            _failure = null;
            _engine.ReportHookError(c, hook, ex);
        }
    }

    private bool _inPass;

    private void EnsureMatrix(int slots)
    {
        if (slots <= _matrixSlots) return;
        // Rows only as long as the slots in use: a small matrix stays in the cache.
        int size = Math.Max(slots, _matrixSlots + _matrixSlots / 4);
        size = (size + 63) & ~63;
        int words = size / 64;
        var before = new ulong[size * words];
        for (int r = 0; r < _matrixSlots; r++) Array.Copy(_before, r * _words, before, r * words, _words);
        _before = before;
        _now = new ulong[size * words];
        Array.Resize(ref _rowFound, size);
        Array.Resize(ref _rowKept, size);
        Array.Resize(ref _alive, size);
        Array.Resize(ref _colliderAt, size);
        Array.Resize(ref _firstReceiver, size);
        Array.Resize(ref _receiverStart, size);
        Array.Resize(ref _receiverCount, size);
        _matrixSlots = size;
        _words = words;
    }

    /// <summary>Liveness and the body-event components of every slot, taken once per pass.</summary>
    private void PrepareSlots(int slots)
    {
        // Nothing shown, hidden or destroyed since the last snapshot (registrations come with a show): it still holds.
        if (slots == _preparedSlots && _lifecycle.Changes == _lifecycleChanges) return;
        _preparedSlots = slots;
        int n = 0;
        for (int s = 0; s < slots; s++)
        {
            ref var info = ref _slots[s];
            var c = info.Collider;
            _colliderAt[s] = c;
            _firstReceiver[s] = null;
            _receiverStart[s] = n;
            _receiverCount[s] = 0;
            if (c == null) { _alive[s] = false; continue; }
            _alive[s] = !info.Leaving && !c.Removed && !info.Object.IsDestroyed;
            if (info.Object.IsDestroyed) continue;
            var comps = info.Object.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var comp = comps[i];
                if ((comp.Hooks & HookMask.BodyEvents) == 0 || !comp.Shown || comp.Removed) continue;
                if (n == _receivers.Length) Array.Resize(ref _receivers, n * 2);
                _receivers[n++] = comp;
            }
            int count = n - _receiverStart[s];
            _receiverCount[s] = count;
            if (count == 1) _firstReceiver[s] = _receivers[n - 1];
        }
        if (n < _receiversUsed) Array.Clear(_receivers, n, _receiversUsed - n);
        _receiversUsed = n;
        _lifecycleChanges = _lifecycle.Changes;
    }

    private void FindPairs()
    {
        for (int ca = 0; ca < ClassCount; ca++)
        {
            var ga = _grids[ca * 2 + 1];
            var itemsA = ga.Items;
            for (int i = 0; i < ga.Count; i++)
            {
                ref readonly var a = ref itemsA[i];
                uint meets = _meets[a.Layer];
                if (meets == 0 || !_alive[a.Slot]) continue;
                for (int gb = 0; gb < GridCount; gb++)
                {
                    var g = _grids[gb];
                    if (g.Count == 0 || (g.LayerMask & meets) == 0) continue;
                    bool trigger = (gb & 1) != 0;
                    int cb = gb >> 1;
                    // Triggers of a larger class find this one themselves; within a class the lower slot looks.
                    if (trigger && cb > ca) continue;
                    FindInGrid(a, meets, g, trigger && cb == ca);
                }
            }
        }
    }

    // Below this many items per row of reach, one pass over the whole band of rows beats visiting
    // the rows one by one.
    private const int BandItemsPerRow = 32;

    private int[] _gathered = new int[64];

    // Tests pin the search to its scalar form or to visiting rows, to check each against the others.
    [ThreadStatic] internal static bool t_scalarSearch;
    [ThreadStatic] internal static bool t_noBands;
    private bool _wide, _bands;

    private void FindInGrid(in Item a, uint meets, Grid g, bool sameClass)
    {
        int n = Gather(a, meets, g, sameClass);
        var gathered = _gathered;
        var slots = g.S;
        for (int i = 0; i < n; i++)
        {
            int e = gathered[i];
            if (e >= 0) Touch(a.Slot, slots[e], related: false);
            else Candidate(a, g, ~e);
        }
    }

    /// <summary>
    /// Collects into <see cref="_gathered"/> the items of a grid that may pair with the querier:
    /// bounding balls meet, layers meet, not both static, and within a class only higher slots.
    /// An item is stored as its index when both are balls with different roots (the pair is
    /// certain), else as the index's complement, for the exact test and the hierarchy test.
    /// </summary>
    private int Gather(in Item a, uint meets, Grid g, bool sameClass)
    {
        if (_gathered.Length < g.Count + 8) _gathered = new int[Math.Max(g.Count + 8, _gathered.Length * 2)];
        var gathered = _gathered;
        int n = 0;
        var c = a.Center;
        float bound = a.Bound;
        // A partner's centre lies within the querier's bounds widened by the grid's widest member,
        // and within reach of the two bounding balls: a disc, whose chord narrows each row.
        float reach = bound + g.MaxBound;
        float wx = Min(a.Ext.X + g.ExtX, reach), wz = Min(a.Ext.Z + g.ExtZ, reach);
        int r0 = g.Row(c.Z - wz), r1 = g.Row(c.Z + wz);
        bool wide = _wide;
        var start = g.CellStart;
        int bandStart = start[r0 * g.Cols], bandEnd = start[(r1 + 1) * g.Cols];
        // A reach over many thinly filled rows: one pass over the band costs less.
        bool band = _bands && bandEnd - bandStart <= (r1 - r0 + 1) * BandItemsPerRow;
        if (band) r1 = r0;
        int minSlot = sameClass ? a.Slot : -1;
        int staticFlag = a.Static ? 1 : 0;
        int sphereFlag = a.Sphere ? 2 : 0;
        for (int r = r0; r <= r1; r++)
        {
            int k, end;
            if (band)
            {
                k = bandStart;
                end = bandEnd;
            }
            else
            {
                float dz = Max(0, Max(g.RowBottom(r) - c.Z, c.Z - g.RowTop(r)));
                if (dz > reach) continue;
                float hx = Min(wx, MathF.Sqrt(reach * reach - dz * dz)) + 1e-3f;
                int row = r * g.Cols;
                k = start[row + g.Col(c.X - hx)];
                end = start[row + g.Col(c.X + hx) + 1];
            }
            if (wide)
            {
                // Eight at a time.
                var vx = Vector256.Create(c.X);
                var vy = Vector256.Create(c.Y);
                var vz = Vector256.Create(c.Z);
                var vb = Vector256.Create(bound);
                var vMeets = Vector256.Create(meets);
                var vMinSlot = Vector256.Create(minSlot);
                var vRoot = Vector256.Create(a.Root);
                var vStatic = Vector256.Create(staticFlag);
                var vSphere = Vector256.Create(sphereFlag);
                var vTwo = Vector256.Create(2);
                ref float xs = ref MemoryMarshal.GetArrayDataReference(g.X);
                ref float ys = ref MemoryMarshal.GetArrayDataReference(g.Y);
                ref float zs = ref MemoryMarshal.GetArrayDataReference(g.Z);
                ref float bs = ref MemoryMarshal.GetArrayDataReference(g.B);
                ref int ss = ref MemoryMarshal.GetArrayDataReference(g.S);
                ref int rs = ref MemoryMarshal.GetArrayDataReference(g.R);
                ref int fs = ref MemoryMarshal.GetArrayDataReference(g.F);
                ref uint ls = ref MemoryMarshal.GetArrayDataReference(g.L);
                for (; k < end; k += 8)
                {
                    var dx = Vector256.LoadUnsafe(ref xs, (nuint)k) - vx;
                    var dy = Vector256.LoadUnsafe(ref ys, (nuint)k) - vy;
                    var dz = Vector256.LoadUnsafe(ref zs, (nuint)k) - vz;
                    var rr = Vector256.LoadUnsafe(ref bs, (nuint)k) + vb;
                    uint hits = Vector256.LessThanOrEqual(dx * dx + dy * dy + dz * dz, rr * rr).ExtractMostSignificantBits();
                    if (end - k < 8) hits &= (1u << (end - k)) - 1;
                    if (hits == 0) continue;
                    var flags = Vector256.LoadUnsafe(ref fs, (nuint)k);
                    var layerOk = ~Vector256.Equals(Vector256.LoadUnsafe(ref ls, (nuint)k) & vMeets, Vector256<uint>.Zero).AsInt32();
                    var slotOk = Vector256.GreaterThan(Vector256.LoadUnsafe(ref ss, (nuint)k), vMinSlot);
                    var notBothStatic = Vector256.Equals(flags & vStatic, Vector256<int>.Zero);
                    hits &= (layerOk & slotOk & notBothStatic).ExtractMostSignificantBits();
                    if (hits == 0) continue;
                    // Certain: both balls, different roots.
                    uint sure = (Vector256.Equals(flags & vSphere & vTwo, vTwo) &
                                 ~Vector256.Equals(Vector256.LoadUnsafe(ref rs, (nuint)k), vRoot)).ExtractMostSignificantBits();
                    while (hits != 0)
                    {
                        int lane = BitOperations.TrailingZeroCount(hits);
                        hits &= hits - 1;
                        gathered[n++] = (sure & (1u << lane)) != 0 ? k + lane : ~(k + lane);
                    }
                }
            }
            else
            {
                for (; k < end; k++)
                {
                    float dx = g.X[k] - c.X, dy = g.Y[k] - c.Y, dz = g.Z[k] - c.Z;
                    float rr = bound + g.B[k];
                    if (dx * dx + dy * dy + dz * dz > rr * rr || (g.L[k] & meets) == 0 || g.S[k] <= minSlot ||
                        (g.F[k] & staticFlag) != 0) continue;
                    bool sure = (g.F[k] & sphereFlag) != 0 && g.R[k] != a.Root;
                    gathered[n++] = sure ? k : ~k;
                }
            }
        }
        return n;
    }

    /// <summary>An item that may pair with the querier: the exact shapes, then the hierarchy.</summary>
    private void Candidate(in Item a, Grid g, int k)
    {
        ref readonly var b = ref g.Items[k];
        if (!(a.Sphere && b.Sphere))
        {
            var d = Vector3.Abs(b.Center - a.Center);
            if (d.X > a.Ext.X + b.Ext.X || d.Z > a.Ext.Z + b.Ext.Z || d.Y > a.Ext.Y + b.Ext.Y ||
                !Shapes.Overlap(_shapes[a.Slot], _shapes[b.Slot])) return;
        }
        Touch(a.Slot, b.Slot, related: a.Root == b.Root);
    }

    // Plain comparisons: the search never meets NaN, and MathF's careful forms cost more.
    private static float Min(float a, float b) => a < b ? a : b;
    private static float Max(float a, float b) => a > b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Touch(int sa, int sb, bool related)
    {
        if (!_alive[sb] || related && Related(sa, sb)) return;
        int lo = Math.Min(sa, sb), hi = Math.Max(sa, sb);
        _now[lo * _words + (hi >> 6)] |= 1UL << hi;
        _rowFound[lo] = _stamp;
    }

    /// <summary>The same object, or one above the other: such colliders never pair.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Related(int sa, int sb)
    {
        var ta = _transformAt[sa]!;
        var tb = _transformAt[sb]!;
        int da = _depthAt[sa], db = _depthAt[sb];
        if (da > db)
        {
            (ta, tb) = (tb, ta);
            (da, db) = (db, da);
        }
        for (int i = db - da; i > 0; i--) tb = tb.Parent!;
        return ta == tb;
    }

    // While no hook of the pass has shown, hidden or destroyed anything, the snapshot holds.
    private bool Unchanged => _lifecycle.Changes == _lifecycleChanges;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InWorld(int s)
    {
        if (Unchanged) return _alive[s];
        ref var info = ref _slots[s];
        return !info.Leaving && !info.Collider!.Removed && !info.Object.IsDestroyed;
    }

    private void Dispatch(int slots)
    {
        var now = _now;
        var before = _before;
        int words = _words;
        int lastWord = (slots - 1) >> 6;
        int pairs = 0;
        for (int lo = 0; lo < slots; lo++)
        {
            bool found = _rowFound[lo] == _stamp;
            if (!found && !_rowKept[lo]) continue;
            bool kept = false;
            int rowBase = lo * words;
            for (int w = lo >> 6; w <= lastWord; w++)
            {
                ulong n = now[rowBase + w], b = before[rowBase + w];
                ulong bits = n | b;
                if (bits == 0) continue;
                now[rowBase + w] = 0;
                ulong keep = 0;
                while (bits != 0)
                {
                    int bit = BitOperations.TrailingZeroCount(bits);
                    bits &= bits - 1;
                    ulong m = 1UL << bit;
                    int hi = (w << 6) + bit;
                    // Checked now rather than at the search: an earlier hook of this pass may have
                    // disabled, deactivated or destroyed either side.
                    if ((n & m) != 0 && InWorld(lo) && InWorld(hi))
                    {
                        keep |= m;
                        var kind = (b & m) != 0 ? BodyEvent.Stay : BodyEvent.Enter;
                        Deliver(lo, hi, kind);
                        Deliver(hi, lo, kind);
                    }
                    else if ((b & m) != 0)
                    {
                        Deliver(lo, hi, BodyEvent.Exit);
                        Deliver(hi, lo, BodyEvent.Exit);
                    }
                }
                before[rowBase + w] = keep;
                if (keep != 0)
                {
                    kept = true;
                    pairs += BitOperations.PopCount(keep);
                }
            }
            _rowKept[lo] = kept;
        }
        PairCount = pairs;
    }

    /// <summary>Sends one body event to the shown, live body-event components of a slot's object.</summary>
    private void Deliver(int self, int other, BodyEvent kind)
    {
        var otherCollider = _colliderAt[other]!;
        var single = _firstReceiver[self];
        if (single != null && Unchanged)
        {
            Call(single, otherCollider, kind);
            return;
        }
        var obj = _colliderAt[self]!.Object;
        int end = _receiverStart[self] + _receiverCount[self];
        for (int i = _receiverStart[self]; i < end; i++)
        {
            var c = _receivers[i];
            if (!Unchanged)
            {
                if (obj.IsDestroyed) return;
                if (!c.Shown || c.Removed) continue;
            }
            Call(c, otherCollider, kind);
        }
    }

    private void Call(Component c, Collider other, BodyEvent kind)
    {
        try
        {
            switch (kind)
            {
                case BodyEvent.Enter: c.OnBodyEnter(other); break;
                case BodyEvent.Stay: c.OnBodyStay(other); break;
                default: c.OnBodyExit(other); break;
            }
        }
        catch (Exception ex)
        {
            HookFailed(c, kind, ex);
        }
    }

    // A failing hook must not leave the pair matrices half updated: with errors that throw, the
    // first failure is raised once the pass is complete.
    private void HookFailed(Component c, BodyEvent kind, Exception ex)
    {
        string hook = kind == BodyEvent.Enter ? "OnBodyEnter" : kind == BodyEvent.Stay ? "OnBodyStay" : "OnBodyExit";
        if (_engine.HookErrors == HookErrorMode.Log)
        {
            _engine.ReportHookError(c, hook, ex);
            return;
        }
        if (_failure != null) return;
        _failedComponent = c;
        _failedHook = hook;
        _failure = ex;
    }
}
