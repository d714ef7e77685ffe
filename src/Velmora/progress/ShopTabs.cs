using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora.Progress;

/// <summary>
/// The shop's four pages of items, one on show at a time: chosen by their tabs, or with Left and
/// Right (or Tab) from the keyboard while no text field is being typed into and no panel is open.
/// </summary>
public sealed class ShopTabs : Behaviour
{
    /// <summary>The pages in tab order (scene-set).</summary>
    public List<SceneObject> pages = new();

    /// <summary>Shows tab i as the chosen one (scene-set: the tab strip's look).</summary>
    public Action<int>? showTab;

    /// <summary>Panels that, while open, keep the keys from the pages (scene-set).</summary>
    public List<SceneObject> panels = new();

    public int Current { get; private set; }

    protected override void Start() => Select(0);

    /// <summary>A tab: shows its page.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= pages.Count) return;
        Current = index;
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        showTab?.Invoke(index);
    }

    protected override void Update()
    {
        if (pages.Count == 0 || panels.Any(p => p.ActiveSelf)) return;
        if (EventSystem.For(Host).CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }) return;
        var keys = Input.State;
        var step = keys.WasKeyPressed(Key.Right) || keys.WasKeyPressed(Key.Tab) ? 1 : keys.WasKeyPressed(Key.Left) ? -1 : 0;
        if (step == 0) return;
        Shell.AudioManager.Instance?.Play("Swip");
        Select((Current + step + pages.Count) % pages.Count);
    }
}
