using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>
/// The customisation panel's handlers: names, colours, head shapes and trail effects of both
/// players. Choices go into the match controller's statics and show at once on the previews and
/// on the lines.
/// </summary>
public sealed class CustomPanel : Behaviour
{
    /// <summary>The most characters a player's name holds: it fits the score bar, and a pasted novel costs nothing.</summary>
    public const int MaxNameLength = 24;

    private Color[] color = [];
    private readonly string defaultName1 = GameManager.DefaultName1;
    private readonly string defaultName2 = GameManager.DefaultName2;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm is null)
        {
            Log.Error("The customisation panel has no match controller.");
            return;
        }

        color = gm.colors;
        if (IsEmpty(GameManager.Color1) || IsEmpty(GameManager.Color2))
        {
            // First opening in this app run: the starting looks.
            colorChanger(0);
            colorChanger2(1);
            HeadChange(0);
            Head2Change(0);
            Effect1Change(0);
            Effect2Change(0);
        }
    }

    // The engine's colour tolerance: all channels (near) zero means "none chosen yet".
    private static bool IsEmpty(Color c) => c.R * c.R + c.G * c.G + c.B * c.B + c.A * c.A < 1e-10f;

    public void colorChanger(int index) => Choose(CosmeticKind.Colour, 1, index);

    public void colorChanger2(int index) => Choose(CosmeticKind.Colour, 2, index);

    public void HeadChange(int shapeIndex) => Choose(CosmeticKind.Head, 1, shapeIndex);

    public void Head2Change(int shapeIndex) => Choose(CosmeticKind.Head, 2, shapeIndex);

    public void Effect1Change(int effectIndex) => Choose(CosmeticKind.Effect, 1, effectIndex);

    public void Effect2Change(int effectIndex) => Choose(CosmeticKind.Effect, 2, effectIndex);

    public void InputName(string? name) => ChangeName(1, name);

    public void InputName2(string? name) => ChangeName(2, name);

    /// <summary>Opens the arena chooser; this panel stays up until an arena is chosen.</summary>
    public void Play()
    {
        AudioManager.Instance?.Play("Click");
        GameManager.instance?.arenasPanel?.SetActive(true);
    }

    /// <summary>
    /// Every choice of a look comes through here: the one place that decides whether entry
    /// <paramref name="index"/> of the kind may be worn, then stores it and shows it.
    /// </summary>
    public void Choose(CosmeticKind kind, int player, int index)
    {
        AudioManager.Instance?.Play("Click");
        var gm = GameManager.instance;
        if (gm is null) return;
        var (count, what) = kind switch
        {
            CosmeticKind.Colour => (color.Length, "palette colour"),
            CosmeticKind.Head => (gm.Heads.Length, "head shape"),
            CosmeticKind.Effect => (gm.spriteEffect.Length, "trail effect"),
            _ => (0, kind.ToString()),
        };
        if (index < 0 || index >= count)
        {
            Log.Error($"There is no {what} {index} (there are {count}).");
            return;
        }

        var set = Cosmetics.Of(kind);
        if (set.ShopIndex(index) is var item and >= 0 && !DataManager.Owned(set.Key, item))
        {
            // The locked button refuses the touch; this is for anything else that asks.
            Log.Warning($"{set.Names[index]} is not owned yet and cannot be worn.");
            return;
        }

        var first = player == 1;
        switch (kind)
        {
            case CosmeticKind.Colour:
                if (first) GameManager.Color1 = color[index];
                else GameManager.Color2 = color[index];
                gm.ApplyColour(player, color[index]);
                break;
            case CosmeticKind.Head:
                var shape = gm.Heads[index];
                gm.ApplyShape(player, shape);
                if (first) GameManager.Shape1 = shape;
                else GameManager.Shape2 = shape;
                break;
            case CosmeticKind.Effect:
                if (first) GameManager.Effect1index = index;
                else GameManager.Effect2index = index;
                gm.ApplyEffect(player, index);
                break;
        }
    }

    /// <summary>The name's first <see cref="MaxNameLength"/> characters (whole code points).</summary>
    public static string Limited(string name)
    {
        if (name.Length <= MaxNameLength) return name;
        var end = 0;
        var count = 0;
        foreach (var rune in name.EnumerateRunes())
        {
            if (count++ == MaxNameLength) break;
            end += rune.Utf16SequenceLength;
        }

        return name[..end];
    }

    private void ChangeName(int player, string? name)
    {
        AudioManager.Instance?.Play("Click");
        var label = player == 1 ? GameManager.instance?.playerName1 : GameManager.instance?.playerName2;
        if (string.IsNullOrWhiteSpace(name))
        {
            // A blank name never becomes the player's name; the label shows the default.
            label?.Text = player == 1 ? defaultName1 : defaultName2;
            return;
        }

        name = Limited(name);
        if (player == 1) GameManager.Name1 = name;
        else GameManager.Name2 = name;
        label?.Text = name;
    }
}
