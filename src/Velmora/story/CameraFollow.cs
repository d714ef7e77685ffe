using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Story;

/// <summary>Keeps the camera over the followed object after each frame, at its own depth.</summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>What the camera follows: the story line's head.</summary>
    public Transform? Player;

    protected override void LateUpdate()
    {
        if (Player is null) return;
        var p = Player.Position;
        Transform.Position = new Vector3(p.X, p.Y, Transform.Position.Z);
    }
}
