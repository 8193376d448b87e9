namespace Orix.Engine;

/// <summary>
/// A view of the scene. The camera looks along its transform's forward axis (+z). Screen points
/// are pixels from the bottom left of the screen (y up); viewport points are 0..1 over the
/// camera's <see cref="rect"/>; the z of a screen or viewport point is the distance in front of
/// the camera along its forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> s_enabled = new();
    // The enabled cameras in drawing order, made again when one is enabled, disabled or changes depth.
    static Camera[]? s_sorted;

    float? _aspect;
    // Saved, so templates and copies set up their cameras.
    Rect _rect = new(0f, 0f, 1f, 1f);
    [SavedField("m_Orthographic")] bool _orthographic;
    [SavedField("m_OrthographicSize")] float _orthographicSize = 5f;
    [SavedField("m_FieldOfView")] float _fieldOfView = 60f;
    [SavedField("m_NearClipPlane")] float _nearClipPlane = 0.3f;
    [SavedField("m_FarClipPlane")] float _farClipPlane = 1000f;
    [SavedField("m_Depth")] float _depth;
    [SavedField("m_CullingMask")] int _cullingMask = -1;
    [SavedField("m_ClearFlags")] CameraClearFlags _clearFlags = CameraClearFlags.SolidColor;
    [SavedField("m_BackgroundColor")] Color _backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);

    public bool orthographic { get => _orthographic; set => _orthographic = value; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float fieldOfView { get => _fieldOfView; set => _fieldOfView = value; }

    public float nearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float farClipPlane { get => _farClipPlane; set => _farClipPlane = value; }

    public float depth
    {
        get => _depth;
        set
        {
            if (_depth == value) return;
            _depth = value;
            s_sorted = null;
        }
    }
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }
    public CameraClearFlags clearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color backgroundColor { get => _backgroundColor; set => _backgroundColor = value; }

    /// <summary>Where the camera draws, as fractions of the screen (origin bottom left).</summary>
    public Rect rect
    {
        get => _rect;
        set
        {
            float x0 = Math.Clamp(value.xMin, 0f, 1f), y0 = Math.Clamp(value.yMin, 0f, 1f);
            float x1 = Math.Clamp(value.xMax, 0f, 1f), y1 = Math.Clamp(value.yMax, 0f, 1f);
            _rect = Rect.MinMaxRect(x0, y0, Math.Max(x0, x1), Math.Max(y0, y1));
        }
    }

    public Rect pixelRect
    {
        get => new(_rect.x * Screen.width, _rect.y * Screen.height, _rect.width * Screen.width, _rect.height * Screen.height);
        set
        {
            float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
            rect = new Rect(value.x / w, value.y / h, value.width / w, value.height / h);
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;

    /// <summary>Width over height; follows the pixel rectangle unless set.</summary>
    public float aspect
    {
        get
        {
            if (_aspect.HasValue) return _aspect.Value;
            var r = pixelRect;
            return r.height > 0f ? r.width / r.height : 1f;
        }
        set => _aspect = value > 0f ? value : null;
    }

    public void ResetAspect() => _aspect = null;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? main
    {
        get
        {
            Camera? first = null;
            foreach (var c in s_enabled)
            {
                if (c == null || !c.isActiveAndEnabled) continue;
                if (c.CompareTag(MainCameraTag)) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>Enabled cameras in drawing order (depth, then the order they were enabled).</summary>
    public static Camera[] allCameras => (Camera[])sortedCameras.Clone();

    public static int allCamerasCount => sortedCameras.Length;

    /// <summary>The kept drawing order, for the frame's own walks: not to be changed.</summary>
    internal static Camera[] sortedCameras
    {
        get
        {
            var sorted = s_sorted;
            if (sorted != null)
            {
                foreach (var c in sorted)
                    if (c == null || !c.isActiveAndEnabled) { sorted = null; break; }
            }
            // a stable sort by depth: ties keep the enable order
            return sorted ?? (s_sorted = s_enabled.Where(c => c != null && c.isActiveAndEnabled).OrderBy(c => c.depth).ToArray());
        }
    }

    /// <summary>What the frame is cleared to: the background of the deepest camera that clears colour, else black.</summary>
    internal static Color FrameClearColor()
    {
        // the first in drawing order, found without sorting a copy each frame (ties keep the enable order)
        Camera? first = null;
        foreach (var c in s_enabled)
        {
            if (c == null || !c.isActiveAndEnabled || c.clearFlags != CameraClearFlags.SolidColor) continue;
            if (first == null || c.depth.CompareTo(first.depth) < 0) first = c;
        }
        return first == null ? Color.black : first.backgroundColor;
    }

    protected internal override void OnEnable()
    {
        if (!s_enabled.Exists(c => ReferenceEquals(c, this))) s_enabled.Add(this);
        s_sorted = null;
    }

    protected internal override void OnDisable()
    {
        s_enabled.RemoveAll(c => ReferenceEquals(c, this));
        s_sorted = null;
    }

    protected internal override void OnDestroyed()
    {
        s_enabled.RemoveAll(c => ReferenceEquals(c, this));
        s_sorted = null;
    }

    Matrix4x4 CameraToWorld => Matrix4x4.TRS(transform.position, transform.rotation, Vector3.one);

    /// <summary>World to camera space; camera space looks down −z, as the projection expects.</summary>
    public Matrix4x4 worldToCameraMatrix => Matrix4x4.Scale(new Vector3(1f, 1f, -1f)) * CameraToWorld.inverse;

    public Matrix4x4 cameraToWorldMatrix => worldToCameraMatrix.inverse;

    public Matrix4x4 projectionMatrix => orthographic
        ? Matrix4x4.Ortho(-orthographicSize * aspect, orthographicSize * aspect, -orthographicSize, orthographicSize, nearClipPlane, farClipPlane)
        : Matrix4x4.Perspective(fieldOfView, aspect, nearClipPlane, farClipPlane);

    /// <summary>Half extents of the view at distance <paramref name="distance"/>.</summary>
    (float X, float Y) HalfExtents(float distance)
    {
        float hy = orthographic ? orthographicSize : distance * MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        return (hy * aspect, hy);
    }

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var local = CameraToWorld.inverse.MultiplyPoint3x4(position);
        float d = local.z;
        var (hx, hy) = HalfExtents(d);
        if (hx == 0f || hy == 0f) return new Vector3(0.5f, 0.5f, d);
        return new Vector3(local.x / hx * 0.5f + 0.5f, local.y / hy * 0.5f + 0.5f, d);
    }

    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float d = position.z;
        var (hx, hy) = HalfExtents(d);
        var local = new Vector3((position.x - 0.5f) * 2f * hx, (position.y - 0.5f) * 2f * hy, d);
        return CameraToWorld.MultiplyPoint3x4(local);
    }

    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.x * r.width, r.y + position.y * r.height, position.z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        float w = r.width > 0f ? r.width : 1f, h = r.height > 0f ? r.height : 1f;
        return new Vector3((position.x - r.x) / w, (position.y - r.y) / h, position.z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position) => ViewportToScreenPoint(WorldToViewportPoint(position));

    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>A ray from the near plane through a viewport point, into the scene.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.x, position.y, nearClipPlane));
        var dir = orthographic ? transform.forward : ViewportToWorldPoint(new Vector3(position.x, position.y, 1f)) - transform.position;
        return new Ray(near, dir);
    }

    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));
}
