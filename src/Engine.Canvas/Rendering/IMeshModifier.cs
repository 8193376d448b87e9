namespace Orix.Engine.Canvas;

/// <summary>A component that changes a graphic's geometry after the graphic has built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(Mesh mesh);

    void ModifyMesh(VertexHelper verts);
}
