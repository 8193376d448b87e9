namespace Orix.Engine.Canvas;

/// <summary>The state of one pointer button through a press: where, what it hit, what it pressed or drags.</summary>
public class PointerEventData : BaseEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(EventSystem? eventSystem) : base(eventSystem) { }

    /// <summary>-1 left, -2 right, -3 middle mouse button.</summary>
    public int pointerId { get; set; } = -1;

    public InputButton button { get; set; }

    /// <summary>Screen pixels, y-up from the bottom left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame, in screen pixels.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>Presses in quick succession on the same object, counted from 1.</summary>
    public int clickCount { get; set; }

    /// <summary>Real time of the last press, for counting clicks.</summary>
    public float clickTime { get; set; }

    public bool eligibleForClick { get; set; }

    public bool dragging { get; set; }

    public bool useDragThreshold { get; set; } = true;

    public SceneObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (a press or click handler).</summary>
    public SceneObject? pointerPress { get; set; }

    /// <summary>The object hit by the press, handler or not.</summary>
    public SceneObject? rawPointerPress { get; set; }

    public SceneObject? lastPress { get; set; }

    public SceneObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    public List<SceneObject> hovered { get; } = new();

    /// <summary>The camera that saw the press (none for overlay canvases).</summary>
    public Camera? pressEventCamera => pointerPressRaycast.camera;

    public Camera? enterEventCamera => pointerCurrentRaycast.camera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;

    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"{button} at {position} (press {pressPosition}, delta {delta}, clicks {clickCount}, dragging {dragging})";
}
