using System.Collections;
using Velmora.Engine.Core;
using Velmora.Shell;

namespace Velmora.Duel;

/// <summary>
/// The arena chooser's handlers, and the remembered arena of the match. Sits on an object that
/// stays active, so its start-up runs at every round and its timed sequence outlives the chooser.
/// </summary>
public sealed class ArenasPanel : Behaviour
{
    /// <summary>The chosen arena of the current match, −1 for none.</summary>
    public static int arenaIndex = -1;

    private SceneObject[] arena = [];

    static ArenasPanel() => AppRun.RegisterReset(() => arenaIndex = -1);

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm?.Arenas is null)
        {
            Log.Error("The arena chooser has no arenas to show.");
            return;
        }

        var container = gm.Arenas.Transform;
        arena = new SceneObject[container.ChildCount];
        for (var i = 0; i < arena.Length; i++) arena[i] = container.GetChild(i)!.SceneObject;
        if (arenaIndex != -1 && IsValid(arenaIndex)) arena[arenaIndex].SetActive(true);
    }

    /// <summary>An arena button: remember and show the arena, then announce the rounds and count down.</summary>
    public void Play(int arenaIndex)
    {
        if (!IsValid(arenaIndex))
        {
            Log.Error($"There is no arena {arenaIndex} (there are {arena.Length}).");
            return;
        }

        var set = Content.Cosmetics.Arenas;
        if (set.ShopIndex(arenaIndex) is var item and >= 0 && !Progress.DataManager.Owned(set.Key, item))
        {
            Log.Warning($"The arena {set.Names[arenaIndex]} is not owned yet.");
            return;
        }

        var gm = GameManager.instance!;
        ArenasPanel.arenaIndex = arenaIndex;
        arena[arenaIndex].SetActive(true);
        gm.CustomPanel?.SetActive(false);
        gm.roundsTXT?.SetActive(true);
        StartSequence(PlayCounterDownAfter(gm.WaitSeconds));
        GameManager.PlayCounter += 1;
        Close();
    }

    /// <summary>Hides the chooser.</summary>
    public void Close()
    {
        AudioManager.Instance?.Play("Close");
        GameManager.instance?.arenasPanel?.SetActive(false);
    }

    private IEnumerator PlayCounterDownAfter(float secs)
    {
        yield return new WaitSeconds(secs);
        var gm = GameManager.instance;
        gm?.roundsTXT?.SetActive(false);
        gm?.counterDown?.SetActive(true);
    }

    private bool IsValid(int index) => index >= 0 && index < arena.Length && GameManager.instance is not null;
}
