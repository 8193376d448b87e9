/*
 * Checks Matrix2D, a 3x3 matrix for transforms in the plane: its builders, equality and hashing,
 * its ways of multiplying points, vectors and rectangles, its indexing and its conversion from
 * Matrix4x4. Vectors are columns on the right, so translation sits in the third column and the
 * right-hand factor of a product acts first. The expected values are worked out by hand; Near
 * absorbs rounding where exact equality is not needed.
 */
using System.Drawing;
using System.Numerics;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class Matrix2DTests
{
    /// <summary>
    /// Compares to five decimals, because the sine and cosine of 90 degrees are not exact in float.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }

    [Fact]
    public void Identity_equals_a_transform_without_rotation_or_scale()
    {
        var m = Matrix2D.TRS(0, 0, 1, 1, 0);
        Assert.True(Matrix2D.identity == m);
        Assert.True(m.isIdentity);
        Assert.Equal(Matrix2D.identity.GetHashCode(), m.GetHashCode());
    }

    [Fact]
    public void Zero_rotation_gives_exact_scale_and_negative_zero_compares_and_hashes_equal()
    {
        var m = Matrix2D.TRS(5, 6, 2, 3, 0);
        Assert.Equal(2f, m.m00);
        Assert.Equal(3f, m.m11);
        // The negated sine of zero leaves -0 here. It equals 0 but has other bits, so a hash built
        // from raw bits would break the rule that equal matrices hash alike.
        Assert.True(float.IsNegative(m.m01));
        Assert.True(m == Matrix2D.TS(5, 6, 2, 3));
        Assert.Equal(Matrix2D.TS(5, 6, 2, 3).GetHashCode(), m.GetHashCode());
    }

    [Fact]
    public void NaN_entries_compare_equal()
    {
        var a = Matrix2D.identity;
        var b = Matrix2D.identity;
        // The float operator == says that NaN differs from itself, so the matrix operators need a
        // comparison that treats two NaN entries as equal.
        a.m12 = float.NaN;
        b.m12 = float.NaN;
        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.True(a.Equals((object)b));
        b.m12 = 1;
        Assert.True(a != b);
    }

    [Fact]
    public void Rotation_is_counter_clockwise_in_degrees()
    {
        Near(new Vector2(0, 1), Matrix2D.TR(0, 0, 90).MultiplyPoint2x3(1, 0));
        Near(new Vector2(10, 21), Matrix2D.TR(10, 20, 90).MultiplyPoint2x3(new Vector2(1, 0)));
        // Scale first, then rotation, then translation.
        Near(new Vector2(1, 2), Matrix2D.TRS(1, 0, 2, 3, 90).MultiplyPoint2x3(1, 0));
    }

    [Fact]
    public void MultiplyRect_maps_position_affinely_and_size_linearly_also_in_place()
    {
        var m = Matrix2D.TS(10, 20, 2, 3);
        var r = new RectangleF(1, 2, 3, 4);
        // The position is scaled and moved: 1 * 2 + 10 = 12 and 2 * 3 + 20 = 26. The size is only
        // scaled: 3 * 2 = 6 and 4 * 3 = 12.
        Assert.Equal(new RectangleF(12, 26, 6, 12), m.MultiplyRect(r));
        m.MultiplyRect(ref r);
        Assert.Equal(new RectangleF(12, 26, 6, 12), r);

        var rotated = Matrix2D.TR(0, 0, 90);
        var v = new Vector2(1, 0);
        // The ref forms overwrite their argument, so both results must come from the old
        // components. Using the new X of 0 to compute Y would give (0,0) instead of (0,1).
        rotated.MultiplyVector(ref v);
        Near(new Vector2(0, 1), v);
        var p = new Vector2(2, 0);
        rotated.MultiplyPoint2x3(ref p);
        Near(new Vector2(0, 2), p);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_and_gives_zero_when_w_vanishes()
    {
        var m = Matrix2D.identity;
        // With this entry w is 2 for each point, so (3,4) becomes (1.5,2).
        m.m22 = 2;
        Assert.Equal(new Vector2(1.5f, 2), m.MultiplyPoint(3, 4));
        var flat = Matrix2D.TS(1, 1, 1, 1);
        // A zero bottom row makes w zero; the answer is then the zero vector rather than
        // infinities.
        flat.SetRow(2, Vector3.Zero);
        Assert.Equal(Vector2.Zero, flat.MultiplyPoint(new Vector2(3, 4)));
    }

    /// <summary>
    /// The combined index is row + 3 * column and must lie in 0 to 8. So (3,0) gives 3 and reaches
    /// m01 although there is no row 3, while (0,3) gives 9 and (-1,0) gives -1, and both throw.
    /// </summary>
    public static TheoryData<int, int, bool> Indexes() => new()
    {
        { 0, 0, true }, { 2, 2, true }, { 3, 0, true }, { 0, 3, false }, { -1, 0, false }, { 2, 3, false },
    };

    [Theory]
    [MemberData(nameof(Indexes))]
    public void Two_index_form_tests_only_the_combined_index(int row, int column, bool valid)
    {
        var m = new Matrix2D();
        if (valid)
        {
            m[row, column] = 7;
            Assert.Equal(7, m[row + 3 * column]);
        }
        else
        {
            Assert.Equal("Invalid matrix index!", Assert.Throws<IndexOutOfRangeException>(() => m[row, column]).Message);
        }
    }

    [Fact]
    public void One_index_form_runs_in_column_order()
    {
        // Each entry holds its own linear index, so a mix-up of rows and columns shows at once:
        // column 1 is 3, 4, 5 and row 1 is 1, 4, 7.
        var m = new Matrix2D { m00 = 0, m10 = 1, m20 = 2, m01 = 3, m11 = 4, m21 = 5, m02 = 6, m12 = 7, m22 = 8 };
        for (int i = 0; i < 9; i++) Assert.Equal(i, m[i]);
        Assert.Equal(new Vector3(3, 4, 5), m.GetColumn(1));
        Assert.Equal(new Vector3(1, 4, 7), m.GetRow(1));
        Assert.Throws<IndexOutOfRangeException>(() => m.GetRow(3));
        Assert.Throws<IndexOutOfRangeException>(() => m.SetColumn(-1, Vector3.One));
        Assert.Equal(m.GetRow(1), m.transpose.GetColumn(1));
    }

    [Fact]
    public void Product_composes_transforms_and_matches_the_vector_product()
    {
        var translate = Matrix2D.TS(5, 0, 1, 1);
        var scale = Matrix2D.Scale(new Vector2(2, 3));
        // The scale acts first: (1,1) becomes (2,3), then (7,3). The other order would give
        // (12,3).
        var both = translate * scale;
        Near(new Vector2(7, 3), both.MultiplyPoint2x3(1, 1));
        Assert.Equal(new Vector3(7, 3, 1), both * new Vector3(1, 1, 1));
        Assert.True(Matrix2D.identity * both == both);
    }

    [Fact]
    public void Ortho_maps_the_box_onto_minus_one_to_one()
    {
        var m = Matrix2D.Ortho(0, 200, 0, 100);
        Near(new Vector2(-1, -1), m.MultiplyPoint2x3(0, 0));
        Near(new Vector2(1, 1), m.MultiplyPoint2x3(200, 100));
    }

    [Fact]
    public void Conversion_from_a_4x4_keeps_rows_and_columns_0_1_and_3()
    {
        // System.Numerics keeps translation in the fourth row, Matrix2D in its last column, so the
        // conversion has to transpose as well as drop z. The z values 4 and 9 must leave no trace.
        var m4 = Matrix4x4.CreateScale(2, 3, 4) * Matrix4x4.CreateTranslation(7, 8, 9);
        Matrix2D m = m4;
        Assert.True(m == Matrix2D.TS(7, 8, 2, 3));
    }

    [Fact]
    public void Zero_is_the_default_value_and_not_identity()
    {
        Assert.True(Matrix2D.zero == default);
        Assert.False(Matrix2D.zero.isIdentity);
        Assert.Equal(6f, Matrix2D.Scale(new Vector2(2, 3)).determinant);
    }
}
