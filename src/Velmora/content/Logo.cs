using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>How the name "VELMORA" is stroked in: letter size, stroke, and when each letter fades in.</summary>
public sealed record NameStrokes
{
    public float LetterHeight { get; init; } = 70;
    public float LetterWidth { get; init; } = 49;
    public float LetterGap { get; init; } = 26;
    public float Stroke { get; init; } = 9;

    /// <summary>How far below its place a letter starts, rising into it as it fades in.</summary>
    public float Rise { get; init; } = 24;

    /// <summary>Seconds into the clip when the first letter begins, the delay of each next one, and each one's fade.</summary>
    public float From { get; init; }

    public float Delay { get; init; } = 0.18f;
    public float Fade { get; init; } = 0.35f;

    /// <summary>The whole name's width.</summary>
    public float Width => Logo.LetterCount * LetterWidth + (Logo.LetterCount - 1) * LetterGap;
}

/// <summary>
/// The game's mark as the clips draw it: two duel trails that run into one point, and the name
/// stroked letter by letter. Pixels from the top-left, y down.
/// </summary>
public static class Logo
{
    public const int LetterCount = 7;

    /// <summary>A trail from <paramref name="from"/> to its glowing head.</summary>
    public static void Trail(IFrameCanvas canvas, Vector2 from, Vector2 head, Color colour, float width, float headRadius, float glowRadius, float trailAlpha, float glowAlpha)
    {
        canvas.DrawLine(from, head, width, colour.WithAlpha(trailAlpha));
        canvas.FillCircle(from, width / 2, colour.WithAlpha(trailAlpha));
        canvas.FillCircle(head, glowRadius, colour.WithAlpha(glowAlpha));
        canvas.FillCircle(head, headRadius, colour);
    }

    /// <summary>The name at <paramref name="t"/> seconds, centred on <paramref name="centreX"/> below <paramref name="top"/>.</summary>
    public static void Name(IFrameCanvas canvas, float t, float centreX, float top, NameStrokes style, Color ink)
    {
        var left = centreX - style.Width / 2;
        var scale = new Vector2(style.LetterWidth / 0.7f, style.LetterHeight);
        for (var i = 0; i < Letters.Length; i++)
        {
            var q = Math.Clamp((t - style.From - i * style.Delay) / style.Fade, 0, 1);
            if (q <= 0) continue;
            var origin = new Vector2(left + i * (style.LetterWidth + style.LetterGap), top + (1 - EaseOut(q)) * style.Rise);
            var colour = ink.WithAlpha(ink.A * q);
            foreach (var stroke in Letters[i])
            {
                for (var k = 0; k + 1 < stroke.Length; k++)
                    canvas.DrawLine(origin + stroke[k] * scale, origin + stroke[k + 1] * scale, style.Stroke, colour);
                // Round joints and ends.
                foreach (var point in stroke) canvas.FillCircle(origin + point * scale, style.Stroke / 2, colour);
            }
        }
    }

    public static float EaseOut(float x) => 1 - (1 - x) * (1 - x) * (1 - x);

    // Each letter: strokes in a box 0.7 wide and 1 high, y down.
    private static readonly Vector2[][][] Letters =
    [
        [[new(0, 0), new(0.35f, 1), new(0.7f, 0)]], // V
        [[new(0.7f, 0), new(0, 0), new(0, 1), new(0.7f, 1)], [new(0, 0.5f), new(0.55f, 0.5f)]], // E
        [[new(0, 0), new(0, 1), new(0.7f, 1)]], // L
        [[new(0, 1), new(0, 0), new(0.35f, 0.55f), new(0.7f, 0), new(0.7f, 1)]], // M
        [Ellipse()], // O
        [[new(0, 1), new(0, 0), new(0.5f, 0), new(0.7f, 0.13f), new(0.7f, 0.37f), new(0.5f, 0.5f), new(0, 0.5f)], [new(0.35f, 0.5f), new(0.7f, 1)]], // R
        [[new(0, 1), new(0.35f, 0), new(0.7f, 1)], [new(0.16f, 0.62f), new(0.54f, 0.62f)]], // A
    ];

    private static Vector2[] Ellipse()
    {
        const int points = 20;
        return Enumerable.Range(0, points + 1)
            .Select(i => new Vector2(0.35f + 0.35f * MathF.Cos(i * MathF.Tau / points), 0.5f + 0.5f * MathF.Sin(i * MathF.Tau / points)))
            .ToArray();
    }
}
