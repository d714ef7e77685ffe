using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

/// <summary>A headless host showing one canvas built by the test, and pointer helpers in canvas units.</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture(Action<Canvas> build, float screenWidth = 1920, float screenHeight = 1080)
    {
        Host = new TestHost(("UI", h => build(UiFactory.CreateCanvas(h))));
        Host.ScreenSize = new Vector2(screenWidth, screenHeight);
        Host.Start(0);
        Host.Advance();
    }

    public TestHost Host { get; }
    public EventSystem Events => EventSystem.For(Host);

    /// <summary>Window pixels (y down) of a point given in the first canvas's units (y up).</summary>
    public Vector2 Window(Vector2 canvasPoint)
    {
        var canvas = Events.Canvases[0];
        var screen = canvas.CanvasToScreen(canvasPoint);
        return new Vector2(screen.X, Host.ScreenSize.Y - screen.Y);
    }

    public void Press(Vector2 canvasPoint, int id = 0) => Pointer(canvasPoint, true, id);
    public void MoveTo(Vector2 canvasPoint, int id = 0) => Pointer(canvasPoint, true, id);
    public void Release(Vector2 canvasPoint, int id = 0) => Pointer(canvasPoint, false, id);

    /// <summary>Moves a pointer that is not pressed (the mouse hovering).</summary>
    public void Hover(Vector2 canvasPoint, int id = 0) => Pointer(canvasPoint, false, id);

    /// <summary>Runs one frame with input fed at its start, after the previous frame's presses are cleared.</summary>
    public void NextFrame(Action<InputState> feed)
    {
        void Feed(Velmora.Engine.Hosting.HeadlessHost h) => feed(h.Input.State);
        Host.BeforeFrame += Feed;
        Host.Advance();
        Host.BeforeFrame -= Feed;
    }

    public void Tap(Vector2 canvasPoint, int id = 0)
    {
        Press(canvasPoint, id);
        Release(canvasPoint, id);
    }

    private void Pointer(Vector2 canvasPoint, bool down, int id)
    {
        Host.Input.State.SetPointer(new PointerInfo(id, Window(canvasPoint), down));
        Host.Advance();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Records the drag events it hears.</summary>
internal sealed class DragRecorder : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<(string Event, Vector2 Press, Vector2 Position)> Events = new();

    public void OnBeginDrag(PointerEventData data) => Events.Add(("begin", data.PressPosition, data.Position));
    public void OnDrag(PointerEventData data) => Events.Add(("drag", data.PressPosition, data.Position));
    public void OnEndDrag(PointerEventData data) => Events.Add(("end", data.PressPosition, data.Position));
}
