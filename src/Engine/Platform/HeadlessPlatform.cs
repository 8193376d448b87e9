namespace Orix.Engine;

/// <summary>
/// A platform without a window, for tests and tools: the test sets the clock, screen, focus and
/// input. By default each <see cref="Engine.Step"/> advances the clock by its frame time.
/// </summary>
public sealed class HeadlessPlatform : IPlatform
{
    readonly InputState _input = new();

    public HeadlessPlatform(int screenWidth = 1280, int screenHeight = 720)
    {
        this.screenWidth = screenWidth;
        this.screenHeight = screenHeight;
    }

    public string name => "Headless";

    public double realTime { get; set; }

    /// <summary>When true, each frame moves <see cref="realTime"/> on by the frame's time.</summary>
    public bool advanceClockWithSteps { get; set; } = true;

    public int screenWidth { get; set; }
    public int screenHeight { get; set; }
    public float dpi { get; set; } = 96f;
    public int refreshRate { get; set; } = 60;
    public bool fullScreen { get; set; }
    public DeviceOrientation orientation { get; set; }
    public bool isFocused { get; set; } = true;
    public bool isPaused { get; set; }
    public bool quitRequested { get; set; }

    /// <summary>Number of frames started.</summary>
    public int frames { get; private set; }

    // Input the test drives; held keys and buttons persist, scroll and text last one frame.
    public Vector2 mousePosition { get => _input.mousePosition; set => _input.mousePosition = value; }
    public void SetMouseButton(int button, bool held) => _input.SetButton(button, held);

    /// <summary>A press (true) or release (false) as a windowed platform reports it; several may land in one frame.</summary>
    public void QueueMouseButton(int button, bool down)
    {
        _input.SetButton(button, down);
        _pendingEdges.Add((button, down));
    }

    readonly List<(int button, bool down)> _pendingEdges = new();
    public void SetKey(KeyCode key, bool held) => _input.SetKey(key, held);
    public void Scroll(Vector2 delta) => _input.scrollDelta += delta;
    public void Type(string text) => _input.typed.Append(text);

    public void BeginFrame(float deltaTime, InputState input)
    {
        frames++;
        if (advanceClockWithSteps && deltaTime > 0f) realTime += deltaTime;
        _input.CopyTo(input);
        foreach (var (b, down) in _pendingEdges) input.QueueButton(b, down);
        _pendingEdges.Clear();
        _input.scrollDelta = default;
        _input.typed.Clear();
    }

    public void SetResolution(int width, int height, bool fullScreen)
    {
        screenWidth = width;
        screenHeight = height;
        this.fullScreen = fullScreen;
    }

    public void WaitUntil(double realTime)
    {
        if (this.realTime < realTime) this.realTime = realTime;
    }
}
