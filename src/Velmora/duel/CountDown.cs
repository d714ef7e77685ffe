using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Duel;

/// <summary>The kick-off countdown on its label: whole seconds down to 0, then the race starts.</summary>
public sealed class CountDown : Behaviour
{
    /// <summary>The countdown's length, seconds.</summary>
    public float startTime = 10f;

    /// <summary>Seconds left.</summary>
    public float currentTime;

    private Label? counter;
    private int shown = int.MinValue;

    // The numbers as text, made once: the label changes once a second, not every frame.
    private static readonly string[] Numbers = Enumerable.Range(0, 100).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    protected override void Start()
    {
        counter = GetComponent<Label>();
        currentTime = startTime;
    }

    protected override void Update()
    {
        currentTime -= Time.DeltaTime;
        if (currentTime >= 0)
        {
            // Rounded to the nearest whole number, halves away from zero, as the "0" format does.
            var whole = (int)MathF.Round(currentTime, MidpointRounding.AwayFromZero);
            if (whole == shown || counter is null) return;
            shown = whole;
            counter.Text = whole < Numbers.Length ? Numbers[whole] : whole.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            StartGame();
        }
    }

    private void StartGame()
    {
        var gm = GameManager.instance;
        gm?.Arenas?.SetActive(true);
        gm?.line1?.SetActive(true);
        gm?.line2?.SetActive(true);
        SceneObject.SetActive(false);
        Transform.Parent?.SceneObject.SetActive(false);
    }
}
