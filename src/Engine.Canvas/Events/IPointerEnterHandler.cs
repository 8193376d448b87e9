namespace Orix.Engine.Canvas;

/// <summary>The pointer came over the object.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
