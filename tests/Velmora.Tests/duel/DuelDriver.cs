using System.Numerics;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.Tests.Duel;

/// <summary>Plays a duel scene the way players do: through its panels, to a running race.</summary>
internal static class DuelDriver
{
    public const int TwoPlayers = 2;
    public const int VsComputer = 3;

    /// <summary>Where the duel's screens and controls are.</summary>
    public static class At
    {
        public const string CustomPanel = "Canvas/CustomPanel";
        public const string Play = "Canvas/CustomPanel/Bottom/Play";
        public const string Chooser = "Canvas/ArenasPanel";
        public const string Countdown = "Canvas/CountDown";
        public const string Counter = "Canvas/CountDown/Counter";
        public const string RoundsText = "Canvas/RoundsText";
        public const string RoundsLabel = "Canvas/RoundsText/Label";
        public const string WinPanel = "Canvas/WinPanel";
        public const string WinCard = "Canvas/WinPanel/Card";
        public const string RatePanel = "Canvas/RateUsPanel";
        public const string Score1 = "Canvas/UI/Player1/Score";
        public const string Score2 = "Canvas/UI/Player2/Score";
        public const string Name1 = "Canvas/UI/Player1/Name";
        public const string Name2 = "Canvas/UI/Player2/Name";
        public const string Rounds = "Canvas/CustomPanel/Bottom/Rounds";

        public static string Column(int player) => $"Canvas/CustomPanel/Columns/Player{player}";
    }

    /// <summary>
    /// Loads the scene and runs one frame. The duel's tests dress the lines in any look, so a duel
    /// run without a save file starts owning every shop item; the locks have tests of their own.
    /// </summary>
    public static void Load(this GameTestHost host, int scene)
    {
        var save = Path.Combine(host.DataFolder, Velmora.Progress.SaveSystem.FileName);
        var fresh = !Path.Exists(save) && !Path.Exists(Path.Combine(host.DataFolder, Velmora.Progress.SaveSystem.OldFileName));
        if (scene is TwoPlayers or VsComputer && fresh) host.WriteSave(100, ownAll: true);
        host.Start(scene);
        host.Advance();
    }

    public static void ClickOrFail(this GameTestHost host, string path)
    {
        if (!host.Click(path, out var reason)) throw new Xunit.Sdk.XunitException($"Cannot click \"{path}\": {reason}");
    }

    /// <summary>Customisation panel → Play → the arena's card; leaves the rounds announcement showing.</summary>
    public static void ChooseArena(this GameTestHost host, int arena = 0)
    {
        host.ClickOrFail(At.Play);
        host.ClickOrFail($"{At.Chooser}/Arenas/{Content.Arenas.All[arena].Name}");
    }

    /// <summary>
    /// From the customisation panel or the countdown to the end of the kick-off frame. The lines'
    /// start-up (the first trail point) runs at the next frame, so a test may still place the heads.
    /// </summary>
    public static void KickOff(this GameTestHost host, int arena = 0)
    {
        if (host.Get(At.CustomPanel).ActiveSelf) host.ChooseArena(arena);
        var line = host.Get("Line1");
        if (!host.AdvanceUntil(() => line.ActiveSelf, 10)) throw new Xunit.Sdk.XunitException("The race never started.");
    }

    /// <summary>Puts a head at a position, pointing at an angle (0 is up, 90 left, 270 right).</summary>
    public static void Place(this Head head, float x, float y, float angle)
    {
        head.Transform.Position = new Vector3(x, y, 0);
        head.Transform.Angle = angle;
    }

    /// <summary>Right after kick-off: sends one player's head (or both, head-on) into a crash; the other waits.</summary>
    public static void Crash(this GameTestHost host, string who)
    {
        var h1 = host.Head1();
        var h2 = host.Head2();
        switch (who)
        {
            case "player 1":
                h1.Place(-8.2f, 0, 90);
                h2.Place(5, -2, 0);
                h2.speed = 0;
                break;
            case "player 2":
                h2.Place(8.2f, 0, 270);
                h1.Place(-5, -2, 0);
                h1.speed = 0;
                break;
            case "head-on":
                h1.Place(-1, 0, 270);
                h2.Place(1, 0, 90);
                break;
            default:
                throw new ArgumentException(who);
        }

        if (SingleInstance.IsAlive(Bot.instance)) Bot.instance!.speed = who == "player 1" ? 0 : 2;
        var scored = Head.scorePlayer1 + Head.scorePlayer2;
        if (!host.AdvanceUntil(() => Head.scorePlayer1 + Head.scorePlayer2 > scored, 3)) throw new Xunit.Sdk.XunitException("No crash.");
    }

    /// <summary>A whole round: kick-off, then the crash; returns once the next round or the result is up.</summary>
    public static void PlayRound(this GameTestHost host, string who, int arena = 0)
    {
        host.KickOff(arena);
        host.Crash(who);
        host.AdvanceSeconds(0.2);
    }

    /// <summary>Picks an entry of the rounds dropdown: 0 for 3 rounds, 1 for 5, 2 for 10.</summary>
    public static void ChooseRounds(this GameTestHost host, int index)
    {
        var dropdown = host.Get<Dropdown>(At.Rounds);
        host.ClickOrFail(At.Rounds);
        Assert.True(dropdown.IsExpanded, "the list opens");
        host.ClickOrFail(ItemPath(index));
        Assert.Equal(index, dropdown.Value);
    }

    private static string ItemPath(int index) => $"Canvas/Dropdown List/Item {index}";

    public static Head Head1(this GameTestHost host) => host.Get<Head>("Line1/Head");
    public static Head Head2(this GameTestHost host) => host.Get<Head>("Line2/Head");
    public static Tail Tail1(this GameTestHost host) => host.Get<Tail>("Line1/Tail");
    public static Tail Tail2(this GameTestHost host) => host.Get<Tail>("Line2/Tail");

    public static string Shown(this GameTestHost host, string path) =>
        host.ShownText(path) ?? throw new Xunit.Sdk.XunitException($"No label at \"{path}\".");

    public static bool Active(this GameTestHost host, string path) => host.Get(path).ActiveInHierarchy;
}
