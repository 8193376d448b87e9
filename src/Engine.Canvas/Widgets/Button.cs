namespace Orix.Engine.Canvas;

/// <summary>A selectable that raises <see cref="onClick"/> when clicked with the primary button while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable()) return;
        onClick.Invoke();
    }
}
