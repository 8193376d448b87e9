namespace Orix.Engine;

/// <summary>
/// One batch of textured triangles for a frame, as the canvas and the toolkit produce them.
/// Items are drawn in sort-key order: <see cref="sortLayer"/>, then <see cref="sortOrder"/>
/// (canvas or renderer order), then <see cref="renderQueue"/>, then <see cref="depth"/> (panel /
/// draw-call depth), then the order they were added.
/// </summary>
public sealed class DrawItem
{
    public DrawVertex[] vertices = Array.Empty<DrawVertex>();

    /// <summary>
    /// Triangle list into <see cref="vertices"/>, three per triangle. Whoever edits it in place (rather than
    /// assigning a new array) calls <see cref="IndicesChanged"/>, so the check runs again.
    /// </summary>
    public int[] indices = Array.Empty<int>();

    // What the last successful check saw: the same index array, as edited, over as many vertices is still good.
    int[]? _checkedIndices;
    int _checkedVertexCount = -1, _checkedEdits, _edits;

    /// <summary>Tells the item its <see cref="indices"/> were edited in place.</summary>
    public void IndicesChanged() => _edits++;

    public Texture? texture;
    public Material? material;

    /// <summary>Shader by name, used when there is no material.</summary>
    public string? shaderName;

    /// <summary>Clip rectangle in screen pixels (origin bottom left); none draws unclipped.</summary>
    public Rect? clipRect;

    /// <summary>Fade width in pixels inside the clip rectangle, per axis; zero is a hard clip.</summary>
    public Vector2 clipSoftness;

    public int sortLayer;
    public int sortOrder;
    public int depth;

    /// <summary>The material's queue for renderers; canvas and toolkit items stay in the transparent queue.</summary>
    public int renderQueue = 3000;

    /// <summary>Position in the frame's list, set by <see cref="DrawList.Add"/>; breaks ties.</summary>
    public long sequence { get; internal set; }

    /// <summary>Who made the item (a canvas graphic, a draw call); for tests and debugging.</summary>
    public object? owner;

    public int triangleCount => indices.Length / 3;

    /// <summary>The texture to sample: the item's own, else the material's main texture, else none.</summary>
    public Texture? ResolveTexture() => texture != null ? texture : material != null ? material.mainTexture : null;

    /// <summary>The material's shader, else the named one, else the default UI shader.</summary>
    public Shader ResolveShader()
    {
        if (material != null && material.shader != null) return material.shader;
        if (shaderName is not null && Shader.Find(shaderName) is { } named) return named;
        return Shader.Find("UI/Default")!;
    }

    /// <summary>
    /// Checks that every index names a vertex and the index count is a whole number of triangles;
    /// backends skip items that fail rather than read past the vertex array. The indices are walked only
    /// when they changed since the last good check (another array, an edit, another vertex count).
    /// </summary>
    public bool IsWellFormed(out string error)
    {
        error = "";
        var idx = indices;
        int vertexCount = vertices.Length;
        if (ReferenceEquals(idx, _checkedIndices) && vertexCount == _checkedVertexCount && _edits == _checkedEdits) return true;
        _checkedIndices = null;
        if (idx.Length % 3 != 0) { error = $"{idx.Length} indices is not a whole number of triangles"; return false; }
        for (int i = 0; i < idx.Length; i++)
            if ((uint)idx[i] >= (uint)vertexCount) { error = $"index {idx[i]} at {i} is outside {vertexCount} vertices"; return false; }
        _checkedIndices = idx;
        _checkedVertexCount = vertexCount;
        _checkedEdits = _edits;
        return true;
    }
}
