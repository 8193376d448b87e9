namespace Orix.Engine;

/// <summary>
/// Something attached to one scene object. Lookups, name, tag and layer go through that object.
/// Handlers for messages by name are declared with <see cref="OnMessage(string, Action{object})"/>;
/// nothing is ever found by reflection on a message name.
/// </summary>
public abstract class Component : EngineObject
{
    internal SceneObject? _owner;
    Dictionary<string, Action<object?>>? _messageHandlers;

    public SceneObject sceneObject => _owner!;

    public Transform transform => _owner!.transform;

    public override string name
    {
        get => _owner is null ? base.name : _owner.name;
        set { if (_owner is null) base.name = value; else _owner.name = value; }
    }

    public string tag
    {
        get => sceneObject.tag;
        set => sceneObject.tag = value;
    }

    public int layer
    {
        get => sceneObject.layer;
        set => sceneObject.layer = value;
    }

    public bool CompareTag(string tag) => sceneObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public Component? GetComponent(Type type) => sceneObject.GetComponent(type);
    public Component? GetComponent(string typeName) => sceneObject.GetComponent(typeName);
    public T[] GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => sceneObject.GetComponents(results);
    public Component[] GetComponents(Type type) => sceneObject.GetComponents(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => sceneObject.GetComponentInChildren(type, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class => sceneObject.GetComponentsInChildren(includeInactive, results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInParent<T>(includeInactive);
    public Component? GetComponentInParent(Type type, bool includeInactive = false) => sceneObject.GetComponentInParent(type, includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInParent<T>(includeInactive);

    public int SendMessage(string message, object? arg = null) => sceneObject.SendMessage(message, arg);
    public int SendMessageUpwards(string message, object? arg = null) => sceneObject.SendMessageUpwards(message, arg);
    public int BroadcastMessage(string message, object? arg = null, bool includeInactive = false) => sceneObject.BroadcastMessage(message, arg, includeInactive);

    /// <summary>Declares (or replaces) the handler this component runs for the message <paramref name="message"/>.</summary>
    protected void OnMessage(string message, Action<object?> handler)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(handler);
        (_messageHandlers ??= new(StringComparer.Ordinal))[message] = handler;
    }

    protected void OnMessage(string message, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        OnMessage(message, _ => handler());
    }

    protected void RemoveMessage(string message) => _messageHandlers?.Remove(message);

    /// <summary>Runs this component's handler for the message, if it declared one; its exception is logged, not thrown.</summary>
    internal bool Receive(string message, object? arg)
    {
        if (_messageHandlers is null || !_messageHandlers.TryGetValue(message, out var handler)) return false;
        try { handler(arg); }
        catch (Exception e) { EngineLog.LogException(e, this); }
        return true;
    }

    internal override bool CanDestroy() => true;

    protected override void OnObjectDestroying()
    {
        var owner = _owner;
        if (owner is not null && !owner.IsTearingDown) owner.DetachComponent(this);
        else TearDown();
    }

    /// <summary>Life-cycle end of the component itself; the owner calls it once while tearing down.</summary>
    internal virtual void TearDown() { }

    /// <summary>Called when the owner's active-in-hierarchy state turns on or off.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }
}
