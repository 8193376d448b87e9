/*
 * Gives canvas tests a running engine without a window. The constructor resets the engine onto a
 * headless platform and makes a canvas and an event system; tests then add children, set the mouse
 * state, step frames and read what was drawn. EventLog, put on an object, records which pointer
 * events reached it. Engine, Graphics and EventSystem.current are static, so a new fixture
 * replaces the state of the one before, and tests using it must not run side by side.
 */
namespace Orix.Engine.Canvas.Tests;

/// <summary>A fresh headless engine with an overlay canvas of 800x600 screen pixels.</summary>
internal sealed class CanvasFixture
{
    public readonly HeadlessPlatform platform = new(800, 600);
    public readonly Canvas canvas;
    public readonly EventSystem events;

    public CanvasFixture()
    {
        // The reset comes first, so that the backend and the scene objects are set up on the fresh
        // engine.
        Engine.Reset(platform);
        Graphics.backend = new HeadlessRenderBackend();
        canvas = MakeCanvas("Canvas", 0);
        events = new SceneObject("Events").AddComponent<EventSystem>();
        EventSystem.current = events;
    }

    public Canvas MakeCanvas(string name, int order)
    {
        var obj = new SceneObject(name);
        var c = obj.AddComponent<Canvas>();
        c.sortingOrder = order;
        // The raycaster is what lets pointer events find the graphics of this canvas.
        obj.AddComponent<GraphicRaycaster>();
        return c;
    }

    /// <summary>A child with a rect of <paramref name="size"/> centred at <paramref name="pos"/> from the parent's centre.</summary>
    public static T Add<T>(Component parent, string name, Vector2 pos, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        // The rect is placed and sized before T is added, so T starts out with its final geometry.
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return obj.AddComponent<T>();
    }

    public void Frame(float dt = 1f / 60f) => Engine.Step(dt);

    public void MoveTo(float x, float y) => platform.mousePosition = new Vector2(x, y);

    /// <summary>
    /// Position and button are both set before the frame, so the event system sees the press at the
    /// new place. Release keeps the position, and a Click takes two frames, one for each button
    /// state.
    /// </summary>
    public void Press(float x, float y, int button = 0)
    {
        MoveTo(x, y);
        platform.SetMouseButton(button, true);
        Frame();
    }

    public void Release(int button = 0)
    {
        platform.SetMouseButton(button, false);
        Frame();
    }

    public void Click(float x, float y)
    {
        Press(x, y);
        Release();
    }

    /// <summary>
    /// Holds the items of the latest frame, so call Frame first. The cast fails if a test has put
    /// in another kind of backend.
    /// </summary>
    public IReadOnlyList<DrawItem> LastItems => ((HeadlessRenderBackend)Graphics.backend).lastFrameItems;

    /// <summary>Builds a graphic's geometry now and returns its vertices.</summary>
    public static IReadOnlyList<UIVertex> Build(Graphic g)
    {
        // Marking everything dirty first makes Rebuild produce the geometry afresh, with no need
        // to step a frame.
        g.SetAllDirty();
        g.Rebuild();
        return g.canvasRenderer.vertices;
    }
}

/// <summary>Records the events a component receives, in order.</summary>
internal sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> events = new();
    public int lastClickCount;
    public PointerEventData? last;

    public void OnPointerDown(PointerEventData e) => Log("down", e);
    public void OnPointerUp(PointerEventData e) => Log("up", e);
    /// <summary>
    /// The count is stored as a number of its own because last keeps only a reference to the event
    /// data.
    /// </summary>
    public void OnPointerClick(PointerEventData e) { lastClickCount = e.clickCount; Log("click", e); }
    public void OnBeginDrag(PointerEventData e) => Log("begin", e);
    public void OnDrag(PointerEventData e) => Log("drag", e);
    public void OnEndDrag(PointerEventData e) => Log("end", e);
    public void OnScroll(PointerEventData e) => Log("scroll", e);

    void Log(string what, PointerEventData e)
    {
        events.Add(what);
        last = e;
    }
}
