namespace Orix.Engine.Toolkit;

/// <summary>
/// One side of a rect's anchoring: a target transform, a relative position on the target's side
/// (0 left/bottom, 0.5 centre, 1 right/top) and an absolute offset in pixels.
/// </summary>
public sealed class UIAnchorPoint
{
    public Transform? target;
    public float relative;
    public int absolute;

    public UIAnchorPoint() { }

    public UIAnchorPoint(float relative) => this.relative = relative;

    public bool isSet => target != null;

    public void Set(Transform? target, float relative, int absolute)
    {
        this.target = target;
        this.relative = relative;
        this.absolute = absolute;
    }

    public void Set(float relative, int absolute)
    {
        this.relative = relative;
        this.absolute = absolute;
    }
}
