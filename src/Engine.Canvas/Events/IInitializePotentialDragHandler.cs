namespace Orix.Engine.Canvas;

/// <summary>A press that may become a drag (before the threshold is passed).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
