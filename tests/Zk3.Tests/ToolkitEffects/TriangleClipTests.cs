/*
 * Checks WidgetEffect.Triangle, which cuts a widget's quads down to the part inside a triangle and
 * interpolates uvs and colours at the new corners. The random test compares the clipped area with
 * one computed independently by ClipSegment and IntersectionArea, and checks each output point
 * against the triangle and an affine uv map. The fixed tests use a 10 by 10 square whose results
 * can be worked out by hand. The code clips each quad as two halves, corners 0 1 2 and 2 3 0, and
 * counts holds the number of corners of each piece in turn. Polygons are clockwise throughout, so
 * their signed areas are negative.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class TriangleClipTests
{
    static double Cross(double ax, double ay, double bx, double by) => ax * by - ay * bx;

    // Part of segment a→b inside a clockwise convex polygon (Cyrus–Beck), as a parameter range.
    static bool ClipSegment(Vector2 a, Vector2 b, IReadOnlyList<Vector2> poly, out double t0, out double t1)
    {
        // Set before the loop because the early return leaves with the out values as they are; the
        // full range 0 to 1 stands until an edge cuts it.
        t0 = 0; t1 = 1;
        for (int i = 0; i < poly.Count; i++)
        {
            var o = poly[i]; var e = poly[(i + 1) % poly.Count];
            // inside: cross(e - o, p - o) <= 0
            double fa = Cross(e.x - o.x, e.y - o.y, a.x - o.x, a.y - o.y);
            double fb = Cross(e.x - o.x, e.y - o.y, b.x - o.x, b.y - o.y);
            if (fa > 0 && fb > 0) return false;
            // fa and fb grow linearly along the segment, so the edge is crossed at fa / (fa - fb):
            // with fa = 1 and fb = -3 that is 0.25. Starting outside raises t0, ending outside
            // lowers t1.
            if (fa > 0) t0 = Math.Max(t0, fa / (fa - fb));
            else if (fb > 0) t1 = Math.Min(t1, fa / (fa - fb));
        }
        // A segment that only touches the polygon in a point has an empty range and counts as
        // outside.
        return t0 < t1;
    }

    // Green's theorem over the boundary of the intersection: each polygon's edges inside the other.
    static double IntersectionArea(IReadOnlyList<Vector2> p, IReadOnlyList<Vector2> q)
    {
        double sum = 0;
        foreach (var (a, b) in new[] { (p, q), (q, p) })
            for (int i = 0; i < a.Count; i++)
            {
                var s = a[i]; var e = a[(i + 1) % a.Count];
                if (!ClipSegment(s, e, b, out var t0, out var t1)) continue;
                double x0 = s.x + (e.x - s.x) * t0, y0 = s.y + (e.y - s.y) * t0;
                double x1 = s.x + (e.x - s.x) * t1, y1 = s.y + (e.y - s.y) * t1;
                // Each piece adds its own share to the area, so the pieces needn't be collected in
                // order round the boundary.
                sum += Cross(x0, y0, x1, y1);
            }
        return -sum / 2;    // clockwise boundaries
    }

    /// <summary>
    /// Affine in x and y, so interpolating between corners reproduces it exactly in both halves of
    /// a quad. The right uv of any clipped point is then simply Uv of its position.
    /// </summary>
    static Vector2 Uv(Vector2 p) => new(0.3f * p.x + 0.1f * p.y + 0.2f, -0.2f * p.x + 0.5f * p.y);

    [Fact]
    public void Clipped_area_equals_the_exact_intersection_and_no_point_leaves_the_triangle()
    {
        // A fixed seed, so a failing run number can be reproduced.
        var rnd = new Random(26);
        int withArea = 0;
        for (int run = 0; run < 3000; run++)
        {
            Vector2 P() => new((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            var tri = new[] { P(), P(), P() };
            double ta = TkFx.Area(tri);
            // Near-degenerate triangles are left out, since rounding would outweigh what is
            // measured.
            if (Math.Abs(ta) < 1e-3) continue;
            // Swapping two corners turns a counter-clockwise triangle clockwise, the direction
            // ClipSegment's inside test relies on.
            if (ta > 0) (tri[1], tri[2]) = (tri[2], tri[1]);
            // A convex quad, corners taken clockwise round an ellipse: bottom-left, top-left, top-right, bottom-right.
            var c = P() * 0.5f;
            float rx = 0.2f + (float)rnd.NextDouble(), ry = 0.2f + (float)rnd.NextDouble();
            // Points on an ellipse always form a convex polygon, and falling angles put them in
            // clockwise order.
            var ang = Enumerable.Range(0, 4).Select(_ => rnd.NextDouble() * Math.PI * 2).OrderByDescending(x => x).ToArray();
            var quad = ang.Select(t => c + new Vector2(rx * (float)Math.Cos(t), ry * (float)Math.Sin(t))).ToArray();
            // Both halves are tested, because a quad with one sliver half can still have a good
            // total area.
            if (Math.Abs(TkFx.Area(new[] { quad[0], quad[1], quad[2] })) < 1e-3 || Math.Abs(TkFx.Area(new[] { quad[2], quad[3], quad[0] })) < 1e-3) continue;

            var v = quad.Select(p => (Vector3)p).ToList();
            var u = quad.Select(Uv).ToList();
            var col = Enumerable.Repeat(new Color32(200, 100, 50, 255), 4).ToList();
            var t = new WidgetEffect.Triangle(tri, v, u, col);

            double expected = IntersectionArea(tri, quad);
            // Stays 0 when verts is null, so a result without pieces passes only if the exact
            // overlap is practically nothing too.
            double got = 0;
            if (t.verts != null)
            {
                int k = 0;
                foreach (int n in t.counts!)
                {
                    // Two triangles can overlap in a polygon of at most six corners, and fewer
                    // than three is no polygon.
                    Assert.InRange(n, 3, 6);
                    var poly = t.verts.Skip(k).Take(n).Select(p => (Vector2)p).ToList();
                    got += -TkFx.Area(poly);
                    k += n;
                }
                // The counts must use up the vertex list exactly, with nothing left over between
                // or after the pieces.
                Assert.Equal(t.verts.Count, k);
                for (int i = 0; i < t.verts.Count; i++)
                {
                    var p = (Vector2)t.verts[i];
                    for (int e = 0; e < 3; e++)
                    {
                        var o = tri[e]; var a = tri[(e + 1) % 3];
                        Assert.True(Cross(a.x - o.x, a.y - o.y, p.x - o.x, p.y - o.y) <= 1e-5, $"run {run}: point {p} outside");
                    }
                    var want = Uv(p);
                    Assert.True(Math.Abs(t.uvs![i].x - want.x) < 1e-4 && Math.Abs(t.uvs[i].y - want.y) < 1e-4, $"run {run}: uv");
                    Assert.Equal(new Color32(200, 100, 50, 255), t.cols![i]);
                }
                withArea++;
            }
            Assert.True(Math.Abs(got - expected) < 1e-4, $"run {run}: clipped {got}, exact {expected}");
        }
        // Keeps the test from passing on runs where nothing overlapped.
        Assert.True(withArea > 500, $"only {withArea} overlapping cases");
    }

    /// <summary>
    /// Corners run bottom-left, top-left, top-right, bottom-right. The colours are black, green,
    /// yellow and red, so red follows x and green follows y across both halves.
    /// </summary>
    static readonly List<Vector3> s_square = new() { new(0, 0, 0), new(0, 10, 0), new(10, 10, 0), new(10, 0, 0) };
    static readonly List<Vector2> s_squareUv = new() { new(0, 0), new(0, 1), new(1, 1), new(1, 0) };
    static readonly List<Color32> s_squareCol = new() { new(0, 0, 0, 255), new(0, 255, 0, 255), new(255, 255, 0, 255), new(255, 0, 0, 255) };

    [Fact]
    public void A_triangle_holding_a_whole_half_keeps_its_corners()
    {
        var t = new WidgetEffect.Triangle(new Vector2[] { new(-1, -1), new(-1, 30), new(30, -1) }, s_square, s_squareUv, s_squareCol);
        Assert.Equal(new List<int> { 3, 3 }, t.counts);
        // Both halves come out whole and separate, so the diagonal corners (0,0) and (10,10)
        // appear in each.
        Assert.Equal("0,0 0,10 10,10 10,10 10,0 0,0", TkFx.Points(t.verts!));
        Assert.Equal("0,0 0,1 1,1 1,1 1,0 0,0", TkFx.Points(t.uvs!));
    }

    [Fact]
    public void A_triangle_inside_one_half_is_itself_with_interpolated_uvs_and_colours()
    {
        // All three corners have y above x, which places them in the upper-left half; the other
        // half adds no piece.
        var t = new WidgetEffect.Triangle(new Vector2[] { new(1, 2), new(1, 8), new(7, 8) }, s_square, s_squareUv, s_squareCol);
        Assert.Equal(new List<int> { 3 }, t.counts);
        Assert.Equal("1,2 1,8 7,8", TkFx.Points(t.verts!));
        Assert.Equal("0.1,0.2 0.1,0.8 0.7,0.8", TkFx.Points(t.uvs!));
        // Half (0, 1, 2) runs black, green, yellow: red grows with x, green with y.
        Assert.Equal(new Color32(26, 51, 0, 255), t.cols![0]);
        Assert.Equal(new Color32(26, 204, 0, 255), t.cols[1]);
    }

    [Fact]
    public void Degenerate_inputs_give_empty_or_no_pieces_and_never_nan()
    {
        // Only touching the square's box: skipped.
        var touching = new WidgetEffect.Triangle(new Vector2[] { new(10, 0), new(10, 10), new(20, 0) }, s_square, s_squareUv, s_squareCol);
        Assert.Null(touching.verts);
        Assert.Empty(touching.counts!);

        var none = new WidgetEffect.Triangle(new Vector2[] { new(0, 0), new(0, 1), new(1, 0) }, new(), new(), new());
        Assert.Null(none.verts);
        Assert.Null(none.uvs);
        Assert.Empty(none.counts!);

        var bad = new WidgetEffect.Triangle(new Vector2[] { new(0, 0), new(0, 1) }, s_square, s_squareUv, s_squareCol);
        // With two corners there is no triangle to clip with, and counts itself is null, unlike
        // the empty list for no overlap.
        Assert.Null(bad.counts);

        // A quad that repeats a corner (three-point polygon) and a trailing partial quad.
        var v = new List<Vector3> { new(0, 0, 0), new(0, 10, 0), new(10, 10, 0), new(0, 0, 0), new(5, 5, 0), new(6, 6, 0) };
        var u = new List<Vector2> { new(0, 0), new(0, 1), new(1, 1), new(0, 0), new(0.5f, 0.5f), new(0.6f, 0.6f) };
        var c = Enumerable.Repeat(new Color32(255, 255, 255, 255), 6).ToList();
        var t = new WidgetEffect.Triangle(new Vector2[] { new(-5, -5), new(-5, 40), new(40, -5) }, v, u, c);
        // The fourth corner repeats the first, so half 2 3 0 has no area and gives no piece;
        // interpolating in it would divide by zero, hence the NaN check. The last two vertices
        // don't make up a quad and are left out.
        Assert.Equal(new List<int> { 3 }, t.counts);
        Assert.DoesNotContain(t.uvs!, p => float.IsNaN(p.x) || float.IsNaN(p.y));
    }
}
