namespace Orix.Engine;

/// <summary>
/// What the engine needs from the machine it runs on: a clock, the screen, input and the
/// window's life. The engine polls it once at the start of every frame, on the main thread.
/// </summary>
public interface IPlatform
{
    /// <summary>Short name of the platform ("Headless", "Desktop").</summary>
    string name { get; }

    /// <summary>Monotonic real time in seconds.</summary>
    double realTime { get; }

    int screenWidth { get; }
    int screenHeight { get; }
    float dpi { get; }
    int refreshRate { get; }
    bool fullScreen { get; }
    DeviceOrientation orientation { get; }

    bool isFocused { get; }

    /// <summary>The application is suspended (window minimised).</summary>
    bool isPaused { get; }

    /// <summary>The user asked to close (window closed).</summary>
    bool quitRequested { get; }

    /// <summary>Starts a frame of <paramref name="deltaTime"/> seconds: report what is held, the pointer, scroll and typed text.</summary>
    void BeginFrame(float deltaTime, InputState input);

    void SetResolution(int width, int height, bool fullScreen);

    /// <summary>Blocks until the real clock reaches <paramref name="realTime"/> (frame pacing in the host loop).</summary>
    void WaitUntil(double realTime);
}
