using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>An image that takes its sprite by name from a <see cref="UIAtlas"/>, refreshed when the atlas is replaced.</summary>
public class UIImage : Image, IAtlasHolder, IPackable, IAssetApplySpecify
{
    public const string FIELD_ATLAS = "mAtlas";

    static UIVertex _VERTEX;

    [SavedField] UIAtlas? mAtlas;
    [SavedField] string mSpriteName = "";
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;

    public UIAtlas? atlas
    {
        get => mAtlas != null ? mAtlas : null;
        set
        {
            if (mAtlas == value) return;
            if (mAtlas != null) mAtlas.UnRegister(this);
            mAtlas = value;
            if (mAtlas != null && isActiveAndEnabled) mAtlas.Register(this);
            UpdateAtlasSprite();
        }
    }

    public string spriteName
    {
        get => mSpriteName;
        set
        {
            if (mSpriteName == value) return;
            mSpriteName = value;
            UpdateAtlasSprite();
        }
    }

    public void UpdateAtlasSprite()
    {
        if (mAtlas != null) sprite = mAtlas.GetSprite(mSpriteName);
    }

    public bool packable { get => mPackable; set => WidgetPacking.Switch(this, ref mPackable, value); }

    /// <summary>The image's own texture: what packing takes.</summary>
    public Texture? texture => base.mainTexture;

    public override Texture mainTexture => mPackable && mPackTexture != null ? mPackTexture : base.mainTexture;

    public void OnPackTexture(Texture? tex, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref mPackTexture, ref mPackMatrix, tex, matrix);
    }

    public override void SetAllDirty()
    {
        base.SetAllDirty();
        if (sprite == null) UpdateAtlasSprite();
        if (mPackable) WidgetPacking.Add(this);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        if (!mPackable || mPackTexture == null) return;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref _VERTEX, i);
            _VERTEX.uv0 = mPackMatrix.MultiplyPoint2x3(_VERTEX.uv0);
            vh.SetUIVertex(_VERTEX, i);
        }
    }

    protected override void OnEnable()
    {
        UpdateAtlasSprite();
        if (mPackable) WidgetPacking.Add(this);
        base.OnEnable();
        if (mAtlas != null) mAtlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
        if (mAtlas != null) mAtlas.UnRegister(this);
    }

    public string assetFieldName => FIELD_ATLAS;

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, FIELD_ATLAS, ref from, to, () => atlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
