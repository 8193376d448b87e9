using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>Opens and closes the one Raylib window.</summary>
public static class RaylibWindow
{
    public static bool IsOpen { get; private set; }

    // Ctrl+C or a SIGTERM closes the window like its close button, so the game's quit path runs. The
    // main thread only sees that between frames: when it does not come back (a script that never
    // returns) the process ends anyway after a grace time, and at once on a second signal.
    static volatile bool s_signalled;
    static PosixSignalRegistration? s_interrupt, s_terminate;

    /// <summary>How long the main thread has after a signal to close the window before the process ends without it.</summary>
    public static TimeSpan signalGrace = TimeSpan.FromSeconds(3);

    /// <summary>Called on the signal's own thread as a signal arrives (the host stops a running script there).</summary>
    public static Action<PosixSignal>? onSignal;

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        // a run that closes in time ends with 0; one ended without its main thread with 128 + the signal's number
        int code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        if (s_signalled)
        {
            Console.Error.WriteLine($"orix: {context.Signal} again: ending now");
            ForceExit(code);
            return;
        }
        s_signalled = true;
        try { onSignal?.Invoke(context.Signal); }
        catch (Exception e) { Console.Error.WriteLine($"orix: {context.Signal}: {e.Message}"); }
        var grace = signalGrace;
        new Thread(() =>
        {
            Thread.Sleep(grace);
            if (!IsOpen) return;
            Console.Error.WriteLine($"orix: {context.Signal}: the main thread did not come back within {grace.TotalSeconds:0.#} s; ending without it");
            ForceExit(code);
        }) { IsBackground = true, Name = "signal grace" }.Start();
    }

    // Exit handlers may wait for the stuck main thread: past a short wait the process goes without them.
    static void ForceExit(int code)
    {
        new Thread(() =>
        {
            Thread.Sleep(2000);
            _exit(code);
        }) { IsBackground = true, Name = "forced exit" }.Start();
        Environment.Exit(code);
    }

    [DllImport("libc", EntryPoint = "_exit")]
    static extern void _exit(int status);

    /// <summary>
    /// Opens the window. Raylib's exit key is turned off so Escape reaches the engine as a key; closing
    /// the window is reported through <see cref="CloseRequested"/> instead.
    /// </summary>
    public static void Open(int width, int height, string title, bool resizable, int targetFps = 60)
    {
        if (IsOpen) throw new InvalidOperationException("the window is already open");
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("Raylib could not open a window (is a display available?)");
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFps);
        s_signalled = false;
        s_interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        s_terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        IsOpen = true;
    }

    public static void SetTitle(string title)
    {
        if (IsOpen) RL.SetWindowTitle(title);
    }

    public static bool CloseRequested => IsOpen && (s_signalled || RL.WindowShouldClose());

    public static void Close()
    {
        if (!IsOpen) return;
        RL.CloseWindow();
        s_interrupt?.Dispose();
        s_terminate?.Dispose();
        s_interrupt = s_terminate = null;
        IsOpen = false;
    }

    /// <summary>Whether an X display (or Wayland) is reachable, so that a window can open at all.</summary>
    public static bool DisplayAvailable =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
