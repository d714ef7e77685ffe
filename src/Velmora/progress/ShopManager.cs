using System.Globalization;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Shell;

namespace Velmora.Progress;

/// <summary>
/// Runs the shop scene. So far: going back to the scene that opened it, and its panels by index
/// (1 is the not-enough-coins panel that a refused purchase opens).
/// </summary>
public sealed class ShopManager : Behaviour
{
    public static ShopManager? instance;

    /// <summary>Build index of the scene the shop returns to; set by whoever opens the shop.</summary>
    public static int previousScene;

    /// <summary>The shop's panels by index (scene-set).</summary>
    public List<SceneObject> panels = new();

    /// <summary>The coin label (scene-set; the stand-in shop has none).</summary>
    public Label? money;

    static ShopManager() => AppRun.RegisterReset(() =>
    {
        instance = null;
        previousScene = 0;
    });

    protected override void Awake() => SingleInstance.Claim(ref instance, this, SingleInstanceForm.DestroyLaterCopies);

    /// <summary>Writes the balance into the coin label.</summary>
    public void MoneyUI()
    {
        if (money is not null) money.Text = MoneyManager.MoneyNumber.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Returns to the scene that opened the shop.</summary>
    public void Back() => Scenes.LoadScene(previousScene);

    public void ActivePanel(int index)
    {
        AudioManager.Instance?.Play(index == 0 ? "Click_Coin" : "Click");
        if (index < 0 || index >= panels.Count)
        {
            Log.Error($"The shop has no panel {index}.");
            return;
        }

        panels[index].SetActive(true);
    }

    public void UnActivePanel(int index)
    {
        AudioManager.Instance?.Play("Close");
        if (index < 0 || index >= panels.Count)
        {
            Log.Error($"The shop has no panel {index}.");
            return;
        }

        panels[index].SetActive(false);
    }
}
