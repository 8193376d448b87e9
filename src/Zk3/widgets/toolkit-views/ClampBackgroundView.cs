using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Moves a scroll view so that its background covers the screen rectangle when larger than it, and
/// stays inside it when smaller, whenever the scroll view's panel moves its clipping.
/// </summary>
public class ClampBackgroundView : Behaviour
{
    [SavedField] public UIScrollView? scrollView;
    [SavedField] public Transform? background;
    [SavedField] public float scale = 1f;
    UIPanel? _panel;
    readonly OnClippingMoved _onMove;

    public ClampBackgroundView() => _onMove = OnMove;

    protected override void OnAwake()
    {
        if (scrollView == null) scrollView = GetComponent<UIScrollView>();
    }

    protected override void OnEnable()
    {
        if (scrollView == null || scrollView.panel == null) return;
        _panel = scrollView.panel;
        _panel.onClipMove -= _onMove;
        _panel.onClipMove += _onMove;
        OnMove(_panel);
    }

    protected override void OnDisable()
    {
        if (_panel != null) _panel.onClipMove -= _onMove;
        _panel = null;
    }

    public void OnMove(UIPanel? panel)
    {
        if (scrollView == null || background == null) return;
        var st = scrollView.transform;
        var b = UITools.CalculateRelativeWidgetBounds(st, background);
        var centre = b.center + st.localPosition;
        var half = b.extents * scale;
        Vector2 min = centre - half, max = centre + half;
        var s = SelfAnchor.localSide;
        float dx = Fit(min.x, max.x, s.x, s.z), dy = Fit(min.y, max.y, s.y, s.w);
        if (dx != 0f || dy != 0f) scrollView.MoveRelative(new Vector3(dx, dy, 0f));
    }

    /// <summary>The move along one axis: a larger background must cover the side range, a smaller one stay within it.</summary>
    static float Fit(float min, float max, float lo, float hi)
    {
        if (max - min > hi - lo)
        {
            if (min > lo) return lo - min;
            if (max < hi) return hi - max;
            return 0f;
        }
        if (min < lo) return lo - min;
        if (max > hi) return hi - max;
        return 0f;
    }
}
