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

    static int _ScreenWidth = 960;
    static int _ScreehHeight = 540;
    static Vector4 _ScreenOffset;
    static float _ZoomX = 1f;
    static float _ZoomY = 1f;
    static Vector4 _Side = new(0f, 0f, 1f, 1f);
    static Vector4 _LocalSide = new(-480f, -270f, 480f, 270f);
    static bool _CalcScale = true;

    [SavedField] UIPivot mPivot = UIPivot.Center;
    [SavedField] bool mLocalAnchor;
    [SavedField] bool mUpdateOnTransChanged;
    [SavedField] Vector3 mOffset;
    Transform? mTrans;
    bool mUpdateAnchors = true;
    readonly Action mOnResize;

    public SelfAnchor()
    {
        mOnResize = OnScreenResize;
        OnMessage(UpdateMessage, () => mUpdateAnchors = true);
    }

    // Shared values.

    public static int ScreenWidth { get => _ScreenWidth; set { if (_ScreenWidth == value) return; _ScreenWidth = value; _CalcScale = true; } }
    public static int ScreehHeight { get => _ScreehHeight; set { if (_ScreehHeight == value) return; _ScreehHeight = value; _CalcScale = true; } }
    public static Vector4 screenOffset { get => _ScreenOffset; set { if (_ScreenOffset == value) return; _ScreenOffset = value; _CalcScale = true; } }

    public static float zoomX { get { Recalc(); return _ZoomX; } }
    public static float zoomY { get { Recalc(); return _ZoomY; } }
    public static Vector4 side { get { Recalc(); return _Side; } }
    public static Vector4 localSide { get { Recalc(); return _LocalSide; } }
    public static float localLeft => localSide.x;
    public static float localBottom => localSide.y;
    public static float localRight => localSide.z;
    public static float localTop => localSide.w;

    static void Recalc()
    {
        if (_CalcScale) CalcScale();
    }

    static void CalcScale()
    {
        _CalcScale = false;
        float w = _ScreenWidth, h = _ScreehHeight;
        float a = h != 0f ? w / h : 1f;
        float b = Screen.height != 0 ? Screen.width / (float)Screen.height : a;
        if (EngineMath.Approximately(a, b)) { _ZoomX = 1f; _ZoomY = 1f; }
        else if (a > b) { _ZoomX = 1f; _ZoomY = a / b; }
        else { _ZoomX = b / a; _ZoomY = 1f; }
        var o = _ScreenOffset;
        _Side = new Vector4(o.x / w, o.y / h, 1f + o.z / w, 1f + o.w / h);
        _LocalSide = new Vector4(o.x - _ZoomX * w / 2f, o.y - _ZoomY * h / 2f, _ZoomX * w / 2f + o.z, _ZoomY * h / 2f + o.w);
        UITools.Broadcast(UpdateMessage);
    }

    // Settings.

    public UIPivot pivot { get => mPivot; set { if (mPivot == value) return; mPivot = value; mUpdateAnchors = true; } }
    public bool localAnchor { get => mLocalAnchor; set { if (mLocalAnchor == value) return; mLocalAnchor = value; mUpdateAnchors = true; } }
    public Vector3 offset { get => mOffset; set { if (mOffset == value) return; mOffset = value; mUpdateAnchors = true; } }
    public bool updateOnTransChanged { get => mUpdateOnTransChanged; set => mUpdateOnTransChanged = value; }

    protected override void OnAwake()
    {
        mTrans = transform;
        UICamera.onScreenResize += mOnResize;
    }

    protected override void OnDestroyed() => UICamera.onScreenResize -= mOnResize;

    protected override void OnEnable() => mUpdateAnchors = true;

    void OnScreenResize()
    {
        mUpdateAnchors = true;
        _CalcScale = true;
    }

    protected override void OnFrame()
    {
        Recalc();
        if (mUpdateOnTransChanged && mTrans!.hasChanged)
        {
            mTrans.hasChanged = false;
            mUpdateAnchors = true;
        }
        if (mUpdateAnchors) UpdateAnchor();
    }

    /// <summary>(x, y) of the pivot on a rectangle (left, bottom, right, top) whose middle is <paramref name="mid"/>.</summary>
    static Vector2 PickSide(UIPivot pivot, Vector4 s, Vector2 mid)
    {
        int p = (int)pivot;
        float x = (p % 3) switch { 0 => s.x, 1 => mid.x, _ => s.z };
        float y = (p / 3) switch { 0 => s.w, 1 => mid.y, _ => s.y };
        return new Vector2(x, y);
    }

    void UpdateAnchor()
    {
        mUpdateAnchors = false;
        var t = mTrans!;
        if (mLocalAnchor)
        {
            var xy = PickSide(mPivot, _LocalSide, Vector2.zero);
            t.localPosition = new Vector3(xy.x, xy.y, t.localPosition.z) + mOffset;
            return;
        }
        var cam = UICamera.currentCamera != null ? UICamera.currentCamera : Camera.main;
        if (cam == null) return;
        var v = PickSide(mPivot, _Side, new Vector2(0.5f, 0.5f));
        float z = t.position.z;
        var wp = cam.ViewportToWorldPoint(new Vector3(v.x, v.y, z - cam.transform.position.z));
        t.position = new Vector3(wp.x, wp.y, z) + mOffset;
    }
}
