using Orix.Engine;

/// <summary>
/// What the singleton modules share: where their object templates come from, and which start-up
/// trees are on their way out.
/// </summary>
public static class CoreModule
{
    /// <summary>
    /// Loads the object template of that name and returns a live copy, or null when there is none.
    /// The asset manager installs itself here; until then every module is made as a new object.
    /// </summary>
    public static Func<string, SceneObject?>? templateLoader;

    // Trees a newer start-up object has scheduled for destruction. Their modules still live until
    // the end of the frame, but must not stand in for the modules of the new start-up object.
    static readonly List<SceneObject> s_Retired = new();

    internal static void Retire(SceneObject root)
    {
        s_Retired.RemoveAll(r => r == null);
        if (!s_Retired.Contains(root)) s_Retired.Add(root);
    }

    /// <summary>Alive, and not part of a tree that is being replaced.</summary>
    public static bool IsLiving(Component? cmp)
    {
        if (cmp == null) return false;
        foreach (var root in s_Retired)
            if (root != null && cmp.transform.IsChildOf(root.transform)) return false;
        return true;
    }

    /// <summary>The first living component of type T on an active object of the loaded scenes.</summary>
    internal static T? FindLiving<T>() where T : Component
    {
        foreach (var c in EngineObject.FindObjectsOfType<T>())
            if (IsLiving(c)) return c;
        return null;
    }

    internal static SceneObject? LoadTemplate(string name)
    {
        var loader = templateLoader;
        if (loader == null) return null;
        try { return loader(name); }
        catch (Exception e)
        {
            EngineLog.LogException(e);
            return null;
        }
    }

    internal static void ResetForTests() => s_Retired.Clear();
}
