/*
 * Puts the engine on a headless platform with one panel before each test and resets it again
 * afterwards; xUnit creates a new instance per test, so the constructor and Dispose enclose each
 * one. Derived classes add widgets under _ui and move time with Step.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>A fresh headless engine (the headless font advances size/2: 16 at size 32), a panel and the engine log.</summary>
[Collection(AppCollection.Name)]
public abstract class EffectsTestBase : IDisposable
{
    protected readonly HeadlessPlatform _platform = new() { advanceClockWithSteps = true };
    protected readonly List<(string message, LogType type)> _lines = new();
    protected readonly SceneObject _ui;

    protected EffectsTestBase()
    {
        Engine.Reset(_platform);
        EngineLog.writeToStderr = false;
        EngineLog.messageLoggedThreaded += OnLine;
        _ui = new SceneObject("ui");
        _ui.AddComponent<UIPanel>();
    }

    /// <summary>
    /// The event can be raised from other threads, so the list is locked here and in Errors.
    /// </summary>
    void OnLine(string message, string stack, LogType type) { lock (_lines) _lines.Add((message, type)); }

    protected string[] Errors() { lock (_lines) return _lines.Where(l => l.type == LogType.Error).Select(l => l.message).ToArray(); }

    protected static void Step(int frames, float dt = 0.05f)
    {
        for (int i = 0; i < frames; i++) Engine.Step(dt);
    }

    protected T Widget<T>(string name, SceneObject? parent = null) where T : UIWidget => UITools.AddWidget<T>(parent ?? _ui, name);

    protected static Texture2D Tex(int w = 4, int h = 4)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.Apply(false, false);
        return t;
    }

    public virtual void Dispose()
    {
        // The handler must come off, or the log's event would keep calling this finished test.
        EngineLog.messageLoggedThreaded -= OnLine;
        Engine.Reset(new HeadlessPlatform());
    }
}
