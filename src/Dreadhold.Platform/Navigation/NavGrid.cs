using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>A box or circle on the ground, ready for cell tests.</summary>
internal struct NavShape
{
    public NavBlockerShape Shape;
    public float Cx, Cz;
    public float Hx, Hz;     // box half extents
    public float Radius;     // circle
    public float Cos, Sin;   // of the yaw

    public static NavShape Box(float cx, float cz, float sizeX, float sizeZ, float yawDegrees)
    {
        float a = yawDegrees * MathUtil.Deg2Rad;
        return new NavShape
        {
            Shape = NavBlockerShape.Box, Cx = cx, Cz = cz,
            Hx = MathF.Abs(sizeX) * 0.5f, Hz = MathF.Abs(sizeZ) * 0.5f,
            Cos = MathF.Cos(a), Sin = MathF.Sin(a),
        };
    }

    public static NavShape Circle(float cx, float cz, float radius) =>
        new() { Shape = NavBlockerShape.Circle, Cx = cx, Cz = cz, Radius = MathF.Abs(radius), Cos = 1 };

    public static NavShape From(in NavBlocker b) => b.Shape == NavBlockerShape.Circle
        ? Circle(b.Center.X, b.Center.Z, b.Radius)
        : Box(b.Center.X, b.Center.Z, b.Size.X, b.Size.Z, b.YawDegrees);

    /// <summary>Half extents of the world-aligned bounds, grown by the inflation.</summary>
    public void Bounds(float inflate, out float ax, out float az)
    {
        if (Shape == NavBlockerShape.Circle) { ax = az = Radius + inflate; return; }
        float c = MathF.Abs(Cos), s = MathF.Abs(Sin);
        ax = c * Hx + s * Hz + inflate;
        az = s * Hx + c * Hz + inflate;
    }

    /// <summary>True when the point lies strictly within the shape grown by the inflation (round corners).</summary>
    public bool Contains(float x, float z, float inflate)
    {
        float dx = x - Cx, dz = z - Cz;
        if (Shape == NavBlockerShape.Circle)
        {
            float r = Radius + inflate;
            return dx * dx + dz * dz < r * r;
        }
        float lx = MathF.Abs(dx * Cos - dz * Sin);
        float lz = MathF.Abs(dx * Sin + dz * Cos);
        if (lx >= Hx + inflate || lz >= Hz + inflate) return false;
        float ex = lx - Hx, ez = lz - Hz;
        if (ex <= 0 || ez <= 0) return true;
        return ex * ex + ez * ez < inflate * inflate;
    }

    public bool SameAs(in NavShape o) =>
        Shape == o.Shape && Cx == o.Cx && Cz == o.Cz && Hx == o.Hx && Hz == o.Hz && Radius == o.Radius && Cos == o.Cos && Sin == o.Sin;
}

/// <summary>
/// The walkable grid: a one-cell blocked border around the map so neighbour reads need no
/// bounds checks. Static flags come from the bake; obstacle and deck counts change at run time.
/// </summary>
internal sealed class NavGrid
{
    public const byte Wall = 1, WaterCore = 2, WaterBand = 4, Border = 8;

    public readonly float MinX, MinZ, MaxX, MaxZ, CellSize, Clearance, SnapDistance;
    public readonly int Cpu, Nx, Nz, W, N;
    public readonly byte[] Static;
    public readonly ushort[] Obstacles, DeckCore, DeckBand;
    public readonly byte[] Walk;      // ground agents
    public readonly byte[] FlyWalk;   // flyers: the whole map
    public readonly short[] Xs, Zs;   // interior coordinates of each padded index

    // Straight jumps of the jump search, per direction (east, west, north, south): from a cell,
    // +k when the run meets a cell with a forced neighbour k cells on, -k when it is blocked there.
    public readonly short[] JumpE, JumpW, JumpN, JumpS;
    public int JumpStamp = -1;

    // Connected regions of the ground grid (4-connected: with no corner cutting, a diagonal
    // step joins two cells that are already joined through both of its sides).
    public readonly int[] Region;
    public readonly int[] RegionCells;
    // Room for many regions: an obstacle that splits the ground in battle relabels in place.
    public int[] RegionStart = new int[64];
    public int RegionCount;
    public int RegionStamp = -1;
    private int[] _stack;

    public NavGrid(NavBuildSettings s)
    {
        Cpu = s.CellsPerUnit;
        CellSize = 1f / Cpu;
        MinX = s.MinX; MinZ = s.MinZ;
        Nx = Math.Max(1, (int)MathF.Round((s.MaxX - s.MinX) * Cpu));
        Nz = Math.Max(1, (int)MathF.Round((s.MaxZ - s.MinZ) * Cpu));
        MaxX = MinX + Nx * CellSize;
        MaxZ = MinZ + Nz * CellSize;
        Clearance = s.AgentRadius;
        SnapDistance = s.SnapDistance;
        W = Nx + 2;
        N = W * (Nz + 2);
        Static = new byte[N];
        Obstacles = new ushort[N];
        DeckCore = new ushort[N];
        DeckBand = new ushort[N];
        Walk = new byte[N];
        FlyWalk = new byte[N];
        Xs = new short[N];
        Zs = new short[N];
        JumpE = new short[N];
        JumpW = new short[N];
        JumpN = new short[N];
        JumpS = new short[N];
        Region = new int[N];
        RegionCells = new int[N];
        _stack = new int[N];
        for (int i = 0; i < N; i++)
        {
            int x = i % W - 1, z = i / W - 1;
            Xs[i] = (short)x; Zs[i] = (short)z;
            bool inside = x >= 0 && x < Nx && z >= 0 && z < Nz;
            Static[i] = inside ? (byte)0 : Border;
            FlyWalk[i] = inside ? (byte)1 : (byte)0;
        }
    }

    public int Index(int x, int z) => (z + 1) * W + x + 1;

    public float CentreX(int i) => MinX + (Xs[i] + 0.5f) * CellSize;
    public float CentreZ(int i) => MinZ + (Zs[i] + 0.5f) * CellSize;
    public Vector3 Centre(int i) => new(CentreX(i), 0, CentreZ(i));

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - MinX) * Cpu), 0, Nx - 1);
    public int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - MinZ) * Cpu), 0, Nz - 1);
    public int CellOf(float x, float z) => Index(CellX(x), CellZ(z));

    /// <summary>The point moved inside the map (its y becomes 0).</summary>
    public Vector3 Clamp(Vector3 p)
    {
        const float inset = 1e-4f;
        float x = float.IsFinite(p.X) ? Math.Clamp(p.X, MinX + inset, MaxX - inset) : 0.5f * (MinX + MaxX);
        float z = float.IsFinite(p.Z) ? Math.Clamp(p.Z, MinZ + inset, MaxZ - inset) : 0.5f * (MinZ + MaxZ);
        return new Vector3(x, 0, z);
    }

    public void Bake(IEnumerable<NavBlocker> blockers, int blockingLayers, int waterLayers)
    {
        foreach (var b in blockers)
        {
            int bit = 1 << (b.Layer & 31);
            if ((blockingLayers & bit) == 0) continue;
            var shape = NavShape.From(b);
            if ((waterLayers & bit) != 0)
            {
                Mark(shape, Clearance, WaterBand);
                Mark(shape, 0, WaterCore);
            }
            else
            {
                Mark(shape, Clearance, Wall);
            }
        }
        for (int i = 0; i < N; i++) RefreshCell(i);
    }

    private void Mark(in NavShape shape, float inflate, byte flag)
    {
        shape.Bounds(inflate, out float ax, out float az);
        RectOf(shape.Cx, shape.Cz, ax, az, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = MinZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = MinX + (x + 0.5f) * CellSize;
                if (shape.Contains(cx, cz, inflate)) Static[Index(x, z)] |= flag;
            }
        }
    }

    /// <summary>Cell rectangle (inclusive, clamped to the map) covering a world rectangle; empty when x1 &lt; x0.</summary>
    public void RectOf(float cx, float cz, float ax, float az, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Max(0, (int)MathF.Floor((cx - ax - MinX) * Cpu));
        z0 = Math.Max(0, (int)MathF.Floor((cz - az - MinZ) * Cpu));
        x1 = Math.Min(Nx - 1, (int)MathF.Floor((cx + ax - MinX) * Cpu));
        z1 = Math.Min(Nz - 1, (int)MathF.Floor((cz + az - MinZ) * Cpu));
    }

    /// <summary>Cells whose centres lie inside the grown shape, appended to the buffer.</summary>
    public void Collect(in NavShape shape, float inflate, ref int[] buffer, ref int count)
    {
        shape.Bounds(inflate, out float ax, out float az);
        RectOf(shape.Cx, shape.Cz, ax, az, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            float cz = MinZ + (z + 0.5f) * CellSize;
            for (int x = x0; x <= x1; x++)
            {
                float cx = MinX + (x + 0.5f) * CellSize;
                if (!shape.Contains(cx, cz, inflate)) continue;
                if (count == buffer.Length) Array.Resize(ref buffer, Math.Max(16, buffer.Length * 2));
                buffer[count++] = Index(x, z);
            }
        }
    }

    /// <summary>Recomputes one cell's ground walkability; true when it changed.</summary>
    public bool RefreshCell(int i)
    {
        byte f = Static[i];
        bool open = (f & (Wall | Border)) == 0 && Obstacles[i] == 0;
        if (open && (f & WaterCore) != 0) open = DeckCore[i] > 0;
        else if (open && (f & WaterBand) != 0) open = DeckBand[i] > 0;
        byte w = open ? (byte)1 : (byte)0;
        if (Walk[i] == w) return false;
        Walk[i] = w;
        return true;
    }

    /// <summary>Fills the straight-jump tables for the current walkable grid (four sweeps).</summary>
    public void BuildJumps(int stamp)
    {
        var walk = Walk;
        int w = W;
        for (int z = 0; z < Nz; z++)
        {
            for (int x = Nx - 1; x >= 0; x--)
            {
                int c = Index(x, z), n = c + 1;
                JumpE[c] = Run(walk, JumpE, n, (walk[n + w] != 0 && walk[c + w] == 0) || (walk[n - w] != 0 && walk[c - w] == 0));
            }
            for (int x = 0; x < Nx; x++)
            {
                int c = Index(x, z), n = c - 1;
                JumpW[c] = Run(walk, JumpW, n, (walk[n + w] != 0 && walk[c + w] == 0) || (walk[n - w] != 0 && walk[c - w] == 0));
            }
        }
        for (int x = 0; x < Nx; x++)
        {
            for (int z = Nz - 1; z >= 0; z--)
            {
                int c = Index(x, z), n = c + w;
                JumpN[c] = Run(walk, JumpN, n, (walk[n + 1] != 0 && walk[c + 1] == 0) || (walk[n - 1] != 0 && walk[c - 1] == 0));
            }
            for (int z = 0; z < Nz; z++)
            {
                int c = Index(x, z), n = c - w;
                JumpS[c] = Run(walk, JumpS, n, (walk[n + 1] != 0 && walk[c + 1] == 0) || (walk[n - 1] != 0 && walk[c - 1] == 0));
            }
        }
        JumpStamp = stamp;

        static short Run(byte[] walk, short[] table, int next, bool forced)
        {
            if (walk[next] == 0) return -1;
            if (forced) return 1;
            int k = table[next];   // the next cell is open, so its entry is already swept
            return (short)(k > 0 ? k + 1 : k - 1);
        }
    }

    /// <summary>Labels the ground regions and groups their cells; cheap (one pass over the grid).</summary>
    public void LabelRegions(int stamp)
    {
        Array.Clear(Region);
        int label = 0;
        var walk = Walk;
        var stack = _stack;
        for (int i = 0; i < N; i++)
        {
            if (walk[i] == 0 || Region[i] != 0) continue;
            label++;
            int top = 0;
            stack[top++] = i;
            Region[i] = label;
            while (top > 0)
            {
                int c = stack[--top];
                int n = c + 1; if (walk[n] != 0 && Region[n] == 0) { Region[n] = label; stack[top++] = n; }
                n = c - 1; if (walk[n] != 0 && Region[n] == 0) { Region[n] = label; stack[top++] = n; }
                n = c + W; if (walk[n] != 0 && Region[n] == 0) { Region[n] = label; stack[top++] = n; }
                n = c - W; if (walk[n] != 0 && Region[n] == 0) { Region[n] = label; stack[top++] = n; }
            }
        }
        RegionCount = label;
        if (RegionStart.Length < label + 2) RegionStart = new int[Math.Max(label + 2, RegionStart.Length * 2)];
        var start = RegionStart;
        Array.Clear(start, 0, label + 2);
        for (int i = 0; i < N; i++) start[Region[i] + 1]++;   // region 0 (blocked) counted too
        // Prefix sums over labels 1..label only; blocked cells are not listed.
        start[0] = 0; start[1] = 0;
        for (int r = 1; r <= label; r++) start[r + 1] += start[r];
        // start[r] is where region r begins; fill using a running cursor in the stack buffer.
        for (int r = 1; r <= label; r++) stack[r] = start[r];
        for (int i = 0; i < N; i++)
        {
            int r = Region[i];
            if (r != 0) RegionCells[stack[r]++] = i;
        }
        RegionStamp = stamp;
    }

    public int RegionSize(int r) => RegionStart[r + 1] - RegionStart[r];

    /// <summary>
    /// Nearest cell to a point (by distance to its centre, lowest index on ties) that is walkable
    /// and, when region is not 0, in that region; within maxDistance; -1 when there is none.
    /// </summary>
    public int FindNearest(byte[] walk, float x, float z, float maxDistance, int region, ref int work)
    {
        int cx = CellX(x), cz = CellZ(z);
        float best2 = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance * maxDistance;
        int best = -1;
        int maxRing = Math.Max(Nx, Nz);
        if (!float.IsPositiveInfinity(maxDistance)) maxRing = Math.Min(maxRing, (int)MathF.Ceiling(maxDistance * Cpu) + 1);
        for (int k = 0; k <= maxRing; k++)
        {
            if (k > 0)
            {
                float near = (k - 0.5f) * CellSize;
                if (near * near > best2) break;
            }
            int zLo = cz - k, zHi = cz + k;
            for (int zz = Math.Max(0, zLo); zz <= Math.Min(Nz - 1, zHi); zz++)
            {
                bool edgeRow = zz == zLo || zz == zHi;
                int step = edgeRow ? 1 : 2 * k;
                for (int xx = cx - k; xx <= cx + k; xx += step == 0 ? 1 : step)
                {
                    if (xx < 0 || xx >= Nx) continue;
                    int i = Index(xx, zz);
                    work++;
                    if (walk[i] == 0 || (region != 0 && Region[i] != region)) continue;
                    float dx = MinX + (xx + 0.5f) * CellSize - x, dz = MinZ + (zz + 0.5f) * CellSize - z;
                    float d2 = dx * dx + dz * dz;
                    if (d2 < best2 || (d2 == best2 && i < best)) { best2 = d2; best = i; }
                }
            }
        }
        return best;
    }

    /// <summary>Nearest cell of a region to a point, with no distance limit.</summary>
    public int NearestInRegion(float x, float z, int region, ref int work)
    {
        int size = RegionSize(region);
        if (size > 1024) return FindNearest(Walk, x, z, float.PositiveInfinity, region, ref work);
        int best = -1;
        float best2 = float.MaxValue;
        int end = RegionStart[region + 1];
        for (int k = RegionStart[region]; k < end; k++)
        {
            int i = RegionCells[k];
            float dx = CentreX(i) - x, dz = CentreZ(i) - z;
            float d2 = dx * dx + dz * dz;
            if (d2 < best2 || (d2 == best2 && i < best)) { best2 = d2; best = i; }
        }
        work += size;
        return best;
    }

    /// <summary>
    /// True when the segment crosses only walkable cells. Where it passes exactly through a
    /// cell corner, both side cells must be open too (no corner cutting).
    /// </summary>
    public bool LineOfSight(byte[] walk, float ax, float az, float bx, float bz, ref int work)
    {
        float u0 = (ax - MinX) * Cpu, v0 = (az - MinZ) * Cpu;
        float u1 = (bx - MinX) * Cpu, v1 = (bz - MinZ) * Cpu;
        int ix = Math.Clamp((int)MathF.Floor(u0), 0, Nx - 1), iz = Math.Clamp((int)MathF.Floor(v0), 0, Nz - 1);
        int ex = Math.Clamp((int)MathF.Floor(u1), 0, Nx - 1), ez = Math.Clamp((int)MathF.Floor(v1), 0, Nz - 1);
        int c = Index(ix, iz);
        if (walk[c] == 0) return false;
        int left = Math.Abs(ex - ix) + Math.Abs(ez - iz);
        if (left == 0) return true;
        float du = u1 - u0, dv = v1 - v0;
        int sx = du > 0 ? 1 : du < 0 ? -1 : 0;
        int sz = dv > 0 ? 1 : dv < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(du) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dv) : float.PositiveInfinity;
        float tmx = sx > 0 ? (ix + 1 - u0) * tdx : sx < 0 ? (u0 - ix) * tdx : float.PositiveInfinity;
        float tmz = sz > 0 ? (iz + 1 - v0) * tdz : sz < 0 ? (v0 - iz) * tdz : float.PositiveInfinity;
        int ox = sx, oz = sz * W;
        while (left > 0)
        {
            work++;
            float diff = tmx - tmz;
            if (diff > -1e-5f && diff < 1e-5f && sx != 0 && sz != 0 && left >= 2)
            {
                // Through a corner: both side cells must be open.
                if (walk[c + ox] == 0 || walk[c + oz] == 0) return false;
                c += ox + oz;
                tmx += tdx; tmz += tdz;
                left -= 2;
            }
            else if (tmx < tmz)
            {
                c += ox; tmx += tdx; left--;
            }
            else
            {
                c += oz; tmz += tdz; left--;
            }
            if (walk[c] == 0) return false;
        }
        return true;
    }
}
