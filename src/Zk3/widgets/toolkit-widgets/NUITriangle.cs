/*
 * Draws triangles cut from a texture, scaled to the widget's own rectangle. AddTriangles takes
 * normalized texture points and derives two matching arrays: triangles keeps the texture points,
 * vertices holds the same points scaled to 0..1 within their bounding box. OnFill pairs the arrays
 * by index, so they must be replaced together.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Textured triangles cut from a material's texture: the caller hands the texture points (three per
/// triangle); the widget keeps their shape and maps it onto its own rectangle.
/// </summary>
public class NUITriangle : UIWidget
{
    /// <summary>(x, y): the triangles' centre from the texture's centre in texels; (z, w): their bounding size in texels.</summary>
    public Vector4 rect;
    public Vector2[]? triangles;
    public Vector2[]? vertices;

    public void AddTriangles(Material? mat, Vector2[]? points)
    {
        if (mat == null || mat.mainTexture == null || points == null || points.Length < 3 || points.Length % 3 != 0) return;
        // One point above 1 rejects the whole call before any field changes, so the previous
        // triangles stay.
        foreach (var p in points)
            if (p.x > 1f || p.y > 1f)
            {
                EngineLog.LogError("加载的三角形点必须是纹理点");
                return;
            }
        // RemoveFromPanel runs while _material still holds the old material; the new one is stored
        // afterwards.
        if (_material != mat) { RemoveFromPanel(); _material = mat; }
        triangles = points;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in points) { minX = MathF.Min(minX, p.x); minY = MathF.Min(minY, p.y); maxX = MathF.Max(maxX, p.x); maxY = MathF.Max(maxY, p.y); }
        var tex = mat.mainTexture!;
        float tw = tex.width, th = tex.height;
        // With x from 0.5 to 1 on a 200 texel wide texture, the centre offset is (0.75 - 0.5) *
        // 200 = 50 and the width 100.
        rect = new Vector4((minX + (maxX - minX) / 2 - 0.5f) * tw, (minY + (maxY - minY) / 2 - 0.5f) * th, (maxX - minX) * tw, (maxY - minY) * th);
        float dx = maxX - minX, dy = maxY - minY;
        vertices = new Vector2[points.Length];
        // A zero extent on an axis would divide by zero, so that coordinate becomes 0.
        for (int i = 0; i < points.Length; i++)
            vertices[i] = new Vector2(dx != 0f ? (points[i].x - minX) / dx : 0f, dy != 0f ? (points[i].y - minY) / dy : 0f);
        MarkAsChanged();
    }

    /// <summary>The material is set only through <see cref="AddTriangles"/>.</summary>
    public override Material? material
    {
        get => _material;
        set { }
    }

    public override void MakePixelPerfect()
    {
        if (mainTexture != null)
        {
            var lp = transform.localPosition;
            transform.localPosition = new Vector3(rect.x, rect.y, lp.z);
            width = (int)MathF.Round(rect.z, MidpointRounding.ToEven);
            height = (int)MathF.Round(rect.w, MidpointRounding.ToEven);
        }
        base.MakePixelPerfect();
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (mainTexture == null || triangles == null || vertices == null) return;
        var d = drawingDimensions;
        var c = _color;
        c.a *= finalAlpha;
        Color32 col = c;
        for (int k = 0; k + 2 < vertices.Length && k + 2 < triangles.Length; k += 3)
        {
            // Each triangle is emitted as four vertices, its third corner repeated (k, k+1, k+2,
            // k+2), which makes a degenerate quad.
            for (int j = 0; j < 4; j++)
            {
                int i = k + Math.Min(j, 2);
                var v = vertices[i];
                verts.Add(new Vector3(d.x + v.x * (d.z - d.x), d.y + v.y * (d.w - d.y), 0f));
                uvs.Add(triangles[i]);
                cols.Add(col);
            }
        }
    }
}
