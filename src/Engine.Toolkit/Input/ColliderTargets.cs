namespace Orix.Engine.Toolkit;

/// <summary>
/// Press targets given by engine colliders: a widget with a 3D or 2D box collider is hit where its
/// collider is (and not at all while the collider is disabled); objects that are not widgets are
/// hit through their colliders alone.
/// </summary>
internal static class ColliderTargets
{
    /// <summary>Null when the widget has no collider component (its own box decides); else whether its collider is hit.</summary>
    public static bool? HitWidget(UIWidget w, Vector2 screenPos, Camera? cam, Vector3 world)
    {
        var c3 = w.GetComponent<Collider>();
        if (c3 != null) return c3.isActiveAndEnabled && c3.Raycast(RayFor(screenPos, cam), out _, float.PositiveInfinity);
        var c2 = w.GetComponent<Collider2D>();
        if (c2 != null) return c2.isActiveAndEnabled && c2.OverlapPoint(new Vector2(world.x, world.y));
        return null;
    }

    /// <summary>The nearest 3D collider, else the last enabled 2D collider, on an object that is not a widget.</summary>
    public static SceneObject? HitOthers(Vector2 screenPos, out Vector3 point)
    {
        point = default;
        SceneObject? best = null;
        float bestDist = float.PositiveInfinity;
        foreach (var c in Collider.enabledColliders)
        {
            if (c == null || !c.isActiveAndEnabled || c.GetComponent<UIWidget>() != null) continue;
            var cam = UICamera.FindCameraForLayer(c.sceneObject.layer) ?? Camera.main;
            if (c.Raycast(RayFor(screenPos, cam), out var hit, float.PositiveInfinity) && hit.distance < bestDist)
            {
                bestDist = hit.distance;
                best = c.sceneObject;
                point = hit.point;
            }
        }
        if (best != null) return best;
        var list = Collider2D.enabledColliders;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (c == null || !c.isActiveAndEnabled || c.GetComponent<UIWidget>() != null) continue;
            var cam = UICamera.FindCameraForLayer(c.sceneObject.layer) ?? Camera.main;
            var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPos.x, screenPos.y, 0f)) : new Vector3(screenPos.x, screenPos.y, 0f);
            if (c.OverlapPoint(new Vector2(world.x, world.y))) { point = world; return c.sceneObject; }
        }
        return null;
    }

    // Without a camera the screen is world space, looked at along +z.
    static Ray RayFor(Vector2 screenPos, Camera? cam) =>
        cam != null ? cam.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f))
            : new Ray(new Vector3(screenPos.x, screenPos.y, -1e6f), new Vector3(0f, 0f, 1f));
}
