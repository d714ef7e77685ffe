using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Core;

/// <summary>A service that takes part in the frame (event system, renderer, audio). One per type per host.</summary>
public interface IHostSystem
{
    /// <summary>Frame stage 3: pointer, keyboard and text events for the UI.</summary>
    void ProcessUiEvents() { }

    /// <summary>Frame stage 6: drawing (only the window host draws).</summary>
    void Draw() { }

    /// <summary>Called when the host shuts down.</summary>
    void Shutdown() { }

    /// <summary>Systems draw in ascending order: the world (0) before the UI (100).</summary>
    int DrawOrder => 0;
}

/// <summary>Drives controls by object for scripts and tests (the UI's event system implements it).</summary>
public interface IAutomationDriver
{
    /// <summary>Presses and releases the control; false (with a reason) when it cannot be clicked.</summary>
    bool Click(SceneObject target, out string reason);

    /// <summary>Focuses the input field, replaces its text and ends the edit.</summary>
    bool Type(SceneObject target, string text, out string reason);

    /// <summary>Drags from the control's centre by a fraction of the screen's width and height.</summary>
    bool Drag(SceneObject target, float dxScreens, float dyScreens, out string reason);

    /// <summary>The text a label on the object shows (markup removed), or null.</summary>
    string? ShownText(SceneObject target);
}

public sealed class HostOptions
{
    /// <summary>The data folder; null resolves the platform's folder (see <see cref="Storage.DataFolder"/>).</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    public bool ConsoleLog { get; init; } = true;
    public bool FileLog { get; init; } = true;
}

/// <summary>
/// Runs scenes: owns the objects, the behaviours in creation order, and the engine services
/// (time, scenes, log, preferences, input, physics, random). One frame, in order:
/// input; fixed steps (behaviours, then physics and trigger contacts); UI events; per-frame
/// hooks, then due sequences and delayed calls; after-frame hooks; drawing; destroys and scene loads.
/// </summary>
public abstract class Host : IDisposable
{
    [ThreadStatic] private static Host? current;

    private readonly List<SceneObject> roots = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<SceneObject> pendingDestroy = new();
    private readonly List<IHostSystem> systems = new();
    private readonly Dictionary<Type, IHostSystem> systemsByType = new();
    private long nextOrder;
    private bool building;
    private double accumulator;
    private bool disposed;
    private bool anyRemoved;

    protected Host(HostOptions options)
    {
        DataFolderPath = Storage.DataFolder.Resolve(options.DataFolder);
        Log = new Logger();
        MemoryLog = new MemoryLogSink();
        Log.AddSink(MemoryLog);
        if (options.ConsoleLog) Log.AddSink(new ConsoleLogSink());
        if (options.FileLog) Log.AddSink(new FileLogSink(Path.Combine(DataFolderPath, "logs", "velmora.log")));
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Scenes = new SceneManager(this);
        Sequences = new SequenceRunner(this);
        Input = new InputAxes();
        Physics = new PhysicsWorld(this);
        using (MakeCurrent())
            Preferences = new PreferenceStore(Path.Combine(DataFolderPath, PreferenceStore.FileName));
    }

    /// <summary>The host running on this thread (building a scene or running a frame), if any.</summary>
    public static Host? Current => current;

    public Logger Log { get; }

    /// <summary>Every line logged since start, for tests and scripts.</summary>
    public MemoryLogSink MemoryLog { get; }

    public GameTime Time { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public SequenceRunner Sequences { get; }
    public InputAxes Input { get; }
    public PhysicsWorld Physics { get; }
    public PreferenceStore Preferences { get; }
    public string DataFolderPath { get; }
    public bool IsPaused { get; private set; }

    /// <summary>True while the window host is drawing into a real window.</summary>
    public virtual bool HasWindow => false;

    /// <summary>The drawable area in pixels. The window host keeps it up to date; headless runs use the size they were given.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public IReadOnlyList<SceneObject> RootObjects => roots;

    /// <summary>The UI's driver for scripts and tests; null until a UI system registers one.</summary>
    public IAutomationDriver? Automation { get; set; }

    /// <summary>Names of the named sounds played since start, in order (scripts check them); a long
    /// session keeps the newest ones.</summary>
    public List<string> PlayedSounds { get; } = new();

    public const int MaxPlayedSounds = 10_000;

    /// <summary>Notes a named sound as played.</summary>
    public void RecordSound(string name)
    {
        if (PlayedSounds.Count >= MaxPlayedSounds) PlayedSounds.RemoveRange(0, MaxPlayedSounds / 4);
        PlayedSounds.Add(name);
    }

    /// <summary>Saves the window's current picture as a PNG; the headless host has none and answers false.</summary>
    public virtual bool TakeScreenshot(string path)
    {
        Log.Info($"No window: screenshot {path} skipped.");
        return false;
    }
    internal IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>Makes this host current on this thread until the returned scope is disposed.</summary>
    public HostScope MakeCurrent()
    {
        var previous = current;
        current = this;
        return new HostScope(previous);
    }

    /// <summary>Restores the previously current host; a struct so that a frame allocates nothing.</summary>
    public readonly struct HostScope(Host? previous) : IDisposable
    {
        public void Dispose() => current = previous;
    }

    public T GetSystem<T>() where T : class, IHostSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        systemsByType[typeof(T)] = created;
        systems.Add(created);
        return created;
    }

    public T? FindSystem<T>() where T : class, IHostSystem =>
        systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public void AddSystem<T>(T system) where T : class, IHostSystem
    {
        systemsByType[typeof(T)] = system;
        systems.Add(system);
    }

    protected IReadOnlyList<IHostSystem> Systems => systems;

    /// <summary>Builds the first scene (by index) right away.</summary>
    public void Start(int buildIndex)
    {
        using (MakeCurrent())
        {
            Scenes.LoadScene(buildIndex);
            Scenes.ApplyPendingLoad();
        }
    }

    public void Start(string sceneName)
    {
        using (MakeCurrent())
        {
            Scenes.LoadScene(sceneName);
            Scenes.ApplyPendingLoad();
        }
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

        // 1. input
        try
        {
            ReadInput();
        }
        catch (Exception e)
        {
            Log.Error($"input failed: {e}");
        }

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
            if (b.Started && b.IsActiveAndEnabled) Call(b, Hook.Update);
        }

        Sequences.RunDue();

        // 5. after-frame hooks
        count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started && b.IsActiveAndEnabled) Call(b, Hook.LateUpdate);
        }

        // 6. drawing
        Draw();

        // 7. destroys, then scene loads
        ProcessDestroys();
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
                if (b.Started && b.IsActiveAndEnabled) Call(b, Hook.FixedUpdate);
            }

            Physics.Step(GameTime.FixedStep);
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

    private IHostSystem[]? systemsSorted;

    /// <summary>The app lost (true) or regained (false) focus.</summary>
    public void SetAppPaused(bool paused)
    {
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

    /// <summary>Finds an object by a "/"-joined path of names from a root (scene objects first, then kept ones).</summary>
    public SceneObject? Find(string path)
    {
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
        foreach (var root in roots.ToArray())
            foreach (var c in root.GetComponentsInChildren<T>(includeHidden))
                yield return c;
    }

    public T? FindFirst<T>(bool includeHidden = false) where T : class => FindAll<T>(includeHidden).FirstOrDefault();

    // ---- object and behaviour bookkeeping ----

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

    internal void OnComponentAdded(Component component)
    {
        using var scope = MakeCurrent();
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
        Propagate(obj, live);
    }

    private void Propagate(SceneObject obj, bool live)
    {
        if (!live) Sequences.StopAllOn(obj);
        foreach (var component in obj.Components.ToArray())
        {
            if (component is Behaviour b)
            {
                if (building) continue;
                if (live) AwakeAndEnable(b);
                else DisableIfEnabled(b);
            }
            else
            {
                Guard(() => component.OnLiveChanged(live), component.GetType().Name + ".OnLiveChanged");
            }
        }

        foreach (var child in obj.Transform.Children.ToArray())
            if (child.SceneObject.ActiveSelf) Propagate(child.SceneObject, live);
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        if (building || !b.SceneObject.ActiveInHierarchy || !b.Awoken) return;
        using var scope = MakeCurrent();
        if (b.Enabled) AwakeAndEnable(b);
        else DisableIfEnabled(b);
    }

    private void AwakeAndEnable(Behaviour b)
    {
        if (b.Removed) return;
        if (!b.Awoken)
        {
            b.Awoken = true;
            Call(b, Hook.Awake);
        }

        if (b.Enabled && !b.EnabledCalled && b.SceneObject.ActiveInHierarchy && !b.Removed)
        {
            b.EnabledCalled = true;
            Call(b, Hook.OnEnable);
        }
    }

    private void DisableIfEnabled(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        Call(b, Hook.OnDisable);
    }

    private void RunPendingStarts()
    {
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (b.Started || !b.Awoken || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            Call(b, Hook.Start);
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
        while (pendingDestroy.Count > 0)
        {
            var batch = pendingDestroy.ToArray();
            pendingDestroy.Clear();
            foreach (var obj in batch) DestroyNow(obj);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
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
    }

    internal void UnloadSceneObjects()
    {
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
            Log.Error($"Building scene \"{scene.Name}\" failed: {e}");
        }
        finally
        {
            building = false;
        }

        // Scene-set fields are in place now: wake the scene's behaviours in creation order.
        var count = behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = behaviours[i];
            if (!b.Awoken && !b.Removed && b.SceneObject.ActiveInHierarchy) AwakeAndEnable(b);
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

    private void LogHookError(Behaviour b, string hook, Exception e) =>
        Log.Error($"{b.GetType().Name}.{hook} on \"{(b.IsAttached ? b.SceneObject.Path : "?")}\" failed: {e}");

    /// <summary>Runs an engine callback, logging instead of throwing.</summary>
    public void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"{what} failed: {e}");
        }
    }

    public virtual void Dispose()
    {
        if (disposed) return;
        disposed = true;
        using (MakeCurrent())
        {
            foreach (var system in systems) Guard(system.Shutdown, system.GetType().Name);
        }

        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
