using Velmora.Engine.Rendering;

namespace Velmora.Content;

/// <summary>
/// The one look of every screen: colours by role, corner radii, type sizes and spacing, in canvas
/// units of the 1920 × 1080 reference. Scenes name a role here instead of writing a number.
/// </summary>
public static class Theme
{
    // ---- colours by role ----

    /// <summary>The ground behind every screen and the arenas' surroundings.</summary>
    public static readonly Color Background = Hex("#0B0D1A");

    /// <summary>Cards, columns and plates that sit on the ground.</summary>
    public static readonly Color Surface = Hex("#151933F0");

    /// <summary>Secondary buttons and option cells.</summary>
    public static readonly Color Control = Hex("#262C57");

    public static readonly Color Text = Hex("#EEF1FF");
    public static readonly Color MutedText = Hex("#8A93C7");

    /// <summary>The main action of a screen (Play, Replay); also the first line's tone.</summary>
    public static readonly Color Accent = Hex("#22E4FF");

    /// <summary>The second line's tone.</summary>
    public static readonly Color Accent2 = Hex("#FF3D9A");

    /// <summary>Rewards and announcements: crowns, coins, round counts.</summary>
    public static readonly Color Gold = Hex("#FFD23F");

    public static readonly Color Green = Hex("#5BD68A");
    public static readonly Color Violet = Hex("#9B7BFF");

    /// <summary>How much of the screen beneath a full-screen page, a result and a prompt still shows through.</summary>
    public const float PageScrim = 0.94f, ResultScrim = 0.9f, PromptScrim = 0.85f;

    /// <summary>The see-through of the in-round bar, of a lock over an item and of the line preview's stage.</summary>
    public const float BarAlpha = 0.85f, LockAlpha = 0.7f, StageAlpha = 0.6f;

    /// <summary>The highlight behind the chosen entry of a list.</summary>
    public const float ChosenAlpha = 0.45f;

    /// <summary>Steering buttons lie over the play: barely there, the arrow a little more.</summary>
    public const float GhostAlpha = 0.07f, GhostIconAlpha = 0.4f;

    public static Color Scrim(float alpha) => Background.WithAlpha(alpha);

    // ---- shapes ----

    public static class Radius
    {
        public const float Card = 40, Plate = 48, Column = 28, Tile = 24, Stage = 20, Cell = 16, Lock = 14, MenuButton = 22;

        /// <summary>Buttons are pills: the corner is this share of the height.</summary>
        private const float PillShare = 1 / 2.6f;

        public static float Pill(float height) => height * PillShare;

        public static float Round(float size) => size / 2;
    }

    // ---- type sizes ----

    public static class Type
    {
        public const float Countdown = 300, Score = 130, ScoreDash = 110, Banner = 100, Announcement = 96, Winner = 84;
        public const float Hero = 168, DialogTitle = 64, ScreenTitle = 60, PanelTitle = 54, CallToAction = 48;
        public const float Heading = 44, ButtonLarge = 42, Button = 40, CardName = 38, Body = 36, Input = 34;
        public const float ColumnTitle = 40, Caption = 30, Label = 28, Hint = 22;
    }

    // ---- spacing ----

    public static class Space
    {
        /// <summary>Between neighbours in a row of buttons or fields.</summary>
        public const float Small = 10;

        /// <summary>Between a screen's edge and what it holds.</summary>
        public const float Edge = 24;

        /// <summary>Inside a column or card.</summary>
        public const float Inset = 30;

        /// <summary>Between the steering buttons and the window's corners.</summary>
        public const float Corner = 36;
    }

    public static Color Hex(string hex) =>
        Color.TryParseHex(hex, out var c) ? c : throw new ArgumentException($"Bad colour {hex}");
}
