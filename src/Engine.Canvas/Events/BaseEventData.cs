namespace Orix.Engine.Canvas;

/// <summary>What every event carries: the event system that sent it and whether a handler used it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => currentEventSystem = eventSystem;

    public EventSystem? currentEventSystem { get; }

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;

    public SceneObject? selectedObject => currentEventSystem != null ? currentEventSystem.currentSelectedObject : null;
}
