namespace Velmora.Engine.Core;

/// <summary>Frame time as behaviours see it. Time never scales.</summary>
public sealed class GameTime
{
    /// <summary>Length of one fixed step in seconds.</summary>
    public const float FixedStep = 0.02f;

    /// <summary>The most fixed steps one frame may run; a longer stall is dropped, not caught up.</summary>
    public const int MaxStepsPerFrame = 10;

    internal bool InFixedStep;
    internal float FrameDelta;

    /// <summary>Seconds since the previous frame; inside a fixed step, the fixed step length.</summary>
    public float DeltaTime => InFixedStep ? FixedStep : FrameDelta;

    public float FixedDeltaTime => FixedStep;

    /// <summary>Seconds of game time since the host started (at the start of this frame).</summary>
    public double Time { get; internal set; }

    /// <summary>Frames completed since start; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Fixed steps run since start.</summary>
    public long FixedStepCount { get; internal set; }
}
