using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// The local ad network's sponsor clip, drawn frame by frame: the game's two lines draw its "V"
/// mark, the name follows letter by letter, and coins rise while a gold bar runs along the bottom
/// towards the reward. Five seconds at 30 frames per second, 960 × 540 pixels.
/// </summary>
public static class SponsorClip
{
    public const int Width = 960, Height = 540, FramesPerSecond = 30;
    public const double Seconds = 5;

    public static VideoClip Clip => clipArt.Value;

    private static readonly Art<VideoClip> clipArt = new(() =>
        new VideoClip("sponsor", (ulong)(Seconds * FramesPerSecond), FramesPerSecond, Width, Height, (frame, canvas) => Draw(frame / (float)FramesPerSecond, canvas)));

    // ---- the picture, in pixels from the top-left ----

    private const float GridStep = 60, GridAlpha = 0.06f;
    private const float TrailWidth = 16, HeadRadius = 15, GlowRadius = 34, GlowAlpha = 0.25f;
    private static readonly Vector2 CyanStart = new(290, 70), PinkStart = new(670, 70), Point = new(480, 330);
    private const float MarkSeconds = 1.5f, BurstSeconds = 0.8f, BurstRadius = 150, BurstAlpha = 0.35f, TrailAlpha = 0.75f;

    private const float LetterTop = 380;
    private static readonly NameStrokes NameStyle = new() { From = 1.3f };

    // Coins rise beside the name, each a little after the one before, swaying as they go.
    private const float CoinsFrom = 2.6f, CoinDelay = 0.22f, CoinRiseSeconds = 1.2f, CoinRadius = 22, CoinRise = 190, CoinSway = 14, CoinSwaySpeed = 3;
    private const float CoinFadeIn = 3, CoinFaceShare = 0.66f, CoinMarkWidth = 6, CoinMarkHeight = 18;
    private static readonly float[] CoinColumns = [60, 130, 200, 760, 830, 900];
    private static readonly Color CoinFace = new(0.85f, 0.62f, 0.1f);

    private const float BarHeight = 10;

    private static void Draw(float t, IFrameCanvas canvas)
    {
        canvas.Clear(Theme.Background);
        Grid(canvas);
        Mark(canvas, t);
        Coins(canvas, t);
        Logo.Name(canvas, t, Width / 2f, LetterTop, NameStyle, Theme.Text);
        canvas.FillRect(0, Height - BarHeight, Width * Math.Clamp(t / (float)Seconds, 0, 1), BarHeight, Theme.Gold);
    }

    private static void Grid(IFrameCanvas canvas)
    {
        var ink = Theme.MutedText.WithAlpha(GridAlpha);
        for (var x = GridStep; x < Width; x += GridStep) canvas.DrawLine(new(x, 0), new(x, Height), 1, ink);
        for (var y = GridStep; y < Height; y += GridStep) canvas.DrawLine(new(0, y), new(Width, y), 1, ink);
    }

    // The two trails run down to meet in a point, as two heads do in a duel.
    private static void Mark(IFrameCanvas canvas, float t)
    {
        var p = EaseOut(Math.Clamp(t / MarkSeconds, 0, 1));
        Trail(canvas, CyanStart, Vector2.Lerp(CyanStart, Point, p), Theme.Accent);
        Trail(canvas, PinkStart, Vector2.Lerp(PinkStart, Point, p), Theme.Accent2);
        var burst = (t - MarkSeconds) / BurstSeconds;
        if (burst is > 0 and < 1) canvas.FillCircle(Point, BurstRadius * EaseOut(burst), Theme.Gold.WithAlpha(BurstAlpha * (1 - burst)));
        // Where the heads meet, the point turns gold.
        if (burst > 0) canvas.FillCircle(Point, HeadRadius, Theme.Gold);
    }

    private static void Trail(IFrameCanvas canvas, Vector2 from, Vector2 head, Color colour) =>
        Logo.Trail(canvas, from, head, colour, TrailWidth, HeadRadius, GlowRadius, TrailAlpha, GlowAlpha);

    private static void Coins(IFrameCanvas canvas, float t)
    {
        for (var i = 0; i < CoinColumns.Length; i++)
        {
            var age = t - CoinsFrom - i * CoinDelay;
            if (age <= 0) continue;
            var rise = EaseOut(Math.Clamp(age / CoinRiseSeconds, 0, 1));
            var centre = new Vector2(CoinColumns[i] + CoinSway * MathF.Sin(age * CoinSwaySpeed + i), Height - BarHeight - CoinRadius - rise * CoinRise);
            var alpha = Math.Clamp(age * CoinFadeIn, 0, 1);
            canvas.FillCircle(centre, CoinRadius, Theme.Gold.WithAlpha(alpha));
            canvas.FillCircle(centre, CoinRadius * CoinFaceShare, CoinFace.WithAlpha(alpha));
            canvas.FillRect(centre.X - CoinMarkWidth / 2, centre.Y - CoinMarkHeight / 2, CoinMarkWidth, CoinMarkHeight, Theme.Gold.WithAlpha(alpha));
        }
    }

    private static float EaseOut(float x) => Logo.EaseOut(x);
}
