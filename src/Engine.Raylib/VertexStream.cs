using System.Runtime.InteropServices;
using Raylib_cs;

namespace Orix.Engine.Raylib;

/// <summary>
/// Collects indexed triangles of one texture and draws them with one buffer upload and one draw call,
/// instead of a native call per vertex through rlgl's immediate mode. Drawing uses the shader,
/// projection, blend and scissor in effect when <see cref="Flush"/> runs.
/// </summary>
internal sealed unsafe class VertexStream : IDisposable
{
    // Indices are 16-bit, so one draw addresses at most this many vertices.
    private const int VertexCapacity = 8192, IndexCapacity = VertexCapacity * 3;
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private static readonly int s_stride = sizeof(DrawVertex);
    private static readonly int s_uvOffset = (int)Marshal.OffsetOf<DrawVertex>(nameof(DrawVertex.uv));
    private static readonly int s_colorOffset = (int)Marshal.OffsetOf<DrawVertex>(nameof(DrawVertex.color));

    private readonly DrawVertex[] _vertices = new DrawVertex[VertexCapacity];
    private readonly ushort[] _indices = new ushort[IndexCapacity];
    private int _vertexCount, _indexCount;
    private uint _vao, _vbo, _ebo;
    private bool _created;

    /// <summary>The texture the pending triangles sample; changing it draws them first.</summary>
    public uint Texture { get; private set; }

    public void SetTexture(uint texture, Raylib_cs.Shader shader)
    {
        if (texture == Texture) return;
        Flush(shader);
        Texture = texture;
    }

    /// <summary>Adds triangles whose indices are known to fit the vertices; full buffers are drawn on the way.</summary>
    public void Add(ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, bool quarterTurn, Raylib_cs.Shader shader)
    {
        if (vertices.Length <= VertexCapacity && indices.Length <= IndexCapacity)
        {
            if (_vertexCount + vertices.Length > VertexCapacity || _indexCount + indices.Length > IndexCapacity)
                Flush(shader);
            var baseIndex = _vertexCount;
            var dst = _vertices.AsSpan(_vertexCount, vertices.Length);
            vertices.CopyTo(dst);
            if (quarterTurn) TurnQuarter(dst);
            _vertexCount += vertices.Length;
            var idx = _indices.AsSpan(_indexCount, indices.Length);
            for (var i = 0; i < idx.Length; i++) idx[i] = (ushort)(baseIndex + indices[i]);
            _indexCount += indices.Length;
            return;
        }
        // Too large for one draw: each triangle takes its own three corners.
        for (var t = 0; t + 2 < indices.Length; t += 3)
        {
            if (_vertexCount + 3 > VertexCapacity || _indexCount + 3 > IndexCapacity) Flush(shader);
            for (var k = 0; k < 3; k++)
            {
                _vertices[_vertexCount] = vertices[indices[t + k]];
                if (quarterTurn) TurnQuarter(_vertices.AsSpan(_vertexCount, 1));
                _indices[_indexCount++] = (ushort)_vertexCount++;
            }
        }
    }

    // The point (s, t) shows the source at (t, 1 − s): the texture turns a quarter counter-clockwise.
    private static void TurnQuarter(Span<DrawVertex> vertices)
    {
        foreach (ref var v in vertices) v.uv = new Vector2(v.uv.y, 1f - v.uv.x);
    }

    /// <summary>Draws what is pending with the given shader (rlgl's current one) and empties the stream.</summary>
    public void Flush(Raylib_cs.Shader shader)
    {
        if (_indexCount == 0)
        {
            _vertexCount = 0;
            return;
        }
        Create();
        var hasVao = Rlgl.EnableVertexArray(_vao);
        fixed (DrawVertex* v = _vertices) Rlgl.UpdateVertexBuffer(_vbo, v, _vertexCount * s_stride, 0);
        fixed (ushort* i = _indices) Rlgl.UpdateVertexBufferElements(_ebo, i, _indexCount * sizeof(ushort), 0);
        Rlgl.EnableShader(shader.Id);
        var shaderLocs = shader.Locs;
        // Same attribute layout for every shader: the locations come from the one in use. Only x and y
        // are sent (z reads 0), as depth plays no part in 2D drawing and must not clip anything away.
        Attribute(shaderLocs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute(shaderLocs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, s_uvOffset);
        Attribute(shaderLocs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, s_colorOffset);
        // rlgl's matrices follow its own multiplication order: modelview first, then projection.
        var mvp = System.Numerics.Matrix4x4.Multiply(Rlgl.GetMatrixProjection(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(shaderLocs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = new System.Numerics.Vector4(1, 1, 1, 1);
        Rlgl.SetUniform(shaderLocs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(shaderLocs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(Texture);
        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableTexture();
        if (hasVao) Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        _vertexCount = 0;
        _indexCount = 0;
    }

    private static void Attribute(int location, int size, int type, bool normalized, int offset)
    {
        if (location < 0) return;
        Rlgl.SetVertexAttribute((uint)location, size, type, normalized, s_stride, offset);
        Rlgl.EnableVertexAttribute((uint)location);
    }

    // The buffers are made on first use, once the GL context surely exists.
    private void Create()
    {
        if (_created) return;
        _created = true;
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, VertexCapacity * s_stride, true);
        _ebo = Rlgl.LoadVertexBufferElement(null, IndexCapacity * sizeof(ushort), true);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
    }

    /// <summary>Forgets pending triangles and the texture (a new frame or target starts clean).</summary>
    public void Reset()
    {
        _vertexCount = 0;
        _indexCount = 0;
        Texture = 0;
    }

    public void Dispose()
    {
        if (!_created) return;
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        Rlgl.UnloadVertexBuffer(_vbo);
        Rlgl.UnloadVertexBuffer(_ebo);
        _created = false;
        _vao = _vbo = _ebo = 0;
    }
}
