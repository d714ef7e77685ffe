/*
 * Takes behaviours through waking, enabling, starting and disabling. Added components, shown or
 * hidden objects and changes of Enabled come in through the internal On… methods, which lead to
 * AwakeAndEnable or DisableIfEnabled; flags on the behaviour keep a hook from running twice for
 * the same change. Start is left to RunPendingStarts, which the frame runs before the fixed steps
 * and again before Update. While a scene is being built, behaviours are only listed, and
 * BuildScene wakes them afterwards.
 */
using Velmora.Engine.Physics;

namespace Velmora.Engine.Core;

// Behaviours' lifecycle: waking, enabling, starting, disabling, and the guarded hook calls.
public abstract partial class Host
{
    private readonly List<Behaviour> behaviours = new();

    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    // Set by whatever may let a behaviour start (waking, showing, enabling, a hold ending): without
    // it the search for behaviours to start would find none, so it is skipped.
    private bool startsPending;

    internal void OnComponentAdded(Component component)
    {
        using var scope = MakeCurrent();
        startsPending = true;
        Guard(component.OnAttached, component.GetType().Name + ".OnAttached");
        var live = component.SceneObject.ActiveInHierarchy;
        if (component is Behaviour b)
        {
            behaviours.Add(b);
            if (!building && live) AwakeAndEnable(b);
        }
        else if (live)
        {
            var c = component;
            Guard(() => c.OnLiveChanged(true), component.GetType().Name + ".OnLiveChanged");
        }
    }

    internal void OnLivenessChanged(SceneObject obj, bool live)
    {
        using var scope = MakeCurrent();
        startsPending = true;
        Propagate(obj, live);
    }

    private void Propagate(SceneObject obj, bool live)
    {
        if (!live) Sequences.StopAllOn(obj);
        // Copied because a hook may add components while the loop runs; the children below are
        // copied for the same reason.
        foreach (var component in obj.Components.ToArray())
        {
            if (component is Behaviour b)
            {
                // Engine components still hear the change during a build; behaviours wait for
                // BuildScene.
                if (building) continue;
                if (live) AwakeAndEnable(b);
                else DisableIfEnabled(b);
            }
            else
            {
                Guard(() => component.OnLiveChanged(live), component.GetType().Name + ".OnLiveChanged");
            }
        }

        // A child hidden by its own flag was not live before and is not live after, so its whole
        // subtree is skipped.
        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Propagate(child.SceneObject, live);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        startsPending = true;
        // Nothing is lost by returning here: AwakeAndEnable reads Enabled when the behaviour is
        // woken later.
        if (building || !b.SceneObject.ActiveInHierarchy || !b.Awoken) return;
        using var scope = MakeCurrent();
        if (b.Enabled) AwakeAndEnable(b);
        else DisableIfEnabled(b);
    }

    /// <summary>
    /// Awake runs even on a disabled behaviour; only OnEnable waits for Enabled.
    /// </summary>
    private void AwakeAndEnable(Behaviour b)
    {
        startsPending = true;
        if (b.Removed) return;
        if (!b.Awoken)
        {
            // Set before the call, so a change made inside Awake cannot wake it again, and an
            // Awake that throws is not retried.
            b.Awoken = true;
            Call(b, Hook.Awake);
        }

        // Checked after Awake, which may have changed things. If Awake sets Enabled to false and
        // then true, the nested call has already run OnEnable, and EnabledCalled stops a second
        // one here.
        if (b.Enabled && !b.EnabledCalled && b.SceneObject.ActiveInHierarchy && !b.Removed)
        {
            b.EnabledCalled = true;
            Call(b, Hook.OnEnable);
        }
    }

    private void DisableIfEnabled(Behaviour b)
    {
        // OnDisable runs only to match an earlier OnEnable.
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, Hook.OnDisable);
    }

    private void RunPendingStarts()
    {
        if (!startsPending) return;
        // Cleared first: a start that shows or wakes others asks for the next search.
        startsPending = false;
        // Behaviours added by a Start lie beyond this count; adding them sets startsPending, so
        // the next search finds them.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started || !b.Awoken || !b.IsActiveAndEnabled) continue;
            if (holds.Count > 0 && IsHeld(b.SceneObject))
            {
                startsPending = true; // starts with its first unheld frame
                continue;
            }

            b.Started = true;
            Call(b, Hook.Start);
        }
    }

    // ---- hook calls; each is guarded so one faulty behaviour never stops the frame ----

    internal void CallTriggerEnter(Behaviour b, Collider other)
    {
        if (!b.IsActiveAndEnabled) return;
        try
        {
            b.OnTriggerEnter(other);
        }
        catch (Exception e)
        {
            LogHookError(b, nameof(Behaviour.OnTriggerEnter), e);
        }
    }

    private enum Hook { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    private void Call(Behaviour b, Hook hook)
    {
        try
        {
            switch (hook)
            {
                case Hook.Awake: b.Awake(); break;
                case Hook.OnEnable: b.OnEnable(); break;
                case Hook.Start: b.Start(); break;
                case Hook.FixedUpdate: b.FixedUpdate(); break;
                case Hook.Update: b.Update(); break;
                case Hook.LateUpdate: b.LateUpdate(); break;
                case Hook.OnDisable: b.OnDisable(); break;
                case Hook.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            LogHookError(b, hook.ToString(), e);
        }
    }

    /// <summary>
    /// SceneObject throws on an unattached component, and from here that would escape the catch
    /// that is logging, hence the "?".
    /// </summary>
    private void LogHookError(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name}.{hook} on \"{(b.IsAttached ? b.SceneObject.Path : "?")}\" failed: {e}");

}
