namespace Orix.Engine.Canvas;

/// <summary>The object became the selected one.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
