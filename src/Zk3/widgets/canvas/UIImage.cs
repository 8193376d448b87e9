/*
 * Keeps the image's sprite in step with an atlas and a sprite name, and can draw from a shared
 * pack texture instead of the sprite's own. Setting either one, enabling the image or a notice
 * from the atlas repeats the lookup. While packable, the image adds itself to the packing, which
 * hands back a texture and matrix through OnPackTexture; mainTexture and the mesh then both switch
 * to them.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>An image that takes its sprite by name from a <see cref="UIAtlas"/>, refreshed when the atlas is replaced.</summary>
public class UIImage : Image, IAtlasHolder, IPackable, IAssetApplySpecify
{
    public const string FIELD_ATLAS = "mAtlas";

    static UIVertex s_vertex;

    [SavedField("mAtlas")] UIAtlas? _atlas;
    [SavedField("mSpriteName")] string _spriteName = "";
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;

    public UIAtlas? atlas
    {
        // The engine's null comparison also catches a destroyed atlas, so callers get a plain null
        // for it.
        get => _atlas != null ? _atlas : null;
        set
        {
            if (_atlas == value) return;
            if (_atlas != null) _atlas.UnRegister(this);
            _atlas = value;
            if (_atlas != null && isActiveAndEnabled) _atlas.Register(this);
            UpdateAtlasSprite();
        }
    }

    public string spriteName
    {
        get => _spriteName;
        set
        {
            if (_spriteName == value) return;
            _spriteName = value;
            UpdateAtlasSprite();
        }
    }

    public void UpdateAtlasSprite()
    {
        // Without an atlas the current sprite stays, so one assigned directly is kept.
        if (_atlas != null) sprite = _atlas.GetSprite(_spriteName);
    }

    public bool packable { get => _packable; set => WidgetPacking.Switch(this, ref _packable, value); }

    /// <summary>The image's own texture: what packing takes.</summary>
    public Texture? texture => base.mainTexture;

    /// <summary>
    /// Must switch under the same condition as the UV remapping in OnPopulateMesh, or the
    /// coordinates would belong to the other texture.
    /// </summary>
    public override Texture mainTexture => _packable && _packTexture != null ? _packTexture : base.mainTexture;

    public void OnPackTexture(Texture? tex, Matrix2D matrix)
    {
        CanvasPacking.Repack(this, ref _packTexture, ref _packMatrix, tex, matrix);
    }

    public override void SetAllDirty()
    {
        base.SetAllDirty();
        // Retries a lookup that has found nothing so far.
        if (sprite == null) UpdateAtlasSprite();
        if (_packable) WidgetPacking.Add(this);
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        base.OnPopulateMesh(vh);
        if (!_packable || _packTexture == null) return;
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref s_vertex, i);
            // The base mesh has coordinates for the image's own texture; the matrix carries them
            // into the pack texture.
            s_vertex.uv0 = _packMatrix.MultiplyPoint2x3(s_vertex.uv0);
            vh.SetUIVertex(s_vertex, i);
        }
    }

    protected override void OnEnable()
    {
        UpdateAtlasSprite();
        if (_packable) WidgetPacking.Add(this);
        base.OnEnable();
        if (_atlas != null) _atlas.Register(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) WidgetPacking.Remove(this);
        if (_atlas != null) _atlas.UnRegister(this);
    }

    public string assetFieldName => FIELD_ATLAS;

    /// <summary>
    /// Assigning through the property moves the registration to the new atlas and refreshes the
    /// sprite; the material is tried only when the atlas field did not take the asset.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<UIAtlas>(field, FIELD_ATLAS, ref from, to, () => atlas, a => atlas = a)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
