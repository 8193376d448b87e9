using Raylib_cs;
using BlendMode = Orix.Engine.BlendMode;
using RlBlend = Raylib_cs.BlendMode;

namespace Orix.Engine.Raylib;

/// <summary>
/// Drawing in engine space (y-up, pixels of the current target) with rlgl's projection, blend, scissor
/// and shaders. Triangles of one texture collect in a vertex stream and go to the GPU as one draw
/// call when the texture, blend or clip changes.
/// </summary>
public sealed unsafe class RlglDrawer : IDisposable
{
    private SoftClipShader? _softClip;
    private bool _softClipTried;
    private BlendMode _blend = BlendMode.Alpha;
    private ClipRegion? _clip;
    private int _targetWidth, _targetHeight;
    private bool _softActive;

    /// <summary>Number of times the batch was flushed for a state change since the last Begin (for tests and benchmarks).</summary>
    public int StateFlushes { get; private set; }

    /// <summary>Whether a soft clip shader is available on this GL.</summary>
    public bool HasSoftClip => SoftClip != null;

    private SoftClipShader? SoftClip
    {
        get
        {
            if (!_softClipTried)
            {
                _softClipTried = true;
                _softClip = SoftClipShader.Load();
            }
            return _softClip;
        }
    }

    /// <summary>Sets y-up projection for a target of the given size (the window or a bound render texture).</summary>
    public void Begin(int width, int height)
    {
        Close();
        _targetWidth = width;
        _targetHeight = height;
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        // Bottom 0, top height: engine y-up lands on GL's own bottom-left origin, for the window and render textures alike.
        Rlgl.Ortho(0, width, 0, height, -1, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        StateFlushes = 0;
        _blend = BlendMode.Alpha;
        ApplyBlend(_blend);
        _clip = null;
        _softActive = false;
        Rlgl.DisableScissorTest();
        _stream.Reset();
    }

    /// <summary>Flushes what is pending and puts rlgl back in its default state.</summary>
    public void End()
    {
        Close();
        Rlgl.DrawRenderBatchActive();
        if (_softActive) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
        _softActive = false;
        Rlgl.DisableScissorTest();
        ApplyBlend(BlendMode.Alpha);
        _blend = BlendMode.Alpha;
        _clip = null;
        Rlgl.SetTexture(0);
    }

    public void SetState(BlendMode blend, ClipRegion? clip)
    {
        if (blend == _blend && clip == _clip) return;
        Close();
        Rlgl.DrawRenderBatchActive();
        StateFlushes++;
        if (blend != _blend) ApplyBlend(blend);
        _blend = blend;
        if (clip != _clip) ApplyClip(clip, blend);
        else if (_softActive) SoftClip!.SetClip(clip!.Value.XMin, clip.Value.YMin, clip.Value.XMax, clip.Value.YMax, clip.Value.SoftX, clip.Value.SoftY, blend == BlendMode.Premultiplied);
        _clip = clip;
    }

    private void ApplyClip(ClipRegion? clip, BlendMode blend)
    {
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            if (_softActive) Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            _softActive = false;
            return;
        }
        // GL's scissor has its origin at the bottom left, like engine space.
        var x0 = (int)MathF.Floor(Math.Clamp(c.XMin, 0, _targetWidth));
        var y0 = (int)MathF.Floor(Math.Clamp(c.YMin, 0, _targetHeight));
        var x1 = (int)MathF.Ceiling(Math.Clamp(c.XMax, 0, _targetWidth));
        var y1 = (int)MathF.Ceiling(Math.Clamp(c.YMax, 0, _targetHeight));
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        var soft = c.IsSoft ? SoftClip : null;
        if (soft != null)
        {
            Rlgl.SetShader(soft.Shader.Id, soft.Shader.Locs);
            soft.SetClip(c.XMin, c.YMin, c.XMax, c.YMax, c.SoftX, c.SoftY, blend == BlendMode.Premultiplied);
            _softActive = true;
        }
        else if (_softActive)
        {
            Rlgl.SetShader(Rlgl.GetShaderIdDefault(), Rlgl.GetShaderLocsDefault());
            _softActive = false;
        }
    }

    private static void ApplyBlend(BlendMode blend)
    {
        switch (blend)
        {
            case BlendMode.Premultiplied: Rlgl.SetBlendMode(RlBlend.AlphaPremultiply); break;
            case BlendMode.Additive: Rlgl.SetBlendMode(RlBlend.Additive); break;
            case BlendMode.Copy:
                // One, zero: the source replaces the target.
                Rlgl.SetBlendFactors(1, 0, 0x8006);
                Rlgl.SetBlendMode(RlBlend.Custom);
                break;
            default: Rlgl.SetBlendMode(RlBlend.Alpha); break;
        }
    }

    /// <summary>
    /// Adds indexed triangles drawn with the texture (0 for the plain white texture). With
    /// <paramref name="quarterTurn"/> the texture turns a quarter counter-clockwise: source (u, v) lands at (1 − v, u).
    /// </summary>
    public void Triangles(uint textureId, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, bool quarterTurn = false)
    {
        for (var i = 0; i < indices.Length - indices.Length % 3; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentOutOfRangeException(nameof(indices), $"index {indices[i]} at {i} is outside the {vertices.Length} vertices");
        TrianglesChecked(textureId, vertices, indices, quarterTurn);
    }

    /// <summary><see cref="Triangles"/> for indices already known to fit the vertices.</summary>
    internal void TrianglesChecked(uint textureId, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, bool quarterTurn)
    {
        var count = indices.Length - indices.Length % 3;
        if (count == 0) return;
        var texture = textureId == 0 ? Rlgl.GetTextureIdDefault() : textureId;
        var shader = CurrentShader();
        _stream.SetTexture(texture, shader);
        _stream.Add(vertices, indices[..count], quarterTurn, shader);
    }

    private readonly VertexStream _stream = new();

    // The shader the pending triangles are drawn with: the soft clip one while a soft clip is set.
    private Raylib_cs.Shader CurrentShader() => _softActive
        ? SoftClip!.Shader
        : new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };

    /// <summary>Sends what is pending to the GPU (before reading pixels back or freeing a texture).</summary>
    public void Flush()
    {
        Close();
        Rlgl.DrawRenderBatchActive();
    }

    // Draws the pending triangles so that state can change.
    private void Close()
    {
        _stream.Flush(CurrentShader());
    }

    public void Dispose()
    {
        _stream.Reset();
        _stream.Dispose();
        _softClip?.Dispose();
        _softClip = null;
        _softClipTried = false;
    }
}
