using Orix.Engine;

namespace Durnel.Util;

/// <summary>Static operations on engine objects that tolerate absent arguments.</summary>
public static class OrixExtend
{
    const double SnapToZero = 1e-10;

    // ---- destroying ----

    public static void Destruct(EngineObject? obj)
    {
        if (obj != null) EngineObject.Destroy(obj);
    }

    public static void Destruct(EngineObject? obj, float delay)
    {
        if (obj != null) EngineObject.Destroy(obj, delay);
    }

    /// <summary>
    /// Removes the component, taking its scene object along when nothing else lives there
    /// (the transform and this component make two).
    /// </summary>
    public static void DestructIfOnly(Component? cmp)
    {
        if (cmp == null) return;
        if (cmp.sceneObject.componentCount < 3) EngineObject.Destroy(cmp.sceneObject);
        else EngineObject.Destroy(cmp);
    }

    public static void DestructSceneObject(Component? cmp)
    {
        if (cmp != null) EngineObject.Destroy(cmp.sceneObject);
    }

    public static void DestructSceneObject(Component? cmp, float delay)
    {
        if (cmp != null) EngineObject.Destroy(cmp.sceneObject, delay);
    }

    public static void DestroyChilds(SceneObject? obj, Transform? root)
    {
        if (obj != null) DestroyAllChild(obj.transform, root);
    }

    public static void DestroyChilds(Component? cmp, Transform? root)
    {
        if (cmp != null) DestroyAllChild(cmp.transform, root);
    }

    /// <summary>
    /// Moves every child out from under the transform before destroying it, so the child count
    /// is 0 at once although the destruction itself happens at the end of the frame.
    /// </summary>
    public static void DestroyAllChild(Transform? trans, Transform? root)
    {
        if (trans == null) return;
        for (int i = trans.childCount - 1; i >= 0; i--)
        {
            var child = trans.GetChild(i);
            if (child == null) continue;
            var obj = child.sceneObject;
            obj.SetActive(false);
            child.SetParent(root, true);
            EngineObject.Destroy(obj);
        }
    }

    // ---- creating and arranging ----

    public static SceneObject? AddChild(SceneObject? parent, SceneObject? template, string? name, bool initTrans)
    {
        if (parent == null || template == null) return null;
        var copy = EngineObject.Instantiate(template) as SceneObject;
        if (copy == null) return null;
        copy.name = string.IsNullOrEmpty(name) ? template.name : name;
        Place(parent, copy, initTrans);
        return copy;
    }

    public static SceneObject? AddChild(SceneObject? parent, string? name, bool initTrans)
    {
        if (parent == null) return null;
        var obj = new SceneObject(string.IsNullOrEmpty(name) ? null : name) { layer = parent.layer };
        Place(parent, obj, initTrans);
        return obj;
    }

    static void Place(SceneObject parent, SceneObject child, bool initTrans)
    {
        var t = child.transform;
        if (initTrans)
        {
            t.SetParent(parent.transform, false);
            t.localPosition = Vector3.zero;
            t.localRotation = Quaternion.identity;
            t.localScale = Vector3.one;
        }
        else
        {
            // The child's local values become its values under the parent.
            t.SetParent(parent.transform, false);
        }
    }

    public static void SetLayer(SceneObject obj, int layer)
    {
        obj.layer = layer;
        var t = obj.transform;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i).sceneObject, layer);
    }

    public static void SetLocalX(Transform? t, float x)
    {
        if (t == null) return;
        var p = t.localPosition; p.x = x; t.localPosition = p;
    }

    public static void SetLocalY(Transform? t, float y)
    {
        if (t == null) return;
        var p = t.localPosition; p.y = y; t.localPosition = p;
    }

    public static void SetLocalZ(Transform? t, float z)
    {
        if (t == null) return;
        var p = t.localPosition; p.z = z; t.localPosition = p;
    }

    // ---- searching ----

    public static Component? GetComponentInAllChild(SceneObject obj, Type type, bool self) =>
        GetComponentInAllChild(obj.transform, type, self);

    public static Component? GetComponentInAllChild(Component cmp, Type type, bool self) =>
        GetComponentInAllChild(cmp.transform, type, self);

    public static T? GetComponentInAllChild<T>(SceneObject obj, bool self) where T : class =>
        GetComponentInAllChild(obj.transform, typeof(T), self) as T;

    public static T? GetComponentInAllChild<T>(Component cmp, bool self) where T : class =>
        GetComponentInAllChild(cmp.transform, typeof(T), self) as T;

    public static Component[] GetComponentsInAllChild(SceneObject obj, Type type, bool self) =>
        Collect<Component>(obj.transform, type, self);

    public static Component[] GetComponentsInAllChild(Component cmp, Type type, bool self) =>
        Collect<Component>(cmp.transform, type, self);

    public static T[] GetComponentsInAllChild<T>(SceneObject obj, bool self) where T : class =>
        Collect<T>(obj.transform, typeof(T), self);

    public static T[] GetComponentsInAllChild<T>(Component cmp, bool self) where T : class =>
        Collect<T>(cmp.transform, typeof(T), self);

    static Component? GetComponentInAllChild(Transform t, Type type, bool self)
    {
        if (self) return SearchComponent(t, type);
        for (int i = 0; i < t.childCount; i++)
        {
            var found = SearchComponent(t.GetChild(i), type);
            if (found != null) return found;
        }
        return null;
    }

    static Component? SearchComponent(Transform t, Type type)
    {
        var own = t.sceneObject.GetComponent(type);
        if (own != null) return own;
        for (int i = 0; i < t.childCount; i++)
        {
            var found = SearchComponent(t.GetChild(i), type);
            if (found != null) return found;
        }
        return null;
    }

    static T[] Collect<T>(Transform t, Type type, bool self) where T : class
    {
        var list = new List<T>(4);
        if (self) SearchComponents(t, type, list);
        else for (int i = 0; i < t.childCount; i++) SearchComponents(t.GetChild(i), type, list);
        return list.ToArray();
    }

    static void SearchComponents<T>(Transform t, Type type, List<T> list) where T : class
    {
        foreach (var c in t.sceneObject.GetComponents(type))
            if (c is T typed) list.Add(typed);
        for (int i = 0; i < t.childCount; i++) SearchComponents(t.GetChild(i), type, list);
    }

    public static T? FindCmpInParent<T>(Transform? t) where T : class
    {
        if (t == null) return null;
        for (var p = t.parent; p != null; p = p.parent)
        {
            var c = p.sceneObject.GetComponent<T>();
            if (c is EngineObject eo ? eo != null : c is not null) return c;
        }
        return null;
    }

    public static Transform? FindInParentByTag(Transform? t, string tag, bool self)
    {
        if (t == null) return null;
        for (var p = self ? t : t.parent; p != null; p = p.parent)
            if (p.sceneObject.CompareTag(tag)) return p;
        return null;
    }

    // ---- screen and geometry ----

    public static Vector3 GetMousePosition(Transform? t, Camera? cam)
    {
        if (cam == null) cam = Camera.main;
        if (cam == null || t == null) return Vector3.zero;
        var mouse = Input.mousePosition;
        var world = cam.ScreenToWorldPoint(new Vector3(mouse.x, mouse.y, 0f));
        return t.worldToLocalMatrix.MultiplyPoint(world);
    }

    public static Rect GetScreenRect(Transform? t, Camera? cam)
    {
        if (cam == null) cam = Camera.main;
        if (cam == null || t == null) return new Rect(0, 0, 0, 0);
        var toLocal = t.worldToLocalMatrix;
        var min = toLocal.MultiplyPoint(cam.ViewportToWorldPoint(new Vector3(0, 0, 0)));
        var max = toLocal.MultiplyPoint(cam.ViewportToWorldPoint(new Vector3(1, 1, 1)));
        return new Rect(min.x, min.y, max.x - min.x, max.y - min.y);
    }

    public static bool HasVolume(Bounds b)
    {
        var s = b.size;
        return s.x > 0 && s.y > 0 && s.z > 0;
    }

    static float Snap(float v) => System.Math.Abs((double)v) < SnapToZero ? 0f : v;

    public static Vector3 RotateX(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(v.x, Snap(v.y * c - v.z * s), Snap(v.z * c + v.y * s));
    }

    public static Vector3 RotateY(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(Snap(v.x * c - v.z * s), v.y, Snap(v.z * c + v.x * s));
    }

    public static Vector3 RotateZ(Vector3 v, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        return new Vector3(Snap(v.x * c - v.y * s), Snap(v.y * c + v.x * s), v.z);
    }

    public static Vector3 RotateAxis(Vector3 v, Vector3 a, float angle)
    {
        float vv = Vector3.Dot(v, v), aa = Vector3.Dot(a, a);
        if (vv == 0f || aa == 0f) return v;
        float d = Vector3.Dot(v, a);
        if (d * d / (vv * aa) == 1f) return v;
        var p = a * (d / aa);
        var q = v - p;
        var w = new Vector3(q.y * a.z - q.z * a.y, q.z * a.x - q.x * a.z, q.x * a.y - q.y * a.x) / MathF.Sqrt(aa);
        var r = p + q * MathF.Cos(angle) + w * MathF.Sin(angle);
        return new Vector3(Snap(r.x), Snap(r.y), Snap(r.z));
    }

    // ---- web-request results ----

    public static bool HasGetResError(WebRequest req)
    {
        if (!string.IsNullOrEmpty(req.error)) return true;
        var status = req.GetResponseHeader("Status") ?? "";
        if (status.Length == 0 || status.Contains(" 20", StringComparison.Ordinal)) return false;
        var text = req.downloadHandler?.text ?? "";
        return text.Length > 0 && text.StartsWith("<!DOCTYPE HTML", StringComparison.Ordinal);
    }

    public static bool Is404NotFound(WebRequest req)
    {
        if (string.IsNullOrEmpty(req.error))
        {
            var status = req.GetResponseHeader("Status") ?? "";
            return status.Length > 0 && status.Contains("404 Not Found", StringComparison.Ordinal);
        }
        return req.error == "404 Not Found";
    }

    public static bool IsBadFileLength(WebRequest req) =>
        !string.IsNullOrEmpty(req.error) && req.error.StartsWith("Bad file length", StringComparison.Ordinal);
}
