namespace Orix.Engine.Canvas;

/// <summary>The pointer moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
