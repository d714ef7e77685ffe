using Velmora.Engine.Core;
using Velmora.Engine.Storage;

namespace Velmora.Story;

/// <summary>
/// Run time and best times of the story. For now only what the save record needs: the ten
/// best times as the preference store holds them.
/// </summary>
public class StoryModeTimeCounterManager : Behaviour
{
    public const int LevelCount = 10;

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
}
