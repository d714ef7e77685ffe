using System.Numerics;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ImageFillTests
{
    private static float FanArea(List<Vector2> fan)
    {
        var area = 0f;
        for (var i = 1; i + 1 < fan.Count; i++)
        {
            var (a, b, c) = (fan[0], fan[i], fan[i + 1]);
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X)) / 2;
        }

        return area;
    }

    // At multiples of 45° a radial sweep of a square covers exactly its share of the area.
    [Theory]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.25f)]
    [InlineData(FillMethod.Radial360, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.875f)]
    [InlineData(FillMethod.Radial360, 1f)]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.6f)]
    [InlineData(FillMethod.Radial360, 0f)]
    public void The_filled_area_is_the_fill_amount(FillMethod method, float amount)
    {
        var fan = new List<Vector2>();
        foreach (var clockwise in new[] { true, false })
        {
            ImageFill.Build(method, amount, clockwise, 0, fan);
            Assert.Equal(amount, FanArea(fan), 3);
        }
    }

    [Theory]
    [InlineData(0.25f, true, 0.75f, 0.75f, true)]   // a quarter turn clockwise from the top covers the upper right
    [InlineData(0.25f, true, 0.25f, 0.75f, false)]
    [InlineData(0.25f, true, 0.75f, 0.25f, false)]
    [InlineData(0.25f, false, 0.25f, 0.75f, true)]  // counter-clockwise covers the upper left
    [InlineData(0.6f, true, 0.3f, 0.2f, true)]      // past the bottom, into the lower left
    [InlineData(0.6f, true, 0.2f, 0.7f, false)]
    [InlineData(0f, true, 0.6f, 0.9f, false)]
    [InlineData(1f, true, 0.1f, 0.9f, true)]
    public void Radial_fill_runs_from_the_top(float amount, bool clockwise, float u, float v, bool covered) =>
        Assert.Equal(covered, ImageFill.Covers(FillMethod.Radial360, amount, clockwise, 0, new Vector2(u, v)));
}
