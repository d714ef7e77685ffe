using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ScrollViewTests
{
    // The viewport: 800 × 600 centred on the canvas, so its top edge is at y = 840 and its bottom at 240.
    private static readonly UiRect ViewRect = new(560, 240, 800, 600);

    /// <summary>A list of buttons 100 high, with a button "Behind" under the list where it runs on below the viewport.</summary>
    private sealed class ItemList : IDisposable
    {
        public readonly List<string> Clicks = new();
        public readonly List<Vector2> Changes = new();
        public readonly UiFixture Ui;
        public ScrollView View = null!;

        public ItemList(int items = 20, Action<ScrollView>? extra = null)
        {
            Ui = new UiFixture(canvas =>
            {
                var behind = UiFactory.CreateButton(canvas.Transform, "Behind", "Behind");
                behind.GetComponent<RectTransform>()!.Place(Vector2.Zero, new Vector2(960, 140), new Vector2(800, 200), new Vector2(0.5f));
                behind.OnClick.AddListener(() => Clicks.Add("Behind"));

                View = UiFactory.CreateScrollView(canvas.Transform, "List");
                View.Viewport.Place(Vector2.Zero, ViewRect.Center, ViewRect.Size, new Vector2(0.5f));
                View.OnValueChanged.AddListener(Changes.Add);
                for (var i = 0; i < items; i++)
                {
                    var name = $"Item {i}";
                    var item = UiFactory.CreateButton(View.Content!.Transform, name, name);
                    item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1, 100);
                    item.OnClick.AddListener(() => Clicks.Add(name));
                }

                extra?.Invoke(View);
            });
        }

        /// <summary>How far the list is scrolled down: the content's top above the viewport's top.</summary>
        public float Offset => View.Content!.Rect.YMax - View.Viewport.Rect.YMax;

        public SceneObject Item(int i) => Ui.Host.Find($"Canvas/List/Content/Item {i}")!;

        public Vector2 Centre(int i) => Item(i).GetComponent<RectTransform>()!.Rect.Center;

        public void ScrollToOffset(float offset) => View.NormalizedPosition = new Vector2(0, 1 - offset / 1400);

        public void Wheel(Vector2 notches) => Ui.NextFrame(s => s.Wheel = notches);

        public void Key(Key key)
        {
            Ui.NextFrame(s => s.SetKey(key, true));
            Ui.NextFrame(s => s.SetKey(key, false));
        }

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    // vertical, horizontal, wheel x, wheel y, offset x, offset y afterwards (the content is 1600 × 2000)
    [InlineData(true, false, 0, -1, 0, 80)]
    [InlineData(true, false, 0, -100, 0, 1400)]
    [InlineData(true, false, 0, 3, 0, 0)]
    [InlineData(true, false, -1, 0, 0, 0)]
    [InlineData(false, true, 0, -1, 80, 0)]
    [InlineData(false, true, -2, 0, 160, 0)]
    [InlineData(false, true, -100, 0, 800, 0)]
    [InlineData(true, true, -1, -2, 80, 160)]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_content(bool vertical, bool horizontal, float wheelX, float wheelY, float offsetX, float offsetY)
    {
        ScrollView view = null!;
        RectTransform content = null!;
        var changes = new List<Vector2>();
        using var ui = new UiFixture(canvas =>
        {
            var viewport = UiFactory.CreateRect(canvas.Transform, "View");
            viewport.Place(Vector2.Zero, ViewRect.Center, ViewRect.Size, new Vector2(0.5f));
            content = UiFactory.CreateRect(viewport.Transform, "Content");
            content.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(1600, 2000), new Vector2(0, 1));
            view = viewport.SceneObject.AddComponent<ScrollView>();
            view.Content = content;
            view.Vertical = vertical;
            view.Horizontal = horizontal;
            view.OnValueChanged.AddListener(changes.Add);
        });
        Vector2 Offset() => new(ViewRect.X - content.Rect.X, content.Rect.YMax - ViewRect.YMax);

        // The viewport got what it needs to clip and to take the wheel over its whole area.
        Assert.NotNull(view.GetComponent<RectMask>());
        ui.Hover(new Vector2(200, 200)); // beside the view
        ui.NextFrame(s => s.Wheel = new Vector2(wheelX, wheelY));
        Assert.Equal(Vector2.Zero, Offset());

        ui.Hover(ViewRect.Center);
        ui.NextFrame(s => s.Wheel = new Vector2(wheelX, wheelY));
        Assert.Equal(offsetX, Offset().X, 3);
        Assert.Equal(offsetY, Offset().Y, 3);
        var n = view.NormalizedPosition;
        Assert.Equal(offsetX / 800, n.X, 4);
        Assert.Equal(1 - offsetY / 1400, n.Y, 4);
        if (offsetX == 0 && offsetY == 0) Assert.Empty(changes);
        else Assert.Equal(n, Assert.Single(changes));

        // A frame without wheel movement leaves it there.
        ui.Host.Advance();
        Assert.Equal(offsetY, Offset().Y, 3);
    }

    [Fact]
    public void Dragging_from_a_button_scrolls_and_does_not_click_it_while_a_tap_still_clicks()
    {
        using var list = new ItemList();
        var press = list.Centre(1);
        list.Ui.Press(press);
        list.Ui.MoveTo(press + new Vector2(0, 150));
        Assert.False(list.Item(1).GetComponent<Button>()!.IsPressed); // the drag took the press away
        list.Ui.MoveTo(press + new Vector2(0, 300));
        list.Ui.Release(press + new Vector2(0, 300));
        Assert.Equal(300, list.Offset, 3); // the content followed the pointer from the press
        Assert.Empty(list.Clicks);
        Assert.False(list.View.IsDragging);

        // Dragged far past the top, it stops at the top.
        press = list.Centre(5);
        list.Ui.Press(press);
        list.Ui.MoveTo(press - new Vector2(0, 1000));
        list.Ui.Release(press - new Vector2(0, 1000));
        Assert.Equal(0, list.Offset, 3);
        Assert.Empty(list.Clicks);

        list.Ui.Tap(list.Centre(3));
        Assert.Equal(new[] { "Item 3" }, list.Clicks);

        // The driver's drag from a button in the list scrolls it the same way.
        Assert.True(list.Ui.Host.Drag("Canvas/List/Content/Item 4", 0, 0.2f));
        Assert.Equal(0.2f * 1080, list.Offset, 2);
        Assert.Equal(new[] { "Item 3" }, list.Clicks);
    }

    [Fact]
    public void Content_never_scrolls_past_its_ends_and_short_content_stays_at_the_top()
    {
        using (var shortList = new ItemList(items: 3))
        {
            shortList.Ui.Hover(ViewRect.Center);
            shortList.Wheel(new Vector2(0, -5));
            shortList.Key(Key.End);
            var press = shortList.Centre(1);
            shortList.Ui.Press(press);
            shortList.Ui.MoveTo(press + new Vector2(0, 300));
            shortList.Ui.Release(press + new Vector2(0, 300));
            Assert.Equal(0, shortList.Offset, 3);
            Assert.Equal(new Vector2(0, 1), shortList.View.NormalizedPosition);
            Assert.Empty(shortList.Changes);
        }

        using var list = new ItemList();
        list.ScrollToOffset(1400);
        Assert.Equal(ViewRect.Y, list.Item(19).GetComponent<RectTransform>()!.Rect.Y, 3);

        // The list shrinks under the view: the next frame pulls it back to its new end...
        for (var i = 0; i < 5; i++) list.Item(i).SetActive(false);
        list.Ui.Host.Advance();
        Assert.Equal(900, list.Offset, 3);
        Assert.Equal(ViewRect.Y, list.Item(19).GetComponent<RectTransform>()!.Rect.Y, 3);
        Assert.Equal(new Vector2(0, 0), list.Changes[^1]);

        // ...and once it fits, to the top.
        for (var i = 5; i < 17; i++) list.Item(i).SetActive(false);
        list.Ui.Host.Advance();
        Assert.Equal(0, list.Offset, 3);
        Assert.Equal(ViewRect.YMax, list.Item(17).GetComponent<RectTransform>()!.Rect.YMax, 3);
    }

    [Theory]
    // offset before, item, offset after: items are 100 high and the view shows 600
    [InlineData(0, 10, 500)]   // below: its bottom comes to the view's bottom
    [InlineData(500, 7, 500)]  // already in view: no move
    [InlineData(500, 2, 200)]  // above: its top comes to the view's top
    [InlineData(450, 4, 400)]  // partly cut at the top
    [InlineData(450, 10, 500)] // partly cut at the bottom
    [InlineData(0, 19, 1400)]
    [InlineData(1400, 0, 0)]
    public void Scroll_to_makes_the_smallest_move_that_shows_the_child(float before, int item, float after)
    {
        using var list = new ItemList();
        list.ScrollToOffset(before);
        Assert.Equal(before, list.Offset, 3);
        list.View.ScrollTo(list.Item(item).GetComponent<RectTransform>()!);
        Assert.Equal(after, list.Offset, 3);
        Assert.True(ViewRect.ContainsRect(list.Item(item).GetComponent<RectTransform>()!.Rect, 0.01f));
    }

    [Fact]
    public void Buttons_scrolled_out_of_the_viewport_take_no_presses_until_scrolled_into_view()
    {
        using var list = new ItemList();
        // Item 7 lies below the viewport, over the button behind the list: the press goes through to it.
        var hidden = list.Centre(7);
        Assert.False(ViewRect.Contains(hidden));
        list.Ui.Tap(hidden);
        Assert.Equal(new[] { "Behind" }, list.Clicks);
        Assert.False(list.Ui.Host.Click("Canvas/List/Content/Item 7", out var reason));
        Assert.Contains("Canvas/Behind", reason);

        Assert.True(list.Ui.Host.ScrollIntoView("Canvas/List/Content/Item 7"));
        Assert.Equal(200, list.Offset, 3);
        Assert.True(list.Ui.Host.Click("Canvas/List/Content/Item 7"));
        Assert.Equal(new[] { "Behind", "Item 7" }, list.Clicks);

        // Scrolled down, item 1 sits above the viewport, still on the canvas, and takes nothing.
        list.ScrollToOffset(300);
        list.Ui.Tap(list.Centre(1));
        Assert.Equal(new[] { "Behind", "Item 7" }, list.Clicks);

        Assert.False(list.Ui.Host.ScrollIntoView("Canvas/Behind", out reason));
        Assert.Contains("no scroll view", reason);
    }

    [Theory]
    // offset before, key, offset after: a line is the scroll sensitivity (80), a page the view's height (600)
    [InlineData(0, Key.Down, 80)]
    [InlineData(0, Key.Up, 0)]
    [InlineData(1360, Key.Down, 1400)]
    [InlineData(0, Key.PageDown, 600)]
    [InlineData(1000, Key.PageDown, 1400)]
    [InlineData(1400, Key.PageUp, 800)]
    [InlineData(700, Key.Home, 0)]
    [InlineData(0, Key.End, 1400)]
    public void Navigation_keys_scroll_by_a_line_a_page_or_to_an_end(float before, Key key, float after)
    {
        using var list = new ItemList();
        list.Ui.Events.SetSelectedGameObject(list.Item(0));
        list.ScrollToOffset(before);
        list.Key(key);
        Assert.Equal(after, list.Offset, 3);
    }

    [Fact]
    public void Keys_scroll_the_list_holding_the_selection_or_under_the_pointer_but_not_a_focused_field()
    {
        using var list = new ItemList(extra: view =>
        {
            var field = UiFactory.CreateInputField(view.Content!.Transform, "Search");
            field.GetComponent<RectTransform>()!.SizeDelta = new Vector2(1, 100);
            field.Transform.SetSiblingIndex(0);
        });
        var away = new Vector2(200, 1000);
        list.Ui.Hover(away);
        list.Key(Key.Down);
        Assert.Equal(0, list.Offset, 3); // nothing selected, pointer elsewhere

        list.Ui.Hover(ViewRect.Center);
        list.Key(Key.Down);
        Assert.Equal(80, list.Offset, 3);

        list.Ui.Tap(list.Centre(3)); // selects the button
        list.Ui.Hover(away);
        list.Key(Key.Down);
        Assert.Equal(160, list.Offset, 3);

        // A control outside the list is selected and the pointer is elsewhere: the list stays.
        list.Ui.Tap(new Vector2(960, 140));
        list.Key(Key.End);
        Assert.Equal(160, list.Offset, 3);

        // While a field in the list is being edited, Home and End move its caret instead.
        list.ScrollToOffset(0);
        Assert.True(list.Ui.Host.Click("Canvas/List/Content/Search"));
        Assert.True(list.Ui.Host.Find("Canvas/List/Content/Search")!.GetComponent<InputField>()!.IsFocused);
        list.Key(Key.End);
        Assert.Equal(0, list.Offset, 3);
    }
}
