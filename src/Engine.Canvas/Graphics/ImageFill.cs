namespace Orix.Engine.Canvas;

/// <summary>
/// Geometry of a filled image: a straight cut for horizontal and vertical fills, and for radial
/// fills the part of the rectangle swept by a ray turning about the origin point, as a fan.
/// </summary>
internal static class ImageFill
{
    /// <summary>
    /// Adds the rectangle <paramref name="r"/> swept from <paramref name="startDeg"/> by
    /// <paramref name="sweepDeg"/> (negative turns clockwise) about <paramref name="centre"/>.
    /// UVs follow positions linearly from <paramref name="r"/> to <paramref name="uv"/>.
    /// </summary>
    public static void AddSector(VertexHelper vh, Rect r, Vector4 uv, Vector2 centre, float startDeg, float sweepDeg, Color32 color)
    {
        if (MathF.Abs(sweepDeg) < 1e-3f) return;
        var points = new List<Vector2> { centre, RayToEdge(r, centre, startDeg) };
        var corners = new[] { new Vector2(r.xMin, r.yMin), new Vector2(r.xMin, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.yMin) };
        var inside = new List<(float along, Vector2 p)>();
        float span = MathF.Abs(sweepDeg);
        foreach (var c in corners)
        {
            var d = c - centre;
            if (d.sqrMagnitude < 1e-10f) continue;
            float ang = MathF.Atan2(d.y, d.x) * (180f / MathF.PI);
            float along = sweepDeg < 0f ? Mod360(startDeg - ang) : Mod360(ang - startDeg);
            if (along > 1e-3f && along < span - 1e-3f) inside.Add((along, c));
        }
        inside.Sort(static (a, b) => a.along.CompareTo(b.along));
        foreach (var (_, p) in inside) points.Add(p);
        points.Add(RayToEdge(r, centre, startDeg + sweepDeg));

        int start = vh.currentVertCount;
        foreach (var p in points) vh.AddVert(p, color, MapUV(r, uv, p));
        for (int i = 1; i + 1 < points.Count; i++) vh.AddTriangle(start, start + i, start + i + 1);
    }

    static float Mod360(float a)
    {
        a %= 360f;
        return a < 0f ? a + 360f : a;
    }

    /// <summary>Where a ray from a point inside (or on the edge of) the rectangle leaves it.</summary>
    static Vector2 RayToEdge(Rect r, Vector2 c, float deg)
    {
        float rad = deg * (MathF.PI / 180f);
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        float t = float.PositiveInfinity;
        const float eps = 1e-6f;
        if (dx > eps) t = MathF.Min(t, (r.xMax - c.x) / dx);
        else if (dx < -eps) t = MathF.Min(t, (r.xMin - c.x) / dx);
        if (dy > eps) t = MathF.Min(t, (r.yMax - c.y) / dy);
        else if (dy < -eps) t = MathF.Min(t, (r.yMin - c.y) / dy);
        if (!float.IsFinite(t) || t < 0f) t = 0f;
        return new Vector2(c.x + dx * t, c.y + dy * t);
    }

    public static Vector2 MapUV(Rect r, Vector4 uv, Vector2 p)
    {
        float fx = r.width > 0f ? (p.x - r.xMin) / r.width : 0f;
        float fy = r.height > 0f ? (p.y - r.yMin) / r.height : 0f;
        return new Vector2(uv.x + (uv.z - uv.x) * fx, uv.y + (uv.w - uv.y) * fy);
    }
}
