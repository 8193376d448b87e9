using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>Writes particle quads into a canvas mesh builder as byte-coloured vertices and two triangles each.</summary>
internal struct ParticleVertexSink : IParticleQuadSink
{
    public VertexHelper vh;

    public void Quad(in Vector3 c0, in Vector3 c1, in Vector3 c2, in Vector3 c3,
        Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        Color32 c = color;
        int start = vh.currentVertCount;
        vh.AddVert(c0, c, uv0);
        vh.AddVert(c1, c, uv1);
        vh.AddVert(c2, c, uv2);
        vh.AddVert(c3, c, uv3);
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }
}
