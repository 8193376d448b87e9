using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// Reports pointer presses delivered by the canvas event system to one global event, at most once
/// per frame. The hook is installed the first time the class is used.
/// </summary>
public static class UIGlobalEvent
{
    public delegate void GlobalPointerDown(PointerEventData? eventData);

    public static GlobalPointerDown? onGlobalPointerDown;

    static int s_lastPointerDownFrame = -1;

    static UIGlobalEvent() => ExecuteEvents.pointerPressDelivered += OnGlobalPointerDown;

    static void OnGlobalPointerDown(SceneObject handler, PointerEventData eventData)
    {
        var listeners = onGlobalPointerDown;
        if (listeners == null || s_lastPointerDownFrame == Time.frameCount) return;
        s_lastPointerDownFrame = Time.frameCount;
        listeners(eventData);
    }
}
