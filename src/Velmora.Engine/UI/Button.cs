namespace Velmora.Engine.UI;

/// <summary>A control that runs <see cref="OnClick"/> when pressed and released on it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData data)
    {
        if (!IsInteractable) return;
        OnClick.Invoke();
    }
}
