/*
 * Builds grids, blockers, obstacles and agents for the navigation tests and checks the paths they
 * produce. A test calls Build first, passing walls and water as blockers, and then adds boxes and
 * agents as scene objects. Query solves a path at once, without a kit step, and AssertClear checks
 * one against both the grid and the real wall rectangles.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

/// <summary>Small map-building helpers shared by the navigation tests.</summary>
internal static class NavFixture
{
    /// <summary>
    /// Layers are bit positions: layer 4 becomes the mask 1 &lt;&lt; 4 = 16 in the settings.
    /// </summary>
    public const int WallLayer = 8;
    public const int WaterLayer = 4;

    public static NavigationWorld Build(TestKit kit, params NavBlocker[] blockers) => Build(kit, null, blockers);

    public static NavigationWorld Build(TestKit kit, Action<NavBuildSettings>? tune, params NavBlocker[] blockers)
    {
        var nav = NavigationWorld.Of(kit.Engine);
        var settings = new NavBuildSettings { WaterLayers = 1 << WaterLayer };
        // Runs after the water layer is set and before the build, so a test can override any
        // setting.
        tune?.Invoke(settings);
        nav.Build(settings, blockers);
        return nav;
    }

    /// <summary>A wall box spanning x0..x1, z0..z1 on the ground.</summary>
    public static NavBlocker Wall(float x0, float z0, float x1, float z1, int layer = WallLayer) =>
        NavBlocker.Box(new Vector3((x0 + x1) / 2, 0.5f, (z0 + z1) / 2), new Vector3(x1 - x0, 1, z1 - z0), 0, layer);

    public static NavBlocker Water(float x0, float z0, float x1, float z1) => Wall(x0, z0, x1, z1, WaterLayer);

    public static NavPath Query(NavigationWorld nav, Vector3 from, Vector3 to, NavAgentKind kind = NavAgentKind.Ground)
    {
        var path = new NavPath();
        nav.SolveNow(from, to, path, kind);
        return path;
    }

    /// <summary>Every segment stays on walkable cells and clear of the given rectangles.</summary>
    public static void AssertClear(NavigationWorld nav, NavPath path, params (float x0, float z0, float x1, float z1)[] walls)
    {
        var grid = nav.Grid;
        int work = 0;
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            var a = path.GetCorner(i);
            var b = path.GetCorner(i + 1);
            Assert.True(grid.LineOfSight(grid.Walk, a.X, a.Z, b.X, b.Z, ref work), $"segment {i} {a} -> {b} crosses a blocked cell");
            // Samples lie at most 0.02 apart: a segment of 0.05 gets 3 steps and 4 samples. A
            // segment of no length gets 0 steps, hence the guard below against dividing by zero.
            int steps = (int)MathF.Ceiling(Vector3.Distance(a, b) / 0.02f);
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, steps == 0 ? 0 : (float)s / steps);
                foreach (var w in walls)
                    Assert.False(p.X > w.x0 && p.X < w.x1 && p.Z > w.z0 && p.Z < w.z1, $"segment {i} passes through the wall at {p}");
            }
        }
    }

    /// <summary>
    /// Returns the object, so callers that need the component fetch it with GetComponent.
    /// </summary>
    public static SceneObject Box<T>(Vector3 position, Vector3 size, float yaw = 0) where T : NavBox, new()
    {
        var o = new SceneObject(typeof(T).Name);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.FromEuler(0, yaw, 0);
        o.AddComponent<T>().Size = size;
        return o;
    }

    public static NavAgent Agent(Vector3 position, float speed = 4, NavAgentKind kind = NavAgentKind.Ground, float heading = 0)
    {
        var o = new SceneObject("Agent");
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.FromEuler(0, heading, 0);
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.Kind = kind;
        // High enough to reach the default speed of 4 within three frames, so tests can mostly
        // ignore the speeding up. Tests about acceleration or turning set their own values.
        a.Acceleration = 100;
        a.AngularSpeed = 360;
        return a;
    }

    /// <summary>
    /// In degrees, with 0 along +Z.
    /// </summary>
    public static float Heading(Transform t) => MathUtil.Heading(t.Forward);
}
