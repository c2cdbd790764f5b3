using Engine.EventSystems;

namespace Engine.UI;

/// <summary>Invokes <see cref="onClick"/> on a tap (press and release on it without a drag) while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (!IsActive() || !IsInteractable()) return;
        onClick.Invoke();
    }
}
