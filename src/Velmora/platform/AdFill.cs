using System.Globalization;
using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>How often the local network has a video at hand: a share of requests from 0 (never) to 1 (always).</summary>
public readonly record struct AdFill(float Share)
{
    public static readonly AdFill Always = new(1), Never = new(0);

    /// <summary>"always", "never", or a share from 0 to 1 ("0.25").</summary>
    public static bool TryParse(string? text, out AdFill fill)
    {
        fill = Always;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "always":
                return true;
            case "never":
                fill = Never;
                return true;
        }

        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) || !(share is >= 0 and <= 1)) return false;
        fill = new AdFill(share);
        return true;
    }

    /// <summary>Whether this request gets a video; a share between the ends is drawn from the game's random numbers.</summary>
    public bool Draw(GameRandom random) => Share >= 1 || (Share > 0 && random.Value < Share);

    public override string ToString() => Share >= 1 ? "always" : Share <= 0 ? "never" : Share.ToString("0.###", CultureInfo.InvariantCulture);
}
