using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using static Dreadhold.Platform.Tests.NavFixture;

namespace Dreadhold.Platform.Tests;

public class PathTests
{
    [Fact]
    public void PathGoesAroundAWall_ThroughTheOneTileGap()
    {
        using var kit = TestKit.Create();
        // A wall across the map with a single one-tile gap at x 5..6.
        var nav = Build(kit, Wall(-8, -1, 5, 1), Wall(6, -1, 8, 1));
        var path = Query(nav, new Vector3(-6, 0, -10), new Vector3(-6, 0, 10));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount >= 4, path.ToString());
        Assert.Equal(new Vector3(-6, 0, -10), path.GetCorner(0));
        Assert.Equal(new Vector3(-6, 0, 10), path.GetCorner(path.CornerCount - 1));
        AssertClear(nav, path, (-8, -1, 5, 1), (6, -1, 8, 1));
        Assert.Contains(path.GetCorners(), c => c.X > 5 && c.X < 6 && MathF.Abs(c.Z) <= 1.5f);
        // String pulled: little longer than the taut line past the gap's mouth (kept clear by the clearance).
        float taut = 2 * Vector3.Distance(new(-6, 0, -10), new(5.25f, 0, -1.25f)) + 2.5f;
        Assert.InRange(path.Length, taut, taut + 0.5f);
    }

    [Fact]
    public void OpenGround_IsOneStraightSegment_WithNoSearch()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(4, 4, 6, 6));
        var path = Query(nav, new Vector3(-5, 0, -12), new Vector3(3, 0, 12));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(2, path.CornerCount);
        Assert.True(path.NodesVisited < 200, $"{path.NodesVisited} nodes");
    }

    [Theory]
    // A goal inside a thick wall lies beyond snapping: the path ends next to it, partial.
    [InlineData(4f, NavPathStatus.Partial)]
    // Inside a thin wall, the goal snaps to a walkable cell within a tile: complete.
    [InlineData(1f, NavPathStatus.Complete)]
    public void GoalInsideAWall(float thickness, NavPathStatus expected)
    {
        using var kit = TestKit.Create();
        float h = thickness / 2;
        var nav = Build(kit, Wall(-2, 5 - h, 2, 5 + h));
        var goal = new Vector3(0, 0, 5);
        var path = Query(nav, new Vector3(0, 0, -10), goal);

        Assert.Equal(expected, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        Assert.True(nav.IsWalkable(end));
        // It ends at the reachable place nearest the goal: just short of the wall's near face.
        Assert.InRange(Vector3.Distance(end, goal), h, h + 0.5f);
        Assert.True(end.Z < 5, $"ends on the near side: {end}");
        AssertClear(nav, path, (-2, 5 - h, 2, 5 + h));
    }

    [Theory]
    // Goal sealed in a pen far from the start, and start sealed in a pen far from the goal.
    [InlineData(5f, 12f, -5f, -12f)]
    [InlineData(-5f, -12f, 5f, 12f)]
    public void UnreachableGoal_IsPartial_WithoutFlooding(float penX, float penZ, float otherX, float otherZ)
    {
        using var kit = TestKit.Create();
        var nav = Build(kit,
            Wall(penX - 2, penZ - 2, penX + 2, penZ - 1.5f), Wall(penX - 2, penZ + 1.5f, penX + 2, penZ + 2),
            Wall(penX - 2, penZ - 2, penX - 1.5f, penZ + 2), Wall(penX + 1.5f, penZ - 2, penX + 2, penZ + 2),
            // Walls in between, so a search would have work to do.
            Wall(-8, -4, 6, -3), Wall(-6, 3, 8, 4));
        var pen = new Vector3(penX, 0, penZ);
        var other = new Vector3(otherX, 0, otherZ);
        bool goalInPen = penZ > 0;
        var path = goalInPen ? Query(nav, other, pen) : Query(nav, pen, other);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        if (goalInPen)
        {
            // Outside the pen, on the side nearest its centre.
            Assert.InRange(Vector3.Distance(end, pen), 2f, 2.6f);
        }
        else
        {
            // Inside the pen, at its corner nearest the goal.
            Assert.True(MathF.Abs(end.X - penX) < 1.5f && MathF.Abs(end.Z - penZ) < 1.5f, $"{end}");
        }
        // The reachable region holds thousands of cells, which a flood would visit; with region
        // labels the answer costs about what the path to the nearest reachable place costs.
        int reachable = nav.Grid.RegionSize(nav.Grid.Region[nav.Grid.CellOf(otherX, otherZ)]);
        Assert.True(reachable > 6000, $"{reachable}");
        var toEnd = goalInPen ? Query(nav, other, end) : Query(nav, pen, end);
        Assert.Equal(NavPathStatus.Complete, toEnd.Status);
        Assert.True(path.NodesVisited <= toEnd.NodesVisited + 600, $"{path.NodesVisited} against {toEnd.NodesVisited}");
        if (!goalInPen) Assert.True(path.NodesVisited < 400, $"{path.NodesVisited} nodes from inside a pen");
    }

    [Fact]
    public void DiagonalMovesNeverCutABlockedCorner()
    {
        using var kit = TestKit.Create();
        // Four one-cell walls meeting at the origin: north-west and south-east touch only
        // diagonally there, between two blocked cells.
        var nav = Build(kit, s => s.AgentRadius = 0,
            Wall(-8, -0.25f, 0, 0), Wall(0, 0, 8, 0.25f), Wall(-0.25f, -16, 0, -0.25f), Wall(0, 0.25f, 0.25f, 16));
        var path = Query(nav, new Vector3(-4, 0, 4), new Vector3(4, 0, -4));
        Assert.Equal(NavPathStatus.Partial, path.Status);
        var end = path.GetCorner(path.CornerCount - 1);
        Assert.True(end.X < 0 && end.Z > 0, $"stays north-west: {end}");
    }

    [Fact]
    public void StartInsideAWall_SnapsWithinATile_ElseNoPath()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(-1, -0.5f, 1, 0.5f), Wall(-5, 5, 5, 11));
        var near = Query(nav, new Vector3(0, 0, 0), new Vector3(0, 0, -8));
        Assert.Equal(NavPathStatus.Complete, near.Status);
        Assert.False(nav.Grid.Walk[nav.Grid.CellOf(0, 0)] != 0);
        Assert.True(nav.IsWalkable(near.GetCorner(0)));

        var deep = Query(nav, new Vector3(0, 0, 8), new Vector3(0, 0, -8));
        Assert.Equal(NavPathStatus.Invalid, deep.Status);
        Assert.Equal(0, deep.CornerCount);
    }

    [Fact]
    public void FlyerPathCrossesWalls_GroundPathCannot()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(-8, -1, 8, 1));
        var from = new Vector3(0, 0, -10);
        var to = new Vector3(2, 0, 10);
        var fly = Query(nav, from, to, NavAgentKind.Flying);
        Assert.Equal(NavPathStatus.Complete, fly.Status);
        Assert.Equal(new[] { from, to }, fly.GetCorners());
        Assert.Equal(NavPathStatus.Partial, Query(nav, from, to).Status);

        // Only the map's edge bounds a flyer.
        var edge = Query(nav, from, new Vector3(30, 0, 40), NavAgentKind.Flying);
        var end = edge.GetCorner(1);
        Assert.True(end.X <= 8 && end.X > 7.99f && end.Z <= 16 && end.Z > 15.99f, $"{end}");
    }

    [Fact]
    public void SharedGoalField_GivesTheSamePathsAsSearch()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(-8, -1, 5, 1), Wall(-3, 6, 8, 7));
        var goal = new Vector3(-4, 0, 12);
        var starts = new[] { new Vector3(-6, 0, -12), new Vector3(0, 0, -8), new Vector3(7, 0, -14), new Vector3(3, 0, -3), new Vector3(-7, 0, -2) };
        var searched = starts.Select(s => Query(nav, s, goal)).ToList();

        var agents = starts.Select(s => Agent(s)).ToList();
        foreach (var a in agents) a.SetDestination(goal);
        nav.Step();   // solve without moving: time has not advanced
        for (int i = 0; i < starts.Length; i++)
        {
            var p = agents[i].Path;
            Assert.Equal(NavPathStatus.Complete, p.Status);
            AssertClear(nav, p, (-8, -1, 5, 1), (-3, 6, 8, 7));
            Assert.InRange(p.Length, searched[i].Length * 0.97f, searched[i].Length * 1.03f);
        }
        // One field serves them all: after the first, each costs a walk down the field.
        Assert.True(nav.LastStepNodes < nav.Grid.N + nav.Grid.N + 2000, $"{nav.LastStepNodes}");
    }
}

public class SearchAgreementTests
{
    /// <summary>Jump point search finds a way exactly when plain A* does, and one just as short.</summary>
    [Theory]
    [InlineData(1UL, 4)]
    [InlineData(2UL, 4)]
    [InlineData(3UL, 4)]
    [InlineData(4UL, 8)]
    [InlineData(5UL, 5)]
    public void JumpSearchMatchesAStar_OnRandomMaps(ulong seed, int cellsPerUnit)
    {
        using var kit = TestKit.Create(seed);
        var rng = new Pcg32(seed, 7);
        var blockers = new List<NavBlocker>();
        for (int i = 0; i < 25; i++)
        {
            float x = rng.Range(-8f, 8f), z = rng.Range(-16f, 16f);
            bool circle = rng.Range(0f, 1f) < 0.25f;
            blockers.Add(circle
                ? NavBlocker.Circle(new Vector3(x, 0, z), rng.Range(0.3f, 1.5f), WallLayer)
                : NavBlocker.Box(new Vector3(x, 0, z), new Vector3(rng.Range(0.5f, 6f), 1, rng.Range(0.5f, 3f)), rng.Range(0f, 180f), WallLayer));
        }
        var nav = Build(kit, st => st.CellsPerUnit = cellsPerUnit, blockers.ToArray());
        var grid = nav.Grid;
        nav.SolveNow(Vector3.Zero, Vector3.One, new NavPath());   // labels the regions
        int checkedPairs = 0;
        for (int i = 0; i < 400; i++)
        {
            int a = grid.CellOf(rng.Range(-8f, 8f), rng.Range(-16f, 16f));
            int b = grid.CellOf(rng.Range(-8f, 8f), rng.Range(-16f, 16f));
            if (grid.Walk[a] == 0 || grid.Walk[b] == 0) continue;
            bool sameRegion = grid.Region[a] == grid.Region[b];
            int astar = nav.Solver.SearchCost(a, b, jump: false);
            int jps = nav.Solver.SearchCost(a, b, jump: true);
            Assert.Equal(sameRegion, astar >= 0);
            Assert.Equal(astar, jps);
            checkedPairs++;
        }
        Assert.True(checkedPairs > 100, $"{checkedPairs} pairs");
    }
}
