using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Storage;
using Velmora.Online;

namespace Velmora.Story;

/// <summary>
/// Posts the story's score, the sum of the ten best level times in hundredths of a second, at
/// every finish once the last level has a time. A behaviour of the story scene; a copy registers
/// as <see cref="Instance"/> when no live copy is registered.
/// </summary>
public sealed class StoryModeLeaderboard : Behaviour
{
    public static StoryModeLeaderboard? Instance;

    static StoryModeLeaderboard() => AppRun.RegisterReset(() => Instance = null);

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, SingleInstanceForm.RegisterIfNone);

    /// <summary>Called by the line at the finish, after the level's best time is written.</summary>
    public void PostScore()
    {
        if (!(Preferences.GetFloat(StoryModeTimeCounterManager.TimeKey(StoryModeTimeCounterManager.LevelCount - 1), 0f) > 0f)) return;

        var score = Score();
        var controller = PlayGamesController.Instance;
        if (!SingleInstance.IsAlive(controller))
        {
            Log.Warning($"Story leaderboard: no game services in this scene; score {score.ToString(CultureInfo.InvariantCulture)} not posted.");
            return;
        }

        Log.Info($"Story leaderboard: posting {score.ToString(CultureInfo.InvariantCulture)}");
        controller!.PostToLeaderboard(score);
    }

    /// <summary>
    /// The ten best times summed in single precision (a time of −1, a level not finished, adds
    /// nothing), floored to whole milliseconds, then cut to hundredths. Single precision on purpose:
    /// a total of 100.13 s scores 10013 here, where double arithmetic would give 10012.
    /// </summary>
    public static long Score()
    {
        float sum = 0f;
        for (var level = 0; level < StoryModeTimeCounterManager.LevelCount; level++)
        {
            var time = Preferences.GetFloat(StoryModeTimeCounterManager.TimeKey(level), -1f);
            if (time != -1f) sum += time;
        }

        float product = sum * 1000f;
        int milliseconds = (int)MathF.Floor(product);
        return milliseconds / 10;
    }
}
