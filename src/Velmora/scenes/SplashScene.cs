using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Scenes.Kit;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The splash: "Canvas/Clip" plays the logo clip, "Canvas/Skip" (the whole screen) and any key skip
/// it, "Canvas/Hint" says so, and "Canvas/WhitePanel" is laid over everything near the clip's end.
/// </summary>
public static class SplashScene
{
    private static readonly Vector2 HintSize = new(900, 50);
    private const float HintLift = 40, HintAlpha = 0.7f;

    public static void Build(Host host)
    {
        var canvas = UiFactory.CreateCanvas(host);
        var t = canvas.Transform;
        // The clip keeps its shape; the ground around it is the clip's own colour.
        Ui.Picture(t, "Background", UiPlace.Fill(), new ImageDef { Colour = Theme.Background });

        var clip = Ui.Group(t, "Clip", UiPlace.Fill());
        var player = clip.SceneObject.AddComponent<VideoPlayer>();
        player.Clip = SplashClip.Clip;
        player.ShowInWorld = false;
        clip.SceneObject.AddComponent<VideoImage>().Player = player;

        // After the player, so it sees each frame the player has just moved to.
        var splash = canvas.SceneObject.AddComponent<SplashscreenManager>();
        splash.videoPlayer = player;

        Ui.PictureButton(t, "Skip", UiPlace.Fill(), new ImageDef { Colour = Color.Clear }, splash.Skip);
        Ui.Text(t, "Hint", UiPlace.At(Edge.Bottom, HintSize, new(0, HintLift)),
            new TextDef("Press any key to skip") { Size = Theme.Type.Hint, Colour = Theme.MutedText.WithAlpha(HintAlpha) });

        // It fades the splash out into the menus' ground.
        splash.white_Panel = Ui.Hidden(Ui.Picture(t, "WhitePanel", UiPlace.Fill(), new ImageDef { Colour = Theme.Background })).SceneObject;
    }
}
