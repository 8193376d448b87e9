/*
 * Pins how Rect and Bounds treat their edges and how their setters reshape them. Rect takes a
 * corner and a size, and leaves its max edges outside; Bounds takes a centre and a full size, and
 * counts its faces as inside. The inputs give results that floats hold exactly, so the tests can
 * use exact equality.
 */
namespace Orix.Engine.Tests.Math;

public class RectBoundsTests
{
    /// <summary>
    /// The rect spans x from 10 to 30 and y from 20 to 60.
    /// </summary>
    [Theory]
    [InlineData(10, 20, true)]     // min corner is inside
    [InlineData(15, 25, true)]
    [InlineData(30, 25, false)]    // max edge is outside
    [InlineData(15, 60, false)]
    [InlineData(9.99f, 25, false)]
    public void Rect_contains_its_min_edges_but_not_its_max_edges(float px, float py, bool inside) =>
        Assert.Equal(inside, new Rect(10, 20, 20, 40).Contains(new Vector2(px, py)));

    [Fact]
    public void Rect_with_negative_size_contains_only_when_inverse_is_allowed()
    {
        // The negative size makes the rect reach from 10 back to 5 on both axes, so 7 lies between
        // its corners.
        var r = new Rect(10, 10, -5, -5);
        Assert.False(r.Contains(new Vector3(7, 7, 0)));
        Assert.True(r.Contains(new Vector3(7, 7, 0), allowInverse: true));
    }

    [Fact]
    public void Setting_a_min_edge_keeps_the_max_edge()
    {
        var r = new Rect(0, 0, 10, 10);
        // Moving xMin to 4 keeps the right edge at 10, so the width falls to 6; yMax = 20 keeps
        // the bottom at 0 and the height becomes 20.
        r.xMin = 4;
        r.yMax = 20;
        Assert.Equal(new Rect(4, 0, 6, 20), r);
        // Setting the centre moves the rect and keeps its size: half of 6 by 20 gives the corner
        // (-3, -10).
        r.center = new Vector2(0, 0);
        Assert.Equal(new Rect(-3, -10, 6, 20), r);
        Assert.Equal(Rect.MinMaxRect(1, 2, 4, 8), new Rect(1, 2, 3, 6));
    }

    [Theory]
    [InlineData(5, 5, 10, 10, true)]
    [InlineData(10, 0, 5, 5, false)]    // touching edges do not overlap
    [InlineData(-3, -3, 2, 2, false)]
    public void Rect_overlaps(float x, float y, float w, float h, bool expected) =>
        Assert.Equal(expected, new Rect(0, 0, 10, 10).Overlaps(new Rect(x, y, w, h)));

    [Fact]
    public void Rect_normalised_points_round_trip_and_clamp()
    {
        var r = new Rect(10, 20, 100, 50);
        Assert.Equal(new Vector2(0.25f, 0.5f), Rect.PointToNormalized(r, new Vector2(35, 45)));
        Assert.Equal(new Vector2(35, 45), Rect.NormalizedToPoint(r, new Vector2(0.25f, 0.5f)));
        // Unclamped, x would be (500 - 10) / 100 = 4.9 and y would be negative; they are held to 1
        // and 0.
        Assert.Equal(new Vector2(1, 0), Rect.PointToNormalized(r, new Vector2(500, -500)));
    }

    [Fact]
    public void Bounds_encapsulate_grows_to_include_points_and_boxes()
    {
        // The size is the full extent, so the box starts out from -1 to 1 on each axis.
        var b = new Bounds(Vector3.zero, new Vector3(2, 2, 2));
        b.Encapsulate(new Vector3(5, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.min);
        Assert.Equal(new Vector3(5, 1, 1), b.max);
        // This box reaches down to -10 - 0.5 = -10.5 in y and lies within the old range in x and
        // z.
        b.Encapsulate(new Bounds(new Vector3(0, -10, 0), new Vector3(1, 1, 1)));
        Assert.Equal(new Vector3(-1, -10.5f, -1), b.min);
        b.Encapsulate(Vector3.zero);   // already inside: no change
        Assert.Equal(new Vector3(5, 1, 1), b.max);
    }

    [Theory]
    [InlineData(0, 0, 0, true)]
    [InlineData(1, 1, 1, true)]     // faces count as inside
    [InlineData(1.01f, 0, 0, false)]
    [InlineData(0, -2, 0, false)]
    public void Bounds_contains_faces_inclusive(float x, float y, float z, bool inside) =>
        Assert.Equal(inside, new Bounds(Vector3.zero, new Vector3(2, 2, 2)).Contains(new Vector3(x, y, z)));

    /// <summary>
    /// The fixed box reaches x = 2. A box of size 2 centred at 3 starts exactly there, and one
    /// centred at 3.5 starts at 2.5.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 0, 2, true)]    // touching counts
    [InlineData(3.5f, 0, 0, 2, false)]
    [InlineData(0, 0, 0, 0.1f, true)]
    public void Bounds_intersects(float cx, float cy, float cz, float size, bool expected) =>
        Assert.Equal(expected, new Bounds(Vector3.zero, new Vector3(4, 4, 4))
            .Intersects(new Bounds(new Vector3(cx, cy, cz), Vector3.one * size)));

    [Fact]
    public void Bounds_expand_and_set_min_max()
    {
        var b = new Bounds();
        b.SetMinMax(new Vector3(0, 0, 0), new Vector3(4, 2, 6));
        Assert.Equal(new Vector3(2, 1, 3), b.center);
        // Expand adds to the full size, so each side moves out by 1 and 4 becomes 6.
        b.Expand(2f);
        Assert.Equal(new Vector3(6, 4, 8), b.size);
    }
}
