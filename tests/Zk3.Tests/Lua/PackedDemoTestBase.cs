using Orix.Engine;
using Orix.Tools;

namespace Pelnor.Zk3.Tests.Lua;

/// <summary>
/// The demo packed into the test folder and started as `orix run` starts it: its packaged resources
/// mounted and the loopback content and game servers running for it.
/// </summary>
public abstract class PackedDemoTestBase : LuaTestBase
{
    readonly GameConfig _config = GameConfig.current;

    /// <summary>The content server's fault switches, set before or during the run.</summary>
    protected readonly ContentServerFaults _faults = new() { recordRequests = true };

    protected LocalGameRun? _run;

    public override void Dispose()
    {
        try { _run?.Dispose(); }
        finally
        {
            GameConfig.current = _config;
            base.Dispose();
        }
    }

    /// <summary>Packs and mounts <paramref name="game"/> (default: the demo), starts its servers, lets <paramref name="before"/> switch them, then starts the game (opening <paramref name="screen"/> at once when given, as `run --screen` does).</summary>
    protected void StartPackedDemo(Action<LocalGameRun>? before = null, string? game = null, string? screen = null)
    {
        _run = LocalGameRun.Start(game ?? DemoGame.Folder(), Path.Combine(_root, "demo"), Path.Combine(_root, "user"), faults: _faults, screen: screen);
        before?.Invoke(_run);
        GameBoot.Start();
    }

    /// <summary>Frames until <paramref name="done"/> holds; the servers answer from their own threads, so each frame leaves them a moment. Bounded by frames.</summary>
    protected void RunUntil(Func<bool> done, string what, int maxFrames = 3000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return;
            Frame();
            Thread.Sleep(2);
        }
        Assert.Fail($"{what} did not happen within {maxFrames} frames; log:\n{string.Join("\n", Lines(LogType.Log).Concat(Lines(LogType.Warning)).Concat(Lines(LogType.Exception)).TakeLast(30))}\nrequests:\n{string.Join("\n", _run?.contentServer?.requests.Select(r => $"{r.method} {r.path} {r.status}") ?? [])}");
    }

    /// <summary>Whether the lobby (the main screen) shows.</summary>
    protected static bool LobbyShown => SceneObject.Find("MainScreen") is { } m && m.activeInHierarchy;

    /// <summary>
    /// A press and release over the active object <paramref name="name"/> through the pointer, as a
    /// player presses it: its screen-space canvas puts its centre at its position in pixels.
    /// </summary>
    protected void Press(string name)
    {
        var obj = SceneObject.Find(name);
        Assert.True(obj != null && obj.activeInHierarchy, $"no active object \"{name}\" to press");
        var at = obj!.transform.position;
        ClickAt(at.x, at.y);
    }

    /// <summary>The pointer moved to (x, y) in screen pixels, pressed and released: a frame each.</summary>
    protected void ClickAt(float x, float y)
    {
        _platform.mousePosition = new Vector2(x, y);
        Frame();
        _platform.SetMouseButton(0, true);
        Frame();
        _platform.SetMouseButton(0, false);
        Frame();
    }

    /// <summary>The demo started and run until its scripts say their lobby (and <paramref name="screen"/>, when given) stands.</summary>
    protected void StartUntilReady(Action<LocalGameRun>? before = null, string? screen = null)
    {
        StartPackedDemo(before, screen: screen);
        RunUntil(() => RunSettings.isReady, "the demo's ready signal");
    }
}
