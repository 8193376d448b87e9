/*
 * Keeps callbacks in a list that Invoke copies and walks, handing each the same value.
 */
namespace Orix.Engine.Canvas;

/// <summary>A list of listeners taking one argument; the same rules as <see cref="UIEvent"/>.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> _listeners = new();

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners.Add(call);
    }

    /// <summary>
    /// Removes the first match only: a listener added twice still runs once.
    /// </summary>
    public void RemoveListener(Action<T> call) => _listeners.Remove(call);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        // Without the copy, a listener changing the list would make the enumeration throw.
        foreach (var l in _listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}
