namespace Orix.Engine.Toolkit;

/// <summary>
/// Springs a panel's object towards a local position and moves its clip offset against it, so the
/// clipped content scrolls smoothly; disables itself on arrival. Enabled means a spring is running.
/// </summary>
public class SpringPanel : Behaviour
{
    public Vector3 target = Vector3.zero;
    public float strength = 10f;
    public Action? onFinished;

    UIPanel? _panel;
    UIScrollView? _scrollView;

    protected override void OnAwake()
    {
        _panel = GetComponent<UIPanel>();
        _scrollView = GetComponent<UIScrollView>();
    }

    protected override void OnFrame() => AdvanceTowardsPosition(Time.unscaledDeltaTime);

    protected virtual void AdvanceTowardsPosition(float deltaTime)
    {
        var t = transform;
        var before = t.localPosition;
        var after = UISpring.Lerp(before, target, strength, deltaTime);
        // Far from the origin a step smaller than the float spacing leaves the position where it
        // was: that is arrival too, or the spring would run for ever.
        bool done = (after - target).sqrMagnitude < 0.01f || (deltaTime > 0f && after == before);
        if (done) after = target;
        t.localPosition = after;
        var moved = after - before;
        if (_panel == null) _panel = GetComponent<UIPanel>();
        if (_panel != null && (moved.x != 0f || moved.y != 0f))
        {
            var co = _panel.clipOffset;
            _panel.clipOffset = new Vector2(co.x - moved.x, co.y - moved.y);
        }
        if (_scrollView == null) _scrollView = GetComponent<UIScrollView>();
        if (_scrollView != null) _scrollView.UpdateScrollbars(false);
        if (!done) return;
        enabled = false;
        onFinished?.Invoke();
    }

    /// <summary>Starts (or retargets) the spring on <paramref name="go"/>; the finish callback is cleared.</summary>
    public static SpringPanel Begin(SceneObject go, Vector3 pos, float strength)
    {
        ArgumentNullException.ThrowIfNull(go);
        var sp = go.GetComponent<SpringPanel>() ?? go.AddComponent<SpringPanel>();
        sp.target = pos;
        sp.strength = strength;
        sp.onFinished = null;
        sp.enabled = true;
        return sp;
    }
}
