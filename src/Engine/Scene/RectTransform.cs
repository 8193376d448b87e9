namespace Orix.Engine;

/// <summary>
/// A transform laid out against its parent's rectangle: anchors (fractions of the parent rect),
/// a pivot (fraction of its own rect), a size delta and an anchored position. Without a rect
/// parent the parent rect is empty and the size is the size delta.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector2 _anchoredPosition;

    internal RectTransform() { }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; MarkChanged(); } }

    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; MarkChanged(); } }

    public Vector2 pivot { get => _pivot; set { _pivot = value; MarkChanged(); } }

    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkChanged(); } }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 anchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkChanged(); } }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => _anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            var d = value - offsetMin;
            _sizeDelta -= d;
            _anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
            MarkChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => _anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            _anchoredPosition += Vector2.Scale(d, _pivot);
            MarkChanged();
        }
    }

    /// <summary>The rectangle in this transform's own space (the pivot is the origin).</summary>
    public Rect rect
    {
        get
        {
            var size = Vector2.Scale(ParentRect.size, _anchorMax - _anchorMin) + _sizeDelta;
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    Rect ParentRect => _parent is RectTransform p ? p.rect : default;

    /// <summary>Where the anchors put the pivot in the parent's space before the anchored position.</summary>
    Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = _anchorMin + Vector2.Scale(_anchorMax - _anchorMin, _pivot);
            return new Vector2(pr.x + pr.width * a.x, pr.y + pr.height * a.y);
        }
    }

    internal override Vector3 GetLocalPosition()
    {
        var r = AnchorReference;
        return new Vector3(r.x + _anchoredPosition.x, r.y + _anchoredPosition.y, _localPosition.z);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        var r = AnchorReference;
        _anchoredPosition = new Vector2(value.x - r.x, value.y - r.y);
        _localPosition = new Vector3(0f, 0f, value.z);
    }

    /// <summary>Corners in own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4) throw new ArgumentException("Needs an array of 4 corners", nameof(corners));
        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>Corners in world space, in the same order as <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var s = _sizeDelta;
        s[i] = size - ParentRect.size[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = s;
    }

    /// <summary>Anchors to one parent edge, <paramref name="inset"/> from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int i = edge is Edge.Left or Edge.Right ? 0 : 1;
        bool far = edge is Edge.Right or Edge.Top;
        float anchor = far ? 1f : 0f;
        Vector2 min = _anchorMin, max = _anchorMax, sd = _sizeDelta, ap = _anchoredPosition;
        min[i] = anchor;
        max[i] = anchor;
        sd[i] = size;
        ap[i] = far ? -inset - size * (1f - _pivot[i]) : inset + size * _pivot[i];
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = sd;
        _anchoredPosition = ap;
        MarkChanged();
    }

    internal override void TakeOver(Transform old)
    {
        base.TakeOver(old);
        SetLocalPosition(old.GetLocalPosition());
    }
}
