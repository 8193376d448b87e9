using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>The loaded soft-clip program and its uniform locations.</summary>
internal sealed class SoftClipShader : IDisposable
{
    private readonly Raylib_cs.Shader _shader;
    private readonly int _rectLoc, _softnessLoc, _premultipliedLoc;

    private SoftClipShader(Raylib_cs.Shader shader)
    {
        _shader = shader;
        _rectLoc = RL.GetShaderLocation(shader, "clipRect");
        _softnessLoc = RL.GetShaderLocation(shader, "clipSoftness");
        _premultipliedLoc = RL.GetShaderLocation(shader, "premultiplied");
    }

    public Raylib_cs.Shader Shader => _shader;

    /// <summary>Loads the variant that matches the GL Raylib runs on; null when it does not compile.</summary>
    public static SoftClipShader? Load()
    {
        var version = Rlgl.GetVersion();
        var desktop = version is GlVersion.OpenGl33 or GlVersion.OpenGl43;
        var (vs, fs) = ShaderSources.SoftClip(desktop);
        var shader = RL.LoadShaderFromMemory(vs, fs);
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault()) return null;
        return new SoftClipShader(shader);
    }

    /// <summary>Sets the rectangle (engine space, pixels) and the fade widths; call with the batch flushed.</summary>
    public void SetClip(float xMin, float yMin, float xMax, float yMax, float softX, float softY, bool premultiplied)
    {
        RL.SetShaderValue(_shader, _rectLoc, new System.Numerics.Vector4(xMin, yMin, xMax, yMax), ShaderUniformDataType.Vec4);
        RL.SetShaderValue(_shader, _softnessLoc, new System.Numerics.Vector2(softX, softY), ShaderUniformDataType.Vec2);
        RL.SetShaderValue(_shader, _premultipliedLoc, premultiplied ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose() => RL.UnloadShader(_shader);
}
