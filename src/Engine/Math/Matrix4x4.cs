/*
 * Builds, combines, inverts and applies 4x4 transforms held as sixteen floats in column order. The
 * factory methods produce placements and projections, operator * chains them, and the Multiply
 * methods apply the result to points or directions. Indexed access by row and column is turned
 * into a single offset from m00, so the order of the fields is part of the contract. LookAt goes
 * through TRS and therefore gives an object's placement in the world, not a camera's view matrix,
 * which would be its inverse. The members that change a matrix are the fields, the indexer
 * setters, SetColumn, SetRow and SetTRS; the others return new values.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orix.Engine;

/// <summary>
/// A 4x4 matrix for column vectors: field mRC is row R, column C, so the translation sits in
/// m03, m13, m23. Fields are laid out column by column; the single index is row + 4 * column.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct Matrix4x4 : IEquatable<Matrix4x4>, IFormattable
{
    /// <summary>
    /// The indexers step through memory from m00, so reordering these fields would silently change
    /// what each index means. Index 12 is m03, the x translation.
    /// </summary>
    public float m00, m10, m20, m30;
    public float m01, m11, m21, m31;
    public float m02, m12, m22, m32;
    public float m03, m13, m23, m33;

    public Matrix4x4(Vector4 column0, Vector4 column1, Vector4 column2, Vector4 column3)
    {
        m00 = column0.x; m10 = column0.y; m20 = column0.z; m30 = column0.w;
        m01 = column1.x; m11 = column1.y; m21 = column1.z; m31 = column1.w;
        m02 = column2.x; m12 = column2.y; m22 = column2.z; m32 = column2.w;
        m03 = column3.x; m13 = column3.y; m23 = column3.z; m33 = column3.w;
    }

    public static Matrix4x4 zero => default;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };

    public float this[int index]
    {
        readonly get
        {
            CheckIndex(index);
            // Unsafe.Add counts in floats and has no bounds check of its own, so CheckIndex has to
            // run first. Index 13 lands on m13, since 1 + 4 * 3 = 13. AsRef only lifts the
            // readonly restriction; nothing is written through it.
            return Unsafe.Add(ref Unsafe.AsRef(in m00), index);
        }
        set
        {
            CheckIndex(index);
            Unsafe.Add(ref m00, index) = value;
        }
    }

    public float this[int row, int column]
    {
        readonly get
        {
            CheckRowColumn(row, column);
            return this[row + column * 4];
        }
        set
        {
            CheckRowColumn(row, column);
            this[row + column * 4] = value;
        }
    }

    static void CheckIndex(int index)
    {
        // The cast turns a negative index into a huge unsigned one, so a single comparison rejects
        // both ends of the range.
        if ((uint)index >= 16u) throw ValueText.BadIndex("matrix");
    }

    static void CheckRowColumn(int row, int column)
    {
        // Row and column are tested separately because a bad pair can still give a valid offset:
        // row 5, column 0 would become index 5, which is m11.
        if ((uint)row >= 4u || (uint)column >= 4u) throw ValueText.BadIndex("matrix");
    }

    public readonly Vector4 GetColumn(int index)
    {
        if ((uint)index >= 4u) throw ValueText.BadIndex("column");
        return new Vector4(this[0, index], this[1, index], this[2, index], this[3, index]);
    }

    public readonly Vector4 GetRow(int index)
    {
        if ((uint)index >= 4u) throw ValueText.BadIndex("row");
        return new Vector4(this[index, 0], this[index, 1], this[index, 2], this[index, 3]);
    }

    public void SetColumn(int index, Vector4 column)
    {
        if ((uint)index >= 4u) throw ValueText.BadIndex("column");
        this[0, index] = column.x; this[1, index] = column.y; this[2, index] = column.z; this[3, index] = column.w;
    }

    public void SetRow(int index, Vector4 row)
    {
        if ((uint)index >= 4u) throw ValueText.BadIndex("row");
        this[index, 0] = row.x; this[index, 1] = row.y; this[index, 2] = row.z; this[index, 3] = row.w;
    }

    public readonly bool isIdentity
    {
        get
        {
            // The diagonal sits at indices 0, 5, 10 and 15, the multiples of 5. The comparison is
            // approximate, so a matrix that has picked up slight rounding error can still count as
            // identity.
            for (int i = 0; i < 16; i++)
                if (!EngineMath.Approximately(this[i], i % 5 == 0 ? 1f : 0f)) return false;
            return true;
        }
    }

    /// <summary>Rotation and scale together with a translation: M = T * R * S.</summary>
    public static Matrix4x4 TRS(Vector3 pos, Quaternion q, Vector3 s)
    {
        // Scaling the columns of the rotation is the same as multiplying by S on the right,
        // without two full products. Scale thus acts first, then rotation, then translation: with
        // no rotation, scale 2 and position (5, 0, 0), the point (1, 0, 0) goes to (7, 0, 0).
        // Rotate has already set the bottom row to 0, 0, 0, 1.
        Matrix4x4 m = Rotate(q);
        m.m00 *= s.x; m.m10 *= s.x; m.m20 *= s.x;
        m.m01 *= s.y; m.m11 *= s.y; m.m21 *= s.y;
        m.m02 *= s.z; m.m12 *= s.z; m.m22 *= s.z;
        m.m03 = pos.x; m.m13 = pos.y; m.m23 = pos.z;
        return m;
    }

    public void SetTRS(Vector3 pos, Quaternion q, Vector3 s) => this = TRS(pos, q, s);

    public static Matrix4x4 Translate(Vector3 vector)
    {
        Matrix4x4 m = identity;
        m.m03 = vector.x; m.m13 = vector.y; m.m23 = vector.z;
        return m;
    }

    public static Matrix4x4 Scale(Vector3 vector) =>
        new() { m00 = vector.x, m11 = vector.y, m22 = vector.z, m33 = 1f };

    public static Matrix4x4 Rotate(Quaternion q)
    {
        // The formula expects a unit quaternion and does not normalise, so another length distorts
        // the axes. For a quarter turn about z, z and w are both about 0.7071, so zz and wz are
        // 0.5; m00 becomes 0 and m10 becomes 1, which sends the x axis onto y. An all-zero
        // quaternion gives the identity.
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;
        return new Matrix4x4
        {
            m00 = 1f - 2f * (yy + zz), m01 = 2f * (xy - wz), m02 = 2f * (xz + wy),
            m10 = 2f * (xy + wz), m11 = 1f - 2f * (xx + zz), m12 = 2f * (yz - wx),
            m20 = 2f * (xz - wy), m21 = 2f * (yz + wx), m22 = 1f - 2f * (xx + yy),
            m33 = 1f,
        };
    }

    /// <summary>Orthographic projection onto the clip cube -1..1 (camera looks down -z).</summary>
    public static Matrix4x4 Ortho(float left, float right, float bottom, float top, float zNear, float zFar)
    {
        // Each axis is scaled to a width of 2 and then shifted to centre on 0. With left 0 and
        // right 10, m00 is 0.2 and m03 is -1, so x = 0 maps to -1 and x = 10 to 1. The z scale is
        // negative, so z = -zNear maps to -1 and z = -zFar to 1. The two ends of each range must
        // differ, as their difference is the divisor.
        Matrix4x4 m = identity;
        m.m00 = 2f / (right - left);
        m.m11 = 2f / (top - bottom);
        m.m22 = -2f / (zFar - zNear);
        m.m03 = -(right + left) / (right - left);
        m.m13 = -(top + bottom) / (top - bottom);
        m.m23 = -(zFar + zNear) / (zFar - zNear);
        return m;
    }

    /// <summary>Perspective projection; fov is the vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fov, float aspect, float zNear, float zFar)
    {
        // This is the cotangent of half the angle, so 90 degrees gives 1. The -1 in m32 makes w
        // equal to -z, and the later division by w shrinks distant points. With near 1 and far 3,
        // m22 is -2 and m23 is -3: z = -1 gives -1 / 1 = -1, and z = -3 gives 3 / 3 = 1.
        float f = 1f / MathF.Tan(fov * EngineMath.Deg2Rad * 0.5f);
        return new Matrix4x4
        {
            m00 = f / aspect,
            m11 = f,
            m22 = (zFar + zNear) / (zNear - zFar),
            m23 = 2f * zFar * zNear / (zNear - zFar),
            m32 = -1f,
        };
    }

    /// <summary>Places an object at 'from' with its forward (z) axis toward 'to' and its up toward 'up'.</summary>
    public static Matrix4x4 LookAt(Vector3 from, Vector3 to, Vector3 up) =>
        TRS(from, Quaternion.LookRotation(to - from, up), Vector3.one);

    public readonly Matrix4x4 transpose
    {
        get
        {
            Matrix4x4 t = default;
            for (int r = 0; r < 4; r++)
                for (int c = 0; c < 4; c++)
                    t[c, r] = this[r, c];
            return t;
        }
    }

    public static Matrix4x4 Transpose(Matrix4x4 m) => m.transpose;

    public readonly float determinant
    {
        get
        {
            // Expansion along the first row. The alternating signs are already inside the
            // cofactors, so the terms are simply added.
            Cofactors(out float c0, out float c1, out float c2, out float c3);
            return m00 * c0 + m01 * c1 + m02 * c2 + m03 * c3;
        }
    }

    public static float Determinant(Matrix4x4 m) => m.determinant;

    // Cofactors of the first row's entries.
    readonly void Cofactors(out float c0, out float c1, out float c2, out float c3)
    {
        // These are the 2x2 minors of the bottom two rows, computed once because each is used in
        // two of the cofactors.
        float s0 = m22 * m33 - m23 * m32, s1 = m21 * m33 - m23 * m31, s2 = m21 * m32 - m22 * m31;
        float s3 = m20 * m33 - m23 * m30, s4 = m20 * m32 - m22 * m30, s5 = m20 * m31 - m21 * m30;
        c0 = m11 * s0 - m12 * s1 + m13 * s2;
        c1 = -(m10 * s0 - m12 * s3 + m13 * s4);
        c2 = m10 * s1 - m11 * s3 + m13 * s5;
        c3 = -(m10 * s2 - m11 * s4 + m12 * s5);
    }

    /// <summary>The inverse; the zero matrix when this one cannot be inverted.</summary>
    public readonly Matrix4x4 inverse
    {
        get
        {
            // The 2x2 minors that the cofactors share. In each name the first two digits are the
            // columns and the last two the rows: a1323 uses columns 1 and 3 of rows 2 and 3. Row 0
            // appears in none of them; its entries are multiplied in below.
            float a2323 = m22 * m33 - m23 * m32, a1323 = m21 * m33 - m23 * m31, a1223 = m21 * m32 - m22 * m31;
            float a0323 = m20 * m33 - m23 * m30, a0223 = m20 * m32 - m22 * m30, a0123 = m20 * m31 - m21 * m30;
            float a2313 = m12 * m33 - m13 * m32, a1313 = m11 * m33 - m13 * m31, a1213 = m11 * m32 - m12 * m31;
            float a2312 = m12 * m23 - m13 * m22, a1312 = m11 * m23 - m13 * m21, a1212 = m11 * m22 - m12 * m21;
            float a0313 = m10 * m33 - m13 * m30, a0213 = m10 * m32 - m12 * m30, a0312 = m10 * m23 - m13 * m20;
            float a0212 = m10 * m22 - m12 * m20, a0113 = m10 * m31 - m11 * m30, a0112 = m10 * m21 - m11 * m20;

            float det = m00 * (m11 * a2323 - m12 * a1323 + m13 * a1223)
                      - m01 * (m10 * a2323 - m12 * a0323 + m13 * a0223)
                      + m02 * (m10 * a1323 - m11 * a0323 + m13 * a0123)
                      - m03 * (m10 * a1223 - m11 * a0223 + m12 * a0123);
            // The test is for exact zero, not for a small value, since small scales give small
            // determinants: a uniform scale of 0.001 gives about 1e-9 and is still inverted. NaN
            // and infinity are turned away too, so callers detect failure by comparing with zero.
            if (det == 0f || !float.IsFinite(det)) return zero;
            float k = 1f / det;

            // The transposed cofactors divided by the determinant. The brackets in m00, m10, m20
            // and m30 are the same four as in det, because they belong to the first row of the
            // source; a sign changed in one place has to change in both.
            return new Matrix4x4
            {
                m00 = k * (m11 * a2323 - m12 * a1323 + m13 * a1223),
                m01 = k * -(m01 * a2323 - m02 * a1323 + m03 * a1223),
                m02 = k * (m01 * a2313 - m02 * a1313 + m03 * a1213),
                m03 = k * -(m01 * a2312 - m02 * a1312 + m03 * a1212),
                m10 = k * -(m10 * a2323 - m12 * a0323 + m13 * a0223),
                m11 = k * (m00 * a2323 - m02 * a0323 + m03 * a0223),
                m12 = k * -(m00 * a2313 - m02 * a0313 + m03 * a0213),
                m13 = k * (m00 * a2312 - m02 * a0312 + m03 * a0212),
                m20 = k * (m10 * a1323 - m11 * a0323 + m13 * a0123),
                m21 = k * -(m00 * a1323 - m01 * a0323 + m03 * a0123),
                m22 = k * (m00 * a1313 - m01 * a0313 + m03 * a0113),
                m23 = k * -(m00 * a1312 - m01 * a0312 + m03 * a0112),
                m30 = k * -(m10 * a1223 - m11 * a0223 + m12 * a0123),
                m31 = k * (m00 * a1223 - m01 * a0223 + m02 * a0123),
                m32 = k * -(m00 * a1213 - m01 * a0213 + m02 * a0113),
                m33 = k * (m00 * a1212 - m01 * a0212 + m02 * a0112),
            };
        }
    }

    public static Matrix4x4 Inverse(Matrix4x4 m) => m.inverse;

    /// <summary>The rotation of the upper 3x3 part, read from its (normalised) y and z columns.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // The x column is not read, so a mirrored x scale leaves no trace in the result. A
            // zero y or z column gives no direction to work from and yields the identity. Under
            // shear the two columns are not perpendicular; LookRotation then keeps z and squares y
            // up against it.
            Vector3 fwd = new(m02, m12, m22), up = new(m01, m11, m21);
            if (fwd.sqrMagnitude == 0f || up.sqrMagnitude == 0f) return Quaternion.identity;
            return Quaternion.LookRotation(fwd, up);
        }
    }

    /// <summary>The lengths of the first three columns; a sign lost to rotation can't be recovered.</summary>
    public readonly Vector3 lossyScale =>
        new(new Vector3(m00, m10, m20).magnitude, new Vector3(m01, m11, m21).magnitude, new Vector3(m02, m12, m22).magnitude);

    /// <summary>Full projective transform: the result is divided by w.</summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        // For a matrix whose bottom row is 0, 0, 0, 1 the divisor is 1 and the result matches
        // MultiplyPoint3x4, which is cheaper. The division matters for projections such as
        // Perspective.
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = 1f / (m30 * p.x + m31 * p.y + m32 * p.z + m33);
        return new Vector3(x * w, y * w, z * w);
    }

    /// <summary>Affine transform (rotation, scale, translation); the bottom row is ignored.</summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>Directions: rotation and scale only, no translation.</summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        // The right-hand matrix acts first when the product is applied to a column vector, so
        // Translate * Rotate * Scale matches TRS. Swapping the operands generally changes the
        // result.
        Matrix4x4 m = default;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                m[r, c] = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c];
        return m;
    }

    /// <summary>
    /// Nothing is divided by w here. A vector with w = 1 picks up the translation column and one
    /// with w = 0 ignores it.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    /// <summary>Column by column, with the vectors' equality.</summary>
    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) =>
        a.GetColumn(0) == b.GetColumn(0) && a.GetColumn(1) == b.GetColumn(1)
        && a.GetColumn(2) == b.GetColumn(2) && a.GetColumn(3) == b.GetColumn(3);

    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !(a == b);

    /// <summary>
    /// This goes through the columns' Equals method while == goes through their operator, so any
    /// difference between those two in Vector4 shows up here as well.
    /// </summary>
    public readonly bool Equals(Matrix4x4 other) =>
        GetColumn(0).Equals(other.GetColumn(0)) && GetColumn(1).Equals(other.GetColumn(1))
        && GetColumn(2).Equals(other.GetColumn(2)) && GetColumn(3).Equals(other.GetColumn(3));

    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);

    /// <summary>
    /// Hashes the same columns that Equals compares, which keeps equal matrices on equal hashes;
    /// change the two together. The differing shifts make the order of the columns count.
    /// </summary>
    public override readonly int GetHashCode() =>
        GetColumn(0).GetHashCode() ^ (GetColumn(1).GetHashCode() << 2) ^ (GetColumn(2).GetHashCode() >> 2)
        ^ (GetColumn(3).GetHashCode() >> 1);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    /// <summary>Four lines, one per row, tab separated.</summary>
    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        string f = string.IsNullOrEmpty(format) ? "F5" : format;
        var rows = new string[4];
        var cells = new string[4];
        for (int r = 0; r < 4; r++)
        {
            // The cells array is reused for each row, which works because Join has built the row's
            // string before the next pass overwrites it.
            for (int c = 0; c < 4; c++) cells[c] = ValueText.F(this[r, c], f);
            rows[r] = string.Join("\t", cells);
        }
        return string.Join("\n", rows) + "\n";
    }
}
