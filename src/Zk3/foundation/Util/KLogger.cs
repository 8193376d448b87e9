namespace Durnel.Util;

/// <summary>
/// The library's only way to log: it hands each message, unchanged, to the installed sink.
/// Until the application installs one, messages are dropped without a trace.
/// </summary>
public static class KLogger
{
    /// <summary>The installed sink. Assigned once at start-up, before worker threads exist.</summary>
    public static IKLogger? Logger;

    public static void Log(object? message) => Logger?.Log(message);

    public static void LogError(object? message) => Logger?.LogError(message);
}
