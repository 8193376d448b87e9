/*
 * Gives each app test a clean engine and puts the process-wide state back afterwards. The
 * constructor clears the modules' statics, resets the engine onto a headless platform, points the
 * application at a folder of its own and starts recording log lines. Tests then advance time with
 * Frame and query the record through Lines and Logged.
 */
using Durnel.Util;
using Orix.Engine;
using Pelnor.Zk3.Desktop;

namespace Pelnor.Zk3.Tests.App;

/// <summary>The engine, the logger sink and the modules' statics are process globals: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppCollection
{
    public const string Name = "app globals";
}

/// <summary>A fresh headless engine, a temporary per-user folder and a record of the engine log.</summary>
[Collection(AppCollection.Name)]
public abstract class AppTestBase : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this is the logger from before the
    /// reset; Dispose puts it back.
    /// </summary>
    readonly IKLogger? _sink = Durnel.Util.KLogger.Logger;
    readonly List<(string message, LogType type)> _lines = new();
    protected readonly HeadlessPlatform _platform = new();
    protected readonly string _root = Path.Combine(Path.GetTempPath(), "orix-app-" + Guid.NewGuid().ToString("N"));

    protected AppTestBase()
    {
        ResetStatics();
        Engine.Reset(_platform);
        Application.Configure("apptest", _root);
        EngineLog.writeToStderr = false;
        EngineLog.messageLoggedThreaded += OnLine;
    }

    void OnLine(string message, string stack, LogType type)
    {
        // Log lines may arrive from other threads while a test reads the list.
        lock (_lines) _lines.Add((message, type));
    }

    protected string[] Lines(LogType type)
    {
        lock (_lines) return _lines.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    protected bool Logged(LogType type, string text) => Lines(type).Any(l => l.StartsWith(text, StringComparison.Ordinal));

    protected static void Frame() => Engine.Step(1f / 60f);

    static void ResetStatics()
    {
        LogRec.ResetForTests();
        ThreadManager.ResetForTests();
        CoreModule.ResetForTests();
        AssetManager.ResetForTests();
        SDK.ResetForTests();
        DesktopSdkBridge.Reset();
        DesktopDeviceService.ResetForTests();
        L.ResetForTests();
        ScreenEvent.ResetForTests();
        ENV.ResetForTests();
        AudioManager.ResetForTests();
    }

    /// <summary>
    /// An override must call this after releasing its own objects, since it resets the engine under
    /// them.
    /// </summary>
    public virtual void Dispose()
    {
        Engine.Reset();
        ResetStatics();
        EngineLog.writeToStderr = true;
        Durnel.Util.KLogger.Logger = _sink;
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
