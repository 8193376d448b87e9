namespace Orix.Engine.Toolkit;

/// <summary>A text widget: a dynamic engine font or a bitmap font, colour markup, wrapping, overflow and shadow or outline.</summary>
public class UILabel : UIWidget
{
    public enum Overflow { ShrinkContent = 0, ClampContent = 1, ResizeFreely = 2, ResizeHeight = 3 }

    public enum Effect { None = 0, Shadow = 1, Outline = 2, Outline8 = 3 }

    [SavedField] Font? mTrueTypeFont;
    [SavedField] UIFont? mFont;
    [SavedField] string mText = "";
    [SavedField] int mFontSize = 16;
    [SavedField] Overflow mOverflow = Overflow.ShrinkContent;
    [SavedField] int mMaxLineCount;
    [SavedField] bool mEncoding = true;
    [SavedField] Effect mEffectStyle = Effect.None;
    [SavedField] Color mEffectColor = Color.black;
    [SavedField] Vector2 mEffectDistance = Vector2.one;
    public int spacingX, spacingY;

    /// <summary>With <see cref="Overflow.ResizeFreely"/>: the width above which the text wraps and the label grows in height instead (0: no limit).</summary>
    [SavedField] int mOverflowWidth;

    public int overflowWidth
    {
        get => mOverflowWidth;
        set { value = Math.Max(0, value); if (mOverflowWidth != value) { mOverflowWidth = value; MarkTextChanged(); } }
    }

    string mProcessedText = "";
    Vector2 mPrintedSize;
    float mScale = 1f;
    bool mProcessed;

    static readonly (int X, int Y)[] s_shadow = { (1, -1) };
    static readonly (int X, int Y)[] s_outline = { (1, -1), (-1, 1), (1, 1), (-1, -1) };
    static readonly (int X, int Y)[] s_outline8 = { (1, -1), (-1, 1), (1, 1), (-1, -1), (1, 0), (-1, 0), (0, 1), (0, -1) };

    public string text
    {
        get => mText;
        set { value ??= ""; if (mText != value) { mText = value; MarkTextChanged(); } }
    }

    public Font? trueTypeFont
    {
        get => mTrueTypeFont;
        set { if (mTrueTypeFont != value) { RemoveFromPanel(); mTrueTypeFont = value; mFont = null; MarkTextChanged(); CreatePanel(); } }
    }

    public UIFont? bitmapFont
    {
        get => mFont;
        set { if (mFont != value) { RemoveFromPanel(); mFont = value; mTrueTypeFont = null; MarkTextChanged(); CreatePanel(); } }
    }

    public int fontSize
    {
        get => mFontSize;
        set { value = Math.Clamp(value, 0, 256); if (mFontSize != value) { mFontSize = value; MarkTextChanged(); } }
    }

    public Overflow overflowMethod
    {
        get => mOverflow;
        set { if (mOverflow != value) { mOverflow = value; MarkTextChanged(); } }
    }

    public int maxLineCount
    {
        get => mMaxLineCount;
        set { if (mMaxLineCount != value) { mMaxLineCount = Math.Max(0, value); MarkTextChanged(); } }
    }

    public bool supportEncoding
    {
        get => mEncoding;
        set { if (mEncoding != value) { mEncoding = value; MarkTextChanged(); } }
    }

    public Effect effectStyle
    {
        get => mEffectStyle;
        set { if (mEffectStyle != value) { mEffectStyle = value; MarkAsChanged(); } }
    }

    public Color effectColor
    {
        get => mEffectColor;
        set { if (mEffectColor != value) { mEffectColor = value; MarkAsChanged(); } }
    }

    public Vector2 effectDistance
    {
        get => mEffectDistance;
        set { if (mEffectDistance != value) { mEffectDistance = value; MarkAsChanged(); } }
    }

    /// <summary>The text as printed: wrapped and cut to the lines that fit.</summary>
    public string processedText { get { ProcessText(); return mProcessedText; } }

    /// <summary>Size of the printed text in local units.</summary>
    public Vector2 printedSize { get { ProcessText(); return mPrintedSize; } }

    public override Material? material
    {
        get
        {
            if (mMaterial != null) return mMaterial;
            if (mFont != null) return mFont.material;
            return mTrueTypeFont != null ? mTrueTypeFont.material : null;
        }
        set => base.material = value;
    }

    public override Texture? mainTexture
    {
        get
        {
            if (mFont != null) return mFont.texture;
            if (mTrueTypeFont != null) return mTrueTypeFont.texture;
            return base.mainTexture;
        }
        set => throw new NotSupportedException("A label draws with its font's texture");
    }

    public override bool premultipliedAlpha => mFont != null && mFont.premultipliedAlpha;

    /// <summary>The text is laid out again before the next fill.</summary>
    void MarkTextChanged()
    {
        mProcessed = false;
        MarkAsChanged();
    }

    public override void MarkAsChanged()
    {
        base.MarkAsChanged();
    }

    /// <summary>Sets up the shared printing state for this label.</summary>
    void Setup(float scale, int w, int h)
    {
        UIText.bitmapFont = mFont;
        UIText.dynamicFont = mTrueTypeFont;
        UIText.fontSize = mFontSize;
        UIText.fontScale = scale;
        UIText.spacingX = spacingX * scale;
        UIText.spacingY = spacingY * scale;
        UIText.rectWidth = w;
        UIText.rectHeight = h;
        UIText.maxLines = mMaxLineCount;
        UIText.encoding = mEncoding;
        if (mTrueTypeFont != null) mTrueTypeFont.RequestCharactersInTexture(UIText.StripSymbols(mText) + " ", mFontSize);
    }

    /// <summary>Wraps the text, shrinking it or resizing the widget as the overflow kind says.</summary>
    public void ProcessText()
    {
        if (mProcessed) return;
        mProcessed = true;
        if (mFont == null && mTrueTypeFont == null) { mProcessedText = ""; mPrintedSize = Vector2.zero; return; }
        bool freeW = mOverflow == Overflow.ResizeFreely, freeH = mOverflow is Overflow.ResizeFreely or Overflow.ResizeHeight;
        int w = freeW ? (mOverflowWidth > 0 ? mOverflowWidth : 1000000) : mWidth, h = freeH ? 1000000 : mHeight;
        mScale = 1f;
        for (;;)
        {
            Setup(mScale, w, h);
            bool fits = UIText.WrapText(mText, out mProcessedText);
            if (fits || mOverflow != Overflow.ShrinkContent || mScale <= 0.05f) break;
            mScale -= 0.05f;
        }
        mPrintedSize = UIText.CalculatePrintedSize(mProcessedText);
        UIText.Clear();
        if (freeW) mWidth = Math.Max(minWidth, (int)MathF.Ceiling(mPrintedSize.x));
        if (freeH) mHeight = Math.Max(minHeight, (int)MathF.Ceiling(mPrintedSize.y));
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        ProcessText();
        width = Math.Max(minWidth, (int)MathF.Ceiling(mPrintedSize.x));
        height = Math.Max(minHeight, (int)MathF.Ceiling(mPrintedSize.y));
    }

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        mProcessed = false;
        ProcessText();
        if (mProcessedText.Length == 0) return;
        Setup(mScale, mWidth, mHeight);
        var tint = mColor;
        tint.a = finalAlpha;
        UIText.tint = tint;
        int start = verts.Count;
        UIText.Print(mProcessedText, verts, uvs, cols);
        UIText.Clear();
        // Place the block by the pivot inside the widget's rectangle.
        var v = drawingDimensions;
        var p = pivotOffset;
        float dx = v.x + (mWidth - mPrintedSize.x) * p.x, dy = v.w - (mHeight - mPrintedSize.y) * (1f - p.y);
        for (int i = start; i < verts.Count; i++) { var q = verts[i]; verts[i] = new Vector3(MathF.Round(q.x + dx), MathF.Round(q.y + dy), 0f); }
        AddEffect(verts, uvs, cols, start);
    }

    /// <summary>Copies of the glyphs in the effect colour, drawn below the text.</summary>
    void AddEffect(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, int start)
    {
        var offsets = mEffectStyle switch { Effect.Shadow => s_shadow, Effect.Outline => s_outline, Effect.Outline8 => s_outline8, _ => null };
        if (offsets is null) return;
        int count = verts.Count - start;
        var gv = verts.GetRange(start, count); var gu = uvs.GetRange(start, count); var gc = cols.GetRange(start, count);
        var ev = new List<Vector3>(); var eu = new List<Vector2>(); var ec = new List<Color32>();
        var c = mEffectColor;
        c.a *= finalAlpha;
        foreach (var (ox, oy) in offsets)
            for (int i = 0; i < count; i++)
            {
                ev.Add(gv[i] + new Vector3(ox * mEffectDistance.x, oy * mEffectDistance.y, 0f));
                eu.Add(gu[i]);
                var a = c; a.a *= ((Color)gc[i]).a;
                ec.Add(a);
            }
        verts.RemoveRange(start, count); uvs.RemoveRange(start, count); cols.RemoveRange(start, count);
        verts.AddRange(ev); uvs.AddRange(eu); cols.AddRange(ec);
        verts.AddRange(gv); uvs.AddRange(gu); cols.AddRange(gc);
    }

    /// <summary>Sets up the shared text-printing state for this label's processed text (drop it with <see cref="UIText.Clear"/>).</summary>
    public void SetupPrintingState()
    {
        ProcessText();
        Setup(mScale, mWidth, mHeight);
    }

    /// <summary>Moves printed positions by the offset the fill places the text with (the pivot inside the rectangle).</summary>
    public void ApplyOffset(List<Vector3> verts, int start)
    {
        ProcessText();
        var v = drawingDimensions;
        var p = pivotOffset;
        float dx = v.x + (mWidth - mPrintedSize.x) * p.x, dy = v.w - (mHeight - mPrintedSize.y) * (1f - p.y);
        for (int i = start; i < verts.Count; i++) { var q = verts[i]; verts[i] = new Vector3(q.x + dx, q.y + dy, q.z); }
    }

    /// <summary>Index into the processed text of the character nearest a world point, or −1.</summary>
    public int GetCharacterIndexAtPosition(Vector3 worldPos)
    {
        var local = transform.InverseTransformPoint(worldPos);
        ProcessText();
        var geo = new UIGeometry();
        OnFill(geo.verts, geo.uvs, geo.cols);
        int skip = mEffectStyle switch { Effect.Shadow => 1, Effect.Outline => 4, Effect.Outline8 => 8, _ => 0 } * geo.verts.Count / (1 + (mEffectStyle switch { Effect.Shadow => 1, Effect.Outline => 4, Effect.Outline8 => 8, _ => 0 }));
        string visible = UIText.StripSymbols(mProcessedText).Replace("\n", "");
        int best = -1; float bestD = float.MaxValue;
        int glyph = 0;
        for (int q = skip; q + 3 < geo.verts.Count; q += 4, glyph++)
        {
            var a = geo.verts[q]; var b = geo.verts[q + 2];
            float cx = (a.x + b.x) * 0.5f, cy = (a.y + b.y) * 0.5f;
            float d = (cx - local.x) * (cx - local.x) + (cy - local.y) * (cy - local.y);
            if (d < bestD) { bestD = d; best = glyph; }
        }
        return best < visible.Length ? best : -1;
    }
}
