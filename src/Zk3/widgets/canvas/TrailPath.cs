using Orix.Engine;

/// <summary>
/// The path both trails keep: points dropped as their transform moves, each ageing over the life
/// time; the head is the current position. Shared by the canvas trail and the toolkit trail.
/// </summary>
public sealed class TrailPath
{
    readonly List<UITrail.Trail> _trails = new();
    float _listDis;
    UITrail.Trail _trail;

    /// <summary>The kept points, oldest first.</summary>
    public List<UITrail.Trail> points => _trails;

    /// <summary>The head: the current position, not among the kept points.</summary>
    public UITrail.Trail head => _trail;

    /// <summary>Total length of the kept points' segments.</summary>
    public float length => _listDis;

    public void Clear()
    {
        _listDis = 0f;
        _trail.position = Vector3.zero;
        _trail.dis = 0f;
        _trail.life = 1f;
        _trails.Clear();
    }

    /// <summary>Ages every point by <paramref name="dt"/> of a <paramref name="lifeTime"/>; true when one expired.</summary>
    public bool Age(float dt, float lifeTime)
    {
        bool expired = false;
        // A life time of 0 lets points expire at once instead of dividing by zero.
        float loss = lifeTime > 0f ? dt / lifeTime : float.PositiveInfinity;
        for (int i = 0; i < _trails.Count; i++)
        {
            var pt = _trails[i];
            pt.life -= loss;
            if (pt.life > 0f)
            {
                _trails[i] = pt;
                continue;
            }
            if (i + 1 < _trails.Count)
            {
                var next = _trails[i + 1];
                if (i == 0)
                {
                    _listDis = MathF.Max(0f, _listDis - next.dis);
                    next.dis = 0f;
                }
                else next.dis += pt.dis;
                _trails[i + 1] = next;
            }
            _trails.RemoveAt(i);
            i--;
            expired = true;
        }
        return expired;
    }

    /// <summary>
    /// One frame: ages the points, then, when <paramref name="t"/> moved, samples its position in the
    /// space of <paramref name="space"/> (the world without one); true when the path changed.
    /// </summary>
    public bool Follow(Transform t, Transform? space, float dt, float lifeTime, int startFrame, float minDistance)
    {
        bool changed = Age(dt, lifeTime);
        if (!t.hasChanged) return changed;
        var p = space != null ? space.InverseTransformPoint(t.position) : t.position;
        return Sample(p, startFrame, minDistance) || changed;
    }

    /// <summary>The space a trail keeps its points in: the parent of its relative transform, when both exist.</summary>
    public static Transform? SpaceOf(Transform? relative)
    {
        if (relative == null) return null;
        var p = relative.parent;
        return p != null ? p : null;
    }

    /// <summary>Stores a width, life time or distance, never below 0; false when it held that already.</summary>
    public static bool Store(ref float field, float value)
    {
        value = MathF.Max(0f, value);
        if (field == value) return false;
        field = value;
        return true;
    }

    /// <summary>Moves the head to <paramref name="p"/>, keeping a point every <paramref name="minDistance"/>; true when the path changed.</summary>
    public bool Sample(Vector3 p, int startFrame, float minDistance)
    {
        if (_trails.Count == 0)
        {
            if (Time.frameCount < startFrame) return false;
            _trail.position = p;
            _trail.dis = 0f;
            _listDis = 0f;
            _trails.Add(_trail);
            return true;
        }
        var last = _trails[^1];
        var d = p - last.position;
        _trail.position = p;
        _trail.vector = new Vector3(-d.y, d.x, 0f).normalized;
        _trail.dis = d.magnitude;
        if (_trails.Count == 1)
        {
            last.vector = _trail.vector;
            _trails[0] = last;
        }
        if (_trail.dis >= minDistance)
        {
            _listDis += _trail.dis;
            _trails.Add(_trail);
            _trail.dis = 0f;
        }
        return true;
    }

    /// <summary>Which cross-section of the ribbon a sink is given.</summary>
    public enum Section { Oldest, Middle, Head }

    /// <summary>Takes the ribbon's cross-sections, oldest first, as each trail lays out its mesh.</summary>
    public interface ISink
    {
        void Add(Section section, Vector3 lo, Vector3 hi, Vector2 uvLo, Vector2 uvHi, Color32 col);
    }

    /// <summary>
    /// Walks the ribbon from the oldest point to the head: each kept cross-section in the space
    /// <paramref name="m"/> maps to, its half width and colour along the length, its texture
    /// coordinates from the corners <paramref name="uv"/> (bottom-left, top-left, top-right,
    /// bottom-right). Points whose normal matches the next one's are passed over.
    /// </summary>
    public void Walk<TSink>(ref TSink sink, Matrix4x4 m, Color c, Gradient gradient, float startWidth, float endWidth, Vector2[] uv)
        where TSink : struct, ISink
    {
        var pts = _trails;
        var tip = _trail;
        float total = _listDis + tip.dis;
        float hs = startWidth / 2f, he = endWidth / 2f;

        var first = pts[0];
        var n = m.MultiplyVector(first.vector).normalized * he;
        var q = m.MultiplyPoint3x4(first.position);
        sink.Add(Section.Oldest, q - n, q + n, uv[0], uv[1], c * gradient.Evaluate(1f));

        float t = 0f;
        for (int k = 1; k < pts.Count; k++)
        {
            var pt = pts[k];
            // Zero total length (points of length 0) keeps t at 0 instead of 0 / 0.
            if (total > 1e-6f) t += pt.dis / total;
            var nextNormal = k + 1 < pts.Count ? pts[k + 1].vector : tip.vector;
            if (pt.vector == nextNormal) continue;
            n = m.MultiplyVector(pt.vector).normalized * EngineMath.Lerp(he, hs, t);
            q = m.MultiplyPoint3x4(pt.position);
            sink.Add(Section.Middle, q - n, q + n, Vector2.Lerp(uv[0], uv[3], t), Vector2.Lerp(uv[1], uv[2], t), c * gradient.Evaluate(1f - t));
        }

        n = m.MultiplyVector(tip.vector).normalized * hs;
        q = m.MultiplyPoint3x4(tip.position);
        sink.Add(Section.Head, q - n, q + n, uv[3], uv[2], c * gradient.Evaluate(0f));
    }
}
