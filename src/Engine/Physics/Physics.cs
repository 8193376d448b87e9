namespace Orix.Engine;

/// <summary>Ray queries against the enabled 3D colliders of active objects.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = -1;

    /// <summary>The nearest collider the ray enters, among layers in <paramref name="layerMask"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        foreach (var c in Collider.enabledColliders)
        {
            if (c == null || !c.isActiveAndEnabled || (layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.Raycast(ray, out var h, maxDistance) && (!found || h.distance < hit.distance)) { hit = h; found = true; }
        }
        return found;
    }
}

/// <summary>Point queries against the enabled 2D colliders of active objects.</summary>
public static class Physics2D
{
    /// <summary>The collider under the point: the one enabled last wins where several overlap.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = -1)
    {
        var list = Collider2D.enabledColliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c == null || !c.isActiveAndEnabled || (layerMask & (1 << c.sceneObject.layer)) == 0) continue;
            if (c.OverlapPoint(point)) return c;
        }
        return null;
    }
}
