/*
 * Implements a 3 by 3 float matrix that builds, combines and applies 2D transforms. The static
 * factories fill a new matrix through the matching Set methods, which all end in SetAffine and so
 * overwrite all nine entries. Products apply the right operand first, and the Multiply methods
 * differ in whether they use the translation column and the bottom row. Being a mutable struct, it
 * is copied on assignment, so the Set methods and indexer setters change only the variable they
 * are called on.
 */
using System.Globalization;
using Matrix4x4 = System.Numerics.Matrix4x4;
using Rect = System.Drawing.RectangleF;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Durnel.Util;

/// <summary>
/// A 3 by 3 matrix for 2D transforms in homogeneous coordinates; points are column vectors (x, y, 1).
/// Fields run row by row, the one-number indexer column by column.
/// </summary>
public struct Matrix2D : IEquatable<Matrix2D>
{
    public const int COL = 3;

    /// <summary>
    /// The first digit is the row, the second the column. In an affine matrix m02 and m12 hold the
    /// translation and the bottom row is 0, 0, 1.
    /// </summary>
    public float m00, m01, m02;
    public float m10, m11, m12;
    public float m20, m21, m22;

    /// <summary>Half a degree in radians: rotations use the half-angle form.</summary>
    const float HalfDegToRad = 0.0087266462f;

    /// <summary>
    /// Smallest homogeneous w that MultiplyPoint will divide by.
    /// </summary>
    const float ProjectiveEpsilon = 1e-7f;

    /// <summary>
    /// Turns row and column into the column-by-column index: row 1, column 2 gives 1 + 3 * 2 = 7,
    /// which is m12.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + COL * column];
        set => this[row + COL * column] = value;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20,
            3 => m01, 4 => m11, 5 => m21,
            6 => m02, 7 => m12, 8 => m22,
            _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break;
                case 1: m10 = value; break;
                case 2: m20 = value; break;
                case 3: m01 = value; break;
                case 4: m11 = value; break;
                case 5: m21 = value; break;
                case 6: m02 = value; break;
                case 7: m12 = value; break;
                case 8: m22 = value; break;
                default: throw new IndexOutOfRangeException("Invalid matrix index!");
            }
        }
    }

    /// <summary>
    /// Also what default and a plain new Matrix2D() give; a fresh matrix is not the identity.
    /// </summary>
    public static Matrix2D zero => default;

    public static Matrix2D identity => new() { m00 = 1f, m11 = 1f, m22 = 1f };

    /// <summary>
    /// Tolerant on the diagonal only, to about one part in a million. The tolerance is relative, so
    /// an entry compared with 0 must itself be practically 0: an m01 of 1e-7 already gives false.
    /// </summary>
    public readonly bool isIdentity
    {
        get
        {
            var id = identity;
            for (int i = 0; i < 9; i++)
            {
                if (!Approximately(this[i], id[i])) return false;
            }
            return true;
        }
    }

    public readonly Matrix2D transpose => Transpose(this);

    public readonly float determinant => Determinant(this);

    public readonly Vector3 GetRow(int i) => i switch
    {
        0 => new Vector3(m00, m01, m02),
        1 => new Vector3(m10, m11, m12),
        2 => new Vector3(m20, m21, m22),
        _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
    };

    public readonly Vector3 GetColumn(int i) => i switch
    {
        0 => new Vector3(m00, m10, m20),
        1 => new Vector3(m01, m11, m21),
        2 => new Vector3(m02, m12, m22),
        _ => throw new IndexOutOfRangeException("Invalid matrix index!"),
    };

    /// <summary>
    /// Writes x, y and z of v to columns 0, 1 and 2.
    /// </summary>
    public void SetRow(int i, Vector3 v)
    {
        // The check belongs here because the indexer tests only the combined index: row 3, column
        // 0 would become index 3 and overwrite m01. The cast to uint turns negative values into
        // large ones, so one comparison covers both ends.
        if ((uint)i >= COL) throw new IndexOutOfRangeException("Invalid matrix index!");
        this[i, 0] = v.X;
        this[i, 1] = v.Y;
        this[i, 2] = v.Z;
    }

    public void SetColumn(int i, Vector3 v)
    {
        // Checked before the first write, so a bad column leaves the matrix unchanged.
        if ((uint)i >= COL) throw new IndexOutOfRangeException("Invalid matrix index!");
        this[0, i] = v.X;
        this[1, i] = v.Y;
        this[2, i] = v.Z;
    }

    public void SetTS(Vector2 p, Vector2 s) => SetTS(p.X, p.Y, s.X, s.Y);

    /// <summary>
    /// Here x and y are the translation, w and h the scale factors.
    /// </summary>
    public void SetTS(float x, float y, float w, float h) => SetAffine(w, 0f, x, 0f, h, y);

    public void SetTR(Vector2 p, float r) => SetTR(p.X, p.Y, r);

    /// <summary>
    /// The angle r is in degrees; positive angles turn the x axis toward the y axis.
    /// </summary>
    public void SetTR(float x, float y, float r)
    {
        Rotation(r, out float cos, out float sin);
        SetAffine(cos, -sin, x, sin, cos, y);
    }

    public void SetTRS(Vector2 p, float r, Vector2 s) => SetTRS(p.X, p.Y, s.X, s.Y, r);

    /// <summary>
    /// Scales first, then rotates, then translates. With x = 10, y = 0, w = 2, h = 1 and r = 90,
    /// the point (1, 0) is scaled to (2, 0), turned to (0, 2) and moved to about (10, 2).
    /// </summary>
    public void SetTRS(float x, float y, float w, float h, float r)
    {
        Rotation(r, out float cos, out float sin);
        SetAffine(w * cos, -h * sin, x, w * sin, h * cos, y);
    }

    /// <summary>cos r and sin r from the half angle, so that r = 0 gives exactly 1 and 0.</summary>
    static void Rotation(float degrees, out float cos, out float sin)
    {
        // For 90 degrees a is about 0.785 and s * s about 0.5, so cos comes out near 0 and sin
        // near 1.
        float a = degrees * HalfDegToRad;
        float s = MathF.Sin(a);
        float c = MathF.Cos(a);
        cos = 1f - 2f * s * s;
        sin = 2f * s * c;
    }

    void SetAffine(float a00, float a01, float a02, float a10, float a11, float a12)
    {
        m00 = a00; m01 = a01; m02 = a02;
        m10 = a10; m11 = a11; m12 = a12;
        m20 = 0f; m21 = 0f; m22 = 1f;
    }

    public readonly Vector2 MultiplyPoint(Vector2 v) => MultiplyPoint(v.X, v.Y);

    /// <summary>
    /// Full homogeneous transform: the bottom row gives w, and the result is divided by it. An
    /// affine matrix has w = 1, so the division changes nothing there.
    /// </summary>
    public readonly Vector2 MultiplyPoint(float x, float y)
    {
        float w = m22 + (m20 * x + m21 * y);
        // A point with w near 0 has no finite image; the zero vector is returned, which callers
        // cannot tell from a real result at the origin.
        if (MathF.Abs(w) <= ProjectiveEpsilon) return Vector2.Zero;
        float inv = 1f / w;
        return new Vector2((m02 + (m00 * x + m01 * y)) * inv, (m12 + (m10 * x + m11 * y)) * inv);
    }

    public readonly Vector2 MultiplyPoint2x3(Vector2 v) => MultiplyPoint2x3(v.X, v.Y);

    /// <summary>
    /// Ignores the bottom row and skips the division, so it agrees with MultiplyPoint only when
    /// that row is 0, 0, 1.
    /// </summary>
    public readonly Vector2 MultiplyPoint2x3(float x, float y) =>
        new(m02 + (m00 * x + m01 * y), m12 + (m10 * x + m11 * y));

    public readonly void MultiplyPoint2x3(ref Vector2 v)
    {
        // Both coordinates are copied first, since v.X is overwritten before v.Y is computed from
        // the old x.
        float x = v.X, y = v.Y;
        v.X = m02 + (m00 * x + m01 * y);
        v.Y = m12 + (m10 * x + m11 * y);
    }

    /// <summary>
    /// For directions and offsets: the translation in m02 and m12 is left out, so moving the
    /// transform does not change the result.
    /// </summary>
    public readonly Vector2 MultiplyVector(Vector2 v) => new(m00 * v.X + m01 * v.Y, m10 * v.X + m11 * v.Y);

    public readonly void MultiplyVector(ref Vector2 v)
    {
        float x = v.X, y = v.Y;
        v.X = m00 * x + m01 * y;
        v.Y = m10 * x + m11 * y;
    }

    /// <summary>
    /// The parameter is a copy, so the caller's rectangle stays as it was.
    /// </summary>
    public readonly Rect MultiplyRect(Rect r)
    {
        MultiplyRect(ref r);
        return r;
    }

    /// <summary>Position through the affine image, size through the linear part; reads the old values only.</summary>
    public readonly void MultiplyRect(ref Rect r)
    {
        float x = r.X, y = r.Y, w = r.Width, h = r.Height;
        r.X = m02 + (m00 * x + m01 * y);
        r.Y = m12 + (m10 * x + m11 * y);
        // The size is transformed like a vector and is not a bounding box: under a 90 degree
        // rotation a 30 by 10 rectangle gets a Width of about -10 and a Height of about 30.
        r.Width = m00 * w + m01 * h;
        r.Height = m10 * w + m11 * h;
    }

    /// <summary>
    /// Scales about the origin, with no translation.
    /// </summary>
    public static Matrix2D Scale(Vector2 v) => new() { m00 = v.X, m11 = v.Y, m22 = 1f };

    public static Matrix2D TS(Vector2 p, Vector2 s) { var m = new Matrix2D(); m.SetTS(p, s); return m; }

    public static Matrix2D TS(float x, float y, float w, float h) { var m = new Matrix2D(); m.SetTS(x, y, w, h); return m; }

    public static Matrix2D TR(Vector2 p, float r) { var m = new Matrix2D(); m.SetTR(p, r); return m; }

    public static Matrix2D TR(float x, float y, float r) { var m = new Matrix2D(); m.SetTR(x, y, r); return m; }

    public static Matrix2D TRS(Vector2 p, float r, Vector2 s) { var m = new Matrix2D(); m.SetTRS(p, r, s); return m; }

    public static Matrix2D TRS(float x, float y, float w, float h, float r) { var m = new Matrix2D(); m.SetTRS(x, y, w, h, r); return m; }

    public static Matrix2D Transpose(Matrix2D m) => new()
    {
        m00 = m.m00, m01 = m.m10, m02 = m.m20,
        m10 = m.m01, m11 = m.m11, m12 = m.m21,
        m20 = m.m02, m21 = m.m12, m22 = m.m22,
    };

    /// <summary>
    /// Expansion along the first row. For a matrix from SetTRS it equals w * h up to rounding, so
    /// it is negative when just one axis is mirrored.
    /// </summary>
    public static float Determinant(Matrix2D m) =>
        m.m00 * (m.m11 * m.m22 - m.m12 * m.m21)
        - m.m01 * (m.m10 * m.m22 - m.m12 * m.m20)
        + m.m02 * (m.m10 * m.m21 - m.m11 * m.m20);

    /// <summary>
    /// Maps left to -1, right to 1, bottom to -1 and top to 1. With left = 0 and right = 800, m00
    /// is 0.0025 and m02 is -1, so x = 800 lands on 1. Equal opposite edges divide by zero and give
    /// infinite or NaN entries, not an exception.
    /// </summary>
    public static Matrix2D Ortho(float left, float right, float bottom, float top) => new()
    {
        m00 = 2f / (right - left),
        m02 = -(left + right) / (right - left),
        m11 = 2f / (top - bottom),
        m12 = -(bottom + top) / (top - bottom),
        m22 = 1f,
    };

    public static Matrix2D Perspective(float fov, float aspect)
    {
        // The angle fov is in degrees and spans the whole view, hence the half. At 90 degrees k is
        // 1, and an aspect of 2 halves the x scale to 0.5.
        float a = fov * 0.5f * (MathF.PI / 180f);
        float k = MathF.Cos(a) / MathF.Sin(a);
        return new Matrix2D { m00 = k / aspect, m11 = k };
    }

    /// <summary>
    /// Because points are column vectors, (l * r) applied to a point means r first, then l;
    /// swapping the operands generally gives another transform.
    /// </summary>
    public static Matrix2D operator *(Matrix2D l, Matrix2D r)
    {
        var m = new Matrix2D();
        for (int i = 0; i < COL; i++)
        {
            for (int j = 0; j < COL; j++)
            {
                m[i, j] = l[i, 0] * r[0, j] + l[i, 1] * r[1, j] + l[i, 2] * r[2, j];
            }
        }
        return m;
    }

    /// <summary>
    /// Plain matrix times column vector, with no division by the resulting Z. Pass Z = 1 to include
    /// the translation, Z = 0 to leave it out.
    /// </summary>
    public static Vector3 operator *(Matrix2D m, Vector3 v) => new(
        m.m00 * v.X + m.m01 * v.Y + m.m02 * v.Z,
        m.m10 * v.X + m.m11 * v.Y + m.m12 * v.Z,
        m.m20 * v.X + m.m21 * v.Y + m.m22 * v.Z);

    /// <summary>Entry by entry as floats compare in Equals: NaN equals NaN, 0 equals -0.</summary>
    public static bool operator ==(Matrix2D a, Matrix2D b) =>
        a.m00.Equals(b.m00) && a.m01.Equals(b.m01) && a.m02.Equals(b.m02)
        && a.m10.Equals(b.m10) && a.m11.Equals(b.m11) && a.m12.Equals(b.m12)
        && a.m20.Equals(b.m20) && a.m21.Equals(b.m21) && a.m22.Equals(b.m22);

    public static bool operator !=(Matrix2D a, Matrix2D b) => !(a == b);

    /// <summary>
    /// Keeps rows and columns 0, 1 and 3 of a column-vector 4 by 4 matrix. The class library's matrix
    /// uses row vectors, so its entry Mrc holds entry (c - 1, r - 1) of the column-vector form.
    /// </summary>
    public static implicit operator Matrix2D(Matrix4x4 m) => new()
    {
        m00 = m.M11, m01 = m.M21, m02 = m.M41,
        m10 = m.M12, m11 = m.M22, m12 = m.M42,
        m20 = m.M14, m21 = m.M24, m22 = m.M44,
    };

    public readonly bool Equals(Matrix2D other) => this == other;

    public override readonly bool Equals(object? obj) => obj is Matrix2D other && this == other;

    /// <summary>
    /// The shifts make the hash depend on which column holds which values, so swapped columns do
    /// not simply cancel out in the XOR.
    /// </summary>
    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2);

    public override readonly string ToString() => ToString("F5");

    /// <summary>
    /// Applies the format to each entry and writes tab-separated rows, each ended by a newline. The
    /// invariant culture keeps the decimal point the same on every system.
    /// </summary>
    public readonly string ToString(string format) => string.Format(CultureInfo.InvariantCulture,
        "{0}\t{1}\t{2}\n{3}\t{4}\t{5}\n{6}\t{7}\t{8}\n",
        m00.ToString(format, CultureInfo.InvariantCulture), m01.ToString(format, CultureInfo.InvariantCulture),
        m02.ToString(format, CultureInfo.InvariantCulture), m10.ToString(format, CultureInfo.InvariantCulture),
        m11.ToString(format, CultureInfo.InvariantCulture), m12.ToString(format, CultureInfo.InvariantCulture),
        m20.ToString(format, CultureInfo.InvariantCulture), m21.ToString(format, CultureInfo.InvariantCulture),
        m22.ToString(format, CultureInfo.InvariantCulture));

    /// <summary>The engine's approximate float comparison: relative 1e-6 with a tiny absolute floor.</summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);
}
