using Vector2 = System.Numerics.Vector2;

namespace Durnel.Util;

/// <summary>Small numeric helpers for widgets and paths.</summary>
public static class MathEx
{
    /// <summary>Squared distance below which two 2D points count as the same.</summary>
    const float SamePointSqr = 9.99999944e-11f;

    public static int Sum(int[]? values)
    {
        if (values == null) return 0;
        int sum = 0;
        foreach (int v in values) sum = unchecked(sum + v);
        return sum;
    }

    public static float Sum(float[]? values)
    {
        if (values == null) return 0f;
        float sum = 0f;
        foreach (float v in values) sum += v;
        return sum;
    }

    /// <summary>The fraction left after truncating toward zero; negative for negative input.</summary>
    public static float FlotPart(float f)
    {
        int whole = f >= 2147483647f ? int.MaxValue : f <= -2147483648f ? int.MinValue : (int)f;
        return f - whole;
    }

    /// <summary>The side of <paramref name="ver2"/> relative to <paramref name="ver1"/>: the sign of their cross product.</summary>
    public static int InVectorDre(Vector2 ver1, Vector2 ver2)
    {
        float cross = ver1.X * ver2.Y - ver1.Y * ver2.X;
        return cross > 0f ? 1 : cross < 0f ? -1 : 0;
    }

    /// <summary>
    /// Whether the point lies right of each directed edge t1→t2→t3→t1 (y up): only triangles whose
    /// corners run clockwise contain anything.
    /// </summary>
    public static bool PointInTrangle(Vector2 point, Vector2 t1, Vector2 t2, Vector2 t3, bool containLine)
    {
        int least = containLine ? 0 : 1;
        return InVectorDre(point - t1, t2 - t1) >= least
            && InVectorDre(point - t2, t3 - t2) >= least
            && InVectorDre(point - t3, t1 - t3) >= least;
    }

    /// <summary>The path with one mirrored control point at each end; a closed path wraps around instead.</summary>
    public static Vector2[] PathControlPointGenerator(Vector2[] path)
    {
        if (path == null || path.Length < 2) throw new IndexOutOfRangeException("path needs at least 2 points");
        int n = path.Length;
        var points = new Vector2[n + 2];
        Array.Copy(path, 0, points, 1, n);
        points[0] = path[0] + (path[0] - path[1]);
        points[n + 1] = path[n - 1] + (path[n - 1] - path[n - 2]);
        if (Vector2.DistanceSquared(path[0], path[n - 1]) < SamePointSqr)
        {
            points[0] = path[n - 2];
            points[n + 1] = path[1];
        }
        return points;
    }

    /// <summary>The point at <paramref name="t"/> (0 to 1) of the uniform Catmull-Rom spline over the control points.</summary>
    public static Vector2 Interp(Vector2[] pts, float t)
    {
        if (pts == null || pts.Length < 4) throw new IndexOutOfRangeException("spline needs at least 4 control points");
        if (t < 0f) throw new IndexOutOfRangeException("spline position must not be negative");
        int sections = pts.Length - 3;
        int i = Math.Min((int)MathF.Floor(t * sections), pts.Length - 4);
        float u = t * sections - i;
        Vector2 a = pts[i], b = pts[i + 1], c = pts[i + 2], d = pts[i + 3];
        return 0.5f * ((-a + 3f * b - 3f * c + d) * (u * u * u)
                       + (2f * a - 5f * b + 4f * c - d) * (u * u)
                       + (-a + c) * u
                       + 2f * b);
    }
}
