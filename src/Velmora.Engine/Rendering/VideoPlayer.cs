using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Plays a <see cref="VideoClip"/>. Its clock runs in the per-frame hook, so a clip plays the same
/// with or without a window; the window's renderer only draws the current frame.
/// With <see cref="SkipOnDrop"/> off (the default) the frame index moves at most one frame per game
/// frame, so every frame of the clip is current for at least one game frame, even on a slow machine.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private double clock;
    private bool ended;

    public VideoClip? Clip { get; set; }
    public bool PlayOnAwake { get; set; } = true;
    public bool IsLooping { get; set; }
    public bool SkipOnDrop { get; set; }

    /// <summary>Picture size in world units at the object's position; null fills the camera's view.</summary>
    public Vector2? Size { get; set; }

    public int SortingOrder { get; set; } = -1000;

    /// <summary>False when the picture is shown only in the UI (by a <c>VideoImage</c>), not in the world.</summary>
    public bool ShowInWorld { get; set; } = true;

    public bool IsPlaying { get; private set; }

    /// <summary>The frame shown now; −1 before the first Play.</summary>
    public long Frame { get; private set; } = -1;

    /// <summary>The clip's frame count (0 without a clip).</summary>
    public ulong FrameCount => Clip?.FrameCount ?? 0;

    /// <summary>Seconds since the clip started.</summary>
    public double ClipTime => clock;

    /// <summary>Raised once when the clip reaches its end (each pass when looping).</summary>
    public event Action<VideoPlayer>? EndReached;

    public void Play()
    {
        if (Clip is null)
        {
            Log.Warning($"Video player on \"{SceneObject.Path}\" has no clip to play.");
            return;
        }

        if (!IsPlaying && Frame >= 0 && !ended)
        {
            IsPlaying = true; // resume after Pause
            return;
        }

        clock = 0;
        Frame = 0;
        ended = false;
        IsPlaying = true;
    }

    public void Pause() => IsPlaying = false;

    public void Stop()
    {
        IsPlaying = false;
        clock = 0;
        Frame = -1;
        ended = false;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && !IsPlaying && Clip is not null) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null) return;
        var clip = Clip;
        if (clip.FrameCount == 0)
        {
            Finish();
            return;
        }

        clock += Time.DeltaTime;
        var last = (long)clip.FrameCount - 1;
        var due = Math.Min(last, (long)Math.Floor(clock * clip.FrameRate + 1e-9));
        var wasLast = Frame == last;
        if (due > Frame) Frame = SkipOnDrop ? due : Frame + 1;
        if (!SkipOnDrop) clock = Math.Min(clock, (Frame + 1) / clip.FrameRate); // the clock waits for a dropped Frame
        // The last frame is shown for at least one game frame before the clip ends.
        if ((wasLast || SkipOnDrop) && Frame == last && clock >= clip.Length - 1e-9) Finish();
    }

    private void Finish()
    {
        if (IsLooping)
        {
            clock = 0;
            Frame = 0;
        }
        else
        {
            IsPlaying = false;
            ended = true;
        }

        try
        {
            EndReached?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"end-of-clip handler on \"{SceneObject.Path}\"");
        }
    }
}
