using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Platform;

namespace Velmora.Progress;

/// <summary>
/// The code panel: a code is the first access word, a whole number and the second access word,
/// and pays that number of coins when it is at most <see cref="MaxCoins"/>, for at most
/// <see cref="MaxTries"/> codes over the game's whole life. The words are settings and are never
/// written to the log.
/// </summary>
public sealed class CheatManager : Behaviour
{
    public const int MaxCoins = 20, MaxTries = 5;

    /// <summary>Where the player types the code (scene-set).</summary>
    public InputField? input;

    /// <summary>The outcome (scene-set).</summary>
    public Label? errorText;

    /// <summary>Codes accepted so far, over every run (kept under <see cref="cheatKey"/>).</summary>
    public static int tries;

    public readonly string cheatKey = "cheatTries";

    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Yellow = new(1, 235 / 255f, 4 / 255f, 1);

    private const int FirstWordLength = 5, SecondWordLength = 6;

    static CheatManager() => AppRun.RegisterReset(() => tries = 0);

    protected override void Start()
    {
        if (Host.Preferences.HasKey(cheatKey)) tries = Host.Preferences.GetInt(cheatKey, tries);
    }

    /// <summary>The confirm button.</summary>
    public void Confirm()
    {
        if (tries >= MaxTries)
        {
            Show("Cheat limit is reached, Consider earning coins by watching ads", Red);
            return;
        }

        var text = (input?.Text ?? "").ToLowerInvariant();
        input?.SetTextWithoutNotify(text);
        var settings = GameSettings.Current;
        if (text.Contains(settings.CodeWord1, StringComparison.Ordinal) && text.Contains(settings.CodeWord2, StringComparison.Ordinal)
            && int.TryParse(DecodeCode(text), NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var amount))
        {
            if (amount <= MaxCoins)
            {
                (MoneyManager.instance ?? new MoneyManager()).AddMoney(amount);
                // The balance on show follows the coins at once.
                ShopManager.Current?.MoneyUI();
                Show("Money +" + amount.ToString(CultureInfo.InvariantCulture), Yellow);
                tries++;
                Host.Preferences.SetInt(cheatKey, tries);
                return;
            }

            Show("value over thresold", Red);
            return;
        }

        Show("Incorrect code!", Red);
    }

    /// <summary>The field's text changed: an emptied field clears the message.</summary>
    public void ClearError(string? text)
    {
        if (string.IsNullOrEmpty(text) && errorText is not null) errorText.Text = "";
    }

    /// <summary>What lies between the two words' places; a text too short for them holds no number.</summary>
    private static string DecodeCode(string text) =>
        text.Length < FirstWordLength + SecondWordLength ? "" : text[FirstWordLength..^SecondWordLength];

    private void Show(string message, Color colour)
    {
        if (errorText is null) return;
        errorText.Text = message;
        errorText.Color = colour;
    }
}
