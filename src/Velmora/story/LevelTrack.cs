using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Story;

/// <summary>
/// The progress track (and its copy on the pause screen), filling as the line climbs to the
/// finish; its colours; and the win screen's level name and stars. It also owns the holder of
/// the level buttons that the star manager draws on.
/// </summary>
public sealed class LevelTrack : Behaviour
{
    public static LevelTrack? Instance;

    public Slider? levelTrackSlider;
    public Slider? pauseLevelTrackSlider;

    /// <summary>The win screen's level name.</summary>
    public Label? levelName;

    /// <summary>The win screen's stars: entry k for the (k + 1)-th collected star.</summary>
    public SceneObject[] starIMG = [];

    /// <summary>The ten level buttons; child 1 of each is its name label.</summary>
    public SceneObject? levelsBTNHolder;

    /// <summary>The line's head, which carries its sprite.</summary>
    public Transform? line;

    /// <summary>The courses; child 0 of each is its finish.</summary>
    public Transform? levelsHolder;

    /// <summary>The constant the track divides by: a finish at y ≈ 74.2 (74.2² ≈ 5500) fills it.</summary>
    public const float Divisor = 5500f;

    /// <summary>The bar's width at a full track, canvas units.</summary>
    public const float BarWidth = 220f;

    public const int BarChild = 1, NameChild = 1;

    private float distance;
    private RectTransform? _tailUI;
    private RectTransform? _pauseTailUI;

    static LevelTrack() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    protected override void Start()
    {
        var level = StoryModeLevels.Instance?.GetLevel() ?? 0;
        var finish = levelsHolder?.GetChild(level)?.GetChild(0);
        distance = finish?.Position.Y ?? 0f;
        _tailUI = levelTrackSlider?.Transform.GetChild(BarChild)?.SceneObject.GetComponent<RectTransform>();
        _pauseTailUI = pauseLevelTrackSlider?.Transform.GetChild(BarChild)?.SceneObject.GetComponent<RectTransform>();
    }

    protected override void Update()
    {
        if (line is null) return;
        var v = line.Position.Y * (distance / Divisor);
        pauseLevelTrackSlider?.Value = v;
        levelTrackSlider?.Value = v;
    }

    /// <summary>The track slider's value-changed handler: the bars' width follows it.</summary>
    public void TailUIChanger(float value)
    {
        if (_tailUI is null) return;
        var height = _tailUI.SizeDelta.Y;
        _tailUI.SizeDelta = new Vector2(value * BarWidth, height);
        _pauseTailUI?.SizeDelta = new Vector2(value * BarWidth, height);
    }

    /// <summary>Tints the track in the line's colour, fully opaque.</summary>
    public void ChangeColor()
    {
        var sprite = line?.SceneObject.GetComponent<SpriteRenderer>();
        if (sprite is null) return;
        var c = sprite.Color.WithAlpha(1f);
        Tint(levelTrackSlider, c);
        Tint(pauseLevelTrackSlider, c);
    }

    private static void Tint(Slider? slider, Color c)
    {
        if (slider is null) return;
        for (var child = 3; child >= 1; child--)
            slider.Transform.GetChild(child)?.SceneObject.GetComponent<Image>()?.Color = c;
    }

    /// <summary>At the finish: the win screen's name and stars, and the level's stars recorded.</summary>
    public void LevelStars()
    {
        var level = StoryModeLevels.Instance?.GetLevel() ?? 0;
        var nameLabel = levelsBTNHolder?.Transform.GetChild(level)?.GetChild(NameChild)?.SceneObject.GetComponent<Label>();
        if (nameLabel is not null) levelName?.Text = nameLabel.Text;
        var stars = StoryModeStarManager.Instance;
        var n = stars?.GetStars() ?? 0;
        for (var k = 0; k < Math.Min(n, starIMG.Length); k++) starIMG[k].SetActive(true);
        if (stars is null) return;
        stars.SetStarsInLevel(level, n);
        stars.SetGlobalStars();
        stars.UpdateStarsUI();
    }
}
