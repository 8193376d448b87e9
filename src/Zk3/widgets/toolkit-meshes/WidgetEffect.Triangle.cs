using Orix.Engine;

public partial class WidgetEffect
{
    /// <summary>A crossing of a clip-triangle edge (0 = p1→p2, 1 = p2→p3, 2 = p3→p1).</summary>
    public struct InPoint
    {
        public int index;
        public Vector2 point;

        public InPoint(int index, Vector2 point)
        {
            this.index = index;
            this.point = point;
        }
    }

    /// <summary>
    /// The part of a widget's quads that lies inside one clockwise clip triangle: convex polygons,
    /// one after another, with texture coordinates and colours interpolated inside the quad half
    /// each came from. Positions are in the widget's plane (z = 0).
    /// </summary>
    public struct Triangle
    {
        public List<Vector3>? verts;
        public List<Vector2>? uvs;
        public List<Color32>? cols;
        public List<int>? counts;

        // Working polygon of one quad half, and the clip pass's second buffer.
        [ThreadStatic] static List<Vector2>? s_poly, s_next;

        public Triangle(Vector2[] triangle, List<Vector3> widgetVerts, List<Vector2> widgetUvs, List<Color32> widgetCols)
        {
            verts = null; uvs = null; cols = null; counts = null;
            if (triangle == null || triangle.Length != 3)
            {
                EngineLog.LogWarning("Creat Triangle need 3 points");
                return;
            }
            verts = new List<Vector3>();
            uvs = new List<Vector2>();
            cols = new List<Color32>();
            counts = new List<int>();
            var min = Vector2.Min(Vector2.Min(triangle[0], triangle[1]), triangle[2]);
            var max = Vector2.Max(Vector2.Max(triangle[0], triangle[1]), triangle[2]);
            // Whole quads only: a trailing partial quad would read past the other lists.
            int n = Math.Min(widgetVerts.Count, Math.Min(widgetUvs.Count, widgetCols.Count)) / 4 * 4;
            for (int q = 0; q < n; q += 4)
            {
                ClipHalf(triangle, min, max, widgetVerts, widgetUvs, widgetCols, q, q + 1, q + 2);
                ClipHalf(triangle, min, max, widgetVerts, widgetUvs, widgetCols, q + 2, q + 3, q);
            }
            if (verts.Count <= 2) { verts = null; uvs = null; cols = null; }
        }

        void ClipHalf(Vector2[] clip, Vector2 min, Vector2 max, List<Vector3> wv, List<Vector2> wu, List<Color32> wc, int i0, int i1, int i2)
        {
            var s0 = (Vector2)wv[i0];
            var s1 = (Vector2)wv[i1];
            var s2 = (Vector2)wv[i2];
            if (!TriangleOverlap(min, max, s0, s1, s2)) return;
            float area = Cross(s1 - s0, s2 - s0);
            // A repeated corner (three-point polygons drawn as quads) has no inside and no affine map.
            if (MathF.Abs(area) <= 1e-7f * Math.Max(1f, (s1 - s0).sqrMagnitude + (s2 - s0).sqrMagnitude)) return;
            var poly = s_poly ??= new List<Vector2>(8);
            var next = s_next ??= new List<Vector2>(8);
            poly.Clear();
            // The half's own winding decides its inside; the clip triangle is clockwise.
            if (area < 0f) { poly.Add(s0); poly.Add(s1); poly.Add(s2); }
            else { poly.Add(s0); poly.Add(s2); poly.Add(s1); }
            for (int e = 0; e < 3 && poly.Count > 0; e++)
            {
                var a = clip[e];
                var b = clip[(e + 1) % 3];
                ClipByEdge(poly, next, a, b);
                (poly, next) = (next, poly);
            }
            s_poly = poly; s_next = next;
            RemoveNearDuplicates(poly);
            if (poly.Count < 3 || MathF.Abs(PolygonArea(poly)) <= 1e-6f * Math.Max(1f, MathF.Abs(area))) return;
            var vs = new[] { s0, s1, s2 };
            var us = new[] { wu[i0], wu[i1], wu[i2] };
            var cs = new[] { wc[i0], wc[i1], wc[i2] };
            foreach (var p in poly)
            {
                var map = TriangleMap(p, vs);
                verts!.Add(new Vector3(p.x, p.y, 0f));
                uvs!.Add(GetMapVector(map, us));
                cols!.Add(GetMapColor(map, cs[0], cs[1], cs[2]));
            }
            counts!.Add(poly.Count);
        }

        // Keeps the part right of (or on) a → b: the inside of a clockwise triangle.
        static void ClipByEdge(List<Vector2> input, List<Vector2> output, Vector2 a, Vector2 b)
        {
            output.Clear();
            int n = input.Count;
            for (int i = 0; i < n; i++)
            {
                var p = input[i];
                var q = input[(i + 1) % n];
                float dp = Cross(b - a, p - a), dq = Cross(b - a, q - a);
                bool pin = dp <= 0f, qin = dq <= 0f;
                if (pin) output.Add(p);
                if (pin != qin)
                {
                    float t = dp / (dp - dq);
                    output.Add(p + (q - p) * t);
                }
            }
        }

        static void RemoveNearDuplicates(List<Vector2> poly)
        {
            for (int i = poly.Count - 1; i >= 0 && poly.Count > 1; i--)
            {
                int prev = (i + poly.Count - 1) % poly.Count;
                if (prev != i && ApproximatelyVector2(poly[i], poly[prev])) poly.RemoveAt(i);
            }
        }

        static float PolygonArea(List<Vector2> poly)
        {
            float a = 0f;
            for (int i = 0; i < poly.Count; i++) a += Cross(poly[i], poly[(i + 1) % poly.Count]);
            return a * 0.5f;
        }

        /// <summary>True when some point of the list is approximately <paramref name="point"/>.</summary>
        public static bool HasPoint(Vector2 point, List<Vector3> points)
        {
            foreach (var p in points)
                if (ApproximatelyVector2(point, p)) return true;
            return false;
        }

        static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;

        static bool Approximately(float a, float b) =>
            MathF.Abs(b - a) < MathF.Max(1E-06f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

        static bool ApproximatelyVector2(Vector2 first, Vector2 second) =>
            Approximately(first.x, second.x) && Approximately(first.y, second.y);

        // Boxes that only touch do not overlap.
        static bool TriangleOverlap(Vector2 minA, Vector2 maxA, Vector2 b1, Vector2 b2, Vector2 b3)
        {
            var minB = Vector2.Min(Vector2.Min(b1, b2), b3);
            var maxB = Vector2.Max(Vector2.Max(b1, b2), b3);
            return maxB.x > minA.x && minB.x < maxA.x && maxB.y > minA.y && minB.y < maxA.y;
        }

        /// <summary>Affine coordinates (u, v) with point = t0 + u·(t1 − t0) + v·(t2 − t0).</summary>
        static Vector2 TriangleMap(Vector2 point, Vector2[] t)
        {
            var e1 = t[1] - t[0];
            var e2 = t[2] - t[0];
            var d = point - t[0];
            float det = Cross(e1, e2);
            return new Vector2(Cross(d, e2) / det, Cross(e1, d) / det);
        }

        static Vector2 GetMapVector(Vector2 map, Vector2[] t) => t[0] + (t[1] - t[0]) * map.x + (t[2] - t[0]) * map.y;

        static Color32 GetMapColor(Vector2 map, Color c1, Color c2, Color c3) =>
            (Color32)(c1 + (c2 - c1) * map.x + (c3 - c1) * map.y);
    }
}
