using Velmora.Engine.Core;

namespace Velmora.Story;

// The lower-case name is the one the courses and scenes know it by.
#pragma warning disable CS8981
/// <summary>A spinning obstacle: turns about its own centre every frame. Positive speeds turn counter-clockwise.</summary>
public sealed class turbine : Behaviour
#pragma warning restore CS8981
{
    /// <summary>Degrees per second.</summary>
    public float speed = 10f;

    protected override void Update() => Transform.Rotate(speed * Time.DeltaTime);
}
