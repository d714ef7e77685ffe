using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class VideoImageTests
{
    [Theory]
    // rectangle (x, y, w, h), clip size, expected picture (x, y, w, h)
    [InlineData(0, 0, 1920, 1080, 960, 540, 0, 0, 1920, 1080)] // same shape: fills
    [InlineData(0, 0, 1920, 1200, 960, 540, 0, 60, 1920, 1080)] // taller: bars above and below
    [InlineData(100, 0, 2000, 540, 960, 540, 620, 0, 960, 540)] // wider: bars at the sides
    [InlineData(0, 0, 100, 100, 0, 540, 50, 50, 0, 0)] // no clip size: nothing
    public void A_clip_is_fitted_and_centred_never_stretched(float x, float y, float w, float h, int clipW, int clipH, float ex, float ey, float ew, float eh)
    {
        var fitted = VideoImage.Fit(new UiRect(x, y, w, h), clipW, clipH);
        Assert.Equal(new UiRect(ex, ey, ew, eh), fitted);
    }
}
