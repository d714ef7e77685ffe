using Velmora.Engine.Core;

namespace Velmora.Engine.Hosting;

/// <summary>
/// The frame loop with a manual clock and no window, sound device or native library: for tests,
/// benchmarks and automation. Each frame lasts exactly 1 / <see cref="FramesPerSecond"/> seconds,
/// so the same inputs give the same run.
/// </summary>
public class HeadlessHost : Host
{
    public HeadlessHost(HostOptions options, int framesPerSecond = 60)
        : base(options)
    {
        FramesPerSecond = framesPerSecond > 0 ? framesPerSecond : 60;
    }

    public int FramesPerSecond { get; set; }
    public float FrameSeconds => 1f / FramesPerSecond;

    /// <summary>Called at the start of every frame, before input is read (scripts use it).</summary>
    public event Action<HeadlessHost>? BeforeFrame;

    protected override void ReadInput()
    {
        BeforeFrame?.Invoke(this);
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Advance(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.State.BeginFrame();
            RunFrame(FrameSeconds);
            AfterFrame();
        }
    }

    /// <summary>Runs frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void AdvanceSeconds(double seconds)
    {
        var target = Time.Time + seconds - 1e-9;
        while (Time.Time < target) Advance();
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> pass; true if it held.</summary>
    public bool AdvanceUntil(Func<bool> condition, double maxSeconds = 60)
    {
        var limit = Time.Time + maxSeconds;
        while (!condition())
        {
            if (Time.Time >= limit) return false;
            Advance();
        }

        return true;
    }

    /// <summary>Hook for drivers that must see the state after each frame.</summary>
    protected virtual void AfterFrame() { }
}
