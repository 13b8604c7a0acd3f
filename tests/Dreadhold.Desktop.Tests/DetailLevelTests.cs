using Dreadhold.Desktop.Rendering;

namespace Dreadhold.Desktop.Tests;

public class DetailLevelTests
{
    [Theory]
    [InlineData(float.PositiveInfinity, 0)] // perspective views and model photos
    [InlineData(40f, 0)]
    [InlineData(20f, 0)]
    [InlineData(19.9f, 1)]
    [InlineData(10f, 1)]
    [InlineData(9.9f, 2)]
    [InlineData(0f, 2)]
    public void SmallerPartsOnScreenTakeLowerDetail(float pixels, int level) =>
        Assert.Equal(level, WorldRenderer.DetailLevel(pixels));

    // A window taller than the reference picks the reference's detail: the triangle budget holds at every size.
    [Theory]
    [InlineData(480f, 10f, 24f)]
    [InlineData(960f, 10f, 48f)]
    [InlineData(1920f, 10f, 48f)]
    [InlineData(1920f, 0f, float.PositiveInfinity)]
    public void DetailIsChosenAsInAViewAtMostTheReferenceTall(float viewHeight, float orthoSize, float pixelsPerUnit) =>
        Assert.Equal(pixelsPerUnit, WorldRenderer.DetailPixelsPerUnit(viewHeight, orthoSize));
}
