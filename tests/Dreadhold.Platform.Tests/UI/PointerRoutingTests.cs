/*
 * Checks which element receives a pointer event when several overlap, and how buttons, groups,
 * blockers and nested canvases change that. Input calls only queue events, and a step takes one of
 * them, so a tap (press and release) needs two frames and two taps need four. Buttons write their
 * down and click events into a shared log, whose exact contents show both who got the event and
 * who did not. Later siblings lie above earlier ones unless a canvas sort order says otherwise.
 */
using System.Numerics;
using Dreadhold.Platform;
using Dreadhold.Testing;

namespace Dreadhold.Platform.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Inside both usual buttons: Under covers 200 to 400 and Over 250 to 350 on both axes.
    /// </summary>
    private static readonly Vector2 Centre = new(300, 300);

    [Fact]
    public void The_top_most_element_takes_the_press_and_the_click()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button("Under", canvas, 200, 200, 200, 200, log);
        Ui.Button("Over", canvas, 250, 250, 100, 100, log);
        kit.Input.Press(Centre);
        kit.Step();
        // Under also contains the point, so the single entry proves that the press is not passed
        // down to it.
        Assert.Equal(new[] { "Over:down" }, log);
        kit.Input.Release(Centre);
        kit.Step();
        Assert.Equal(new[] { "Over:down", "Over:click" }, log);

        // A release somewhere else clicks nothing; a label over a button does not stop it.
        log.Clear();
        var label = Ui.Text("Label", canvas, "GO");
        label.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200));
        // (210, 210) is on Under and the label but outside Over, so the press has to get through
        // the label. The release at (700, 700) is off the button and gives no click.
        kit.Input.Press(new Vector2(210, 210)).Release(new Vector2(700, 700));
        kit.RunFrames(2);
        Assert.Equal(new[] { "Under:down" }, log);
    }

    [Fact]
    public void A_disabled_button_swallows_the_tap_and_looks_disabled()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button("Under", canvas, 200, 200, 200, 200, log);
        var over = Ui.Button("Over", canvas, 250, 250, 100, 100, log);
        // The disabled button still takes the hit; if it were skipped in the search, Under would
        // log the tap.
        over.Interactable = false;
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Empty(log);
        Assert.Equal(over.DisabledColor, over.GetComponent<Image>()!.DrawColor);
        over.Interactable = true;
        // No step is run after the change, so the colour must follow Interactable at once.
        Assert.Equal(Color.White, over.GetComponent<Image>()!.DrawColor);
    }

    [Fact]
    public void A_pressed_button_looks_pressed_only_while_the_pointer_stays_on_it()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var b = Ui.Button("B", canvas, 250, 250, 100, 100);
        var img = b.GetComponent<Image>()!;
        // Four queued events, looked at one step at a time: pressed, moved off, moved back,
        // released. Leaving the button only changes its look, and coming back makes it count as
        // pressed again while the press is still held.
        kit.Input.Press(Centre).Move(new Vector2(600, 600)).Move(Centre).Release(Centre);
        kit.Step();
        Assert.Equal(b.PressedColor, img.DrawColor);
        kit.Step();
        Assert.Equal(b.NormalColor, img.DrawColor);
        kit.Step();
        Assert.True(b.IsPressed);
        kit.Step();
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void A_group_that_is_not_interactable_blocks_its_buttons_and_one_that_lets_taps_through_hides_them()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button("Under", canvas, 200, 200, 200, 200, log);
        var popup = Ui.Box("Popup", canvas, 0, 0, 1080, 1920);
        var group = popup.Object.AddComponent<FadingGroup>();
        var inner = Ui.Button("Inner", popup, 250, 250, 100, 100, log);

        group.Interactable = false;
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Empty(log);                    // swallowed: neither the inner nor the one under it
        // The button's own Interactable was not touched; the answer comes from the group above it.
        Assert.False(inner.IsInteractable());
        Assert.Equal(inner.DisabledColor, inner.GetComponent<Image>()!.DrawColor);

        group.Interactable = true;
        // With BlocksTaps off the group's whole content is left out of the hit search, so the tap
        // reaches Under even though Inner is enabled and on top.
        group.BlocksTaps = false;
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Equal(new[] { "Under:down", "Under:click" }, log);

        group.BlocksTaps = true;
        group.Alpha = 0.25f;
        // The group's alpha has to arrive at the child's node, because drawing works from the
        // nodes and not from the tree.
        Assert.Equal(0.25f, UiSystem.Current.BuildFrame().Nodes.Single(n => n.Object.Name == "Inner").Alpha);
    }

    [Fact]
    public void A_tap_blocker_takes_every_tap_below_it_in_order()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var canvas = Ui.Canvas();
        Ui.Button("Under", canvas, 200, 200, 200, 200, log);
        var blocker = RectTransform.Create("Blocker", canvas.RectTransform).Object.AddComponent<TapBlocker>();
        blocker.OnTap.AddListener(() => log.Add("blocked"));
        // Created after the blocker, so it is a later sibling and lies above it; Under was created
        // before and is covered.
        var above = Ui.Button("Above", canvas, 900, 900, 100, 100, log);
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Equal(new[] { "blocked" }, log);
        // The blocker counts as interface here, so a game that asks this before handling a tap in
        // its world is told to leave it alone.
        Assert.True(UiSystem.Current.IsPointerOverUi());
        kit.Tap(new Vector2(950, 950));
        kit.RunFrames(2);
        Assert.Equal(new[] { "blocked", "Above:down", "Above:click" }, log);
    }

    [Fact]
    public void A_nested_canvas_with_its_own_sort_order_stays_tappable_above_a_dark_layer()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        var menu = Ui.Canvas("Menu");
        var card = Ui.Button("Card", menu, 250, 250, 100, 100, log);
        var other = Ui.Button("Other", menu, 600, 250, 100, 100, log);
        // Added last and covering the full canvas, it lies above both buttons and swallows their
        // taps by default, as the empty log below shows.
        var darken = Ui.Image("Darken", menu, 0, 0, 1080, 1920);
        darken.Color = new Color(0, 0, 0, 0.6f);

        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Empty(log);

        // Highlight: the card gets a drawing layer of its own above the dark layer.
        var layer = card.Object.AddComponent<Canvas>();
        // Without the override the card would keep its place in the menu's order, below the dark
        // layer.
        layer.OverrideSorting = true;
        layer.SortOrder = 1;
        kit.Tap(Centre);
        // Other got no layer of its own, so its tap must still end at the dark layer; the log
        // below holds only the card's events.
        kit.Tap(new Vector2(650, 300));
        kit.RunFrames(4);
        Assert.Equal(new[] { "Card:down", "Card:click" }, log);

        var frame = UiSystem.Current.BuildFrame();
        Assert.Equal(new[] { "Menu", "Card" }, frame.Layers.Select(l => l.Canvas.Object.Name));
        // The card keeps its place in the menu's rectangle.
        var node = frame.Nodes.Single(n => n.Object.Name == "Card");
        // Maps the node's lower-left corner to canvas units. A layer changes the drawing order
        // only, so the corner stays at (250, 250).
        Assert.Equal(new Vector2(250, 250), Vector2.Transform(node.LocalRect.Min, node.ToCanvas));

        // Without taps of its own the layer is drawn but not tapped: the dark layer takes it.
        layer.TakesTaps = false;
        log.Clear();
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Empty(log);
    }

    [Fact]
    public void Canvases_are_tapped_and_drawn_by_sort_order()
    {
        using var kit = TestKit.Create();
        var log = new List<string>();
        // The popup is created first on purpose: its place on top must come from the sort order
        // and not from the order of creation.
        var top = Ui.Canvas("Popup", sortOrder: 5);
        var bottom = Ui.Canvas("Game", sortOrder: 0);
        Ui.Button("PopupButton", top, 250, 250, 100, 100, log);
        Ui.Button("GameButton", bottom, 250, 250, 100, 100, log);
        kit.Tap(Centre);
        kit.RunFrames(2);
        Assert.Equal(new[] { "PopupButton:down", "PopupButton:click" }, log);
        // Layers are listed back to front, so the canvas that is tapped first is drawn last.
        Assert.Equal(new[] { "Game", "Popup" }, UiSystem.Current.BuildFrame().Layers.Select(l => l.Canvas.Object.Name));
    }

    [Fact]
    public void The_game_can_ask_whether_the_pointer_is_over_the_interface_and_read_the_raw_pointer()
    {
        using var kit = TestKit.Create();
        kit.Engine.Screen.Resize(540, 960);   // half scale: canvas units are two pixels
        var canvas = Ui.Canvas();
        var hand = Ui.Image("Hand", canvas, 0, 0, 1080, 300);
        var deco = Ui.Image("Decoration", canvas, 0, 1000, 1080, 300);
        deco.RaycastTarget = false;
        var button = Ui.Button("Card", hand, 100, 50, 200, 200);

        kit.Input.Move(new Vector2(100, 75));      // canvas (200, 150): on the card
        kit.Step();
        Assert.True(UiSystem.Current.IsPointerOverUi());
        // The pointer counts as over the card and also over the card's parent, not just over the
        // top-most element.
        Assert.True(UiSystem.Current.IsPointerOver(button.Object.GetRect()));
        Assert.True(UiSystem.Current.IsPointerOver(hand.RectTransform));
        // PointerPosition stays in screen pixels and is not converted to canvas units.
        Assert.Equal(new Vector2(100, 75), kit.Engine.Input.PointerPosition);

        kit.Input.Move(new Vector2(100, 575));     // canvas (200, 1150): only an image that takes no taps
        kit.Step();
        Assert.False(UiSystem.Current.IsPointerOverUi());
        // This is a plain geometry question: it takes screen pixels and ignores RaycastTarget.
        // Canvas Y 1150 lies within the decoration's 1000 to 1300, so it answers true where
        // IsPointerOverUi says false.
        Assert.True(UiSystem.RectangleContainsScreenPoint(deco.RectTransform, new Vector2(100, 575)));

        // Switching the parent off also takes the card inside it out of the hit search.
        hand.Object.SetActive(false);
        kit.Input.Move(new Vector2(100, 75));
        kit.Step();
        Assert.False(UiSystem.Current.IsPointerOverUi());
    }

    [Fact]
    public void A_listener_that_throws_is_reported_with_the_objects_path()
    {
        using var kit = TestKit.Create();
        var canvas = Ui.Canvas();
        var b = Ui.Button("Broken", canvas, 250, 250, 100, 100);
        b.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        kit.Tap(Centre);
        // The first step handles only the press. The click comes with the release, so the
        // exception must surface from the second step and not from this one.
        kit.Step();
        var ex = Assert.Throws<HookException>(() => kit.Step());
        Assert.Contains("Canvas/Broken", ex.Message);
    }
}
