namespace Orix.Engine;

// Stand-in until the engine log lands; removed when the object model is merged.
internal static class EngineLog
{
    public static void LogError(string message) => Console.Error.WriteLine(message);
    public static void LogWarning(string message) => Console.Error.WriteLine(message);
}
