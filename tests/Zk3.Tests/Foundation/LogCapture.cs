using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

/// <summary>Tests that install a logger sink change a process global, so they never run beside others.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LoggerSinkCollection
{
    public const string Name = "logger sink";
}

/// <summary>Installs itself as the library's sink and puts the previous one back on dispose.</summary>
public sealed class LogCapture : IKLogger, IDisposable
{
    private readonly IKLogger? _previous;

    public LogCapture()
    {
        _previous = Durnel.Util.KLogger.Logger;
        Durnel.Util.KLogger.Logger = this;
    }

    public List<object?> Messages { get; } = new();

    public List<object?> Errors { get; } = new();

    public void Log(object? message)
    {
        lock (Messages)
            Messages.Add(message);
    }

    public void LogError(object? message)
    {
        lock (Errors)
            Errors.Add(message);
    }

    public void Dispose() => Durnel.Util.KLogger.Logger = _previous;
}

/// <summary>A folder of its own for each test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zk3-foundation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
