/*
 * Checks the random generators, the math helpers and the transform hierarchy against fixed values.
 * The rotation tests share one set of conventions: +y is up, +z is forward and angles are in
 * degrees. The random tests use fixed seeds, so they make the same draws on every run. Comparisons
 * of angles and rotated vectors allow a small tolerance, while a value that must land on its
 * target is compared exactly.
 */
using System.Globalization;
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests;

public class MathAndRandomTests
{
    [Fact]
    public void Pcg32FirstValuesArePinned()
    {
        // Reference sequence of PCG32 (seed 42, stream 54) from its authors' demo program.
        var rng = new Pcg32(42, 54);
        var first = Enumerable.Range(0, 6).Select(_ => rng.NextUInt()).ToArray();
        Assert.Equal(new uint[] { 0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e }, first);
    }

    /// <summary>
    /// Both instances share seed 7, but only one draws from its other streams, before and between
    /// the battle draws. Equal battle values show that those draws do not move the battle stream.
    /// </summary>
    [Fact]
    public void RandomRangesStayInBoundsAndStreamsAreIndependent()
    {
        var a = new RandomStreams(7);
        var b = new RandomStreams(7);
        for (int i = 0; i < 100; i++) a.Cosmetic.NextUInt(); // cosmetic draws never move the battle
        for (int i = 0; i < 1000; i++)
        {
            Assert.Equal(b.Battle.Range(0, 10), a.Battle.Range(0, 10));
            float f = a.Platform.Range(-2f, 3f);
            Assert.InRange(f, -2f, 3f);
            // The bound is the largest float below 1, so 1 itself must not occur.
            Assert.InRange(a.Platform.NextFloat(), 0f, 0.99999994f);
            Assert.True(a.Platform.InsideUnitCircle().LengthSquared() <= 1f);
        }
        // An empty integer range returns its lower bound; otherwise the upper bound is excluded,
        // so -3 to 3 gives -3 to 2.
        Assert.Equal(5, a.Battle.Range(5, 5));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(a.Battle.Range(-3, 3));
        Assert.Equal(new[] { -3, -2, -1, 0, 1, 2 }, seen.OrderBy(x => x));
    }

    /// <summary>
    /// The sign follows a right-handed turn about the axis: +z to +x about +y is 90, the reverse is
    /// -90. Opposite vectors give 180, and the inputs need not have length 1, as (1, 0, 1) shows.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, float> SignedAngles => new()
    {
        { Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, 90f },
        { Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY, -90f },
        { Vector3.UnitZ, -Vector3.UnitZ, Vector3.UnitY, 180f },
        { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitY, 0f },
        { new Vector3(1, 0, 1), Vector3.UnitX, Vector3.UnitY, 45f },
    };

    [Theory]
    [MemberData(nameof(SignedAngles))]
    public void SignedAngleAboutAnAxis(Vector3 from, Vector3 to, Vector3 axis, float expected) =>
        Assert.Equal(expected, MathUtil.SignedAngle(from, to, axis), 3);

    /// <summary>
    /// From 9 to 10 with a step of 3 lands on 10 and does not overshoot to 12. The comparison has
    /// no tolerance, so the target must be returned exactly.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(9f, 10f, 3f, 10f)]
    [InlineData(10f, 0f, 4f, 6f)]
    [InlineData(5f, 5f, 1f, 5f)]
    public void MoveTowardsReturnsTargetExactlyWithinReach(float from, float to, float step, float expected) =>
        Assert.Equal(expected, MathUtil.MoveTowards(from, to, step));

    [Fact]
    public void VectorMoveTowardsAndClampedLerp()
    {
        var target = new Vector3(0.1f, 0.2f, 0.3f);
        Assert.Equal(target, MathUtil.MoveTowards(Vector3.Zero, target, 1f));
        Assert.Equal(new Vector3(1, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1f));
        // The factor is limited to 0..1, so 2 gives the end value and -1 the start.
        Assert.Equal(10f, MathUtil.Lerp(0, 10, 2f));
        Assert.Equal(0f, MathUtil.Lerp(0, 10, -1f));
        Assert.True(MathUtil.Approximately(Vector3.One, Vector3.One + new Vector3(5e-6f, 0, 0)));
        Assert.False(MathUtil.Approximately(Vector3.One, Vector3.One + new Vector3(2e-5f, 0, 0)));
    }

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]    // heading 90 faces +x
    [InlineData(0f, 0f, 0f, 0f, 0f, 1f)]     // heading 0 faces +z
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]   // pitch 90 looks down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(90f, 90f, 0f, 0f, -1f, 0f)]
    public void EulerForwardDirections(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Vector3.Transform(Vector3.UnitZ, MathUtil.FromEuler(x, y, z));
        Assert.True(MathUtil.Approximately(new Vector3(fx, fy, fz), f), f.ToString());
    }

    /// <summary>
    /// The pitches lie within 90 degrees of level, 300 being -60. Beyond that a second set of
    /// angles describes the same rotation: pitch 100 equals pitch 80 with yaw and roll turned by
    /// 180, so the input could come back in another form.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 45f, 270f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 0f)]
    [InlineData(300f, 100f, 5f)]
    public void EulerRoundTripsWithEachAngleIn0To360(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    /// <summary>
    /// Each case tells the order apart: with yaw before roll, +x would end at -z and not +y, and
    /// with yaw before pitch, +y would end at +z and not +x.
    /// </summary>
    [Fact]
    public void EulerOrderIsZThenXThenY()
    {
        // Roll 90 then yaw 90: right (x) goes to up (y) under roll, and yaw leaves up alone.
        var r = Vector3.Transform(Vector3.UnitX, MathUtil.FromEuler(0, 90, 90));
        Assert.True(MathUtil.Approximately(Vector3.UnitY, r), r.ToString());
        // Pitch 90 then yaw 90: forward goes down under pitch, yaw leaves it down; up goes to +x.
        var u = Vector3.Transform(Vector3.UnitY, MathUtil.FromEuler(90, 90, 0));
        Assert.True(MathUtil.Approximately(Vector3.UnitX, u), u.ToString());
    }

    [Fact]
    public void TransformHierarchyWorldPlacementAndSiblings()
    {
        using var kit = TestKit.Create();
        var parent = new SceneObject("P");
        parent.Transform.Position = new Vector3(1, 0, 1);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new SceneObject("C", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // The parent's yaw turns the local (0, 0, 2) into (2, 0, 0), and adding (1, 0, 1) gives
        // (3, 0, 1).
        Assert.True(MathUtil.Approximately(new Vector3(3, 0, 1), child.Transform.Position));
        Assert.Equal(90f, child.Transform.EulerAngles.Y, 3);
        var second = new SceneObject("D", parent.Transform);
        second.Transform.SetAsFirstSibling();
        Assert.Same(second.Transform, parent.Transform.GetChild(0));
        // Leaving the parent keeps the world position. D is then an only child, for which last is
        // also index 0.
        child.Transform.SetParent(null);
        Assert.True(MathUtil.Approximately(new Vector3(3, 0, 1), child.Transform.Position));
        second.Transform.SetAsLastSibling();
        Assert.Equal(0, second.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// A half goes to the nearest even number: 2.5 to 2 but 3.5 to 4.
    /// </summary>
    [Theory]
    [InlineData("en-US")]
    [InlineData("vi-VN")]
    public void RoundingIsHalfToEvenUnderAnyCulture(string culture)
    {
        // Put back in the finally block, since the culture would otherwise stay set for whatever
        // runs next in this context.
        var old = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            Assert.Equal(new[] { 2, 4, -2, 0 }, new[] { 2.5f, 3.5f, -2.5f, 0.5f }.Select(MathUtil.RoundToInt));
        }
        finally { CultureInfo.CurrentCulture = old; }
    }
}
