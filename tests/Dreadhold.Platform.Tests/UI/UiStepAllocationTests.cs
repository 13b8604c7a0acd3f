/*
 * Checks that stepping frames with a live interface allocates no managed memory. It builds a row
 * of labels under a layout group and a scroll view full of buttons, then plays the same scripted
 * drag twice and measures the second round. The script is written before the byte count is read,
 * so its own allocations stay out of the result.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class UiStepAllocationTests
{
    [Fact]
    public void Steps_with_layout_pointer_routing_and_scrolling_allocate_nothing()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var row = Ui.Box("Row", canvas, 0, 1500, 1080, 200);
        var g = row.Object.AddComponent<HorizontalLayoutGroup>();
        g.ChildControlWidth = true;
        for (int i = 0; i < 4; i++) Ui.Text("T" + i, row, "Label " + i);
        var view = Ui.Image("Scroll", canvas, 0, 0, 1080, 1000);
        var content = RectTransform.Create("Content", view.RectTransform);
        // Anchored along the view's top edge, so a width of 0 means as wide as the view. The
        // height of 3000 against 1000 leaves 2000 to scroll.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 3000));
        for (int i = 0; i < 20; i++) Ui.Button("B" + i, content, 0, 150 * i, 1080, 140);
        var sv = view.Object.AddComponent<ScrollView>();
        sv.Content = content;

        // The whole drag once to warm every path (first presses build the caches, first releases
        // the inertia), then the same drag again, measured.
        for (int round = 0; round < 2; round++)
        {
            kit.Input.Press(new Vector2(500, 500));
            for (int i = 1; i <= 40; i++) kit.Input.Move(new Vector2(500, 500 + 10 * i));
            kit.Input.Release();
            for (int i = 0; i < 20; i++) kit.Input.Idle();
            if (round == 0) { kit.RunFrames(70); continue; }
            // The counter belongs to this thread; allocations on other threads are not seen.
            long before = GC.GetAllocatedBytesForCurrentThread();
            kit.RunFrames(70);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(0, allocated);
        }
    }
}
