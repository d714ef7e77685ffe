/*
 * Holds the scene's root objects, finds objects by path, and builds and tears down scenes. A
 * requested destroy is queued and carried out by ProcessDestroys near the end of the frame, or at
 * the start of an unload. Destroying disables the live subtree, runs the destroy hooks from the
 * children up, then unlinks the object. Destroyed behaviours are only marked Removed at that point
 * and leave the shared behaviours list in a later sweep.
 */
namespace Velmora.Engine.Core;

// The objects of the scene: roots, finding by path, destroying, unloading and building scenes.
public abstract partial class Host
{
    private readonly List<SceneObject> roots = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private long nextOrder;
    /// <summary>
    /// True while a scene's Build runs; the lifecycle methods then leave behaviours unwoken.
    /// </summary>
    private bool building;
    /// <summary>
    /// Tells RunFrame that the behaviours list has Removed entries to sweep.
    /// </summary>
    private bool anyRemoved;

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>Finds an object by a "/"-joined path of names from a root (scene objects first, then kept ones).</summary>
    public SceneObject? Find(string path)
    {
        // For "UI/Menu/Title" the root name is "UI" and "Menu/Title" is looked up below it. If
        // that root lacks the rest, the search goes on to the next root of the same name.
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var kept = 0; kept < 2; kept++)
        {
            var pass = kept == 1;
            foreach (var root in roots)
            {
                if (root.KeptAcrossLoads != pass || root.Name != rootName || root.IsDestroyed) continue;
                if (slash < 0) return root;
                var found = root.Transform.Find(path[(slash + 1)..]);
                if (found is not null) return found.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on live objects, in creation order.</summary>
    public IEnumerable<T> FindAll<T>(bool includeHidden = false) where T : class
    {
        // Runs when the result is enumerated, not when FindAll is called; the copy lets the caller
        // add or destroy roots meanwhile.
        foreach (var root in roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeHidden))
                yield return c;
    }

    public T? FindFirst<T>(bool includeHidden = false) where T : class => FindAll<T>(includeHidden).FirstOrDefault();

    // ---- bookkeeping ----

    internal long NextOrder() => ++nextOrder;

    internal void Register(SceneObject obj) => roots.Add(obj);

    internal int RootIndex(SceneObject obj) => roots.IndexOf(obj);

    internal void OnParentChanged(SceneObject obj)
    {
        if (obj.Transform.Parent is null)
        {
            if (!roots.Contains(obj)) roots.Add(obj);
        }
        else
        {
            roots.Remove(obj);
        }
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        pendingDestroy.Add(obj);
    }

    private void ProcessDestroys()
    {
        // Destroy hooks may request more destroys; they land in the cleared list and are handled
        // in this same call.
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        // An object queued together with its parent may already have gone with it.
        if (obj.IsDestroyed) return;
        // Every OnDisable in the live subtree runs before the first OnDestroy, while none of its
        // objects is marked destroyed yet.
        if (obj.ActiveInHierarchy) Propagate(obj, false);
        DestroyTree(obj);
        obj.Transform.Parent?.Children.Remove(obj.Transform);
        roots.Remove(obj);
    }

    private void DestroyTree(SceneObject obj)
    {
        foreach (var child in obj.Transform.Children.ToArray()) DestroyTree(child.SceneObject);
        foreach (var component in obj.Components)
        {
            if (component is Behaviour b)
            {
                if (b.Awoken)
                {
                    Call(b, Hook.OnDestroy);
                }

                // Only marked: callers loop over behaviours by index, and removing an entry now
                // would shift the ones after it.
                b.Removed = true;
                anyRemoved = true;
                Sequences.Forget(b);
            }
            else
            {
                var c = component;
                Guard(c.OnDestroyed, c.GetType().Name + ".OnDestroyed");
            }
        }

        obj.IsDestroyed = true;
        LayoutChanged();
    }

    internal void UnloadSceneObjects()
    {
        // Queued destroys go first because the loop below skips kept roots, even those waiting to
        // be destroyed.
        ProcessDestroys();
        foreach (var root in roots.ToArray())
            if (!root.KeptAcrossLoads) DestroyNow(root);
        behaviours.RemoveAll(b => b.Removed);
        anyRemoved = false;
    }

    internal void BuildScene(SceneDefinition scene)
    {
        building = true;
        try
        {
            scene.Build(this);
        }
        catch (Exception e)
        {
            // A failed build is not undone: what was built before the exception stays and is woken
            // below.
            Log.Error($"Building scene \"{scene.Name}\" failed: {e}");
        }
        finally
        {
            building = false;
        }

        // Scene-set fields are in place now: wake the scene's behaviours in creation order.
        startsPending = true;
        // Behaviours added by an Awake from here on are woken as they are added, since building is
        // false again.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            // Checked at each one's turn, as an earlier Awake may have hidden this object, or
            // shown it and so woken the behaviour already.
            if (!b.Awoken && !b.Removed && b.SceneObject.ActiveInHierarchy) AwakeAndEnable(b);
        }
    }

}
