/*
 * Checks Matrix4x4 against results worked out by hand or by a second route, such as quaternion
 * rotation plus vector arithmetic. The TRS cases feed two theories, one for inverses and
 * determinants and one for transforming points. The remaining tests each build their own matrix
 * and pin storage order, factor order, the w divide, singular inverses, decomposition and the
 * projection and LookAt conventions. Computed floats mostly go through Near, while stored entries
 * are compared exactly.
 */
namespace Orix.Engine.Tests.Math;

public class MatrixTests
{
    /// <summary>
    /// The last case mirrors x and scales z by 4, so its determinant is -1 * 1 * 4 = -4; a sign
    /// lost in the inverse or determinant shows there.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> TrsCases => new()
    {
        { new Vector3(1, 2, 3), new Vector3(30, 45, 60), new Vector3(1, 1, 1) },
        { new Vector3(-5, 0, 10), new Vector3(0, 90, 0), new Vector3(2, 3, 0.5f) },
        { Vector3.zero, new Vector3(10, 200, -30), new Vector3(-1, 1, 4) },
    };

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void TRS_times_its_inverse_is_identity(Vector3 t, Vector3 euler, Vector3 s)
    {
        Matrix4x4 m = Matrix4x4.TRS(t, Quaternion.Euler(euler), s);
        Near.Equal(Matrix4x4.identity, m * m.inverse);
        Near.Equal(Matrix4x4.identity, m.inverse * m);
        // A rotation has determinant 1 and translation adds nothing, so only the scale factors
        // remain: 2 * 3 * 0.5 = 3 for the second case.
        Near.Equal(s.x * s.y * s.z, m.determinant, 1e-3f);
    }

    [Theory]
    [MemberData(nameof(TrsCases))]
    public void MultiplyPoint_scales_then_rotates_then_translates(Vector3 t, Vector3 euler, Vector3 s)
    {
        Quaternion q = Quaternion.Euler(euler);
        Matrix4x4 m = Matrix4x4.TRS(t, q, s);
        var p = new Vector3(0.5f, -2f, 3f);
        Vector3 manual = q * Vector3.Scale(p, s) + t;
        Near.Equal(manual, m.MultiplyPoint(p));
        Near.Equal(manual, m.MultiplyPoint3x4(p));
        // A vector has no position, so the translation must drop out of the result.
        Near.Equal(manual - t, m.MultiplyVector(p));
        Near.Equal(p, m.inverse.MultiplyPoint(manual));
    }

    [Fact]
    public void Translation_sits_in_the_last_column_and_index_is_column_major()
    {
        Matrix4x4 m = Matrix4x4.Translate(new Vector3(7, 8, 9));
        Assert.Equal(7f, m.m03);
        Assert.Equal(8f, m[1, 3]);
        // The flat index is row + 4 * column, so row 2 of column 3 is entry 14.
        Assert.Equal(9f, m[2 + 4 * 3]);
        Assert.Equal(new Vector4(7, 8, 9, 1), m.GetColumn(3));
        Assert.Equal(new Vector4(0, 0, 1, 9), m.GetRow(2));
        m[3, 0] = 5f;
        Assert.Equal(5f, m.m30);
        Assert.Equal(5f, m[3]);
        Assert.Throws<IndexOutOfRangeException>(() => m[16]);
        Assert.Throws<IndexOutOfRangeException>(() => m[0, 4]);
    }

    [Fact]
    public void MultiplyPoint_divides_by_w_and_3x4_ignores_the_bottom_row()
    {
        Matrix4x4 m = Matrix4x4.identity;
        // With m33 at 2 the resulting w is 2, so (2, 4, 6) is halved by MultiplyPoint and left
        // alone by the 3x4 form.
        m.m33 = 2f;
        Near.Equal(new Vector3(1, 2, 3), m.MultiplyPoint(new Vector3(2, 4, 6)));
        Near.Equal(new Vector3(2, 4, 6), m.MultiplyPoint3x4(new Vector3(2, 4, 6)));
    }

    [Fact]
    public void Product_order_applies_the_right_factor_first()
    {
        Matrix4x4 t = Matrix4x4.Translate(new Vector3(10, 0, 0));
        Matrix4x4 r = Matrix4x4.Rotate(Quaternion.Euler(0, 0, 90));
        // Right turns to (0, 1, 0) and then shifts to (10, 1, 0); in the other order it shifts to
        // (11, 0, 0) first and turns to (0, 11, 0).
        Near.Equal(new Vector3(10, 1, 0), (t * r).MultiplyPoint(Vector3.right));
        Near.Equal(new Vector3(0, 11, 0), (r * t).MultiplyPoint(Vector3.right));
        Vector4 h = (t * r) * new Vector4(1, 0, 0, 1);
        Near.Equal(new Vector3(10, 1, 0), (Vector3)h);
    }

    [Fact]
    public void A_singular_matrix_inverts_to_zero()
    {
        Matrix4x4 m = Matrix4x4.Scale(new Vector3(1, 0, 1));
        Assert.Equal(0f, m.determinant);
        Assert.Equal(Matrix4x4.zero, m.inverse);
    }

    [Fact]
    public void Rotation_and_scale_are_recovered_from_TRS()
    {
        Quaternion q = Quaternion.Euler(15, 100, -40);
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), q, new Vector3(2, 3, 4));
        Near.SameRotation(q, m.rotation);
        Near.Equal(new Vector3(2, 3, 4), m.lossyScale);
        Assert.True(Matrix4x4.identity.isIdentity);
        Assert.False(m.isIdentity);
    }

    [Fact]
    public void Transpose_swaps_rows_and_columns()
    {
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), Quaternion.Euler(0, 30, 0), Vector3.one);
        Matrix4x4 tr = m.transpose;
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(m[r, c], tr[c, r]);
    }

    [Fact]
    public void Ortho_maps_the_box_onto_the_clip_cube()
    {
        Matrix4x4 m = Matrix4x4.Ortho(0, 800, 0, 600, 0.1f, 100);
        // The view looks down negative z, so the near plane lies at z = -0.1 and maps to -1.
        Near.Equal(new Vector3(-1, -1, -1), m.MultiplyPoint(new Vector3(0, 0, -0.1f)));
        Near.Equal(new Vector3(1, 1, 1), m.MultiplyPoint(new Vector3(800, 600, -100)));
    }

    [Fact]
    public void Perspective_maps_near_and_far_planes_to_minus_one_and_one()
    {
        Matrix4x4 m = Matrix4x4.Perspective(90, 2, 1, 10);
        // At distance 1 a 90 degree field of view has half height 1 and, at aspect 2, half width
        // 2, so x = 1 lands at 0.5.
        Near.Equal(new Vector3(0.5f, 1, -1), m.MultiplyPoint(new Vector3(1, 1, -1)));
        Near.Equal(1f, m.MultiplyPoint(new Vector3(0, 0, -10)).z);
    }

    [Fact]
    public void LookAt_places_the_object_and_aims_its_forward_axis()
    {
        Matrix4x4 m = Matrix4x4.LookAt(new Vector3(1, 0, 0), new Vector3(1, 0, 5), Vector3.up);
        Near.Equal(new Vector3(1, 0, 0), m.MultiplyPoint(Vector3.zero));
        Near.Equal(Vector3.forward, m.MultiplyVector(Vector3.forward));
    }
}
