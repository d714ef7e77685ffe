using Velmora.Engine.Core;

namespace Velmora.Progress;

/// <summary>Shows its notice while saves fail, so coins on the screen are never taken for stored ones.</summary>
public sealed class SavingNotice : Behaviour
{
    public const string Text = "Progress is not being saved";

    /// <summary>The object to show while saving fails; scene-set.</summary>
    public SceneObject? notice;

    protected override void Start() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        if (notice is not null && notice.ActiveSelf != SaveSystem.SavingFails)
            notice.SetActive(SaveSystem.SavingFails);
    }
}
