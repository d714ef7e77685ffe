using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>
/// A whole 10-round match in the versus-computer scene, headless, with player 1 steered by the
/// computer's rule too (with its own seeded random numbers): both lines play themselves, so the
/// trails grow long. The match benchmark plays it, and <c>velmora duel selfplay SEED</c> prints its
/// outcome, so that a check can compare the match in processes run differently (say, with
/// tiered compilation off).
/// </summary>
public sealed class SelfPlay : IDisposable
{
    private readonly HeadlessHost host;
    private readonly GameRandom steering;
    private SceneObject? head, winPanel;
    private Tail? tail1, tail2;
    private long steeredAtStep = -1;

    public SelfPlay(int seed, string dataFolder)
    {
        host = NewHost(seed, dataFolder);
        steering = new GameRandom(seed);
        host.BeforeFrame += Steer;
    }

    /// <summary>A fresh headless host of the game, logging nowhere.</summary>
    public static HeadlessHost NewHost(int seed, string dataFolder)
    {
        AppRun.StartFresh();
        var host = new HeadlessHost(GameHosts.Options(dataFolder, seed, consoleLog: false, fileLog: false));
        GameHosts.Prepare(host);
        return host;
    }

    /// <summary>The most points any trail held at a frame's start.</summary>
    public int LongestTrail { get; private set; }

    public (int Player1, int Player2) Score => (Head.scorePlayer1, Head.scorePlayer2);

    // The objects are looked up again only when a round's reload has replaced them.
    private static SceneObject? Live(HeadlessHost h, ref SceneObject? cached, string path)
    {
        if (cached is null || cached.IsDestroyed) cached = h.Find(path);
        return cached;
    }

    private void Steer(HeadlessHost h)
    {
        Measure(LiveTail(h, ref tail1, "Line1/Tail"));
        Measure(LiveTail(h, ref tail2, "Line2/Tail"));
        var line = Live(h, ref head, "Line1/Head");
        // The computer's rule runs once per fixed step, as it does for the computer's own line.
        if (line is null || !line.ActiveInHierarchy || h.Time.FixedStepCount == steeredAtStep) return;
        steeredAtStep = h.Time.FixedStepCount;
        var p = line.Transform.Position;
        Span<bool> hits = stackalloc bool[Bot.Rays.Length];
        Bot.Look(h.Physics, new System.Numerics.Vector2(p.X, p.Y), line.Transform.EulerAngles.Z, GameTime.FixedStep * 0.875f, 2f, hits);
        h.Input.SetScripted("Horizontal", Bot.Decide(hits, steering).Value);
    }

    private static Tail? LiveTail(HeadlessHost h, ref Tail? cached, string path)
    {
        if (cached is null || cached.SceneObject.IsDestroyed) cached = h.Find(path)?.GetComponent<Tail>();
        return cached;
    }

    private void Measure(Tail? trail)
    {
        if (trail is { points: { } points }) LongestTrail = Math.Max(LongestTrail, points.Count);
    }

    /// <summary>Plays from the customisation panel to the result screen; returns the game seconds it took.</summary>
    public double PlayToResult()
    {
        host.Start(BuildList.DuelComputer);
        host.Advance();
        host.Click("Canvas/CustomPanel/Bottom/Rounds");
        host.Click("Canvas/Dropdown List/Item 2");
        host.Click("Canvas/CustomPanel/Bottom/Play");
        host.Click("Canvas/ArenasPanel/Arenas/Classic");
        var start = host.Time.Time;
        if (!host.AdvanceUntil(() => Live(host, ref winPanel, "Canvas/WinPanel")?.ActiveSelf == true, 3600))
            throw new InvalidOperationException($"No result after an hour of play ({Head.scorePlayer1}–{Head.scorePlayer2}).");
        return host.Time.Time - start;
    }

    /// <summary>One line saying how a match went: its length, its longest trail and the score.</summary>
    public static string Describe(double seconds, int longestTrail, (int Player1, int Player2) score) =>
        string.Create(CultureInfo.InvariantCulture, $"{seconds:F2} s, longest trail {longestTrail} points, score {score.Player1}–{score.Player2}");

    /// <summary><c>velmora duel selfplay [SEED]</c>: plays the match in a new data folder and prints <see cref="Describe"/>.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var seed = 7;
        if (args is not (["selfplay"] or ["selfplay", _]) || (args.Length == 2 && !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out seed)))
        {
            stderr.WriteLine("usage: velmora duel selfplay [SEED]   play a match with both lines on the computer's rule and print how it went");
            return 2;
        }

        var folder = Path.Combine(Path.GetTempPath(), "velmora-selfplay", Guid.NewGuid().ToString("N"));
        try
        {
            using var match = new SelfPlay(seed, folder);
            var seconds = match.PlayToResult();
            stdout.WriteLine(Describe(seconds, match.LongestTrail, match.Score));
            return 0;
        }
        catch (InvalidOperationException e)
        {
            stderr.WriteLine($"velmora duel selfplay: {e.Message}");
            return 1;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A folder left in the temp folder harms nothing.
            }
        }
    }

    public void Dispose() => host.Dispose();
}
