/*
 * Pins the numeric edge cases of the vector types: when normalising gives zero, how loose the ==
 * operator is compared with Equals, and what zero vectors do in angles and projections. It also
 * covers text output, conversions between sizes and index checks. Exact asserts are used where a
 * result must be a stored value or precisely zero, and Near where rounding is expected.
 */
using System.Globalization;

namespace Orix.Engine.Tests.Math;

public class VectorTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, 0f)]
    [InlineData(5e-6f, -5e-6f, 5e-6f)]   // magnitude about 8.7e-6, still at or below the limit
    public void Normalising_a_zero_or_tiny_vector_gives_zero(float x, float y, float z)
    {
        var v = new Vector3(x, y, z);
        Assert.Equal(Vector3.zero, v.normalized);
        // The property returns a new vector while Normalize changes v itself, so both need the
        // check.
        v.Normalize();
        Assert.Equal(Vector3.zero, v);
        Assert.Equal(Vector2.zero, new Vector2(x, y).normalized);
        Assert.Equal(Vector4.zero, new Vector4(x, y, z, 0f).normalized);
    }

    [Fact]
    public void Normalising_just_above_the_limit_gives_unit_length()
    {
        // A length of 2e-5 is just over the limit of 1e-5 and must be scaled up to 1 instead of
        // dropped.
        Near.Equal(1f, new Vector3(2e-5f, 0f, 0f).normalized.magnitude);
        Near.Equal(1f, new Vector2(3f, 4f).normalized.magnitude);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(9e-6f, true)]      // squared 8.1e-11
    [InlineData(1e-5f, false)]     // squared 1e-10 is not below the limit
    [InlineData(1e-3f, false)]
    public void Equality_operator_uses_squared_distance(float offset, bool equal)
    {
        var a = new Vector3(1f, 2f, 3f);
        // Adding to 1 rounds to the nearest float: 1e-5 becomes about 1.0014e-5, whose square
        // stays above 1e-10.
        var b = new Vector3(1f + offset, 2f, 3f);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, new Vector2(0f, 0f) == new Vector2(offset, 0f));
    }

    [Fact]
    public void Equals_is_exact_and_hash_agrees_with_it()
    {
        var a = new Vector3(1f, 2f, 3f);
        // The offset of about 4e-7 is several float steps above 1, so the values really differ; ==
        // accepts such a gap and Equals does not.
        Assert.True(a == new Vector3(1f + 1e-7f * 4, 2f, 3f));
        Assert.False(a.Equals(new Vector3(1.0000005f, 2f, 3f)));
        Assert.True(new Vector3(0f, -0f, 0f).Equals(new Vector3(-0f, 0f, 0f)));
        // 0 and -0 are equal but have different bits, so hashing the raw bits would break the rule
        // that equal values share a hash.
        Assert.Equal(new Vector3(0f, -0f, 0f).GetHashCode(), new Vector3(-0f, 0f, 0f).GetHashCode());
        Assert.Equal(new Vector2(-0f, 1f).GetHashCode(), new Vector2(0f, 1f).GetHashCode());
        // NaN == NaN is false, yet Equals must hold for a vector to be found again as a dictionary
        // key.
        Assert.True(new Vector3(float.NaN, 0, 0).Equals(new Vector3(float.NaN, 0, 0)));
    }

    [Fact]
    public void ToString_uses_the_invariant_culture_whatever_the_current_one()
    {
        CultureInfo saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting writes a decimal comma, so output that followed the current
            // culture would fail here. The finally block restores the culture for later code on
            // this thread.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal("(1.00, 2.50, -3.00)", new Vector3(1f, 2.5f, -3f).ToString());
            Assert.Equal("(0.5, 1.0)", new Vector2(0.5f, 1f).ToString("F1"));
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// A zero vector has no direction; the expected angle is 0, not the NaN that dividing by its
    /// length would give.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> AngleCases => new()
    {
        { Vector3.right, Vector3.up, 90f },
        { Vector3.right, Vector3.left, 180f },
        { Vector3.one, Vector3.one * 5, 0f },
        { Vector3.zero, Vector3.up, 0f },
    };

    [Theory]
    [MemberData(nameof(AngleCases))]
    public void Angle_between_directions(Vector3 from, Vector3 to, float expected) =>
        Near.Equal(expected, Vector3.Angle(from, to), 1e-2f);

    /// <summary>
    /// The result takes the shorter way round with a sign, so the last case is -135 and not 225.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(0, 1, 1, 0, -90)]
    [InlineData(1, 0, -1, -1, -135)]
    public void SignedAngle_is_positive_counter_clockwise(float ax, float ay, float bx, float by, float expected) =>
        Near.Equal(expected, Vector2.SignedAngle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-2f);

    [Fact]
    public void Cross_follows_right_x_up_is_forward() =>
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));

    [Fact]
    public void Projection_reflection_and_clamping()
    {
        var v = new Vector3(3f, 4f, 0f);
        // The axis has length 2, so the projection must divide by its squared length to get 3.
        Near.Equal(new Vector3(3f, 0f, 0f), Vector3.Project(v, Vector3.right * 2));
        Near.Equal(new Vector3(0f, 4f, 0f), Vector3.ProjectOnPlane(v, Vector3.right));
        // A zero axis would divide by zero; the result must be exactly zero.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Near.Equal(new Vector3(3f, -4f, 0f), Vector3.Reflect(v, Vector3.up));
        // The length is 5, so clamping to 1 divides by 5; with a limit of 10 the vector comes back
        // unchanged.
        Near.Equal(new Vector3(0.6f, 0.8f, 0f), Vector3.ClampMagnitude(v, 1f));
        Assert.Equal(v, Vector3.ClampMagnitude(v, 10f));
    }

    [Fact]
    public void MoveTowards_stops_at_the_target()
    {
        Near.Equal(new Vector3(1f, 0f, 0f), Vector3.MoveTowards(Vector3.zero, new Vector3(10f, 0f, 0f), 1f));
        // Only 0.5 is left to go with a step of 1, so the exact target is returned.
        Assert.Equal(new Vector3(10f, 0f, 0f), Vector3.MoveTowards(new Vector3(9.5f, 0, 0), new Vector3(10f, 0f, 0f), 1f));
    }

    [Fact]
    public void Conversions_between_sizes_drop_or_zero_components()
    {
        // These assignments use implicit conversions: z or w is filled with 0 going up, and z is
        // dropped going down.
        Vector3 v3 = new Vector2(1f, 2f);
        Assert.Equal(new Vector3(1f, 2f, 0f), v3);
        Vector2 v2 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector2(1f, 2f), v2);
        Vector4 v4 = new Vector3(1f, 2f, 3f);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), v4);
    }

    [Fact]
    public void Indexer_rejects_out_of_range()
    {
        var v = new Vector3(1f, 2f, 3f);
        v[2] = 7f;
        Assert.Equal(7f, v.z);
        Assert.Throws<IndexOutOfRangeException>(() => v[3]);
        Assert.Throws<IndexOutOfRangeException>(() => new Vector2()[-1]);
    }
}
