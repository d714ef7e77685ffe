using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Shell;

/// <summary>
/// The splash: plays its clip, lays <see cref="white_Panel"/> over it exactly
/// <see cref="PanelFrames"/> frames before the end (it fades in over those frames), and at the end
/// loads the scene after this one in the build list. A key press or a click on "Skip" jumps to the end.
/// </summary>
public sealed class SplashscreenManager : Behaviour
{
    /// <summary>Plays the splash clip; its end ends the splash (scene-set).</summary>
    public VideoPlayer? videoPlayer;

    /// <summary>Laid over the clip near its end; nothing hides it again (scene-set).</summary>
    public SceneObject? white_Panel;

    public const int PanelFrames = 30;

    private bool leaving;
    private double panelSince = -1;

    protected override void Awake()
    {
        if (videoPlayer is not null) videoPlayer.EndReached += OnVideoFinished;
    }

    // The pictures of the scenes to come are made while the clip plays.
    protected override void Start() => Content.ArtPreload.Begin(Host);

    protected override void Update()
    {
        if (videoPlayer is null || leaving) return;
        if ((long)videoPlayer.FrameCount - PanelFrames == videoPlayer.Frame) ShowPanel();
        Fade();
        if (SkipKeyPressed()) Skip();
    }

    /// <summary>The end of the clip: on to the next scene of the build list.</summary>
    public void OnVideoFinished(VideoPlayer player)
    {
        if (leaving) return;
        leaving = true;
        Scenes.LoadScene(Scenes.ActiveSceneIndex + 1);
    }

    /// <summary>Jumps to the end of the clip.</summary>
    public void Skip()
    {
        if (leaving) return;
        ShowPanel();
        SetPanelAlpha(1);
        videoPlayer?.Stop();
        OnVideoFinished(videoPlayer!);
    }

    private void ShowPanel()
    {
        if (white_Panel is null || white_Panel.ActiveSelf) return;
        white_Panel.SetActive(true);
        panelSince = Time.Time;
        SetPanelAlpha(0);
    }

    private void Fade()
    {
        if (panelSince < 0 || videoPlayer?.Clip is not { } clip) return;
        SetPanelAlpha((float)Math.Clamp((Time.Time - panelSince) * clip.FrameRate / PanelFrames, 0, 1));
    }

    private void SetPanelAlpha(float alpha)
    {
        if (white_Panel?.GetComponent<Image>() is { } image) image.Color = image.Color.WithAlpha(alpha);
    }

    // Any key but the window's own (F11, Alt+Enter) and lone modifiers.
    private bool SkipKeyPressed()
    {
        var state = Input.State;
        if (state.PressedKeys.Count == 0 || state.IsKeyDown(Key.LeftAlt) || state.IsKeyDown(Key.RightAlt)) return false;
        foreach (var key in state.PressedKeys)
            if (key != Key.F11 && key is < Key.LeftShift or > Key.RightSuper) return true;
        return false;
    }
}
