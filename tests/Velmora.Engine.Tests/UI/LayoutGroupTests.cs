/*
 * Checks the rectangles that LayoutGroup gives its children and, when fitting its content, itself.
 * A table of cases covers direction, padding, spacing, alignment, stretching and hidden or ignored
 * children; further tests cover fitting, nested groups, changes between frames and allocations.
 * Layout is reached in two ways: reading a Rect while the canvas is being built brings it up to
 * date on the spot, and the frame pass picks up later changes. Canvas rectangles have y upwards on
 * a 1920 × 1080 canvas, while the slots in the table are given downwards from the group's top-left
 * corner.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class LayoutGroupTests
{
    // The group under test: 600 × 800 with its bottom-left corner at (100, 100), so its top-left is (100, 900).
    private static readonly UiRect GroupRect = new(100, 100, 600, 800);

    // A slot given from the group's top-left corner, x right and y down, as a canvas rectangle.
    private static UiRect Slot(float x, float y, float w, float h) => new(GroupRect.X + x, GroupRect.YMax - y - h, w, h);

    /// <summary>
    /// The size, pivot and flags of one child. Pivots differ between children of a case to show
    /// that a slot is the same wherever the pivot lies.
    /// </summary>
    private sealed record Child(float W, float H, float PivotX = 0.5f, float PivotY = 0.5f, bool Hidden = false, bool Ignored = false);

    /// <summary>
    /// Children and Expected go by the same index; a null in Expected marks a child whose place is
    /// not checked.
    /// </summary>
    private sealed record Case(Action<LayoutGroup> Setup, Child[] Children, UiRect?[] Expected);

    /// <summary>
    /// Padding is given as left, right, top, bottom. In the centred vertical case the block is 100
    /// + 10 + 100 = 210 high, so it starts (800 - 210) / 2 = 295 down and the second child at 295 +
    /// 110 = 405; across, a child of 200 starts at (600 - 200) / 2 = 200. In the centred grid,
    /// three columns take 320 and two rows 180, so it starts at 140 and 310, and the short last row
    /// starts at the block's left edge. A repeated name would silently replace the earlier case.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["vertical with padding and spacing; pivots do not move the slots"] = new(
            g => { g.Padding = new UiPadding(10, 20, 30, 40); g.Spacing = 5; },
            [new(200, 50), new(300, 60, 1, 0), new(100, 70, 0.2f, 0.9f)],
            [Slot(10, 30, 200, 50), Slot(10, 85, 300, 60), Slot(10, 150, 100, 70)]),
        ["vertical centred: the block in the middle, each child centred across"] = new(
            g => { g.Spacing = 10; g.ChildAlignment = TextAlignment.MiddleCenter; },
            [new(200, 100), new(400, 100)],
            [Slot(200, 295, 200, 100), Slot(100, 405, 400, 100)]),
        ["vertical lower right inside padding"] = new(
            g => { g.Spacing = 10; g.Padding = UiPadding.All(20); g.ChildAlignment = TextAlignment.LowerRight; },
            [new(200, 100), new(400, 100)],
            [Slot(380, 570, 200, 100), Slot(180, 680, 400, 100)]),
        ["vertical stretched to the padded width"] = new(
            g => { g.Padding = new UiPadding(20, 40, 0, 0); g.StretchChildren = true; g.ChildAlignment = TextAlignment.UpperRight; },
            [new(200, 100), new(50, 60, 0, 1)],
            [Slot(20, 0, 540, 100), Slot(20, 100, 540, 60)]),
        ["vertical taller than the area starts at the top even when centred"] = new(
            g => { g.Padding = UiPadding.All(10); g.ChildAlignment = TextAlignment.MiddleCenter; },
            [new(100, 500), new(100, 500)],
            [Slot(250, 10, 100, 500), Slot(250, 510, 100, 500)]),
        ["horizontal centred: the row in the middle, each child centred down"] = new(
            g => { g.Direction = LayoutDirection.Horizontal; g.Spacing = 10; g.ChildAlignment = TextAlignment.MiddleCenter; },
            [new(100, 50), new(150, 80, 0, 0)],
            [Slot(170, 375, 100, 50), Slot(280, 360, 150, 80)]),
        ["horizontal lower left, stretched to the padded height"] = new(
            g => { g.Direction = LayoutDirection.Horizontal; g.Padding = new UiPadding(5, 0, 10, 30); g.StretchChildren = true; g.ChildAlignment = TextAlignment.LowerLeft; },
            [new(100, 50), new(150, 80)],
            [Slot(5, 10, 100, 760), Slot(105, 10, 150, 760)]),
        ["grid fills rows left to right, every child cell-sized"] = new(
            g => { g.Direction = LayoutDirection.Grid; g.Columns = 3; g.CellSize = new Vector2(100, 80); g.Spacing = 10; g.RowSpacing = 20; g.Padding = new UiPadding(5, 0, 7, 0); },
            [new(10, 10), new(500, 500), new(10, 10, 0, 0), new(10, 10), new(10, 10)],
            [Slot(5, 7, 100, 80), Slot(115, 7, 100, 80), Slot(225, 7, 100, 80), Slot(5, 107, 100, 80), Slot(115, 107, 100, 80)]),
        ["grid centred as a block"] = new(
            g => { g.Direction = LayoutDirection.Grid; g.Columns = 3; g.CellSize = new Vector2(100, 80); g.Spacing = 10; g.RowSpacing = 20; g.ChildAlignment = TextAlignment.MiddleCenter; },
            [new(1, 1), new(1, 1), new(1, 1), new(1, 1)],
            [Slot(140, 310, 100, 80), Slot(250, 310, 100, 80), Slot(360, 310, 100, 80), Slot(140, 410, 100, 80)]),
        ["a short grid row is centred by the columns it uses"] = new(
            g => { g.Direction = LayoutDirection.Grid; g.Columns = 4; g.CellSize = new Vector2(100, 100); g.ChildAlignment = TextAlignment.UpperCenter; },
            [new(1, 1), new(1, 1)],
            [Slot(200, 0, 100, 100), Slot(300, 0, 100, 100)]),
        ["hidden children take no room; ignored ones stay where they are"] = new(
            g => g.Spacing = 10,
            [new(100, 100), new(100, 100, Hidden: true), new(50, 50, 0, 0, Ignored: true), new(200, 100)],
            [Slot(0, 0, 100, 100), null, new UiRect(GroupRect.Center.X, GroupRect.Center.Y, 50, 50), Slot(0, 110, 200, 100)]),
        ["hidden children keep their slot when asked"] = new(
            g => { g.Spacing = 10; g.IgnoreHidden = false; },
            [new(100, 100), new(100, 100, Hidden: true), new(200, 100)],
            [Slot(0, 0, 100, 100), Slot(0, 110, 100, 100), Slot(0, 220, 200, 100)]),
    };

    /// <summary>
    /// Hands over just the names; the test looks the case up again in Cases.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Each child is checked three times: as read while the canvas was still being built, as read
    /// afterwards, and through the position of its transform.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Children_land_in_their_slots(string name)
    {
        var c = Cases[name];
        var builtRects = new List<UiRect>();
        using var ui = new UiFixture(canvas =>
        {
            var group = UiFactory.CreateRect(canvas.Transform, "Group");
            // With anchor and pivot both at the bottom-left, the position is the group's
            // lower-left corner itself.
            group.Place(Vector2.Zero, GroupRect.Min, GroupRect.Size, Vector2.Zero);
            var layout = group.SceneObject.AddComponent<LayoutGroup>();
            // The group is set up before it has children, so the layout has to notice each child
            // as it is added, flagged or hidden.
            c.Setup(layout);
            for (var i = 0; i < c.Children.Length; i++)
            {
                var wanted = c.Children[i];
                var child = UiFactory.CreateRect(group.Transform, $"C{i}");
                // Places the child at the group's centre first, so a child that the group fails to
                // move shows up there. An ignored child keeps this place, with its pivot on the
                // centre point (400, 500).
                child.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(wanted.W, wanted.H), new Vector2(wanted.PivotX, wanted.PivotY));
                if (wanted.Ignored) child.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
                if (wanted.Hidden) child.SceneObject.SetActive(false);
            }

            // Code that reads a rectangle right after building sees the laid-out place.
            for (var i = 0; i < c.Children.Length; i++)
                builtRects.Add(group.Transform.GetChild(i)!.SceneObject.GetComponent<RectTransform>()!.Rect);
        });

        for (var i = 0; i < c.Expected.Length; i++)
        {
            if (c.Expected[i] is not { } expected) continue;
            var rect = ui.Host.Find($"Canvas/Group/C{i}")!.GetComponent<RectTransform>()!.Rect;
            AssertRect(expected, rect, $"{name}: child {i}");
            AssertRect(expected, builtRects[i], $"{name}: child {i} read while building");
            // The transform (what drawing and hits use) agrees with the rectangle.
            var pivot = ui.Host.Find($"Canvas/Group/C{i}")!.GetComponent<RectTransform>()!.Pivot;
            // The transform sits at the pivot, not at a corner. For a slot of 200 × 50 at 10
            // across and 30 down, the rectangle starts at (110, 820) and a centred pivot lies at
            // (210, 845).
            var p = ui.Host.Find($"Canvas/Group/C{i}")!.Transform.Position;
            Assert.Equal(expected.X + pivot.X * expected.Width, p.X, 3);
            Assert.Equal(expected.Y + pivot.Y * expected.Height, p.Y, 3);
        }
    }

    /// <summary>
    /// Fitting follows the group's direction: a vertical group keeps its width of 300 although its
    /// widest child needs 120 + 20 = 140, and a horizontal one keeps its height. The pivot stays
    /// put while the size changes, so with a pivot at the top the group grows downwards: 540 - 250
    /// = 290 is its new lower edge.
    /// </summary>
    [Theory]
    // direction, anchors spread across x, pivot, expected group rect (the pivot is (960, 540) in every row)
    [InlineData(LayoutDirection.Vertical, false, 0.5f, 1f, 960 - 150, 540 - 250, 300, 250)]
    [InlineData(LayoutDirection.Vertical, false, 0.5f, 0.5f, 960 - 150, 540 - 125, 300, 250)]
    [InlineData(LayoutDirection.Vertical, true, 0.5f, 0f, 0, 540, 1920, 250)]
    [InlineData(LayoutDirection.Horizontal, false, 0f, 0.5f, 960, 540 - 150, 370, 300)]
    [InlineData(LayoutDirection.Grid, false, 0f, 1f, 960, 540 - 200, 300, 200)]
    [InlineData(LayoutDirection.Grid, true, 0.5f, 1f, 0, 540 - 200, 1920, 200)]
    public void A_group_fits_its_content_on_axes_with_equal_anchors_keeping_its_pivot(LayoutDirection direction, bool spreadX, float pivotX, float pivotY, float x, float y, float w, float h)
    {
        using var ui = new UiFixture(canvas =>
        {
            var group = UiFactory.CreateRect(canvas.Transform, "Group");
            // Anchored to the canvas's centre with no offset, which puts the pivot at (960, 540).
            group.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(300, 300), new Vector2(pivotX, pivotY));
            if (spreadX)
            {
                group.AnchorMin = new Vector2(0, 0.5f);
                group.AnchorMax = new Vector2(1, 0.5f);
                // With the anchors apart, SizeDelta is added to the span between them, so 0 across
                // means the full 1920; leaving 300 there would give 2220.
                group.SizeDelta = new Vector2(0, 300);
                group.AnchoredPosition = Vector2.Zero;
            }

            var layout = group.SceneObject.AddComponent<LayoutGroup>();
            layout.Direction = direction;
            layout.FitToContent = true;
            // Left and right add 20 to a width, top and bottom 50 to a height, as in the sums
            // below.
            layout.Padding = new UiPadding(10, 10, 20, 30);
            layout.Spacing = 10;
            layout.Columns = 2;
            layout.CellSize = new Vector2(135, 70);
            layout.RowSpacing = 10;
            // Vertical: 3 × 60 + 2 × 10 + 50 = 250 high. Horizontal: 100 + 110 + 120 + 2 × 10 + 20 = 370 wide.
            // Grid: 2 × 135 + 10 + 20 = 300 wide, 2 × 70 + 10 + 50 = 200 high.
            for (var i = 0; i < 3; i++)
                UiFactory.CreateRect(group.Transform, $"C{i}").Place(new Vector2(0.5f), Vector2.Zero, new Vector2(100 + 10 * i, 60));
        });

        AssertRect(new UiRect(x, y, w, h), ui.Host.Find("Canvas/Group")!.GetComponent<RectTransform>()!.Rect, direction.ToString());
    }

    /// <summary>
    /// "Menu" at the canvas's top-left, fitting its content: a "Title", then a "Row" that fits its
    /// children left to right and a "Sub" list that fits them top to bottom, stretched; both empty.
    /// </summary>
    internal static (RectTransform Menu, RectTransform Row, RectTransform Sub) FittingMenu(Canvas canvas)
    {
        // Hands back the three rectangles so that the caller can fill the row and the sub-list
        // itself; their sizes depend on children that do not exist yet.
        var menu = UiFactory.CreateRect(canvas.Transform, "Menu");
        // Anchor and pivot are both top-left, so the corner stays at (100, 980) while the height
        // of 10 gives way to the fitted one. The width of 500 is kept.
        menu.Place(new Vector2(0, 1), new Vector2(100, -100), new Vector2(500, 10), new Vector2(0, 1));
        var layout = menu.SceneObject.AddComponent<LayoutGroup>();
        layout.FitToContent = true;
        layout.Padding = UiPadding.All(10);
        layout.Spacing = 20;
        layout.ChildAlignment = TextAlignment.UpperCenter;

        UiFactory.CreateRect(menu.Transform, "Title").SizeDelta = new Vector2(300, 50);

        var row = UiFactory.CreateRect(menu.Transform, "Row");
        // The width of 1 is replaced when the row fits its children; three icons of 40 with gaps
        // of 5 make it 130.
        row.SizeDelta = new Vector2(1, 40);
        var rowLayout = row.SceneObject.AddComponent<LayoutGroup>();
        rowLayout.Direction = LayoutDirection.Horizontal;
        rowLayout.FitToContent = true;
        rowLayout.Spacing = 5;

        var sub = UiFactory.CreateRect(menu.Transform, "Sub");
        // Here the height of 1 is the part replaced, while the width of 200 stays and is passed on
        // to the stretched entries.
        sub.SizeDelta = new Vector2(200, 1);
        var subLayout = sub.SceneObject.AddComponent<LayoutGroup>();
        subLayout.FitToContent = true;
        subLayout.StretchChildren = true;
        subLayout.Padding = new UiPadding(0, 0, 5, 5);
        return (menu, row, sub);
    }

    /// <summary>
    /// A parent's height needs its children's fitted sizes, and a child's place needs its parent's
    /// final rectangle. The row shows both: its icons make it 130 wide, so centred in the menu it
    /// starts at 100 + 250 - 65 = 285, and its lower edge is 980 - 10 - 50 - 20 - 40 = 860.
    /// </summary>
    [Fact]
    public void Nested_groups_are_measured_bottom_up_and_placed_top_down()
    {
        // Menu height: 10 + 50 + 20 + 40 + 20 + (5 + 30 + 30 + 5) + 10 = 220, its top-left kept at (100, 980).
        var expected = new Dictionary<string, UiRect>
        {
            [""] = new(100, 980 - 220, 500, 220),
            ["/Title"] = new(200, 920, 300, 50),
            ["/Row"] = new(100 + 250 - 65, 860, 130, 40),
            ["/Row/Icon2"] = new(285 + 90, 860, 40, 40),
            ["/Sub"] = new(250, 770, 200, 70),
            ["/Sub/Entry1"] = new(250, 770 + 5, 200, 30),
        };
        // Keeps what each rectangle said on its first read, before the fixture has finished
        // building, to compare with the later reads.
        var firstRead = new Dictionary<string, UiRect>();
        using var ui = new UiFixture(canvas =>
        {
            // A menu that fits its content: a title, a row of three icons, and a sub-list of two
            // entries; the row and the sub-list fit their own content, which is added last so
            // nothing has sized them before the menu is first laid out.
            var (_, row, sub) = FittingMenu(canvas);
            for (var i = 0; i < 3; i++) UiFactory.CreateRect(row.Transform, $"Icon{i}").SizeDelta = new Vector2(40, 40);
            // The entries are 10 wide here but must come out 200 wide, as the sub-list stretches
            // them.
            for (var i = 0; i < 2; i++) UiFactory.CreateRect(sub.Transform, $"Entry{i}").SizeDelta = new Vector2(10, 30);

            // The deepest first: each read lays out only the chain above it, once.
            foreach (var path in new[] { "/Sub/Entry1", "/Row/Icon2", "/Sub", "/Row", "/Title", "" })
                firstRead[path] = canvas.Host.Find("Canvas/Menu" + path)!.GetComponent<RectTransform>()!.Rect;
        });

        foreach (var (path, rect) in expected)
        {
            // Each expected path must also be in the list read while building, or this lookup
            // throws.
            AssertRect(rect, firstRead[path], $"Menu{path} read while building");
            AssertRect(rect, ui.Host.Find("Canvas/Menu" + path)!.GetComponent<RectTransform>()!.Rect, $"Menu{path}");
        }
    }

    /// <summary>
    /// Each step changes the children and runs one frame before checking, since it is the frame
    /// pass that must notice the change.
    /// </summary>
    [Fact]
    public void The_frame_pass_follows_children_shown_hidden_and_added_later()
    {
        using var ui = new UiFixture(canvas =>
        {
            var list = UiFactory.CreateRect(canvas.Transform, "List");
            // Pinned to the canvas's top-left corner, so places can be counted down from 1080.
            list.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(400, 0), new Vector2(0, 1));
            var layout = list.SceneObject.AddComponent<LayoutGroup>();
            layout.FitToContent = true;
            layout.Spacing = 10;
            for (var i = 0; i < 3; i++) UiFactory.CreateRect(list.Transform, $"Item{i}").SizeDelta = new Vector2(400, 100);
        });
        var list = ui.Host.Find("Canvas/List")!;
        var last = ui.Host.Find("Canvas/List/Item2")!;
        // Two items and two gaps take 220, and the middle of the third is 50 further: 270.
        Assert.Equal(1080 - 270, last.Transform.Position.Y, 3);

        ui.Host.Find("Canvas/List/Item0")!.SetActive(false);
        ui.Host.Advance();
        Assert.Equal(1080 - 160, last.Transform.Position.Y, 3); // the transform, as drawing and hits see it
        // Two items of 100 and one gap of 10 remain.
        Assert.Equal(210, list.GetComponent<RectTransform>()!.Height, 3);

        ui.Host.With(() => UiFactory.CreateRect(list.Transform, "Item3").SizeDelta = new Vector2(400, 50));
        ui.Host.Advance();
        // The new item starts below the 210 in use and a gap of 10, and its middle is 25 further
        // down.
        Assert.Equal(1080 - 220 - 25, ui.Host.Find("Canvas/List/Item3")!.Transform.Position.Y, 3);
        Assert.Equal(270, list.GetComponent<RectTransform>()!.Height, 3);

        // A disabled group leaves its children where they were last put.
        list.GetComponent<LayoutGroup>()!.Enabled = false;
        // Had the group still been at work, showing the first item again would push the last one
        // back to 270.
        ui.Host.Find("Canvas/List/Item0")!.SetActive(true);
        ui.Host.Advance();
        Assert.Equal(1080 - 160, last.Transform.Position.Y, 3);
    }

    /// <summary>
    /// Layout runs in the frame pass, so garbage made there would add up with each frame.
    /// </summary>
    [Fact]
    public void A_warm_layout_pass_allocates_nothing()
    {
        using var ui = new UiFixture(canvas =>
        {
            var outer = UiFactory.CreateRect(canvas.Transform, "Outer");
            outer.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(800, 10));
            var layout = outer.SceneObject.AddComponent<LayoutGroup>();
            layout.FitToContent = true;
            layout.StretchChildren = true;
            for (var r = 0; r < 10; r++)
            {
                var row = UiFactory.CreateRect(outer.Transform, $"Row{r}");
                var rowLayout = row.SceneObject.AddComponent<LayoutGroup>();
                // Alternates rows and grids so that both kinds are measured; six cells in three
                // columns give each grid two rows.
                rowLayout.Direction = r % 2 == 0 ? LayoutDirection.Horizontal : LayoutDirection.Grid;
                rowLayout.FitToContent = true;
                rowLayout.Columns = 3;
                for (var i = 0; i < 6; i++) UiFactory.CreateLabel(row.Transform, $"Cell{i}", "x");
            }
        });

        // A first pass outside the measurement lets one-time work, such as filling caches, happen
        // before the 100 measured calls.
        ui.Events.LayoutAll();
        Allocations.AssertNone(ui.Events.LayoutAll, calls: 100);
    }

    private static void AssertRect(UiRect expected, UiRect actual, string what)
    {
        // Each of the four numbers may differ by less than 0.01, which leaves room for float
        // rounding.
        var close = MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f &&
                    MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f;
        // Names the case and the child, since one test method checks many rectangles.
        Assert.True(close, $"{what}: expected {expected}, got {actual}");
    }
}
