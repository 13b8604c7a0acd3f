using Dreadhold.Platform;
using Dreadhold.Desktop.Rendering;

namespace Dreadhold.Desktop.Tests;

public class DetailLevelTests
{
    [Theory]
    [InlineData(float.PositiveInfinity, 0)] // perspective views and model photos
    [InlineData(40f, 0)]
    [InlineData(24f, 0)]
    [InlineData(23.9f, 1)]
    [InlineData(12f, 1)]
    [InlineData(11.9f, 2)]
    [InlineData(0f, 2)]
    public void SmallerPartsOnScreenTakeLowerDetail(float pixels, int level) =>
        Assert.Equal(level, WorldRenderer.DetailLevel(pixels));

    // Detail follows what is round: a limb's width, not its length; a sphere's largest axis.
    [Theory]
    [InlineData(PrimitiveKind.Capsule, 0.3f, 1f, 0.3f, 0.5f)]   // a long limb: the caps' height
    [InlineData(PrimitiveKind.Capsule, 2f, 1f, 1f, 1f)]         // a fat body: the circle
    [InlineData(PrimitiveKind.Cylinder, 0.2f, 5f, 0.4f, 0.4f)]  // a pole: straight sides need no detail
    [InlineData(PrimitiveKind.Cone, 1f, 3f, 1f, 1f)]
    [InlineData(PrimitiveKind.Sphere, 1f, 3f, 2f, 3f)]
    public void RoundSizeIsTheSizeOfTheCurvedOutline(PrimitiveKind kind, float sx, float sy, float sz, float size)
    {
        var model = System.Numerics.Matrix4x4.CreateScale(sx, sy, sz) * System.Numerics.Matrix4x4.CreateRotationZ(0.7f) *
                    System.Numerics.Matrix4x4.CreateTranslation(3, 1, -2);
        Assert.Equal(size, WorldRenderer.RoundSize(kind, model), 4);
    }

    // A window taller than the reference picks the reference's detail: the triangle budget holds at every size.
    [Theory]
    [InlineData(480f, 10f, 24f)]
    [InlineData(960f, 10f, 48f)]
    [InlineData(1920f, 10f, 48f)]
    [InlineData(1920f, 0f, float.PositiveInfinity)]
    public void DetailIsChosenAsInAViewAtMostTheReferenceTall(float viewHeight, float orthoSize, float pixelsPerUnit) =>
        Assert.Equal(pixelsPerUnit, WorldRenderer.DetailPixelsPerUnit(viewHeight, orthoSize));
}
