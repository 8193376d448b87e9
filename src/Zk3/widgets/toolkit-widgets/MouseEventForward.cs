using Orix.Engine;

/// <summary>
/// Hands the toolkit's input messages on the object to callbacks. Each message calls at most one
/// callback: the plain one or its tagged form (which reads the parameter back through
/// <see cref="Param"/>). Clicks reach it even while disabled; the other messages only while enabled.
/// </summary>
public sealed class MouseEventForward : Behaviour
{
    object? param;
    Action? onClick;
    Action<MouseEventForward>? onClickTag;
    Action? onDoubleClick;
    Action<MouseEventForward>? onDoubleClickTag;
    Action<Vector2>? onDrag;
    Action<bool>? onPress;
    Action<MouseEventForward, bool>? onPressTag;
    Action<bool>? onSelect;
    Action<MouseEventForward, bool>? onSelectTag;
    Action<float>? onScroll;
    Action<bool>? onTooltip;
    Action<MouseEventForward, bool>? onTooltipTag;

    public object? Param => param;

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
        if (onClickTag != null) onClickTag(this);
        else onClick?.Invoke();
    }

    public void OnDoubleClick()
    {
        if (onDoubleClickTag != null) onDoubleClickTag(this);
        else onDoubleClick?.Invoke();
    }

    public void OnPress(bool pressed)
    {
        if (!enabled) return;
        if (onPress != null) onPress(pressed);
        else onPressTag?.Invoke(this, pressed);
    }

    public void OnSelect(bool selected)
    {
        if (!enabled) return;
        if (onSelect != null) onSelect(selected);
        else onSelectTag?.Invoke(this, selected);
    }

    public void OnTooltip(bool show)
    {
        if (!enabled) return;
        if (onTooltip != null) onTooltip(show);
        else onTooltipTag?.Invoke(this, show);
    }

    public void OnDrag(Vector2 delta)
    {
        if (enabled) onDrag?.Invoke(delta);
    }

    public void OnScroll(float delta)
    {
        if (enabled) onScroll?.Invoke(delta);
    }

    public void SetClick(Action? cb) => onClick = cb;
    public void SetClick(Action<MouseEventForward>? cb, object? param) { onClickTag = cb; this.param = param; }
    public void SetDoubleClick(Action? cb) => onDoubleClick = cb;
    public void SetDoubleClick(Action<MouseEventForward>? cb, object? param) { onDoubleClickTag = cb; this.param = param; }
    public void SetPress(Action<bool>? cb) => onPress = cb;
    public void SetPress(Action<MouseEventForward, bool>? cb, object? param) { onPressTag = cb; this.param = param; }
    public void SetSelect(Action<bool>? cb) => onSelect = cb;
    public void SetSelect(Action<MouseEventForward, bool>? cb, object? param) { onSelectTag = cb; this.param = param; }
    public void SetTooltip(Action<bool>? cb) => onTooltip = cb;
    public void SetTooltip(Action<MouseEventForward, bool>? cb, object? param) { onTooltipTag = cb; this.param = param; }
    public void SetDrag(Action<Vector2>? cb) => onDrag = cb;
    public void SetScroll(Action<float>? cb) => onScroll = cb;
    public void SetParam(object? param) => this.param = param;

    /// <summary>Clears the click callbacks and the parameter; the others stay.</summary>
    public void ClearEvent()
    {
        onClick = null;
        onClickTag = null;
        param = null;
    }
}
