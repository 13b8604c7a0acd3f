/*
 * Checks that layout groups, size fitters and wrapped text give the expected sizes and places. A
 * test builds a small tree under a canvas, sets the group's options, runs the layout and then
 * reads rectangles back. Three tests run it by hand with LayoutRebuilder.ForceRebuild, and the
 * last relies on kit.Step doing it. Rectangles have Y growing upwards on a canvas 1080 wide and
 * 1920 tall, so a column's first child has the largest Y.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class LayoutTests
{
    [Fact]
    public void A_row_places_fixed_children_with_padding_spacing_and_alignment()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var row = Ui.Box("Row", canvas, 0, 0, 600, 200);
        var g = row.Object.AddComponent<HorizontalLayoutGroup>();
        g.Padding = new Padding(10, 20, 5, 5);
        g.Spacing = 15;
        g.ChildForceExpandWidth = false;
        g.ChildForceExpandHeight = false;
        g.ChildAlignment = TextAnchor.MiddleCenter;
        var a = Ui.Box("A", row, 0, 0, 100, 50);
        var b = Ui.Box("B", row, 0, 0, 120, 80);
        var hidden = Ui.Box("Hidden", row, 0, 0, 999, 10);
        // An inactive child must add neither its 999 width nor a gap of spacing; counting it would
        // change both the positions and the preferred width below.
        hidden.Object.SetActive(false);
        var c = Ui.Box("C", row, 0, 0, 60, 40);

        LayoutRebuilder.ForceRebuild(row);
        // Content 100 + 15 + 120 + 15 + 60 = 310; the room inside is 570: centred at 10 + 130.
        Ui.AssertRect(new Rect(140, 75, 100, 50), a.GetWorldRect());
        // 140 + 100 + 15 = 255 across. Upwards, the room inside the padding is 190, so the 80 tall
        // child starts at 5 + (190 - 80) / 2 = 60.
        Ui.AssertRect(new Rect(255, 60, 120, 80), b.GetWorldRect());
        Ui.AssertRect(new Rect(390, 80, 60, 40), c.GetWorldRect());
        Assert.Equal(10 + 310 + 20, LayoutUtility.GetPreferredWidth(row), 3);
        Assert.Equal(5 + 80 + 5, LayoutUtility.GetPreferredHeight(row), 3);
    }

    [Fact]
    public void A_row_that_controls_sizes_shares_spare_room_by_flexible_size()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var row = Ui.Box("Row", canvas, 0, 0, 400, 100);
        var g = row.Object.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = false;
        g.Spacing = 10;
        // The 1 x 1 size is a dummy: the group controls both sizes, so the LayoutElement values
        // decide the width.
        var a = Ui.Box("A", row, 0, 0, 1, 1);
        a.Object.AddComponent<LayoutElement>().PreferredWidth = 100;
        var b = Ui.Box("B", row, 0, 0, 1, 1);
        var le = b.Object.AddComponent<LayoutElement>();
        le.PreferredWidth = 50;
        le.FlexibleWidth = 1;

        LayoutRebuilder.ForceRebuild(row);
        Assert.Equal(100, a.Width, 3);
        Assert.Equal(400 - 100 - 10, b.Width, 3);    // takes all the spare room
        Assert.Equal(100, a.Height, 3);               // expanded across the row's height
        Assert.Equal(110, b.GetWorldRect().X, 3);

        // Expand shares the room out equally over the preferred sizes.
        g.ChildForceExpandWidth = true;
        // With b's own flexible share withdrawn, only the forced expansion is left. Preferred
        // widths and the gap take 100 + 50 + 10 = 160 of 400, and the remaining 240 is split into
        // 120 each.
        le.FlexibleWidth = -1;
        LayoutRebuilder.ForceRebuild(row);
        Assert.Equal(100 + 120, a.Width, 3);
        Assert.Equal(50 + 120, b.Width, 3);
    }

    [Fact]
    public void A_fitted_column_grows_with_its_children_and_wrapped_text()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var content = RectTransform.Create("Content", canvas.RectTransform);
        // Anchored to the canvas's top edge with its pivot there too, so the column's top stays at
        // 1920 while the fitter makes it taller downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 0));
        var col = content.Object.AddComponent<VerticalLayoutGroup>();
        col.Spacing = 10;
        col.Padding = new Padding(0, 0, 20, 30);
        col.ChildControlWidth = true;
        col.ChildControlHeight = true;
        col.ChildForceExpandHeight = false;
        content.Object.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (int i = 0; i < 3; i++)
        {
            var row = Ui.Box("Row" + i, content, 0, 0, 10, 10);
            row.Object.AddComponent<LayoutElement>().PreferredHeight = 120;
        }
        var text = Ui.Text("Label", content, "Soldiers and buildings may only be placed inside the deployment zone", 40);
        text.Wrap = true;

        LayoutRebuilder.ForceRebuild(content);
        // The width has to be settled before the height, since the preferred height of wrapped
        // text depends on the width it wraps at. That is why PreferredHeight is read only after
        // the rebuild.
        Assert.Equal(1080, text.RectTransform.Width, 3);
        float textHeight = text.PreferredHeight;
        Assert.True(textHeight > 60, "wrapped onto two lines at least");
        // Three rows and the label make four children, hence three gaps. The paddings of 20 and 30
        // are the top and bottom ones.
        Assert.Equal(20 + 3 * 120 + 3 * 10 + textHeight + 30, content.Height, 3);
        // Rows stack downwards from the top padding.
        Ui.AssertRect(new Rect(0, 1920 - 20 - 120, 1080, 120), content.Transform.GetChild(0).Object.GetComponent<RectTransform>()!.GetWorldRect());
        // The second row lies one row and one gap lower: 120 + 10 + 120 = 250 below the padding.
        Ui.AssertRect(new Rect(0, 1920 - 20 - 250, 1080, 120), content.Transform.GetChild(1).Object.GetComponent<RectTransform>()!.GetWorldRect());
    }

    [Fact]
    public void A_fitter_sizes_a_label_to_its_text_and_layout_runs_each_step()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var label = Ui.Text("Coins", canvas, "120");
        label.Object.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        kit.Step();
        Assert.Equal(label.PreferredWidth, label.RectTransform.Width, 3);
        float three = label.RectTransform.Width;
        // A new value alone is enough; the next step must lay the label out again without an
        // explicit rebuild.
        label.Value = "12000";
        kit.Step();
        Assert.True(label.RectTransform.Width > three);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Width, 3);
    }
}
