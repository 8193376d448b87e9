using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>A raw-texture graphic that may draw its texture from the runtime texture atlas.</summary>
public class UIRawImage : MaskableGraphic, IPackable, IAssetApplySpecify
{
    public const string FIELD_TEXTURE = "mTex";

    [SavedField] Texture? mTex;
    [SavedField] Rect mUVRect = new(0f, 0f, 1f, 1f);
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;

    public Texture? texture
    {
        get => mTex != null ? mTex : null;
        set
        {
            if (mTex == value) return;
            mTex = value;
            if (mPackable && WidgetPacking.Add(this)) return;
            SetVerticesDirty();
            SetMaterialDirty();
        }
    }

    public Rect uvRect
    {
        get => mUVRect;
        set
        {
            if (mUVRect == value) return;
            mUVRect = value;
            SetVerticesDirty();
        }
    }

    public bool packable { get => mPackable; set => WidgetPacking.Switch(this, ref mPackable, value); }

    /// <summary>The atlas page while packed, else the texture, else the material's, else the shared default.</summary>
    public override Texture mainTexture
    {
        get
        {
            if (mPackable && mPackTexture != null) return mPackTexture;
            if (mTex != null) return mTex;
            var m = material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return defaultTexture;
        }
    }

    public void OnPackTexture(Texture? tex, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix, tex, matrix);
    }

    public override void SetNativeSize()
    {
        if (mTex == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(MathF.Round(mUVRect.width * mTex.width, MidpointRounding.ToEven),
            MathF.Round(mUVRect.height * mTex.height, MidpointRounding.ToEven));
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var tex = mainTexture;
        if (tex == null) return;
        var r = GetPixelAdjustedRect();
        var u = mPackable && mPackTexture != null && tex == mPackTexture ? mPackMatrix.MultiplyRect(mUVRect) : mUVRect;
        var texel = tex.texelSize;
        float sx = tex.width * texel.x, sy = tex.height * texel.y;
        u = new Rect(u.x * sx, u.y * sy, u.width * sx, u.height * sy);
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(u.xMin, u.yMin));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(u.xMin, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(u.xMax, u.yMax));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(u.xMax, u.yMin));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (mPackable && mTex != null) WidgetPacking.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
    }

    public string assetFieldName => FIELD_TEXTURE;

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, FIELD_TEXTURE, ref from, to, () => texture, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
