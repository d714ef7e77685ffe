/*
 * Drives toggles, a slider and a dropdown both by property writes and by simulated clicks, presses
 * and drags. Each test builds its controls in the UiFixture's canvas callback and hooks a listener
 * that fills an events list. It then mixes real changes with writes that change nothing and
 * compares the list with the real ones. The list keeps arrival order, so an extra, missing or
 * misplaced notification fails the comparison.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ControlTests
{
    /// <summary>
    /// Anchors at the canvas's bottom-left corner with a centred pivot, so centre is the control's
    /// middle in canvas coordinates, y upwards, the same coordinates that Press, MoveTo and Tap
    /// take.
    /// </summary>
    private static void At(Component c, Vector2 centre, Vector2 size) =>
        c.GetComponent<RectTransform>()!.Place(Vector2.Zero, centre, size, new Vector2(0.5f));

    [Fact]
    public void A_toggle_reports_only_real_changes_and_a_group_keeps_one_on()
    {
        var events = new List<string>();
        using var ui = new UiFixture(canvas =>
        {
            var group = canvas.SceneObject.AddComponent<ToggleGroup>();
            var sound = UiFactory.CreateToggle(canvas.Transform, "Sound", "Sound");
            At(sound, new Vector2(200, 900), new Vector2(64, 64));
            sound.OnValueChanged.AddListener(v => events.Add($"sound {v}"));
            foreach (var (name, y) in new[] { ("Easy", 600f), ("Hard", 400f) })
            {
                var t = UiFactory.CreateToggle(canvas.Transform, name, name);
                At(t, new Vector2(200, y), new Vector2(64, 64));
                t.Group = group;
                t.OnValueChanged.AddListener(v => events.Add($"{name} {v}"));
            }
        });
        var sound = ui.Host.Find("Canvas/Sound")!.GetComponent<Toggle>()!;
        var check = ui.Host.Find("Canvas/Sound/Checkmark")!.GetComponent<Image>()!;

        sound.IsOn = false; // already off
        Assert.True(ui.Host.Click("Canvas/Sound"));
        sound.IsOn = true; // already on
        // Turns the toggle off silently, so the caption click that follows is a real change to on.
        // Had this call notified, a "sound False" would stand between the two expected entries.
        sound.SetIsOnWithoutNotify(false);
        Assert.False(check.Enabled);
        Assert.True(ui.Host.Click("Canvas/Sound/Label")); // the caption counts
        Assert.True(check.Enabled);
        Assert.Equal(new[] { "sound True", "sound True" }, events);

        events.Clear();
        ui.Host.Click("Canvas/Easy");
        ui.Host.Click("Canvas/Hard");
        ui.Host.Click("Canvas/Hard"); // the one that is on stays on
        // The toggle that loses its place reports before the new one does, and the second click on
        // Hard adds nothing.
        Assert.Equal(new[] { "Easy True", "Easy False", "Hard True" }, events);
    }

    [Fact]
    public void A_slider_reports_only_real_changes_and_follows_presses_and_drags()
    {
        var events = new List<float>();
        Slider? slider = null;
        using var ui = new UiFixture(canvas =>
        {
            slider = UiFactory.CreateSlider(canvas.Transform, "Volume", 0, 10, 0);
            // The track runs from x = 460 to 1460 (960 ± 500), which is why the pointer positions
            // below are 460 plus a share of 1000.
            At(slider, new Vector2(960, 540), new Vector2(1000, 40));
            slider.WholeNumbers = true;
            slider.OnValueChanged.AddListener(events.Add);
        });

        slider!.Value = 3.4f;  // rounds to 3
        slider.Value = 3.2f;   // still 3
        slider.Value = 20;     // held at 10
        slider.Value = 11;     // still 10
        slider.MaxValue = 5;   // the value follows the range
        slider.SetValueWithoutNotify(2);
        // The silent write of 2 leaves no entry here, yet it still moves the fill: 2 of a maximum
        // of 5 is 0.4.
        Assert.Equal(new[] { 3f, 10f, 5f }, events);
        Assert.Equal(0.4f, slider.FillRect!.AnchorMax.X, 4);

        events.Clear();
        ui.Press(new Vector2(460 + 1000 * 0.25f, 540));   // a quarter along: 1.25 → 1
        ui.MoveTo(new Vector2(460 + 1000 * 0.62f, 540));  // 3.1 → 3
        ui.MoveTo(new Vector2(460 + 1000 * 0.64f, 540));  // 3.2 → 3, no change
        ui.MoveTo(new Vector2(2000, 540));                // past the end: 5
        ui.Release(new Vector2(2000, 540));
        Assert.Equal(new[] { 1f, 3f, 5f }, events);
        Assert.Equal(1f, slider.HandleRect!.AnchorMin.X, 4);

        slider.Interactable = false;
        events.Clear();
        // The value is 5 and this is the zero end of the track, so an enabled slider would have
        // reported a change.
        ui.Tap(new Vector2(460, 540));
        Assert.Empty(events);
    }

    [Fact]
    public void A_dropdown_opens_a_list_reports_only_real_changes_and_shows_the_choice()
    {
        var events = new List<int>();
        using var ui = new UiFixture(canvas =>
        {
            var d = UiFactory.CreateDropdown(canvas.Transform, "Rounds", new[] { "3 rounds", "5 rounds", "10 rounds" });
            At(d, new Vector2(960, 700), new Vector2(360, 80));
            d.OnValueChanged.AddListener(events.Add);
        });
        var dropdown = ui.Host.Find("Canvas/Rounds")!.GetComponent<Dropdown>()!;
        var caption = ui.Host.Find("Canvas/Rounds/Label")!.GetComponent<Label>()!;

        dropdown.Value = 0; // unchanged
        Assert.Equal("3 rounds", caption.Text);
        Assert.True(ui.Host.Click("Canvas/Rounds"));
        Assert.True(dropdown.IsExpanded);
        Assert.Equal("10 rounds", ui.Host.ShownText("Canvas/Dropdown List/Item 2"));
        Assert.True(ui.Host.Click("Canvas/Dropdown List/Item 2"));
        Assert.False(dropdown.IsExpanded);
        // Find also returns inactive objects, so null means the list is gone and not merely
        // hidden.
        Assert.Null(ui.Host.Find("Canvas/Dropdown List"));
        Assert.Equal("10 rounds", caption.Text);

        ui.Host.Click("Canvas/Rounds");
        ui.Host.Click("Canvas/Dropdown List/Item 2"); // the same choice again
        ui.Host.Click("Canvas/Rounds");
        ui.Tap(new Vector2(100, 100));                // outside the list closes it
        Assert.False(dropdown.IsExpanded);
        dropdown.Value = 99;                          // held at the last option: still 2
        dropdown.Value = -5;                          // held at 0
        // Covers the whole test: the first pick gives 2 and the write of -5 gives 0. Picking the
        // same item, tapping outside and writing 99 while at 2 add nothing.
        Assert.Equal(new[] { 2, 0 }, events);
        Assert.Equal("3 rounds", caption.Text);

        // Hiding the dropdown closes its list.
        ui.Host.Click("Canvas/Rounds");
        // The list hangs under the canvas, not under the dropdown, so hiding the dropdown does not
        // take it along; it has to be closed, and one frame is run before looking.
        ui.Host.Find("Canvas/Rounds")!.SetActive(false);
        ui.Host.Advance();
        Assert.Null(ui.Host.Find("Canvas/Dropdown List"));
    }
}
