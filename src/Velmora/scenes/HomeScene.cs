using System.Numerics;
using System.Reflection;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Scenes;

/// <summary>
/// The start menu: the title and one button per scene. "Canvas/Menu" holds the buttons
/// "TwoPlayers", "VersusComputer", "Story", "Shop" and "Splash", bound to <see cref="StartMenu"/>.
/// </summary>
public static class HomeScene
{
    public static void Build(Host host)
    {
        // The progress store comes first: it loads the save file before anything reads the balance.
        new SceneObject("DataManager").AddComponent<DataManager>();
        new SceneObject("MoneyManager").AddComponent<MoneyManager>();

        var canvas = UiFactory.CreateCanvas(host);
        MenuStyle.AddBackground(canvas.Transform);
        var menu = canvas.SceneObject.AddComponent<StartMenu>();

        var title = UiFactory.CreateLabel(canvas.Transform, "Title", "VELMORA", 168, MenuStyle.Text);
        title.Bold = true;
        title.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 450), new Vector2(1200, 200), new Vector2(0.5f, 1));
        var subtitle = UiFactory.CreateLabel(canvas.Transform, "Subtitle",
            "<color=#3DD9EB>two lines</color>  ·  <color=#FF4F8B>one screen</color>  ·  <color=#FFC247>ten levels</color>", 44, MenuStyle.Muted);
        subtitle.RectTransform.Place(new Vector2(0.5f), new Vector2(0, 248), new Vector2(1200, 60), new Vector2(0.5f, 1));

        // The block sits around the middle, so taller or wider windows add room at the edges.
        var column = UiFactory.CreateRect(canvas.Transform, "Menu");
        column.Place(new Vector2(0.5f), new Vector2(0, 140), new Vector2(640, 600), new Vector2(0.5f, 1));
        var size = new Vector2(640, 104);
        const float step = 124;
        var buttons = new (string Name, string Caption, Engine.Rendering.Color Accent, Action Click)[]
        {
            ("TwoPlayers", "Two players", MenuStyle.Cyan, () => menu.LoadScene(BuildList.Duel)),
            ("VersusComputer", "Versus computer", MenuStyle.Pink, () => menu.LoadScene(BuildList.DuelComputer)),
            ("Story", "Story", MenuStyle.Amber, () => menu.LoadScene(BuildList.Story)),
            ("Shop", "Shop", MenuStyle.Green, menu.LoadScene_Shop),
            ("Splash", "Splash", MenuStyle.Violet, () => menu.LoadScene(BuildList.Splash)),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, accent, click) = buttons[i];
            var button = MenuStyle.MenuButton(column.Transform, name, caption, accent, new Vector2(0, -i * step), size);
            button.OnClick.AddListener(click);
        }

        var coins = UiFactory.CreateLabel(canvas.Transform, "Coins", "", 44, MenuStyle.Text, TextAlignment.MiddleRight);
        coins.Bold = true;
        coins.RectTransform.Place(Vector2.One, new Vector2(-48, -40), new Vector2(420, 64), Vector2.One);
        menu.coinsLabel = coins;

        var version = typeof(HomeScene).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "";
        var plus = version.IndexOf('+');
        var footer = UiFactory.CreateLabel(canvas.Transform, "Version", $"v{(plus > 0 ? version[..plus] : version)}", 28, MenuStyle.Muted, TextAlignment.LowerRight);
        footer.RectTransform.Place(Vector2.One * new Vector2(1, 0), new Vector2(-36, 28), new Vector2(400, 40), new Vector2(1, 0));
    }
}
