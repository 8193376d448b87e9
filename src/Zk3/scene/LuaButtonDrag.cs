using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>A canvas script button for left-button drags; the delta arrives in the button's local space.</summary>
public class LuaButtonDrag : LuaButtonUI, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int IDX_BEGIN_DRAG = 0, IDX_DRAG = 1, IDX_END_DRAG = 2;

    public override int funcCount => 3;

    public override int GetEventIndex(EventKind kind) => kind switch
    {
        EventKind.BeginDrag => IDX_BEGIN_DRAG,
        EventKind.Drag => IDX_DRAG,
        EventKind.EndDrag => IDX_END_DRAG,
        _ => throw NotSupported(kind),
    };

    static bool Left(PointerEventData e) => e.button == PointerEventData.InputButton.Left;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (enabled && Left(eventData)) CallFunc(IDX_BEGIN_DRAG);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (enabled && Left(eventData)) CallFunc(IDX_DRAG, LocalDelta(eventData));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (enabled && Left(eventData)) CallFunc(IDX_END_DRAG);
    }

    /// <summary>
    /// The screen delta through the press camera into world space, then into this transform's space
    /// (rotation and scale, no translation). The delta is taken between two converted points: a delta
    /// converted as a point would carry the camera's offset.
    /// </summary>
    Vector2 LocalDelta(PointerEventData e)
    {
        var cam = e.pressEventCamera;
        if (cam == null) return e.delta;
        var to = cam.ScreenToWorldPoint(new Vector3(e.position.x, e.position.y, 0f));
        var from = cam.ScreenToWorldPoint(new Vector3(e.position.x - e.delta.x, e.position.y - e.delta.y, 0f));
        var local = transform.InverseTransformVector(to - from);
        return new Vector2(local.x, local.y);
    }
}
