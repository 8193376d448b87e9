/*
 * Supplies the GLSL pairs that SoftClipShader compiles and RlglDrawer switches to while a soft
 * clip is set. The vertex stage hands on the untransformed position, and the fragment stage turns
 * its distance from the clip edges into a fade. SoftClipShader looks up clipRect, clipSoftness and
 * premultiplied by name, so renaming one here breaks that link.
 */
namespace Orix.Engine.Raylib;

/// <summary>
/// GLSL for the soft clip: the fragment's alpha fades to zero over `softness` pixels inside the
/// clip rectangle's edges. Positions arrive in engine space (pixels, y-up), the same space as the rectangle.
/// </summary>
internal static class ShaderSources
{
    /// <summary>
    /// Both stages come from the same GLSL version, as their inputs and outputs are declared
    /// differently in each.
    /// </summary>
    public static (string Vertex, string Fragment) SoftClip(bool desktop330) => desktop330
        ? (Vertex330, Fragment330)
        : (Vertex100, Fragment100);

    /// <summary>
    /// fragPos is taken before mvp is applied, so it stays in target pixels and compares directly
    /// with clipRect.
    /// </summary>
    private const string Vertex330 = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec2 fragPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// With clipRect (0, 0, 100, 50) and softness (10, 0), a fragment at (5, 25) has inside (5,
    /// 25), fade (0.5, 1) and f 0.5. Outside the rectangle inside is negative and clamps to 0; the
    /// 0.0001 floor prevents division by zero. Premultiplied colour already contains its alpha, so
    /// rgb must scale too.
    /// </summary>
    private const string Fragment330 = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform vec2 clipSoftness;
        uniform float premultiplied;
        out vec4 finalColor;
        void main()
        {
            vec2 inside = min(fragPos - clipRect.xy, clipRect.zw - fragPos);
            vec2 fade = clamp(inside / max(clipSoftness, vec2(0.0001)), 0.0, 1.0);
            float f = fade.x * fade.y;
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = premultiplied > 0.5 ? c * f : vec4(c.rgb, c.a * f);
        }
        """;

    private const string Vertex100 = """
        #version 100
        attribute vec3 vertexPosition;
        attribute vec2 vertexTexCoord;
        attribute vec4 vertexColor;
        uniform mat4 mvp;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec2 fragPos;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragPos = vertexPosition.xy;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// GLSL 100 has no default float precision in fragment shaders, so the precision line is
    /// required. Keep the fade arithmetic equal to Fragment330.
    /// </summary>
    private const string Fragment100 = """
        #version 100
        precision mediump float;
        varying vec2 fragTexCoord;
        varying vec4 fragColor;
        varying vec2 fragPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 clipRect;
        uniform vec2 clipSoftness;
        uniform float premultiplied;
        void main()
        {
            vec2 inside = min(fragPos - clipRect.xy, clipRect.zw - fragPos);
            vec2 fade = clamp(inside / max(clipSoftness, vec2(0.0001)), 0.0, 1.0);
            float f = fade.x * fade.y;
            vec4 c = texture2D(texture0, fragTexCoord) * colDiffuse * fragColor;
            gl_FragColor = premultiplied > 0.5 ? c * f : vec4(c.rgb, c.a * f);
        }
        """;
}
