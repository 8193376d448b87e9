/*
 * Answers ray queries and reports world bounds for a box kept in local space. Both read the
 * transform on each call, so a moved object needs no refresh. Raycast takes the ray into local
 * space, narrows an interval of t axis by axis, then carries the hit back to world space.
 */
namespace Orix.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [SavedField("m_Center")] Vector3 _center;
    [SavedField("m_Size")] Vector3 _size = Vector3.one;

    public Vector3 center { get => _center; set => _center = value; }
    public Vector3 size { get => _size; set => _size = value; }

    public override Bounds bounds
    {
        get
        {
            var m = transform.localToWorldMatrix;
            var h = size * 0.5f;
            var b = new Bounds(m.MultiplyPoint3x4(center), Vector3.zero);
            // Bits 0, 1 and 2 of i pick the signs of x, y and z: i = 5 gives (+h.x, -h.y, +h.z).
            for (int i = 0; i < 8; i++)
                b.Encapsulate(m.MultiplyPoint3x4(center + new Vector3((i & 1) != 0 ? h.x : -h.x, (i & 2) != 0 ? h.y : -h.y, (i & 4) != 0 ? h.z : -h.z)));
            return b;
        }
    }

    /// <summary>Slab test in local space, so a turned or scaled box is hit where it is drawn.</summary>
    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toLocal = transform.worldToLocalMatrix;
        var o = toLocal.MultiplyPoint3x4(ray.origin);
        var d = toLocal.MultiplyVector(ray.direction);
        var h = size * 0.5f;
        Vector3 min = center - h, max = center + h;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis], lo = min[axis], hi = max[axis];
            // Parallel to this slab, the ray misses unless its origin lies between the faces;
            // dividing by da would be meaningless.
            if (MathF.Abs(da) < 1e-9f)
            {
                if (oa < lo || oa > hi) return false;
                continue;
            }
            float t0 = (lo - oa) / da, t1 = (hi - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            tMin = MathF.Max(tMin, t0);
            tMax = MathF.Min(tMax, t1);
            if (tMin > tMax) return false;
        }
        // From inside the box tMin is negative, so the exit face counts.
        float t = tMin >= 0f ? tMin : tMax;
        if (t < 0f) return false;
        var local = o + d * t;
        var world = transform.TransformPoint(local);
        // Measured in world space because t counts lengths of ray.direction, not units.
        float dist = (world - ray.origin).magnitude;
        if (dist > maxDistance) return false;
        hit = new RaycastHit { point = world, distance = dist, collider = this };
        return true;
    }
}
