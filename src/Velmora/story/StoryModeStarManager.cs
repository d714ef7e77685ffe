using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;
using Velmora.Progress;

namespace Velmora.Story;

/// <summary>
/// Stars of the story: counts the stars of the current visit, keeps the best per level (one digit
/// per level in <see cref="_starsLevels"/>) and the total, mirrors both in the preference store
/// and the save file, and draws the marks and locks of the level buttons.
/// </summary>
public class StoryModeStarManager : Behaviour
{
    public static StoryModeStarManager? Instance;

    /// <summary>Initial per-level stars: no stars on any of the ten levels.</summary>
    public const string NoStars = "0000000000";

    /// <summary>Total stars over all levels.</summary>
    public static int Stars;

    /// <summary>Best stars per level, one decimal digit per level.</summary>
    public static string _starsLevels = NoStars;

    private int _stars;
    private readonly string _starKey = "stars";
    private readonly string _starLevelsKey = "starsLevels";

    /// <summary>Shows the total.</summary>
    public Label? starsUI;

    /// <summary>The running level's star slots: child k lights the (k + 1)-th.</summary>
    public SceneObject? starsLevelUI;

    /// <summary>The same slots on the pause screen.</summary>
    public SceneObject? starsLevelPauseUI;

    // Button children: 2 the star group (its child 1 the marks), 3 the lock (its child 1 the threshold).
    public const int StarsChild = 2, MarksChild = 1, LockChild = 3, ThresholdChild = 1;

    static StoryModeStarManager() => AppRun.RegisterReset(() =>
    {
        Instance = null;
        Stars = 0;
        _starsLevels = NoStars;
    });

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    /// <summary>The statics came from the save file; the preference store wins only with more stars.</summary>
    protected override void Start()
    {
        if (Preferences.HasKey(_starKey) && Preferences.GetInt(_starKey) is var stored && stored > Stars) Stars = stored;
        else Save();

        if (Preferences.HasKey(_starLevelsKey) && Preferences.GetString(_starLevelsKey) is var levels && GetTotalStarsFromString(levels) > GetTotalStars())
            _starsLevels = levels;
        else SaveAllLevelsStars();

        UpdateStarsUI();
    }

    public int GetGlobalStars() => Stars;

    public void SetGlobalStars()
    {
        Stars = GetTotalStars();
        Save();
    }

    public void UpdateStarsUI()
    {
        starsUI?.Text = Stars.ToString(CultureInfo.InvariantCulture);
        UpateLevelsStarsAchieved();
        UpateLevelsLocked();
    }

    public int GetStars() => _stars;

    public void SetStars(int value) => _stars += value;

    public int GetStarsInLevel(int levelIndex) =>
        levelIndex >= 0 && levelIndex < _starsLevels.Length ? _starsLevels[levelIndex] - '0' : 0;

    /// <summary>Keeps the better of the stored and the new count; writes and saves either way.</summary>
    public void SetStarsInLevel(int levelIndex, int value)
    {
        var chars = _starsLevels.ToCharArray();
        if (levelIndex >= 0 && levelIndex < chars.Length && chars[levelIndex] - '0' < value) chars[levelIndex] = (char)('0' + value);
        _starsLevels = new string(chars);
        SaveAllLevelsStars();
    }

    private int GetTotalStars() => GetTotalStarsFromString(_starsLevels);

    private static int GetTotalStarsFromString(string str)
    {
        var total = 0;
        foreach (var c in str) total += c - '0';
        return total;
    }

    private void Save()
    {
        Preferences.SetInt(_starKey, Stars);
        SaveProgress();
    }

    private void SaveAllLevelsStars()
    {
        Preferences.SetString(_starLevelsKey, _starsLevels);
        SaveProgress();
    }

    private static void SaveProgress()
    {
        if (SingleInstance.IsAlive(DataManager.instance)) DataManager.instance!.Save();
        else DataManager.SaveProgress();
    }

    private static Transform? Buttons => LevelTrack.Instance?.levelsBTNHolder?.Transform;

    private void UpateLevelsStarsAchieved()
    {
        if (Buttons is not { } buttons) return;
        for (var i = 0; i < buttons.ChildCount; i++)
        {
            var marks = buttons.GetChild(i)!.GetChild(StarsChild)?.GetChild(MarksChild);
            if (marks is null) continue;
            var stars = Math.Min(GetStarsInLevel(i), marks.ChildCount);
            for (var k = 0; k < stars; k++) marks.GetChild(k)!.SceneObject.SetActive(true);
        }
    }

    private void UpateLevelsLocked()
    {
        if (Buttons is not { } buttons) return;
        for (var i = 1; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i)!;
            var cover = button.GetChild(LockChild);
            var text = cover?.GetChild(ThresholdChild)?.SceneObject.GetComponent<Label>()?.Text;
            if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var threshold))
            {
                // Unreadable scene data keeps the level shut rather than opening it by mistake.
                Log.Error($"Level button \"{button.SceneObject.Path}\" has no star threshold (\"{text}\"); it stays locked.");
                threshold = int.MaxValue;
            }

            var open = Stars >= threshold;
            button.SceneObject.GetComponent<Selectable>()?.Interactable = open;
            cover?.SceneObject.SetActive(!open);
        }

        StoryModeLevels.Instance?.ShowNextLevelControls();
    }

    /// <summary>Lights the first collected-star slots on the play bar and the pause screen.</summary>
    public void UpdateLevelStarsUI()
    {
        Light(starsLevelUI);
        Light(starsLevelPauseUI);
    }

    private void Light(SceneObject? slots)
    {
        if (slots is null) return;
        var t = slots.Transform;
        for (var k = 0; k < Math.Min(_stars, t.ChildCount); k++) t.GetChild(k)!.SceneObject.SetActive(true);
    }
}
