using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// The clip the game opens with, drawn frame by frame: a cyan and a pink trail race down into one
/// point, which flares gold, the name rises in letter by letter and a gold line draws itself under
/// it. Two and a half seconds at 30 frames per second, 1280 × 720 pixels; the last half second
/// holds the finished logo while the splash fades out over it.
/// </summary>
public static class SplashClip
{
    public const int Width = 1280, Height = 720, FramesPerSecond = 30;
    public const double Seconds = 2.5;

    public static VideoClip Clip => clipArt.Value;

    private static readonly Art<VideoClip> clipArt = new(() =>
        new VideoClip("splash", (ulong)(Seconds * FramesPerSecond), FramesPerSecond, Width, Height, (frame, canvas) => Draw(frame / (float)FramesPerSecond, canvas)));

    // ---- the picture, in pixels from the top-left ----

    private const float GridStep = 80, GridAlpha = 0.05f, GridFade = 0.6f;
    private const float TrailWidth = 20, HeadRadius = 19, GlowRadius = 46, GlowAlpha = 0.25f, TrailAlpha = 0.8f;
    private static readonly Vector2 CyanStart = new(400, 40), PinkStart = new(880, 40), Point = new(640, 330);
    private const float MarkSeconds = 0.95f, BurstSeconds = 0.7f, BurstRadius = 190, BurstAlpha = 0.4f, TipRadius = 21;

    private const float NameTop = 430;
    private static readonly NameStrokes NameStyle = new() { LetterHeight = 92, LetterWidth = 64, LetterGap = 32, Stroke = 12, Rise = 30, From = 0.8f, Delay = 0.11f, Fade = 0.32f };

    private const float LineFrom = 1.55f, LineSeconds = 0.45f, LineTop = 556, LineThickness = 6;

    private static void Draw(float t, IFrameCanvas canvas)
    {
        canvas.Clear(Theme.Background);
        Grid(canvas, Math.Clamp(t / GridFade, 0, 1));
        Mark(canvas, t);
        Logo.Name(canvas, t, Width / 2f, NameTop, NameStyle, Theme.Text);
        var line = Logo.EaseOut(Math.Clamp((t - LineFrom) / LineSeconds, 0, 1));
        if (line > 0)
        {
            var half = NameStyle.Width / 2 * line;
            canvas.DrawLine(new(Width / 2f - half, LineTop), new(Width / 2f + half, LineTop), LineThickness, Theme.Gold);
        }
    }

    private static void Grid(IFrameCanvas canvas, float fade)
    {
        var ink = Theme.MutedText.WithAlpha(GridAlpha * fade);
        for (var x = GridStep; x < Width; x += GridStep) canvas.DrawLine(new(x, 0), new(x, Height), 1, ink);
        for (var y = GridStep; y < Height; y += GridStep) canvas.DrawLine(new(0, y), new(Width, y), 1, ink);
    }

    // The two heads run down into one point, as in a head-on crash, and the point flares gold.
    private static void Mark(IFrameCanvas canvas, float t)
    {
        var p = Logo.EaseOut(Math.Clamp(t / MarkSeconds, 0, 1));
        Logo.Trail(canvas, CyanStart, Vector2.Lerp(CyanStart, Point, p), Theme.Accent, TrailWidth, HeadRadius, GlowRadius, TrailAlpha, GlowAlpha);
        Logo.Trail(canvas, PinkStart, Vector2.Lerp(PinkStart, Point, p), Theme.Accent2, TrailWidth, HeadRadius, GlowRadius, TrailAlpha, GlowAlpha);
        var burst = (t - MarkSeconds) / BurstSeconds;
        if (burst is > 0 and < 1) canvas.FillCircle(Point, BurstRadius * Logo.EaseOut(burst), Theme.Gold.WithAlpha(BurstAlpha * (1 - burst)));
        if (burst > 0) canvas.FillCircle(Point, TipRadius, Theme.Gold);
    }
}
