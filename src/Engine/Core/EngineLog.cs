using System.Collections.Concurrent;
using System.Diagnostics;

namespace Orix.Engine;

/// <summary>
/// The engine log. <see cref="messageLoggedThreaded"/> is raised on the thread that logged;
/// <see cref="messageLogged"/> on the main thread only: lines from other threads are queued and
/// raised during the next frame.
/// </summary>
public static class EngineLog
{
    /// <summary>Handler signature: message, stack trace text, kind.</summary>
    public delegate void LogHandler(string message, string stackTrace, LogType type);

    static readonly ConcurrentQueue<(string message, string stack, LogType type)> s_fromOtherThreads = new();
    // The handlers running on this thread, innermost last.
    [ThreadStatic] static List<LogHandler>? s_tRunning;

    public static event LogHandler? messageLogged;
    public static event LogHandler? messageLoggedThreaded;

    /// <summary>Also write each line to standard error.</summary>
    public static bool writeToStderr { get; set; } = true;

    /// <summary>Lines less severe than this are dropped (Error is the most severe, Log the least).</summary>
    public static LogType filterLevel { get; set; } = LogType.Log;

    public static void Log(object? message, EngineObject? context = null) => Write(LogType.Log, message, context, null);

    public static void LogWarning(object? message, EngineObject? context = null) => Write(LogType.Warning, message, context, null);

    public static void LogError(object? message, EngineObject? context = null) => Write(LogType.Error, message, context, null);

    public static void LogAssertion(object? message, EngineObject? context = null) => Write(LogType.Assert, message, context, null);

    public static void LogException(Exception exception, EngineObject? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", context, exception.ToString());
    }

    static int Severity(LogType t) => t switch
    {
        LogType.Error or LogType.Exception or LogType.Assert => 0,
        LogType.Warning => 1,
        _ => 2,
    };

    static void Write(LogType type, object? message, EngineObject? context, string? stack)
    {
        if (Severity(type) > Severity(filterLevel)) return;
        string text = message?.ToString() ?? "Null";
        if (context is not null) text += $" [{DescribeContext(context)}]";
        stack ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : "";

        if (writeToStderr)
        {
            try { Console.Error.WriteLine($"[{type}] {text}"); } catch (IOException) { }
        }

        Raise(messageLoggedThreaded, text, stack, type);
        if (Engine.IsMainThread) Raise(messageLogged, text, stack, type);
        else s_fromOtherThreads.Enqueue((text, stack, type));
    }

    static string DescribeContext(EngineObject context)
    {
        // A destroyed context still names itself, so the line says what failed.
        try { return $"{context.name} ({context.GetType().Name})"; }
        catch { return context.GetType().Name; }
    }

    // A failing handler must not break logging. A line logged inside a handler reaches every other
    // subscriber but not the handlers already running on this thread, so a handler never loops into itself.
    static void Raise(LogHandler? handlers, string text, string stack, LogType type)
    {
        if (handlers is null) return;
        var running = s_tRunning ??= new List<LogHandler>(4);
        foreach (LogHandler h in handlers.GetInvocationList())
        {
            if (running.Contains(h)) continue;
            running.Add(h);
            try { h(text, stack, type); }
            catch (Exception e)
            {
                try { Console.Error.WriteLine($"[Exception] log handler failed: {e}"); } catch (IOException) { }
            }
            finally { running.RemoveAt(running.Count - 1); }
        }
    }

    /// <summary>Raises the main-thread event for lines logged on other threads since the last frame.</summary>
    internal static void FlushQueued()
    {
        while (s_fromOtherThreads.TryDequeue(out var line)) Raise(messageLogged, line.message, line.stack, line.type);
    }

    /// <summary>
    /// Back to a fresh engine's log. The threaded event keeps its subscribers: they are process-wide
    /// (the log recorder, a test's capture) and unsubscribe themselves, so a restart must not silence them.
    /// </summary>
    internal static void Reset()
    {
        s_fromOtherThreads.Clear();
        messageLogged = null;
        filterLevel = LogType.Log;
    }
}
