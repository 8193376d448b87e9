namespace Orix.Engine.Canvas;

/// <summary>
/// Holds what one graphic hands the canvas to draw: its built geometry, texture, material, a tint
/// and an alpha. The canvas render step turns it into a draw item each frame.
/// </summary>
public sealed class CanvasRenderer : Component
{
    readonly List<UIVertex> _vertices = new();
    readonly List<int> _indices = new();
    Material? _material;
    Texture? _texture;
    Color _color = Color.white;
    float _alpha = 1f;

    /// <summary>A culled renderer keeps its geometry but draws nothing.</summary>
    public bool cull { get; set; }

    public int materialCount { get; set; } = 1;

    public int vertexCount => _vertices.Count;

    public bool hasGeometry => _indices.Count > 0;

    public void SetAlpha(float alpha) => _alpha = alpha;

    public float GetAlpha() => _alpha;

    public void SetColor(Color color) => _color = color;

    public Color GetColor() => _color;

    public void SetMaterial(Material? material, Texture? texture)
    {
        _material = material;
        _texture = texture;
    }

    public void SetMaterial(Material? material, int index) => _material = material;

    public Material? GetMaterial() => _material;

    public void SetTexture(Texture? texture) => _texture = texture;

    public Texture? GetTexture() => _texture;

    /// <summary>Takes a copy of the built geometry.</summary>
    public void SetMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        vh.CopyTo(_vertices, _indices);
        _meshVersion++;
    }

    /// <summary>Takes a copy of a mesh's vertices, colours, first UVs and triangles.</summary>
    public void SetMesh(Mesh? mesh)
    {
        if (mesh == null) { Clear(); return; }
        using var vh = new VertexHelper(mesh);
        vh.CopyTo(_vertices, _indices);
        _meshVersion++;
    }

    /// <summary>Drops the geometry (nothing is drawn until the next mesh).</summary>
    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
        _meshVersion++;
    }

    /// <summary>The draw item reused frame after frame for this renderer.</summary>
    internal DrawItem? _drawItem;

    // What the draw item's vertices and indices were last made from: the same mesh, placement and tint
    // on an overlay canvas give the same screen vertices, so an unchanged graphic is not redone each frame.
    int _meshVersion;
    Remembered<(int Mesh, Matrix4x4 Matrix, Color Tint)> _drawn;
    // The transform's placement and the pose count it was read at.
    Remembered<long> _placementPose;
    Matrix4x4 _placement;

    /// <summary>The transform's local-to-world matrix, read again only when some transform changed since.</summary>
    internal Matrix4x4 Placement(Transform t)
    {
        if (_placementPose.Changed(Transform.poseVersion)) _placement = t.localToWorldMatrix;
        return _placement;
    }

    /// <summary>Whether the draw item already holds this mesh placed by <paramref name="matrix"/> and tinted by <paramref name="tint"/>.</summary>
    internal bool DrawnAs(in Matrix4x4 matrix, Color tint) => _drawn.Holds((_meshVersion, matrix, tint));

    /// <summary>Notes what the draw item was made from; <paramref name="reusable"/> false when it must be made again next time (a camera placed it).</summary>
    internal void NoteDrawn(in Matrix4x4 matrix, Color tint, bool reusable)
    {
        if (reusable) _drawn.Changed((_meshVersion, matrix, tint));
        else _drawn.Forget();
    }

    public IReadOnlyList<UIVertex> vertices => _vertices;

    public IReadOnlyList<int> indices => _indices;
}
