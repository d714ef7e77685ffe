/*
 * Checks which UI element a pointer press reaches and which events follow from it: clicks,
 * selection, drags and held axes. A test builds its canvas in the callback given to UiFixture,
 * then drives it either with pointer input at canvas positions (Press, MoveTo, Release, Tap) or by
 * object path through Host.Click and Host.Drag, which also report why a press would not arrive.
 * Buttons append their names to a shared clicks list, so one assertion shows who was clicked and
 * in what order. That list accumulates through a test unless it is cleared, so later expectations
 * include earlier clicks.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Anchors the button to its parent's bottom-left corner with the pivot in its middle, so
    /// centre is measured from that corner. Directly under the canvas this is the same position a
    /// test passes to Tap; under another parent, such as the drag test's row, it is relative to
    /// that parent. The name serves as object name, caption and the entry added to clicks.
    /// </summary>
    private static Button AddButton(Transform parent, string name, Vector2 centre, Vector2 size, List<string> clicks)
    {
        var button = UiFactory.CreateButton(parent, name, name);
        button.GetComponent<RectTransform>()!.Place(Vector2.Zero, centre, size, new Vector2(0.5f));
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    // 100 × 100 pixels: the left half fully transparent, the right half opaque.
    private static Sprite HalfTransparent() =>
        Sprite.Generate("half", 100, 100, (x, _) => x < 50 ? Color.Clear : Color.White);

    [Fact]
    public void Presses_on_pixels_below_the_alpha_threshold_pass_through_to_what_is_beneath()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            AddButton(canvas.Transform, "Behind", new Vector2(500, 500), new Vector2(200, 200), clicks);
            // Added after Behind with the same rectangle, so it lies on top and Behind can only be
            // clicked if Front lets the press through.
            var front = AddButton(canvas.Transform, "Front", new Vector2(500, 500), new Vector2(200, 200), clicks);
            var image = front.GetComponent<Image>()!;
            image.Sprite = HalfTransparent();
            image.AlphaHitTestMinimumThreshold = 0.1f;
        });

        // The button spans x 400 to 600, so 430 is 15% across and lands near sprite column 15,
        // which is clear (alpha 0, under the 0.1 threshold). The later 570 is 85% across, near
        // column 85, which is white.
        ui.Tap(new Vector2(430, 500)); // transparent half
        Assert.Equal(new[] { "Behind" }, clicks);
        clicks.Clear();
        ui.Tap(new Vector2(570, 500)); // opaque half
        Assert.Equal(new[] { "Front" }, clicks);

        // Without a threshold the whole rectangle counts, transparent pixels too.
        ui.Host.Find("Canvas/Front")!.GetComponent<Image>()!.AlphaHitTestMinimumThreshold = 0;
        // Emptied again so that the same point as in the first tap can now be seen to give Front
        // alone.
        clicks.Clear();
        ui.Tap(new Vector2(430, 500));
        Assert.Equal(new[] { "Front" }, clicks);
    }

    [Fact]
    public void A_press_on_a_transparent_pixel_with_nothing_beneath_does_nothing_and_automation_says_why()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            var ring = AddButton(canvas.Transform, "Ring", new Vector2(500, 500), new Vector2(200, 200), clicks);
            // Pixels whose distance from the middle (31.5, 31.5) is between 21 and 31 are white
            // and the rest clear, so the button has a hole in its centre as well as clear corners.
            ring.GetComponent<Image>()!.Sprite = Sprite.Generate("ring", 64, 64, (x, y) =>
                MathF.Abs(MathF.Sqrt((x - 31.5f) * (x - 31.5f) + (y - 31.5f) * (y - 31.5f)) - 26) < 5 ? Color.White : Color.Clear);
            ring.GetComponent<Image>()!.AlphaHitTestMinimumThreshold = 0.5f;
        });

        ui.Tap(new Vector2(500, 500));
        Assert.Empty(clicks);
        // A press that hits nothing must not select the button either, even though it fell inside
        // its rectangle.
        Assert.Null(ui.Events.CurrentSelectedGameObject);
        Assert.False(ui.Host.Click("Canvas/Ring", out var reason));
        Assert.Contains("alpha hit-test threshold", reason);
        // The ring's mid-line is 26 of 64 sprite pixels from the centre; scaled to the 200-unit
        // button that is 81.25 units, so the tap at y 581.25 is on white and still inside the
        // rectangle, which ends at 600.
        ui.Tap(new Vector2(500, 500 + 200 * 26f / 64)); // on the ring itself
        Assert.Equal(new[] { "Ring" }, clicks);
    }

    [Fact]
    public void Hidden_elements_get_no_events_and_do_not_block_what_is_beneath()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            AddButton(canvas.Transform, "Visible", new Vector2(300, 300), new Vector2(200, 200), clicks);
            // Covers Visible completely and comes later, so it would take the tap if being
            // inactive did not remove it from hit testing.
            var cover = AddButton(canvas.Transform, "Cover", new Vector2(300, 300), new Vector2(200, 200), clicks);
            cover.SceneObject.SetActive(false);
            var panel = UiFactory.CreateRect(canvas.Transform, "Panel");
            panel.Stretch();
            // Inner stays active itself; only its parent is switched off below. This checks that
            // visibility is judged through the whole parent chain.
            AddButton(panel.Transform, "Inner", new Vector2(900, 300), new Vector2(200, 200), clicks);
            panel.SceneObject.SetActive(false);
        });

        ui.Tap(new Vector2(300, 300));
        ui.Tap(new Vector2(900, 300));
        Assert.Equal(new[] { "Visible" }, clicks);
        Assert.False(ui.Host.Click("Canvas/Panel/Inner", out var reason));
        Assert.Contains("hidden", reason);

        // Hiding the pressed control between press and release loses the click.
        ui.Press(new Vector2(300, 300));
        ui.Host.Find("Canvas/Visible")!.SetActive(false);
        ui.Release(new Vector2(300, 300));
        // The single Visible entry is left from the first tap; a click on release would have added
        // a second.
        Assert.Equal(new[] { "Visible" }, clicks);

        // Showing the parent is enough to make Inner clickable again, with no change to Inner
        // itself.
        ui.Host.Find("Canvas/Panel")!.SetActive(true);
        Assert.True(ui.Host.Click("Canvas/Panel/Inner"));
        Assert.Equal(new[] { "Visible", "Inner" }, clicks);
    }

    [Fact]
    public void Decorative_images_let_presses_through_unless_made_to_take_them()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            AddButton(canvas.Transform, "Play", new Vector2(300, 300), new Vector2(200, 200), clicks);
            // Larger than Play and added after it, so it covers the button entirely. It is created
            // without raycastTarget, unlike Shield below, and that alone decides whether the
            // button underneath gets its press.
            UiFactory.CreateImage(canvas.Transform, "Glow", Color.White).RectTransform
                .Place(Vector2.Zero, new Vector2(300, 300), new Vector2(400, 400), new Vector2(0.5f));
            AddButton(canvas.Transform, "Quit", new Vector2(900, 300), new Vector2(200, 200), clicks);
            UiFactory.CreateImage(canvas.Transform, "Shield", Color.White, raycastTarget: true).RectTransform
                .Place(Vector2.Zero, new Vector2(900, 300), new Vector2(400, 400), new Vector2(0.5f));
            // An open dropdown list: a press between its items keeps it open.
            var d = UiFactory.CreateDropdown(canvas.Transform, "Rounds", new[] { "3", "5" });
            d.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(1500, 900), new Vector2(360, 80), new Vector2(0.5f));
        });

        ui.Tap(new Vector2(300, 300));
        ui.Tap(new Vector2(900, 300));
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.False(ui.Host.Click("Canvas/Quit", out var reason));
        Assert.Contains("Canvas/Shield", reason);

        Assert.True(ui.Host.Click("Canvas/Rounds"));
        // The list exists as its own object directly under the canvas once the dropdown has been
        // clicked, so its rectangle can only be read after that click.
        var list = ui.Host.Find("Canvas/Dropdown List")!.GetComponent<RectTransform>()!.Rect;
        ui.Tap(new Vector2(list.Center.X, list.YMax - 3)); // the list's padding above the first item
        Assert.True(ui.Host.Find("Canvas/Rounds")!.GetComponent<Dropdown>()!.IsExpanded);
    }

    [Fact]
    public void The_topmost_element_wins_by_sibling_order_and_canvas_sorting_order()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            AddButton(canvas.Transform, "First", new Vector2(300, 300), new Vector2(200, 200), clicks);
            AddButton(canvas.Transform, "Second", new Vector2(300, 300), new Vector2(200, 200), clicks);
            // A canvas made later but sorted below the first one.
            var under = UiFactory.CreateCanvas(canvas.Host, "Under", sortingOrder: -1);
            AddButton(under.Transform, "UnderButton", new Vector2(300, 300), new Vector2(200, 200), clicks);
            AddButton(under.Transform, "UnderOnly", new Vector2(900, 300), new Vector2(200, 200), clicks);
            var over = UiFactory.CreateCanvas(canvas.Host, "Over", sortingOrder: 5);
            AddButton(over.Transform, "OverButton", new Vector2(900, 800), new Vector2(200, 200), clicks);
            AddButton(canvas.Transform, "Beneath", new Vector2(900, 800), new Vector2(200, 200), clicks);
        });

        ui.Tap(new Vector2(300, 300));
        ui.Tap(new Vector2(900, 300));
        ui.Tap(new Vector2(900, 800));
        // Second beats First as the later sibling, and beats UnderButton because its canvas sorts
        // above -1 although Under was created later. UnderOnly is reached since nothing in a
        // higher canvas covers it. OverButton beats Beneath, which was added last but sits in a
        // lower canvas.
        Assert.Equal(new[] { "Second", "UnderOnly", "OverButton" }, clicks);
        Assert.False(ui.Host.Click("Canvas/First", out var reason));
        Assert.Contains("Canvas/Second", reason);
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_interactable_control()
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            AddButton(canvas.Transform, "A", new Vector2(300, 300), new Vector2(200, 200), clicks);
            AddButton(canvas.Transform, "B", new Vector2(700, 300), new Vector2(200, 200), clicks);
            AddButton(canvas.Transform, "Under", new Vector2(1200, 300), new Vector2(200, 200), clicks);
            // Lies exactly over Under, so an empty clicks list after the tap shows that the press
            // neither clicked Off nor fell through to Under.
            AddButton(canvas.Transform, "Off", new Vector2(1200, 300), new Vector2(200, 200), clicks).Interactable = false;
        });

        ui.Press(new Vector2(300, 300));
        ui.Release(new Vector2(700, 300));
        Assert.Empty(clicks);

        // A control that is not interactable swallows the press but does nothing.
        ui.Tap(new Vector2(1200, 300));
        Assert.Empty(clicks);
        Assert.False(ui.Host.Click("Canvas/Off", out var reason));
        Assert.Contains("not interactable", reason);

        // A press on the caption (a child label) counts for the button.
        ui.Host.Find("Canvas/A/Text")!.GetComponent<Label>()!.RaycastTarget = true;
        // With the label now a raycast target it is the topmost hit at the button's centre, so the
        // click has to be passed up from the child to A.
        ui.Tap(new Vector2(300, 300));
        Assert.Equal(new[] { "A" }, clicks);
    }

    [Fact]
    public void The_selected_element_is_the_pressed_control_and_is_readable_in_its_click_handler()
    {
        SceneObject? seenInHandler = null;
        using var ui = new UiFixture(canvas =>
        {
            var clicks = new List<string>();
            var button = AddButton(canvas.Transform, "Revive", new Vector2(300, 300), new Vector2(200, 200), clicks);
            // Reads the selection while the click is being handled, so the test fails if selection
            // were only updated after the handlers ran.
            button.OnClick.AddListener(() => seenInHandler = EventSystem.For(canvas.Host).CurrentSelectedGameObject);
        });

        Assert.True(ui.Host.Click("Canvas/Revive"));
        Assert.Equal("Canvas/Revive", seenInHandler?.Path);
        Assert.Equal("Canvas/Revive", ui.Events.CurrentSelectedGameObject?.Path);
        ui.Tap(new Vector2(1500, 900)); // empty canvas
        Assert.Null(ui.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void Drag_events_carry_the_press_position_and_the_current_position()
    {
        DragRecorder? recorder = null;
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            var row = UiFactory.CreateImage(canvas.Transform, "Row", Color.Gray, raycastTarget: true);
            row.RectTransform.Place(Vector2.Zero, new Vector2(960, 540), new Vector2(1600, 600), new Vector2(0.5f));
            recorder = row.SceneObject.AddComponent<DragRecorder>();
            // Centred in the 1600 by 600 row, which puts it at (960, 540) on the canvas, covering
            // x 810 to 1110. The first drag starts at x 400, on the row but clear of the card.
            AddButton(row.Transform, "Card", new Vector2(800, 300), new Vector2(300, 300), clicks);
        });

        var start = new Vector2(400, 500);
        ui.Press(start);
        ui.MoveTo(start + new Vector2(5, 0)); // below the drag threshold
        Assert.Empty(recorder!.Events);
        ui.MoveTo(start - new Vector2(300, 0));
        // Ends at x -200, beyond the row's left edge at 160 and off the canvas, yet the row must
        // go on receiving the drag it began.
        ui.MoveTo(start - new Vector2(600, 0));
        ui.Release(start - new Vector2(600, 0));

        var pressWindow = ui.Window(start);
        // Window y runs down from the top while event positions run up from the bottom, so y is
        // flipped against the 1080-pixel height.
        var pressScreen = new Vector2(pressWindow.X, 1080 - pressWindow.Y);
        Assert.Equal(new[] { "begin", "drag", "drag", "end" }, recorder.Events.Select(e => e.Event));
        // Press stays at the point where the pointer went down, not where the drag threshold was
        // crossed.
        Assert.All(recorder.Events, e => Assert.Equal(pressScreen, e.Press));
        Assert.Equal(pressScreen - new Vector2(600, 0), recorder.Events[^1].Position);

        // A drag that starts on the card (centred in the row) takes the press away from it...
        recorder.Events.Clear();
        ui.Press(new Vector2(960, 540));
        ui.MoveTo(new Vector2(700, 540));
        // Released back on the card at the very point of the press, so only the drag in between
        // can account for the missing click.
        ui.Release(new Vector2(960, 540));
        Assert.Empty(clicks);
        Assert.Equal("end", recorder.Events[^1].Event);
        // ...while a tap on it still clicks.
        ui.Tap(new Vector2(960, 540));
        Assert.Equal(new[] { "Card" }, clicks);

        // The driver drags by a share of the screen.
        recorder.Events.Clear();
        Assert.True(ui.Host.Drag("Canvas/Row", -0.3f, 0));
        // A share of -0.3 across a 1920-pixel screen is 576 pixels to the left, compared to two
        // decimals.
        Assert.Equal(-0.3f * 1920, recorder.Events[^1].Position.X - recorder.Events[^1].Press.X, 2);
    }

    [Fact]
    public void A_hold_button_feeds_its_axis_while_held_and_lets_go_on_release_or_hide()
    {
        using var ui = new UiFixture(canvas =>
        {
            UiFactory.CreateHoldButton(canvas.Transform, "Left", "Horizontal", -1, Color.White)
                .GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(200, 200), new Vector2(0.5f));
            UiFactory.CreateHoldButton(canvas.Transform, "Right", "Horizontal", 1, Color.White)
                .GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(1700, 200), new Vector2(200, 200), new Vector2(0.5f));
        });

        ui.Press(new Vector2(200, 200), id: 1);
        Assert.Equal(-1, ui.Host.Input.GetAxis("Horizontal"));
        Assert.Equal(1, ui.Host.Input.TouchCount);
        ui.Release(new Vector2(200, 200), id: 1);
        Assert.Equal(0, ui.Host.Input.GetAxis("Horizontal"));

        // Two fingers: the second hold lasts after the first lets go.
        ui.Press(new Vector2(200, 200), id: 1);
        // Distinct ids keep the two touches apart, so releasing id 1 ends only the left button's
        // hold.
        ui.Press(new Vector2(1700, 200), id: 2);
        ui.Release(new Vector2(200, 200), id: 1);
        Assert.Equal(1, ui.Host.Input.GetAxis("Horizontal"));
        ui.Host.Find("Canvas/Right")!.SetActive(false);
        // Finger 2 is still down here; hiding the button alone must drop its hold, or the axis
        // would stay at 1.
        Assert.Equal(0, ui.Host.Input.GetAxis("Horizontal"));
    }

    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Expand)]
    [InlineData(2560, 1080, CanvasScaleMode.Expand)]
    [InlineData(1920, 1440, CanvasScaleMode.Letterbox)]
    [InlineData(3000, 1080, CanvasScaleMode.Letterbox)]
    public void Presses_map_from_window_pixels_through_the_canvas_scale(int width, int height, CanvasScaleMode mode)
    {
        var clicks = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            canvas.ScaleMode = mode;
            // Anchored to the top-right corner, 40 units in from both edges.
            var b = UiFactory.CreateButton(canvas.Transform, "Corner", "x");
            b.GetComponent<RectTransform>()!.Place(Vector2.One, new Vector2(-40, -40), new Vector2(100, 100));
            b.OnClick.AddListener(() => clicks.Add("Corner"));
        }, width, height);

        var canvas = ui.Events.Canvases[0];
        // The smaller ratio wins so that 1920 by 1080 units fit. At 2560 by 1080 the scale is 1:
        // Expand widens the canvas to 2560 units, whereas Letterbox keeps 1920 by 1080 and leaves
        // bars.
        var scale = MathF.Min(width / 1920f, height / 1080f);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        if (mode == CanvasScaleMode.Letterbox) Assert.Equal(new Vector2(1920, 1080), canvas.Size);
        else Assert.Equal(new Vector2(width, height) / scale, canvas.Size);

        // In window pixels the button's centre is 90 canvas units in from the canvas's top-right corner.
        var corner = canvas.CanvasToScreen(canvas.Size);
        // The 90 units are the 40-unit inset plus half the 100-unit button, and y is flipped to
        // run down. At 1280 by 720 the scale is 2/3, so 90 units are 60 pixels and the centre is
        // (1220, 60).
        var centre = new Vector2(corner.X - 90 * scale, height - (corner.Y - 90 * scale));
        // The position is already in window pixels, so it is set on the input state directly
        // instead of through Tap. A frame is advanced after the press and again after the release
        // so that each state is processed.
        ui.Host.Input.State.SetPointer(new Velmora.Engine.Input.PointerInfo(0, centre, true));
        ui.Host.Advance();
        ui.Host.Input.State.SetPointer(new Velmora.Engine.Input.PointerInfo(0, centre, false));
        ui.Host.Advance();
        Assert.Equal(new[] { "Corner" }, clicks);

        // Letterbox bars take no presses.
        if (mode == CanvasScaleMode.Letterbox)
        {
            Assert.Null(ui.Events.Raycast(new Vector2(1, 1)));
            Assert.True(canvas.ScreenOffset.X > 0 || canvas.ScreenOffset.Y > 0);
        }
    }
}
