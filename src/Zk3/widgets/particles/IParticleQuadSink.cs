using Orix.Engine;

/// <summary>Receives a particle system's quads; a struct so that the geometry loop calls it directly.</summary>
public interface IParticleQuadSink
{
    /// <summary>Corners bottom-left, top-left, top-right, bottom-right, with their texture coordinates.</summary>
    void Quad(in Vector3 c0, in Vector3 c1, in Vector3 c2, in Vector3 c3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color);
}
