namespace Orix.Engine.Toolkit;

/// <summary>What widgets and panels share: alpha, corners and anchoring of the four sides to other transforms.</summary>
public abstract class UIRect : Behaviour
{
    public readonly UIAnchorPoint leftAnchor = new(0f);
    public readonly UIAnchorPoint rightAnchor = new(1f);
    public readonly UIAnchorPoint bottomAnchor = new(0f);
    public readonly UIAnchorPoint topAnchor = new(1f);

    public Transform cachedTransform => transform;

    [NotSaved] UIRect? _parentRect;
    readonly List<UIRect> _children = new();

    /// <summary>The enabled rects that joined this one as their nearest rect above, in joining order.</summary>
    public IReadOnlyList<UIRect> children => _children;

    /// <summary>The nearest rect above this one that it joined while enabled.</summary>
    public UIRect? parentRect => _parentRect;

    /// <summary>Joins the child list of the nearest rect above (leaving any earlier one).</summary>
    protected void JoinParentRect()
    {
        LeaveParentRect();
        var up = transform.parent;
        var p = up != null ? up.sceneObject.GetComponentInParent<UIRect>() : null;
        if (p == null) return;
        _parentRect = p;
        p._children.Add(this);
    }

    protected void LeaveParentRect()
    {
        if (_parentRect is { } p) p._children.Remove(this);
        _parentRect = null;
    }

    public abstract float alpha { get; set; }

    /// <summary>Own alpha times the alpha of the rects above it.</summary>
    public abstract float CalculateFinalAlpha();

    /// <summary>Corners bottom-left, top-left, top-right, bottom-right in local space.</summary>
    public abstract Vector3[] localCorners { get; }

    /// <summary>The same corners in world space.</summary>
    public abstract Vector3[] worldCorners { get; }

    public bool isAnchored => leftAnchor.isSet || rightAnchor.isSet || bottomAnchor.isSet || topAnchor.isSet;

    public virtual bool canBeAnchored => true;

    public void ResetAnchors()
    {
        leftAnchor.target = rightAnchor.target = bottomAnchor.target = topAnchor.target = null;
    }

    /// <summary>Anchors all four sides to <paramref name="target"/>'s edges, offset in pixels.</summary>
    public void SetAnchor(Transform? target, int left, int bottom, int right, int top)
    {
        leftAnchor.Set(target, 0f, left);
        rightAnchor.Set(target, 1f, right);
        bottomAnchor.Set(target, 0f, bottom);
        topAnchor.Set(target, 1f, top);
        UpdateAnchors();
    }

    /// <summary>Places the anchored sides again from their targets' current corners.</summary>
    public void UpdateAnchors()
    {
        if (!isAnchored || !canBeAnchored) return;
        var parent = transform.parent;
        float l = Side(leftAnchor, true, out bool hl), r = Side(rightAnchor, true, out bool hr);
        float b = Side(bottomAnchor, false, out bool hb), t = Side(topAnchor, false, out bool ht);
        var cur = localCornersInParent();
        if (!hl) l = cur.x; if (!hr) r = cur.z; if (!hb) b = cur.y; if (!ht) t = cur.w;
        OnAnchor(l, b, r, t);
    }

    /// <summary>(left, bottom, right, top) of this rect in its parent's space.</summary>
    Vector4 localCornersInParent()
    {
        var c = localCorners;
        var lp = transform.localPosition;
        var s = transform.localScale;
        return new Vector4(lp.x + c[0].x * s.x, lp.y + c[0].y * s.y, lp.x + c[2].x * s.x, lp.y + c[2].y * s.y);
    }

    float Side(UIAnchorPoint a, bool horizontal, out bool has)
    {
        has = a.target != null;
        if (!has) return 0f;
        var rect = a.target!.GetComponent<UIRect>();
        Vector3 lo, hi;
        if (rect != null)
        {
            var wc = rect.worldCorners;
            lo = wc[0]; hi = wc[2];
        }
        else lo = hi = a.target.position;
        var parent = transform.parent;
        if (parent != null) { lo = parent.InverseTransformPoint(lo); hi = parent.InverseTransformPoint(hi); }
        float from = horizontal ? lo.x : lo.y, to = horizontal ? hi.x : hi.y;
        return from + (to - from) * a.relative + a.absolute;
    }

    /// <summary>Takes the sides computed from the anchors (in the parent's space).</summary>
    protected virtual void OnAnchor(float left, float bottom, float right, float top) { }

    /// <summary>Moves the rect and its absolute anchor offsets together, so anchoring keeps the move.</summary>
    public virtual void MoveRect(Vector2 delta)
    {
        int dx = (int)MathF.Round(delta.x), dy = (int)MathF.Round(delta.y);
        leftAnchor.absolute += dx; rightAnchor.absolute += dx;
        bottomAnchor.absolute += dy; topAnchor.absolute += dy;
        transform.localPosition += new Vector3(delta.x, delta.y, 0f);
    }
}
