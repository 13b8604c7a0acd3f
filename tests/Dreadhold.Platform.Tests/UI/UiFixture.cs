/*
 * Builds canvases, boxes, images, buttons and texts for interface tests from a few arguments.
 * Image starts from Box and Button from Image, so a button is one object carrying a rectangle, an
 * image and a button. No helper takes an engine, so a test creates its TestKit, which makes one
 * current, before calling them.
 */
using System.Numerics;
using Dreadhold.Platform;

namespace Dreadhold.Platform.Tests.UI;

/// <summary>Small builders for interface trees in tests: boxes placed by their lower-left corner.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle anchored at its parent's lower-left corner, pivot lower left.</summary>
    public static RectTransform Box(string name, Component parent, float x, float y, float w, float h)
    {
        var r = RectTransform.Create(name, parent.Transform);
        // Both anchors and the pivot sit at zero. As the anchors coincide, w and h are the full
        // size and not an addition to the parent's.
        r.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return r;
    }

    public static Image Image(string name, Component parent, float x, float y, float w, float h)
    {
        var r = Box(name, parent, x, y, w, h);
        return r.Object.AddComponent<Image>();
    }

    public static Button Button(string name, Component parent, float x, float y, float w, float h, List<string>? journal = null)
    {
        var img = Image(name, parent, x, y, w, h);
        var b = img.Object.AddComponent<Button>();
        // Entries such as "Play:down" and "Play:click" land in the list in the order the events
        // fire; without a journal no listener is added.
        if (journal != null)
        {
            b.OnClick.AddListener(() => journal.Add(name + ":click"));
            b.OnPointerDown.AddListener(() => journal.Add(name + ":down"));
        }
        return b;
    }

    /// <summary>
    /// Sets no position or size, so a test that wraps or aligns sets SizeDelta itself.
    /// </summary>
    public static Text Text(string name, Component parent, string value, int size = 40)
    {
        var r = RectTransform.Create(name, parent.Transform);
        var t = r.Object.AddComponent<Text>();
        t.FontSize = size;
        t.Value = value;
        return t;
    }

    public static void AssertRect(Rect expected, Rect actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                    MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
