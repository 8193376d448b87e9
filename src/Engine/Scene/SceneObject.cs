namespace Orix.Engine;

/// <summary>
/// An object in a scene: a name, layer, tag, active flag, one transform and its components.
/// New objects start active, at the top level of the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string DefaultName = "New Object";
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> _components = new(2);
    internal Transform _transform;
    internal Scene? _scene;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    int _layer;
    string _tag = DefaultTag;
    bool _tearingDown;

    public SceneObject(string? name = null)
    {
        base.name = string.IsNullOrEmpty(name) ? DefaultName : name;
        _transform = new Transform();
        Attach(_transform);
        SceneManager.AddRoot(this);
    }

    /// <summary>Creates the object and adds the given components in order.</summary>
    public SceneObject(string? name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public Transform transform => _transform;

    /// <summary>
    /// Grows whenever an object joins or leaves a parent, changes place among its siblings, turns active or
    /// inactive, or gains, loses, enables or disables a component, or any object is destroyed: walks of a
    /// tree compare it (with <see cref="Transform.poseVersion"/>) to reuse what they found while nothing changed.
    /// </summary>
    public static long structureVersion { get; private set; }

    internal static void StructureChanged() => structureVersion++;

    public Scene scene => _transform.root.sceneObject._scene ?? SceneManager.GetActiveScene();

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{name}' must be 0..31");
            _layer = value;
        }
    }

    public string tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? DefaultTag : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>Number of components, the transform included.</summary>
    public int componentCount => _components.Count;

    /// <summary>
    /// The component at <paramref name="index"/> (0..<see cref="componentCount"/>-1) in the order added, the
    /// transform first; a destroyed one stays until the end of the frame. For walks that must not allocate.
    /// </summary>
    public Component GetComponentAtIndex(int index) => _components[index];

    internal bool IsTearingDown => _tearingDown;

    public void SetActive(bool value)
    {
        if (value == _activeSelf || !IsAlive) return;
        _activeSelf = value;
        var parent = _transform.parent;
        RefreshActive(parent is null || parent.sceneObject._activeInHierarchy);
    }

    /// <summary>Recomputes active-in-hierarchy below this object and runs the enable/disable calls where it changed.</summary>
    internal void RefreshActive(bool parentActive)
    {
        bool now = _activeSelf && parentActive;
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        StructureChanged();
        foreach (var c in _components.ToArray())
        {
            if (!c.IsAlive || !ReferenceEquals(c._owner, this)) continue;
            c.OnHierarchyActiveChanged(now);
            if (!IsAlive) return;
        }
        foreach (var child in _transform.ChildrenSnapshot())
        {
            if (_activeInHierarchy != now) return; // changed again by a callback
            child.sceneObject.RefreshActive(_activeInHierarchy);
        }
    }

    // Components.

    public T AddComponent<T>() where T : Component
        => (T?)AddComponent(typeof(T)) ?? throw new InvalidOperationException($"Could not add {typeof(T).Name} to '{name}'");

    /// <summary>Adds a component of <paramref name="type"/>; logs and returns null when the type can't be one.</summary>
    public Component? AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive)
        {
            EngineLog.LogError($"Can't add {type.Name} to a destroyed scene object");
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            EngineLog.LogError($"Can't add {type.FullName} to '{name}': not a concrete component type");
            return null;
        }
        if (typeof(Transform).IsAssignableFrom(type)) return ReplaceTransform(type);

        Component c;
        try { c = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
        catch (Exception e)
        {
            EngineLog.LogError($"Can't add {type.FullName} to '{name}': {(e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner.Message : e.Message)}");
            return null;
        }
        Attach(c);
        if (_activeInHierarchy) c.OnHierarchyActiveChanged(true);
        return c;
    }

    void Attach(Component c)
    {
        c._owner = this;
        _components.Add(c);
        StructureChanged();
    }

    /// <summary>Swaps the plain transform for a rect transform (or back), keeping parent, children and pose.</summary>
    Component? ReplaceTransform(Type type)
    {
        if (_transform.GetType() == type) return _transform;
        if (type != typeof(RectTransform) && type != typeof(Transform))
        {
            EngineLog.LogError($"Can't add {type.FullName} to '{name}': an object has exactly one transform");
            return null;
        }
        var old = _transform;
        var next = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        next._owner = this;
        next.TakeOver(old);
        _components[_components.IndexOf(old)] = next;
        _transform = next;
        StructureChanged();
        old._owner = null;
        old.DestroyNow();
        return next;
    }

    internal void DetachComponent(Component c)
    {
        c.TearDown();
        _components.Remove(c);
        StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class => (component = GetComponent<T>()) is not null;

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    /// <summary>The first component whose class has this simple or full name.</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
        {
            var t = c.GetType();
            if (c.IsAlive && (t.Name == typeName || t.FullName == typeName)) return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    public Component[] GetComponents(Type type)
    {
        var list = new List<Component>();
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) list.Add(c);
        return list.ToArray();
    }

    void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>Self first, then descendants depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _transform._children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent(type);
        if (own is not null) return own;
        foreach (var child in _transform._children)
        {
            var found = child.sceneObject.GetComponentInChildren(type, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        CollectInChildren(includeInactive, results);
    }

    void CollectInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        AppendComponents(results);
        foreach (var child in _transform._children) child.sceneObject.CollectInChildren(includeInactive, results);
    }

    /// <summary>Self first, then each ancestor up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var o = t.sceneObject;
            if (!includeInactive && !o._activeInHierarchy) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var o = t.sceneObject;
            if (!includeInactive && !o._activeInHierarchy) continue;
            var found = o.GetComponent(type);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var o = t.sceneObject;
            if (includeInactive || o._activeInHierarchy) o.AppendComponents(list);
        }
        return list.ToArray();
    }

    // Messages: only handlers that components declared run; each one's failure is logged.

    /// <summary>Delivers the message to this object's components; returns how many handled it.</summary>
    public int SendMessage(string message, object? arg = null)
    {
        ArgumentNullException.ThrowIfNull(message);
        int handled = 0;
        foreach (var c in _components.ToArray())
            if (c.IsAlive && ReferenceEquals(c._owner, this) && c.Receive(message, arg)) handled++;
        return handled;
    }

    /// <summary>Delivers the message to this object, then to each ancestor.</summary>
    public int SendMessageUpwards(string message, object? arg = null)
    {
        int handled = 0;
        for (var t = _transform; t is not null && t.IsAlive; t = t._parent) handled += t.sceneObject.SendMessage(message, arg);
        return handled;
    }

    /// <summary>Delivers the message to this object and all its (active, unless asked) descendants.</summary>
    public int BroadcastMessage(string message, object? arg = null, bool includeInactive = false)
    {
        if (!IsAlive || (!includeInactive && !_activeInHierarchy)) return 0;
        int handled = SendMessage(message, arg);
        foreach (var child in _transform.ChildrenSnapshot()) handled += child.sceneObject.BroadcastMessage(message, arg, includeInactive);
        return handled;
    }

    // Finding and keeping.

    /// <summary>An active object by name, or by path ("a/b/c") from a root.</summary>
    public static SceneObject? Find(string name) => SceneRegistry.FindByName(name);

    /// <summary>The object's root stays alive when another scene is loaded.</summary>
    public static void KeepAcrossScenes(EngineObject? obj)
    {
        var so = obj switch { SceneObject s => s, Component c => c.sceneObject, _ => null };
        if (!IsPresent(so)) return;
        SceneManager.Keep(so.transform.root.sceneObject);
    }

    // Destruction: children and components go with the object.

    internal override bool CanDestroy() => true;

    protected override void OnObjectDestroying()
    {
        _tearingDown = true;
        if (_activeInHierarchy)
        {
            // Disable calls for the whole tree come before any destroy call.
            _activeSelf = false;
            RefreshActive(false);
        }
        foreach (var c in _components.ToArray())
            if (!ReferenceEquals(c, _transform)) c.DestroyNow();
        foreach (var child in _transform.ChildrenSnapshot()) child.sceneObject.DestroyNow();
        _transform.DetachForDestroy();
        SceneManager.RemoveRoot(this);
        _transform.DestroyNow();
        _components.Clear();
    }
}
