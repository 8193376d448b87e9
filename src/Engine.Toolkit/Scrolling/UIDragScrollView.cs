namespace Orix.Engine.Toolkit;

/// <summary>
/// Put on a collider widget inside a scroll view: its press, drag and wheel notifications move the
/// scroll view. With no scroll view set, the nearest one above is used (looked up again after a
/// re-parent clears the reference).
/// </summary>
public class UIDragScrollView : Behaviour
{
    public UIScrollView? scrollView;

    UIScrollView? _pressedView;

    public UIDragScrollView()
    {
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnDrag", () => { if (isActiveAndEnabled && _pressedView != null) _pressedView.Drag(); });
        OnMessage("OnScroll", a => { if (a is float f && isActiveAndEnabled && Find() is { } sv) sv.Scroll(f); });
    }

    UIScrollView? Find()
    {
        if (scrollView == null) scrollView = transform.parent != null ? transform.parent.sceneObject.GetComponentInParent<UIScrollView>() : null;
        return scrollView;
    }

    void OnPress(bool pressed)
    {
        if (!pressed) { Release(); return; }
        if (!isActiveAndEnabled) return;
        var sv = Find();
        if (sv == null) return;
        _pressedView = sv;
        sv.Press(true);
    }

    void Release()
    {
        var sv = _pressedView;
        _pressedView = null;
        if (sv != null) sv.Press(false);
    }

    // Switched off mid-press (a drag-and-drop item starting, for one): the view must not stay held.
    protected override void OnDisable() => Release();
}
