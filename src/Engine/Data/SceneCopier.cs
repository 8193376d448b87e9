/*
 * Copies a scene object with its components and children in two passes. Shape first builds the new
 * objects and records originals with their copies in a map, then Copy fills in poses, fields and
 * enabled flags from the recorded pairs. The split lets a field point at an object that comes
 * later in the tree.
 */
namespace Orix.Engine;

/// <summary>
/// Copies a live tree through the field model: same shape, saved fields copied, references into
/// the tree pointed at the copy's objects (except fields that keep their reference).
/// </summary>
internal static class SceneCopier
{
    public static SceneObject Copy(SceneObject original, Transform? parent, string name)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = new SceneObject(name);
        root.SetActive(false);
        Shape(original, root, map, pairs);
        // An object missing from the map is returned unchanged, so a field pointing outside the
        // copied tree shares its target with the original.
        EngineObject Remap(EngineObject o) => map.TryGetValue(o, out var c) ? c : o;
        foreach (var (from, to) in pairs)
        {
            if (from is Transform ft) { TransformValues.Copy(ft, (Transform)to); continue; }
            try { FieldModel.CopyFields(from, to, Remap); }
            catch (Exception e) { EngineLog.LogError($"Copy of '{original.name}': fields of {from.GetType().Name}: {e.Message}"); }
            if (from is Behaviour fb) ((Behaviour)to).enabled = fb.enabled;
        }
        if (parent != null) root.transform.SetParent(parent, false);
        root.SetActive(original.activeSelf);
        return root;
    }

    static void Shape(SceneObject from, SceneObject to, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        map[from] = to;
        // Goes in before the loop, which pairs the original's transform with to.transform;
        // TransformValues.Copy needs a rect transform on both sides.
        if (from.transform is RectTransform) to.AddComponent(typeof(RectTransform));
        to.layer = from.layer;
        to.tag = from.tag;
        to.hideFlags = from.hideFlags;
        foreach (var c in from.GetComponents(typeof(Component)))
        {
            var copy = c is Transform ? to.transform : to.AddComponent(c.GetType());
            if (copy == null) continue;
            map[c] = copy;
            pairs.Add((c, copy));
        }
        var t = from.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).sceneObject;
            var copy = new SceneObject(child.name);
            copy.SetActive(false);
            copy.transform.SetParent(to.transform, false);
            Shape(child, copy, map, pairs);
            // The copy's root is still inactive here, so this sets the child's own flag without
            // waking it before its fields are copied.
            copy.SetActive(child.activeSelf);
        }
    }
}
