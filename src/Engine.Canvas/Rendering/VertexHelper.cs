namespace Orix.Engine.Canvas;

/// <summary>
/// The mesh builder a graphic fills: vertices and triangles under construction. Graphics clear it,
/// add vertices and triangles, and mesh modifiers read vertices back and rewrite them.
/// </summary>
public sealed class VertexHelper : IDisposable
{
    readonly List<Vector3> _positions = new();
    readonly List<Color32> _colors = new();
    readonly List<Vector2> _uv0 = new();
    readonly List<int> _indices = new();

    public VertexHelper() { }

    /// <summary>Starts from a mesh's vertices, colours, first UVs and triangles.</summary>
    public VertexHelper(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var v = mesh.vertices;
        var c = mesh.colors32;
        var uv = mesh.uv;
        for (int i = 0; i < v.Length; i++)
        {
            _positions.Add(v[i]);
            _colors.Add(i < c.Length ? c[i] : new Color32(255, 255, 255, 255));
            _uv0.Add(i < uv.Length ? uv[i] : Vector2.zero);
        }
        _indices.AddRange(mesh.triangles);
    }

    public int currentVertCount => _positions.Count;

    public int currentIndexCount => _indices.Count;

    public void Clear()
    {
        _positions.Clear();
        _colors.Clear();
        _uv0.Clear();
        _indices.Clear();
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        CheckIndex(i);
        vertex.position = _positions[i];
        vertex.color = _colors[i];
        vertex.uv0 = _uv0[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        CheckIndex(i);
        _positions[i] = vertex.position;
        _colors[i] = vertex.color;
        _uv0[i] = vertex.uv0;
    }

    void CheckIndex(int i)
    {
        if ((uint)i >= (uint)_positions.Count)
            throw new ArgumentOutOfRangeException(nameof(i), i, $"Vertex index outside the {_positions.Count} vertices built.");
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0)
    {
        _positions.Add(position);
        _colors.Add(color);
        _uv0.Add(uv0);
    }

    public void AddVert(UIVertex v) => AddVert(v.position, v.color, v.uv0);

    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        _indices.Add(idx0);
        _indices.Add(idx1);
        _indices.Add(idx2);
    }

    /// <summary>Adds four vertices (bottom-left, top-left, top-right, bottom-right) as triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(UIVertex[] verts)
    {
        if (verts is null || verts.Length < 4) throw new ArgumentException("A quad needs 4 vertices.", nameof(verts));
        int start = currentVertCount;
        for (int i = 0; i < 4; i++) AddVert(verts[i]);
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds a quad from corner positions and UV corners (bottom-left and top-right of each).</summary>
    public void AddQuad(Vector2 posMin, Vector2 posMax, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int start = currentVertCount;
        AddVert(new Vector3(posMin.x, posMin.y), color, new Vector2(uvMin.x, uvMin.y));
        AddVert(new Vector3(posMin.x, posMax.y), color, new Vector2(uvMin.x, uvMax.y));
        AddVert(new Vector3(posMax.x, posMax.y), color, new Vector2(uvMax.x, uvMax.y));
        AddVert(new Vector3(posMax.x, posMin.y), color, new Vector2(uvMax.x, uvMin.y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Writes what was built into <paramref name="mesh"/>, replacing its contents.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Clear();
        mesh.SetVertices(_positions);
        mesh.SetColors(_colors);
        mesh.SetUVs(0, _uv0);
        mesh.SetTriangles(_indices, 0);
        mesh.RecalculateBounds();
    }

    /// <summary>The triangle list as built, for tests and the canvas renderer.</summary>
    public int[] GetIndices() => _indices.ToArray();

    internal void CopyTo(List<UIVertex> vertices, List<int> indices)
    {
        vertices.Clear();
        for (int i = 0; i < _positions.Count; i++) vertices.Add(new UIVertex(_positions[i], _colors[i], _uv0[i]));
        indices.Clear();
        indices.AddRange(_indices);
    }

    public void Dispose() => Clear();
}
