namespace Velmora.Engine.Core;

/// <summary>
/// Something attached to a scene object. Engine components (colliders, renderers, UI parts)
/// hear when their object becomes live or not, and when it is destroyed, through the
/// internal hooks; game code writes <see cref="Behaviour"/>s.
/// </summary>
public abstract class Component
{
    private SceneObject? sceneObject;

    public SceneObject SceneObject => sceneObject ?? throw new InvalidOperationException("The component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public Host Host => SceneObject.Host;
    public string Tag => SceneObject.Tag;
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Creation number: hooks run in this order.</summary>
    internal long Order { get; private set; }

    internal bool IsAttached => sceneObject is not null;

    internal void Attach(SceneObject owner)
    {
        sceneObject = owner;
        Order = owner.Host.NextOrder();
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Called once right after the component was added.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Called when the object becomes live (true) or stops being live (false).</summary>
    protected internal virtual void OnLiveChanged(bool live) { }

    /// <summary>Called once when the object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }
}
