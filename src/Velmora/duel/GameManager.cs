using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Progress;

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
    public bool vsComputer;
    public SceneObject? line1;
    public SceneObject? line2;
    public Sprite[] Heads = [];
    public SceneObject? Arenas;
    public SceneObject? UI;
    public SceneObject? CustomPanel;
    public Sprite[] spriteEffect = [];
    public ParticleSystem? lineEffect1;
    public ParticleSystem? lineEffect2;
    public SceneObject? arenasPanel;
    public SceneObject? WinPanel;
    public Color[] colors = [];
    public SceneObject? counterDown;
    public SceneObject? roundsTXT;

    /// <summary>Seconds between the arena choice and the countdown.</summary>
    public float WaitSeconds = 3f;

    public SceneObject? RateUsPanel;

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
    }

    /// <summary>Shows the result screen once a score has reached the round count.</summary>
    public void CheckScore()
    {
        if (scorePlayer1 <= rounds - 1 && scorePlayer2 <= rounds - 1) return;
        line1?.SetActive(false);
        line2?.SetActive(false);
        UI?.SetActive(false);
        Arenas?.SetActive(false);
        Sounds.Play("Win");
        WinPanel?.SetActive(true);
    }

    private void SetValues()
    {
        ApplyLine(line1, lineEffect1, Color1, Shape1, Effect1index);
        ApplyLine(line2, lineEffect2, Color2, Shape2, Effect2index);
    }

    private void ApplyLine(SceneObject? line, ParticleSystem? effect, Color color, Sprite? shape, int effectIndex)
    {
        if (line is not null)
        {
            var head = line.Transform.GetChild(0)?.SceneObject.GetComponent<SpriteRenderer>();
            if (head is not null)
            {
                head.Color = color;
                head.Sprite = shape;
            }

            var trail = line.Transform.GetChild(1)?.SceneObject.GetComponent<LineRenderer>();
            if (trail is not null)
            {
                trail.StartColor = color;
                trail.EndColor = color;
            }
        }

        if (effect is not null)
        {
            effect.StartColor = color;
            if (effectIndex >= 0 && effectIndex < spriteEffect.Length) effect.Sprite = spriteEffect[effectIndex];
        }
    }

    /// <summary>Leaves the duel for the scene with this build index.</summary>
    public void LoadScene(int index)
    {
        Sounds.Play("Click");
        ResetValues();
        CustomOn = true;
        Scenes.LoadScene(index);
    }

    /// <summary>Leaves the duel for the scene with this name.</summary>
    public void LoadScene(string sceneName)
    {
        Sounds.Play("Click");
        ResetValues();
        CustomOn = true;
        Scenes.LoadScene(sceneName);
    }

    /// <summary>To the shop, which comes back to this scene.</summary>
    public void LoadScene_Shop()
    {
        Sounds.Play("Click");
        LoadScene("Shop");
        // The load takes effect after this frame, so the active scene is still this duel.
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
    }

    /// <summary>A fresh match in this scene, starting with the customisation panel.</summary>
    public void Replay()
    {
        Sounds.Play("Click");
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
