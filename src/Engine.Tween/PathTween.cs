namespace Orix.Engine.Tween;

/// <summary>
/// Moves its object along a list of points at an even speed (by length), on straight segments or
/// on a curve through every point (Catmull-Rom). The points are where the path runs; with
/// <see cref="relative"/> they are offsets from where the object was at start.
/// </summary>
public sealed class PathTween : Tween
{
    Vector3 _offset;
    float[] _lengths = Array.Empty<float>();
    float _total;

    public List<Vector3> points { get; set; } = new();

    public bool curved { get; set; } = true;

    public bool isLocal { get; set; }

    public PathTween() => ease = Ease.Linear;

    protected override void Begin()
    {
        _offset = relative ? (isLocal ? transform.localPosition : transform.position) : Vector3.zero;
        int n = points.Count;
        _lengths = new float[Math.Max(0, n - 1)];
        _total = 0f;
        for (int i = 0; i + 1 < n; i++)
        {
            _lengths[i] = Vector3.Distance(points[i], points[i + 1]);
            _total += _lengths[i];
        }
    }

    /// <summary>The point of the path at progress <paramref name="t"/> (0 first point, 1 last).</summary>
    public Vector3 PointAt(float t)
    {
        int n = points.Count;
        if (n == 0) return _offset;
        if (n == 1 || _total <= 0f) return points[0] + _offset;
        float d = EngineMath.Clamp01(t) * _total;
        int seg = 0;
        while (seg < _lengths.Length - 1 && d > _lengths[seg]) { d -= _lengths[seg]; seg++; }
        float u = _lengths[seg] > 0f ? EngineMath.Clamp01(d / _lengths[seg]) : 0f;
        var p1 = points[seg];
        var p2 = points[seg + 1];
        if (!curved) return Vector3.LerpUnclamped(p1, p2, u) + _offset;
        var p0 = seg > 0 ? points[seg - 1] : p1;
        var p3 = seg + 2 < n ? points[seg + 2] : p2;
        return CatmullRom(p0, p1, p2, p3, u) + _offset;
    }

    public static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float u)
    {
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }

    protected override void Apply(float t)
    {
        if (points.Count == 0) return;
        var p = PointAt(t);
        if (isLocal) transform.localPosition = p;
        else transform.position = p;
    }
}
