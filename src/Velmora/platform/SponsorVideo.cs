using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Platform;

/// <summary>
/// The local ad network's full-window video: it plays the sponsor clip above every scene, counts
/// down to the reward, and holds the scene beneath while it shows (nothing there advances, input
/// reaches only this overlay, the app's pause hook fires). Watching to the end calls the finished
/// action; the close control or Escape before that calls the left-early action instead. Lives on
/// the overlay's root, which is kept across scene loads and hidden between videos.
/// </summary>
public sealed class SponsorVideo : Behaviour
{
    /// <summary>Plays the clip (scene-set).</summary>
    public VideoPlayer? player;

    /// <summary>Shows "reward in N s" (scene-set).</summary>
    public Label? countdown;

    private SceneHold? hold;
    private Action? finished, leftEarly;
    private int shownSeconds = -1;

    public bool IsShowing => hold is { IsActive: true };

    /// <summary>Shows the overlay and plays the clip from its start.</summary>
    public void Play(Action onFinished, Action onLeftEarly)
    {
        if (player?.Clip is null)
        {
            Log.Error("The sponsor video has no clip to play.");
            onLeftEarly();
            return;
        }

        finished = onFinished;
        leftEarly = onLeftEarly;
        SceneObject.SetActive(true);
        hold = Host.HoldScene(SceneObject);
        player.EndReached -= OnClipEnd;
        player.EndReached += OnClipEnd;
        player.Stop();
        player.Play();
        shownSeconds = -1;
        ShowCount();
    }

    /// <summary>The close control: leaves the video before its end, which earns nothing.</summary>
    public void Close()
    {
        if (IsShowing) End(watched: false);
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        if (Input.State.WasKeyPressed(Key.Escape))
        {
            Close();
            return;
        }

        ShowCount();
    }

    private void ShowCount()
    {
        if (countdown is null || player?.Clip is not { } clip) return;
        var left = Math.Max(1, (int)Math.Ceiling(clip.Length - player.ClipTime - 1e-6));
        if (left == shownSeconds) return;
        shownSeconds = left;
        countdown.Text = $"reward in {left.ToString(CultureInfo.InvariantCulture)} s";
    }

    private void OnClipEnd(VideoPlayer _) => End(watched: true);

    private void End(bool watched)
    {
        if (!IsShowing) return;
        player?.Stop();
        SceneObject.SetActive(false);
        hold?.Release();
        hold = null;
        var then = watched ? finished : leftEarly;
        finished = leftEarly = null;
        then?.Invoke();
    }

    protected override void OnDestroy()
    {
        // An overlay destroyed mid-video must not leave the scene held.
        hold?.Release();
        hold = null;
    }
}
