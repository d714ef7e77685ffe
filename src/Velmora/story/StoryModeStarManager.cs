using Velmora.Engine.Core;

namespace Velmora.Story;

/// <summary>
/// Stars and level unlocking of the story. For now only the values that the save record
/// carries; they last for the app run.
/// </summary>
public class StoryModeStarManager : Behaviour
{
    /// <summary>Initial per-level stars: no stars on any of the ten levels.</summary>
    public const string NoStars = "0000000000";

    /// <summary>Total stars over all levels.</summary>
    public static int Stars;

    /// <summary>Best stars per level, one decimal digit per level.</summary>
    public static string _starsLevels = NoStars;

    static StoryModeStarManager() => AppRun.RegisterReset(() =>
    {
        Stars = 0;
        _starsLevels = NoStars;
    });
}
