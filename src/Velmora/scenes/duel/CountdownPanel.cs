/*
 * Builds the pre-round countdown as one hidden group, so that a single SetActive on the returned
 * object shows caption and counter together. The CountDown component on the counter's own object
 * gets its starting time from Seconds.
 */
using System.Numerics;
using Velmora.Content;
using Velmora.Duel;
using Velmora.Engine.Core;
using Velmora.Scenes.Kit;

namespace Velmora.Scenes.Duel;

/// <summary>"CountDown": "GET READY" over the big "Counter", which counts down to the kick-off.</summary>
internal static class CountdownPanel
{
    public const float Seconds = 3f;
    private static readonly Vector2 CaptionSize = new(800, 70), CaptionLift = new(0, 190);
    private static readonly Vector2 CounterSize = new(600, 360), CounterDrop = new(0, -20);

    public static SceneObject Build(Transform canvas)
    {
        var panel = Ui.Group(canvas, "CountDown", UiPlace.Fill());
        Ui.Text(panel.Transform, "Caption", UiPlace.Centre(CaptionSize, CaptionLift), new TextDef("GET READY") { Size = Theme.Type.Heading, Colour = Theme.MutedText, Bold = true });
        var counter = Ui.Text(panel.Transform, "Counter", UiPlace.Centre(CounterSize, CounterDrop), new TextDef("") { Size = Theme.Type.Countdown, Bold = true });
        counter.SceneObject.AddComponent<CountDown>().startTime = Seconds;
        // Hidden only after the counter has its startTime, so the component is fully set up before
        // the panel is first shown.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }
}
