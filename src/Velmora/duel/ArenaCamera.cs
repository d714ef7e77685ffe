using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Duel;

/// <summary>
/// Keeps the whole arena in view whatever the window's shape: the camera shows at least
/// <see cref="HalfHeight"/> above and below the centre and <see cref="HalfWidth"/> to each side.
/// </summary>
public sealed class ArenaCamera : Behaviour
{
    /// <summary>World units that must stay visible to each side of the centre.</summary>
    public float HalfWidth = 8.8f;

    /// <summary>World units that must stay visible above and below the centre.</summary>
    public float HalfHeight = 5f;

    private Camera? view;

    protected override void Awake() => view = GetComponent<Camera>();

    protected override void LateUpdate()
    {
        if (view is null) return;
        var screen = Host.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var aspect = screen.X / screen.Y;
        view.OrthographicSize = MathF.Max(HalfHeight, HalfWidth / aspect);
    }
}
