/*
 * Checks Plane raycasts, signed distances, sides and closest points on horizontal planes, where
 * the answers can be read off the y coordinate.
 */
namespace Orix.Engine.Tests.Math;

public class PlaneRayTests
{
    [Theory]
    [InlineData(0, 5, 0, 0, -1, 0, true, 3f)]    // straight down onto y = 2
    [InlineData(0, 5, 0, 0, 1, 0, false, -3f)]   // pointing away: behind the origin
    [InlineData(0, 5, 0, 1, 0, 0, false, 0f)]    // parallel
    public void Raycast_reports_the_distance_along_the_ray(float ox, float oy, float oz, float dx, float dy, float dz, bool hit, float enter)
    {
        var plane = new Plane(Vector3.up, new Vector3(0, 2, 0));
        // The direction is four units long, yet the expected distance is 3 in world units, so the
        // ray has to work with a unit direction.
        var ray = new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz) * 4);
        Assert.Equal(hit, plane.Raycast(ray, out float d));
        Near.Equal(enter, d);
        if (hit) Near.Equal(new Vector3(0, 2, 0), ray.GetPoint(d));
    }

    [Fact]
    public void Distance_sides_and_closest_point()
    {
        // The normal is scaled to unit length but the distance 1 is not, giving y + 1 = 0 and a
        // distance of 3 at y = 2.
        var plane = new Plane(new Vector3(0, 2, 0), 1f);   // y = -1
        Near.Equal(3f, plane.GetDistanceToPoint(new Vector3(5, 2, 5)));
        Assert.True(plane.GetSide(Vector3.zero));
        Assert.False(plane.SameSide(Vector3.zero, new Vector3(0, -3, 0)));
        Near.Equal(new Vector3(5, -1, 5), plane.ClosestPointOnPlane(new Vector3(5, 2, 5)));
        Near.Equal(-3f, plane.flipped.GetDistanceToPoint(new Vector3(5, 2, 5)));
    }
}
