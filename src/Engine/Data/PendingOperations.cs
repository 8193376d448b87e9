namespace Orix.Engine;

/// <summary>
/// Operations that must finish even when nobody yields on them; the frame loop polls them once a frame.
/// </summary>
public static class PendingOperations
{
    static readonly List<AsyncOperation> s_pending = new();

    internal static void Add(AsyncOperation op)
    {
        lock (s_pending) s_pending.Add(op);
    }

    /// <summary>Polls every pending operation once and drops those that are done.</summary>
    public static void PollAll()
    {
        AsyncOperation[] now;
        lock (s_pending) now = s_pending.ToArray();
        foreach (var op in now)
        {
            try { op.Poll(); }
            catch (Exception e) { EngineLog.LogError($"Polled operation failed: {e.Message}"); }
        }
        lock (s_pending) s_pending.RemoveAll(o => o.isDone);
    }

    public static int count
    {
        get { lock (s_pending) return s_pending.Count; }
    }
}
