namespace Orix.Engine.Canvas;

/// <summary>
/// The root of a tree of canvas graphics. Root canvases in screen space fill the screen, scaled by
/// <see cref="scaleFactor"/>; a nested canvas draws with its root's order unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>Where the canvas render step sits among the engine's render steps (before the frame's draw step).</summary>
    public const int RenderStepOrder = 900;

    static readonly List<Canvas> s_enabled = new();

    RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    float _scaleFactor = 1f;
    int _sortingOrder;
    int _sortingLayerID;
    bool _overrideSorting;

    Camera? _worldCamera;

    public RenderMode renderMode { get => _renderMode; set { _renderMode = value; CanvasWalker.SettingsChanged(); } }

    public Camera? worldCamera { get => _worldCamera; set { _worldCamera = value; CanvasWalker.SettingsChanged(); } }

    /// <summary>Distance of a camera-space canvas in front of its camera.</summary>
    public float planeDistance { get; set; } = 100f;

    /// <summary>The last walk of this root canvas and what it was made under (see <see cref="CanvasWalker.Walk"/>).</summary>
    internal List<CanvasEntry>? _lastWalk;
    internal WalkKey _lastWalkKey;

    /// <summary>Design pixels to screen pixels; only root screen-space canvases use their own.</summary>
    public float scaleFactor
    {
        get => isRootCanvas ? _scaleFactor : rootCanvas._scaleFactor;
        set
        {
            _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
            CanvasWalker.SettingsChanged();
        }
    }

    /// <summary>Sprite pixels per canvas unit at scale 1.</summary>
    public float referencePixelsPerUnit { get; set; } = 100f;

    public bool pixelPerfect { get; set; }

    public int sortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>Drawn before higher layers whatever the order within the layer.</summary>
    public int sortingLayerID { get => _sortingLayerID; set => _sortingLayerID = value; }

    /// <summary>A nested canvas with this set draws with its own sorting layer and order.</summary>
    public bool overrideSorting { get => _overrideSorting; set { _overrideSorting = value; CanvasWalker.SettingsChanged(); } }

    public bool isRootCanvas => ParentCanvas() == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>The canvas whose order this one draws with: itself when root or overriding, else its parent's.</summary>
    public Canvas sortingCanvas
    {
        get
        {
            var c = this;
            while (!c.isRootCanvas && !c._overrideSorting) c = c.ParentCanvas()!;
            return c;
        }
    }

    /// <summary>The sorting layer and order the canvas draws with.</summary>
    public int renderOrder => sortingCanvas._sortingOrder;

    public int renderLayer => sortingCanvas._sortingLayerID;

    /// <summary>The camera that sees this canvas; none for overlay canvases.</summary>
    public Camera? eventCamera
    {
        get
        {
            var root = rootCanvas;
            if (root._renderMode == RenderMode.ScreenSpaceOverlay) return null;
            if (root.worldCamera != null) return root.worldCamera;
            return root._renderMode == RenderMode.WorldSpace ? Camera.main : null;
        }
    }

    public RectTransform rectTransform => EnsureRect();

    Canvas? ParentCanvas()
    {
        var p = transform.parent;
        return p == null ? null : p.sceneObject.GetComponentInParent<Canvas>();
    }

    RectTransform EnsureRect() => CanvasObjects.RectOf(this);

    protected override void OnAwake() => EnsureRect();

    protected override void OnEnable()
    {
        if (!s_enabled.Contains(this)) s_enabled.Add(this);
        CanvasUpdate.Install();
        CanvasUpdate.MarkAllGraphicsDirty(this);
    }

    protected override void OnDisable() => s_enabled.Remove(this);

    protected override void OnDestroyed() => s_enabled.Remove(this);

    /// <summary>Enabled canvases, in the order they were enabled; dead entries are dropped.</summary>
    internal static List<Canvas> enabledCanvases
    {
        get
        {
            s_enabled.RemoveAll(c => c == null || !c.isActiveAndEnabled);
            return s_enabled;
        }
    }

    /// <summary>The enabled scaler on this canvas's object, which sets its scale from the screen.</summary>
    internal CanvasScaler? _scaler;

    /// <summary>Sizes a root screen-space canvas to the screen in design units.</summary>
    internal void FitScreen()
    {
        if (!isRootCanvas || _renderMode == RenderMode.WorldSpace) return;
        if (_scaler != null) _scaler.Handle();
        var rt = EnsureRect();
        float w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height), s = _scaleFactor;
        var size = new Vector2(w / s, h / s);
        if (rt.sizeDelta != size) rt.sizeDelta = size;
        if (rt.anchorMin != rt.anchorMax) rt.anchorMax = rt.anchorMin;
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (_renderMode == RenderMode.ScreenSpaceOverlay)
        {
            var pos = new Vector3(w * 0.5f, h * 0.5f, 0f);
            if (rt.position != pos) rt.position = pos;
            var scale = new Vector3(s, s, 1f);
            if (rt.localScale != scale) rt.localScale = scale;
        }
        else if (worldCamera != null)
        {
            // A camera canvas is a plane in front of its camera, sized so that it fills the view.
            var cam = worldCamera;
            var centre = cam.ScreenToWorldPoint(new Vector3(w * 0.5f, h * 0.5f, planeDistance));
            var right = cam.ScreenToWorldPoint(new Vector3(w, h * 0.5f, planeDistance));
            float unit = (right - centre).magnitude / (w * 0.5f) * s;
            rt.position = centre;
            rt.rotation = cam.transform.rotation;
            rt.localScale = new Vector3(unit, unit, unit);
        }
    }
}
