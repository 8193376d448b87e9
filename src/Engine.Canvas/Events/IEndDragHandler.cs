namespace Orix.Engine.Canvas;

/// <summary>The drag ended (button released).</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
