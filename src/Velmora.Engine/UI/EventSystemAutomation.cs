using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The event system as the host's automation driver: scripts and tests press, drag and type into
/// controls by object. Scripted presses go through the same pointer path as the mouse, one step per
/// frame, so what a script can click is what a player can click.
/// </summary>
public sealed partial class EventSystem : IAutomationDriver
{
    private readonly List<ScriptedPointer> scripted = new();
    private readonly List<Action> scriptedActions = new();
    private int nextScriptedId = -1000;

    private sealed class ScriptedPointer(int id)
    {
        public int Id { get; } = id;
        public Queue<(Vector2 Position, bool Down)> Steps { get; } = new();
    }

    // Runs the queued scripted actions; true when there were any (the layout may have changed).
    private bool RunScriptedActions()
    {
        if (scriptedActions.Count == 0) return false;
        var actions = scriptedActions.ToArray();
        scriptedActions.Clear();
        foreach (var action in actions) Host.Guard(action, "scripted UI action");
        return true;
    }

    // Feeds each scripted pointer's next step through the pointer path.
    private void StepScriptedPointers()
    {
        for (var i = scripted.Count - 1; i >= 0; i--)
        {
            var sp = scripted[i];
            if (sp.Steps.Count == 0)
            {
                scripted.RemoveAt(i);
                continue;
            }

            var (position, down) = sp.Steps.Dequeue();
            seen.Add(sp.Id);
            Process(sp.Id, position, down);
        }
    }

    /// <summary>The screen point (pixels from the bottom-left) at the centre of an object's rectangle.</summary>
    public bool TryGetScreenCenter(SceneObject target, out Vector2 screen, out string reason)
    {
        screen = default;
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            reason = $"\"{target.Path}\" is hidden";
            return false;
        }

        var rt = target.GetComponent<RectTransform>();
        var canvas = rt?.Canvas;
        if (rt is null || canvas is null)
        {
            reason = $"\"{target.Path}\" is not a UI element on a canvas";
            return false;
        }

        LayoutAll();
        screen = canvas.CanvasToScreen(rt.Rect.Center);
        reason = "";
        return true;
    }

    // What a press at the centre would hit, and whether it counts for the target.
    private bool CanPress<THandler>(SceneObject target, out Vector2 screen, out string reason) where THandler : class
    {
        if (!TryGetScreenCenter(target, out screen, out reason)) return false;
        var hit = Raycast(screen);
        if (hit is null || !hit.Transform.IsChildOf(target.Transform))
        {
            var image = target.GetComponent<Image>();
            if (Host.IsHeld(target))
                reason = $"\"{target.Path}\" is held beneath an overlay";
            else if (image is { AlphaHitTestMinimumThreshold: > 0, Sprite: not null } && hit?.Transform.IsChildOf(target.Transform) != true && image.Enabled && image.RaycastTarget)
                reason = $"the pixel at the centre of \"{target.Path}\" is below its alpha hit-test threshold";
            else if (hit is null)
                reason = $"nothing at the centre of \"{target.Path}\" takes presses";
            else
                reason = $"\"{hit.Path}\" covers the centre of \"{target.Path}\"";
            return false;
        }

        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Selectable>() is { } s && !s.IsInteractable)
            {
                reason = $"\"{t.SceneObject.Path}\" is not interactable";
                return false;
            }

            if (t == target.Transform) break;
        }

        if (FindHandler<THandler>(hit) is null && (typeof(THandler) != typeof(IPointerClickHandler) || FindHandler<IPointerDownHandler>(hit) is null))
        {
            reason = $"\"{target.Path}\" has nothing that takes {(typeof(THandler) == typeof(IDragHandler) ? "drags" : "clicks")}";
            return false;
        }

        return true;
    }

    /// <summary>Presses the control's centre in the next frame's UI stage and releases it one frame later.</summary>
    public bool Click(SceneObject target, out string reason)
    {
        if (!CanPress<IPointerClickHandler>(target, out var screen, out reason)) return false;
        var sp = new ScriptedPointer(nextScriptedId--);
        sp.Steps.Enqueue((screen, true));
        sp.Steps.Enqueue((screen, false));
        scripted.Add(sp);
        return true;
    }

    /// <summary>Presses the centre, moves by a share of the screen (positive y is up) over several frames, then releases.</summary>
    public bool Drag(SceneObject target, float dxScreens, float dyScreens, out string reason)
    {
        if (!CanPress<IDragHandler>(target, out var start, out reason)) return false;
        var end = start + new Vector2(dxScreens * Host.ScreenSize.X, dyScreens * Host.ScreenSize.Y);
        var sp = new ScriptedPointer(nextScriptedId--);
        sp.Steps.Enqueue((start, true));
        for (var i = 1; i <= DragSteps; i++) sp.Steps.Enqueue((Vector2.Lerp(start, end, (float)i / DragSteps), true));
        sp.Steps.Enqueue((end, false));
        scripted.Add(sp);
        return true;
    }

    /// <summary>Frames a scripted drag moves over (it takes this plus two frames in all).</summary>
    public const int DragSteps = 8;

    /// <summary>In the next UI stage: selects the field, replaces its text and ends the edit.</summary>
    public bool Type(SceneObject target, string text, out string reason)
    {
        var field = target.GetComponent<InputField>();
        if (field is null)
        {
            reason = $"\"{target.Path}\" has no text field";
            return false;
        }

        if (!field.IsInteractable)
        {
            reason = target.ActiveInHierarchy ? $"\"{target.Path}\" is not interactable" : $"\"{target.Path}\" is hidden";
            return false;
        }

        if (Host.IsHeld(target))
        {
            reason = $"\"{target.Path}\" is held beneath an overlay";
            return false;
        }

        scriptedActions.Add(() =>
        {
            if (!field.IsInteractable || Host.IsHeld(target)) return;
            SetSelectedGameObject(target);
            field.ActivateInputField(); // also when it was still selected from an earlier edit
            field.Text = text;
            field.DeactivateInputField();
        });
        reason = "";
        return true;
    }

    /// <summary>A label's shown text: the object's own label, else its text field's text, else its first shown label below.</summary>
    public string? ShownText(SceneObject target)
    {
        if (target.IsDestroyed) return null;
        if (target.GetComponent<Label>() is { } label) return label.ShownText;
        if (target.GetComponent<InputField>() is { } field) return field.Text;
        return target.GetComponentInChildren<Label>()?.ShownText;
    }

    /// <summary>
    /// Scrolls every scroll view that holds the object, innermost first, by the least that shows it
    /// whole; at once, so a click that follows finds it in view. False (with the reason) when it is
    /// hidden or in no scroll view.
    /// </summary>
    public bool ScrollIntoView(SceneObject target, out string reason)
    {
        var rt = target.GetComponent<RectTransform>();
        if (target.IsDestroyed || !target.ActiveInHierarchy || rt is null)
        {
            reason = rt is null && !target.IsDestroyed ? $"\"{target.Path}\" is not a UI element" : $"\"{target.Path}\" is hidden";
            return false;
        }

        var found = false;
        for (var t = target.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ScrollView>() is not { Enabled: true, Content: not null } view) continue;
            view.ScrollTo(rt);
            found = true;
        }

        reason = found ? "" : $"\"{target.Path}\" is in no scroll view";
        return found;
    }

    /// <summary>True while scripted presses or actions are still waiting to run.</summary>
    public bool HasPendingAutomation => scripted.Count > 0 || scriptedActions.Count > 0;
}
