using Dreadhold.Desktop.Rendering;

namespace Dreadhold.Desktop.Tests;

public class DrawOrderTests
{
    // Transparent parts go back to front, also a hand's breadth apart (a float key of queue and
    // distance together could not tell those apart), and a later queue always after.
    [Theory]
    [InlineData(3000, 10.25f, 3000, 10.0f)]
    [InlineData(3000, 200f, 3000, -50f)]
    [InlineData(2500, -80f, 3000, 400f)]
    public void TransparentKeyDrawsTheFirstBeforeTheSecond(int queueA, float distA, int queueB, float distB) =>
        Assert.True(WorldRenderer.TransparentKey(queueA, distA) < WorldRenderer.TransparentKey(queueB, distB));

    [Fact]
    public void OpaqueKeyGroupsRunsThenGoesFrontToBack()
    {
        ulong near = WorldRenderer.OpaqueKey(2000, 3, 0, 0, true, true, 1f);
        ulong far = WorldRenderer.OpaqueKey(2000, 3, 0, 0, true, true, 30f);
        ulong otherMesh = WorldRenderer.OpaqueKey(2000, 4, 0, 0, true, true, -30f);
        ulong laterQueue = WorldRenderer.OpaqueKey(2001, 0, 0, 0, true, true, -100f);
        Assert.True(near < far);
        Assert.True(far < otherMesh);
        Assert.True(otherMesh < laterQueue);
        // A texture or program apart is another run, whatever the distance.
        Assert.NotEqual(WorldRenderer.OpaqueKey(2000, 3, 7, 0, true, true, 1f) >> 27, near >> 27);
        Assert.NotEqual(WorldRenderer.OpaqueKey(2000, 3, 0, 2, true, true, 1f) >> 27, near >> 27);
    }
}
