namespace Orix.Engine.Toolkit;

/// <summary>
/// A widget's last fill: quads (four corners each) in the widget's local space, and the same
/// corners moved into panel space when the panel asks for them.
/// </summary>
public sealed class UIGeometry
{
    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color32> cols = new();

    /// <summary>The corners in the panel's space, written by <see cref="ApplyTransform"/>.</summary>
    public readonly List<Vector3> rtpVerts = new();

    public bool hasVertices => verts.Count > 0;

    public bool hasTransformed => rtpVerts.Count > 0 && rtpVerts.Count == verts.Count;

    public void Clear()
    {
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        rtpVerts.Clear();
    }

    /// <summary>Moves the local corners by <paramref name="widgetToPanel"/>.</summary>
    public void ApplyTransform(Matrix4x4 widgetToPanel)
    {
        rtpVerts.Clear();
        for (int i = 0; i < verts.Count; i++) rtpVerts.Add(widgetToPanel.MultiplyPoint3x4(verts[i]));
    }
}
