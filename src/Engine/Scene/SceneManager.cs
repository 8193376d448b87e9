namespace Orix.Engine;

/// <summary>
/// The loaded scenes and scene changes. The data layer fills a scene by name through
/// <see cref="sceneBuilder"/>; without one, a load gives an empty scene of that name.
/// </summary>
public static class SceneManager
{
    public const string InitialSceneName = "Main";
    public const string KeptSceneName = "KeptAcrossScenes";

    static readonly List<Scene> s_scenes = new();
    static Scene s_active = NewLoaded(InitialSceneName);
    static Scene s_kept = NewLoaded(KeptSceneName);
    static Scene? s_building;

    /// <summary>Fills the given (still empty) scene from the template named; false when there is no such scene.</summary>
    public static Func<string, Scene, bool>? sceneBuilder { get; set; }

    public static event Action<Scene, LoadSceneMode>? sceneLoaded;
    public static event Action<Scene>? sceneUnloaded;
    public static event Action<Scene, Scene>? activeSceneChanged;

    static SceneManager() => s_scenes.Add(s_active);

    static Scene NewLoaded(string name) => new(name) { isLoaded = true };

    /// <summary>Number of loaded scenes (the scene of kept objects is not counted).</summary>
    public static int sceneCount => s_scenes.Count;

    public static Scene GetActiveScene() => s_active;

    public static Scene GetSceneAt(int index) => s_scenes[index];

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in s_scenes) if (s.name == name) return s;
        return null;
    }

    public static bool SetActiveScene(Scene scene)
    {
        if (!s_scenes.Contains(scene)) return false;
        if (ReferenceEquals(scene, s_active)) return true;
        var old = s_active;
        s_active = scene;
        SafeInvoke.Raise(activeSceneChanged, old, scene);
        return true;
    }

    /// <summary>
    /// Builds the named scene, then (single mode) destroys every loaded scene's objects except
    /// those kept across scenes. A scene that can't be built leaves the loaded ones untouched.
    /// </summary>
    public static bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (s_building is not null)
        {
            EngineLog.LogError($"Can't load scene '{name}' while scene '{s_building.name}' is being built");
            return false;
        }
        var next = new Scene(name);
        s_building = next;
        bool built;
        try { built = sceneBuilder is null || sceneBuilder(name, next); }
        catch (Exception e) { EngineLog.LogException(e); built = false; }
        finally { s_building = null; }
        if (!built)
        {
            foreach (var o in next.GetRootObjects()) o.DestroyNow();
            EngineLog.LogError($"Scene '{name}' could not be loaded");
            return false;
        }

        next.isLoaded = true;
        if (mode == LoadSceneMode.Additive)
        {
            s_scenes.Add(next);
            SafeInvoke.Raise(sceneLoaded, next, mode);
            return true;
        }

        var old = s_active;
        var unloaded = s_scenes.ToArray();
        s_scenes.Clear();
        s_scenes.Add(next);
        s_active = next;
        foreach (var s in unloaded) DestroyRoots(s);
        foreach (var s in unloaded) SafeInvoke.Raise(sceneUnloaded, s);
        SafeInvoke.Raise(activeSceneChanged, old, next);
        SafeInvoke.Raise(sceneLoaded, next, mode);
        return true;
    }

    /// <summary>Destroys a scene's objects and drops it; the last loaded scene stays.</summary>
    public static bool UnloadScene(Scene scene)
    {
        if (!s_scenes.Contains(scene) || s_scenes.Count == 1) return false;
        s_scenes.Remove(scene);
        DestroyRoots(scene);
        if (ReferenceEquals(scene, s_active)) SetActiveScene(s_scenes[0]);
        SafeInvoke.Raise(sceneUnloaded, scene);
        return true;
    }

    static void DestroyRoots(Scene s)
    {
        foreach (var o in s.GetRootObjects()) o.DestroyNow();
        s._roots.Clear();
        s.isLoaded = false;
    }

    // Root bookkeeping for scene objects and transforms.

    internal static IEnumerable<Scene> AllWithKept()
    {
        foreach (var s in s_scenes.ToArray()) yield return s;
        yield return s_kept;
    }

    internal static void AddRoot(SceneObject o, Scene? scene = null)
    {
        scene ??= s_building ?? s_active;
        if (!scene.isLoaded && !ReferenceEquals(scene, s_building)) scene = s_active;
        o._scene = scene;
        scene._roots.Add(o);
    }

    internal static void RemoveRoot(SceneObject o)
    {
        o._scene?._roots.Remove(o);
        o._scene = null;
    }

    internal static int RootIndex(SceneObject o) => o._scene?._roots.IndexOf(o) ?? -1;

    internal static void SetRootIndex(SceneObject o, int index)
    {
        var roots = o._scene?._roots;
        if (roots is null) return;
        roots.Remove(o);
        roots.Insert(Math.Clamp(index, 0, roots.Count), o);
    }

    internal static void Keep(SceneObject root)
    {
        if (ReferenceEquals(root._scene, s_kept)) return;
        RemoveRoot(root);
        AddRoot(root, s_kept);
    }

    /// <summary>Fresh scenes for <see cref="Engine.Reset"/>: everything is destroyed, handlers dropped.</summary>
    internal static void Reset()
    {
        foreach (var s in AllWithKept().ToArray()) DestroyRoots(s);
        s_scenes.Clear();
        s_active = NewLoaded(InitialSceneName);
        s_kept = NewLoaded(KeptSceneName);
        s_scenes.Add(s_active);
        s_building = null;
        sceneLoaded = null;
        sceneUnloaded = null;
        activeSceneChanged = null;
        sceneBuilder = null;
    }
}
