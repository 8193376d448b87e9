namespace Durnel.Util;

/// <summary>The sink that receives every message the library logs.</summary>
public interface IKLogger
{
    /// <summary>A plain message; the sink decides how it becomes text.</summary>
    void Log(object? message);

    /// <summary>The same at error level.</summary>
    void LogError(object? message);
}
