namespace Velmora.Engine.Core;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a transform and components.
/// It is live only when it and all its parents are active. Created objects belong to the host
/// that is running on this thread (the one building the scene or running the frame).
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    public SceneObject(string name, Transform? parent = null)
        : this(Host.Current ?? throw new InvalidOperationException("Scene objects are created while a host builds a scene or runs a frame."), name, parent)
    {
    }

    public SceneObject(Host host, string name, Transform? parent = null)
    {
        Host = host;
        Name = name;
        Transform = new Transform(this);
        host.Register(this);
        if (parent is not null) Transform.SetParent(parent, keepWorldPosition: false);
    }

    public Host Host { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyRequested { get; set; }
    internal bool KeptAcrossLoads { get; set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>The object's own active flag (shown or hidden).</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Shows or hides the object; hooks of everything whose liveness changes run now.</summary>
    public void SetActive(bool active)
    {
        if (activeSelf == active || IsDestroyed) return;
        var wasLive = ActiveInHierarchy;
        activeSelf = active;
        Host.LayoutChanged();
        var isLive = ActiveInHierarchy;
        if (wasLive != isLive) Host.OnLivenessChanged(this, isLive);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        components.Add(component);
        Host.LayoutChanged();
        Host.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>Searches this object and then its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeHidden);
            if (found is not null) return found;
        }

        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.SceneObject.GetComponentsInChildren<T>(includeHidden))
                yield return c;
    }

    /// <summary>Destroys the object and its children at the end of the current frame.</summary>
    public void Destroy() => Host.RequestDestroy(this);

    /// <summary>Keeps the object's root alive when a new scene is loaded.</summary>
    public void KeepAcrossLoads()
    {
        var root = Transform;
        while (root.Parent is not null) root = root.Parent;
        root.SceneObject.KeptAcrossLoads = true;
    }

    /// <summary>The "/"-joined names from the root object down to this one.</summary>
    public string Path => Transform.Parent is null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    internal void OnParentChanged() => Host.OnParentChanged(this);

    public override string ToString() => $"SceneObject({Path})";
}
