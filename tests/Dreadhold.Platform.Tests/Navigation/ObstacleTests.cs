/*
 * Tests how obstacles and decks open and close cells of the navigation grid, and which settings a
 * build accepts. Most tests close a one-tile passage and compare path status, walkability and grid
 * version before and after changing it. A path that cannot reach its goal ends as Partial, not as
 * an error. CalculatePath and RequestPath are answered during a kit step, while IsWalkable and
 * Query answer at once.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using static Dreadhold.Platform.Tests.NavFixture;

namespace Dreadhold.Platform.Tests;

public class ObstacleTests
{
    /// <summary>
    /// Runs a test's code inside the frame's tick, so obstacles can be changed and paths requested
    /// in the middle of a step.
    /// </summary>
    private sealed class Actor : Component
    {
        public Action? Tick;
        protected internal override void OnTick() => Tick?.Invoke();
    }

    private static readonly Vector3 South = new(0, 0, -8), North = new(0, 0, 8);

    /// <summary>A wall across the map whose only gap, a tile wide at x -0.5..0.5, a door blocks.</summary>
    private static (NavigationWorld nav, NavObstacle door) WallWithDoor(TestKit kit)
    {
        var nav = Build(kit, Wall(-8, -1, -0.5f, 1), Wall(0.5f, -1, 8, 1));
        // The door covers x -0.5..0.5 and z -1..1, exactly the gap between the two walls.
        var door = Box<NavObstacle>(new Vector3(0, 0.5f, 0), new Vector3(1, 1, 2)).GetComponent<NavObstacle>()!;
        kit.Step();
        return (nav, door);
    }

    /// <summary>Where the path crosses z = 0.</summary>
    private static float CrossingX(NavPath path)
    {
        for (int i = 0; i + 1 < path.CornerCount; i++)
        {
            var a = path.GetCorner(i);
            var b = path.GetCorner(i + 1);
            // Skips segments with both ends on the same side. Those that remain have different Z
            // values, so the division below cannot be by zero. From (-2, -1) to (2, 1) the
            // crossing is at -2 + 4 * 1 / 2 = 0.
            if ((a.Z <= 0) == (b.Z <= 0)) continue;
            return a.X + (b.X - a.X) * (0 - a.Z) / (b.Z - a.Z);
        }
        // No crossing gives NaN, which lies in no range, so the caller's InRange check fails.
        return float.NaN;
    }

    /// <summary>
    /// Four ways for an obstacle to leave the grid, which must all have the same effect.
    /// </summary>
    public static TheoryData<string> Removals => new() { "destroy object", "destroy component", "disable", "deactivate" };

    [Theory]
    [MemberData(nameof(Removals))]
    public void ObstacleGoneMidStep_PathAskedInTheSameStepGoesThroughItsCells(string removal)
    {
        using var kit = TestKit.Create();
        var (nav, door) = WallWithDoor(kit);
        var closed = new NavPath();
        // Solved first with the door in place, to prove that it really closes the gap and that the
        // later Complete comes from its removal.
        nav.CalculatePath(South, North, closed);
        Assert.True(closed.IsPending);
        kit.Step();
        Assert.False(closed.IsPending);
        Assert.Equal(NavPathStatus.Partial, closed.Status);

        int version = nav.Version;
        var open = new NavPath();
        NavPath? called = null;
        new SceneObject("Actor").AddComponent<Actor>().Tick = () =>
        {
            // Lets the change and the requests happen once: later ticks return while the path is
            // pending or after the callback has run.
            if (called != null || open.IsPending) return;
            switch (removal)
            {
                case "destroy object": door.Object.Destroy(); break;
                case "destroy component": SceneObject.Destroy(door); break;
                case "disable": door.Enabled = false; break;
                case "deactivate": door.Object.SetActive(false); break;
            }
            // Asked right after the removal in the same tick. The answer must already see the
            // opened cells, so removals have to reach the grid before the step's requests are
            // solved.
            nav.CalculatePath(South, North, open);
            nav.RequestPath(North, South, p => called = p);
        };
        kit.Step();

        Assert.Equal(NavPathStatus.Complete, open.Status);
        Assert.True(nav.Version > version);
        // The path was solved on the grid as it stands after the removal, not on an earlier state.
        Assert.Equal(open.Version, nav.Version);
        Assert.InRange(CrossingX(open), -0.5f, 0.5f);
        AssertClear(nav, open, (-8, -1, -0.5f, 1), (0.5f, -1, 8, 1));
        Assert.NotNull(called);
        Assert.Equal(NavPathStatus.Complete, called!.Status);
    }

    [Fact]
    public void EnablingOrMovingAnObstacle_BlocksItsCells_AndRaisesTheVersion()
    {
        using var kit = TestKit.Create();
        var (nav, door) = WallWithDoor(kit);
        door.Enabled = false;
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 0)));   // applied on demand, at once
        int v = nav.Version;

        door.Enabled = true;
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(nav.Version > v);
        v = nav.Version;

        // A move both frees the cells left behind and blocks those at the new place, so both are
        // checked.
        door.Transform.Position = new Vector3(4, 0.5f, 6);
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 0)));
        Assert.False(nav.IsWalkable(new Vector3(4, 0, 6)));
        Assert.True(nav.Version > v);
        v = nav.Version;
        kit.RunFrames(3);
        Assert.Equal(v, nav.Version);   // nothing changed, nothing raised
    }

    [Fact]
    public void BridgeDeck_BlockedOpenedBlocked_GivesPartialCompletePartial()
    {
        using var kit = TestKit.Create();
        // A river across the whole map, with a one-tile bridge as wide as the river.
        var nav = Build(kit, Water(-8, 4, 8, 6));
        var bridge = new SceneObject("Bridge");
        bridge.Transform.Position = new Vector3(2, 0, 5);
        bridge.AddComponent<NavDeck>().Size = new Vector3(1, 1, 2);
        var raised = bridge.AddComponent<NavObstacle>();
        raised.Size = new Vector3(1, 1, 2);
        var from = new Vector3(-5, 0, 0);
        var to = new Vector3(-5, 0, 10);

        var statuses = new List<NavPathStatus>();
        var versions = new List<int>();
        // The first pass leaves the obstacle enabled as it was; the next two each change the grid,
        // so the version must rise between passes.
        foreach (bool up in new[] { true, false, true })
        {
            raised.Enabled = up;
            var path = new NavPath();
            nav.CalculatePath(from, to, path);
            kit.Step();
            statuses.Add(path.Status);
            versions.Add(nav.Version);
            if (path.Status == NavPathStatus.Complete)
            {
                // The two rectangles are the water to the left and right of the bridge, so the
                // path may cross the river nowhere else.
                AssertClear(nav, path, (-8, 4, 1.5f, 6), (2.5f, 4, 8, 6));
                // Both ends are at x = -5, so a corner near x = 2 shows that the path made the
                // detour to the bridge.
                Assert.Contains(path.GetCorners(), c => MathF.Abs(c.X - 2) < 0.5f);
            }
            else
            {
                Assert.True(path.GetCorner(path.CornerCount - 1).Z < 4, "a partial path stays on the near bank");
            }
        }
        Assert.Equal(new[] { NavPathStatus.Partial, NavPathStatus.Complete, NavPathStatus.Partial }, statuses);
        Assert.True(versions[0] < versions[1] && versions[1] < versions[2]);
        // Without the deck the water stays closed, obstacle or not.
        bridge.GetComponent<NavDeck>()!.Enabled = false;
        raised.Enabled = false;
        Assert.Equal(NavPathStatus.Partial, Query(nav, from, to).Status);
    }

    [Fact]
    public void RebuildingKeepsObstaclesInTheScene()
    {
        using var kit = TestKit.Create();
        var (nav, _) = WallWithDoor(kit);
        Assert.False(nav.IsWalkable(Vector3.Zero));
        // The new build gets the two walls but not the door, and uses a finer grid. The gap
        // staying closed shows that obstacles in the scene are applied again to a rebuilt grid.
        nav.Build(new NavBuildSettings { CellsPerUnit = 8 }, new[] { Wall(-8, -1, -0.5f, 1), Wall(0.5f, -1, 8, 1) });
        Assert.False(nav.IsWalkable(Vector3.Zero));
        Assert.Equal(NavPathStatus.Partial, Query(nav, South, North).Status);
    }

    /// <summary>
    /// A radius of 0.4 on both sides of a one-unit gap leaves 0.2, less than one cell of 0.25 at 4
    /// cells a unit. ThrowsAny also accepts exceptions derived from ArgumentException.
    /// </summary>
    [Theory]
    [InlineData(3, 0.25f)]    // fewer than four cells a tile
    [InlineData(4, 0.4f)]     // clearance that would close a one-tile gap
    public void BuildRefusesSettingsThatCloseAOneTileGap(int cells, float radius)
    {
        using var kit = TestKit.Create();
        var nav = NavigationWorld.Of(kit.Engine);
        Assert.ThrowsAny<ArgumentException>(() => nav.Build(new NavBuildSettings { CellsPerUnit = cells, AgentRadius = radius }, Array.Empty<NavBlocker>()));
    }

    [Fact]
    public void BlockersOutsideTheBlockingLayersAreIgnored()
    {
        using var kit = TestKit.Create();
        // The mask holds just layer 8, so the wall on layer 3 at z 5..7 must leave its cells open,
        // while the first wall, on the default layer, still blocks.
        var nav = Build(kit, s => s.BlockingLayers = 1 << WallLayer,
            Wall(-8, -1, 8, 1), Wall(-8, 5, 8, 7, layer: 3));
        Assert.False(nav.IsWalkable(new Vector3(0, 0, 0)));
        Assert.True(nav.IsWalkable(new Vector3(0, 0, 6)));
    }
}
