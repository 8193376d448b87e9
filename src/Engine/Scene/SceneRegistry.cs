/*
 * Finds objects and components by walking each scene's roots and then their children, parents
 * before children. The sequences are lazy: activity and liveness are tested when the walk reaches
 * an object, while scenes, roots, children and components are copied level by level, so a caller
 * may change the hierarchy inside its loop. FindByName uses the same walk for a plain name and
 * steps down from matching roots for a path.
 */
namespace Orix.Engine;

/// <summary>Walks the loaded scenes (kept objects included) in hierarchy order.</summary>
internal static class SceneRegistry
{
    public static IEnumerable<SceneObject> Objects(bool includeInactive)
    {
        foreach (var scene in SceneManager.AllWithKept())
            foreach (var root in scene.GetRootObjects())
                foreach (var o in Walk(root, includeInactive))
                    yield return o;
    }

    static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        // An inactive object ends its whole branch, since nothing below it can be active in the
        // hierarchy.
        if (!o.IsAlive || (!includeInactive && !o.activeInHierarchy)) yield break;
        yield return o;
        foreach (var c in o.transform.ChildrenSnapshot())
            foreach (var d in Walk(c.sceneObject, includeInactive))
                yield return d;
    }

    public static IEnumerable<T> Enumerate<T>(bool includeInactive) where T : EngineObject
    {
        foreach (var o in Enumerate(typeof(T), includeInactive)) yield return (T)o;
    }

    public static IEnumerable<EngineObject> Enumerate(Type type, bool includeInactive)
    {
        bool objects = type.IsAssignableFrom(typeof(SceneObject));
        // The second test admits base types such as EngineObject, for which both flags are true
        // and each object comes before its components.
        bool components = typeof(Component).IsAssignableFrom(type) || type.IsAssignableFrom(typeof(Component));
        foreach (var o in Objects(includeInactive))
        {
            if (objects) yield return o;
            if (!components) continue;
            foreach (var c in o._components.ToArray())
            {
                if (!c.IsAlive || !type.IsInstanceOfType(c)) continue;
                if (!includeInactive && c is Behaviour { enabled: false }) continue;
                yield return c;
            }
        }
    }

    /// <summary>An active object by name, or by a path from a root ("a/b").</summary>
    public static SceneObject? FindByName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var path = name.TrimStart('/');
        int slash = path.IndexOf('/');
        if (slash < 0)
        {
            foreach (var o in Objects(false)) if (o.name == name) return o;
            return null;
        }
        var rootName = path[..slash];
        foreach (var scene in SceneManager.AllWithKept())
            foreach (var root in scene.GetRootObjects())
            {
                // Roots may share a name, so a failed path under one moves on to the next: "a/b/c"
                // looks for "b/c" under each active root "a".
                if (root.name != rootName || !root.activeInHierarchy) continue;
                var t = root.transform.Find(path[(slash + 1)..]);
                if (t is not null && t.sceneObject.activeInHierarchy) return t.sceneObject;
            }
        return null;
    }
}
