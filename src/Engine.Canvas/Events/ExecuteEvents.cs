namespace Orix.Engine.Canvas;

/// <summary>
/// Delivers events to the handler components of an object, or of the nearest object up its
/// parents that has one. Each handler runs in its own guard, so one failing handler does not
/// stop the others or the frame.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>
    /// Raised for every pointer press delivered to a press handler, with the handling object; each
    /// listener runs in its own guard.
    /// </summary>
    public static event Action<SceneObject, PointerEventData>? pointerPressDelivered;

    /// <summary>Calls <paramref name="call"/> on each enabled <typeparamref name="T"/> of the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        if (target == null) return false;
        var handlers = new List<T>();
        foreach (var h in target.GetComponents<T>())
            if (IsLive(h)) handlers.Add(h);
        foreach (var h in handlers)
        {
            try { call(h, data); }
            catch (Exception e) { EngineLog.LogException(e, h as EngineObject); }
        }
        if (handlers.Count > 0 && typeof(T) == typeof(IPointerDownHandler) && data is PointerEventData p) RaisePressDelivered(target, p);
        return handlers.Count > 0;
    }

    /// <summary>Finds the first object from <paramref name="root"/> up its parents that handles <typeparamref name="T"/> and delivers to it.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var target = GetEventHandler<T>(root);
        if (target == null) return null;
        Execute(target, data, call);
        return target;
    }

    public static bool CanHandleEvent<T>(SceneObject? obj) where T : class, IEventSystemHandler
    {
        if (obj == null) return false;
        foreach (var h in obj.GetComponents<T>())
            if (IsLive(h)) return true;
        return false;
    }

    /// <summary>The object itself or the nearest parent that has an enabled <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root) where T : class, IEventSystemHandler
    {
        for (Transform? t = root != null ? root.transform : null; t != null; t = t.parent)
            if (CanHandleEvent<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    static bool IsLive(object h) => h is not Behaviour b || b.isActiveAndEnabled;

    static void RaisePressDelivered(SceneObject target, PointerEventData data)
    {
        var handlers = pointerPressDelivered;
        if (handlers is null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<SceneObject, PointerEventData>)d)(target, data); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnterHandler = (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExitHandler = (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDownHandler = (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUpHandler = (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClickHandler = (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDragHandler = (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> dragHandler = (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDragHandler = (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> dropHandler = (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scrollHandler = (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<ISelectHandler, BaseEventData> selectHandler = (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselectHandler = (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelectedHandler = (h, d) => h.OnUpdateSelected(d);
}
