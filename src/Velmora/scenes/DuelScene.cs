using Velmora.Duel;
using Velmora.Engine.Core;

namespace Velmora.Scenes;

/// <summary>
/// Builds the duel scenes: scene 2 for two players at one keyboard, scene 3 against the computer.
/// The match controller is created first so its start-up decides what the other parts see.
/// </summary>
public static class DuelScene
{
    public static void BuildTwoPlayers(Host host) => Build(host, vsComputer: false);

    public static void BuildVsComputer(Host host) => Build(host, vsComputer: true);

    private static void Build(Host host, bool vsComputer)
    {
        var gm = new SceneObject(host, "GameManager").AddComponent<GameManager>();
        DuelWorld.Camera(host);
        gm.vsComputer = vsComputer;
        gm.colors = Content.Palette.Colors();
        gm.Heads = Content.HeadShapes.Sprites;
        gm.spriteEffect = Content.TrailEffects.Sprites;
        gm.Arenas = DuelWorld.Arenas(host);
        (gm.line1, gm.lineEffect1) = DuelWorld.Line(host, 1, computer: false);
        (gm.line2, gm.lineEffect2) = DuelWorld.Line(host, 2, computer: vsComputer);
        // The chooser's behaviour stays on an object that is never hidden: it runs at every round.
        var chooser = new SceneObject(host, "ArenaChooser").AddComponent<ArenasPanel>();
        DuelInterface.Build(host, gm, chooser);
    }
}
