using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>Puts its object's x or y on one edge of a rect (0 left, 1 top, 2 right, 3 bottom), plus a local offset.</summary>
public class BindRectCorner : Behaviour
{
    [SavedField] public UIRect? rect;
    [SavedField] public int dre;
    [SavedField] public float offset;
    Transform? _trans;
    [NotSaved] public float lastVal = float.MinValue;

    /// <summary>Applies the edge again at the next late update, even when it did not move.</summary>
    public void MarkAsChanged() => lastVal = float.MinValue;

    protected override void OnStart()
    {
        _trans = transform;
        if (rect != null && rect.transform == _trans) rect = null;
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    void Apply()
    {
        if (rect == null || dre < 0 || dre > 3) return;
        _trans ??= transform;
        var c = rect.worldCorners;
        bool x = dre is 0 or 2;
        float value = x ? c[dre].x : c[dre].y;
        if (value == lastVal) return;
        lastVal = value;
        var wp = _trans.position;
        _trans.position = x ? new Vector3(value, wp.y, wp.z) : new Vector3(wp.x, value, wp.z);
        var lp = _trans.localPosition;
        _trans.localPosition = x ? new Vector3(lp.x + offset, lp.y, lp.z) : new Vector3(lp.x, lp.y + offset, lp.z);
    }
}
