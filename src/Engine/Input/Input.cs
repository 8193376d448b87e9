namespace Orix.Engine;

/// <summary>
/// Keyboard, mouse and touches for this frame. The mouse counts as one touch (finger 0) while its
/// left button is held, and in the frame it is released.
/// </summary>
public static class Input
{
    static readonly InputState s_now = new();
    static readonly InputState s_before = new();
    static Touch s_touch;
    static bool s_touchActive;

    public static Vector2 mousePosition => s_now.mousePosition;

    /// <summary>Wheel turns of this frame, in notches.</summary>
    public static Vector2 mouseScrollDelta => s_now.scrollDelta;

    /// <summary>
    /// Units a scroll view moves for one notch of the wheel before its own sensitivity: a usual step
    /// of about half a row, so a few notches move a list by rows rather than by pixels.
    /// </summary>
    public static float wheelStep { get; set; } = DefaultWheelStep;

    public const float DefaultWheelStep = 20f;

    /// <summary>Text typed during this frame.</summary>
    public static string inputString { get; private set; } = "";

    public static bool mousePresent => true;

    public static bool GetKey(KeyCode key) => s_now.IsKeyHeld(key);
    public static bool GetKeyDown(KeyCode key) => s_now.IsKeyHeld(key) && !s_before.IsKeyHeld(key);
    public static bool GetKeyUp(KeyCode key) => !s_now.IsKeyHeld(key) && s_before.IsKeyHeld(key);

    public static bool anyKey
    {
        get
        {
            for (int k = 1; k < InputState.KeySlots; k++) if (s_now.IsKeyHeld((KeyCode)k)) return true;
            for (int b = 0; b < InputState.MouseButtons; b++) if (s_now.IsButtonHeld(b)) return true;
            return false;
        }
    }

    public static bool GetMouseButton(int button) => s_now.IsButtonHeld(button);
    public static bool GetMouseButtonDown(int button) => s_now.IsButtonHeld(button) && !s_before.IsButtonHeld(button);
    public static bool GetMouseButtonUp(int button) => !s_now.IsButtonHeld(button) && s_before.IsButtonHeld(button);

    public static int touchCount => s_touchActive ? 1 : 0;

    public static Touch GetTouch(int index)
    {
        if (index != 0 || !s_touchActive) throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {touchCount} touches");
        return s_touch;
    }

    public static Touch[] touches => s_touchActive ? new[] { s_touch } : Array.Empty<Touch>();

    /// <summary>Start of a frame: the platform reports its state and the edges are derived from the last frame's.</summary>
    internal static void BeginFrame(IPlatform platform, float deltaTime)
    {
        s_now.CopyTo(s_before);
        s_now.scrollDelta = default;
        s_now.typed.Clear();
        platform.BeginFrame(deltaTime, s_now);
        TakeButtonEdges();
        inputString = s_now.typed.ToString();
        UpdateTouch();
    }

    // Presses and releases the platform saw one by one and that wait for their frame.
    static readonly List<(int button, bool down)> s_edges = new();

    /// <summary>
    /// A button with edges waiting moves by one of them per frame, so that a press and a release that
    /// both landed between two frames reach every reader of the frame's input in two frames, in order.
    /// A button without edges keeps the state the platform reported.
    /// </summary>
    static void TakeButtonEdges()
    {
        s_edges.AddRange(s_now.buttonEdges);
        s_now.buttonEdges.Clear();
        if (s_edges.Count == 0) return;
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            bool held = s_before.IsButtonHeld(b), any = false;
            for (int i = 0; i < s_edges.Count;)
            {
                var (button, down) = s_edges[i];
                if (button != b)
                {
                    i++;
                    continue;
                }
                any = true;
                s_edges.RemoveAt(i);
                if (down == held) continue; // changes nothing
                held = down;
                break;
            }
            if (any) s_now.SetButton(b, held);
        }
    }

    static void UpdateTouch()
    {
        bool held = s_now.IsButtonHeld(0), was = s_before.IsButtonHeld(0);
        var pos = s_now.mousePosition;
        if (held && !was)
        {
            s_touch = new Touch { fingerId = 0, position = pos, phase = TouchPhase.Began, tapCount = 1 };
            s_touchActive = true;
        }
        else if (held)
        {
            var delta = pos - s_touch.position;
            s_touch.deltaPosition = delta;
            s_touch.position = pos;
            s_touch.phase = delta == Vector2.zero ? TouchPhase.Stationary : TouchPhase.Moved;
            s_touchActive = true;
        }
        else if (was)
        {
            s_touch.deltaPosition = pos - s_touch.position;
            s_touch.position = pos;
            s_touch.phase = TouchPhase.Ended;
            s_touchActive = true;
        }
        else s_touchActive = false;
    }

    internal static void Reset()
    {
        s_now.Clear();
        s_before.Clear();
        s_touch = default;
        s_touchActive = false;
        s_edges.Clear();
        wheelStep = DefaultWheelStep;
        inputString = "";
    }
}
