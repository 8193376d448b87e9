using Orix.Engine;

namespace Orix.Engine.Tests.Core;

/// <summary>Shared call log for behaviours under test, and the standard fresh start.</summary>
public static class Recorder
{
    public static readonly List<string> calls = new();
    public static readonly List<(string message, LogType type)> logged = new();

    public static HeadlessPlatform Fresh(int width = 800, int height = 600)
    {
        var p = new HeadlessPlatform(width, height);
        Engine.Reset(p);
        EngineLog.writeToStderr = false;
        calls.Clear();
        logged.Clear();
        EngineLog.messageLogged += (m, _, t) => logged.Add((m, t));
        return p;
    }

    public static void Add(string call) => calls.Add(call);
}

/// <summary>Records every life-cycle call it gets as "name:Call".</summary>
public class Tracer : Behaviour
{
    public Action<Tracer>? onFrame;
    public Action<Tracer>? onAwake;
    public Action<Tracer>? onStart;
    protected override void OnAwake() { Recorder.Add($"{name}:Awake"); onAwake?.Invoke(this); }
    protected override void OnEnable() => Recorder.Add($"{name}:Enable");
    protected override void OnStart() { Recorder.Add($"{name}:Start"); onStart?.Invoke(this); }
    protected override void OnFrame() { Recorder.Add($"{name}:Frame"); onFrame?.Invoke(this); }
    protected override void OnLateFrame() => Recorder.Add($"{name}:Late");
    protected override void OnDisable() => Recorder.Add($"{name}:Disable");
    protected override void OnDestroyed() => Recorder.Add($"{name}:Destroyed");
}

/// <summary>Overrides nothing, so the engine never calls it per frame.</summary>
public class Quiet : Behaviour { }
