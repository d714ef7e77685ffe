using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>
/// Shows the current frame of a <see cref="VideoPlayer"/> in a UI rectangle, so a clip can play
/// above the scene's UI (an overlay's canvas). The clip keeps its shape: it is fitted inside the
/// rectangle and centred, and the rest of the rectangle stays clear. Give the player
/// <see cref="VideoPlayer.ShowInWorld"/> false so the world does not draw it as well.
/// </summary>
public sealed class VideoImage : Graphic
{
    /// <summary>The player whose frame is shown; nothing is drawn without one, or before it plays.</summary>
    public VideoPlayer? Player { get; set; }

    /// <summary>Where the clip's picture lies inside <paramref name="rect"/>: fitted, centred, never stretched.</summary>
    public static UiRect Fit(UiRect rect, int clipWidth, int clipHeight)
    {
        if (clipWidth <= 0 || clipHeight <= 0 || rect.Width <= 0 || rect.Height <= 0) return new UiRect(rect.Center.X, rect.Center.Y, 0, 0);
        var scale = MathF.Min(rect.Width / clipWidth, rect.Height / clipHeight);
        var w = clipWidth * scale;
        var h = clipHeight * scale;
        return new UiRect(rect.Center.X - w / 2, rect.Center.Y - h / 2, w, h);
    }
}
