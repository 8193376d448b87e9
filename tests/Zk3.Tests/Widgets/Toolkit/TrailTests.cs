/*
 * Drives NUITrail along short paths and reads back its kept points, filled quads, texture
 * coordinates and bounds. The Trail helper sets the trail up, lets a few frames pass, then moves
 * it to one path point per frame, because the trail picks up its position as the engine steps. The
 * resource test instead sets an atlas on a bare trail and checks what it refuses afterwards.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The toolkit trail: separate quads, the flips as it reads them, its resource rules and bounds.</summary>
[Collection(AppCollection.Name)]
public class TrailTests
{
    readonly UIPanel _panel = TkitFixture.Reset();

    NUITrail Trail(UIEffectFlip flip, params Vector3[] path)
    {
        var t = Add<NUITrail>(_panel);
        t.res = new Texture2D(4, 4);
        t.flip = flip;
        // A life of 100 seconds keeps points from expiring during the few frames a test runs, so
        // point counts depend on distance alone.
        t.LifeTime = 100f;
        t.MinVertexDistance = 1f;
        Frames(3);
        foreach (var p in path) { t.transform.localPosition = p; Frames(); }
        return t;
    }

    [Fact]
    public void Two_kept_points_and_the_head_give_two_quads_and_a_straight_middle_gives_one()
    {
        // The last step is 1 long, exactly the minimum, and is still kept. Its stretch continues
        // the one before it in a straight line, so the path needs two quads, 8 vertices, and not
        // three.
        var bent = Trail(UIEffectFlip.Nothing, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(10, 11, 0));
        Assert.Equal(4, bent.points.Count);   // every step was at least the minimum distance
        Assert.Equal(8, bent.geometry.verts.Count);
        var straight = Trail(UIEffectFlip.Nothing, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0), new Vector3(21, 0, 0));
        Assert.Equal(4, straight.geometry.verts.Count);
    }

    /// <summary>
    /// Left reverses v and Right reverses u, so Both turns (0, 0)..(1, 1) into (1, 1)..(0, 0).
    /// </summary>
    [Theory]
    [InlineData(UIEffectFlip.Nothing, 0f, 0f, 1f, 1f)]
    [InlineData(UIEffectFlip.Left, 0f, 1f, 1f, 0f)]
    [InlineData(UIEffectFlip.Right, 1f, 0f, 0f, 1f)]
    [InlineData(UIEffectFlip.Both, 1f, 1f, 0f, 0f)]
    public void The_flip_moves_the_corner_slots(UIEffectFlip flip, float u0, float v0, float u2, float v2)
    {
        var t = Trail(flip, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0));
        var g = t.geometry;
        Assert.Equal(new Vector2(u0, v0), g.uvs[0]);    // the oldest point's Q - N
        Assert.Equal(new Vector2(u2, v2), g.uvs[2]);    // the head's Q + N
    }

    [Fact]
    public void An_atlas_resource_is_never_packed_and_the_atlas_page_is_refused()
    {
        var t = Add<NUITrail>(_panel);
        t.res = Atlas(16, 16, Spr("line", 0, 0, 16, 4));
        t.packable = true;
        Assert.False(t.packable);
        // Listening starts after the atlas is set, so the two errors counted below are one for
        // each refused assignment.
        using var lines = new EngineLines();
        t.mainTexture = new Texture2D(2, 2);
        Assert.IsType<Orix.Engine.Toolkit.UIAtlas>(t.res);
        t.res = new Material(Shader.Find("Unlit/Transparent Colored")!);
        Assert.Equal(2, lines.Of(LogType.Error).Count(l => l.StartsWith("can not set ", StringComparison.Ordinal)));
    }

    [Fact]
    public void Actual_bounds_follow_the_ribbon_and_collapse_on_clear()
    {
        var t = Trail(UIEffectFlip.Nothing);
        t.isActualBounds = true;
        // The helper got no path, so the bounds mode and width are in place before the trail
        // moves. A width of 4 reaches 2 to each side of a level path, hence -2 and 2.
        t.StartWidth = t.EndWidth = 4f;
        foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0) }) { t.transform.localPosition = p; Frames(); }
        var c = t.localCorners;
        Assert.Equal(-2f, c[0].y, 3);
        Assert.Equal(2f, c[2].y, 3);
        Assert.True(c[0].x < c[2].x);
        t.Clear();
        Assert.Equal(Vector3.zero, t.localCorners[2]);
    }
}
