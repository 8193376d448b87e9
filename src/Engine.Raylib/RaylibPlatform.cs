using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// The engine's platform in a Raylib window: the window's size is the screen, the mouse is the one
/// touch with y flipped to count from the bottom, the wheel scrolls, keys and typed text are reported,
/// and closing the window asks the application to quit. Mouse presses and releases are reported one by
/// one as they happened where the window library lets them be seen so (<see cref="GlfwInputHook"/>).
/// </summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    public RaylibPlatform(WindowSettings settings)
    {
        // The engine paces frames itself (Application.targetFrameRate), so Raylib does not wait.
        RaylibWindow.Open(settings.Width, settings.Height, settings.Title, settings.Resizable, targetFps: 0);
        GlfwInputHook.TryInstall();
    }

    public string name => "Desktop";

    public double realTime => RL.GetTime();

    public int screenWidth => RL.GetScreenWidth();
    public int screenHeight => RL.GetScreenHeight();

    public float dpi => 96f * Math.Max(1f, RL.GetWindowScaleDPI().X);

    public int refreshRate
    {
        get
        {
            var rate = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            return rate > 0 ? rate : 60;
        }
    }

    public bool fullScreen => RL.IsWindowFullscreen();

    public DeviceOrientation orientation => DeviceOrientation.Unknown;

    public bool isFocused => RL.IsWindowFocused();

    public bool isPaused => RL.IsWindowMinimized();

    public bool quitRequested => RaylibWindow.CloseRequested;

    public void BeginFrame(float deltaTime, InputState input)
    {
        RaylibEvents.EnsurePolled();
        // Two Raylib keys may share one engine key (Enter and keypad Enter): either one holds it.
        foreach (var (_, ek) in KeyMap.Pairs) input.SetKey(ek, false);
        foreach (var (rk, ek) in KeyMap.Pairs)
            if (RL.IsKeyDown(rk)) input.SetKey(ek, true);
        if (GlfwInputHook.active) GlfwInputHook.Drain(input);
        else
        {
            input.SetButton(0, RL.IsMouseButtonDown(MouseButton.Left));
            input.SetButton(1, RL.IsMouseButtonDown(MouseButton.Right));
            input.SetButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
            var wheel = RL.GetMouseWheelMoveV();
            input.scrollDelta += new Vector2(wheel.X, wheel.Y);
        }
        var mouse = RL.GetMousePosition();
        input.mousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        AppendTyped(input.typed);
    }

    private static void AppendTyped(StringBuilder typed)
    {
        for (var cp = RL.GetCharPressed(); cp > 0; cp = RL.GetCharPressed())
            if (Rune.IsValid(cp) && !Rune.IsControl(new Rune(cp))) typed.Append(new Rune(cp).ToString());
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height} must be positive");
        if (fullScreen != RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight()) RL.SetWindowSize(width, height);
    }

    /// <summary>
    /// Sleeps through most of the wait and watches the clock only for the last fraction: the system wakes a
    /// sleeper a little late, and a wait on the clock alone would keep a core busy for the whole frame.
    /// </summary>
    public void WaitUntil(double realTime)
    {
        // sleeps end close enough to the time asked for that the frame needs no wait on the clock
        FramePacing.MakeSleepsPrecise();
        for (var left = realTime - RL.GetTime(); left > 0; left = realTime - RL.GetTime())
            FramePacing.Sleep(left);
    }

    public void Dispose()
    {
        GlfwInputHook.Forget();
        RaylibWindow.Close();
    }
}
