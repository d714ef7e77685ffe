using System.Collections;
using System.Globalization;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// Runs one visit to the story scene: applies the chosen look, opens the level chooser or starts
/// the chosen level at once, runs the start countdown, counts and shows the run time, changes
/// scenes, offers the rating prompt now and then, and revives a crashed line. What must outlive
/// the visit is in the statics.
/// </summary>
public sealed class StoryModeManager : Behaviour
{
    // ---- kept for the app run ----
    public static StoryModeManager? instance;

    /// <summary>The player's name; the story keeps none.</summary>
    public static string Name = "";

    /// <summary>The line's colour; all zero means none chosen yet in this run.</summary>
    public static Color Colour;

    public static Sprite? Shape;
    public static int EffectIndex;

    /// <summary>Runs started since the rating prompt was last shown (revive restarts count).</summary>
    public static int PlayCounter;

    /// <summary>Open the level chooser at the next load of this scene.</summary>
    public static bool LevelsOn = true;

    /// <summary>The build index of the scene whose controller started last.</summary>
    public static int LastSceneIndex;

    static StoryModeManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        Name = "";
        Colour = default;
        Shape = null;
        EffectIndex = 0;
        PlayCounter = 0;
        LevelsOn = true;
        LastSceneIndex = 0;
    });

    // ---- scene-set ----

    /// <summary>The line: child 0 the head with <see cref="LineController"/>, child 1 the trail. Hidden at load.</summary>
    public SceneObject? Player;

    public Sprite[] Heads = [];

    /// <summary>The pause control: hidden during the countdown, shown while the line runs.</summary>
    public SceneObject? Pause;

    public SceneObject? CustomPanel;

    /// <summary>The customisation panel's line preview; its first child is the head preview.</summary>
    public Image? line1IMG;

    /// <summary>Holders of the head and effect buttons; each button's first child takes the colour.</summary>
    public SceneObject? headHolder;
    public SceneObject? effectHolder;

    /// <summary>The particle image of each trail effect; entry 0 shows no preview.</summary>
    public Sprite[] spriteEffect = [];

    /// <summary>The particles that follow the line.</summary>
    public SceneObject? lineEffect1;

    /// <summary>Effect previews: child k previews effect k + 1.</summary>
    public SceneObject? customPanelLineEffect1;

    public Color[] colors = [];
    public Label? counterDown;

    /// <summary>The start countdown's length, seconds.</summary>
    public float WaitSeconds = 3f;

    public SceneObject? RateUsPanel;
    public Label? TimeCounterUI;
    public Label? TimeCounterWinUI;

    public bool isTimeCounterActive;

    /// <summary>The run time, seconds.</summary>
    public float timeCounter;

    public const string BeReady = "Be Ready", Go = "Gooo!";
    public const float GoSeconds = 0.5f, GhostSeconds = 5f, GhostAlpha = 0.5f;
    public const int ReviveBack = 20, ShopScene = 4;
    public const string WarningPanel = "Warning_Panel", RevivePanel = "Revive_Panel";
    public const string NotEnoughCoins = "Not Enough coins!\nBuy coins from the shop.";
    public const int WarningMessageChild = 3, WarningShopChild = 4, PriceChild = 2;

    /// <summary>The line controller on the head, child 0 of <see cref="Player"/>.</summary>
    public LineController? Line => Player?.Transform.GetChild(0)?.SceneObject.GetComponent<LineController>();

    protected override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies)) return;
        var here = Scenes.ActiveSceneIndex;
        if (LastSceneIndex != here) CustomPanel?.SetActive(true);
        LastSceneIndex = here;
        if (LevelsOn) Rateus();
        else StartSequence(StartCounter(WaitSeconds));
    }

    protected override void Start() => SetValues();

    protected override void Update()
    {
        if (!isTimeCounterActive) return;
        timeCounter += Time.DeltaTime;
        var text = FormatTime(timeCounter);
        TimeCounterUI?.Text = text;
        TimeCounterWinUI?.Text = text;
    }

    /// <summary>
    /// Seconds as "mm:ss.ff": rounded to whole milliseconds first, hundredths cut off, hours not shown.
    /// Each text is made once and then reused, so the running clock allocates nothing once warm.
    /// </summary>
    public static string FormatTime(float seconds)
    {
        var ms = (long)Math.Round((double)seconds * 1000, MidpointRounding.AwayFromZero);
        if (ms < 0) ms = 0;
        var hundredths = ms / 10;
        if (hundredths < TimeTexts.Length) return TimeTexts[hundredths] ??= MakeTime(ms);
        return MakeTime(ms);
    }

    // One hour of hundredths: every time a level can sensibly show.
    private static readonly string?[] TimeTexts = new string?[60 * 60 * 100];

    private static string MakeTime(long ms)
    {
        var minutes = ms / 60000 % 60;
        var secs = ms / 1000 % 60;
        var hundredths = ms % 1000 / 10;
        return string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{secs:00}.{hundredths:00}");
    }

    // ---- the look ----

    /// <summary>Puts the carried colour, head shape and effect on the line and the customisation previews.</summary>
    private void SetValues()
    {
        TintFirstChildren(headHolder, Colour);
        TintFirstChildren(effectHolder, Colour);
        LineDressing.Colour(Player, null, Colour);
        line1IMG?.Color = Colour;
        ApplyShape(Shape);
        HeadPreview?.Color = Colour;
        Effect?.StartColor = Colour;
        ApplyEffect(EffectIndex);
        if (customPanelLineEffect1 is not null)
            foreach (var child in Children(customPanelLineEffect1))
                child.GetComponent<Graphic>()?.Color = Colour;
    }

    /// <summary>Tints the line, its particles, the previews and the choice buttons.</summary>
    internal void ApplyColour(Color c)
    {
        HeadPreview?.Color = c;
        line1IMG?.Color = c;
        TintFirstChildren(headHolder, c);
        TintFirstChildren(effectHolder, c);
        LineDressing.Colour(Player, Effect, c);
        if (customPanelLineEffect1 is not null)
            foreach (var child in Children(customPanelLineEffect1))
                child.GetComponent<Graphic>()?.Color = c;
    }

    /// <summary>Gives the head shape to the line's head and to the preview.</summary>
    internal void ApplyShape(Sprite? s)
    {
        HeadPreview?.Sprite = s;
        LineDressing.Shape(Player, s);
    }

    /// <summary>The effect's particle image on the line; only its preview shown (effect 0 has none).</summary>
    internal void ApplyEffect(int effectIndex)
    {
        if (effectIndex >= 0 && effectIndex < spriteEffect.Length) LineDressing.Effect(Effect, spriteEffect[effectIndex]);
        else Log.Error($"There is no trail effect {effectIndex} (there are {spriteEffect.Length}).");
        if (customPanelLineEffect1 is null) return;
        var previews = customPanelLineEffect1.Transform;
        for (var i = 0; i < previews.ChildCount; i++) previews.GetChild(i)!.SceneObject.SetActive(false);
        if (effectIndex >= 1 && effectIndex <= previews.ChildCount) previews.GetChild(effectIndex - 1)!.SceneObject.SetActive(true);
    }

    private ParticleSystem? Effect => lineEffect1?.GetComponent<ParticleSystem>();

    private Image? HeadPreview => line1IMG is not null && line1IMG.Transform.ChildCount > 0 ? line1IMG.Transform.GetChild(0)!.SceneObject.GetComponent<Image>() : null;

    private static IEnumerable<SceneObject> Children(SceneObject holder)
    {
        var t = holder.Transform;
        for (var i = 0; i < t.ChildCount; i++) yield return t.GetChild(i)!.SceneObject;
    }

    private static void TintFirstChildren(SceneObject? holder, Color c)
    {
        if (holder is null) return;
        foreach (var button in Children(holder))
            if (button.Transform.ChildCount > 0) button.Transform.GetChild(0)!.SceneObject.GetComponent<Graphic>()?.Color = c;
    }

    // ---- the start countdown ----

    /// <summary>Starts the countdown that releases the line.</summary>
    public void Play() => StartSequence(StartCounter(WaitSeconds));

    private IEnumerator StartCounter(float sec)
    {
        Pause?.SetActive(false);
        if (counterDown is not null)
        {
            counterDown.SceneObject.SetActive(true);
            counterDown.Text = BeReady;
        }

        Player?.SetActive(true);
        Line?.StopLine(0);
        yield return new WaitSeconds(sec - GoSeconds);
        counterDown?.Text = Go;
        yield return new WaitSeconds(GoSeconds);
        Pause?.SetActive(true);
        counterDown?.SceneObject.SetActive(false);
        Line?.PlayLine(0);
        LevelTrack.Instance?.ChangeColor();
        PlayCounter += 1;
        isTimeCounterActive = true;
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

    // ---- scene changes ----

    /// <summary>Loads a scene by build index; leaving this scene opens the chooser on the next visit.</summary>
    public void LoadScene(int index)
    {
        AudioManager.Instance?.Play("Click");
        if (index != Scenes.ActiveSceneIndex) LevelsOn = true;
        Scenes.LoadScene(index);
    }

    public void LoadScene(int index, float time) => StartSequence(WaitLoadScene(index, time));

    private IEnumerator WaitLoadScene(int index, float time)
    {
        yield return new WaitSeconds(time);
        LoadScene(index);
    }

    /// <summary>To the shop, which comes back here.</summary>
    public void LoadScene_Shop()
    {
        AudioManager.Instance?.Play("Click");
        ShopManager.previousScene = Scenes.ActiveSceneIndex;
        LoadScene(ShopScene);
    }

    /// <summary>This scene again, the chooser as it is set.</summary>
    public void Replay()
    {
        AudioManager.Instance?.Play("Click");
        LoadScene(Scenes.ActiveSceneIndex);
    }

    public void ActiveCustomPanel(bool value)
    {
        AudioManager.Instance?.Play("Click");
        CustomPanel?.SetActive(value);
    }

    // ---- revive ----

    /// <summary>
    /// Sets the line back <paramref name="back"/> trail points, with the heading it had there, and
    /// restarts it through the countdown as a ghost that passes through trails for a while.
    /// </summary>
    public void Revive(int back)
    {
        var head = Player?.Transform.GetChild(0);
        var trail = Player?.Transform.GetChild(1);
        var line = head?.SceneObject.GetComponent<LineController>();
        var tail = trail?.SceneObject.GetComponent<Tail>();
        var renderer = trail?.SceneObject.GetComponent<LineRenderer>();
        if (head is null || line is null || tail?.points is null || renderer is null)
        {
            Log.Error("The story line is not set up for a revive.");
            return;
        }

        var c = renderer.PositionCount;
        head.Position = renderer.GetPosition(Math.Max(c - back, 0));
        var h = line.oldRotation.Count;
        if (h > 0) head.Angle = line.oldRotation[Math.Max(h - back, 0)];
        var n = tail.points.Count;
        tail.points.RemoveRange(Math.Max(n - back, 0), Math.Min(back, n));
        tail.SetPoint();

        var registry = PanelsManager.Instance;
        registry?.DesactivePanel(RevivePanel);
        CircularCountdown.Instance?.ResetCounter();
        registry?.UI_Panel?.SetActive(true);
        StartSequence(ReviveState());
        StartSequence(StartCounter(WaitSeconds));
    }

    private IEnumerator ReviveState()
    {
        SetGhost(GhostAlpha, visible: false);
        yield return new WaitSeconds(GhostSeconds);
        SetGhost(1f, visible: true);
    }

    private void SetGhost(float alpha, bool visible)
    {
        var head = Player?.Transform.GetChild(0)?.SceneObject;
        if (head?.GetComponent<SpriteRenderer>() is { } sprite) sprite.Color = sprite.Color.WithAlpha(alpha);
        if (Player?.Transform.GetChild(1)?.SceneObject.GetComponent<LineRenderer>() is { } trail)
        {
            var colour = trail.StartColor.WithAlpha(alpha);
            trail.StartColor = colour;
            trail.EndColor = colour;
        }

        head?.GetComponent<LineController>()?.isVisible = visible;
    }

    /// <summary>Pays the price written on the pressed control and revives, or says the coins are short.</summary>
    public void ReviveWithCoin()
    {
        AudioManager.Instance?.Play("Click");
        var pressed = Host.FindSystem<EventSystem>()?.CurrentSelectedGameObject;
        var priceText = pressed?.Transform.GetChild(PriceChild)?.SceneObject.GetComponent<Label>()?.Text;
        if (!int.TryParse(priceText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var price))
        {
            Log.Error($"The coin revive control \"{pressed?.Path}\" shows no price (\"{priceText}\").");
            return;
        }

        var wallet = MoneyManager.instance ?? new MoneyManager();
        if (wallet.WithdrawMoney(price))
        {
            Revive(ReviveBack);
            return;
        }

        // The run time is kept: a revive may still follow, and the finish must count the whole run.
        var warning = ShowWarning(NotEnoughCoins);
        warning?.Transform.GetChild(WarningShopChild)?.SceneObject.SetActive(true);
        CircularCountdown.Instance?.StopCounter();
    }

    /// <summary>The warning box with its message, shown over the revive offer without touching the controls group.</summary>
    internal static SceneObject? ShowWarning(string message)
    {
        var warning = PanelsManager.Instance?.GetPanel(WarningPanel);
        if (warning is null) return null;
        warning.Transform.GetChild(WarningMessageChild)?.SceneObject.GetComponent<Label>()?.Text = message;
        warning.SetActive(true);
        return warning;
    }

    /// <summary>The warning's close control: the revive countdown goes on.</summary>
    public void CloseWarningPanel()
    {
        CircularCountdown.Instance?.ResumeCounter();
        PanelsManager.Instance?.GetPanel(WarningPanel)?.Transform.GetChild(WarningShopChild)?.SceneObject.SetActive(false);
        PanelsManager.Instance?.ClosePanel();
    }
}
