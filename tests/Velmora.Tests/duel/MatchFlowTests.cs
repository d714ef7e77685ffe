/*
 * Plays duel matches through a GameTestHost, which loads scenes, clicks buttons and steps time,
 * then checks both the screen and the static match state. A match runs from the customisation
 * panel through the arena chooser and countdown to a crash, which either reloads the scene for the
 * next round or brings up the result. Choices, scores and the arena index outlive a reload because
 * they sit in statics of GameManager, Head and ArenasPanel. The tests therefore read those fields
 * beside the labels, and some write them to start from a score in mid-match.
 */
using Velmora.Duel;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Progress;
using static Velmora.Tests.Duel.DuelDriver;

namespace Velmora.Tests.Duel;

/// <summary>
/// The tests write static game state, so they share one xUnit collection, whose classes do not run
/// in parallel with each other.
/// </summary>
[Collection("Game")]
public class MatchFlowTests
{
    [Theory]
    [InlineData(TwoPlayers, "Player 2")]
    [InlineData(VsComputer, "Computer")]
    public void The_first_visit_opens_the_customisation_panel_with_the_defaults(int scene, string secondName)
    {
        using var host = new GameTestHost();
        host.Load(scene);
        Assert.True(host.Active(At.CustomPanel));
        Assert.False(host.Active(At.Countdown));
        Assert.False(host.Get("Line1").ActiveSelf || host.Get("Line2").ActiveSelf || host.Get("Arenas").ActiveSelf);
        Assert.Equal("Player 1", host.Shown(At.Name1));
        Assert.Equal(secondName, host.Shown(At.Name2));
        Assert.Equal(3, GameManager.rounds);
        // Dropdown index 0 stands for 3 rounds, so the control, its label and the static must
        // agree from the start.
        Assert.Equal(0, host.Get<Dropdown>(At.Rounds).Value);
        Assert.Equal("Rounds : 3", host.Shown(At.RoundsLabel));
        // CustomOn is still false while a first visit shows the panel; leaving through the Shop or
        // Home button sets it, as other tests here check.
        Assert.False(GameManager.CustomOn);
    }

    [Fact]
    public void The_next_round_keeps_the_choices_scores_and_arena_and_goes_straight_to_the_countdown()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.Type(At.Column(1) + "/Name", "Ada");
        host.Type(At.Column(2) + "/Name", "Brook");
        host.ClickOrFail(At.Column(1) + "/Colours/Lime");
        host.ClickOrFail(At.Column(2) + "/Colours/Gold");
        host.ClickOrFail(At.Column(1) + "/Heads/Star");
        host.ClickOrFail(At.Column(2) + "/Heads/Heart");
        host.ClickOrFail(At.Column(1) + "/Effects/Spark");
        host.ClickOrFail(At.Column(2) + "/Effects/Snow");
        // The argument names who crashes, so the point goes to player 2 and the reloaded scene
        // must show 0 to 1.
        host.PlayRound("player 1", arena: 3);

        // The reloaded scene: no customisation, the countdown at once.
        Assert.False(host.Active(At.CustomPanel));
        Assert.False(host.Active(At.Chooser));
        Assert.True(host.Active(At.Countdown));
        Assert.Equal(("0", "1"), (host.Shown(At.Score1), host.Shown(At.Score2)));
        Assert.Equal(("Ada", "Brook"), (host.Shown(At.Name1), host.Shown(At.Name2)));

        // This kick-off names no arena, so the index 3 checked below has to come from the round
        // before.
        host.KickOff();
        // Entries 2 and 5 are the Lime and Gold clicked above; every coloured part is compared
        // with the palette rather than with literal colours.
        var lime = Content.Palette.Entries[2].Color;
        var gold = Content.Palette.Entries[5].Color;
        Assert.Equal(3, ArenasPanel.arenaIndex);
        Assert.True(host.Get("Arenas/Core").ActiveSelf);
        // Checking Core alone would miss a second arena left on, so the active ones among the five
        // children are counted as well.
        Assert.Equal(1, Enumerable.Range(0, 5).Count(i => host.Get("Arenas").Transform.GetChild(i)!.SceneObject.ActiveSelf));
        var head1 = host.Get<SpriteRenderer>("Line1/Head");
        var head2 = host.Get<SpriteRenderer>("Line2/Head");
        Assert.Equal((lime, gold), (head1.Color, head2.Color));
        Assert.Equal(("head_star", "head_heart"), (head1.Sprite?.Name, head2.Sprite?.Name));
        Assert.Equal(lime, host.Get<LineRenderer>("Line1/Tail").StartColor);
        Assert.Equal(gold, host.Get<LineRenderer>("Line2/Tail").EndColor);
        // The effect takes its sprite from the chosen effect but its colour from the line's
        // colour, so both are checked.
        var effect1 = host.Get<ParticleSystem>("Line1/Head/Effect");
        var effect2 = host.Get<ParticleSystem>("Line2/Head/Effect");
        Assert.Equal(("effect_spark", "effect_snow"), (effect1.Sprite?.Name, effect2.Sprite?.Name));
        Assert.Equal((lime, gold), (effect1.StartColor, effect2.StartColor));
        Assert.Equal((lime, gold), (host.Get<Label>(At.Name1).Color, host.Get<Label>(At.Name2).Color));
    }

    /// <summary>
    /// Each row gives one crash from a set score. With 3 rounds, 2 to 1 and player 2 crashing,
    /// player 1 reaches 3 and wins; from 1 to 2 the same crash makes it 2 to 2 and the match goes
    /// on. A head-on crash at 2 to 2 takes both sides to 3, which ends the match as a draw. There
    /// is no two-point lead rule: 9 to 8 plus a point for player 2 gives 9 to 9 in a match of 10,
    /// and the next point decides.
    /// </summary>
    public static TheoryData<int, int, int, string, bool, string?> EndRule => new()
    {
        // rounds, scores before the round, who crashes, match over, winner shown (null: a draw)
        { 3, 2, 1, "player 2", true, "Player 1" },
        { 3, 1, 2, "player 2", false, null },
        { 3, 2, 2, "player 1", true, "Player 2" },
        { 3, 2, 2, "head-on", true, null },
        { 5, 3, 0, "player 2", false, null },
        { 5, 4, 0, "player 2", true, "Player 1" },
        { 5, 4, 4, "head-on", true, null },
        { 10, 8, 9, "player 1", true, "Player 2" },
        { 10, 9, 8, "player 1", false, null },
        { 10, 9, 9, "head-on", true, null },
    };

    /// <summary>
    /// Inverse of the dropdown's order of 3, 5 and 10. Any other count also maps to index 2, so a
    /// wrong row in the table is caught by the check on GameManager.rounds after the choice.
    /// </summary>
    private static int DropdownIndex(int rounds) => rounds switch { 3 => 0, 5 => 1, _ => 2 };

    [Theory]
    [MemberData(nameof(EndRule))]
    public void A_match_ends_when_a_score_reaches_the_round_count(int rounds, int before1, int before2, string crash, bool over, string? winner)
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.ChooseRounds(DropdownIndex(rounds));
        Assert.Equal(rounds, GameManager.rounds);
        host.KickOff();
        // The earlier rounds of the match, as the score stands.
        Head.scorePlayer1 = GameManager.scorePlayer1 = before1;
        // Head and GameManager each hold a copy of the score, so both are set to the same value
        // before the crash adds its point.
        Head.scorePlayer2 = GameManager.scorePlayer2 = before2;
        // Kept from before the crash because a lookup by name after a reload would find the new
        // scene's object; whether this one is destroyed tells a reload from a match that has
        // ended.
        var lineBefore = host.Get("Line1");
        host.Crash(crash);
        host.Advance();

        // A winner of null in these rows does not mean a draw, as no result is shown, so the test
        // returns before the checks on the win card.
        if (!over)
        {
            Assert.True(lineBefore.IsDestroyed, "the scene reloaded for the next round");
            Assert.True(host.Active(At.Countdown));
            Assert.False(host.Active(At.WinPanel));
            return;
        }

        // The scene stays; the result comes 0.1 s after the crash.
        Assert.False(lineBefore.IsDestroyed);
        Assert.False(host.Active(At.WinPanel));
        host.AdvanceSeconds(0.1);
        Assert.True(host.Active(At.WinPanel));
        // The or-chain is false just when all four objects are off, so neither the lines, the
        // score display nor the arenas stay behind the result.
        Assert.False(host.Get("Line1").ActiveSelf || host.Get("Line2").ActiveSelf || host.Get("Canvas/UI").ActiveSelf || host.Get("Arenas").ActiveSelf);
        Assert.Contains("Win", host.PlayedSounds);
        // The card is compared with the live statics, which already include the point from this
        // crash, not with the scores put in beforehand.
        Assert.Equal(Head.scorePlayer1.ToString(), host.Shown(At.WinCard + "/Score1"));
        Assert.Equal(Head.scorePlayer2.ToString(), host.Shown(At.WinCard + "/Score2"));
        // WinTXT and WinnerName show together, and DrawTXT shows in their place when both scores
        // are level.
        Assert.Equal(winner is null, host.Active(At.WinCard + "/DrawTXT"));
        Assert.Equal(winner is not null, host.Active(At.WinCard + "/WinTXT"));
        Assert.Equal(winner is not null, host.Active(At.WinCard + "/WinnerName"));
        if (winner is not null)
        {
            Assert.Equal(winner, host.Shown(At.WinCard + "/WinnerName"));
            // No colour was picked in this test, so the players still have their defaults, palette
            // entries 0 and 1.
            var colour = winner == "Player 1" ? Content.Palette.Entries[0].Color : Content.Palette.Entries[1].Color;
            Assert.Equal(colour, host.Get<Label>(At.WinCard + "/WinnerName").Color);
        }

        Assert.Equal(host.Get<Label>(At.Score1).Color, host.Get<Label>(At.WinCard + "/Score1").Color);
    }

    /// <summary>
    /// Scene 1 is where Home leads and scene 4 is the shop; Replay loads the duel scene again.
    /// </summary>
    [Theory]
    [InlineData("Canvas/WinPanel/Card/Replay", TwoPlayers)]
    [InlineData("Canvas/WinPanel/Card/Home", 1)]
    [InlineData("Canvas/WinPanel/Card/Shop", 4)]
    public void Leaving_the_result_resets_the_match_but_keeps_the_choices(string button, int scene)
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.Type(At.Column(1) + "/Name", "Ada");
        host.ChooseRounds(1);
        host.ClickOrFail(At.Column(1) + "/Colours/Violet");
        host.KickOff(arena: 2);
        // Index 1 chose 5 rounds, so 4 points plus the one from player 2's crash make 5 and end
        // the match in a single round.
        Head.scorePlayer1 = GameManager.scorePlayer1 = 4;
        host.Crash("player 2");
        // Longer than the 0.1 s delay before the result, so the panel is up when the button is
        // clicked.
        host.AdvanceSeconds(0.2);
        Assert.True(host.Active(At.WinPanel));

        // Drops the sounds of the round, so the Click found below belongs to the button.
        host.PlayedSounds.Clear();
        host.ClickOrFail(button);
        Assert.Equal(scene, host.Scenes.ActiveSceneIndex);
        Assert.Equal((0, 0, 0, 0), (Head.scorePlayer1, Head.scorePlayer2, GameManager.scorePlayer1, GameManager.scorePlayer2));
        // The index -1 means no arena is chosen; if the old index survived, Play would have no
        // reason to open the chooser again.
        Assert.Equal(-1, ArenasPanel.arenaIndex);
        // From here on the values are the player's choices, which outlive the match: round count,
        // name and colour.
        Assert.Equal(5, GameManager.rounds);
        Assert.Equal("Ada", GameManager.Name1);
        Assert.Equal(Content.Palette.Entries[4].Color, GameManager.Color1);
        Assert.Contains("Click", host.PlayedSounds);
        if (scene == 4) Assert.Equal(TwoPlayers, ShopManager.previousScene);

        // Back in the duel: a new match starts with the customisation panel and the chooser.
        if (scene != TwoPlayers) host.Load(TwoPlayers);
        else host.Advance();
        Assert.True(host.Active(At.CustomPanel));
        Assert.Equal("Ada", host.Shown(At.Name1));
        Assert.Equal(("0", "0"), (host.Shown(At.Score1), host.Shown(At.Score2)));
        // The fresh dropdown has to be set from the stored count of 5, or it would show index 0
        // while the game plays to 5.
        Assert.Equal(1, host.Get<Dropdown>(At.Rounds).Value);
        Assert.Equal("Rounds : 5", host.Shown(At.RoundsLabel));
        host.ClickOrFail(At.Play);
        Assert.True(host.Active(At.Chooser));
        // Until the player picks one in the chooser, all five arenas stay off.
        Assert.DoesNotContain(Enumerable.Range(0, 5), i => host.Get("Arenas").Transform.GetChild(i)!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_shop_button_clicks_twice_in_one_frame_and_the_shop_returns_here()
    {
        using var host = new GameTestHost();
        host.Load(VsComputer);
        // Cleared after loading because the next check compares the whole list and would fail on
        // any earlier sound.
        host.PlayedSounds.Clear();
        host.ClickOrFail("Canvas/CustomPanel/Bottom/Shop");
        Assert.Equal(["Click", "Click"], host.PlayedSounds);
        Assert.Equal(4, host.Scenes.ActiveSceneIndex);
        // The shop's Back button returns to this scene, so it must be the duel that was left and
        // not a fixed one.
        Assert.Equal(VsComputer, ShopManager.previousScene);
        Assert.True(GameManager.CustomOn);

        host.ClickOrFail("Canvas/Back");
        Assert.Equal(VsComputer, host.Scenes.ActiveSceneIndex);
    }

    [Fact]
    public void The_rounds_dropdown_writes_the_label_and_the_round_count()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        // The choices run 10, 5, 3 so that the log can be seen without the message for 3 before
        // that entry is chosen.
        host.ChooseRounds(2);
        Assert.Equal((10, "Rounds : 10"), (GameManager.rounds, host.Shown(At.RoundsLabel)));
        host.ChooseRounds(1);
        Assert.Equal((5, "Rounds : 5"), (GameManager.rounds, host.Shown(At.RoundsLabel)));
        Assert.False(host.MemoryLog.Contains("roundset3"));
        host.ChooseRounds(0);
        Assert.Equal((3, "Rounds : 3"), (GameManager.rounds, host.Shown(At.RoundsLabel)));
        Assert.True(host.MemoryLog.Contains("roundset3"));

        // Nothing but 3, 5 and 10 ever reaches the game.
        host.With(() => host.Get<GameManager>("GameManager").SetRounds(7));
        // The 7 is not stored: the count is still the 3 chosen just before.
        Assert.Equal(3, GameManager.rounds);
        Assert.Equal(["3 rounds", "5 rounds", "10 rounds"], host.Get<Dropdown>(At.Rounds).Options);
    }

    [Fact]
    public void A_computer_driven_head_without_a_bot_in_the_scene_says_so_once()
    {
        using var host = new GameTestHost();
        host.Load(TwoPlayers);
        host.KickOff();
        // A set-up fault: the two-player scene has no computer to drive this head.
        host.Head2().vsComputer = true;
        // Both positions are taken after the flag is set, so the second that follows covers the
        // faulty state alone.
        var start = host.Head2().Transform.Position;
        var start1 = host.Head1().Transform.Position;
        host.AdvanceSeconds(1);
        // One second spans many frames, so a count of 1 shows that the error is not repeated on
        // each of them.
        Assert.Equal(1, host.MemoryLog.Count("has no Bot", Engine.Core.LogLevel.Error));
        Assert.Equal(start, host.Head2().Transform.Position);
        Assert.NotEqual(start1, host.Head1().Transform.Position); // the rest of the game runs on
    }

    [Theory]
    [InlineData("TwoPlayers", TwoPlayers)]
    [InlineData("VersusComputer", VsComputer)]
    public void The_start_menu_leads_into_the_duel_and_its_home_button_back(string button, int scene)
    {
        using var host = new GameTestHost();
        // Starts at the home scene rather than loading the duel directly, so the menu button
        // itself is what picks the scene.
        host.Start(Scenes.BuildList.Home);
        host.Advance();
        host.PassHomeGreetings();
        host.ClickOrFail("Canvas/Menu/" + button);
        host.Advance();
        Assert.Equal(scene, host.Scenes.ActiveSceneIndex);
        Assert.True(host.Active(At.CustomPanel));
        host.ClickOrFail("Canvas/CustomPanel/Bottom/Home");
        Assert.Equal(Scenes.BuildList.Home, host.Scenes.ActiveSceneIndex);
        Assert.True(GameManager.CustomOn);
    }
}
