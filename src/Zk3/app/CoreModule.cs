using Orix.Engine;

/// <summary>
/// What the singleton modules share: where their object templates come from, and which start-up
/// trees are on their way out.
/// </summary>
public static class CoreModule
{
    /// <summary>Every mutable static of the modules' shared part, each with its starting value: a reset is a new one.</summary>
    sealed class State
    {
        public Func<string, SceneObject?>? templateLoader;
        // Trees a newer start-up object has scheduled for destruction. Their modules still live until
        // the end of the frame, but must not stand in for the modules of the new start-up object.
        public readonly List<SceneObject> retired = new();
    }

    static State s_state = new();

    /// <summary>
    /// Loads the object template of that name and returns a live copy, or null when there is none.
    /// The asset manager installs itself here; until then every module is made as a new object.
    /// </summary>
    public static Func<string, SceneObject?>? templateLoader { get => s_state.templateLoader; set => s_state.templateLoader = value; }

    internal static void Retire(SceneObject root)
    {
        var retired = s_state.retired;
        retired.RemoveAll(r => r == null);
        if (!retired.Contains(root)) retired.Add(root);
    }

    /// <summary>Alive, and not part of a tree that is being replaced.</summary>
    public static bool IsLiving(Component? cmp)
    {
        if (cmp == null) return false;
        foreach (var root in s_state.retired)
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

    internal static void ResetForTests() => s_state = new State();
}
