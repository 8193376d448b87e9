using System.Globalization;
using Orix.Engine;

/// <summary>
/// Lines of text drawn straight over the frame after the camera of its object has rendered: the
/// frame rate, a clock, the version or fixed text. Each element is laid out once into cached quads
/// of a reference screen fitted into the device screen, then replayed each frame in one batch.
/// </summary>
public sealed partial class HUD : Behaviour
{
    public enum Style { None = 0, Time = 1, Version = 2, FPS = 3 }

    public enum Effect { None = 0, Shadow = 1, Outline = 2 }

    const string BuiltInFont = "Arial.ttf";

    [SavedField("mFont")] Font? _font;
    // The built-in face this HUD opened for itself when the game has no main font; it goes with the HUD.
    Font? _ownFont;
    [SavedField("mFontSize")] int _fontSize = 16;
    [SavedField("mScreen")] Vector2 _screen = new(1280, 720);
    [SavedField] public float fpsUpdateInterval = 0.5f;
    readonly List<Element> _elements = new(4);
    Vector3 _screenScale;
    int _second = -1;
    float _fps;
    float _fpsRenderer;
    int _fpsFrames;
    float _fpsRecTm;
    float _fpsSampleTm;
    bool _rebuiltInLayout;

    public Vector2 screen => _screen;

    public int elementCount => _elements.Count;

    public Font? font
    {
        get
        {
            if (_font != null) return _font;
            if (AssetManager.mainFont != null) _font = AssetManager.mainFont;
            else _font = _ownFont = new Font(BuiltInFont);
            return _font;
        }
        set
        {
            if (ReferenceEquals(value, _font)) return;
            _font = value;
            DropOwnFont();
            Refresh();
        }
    }

    /// <summary>The factors from reference pixels to the normalised screen.</summary>
    internal Vector3 screenScale => _screenScale;

    internal float fps => _fps;
    internal float nextSampleTime => _fpsSampleTm;

    public void SetScreen(float x, float y)
    {
        if (x < 480 || y < 480)
        {
            EngineLog.LogError("HUD.SetScreen(float x, float y); x and y can not less than 480");
            return;
        }
        _screen = new Vector2(x, y);
        SyncScreenScale();
    }

    public Element AddElement(Style style) => AddElement(style, null, Vector2.zero, Vector2.zero);
    public Element AddElement(Style style, string? content) => AddElement(style, content, Vector2.zero, Vector2.zero);
    public Element AddElement(Style style, string? content, Vector2 pivot) => AddElement(style, content, pivot, Vector2.zero);

    public Element AddElement(Style style, string? content, Vector2 pivot, Vector2 offset)
    {
        var e = new Element { style = style, content = content, pivot = pivot, offset = offset };
        _elements.Add(e);
        return e;
    }

    public Element? GetElement(int idx) => idx >= 0 && idx < _elements.Count ? _elements[idx] : null;

    public bool RemoveElement(Element? element)
    {
        if (element == null || _elements.Count == 0) return false;
        int i = _elements.FindIndex(e => ReferenceEquals(e, element));
        if (i < 0) return false;
        _elements.RemoveAt(i);
        return true;
    }

    public void RemoveElement(int idx)
    {
        if (idx >= 0 && idx < _elements.Count) _elements.RemoveAt(idx);
    }

    internal void Refresh()
    {
        foreach (var e in _elements) e?.Clear();
    }

    protected override void OnAwake()
    {
        if (_screen.x < 480 || _screen.y < 480)
        {
            bool configured = _screen.x != 0 || _screen.y != 0;
            _screen = new Vector2(Screen.width, Screen.height);
            if (configured) EngineLog.LogError("HUD.SetScreen(float x, float y); x and y can not less than 480");
        }
        SyncScreenScale();
        Font.textureRebuilt += OnFontChange;
        ScreenEvent.OnResize += SyncScreenScale;
    }

    protected override void OnDestroyed()
    {
        Font.textureRebuilt -= OnFontChange;
        ScreenEvent.OnResize -= SyncScreenScale;
        DropOwnFont();
    }

    // A face is a loaded font file and an atlas texture: one left behind by each HUD piles up.
    void DropOwnFont()
    {
        if (_ownFont is null || ReferenceEquals(_ownFont, _font) && !IsBeingDestroyed) return;
        var own = _ownFont;
        _ownFont = null;
        if (ReferenceEquals(_font, own)) _font = null;
        Destroy(own);
    }

    internal void OnFontChange(Font changed)
    {
        if (_font == null || !ReferenceEquals(changed, _font)) return;
        _rebuiltInLayout = true;
        Refresh();
    }

    internal void SyncScreenScale()
    {
        float dx = Screen.width, dy = Screen.height;
        // A minimised window has no size to fit into; keep the last scale until it has one.
        if (dx <= 0 || dy <= 0 || _screen.x <= 0 || _screen.y <= 0) return;
        float rx = _screen.x, ry = _screen.y;
        float refRatio = rx / ry, dev = dx / dy;
        Vector2 s;
        if (refRatio > dev) s = new Vector2(1f / rx, dev / (refRatio * ry));
        else if (refRatio < dev) s = new Vector2(refRatio / (dev * rx), 1f / ry);
        else s = new Vector2(1f / rx, 1f / ry);
        _screenScale = new Vector3(s.x, s.y, 1f);
        Refresh();
    }
}
