using System.Collections;
using System.Reflection;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Core;

/// <summary>
/// A component whose hooks the engine calls. The contract:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the behaviour is first live (for objects built with a scene:
/// after the whole scene is built, so fields set by the scene builder are in place), followed by
/// <see cref="OnEnable"/>.</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> each time the behaviour becomes live / stops
/// being live (object shown or hidden, behaviour enabled or disabled, destroyed).</item>
/// <item><see cref="Start"/> once, before the first fixed step or frame in which it is live.</item>
/// <item>Each frame: input and the actions posted with <see cref="Host.Post"/>, then
/// <see cref="FixedUpdate"/> per fixed step (0.02 s), then trigger contacts, UI events,
/// <see cref="Update"/>, timed sequences and delayed calls, <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnTriggerEnter"/> once when one of the object's colliders begins to overlap another.</item>
/// <item><see cref="OnAppPause"/> when the app loses or regains focus, and when a hold on the
/// scene (<see cref="Host.HoldScene"/>) begins or ends; every live behaviour hears it, held or not.</item>
/// <item>While the scene is held, a behaviour outside the hold's exempt subtree gets no
/// <see cref="Start"/>, <see cref="FixedUpdate"/>, <see cref="Update"/> or <see cref="LateUpdate"/>,
/// and its sequences and delayed calls wait, the held time not counting towards their waits.</item>
/// <item><see cref="OnDestroy"/> once when the object is destroyed (end of frame), if it was awake.</item>
/// </list>
/// Hooks of different behaviours run in creation order. An exception in any hook is logged with
/// its stack trace and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>The per-frame hooks this type writes; the frame does not call the others, which do nothing.</summary>
    internal FrameHooks FrameHooksWritten { get; }

    protected Behaviour() => FrameHooksWritten = HooksByType.GetOrAdd(GetType(), FindHooks);

    [Flags]
    internal enum FrameHooks { None = 0, FixedUpdate = 1, Update = 2, LateUpdate = 4 }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FrameHooks> HooksByType = new();
    private static readonly Func<Type, FrameHooks> FindHooks = type =>
    {
        bool Writes(string name) =>
            type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        return (Writes(nameof(FixedUpdate)) ? FrameHooks.FixedUpdate : 0)
            | (Writes(nameof(Update)) ? FrameHooks.Update : 0)
            | (Writes(nameof(LateUpdate)) ? FrameHooks.LateUpdate : 0);
    };

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Removed { get; set; }

    /// <summary>A disabled behaviour gets no per-frame hooks.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Host.OnBehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on a live object.</summary>
    public bool IsActiveAndEnabled => enabled && IsAttached && SceneObject.ActiveInHierarchy;

    public SceneObject gameObject => SceneObject;
    protected GameTime Time => Host.Time;
    protected InputAxes Input => Host.Input;
    protected SceneManager Scenes => Host.Scenes;
    protected GameRandom Random => Host.Random;
    protected PhysicsWorld Physics => Host.Physics;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnAppPause(bool paused) { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a timed sequence. It runs to its first wait now and ends when the object is hidden or destroyed.</summary>
    public Sequence StartSequence(IEnumerator routine) => Host.Sequences.Start(this, routine);

    public void StopSequence(Sequence? sequence) => sequence?.Stop();

    public void StopAllSequences() => Host.Sequences.StopAll(this);

    /// <summary>Calls one of this behaviour's own parameterless methods by name after <paramref name="delay"/> seconds.
    /// The call is dropped only if the behaviour is destroyed first.</summary>
    public void Invoke(string methodName, float delay)
    {
        var method = FindMethod(GetType(), methodName);
        if (method is null)
        {
            Log.Error($"{GetType().Name} has no method \"{methodName}\" to call.");
            return;
        }

        Host.Sequences.Schedule(this, methodName, () => method.Invoke(this, null), delay);
    }

    public bool IsInvoking(string methodName) => Host.Sequences.IsScheduled(this, methodName);

    public void CancelInvoke(string methodName) => Host.Sequences.Cancel(this, methodName);

    public void CancelInvoke() => Host.Sequences.Cancel(this, null);

    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            for (var t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            MethodCache[(type, name)] = found;
            return found;
        }
    }
}
