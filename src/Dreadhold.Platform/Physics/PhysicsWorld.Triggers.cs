using System.Numerics;

namespace Dreadhold.Platform;

public sealed partial class PhysicsWorld
{
    private enum BodyEvent { Enter, Stay, Exit }

    private struct Pair
    {
        public Collider A, B;       // A has the lower id
        public ulong Key;
        public int Seen;            // pass stamp of the last pass that found the overlap
        public int GenA, GenB;      // the colliders' registrations when the pair was made
        public bool Fresh;          // found, its enter not yet sent
        public bool Restart;        // a collider left and came back: exit the old pair, enter anew
    }

    private Pair[] _pairs = new Pair[256];
    private int _pairHigh;
    private int[] _freePairs = new int[256];
    private int _freePairCount;
    private readonly PairMap _pairMap = new(256);

    // Live pairs sorted by key (lower id, higher id): the order of the events.
    private ulong[] _orderKeys = new ulong[256];
    private int[] _order = new int[256];
    private ulong[] _mergeKeys = new ulong[256];
    private int[] _merge = new int[256];
    private int _orderCount;

    private ulong[] _newKeys = new ulong[64];
    private int[] _newPairs = new int[64];
    private int _newCount;

    private int _stamp;

    /// <summary>Overlapping pairs after the last trigger pass.</summary>
    public int PairCount => _orderCount;

    /// <summary>
    /// The trigger pass: finds every overlapping pair with a trigger in it, then sends enter, stay
    /// and exit in pair order. The engine runs it only in steps where scaled time advances.
    /// </summary>
    public void Step()
    {
        Sync(full: true);
        RebuildDirtyGrids();
        _stamp++;
        _newCount = 0;
        FindPairs();
        MergeNewPairs();
        Dispatch();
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
                if (meets == 0) continue;
                for (int gb = 0; gb < GridCount; gb++)
                {
                    var g = _grids[gb];
                    if (g.Count == 0 || (g.LayerMask & meets) == 0) continue;
                    bool trigger = (gb & 1) != 0;
                    int cb = gb >> 1;
                    // Triggers of a larger class find this one themselves; within a class the lower id looks.
                    if (trigger && cb > ca) continue;
                    FindInGrid(a, meets, g, trigger && cb == ca);
                }
            }
        }
    }

    private void FindInGrid(in Item a, uint meets, Grid g, bool sameClass)
    {
        var items = g.Items;
        var start = g.CellStart;
        int c0 = g.Col(a.Min.X - g.ExtX), c1 = g.Col(a.Max.X + g.ExtX);
        int r0 = g.Row(a.Min.Z - g.ExtZ), r1 = g.Row(a.Max.Z + g.ExtZ);
        var shapes = _shapes;
        for (int r = r0; r <= r1; r++)
        {
            int row = r * g.Cols;
            int end = start[row + c1 + 1];
            for (int k = start[row + c0]; k < end; k++)
            {
                ref readonly var b = ref items[k];
                if ((b.LayerBit & meets) == 0) continue;
                if (sameClass && b.Id <= a.Id) continue;
                if (a.Static && b.Static) continue;
                if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z ||
                    a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y) continue;
                if (!Shapes.Overlap(shapes[a.Slot], shapes[b.Slot])) continue;
                Touch(a.Slot, b.Slot);
            }
        }
    }

    private void Touch(int sa, int sb)
    {
        var ca = _slots[sa].Collider!;
        var cb = _slots[sb].Collider!;
        if (ca.Removed || cb.Removed || ca.Object.IsDestroyed || cb.Object.IsDestroyed) return;
        if (Related(ca.Transform, cb.Transform)) return;
        if (cb.Id < ca.Id) (ca, cb) = (cb, ca);
        ulong key = ((ulong)(uint)ca.Id << 32) | (uint)cb.Id;
        int p = _pairMap.Find(key);
        if (p >= 0)
        {
            ref var pair = ref _pairs[p];
            pair.Seen = _stamp;
            if (pair.GenA != ca.Generation || pair.GenB != cb.Generation) pair.Restart = true;
            return;
        }
        p = NewPair();
        _pairs[p] = new Pair
        {
            A = ca, B = cb, Key = key, Seen = _stamp, GenA = ca.Generation, GenB = cb.Generation, Fresh = true,
        };
        _pairMap.Add(key, p);
        if (_newCount == _newKeys.Length)
        {
            Array.Resize(ref _newKeys, _newCount * 2);
            Array.Resize(ref _newPairs, _newCount * 2);
        }
        _newKeys[_newCount] = key;
        _newPairs[_newCount++] = p;
    }

    /// <summary>The same object, or one above the other: such colliders never pair.</summary>
    private static bool Related(Transform a, Transform b)
    {
        if (a == b) return true;
        for (var p = a.Parent; p != null; p = p.Parent) if (p == b) return true;
        for (var p = b.Parent; p != null; p = p.Parent) if (p == a) return true;
        return false;
    }

    private int NewPair()
    {
        if (_freePairCount > 0) return _freePairs[--_freePairCount];
        if (_pairHigh == _pairs.Length) Array.Resize(ref _pairs, _pairHigh * 2);
        return _pairHigh++;
    }

    private void FreePair(int p)
    {
        _pairs[p] = default;
        if (_freePairCount == _freePairs.Length) Array.Resize(ref _freePairs, _freePairCount * 2);
        _freePairs[_freePairCount++] = p;
    }

    private void MergeNewPairs()
    {
        int n = _newCount;
        if (n == 0) return;
        if (n > 1) Array.Sort(_newKeys, _newPairs, 0, n);
        int total = _orderCount + n;
        if (_mergeKeys.Length < total)
        {
            int size = Math.Max(total, _mergeKeys.Length * 2);
            _mergeKeys = new ulong[size];
            _merge = new int[size];
        }
        int i = 0, j = 0, w = 0;
        var ok = _orderKeys;
        var op = _order;
        while (i < _orderCount && j < n)
        {
            if (ok[i] < _newKeys[j]) { _mergeKeys[w] = ok[i]; _merge[w++] = op[i++]; }
            else { _mergeKeys[w] = _newKeys[j]; _merge[w++] = _newPairs[j++]; }
        }
        while (i < _orderCount) { _mergeKeys[w] = ok[i]; _merge[w++] = op[i++]; }
        while (j < n) { _mergeKeys[w] = _newKeys[j]; _merge[w++] = _newPairs[j++]; }
        (_orderKeys, _mergeKeys) = (_mergeKeys, _orderKeys);
        (_order, _merge) = (_merge, _order);
        _orderCount = total;
        _newCount = 0;
    }

    private static bool InWorld(Collider c) => c.Slot >= 0 && !c.Removed && !c.Object.IsDestroyed;

    private void Dispatch()
    {
        int n = _orderCount, w = 0, i = 0;
        try
        {
            for (; i < n; i++)
            {
                int p = _order[i];
                ulong key = _orderKeys[i];
                ref var pair = ref _pairs[p];
                var a = pair.A;
                var b = pair.B;
                // Checked here rather than at the search: an earlier hook of this pass may have
                // disabled, deactivated or destroyed either side.
                if (pair.Seen == _stamp && InWorld(a) && InWorld(b))
                {
                    _order[w] = p;
                    _orderKeys[w++] = key;
                    if (pair.Restart)
                    {
                        pair.Restart = false;
                        pair.GenA = a.Generation;
                        pair.GenB = b.Generation;
                        if (!pair.Fresh)
                        {
                            Deliver(a, b, BodyEvent.Exit);
                            Deliver(b, a, BodyEvent.Exit);
                        }
                        pair.Fresh = true;
                    }
                    if (pair.Fresh)
                    {
                        pair.Fresh = false;
                        Deliver(a, b, BodyEvent.Enter);
                        Deliver(b, a, BodyEvent.Enter);
                    }
                    else
                    {
                        Deliver(a, b, BodyEvent.Stay);
                        Deliver(b, a, BodyEvent.Stay);
                    }
                }
                else
                {
                    bool entered = !pair.Fresh;
                    _pairMap.Remove(key);
                    FreePair(p);
                    if (entered)
                    {
                        Deliver(a, b, BodyEvent.Exit);
                        Deliver(b, a, BodyEvent.Exit);
                    }
                }
            }
        }
        finally
        {
            // A hook that threw leaves the rest of the pairs as they were, for the next pass.
            for (i++; i < n; i++)
            {
                _order[w] = _order[i];
                _orderKeys[w++] = _orderKeys[i];
            }
            _orderCount = Math.Min(w, n);
        }
    }

    /// <summary>Sends one body event to the live, shown components of a collider's object.</summary>
    private void Deliver(Collider self, Collider other, BodyEvent kind)
    {
        var obj = self.Object;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (obj.IsDestroyed) return;
            var c = comps[i];
            if ((c.Hooks & HookMask.BodyEvents) == 0 || !c.Shown || c.Removed) continue;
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
                _engine.ReportHookError(c, kind == BodyEvent.Enter ? "OnBodyEnter" : kind == BodyEvent.Stay ? "OnBodyStay" : "OnBodyExit", ex);
            }
        }
    }
}

/// <summary>Open-addressing map from a pair key (two collider ids) to its pair slot; grows, never shrinks.</summary>
internal sealed class PairMap
{
    private ulong[] _keys;
    private int[] _values;
    private int _count;
    private int _shift;

    public PairMap(int capacity)
    {
        int size = 16;
        while (size < capacity * 2) size <<= 1;
        _keys = new ulong[size];
        _values = new int[size];
        _shift = 64 - BitOperations.Log2((uint)size);
    }

    public int Count => _count;

    private int Home(ulong key) => (int)((key * 0x9E3779B97F4A7C15UL) >> _shift);

    /// <summary>The value of a key, or -1. Keys are never 0 (ids start at 1).</summary>
    public int Find(ulong key)
    {
        int mask = _keys.Length - 1;
        for (int i = Home(key); ; i = (i + 1) & mask)
        {
            ulong k = _keys[i];
            if (k == key) return _values[i];
            if (k == 0) return -1;
        }
    }

    public void Add(ulong key, int value)
    {
        if ((_count + 1) * 2 > _keys.Length) Grow();
        Insert(key, value);
        _count++;
    }

    private void Insert(ulong key, int value)
    {
        int mask = _keys.Length - 1;
        int i = Home(key);
        while (_keys[i] != 0) i = (i + 1) & mask;
        _keys[i] = key;
        _values[i] = value;
    }

    public bool Remove(ulong key)
    {
        int mask = _keys.Length - 1;
        int i = Home(key);
        while (true)
        {
            ulong k = _keys[i];
            if (k == 0) return false;
            if (k == key) break;
            i = (i + 1) & mask;
        }
        // Shift later entries of the run back so lookups never meet a hole.
        int j = i;
        while (true)
        {
            j = (j + 1) & mask;
            ulong k = _keys[j];
            if (k == 0) break;
            int home = Home(k);
            bool between = i <= j ? home > i && home <= j : home > i || home <= j;
            if (between) continue;
            _keys[i] = k;
            _values[i] = _values[j];
            i = j;
        }
        _keys[i] = 0;
        _count--;
        return true;
    }

    private void Grow()
    {
        var keys = _keys;
        var values = _values;
        _keys = new ulong[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _shift--;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] != 0) Insert(keys[i], values[i]);
    }
}
