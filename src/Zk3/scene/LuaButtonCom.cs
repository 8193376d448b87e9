/*
 * Turns canvas pointer and selection events into slot calls on the script button base, which looks
 * up the handler and dispatches it. Each callback runs only while the component is enabled; press
 * and select share one slot for both directions, told apart by a true or false argument.
 */
using Orix.Engine.Canvas;

/// <summary>A canvas script button for clicks (and double clicks at a click count of 2), presses and selection.</summary>
public class LuaButtonCom : LuaButtonUI, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public const int IDX_CLICK = 0, IDX_DOUBLE_CLICK = 1, IDX_PRESS = 2, IDX_SELECT = 3;

    public override int funcCount => 4;

    public override int GetEventIndex(EventKind kind) => kind switch
    {
        EventKind.Click => IDX_CLICK,
        EventKind.DoubleClick => IDX_DOUBLE_CLICK,
        EventKind.Press => IDX_PRESS,
        EventKind.Select => IDX_SELECT,
        _ => throw NotSupported(kind),
    };

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!enabled) return;
        CallFunc(IDX_CLICK);
        // A double click also runs the click handler: counts 1 and 2 give click, then click and
        // double click. A count of 3 gives click alone.
        if (eventData.clickCount == 2) CallFunc(IDX_DOUBLE_CLICK);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (enabled) CallFunc(IDX_PRESS, true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (enabled) CallFunc(IDX_PRESS, false);
    }

    public void OnSelect(BaseEventData eventData)
    {
        if (enabled) CallFunc(IDX_SELECT, true);
    }

    public void OnDeselect(BaseEventData eventData)
    {
        if (enabled) CallFunc(IDX_SELECT, false);
    }
}
