using Orix.Engine;
using Orix.Net;
using Orix.Net.Testing;

namespace Pelnor.Zk3.Tests.Net;

/// <summary>
/// A fresh headless engine, the loopback game server and one connection component on a manual
/// clock. Frames are driven by hand; waits for the server are bounded loops, never timed checks.
/// </summary>
public sealed class NetHarness : IDisposable
{
    public readonly HeadlessPlatform Platform = new();
    public readonly ManualClock Clock = new();
    public readonly GameTestServer Game;
    public readonly RecordingServer Conn;
    readonly List<(string message, LogType type)> _lines = new();

    public NetHarness(bool udp = false)
    {
        Engine.Reset(Platform);
        EngineLog.writeToStderr = false;
        EngineLog.messageLoggedThreaded += OnLine;
        Server.DefaultClock = Clock;
        Game = new GameTestServer(udp: udp);
        Conn = new SceneObject("net").AddComponent<RecordingServer>();
        Conn.ReconnectCount = 3;
    }

    void OnLine(string message, string stack, LogType type)
    {
        lock (_lines) _lines.Add((message, type));
    }

    public string[] Lines(LogType type)
    {
        lock (_lines) return _lines.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    public string[] AllLines()
    {
        lock (_lines) return _lines.Select(l => l.message).ToArray();
    }

    public void Configure(int compress = 0, bool encrypt = false, bool debug = false) =>
        Conn.Configure("127.0.0.1", Game.Port, "demo", compress, encrypt, debug);

    public static void Frame() => Engine.Step(1f / 60f);

    public void Seconds(double s) => Clock.Advance((long)(s * 1000));

    /// <summary>Frames until the condition holds; the bound is a count of frames, not a time.</summary>
    public void Until(Func<bool> done, string what)
    {
        for (int i = 0; i < 20000; i++)
        {
            Frame();
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.Fail("gave up waiting for " + what + " (status " + Conn.Stat + ")");
    }

    /// <summary>Waits until something off the main thread holds (the server's side), without stepping frames.</summary>
    public static void Wait(Func<bool> done, string what)
    {
        for (int i = 0; i < 20000; i++)
        {
            if (done()) return;
            Thread.Sleep(1);
        }
        Assert.Fail("gave up waiting for " + what);
    }

    public void LoggedIn()
    {
        Configure();
        Conn.Startup();
        Until(() => Conn.Stat == Server.Status.Logined, "the login");
    }

    /// <summary>A round trip the server always answers: everything it sent before has arrived afterwards.</summary>
    public void Barrier()
    {
        int before = Conn.Events.Count(e => e.func == "barrier");
        Conn.Send("barrier", null);
        Until(() => Conn.Events.Count(e => e.func == "barrier") > before, "the barrier answer");
    }

    public void Dispose()
    {
        EngineLog.messageLoggedThreaded -= OnLine;
        try { if (Conn != null) EngineObject.DestroyImmediate(Conn.sceneObject); }
        finally
        {
            Game.Dispose();
            Server.DefaultClock = SystemClock.Instance;
            EngineLog.writeToStderr = true;
        }
    }
}
