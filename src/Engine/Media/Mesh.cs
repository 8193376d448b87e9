/*
 * Holds a mesh as five private arrays (positions, texture coordinates, normals, colours, triangle
 * indices) plus a bounding box. Public getters and setters copy the data on the way in and out,
 * while the internal spans expose the stored arrays directly. The list overloads convert to arrays
 * and pass through the same properties, and triangle assignments end in the array form of
 * SetTriangles, which checks them. Vertices must be assigned before the triangles that use them,
 * because indices are checked against the vertex count at that moment.
 */
namespace Orix.Engine;

/// <summary>
/// Triangle geometry with optional per-vertex channels. Channels may be shorter than the vertex
/// array (callers that draw check); triangle indices are checked against the vertices when set.
/// </summary>
public sealed class Mesh : EngineObject
{
    /// <summary>
    /// Setters swap in a whole new array and leave the old one unedited, so a span taken earlier
    /// keeps showing the earlier data.
    /// </summary>
    Vector3[] _vertices = Array.Empty<Vector3>();
    Vector2[] _uv = Array.Empty<Vector2>();
    Vector3[] _normals = Array.Empty<Vector3>();
    Color32[] _colors = Array.Empty<Color32>();
    /// <summary>
    /// Three indices per triangle in one flat list, so the length stays a multiple of 3.
    /// </summary>
    int[] _triangles = Array.Empty<int>();

    public Mesh() { }

    /// <summary>A copy of every channel of <paramref name="source"/>.</summary>
    public Mesh(Mesh source)
    {
        ArgumentNullException.ThrowIfNull(source);
        name = source.name;
        // Fields are filled directly, which skips a second index check and a bounds pass.
        _vertices = (Vector3[])source._vertices.Clone();
        _uv = (Vector2[])source._uv.Clone();
        _normals = (Vector3[])source._normals.Clone();
        _colors = (Color32[])source._colors.Clone();
        _triangles = (int[])source._triangles.Clone();
        // Copied rather than recomputed, since the source's bounds may have been set by hand.
        bounds = source.bounds;
    }

    public int vertexCount => _vertices.Length;

    // Read without copying, for drawing every frame.
    internal ReadOnlySpan<Vector3> vertexSpan => _vertices;
    internal ReadOnlySpan<Vector2> uvSpan => _uv;
    internal ReadOnlySpan<Color32> colorSpan => _colors;
    internal ReadOnlySpan<int> triangleSpan => _triangles;

    /// <summary>
    /// A value set by hand lasts until vertices are assigned, RecalculateBounds runs or Clear is
    /// called.
    /// </summary>
    public Bounds bounds { get; set; }

    /// <summary>Setting vertices recomputes the bounds; a copy is stored and a copy is returned.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
            RecalculateBounds();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set => _uv = value is null ? Array.Empty<Vector2>() : (Vector2[])value.Clone();
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set => _normals = value is null ? Array.Empty<Vector3>() : (Vector3[])value.Clone();
    }

    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set => _colors = value is null ? Array.Empty<Color32>() : (Color32[])value.Clone();
    }

    public Color[] colors
    {
        // Converts from the stored Color32 values, so colours read back carry only that type's
        // precision.
        get
        {
            var c = new Color[_colors.Length];
            for (int i = 0; i < c.Length; i++) c[i] = _colors[i];
            return c;
        }
        set
        {
            if (value is null) { _colors = Array.Empty<Color32>(); return; }
            var c = new Color32[value.Length];
            for (int i = 0; i < c.Length; i++) c[i] = value[i];
            // The new array is known only here, so it is kept without another clone.
            _colors = c;
        }
    }

    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        // Null empties the list here, whereas passing null to SetTriangles throws.
        set => SetTriangles(value ?? Array.Empty<int>());
    }

    /// <summary>
    /// Goes through the property so the bounds are refreshed; a null list throws, unlike a null
    /// array given to the property.
    /// </summary>
    public void SetVertices(List<Vector3> inVertices) => vertices = (inVertices ?? throw new ArgumentNullException(nameof(inVertices))).ToArray();

    public void GetVertices(List<Vector3> results) { results.Clear(); results.AddRange(_vertices); }

    public void SetUVs(int channel, List<Vector2> uvs)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only texture channel 0 is kept.");
        uv = (uvs ?? throw new ArgumentNullException(nameof(uvs))).ToArray();
    }

    public void GetUVs(int channel, List<Vector2> results)
    {
        if (channel != 0) throw new ArgumentOutOfRangeException(nameof(channel), channel, "Only texture channel 0 is kept.");
        results.Clear();
        results.AddRange(_uv);
    }

    public void SetNormals(List<Vector3> inNormals) => normals = (inNormals ?? throw new ArgumentNullException(nameof(inNormals))).ToArray();

    public void SetColors(List<Color32> inColors) => colors32 = (inColors ?? throw new ArgumentNullException(nameof(inColors))).ToArray();

    public void SetColors(List<Color> inColors) => colors = (inColors ?? throw new ArgumentNullException(nameof(inColors))).ToArray();

    public void GetColors(List<Color32> results) { results.Clear(); results.AddRange(_colors); }

    public void SetTriangles(List<int> inTriangles, int submesh = 0) =>
        SetTriangles((inTriangles ?? throw new ArgumentNullException(nameof(inTriangles))).ToArray(), submesh);

    /// <summary>Refuses lists that are not whole triangles or that name a missing vertex; the old triangles stay then.</summary>
    public void SetTriangles(int[] inTriangles, int submesh = 0)
    {
        ArgumentNullException.ThrowIfNull(inTriangles);
        if (submesh != 0) throw new ArgumentOutOfRangeException(nameof(submesh), submesh, "Meshes have one sub-mesh.");
        // An empty list passes and removes the triangles; 4 indices leave a remainder of 1 and are
        // refused.
        if (inTriangles.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}': {inTriangles.Length} indices is not a whole number of triangles.", nameof(inTriangles));
        // The unsigned cast turns -1 into 4294967295, so one comparison rejects both negative and
        // too large indices. With 4 vertices, 0 to 3 pass.
        for (int i = 0; i < inTriangles.Length; i++)
            if ((uint)inTriangles[i] >= (uint)_vertices.Length)
                throw new ArgumentException($"Mesh '{name}': index {inTriangles[i]} at {i} is outside {_vertices.Length} vertices.", nameof(inTriangles));
        // Cloning keeps later edits to the caller's array from slipping past the check.
        _triangles = (int[])inTriangles.Clone();
    }

    public void GetTriangles(List<int> results) { results.Clear(); results.AddRange(_triangles); }

    /// <summary>Empties every channel.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _normals = Array.Empty<Vector3>();
        _colors = Array.Empty<Color32>();
        _triangles = Array.Empty<int>();
        // Reset explicitly, because writing the fields directly bypasses the vertices setter.
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        // Starting from the first vertex instead of zero keeps the origin out of the box: x values
        // 5 and 8 give 5..8, not 0..8.
        Vector3 min = _vertices[0], max = _vertices[0];
        foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var b = new Bounds();
        b.SetMinMax(min, max);
        bounds = b;
    }
}
