namespace Orix.Engine.Toolkit;

/// <summary>
/// One entry of a notification list: a callback with an identity (the object and the name it was
/// made from), so a list can add an entry unless present and remove it again. One-shot entries
/// leave the list after they ran.
/// </summary>
public sealed class EventDelegate : IEquatable<EventDelegate>
{
    readonly Action _callback;

    public EventDelegate(Action callback, bool oneShot = false) : this(callback.Target, callback.Method.Name, callback, oneShot) { }

    /// <summary>An entry identified by (<paramref name="target"/>, <paramref name="methodName"/>), e.g. a script function.</summary>
    public EventDelegate(object? target, string methodName, Action callback, bool oneShot = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.target = target;
        this.methodName = methodName ?? "";
        _callback = callback;
        this.oneShot = oneShot;
    }

    public object? target { get; }
    public string methodName { get; }
    public bool oneShot;

    /// <summary>False once the target is a destroyed engine object.</summary>
    public bool isValid => target is not EngineObject o || o.IsAlive;

    public void Execute() => _callback();

    public bool Equals(EventDelegate? other) =>
        other is not null && (ReferenceEquals(this, other) || (ReferenceEquals(target, other.target) && methodName == other.methodName && (target is not null || _callback == other._callback)));

    public override bool Equals(object? obj) => obj is EventDelegate d && Equals(d);

    public override int GetHashCode() => HashCode.Combine(target is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(target), methodName);

    /// <summary>Runs every valid entry; one-shot entries are removed after they ran. Each failure is logged.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count;)
        {
            var d = list[i];
            if (d.isValid)
            {
                try { d.Execute(); }
                catch (Exception e) { EngineLog.LogException(e, d.target as EngineObject); }
            }
            // The callback may have changed the list; find the entry again before removing it.
            if (i < list.Count && ReferenceEquals(list[i], d))
            {
                if (d.oneShot) list.RemoveAt(i); else i++;
            }
            else
            {
                int at = list.IndexOf(d);
                if (d.oneShot && at >= 0) list.RemoveAt(at);
                i = at >= 0 ? (d.oneShot ? at : at + 1) : i;
            }
        }
    }

    /// <summary>Adds the entry unless an equal one is there; answers the entry in the list.</summary>
    public static EventDelegate Add(List<EventDelegate> list, EventDelegate entry)
    {
        int at = list.IndexOf(entry);
        if (at >= 0) return list[at];
        list.Add(entry);
        return entry;
    }

    public static EventDelegate Add(List<EventDelegate> list, Action callback, bool oneShot = false) => Add(list, new EventDelegate(callback, oneShot));

    public static void Set(List<EventDelegate> list, Action callback)
    {
        list.Clear();
        list.Add(new EventDelegate(callback));
    }

    public static bool Remove(List<EventDelegate> list, EventDelegate entry) => list.Remove(entry);

    public static bool Remove(List<EventDelegate> list, Action callback) => list.Remove(new EventDelegate(callback));
}
