/*
 * Walks a duel from the customisation panel through the arena chooser, the rounds announcement and
 * the countdown to the moment the lines go active, clicking through DuelDriver's panel paths. The
 * chosen arena and the play count are statics on ArenasPanel and GameManager, so they outlive the
 * scene reload between rounds, and the tests check when each changes or resets. The shared "Game"
 * collection keeps xUnit from running these tests in parallel with others in it that touch the
 * same statics.
 */
using Velmora.Duel;
using Velmora.Engine.UI;
using static Velmora.Tests.Duel.DuelDriver;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class ArenaCountdownTests
{
    /// <summary>
    /// Reads each child's own flag rather than its visibility, so the chosen arena is reported even
    /// while the "Arenas" parent is switched off: picking Crossroads gives [2] before kick-off.
    /// </summary>
    private static int[] ActiveArenas(GameTestHost host)
    {
        var t = host.Get("Arenas").Transform;
        return Enumerable.Range(0, t.ChildCount).Where(i => t.GetChild(i)!.SceneObject.ActiveSelf).ToArray();
    }

    [Fact]
    public void Choosing_an_arena_announces_the_rounds_then_counts_down_to_the_race()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ClickOrFail(At.Play);
        Assert.True(host.Active(At.Chooser));
        Assert.True(host.Active(At.CustomPanel), "the panel stays up behind the chooser");
        // Drops whatever sounded up to here, so the "Close" found below comes from picking the
        // arena.
        host.PlayedSounds.Clear();
        host.ClickOrFail(At.Chooser + "/Arenas/Crossroads");
        var chosenAt = host.Time.Time;

        Assert.Equal(2, ArenasPanel.arenaIndex);
        Assert.Equal([2], ActiveArenas(host));
        Assert.False(host.Get("Arenas").ActiveSelf, "the arena shows at kick-off");
        Assert.Contains("Close", host.PlayedSounds);
        Assert.False(host.Active(At.Chooser) || host.Active(At.CustomPanel));
        Assert.True(host.Active(At.RoundsText));
        Assert.Equal(1, GameManager.PlayCounter);

        // The announcement holds for the wait, then the countdown takes over.
        Assert.True(host.AdvanceUntil(() => host.Active(At.Countdown), 5));
        Assert.InRange(host.Time.Time - chosenAt, 2.98, 3.05);
        Assert.False(host.Active(At.RoundsText));

        var shown = new List<string>();
        var countdownAt = host.Time.Time;
        // Line1 going active marks kick-off; the 5-second limit ends the loop if that never comes,
        // and the range check on the time then fails.
        while (!host.Get("Line1").ActiveSelf && host.Time.Time - countdownAt < 5)
        {
            host.Advance();
            var text = host.ShownText(At.Counter);
            // Only a change of text is kept, so many frames of "3" add one entry; null and empty
            // texts are skipped.
            if (text is { Length: > 0 } && (shown.Count == 0 || shown[^1] != text)) shown.Add(text);
        }

        Assert.Equal(["3", "2", "1", "0"], shown);
        Assert.InRange(host.Time.Time - countdownAt, 3.0, 3.05);
        Assert.True(host.Get("Arenas").ActiveSelf && host.Get("Line2").ActiveSelf);
        Assert.False(host.Active(At.Countdown) || host.Get(At.Counter).ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_each_number_for_about_a_second_rounding_to_the_nearest()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ChooseArena();
        host.AdvanceUntil(() => host.Active(At.Countdown), 5);
        var start = host.Time.Time;
        var firstSeen = new Dictionary<string, double>();
        while (!host.Get("Line1").ActiveSelf)
        {
            host.Advance();
            var text = host.ShownText(At.Counter) ?? "";
            // TryAdd keeps the first sighting, so each entry holds the seconds elapsed when that
            // number appeared.
            firstSeen.TryAdd(text, host.Time.Time - start);
        }

        // "3" from the start; "2" once 2.5 s are left, ..., "0" for the last half second.
        Assert.InRange(firstSeen["3"], 0, 0.04);
        Assert.InRange(firstSeen["2"], 0.49, 0.54);
        Assert.InRange(firstSeen["1"], 1.49, 1.54);
        Assert.InRange(firstSeen["0"], 2.49, 2.54);
    }

    [Fact]
    public void The_arena_is_remembered_across_rounds_and_forgotten_by_replay()
    {
        using var host = new GameTestHost();
        host.Load(VsComputer);
        host.PlayRound("player 1", arena: 4);
        Assert.True(host.Active(At.Countdown));
        Assert.Equal([4], ActiveArenas(host));
        // The customisation panel is closed in a second round, so KickOff skips the chooser and
        // its default arena 0 is not used; arena 4 has to come from the remembered index.
        host.PlayRound("player 1");
        Assert.Equal([4], ActiveArenas(host));
        Assert.Equal(1, GameManager.PlayCounter);

        // Both copies of the score are set, so player 1's next crash gives player 2 the third
        // point and ends the match.
        Head.scorePlayer2 = GameManager.scorePlayer2 = 2;
        host.PlayRound("player 1");
        Assert.True(host.Active(At.WinPanel));
        host.ClickOrFail(At.WinCard + "/Replay");
        host.Advance();
        Assert.Equal(-1, ArenasPanel.arenaIndex);
        Assert.Empty(ActiveArenas(host));
        host.ClickOrFail(At.Play);
        Assert.True(host.Active(At.Chooser));
        host.ClickOrFail(At.Chooser + "/Arenas/Pillars");
        // Replay leaves the count alone; choosing an arena again raises it from 1 to 2.
        Assert.Equal(2, GameManager.PlayCounter);
        Assert.Equal([1], ActiveArenas(host));
    }

    [Fact]
    public void The_chooser_can_be_closed_back_to_the_customisation_panel()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ClickOrFail(At.Play);
        host.PlayedSounds.Clear();
        host.ClickOrFail(At.Chooser + "/Back");
        Assert.Equal(["Close"], host.PlayedSounds);
        Assert.False(host.Active(At.Chooser));
        Assert.True(host.Active(At.CustomPanel));
        Assert.Equal(0, GameManager.PlayCounter);
        Assert.Equal(-1, ArenasPanel.arenaIndex);
    }
}
