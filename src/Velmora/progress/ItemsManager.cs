using Velmora.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// Ownership in the screens where players pick their looks: a shop item that is not owned shows
/// its lock, cannot be chosen, and its lock opens the buy panel. Free entries are never in these
/// lists. Each list holds one kind's shop items in flag order; each item's lock overlay is its
/// child 0 for colours and child 1 for every other kind.
/// <para>A screen built elsewhere gates its own lists with <see cref="Gate"/>.</para>
/// </summary>
public sealed class ItemsManager : Behaviour
{
    /// <summary>The shop colours of players 1 and 2 (scene-set).</summary>
    public List<Button> colorItem = new(), colorItem2 = new();

    public List<Button> headItem = new(), headItem2 = new();

    public List<Button> effectItem = new(), effectItem2 = new();

    public List<Button> arenaItem = new();

    /// <summary>Shown when a locked item is touched (scene-set).</summary>
    public SceneObject? buyPanel;

    private readonly List<(string Kind, IReadOnlyList<Button> Items)> extra = new();

    protected override void Start() => ActivePurchasedItems();

    /// <summary>Bound to the lock overlays.</summary>
    public void NotPurchasedItem()
    {
        AudioManager.Instance?.Play("Alert");
        buyPanel?.SetActive(true);
    }

    public void CloseBuyPanel()
    {
        AudioManager.Instance?.Play("Close");
        buyPanel?.SetActive(false);
    }

    /// <summary>
    /// Locks the shop items of one kind ("color", "head", "effect" or "arena") that are not owned:
    /// <paramref name="items"/> are the kind's shop items in flag order. Applies at once and again
    /// whenever ownership is applied to the lists.
    /// </summary>
    public void Gate(string kind, IReadOnlyList<Button> items)
    {
        if (Cosmetics.ByKey(kind) is null)
        {
            Log.Error($"There is no kind of item \"{kind}\" to lock.");
            return;
        }

        extra.Add((kind, items));
        Apply(kind, items);
    }

    private void ActivePurchasedItems()
    {
        Apply("color", colorItem);
        Apply("color", colorItem2);
        Apply("head", headItem);
        Apply("head", headItem2);
        Apply("effect", effectItem);
        Apply("effect", effectItem2);
        Apply("arena", arenaItem);
        foreach (var (kind, items) in extra) Apply(kind, items);
    }

    private void Apply(string kind, IReadOnlyList<Button> items)
    {
        var lockChild = kind == "color" ? 0 : 1;
        for (var i = 0; i < items.Count; i++)
        {
            var owned = DataManager.Owned(kind, i);
            var item = items[i];
            item.Interactable = owned;
            var overlay = item.Transform.GetChild(lockChild)?.SceneObject;
            if (overlay is null)
            {
                Log.Error($"\"{item.SceneObject.Name}\" has no lock overlay as child {lockChild}.");
                continue;
            }

            BindLock(item, overlay);
            overlay.SetActive(!owned);
        }
    }

    /// <summary>The overlay takes the touches its locked item refuses; the lock alone marks the item, which is not greyed as well.</summary>
    private void BindLock(Button item, SceneObject overlay)
    {
        if (overlay.GetComponent<Button>() is not null) return;
        item.Colors = item.Colors with { Disabled = Engine.Rendering.Color.White };
        if (overlay.GetComponent<Image>() is { } veil) veil.RaycastTarget = true;
        overlay.AddComponent<Button>().OnClick.AddListener(NotPurchasedItem);
    }
}
