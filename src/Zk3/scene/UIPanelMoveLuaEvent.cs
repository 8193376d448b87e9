using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A bridge whose one slot is called whenever a toolkit panel's clip area moves.</summary>
public class UIPanelMoveLuaEvent : LuaFuncBridge
{
    [SavedField("mPanel")] protected UIPanel? _panel;
    readonly OnClippingMoved _onMove;

    public UIPanelMoveLuaEvent() => _onMove = _ => CallFunction(0);

    protected override void OnAwake()
    {
        if (_panel == null) _panel = GetComponent<UIPanel>();
    }

    protected override void OnEnable()
    {
        if (_panel != null) _panel.onClipMove += _onMove;
    }

    protected override void OnDisable()
    {
        if (_panel != null) _panel.onClipMove -= _onMove;
    }
}
