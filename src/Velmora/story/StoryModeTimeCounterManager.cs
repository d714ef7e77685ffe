using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Engine.UI;

namespace Velmora.Story;

/// <summary>
/// The best time of each level, shown on its label whenever the labels' object is shown, and the
/// ten times as the save record takes them. The line writes a time when a level is finished faster.
/// </summary>
public class StoryModeTimeCounterManager : Behaviour
{
    public static StoryModeTimeCounterManager? Instance;

    public const int LevelCount = 10;

    /// <summary>The best-time labels, level 0 first.</summary>
    public Label[] TimeCounters = [];

    static StoryModeTimeCounterManager() => AppRun.RegisterReset(() => Instance = null);

    /// <summary>Preference key of a level's best time.</summary>
    public static string TimeKey(int level) => "time_level_" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A fresh array of the ten best times in seconds, −1 where a level has none.</summary>
    public static float[] GetTimeLevels()
    {
        var times = new float[LevelCount];
        for (int k = 0; k < LevelCount; k++)
            times[k] = Preferences.GetFloat(TimeKey(k), -1f);
        return times;
    }

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    protected override void OnEnable()
    {
        for (var i = 0; i < Math.Min(LevelCount, TimeCounters.Length); i++)
            TimeCounters[i].Text = StoryModeManager.FormatTime(Math.Max(Preferences.GetFloat(TimeKey(i), 0f), 0f));
    }
}
