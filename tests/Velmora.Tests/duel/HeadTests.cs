using System.Numerics;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class HeadTests
{
    /// <summary>A two-player race on the plain arena with both heads placed by <paramref name="place"/>.</summary>
    private static GameTestHost Race(Action<GameTestHost> place, int fps = 60)
    {
        var host = new GameTestHost { FramesPerSecond = fps };
        host.Load(DuelDriver.TwoPlayers);
        host.KickOff();
        place(host);
        return host;
    }

    /// <summary>Runs until either score moves; the frames' sounds are collected from the start.</summary>
    private static void RunToCrash(GameTestHost host, double maxSeconds = 6)
    {
        var scored = host.AdvanceUntil(() => Head.scorePlayer1 + Head.scorePlayer2 > 0, maxSeconds);
        Assert.True(scored, "a head crashes");
        // A few more steps: the crashed head keeps touching what it hit, and must not score again.
        host.Step(3);
    }

    public static TheoryData<string, int, int, int> Crashes => new()
    {
        // the crash, the scores after it, the "Collision" sounds (one per contact)
        { "player 1 into the border", 0, 1, 1 },
        { "player 2 into the border", 1, 0, 1 },
        { "player 1 into the other trail", 0, 1, 1 },
        { "player 1 into its own older trail", 0, 1, 1 },
        { "head-on", 1, 1, 2 },
        { "player 1 onto a trail by the border", 0, 1, 2 },
    };

    private static void Setup(string crash, GameTestHost h)
    {
        switch (crash)
        {
            case "player 1 into the border":
                h.Head1().Place(-7.5f, 0, 90);
                h.Head2().Place(5, 2, 0);
                break;
            case "player 2 into the border":
                h.Head1().Place(-5, -2, 0);
                h.Head2().Place(7.5f, 0, 270);
                break;
            case "player 1 into the other trail":
                h.Head1().Place(-3, 0, 270);
                h.Head2().Place(0, 1, 180);
                break;
            case "player 1 into its own older trail":
                h.Head1().Place(-3, 0, 270);
                h.Head2().Place(5, -3, 0);
                h.Input.SetScripted("Horizontal", 1);
                break;
            case "head-on":
                h.Head1().Place(-2, 0, 270);
                h.Head2().Place(2, 0, 90);
                break;
            case "player 1 onto a trail by the border":
                // Player 2 runs down beside the left wall; player 1 then lands where it touches both.
                h.Head1().speed = 0;
                h.Head2().Place(-8.3f, 3, 180);
                h.Advance();
                h.AdvanceSeconds(1.5);
                // Running down between them: 0.07 from the wall's face and 0.08 from the trail.
                h.Head1().Place(-8.38f, 1.5f, 180);
                h.Head1().speed = 2;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Crashes))]
    public void A_crash_scores_once_for_the_other_player(string crash, int score1, int score2, int contacts)
    {
        using var host = Race(h => Setup(crash, h));
        RunToCrash(host);
        Assert.Equal((score1, score2), (Head.scorePlayer1, Head.scorePlayer2));
        Assert.Equal((score1, score2), (GameManager.scorePlayer1, GameManager.scorePlayer2));
        Assert.Equal(contacts, host.PlayedSounds.Count(s => s == "Collision"));
    }

    [Fact]
    public void A_crashed_head_stops_and_the_undecided_round_restarts_at_once()
    {
        using var host = Race(h =>
        {
            h.Head1().Place(-7.5f, 0, 90);
            h.Head2().Place(5, 2, 0);
        });
        var firstHead = host.Head1();
        // The crash frame ends with the reload: the old head is gone, stopped.
        Assert.True(host.AdvanceUntil(() => firstHead.SceneObject.IsDestroyed, 2));
        Assert.Equal((0f, 0f), (firstHead.speed, firstHead.rotationSpeed));
        // It stopped on touching the wall's inner face: radius 0.08 plus the edge skin, within one step.
        Assert.InRange(firstHead.Transform.Position.X - Content.Arenas.Left, 0.05f, 0.09f);
        Assert.Equal(DuelDriver.TwoPlayers, host.Scenes.ActiveSceneIndex);
        Assert.NotSame(firstHead, host.Head1());
        Assert.False(host.Get("Line1").ActiveSelf, "the new round waits for its countdown");
        Assert.Equal((0, 1), (Head.scorePlayer1, Head.scorePlayer2));
    }

    [Fact]
    public void An_untagged_object_is_passed_through()
    {
        using var host = Race(h =>
        {
            h.Head1().Place(-3, 0, 270);
            h.Head2().Place(5, 2, 0);
            h.Head2().speed = 0;
            h.With(() =>
            {
                var block = new SceneObject("Decoration");
                block.Transform.Position = new Vector3(-2, 0, 0);
                block.AddComponent<BoxCollider>().Size = new Vector2(0.3f);
            });
        });
        host.AdvanceSeconds(1);
        Assert.Equal(2f, host.Head1().speed);
        Assert.True(host.Head1().Transform.Position.X > -1.6f, "the head went on past the block");
        Assert.DoesNotContain("Collision", host.PlayedSounds);
        Assert.Equal(0, Head.scorePlayer1 + Head.scorePlayer2);
    }

    public static TheoryData<float, int> FreshTrail => new()
    {
        // steering, frames per second
        { 0f, 60 }, { 1f, 60 }, { -1f, 60 },
        { 0f, 30 }, { 1f, 30 }, { 1f, 144 }, { -1f, 144 }, { 1f, 20 },
    };

    [Theory]
    [MemberData(nameof(FreshTrail))]
    public void A_head_never_touches_its_own_fresh_trail(float steering, int fps)
    {
        using var host = Race(h =>
        {
            h.Head1().Place(-3, 0, 270);
            h.Head2().Place(6, -3, 0);
            h.Head2().speed = 0;
            h.Input.SetScripted("Horizontal", steering);
        }, fps);
        // A full circle at 250 °/s takes 1.44 s; just short of closing it the head has only its fresh trail near.
        host.AdvanceSeconds(steering == 0 ? 4 : 1.3);
        Assert.Equal(0, Head.scorePlayer1 + Head.scorePlayer2);
        Assert.Equal(2f, host.Head1().speed);
        Assert.True(host.Tail1().points.Count > 10);
    }

    [Fact]
    public void Positive_steering_turns_right_and_the_move_comes_before_the_turn()
    {
        using var host = Race(h =>
        {
            h.Head1().Place(0, 0, 0);
            h.Head2().Place(6, -3, 0);
            h.Head2().speed = 0;
            h.Input.SetScripted("Horizontal", 1);
        }, fps: 50);
        host.Advance(); // start-up, the first point and one fixed step; the axis is read after it
        Assert.Equal(0f, host.Head1().Transform.Position.X, 5);
        Assert.Equal(0.04f, host.Head1().Transform.Position.Y, 5);
        Assert.Equal(0f, host.Head1().Transform.Angle);
        host.Advance();
        // Moved up first, then turned clockwise by 250 × 0.02 = 5 degrees.
        var head = host.Head1().Transform;
        Assert.Equal(0f, head.Position.X, 5);
        Assert.Equal(0.08f, head.Position.Y, 5);
        Assert.Equal(355f, head.Angle, 3);
    }

    public static TheoryData<string, int, int> SteeringInputs => new()
    {
        // what is held, the player it steers, 1 right or -1 left
        { "key D", 1, 1 }, { "key A", 1, -1 },
        { "key Right", 2, 1 }, { "key Left", 2, -1 },
        { "pad 0 stick right", 1, 1 }, { "pad 1 d-pad left", 2, -1 },
    };

    [Theory]
    [MemberData(nameof(SteeringInputs))]
    public void Each_player_steers_with_their_own_keys_and_pad(string held, int player, int direction)
    {
        using var host = Race(h =>
        {
            h.Head1().Place(-3, 0, 0);
            h.Head2().Place(3, 0, 0);
            var state = h.Input.State;
            switch (held)
            {
                case "pad 0 stick right":
                    state.SetPad(0, true);
                    state.SetPadAxis(0, PadAxis.LeftX, 1);
                    break;
                case "pad 1 d-pad left":
                    state.SetPad(1, true);
                    state.SetPadButton(1, PadButton.DpadLeft, true);
                    break;
                default:
                    state.SetKey(Enum.Parse<Key>(held["key ".Length..]), true);
                    break;
            }
        }, fps: 50);
        host.AdvanceSeconds(0.2);

        // Signed turn in degrees, counter-clockwise positive: a right turn is negative.
        static float Turn(Head head) => (head.Transform.Angle + 180) % 360 - 180;
        var steered = player == 1 ? host.Head1() : host.Head2();
        var other = player == 1 ? host.Head2() : host.Head1();
        Assert.Equal(-direction, Math.Sign(Turn(steered)));
        Assert.InRange(MathF.Abs(Turn(steered)), 40, 50);
        Assert.Equal(0f, Turn(other));
    }
}
