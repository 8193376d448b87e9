using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Base of effects that stand in for another widget: while it lives, the target's own geometry is
/// removed again after every fill, so only the effect draws.
/// </summary>
public abstract class NUIFragEffect : UIWidget
{
    [SavedField] protected UIWidget? mTarget;
    public bool destroyWidget;
    UIWidget? mHooked;

    public UIWidget? target => mTarget;

    protected override void OnWidgetStart()
    {
        base.OnWidgetStart();
        if (mTarget == null) mTarget = FindTarget();
        if (mTarget == null)
        {
            enabled = false;
            return;
        }
        mHooked = mTarget;
        mTarget.onPostFill += OnPostFill;
        mTarget.MarkAsChanged();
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
        if (mHooked == null) return;
        mHooked.onPostFill -= OnPostFill;
        mHooked.MarkAsChanged();
        mHooked = null;
    }

    void OnPostFill(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (bufferOffset < verts.Count) verts.RemoveRange(bufferOffset, verts.Count - bufferOffset);
        if (bufferOffset < uvs.Count) uvs.RemoveRange(bufferOffset, uvs.Count - bufferOffset);
        if (bufferOffset < cols.Count) cols.RemoveRange(bufferOffset, cols.Count - bufferOffset);
    }
}
