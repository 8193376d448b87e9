/*
 * Changes to the design size, screen offset or real screen size only raise flags, and the work is
 * done later, on read or in a frame. The static values are shared by all anchors, so the first one
 * to run its frame after a change recomputes them and broadcasts a message. That message marks the
 * listening anchors as stale, and each then moves its own transform in its frame step.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Pins its object to a side or corner of the screen, in the design space of its parent (local
/// mode) or through the camera's viewport. The design space stretches along one axis to cover a
/// screen of another aspect; the shared values are recomputed once after any change.
/// </summary>
public class SelfAnchor : Behaviour
{
    public const string UpdateMessage = "SelfAnchorUpdate";

    static int s_screenWidth = 960;
    static int s_screehHeight = 540;
    static Vector4 s_screenOffset;
    static float s_zoomX = 1f;
    static float s_zoomY = 1f;
    static Vector4 s_side = new(0f, 0f, 1f, 1f);
    static Vector4 s_localSide = new(-480f, -270f, 480f, 270f);
    static bool s_calcScale = true;

    [SavedField("mPivot")] UIPivot _pivot = UIPivot.Center;
    [SavedField("mLocalAnchor")] bool _localAnchor;
    [SavedField("mUpdateOnTransChanged")] bool _updateOnTransChanged;
    [SavedField("mOffset")] Vector3 _offset;
    Transform? _trans;
    bool _updateAnchors = true;
    /// <summary>
    /// Kept in a field so that the same delegate is added in OnAwake and removed in OnDestroyed.
    /// </summary>
    readonly Action _onResize;

    public SelfAnchor()
    {
        _onResize = OnScreenResize;
        OnMessage(UpdateMessage, () => _updateAnchors = true);
    }

    // Shared values.

    public static int ScreenWidth { get => s_screenWidth; set { if (s_screenWidth == value) return; s_screenWidth = value; s_calcScale = true; } }
    public static int ScreehHeight { get => s_screehHeight; set { if (s_screehHeight == value) return; s_screehHeight = value; s_calcScale = true; } }
    public static Vector4 screenOffset { get => s_screenOffset; set { if (s_screenOffset == value) return; s_screenOffset = value; s_calcScale = true; } }

    /// <summary>
    /// Reading a shared value can itself trigger the recalculation and its broadcast when a change
    /// is pending.
    /// </summary>
    public static float zoomX { get { Recalc(); return s_zoomX; } }
    public static float zoomY { get { Recalc(); return s_zoomY; } }
    public static Vector4 side { get { Recalc(); return s_side; } }
    public static Vector4 localSide { get { Recalc(); return s_localSide; } }
    public static float localLeft => localSide.x;
    public static float localBottom => localSide.y;
    public static float localRight => localSide.z;
    public static float localTop => localSide.w;

    static void Recalc()
    {
        if (s_calcScale) CalcScale();
    }

    static void CalcScale()
    {
        // Cleared before the broadcast below, so a handler that reads a shared value does not
        // start the calculation again.
        s_calcScale = false;
        float w = s_screenWidth, h = s_screehHeight;
        float a = h != 0f ? w / h : 1f;
        float b = Screen.height != 0 ? Screen.width / (float)Screen.height : a;
        // Only one axis stretches and the other keeps zoom 1. With a 960x540 design on a 1024x768
        // screen, a is 1.78 and b is 1.33, so zoomY becomes 1.33 and the local top edge moves from
        // 270 to 360.
        if (EngineMath.Approximately(a, b)) { s_zoomX = 1f; s_zoomY = 1f; }
        else if (a > b) { s_zoomX = 1f; s_zoomY = a / b; }
        else { s_zoomX = b / a; s_zoomY = 1f; }
        var o = s_screenOffset;
        // Offsets are in design units and are added to every edge, so a positive left value moves
        // inwards but a positive right value moves outwards. An o.x of 96 at width 960 gives a
        // viewport left of 0.1.
        s_side = new Vector4(o.x / w, o.y / h, 1f + o.z / w, 1f + o.w / h);
        s_localSide = new Vector4(o.x - s_zoomX * w / 2f, o.y - s_zoomY * h / 2f, s_zoomX * w / 2f + o.z, s_zoomY * h / 2f + o.w);
        UITools.Broadcast(UpdateMessage);
    }

    // Settings.

    public UIPivot pivot { get => _pivot; set { if (_pivot == value) return; _pivot = value; _updateAnchors = true; } }
    public bool localAnchor { get => _localAnchor; set { if (_localAnchor == value) return; _localAnchor = value; _updateAnchors = true; } }
    public Vector3 offset { get => _offset; set { if (_offset == value) return; _offset = value; _updateAnchors = true; } }
    public bool updateOnTransChanged { get => _updateOnTransChanged; set => _updateOnTransChanged = value; }

    protected override void OnAwake()
    {
        _trans = transform;
        UICamera.onScreenResize += _onResize;
    }

    protected override void OnDestroyed() => UICamera.onScreenResize -= _onResize;

    protected override void OnEnable() => _updateAnchors = true;

    void OnScreenResize()
    {
        _updateAnchors = true;
        s_calcScale = true;
    }

    protected override void OnFrame()
    {
        // Must come before the flag test: its broadcast may set the flag, and UpdateAnchor reads
        // the static sides directly without recalculating.
        Recalc();
        if (_updateOnTransChanged && _trans!.hasChanged)
        {
            _trans.hasChanged = false;
            _updateAnchors = true;
        }
        if (_updateAnchors) UpdateAnchor();
    }

    /// <summary>(x, y) of the pivot on a rectangle (left, bottom, right, top) whose middle is <paramref name="mid"/>.</summary>
    static Vector2 PickSide(UIPivot pivot, Vector4 s, Vector2 mid)
    {
        // Relies on the pivot values running in rows of three from the top left. Value 5 gives
        // column 2 and row 1, the middle of the right edge.
        int p = (int)pivot;
        float x = (p % 3) switch { 0 => s.x, 1 => mid.x, _ => s.z };
        float y = (p / 3) switch { 0 => s.w, 1 => mid.y, _ => s.y };
        return new Vector2(x, y);
    }

    void UpdateAnchor()
    {
        _updateAnchors = false;
        var t = _trans!;
        if (_localAnchor)
        {
            // The middle is a fixed zero, so a centred axis ignores the screen offset.
            var xy = PickSide(_pivot, s_localSide, Vector2.zero);
            t.localPosition = new Vector3(xy.x, xy.y, t.localPosition.z) + _offset;
            return;
        }
        var cam = UICamera.currentCamera != null ? UICamera.currentCamera : Camera.main;
        if (cam == null) return;
        var v = PickSide(_pivot, s_side, new Vector2(0.5f, 0.5f));
        float z = t.position.z;
        // The depth passed is the distance from the camera along world z, which suits a camera
        // looking along that axis.
        var wp = cam.ViewportToWorldPoint(new Vector3(v.x, v.y, z - cam.transform.position.z));
        t.position = new Vector3(wp.x, wp.y, z) + _offset;
    }
}
