using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// Stands in for a scene that is not built yet: its name, what it will be, a "not built yet" badge
/// and "Canvas/Back", which returns to "Home".
/// </summary>
public static class PlaceholderScene
{
    public static Button Build(Host host, string title, string description)
    {
        var canvas = UiFactory.CreateCanvas(host);
        MenuStyle.AddBackground(canvas.Transform);
        var menu = canvas.SceneObject.AddComponent<StartMenu>();
        AddCard(canvas.Transform, title, description);

        var back = MenuStyle.MenuButton(canvas.Transform, "Back", "Back", MenuStyle.Cyan, Vector2.Zero, new Vector2(420, 104));
        back.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 150), new Vector2(420, 104), new Vector2(0.5f, 0));
        back.OnClick.AddListener(menu.LoadScene_Home);
        return back;
    }

    /// <summary>The shop's stand-in: its Back returns to the scene that opened it.</summary>
    public static void Shop(Host host)
    {
        var back = Build(host, "Shop", "Colours, heads, trail effects and arenas");
        var shop = new SceneObject("ShopManager").AddComponent<ShopManager>();
        back.OnClick.RemoveAllListeners();
        back.OnClick.AddListener(shop.Back);
    }

    /// <summary>The splash: a placeholder that moves on to the next scene (Home) after a second.</summary>
    public static void Splash(Host host)
    {
        var canvas = UiFactory.CreateCanvas(host);
        MenuStyle.AddBackground(canvas.Transform);
        AddCard(canvas.Transform, "Splash", "Moves on to the start menu in a moment");
        canvas.SceneObject.AddComponent<SplashPlaceholder>();
    }

    private static void AddCard(Transform canvas, string title, string description)
    {
        var card = UiFactory.CreateImage(canvas, "Card", MenuStyle.Panel);
        card.CornerRadius = 36;
        card.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 60), new Vector2(1100, 520));

        var badge = UiFactory.CreateImage(card.Transform, "Badge", MenuStyle.Amber);
        badge.CornerRadius = 26;
        badge.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(360, 60), new Vector2(0.5f, 1));
        var badgeText = UiFactory.CreateLabel(badge.Transform, "Text", "not built yet", 34, MenuStyle.Background);
        badgeText.Bold = true;
        badgeText.RectTransform.Stretch(10, 4, 10, 4);

        var name = UiFactory.CreateLabel(card.Transform, "Title", title, 104, MenuStyle.Text);
        name.Bold = true;
        name.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(1000, 150), new Vector2(0.5f, 1));
        var about = UiFactory.CreateLabel(card.Transform, "Description", description, 44, MenuStyle.Muted);
        about.RectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(960, 120), new Vector2(0.5f, 1));
    }
}
