using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;

namespace Velmora.Engine.UI;

/// <summary>
/// The UI's part of the frame. In stage 3 it lays out every canvas, turns the pointers (mouse,
/// touches and scripted pointers) into press, release, click, enter/exit and drag events on the
/// topmost element under each pointer, keeps the selected element (the last pressed control), sends
/// the mouse wheel and the navigation keys to scroll views, and feeds typed text to the focused text
/// field. In stage 6 it draws the canvases (window only).
/// <para>Events go to the nearest object, from the hit one up through its parents, that has an
/// enabled component implementing the handler interface; every such component on that object hears
/// it. Hidden objects, disabled graphics and graphics that do not take hits get nothing, and nor
/// does anything the host holds (<see cref="Host.HoldScene"/>).</para>
/// It is also the host's automation driver (see EventSystemAutomation.cs).
/// </summary>
public sealed partial class EventSystem : IHostSystem
{
    /// <summary>A press that moves further than this (screen pixels) becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>The pointer the window host gives the mouse; the wheel belongs to it.</summary>
    public const int MousePointerId = 0;

    private readonly List<Canvas> canvases = new();
    private readonly List<ScrollView> scrollViews = new();
    private readonly List<Canvas> sorted = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<int> seen = new();
    private readonly List<int> gone = new();
    private readonly List<SceneObject> chainOld = new();
    private readonly List<SceneObject> chainNew = new();
    private SceneObject? selected;
    private UiRenderer? renderer;

    public EventSystem(Host host)
    {
        Host = host;
        Sprites = new SpriteRegistry(host.Log);
        host.Automation = this;
    }

    /// <summary>The host's event system, created (and made the host's automation driver) on first use.</summary>
    public static EventSystem For(Host host)
    {
        var system = host.FindSystem<EventSystem>();
        if (system is not null) return system;
        system = new EventSystem(host);
        host.AddSystem(system);
        return system;
    }

    public Host Host { get; }

    /// <summary>Sprites that labels can show inline by name.</summary>
    public SpriteRegistry Sprites { get; }

    /// <summary>Glyph metrics for label layout: a fixed advance until the window's font is loaded.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = FixedAdvanceMeasurer.Instance;

    /// <summary>UI draws after the world.</summary>
    public int DrawOrder => 100;

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The selected element: the last pressed control, until something else is pressed. Null when none (or destroyed).</summary>
    public SceneObject? CurrentSelectedGameObject => selected is { IsDestroyed: false } ? selected : null;

    public void SetSelectedGameObject(SceneObject? obj)
    {
        if (obj is { IsDestroyed: true }) obj = null;
        if (selected == obj) return;
        var old = selected;
        selected = obj;
        if (old is { IsDestroyed: false }) Execute<IDeselectHandler>(old, h => h.OnDeselect(), requireLive: false);
        if (obj is not null) Execute<ISelectHandler>(obj, h => h.OnSelect());
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas)) canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void Register(ScrollView view)
    {
        if (!scrollViews.Contains(view)) scrollViews.Add(view);
    }

    internal void Unregister(ScrollView view) => scrollViews.Remove(view);

    // ---- stage 3 ----

    public void ProcessUiEvents()
    {
        if (Host.IsSceneHeld) LetGoOfHeld();
        LayoutAll();
        if (RunScriptedActions()) LayoutAll();

        seen.Clear();
        var state = Host.Input.State;
        var screenHeight = Host.ScreenSize.Y;
        var pointerList = state.Pointers;
        for (var i = 0; i < pointerList.Count; i++)
        {
            var p = pointerList[i];
            seen.Add(p.Id);
            Process(p.Id, new Vector2(p.Position.X, screenHeight - p.Position.Y), p.Down);
        }

        StepScriptedPointers();

        gone.Clear();
        foreach (var (id, _) in pointers)
            if (!seen.Contains(id)) gone.Add(id);
        foreach (var id in gone)
        {
            var st = pointers[id];
            if (st.Down) Release(st, Raycast(st.Data.Position, out _, out _));
            UpdateHover(st, null);
            pointers.Remove(id);
        }

        ProcessScrolling(state);
        if (CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true } field && field.IsInteractable)
            field.ProcessKeyboard(state, Host.Time.DeltaTime);
    }

    /// <summary>
    /// Lays out every canvas's rectangles (parents first) for the current window size. A pass after
    /// one that moved nothing, with nothing changed since and the window the same size, would move
    /// nothing either, so it is skipped.
    /// </summary>
    public void LayoutAll()
    {
        if (Host.LayoutVersion == settledVersion && Host.ScreenSize == settledScreen) return;
        ForceLayoutAll();
    }

    /// <summary>Lays out every canvas's rectangles, whether or not anything changed.</summary>
    internal void ForceLayoutAll()
    {
        var before = Host.LayoutVersion;
        LayoutPasses++;
        foreach (var canvas in canvases)
            if (canvas.SceneObject.ActiveInHierarchy) LayoutTree(canvas.Transform, canvas.Transform.Parent?.Rect?.Size ?? Vector2.Zero);
        // A pass that changed something may leave more for the next one (as it always did); one that changed nothing settles.
        if (Host.LayoutVersion == before)
        {
            settledVersion = before;
            settledScreen = Host.ScreenSize;
        }
        else
        {
            settledVersion = -1;
        }
    }

    private int settledVersion = -1;
    private Vector2 settledScreen;

    /// <summary>Layout passes run so far (skipped ones not counted).</summary>
    internal int LayoutPasses { get; private set; }

    // Parents first, each handing its children its size once it is laid out, so that no rectangle
    // asks its way up to the canvas for it again.
    private static void LayoutTree(Transform t, Vector2 parentSize)
    {
        var rect = t.Rect;
        var size = Vector2.Zero;
        if (rect is not null)
        {
            rect.Layout(parentSize);
            size = rect.SizeIn(parentSize);
        }

        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveSelf) LayoutTree(children[i], size);
    }

    private void ProcessScrolling(InputState state)
    {
        // Lists that shrank (or viewports that grew) since the last frame are pulled back inside their ends.
        for (var i = 0; i < scrollViews.Count; i++)
            if (scrollViews[i].IsLive) scrollViews[i].Clamp();

        pointers.TryGetValue(MousePointerId, out var mouse);
        if (state.Wheel != Vector2.Zero && FindHandler<IScrollHandler>(mouse?.Hovered) is { } target)
        {
            var data = mouse!.Data;
            data.ScrollDelta = state.Wheel;
            Execute<IScrollHandler>(target, h => h.OnScroll(data));
        }

        var selection = CurrentSelectedGameObject;
        // A focused text field's keys edit its text.
        if (selection?.GetComponent<InputField>() is { IsFocused: true }) return;
        var view = FindHandler<ScrollView>(selection) ?? FindHandler<ScrollView>(mouse?.Hovered);
        view?.GetComponent<ScrollView>()!.ProcessKeys(state);
    }

    private sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public bool Down;
        public bool Known;
        public bool EligibleForClick;
        public SceneObject? Hovered;
    }

    private void Process(int id, Vector2 position, bool down)
    {
        if (!pointers.TryGetValue(id, out var st))
        {
            st = new PointerState();
            st.Data.PointerId = id;
            pointers[id] = st;
        }

        var data = st.Data;
        var moved = st.Known && position != data.Position;
        data.Delta = st.Known ? position - data.Position : Vector2.Zero;
        data.Position = position;
        st.Known = true;
        var hit = Raycast(position, out var canvas, out var canvasPosition);
        data.CanvasPosition = data.Canvas is not null && st.Down ? data.Canvas.ScreenToCanvas(position) : canvasPosition;
        UpdateHover(st, hit);

        if (down && !st.Down) Press(st, hit, canvas, canvasPosition);
        else if (down && st.Down) Move(st, moved);
        else if (!down && st.Down) Release(st, hit);
        st.Down = down;
    }

    private void Press(PointerState st, SceneObject? hit, Canvas? canvas, Vector2 canvasPosition)
    {
        var data = st.Data;
        data.PressPosition = data.Position;
        data.PressCanvasPosition = canvasPosition;
        data.CanvasPosition = canvasPosition;
        data.Canvas = canvas;
        data.Delta = Vector2.Zero;
        data.PressRaycast = hit;
        data.Dragging = false;

        var selectable = FindHandler<ISelectHandler>(hit);
        var select = selectable is not null && (selectable.GetComponent<Selectable>()?.IsInteractable ?? true) ? selectable : null;
        SetSelectedGameObject(select);

        var downTarget = FindHandler<IPointerDownHandler>(hit);
        if (downTarget is not null) Execute<IPointerDownHandler>(downTarget, h => h.OnPointerDown(data));
        data.PointerPress = downTarget ?? FindHandler<IPointerClickHandler>(hit);
        data.PointerDrag = FindHandler<IDragHandler>(hit);
        st.EligibleForClick = true;
    }

    private void Move(PointerState st, bool moved)
    {
        var data = st.Data;
        if (data.PointerDrag is not null && !data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= DragThreshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(data.PointerDrag, h => h.OnBeginDrag(data));
            // Dragging something other than the pressed control takes the press away from it.
            if (data.PointerPress is not null && data.PointerPress != data.PointerDrag)
            {
                Execute<IPointerUpHandler>(data.PointerPress, h => h.OnPointerUp(data), requireLive: false);
                data.PointerPress = null;
                st.EligibleForClick = false;
            }
        }

        if (data.Dragging && moved && data.PointerDrag is not null) Execute<IDragHandler>(data.PointerDrag, h => h.OnDrag(data));
    }

    private void Release(PointerState st, SceneObject? hit)
    {
        var data = st.Data;
        var press = data.PointerPress;
        if (press is not null) Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data), requireLive: false);
        var clickTarget = FindHandler<IPointerClickHandler>(hit);
        if (press is not null && press == clickTarget && st.EligibleForClick)
            Execute<IPointerClickHandler>(press, h => h.OnPointerClick(data));
        if (data.Dragging && data.PointerDrag is not null) Execute<IEndDragHandler>(data.PointerDrag, h => h.OnEndDrag(data));
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        st.EligibleForClick = false;
    }

    private void UpdateHover(PointerState st, SceneObject? hit)
    {
        if (st.Hovered == hit) return;
        Chain(st.Hovered, chainOld);
        Chain(hit, chainNew);
        st.Hovered = hit;
        foreach (var obj in chainOld)
            if (!chainNew.Contains(obj)) Execute<IPointerExitHandler>(obj, h => h.OnPointerExit(st.Data), requireLive: false);
        foreach (var obj in chainNew)
            if (!chainOld.Contains(obj)) Execute<IPointerEnterHandler>(obj, h => h.OnPointerEnter(st.Data));
    }

    // While the scene is held, presses, drags and the selection on held objects are let go, as
    // when a touch is cancelled: a steering button held down must not stay held under an overlay.
    private void LetGoOfHeld()
    {
        foreach (var st in pointers.Values)
        {
            var data = st.Data;
            if (data.PointerPress is { } press && Host.IsHeld(press))
            {
                Execute<IPointerUpHandler>(press, h => h.OnPointerUp(data), requireLive: false);
                data.PointerPress = null;
                st.EligibleForClick = false;
            }

            if (data.PointerDrag is { } drag && Host.IsHeld(drag))
            {
                if (data.Dragging) Execute<IEndDragHandler>(drag, h => h.OnEndDrag(data), requireLive: false);
                data.PointerDrag = null;
                data.Dragging = false;
            }
        }

        if (CurrentSelectedGameObject is { } selection && Host.IsHeld(selection)) SetSelectedGameObject(null);
    }

    private static void Chain(SceneObject? obj, List<SceneObject> into)
    {
        into.Clear();
        for (var t = obj?.Transform; t is not null; t = t.Parent)
            if (!t.SceneObject.IsDestroyed) into.Add(t.SceneObject);
    }

    // ---- hits ----

    /// <summary>The topmost element under a screen point (pixels from the bottom-left), or null. While the
    /// scene is held, held elements are passed over.</summary>
    public SceneObject? Raycast(Vector2 screen, out Canvas? canvas, out Vector2 canvasPoint)
    {
        SortCanvases();
        canvasPoint = screen;
        canvas = null;
        for (var i = sorted.Count - 1; i >= 0; i--)
        {
            var c = sorted[i];
            if (!c.SceneObject.ActiveInHierarchy) continue;
            var p = c.ScreenToCanvas(screen);
            if (canvas is null) canvasPoint = p;
            if (!c.Area.Contains(p)) continue;
            var hit = HitTest(c.Transform, p);
            if (hit is null || (Host.IsSceneHeld && Host.IsHeld(hit))) continue;
            canvas = c;
            canvasPoint = p;
            return hit;
        }

        return null;
    }

    public SceneObject? Raycast(Vector2 screen) => Raycast(screen, out _, out _);

    private static SceneObject? HitTest(Transform t, Vector2 p)
    {
        var obj = t.SceneObject;
        var rt = obj.GetComponent<RectTransform>();
        var rect = rt?.WorldRectFromLayout() ?? default;
        if (rt is not null && obj.GetComponent<RectMask>() is { Enabled: true } && !rect.Contains(p)) return null;
        var children = t.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            var child = children[i];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.IsDestroyed) continue;
            var hit = HitTest(child, p);
            if (hit is not null) return hit;
        }

        if (rt is null || !rect.Contains(p)) return null;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, RaycastTarget: true } g && g.IsRaycastLocationValid(p, rect))
                return obj;
        return null;
    }

    /// <summary>Canvases in drawing order: ascending sorting order, then creation order.</summary>
    internal List<Canvas> SortCanvases()
    {
        sorted.Clear();
        foreach (var c in canvases)
        {
            var i = sorted.Count;
            while (i > 0 && sorted[i - 1].SortingOrder > c.SortingOrder) i--;
            sorted.Insert(i, c);
        }

        return sorted;
    }

    // ---- dispatch ----

    private static bool IsEnabled(Component c) => c switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        Selectable s => s.Enabled,
        HoldButton h => h.Enabled,
        ScrollView v => v.Enabled,
        _ => true,
    };

    /// <summary>The nearest object from <paramref name="from"/> up through its parents with an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? from) where T : class
    {
        for (var t = from?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T && IsEnabled(components[i])) return t.SceneObject;
        }

        return null;
    }

    private void Execute<T>(SceneObject target, Action<T> call, bool requireLive = true) where T : class
    {
        if (target.IsDestroyed || (requireLive && !target.ActiveInHierarchy)) return;
        var components = target.Components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not T handler || !IsEnabled(components[i])) continue;
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Host.Log.Error($"{components[i].GetType().Name} on \"{target.Path}\" failed handling {typeof(T).Name}: {e}");
            }
        }
    }

    // ---- stage 6 ----

    public void Draw()
    {
        if (!Host.HasWindow) return;
        LayoutAll();
        renderer ??= new UiRenderer(this);
        renderer.Draw();
    }

    public void Shutdown()
    {
        renderer?.Unload();
        renderer = null;
    }
}
