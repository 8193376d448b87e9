/*
 * Relays collider input to a carousel while this component is active, and remembers which carousel
 * took the press, so the release reaches that one even if rotationView has changed or the
 * component gets disabled.
 */
using Orix.Engine;

/// <summary>Passes the toolkit's press, drag and scroll notifications of its collider to a carousel.</summary>
public class NUIRotationDrag : Behaviour
{
    [SavedField] public NUIRotationView? rotationView;

    [NotSaved] NUIRotationView? _pressView;

    public NUIRotationDrag()
    {
        // Any argument other than a boxed true, null included, counts as a release.
        OnMessage("OnPress", a => OnPress(a is true));
        OnMessage("OnDrag", _ => { if (Usable(rotationView)) rotationView!.Drag(); });
        OnMessage("OnScroll", a => { if (Usable(rotationView) && a is float f) rotationView!.Scroll(f); });
    }

    bool Usable(NUIRotationView? v) => v != null && isActiveAndEnabled;

    protected override void OnEnable()
    {
        if (rotationView == null) rotationView = GetComponentInParent<NUIRotationView>();
    }

    protected override void OnDisable() => Release();

    void Release()
    {
        if (_pressView != null) _pressView.Press(false);
        _pressView = null;
    }

    void OnPress(bool pressed)
    {
        if (!pressed)
        {
            Release();
            return;
        }
        if (!Usable(rotationView))
        {
            Release();
            return;
        }
        // A repeated press on the same carousel stops here; if rotationView changed mid-press, the
        // old carousel is released before the new one is pressed.
        if (_pressView == rotationView) return;
        Release();
        _pressView = rotationView;
        _pressView!.Press(true);
    }
}
