/*
 * Calls subscribers in subscription order on the calling thread and passes each exception to
 * EngineLog.LogException; the overloads differ only in argument count.
 */
namespace Orix.Engine;

/// <summary>Raises an event handler by handler, so one throwing subscriber doesn't starve the rest (without copying the list).</summary>
internal static class SafeInvoke
{
    public static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        // Delegates are immutable, so a handler that subscribes or unsubscribes during this loop
        // affects only later raises; one removed midway is still called in this pass.
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    public static void Raise<T>(Action<T>? handlers, T arg)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(arg); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    public static void Raise<T1, T2>(Action<T1, T2>? handlers, T1 a, T2 b)
    {
        if (handlers is null) return;
        foreach (var h in Delegate.EnumerateInvocationList(handlers))
        {
            try { h(a, b); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }
}
