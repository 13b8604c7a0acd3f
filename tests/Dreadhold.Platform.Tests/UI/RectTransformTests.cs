/*
 * Checks the rectangle arithmetic of the interface: the root canvas size, anchors with pivot and
 * offsets, nesting, scale and rotation, sibling order, and the link between a RectTransform and
 * its plain Transform. Most tests place a box in a parent of known size and compare GetWorldRect
 * with numbers worked out by hand. World units are canvas units, with the origin at the lower left
 * and Y upwards. Many reads follow a change without a step between them, so the rectangle has to
 * be current as soon as it is asked for.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class RectTransformTests
{
    [Theory]
    [InlineData(1080, 1920, 1920f)]     // 9:16
    [InlineData(540, 960, 1920f)]       // same aspect, smaller window
    [InlineData(1080, 2340, 2340f)]     // 9:19.5
    [InlineData(900, 1950, 2340f)]
    public void A_root_canvas_is_1080_wide_and_as_tall_as_the_aspect_makes_it(int w, int h, float height)
    {
        // The width is fixed and the height follows the aspect: 900 x 1950 gives 1950 * 1080 / 900
        // = 2340, with a scale of 900 / 1080 pixels per canvas unit.
        using var kit = TestKit.Create();
        kit.Engine.Screen.Resize(w, h);
        var canvas = Ui.Canvas();
        Ui.AssertRect(new Rect(0, 0, 1080, height), canvas.RectTransform.GetWorldRect());
        Assert.Equal(w / 1080f, canvas.ScaleFactor, 5);
        // Its transform sits at its centre, so world positions of the interface are canvas units.
        Assert.Equal(new Vector3(540, height / 2, 0), canvas.Transform.Position);
    }

    /// <summary>
    /// The size is the anchor span times the parent's size plus sizeDelta. The pivot lands on the
    /// matching point between the anchors plus anchoredPosition, and the lower-left corner is that
    /// point minus pivot times size.
    /// </summary>
    public static IEnumerable<object[]> Placements()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rectangle in a 400 x 200 parent at (100, 50)
        yield return Row("centred, fixed size", (0.5f, 0.5f), (0.5f, 0.5f), (0.5f, 0.5f), (0, 0), (100, 40), (250, 130, 100, 40));
        yield return Row("pivot lower left", (0.5f, 0.5f), (0.5f, 0.5f), (0, 0), (0, 0), (100, 40), (300, 150, 100, 40));
        // The anchor point is the parent's centre (300, 150); moved it is (310, 130), and the
        // pivot puts the rectangle's upper right corner there, so it starts at (210, 90).
        yield return Row("pivot upper right, moved", (0.5f, 0.5f), (0.5f, 0.5f), (1, 1), (10, -20), (100, 40), (210, 90, 100, 40));
        yield return Row("top-left corner anchor", (0, 1), (0, 1), (0, 1), (5, -5), (50, 50), (105, 195, 50, 50));
        yield return Row("stretched, no offsets", (0, 0), (1, 1), (0.5f, 0.5f), (0, 0), (0, 0), (100, 50, 400, 200));
        yield return Row("stretched with a 10 margin", (0, 0), (1, 1), (0.5f, 0.5f), (0, 0), (-20, -20), (110, 60, 380, 180));
        // The anchors span 0.8 of 400 = 320 and start at 100 + 40 = 140. Both Y anchors are equal,
        // so the height comes from sizeDelta alone, centred on 150.
        yield return Row("horizontal band 0.1-0.9", (0.1f, 0.5f), (0.9f, 0.5f), (0.5f, 0.5f), (0, 0), (0, 30), (140, 135, 320, 30));
        yield return Row("bottom strip stretched across", (0, 0), (1, 0), (0.5f, 0), (0, 10), (0, 60), (100, 60, 400, 60));
    }

    /// <summary>
    /// Takes tuples so that the table above stays readable, and packs them in the parameter order
    /// of the theory, which binds them by position.
    /// </summary>
    private static object[] Row(string name, (float, float) amin, (float, float) amax, (float, float) pivot, (float, float) pos, (float, float) size, (float x, float y, float w, float h) expected) =>
        new object[] { name, V(amin), V(amax), V(pivot), V(pos), V(size), new Rect(expected.x, expected.y, expected.w, expected.h) };

    private static Vector2 V((float a, float b) t) => new(t.a, t.b);

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_rectangle_follows_its_parent_by_anchors_pivot_position_and_size(string name, Vector2 amin, Vector2 amax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var parent = Ui.Box("Parent", canvas, 100, 50, 400, 200);
        // The case name also becomes the object's name.
        var child = RectTransform.Create(name, parent);
        child.Set(amin, amax, pivot, pos, size);
        Ui.AssertRect(expected, child.GetWorldRect());
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_each_other()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var parent = Ui.Box("Parent", canvas, 0, 0, 500, 300);
        var r = RectTransform.Create("Child", parent).Stretch();
        r.OffsetMin = new Vector2(20, 30);       // left and bottom edges in
        r.OffsetMax = new Vector2(-10, -40);     // right and top edges in
        // Width 500 - 20 - 10 = 470 and height 300 - 30 - 40 = 230. Setting OffsetMax second must
        // not disturb the lower-left corner.
        Ui.AssertRect(new Rect(20, 30, 470, 230), r.GetWorldRect());
        Assert.Equal(new Vector2(20, 30), r.OffsetMin);
        Assert.Equal(new Vector2(-10, -40), r.OffsetMax);
        // Moving the bottom edge alone (as a viewport ending above a bottom bar) keeps the top.
        r.OffsetMin = new Vector2(r.OffsetMin.X, 120);
        // The top edge is still at 300 - 40 = 260, so raising the bottom to 120 leaves a height of
        // 140.
        Ui.AssertRect(new Rect(20, 120, 470, 140), r.GetWorldRect());
    }

    [Fact]
    public void Nested_rectangles_compose_and_resizing_a_parent_moves_its_children()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var panel = RectTransform.Create("Panel", canvas.RectTransform);
        panel.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(-80, 400)); // 1000 wide, 400 tall, 100 up
        var inner = RectTransform.Create("Inner", panel);
        // Anchor and pivot are both the upper right corner. The panel's is at (1040, 500), so
        // Inner's is at (1030, 490) and its lower left at (830, 390).
        inner.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 100));
        Ui.AssertRect(new Rect(40, 100, 1000, 400), panel.GetWorldRect());
        Ui.AssertRect(new Rect(830, 390, 200, 100), inner.GetWorldRect());
        // The transform's local position is the pivot relative to the parent's pivot.
        Assert.Equal(new Vector3(490, 390, 0), inner.Transform.LocalPosition);

        // The panel's pivot is on its bottom edge, so it grows upwards by 200 and carries the
        // inner box, anchored to its top, along by the same amount.
        panel.SizeDelta = new Vector2(-80, 600);
        Ui.AssertRect(new Rect(830, 590, 200, 100), inner.GetWorldRect());
        Assert.Equal(new Vector3(490, 590, 0), inner.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var r = Ui.Box("Card", canvas, 0, 0, 200, 100);
        r.Pivot = new Vector2(0.5f, 0.5f);
        // AnchoredPosition places the pivot, which is now the centre: a 200 x 100 box centred on
        // (200, 150) starts at (100, 100).
        r.AnchoredPosition = new Vector2(200, 150);
        var before = r.GetWorldRect();
        Ui.AssertRect(new Rect(100, 100, 200, 100), before);
        r.Scale = new Vector3(2, 0.5f, 1);
        var scaled = r.GetWorldRect();
        Assert.Equal(before.Center.X, scaled.Center.X, 3);
        Assert.Equal(before.Center.Y, scaled.Center.Y, 3);
        Assert.Equal(400, scaled.Width, 3);
        Assert.Equal(50, scaled.Height, 3);

        // Undone first, so that the sizes below come from the rotation alone.
        r.Scale = Vector3.One;
        r.Rotation = 90;
        var turned = r.GetWorldRect();
        // GetWorldRect gives the upright box around the turned corners, so a quarter turn swaps
        // width and height.
        Assert.Equal(100, turned.Width, 3);
        Assert.Equal(200, turned.Height, 3);
        Assert.Equal(90, r.Rotation, 3);
        // Counter-clockwise: the lower-left corner ends up at the lower right.
        Span<Vector2> c = stackalloc Vector2[4];
        r.GetWorldCorners(c);
        // Relative to the pivot the corner (-100, -50) turns into (50, -100). Index 0 stays the
        // rectangle's own lower-left corner, wherever it ends up.
        Assert.Equal(before.Center.X + 50, c[0].X, 3);
        Assert.Equal(before.Center.Y - 100, c[0].Y, 3);
    }

    [Fact]
    public void Sibling_order_is_the_transforms_and_drawing_follows_it()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var a = Ui.Image("A", canvas, 0, 0, 10, 10);
        var b = Ui.Image("B", canvas, 0, 0, 10, 10);
        var c = Ui.Image("C", canvas, 0, 0, 10, 10);
        c.Transform.SetAsFirstSibling();
        var names = UiSystem.Current.BuildFrame().Nodes.Select(n => n.Object.Name).ToList();
        // Nodes come in drawing order, parent before children. C is now the first sibling, so it
        // is drawn first and lies behind A and B.
        Assert.Equal(new[] { "Canvas", "C", "A", "B" }, names);
    }
}

/// <summary>
/// Checks the opposite direction to the tests above: changes made through the plain Transform, by
/// hand, by a tween or by a new parent, have to come back as a matching AnchoredPosition.
/// </summary>
public class RectTransformTransformTests
{
    [Fact]
    public void Moving_the_transform_moves_the_rectangle_and_a_position_tween_works_on_it()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var parent = Ui.Box("Parent", canvas, 100, 100, 400, 400);
        var r = Ui.Box("Label", parent, 10, 20, 50, 50);
        kit.Step();
        Assert.Equal(new Vector3(110, 120, 0), r.Transform.Position);   // world positions are canvas units

        r.Transform.LocalPosition += new Vector3(30, -5, 0);
        // Read before any step: the anchored position must take over the move (10 + 30, 20 - 5)
        // immediately.
        Assert.Equal(new Vector2(40, 15), r.AnchoredPosition);
        kit.Step();
        Ui.AssertRect(new Rect(140, 115, 50, 50), r.GetWorldRect());

        kit.Engine.Tweens.Position(r.Transform, new Vector3(300, 300, 0), 0.5f, false).SetEase(Ease.Linear);
        // Longer than the tween's 0.5 seconds, so the end position is checked and not a point on
        // the way. World (300, 300) less the parent's (100, 100) gives the anchored (200, 200).
        kit.RunSeconds(0.6f);
        Ui.AssertRect(new Rect(300, 300, 50, 50), r.GetWorldRect());
        Assert.Equal(new Vector2(200, 200), r.AnchoredPosition);
    }

    [Fact]
    public void Re_parenting_that_keeps_the_world_place_keeps_the_rectangle_where_it_was()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var a = Ui.Box("A", canvas, 100, 100, 400, 400);
        var b = Ui.Box("B", canvas, 600, 900, 300, 300);
        var r = Ui.Box("Card", a, 50, 50, 80, 80);
        kit.Step();
        r.Transform.SetParent(b.Transform);
        Ui.AssertRect(new Rect(150, 150, 80, 80), r.GetWorldRect());
        // The card stays at world (150, 150) while its new parent starts at (600, 900), so its
        // offset becomes 150 - 600 = -450 and 150 - 900 = -750.
        Assert.Equal(new Vector2(-450, -750), r.AnchoredPosition);
        // Without keeping the world place the anchored position stays as it was.
        r.Transform.SetParent(a.Transform, worldPositionStays: false);
        // Needed because the offset is still (-450, -750) after the move back. With (50, 50) kept
        // under B, the card must jump to (650, 950).
        r.AnchoredPosition = new Vector2(50, 50);
        r.Transform.SetParent(b.Transform, worldPositionStays: false);
        kit.Step();
        Ui.AssertRect(new Rect(650, 950, 80, 80), r.GetWorldRect());
    }
}
