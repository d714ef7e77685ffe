using System.Collections.Concurrent;

namespace Velmora.Engine.Core;

// The frame: the seven stages in order, and the queue of work posted from other threads.
public abstract partial class Host
{
    private readonly ConcurrentQueue<Action> posted = new();
    private double accumulator;
    private IHostSystem[]? systemsSorted;

    /// <summary>
    /// Queues <paramref name="action"/> to run on the frame's thread in the next frame, right after
    /// input is read and before the fixed steps. Safe to call from any thread; actions run in the
    /// order they were posted, each guarded, so one that throws is logged and the others still run.
    /// An action posted while the queue is being run (by one of its actions, or by another thread
    /// meanwhile) waits for the frame after.
    /// </summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        posted.Enqueue(action);
    }

    private void RunPosted()
    {
        if (posted.IsEmpty) return;
        // Only what was queued when the run began: an action that posts again cannot hold up the frame.
        for (var left = posted.Count; left > 0 && posted.TryDequeue(out var action); left--)
            Guard(action, "Posted action");
    }

    /// <summary>Feeds input for the coming frame (keys, pads, pointers). Hosts override.</summary>
    protected virtual void ReadInput() { }

    /// <summary>One frame of <paramref name="deltaSeconds"/>.</summary>
    public void RunFrame(float deltaSeconds)
    {
        using var scope = MakeCurrent();
        Time.FrameCount++;
        Time.FrameDelta = deltaSeconds;
        Time.Time += deltaSeconds;
        Preferences.BeginFrameWrites();

        // 1. input
        try
        {
            ReadInput();
        }
        catch (Exception e)
        {
            Log.Error($"input failed: {e}");
        }

        RunPosted();

        // 2. fixed steps
        RunPendingStarts();
        accumulator += deltaSeconds;
        var steps = 0;
        while (accumulator >= GameTime.FixedStep - 1e-7)
        {
            if (steps == GameTime.MaxStepsPerFrame)
            {
                accumulator = 0;
                break;
            }

            accumulator -= GameTime.FixedStep;
            steps++;
            FixedStep();
        }

        // 3. UI events
        for (var i = 0; i < systems.Count; i++)
        {
            try
            {
                systems[i].ProcessUiEvents();
            }
            catch (Exception e)
            {
                Log.Error($"{systems[i].GetType().Name} events failed: {e}");
            }
        }

        // 4. per-frame hooks, then sequences and delayed calls
        RunPendingStarts();
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if ((b.FrameHooksWritten & Behaviour.FrameHooks.Update) != 0 && Runs(b)) Call(b, Hook.Update);
        }

        Sequences.RunDue();

        // 5. after-frame hooks
        count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if ((b.FrameHooksWritten & Behaviour.FrameHooks.LateUpdate) != 0 && Runs(b)) Call(b, Hook.LateUpdate);
        }

        count = systems.Count;
        for (var i = 0; i < count; i++)
        {
            try
            {
                systems[i].AfterFrame();
            }
            catch (Exception e)
            {
                Log.Error($"{systems[i].GetType().Name} after the frame failed: {e}");
            }
        }

        Preferences.EndFrameWrites();

        // 6. drawing
        Draw();

        // 7. destroys, then scene loads
        ProcessDestroys();
        if (holds.Count > 0) ReleaseHoldsOfDestroyed();
        Scenes.ApplyPendingLoad();
        if (anyRemoved)
        {
            behaviours.RemoveAll(b => b.Removed);
            anyRemoved = false;
        }
    }

    private void FixedStep()
    {
        Time.InFixedStep = true;
        try
        {
            var count = behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var b = behaviours[i];
                if ((b.FrameHooksWritten & Behaviour.FrameHooks.FixedUpdate) != 0 && Runs(b)) Call(b, Hook.FixedUpdate);
            }

            // The physics world is the scene's: it waits while the scene is held.
            if (holds.Count == 0) Physics.Step(GameTime.FixedStep);
        }
        finally
        {
            Time.InFixedStep = false;
            Time.FixedStepCount++;
        }
    }

    protected virtual void Draw()
    {
        if (!HasWindow) return;
        if (systemsSorted is null || systemsSorted.Length != systems.Count)
            systemsSorted = systems.OrderBy(s => s.DrawOrder).ToArray();
        foreach (var system in systemsSorted)
        {
            try
            {
                system.Draw();
            }
            catch (Exception e)
            {
                Log.Error($"{system.GetType().Name} drawing failed: {e}");
            }
        }
    }
}
