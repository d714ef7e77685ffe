using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Platform;

namespace Velmora.Online;

/// <summary>
/// The story leaderboard shown over the home menu: the best totals, best first, each as a time with
/// the player and the day it was first posted. The behaviour sits on its panel.
/// </summary>
public sealed class LeaderboardView : Behaviour
{
    /// <summary>One row per place, best first (scene-set): rank, time, player and date labels.</summary>
    public (Label Rank, Label Time, Label Player, Label Date)[] rows = [];

    /// <summary>Says the board is being read, is empty, or could not be read (scene-set).</summary>
    public Label? status;

    /// <summary>The player's own place, under the rows (scene-set); hidden while they have none.</summary>
    public Label? own;

    public const string OwnText = "Your place: {0} · {1}";
    public const string ReadingText = "Reading the board…";
    public const string EmptyText = "No times posted yet: finish all ten story levels to set one.";

    public int RowCount => rows.Length;

    /// <summary>Shows the panel while the board is read.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        Fill([]);
        ShowOwn(null);
        Say(ReadingText);
    }

    public void Show(LeaderboardScores scores)
    {
        SceneObject.SetActive(true);
        Fill(scores.Top);
        ShowOwn(scores.Player);
        if (scores.Problem is { } problem) Say($"The board cannot be read: {problem}");
        else Say(scores.Top.Count == 0 ? EmptyText : "");
    }

    public void Close()
    {
        Shell.AudioManager.Instance?.Play("Close");
        SceneObject.SetActive(false);
    }

    /// <summary>A board score (hundredths of a second) in the game's time format.</summary>
    public static string FormatScore(long hundredths) => Story.StoryModeManager.FormatTime(hundredths / 100f);

    private void Fill(IReadOnlyList<LeaderboardEntry> top)
    {
        for (var i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            var shown = i < top.Count;
            row.Rank.Transform.Parent!.SceneObject.SetActive(shown);
            if (!shown) continue;
            var entry = top[i];
            row.Rank.Text = entry.Rank.ToString(CultureInfo.InvariantCulture);
            row.Time.Text = FormatScore(entry.Score);
            row.Player.Text = entry.PlayerName;
            row.Date.Text = entry.Date.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
        }
    }

    private void ShowOwn(LeaderboardEntry? entry)
    {
        if (own is null) return;
        own.SceneObject.SetActive(entry is not null);
        if (entry is not null) own.Text = string.Format(CultureInfo.InvariantCulture, OwnText, entry.Rank, FormatScore(entry.Score));
    }

    private void Say(string text)
    {
        if (status is null) return;
        status.Text = text;
        status.SceneObject.SetActive(text.Length > 0);
    }
}
