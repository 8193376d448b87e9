using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Base of effects that stand in for another widget: while it lives, the target's own geometry is
/// removed again after every fill, so only the effect draws.
/// </summary>
public abstract class NUIFragEffect : UIWidget
{
    [SavedField("mTarget")] protected UIWidget? _target;
    public bool destroyWidget;
    UIWidget? _hooked;

    public UIWidget? target => _target;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        if (_target == null) _target = FindTarget();
        if (_target == null)
        {
            enabled = false;
            return;
        }
        _hooked = _target;
        _target.onPostFill += OnPostFill;
        _target.MarkAsChanged();
    }

    // The nearest widget from this object upwards, never this effect itself.
    UIWidget? FindTarget()
    {
        for (var t = transform; t != null; t = t.parent)
            foreach (var w in t.sceneObject.GetComponents<UIWidget>())
                if (w != this) return w;
        return null;
    }

    // The hook goes with the effect, or the target would stay blank for good.
    protected override void OnDisable()
    {
        Unhook();
        base.OnDisable();
    }

    protected override void OnDestroyed()
    {
        Unhook();
        base.OnDestroyed();
    }

    void Unhook()
    {
        if (_hooked == null) return;
        _hooked.onPostFill -= OnPostFill;
        _hooked.MarkAsChanged();
        _hooked = null;
    }

    void OnPostFill(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (bufferOffset < verts.Count) verts.RemoveRange(bufferOffset, verts.Count - bufferOffset);
        if (bufferOffset < uvs.Count) uvs.RemoveRange(bufferOffset, uvs.Count - bufferOffset);
        if (bufferOffset < cols.Count) cols.RemoveRange(bufferOffset, cols.Count - bufferOffset);
    }
}
