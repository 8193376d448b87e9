/*
 * Checks that box colliders, in 3D and in 2D, are found exactly where their transform, size and
 * offset put them. Each test builds colliders on new scene objects and then queries them. Where a
 * test asks both the collider and the global Physics or Physics2D query, the two answers must
 * agree. The fixture resets the engine for each case, so the global queries see only what that
 * case made.
 */
namespace Orix.Engine.Tests.Render;

[Collection("MediaGlobals")]
public sealed class ColliderTests : RenderFixture
{
    // Box of size 2×2×2 at x = 3, optionally turned 45° about z and scaled.
    [Theory]
    [InlineData(3f, 0f, 0f, 1f, true, 9f)]       // straight into the front face at z = -1
    [InlineData(3f, 0.9f, 0f, 1f, true, 9f)]
    [InlineData(3f, 1.1f, 0f, 1f, false, 0f)]    // just above the box
    [InlineData(3f, 1.1f, 45f, 1f, true, 9f)]    // the turned box reaches higher (half diagonal 1.41)
    [InlineData(3f, 1.5f, 45f, 1f, false, 0f)]
    [InlineData(3f, 1.9f, 0f, 2f, true, 8f)]     // scaled twice: front face at z = -2
    public void Box_collider_is_hit_where_its_turned_and_scaled_box_is(float x, float y, float turn, float scale, bool hit, float distance)
    {
        var box = new SceneObject("box").AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        box.transform.position = new Vector3(3f, 0f, 0f);
        box.transform.rotation = Quaternion.Euler(0f, 0f, turn);
        box.transform.localScale = Vector3.one * scale;

        var ray = new Ray(new Vector3(x, y, -10f), Vector3.forward);
        Assert.Equal(hit, box.Raycast(ray, out var h, 100f));
        Assert.Equal(hit, Physics.Raycast(ray, out var ph));
        if (hit)
        {
            // The ray starts at z = -10, so a face at z = -1 lies 9 away, and the box scaled by 2,
            // with its face at z = -2, lies 8 away.
            Assert.Equal(distance, h.distance, 3);
            Assert.Same(box, ph.collider);
        }
    }

    [Fact]
    public void Physics_ray_finds_the_nearest_enabled_collider_within_reach_and_mask()
    {
        BoxCollider At(string name, float z)
        {
            var c = new SceneObject(name).AddComponent<BoxCollider>();
            c.transform.position = new Vector3(0f, 0f, z);
            return c;
        }
        var near = At("near", 0f);
        var far = At("far", 5f);
        var ray = new Ray(new Vector3(0f, 0f, -10f), Vector3.forward);

        Assert.True(Physics.Raycast(ray, out var hit));
        Assert.Equal("near", hit.collider.sceneObject.name);
        near.enabled = false;
        Assert.True(Physics.Raycast(ray, out hit));
        Assert.Equal("far", hit.collider.sceneObject.name);
        // The far box is centred 15 units from the ray's start, so a reach of 10 stops short of
        // it.
        Assert.False(Physics.Raycast(ray, out _, maxDistance: 10f));
        // The mask below sets each bit but 3, so moving the box to layer 3 is what hides it.
        far.sceneObject.layer = 3;
        Assert.False(Physics.Raycast(ray, out _, layerMask: ~(1 << 3)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, true)]
    [InlineData(1.9f, 0.9f, 0f, true)]
    [InlineData(2.1f, 0f, 0f, false)]
    [InlineData(0f, 1.1f, 0f, false)]
    [InlineData(0f, 1.9f, 90f, true)]     // turned a quarter: 2 tall, 1 wide
    [InlineData(1.1f, 0f, 90f, false)]
    public void Box_collider_2d_holds_points_inside_its_offset_rectangle(float x, float y, float turn, bool inside)
    {
        var box = new SceneObject("b").AddComponent<BoxCollider2D>();
        box.size = new Vector2(3f, 2f);
        // Unturned, the box spans x from 0.5 - 1.5 = -1 to 0.5 + 1.5 = 2, which parts 1.9 from
        // 2.1.
        box.offset = new Vector2(0.5f, 0f);
        box.transform.rotation = Quaternion.Euler(0f, 0f, turn);
        // The turned cases use a centred 4×2 box instead: after the quarter turn it reaches 1
        // along x and 2 along y.
        if (turn != 0f) box.offset = Vector2.zero;
        if (turn != 0f) box.size = new Vector2(4f, 2f);
        Assert.Equal(inside, box.OverlapPoint(new Vector2(x, y)));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(x, y)) == box);
        box.enabled = false;
        Assert.True(Physics2D.OverlapPoint(new Vector2(x, y)) == null);
    }
}
