using Velmora.Duel;
using Velmora.Engine.Core;

namespace Velmora.Tests.Duel;

/// <summary>Plays a duel scene the way players do: through its panels, to a running race.</summary>
internal static class DuelDriver
{
    public const int TwoPlayers = 2;
    public const int VsComputer = 3;

    /// <summary>Loads the scene and runs one frame.</summary>
    public static void Load(this GameTestHost host, int scene)
    {
        host.Start(scene);
        host.Advance();
    }

    /// <summary>
    /// From any state before kick-off to the end of the kick-off frame: the lines are shown, and
    /// their start-up (the first trail point) runs at the next frame, so a test may still place the heads.
    /// </summary>
    public static void KickOff(this GameTestHost host, int arena = 0)
    {
        // TODO: go through the customisation panel, the chooser and the countdown once the UI lands.
        host.With(() =>
        {
            host.Get("Arenas").SetActive(true);
            host.Get("Arenas").Transform.GetChild(arena)!.SceneObject.SetActive(true);
            host.Get("Line1").SetActive(true);
            host.Get("Line2").SetActive(true);
        });
    }

    /// <summary>Puts a head at a position, pointing at an angle (0 is up, 90 left, 270 right).</summary>
    public static void Place(this Head head, float x, float y, float angle)
    {
        head.Transform.Position = new System.Numerics.Vector3(x, y, 0);
        head.Transform.Angle = angle;
    }

    public static Head Head1(this GameTestHost host) => host.Get<Head>("Line1/Head");
    public static Head Head2(this GameTestHost host) => host.Get<Head>("Line2/Head");
    public static Tail Tail1(this GameTestHost host) => host.Get<Tail>("Line1/Tail");
    public static Tail Tail2(this GameTestHost host) => host.Get<Tail>("Line2/Tail");
}
