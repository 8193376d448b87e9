/*
 * Pins the rotation conventions of Quaternion: axis directions, Euler order, look and from-to
 * rotations, and interpolation. Most tests rotate a vector or compare with a rotation built
 * another way, using Near.SameRotation because q and -q turn vectors alike. The Euler tests fix
 * the order z, x, y, and later tests use Quaternion.Euler to build their inputs and expected
 * values.
 */
namespace Orix.Engine.Tests.Math;

public class QuaternionTests
{
    public static TheoryData<float, float, float, Vector3, Vector3> SingleAxisCases => new()
    {
        // Euler angles, input, expected output
        { 90, 0, 0, Vector3.forward, Vector3.down },
        { 0, 90, 0, Vector3.forward, Vector3.right },
        { 0, 0, 90, Vector3.right, Vector3.up },
        { -90, 0, 0, Vector3.forward, Vector3.up },
        { 0, 180, 0, Vector3.right, Vector3.left },
        { 0, 0, 90, Vector3.up, Vector3.left },
    };

    [Theory]
    [MemberData(nameof(SingleAxisCases))]
    public void Euler_single_axis_turns_follow_the_y_up_convention(float x, float y, float z, Vector3 input, Vector3 expected) =>
        Near.Equal(expected, Quaternion.Euler(x, y, z) * input);

    [Theory]
    [InlineData(30, 45, 60)]
    [InlineData(90, 90, 0)]
    [InlineData(10, -120, 200)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        Quaternion combined = Quaternion.Euler(x, y, z);
        // The rightmost factor acts first, so this product turns about z, then x, then y.
        Quaternion ordered = Quaternion.AngleAxis(y, Vector3.up) * Quaternion.AngleAxis(x, Vector3.right)
                             * Quaternion.AngleAxis(z, Vector3.forward);
        Near.SameRotation(ordered, combined);

        var v = new Vector3(0.3f, -0.7f, 0.2f);
        // Applying the three turns one at a time checks the order on a vector too, without relying
        // on quaternion products.
        Vector3 stepwise = Quaternion.AngleAxis(y, Vector3.up) * (Quaternion.AngleAxis(x, Vector3.right) * (Quaternion.AngleAxis(z, Vector3.forward) * v));
        Near.Equal(stepwise, combined * v);
    }

    /// <summary>
    /// At x = 90 or 270 the y and z turns share an axis, so many angle triples give one rotation.
    /// The test therefore compares rotations and not the angles themselves.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 270)]
    [InlineData(89.5f, 200, 5)]
    [InlineData(90, 30, 0)]
    [InlineData(270, 30, 0)]
    [InlineData(45, 0, 180)]
    public void EulerAngles_round_trip_to_the_same_rotation_with_angles_in_range(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Vector3 e = q.eulerAngles;
        // The upper bound sits just under 360, so a full turn has to be reported as 0.
        for (int i = 0; i < 3; i++) Assert.InRange(e[i], 0f, 360f - 1e-4f);
        Near.SameRotation(q, Quaternion.Euler(e), 1e-5f);
    }

    /// <summary>
    /// With x at 30, well away from the poles, and each angle within 0 to 360, the same triple must
    /// come back.
    /// </summary>
    [Fact]
    public void EulerAngles_read_back_the_input_when_it_is_canonical() =>
        Near.Equal(new Vector3(30, 45, 60), Quaternion.Euler(30, 45, 60).eulerAngles, 1e-3f);

    [Fact]
    public void LookRotation_points_forward_at_the_target_and_keeps_up_upward()
    {
        var dir = new Vector3(1, 0, 1);
        Quaternion q = Quaternion.LookRotation(dir, Vector3.up);
        // The direction has length sqrt(2), so LookRotation must cope with input that is not
        // normalised.
        Near.Equal(dir.normalized, q * Vector3.forward);
        Near.Equal(Vector3.up, q * Vector3.up);
        Near.SameRotation(Quaternion.Euler(0, 45, 0), q);
    }

    [Theory]
    [InlineData(0, 1, 0)]   // up parallel to forward
    [InlineData(0, -1, 0)]
    public void LookRotation_with_forward_along_up_still_points_forward(float fx, float fy, float fz)
    {
        var f = new Vector3(fx, fy, fz);
        // Up gives no roll direction here, so only the forward axis is checked.
        Near.Equal(f, Quaternion.LookRotation(f, Vector3.up) * Vector3.forward);
    }

    [Fact]
    public void LookRotation_of_zero_is_identity() =>
        Assert.Equal(Quaternion.identity, Quaternion.LookRotation(Vector3.zero));

    /// <summary>
    /// For opposite vectors the cross product is zero and gives no turning axis, so that case needs
    /// a perpendicular axis from elsewhere.
    /// </summary>
    public static TheoryData<Vector3, Vector3> FromToCases => new()
    {
        { Vector3.right, Vector3.up },
        { new Vector3(1, 2, 3), new Vector3(-2, 0.5f, 1) },
        { Vector3.forward, Vector3.back },   // opposite
        { Vector3.up, Vector3.up * 3 },       // same
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotation_turns_from_onto_to(Vector3 from, Vector3 to) =>
        Near.Equal(to.normalized, Quaternion.FromToRotation(from, to) * from.normalized);

    [Fact]
    public void AngleAxis_and_ToAngleAxis_round_trip()
    {
        var axis = new Vector3(1, 2, -2).normalized;
        Quaternion.AngleAxis(75, axis).ToAngleAxis(out float angle, out Vector3 back);
        Near.Equal(75, angle, 1e-3f);
        Near.Equal(axis, back);
    }

    [Fact]
    public void Inverse_undoes_the_rotation()
    {
        Quaternion q = Quaternion.Euler(20, 70, -40);
        Near.SameRotation(Quaternion.identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void Slerp_halfway_and_RotateTowards_are_bounded()
    {
        Quaternion a = Quaternion.identity, b = Quaternion.Euler(0, 90, 0);
        Near.SameRotation(Quaternion.Euler(0, 45, 0), Quaternion.Slerp(a, b, 0.5f));
        // A t above 1 is clamped, so the result stops at b.
        Near.SameRotation(b, Quaternion.Slerp(a, b, 2f));
        // The turn from a to b is 90 degrees; a step of 30 is taken in full, while one of 500 must
        // end at b without overshooting.
        Near.Equal(30, Quaternion.Angle(a, Quaternion.RotateTowards(a, b, 30)), 1e-2f);
        Assert.True(b == Quaternion.RotateTowards(a, b, 500));
    }

    [Fact]
    public void Slerp_takes_the_short_way_when_the_signs_differ()
    {
        Quaternion a = Quaternion.Euler(0, 10, 0), b = Quaternion.Euler(0, 30, 0);
        // Negating all four components keeps the rotation but makes the dot product with a
        // negative. Slerp must flip one sign, or it would take the long way round instead of
        // passing through 20 degrees.
        var negB = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        Near.SameRotation(Quaternion.Euler(0, 20, 0), Quaternion.Slerp(a, negB, 0.5f));
    }

    [Fact]
    public void Equality_tolerates_tiny_differences_only()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        Assert.True(q == Quaternion.Euler(10, 20, 30.01f));
        Assert.False(q == Quaternion.Euler(10, 20, 31));
        // The comparison is exact, so rounding in the dot product must not leave a tiny angle
        // between equal rotations.
        Assert.Equal(0f, Quaternion.Angle(q, q));
    }
}
