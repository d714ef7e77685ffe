/*
 * Pins how the computer steers from what its rays hit. Surrounded holds it still among small
 * blocks, and the theory compares its steering and log lines with DecisionTable over a run of
 * fixed steps; the other tests let it drive freely and crash it. The Bot instance and the scores
 * are statics, so a test reads or sets them only after its own host has loaded the scene.
 */
using System.Numerics;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;

namespace Velmora.Tests.Duel;

[Collection("Game")]
public class BotTests
{
    /// <summary>
    /// Degrees added to the head's own angle. A head at angle 0 travels up, so 0 here is its
    /// right-hand side, 90 would be straight ahead, and UPR and UPL lie 10 degrees to either side
    /// of that.
    /// </summary>
    private static readonly Dictionary<string, float> RayOffsets = new()
    {
        ["R"] = 0,
        ["UR"] = 45,
        ["UPR"] = 80,
        ["UPL"] = 100,
        ["UL"] = 135,
        ["L"] = 180,
    };

    /// <summary>
    /// The computer at its start, held still, with a small block one unit out along each ray named
    /// in <paramref name="blocked"/> (placed by the true angle, not the engine's formula).
    /// </summary>
    private static (GameTestHost Host, Bot Bot) Surrounded(string blocked, int seed = 1)
    {
        var host = new GameTestHost(seed);
        host.Load(DuelDriver.VsComputer);
        host.KickOff();
        // The lines start up in the frame after kick-off, so that frame runs before the speeds are
        // zeroed.
        host.Advance();
        var bot = Bot.instance!;
        // With no movement and no turning the rays keep pointing at the blocks, while Horizontal
        // still shows what the computer decides.
        bot.speed = 0;
        bot.rotationSpeed = 0;
        host.Head1().speed = 0;
        var head = host.Head2().Transform;
        var p = new Vector2(head.Position.X, head.Position.Y);
        host.With(() =>
        {
            // Removing empty entries makes the "" row place no block; otherwise the empty name
            // would be looked up in RayOffsets and throw.
            foreach (var ray in blocked.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var a = (head.Angle + RayOffsets[ray]) * MathF.PI / 180;
                var block = new SceneObject("Block " + ray) { Tag = "Border" };
                block.Transform.Position = new Vector3(p + new Vector2(MathF.Cos(a), MathF.Sin(a)), 0);
                // UPR and UPL are the closest rays, and one unit out they are about 0.35 apart, so
                // a block 0.12 wide on one does not reach the other.
                block.AddComponent<BoxCollider>().Size = new Vector2(0.12f);
            }
        });
        // Leaves only lines logged after the setup, which the exact count in the theory depends
        // on. The caller must dispose the returned host.
        host.MemoryLog.Clear();
        return (host, bot);
    }

    /// <summary>
    /// Rows with extra rays pin which case wins: "UR R UPR" still steers as "UR R", and "R L"
    /// steers as "R" alone. Negative values turn left, positive ones right.
    /// </summary>
    public static TheoryData<string, float[], string?> DecisionTable => new()
    {
        // rays that hit, the values it may steer with, the log line (null: none)
        { "UPR UPL R L", [1f], "U R L : I m turning right" },
        { "UPR UPL R L UR UL", [1f], "U R L : I m turning right" },
        { "UPR UPL R", [-1f], "U R : I m turning left" },
        { "UPR UPL L", [1f], "U L : I m turning right" },
        { "UR R", [-0.75f], "UR R : I m turning left with 3/4 power" },
        { "UR R UPR", [-0.75f], "UR R : I m turning left with 3/4 power" },
        { "UL L", [0.75f], "UL L : I m turning right with 3/4 power" },
        { "UL L UPR", [0.75f], "UL L : I m turning right with 3/4 power" },
        { "UPR", [-1f], "UP : I m turning left" },
        { "UPR UPL", [-1f], "UP : I m turning left" },
        { "UPL", [1f], "UP : I m turning right" },
        { "UR", [-0.5f], "UR : I m turning left 1/2 power" },
        { "UR UL", [-0.5f], "UR : I m turning left 1/2 power" },
        { "UL", [0.5f], "UL : I m turning right 1/2 power" },
        { "R", [-1f, 0f], "R : I m turning " },
        { "L", [0f, 1f], "L : I m turning " },
        { "R L", [-1f, 0f], "R : I m turning " },
        { "", [], null },
    };

    [Theory]
    [MemberData(nameof(DecisionTable))]
    public void Rays_that_hit_decide_the_steering(string blocked, float[] allowed, string? logLine)
    {
        var (host, bot) = Surrounded(blocked);
        using (host)
        {
            // A blocked computer logs one line per step, so 40 steps must give 40 lines. They also
            // leave room for both outcomes of a two-valued row to come up, and the fixed seed
            // makes the draw repeatable.
            const int steps = 40;
            var seen = new HashSet<float>();
            for (var i = 0; i < steps; i++)
            {
                host.Step();
                seen.Add(bot.Horizontal);
                if (allowed.Length == 0) Assert.InRange(bot.Horizontal, -1f, 1f);
                else Assert.Contains(bot.Horizontal, allowed);
            }

            var turning = host.MemoryLog.Entries.Where(e => e.Message.Contains("I m turning")).Select(e => e.Message).ToList();
            if (logLine is null)
            {
                Assert.Empty(turning);
                Assert.True(seen.Count > 10, "with nothing near, the computer wanders");
                return;
            }

            Assert.Equal(steps, turning.Count);
            Assert.All(turning, m => Assert.StartsWith(logLine, m));
            if (allowed.Length > 1)
            {
                // Both outcomes come up, and the line names the value taken: "-1", "0" or "1".
                Assert.Equal(allowed.Length, seen.Count);
                Assert.All(turning, m => Assert.Contains(m[logLine.Length..], new[] { "-1", "0", "1" }));
            }
        }
    }

    [Fact]
    public void Running_free_it_sees_neither_its_own_head_nor_its_fresh_trail()
    {
        using var host = new GameTestHost();
        host.Load(DuelDriver.VsComputer);
        host.KickOff();
        host.Head1().speed = 0;
        host.MemoryLog.Clear();
        var start = host.Head2().Transform.Position;
        host.AdvanceSeconds(0.6);
        Assert.True(Vector3.Distance(start, host.Head2().Transform.Position) > 1f, "the computer moves");
        // Without a trail behind the head, the check that no ray saw it would prove nothing.
        Assert.True(host.Tail2().points.Count > 5);
        Assert.False(host.MemoryLog.Contains("I m turning"), "no ray hit anything");
        Assert.Equal(0, Head.scorePlayer1 + Head.scorePlayer2);
    }

    [Fact]
    public void A_crashed_computer_stands_still_but_keeps_steering()
    {
        using var host = new GameTestHost();
        host.Load(DuelDriver.VsComputer);
        // The deciding round, so the crash does not reload the scene before we can look.
        Head.scorePlayer1 = GameManager.rounds - 1;
        host.KickOff();
        host.Head1().speed = 0;
        var head = host.Head2().Transform;
        host.With(() =>
        {
            // Run the computer head-first into a block just ahead.
            var a = (head.Angle + 90) * MathF.PI / 180;
            var block = new SceneObject("Block") { Tag = "Border" };
            block.Transform.Position = head.Position + new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.5f;
            block.AddComponent<BoxCollider>().Size = new Vector2(0.2f, 3f);
        });
        Assert.True(host.AdvanceUntil(() => Bot.instance!.speed == 0, 1), "the computer crashes");
        Assert.Equal(GameManager.rounds, Head.scorePlayer1);
        var position = head.Position;
        var angle = head.Angle;
        host.Step(3);
        Assert.Equal(position, head.Position);
        // The crash zeroes the computer's speed but not its turning, unlike a crashed player's
        // head, whose rotationSpeed drops to 0 as well.
        Assert.NotEqual(angle, head.Angle);
    }
}
