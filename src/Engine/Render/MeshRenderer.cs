namespace Orix.Engine;

/// <summary>
/// Draws the mesh of the object's <see cref="MeshFilter"/> with its first material (the material's
/// main texture, colour and texture offset and scale). Widgets that build meshes (particles, skeletons)
/// hand them to a mesh filter and let this renderer draw them in the world.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? _filter;

    protected override void Build(in Matrix4x4 toCamera, in ScreenProjector projector, DrawList list)
    {
        if (_filter == null) _filter = GetComponent<MeshFilter>();
        var mesh = _filter != null ? _filter.sharedMesh : null;
        if (mesh == null || SlotMaterial(0) == null) return;
        var verts = mesh.vertexSpan;
        var tris = mesh.triangleSpan;
        if (verts.Length == 0 || tris.Length < 3) return;
        var uvs = mesh.uvSpan;
        var colors = mesh.colorSpan;
        var item = ItemFor(0, 1);
        if (item.vertices.Length != verts.Length) item.vertices = new DrawVertex[verts.Length];
        for (int i = 0; i < verts.Length; i++)
            Project(item, i, verts[i], toCamera, projector, i < uvs.Length ? uvs[i] : Vector2.zero,
                i < colors.Length ? colors[i] : new Color32(255, 255, 255, 255));
        if (item.indices.Length != tris.Length) item.indices = new int[tris.Length];
        tris.CopyTo(item.indices);
        item.IndicesChanged();
        item.texture = null;
        list.Add(item);
    }
}
