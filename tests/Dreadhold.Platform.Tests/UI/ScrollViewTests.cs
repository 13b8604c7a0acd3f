/*
 * Checks scrolling of a clipped list by drag, flick, wheel and direct position. ListFixture builds
 * a column of buttons whose height comes from the layout, so a test runs a step first to get valid
 * sizes and only then sends input. NormalizedPosition is 1 at the top and 0 at the bottom.
 * Scrolling down moves the content upwards, so ContentTop rises from 1000, the viewport's top
 * edge, by the distance scrolled. Rows write their events to the fixture's log, which shows
 * whether a drag or a clip kept a tap away.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class ScrollViewTests
{
    // A list of 20 rows of 100 in a 600-tall viewport at (100, 400): 1400 units to travel.
    private sealed class ListFixture
    {
        public ScrollView Scroll = null!;
        public RectTransform Viewport = null!, Content = null!;
        public List<string> Log = new();
        public List<Button> Rows = new();

        /// <summary>
        /// Builds the whole tree but runs no layout: until the caller steps, the content has no
        /// proper height and the scroll range means nothing.
        /// </summary>
        public static ListFixture Build(int rows = 20)
        {
            var f = new ListFixture();
            var canvas = Ui.Canvas();
            var view = Ui.Image("Scroll", canvas, 100, 400, 800, 600);
            f.Scroll = view.Object.AddComponent<ScrollView>();
            f.Viewport = view.RectTransform;
            f.Content = RectTransform.Create("Content", f.Viewport);
            // Anchor and pivot sit at the viewport's top edge, so the fitter lengthens the content
            // downwards and row 0 starts at the top.
            f.Content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
            var col = f.Content.Object.AddComponent<VerticalLayoutGroup>();
            col.ChildControlWidth = true;
            col.ChildControlHeight = true;
            col.ChildForceExpandHeight = false;
            f.Content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
            for (int i = 0; i < rows; i++)
            {
                var b = Ui.Button("Row" + i, f.Content, 0, 0, 10, 10, f.Log);
                // The column controls the sizes, so this 100 decides the row height and not the 10
                // x 10 given to the button.
                b.Object.AddComponent<LayoutElement>().PreferredHeight = 100;
                f.Rows.Add(b);
            }
            f.Scroll.Content = f.Content;
            f.Scroll.Viewport = f.Viewport;
            return f;
        }

        /// <summary>
        /// Both are measured on each read in canvas units, so a value needed for a later comparison
        /// has to be stored before the next step.
        /// </summary>
        public float ContentTop => Content.GetWorldRect().YMax;
        public float ContentBottom => Content.GetWorldRect().YMin;
    }

    [Fact]
    public void A_drag_moves_the_list_and_cancels_the_press_on_the_row_under_it()
    {
        using var kit = TestKit.Create();
        var f = ListFixture.Build();
        // Without inertia the content stops exactly where the drag leaves it, so the distance can
        // be compared directly.
        f.Scroll.Inertia = false;
        kit.Step();
        Assert.Equal(1f, f.Scroll.NormalizedPosition);
        Assert.Equal(1000f, f.ContentTop, 2);

        // The move to 540 only passes the threshold and starts the drag; the move from there to
        // 800 scrolls by 260. The row was pressed first, so its click has to be cancelled.
        kit.Input.Press(new Vector2(500, 500)).Move(new Vector2(500, 540)).Move(new Vector2(500, 800)).Release(new Vector2(500, 800));
        kit.RunFrames(4);
        // The content followed the pointer from where the drag began (after the threshold).
        Assert.Equal(1000f + 260f, f.ContentTop, 1);
        Assert.Equal(1f - 260f / 1400f, f.Scroll.NormalizedPosition, 3);
        Assert.DoesNotContain(f.Log, l => l.EndsWith(":click"));
    }

    /// <summary>
    /// The range is 2000 - 600 = 1400, so 3000 up overshoots the bottom end, and any pull down from
    /// the top has nowhere to go.
    /// </summary>
    [Theory]
    [InlineData(3000f, 0f)]     // flung far up: the bottom row stops at the viewport's bottom
    [InlineData(-500f, 1f)]     // pulled down at the top: stays
    public void Dragging_is_clamped_at_both_ends(float distance, float expected)
    {
        using var kit = TestKit.Create();
        var f = ListFixture.Build();
        f.Scroll.Inertia = false;
        kit.Step();
        kit.Input.Drag(new Vector2(500, 700), new Vector2(500, 700 + distance), 10);
        kit.RunFrames(12);
        Assert.Equal(expected, f.Scroll.NormalizedPosition, 3);
        // The matching edge of the content must lie exactly on the viewport's edge, 400 at the
        // bottom or 1000 at the top, with no gap.
        if (expected == 0f) Assert.Equal(400f, f.ContentBottom, 2);
        else Assert.Equal(1000f, f.ContentTop, 2);
    }

    [Fact]
    public void A_flick_glides_on_and_stops_inside_the_limits()
    {
        using var kit = TestKit.Create();
        var f = ListFixture.Build();
        kit.Step();
        kit.Input.Drag(new Vector2(500, 500), new Vector2(500, 800), 3);
        kit.RunFrames(4);
        float atRelease = f.ContentTop;
        kit.RunFrames(5);
        Assert.True(f.ContentTop > atRelease, "keeps moving after the release");
        // Ample time for the glide to die out; the velocity must then be exactly 0, not merely
        // small.
        kit.RunFrames(600);
        Assert.Equal(0f, f.Scroll.Velocity);
        Assert.InRange(f.Scroll.NormalizedPosition, 0f, 1f);
        // The content's bottom may lie at or below the viewport's bottom at 400, with a little
        // slack for rounding. Higher up would show an empty strip under the last row.
        Assert.InRange(f.ContentBottom, float.NegativeInfinity, 400.01f);
    }

    [Fact]
    public void The_wheel_scrolls_the_list_under_the_pointer_and_jump_to_top_returns()
    {
        using var kit = TestKit.Create();
        var f = ListFixture.Build();
        kit.Step();
        kit.Input.Scroll(new Vector2(500, 700), -2);        // two notches down
        kit.Step();
        Assert.Equal(1000f + 2 * f.Scroll.ScrollSensitivity, f.ContentTop, 2);
        // The wheel event carries its own position. (50, 50) is outside the viewport, so the
        // content must stay where the first event left it.
        kit.Input.Scroll(new Vector2(50, 50), -2);          // not over the list
        kit.Step();
        Assert.Equal(1000f + 2 * f.Scroll.ScrollSensitivity, f.ContentTop, 2);

        f.Scroll.NormalizedPosition = 0.5f;
        // Half of the 1400 range is 700, and it applies at once, without a step.
        Assert.Equal(1000f + 700f, f.ContentTop, 2);
        f.Scroll.JumpToTop();
        Assert.Equal(1000f, f.ContentTop, 2);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_taps()
    {
        using var kit = TestKit.Create();
        var f = ListFixture.Build();
        var under = Ui.Button("BelowTheList", f.Viewport.Canvas!, 100, 200, 800, 200, f.Log);
        // Puts the button behind the list. If clipped rows still took taps, Row7 would win here,
        // because it is in front.
        under.Transform.SetAsFirstSibling();
        kit.Step();
        // Row 7 lies at 200-300, below the viewport (400-1000): a tap there reaches what is under it.
        kit.Tap(new Vector2(500, 250));
        kit.RunFrames(2);
        Assert.Equal(new[] { "BelowTheList:down", "BelowTheList:click" }, f.Log);
        f.Log.Clear();
        kit.Tap(new Vector2(500, 950));
        kit.RunFrames(2);
        // Row 0 covers 900 to 1000, inside the viewport, which shows that clipping leaves visible
        // rows tappable.
        Assert.Equal(new[] { "Row0:down", "Row0:click" }, f.Log);
        var frame = UiSystem.Current.BuildFrame();
        var row7 = frame.Nodes.Single(n => n.Object.Name == "Row7");
        // A node holds an index into the frame's clip list, and for a row that entry is the
        // viewport's rectangle.
        Assert.Equal(new Rect(100, 400, 800, 600), frame.Clips[row7.Clip]);
    }

    [Fact]
    public void A_short_list_stays_at_the_top()
    {
        using var kit = TestKit.Create();
        // Three rows are 300 tall in a viewport of 600, so there is nothing to scroll.
        var f = ListFixture.Build(rows: 3);
        f.Scroll.Inertia = false;
        kit.Step();
        kit.Input.Drag(new Vector2(500, 700), new Vector2(500, 900), 5);
        kit.RunFrames(7);
        Assert.Equal(1000f, f.ContentTop, 2);
        Assert.Equal(0f, f.Scroll.ScrollRange);
        // With a range of 0 the position cannot come from a division by the range; it has to read
        // 1, the top, and not NaN.
        Assert.Equal(1f, f.Scroll.NormalizedPosition);
    }
}
