using Orix.Engine;

/// <summary>
/// The framework's logging sink: the foundation library's lines reach the engine log unchanged.
/// Stateless, so any thread may log through it.
/// </summary>
public sealed class KLogger : Durnel.Util.IKLogger
{
    public void Log(object? message) => EngineLog.Log(message);

    public void LogError(object? message) => EngineLog.LogError(message);

    public void LogWarning(object? message) => EngineLog.LogWarning(message);

    public void LogException(Exception exception) => EngineLog.LogException(exception);
}
