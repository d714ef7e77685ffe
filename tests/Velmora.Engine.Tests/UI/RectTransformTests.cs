/*
 * Checks how RectTransform turns anchors, offsets, pivot and scale into canvas rectangles, and how
 * those stay in step with the transform's world position. Each test builds its tree in the
 * UiFixture callback, then finds the objects by path and compares exact numbers on a canvas of
 * 1920 × 1080 units, y up.
 */
using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class RectTransformTests
{
    [Fact]
    public void Anchors_offsets_and_pivots_lay_out_inside_the_parent()
    {
        using var ui = new UiFixture(canvas =>
        {
            var panel = UiFactory.CreateRect(canvas.Transform, "Panel");
            panel.Stretch(100, 50, 300, 150); // left, bottom, right, top margins
            var corner = UiFactory.CreateRect(panel.Transform, "Corner");
            corner.Place(new Vector2(1, 1), new Vector2(-10, -20), new Vector2(200, 100));
            var half = UiFactory.CreateRect(panel.Transform, "Half");
            half.Stretch(min: new Vector2(0, 0), max: new Vector2(0.5f, 1));
        });

        var panel = ui.Host.Find("Canvas/Panel")!.GetComponent<RectTransform>()!;
        // The margins come off both sides: 1920 - 100 - 300 = 1520 wide and 1080 - 50 - 150 = 880
        // high.
        Assert.Equal(new UiRect(100, 50, 1520, 880), panel.Rect);
        // Anchor (1, 1) is the panel's top right corner, (100 + 1520, 50 + 880) = (1620, 930). The
        // offset moves in from there, and the size extends left and down.
        Assert.Equal(new UiRect(1620 - 10 - 200, 930 - 20 - 100, 200, 100), ui.Host.Find("Canvas/Panel/Corner")!.GetComponent<RectTransform>()!.Rect);
        Assert.Equal(new UiRect(100, 50, 760, 880), ui.Host.Find("Canvas/Panel/Half")!.GetComponent<RectTransform>()!.Rect);
        // The transform's world position is the pivot in canvas coordinates.
        Assert.Equal(new Vector3(860, 490, 0), panel.Transform.Position);
    }

    [Fact]
    public void Moving_the_transform_moves_the_anchored_position_and_survives_a_window_resize()
    {
        using var ui = new UiFixture(canvas =>
        {
            var row = UiFactory.CreateRect(canvas.Transform, "Row");
            row.Place(new Vector2(0.5f), Vector2.Zero, new Vector2(400, 100));
        });
        var row = ui.Host.Find("Canvas/Row")!.GetComponent<RectTransform>()!;
        Assert.Equal(new Vector3(960, 540, 0), row.Transform.Position);

        // The anchored position follows at once, 660 - 960 = -300, and the next frame's layout
        // must not put the row back.
        row.Transform.Position = new Vector3(660, 540, 0); // a script drags the row 300 units left
        Assert.Equal(new Vector2(-300, 0), row.AnchoredPosition);
        ui.Host.Advance();
        Assert.Equal(new Vector3(660, 540, 0), row.Transform.Position);

        // A wider window (canvas 2560 wide at the same height): the row keeps its offset from the centre.
        ui.Host.ScreenSize = new Vector2(2560, 1080);
        ui.Host.Advance();
        Assert.Equal(new Vector2(-300, 0), row.AnchoredPosition);
        Assert.Equal(new Vector3(1280 - 300, 540, 0), row.Transform.Position);

        // Scale is applied about the pivot.
        row.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // The pivot stays at (980, 540) while 400 × 100 halves to 200 × 50, so half of each new
        // side lies before it.
        Assert.Equal(new UiRect(980 - 100, 540 - 25, 200, 50), row.Rect);
    }
}
