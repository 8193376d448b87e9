using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A bridge whose one slot is called whenever a toolkit panel's clip area moves.</summary>
public class UIPanelMoveLuaEvent : LuaFuncBridge
{
    [SavedField] protected UIPanel? mPanel;
    readonly OnClippingMoved mOnMove;

    public UIPanelMoveLuaEvent() => mOnMove = _ => CallFunction(0);

    protected override void OnAwake()
    {
        if (mPanel == null) mPanel = GetComponent<UIPanel>();
    }

    protected override void OnEnable()
    {
        if (mPanel != null) mPanel.onClipMove += mOnMove;
    }

    protected override void OnDisable()
    {
        if (mPanel != null) mPanel.onClipMove -= mOnMove;
    }
}
