using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Shell;
using Velmora.Story;

namespace Velmora.Tests.Story;

/// <summary>
/// Plays recorded steering through the real story scene, headless: the chooser, the countdown, then
/// one axis value per fixed step from the step the line starts moving. The clock runs at 50 frames
/// per second, one fixed step a frame, so the value fed before a frame's per-frame hooks is the one
/// the next step turns by. Shared by the golden-run test and the benchmark.
/// </summary>
public sealed class StoryReplay : IDisposable
{
    public const int FramesPerSecond = 50;
    public const string Axis = "Horizontal";

    private float[] steering = [];
    private int next = -1;

    public StoryReplay(string dataFolder, int seed = 1, bool unlockAll = true)
    {
        AppRun.StartFresh();
        Host = new HeadlessHost(GameHosts.Options(dataFolder, seed, consoleLog: false, fileLog: false), FramesPerSecond);
        GameHosts.Prepare(Host);
        Host.BeforeFrame += Feed;
        // Every level open, so any of them can be replayed in any order.
        if (unlockAll) Host.Preferences.SetInt("stars", 99);
    }

    public HeadlessHost Host { get; }

    /// <summary>What a replay ended in.</summary>
    /// <param name="FinishStep">how many steps' values had been fed when the finish was crossed (−1: never)</param>
    /// <param name="FinishPosition">where the head was at the end of the frame it crossed the finish in</param>
    public sealed record Outcome(bool Won, bool Crashed, int Stars, float Time, int FinishStep, System.Numerics.Vector2 FinishPosition, double GameSeconds);

    /// <summary>Loads the story scene with the chooser and plays <paramref name="level"/> with the steering until it is won, crashed or the steering has run out (plus a second).</summary>
    public Outcome Play(int level, float[] steer)
    {
        var start = Begin(level, steer);
        var win = Host.Find("Canvas/Win_Panel")!;
        var sounds = Engine.Hosting.PlayedSounds.Of(Host);
        var limit = Host.Time.Time + 5 + steer.Length / (double)FramesPerSecond + 1;
        var finishedAt = -1;
        var finishedOn = System.Numerics.Vector2.Zero;
        var head = Host.Find("Player/Head")!.Transform;
        while (Host.Time.Time < limit && !win.ActiveSelf && !sounds.Contains("Collision"))
        {
            Host.Advance();
            if (finishedAt < 0 && sounds.Contains("Win"))
            {
                finishedAt = next;
                finishedOn = new(head.Position.X, head.Position.Y);
            }
        }

        Host.Input.ReleaseScripted(Axis);
        var manager = StoryModeManager.instance!;
        return new Outcome(win.ActiveSelf, sounds.Contains("Collision"), StoryModeStarManager.Instance!.GetStars(), manager.timeCounter, finishedAt, finishedOn, Host.Time.Time - start);
    }

    /// <summary>Opens the chooser and picks <paramref name="level"/>; the steering starts with the line. Returns the game time it began at.</summary>
    public double Begin(int level, float[] steer)
    {
        StoryModeManager.LevelsOn = true;
        Host.Start(BuildList.Story);
        Host.Advance();
        if (Host.Find("Canvas/CustomPanel") is { ActiveSelf: true }) Click("Canvas/CustomPanel/Done");
        if (Host.Find("Canvas/RateUsPanel") is { ActiveSelf: true }) Click("Canvas/RateUsPanel/Card/No");
        steering = steer;
        next = -1;
        Engine.Hosting.PlayedSounds.Of(Host).Clear();
        var start = Host.Time.Time;
        Click($"Canvas/Levels_Panel/levelsBTNHolder/Level{level + 1}");
        return start;
    }

    /// <summary>Steps fed so far (−1 before the line starts).</summary>
    public int Fed => next;

    private void Click(string path)
    {
        if (!Host.Click(path, out var reason)) throw new InvalidOperationException($"Cannot click \"{path}\": {reason}");
    }

    private void Feed(HeadlessHost h)
    {
        var manager = StoryModeManager.instance;
        if (manager is null || !SingleInstance.IsAlive(manager)) return;
        if (next < 0)
        {
            // The countdown has just released the line: this frame's per-frame hooks pick the first step's value.
            if (!manager.isTimeCounterActive) return;
            next = 0;
        }

        h.Input.SetScripted(Axis, next < steering.Length ? steering[next] : 0f);
        next++;
    }

    public void Dispose() => Host.Dispose();
}
