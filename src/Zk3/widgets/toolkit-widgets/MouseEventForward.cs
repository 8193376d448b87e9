/*
 * Routes named input messages to stored callbacks. The constructor binds each message name to a
 * handler, the handler picks a callback, and the Set methods replace what is stored. When both
 * forms are set, the tagged one wins for clicks and double clicks, but the plain one wins for
 * press, select and tooltip.
 */
using Orix.Engine;

/// <summary>
/// Hands the toolkit's input messages on the object to callbacks. Each message calls at most one
/// callback: the plain one or its tagged form (which reads the parameter back through
/// <see cref="Param"/>). Clicks reach it even while disabled; the other messages only while enabled.
/// </summary>
public sealed class MouseEventForward : Behaviour
{
    /// <summary>
    /// One value shared by all tagged callbacks: the last tagged setter or SetParam decides what
    /// each of them reads.
    /// </summary>
    object? _param;
    Action? _onClick;
    Action<MouseEventForward>? _onClickTag;
    Action? _onDoubleClick;
    Action<MouseEventForward>? _onDoubleClickTag;
    Action<Vector2>? _onDrag;
    Action<bool>? _onPress;
    Action<MouseEventForward, bool>? _onPressTag;
    Action<bool>? _onSelect;
    Action<MouseEventForward, bool>? _onSelectTag;
    Action<float>? _onScroll;
    Action<bool>? _onTooltip;
    Action<MouseEventForward, bool>? _onTooltipTag;

    public object? Param => _param;

    /// <summary>
    /// Message arguments arrive untyped; one of an unexpected type becomes false, a zero vector or
    /// 0 instead of failing.
    /// </summary>
    public MouseEventForward()
    {
        OnMessage("OnClick", OnClick);
        OnMessage("OnDoubleClick", OnDoubleClick);
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnSelect", a => OnSelect(a is true));
        OnMessage("OnTooltip", a => OnTooltip(a is true));
        OnMessage("OnDrag", a => OnDrag(a is Vector2 v ? v : Vector2.zero));
        OnMessage("OnScroll", a => OnScroll(a is float f ? f : 0f));
    }

    public void OnClick()
    {
        // A plain click callback stays silent until the tagged one is set to null.
        if (_onClickTag != null) _onClickTag(this);
        else _onClick?.Invoke();
    }

    public void OnDoubleClick()
    {
        if (_onDoubleClickTag != null) _onDoubleClickTag(this);
        else _onDoubleClick?.Invoke();
    }

    public void OnPress(bool pressed)
    {
        if (!enabled) return;
        // The reverse of the click order: a tagged callback runs only while no plain one is set.
        if (_onPress != null) _onPress(pressed);
        else _onPressTag?.Invoke(this, pressed);
    }

    public void OnSelect(bool selected)
    {
        if (!enabled) return;
        if (_onSelect != null) _onSelect(selected);
        else _onSelectTag?.Invoke(this, selected);
    }

    public void OnTooltip(bool show)
    {
        if (!enabled) return;
        if (_onTooltip != null) _onTooltip(show);
        else _onTooltipTag?.Invoke(this, show);
    }

    public void OnDrag(Vector2 delta)
    {
        if (enabled) _onDrag?.Invoke(delta);
    }

    public void OnScroll(float delta)
    {
        if (enabled) _onScroll?.Invoke(delta);
    }

    /// <summary>
    /// Each setter replaces the earlier callback, and null removes it. The plain and tagged forms
    /// are stored apart, so setting one does not clear the other.
    /// </summary>
    public void SetClick(Action? cb) => _onClick = cb;
    /// <summary>
    /// The parameter is overwritten even when the callback passed is null.
    /// </summary>
    public void SetClick(Action<MouseEventForward>? cb, object? param) { _onClickTag = cb; this._param = param; }
    public void SetDoubleClick(Action? cb) => _onDoubleClick = cb;
    public void SetDoubleClick(Action<MouseEventForward>? cb, object? param) { _onDoubleClickTag = cb; this._param = param; }
    public void SetPress(Action<bool>? cb) => _onPress = cb;
    public void SetPress(Action<MouseEventForward, bool>? cb, object? param) { _onPressTag = cb; this._param = param; }
    public void SetSelect(Action<bool>? cb) => _onSelect = cb;
    public void SetSelect(Action<MouseEventForward, bool>? cb, object? param) { _onSelectTag = cb; this._param = param; }
    public void SetTooltip(Action<bool>? cb) => _onTooltip = cb;
    public void SetTooltip(Action<MouseEventForward, bool>? cb, object? param) { _onTooltipTag = cb; this._param = param; }
    public void SetDrag(Action<Vector2>? cb) => _onDrag = cb;
    public void SetScroll(Action<float>? cb) => _onScroll = cb;
    public void SetParam(object? param) => this._param = param;

    /// <summary>Clears the click callbacks and the parameter; the others stay.</summary>
    public void ClearEvent()
    {
        _onClick = null;
        _onClickTag = null;
        // Tagged callbacks that stay, such as press or double click, read null from Param after
        // this.
        _param = null;
    }
}
