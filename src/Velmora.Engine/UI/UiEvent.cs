using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// A control's event (a click, a value change). Scene builders add listeners; each listener runs
/// guarded, so one that throws is logged and the others still run.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Action> listeners = new();

    // The listeners as they were at the last change: a listener that adds or removes others while
    // the event runs changes the next run, not this one, and a steady event allocates nothing.
    private Action[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        snapshot = null;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke()
    {
        foreach (var listener in snapshot ??= listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Log.Error($"A UI event listener failed: {e}");
            }
        }
    }
}

/// <summary>A control's event with a value (the new state of a toggle, slider, dropdown or text field).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    // As in UiEvent: the listeners as at the last change, so a steady event (a slider moved every
    // frame) allocates nothing.
    private Action<T>[]? snapshot;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        snapshot = null;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        foreach (var listener in snapshot ??= listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Error($"A UI event listener failed: {e}");
            }
        }
    }
}
