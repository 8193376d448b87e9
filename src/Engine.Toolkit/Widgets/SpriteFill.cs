/*
 * Builds the corner, texture-coordinate and colour lists of a sprite, with one static method per
 * way of drawing it. UIBasicSprite.Fill picks the method from the widget's type and passes v as
 * (left, bottom, right, top) in local space, next to rectangles in texture coordinates. Straight
 * shapes end in Quad; partial radial fills go from Filled to Sector, which cuts the rectangle with
 * Clip and appends the corners itself. No state is held here: the methods only append, so the
 * three lists must come in equally long, and they grow together by four entries a quad.
 */
namespace Orix.Engine.Toolkit;

/// <summary>The sprite geometry kinds, as quads of four corners (bottom-left, top-left, top-right, bottom-right).</summary>
internal static class SpriteFill
{
    /// <summary>
    /// Entry i of each list describes the same vertex, so positions and texture coordinates must be
    /// added in the same corner order: (u0, v0) belongs to bottom-left, (u1, v1) to top-right.
    /// </summary>
    public static void Quad(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols,
        float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color32 c)
    {
        verts.Add(new Vector3(x0, y0, 0f)); verts.Add(new Vector3(x0, y1, 0f));
        verts.Add(new Vector3(x1, y1, 0f)); verts.Add(new Vector3(x1, y0, 0f));
        uvs.Add(new Vector2(u0, v0)); uvs.Add(new Vector2(u0, v1));
        uvs.Add(new Vector2(u1, v1)); uvs.Add(new Vector2(u1, v0));
        cols.Add(c); cols.Add(c); cols.Add(c); cols.Add(c);
    }

    public static void Simple(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 v, Rect outer, Color32 c) =>
        Quad(verts, uvs, cols, v.x, v.y, v.z, v.w, outer.xMin, outer.yMin, outer.xMax, outer.yMax, c);

    /// <summary>Nine parts: the corners keep their size, edges stretch along one axis, the centre along both.</summary>
    public static void Sliced(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 v, Vector4 border,
        Rect outer, Rect inner, Color32 c, bool fillCenter)
    {
        if (border == Vector4.zero) { Simple(verts, uvs, cols, v, outer, c); return; }
        // Four cuts per axis bound three columns and three rows, and us and vs hold the matching
        // texture cuts. For v = (0, 0, 100, 40) and a border of 10 all round, xs is 0, 10, 90, 100
        // and ys is 0, 10, 30, 40: nine quads, or eight without the centre.
        Span<float> xs = stackalloc float[] { v.x, v.x + border.x, v.z - border.z, v.z };
        Span<float> ys = stackalloc float[] { v.y, v.y + border.y, v.w - border.w, v.w };
        Span<float> us = stackalloc float[] { outer.xMin, inner.xMin, inner.xMax, outer.xMax };
        Span<float> vs = stackalloc float[] { outer.yMin, inner.yMin, inner.yMax, outer.yMax };
        for (int ix = 0; ix < 3; ix++)
        {
            // Skips a column without width, as when two borders of 10 were shrunk to 5 each for a
            // widget 10 wide: xs is then 0, 5, 5, 10.
            if (xs[ix] == xs[ix + 1]) continue;
            for (int iy = 0; iy < 3; iy++)
            {
                if (ys[iy] == ys[iy + 1]) continue;
                if (!fillCenter && ix == 1 && iy == 1) continue;
                Quad(verts, uvs, cols, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy], us[ix + 1], vs[iy + 1], c);
            }
        }
    }

    /// <summary>The inner rectangle repeated from the bottom left; the last row and column are cut, with their texture coordinates.</summary>
    public static void Tiled(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 v, Rect outer, Rect inner, Vector2 tile, Color32 c)
    {
        // The negated comparisons also turn away NaN, which a plain "<= 0f" test would let
        // through.
        if (!(tile.x > 0f) || !(tile.y > 0f) || float.IsInfinity(tile.x) || float.IsInfinity(tile.y)) return;
        // Corners already in the list count against the limit; starting empty, 65000 corners allow
        // 16250 tiles.
        int budget = UIBasicSprite.MaxVertices - verts.Count;
        for (float y = v.y; y < v.w; y += tile.y)
        {
            float y1 = MathF.Min(y + tile.y, v.w);
            // A step too small to change y in float arithmetic would keep the loop in place for
            // good; this ends it, as the same test does for x.
            if (y1 <= y) break;
            float vv1 = inner.yMin + inner.height * (y1 - y) / tile.y;
            for (float x = v.x; x < v.z; x += tile.x)
            {
                float x1 = MathF.Min(x + tile.x, v.z);
                if (x1 <= x) break;
                // Ends the whole fill, not just the row; tiles added so far stay in the lists.
                if ((budget -= 4) < 0) return;
                // A cut tile takes only its share of the texture, so the picture is not squeezed.
                // Tiles 40 wide over 100 units start at 0, 40 and 80; the last is 20 wide and
                // takes half of inner.width.
                float uu1 = inner.xMin + inner.width * (x1 - x) / tile.x;
                Quad(verts, uvs, cols, x, y, x1, y1, inner.xMin, inner.yMin, uu1, vv1, c);
            }
        }
    }

    public static void Filled(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, Vector4 v, Rect outer,
        UIBasicSprite.FillDirection dir, float amount, bool invert, Color32 c)
    {
        if (amount < 0.001f) return;
        float x0 = v.x, y0 = v.y, x1 = v.z, y1 = v.w;
        float u0 = outer.xMin, v0 = outer.yMin, u1 = outer.xMax, v1 = outer.yMax;
        switch (dir)
        {
            case UIBasicSprite.FillDirection.Horizontal:
            {
                // Position and texture shrink by the same share, which crops the picture instead
                // of squashing it. With x from 0 to 200 and an amount of 0.25, the quad spans 0 to
                // 50, or 150 to 200 when inverted.
                float du = (u1 - u0) * amount, dx = (x1 - x0) * amount;
                if (invert) { x0 = x1 - dx; u0 = u1 - du; } else { x1 = x0 + dx; u1 = u0 + du; }
                Quad(verts, uvs, cols, x0, y0, x1, y1, u0, v0, u1, v1, c);
                return;
            }
            case UIBasicSprite.FillDirection.Vertical:
            {
                float dv = (v1 - v0) * amount, dy = (y1 - y0) * amount;
                if (invert) { y0 = y1 - dy; v0 = v1 - dv; } else { y1 = y0 + dy; v1 = v0 + dv; }
                Quad(verts, uvs, cols, x0, y0, x1, y1, u0, v0, u1, v1, c);
                return;
            }
        }
        // Radial kinds: the quad cut to a sector around a corner, the bottom middle or the centre.
        float cx, cy, start, range;
        // Angles are degrees counter-clockwise from the right. The negative range makes the
        // default kind run clockwise from the top; the other two sweep counter-clockwise from the
        // right.
        switch (dir)
        {
            case UIBasicSprite.FillDirection.Radial90: cx = x0; cy = y0; start = 0f; range = 90f; break;
            case UIBasicSprite.FillDirection.Radial180: cx = (x0 + x1) * 0.5f; cy = y0; start = 0f; range = 180f; break;
            default: cx = (x0 + x1) * 0.5f; cy = (y0 + y1) * 0.5f; start = 90f; range = -360f; break;
        }
        if (amount >= 1f) { Quad(verts, uvs, cols, x0, y0, x1, y1, u0, v0, u1, v1, c); return; }
        float sweep = range * amount;
        // Inverted fills the part the plain fill leaves out.
        float a0 = invert ? start + sweep : start, a1 = invert ? start + range : start + sweep;
        // Sector needs ascending angles, and a negative range gives them reversed. Radial360 at
        // 0.25 sweeps from 90 to 0, so it becomes 0 to 90, the top right quarter; inverted, it
        // becomes -270 to 0.
        if (a1 < a0) (a0, a1) = (a1, a0);
        var map = new RectMap(x0, y0, x1, y1, u0, v0, u1, v1);
        // Two half-plane cuts can only describe a wedge narrower than a half turn, so wider sweeps
        // go out in steps of at most 90 degrees: -126 to 90 becomes -126 to -36, -36 to 54 and 54
        // to 90. The small margin keeps rounding from adding a sliver at the end.
        for (float a = a0; a < a1 - 1e-4f; a += 90f)
            Sector(verts, uvs, cols, map, cx, cy, a, MathF.Min(a + 90f, a1), c);
    }

    readonly record struct RectMap(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1)
    {
        /// <summary>
        /// Interpolates linearly across the uncut rectangle, so clipped corners keep the texture
        /// point they had. A side of zero length yields U0 or V0 instead of dividing by zero.
        /// </summary>
        public Vector2 Uv(Vector2 p) => new(
            X1 == X0 ? U0 : U0 + (U1 - U0) * (p.x - X0) / (X1 - X0),
            Y1 == Y0 ? V0 : V0 + (V1 - V0) * (p.y - Y0) / (Y1 - Y0));
    }

    /// <summary>The quad clipped to the sector [a0, a1] (degrees, at most 90 wide) around (cx, cy), as a fan in quads.</summary>
    static void Sector(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols, RectMap m, float cx, float cy, float a0, float a1, Color32 c)
    {
        var poly = new List<Vector2> { new(m.X0, m.Y0), new(m.X0, m.Y1), new(m.X1, m.Y1), new(m.X1, m.Y0) };
        var centre = new Vector2(cx, cy);
        // Inside the sector: left of the ray at a0 and right of the ray at a1.
        poly = Clip(poly, centre, Dir(a0), 1f);
        poly = Clip(poly, centre, Dir(a1), -1f);
        if (poly.Count < 3) return;
        // The clipped polygon is convex, so a fan from its first point covers it, two triangles to
        // a quad. A leftover triangle repeats its last point: five points give (0, 1, 2, 3) and
        // (0, 3, 4, 4).
        for (int i = 1; i + 1 < poly.Count; i += 2)
        {
            var p1 = poly[i];
            var p2 = poly[i + 1];
            var p3 = i + 2 < poly.Count ? poly[i + 2] : p2;
            foreach (var p in new[] { poly[0], p1, p2, p3 })
            {
                verts.Add(new Vector3(p.x, p.y, 0f));
                uvs.Add(m.Uv(p));
                cols.Add(c);
            }
        }
    }

    static Vector2 Dir(float deg)
    {
        float r = deg * MathF.PI / 180f;
        return new Vector2(MathF.Cos(r), MathF.Sin(r));
    }

    /// <summary>Keeps the part where side · cross(dir, p − o) ≥ 0.</summary>
    static List<Vector2> Clip(List<Vector2> poly, Vector2 o, Vector2 dir, float side)
    {
        var result = new List<Vector2>(poly.Count + 2);
        for (int i = 0; i < poly.Count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Count];
            // Signed distances from the line through o, positive on the kept side. A point on the
            // line counts as kept, so an edge leaving from it adds the same point twice, which the
            // clean-up below removes.
            float da = side * Cross(dir, a - o), db = side * Cross(dir, b - o);
            if (da >= 0f) result.Add(a);
            if ((da >= 0f) != (db >= 0f))
            {
                // The two distances lie on different sides here, so the divisor is not zero; da =
                // 3 and db = -1 put the crossing at 0.75 of the way from a to b.
                float t = da / (da - db);
                result.Add(new Vector2(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t));
            }
        }
        // Drop repeats that clipping through a corner leaves.
        for (int i = result.Count - 1; i > 0 && result.Count > 0; i--)
            if ((result[i] - result[i - 1]).sqrMagnitude < 1e-10f) result.RemoveAt(i);
        // The polygon is closed, so its last point also neighbours the first, a pair the loop
        // above does not compare.
        if (result.Count > 1 && (result[0] - result[^1]).sqrMagnitude < 1e-10f) result.RemoveAt(result.Count - 1);
        return result;
    }

    /// <summary>
    /// Positive when b points counter-clockwise of a.
    /// </summary>
    static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;
}
