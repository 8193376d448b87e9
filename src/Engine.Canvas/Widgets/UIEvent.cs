namespace Orix.Engine.Canvas;

/// <summary>
/// A list of listeners called in the order added. Listeners added or removed while it runs take
/// effect next time; a failing listener is logged and the rest still run.
/// </summary>
public class UIEvent
{
    readonly List<Action> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    public void RemoveListener(Action call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var l in _listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}
