using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// What the toolkit's recycling grid and table share beyond the list-view protocol: the panel they
/// live under with its scroll view, whose restriction they lift while the window grows and give
/// back once it is complete.
/// </summary>
public abstract class NUIWrapView : WrapViewBase
{
#pragma warning disable CS0649 // set from templates
    [SavedField("mPanel")] protected UIPanel? _panel;
#pragma warning restore CS0649

    /// <summary>Pacing of item work, in seconds (the grid and the table each say what 0 and below mean).</summary>
    [SavedField] public float addItemWaitTime;

    protected Transform? _trans;
    protected SceneObject? _go;
    protected UIScrollView? _scrollView;
    protected bool _needConstraint;
    protected Matrix4x4 _panelToLocal;

    /// <summary>A free slot for the holder's or a script's own data; the view never reads it.</summary>
    public object? holderData;

    readonly OnClippingMoved _onMove;

    protected NUIWrapView() => _onMove = OnMove;

    public UIPanel? panel => _panel != null ? _panel : null;

    public UIScrollView? scrollView => _scrollView != null ? _scrollView : null;

    protected bool OnPanelObject => _panel != null && _panel.sceneObject == _go;

    protected override void OnAwake()
    {
        _go = sceneObject;
        _trans = transform;
        base.OnAwake();
    }

    /// <summary>Before the first frame: reset at once only when there is something to show.</summary>
    protected override void OnStart()
    {
        if (!_needReset) return;
        if (itemPrefab != null ? HolderSet : ItemChildCount() > 0) Reset();
    }

    protected override void OnDestroyed() => Unhook();

    /// <summary>Children of the view's object that are items.</summary>
    protected virtual int ItemChildCount() => transform.childCount;

    public override void Remove(int index) => Remove(index, 1);

    public override void Remove(int index, int count) => _win.Remove(index, count, Now);

    /// <summary>Removes the data item that <paramref name="item"/> shows; false when it shows none of the window.</summary>
    public bool Remove(SceneObject? item)
    {
        if (item == null) return false;
        for (int i = _win.viewStart; i < _win.viewEnd; i++)
        {
            if (_win.GetItem(i) != item) continue;
            Remove(i, 1);
            return true;
        }
        return false;
    }

    /// <summary>Recomputes what the window needs from the panel's view.</summary>
    public abstract void Wrap();

    /// <summary>Called by the panel whenever its clip region moves.</summary>
    public abstract void OnMove(UIPanel p);

    protected override void OnWindowChanged() => Wrap();

    // The panel and its scroll view.

    /// <summary>
    /// Finds the panel (on the object, else above it), follows its clip moves, takes the panel-to-view
    /// matrix, folds its scroll back and sets its scroll view up for a growing window.
    /// </summary>
    protected void TakePanel()
    {
        if (_trans == null) { _trans = transform; _go = sceneObject; }
        if (_panel == null) _panel = GetComponent<UIPanel>() ?? GetComponentInParent<UIPanel>();
        Unhook();
        _scrollView = null;
        var p = panel;
        if (p == null) return;
        p.onClipMove += _onMove;
        _panelToLocal = _trans.worldToLocalMatrix * p.transform.localToWorldMatrix;
        var co = p.clipOffset;
        p.transform.localPosition += new Vector3(co.x, co.y, 0f);
        p.clipOffset = Vector2.zero;
        _scrollView = p.GetComponent<UIScrollView>();
        if (scrollView is not { } sv) return;
        sv.DisableSpring();
        sv.currentMomentum = Vector3.zero;
        OnScrollViewTaken(sv);
        sv.restrictWithinPanel = false;
        _needConstraint = true;
        sv.UpdateScrollbars(false);
    }

    protected virtual void OnScrollViewTaken(UIScrollView sv) { }

    protected virtual void Unhook()
    {
        if (_panel != null) _panel.onClipMove -= _onMove;
    }

    /// <summary>The window is complete: the scroll view gets its panel restriction back.</summary>
    protected void Constrain(bool axisOnly, bool horizontal)
    {
        if (!_needConstraint) return;
        _needConstraint = false;
        if (scrollView is not { } sv) return;
        sv.restrictWithinPanel = true;
        sv.InvalidateBounds();
        if (axisOnly) sv.RestrictWithinBounds(false, horizontal, !horizontal);
        else sv.RestrictWithinBounds(false);
    }

    /// <summary>An item for data index <paramref name="a"/>'s ring slot, made from the template when the slot has none.</summary>
    protected SceneObject? SlotItem(int a, string warningClass) => SlotItem(a, _trans, warningClass);

    protected void DisposeWindow()
    {
        Unhook();
        _needReset = _needConstraint = false;
        _alignItemIndex = -1;
        DropItems();
        _win.Drop();
    }
}
