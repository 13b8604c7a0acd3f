using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>
/// Walks its object along paths on the navigation grid, on scaled time. It writes the object's
/// position only while it moves, and its rotation only while it moves with
/// <see cref="UpdateRotation"/> on (towards its path, at <see cref="AngularSpeed"/>). Calls on a
/// disabled or inactive agent do nothing.
/// </summary>
public sealed class NavAgent : Component
{
    private bool _isStopped;

    /// <summary>Top speed, units per second.</summary>
    public float Speed { get; set; } = 3.5f;
    /// <summary>Units per second squared, for starting and braking.</summary>
    public float Acceleration { get; set; } = 8f;
    /// <summary>Turn speed in degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;
    /// <summary>The agent stops this far short of the end of its path.</summary>
    public float StoppingDistance { get; set; }
    /// <summary>Body radius for separation from other agents.</summary>
    public float Radius { get; set; } = 0.3f;
    /// <summary>Whether the agent turns its object while moving.</summary>
    public bool UpdateRotation { get; set; } = true;
    public NavAgentKind Kind { get; set; } = NavAgentKind.Ground;

    /// <summary>Holds the agent in place, keeping its path.</summary>
    public bool IsStopped
    {
        get => _isStopped;
        set
        {
            if (!IsLive) return;
            _isStopped = value;
            if (value) { Speed0(); }
        }
    }

    internal NavigationWorld? World;
    internal int Index = -1;
    internal readonly NavPath PathData = new();
    internal int Corner;               // next corner to walk to
    internal bool Arrived;
    internal float CurrentSpeed;
    internal Vector3 VelocityValue;
    internal Vector3 DestinationValue;
    internal bool HasDestination;
    internal int PendingSerial;        // 0 when no request waits
    internal int RawGoalCell;

    private bool IsLive => World != null && Index >= 0 && this.Exists();

    /// <summary>Asks for a path to the point; always re-plans, even to the same point. False when the agent is disabled.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsLive) return false;
        DestinationValue = target;
        HasDestination = true;
        World!.Enqueue(this);
        return true;
    }

    /// <summary>Clears the path (and any waiting request); the agent stands.</summary>
    public void ResetPath()
    {
        if (!IsLive) return;
        ClearPath();
    }

    /// <summary>Moves the agent to the point at once (to the nearest walkable cell when blocked); clears its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!IsLive) return false;
        ClearPath();
        var p = World!.WarpPoint(position, Kind);
        Transform.Position = p;
        return true;
    }

    /// <summary>True while the agent holds a path (kept after arrival until replaced or cleared).</summary>
    public bool HasPath => PathData.CornerCount > 0 && PathData.Status != NavPathStatus.Invalid;

    /// <summary>A request waits to be solved; the old path is followed meanwhile.</summary>
    public bool PathPending => PendingSerial != 0;

    public NavPathStatus PathStatus => PathData.Status;

    /// <summary>The path being followed (read only).</summary>
    public NavPath Path => PathData;

    /// <summary>Distance left along the path from where the agent stands; 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0;
            int n = PathData.CornerCount;
            if (Corner >= n) return 0;
            var p = Transform.Position;
            var c = PathData.GetCorner(Corner);
            float dx = c.X - p.X, dz = c.Z - p.Z;
            return MathF.Sqrt(dx * dx + dz * dz) + PathData.SuffixLength(Corner);
        }
    }

    /// <summary>Velocity along the path (separation pushes excluded); zero while standing.</summary>
    public Vector3 Velocity => VelocityValue;

    /// <summary>The last destination asked for, or the agent's position when none was.</summary>
    public Vector3 Destination => HasDestination ? DestinationValue : Transform.Position;

    /// <summary>The corner the agent walks towards, or its position when it stands.</summary>
    public Vector3 SteeringTarget
    {
        get
        {
            if (!HasPath || Corner >= PathData.CornerCount) return Transform.Position;
            var c = PathData.GetCorner(Corner);
            return new Vector3(c.X, Transform.Position.Y, c.Z);
        }
    }

    internal void ClearPath()
    {
        PathData.Clear();
        Corner = 0;
        Arrived = false;
        PendingSerial = 0;
        Speed0();
    }

    private void Speed0()
    {
        CurrentSpeed = 0;
        VelocityValue = Vector3.Zero;
    }

    /// <summary>Takes a freshly solved path; the speed carries over.</summary>
    internal void PathSolved()
    {
        Corner = PathData.CornerCount > 1 ? 1 : PathData.CornerCount;
        Arrived = false;
        if (!HasPath) Speed0();
    }

    internal override void PlatformShown() => NavigationWorld.Of(Engine.Current).AddAgent(this);

    internal override void PlatformHidden()
    {
        World?.RemoveAgent(this);
        PathData.Clear();
        Corner = 0;
        Arrived = false;
        PendingSerial = 0;
        _isStopped = false;
        Speed0();
    }
}
