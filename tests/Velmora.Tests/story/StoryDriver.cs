using System.Numerics;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Scenes;
using Velmora.Story;
using Velmora.Tests.Duel;

namespace Velmora.Tests.Story;

/// <summary>Plays the story scene the way a player does: through the chooser, to a running line.</summary>
internal static class StoryDriver
{
    public static class At
    {
        public const string Custom = "Canvas/CustomPanel";
        public const string CustomDone = "Canvas/CustomPanel/Done";
        public const string Chooser = "Canvas/Levels_Panel";
        public const string Buttons = "Canvas/Levels_Panel/levelsBTNHolder";
        public const string Bar = "Canvas/UI_Panel";
        public const string Pause = "Canvas/UI_Panel/Pause";
        public const string Time = "Canvas/UI_Panel/Time";
        public const string Coins = "Canvas/UI_Panel/Coins/Amount";
        public const string CountDown = "Canvas/CountDown";
        public const string Revive = "Canvas/Revive_Panel";
        public const string ReviveCounter = "Canvas/Revive_Panel/Card/Ring/Counter";
        public const string ReviveCoins = "Canvas/Revive_Panel/Card/Coins";
        public const string ReviveVideo = "Canvas/Revive_Panel/Card/Video";
        public const string Win = "Canvas/Win_Panel";
        public const string Lose = "Canvas/Lose_Panel";
        public const string Warning = "Canvas/Warning_Panel";
        public const string WarningMessage = "Canvas/Warning_Panel/Message";
        public const string WarningShop = "Canvas/Warning_Panel/Shop";
        public const string WarningClose = "Canvas/Warning_Panel/Close";
        public const string PausePanel = "Canvas/Pause_Panel";
        public const string Settings = "Canvas/Settings_Panel";

        public static string Level(int index) => $"{Buttons}/Level{index + 1}";
    }

    /// <summary>Level 1 as shipped: the tests aim at its walls, pickups and finish.</summary>
    public static readonly Content.LevelCourse Course = Content.LevelCourses.LoadAll().Courses[0];

    public static float Left => Course.Walls[0].Min(p => p.X);
    public static float Right => Course.Walls[0].Max(p => p.X);
    public static float Bottom => Course.Walls[0].Min(p => p.Y);
    public static float FinishY => Course.Finish.Y;

    /// <summary>Heads right into the right wall at height <paramref name="y"/>: the crash comes within a few steps.</summary>
    public static void IntoRightWall(this GameTestHost host, float y) => host.Place(Right - 0.2f, y, 270);

    /// <summary>Just below a pickup, heading up: it is taken within a tenth of a second.</summary>
    public static void Below(this GameTestHost host, Vector2 at) => host.Place(at.X, at.Y - 0.45f);

    /// <summary>A fresh run opened straight in the story scene, one frame in: chooser and customisation page up.</summary>
    public static GameTestHost Open(int seed = 1, string? folder = null, Action<GameTestHost>? before = null)
    {
        var host = new GameTestHost(seed, folder);
        before?.Invoke(host);
        host.Start(BuildList.Story);
        host.Advance();
        return host;
    }

    public static StoryModeManager Manager(this GameTestHost host) => StoryModeManager.instance ?? throw new Xunit.Sdk.XunitException("No level-flow controller.");

    public static LineController Line(this GameTestHost host) => host.Get<LineController>("Player/Head");

    public static Tail Trail(this GameTestHost host) => host.Get<Tail>("Player/Tail");

    /// <summary>From the chooser (closing the customisation page if it is up) through the countdown to a running line.</summary>
    public static void PlayLevel(this GameTestHost host, int level = 0)
    {
        if (host.Get(At.Custom).ActiveSelf) host.ClickOrFail(At.CustomDone);
        host.ClickOrFail(At.Level(level));
        host.WaitUntilRunning();
    }

    /// <summary>Through the countdown to the first frame in which the line moves.</summary>
    public static void WaitUntilRunning(this GameTestHost host)
    {
        if (!host.AdvanceUntil(() => host.Line().speed > 0 && host.Manager().isTimeCounterActive, 6))
            throw new Xunit.Sdk.XunitException("The line never started.");
    }

    /// <summary>Puts the head at a point with a heading (0 up, 90 left, 270 right).</summary>
    public static void Place(this GameTestHost host, float x, float y, float angle = 0)
    {
        var head = host.Line().Transform;
        head.Position = new Vector3(x, y, 0);
        head.Angle = angle;
    }

    /// <summary>A key pressed in the next frame and released after it.</summary>
    public static void Press(this GameTestHost host, Engine.Input.Key key)
    {
        void Down(Engine.Hosting.HeadlessHost h)
        {
            h.Input.State.SetKey(key, true);
            h.BeforeFrame -= Down;
        }

        host.BeforeFrame += Down;
        host.Advance();
        host.Input.State.SetKey(key, false);
    }

    public static bool Shown(this GameTestHost host, string path) => host.Get(path).ActiveInHierarchy;

    public static int Count(this GameTestHost host, string sound) => host.PlayedSounds.Count(s => s == sound);
}
