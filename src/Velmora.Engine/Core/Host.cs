using System.Numerics;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Storage;

namespace Velmora.Engine.Core;

/// <summary>
/// Runs scenes: owns the objects, the behaviours in creation order, and the engine services
/// (time, scenes, log, preferences, input, physics, random). One frame, in order:
/// <list type="number">
/// <item>input, then the actions other threads handed over with <see cref="Post"/>;</item>
/// <item>fixed steps (behaviours, then physics and trigger contacts);</item>
/// <item>UI events;</item>
/// <item>per-frame hooks, then due sequences and delayed calls;</item>
/// <item>after-frame hooks, then the systems' simulation (particles);</item>
/// <item>drawing;</item>
/// <item>destroys and scene loads.</item>
/// </list>
/// While the scene is held (<see cref="HoldScene"/>), stages 2 to 5 run only for the objects the
/// hold exempts: held behaviours get no start, fixed-step, per-frame or after-frame hook, their
/// sequences and delayed calls wait without their clocks running, the physics world does not step,
/// and UI input reaches exempt objects only. Posted actions, drawing and scene loads go on.
/// Everything but <see cref="Post"/> and <see cref="Log"/> belongs to the frame's thread.
/// </summary>
public abstract partial class Host : IDisposable
{
    [ThreadStatic] private static Host? current;

    // The host whose work this is, carried into the tasks, pool items and continuations started from
    // it (the thread-static one stays behind on the frame's thread), so their log lines reach it.
    private static readonly AsyncLocal<Host?> flowing = new();

    private readonly List<IHostSystem> systems = new();
    private readonly Dictionary<Type, IHostSystem> systemsByType = new();
    private bool disposed;

    protected Host(HostOptions options)
    {
        App = new AppIdentity(options.AppName);
        DataFolderPath = Storage.DataFolder.Resolve(App, options.DataFolder);
        Log = new Logger();
        MemoryLog = new MemoryLogSink();
        Log.AddSink(MemoryLog);
        // The console and the file are written on a thread of their own: a line costs the frame a copy.
        var slow = new List<ILogSink>();
        if (options.ConsoleLog) slow.Add(new ConsoleLogSink());
        if (options.FileLog) slow.Add(new FileLogSink(Path.Combine(DataFolderPath, "logs", App.LogFileName)));
        if (slow.Count > 0) Log.AddSink(new BackgroundLogSink([.. slow]));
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

    /// <summary>
    /// The host running on this thread, or else the one whose work this is: the host that last ran
    /// where this task or thread-pool item was started. Null once that host is disposed.
    /// </summary>
    internal static Host? Ambient => current ?? (flowing.Value is { disposed: false } h ? h : null);

    /// <summary>The names the app goes by: window title, data folder, log file, environment variables.</summary>
    public AppIdentity App { get; }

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

    /// <summary>Whether the game fills the display. The window host switches its window; a host without one only remembers it.</summary>
    public virtual bool Fullscreen { get; set; }

    /// <summary>The drawable area in pixels. The window host keeps it up to date; headless runs use the size they were given.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>
    /// Counts changes to what the UI layout reads: rectangles and their objects' positions, the
    /// hierarchy, shown flags, components and layout settings. While it stands still after a pass
    /// that moved nothing, the layout pass has nothing to do.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    internal void LayoutChanged() => LayoutVersion++;

    // Numbers the transform changes of this host in order, so a reader can tell whether anything
    // along an object's chain of parents moved since it last looked (see Transform.ChainStamp).
    private long transformStamps;

    internal long NextTransformStamp() => ++transformStamps;

    /// <summary>The UI's driver for scripts and tests; null until a UI system registers one.</summary>
    public IAutomationDriver? Automation { get; set; }

    /// <summary>Saves the window's current picture as a PNG; the headless host has none and answers false.</summary>
    public virtual bool TakeScreenshot(string path)
    {
        Log.Info($"No window: screenshot {path} skipped.");
        return false;
    }

    /// <summary>Makes this host current on this thread until the returned scope is disposed.</summary>
    public HostScope MakeCurrent()
    {
        var previous = current;
        current = this;
        // Setting the flowing host allocates, so it is set only when it changes, and left in place
        // when the scope ends: work started later from this thread is still this host's work.
        if (flowing.Value != this) flowing.Value = this;
        return new HostScope(previous);
    }

    /// <summary>Restores the previously current host; a struct so that a frame allocates nothing.</summary>
    public readonly struct HostScope(Host? previous) : IDisposable
    {
        public void Dispose()
        {
            current = previous;
            if (previous is not null && flowing.Value != previous) flowing.Value = previous;
        }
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
            Preferences.EndFrameWrites();
        }

        if (flowing.Value == this) flowing.Value = null;
        Log.Dispose();
        GC.SuppressFinalize(this);
    }
}
