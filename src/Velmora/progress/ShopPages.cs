using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// The shop's four pages of items, one on show at a time, and its keys: the tabs choose a page,
/// as do Left and Right (or Tab); Escape closes the panel on top, or leaves the shop when none is
/// open. Keys wait while a text field is being typed into; only Escape reaches an open panel.
/// </summary>
public sealed class ShopPages : Behaviour
{
    /// <summary>The pages in tab order (scene-set).</summary>
    public List<SceneObject> pages = new();

    /// <summary>Shows tab i as the chosen one (scene-set: the tab strip's look).</summary>
    public Action<int>? showTab;

    /// <summary>The shop whose panels Escape closes (scene-set).</summary>
    public ShopManager? shop;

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
        if (shop is null || pages.Count == 0) return;
        if (EventSystem.For(Host).CurrentSelectedGameObject?.GetComponent<InputField>() is { IsFocused: true }) return;
        var keys = Input.State;
        if (keys.WasKeyPressed(Key.Escape))
        {
            CloseTopOrLeave();
            return;
        }

        if (shop.panel.Any(p => p.ActiveSelf) || shop.errorPanel is { ActiveSelf: true }) return;
        var step = keys.WasKeyPressed(Key.Right) || keys.WasKeyPressed(Key.Tab) ? 1 : keys.WasKeyPressed(Key.Left) ? -1 : 0;
        if (step == 0) return;
        AudioManager.Instance?.Play("Swip");
        Select((Current + step + pages.Count) % pages.Count);
    }

    private void CloseTopOrLeave()
    {
        // The error panel lies over every other panel, and later panels over earlier ones.
        if (shop!.errorPanel is { ActiveSelf: true } error)
        {
            AudioManager.Instance?.Play("Close");
            error.SetActive(false);
            return;
        }

        for (var i = shop.panel.Count - 1; i >= 0; i--)
        {
            if (!shop.panel[i].ActiveSelf) continue;
            shop.UnActivePanel(i);
            return;
        }

        shop.Back();
    }
}
