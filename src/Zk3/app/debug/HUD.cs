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

    [SavedField] Font? mFont;
    // The built-in face this HUD opened for itself when the game has no main font; it goes with the HUD.
    Font? mOwnFont;
    [SavedField] int mFontSize = 16;
    [SavedField] Vector2 mScreen = new(1280, 720);
    [SavedField] public float fpsUpdateInterval = 0.5f;
    readonly List<Element> mElements = new(4);
    Vector3 mScreenScale;
    int mSecond = -1;
    float mFps;
    float mFpsRenderer;
    int mFpsFrames;
    float mFpsRecTm;
    float mFpsSampleTm;
    bool mRebuiltInLayout;

    public Vector2 screen => mScreen;

    public int elementCount => mElements.Count;

    public Font? font
    {
        get
        {
            if (mFont != null) return mFont;
            if (AssetManager.mainFont != null) mFont = AssetManager.mainFont;
            else mFont = mOwnFont = new Font(BuiltInFont);
            return mFont;
        }
        set
        {
            if (ReferenceEquals(value, mFont)) return;
            mFont = value;
            DropOwnFont();
            Refresh();
        }
    }

    /// <summary>The factors from reference pixels to the normalised screen.</summary>
    internal Vector3 screenScale => mScreenScale;

    internal float fps => mFps;
    internal float nextSampleTime => mFpsSampleTm;

    public void SetScreen(float x, float y)
    {
        if (x < 480 || y < 480)
        {
            EngineLog.LogError("HUD.SetScreen(float x, float y); x and y can not less than 480");
            return;
        }
        mScreen = new Vector2(x, y);
        SyncScreenScale();
    }

    public Element AddElement(Style style) => AddElement(style, null, Vector2.zero, Vector2.zero);
    public Element AddElement(Style style, string? content) => AddElement(style, content, Vector2.zero, Vector2.zero);
    public Element AddElement(Style style, string? content, Vector2 pivot) => AddElement(style, content, pivot, Vector2.zero);

    public Element AddElement(Style style, string? content, Vector2 pivot, Vector2 offset)
    {
        var e = new Element { style = style, content = content, pivot = pivot, offset = offset };
        mElements.Add(e);
        return e;
    }

    public Element? GetElement(int idx) => idx >= 0 && idx < mElements.Count ? mElements[idx] : null;

    public bool RemoveElement(Element? element)
    {
        if (element == null || mElements.Count == 0) return false;
        int i = mElements.FindIndex(e => ReferenceEquals(e, element));
        if (i < 0) return false;
        mElements.RemoveAt(i);
        return true;
    }

    public void RemoveElement(int idx)
    {
        if (idx >= 0 && idx < mElements.Count) mElements.RemoveAt(idx);
    }

    internal void Refresh()
    {
        foreach (var e in mElements) e?.Clear();
    }

    protected override void OnAwake()
    {
        if (mScreen.x < 480 || mScreen.y < 480)
        {
            bool configured = mScreen.x != 0 || mScreen.y != 0;
            mScreen = new Vector2(Screen.width, Screen.height);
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
        if (mOwnFont is null || ReferenceEquals(mOwnFont, mFont) && !IsBeingDestroyed) return;
        var own = mOwnFont;
        mOwnFont = null;
        if (ReferenceEquals(mFont, own)) mFont = null;
        Destroy(own);
    }

    internal void OnFontChange(Font changed)
    {
        if (mFont == null || !ReferenceEquals(changed, mFont)) return;
        mRebuiltInLayout = true;
        Refresh();
    }

    internal void SyncScreenScale()
    {
        float dx = Screen.width, dy = Screen.height;
        // A minimised window has no size to fit into; keep the last scale until it has one.
        if (dx <= 0 || dy <= 0 || mScreen.x <= 0 || mScreen.y <= 0) return;
        float rx = mScreen.x, ry = mScreen.y;
        float refRatio = rx / ry, dev = dx / dy;
        Vector2 s;
        if (refRatio > dev) s = new Vector2(1f / rx, dev / (refRatio * ry));
        else if (refRatio < dev) s = new Vector2(refRatio / (dev * rx), 1f / ry);
        else s = new Vector2(1f / rx, 1f / ry);
        mScreenScale = new Vector3(s.x, s.y, 1f);
        Refresh();
    }
}
