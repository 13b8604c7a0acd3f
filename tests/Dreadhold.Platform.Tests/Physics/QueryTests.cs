/*
 * Pins down the answers of raycasts, linecasts and sphere tests in small scenes whose distances
 * can be worked out by hand. Each test creates its TestKit before its bodies, then queries through
 * the static Physics class. Apart from one early step in the test of moves, nothing is stepped, so
 * a query must see colliders as soon as they are added or changed. Masks hold one bit per layer, 1
 * << layer, and triggers count only when includeTriggers is set.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class QueryTests
{
    private const int Water = 4, Ground = 8, Stone = 10, Wood = 11, Zombie = 17;
    /// <summary>
    /// Bits 10, 11, 12, 18 and 20: 1024 + 2048 + 4096 + 262144 + 1048576. Stone and Wood are
    /// therefore in it, while Zombie, bit 17, is not.
    /// </summary>
    private const int HighObstacles = 1317888; // stone, wood, engine bridge, supply house, bio barrel

    /// <summary>
    /// Compares with a tolerance, since hit points and normals carry rounding error.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(MathUtil.Approximately(expected, actual), $"expected {expected}, got {actual}");

    /// <summary>
    /// The ray starts at x -5. The zombie's front is at -0.5, which gives 4.5, and the wall's near
    /// face is at 2.5, which gives 7.5. A null name means that a miss is expected.
    /// </summary>
    [Theory]
    [InlineData(Physics.AllLayers, false, "Wall", 7.5f)]
    [InlineData(Physics.AllLayers, true, "Zombie", 4.5f)]
    [InlineData(1 << Zombie, false, null, 0f)]          // its only collider is a trigger
    [InlineData(1 << Zombie, true, "Zombie", 4.5f)]
    [InlineData(1 << Stone, true, "Wall", 7.5f)]
    public void Raycast_SkipsTriggersUnlessAsked_AndKeepsToTheMask(int mask, bool includeTriggers, string? expected, float distance)
    {
        using var kit = TestKit.Create();
        Bodies.Sphere("Zombie", new Vector3(0, 0.5f, 0), 0.5f, trigger: true, layer: Zombie);
        Bodies.Box("Wall", new Vector3(3, 0.5f, 0), Vector3.One, layer: Stone);
        var origin = new Vector3(-5, 0.5f, 0);

        bool hit = Physics.Raycast(origin, Vector3.UnitX, out var h, float.PositiveInfinity, mask, includeTriggers);
        Assert.Equal(expected != null, hit);
        if (!hit) return;
        Assert.Equal(expected, h.Object.Name);
        Assert.Same(h.Collider.Object, h.Object);
        Assert.Equal(distance, h.Distance, 4);
        AssertNear(origin + Vector3.UnitX * distance, h.Point);
        // The normal points back against the ray, out of the surface that was hit.
        AssertNear(-Vector3.UnitX, h.Normal);
    }

    /// <summary>
    /// The sphere of radius 1 is 0.5 from the wall. The zombie's centre is about 1.12 away, less
    /// its radius 0.4 leaves 0.72, so it touches too. Far is over 3 away.
    /// </summary>
    [Fact]
    public void OverlapSphere_TakesTriggersOnlyWhenAsked_InColliderOrder()
    {
        using var kit = TestKit.Create();
        var wall = Bodies.Box("Wall", new Vector3(1, 0.5f, 0), Vector3.One, layer: Stone);
        var zombie = Bodies.Sphere("Zombie", new Vector3(-1, 0.5f, 0), 0.4f, trigger: true, layer: Zombie);
        Bodies.Sphere("Far", new Vector3(4, 0.5f, 0), 0.4f, trigger: true, layer: Zombie);

        Assert.Equal(new Collider[] { wall }, Physics.OverlapSphere(Vector3.Zero, 1f));
        Assert.Equal(new Collider[] { wall, zombie }, Physics.OverlapSphere(Vector3.Zero, 1f, includeTriggers: true));
        var into = new List<Collider> { zombie };   // a caller's list is cleared first
        // This overload returns the number of colliders it put in the list.
        Assert.Equal(1, Physics.OverlapSphere(Vector3.Zero, 1f, into, 1 << Zombie, includeTriggers: true));
        Assert.Equal(new Collider[] { zombie }, into);
    }

    [Fact]
    public void FirstHitIsTheNearest_AllHitsComeSortedByDistance_AndTheOriginsColliderIsLeftOut()
    {
        using var kit = TestKit.Create();
        // Created out of order along the ray, plus one beside it and one behind the origin.
        foreach (var x in new[] { 6f, 2f, 4f })
            Bodies.Sphere("Z" + x, new Vector3(x, 0.6f, 0), 0.5f, trigger: true, layer: Zombie);
        // Lies 2 to the side with radius 0.5, so the ray along X passes it by.
        Bodies.Sphere("Beside", new Vector3(3, 0.6f, 2), 0.5f, trigger: true, layer: Zombie);
        Bodies.Sphere("Behind", new Vector3(-2, 0.6f, 0), 0.5f, trigger: true, layer: Zombie);
        var origin = new Vector3(0, 0.6f, 0);

        Assert.True(Physics.Raycast(origin, Vector3.UnitX, out var first, includeTriggers: true));
        Assert.Equal("Z2", first.Object.Name);

        // The direction has length 3, yet the distances below are in world units: Z2 at x 2 with
        // radius 0.5 is met at 1.5.
        var all = Physics.RaycastAll(origin, new Vector3(3, 0, 0), includeTriggers: true);
        Assert.Equal(new[] { "Z2", "Z4", "Z6" }, all.Select(h => h.Object.Name));
        Assert.Equal(new[] { 1.5f, 3.5f, 5.5f }, all.Select(h => MathF.Round(h.Distance, 4)));

        var list = new List<RaycastHit>();
        // Z6 starts at 5.5, beyond the limit of 5.
        Assert.Equal(2, Physics.RaycastAll(origin, Vector3.UnitX, list, maxDistance: 5f, includeTriggers: true));
        Assert.Equal(new[] { "Z2", "Z4" }, list.Select(h => h.Object.Name));

        // From inside Z2: the ray does not report the collider that holds its origin.
        Physics.RaycastAll(new Vector3(2, 0.6f, 0), Vector3.UnitX, list, includeTriggers: true);
        // The list still held Z2 and Z4 from the call before, so this also shows that it is
        // cleared.
        Assert.Equal(new[] { "Z4", "Z6" }, list.Select(h => h.Object.Name));
        Assert.Empty(Physics.RaycastAll(origin, Vector3.UnitX)); // triggers left out by default
    }

    [Theory]
    [InlineData(false, false, true, "WoodWall")]   // the wood wall itself blocks the full mask
    [InlineData(false, true, false, null)]         // with its layer cleared the line is clear
    [InlineData(true, true, true, "StoneWall")]    // a stone wall in between still blocks
    [InlineData(true, false, true, "StoneWall")]   // and is the first hit
    public void Linecast_AgainstTheHighObstacleMask_WithTheWoodLayerCleared(bool stoneBetween, bool clearWood, bool blocked, string? first)
    {
        using var kit = TestKit.Create();
        if (stoneBetween) Bodies.Box("StoneWall", new Vector3(0, 0.5f, 2), Vector3.One, layer: Stone, isStatic: true);
        Bodies.Box("WoodWall", new Vector3(0, 0.5f, 5), Vector3.One, layer: Wood, isStatic: true);
        // Stands where the line starts, but it is a trigger on a layer outside the mask, so it
        // never counts as the blocker.
        Bodies.Sphere("Unit", new Vector3(0, 0.5f, 0), 0.4f, trigger: true, layer: Zombie);
        // Clears bit 11 alone; the stone bit stays, so a stone wall can still block.
        int mask = clearWood ? HighObstacles & ~(1 << Wood) : HighObstacles;

        var from = new Vector3(0, 0.5f, 0);
        // The line ends at the wood wall's centre, past its near face at z 4.5, so that wall is
        // reached. The stone wall's near face is at 1.5, just beyond the short line at the end of
        // the test.
        var to = new Vector3(0, 0.5f, 5);
        Assert.Equal(blocked, Physics.Linecast(from, to, out var hit, mask));
        Assert.Equal(first, blocked ? hit.Object.Name : null);
        // A line that stops short of every wall meets nothing.
        Assert.False(Physics.Linecast(from, new Vector3(0, 0.5f, 1.4f), HighObstacles));
    }

    /// <summary>
    /// The wall spans -0.5 to 0.5 in x and z and 0 to 1 in y. The sphere's centre is at y 0, level
    /// with its bottom, so only x and z decide the gap, and a gap of exactly the radius counts as
    /// touching.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, true)]        // touching the face
    [InlineData(1.01f, 0f, false)]
    [InlineData(0.85f, 0.85f, true)]    // 0.495 from the corner
    [InlineData(0.86f, 0.86f, false)]   // 0.509 from the corner
    [InlineData(0f, 0f, true)]          // inside the wall
    public void SphereTestAndOverlapSphere_AtAWallsEdge(float x, float z, bool touches)
    {
        using var kit = TestKit.Create();
        var wall = Bodies.Box("Wall", new Vector3(0, 0.5f, 0), Vector3.One, layer: Stone, isStatic: true);
        // Same layer but out of reach, from x 2.5 on, so the overlap must return the wall alone.
        Bodies.Box("Fence", new Vector3(3, 0.5f, 0), Vector3.One, layer: Stone, isStatic: true);
        var centre = new Vector3(x, 0, z);

        Assert.Equal(touches, Physics.CheckSphere(centre, 0.5f, 1 << Stone));
        Assert.Equal(touches ? new Collider[] { wall } : Array.Empty<Collider>(), Physics.OverlapSphere(centre, 0.5f, 1 << Stone));
        Assert.False(Physics.CheckSphere(centre, 0.5f, 1 << Wood));
    }

    [Fact]
    public void QueriesSeeMovesResizesAndDestructionAtOnce_EvenOutsideTheMap()
    {
        using var kit = TestKit.Create();
        var ball = Bodies.Sphere("Ball", Vector3.Zero, 0.5f, layer: Zombie);
        // The only step: it lets the world take in the ball at its first place, so the checks
        // below would fail on stale positions.
        kit.Step();

        ball.Transform.Position = new Vector3(5, 0, 10);
        // The old place must be empty as well as the new one filled.
        Assert.False(Physics.CheckSphere(Vector3.Zero, 0.1f));
        Assert.True(Physics.CheckSphere(new Vector3(5, 0, 10), 0.1f));

        ball.Radius = 2f;
        // Between the old edge at x 5.5 and the new one at 7, so only the new radius can reach it.
        Assert.True(Physics.CheckSphere(new Vector3(6.9f, 0, 10), 0.1f));

        // A collider on a child follows its parent's moves.
        var carrier = new SceneObject("Carrier");
        var held = Bodies.Sphere("Held", new Vector3(0, 0, 1), 0.5f, layer: Zombie, parent: carrier);
        carrier.Transform.Position = new Vector3(-4, 0, -8);
        // The child sat 1 ahead of its parent in z, so it is now at (-4, 0, -7), right under this
        // ray.
        Assert.True(Physics.Raycast(new Vector3(-4, 5, -7), -Vector3.UnitY, out var below));
        Assert.Same(held, below.Collider);

        ball.Transform.Position = new Vector3(20, 0, 40);  // kept in the map's corner cell
        Assert.True(Physics.Raycast(new Vector3(20, 10, 40), -Vector3.UnitY, out var hit));
        // The collider keeps its true position outside the map: the ball's top is at y 2, 8 below
        // the ray's start at 10.
        Assert.Equal(8f, hit.Distance, 4);
        // The line's midpoint is the ball's centre, so it must hit although most of it runs
        // outside the map.
        Assert.True(Physics.Linecast(new Vector3(0, 0, 0), new Vector3(40, 0, 80)));

        ball.Object.Destroy();
        Assert.False(Physics.CheckSphere(new Vector3(20, 0, 40), 0.1f));
        Assert.False(Physics.Raycast(new Vector3(20, 10, 40), -Vector3.UnitY));
        var live = new List<Collider>();
        Physics.World.GetColliders(live);
        // The destroyed ball is gone from the world's own list too, with no step in between.
        Assert.Equal(new Collider[] { held }, live);
    }

    [Fact]
    public void RaysUpFromBelow_FromAbove_AndAgainstTurnedBoxes()
    {
        using var kit = TestKit.Create();
        // Its top face lies at y 0, the height of the pointer ray's target below.
        Bodies.Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(16, 0.1f, 32), layer: Ground, isStatic: true);
        Bodies.Box("Water", new Vector3(0.5f, 0.05f, -3.5f), new Vector3(1, 0.1f, 1), layer: Water, isStatic: true);
        Bodies.Box("Turned", new Vector3(0, 0.5f, 5), new Vector3(2, 1, 2), layer: Stone, yawDegrees: 45, isStatic: true);

        // The footprint test: straight up from below a tile's centre.
        Assert.True(Physics.Raycast(new Vector3(0.5f, -10, -3.5f), Vector3.UnitY, out var up, mask: 1 << Water));
        Assert.Equal("Water", up.Object.Name);
        // The tile covers x 0 to 1, so x 1.5 misses it; the ground there would be hit but is not
        // in the mask.
        Assert.False(Physics.Raycast(new Vector3(1.5f, -10, -3.5f), Vector3.UnitY, mask: 1 << Water));

        // A pointer ray from a camera high above onto the ground grid.
        var eye = new Vector3(0, 20, -30);
        var target = new Vector3(2, 0, -6);
        // The direction is the unnormalised difference, so the ray passes exactly through the
        // target on the ground's top.
        Assert.True(Physics.Raycast(eye, target - eye, out var down, mask: 1 << Ground));
        AssertNear(target, down.Point);
        AssertNear(Vector3.UnitY, down.Normal);

        // A box turned 45 degrees shows its corner, 1.41 in front of its centre.
        Assert.True(Physics.Raycast(new Vector3(0.1f, 0.5f, 0), Vector3.UnitZ, out var corner, mask: 1 << Stone));
        // The corner is at z 5 - 1.414. At x 0.1 the 45 degree face lies 0.1 further back, so the
        // distance is about 3.686.
        Assert.Equal(5f - MathF.Sqrt(2f) + 0.1f, corner.Distance, 3);
        // Being 0.1 off the edge puts the hit on one face, which makes the normal definite.
        AssertNear(Vector3.Normalize(new Vector3(1, 0, -1)), corner.Normal);
    }
}
