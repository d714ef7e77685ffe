using System.Collections;
using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Story;

/// <summary>
/// The revive offer's ring: counts down in steps of 0.1 s from <see cref="duration"/> each time the
/// offer is shown, draining the ring and showing the whole seconds left. While frozen (a warning is
/// up) it shows a small loading animation instead. When the time is up the offer closes and the
/// level is lost.
/// </summary>
public sealed class CircularCountdown : Behaviour
{
    public static CircularCountdown? Instance;

    /// <summary>The countdown's length, seconds.</summary>
    public float duration = 10f;

    /// <summary>Seconds left.</summary>
    public float countdown;

    /// <summary>The ring: a filled image, full at the start.</summary>
    public Image? fill;

    /// <summary>The seconds left, or the loading text while frozen.</summary>
    public Label? counter;

    /// <summary>The countdown is frozen.</summary>
    public bool stop;

    public float initialFontSize;

    public const float Step = 0.1f, LoadingFontSize = 22f;
    public const string LosePanel = "Lose_Panel";
    public static readonly string[] LoadingTexts = ["Loading", "Loading.", "Loading..", "Loading..."];

    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();
    private readonly WaitSeconds tick = new(Step);

    static CircularCountdown() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    protected override void OnEnable()
    {
        countdown = duration;
        StartSequence(Counter());
    }

    protected override void Start() => initialFontSize = counter?.FontSize ?? 0f;

    /// <summary>One more countdown beside any running one.</summary>
    public void StartCounter() => StartSequence(Counter());

    public void StopCounter() => stop = true;

    public void ResumeCounter()
    {
        stop = false;
        counter?.FontSize = initialFontSize;
    }

    /// <summary>Back to a full ring and the whole duration, unfrozen, for the next crash.</summary>
    public void ResetCounter()
    {
        counter?.FontSize = initialFontSize;
        fill?.FillAmount = 1f;
        countdown = duration;
        counter?.Text = Whole(duration);
        stop = false;
    }

    private IEnumerator Counter()
    {
        while (countdown > 0)
        {
            if (stop)
            {
                ShowLoading();
            }
            else
            {
                countdown -= Step;
                fill?.FillAmount -= Step / duration;
                counter?.Text = Whole(countdown);
            }

            yield return tick;
        }

        // Hiding the offer ends this sequence once this step is done.
        SceneObject.SetActive(false);
        StoryModeCoinManager.Instance?.ChangeCoinsUI();
        if (StoryModeManager.instance is { } manager) manager.timeCounter = 0;
        PanelsManager.Instance?.ActivePanel(LosePanel);
    }

    private void ShowLoading()
    {
        if (counter is null) return;
        counter.FontSize = LoadingFontSize;
        var at = Array.IndexOf(LoadingTexts, counter.Text);
        counter.Text = at is >= 0 and < 3 ? LoadingTexts[at + 1] : LoadingTexts[0];
    }

    // Whole seconds left, rounded up; never "-0".
    private static string Whole(float seconds)
    {
        var n = Math.Max(0, (int)MathF.Ceiling(seconds));
        return n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);
    }
}
