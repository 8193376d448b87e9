/*
 * Pins down the scalar helpers in EngineMath where edge cases matter: tolerances, wrapping,
 * rounding of halves, clamping and damping over time. Most inputs are chosen at or beside a
 * boundary, so a changed comparison or rounding rule shows up.
 */
namespace Orix.Engine.Tests.Math;

public class EngineMathTests
{
    /// <summary>
    /// At 1e6 the relative tolerance is about 1, so a gap of 0.5 passes and 2 fails. Near zero the
    /// floor of 8 smallest floats is about 1.1e-44, which admits 1e-44 but not 1e-40.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, true)]
    [InlineData(0f, -0f, true)]
    [InlineData(1f, 1.0000005f, true)]        // under 1e-6 relative
    [InlineData(1f, 1.000002f, false)]
    [InlineData(1e6f, 1e6f + 0.5f, true)]     // relative tolerance grows with magnitude
    [InlineData(1e6f, 1e6f + 2f, false)]
    [InlineData(0f, 1e-44f, true)]            // below the absolute floor of 8 smallest floats
    [InlineData(0f, 1e-40f, false)]
    [InlineData(0f, 1e-7f, false)]            // no fixed absolute 1e-6 slack near zero
    [InlineData(float.NaN, float.NaN, false)]
    public void Approximately_uses_relative_tolerance_with_a_tiny_floor(float a, float b, bool expected)
    {
        Assert.Equal(expected, EngineMath.Approximately(a, b));
        // Swapping the arguments checks that the comparison is symmetric.
        Assert.Equal(expected, EngineMath.Approximately(b, a));
    }

    /// <summary>
    /// The range excludes its upper end: 10 over length 5 gives 0, not 5. Negative input wraps
    /// upwards, so -0.5 gives 4.5.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 5f, 0.5f)]
    [InlineData(-0.5f, 5f, 4.5f)]
    [InlineData(10f, 5f, 0f)]
    public void Repeat_wraps_into_range(float t, float length, float expected) =>
        Near.Equal(expected, EngineMath.Repeat(t, length));

    /// <summary>
    /// A full cycle is twice the length: 3 has come back to 1, and 5 is one past the cycle of 4.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(5f, 2f, 1f)]
    public void PingPong_bounces(float t, float length, float expected) =>
        Near.Equal(expected, EngineMath.PingPong(t, length));

    /// <summary>
    /// From 10 to 350 is 340 degrees forwards, so the answer is 20 backwards. A half turn comes out
    /// as +180, and whole turns such as -720 drop out.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float current, float target, float expected) =>
        Near.Equal(expected, EngineMath.DeltaAngle(current, target));

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 4)]
    [InlineData(64, 64)]
    [InlineData(65, 128)]
    public void NextPowerOfTwo(int value, int expected)
    {
        Assert.Equal(expected, EngineMath.NextPowerOfTwo(value));
        // Zero maps to zero, which is not a power of two and so is exempt from the second check.
        Assert.True(expected == 0 || EngineMath.IsPowerOfTwo(expected));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. Floor moves towards
    /// negative infinity: -1.5 gives -2.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)]
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-1.5f, -2, -2, -1)]
    public void Rounding_halves_go_to_even(float f, int round, int floor, int ceil)
    {
        Assert.Equal(round, EngineMath.RoundToInt(f));
        Assert.Equal(floor, EngineMath.FloorToInt(f));
        Assert.Equal(ceil, EngineMath.CeilToInt(f));
    }

    [Fact]
    public void Lerp_clamps_and_InverseLerp_handles_equal_ends()
    {
        Assert.Equal(10f, EngineMath.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, EngineMath.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, EngineMath.InverseLerp(0f, 8f, 2f));
        // Equal ends would mean dividing zero by zero; the result is defined as 0.
        Assert.Equal(0f, EngineMath.InverseLerp(3f, 3f, 3f));
        Assert.Equal(1f, EngineMath.Sign(0f));
        Assert.Equal(3f, EngineMath.MoveTowards(2f, 10f, 1f));
        // The step of 1 is cut short at the target instead of reaching 10.5.
        Assert.Equal(10f, EngineMath.MoveTowards(9.5f, 10f, 1f));
    }

    [Fact]
    public void SmoothDamp_approaches_without_overshooting()
    {
        float x = 0f, velocity = 0f;
        float previous = x;
        for (int i = 0; i < 200; i++)
        {
            // The velocity is passed by reference and carried from one call to the next; resetting
            // it would restart the motion at every step. The 200 steps cover about 3.3 seconds,
            // far more than the smoothing time of 0.1.
            x = EngineMath.SmoothDamp(x, 10f, ref velocity, 0.1f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= previous && x <= 10f, $"step {i}: {x}");
            previous = x;
        }
        Near.Equal(10f, x, 1e-3f);
    }

    [Fact]
    public void SmoothDamp_respects_the_speed_limit()
    {
        float velocity = 0f;
        float x = EngineMath.SmoothDamp(0f, 100f, ref velocity, 0.1f, 5f, 0.1f);
        // A limit of 5 units per second over 0.1 seconds allows 0.5 at most, plus a little float
        // slack.
        Assert.InRange(x, 0f, 0.5f + 1e-4f);
    }
}
