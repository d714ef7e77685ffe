using Velmora.Engine.Core;

namespace Velmora.Platform;

/// <summary>
/// One event of an ad network. Its handlers form a set: subscribing a handler that is already
/// subscribed changes nothing, so a requester that asks again after leaving a video early is still
/// paid once. <see cref="Raise"/> may be called on any thread; the event reaches the handlers on the
/// frame's thread in the next frame, in the order raised, and goes to those subscribed when it is
/// delivered (a handler that an earlier one removes in the same delivery does not hear it). Handlers
/// are subscribed and removed on the frame's thread.
/// </summary>
public sealed class AdEvent<T>(string name)
{
    private readonly List<Action<T>> handlers = new();

    public int HandlerCount => handlers.Count;

    public void Add(Action<T>? handler)
    {
        if (handler is not null && !handlers.Contains(handler)) handlers.Add(handler);
    }

    public void Remove(Action<T>? handler)
    {
        if (handler is not null) handlers.Remove(handler);
    }

    public void Raise(Host host, T payload) => host.Post(() => Deliver(payload));

    private void Deliver(T payload)
    {
        foreach (var handler in handlers.ToArray())
        {
            if (!handlers.Contains(handler)) continue;
            try
            {
                handler(payload);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{name} handler {handler.Method.DeclaringType?.Name}.{handler.Method.Name}");
            }
        }
    }
}
