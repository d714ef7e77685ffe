namespace Velmora.Engine.Core;

/// <summary>A service that takes part in the frame (event system, renderer, audio). One per type per host.</summary>
public interface IHostSystem
{
    /// <summary>Frame stage 3: pointer, keyboard and text events for the UI.</summary>
    void ProcessUiEvents() { }

    /// <summary>
    /// Frame stage 5, after the behaviours' after-frame hooks: engine simulation that follows what
    /// the behaviours moved this frame (particles). Runs headless too.
    /// </summary>
    void AfterFrame() { }

    /// <summary>Frame stage 6: drawing (only the window host draws).</summary>
    void Draw() { }

    /// <summary>Called when the host shuts down.</summary>
    void Shutdown() { }

    /// <summary>Systems draw in ascending order: the world (0) before the UI (100).</summary>
    int DrawOrder => 0;
}
