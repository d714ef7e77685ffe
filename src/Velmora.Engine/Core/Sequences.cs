/*
 * Drives iterator routines and delayed calls from a host's game clock and frame counter. Start
 * runs a routine up to its first wait; from then on RunDue resumes it through Advance once its
 * frame, time and condition gates are all open. Schedule queues one-shot calls that RunDue makes
 * after the sequences. Stopping and cancelling only set flags, and RunDue drops flagged entries
 * after each loop, so routines and calls may start, stop or cancel others while the lists are
 * being walked.
 */
using System.Collections;
using System.Reflection;

namespace Velmora.Engine.Core;

/// <summary>Yield this from a timed sequence to wait a number of seconds of game time.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this from a timed sequence to wait until a condition holds (checked once per frame).</summary>
public sealed class WaitUntil
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>A running timed sequence. Yield null to wait one frame.</summary>
public sealed class Sequence
{
    /// <summary>
    /// The innermost routine is on top; yielding an enumerator pushes it, and the routine beneath
    /// continues when it ends.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    internal Behaviour Owner = null!;
    /// <summary>
    /// Game time in seconds before which the sequence stays asleep; 0 when the last yield set no
    /// time wait.
    /// </summary>
    internal double ResumeAt;
    /// <summary>
    /// Set to the next frame at each yield, so even a wait of zero seconds costs one frame.
    /// </summary>
    internal long NotBeforeFrame;
    internal Func<bool>? Until;

    public bool IsRunning { get; internal set; } = true;

    /// <summary>
    /// Takes effect between steps: a routine that stops itself still runs on to its next yield.
    /// </summary>
    public void Stop() => IsRunning = false;
}

/// <summary>Timed sequences and delayed calls of one host.</summary>
public sealed class SequenceRunner
{
    private readonly Host host;
    private readonly List<Sequence> sequences = new();
    private readonly List<DelayedCall> calls = new();

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double DueAt;
        public long NotBeforeFrame;
        public bool Cancelled;
    }

    internal SequenceRunner(Host host)
    {
        this.host = host;
    }

    /// <summary>
    /// Counts by flag, since stopped sequences stay listed until RunDue removes them.
    /// </summary>
    public int RunningCount => sequences.Count(s => s.IsRunning);

    /// <summary>
    /// The first step runs before this returns, so a routine that never yields comes back already
    /// finished.
    /// </summary>
    internal Sequence Start(Behaviour owner, IEnumerator routine)
    {
        var sequence = new Sequence { Owner = owner };
        sequence.Stack.Push(routine);
        if (!owner.IsAttached || !owner.SceneObject.ActiveInHierarchy)
        {
            Log.Warning($"{owner.GetType().Name} cannot start a sequence on a hidden object.");
            sequence.IsRunning = false;
            return sequence;
        }

        // Listed before its first step, so a StopAll made inside that step finds it.
        sequences.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in sequences)
            if (s.Owner == owner) s.IsRunning = false;
    }

    internal void StopAllOn(SceneObject obj)
    {
        foreach (var s in sequences)
            if (s.Owner.SceneObject == obj) s.IsRunning = false;
    }

    internal void Schedule(Behaviour owner, string name, Action call, float delay)
    {
        calls.Add(new DelayedCall
        {
            Owner = owner,
            Name = name,
            Call = call,
            DueAt = host.Time.Time + Math.Max(0, delay),
            NotBeforeFrame = host.Time.FrameCount + 1,
        });
    }

    internal bool IsScheduled(Behaviour owner, string name) => calls.Any(c => !c.Cancelled && c.Owner == owner && c.Name == name);

    /// <summary>
    /// A null name cancels every pending call of the owner.
    /// </summary>
    internal void Cancel(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name is null || c.Name == name)) c.Cancelled = true;
    }

    /// <summary>Runs what is due this frame: sequences first, then delayed calls.</summary>
    internal void RunDue()
    {
        var now = host.Time.Time;
        var frame = host.Time.FrameCount;
        // A held owner's clock stands still: this frame's time is added to what it waits for.
        var held = host.IsSceneHeld;
        var delta = host.Time.FrameDelta;
        // The count is fixed up front: a sequence started by a step lands beyond it, having
        // already run its own first step.
        var count = sequences.Count;
        for (var i = 0; i < count; i++)
        {
            var s = sequences[i];
            if (!s.IsRunning) continue;
            if (held && host.IsHeld(s.Owner.SceneObject))
            {
                // A two-second wait begun at 10 is due at 12; held from 11 to 14, it moves to 15
                // and the remaining second still has to pass.
                s.ResumeAt += delta;
                continue;
            }

            if (frame < s.NotBeforeFrame || now < s.ResumeAt) continue;
            if (s.Until is not null)
            {
                bool done;
                try
                {
                    done = s.Until();
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{s.Owner.GetType().Name} sequence condition");
                    s.IsRunning = false;
                    continue;
                }

                if (!done) continue;
                // Cleared before advancing, because Advance sets it only for a new WaitUntil and
                // the old condition would otherwise gate the next wait.
                s.Until = null;
            }

            Advance(s);
        }

        sequences.RemoveAll(s => !s.IsRunning);

        var callCount = calls.Count;
        for (var i = 0; i < callCount; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (held && c.Owner.IsAttached && host.IsHeld(c.Owner.SceneObject))
            {
                c.DueAt += delta;
                continue;
            }

            if (frame < c.NotBeforeFrame || now < c.DueAt) continue;
            // Flagged before the call, so an exception cannot make it run twice, and a call that
            // schedules its own name again leaves just the new entry pending.
            c.Cancelled = true;
            if (c.Owner.Removed) continue;
            try
            {
                c.Call();
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                // Reflection wraps what the invoked method threw; the inner exception is the
                // useful one to log.
                Log.Exception(e.InnerException, $"{c.Owner.GetType().Name}.{c.Name}");
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{c.Owner.GetType().Name}.{c.Name}");
            }
        }

        calls.RemoveAll(c => c.Cancelled);
    }

    /// <summary>Drops the sequences and calls of destroyed behaviours.</summary>
    internal void Forget(Behaviour owner)
    {
        foreach (var s in sequences)
            if (s.Owner == owner) s.IsRunning = false;
        foreach (var c in calls)
            if (c.Owner == owner) c.Cancelled = true;
    }

    /// <summary>
    /// Steps the top routine until it yields a wait, fails or the stack empties. Entering or
    /// leaving a nested routine costs no frame, as the loop goes straight on.
    /// </summary>
    private void Advance(Sequence s)
    {
        while (s.IsRunning && s.Stack.Count > 0)
        {
            var top = s.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{s.Owner.GetType().Name} sequence");
                s.IsRunning = false;
                return;
            }

            if (!moved)
            {
                s.Stack.Pop();
                continue;
            }

            s.NotBeforeFrame = host.Time.FrameCount + 1;
            s.ResumeAt = 0;
            switch (top.Current)
            {
                case WaitSeconds w:
                    s.ResumeAt = host.Time.Time + w.Seconds;
                    return;
                case WaitUntil u:
                    s.Until = u.Condition;
                    return;
                case IEnumerator nested:
                    s.Stack.Push(nested);
                    continue;
                // Null, or a value of another type, waits one frame.
                default:
                    return;
            }
        }

        s.IsRunning = false;
    }
}
