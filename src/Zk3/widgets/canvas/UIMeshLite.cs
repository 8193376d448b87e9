using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// A ready-made mesh shown as a canvas graphic with its own vertex colours. While its texture sits
/// in the runtime atlas it draws a copy of the mesh whose texture coordinates point into the atlas.
/// </summary>
public class UIMeshLite : MaskableGraphic, IAssetApplySpecify, IPackable
{
    /// <summary>Meshes above this many vertices are never packed.</summary>
    public const int MAX_PACK_VERTICES = 64000;

    [SavedField] Texture? mTex;
    [SavedField] Mesh? mMesh;
    [SavedField] bool mPackable;
    Texture? mPackTexture;
    Matrix2D mPackMatrix;
    Mesh? mPackMesh;
    readonly List<Vector2> mUVScratch = new();

    public Mesh? mesh
    {
        get => mMesh;
        set
        {
            if (mMesh == value) return;
            mMesh = value;
            RebuildPackMesh();
            SetVerticesDirty();
        }
    }

    /// <summary>The copy with atlas coordinates; none until packed.</summary>
    public Mesh? packMesh => mPackMesh;

    public Texture? texture
    {
        get => mTex;
        set => CanvasPacking.SetTexture(ref mTex, value, mPackable, this, this);
    }

    /// <summary>
    /// Completion hook for a graphic loader (bound to its event from a template): takes the loader's
    /// texture; a loader with none clears only a texture of the loader's own asset name.
    /// </summary>
    public void OnAssetChange(UIGraphicLoader? loader)
    {
        if (loader == null) return;
        var tex = loader.texture;
        if (tex != null) texture = tex;
        else if (mTex != null && mTex.name == loader.assetName) texture = null;
    }

    public bool packable
    {
        get => mPackable;
        set => WidgetPacking.Switch(this, ref mPackable, value);
    }

    bool drawsPacked => mPackable && mPackTexture != null;

    public override Texture mainTexture
    {
        get
        {
            if (drawsPacked) return mPackTexture!;
            if (mTex != null) return mTex;
            var m = m_Material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return null!;
        }
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        if (mPackTexture == atlas && mPackMatrix.Equals(matrix)) return;
        mPackTexture = atlas;
        if (atlas != null)
        {
            bool moved = !mPackMatrix.Equals(matrix);
            mPackMatrix = matrix;
            if (moved || mPackMesh == null) RebuildPackMesh();
        }
        SetVerticesDirty();
        SetMaterialDirty();
    }

    void RebuildPackMesh()
    {
        if (mMesh == null || mPackTexture == null || !drawsPacked) return;
        if (mMesh.vertexCount > MAX_PACK_VERTICES)
        {
            EngineLog.LogError("the UIMeshLite.mesh has to manay vertexCount[" + mMesh.vertexCount + "] can not be packable");
            WidgetPacking.Remove(this);
            mPackTexture = null;
            return;
        }
        if (mPackMesh == null) mPackMesh = new Mesh { name = mMesh.name + " (packed)" };
        else mPackMesh.Clear();
        var v = mMesh.vertices;
        if (v.Length > 0) mPackMesh.vertices = v;
        var tris = mMesh.triangles;
        if (tris.Length > 0) mPackMesh.triangles = tris;
        var normals = mMesh.normals;
        if (normals.Length > 0) mPackMesh.normals = normals;
        var uv = mMesh.uv;
        if (uv.Length > 0)
        {
            mUVScratch.Clear();
            foreach (var u in uv) mUVScratch.Add(mPackMatrix.MultiplyPoint2x3(u));
            mPackMesh.SetUVs(0, mUVScratch);
        }
    }

    protected override void UpdateGeometry()
    {
        if (mMesh == null)
        {
            canvasRenderer.Clear();
            return;
        }
        canvasRenderer.SetMesh(drawsPacked && mPackMesh != null ? mPackMesh : mMesh);
    }

    public override void SetNativeSize()
    {
        if (mMesh == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        var size = mMesh.bounds.size;
        rt.sizeDelta = new Vector2(size.x, size.y);
    }

    protected override void OnEnable()
    {
        if (mPackable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (mPackable) WidgetPacking.Remove(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (mPackMesh != null) Destroy(mPackMesh);
        mPackMesh = null;
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => mTex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
