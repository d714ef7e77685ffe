using System.Collections;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Progress;
using Velmora.Shell;

namespace Velmora.Online;

/// <summary>
/// The shop's way out: a signed-in player is asked whether to save to the cloud first. After the
/// save attempt ends, whatever its outcome, the state reads "saved" and the shop closes half a
/// second later.
/// <para><see cref="SavePanel"/>'s child 0 is the question, child 1 the saving state, whose child 1
/// is its label.</para>
/// </summary>
public sealed class SaveManager : Behaviour
{
    /// <summary>How long "saved" shows before the shop closes.</summary>
    public const float BackDelay = 0.5f;

    /// <summary>The panel asked on the way out (scene-set).</summary>
    public SceneObject? SavePanel;

    public SceneObject? SaveInfo, SatateInfo;

    private bool leaving;

    private const int SaveInfoChild = 0, StateChild = 1, StateLabelChild = 1;

    private static ShopManager? Shop => ShopManager.Current;

    protected override void Start()
    {
        SaveInfo = SavePanel?.Transform.GetChild(SaveInfoChild)?.SceneObject;
        SatateInfo = SavePanel?.Transform.GetChild(StateChild)?.SceneObject;
    }

    /// <summary>The shop's back button.</summary>
    public void SaveData_Back_Shop()
    {
        AudioManager.Instance?.Play("Click");
        if (SignInManager.User is not null) SavePanel?.SetActive(true);
        else Shop?.Back();
    }

    public void SaveData_No()
    {
        SavePanel?.SetActive(false);
        Shop?.Back();
    }

    public void SaveData_Yes()
    {
        SaveInfo?.SetActive(false);
        // An earlier save (the shop's button, a pause) may have left "saved" here already.
        SetState("saving...");
        SatateInfo?.SetActive(true);
        if (SingleInstance.IsAlive(StorageManager.Instance))
        {
            StorageManager.Instance!.Save();
            return;
        }

        Log.Warning("No cloud storage is running; nothing was uploaded.");
        Shop?.Back();
    }

    protected override void Update()
    {
        if (!SingleInstance.IsAlive(StorageManager.Instance) || !StorageManager.Instance!.IsSaved) return;
        StorageManager.Instance.IsSaved = false;
        SetState("saved");
        Shop?.Shop_Saved();
        if (SavePanel?.ActiveInHierarchy == true && !leaving)
        {
            leaving = true;
            StartSequence(BackLater());
        }
    }

    private void SetState(string text)
    {
        if (SatateInfo?.Transform.GetChild(StateLabelChild)?.SceneObject.GetComponent<Label>() is { } label) label.Text = text;
    }

    private static IEnumerator BackLater()
    {
        yield return new WaitSeconds(BackDelay);
        Shop?.Back();
    }
}
