using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>How a child of a <see cref="LayoutGroup"/> joins in its parent's layout.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>The group leaves this child where it is and gives it no room (overlays, markers).</summary>
    public bool IgnoreLayout
    {
        get => ignoreLayout;
        set
        {
            ignoreLayout = value;
            if (IsAttached) Host.LayoutChanged();
        }
    }

    private bool ignoreLayout;
}
