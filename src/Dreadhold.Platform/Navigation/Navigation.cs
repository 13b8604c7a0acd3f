using System.Numerics;

namespace Dreadhold.Platform;

/// <summary>The current engine's navigation, for game code.</summary>
public static class Navigation
{
    public static NavigationWorld World => NavigationWorld.Of(Engine.Current);

    /// <summary>Raised by every change of the walkable grid.</summary>
    public static int Version => World.Version;

    public static void Build(NavBuildSettings settings, IEnumerable<NavBlocker> blockers) => World.Build(settings, blockers);

    /// <summary>Queues a query; the result is filled in this step's navigation slot.</summary>
    public static void CalculatePath(Vector3 from, Vector3 to, NavPath result, NavAgentKind kind = NavAgentKind.Ground) =>
        World.CalculatePath(from, to, result, kind);

    /// <summary>Queues a query; the callback receives the result in this step's navigation slot.</summary>
    public static NavPath RequestPath(Vector3 from, Vector3 to, Action<NavPath> onSolved, NavAgentKind kind = NavAgentKind.Ground) =>
        World.RequestPath(from, to, onSolved, kind);

    /// <summary>As above into a path the caller keeps and hands in again.</summary>
    public static NavPath RequestPath(Vector3 from, Vector3 to, NavPath result, Action<NavPath> onSolved, NavAgentKind kind = NavAgentKind.Ground) =>
        World.RequestPath(from, to, result, onSolved, kind);

    public static bool IsWalkable(Vector3 point, NavAgentKind kind = NavAgentKind.Ground) => World.IsWalkable(point, kind);

    public static bool SamplePosition(Vector3 point, float maxDistance, out Vector3 hit, NavAgentKind kind = NavAgentKind.Ground) =>
        World.SamplePosition(point, maxDistance, out hit, kind);
}
