/*
 * Checks the camera's mapping between world and screen, the choice of Camera.Main, and the fitting
 * of the viewport into a window. The camera tests build a camera with MakeCamera inside a live
 * TestKit, whose screen supplies the pixel size, and compare both projections with positions
 * worked out by hand. The viewport test needs no kit, as it compares plain integers.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class CameraTests
{
    /// <summary>
    /// Sets the size for both projections, so the ortho flag alone decides which one counts. The
    /// tag makes this the camera that Camera.Main prefers.
    /// </summary>
    private static Camera MakeCamera(bool ortho, Vector3 position, Vector3 euler)
    {
        var obj = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        var cam = obj.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.OrthographicSize = 9f;
        cam.FieldOfView = 50f;
        cam.NearClip = 0.5f;
        cam.FarClip = 200f;
        return cam;
    }

    public static TheoryData<bool, float, float, float> Points => new()
    {
        { true, 0f, 0f, 0f },
        { true, 3.5f, 0f, -7f },
        { true, -6f, 2f, 10f },
        { false, 0f, 0f, 0f },
        { false, 4f, 1f, -9f },
        { false, -5f, 0f, 12f },
    };

    [Theory]
    [MemberData(nameof(Points))]
    public void WorldToScreenAndScreenToRayRoundTrip(bool ortho, float x, float y, float z)
    {
        using var kit = TestKit.Create();
        var cam = MakeCamera(ortho, new Vector3(0, 20, -18), new Vector3(50, 0, 0));
        var world = new Vector3(x, y, z);

        var screen = cam.WorldToScreenPoint(world);
        // Only X and Y go into the ray; screen.Z holds the depth, which ScreenToWorldPoint needs
        // further down.
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray passes through the point, and the depth walks back to it.
        var toPoint = world - ray.Origin;
        // The foot of the perpendicular from the point to the ray; a positive value puts the point
        // in front of the origin.
        float along = Vector3.Dot(toPoint, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"missed by {Vector3.Distance(ray.GetPoint(along), world)}");
        Assert.True(Vector3.Distance(cam.ScreenToWorldPoint(screen), world) < 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RayThroughTheViewportCentreHitsTheGroundWhereTheCameraLooks(bool ortho)
    {
        using var kit = TestKit.Create();
        var cam = MakeCamera(ortho, new Vector3(0, 20, -18), new Vector3(45, 0, 0));
        var ray = cam.ScreenPointToRay(new Vector2(kit.Engine.Screen.Width / 2f, kit.Engine.Screen.Height / 2f));
        // The result is null when the ray doesn't meet the plane, which counts as a failure here.
        float t = ray.IntersectHorizontalPlane(0) ?? throw new Exception("no hit");
        // Looking down at 45 degrees from height 20 the view axis meets the ground 20 ahead.
        Assert.True(Vector3.Distance(ray.GetPoint(t), new Vector3(0, 0, 2)) < 1e-3f, ray.GetPoint(t).ToString());
    }

    [Fact]
    public void ScreenAxesFollowTheWorldConvention()
    {
        using var kit = TestKit.Create();
        // Looking straight down with heading 0: +x is to the right of the screen, +z up the screen.
        var cam = MakeCamera(true, new Vector3(0, 30, 0), new Vector3(90, 0, 0));
        var centre = cam.WorldToScreenPoint(Vector3.Zero);
        // The centre of a 1080 by 1920 screen. With 9 units to 960 pixels, the point 9 units up
        // lands at 960 + 960 = 1920.
        Assert.Equal(540f, centre.X, 2);
        Assert.Equal(960f, centre.Y, 2);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitX).X > centre.X);
        Assert.True(cam.WorldToScreenPoint(Vector3.UnitZ).Y > centre.Y);
        // Orthographic size is half the visible height: 9 units up is the top edge.
        Assert.Equal(1920f, cam.WorldToScreenPoint(new Vector3(0, 0, 9)).Y, 2);
        // Z is the distance from the camera along its view, here its height of 30.
        Assert.Equal(30f, centre.Z, 3);
    }

    [Fact]
    public void MainIsTheTaggedCameraAndGoesAwayWithIt()
    {
        using var kit = TestKit.Create();
        var other = new SceneObject("Other").AddComponent<Camera>();
        var main = MakeCamera(true, Vector3.Zero, Vector3.Zero);
        // The tagged camera wins although the other one was created first.
        Assert.Same(main, Camera.Main);
        main.Object.SetActive(false);
        // With the tagged camera inactive, an enabled camera without the tag takes over; once that
        // is disabled too, the result is null.
        Assert.Same(other, Camera.Main);
        other.Enabled = false;
        Assert.Null(Camera.Main);
    }
}

public class ViewportLayoutTests
{
    /// <summary>
    /// The aspect stays between 9:19.5 and 9:16, and the rest is split into bars. For 1920 by 1080
    /// the width is 1080 * 9 / 16 = 607.5, rounded to 608, and x is (1920 - 608) / 2 = 656. For
    /// 1000 by 1000, 562.5 becomes 562, so changing how halves are rounded breaks these cases.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // 9:16 exactly
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape: bars left and right
    [InlineData(1000, 1000, 219, 0, 562, 1000)]
    [InlineData(900, 1950, 0, 0, 900, 1950)]     // 9:19.5 exactly
    [InlineData(600, 2000, 0, 350, 600, 1300)]   // narrower than 9:19.5: bars above and below
    [InlineData(700, 1200, 12, 0, 675, 1200)]
    public void ViewportIsCentredWithItsAspectClamped(int ww, int wh, int x, int y, int w, int h)
    {
        var v = ViewportLayout.Fit(ww, wh);
        Assert.Equal(new ViewportLayout(x, y, w, h), v);
    }
}
