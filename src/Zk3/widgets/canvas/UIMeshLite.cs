/*
 * Shows a mesh by handing it straight to the canvas renderer, without building vertices itself.
 * OnPackTexture stores the atlas page and matrix and RebuildPackMesh writes remapped coordinates
 * into a private copy. UpdateGeometry then chooses between the copy and the source mesh, and
 * mainTexture chooses the matching texture. Both choices rest on drawsPacked, so a change to that
 * condition affects geometry and texture together.
 */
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

    [SavedField("mTex")] Texture? _tex;
    [SavedField("mMesh")] Mesh? _mesh;
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;
    Mesh? _packMesh;
    readonly List<Vector2> _uvScratch = new();

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            RebuildPackMesh();
            SetVerticesDirty();
        }
    }

    /// <summary>The copy with atlas coordinates; none until packed.</summary>
    public Mesh? packMesh => _packMesh;

    public Texture? texture
    {
        get => _tex;
        set => CanvasPacking.SetTexture(ref _tex, value, _packable, this, this);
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
        else if (_tex != null && _tex.name == loader.assetName) texture = null;
    }

    public bool packable
    {
        get => _packable;
        set => WidgetPacking.Switch(this, ref _packable, value);
    }

    /// <summary>
    /// Both conditions matter: with packing switched off the widget goes back to its own texture
    /// even if a page is still stored.
    /// </summary>
    bool drawsPacked => _packable && _packTexture != null;

    public override Texture mainTexture
    {
        get
        {
            if (drawsPacked) return _packTexture!;
            if (_tex != null) return _tex;
            var m = _material;
            if (m != null && m.mainTexture is { } t && t != null) return t;
            return null!;
        }
    }

    public void OnPackTexture(Texture? atlas, Matrix2D matrix)
    {
        // A repeated notice with the same page and matrix costs neither a mesh copy nor a redraw.
        if (_packTexture == atlas && _packMatrix.Equals(matrix)) return;
        _packTexture = atlas;
        if (atlas != null)
        {
            // Compared before the stored matrix is overwritten, otherwise the move would go
            // unseen. The null test below covers a first pack whose matrix happens to equal the
            // stored one.
            bool moved = !_packMatrix.Equals(matrix);
            _packMatrix = matrix;
            if (moved || _packMesh == null) RebuildPackMesh();
        }
        SetVerticesDirty();
        SetMaterialDirty();
    }

    void RebuildPackMesh()
    {
        if (_mesh == null || _packTexture == null || !drawsPacked) return;
        // A mesh of exactly 64000 vertices is still copied; at 64001 the widget leaves the packer
        // and drops the page, so drawsPacked turns false and the source mesh is drawn.
        if (_mesh.vertexCount > MAX_PACK_VERTICES)
        {
            EngineLog.LogError("the UIMeshLite.mesh has to manay vertexCount[" + _mesh.vertexCount + "] can not be packable");
            WidgetPacking.Remove(this);
            _packTexture = null;
            return;
        }
        // One copy is kept and refilled on each rebuild, so an atlas move creates no new mesh
        // object.
        if (_packMesh == null) _packMesh = new Mesh { name = _mesh.name + " (packed)" };
        else _packMesh.Clear();
        // Vertices go in before triangles because the triangles index into them.
        var v = _mesh.vertices;
        if (v.Length > 0) _packMesh.vertices = v;
        var tris = _mesh.triangles;
        if (tris.Length > 0) _packMesh.triangles = tris;
        var normals = _mesh.normals;
        if (normals.Length > 0) _packMesh.normals = normals;
        var uv = _mesh.uv;
        if (uv.Length > 0)
        {
            _uvScratch.Clear();
            // Each coordinate goes through the atlas matrix: with a scale of 0.5 and an offset of
            // 0.25, a source value of 1 becomes 0.75.
            foreach (var u in uv) _uvScratch.Add(_packMatrix.MultiplyPoint2x3(u));
            _packMesh.SetUVs(0, _uvScratch);
        }
    }

    protected override void UpdateGeometry()
    {
        if (_mesh == null)
        {
            // Without this the renderer would go on showing the last mesh it was given.
            canvasRenderer.Clear();
            return;
        }
        canvasRenderer.SetMesh(drawsPacked && _packMesh != null ? _packMesh : _mesh);
    }

    public override void SetNativeSize()
    {
        if (_mesh == null) return;
        var rt = rectTransform;
        // With both anchors at one point, sizeDelta is the absolute size, so bounds of 120 by 40
        // give a rectangle of 120 by 40. Depth is ignored.
        rt.anchorMax = rt.anchorMin;
        var size = _mesh.bounds.size;
        rt.sizeDelta = new Vector2(size.x, size.y);
    }

    protected override void OnEnable()
    {
        if (_packable) WidgetPacking.Add(this);
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_packable) WidgetPacking.Remove(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // This widget creates the copy and so destroys it; the source mesh is only referenced and
        // is left alone.
        if (_packMesh != null) Destroy(_packMesh);
        _packMesh = null;
    }

    public string assetFieldName => "mTex";

    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTex", ref from, to, () => _tex, t => texture = t)
        || CanvasAssetFields.ApplyMaterial(this, field, ref from, to);
}
