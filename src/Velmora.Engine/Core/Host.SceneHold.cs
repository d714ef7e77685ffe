namespace Velmora.Engine.Core;

// Holding the scene: a full-window overlay (an advert, a system dialog) keeps running while
// everything beneath it waits, the way an app waits under a full-screen interruption.
public abstract partial class Host
{
    private readonly List<SceneHold> holds = new();
    private bool focusLost;

    /// <summary>True while at least one hold is active.</summary>
    public bool IsSceneHeld => holds.Count > 0;

    /// <summary>
    /// Holds everything but <paramref name="exempt"/> and its children until the returned hold is
    /// released. Held behaviours get no start, fixed-step, per-frame or after-frame hooks; their
    /// timed sequences and delayed calls wait, and the held time does not count towards their
    /// waits; the physics world does not step; the UI sends pointer and key input only to exempt
    /// objects (a press already on a held control is let go). Posted actions still run, and the
    /// app pause hook fires when the first hold begins (unless the app was already paused) and the
    /// resume hook when the last one ends. With several holds, an object runs only when every hold
    /// exempts it. A hold whose exempt object is destroyed ends at the end of that frame.
    /// </summary>
    public SceneHold HoldScene(SceneObject exempt)
    {
        ArgumentNullException.ThrowIfNull(exempt);
        if (exempt.Host != this) throw new ArgumentException("The exempt object belongs to another host.", nameof(exempt));
        var hold = new SceneHold(this, exempt);
        holds.Add(hold);
        UpdatePause();
        return hold;
    }

    internal void ReleaseHold(SceneHold hold)
    {
        if (!holds.Remove(hold)) return;
        hold.IsActive = false;
        UpdatePause();
    }

    /// <summary>True when a hold is active that does not exempt <paramref name="obj"/>.</summary>
    public bool IsHeld(SceneObject obj)
    {
        for (var i = 0; i < holds.Count; i++)
            if (!obj.Transform.IsChildOf(holds[i].Exempt.Transform)) return true;
        return false;
    }

    private bool Runs(Behaviour b) => b.Started && b.IsActiveAndEnabled && (holds.Count == 0 || !IsHeld(b.SceneObject));

    private void ReleaseHoldsOfDestroyed()
    {
        for (var i = holds.Count - 1; i >= 0; i--)
        {
            var hold = holds[i];
            if (!hold.Exempt.IsDestroyed) continue;
            Log.Warning($"The hold kept for \"{hold.Exempt.Name}\" ended: the object was destroyed.");
            ReleaseHold(hold);
        }
    }

    /// <summary>The app lost (true) or regained (false) focus.</summary>
    public void SetAppPaused(bool paused)
    {
        focusLost = paused;
        UpdatePause();
    }

    // The app counts as paused while it lacks focus or the scene is held; the hooks hear only changes.
    private void UpdatePause()
    {
        var paused = focusLost || holds.Count > 0;
        if (IsPaused == paused) return;
        IsPaused = paused;
        using var scope = MakeCurrent();
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.IsActiveAndEnabled) continue;
            try
            {
                b.OnAppPause(paused);
            }
            catch (Exception e)
            {
                LogHookError(b, nameof(Behaviour.OnAppPause), e);
            }
        }
    }
}
