/*
 * Fixes the numeric edge cases of MathEx: fractional parts, wrapping sums, the turn between two
 * vectors, the point-in-triangle test and Catmull-Rom paths. For paths, PathControlPointGenerator
 * adds one point at each end and Interp then evaluates the curve at a position from 0 to 1, so the
 * two are used in that order.
 */
using Orix.Engine;
using Durnel.Util;

namespace Pelnor.Zk3.Tests.Foundation;

public class MathExTests
{
    /// <summary>
    /// The last row lies beyond int: its integer part stops at int.MaxValue, which is 2147483648 as
    /// a float, and 852516352 remains.
    /// </summary>
    [Theory]
    [InlineData(-2.25f, -0.25f)]
    [InlineData(3.0f, 0f)]
    [InlineData(1.75f, 0.75f)]
    [InlineData(3e9f, 3e9f - int.MaxValue)]
    public void FlotPart_truncates_toward_zero(float f, float expected) => Assert.Equal(expected, MathEx.FlotPart(f));

    [Fact]
    public void Sums_wrap_and_tolerate_null()
    {
        Assert.Equal(0, MathEx.Sum((int[]?)null));
        Assert.Equal(int.MinValue, MathEx.Sum(new[] { int.MaxValue, 1 }));
        Assert.Equal(0f, MathEx.Sum((float[]?)null));
        Assert.Equal(3.5f, MathEx.Sum(new[] { 1f, 2.5f }));
    }

    /// <summary>
    /// The sign is that of ax * by - ay * bx: (1,0) and (0,1) give 1, swapped they give -1, and
    /// parallel vectors give 0. NaN is neither above nor below zero, so it also gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 1)]
    [InlineData(0, 1, 1, 0, -1)]
    [InlineData(1, 1, 2, 2, 0)]
    [InlineData(float.NaN, 0, 0, 1, 0)]
    public void InVectorDre_is_the_sign_of_the_cross_product(float ax, float ay, float bx, float by, int expected) =>
        Assert.Equal(expected, MathEx.InVectorDre(new Vector2(ax, ay), new Vector2(bx, by)));

    // Corners clockwise in a y-up frame: (0,0) → (0,2) → (2,0).
    static readonly Vector2 s_a = new(0, 0), s_b = new(0, 2), s_c = new(2, 0);

    /// <summary>
    /// (0,1) lies on the edge from s_a to s_b, so only containLine decides its result.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, true)]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0f, 1f, false, false)]
    [InlineData(0f, 1f, true, true)]
    [InlineData(3f, 3f, true, false)]
    public void PointInTrangle_clockwise_triangle(float x, float y, bool containLine, bool expected) =>
        Assert.Equal(expected, MathEx.PointInTrangle(new Vector2(x, y), s_a, s_b, s_c, containLine));

    /// <summary>
    /// Swapping s_b and s_c reverses the winding, and even an inner point is then refused: callers
    /// must pass the corners clockwise.
    /// </summary>
    [Fact]
    public void PointInTrangle_counter_clockwise_triangle_contains_nothing() =>
        Assert.False(MathEx.PointInTrangle(new Vector2(0.5f, 0.5f), s_a, s_c, s_b, true));

    [Fact]
    public void Control_points_of_a_closed_path_wrap_around()
    {
        // Equal first and last points mark the path as closed. The added ends are then its
        // neighbours around the loop: the last but one, (1,1), in front and the second, (1,0),
        // behind.
        var path = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0) };
        var expected = new[] { new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0), new Vector2(1, 0) };
        Assert.Equal(expected, MathEx.PathControlPointGenerator(path));
        Assert.Equal(new Vector2(0, 0), path[0]);
    }

    [Fact]
    public void Control_points_of_an_open_path_mirror_the_ends()
    {
        // Each added end reflects the neighbour through the end point: 2 * (0,0) - (1,0) = (-1,0)
        // and 2 * (3,2) - (1,0) = (5,4).
        var points = MathEx.PathControlPointGenerator(new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(3, 2) });
        Assert.Equal(new Vector2(-1, 0), points[0]);
        Assert.Equal(new Vector2(5, 4), points[^1]);
    }

    [Fact]
    public void Interp_runs_from_the_first_to_the_last_path_point()
    {
        var path = new[] { new Vector2(0, 0), new Vector2(1, 2), new Vector2(4, 1), new Vector2(6, 5) };
        var pts = MathEx.PathControlPointGenerator(path);
        Assert.Equal(path[0], MathEx.Interp(pts, 0));
        var end = MathEx.Interp(pts, 1);
        Assert.Equal(6f, end.x, 4);
        Assert.Equal(5f, end.y, 4);
        // Halfway along the middle segment a uniform Catmull-Rom gives (-a + 9b + 9c - d) / 16.
        var middle = MathEx.Interp(pts, 0.5f);
        // For x: -0 + 9 * 1 + 9 * 4 - 6 = 39; for y: -0 + 9 * 2 + 9 * 1 - 5 = 22.
        Assert.Equal(39f / 16f, middle.x, 4);
        Assert.Equal(22f / 16f, middle.y, 4);
    }

    [Fact]
    public void Too_few_points_or_a_negative_position_are_index_errors()
    {
        Assert.Throws<IndexOutOfRangeException>(() => MathEx.PathControlPointGenerator(new[] { Vector2.one }));
        Assert.Throws<IndexOutOfRangeException>(() => MathEx.Interp(new Vector2[3], 0.5f));
        Assert.Throws<IndexOutOfRangeException>(() => MathEx.Interp(new Vector2[4], -0.1f));
    }
}
