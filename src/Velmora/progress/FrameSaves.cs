using Velmora.Engine.Core;

namespace Velmora.Progress;

/// <summary>
/// The saves asked for while a frame runs its hooks are written once, when they are done (frame
/// stage 5, after the after-frame hooks): a finish that records the stars, the level's stars, the
/// best time and the coins makes one write of the last record instead of one each. Saves asked for
/// anywhere else (building or loading a scene, tools, between frames) are written at once, and
/// anything that reads the save file writes what waits first.
/// </summary>
public sealed class FrameSaves : IHostSystem
{
    private readonly Host host;
    private long doneFrame;

    public FrameSaves(Host host)
    {
        this.host = host;
        doneFrame = host.Time.FrameCount;
    }

    /// <summary>True from a frame's start until its hooks are done.</summary>
    internal bool InFrameHooks => host.Time.FrameCount != doneFrame;

    public void AfterFrame()
    {
        doneFrame = host.Time.FrameCount;
        SaveSystem.WriteWaiting();
    }

    public void Shutdown() => SaveSystem.WriteWaiting();
}
