using System.Numerics;

namespace Dreadhold.Platform;

public enum NavAgentKind
{
    /// <summary>Walks the grid: walls, water and obstacles block it.</summary>
    Ground,
    /// <summary>Only the map's edge bounds it.</summary>
    Flying,
}

public enum NavPathStatus
{
    /// <summary>Reaches the (snapped) goal.</summary>
    Complete,
    /// <summary>Ends at the reachable cell nearest the goal.</summary>
    Partial,
    /// <summary>No path: the start is nowhere near a walkable cell.</summary>
    Invalid,
}

public enum NavBlockerShape
{
    Box,
    Circle,
}

/// <summary>
/// One static blocker baked into the grid at the build: a box (full size on x and z, turned
/// about y) or a circle, in world space, on a layer the build settings classify.
/// </summary>
public readonly struct NavBlocker
{
    public NavBlockerShape Shape { get; init; }
    public Vector3 Center { get; init; }
    /// <summary>Box: full extents; only x and z count.</summary>
    public Vector3 Size { get; init; }
    /// <summary>Circle: radius on the ground.</summary>
    public float Radius { get; init; }
    /// <summary>Turn about the vertical axis in degrees (heading of the box's +z).</summary>
    public float YawDegrees { get; init; }
    public int Layer { get; init; }

    public static NavBlocker Box(Vector3 center, Vector3 size, float yawDegrees = 0, int layer = 0) =>
        new() { Shape = NavBlockerShape.Box, Center = center, Size = size, YawDegrees = yawDegrees, Layer = layer };

    public static NavBlocker Circle(Vector3 center, float radius, int layer = 0) =>
        new() { Shape = NavBlockerShape.Circle, Center = center, Radius = radius, Layer = layer };
}

/// <summary>How the walkable grid is laid out and baked.</summary>
public sealed class NavBuildSettings
{
    public float MinX { get; set; } = -8;
    public float MaxX { get; set; } = 8;
    public float MinZ { get; set; } = -16;
    public float MaxZ { get; set; } = 16;

    /// <summary>Cells per tile along each axis; 4 or more.</summary>
    public int CellsPerUnit { get; set; } = 4;

    /// <summary>
    /// Clearance ground agents keep from walls, water and obstacles. Small enough that a
    /// one-tile gap keeps a walkable lane (checked at the build).
    /// </summary>
    public float AgentRadius { get; set; } = 0.25f;

    /// <summary>Blockers on layers outside this mask are ignored.</summary>
    public int BlockingLayers { get; set; } = ~0;

    /// <summary>Blockers on these layers are water: closed to ground agents except under a deck.</summary>
    public int WaterLayers { get; set; }

    /// <summary>Start and goal snap to the nearest walkable cell within this distance (a tile).</summary>
    public float SnapDistance { get; set; } = 1f;

    /// <summary>Search work (cells visited) spent on agents' path requests per step.</summary>
    public int NodeBudget { get; set; } = 130000;

    internal NavBuildSettings Clone() => (NavBuildSettings)MemberwiseClone();

    internal void Validate()
    {
        if (!(MaxX > MinX) || !(MaxZ > MinZ)) throw new ArgumentException("The map rectangle is empty.");
        if (CellsPerUnit < 4 || CellsPerUnit > 16) throw new ArgumentOutOfRangeException(nameof(CellsPerUnit), CellsPerUnit, "Use 4 to 16 cells per tile.");
        float limit = 0.5f - 0.5f / CellsPerUnit;
        if (AgentRadius < 0 || AgentRadius >= limit)
            throw new ArgumentOutOfRangeException(nameof(AgentRadius), AgentRadius, $"A one-tile gap needs a clearance below {limit}.");
        if (SnapDistance < 0) throw new ArgumentOutOfRangeException(nameof(SnapDistance));
        if (NodeBudget < 1) throw new ArgumentOutOfRangeException(nameof(NodeBudget));
    }
}
