namespace Orix.Engine.Toolkit;

/// <summary>
/// The event camera: turns the pointer into notifications sent by name to the object under it
/// ("OnHover", "OnPress", "OnClick", "OnDoubleClick", "OnDragStart", "OnDrag", "OnDragOver",
/// "OnDragOut", "OnDragEnd", "OnDrop", "OnSelect", "OnScroll", "OnKey"). Targets are widgets
/// marked as colliders or carrying an engine collider, the top one by panel order then widget order;
/// then other objects with colliders.
/// </summary>
public sealed class UICamera : Behaviour
{
    public enum ControlScheme { Mouse = 0, Touch = 1, Controller = 2 }

    /// <summary>One pointer: the mouse (id −1) or a touch (its finger id).</summary>
    public sealed class MouseOrTouch
    {
        public int id;
        public Vector2 pos, lastPos, delta, totalDelta;
        public SceneObject? current, pressed, dragged, last;
        /// <summary>The object of the last click, so a quick click elsewhere is no double click.</summary>
        public SceneObject? lastClicked;
        public bool dragStarted;
        public float clickTime = -10f;
    }

    static readonly List<UICamera> s_list = new();
    static readonly Dictionary<int, MouseOrTouch> s_touches = new();

    public static IReadOnlyList<UICamera> list => s_list;

    /// <summary>The event camera handling the current notification.</summary>
    public static UICamera? current;
    public static Camera? currentCamera;
    public static ControlScheme currentScheme = ControlScheme.Mouse;
    public static MouseOrTouch? currentTouch;
    public static int currentTouchID = -100;
    public static Vector3 lastHit;
    public static Vector2 lastEventPosition;
    public static SceneObject? hoveredObject;
    public static SceneObject? selectedObject;

    /// <summary>Every press and release, before it reaches its object.</summary>
    public static Action<SceneObject?, bool>? onPress;
    public static Action? onScreenResize;

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float mouseDragThreshold = 4f;
    public float touchDragThreshold = 40f;
    public bool useMouse = true;
    public bool useTouch = true;

    /// <summary>Seconds the mouse must rest on an object before it gets "OnTooltip" true.</summary>
    public float tooltipDelay = 1f;

    /// <summary>The object showing a tooltip, told "OnTooltip" false when the mouse moves, leaves or presses.</summary>
    public static SceneObject? tooltipObject;

    float _tooltipTime;

    Remembered<(int Width, int Height)> _seenScreen;

    public Camera? cachedCamera => GetComponent<Camera>();

    public static bool isDragging => currentTouch is { dragStarted: true };

    public static UICamera? first => s_list.Count > 0 ? s_list[0] : null;

    /// <summary>The camera that draws <paramref name="layer"/> through an event camera, else none.</summary>
    public static Camera? FindCameraForLayer(int layer)
    {
        foreach (var uc in s_list)
        {
            if (uc == null) continue;
            var cam = uc.cachedCamera;
            if (cam != null && (cam.cullingMask & (1 << layer)) != 0) return cam;
        }
        return null;
    }

    public static MouseOrTouch GetTouch(int id)
    {
        if (!s_touches.TryGetValue(id, out var t)) s_touches[id] = t = new MouseOrTouch { id = id };
        return t;
    }

    protected override void OnEnable()
    {
        if (!s_list.Contains(this)) s_list.Add(this);
        s_list.Sort((a, b) => b.CameraDepth().CompareTo(a.CameraDepth()));
        _seenScreen = new((Screen.width, Screen.height));
    }

    protected override void OnDisable()
    {
        s_list.Remove(this);
        if (s_list.Count == 0) s_touches.Clear();
    }

    float CameraDepth() { var c = cachedCamera; return c != null ? c.depth : 0f; }

    protected override void OnFrame()
    {
        if (s_list.Count == 0 || s_list[0] != this) return;
        if (_seenScreen.Changed((Screen.width, Screen.height))) onScreenResize?.Invoke();
        current = this;
        currentCamera = cachedCamera;
        if (useTouch && Input.touchCount > 0) ProcessTouches();
        else if (useMouse) ProcessMouse();
        ProcessKeys();
        current = null;
    }

    void ProcessMouse()
    {
        currentScheme = ControlScheme.Mouse;
        var t = GetTouch(-1);
        Vector2 pos = Input.mousePosition;
        var hit = Raycast(pos);
        if (hit != hoveredObject && !Input.GetMouseButton(0))
        {
            if (hoveredObject != null) Notify(hoveredObject, "OnHover", false);
            hoveredObject = hit;
            if (hit != null) Notify(hit, "OnHover", true);
        }
        var scroll = Input.mouseScrollDelta.y;
        if (scroll != 0f && hit != null) Notify(hit, "OnScroll", scroll);
        ProcessTooltip(pos, hit);
        ProcessPointer(t, pos, hit, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), mouseDragThreshold);
        // The secondary and middle buttons press, click and drag as touches -2 and -3.
        for (int b = 1; b <= 2; b++)
        {
            bool down = Input.GetMouseButtonDown(b), up = Input.GetMouseButtonUp(b);
            var bt = GetTouch(-1 - b);
            if (down || up || bt.pressed != null) ProcessPointer(bt, pos, hit, down, up, mouseDragThreshold);
            else bt.pos = pos;
        }
        currentTouch = t;
        currentTouchID = t.id;
    }

    static void HideTooltip()
    {
        if (tooltipObject == null) return;
        var shown = tooltipObject;
        tooltipObject = null;
        Notify(shown, "OnTooltip", false);
    }

    /// <summary>"OnTooltip" true once the mouse rested on an object for the delay; false when it moves, leaves or presses.</summary>
    void ProcessTooltip(Vector2 pos, SceneObject? hit)
    {
        bool busy = Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2);
        var t = GetTouch(-1);
        bool moved = pos != t.pos;
        if (moved || busy || hit != tooltipObject) HideTooltip();
        if (moved || busy || hit == null)
        {
            _tooltipTime = Time.unscaledTime + tooltipDelay;
            return;
        }
        if (tooltipObject == null && Time.unscaledTime >= _tooltipTime)
        {
            tooltipObject = hit;
            _tooltipTime = float.MaxValue;
            Notify(hit, "OnTooltip", true);
        }
    }

    void ProcessTouches()
    {
        currentScheme = ControlScheme.Touch;
        HideTooltip();
        foreach (var touch in Input.touches)
        {
            var t = GetTouch(touch.fingerId);
            bool down = touch.phase == TouchPhase.Began;
            bool up = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            // the finger's record stays, so its last click time can make the next tap a double click
            ProcessPointer(t, touch.position, Raycast(touch.position), down, up, touchDragThreshold);
        }
    }

    void ProcessKeys()
    {
        if (selectedObject == null) return;
        foreach (var key in s_keys)
            if (Input.GetKeyDown(key)) Notify(selectedObject, "OnKey", key);
    }

    static readonly KeyCode[] s_keys = { KeyCode.Return, KeyCode.Escape, KeyCode.Tab, KeyCode.Backspace, KeyCode.Delete,
        KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow };

    /// <summary>Press, drag and release of one pointer against the object under it.</summary>
    void ProcessPointer(MouseOrTouch t, Vector2 pos, SceneObject? hit, bool down, bool up, float threshold)
    {
        currentTouch = t;
        currentTouchID = t.id;
        t.lastPos = t.pos;
        t.pos = pos;
        t.delta = down ? Vector2.zero : pos - t.lastPos;
        t.current = hit;
        lastEventPosition = pos;
        if (down)
        {
            t.pressed = hit;
            t.dragged = hit;
            t.dragStarted = false;
            t.totalDelta = Vector2.zero;
            RaisePress(hit, true);
            if (hit != null)
            {
                Notify(hit, "OnPress", true);
                if (selectedObject != hit)
                {
                    if (selectedObject != null) Notify(selectedObject, "OnSelect", false);
                    selectedObject = hit;
                    Notify(hit, "OnSelect", true);
                }
            }
            else if (selectedObject != null)
            {
                Notify(selectedObject, "OnSelect", false);
                selectedObject = null;
            }
        }
        else if (t.pressed != null && t.delta != Vector2.zero)
        {
            t.totalDelta += t.delta;
            if (!t.dragStarted && t.totalDelta.magnitude >= threshold)
            {
                t.dragStarted = true;
                Notify(t.dragged, "OnDragStart", null);
                t.last = hit;
                if (hit != null && hit != t.dragged) Notify(hit, "OnDragOver", t.dragged);
            }
            if (t.dragStarted)
            {
                if (t.last != hit)
                {
                    if (t.last != null) Notify(t.last, "OnDragOut", t.dragged);
                    if (hit != null) Notify(hit, "OnDragOver", t.dragged);
                    t.last = hit;
                }
                Notify(t.dragged, "OnDrag", t.delta);
            }
        }
        if (up)
        {
            var pressed = t.pressed;
            RaisePress(pressed, false);
            if (pressed != null)
            {
                Notify(pressed, "OnPress", false);
                if (t.dragStarted)
                {
                    if (hit != null && hit != pressed) Notify(hit, "OnDrop", pressed);
                    Notify(t.dragged, "OnDragEnd", null);
                }
                else if (hit == pressed)
                {
                    Notify(pressed, "OnClick", null);
                    float now = Time.unscaledTime;
                    if (now - t.clickTime < 0.25f && t.lastClicked == pressed) Notify(pressed, "OnDoubleClick", null);
                    t.clickTime = now;
                    t.lastClicked = pressed;
                }
            }
            t.pressed = t.dragged = t.last = null;
            t.dragStarted = false;
        }
    }

    /// <summary>Each subscriber of <see cref="onPress"/> on its own: one that throws is logged and the rest still hear.</summary>
    static void RaisePress(SceneObject? go, bool pressed)
    {
        if (onPress is not { } handlers) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<SceneObject?, bool>)d)(go, pressed); }
            catch (Exception e) { EngineLog.LogException(e); }
        }
    }

    /// <summary>Sends a notification by name to the object (and its declared handlers).</summary>
    public static void Notify(SceneObject? go, string message, object? arg)
    {
        if (go == null || !go.activeInHierarchy) return;
        go.SendMessage(message, arg);
    }

    /// <summary>The top collider widget under a screen point: highest panel first, then the last drawn widget.</summary>
    public static SceneObject? Raycast(Vector2 screenPos)
    {
        var panels = UIPanel.list;
        for (int p = panels.Count - 1; p >= 0; p--)
        {
            var panel = panels[p];
            if (panel == null || !panel.isActiveAndEnabled) continue;
            var cam = FindCameraForLayer(panel.sceneObject.layer);
            var world = cam != null ? cam.ScreenToWorldPoint(new Vector3(screenPos.x, screenPos.y, 0f)) : new Vector3(screenPos.x, screenPos.y, 0f);
            UIWidget? best = null;
            foreach (var w in panel.widgets)
            {
                if (w == null || !w.isActiveAndEnabled) continue;
                bool hit = ColliderTargets.HitWidget(w, screenPos, cam, world) ?? (w.boxCollider && Contains(w, world));
                if (!hit || !IsVisibleInPanels(panel, world)) continue;
                if (best == null || UIPanel.CompareFunc(w, best) >= 0) best = w;
            }
            if (best != null)
            {
                lastHit = world;
                return best.sceneObject;
            }
        }
        var other = ColliderTargets.HitOthers(screenPos, out var point);
        if (other != null) lastHit = point;
        return other;
    }

    static bool IsVisibleInPanels(UIPanel panel, Vector3 world)
    {
        for (var t = panel.transform; t != null; t = t.parent)
        {
            var p = t.GetComponent<UIPanel>();
            if (p != null && p.isActiveAndEnabled && !p.IsVisible(world)) return false;
        }
        return true;
    }

    static bool Contains(UIWidget w, Vector3 world)
    {
        var local = w.transform.InverseTransformPoint(world);
        var c = w.localCorners;
        return local.x >= c[0].x && local.x <= c[2].x && local.y >= c[0].y && local.y <= c[2].y;
    }
}
