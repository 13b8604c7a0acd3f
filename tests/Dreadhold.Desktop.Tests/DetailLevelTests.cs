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
}
