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

    [SavedField] ScaleMode m_UiScaleMode = ScaleMode.ConstantPixelSize;
    [SavedField] float m_ScaleFactor = 1f;
    [SavedField] float m_ReferencePixelsPerUnit = 100f;
    [SavedField] Vector2 m_ReferenceResolution = s_defaultReference;
    [SavedField] ScreenMatchMode m_ScreenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
    [SavedField] float m_MatchWidthOrHeight;
    [SavedField] Unit m_PhysicalUnit = Unit.Points;
    [SavedField] float m_FallbackScreenDPI = 96f;
    [SavedField] float m_DefaultSpriteDPI = 96f;

    Canvas? _canvas;

    public ScaleMode uiScaleMode { get => m_UiScaleMode; set { m_UiScaleMode = value; Handle(); } }

    /// <summary>The scale of constant pixel size (above 0).</summary>
    public float scaleFactor { get => m_ScaleFactor; set { m_ScaleFactor = value > 0f && float.IsFinite(value) ? value : 1f; Handle(); } }

    /// <summary>Sprite pixels per canvas unit, handed to the canvas (scaled by the sprite DPI in physical mode).</summary>
    public float referencePixelsPerUnit { get => m_ReferencePixelsPerUnit; set { m_ReferencePixelsPerUnit = value > 0f && float.IsFinite(value) ? value : 100f; Handle(); } }

    /// <summary>The screen size the layout was made for (both sides above 0).</summary>
    public Vector2 referenceResolution { get => m_ReferenceResolution; set { m_ReferenceResolution = Positive(value, m_ReferenceResolution); Handle(); } }

    public ScreenMatchMode screenMatchMode { get => m_ScreenMatchMode; set { m_ScreenMatchMode = value; Handle(); } }

    /// <summary>0 follows the width, 1 the height, between them a blend (clamped to 0..1).</summary>
    public float matchWidthOrHeight { get => m_MatchWidthOrHeight; set { m_MatchWidthOrHeight = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f; Handle(); } }

    public Unit physicalUnit { get => m_PhysicalUnit; set { m_PhysicalUnit = value; Handle(); } }

    /// <summary>Dots per inch assumed when the screen reports none.</summary>
    public float fallbackScreenDPI { get => m_FallbackScreenDPI; set { m_FallbackScreenDPI = value > 0f && float.IsFinite(value) ? value : 96f; Handle(); } }

    /// <summary>Dots per inch of the sprites at a pixels-per-unit of <see cref="referencePixelsPerUnit"/>.</summary>
    public float defaultSpriteDPI { get => m_DefaultSpriteDPI; set { m_DefaultSpriteDPI = value > 0f && float.IsFinite(value) ? value : 96f; Handle(); } }

    Canvas? canvas => _canvas != null ? _canvas : _canvas = sceneObject.GetComponent<Canvas>();

    protected override void OnEnable()
    {
        var c = canvas;
        if (c != null) c.scaler = this;
        Handle();
    }

    protected override void OnDisable()
    {
        var c = canvas;
        if (c == null) return;
        if (c.scaler == this) c.scaler = null;
        Set(c, 1f, 100f);
    }

    protected override void OnDestroyed() => OnDisable();

    /// <summary>Puts the scale for the screen as it is now on the canvas; the canvas calls it each time it fits the screen.</summary>
    public void Handle()
    {
        var c = canvas;
        if (c == null || !isActiveAndEnabled || !c.isRootCanvas || c.renderMode == RenderMode.WorldSpace) return;
        c.scaler = this;
        var (scale, ppu) = Compute(new Vector2(Math.Max(1, Screen.width), Math.Max(1, Screen.height)), Screen.dpi);
        Set(c, scale, ppu);
    }

    /// <summary>The canvas scale and pixels per unit this scaler gives on a screen of that size and density.</summary>
    public (float scale, float pixelsPerUnit) Compute(Vector2 screen, float dpi)
    {
        switch (m_UiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
            {
                float w = screen.x / m_ReferenceResolution.x, h = screen.y / m_ReferenceResolution.y;
                float scale = m_ScreenMatchMode switch
                {
                    ScreenMatchMode.Expand => Math.Min(w, h),
                    ScreenMatchMode.Shrink => Math.Max(w, h),
                    // in log space, so that twice as wide and half as high meet at 1
                    _ => MathF.Pow(2f, float.Lerp(MathF.Log2(w), MathF.Log2(h), m_MatchWidthOrHeight)),
                };
                return (scale, m_ReferencePixelsPerUnit);
            }
            case ScaleMode.ConstantPhysicalSize:
            {
                float screenDpi = dpi > 0f && float.IsFinite(dpi) ? dpi : m_FallbackScreenDPI;
                float target = m_PhysicalUnit switch
                {
                    Unit.Centimeters => 2.54f,
                    Unit.Millimeters => 25.4f,
                    Unit.Inches => 1f,
                    Unit.Picas => 6f,
                    _ => 72f,
                };
                return (screenDpi / target, m_ReferencePixelsPerUnit * target / m_DefaultSpriteDPI);
            }
            default:
                return (m_ScaleFactor, m_ReferencePixelsPerUnit);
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
