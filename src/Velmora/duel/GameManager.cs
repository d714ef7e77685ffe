using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>
/// Runs a duel scene: customisation panel on the first visit, countdown on later rounds; applies
/// the players' looks, keeps the round count, shows the result and leaves the scene. Everything
/// that must outlive a round (a round is one load of the scene) is in the static fields.
/// </summary>
public sealed class GameManager : Behaviour
{
    // ---- match state, kept for the app run ----
    public static GameManager? instance;

    /// <summary>At the next load, show the customisation panel first.</summary>
    public static bool CustomOn = true;

    /// <summary>The round count: the match ends when a score reaches it. Only 3, 5 and 10 are chosen.</summary>
    public static int rounds = 3;

    public static int scorePlayer1;
    public static int scorePlayer2;

    /// <summary>The chosen names; empty means the default name.</summary>
    public static string Name1 = "";
    public static string Name2 = "";

    /// <summary>The chosen colours; all zero means none chosen yet.</summary>
    public static Color Color1;
    public static Color Color2;

    public static Sprite? Shape1;
    public static Sprite? Shape2;
    public static int Effect1index;
    public static int Effect2index;

    /// <summary>Matches started since the rate prompt was last shown.</summary>
    public static int PlayCounter;

    public const string DefaultName1 = "Player 1";
    public const string DefaultName2 = "Player 2";
    public const string ComputerName = "Computer";

    static GameManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        CustomOn = true;
        rounds = 3;
        scorePlayer1 = scorePlayer2 = 0;
        Name1 = Name2 = "";
        Color1 = Color2 = default;
        Shape1 = Shape2 = null;
        Effect1index = Effect2index = 0;
        PlayCounter = 0;
    });

    // ---- scene-set ----

    /// <summary>Player 2 is the computer and is named "Computer".</summary>
    public bool vsComputer;

    /// <summary>The lines: child 0 the head with its sprite renderer, child 1 the trail with its line renderer.</summary>
    public SceneObject? line1;
    public SceneObject? line2;

    /// <summary>The head shapes on offer, by shape index.</summary>
    public Sprite[] Heads = [];

    /// <summary>The container whose children are the arenas.</summary>
    public SceneObject? Arenas;

    /// <summary>The in-round interface, hidden on the result screen.</summary>
    public SceneObject? UI;

    public Label? playerName1;
    public Label? playerName2;
    public Label? playerScore1;
    public Label? playerScore2;
    public SceneObject? CustomPanel;

    /// <summary>The players' captions in the customisation panel.</summary>
    public Label? player1TXT;
    public Label? player2TXT;

    /// <summary>The line previews of the customisation panel; their first child shows the head shape.</summary>
    public Image? line1IMG;
    public Image? line2IMG;

    public InputField? player1Input;
    public InputField? player2Input;

    /// <summary>Containers of the head-shape and effect buttons; each button's first child takes the player's colour.</summary>
    public SceneObject? headHolder;
    public SceneObject? head2Holder;
    public SceneObject? effectHolder;
    public SceneObject? effect2Holder;

    /// <summary>The particle image of each trail effect, by effect index; entry 0 has no preview.</summary>
    public Sprite[] spriteEffect = [];

    public ParticleSystem? lineEffect1;
    public ParticleSystem? lineEffect2;

    /// <summary>Effect previews: child i previews effect i + 1.</summary>
    public SceneObject? customPanelLineEffect1;
    public SceneObject? customPanelLineEffect2;

    public SceneObject? arenasPanel;
    public SceneObject? WinPanel;
    public Label? WinnerPlayerName;
    public SceneObject? DrawTXT;
    public SceneObject? WinTXT;
    public Label? PlayerScore1Win;
    public Label? PlayerScore2Win;

    /// <summary>The palette offered to the players.</summary>
    public Color[] colors = [];

    public SceneObject? counterDown;

    /// <summary>Seconds between the arena choice and the countdown.</summary>
    public float WaitSeconds = 3f;

    public SceneObject? RateUsPanel;

    /// <summary>The rounds dropdown; its options in order are 3, 5 and 10 rounds.</summary>
    public Dropdown? roundDropdown;

    /// <summary>An object whose first label (in itself or its children) shows the round count.</summary>
    public SceneObject? roundsTXT;

    /// <summary>Containers of each player's colour buttons (the markers find the chosen one there).</summary>
    public SceneObject? colourHolder1;
    public SceneObject? colourHolder2;

    /// <summary>Rings that frame each player's chosen colour, head and effect in the customisation panel.</summary>
    public RectTransform? colourMarker1;
    public RectTransform? colourMarker2;
    public RectTransform? headMarker1;
    public RectTransform? headMarker2;
    public RectTransform? effectMarker1;
    public RectTransform? effectMarker2;

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies)) return;
        if (!CustomOn)
        {
            counterDown?.SetActive(true);
            return;
        }

        CustomPanel?.SetActive(true);
        CustomOn = false;
        Rateus();
    }

    protected override void Start()
    {
        SetValues();
        SetText(playerScore1, Number(scorePlayer1));
        SetText(playerScore2, Number(scorePlayer2));
        // Only a real change of the dropdown's value reports, and so writes the rounds label.
        roundDropdown?.Value = GetRounds();
    }

    /// <summary>Shows the result screen once a score has reached the round count.</summary>
    public void CheckScore()
    {
        SetText(playerScore1, Number(scorePlayer1));
        SetText(playerScore2, Number(scorePlayer2));
        if (scorePlayer1 <= rounds - 1 && scorePlayer2 <= rounds - 1) return;
        if (scorePlayer1 == scorePlayer2)
        {
            DrawTXT?.SetActive(true);
        }
        else
        {
            var winner = scorePlayer1 > scorePlayer2 ? playerName1 : playerName2;
            if (WinnerPlayerName is not null && winner is not null)
            {
                WinnerPlayerName.Text = winner.Text;
                WinnerPlayerName.Color = winner.Color;
            }

            WinnerPlayerName?.SceneObject.SetActive(true);
            WinTXT?.SetActive(true);
        }

        SetText(PlayerScore1Win, playerScore1?.Text ?? Number(scorePlayer1));
        SetText(PlayerScore2Win, playerScore2?.Text ?? Number(scorePlayer2));
        line1?.SetActive(false);
        line2?.SetActive(false);
        UI?.SetActive(false);
        Arenas?.SetActive(false);
        AudioManager.Instance?.Play("Win");
        WinPanel?.SetActive(true);
        if (PlayerScore1Win is not null && playerScore1 is not null) PlayerScore1Win.Color = playerScore1.Color;
        if (PlayerScore2Win is not null && playerScore2 is not null) PlayerScore2Win.Color = playerScore2.Color;
    }

    /// <summary>The rounds dropdown's handler: 0 → 3 rounds, 1 → 5, 2 → 10; anything else changes nothing.</summary>
    public void SetRounds(int value)
    {
        AudioManager.Instance?.Play("Click");
        switch (value)
        {
            case 2:
                rounds = 10;
                break;
            case 1:
                rounds = 5;
                break;
            case 0:
                rounds = 3;
                Log.Info("roundset3");
                break;
        }

        var label = roundsTXT?.GetComponentInChildren<Label>(includeHidden: true);
        if (label is not null) label.Text = "Rounds : " + Number(rounds);
    }

    private static int GetRounds() => rounds switch
    {
        3 => 0,
        5 => 1,
        10 => 2,
        _ => -1,
    };

    private void SetValues()
    {
        var name1 = Name1.Length == 0 ? DefaultName1 : Name1;
        SetText(playerName1, name1);
        player1Input?.SetTextWithoutNotify(Name1);
        ApplyColour(1, Color1);
        ApplyShape(1, Shape1);
        ApplyEffect(1, Effect1index);

        var name2 = Name2.Length == 0 ? DefaultName2 : Name2;
        SetText(playerName2, name2);
        player2Input?.SetTextWithoutNotify(Name2);
        if (vsComputer)
        {
            player2Input?.SetTextWithoutNotify(ComputerName);
            SetText(playerName2, ComputerName);
        }

        ApplyColour(2, Color2);
        ApplyShape(2, Shape2);
        ApplyEffect(2, Effect2index);
    }

    // ---- the looks of one player, shared with the customisation panel ----

    /// <summary>One player's parts of the scene, gathered from the scene-set fields.</summary>
    internal sealed record PlayerParts(
        SceneObject? Line, ParticleSystem? Effect, Image? LinePreview, SceneObject? EffectPreviews, Label? Caption, Label? Score, Label? Name,
        SceneObject? ColourButtons, SceneObject? HeadButtons, SceneObject? EffectButtons,
        RectTransform? ColourMarker, RectTransform? HeadMarker, RectTransform? EffectMarker);

    internal PlayerParts Player(int player) => player == 1
        ? new(line1, lineEffect1, line1IMG, customPanelLineEffect1, player1TXT, playerScore1, playerName1,
            colourHolder1, headHolder, effectHolder, colourMarker1, headMarker1, effectMarker1)
        : new(line2, lineEffect2, line2IMG, customPanelLineEffect2, player2TXT, playerScore2, playerName2,
            colourHolder2, head2Holder, effect2Holder, colourMarker2, headMarker2, effectMarker2);

    /// <summary>Tints everything of the player's: previews, captions, option buttons, labels, the line and its particles.</summary>
    internal void ApplyColour(int player, Color colour)
    {
        var p = Player(player);
        Tint(HeadPreview(p.LinePreview), colour);
        Tint(p.LinePreview, colour);
        Tint(p.Caption, colour);
        TintFirstChildren(p.HeadButtons, colour);
        TintFirstChildren(p.EffectButtons, colour);
        Tint(p.Score, colour);
        Tint(p.Name, colour);
        LineDressing.Colour(p.Line, p.Effect, colour);
        Mark(p.ColourMarker, p.ColourButtons, Array.IndexOf(colors, colour));
        if (p.EffectPreviews is null) return;
        var previews = p.EffectPreviews.Transform;
        for (var i = 0; i < previews.ChildCount; i++)
            Tint(previews.GetChild(i)!.SceneObject.GetComponent<Graphic>(), colour);
    }

    /// <summary>Gives the shape to the line's head and to the preview's head.</summary>
    internal void ApplyShape(int player, Sprite? shape)
    {
        var p = Player(player);
        LineDressing.Shape(p.Line, shape);
        HeadPreview(p.LinePreview)?.Sprite = shape;
        Mark(p.HeadMarker, p.HeadButtons, shape is null ? -1 : Array.IndexOf(Heads, shape));
    }

    /// <summary>Sets the particle image of the effect and shows only its preview (effect 0 has none).</summary>
    internal void ApplyEffect(int player, int effectIndex)
    {
        var p = Player(player);
        if (effectIndex >= 0 && effectIndex < spriteEffect.Length) LineDressing.Effect(p.Effect, spriteEffect[effectIndex]);
        else Log.Error($"There is no trail effect {effectIndex}.");
        Mark(p.EffectMarker, p.EffectButtons, effectIndex);
        if (p.EffectPreviews is null) return;
        var t = p.EffectPreviews.Transform;
        for (var i = 0; i < t.ChildCount; i++) t.GetChild(i)!.SceneObject.SetActive(false);
        if (effectIndex >= 1 && effectIndex <= t.ChildCount) t.GetChild(effectIndex - 1)!.SceneObject.SetActive(true);
    }

    private static void Mark(RectTransform? marker, SceneObject? holder, int index) => ChoiceMark.Frame(marker, holder, index);

    private static Image? HeadPreview(Image? lineImage) =>
        lineImage is not null && lineImage.Transform.ChildCount > 0 ? lineImage.Transform.GetChild(0)!.SceneObject.GetComponent<Image>() : null;

    private static void Tint(Graphic? graphic, Color colour) => graphic?.Color = colour;

    private static void TintFirstChildren(SceneObject? holder, Color colour)
    {
        if (holder is null) return;
        var t = holder.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var button = t.GetChild(i)!;
            if (button.ChildCount > 0) Tint(button.GetChild(0)!.SceneObject.GetComponent<Graphic>(), colour);
        }
    }

    private static void SetText(Label? label, string text) => label?.Text = text;

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- leaving ----

    /// <summary>Leaves the duel for the scene with this build index.</summary>
    public void LoadScene(int index)
    {
        AudioManager.Instance?.Play("Click");
        ResetValues();
        CustomOn = true;
        Scenes.LoadScene(index);
    }

    /// <summary>Leaves the duel for the scene with this name.</summary>
    public void LoadScene(string sceneName)
    {
        AudioManager.Instance?.Play("Click");
        ResetValues();
        CustomOn = true;
        Scenes.LoadScene(sceneName);
    }

    /// <summary>To the shop, which comes back to this scene.</summary>
    public void LoadScene_Shop()
    {
        AudioManager.Instance?.Play("Click");
        LoadScene("Shop");
        // The load takes effect after this frame, so the active scene is still this duel.
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
    }

    /// <summary>A fresh match in this scene, starting with the customisation panel.</summary>
    public void Replay()
    {
        AudioManager.Instance?.Play("Click");
        LoadScene(Scenes.ActiveSceneIndex);
    }

    private static void ResetValues()
    {
        scorePlayer1 = scorePlayer2 = 0;
        Head.scorePlayer1 = Head.scorePlayer2 = 0;
        ArenasPanel.arenaIndex = -1;
    }

    private void Rateus()
    {
        if ((RateUsPanel is not null && RateUsPanel.ActiveSelf) || RateUs.isRated != 0) return;
        var needed = Random.Range(3, 6);
        if (PlayCounter >= needed)
        {
            RateUsPanel?.SetActive(true);
            PlayCounter = 0;
        }
    }
}
