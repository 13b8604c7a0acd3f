/*
 * Tests how NavAgent moves: arrival, braking, turning, stopping, warping, replanning and crowding.
 * Each test builds a grid with NavFixture, places agents and sets destinations. SetDestination
 * just files a request; the next kit step solves it and starts the movement, so tests step once
 * before reading the path. Grid changes made by adding an obstacle take effect in a later step
 * too. Frames last 1/60 s, which is where the expected distances, speeds and angles come from.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;
using static Dreadhold.Platform.Tests.NavFixture;

namespace Dreadhold.Platform.Tests;

public class AgentTests
{
    /// <summary>
    /// Distance on the ground plane. Height is left out because an agent keeps its own Y, such as
    /// 0.2, while its goal lies at 0.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void AgentArrivesWithinItsStoppingDistance_StopsAndWritesNothingMore(float stopping)
    {
        using var kit = TestKit.Create();
        var nav = Build(kit);
        var agent = Agent(new Vector3(0, 0.2f, -5), speed: 3);
        agent.Acceleration = 6;
        agent.StoppingDistance = stopping;
        var goal = new Vector3(1, 0, 5);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);

        kit.Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);
        Assert.True(agent.Velocity.Length() > 0);
        // Velocity reaching exactly zero is the sign of arrival. With speed 3 and acceleration 6
        // the agent has to brake, so this also shows that it comes to a full stop.
        Assert.True(kit.RunUntil(() => agent.Velocity == Vector3.Zero, 600));

        var t = agent.Transform;
        // With a stopping distance of 1.5 the agent must stand between 1.48 and 1.51 from the
        // goal: braking may carry it slightly inside, but it may hardly fall short. With 0 the
        // lower bound has no effect, since a distance is not negative.
        Assert.InRange(Flat(t.Position, goal), stopping - 0.02f, stopping + 0.01f);
        Assert.InRange(agent.RemainingDistance, stopping - 0.02f, stopping + 0.01f);
        Assert.Equal(0.2f, t.Position.Y);
        // The transform's version rises with each write, so an equal version after 30 frames
        // proves that an arrived agent leaves its transform alone, which comparing positions could
        // not show.
        int version = t.Version;
        kit.RunFrames(30);
        Assert.Equal(version, t.Version);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void AgentSpeedsUpAndBrakesWithItsAcceleration()
    {
        using var kit = TestKit.Create();
        Build(kit);
        var agent = Agent(new Vector3(0, 0, -10), speed: 4);
        agent.Acceleration = 2;
        agent.SetDestination(new Vector3(0, 0, 10));
        kit.Step();
        float first = agent.Velocity.Length();
        // One step at acceleration 2 adds at most 2/60, about 0.033, to the speed.
        Assert.InRange(first, 0.001f, 2f / 60 + 1e-4f);
        // Three more seconds would give a speed of 6, so the limit of 4 must hold. The agent has
        // covered about 8 of its 20 units by then, and braking from 4 at this rate takes 4 units,
        // so it is still cruising.
        kit.RunFrames(180);
        Assert.Equal(4f, agent.Velocity.Length(), 3);
        Assert.Equal(0f, agent.Velocity.X, 4);
    }

    [Fact]
    public void TurningOff_KeepsTheFacing_TurningOn_TurnsAtTheTurnSpeedWithoutASnap()
    {
        using var kit = TestKit.Create();
        Build(kit);
        // Both agents start at heading 90 while their paths run along +Z, which is heading 0, so
        // both have a quarter turn to make.
        var still = Agent(new Vector3(-3, 0, -10), heading: 90);
        still.UpdateRotation = false;
        var turner = Agent(new Vector3(3, 0, -10), heading: 90);
        turner.AngularSpeed = 90;
        still.SetDestination(new Vector3(-3, 0, 10));
        turner.SetDestination(new Vector3(3, 0, 10));
        var facing = still.Transform.Rotation;

        kit.Step();
        Assert.Equal(facing, still.Transform.Rotation);
        // 90 degrees a second is 1.5 degrees a frame, so the first step leads from 90 to 88.5.
        Assert.InRange(Heading(turner.Transform), 90 - 1.5f - 0.01f, 90 - 1.5f + 0.01f);

        kit.RunFrames(20);
        float before = Heading(turner.Transform);
        turner.UpdateRotation = false;
        kit.RunFrames(20);
        Assert.Equal(before, Heading(turner.Transform), 3);
        // The agent has walked for 20 frames without turning. Switching rotation back on must
        // resume at 1.5 degrees a frame, not make up the missed turn at once.
        turner.UpdateRotation = true;
        kit.Step();
        Assert.InRange(before - Heading(turner.Transform), 1.5f - 0.01f, 1.5f + 0.01f);

        kit.RunFrames(120);
        Assert.Equal(facing, still.Transform.Rotation);
        Assert.True(still.Transform.Position.Z > -5, "the non-turning agent walked all the same");
        float h = Heading(turner.Transform);
        // A heading near zero may be reported from either side of the wrap, as 0.005 or as
        // 359.995.
        Assert.True(h < 0.01f || h > 359.99f, $"faces its path: {h}");
    }

    [Fact]
    public void FlyerCrossesAWall_GroundAgentStopsAtIt()
    {
        using var kit = TestKit.Create();
        // The wall spans the map from side to side, so a ground agent has no way round it.
        Build(kit, Wall(-8, -1, 8, 1));
        var flyer = Agent(new Vector3(2, 0, -5), kind: NavAgentKind.Flying);
        var walker = Agent(new Vector3(-2, 0, -5));
        var goal = new Vector3(2, 0, 5);
        flyer.SetDestination(goal);
        walker.SetDestination(goal with { X = -2 });
        var path = new List<Vector3>();
        for (int i = 0; i < 240; i++)
        {
            kit.Step();
            path.Add(flyer.Transform.Position);
        }
        Assert.Equal(NavPathStatus.Complete, flyer.PathStatus);
        Assert.True(Flat(flyer.Transform.Position, goal) < 0.01f);
        // X staying at 2 on each frame shows that the flyer goes straight over the wall and does
        // not look for a detour.
        Assert.All(path, p => Assert.Equal(2f, p.X, 4));
        Assert.Equal(NavPathStatus.Partial, walker.PathStatus);
        // The walker ends as close as it can get. The wall face is at z = -1, and the clearance
        // keeps the agent's centre at least a quarter unit away from it.
        Assert.InRange(walker.Transform.Position.Z, -1.5f, -1.25f);
    }

    [Fact]
    public void CallsOnADisabledOrInactiveAgentDoNothing()
    {
        using var kit = TestKit.Create();
        Build(kit);
        var off = Agent(new Vector3(0, 0, -5));
        off.Enabled = false;
        var hidden = Agent(new Vector3(2, 0, -5));
        hidden.Object.SetActive(false);
        foreach (var a in new[] { off, hidden })
        {
            var start = a.Transform.Position;
            Assert.False(a.SetDestination(new Vector3(0, 0, 5)));
            Assert.False(a.Warp(new Vector3(5, 0, 5)));
            // The setter is ignored as well, so the flag still reads false and cannot stop the
            // agent later, once it is switched on.
            a.IsStopped = true;
            Assert.False(a.IsStopped);
            kit.RunFrames(30);
            Assert.False(a.HasPath);
            Assert.False(a.PathPending);
            Assert.Equal(start, a.Transform.Position);
        }

        // Disabling a walking agent drops its path and it stands.
        var walking = Agent(new Vector3(-2, 0, -5));
        walking.SetDestination(new Vector3(-2, 0, 5));
        kit.RunFrames(10);
        walking.Enabled = false;
        var at = walking.Transform.Position;
        kit.RunFrames(10);
        Assert.Equal(at, walking.Transform.Position);
        // Switching the agent on again does not resume the old walk; it needs a new destination.
        walking.Enabled = true;
        kit.RunFrames(10);
        Assert.Equal(at, walking.Transform.Position);
        Assert.False(walking.HasPath);
    }

    [Fact]
    public void AgentsMoveOnScaledTime_AndStandStillAtScaleZero()
    {
        using var kit = TestKit.Create();
        Build(kit);
        var agent = Agent(new Vector3(0, 0, -10), speed: 2);
        agent.SetDestination(new Vector3(0, 0, 10));
        // Takes one step at normal speed so that the agent has a path and is moving. Standing
        // still afterwards can then be put down to the time scale.
        kit.Step();
        Time.TimeScale = 0;
        var at = agent.Transform.Position;
        kit.RunFrames(30);
        Assert.Equal(at, agent.Transform.Position);
        Time.TimeScale = 2;
        kit.RunFrames(30);
        // 30 frames are 0.5 s of real time and 1 s at scale 2, so speed 2 covers 2 units.
        Assert.Equal(at.Z + 2f * 2 * 0.5f, agent.Transform.Position.Z, 2);
    }

    [Fact]
    public void StoppedResetAndWarp()
    {
        using var kit = TestKit.Create();
        Build(kit, Wall(-2, -2, 2, 2));
        var agent = Agent(new Vector3(0, 0, -10));
        agent.SetDestination(new Vector3(0, 0, -2.5f));
        kit.RunFrames(10);
        // IsStopped pauses the walk but keeps the path, so clearing it continues without a new
        // request. ResetPath below drops the path for good.
        agent.IsStopped = true;
        var at = agent.Transform.Position;
        kit.RunFrames(10);
        Assert.Equal(at, agent.Transform.Position);
        Assert.True(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        agent.IsStopped = false;
        kit.RunFrames(10);
        Assert.True(agent.Transform.Position.Z > at.Z);

        agent.ResetPath();
        Assert.False(agent.HasPath);
        at = agent.Transform.Position;
        kit.RunFrames(10);
        Assert.Equal(at, agent.Transform.Position);

        // Into a wall: lands on the nearest walkable cell, at once, keeping the given height.
        Assert.True(agent.Warp(new Vector3(0, 0.5f, 1.5f)));
        var p = agent.Transform.Position;
        Assert.True(Navigation.IsWalkable(p));
        // The target lies inside the wall, half a unit from its face at z = 2. The nearest
        // walkable cell is therefore beyond that face, pushed out a little further by the
        // clearance.
        Assert.InRange(p.Z, 2.25f, 2.5f);
        Assert.Equal(0.5f, p.Y);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void SetDestinationAlwaysReplans_EvenToTheSamePoint()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(-8, -1, 5, 1));
        var agent = Agent(new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        agent.SetDestination(goal);
        kit.Step();
        // Path.Version holds the grid version the path was solved against. Comparing it with
        // nav.Version tells whether the path has been solved again since the grid changed.
        int solvedAt = agent.Path.Version;
        var corners = agent.Path.GetCorners();
        kit.RunFrames(5);
        // The grid changes somewhere the path does not go: the path is left alone.
        Box<NavObstacle>(new Vector3(-6, 0, 10), Vector3.One);
        kit.RunFrames(5);
        Assert.True(nav.Version > solvedAt);
        Assert.Equal(corners, agent.Path.GetCorners());

        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.PathPending);
        kit.Step();
        Assert.False(agent.PathPending);
        Assert.Equal(nav.Version, agent.Path.Version);
        Assert.NotEqual(corners[0], agent.Path.GetCorner(0));   // planned from where it stands now
        Assert.Equal(goal, agent.Path.GetCorner(agent.Path.CornerCount - 1));
    }

    [Fact]
    public void AgentWhosePathAnObstacleBlocks_Replans_AndGoesAround()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit);
        var agent = Agent(new Vector3(0, 0, -8));
        var goal = new Vector3(0, 0, 8);
        agent.SetDestination(goal);
        kit.RunFrames(10);
        // Two corners mean a straight line, so more than two after the obstacle appears means a
        // detour.
        Assert.Equal(2, agent.Path.CornerCount);
        var block = Box<NavObstacle>(new Vector3(0, 0, 0), new Vector3(6, 1, 1));
        // A single step has to take in the obstacle and solve the new path, with no call to
        // SetDestination.
        kit.Step();
        Assert.True(agent.Path.CornerCount > 2);
        Assert.Equal(nav.Version, agent.Path.Version);
        Assert.True(kit.RunUntil(() => Flat(agent.Transform.Position, goal) < 0.01f, 600));
        _ = block;
    }

    [Fact]
    public void AgentStandingWhereAnObstacleAppears_StepsToTheNearestWalkableCell()
    {
        using var kit = TestKit.Create();
        Build(kit);
        var agent = Agent(new Vector3(0.1f, 0, 0.2f));
        kit.Step();
        // The box covers x -1..1 and z -0.5..0.5. From z = 0.2 the face at +0.5 is 0.3 away and
        // the opposite one 0.7, while the sides are 0.9 or more away, so the way out is along +Z.
        Box<NavObstacle>(new Vector3(0, 0, 0), new Vector3(2, 1, 1));
        kit.Step();
        var p = agent.Transform.Position;
        Assert.True(Navigation.IsWalkable(p));
        Assert.InRange(p.Z, 0.75f, 1f);   // out through the nearer face, just past the clearance
        Assert.InRange(p.X, 0, 0.25f);
    }

    [Fact]
    public void NodeBudget_SpreadsRequestsOverSteps_AgentsKeepTheirOldPathMeanwhile()
    {
        using var kit = TestKit.Create();
        // With a budget of one node, a step still finishes one whole request and then leaves the
        // rest for later steps. Five agents thus need five steps.
        var nav = Build(kit, s => s.NodeBudget = 1, Wall(-8, -1, 5, 1));
        var agents = Enumerable.Range(0, 5).Select(i => Agent(new Vector3(-6 + 2 * i, 0, -8))).ToList();
        foreach (var a in agents) a.SetDestination(new Vector3(-6, 0, -6));
        kit.RunFrames(5);
        Assert.All(agents, a => Assert.True(a.HasPath && !a.PathPending));
        var old = agents.Select(a => a.Path.GetCorners()).ToList();

        foreach (var a in agents) a.SetDestination(new Vector3(0, 0, 8));
        kit.Step();
        Assert.Equal(1, agents.Count(a => !a.PathPending));
        Assert.Equal(4, nav.PendingAgentRequests);
        // Starts at 1 because requests are served in the order they were made, so agent 0 is the
        // one that already has its new path.
        for (int i = 1; i < agents.Count; i++) Assert.Equal(old[i], agents[i].Path.GetCorners());
        kit.RunFrames(4);
        Assert.All(agents, a => Assert.False(a.PathPending));
        Assert.All(agents, a => Assert.Equal(new Vector3(0, 0, 8), a.Path.GetCorner(a.Path.CornerCount - 1)));
    }

    [Fact]
    public void CrowdThroughAOneTileGap_SeparatesButNeverEntersBlockedCells()
    {
        using var kit = TestKit.Create();
        var nav = Build(kit, Wall(-8, -1, -0.5f, 1), Wall(0.5f, -1, 8, 1));
        var agents = new List<NavAgent>();
        for (int i = 0; i < 24; i++)
        {
            // Integer division makes four rows of six: x runs from -3 to 2 and z from -6 back to
            // -9, one unit apart.
            var a = Agent(new Vector3(-3 + (i % 6), 0, -6 - i / 6), speed: 3);
            a.Radius = 0.35f;
            agents.Add(a);
        }
        var goal = new Vector3(0, 0, 10);
        foreach (var a in agents) a.SetDestination(goal);
        float closest = float.MaxValue;
        for (int f = 0; f < 900; f++)
        {
            kit.Step();
            // Checked on each frame, since a push from a neighbour could put an agent inside a
            // wall for a moment and go unnoticed at the end.
            foreach (var a in agents) Assert.True(nav.IsWalkable(a.Transform.Position), $"frame {f}: {a.Transform.Position}");
            closest = MathF.Min(closest, Closest(agents));
        }
        Assert.All(agents, a => Assert.True(a.Transform.Position.Z > 1, $"through the gap: {a.Transform.Position}"));
        // Bodies of radius 0.35 touch at 0.7: the separation is light (the queue squeezes at the
        // gap's mouth), yet nobody walks through anybody, on the way or in the press at the goal.
        Assert.True(closest > 0.05f, $"{closest}");
        Assert.True(Closest(agents) > 0.25f, $"{Closest(agents)}");
    }

    /// <summary>
    /// Compares each pair once, which is 276 pairs for 24 agents. With fewer than two agents it
    /// returns float.MaxValue.
    /// </summary>
    private static float Closest(List<NavAgent> agents)
    {
        float closest = float.MaxValue;
        for (int i = 0; i < agents.Count; i++)
            for (int j = i + 1; j < agents.Count; j++)
                closest = MathF.Min(closest, Flat(agents[i].Transform.Position, agents[j].Transform.Position));
        return closest;
    }
}
