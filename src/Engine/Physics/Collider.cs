namespace Orix.Engine;

/// <summary>A 3D collider: a shape that rays hit while it is enabled and its object active.</summary>
public class Collider : Behaviour
{
    static readonly List<Collider> s_enabled = new();

    /// <summary>Enabled colliders in the order they were enabled.</summary>
    public static IReadOnlyList<Collider> enabledColliders => s_enabled;

    /// <summary>The world-space box around the shape.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    /// <summary>The first point along the ray within <paramref name="maxDistance"/> where it enters the shape; the base has no shape.</summary>
    public virtual bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        return false;
    }

    protected internal override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
    }

    protected internal override void OnDisable() => s_enabled.Remove(this);

    protected internal override void OnDestroyed() => s_enabled.Remove(this);

    internal static void ResetForEngine() => s_enabled.Clear();
}

public struct RaycastHit
{
    public Vector3 point;
    public float distance;
    public Collider collider;
    public Transform transform => collider.transform;
}
