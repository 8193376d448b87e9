using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>Opens and closes the one Raylib window.</summary>
public static class RaylibWindow
{
    public static bool IsOpen { get; private set; }

    // Ctrl+C or a SIGTERM closes the window like its close button, so the game's quit path runs.
    static volatile bool s_signalled;
    static PosixSignalRegistration? s_interrupt, s_terminate;

    static void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        s_signalled = true;
    }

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
