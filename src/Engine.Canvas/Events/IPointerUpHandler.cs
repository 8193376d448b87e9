namespace Orix.Engine.Canvas;

/// <summary>The button pressed over the object was released.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
