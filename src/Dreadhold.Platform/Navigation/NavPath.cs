using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// A solved path: its status and corners (on the ground, y = 0), from the start to the end.
/// Reusable: pass the same instance to many queries; it is pending until the navigation slot
/// solves it.
/// </summary>
public sealed class NavPath
{
    private Vector3[] _corners = new Vector3[8];
    private float[] _suffix = new float[8];   // distance from corner i to the end
    private int _count;

    public NavPathStatus Status { get; private set; } = NavPathStatus.Invalid;

    /// <summary>Queued and not solved yet.</summary>
    public bool IsPending { get; internal set; }

    public int CornerCount => _count;
    public ReadOnlySpan<Vector3> Corners => new(_corners, 0, _count);
    public Vector3 GetCorner(int index) => (uint)index < (uint)_count ? _corners[index] : throw new ArgumentOutOfRangeException(nameof(index));
    public Vector3[] GetCorners() => Corners.ToArray();

    /// <summary>Length along the corners.</summary>
    public float Length => _count > 0 ? _suffix[0] : 0;

    /// <summary>Grid version the path was solved against.</summary>
    public int Version { get; private set; }

    /// <summary>Cells the solver visited for this path (search, field walk and sight lines).</summary>
    public int NodesVisited { get; internal set; }

    public void Clear()
    {
        _count = 0;
        Status = NavPathStatus.Invalid;
        IsPending = false;
        NodesVisited = 0;
    }

    internal float SuffixLength(int index) => _suffix[index];

    internal void Begin(NavPathStatus status, int version)
    {
        _count = 0;
        Status = status;
        Version = version;
        IsPending = false;
    }

    internal void Add(float x, float z)
    {
        if (_count == _corners.Length)
        {
            Array.Resize(ref _corners, _count * 2);
            Array.Resize(ref _suffix, _count * 2);
        }
        _corners[_count++] = new Vector3(x, 0, z);
    }

    internal void Finish()
    {
        if (_count == 0) return;
        _suffix[_count - 1] = 0;
        for (int i = _count - 2; i >= 0; i--)
        {
            var a = _corners[i];
            var b = _corners[i + 1];
            float dx = b.X - a.X, dz = b.Z - a.Z;
            _suffix[i] = _suffix[i + 1] + MathF.Sqrt(dx * dx + dz * dz);
        }
    }

    internal void SetInvalid(int version)
    {
        Begin(NavPathStatus.Invalid, version);
    }

    internal void CopyFrom(NavPath other)
    {
        Begin(other.Status, other.Version);
        for (int i = 0; i < other._count; i++) Add(other._corners[i].X, other._corners[i].Z);
        Finish();
        NodesVisited = other.NodesVisited;
    }

    public override string ToString() => $"{Status}: {_count} corners, {Length:0.##} long";
}
