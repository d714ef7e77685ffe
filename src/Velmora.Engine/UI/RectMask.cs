using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>Clips its object's children (drawing and pointer hits) to the object's rectangle.</summary>
public sealed class RectMask : Component
{
    public bool Enabled { get; set; } = true;
}
