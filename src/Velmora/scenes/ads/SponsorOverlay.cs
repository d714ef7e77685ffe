/*
 * Builds the sponsor video overlay once and returns its SponsorVideo, through which the caller
 * plays it. That component is added to the canvas object before the children, because the Close
 * button binds to its Close method and its player and countdown fields are filled as those parts
 * are made. Everything in the top strip is placed from the TopBar height, which the clip's inset
 * also uses.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Platform;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Ads;

/// <summary>
/// The local ad network's overlay, a root object "AdOverlay" on a canvas above every scene, kept
/// across scene loads and hidden until a video plays. Its children: "Backdrop" (shields the scene),
/// "Clip" (the sponsor clip), "Sponsor" (the badge), "Countdown" ("reward in N s") and "Close".
/// </summary>
public static class SponsorOverlay
{
    public const string Name = "AdOverlay";

    /// <summary>Above every scene's canvases.</summary>
    public const int SortingOrder = 1000;

    /// <summary>
    /// The top inset is the full bar height, which keeps the clip clear of the badge, countdown and
    /// Close button.
    /// </summary>
    private static readonly UiPadding ClipInset = new(Theme.Space.Edge, Theme.Space.Edge, TopBar, Theme.Space.Edge);
    private static readonly Vector2 CloseSize = new(88, 88), CloseIconSize = new(40, 40), CountdownSize = new(460, 88), BadgeSize = new(300, 64);
    private const float TopBar = 130, CountdownGap = 24;

    public static SponsorVideo Build(Host host)
    {
        var canvas = UiFactory.CreateCanvas(host, Name, SortingOrder);
        var t = canvas.Transform;
        var video = canvas.SceneObject.AddComponent<SponsorVideo>();

        // Built first so that it lies beneath the other parts; it takes clicks, so presses that
        // miss Close do not reach the scene below.
        Ui.Picture(t, "Backdrop", UiPlace.Fill(), new ImageDef { Colour = Theme.Background, TakesClicks = true });

        var clip = Ui.Group(t, "Clip", UiPlace.Fill(ClipInset));
        var player = clip.SceneObject.AddComponent<VideoPlayer>();
        player.Clip = SponsorClip.Clip;
        // Playback has to be started explicitly; showing the overlay does not start the clip by
        // itself.
        player.PlayOnAwake = false;
        player.ShowInWorld = false;
        clip.SceneObject.AddComponent<VideoImage>().Player = player;
        video.player = player;

        var badge = Ui.Picture(t, "Sponsor", UiPlace.At(Edge.TopLeft, BadgeSize, new(Theme.Space.Edge * 2, -(TopBar - BadgeSize.Y) / 2)),
            new ImageDef { Colour = Theme.Gold, Corner = Theme.Radius.Round(BadgeSize.Y) });
        Ui.Text(badge.Transform, "Text", UiPlace.Fill(), new TextDef("Sponsored") { Size = Theme.Type.Caption, Bold = true, Colour = Theme.Background });

        // Centres the button in the bar: (130 - 88) / 2 = 21 below the top edge. The countdown
        // reuses this offset, moved left by 88 + 24 = 112 to clear the button.
        var closeOffset = new Vector2(-Theme.Space.Edge * 2, -(TopBar - CloseSize.Y) / 2);
        video.countdown = Ui.Text(t, "Countdown", UiPlace.At(Edge.TopRight, CountdownSize, closeOffset - new Vector2(CloseSize.X + CountdownGap, 0)),
            new TextDef("") { Size = Theme.Type.Heading, Bold = true, Colour = Theme.Gold, Align = TextAlignment.MiddleRight });

        var close = Ui.PictureButton(t, "Close", UiPlace.At(Edge.TopRight, CloseSize, closeOffset),
            new ImageDef { Colour = Theme.Control, Corner = Theme.Radius.Round(CloseSize.X) }, video.Close);
        Ui.Picture(close.Transform, "Icon", UiPlace.Centre(CloseIconSize), new ImageDef { Colour = Theme.Text, Sprite = Icons.Close });

        canvas.SceneObject.KeepAcrossLoads();
        // Hidden last, once all is wired; the returned component is the caller's handle for
        // showing it again.
        canvas.SceneObject.SetActive(false);
        return video;
    }
}
