/*
 * Forwards toolkit messages to numbered script slots and gives scripts access to the button's
 * state, label and colours. The constructor ties each message to an IDX constant, and
 * GetEventIndex maps event kinds to the same constants, so both sides agree on the slot. OnAwake
 * fills in the component references that the scene left empty. Enabled state and colour go through
 * ToolkitTargets, which prefers the button-colour component and otherwise falls back on what the
 * object itself carries.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;

/// <summary>
/// A script button on the widget toolkit: its click, double-click, press, select and drag
/// notifications fire the slots; the accessors work on the button-colour component, the label and
/// the widgets, with the colliders as the enabled fallback.
/// </summary>
public class TkitLuaButton : LuaButton
{
    /// <summary>
    /// Slot numbers run from 0 without gaps, so a new one also needs a higher funcCount and a case
    /// in GetEventIndex.
    /// </summary>
    public const int IDX_CLICK = 0, IDX_DOUBLE_CLICK = 1, IDX_PRESS = 2, IDX_SELECT = 3, IDX_DRAG = 4;

    [SavedField("mButton")] protected UIButtonColor? _button;
    [SavedField("mLbl")] protected UILabel? _lbl;

    public TkitLuaButton()
    {
        // The handlers test enabled themselves, so a message that reaches a disabled button fires
        // no slot.
        OnMessage("OnClick", () => { if (enabled) CallFunc(IDX_CLICK); });
        OnMessage("OnDoubleClick", () => { if (enabled) CallFunc(IDX_DOUBLE_CLICK); });
        // Anything but a boxed true, null included, is reported as false.
        OnMessage("OnPress", a => { if (enabled) CallFunc(IDX_PRESS, a is true); });
        OnMessage("OnSelect", a => { if (enabled) CallFunc(IDX_SELECT, a is true); });
        // An argument that is not a Vector2 is reported as a zero movement rather than dropped.
        OnMessage("OnDrag", a => { if (enabled) CallFunc(IDX_DRAG, a is Vector2 v ? v : Vector2.zero); });
    }

    public override int funcCount => 5;

    /// <summary>
    /// Kinds without a slot here throw instead of returning an index that would reach another
    /// event's function.
    /// </summary>
    public override int GetEventIndex(EventKind kind) => kind switch
    {
        EventKind.Click => IDX_CLICK,
        EventKind.DoubleClick => IDX_DOUBLE_CLICK,
        EventKind.Press => IDX_PRESS,
        EventKind.Select => IDX_SELECT,
        EventKind.Drag => IDX_DRAG,
        _ => throw NotSupported(kind),
    };

    protected override void OnAwake()
    {
        // References assigned in the scene win; the search only fills empty ones and may leave
        // them null, which the accessors allow for.
        if (_button == null) _button = GetComponent<UIButtonColor>();
        if (_lbl == null) _lbl = ToolkitTargets.FindLabel(this);
    }

    public override int GetIsEnabled(IntPtr L) => PushEnabled(L);

    public override void SetIsEnabled(bool value)
    {
        // The comparison is with this component's own flag, so a call that repeats the current
        // value leaves the button colour or collider untouched.
        if (value == enabled) return;
        enabled = value;
        ToolkitTargets.SetEnabled(this, _button, value);
    }

    public override int GetButton(IntPtr L) => PushSlot(L, _button);

    public override void SetButton(Component? cmp) => SetSlot(ref _button, cmp, static c => c as UIButton);

    public override int GetLabel(IntPtr L) => PushSlot(L, _lbl);

    public override void SetLabel(Component? cmp) => SetSlot(ref _lbl, cmp, static c => c as UILabel);

    public override int GetText(IntPtr L) => PushText(L, _lbl != null ? _lbl.text : null);

    public override void SetText(string? text)
    {
        // Null text clears the label; without a label the call does nothing.
        if (_lbl != null) _lbl.text = text ?? "";
    }

    public override int GetColor(IntPtr L) => ToolkitTargets.PushColor(L, this, _button);

    public override void SetColor(Color color) => ToolkitTargets.SetColor(this, _button, color);

    /// <summary>
    /// Pushes nil when there is no label, so one result is on the stack either way.
    /// </summary>
    public override int GetTextColor(IntPtr L)
    {
        if (_lbl != null) LuaStack.Push(L, _lbl.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public override void SetTextColor(Color color)
    {
        if (_lbl != null) _lbl.color = color;
    }
}

/// <summary>What the toolkit buttons share: the enabled target, the colour through the tween target, and the label search.</summary>
internal static class ToolkitTargets
{
    /// <summary>The first live of: the button-colour component, a 3D collider, a 2D collider; false when none.</summary>
    public static bool TryGetEnabled(Component self, UIButtonColor? button, out bool value)
    {
        // The result tells whether a target exists, and value tells its state: a disabled 3D
        // collider gives true with value false, and the 2D collider is not asked.
        if (button != null) { value = button.isEnabled; return true; }
        var c3 = self.GetComponent<Collider>();
        if (c3 != null) { value = c3.enabled; return true; }
        var c2 = self.GetComponent<Collider2D>();
        if (c2 != null) { value = c2.enabled; return true; }
        value = false;
        return false;
    }

    /// <summary>
    /// Searches in the same order as TryGetEnabled, so a write lands on the target that a read
    /// reports. Only the first one found is changed.
    /// </summary>
    public static void SetEnabled(Component self, UIButtonColor? button, bool value)
    {
        if (button != null) { button.isEnabled = value; return; }
        var c3 = self.GetComponent<Collider>();
        if (c3 != null) { c3.enabled = value; return; }
        var c2 = self.GetComponent<Collider2D>();
        if (c2 != null) c2.enabled = value;
    }

    /// <summary>
    /// Null when the button has no tween target or the target carries no widget; both callers
    /// handle that case.
    /// </summary>
    static UIWidget? TargetWidget(UIButtonColor button)
    {
        var t = button.tweenTarget;
        return t != null ? t.GetComponent<UIWidget>() : null;
    }

    /// <summary>
    /// Nil is pushed only when there is neither a button nor a widget on the object; a button
    /// without a target widget still answers with its default colour.
    /// </summary>
    public static int PushColor(IntPtr L, Component self, UIButtonColor? button)
    {
        if (button != null)
        {
            var w = TargetWidget(button);
            LuaStack.Push(L, w != null ? w.color : button.defaultColor);
            return 1;
        }
        var own = self.GetComponent<UIWidget>();
        if (own != null) LuaStack.Push(L, own.color);
        else LuaNative.lua_pushnil(L);
        return 1;
    }

    public static void SetColor(Component self, UIButtonColor? button, Color color)
    {
        if (button != null)
        {
            var w = TargetWidget(button);
            if (w != null) w.color = color;
            // Stored even when the widget was coloured, so PushColor gives the new colour whether
            // it reads the widget or falls back on the default.
            button.defaultColor = color;
            return;
        }
        var own = self.GetComponent<UIWidget>();
        if (own != null) own.color = color;
    }

    /// <summary>The label on the object, else the first among its descendants, inactive ones included.</summary>
    public static UILabel? FindLabel(Component self)
    {
        var own = self.GetComponent<UILabel>();
        return own != null ? own : self.GetComponentInChildren<UILabel>(true);
    }
}
