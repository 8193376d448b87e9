namespace Orix.Engine.Canvas;

/// <summary>
/// Sets the scale of the root screen-space canvas on its object from the screen: a fixed scale
/// (constant pixel size), the screen against a reference resolution (scale with screen size), or
/// the screen's dots per inch against a physical unit (constant physical size). The canvas then
/// measures the screen in its own units: 1280x720 on a 960x540 screen scaled by 0.75. Without a
/// reference of its own, the reference is the run's design size (<see cref="defaultReferenceResolution"/>).
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

    /// <summary>
    /// How the width and height ratios make one scale: a log-space blend by <see cref="matchWidthOrHeight"/>
    /// (0 the width, 1 the height), the smaller ratio (the whole reference stays on screen), or the larger
    /// (the reference covers the screen).
    /// </summary>
    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    public enum Unit { Centimeters = 0, Millimeters = 1, Inches = 2, Points = 3, Picas = 4 }

    static Vector2 s_defaultReference = new(1280f, 720f);

    /// <summary>The reference resolution a new scaler starts with: the game's design size once the run has read it.</summary>
    public static Vector2 defaultReferenceResolution
    {
        get => s_defaultReference;
        set => s_defaultReference = Positive(value, s_defaultReference);
    }

    [SavedField("m_UiScaleMode")] ScaleMode _uiScaleMode = ScaleMode.ConstantPixelSize;
    [SavedField("m_ScaleFactor")] float _scaleFactor = 1f;
    [SavedField("m_ReferencePixelsPerUnit")] float _referencePixelsPerUnit = 100f;
    [SavedField("m_ReferenceResolution")] Vector2 _referenceResolution = s_defaultReference;
    [SavedField("m_ScreenMatchMode")] ScreenMatchMode _screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SavedField("m_MatchWidthOrHeight")] float _matchWidthOrHeight;
    [SavedField("m_PhysicalUnit")] Unit _physicalUnit = Unit.Points;
    [SavedField("m_FallbackScreenDPI")] float _fallbackScreenDPI = 96f;
    [SavedField("m_DefaultSpriteDPI")] float _defaultSpriteDPI = 96f;

    Canvas? _canvas;

    public ScaleMode uiScaleMode { get => _uiScaleMode; set { _uiScaleMode = value; Handle(); } }

    /// <summary>The scale of constant pixel size (above 0).</summary>
    public float scaleFactor { get => _scaleFactor; set { _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f; Handle(); } }

    /// <summary>Sprite pixels per canvas unit, handed to the canvas (scaled by the sprite DPI in physical mode).</summary>
    public float referencePixelsPerUnit { get => _referencePixelsPerUnit; set { _referencePixelsPerUnit = value > 0f && float.IsFinite(value) ? value : 100f; Handle(); } }

    /// <summary>The screen size the layout was made for (both sides above 0).</summary>
    public Vector2 referenceResolution { get => _referenceResolution; set { _referenceResolution = Positive(value, _referenceResolution); Handle(); } }

    public ScreenMatchMode screenMatchMode { get => _screenMatchMode; set { _screenMatchMode = value; Handle(); } }

    /// <summary>0 follows the width, 1 the height, between them a blend (clamped to 0..1).</summary>
    public float matchWidthOrHeight { get => _matchWidthOrHeight; set { _matchWidthOrHeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Handle(); } }

    public Unit physicalUnit { get => _physicalUnit; set { _physicalUnit = value; Handle(); } }

    /// <summary>Dots per inch assumed when the screen reports none.</summary>
    public float fallbackScreenDPI { get => _fallbackScreenDPI; set { _fallbackScreenDPI = value > 0f && float.IsFinite(value) ? value : 96f; Handle(); } }

    /// <summary>Dots per inch of the sprites at a pixels-per-unit of <see cref="referencePixelsPerUnit"/>.</summary>
    public float defaultSpriteDPI { get => _defaultSpriteDPI; set { _defaultSpriteDPI = value > 0f && float.IsFinite(value) ? value : 96f; Handle(); } }

    Canvas? canvas => _canvas != null ? _canvas : _canvas = sceneObject.GetComponent<Canvas>();

    protected override void OnEnable()
    {
        var c = canvas;
        if (c != null) c._scaler = this;
        Handle();
    }

    protected override void OnDisable()
    {
        var c = canvas;
        if (c == null) return;
        if (c._scaler == this) c._scaler = null;
        Set(c, 1f, 100f);
    }

    protected override void OnDestroyed() => OnDisable();

    /// <summary>Puts the scale for the screen as it is now on the canvas; the canvas calls it each time it fits the screen.</summary>
    public void Handle()
    {
        var c = canvas;
        if (c == null || !isActiveAndEnabled || !c.isRootCanvas || c.renderMode == RenderMode.WorldSpace) return;
        c._scaler = this;
        var (scale, ppu) = Compute(new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)), Screen.dpi);
        Set(c, scale, ppu);
    }

    /// <summary>The canvas scale and pixels per unit this scaler gives on a screen of that size and density.</summary>
    public (float scale, float pixelsPerUnit) Compute(Vector2 screen, float dpi)
    {
        switch (_uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float w = screen.x / _referenceResolution.x, h = screen.y / _referenceResolution.y;
                float scale = _screenMatchMode switch
                {
                    ScreenMatchMode.Expand => Math.Min(w, h),
                    ScreenMatchMode.Shrink => Math.Max(w, h),
                    // in log space, so that twice as wide and half as high meet at 1
                    _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), _matchWidthOrHeight)),
                };
                return (scale, _referencePixelsPerUnit);
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float screenDpi = dpi > 0f && float.IsFinite(dpi) ? dpi : _fallbackScreenDPI;
                float target = _physicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1f,
                    Unit.Picas => 6f,
                    _ => 72f,
                };
                return (screenDpi / target, _referencePixelsPerUnit * target / _defaultSpriteDPI);
            }
            default:
                return (_scaleFactor, _referencePixelsPerUnit);
        }
    }

    // Only a change reaches the canvas: a new scale makes it walk its tree again.
    static void Set(Canvas c, float scale, float ppu)
    {
        if (c.scaleFactor != scale) c.scaleFactor = scale;
        if (c.referencePixelsPerUnit != ppu) c.referencePixelsPerUnit = ppu;
    }

    static Vector2 Positive(Vector2 v, Vector2 fallback) =>
        v.x > 0f && v.y > 0f && float.IsFinite(v.x) && float.IsFinite(v.y) ? v : fallback;
}
