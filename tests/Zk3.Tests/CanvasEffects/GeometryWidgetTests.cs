/*
 * Checks the geometry of the trail, multi texture, chart, repeat and mesh widgets. The trail tests
 * move a widget frame by frame and read its stored points and the strip built from them. The other
 * tests set properties, build once and compare vertices, UVs and triangle indices with values
 * worked out by hand. Some also remap a widget into an atlas and back, to show that its own data
 * is kept.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.CanvasEffects;

/// <summary>
/// The trail samples its widget's position in each frame, so both distance and frame time decide
/// which points exist. The tests choose them by hand through MoveTo.
/// </summary>
public class TrailTests
{
    /// <summary>
    /// The first frame's canvas layout counts as a move, so three frames pass before a test starts.
    /// Points may remain from them; a test that counts exactly calls Clear next.
    /// </summary>
    static UITrail Make(EffectsFixture f)
    {
        var t = f.Add<UITrail>(new Vector2(10, 10));
        t.texture = EffectsFixture.Tex();
        t.lifeTime = 1f;
        t.minVertexDistance = 5f;
        EffectsFixture.Frames(3);        // past the start frames
        return t;
    }

    /// <summary>
    /// One call is one frame, so a fast move leaves at most one new point, and the points already
    /// there age by dt.
    /// </summary>
    static void MoveTo(UITrail t, float x, float y, float dt = 0.1f)
    {
        t.rectTransform.anchoredPosition = new Vector2(x, y);
        EffectsFixture.Frame(dt);
    }

    [Fact]
    public void A_trail_that_never_moves_keeps_no_point_and_draws_nothing()
    {
        var f = new EffectsFixture();
        var t = f.Add<UITrail>(new Vector2(10, 10));
        t.texture = EffectsFixture.Tex();
        EffectsFixture.Frames(3);          // the canvas lays itself out (a move) in its first frame
        t.Clear();
        EffectsFixture.Frames(5);
        Assert.Empty(t.points);
        Assert.Empty(EffectsFixture.Build(t));
    }

    [Fact]
    public void Points_are_kept_once_the_head_travelled_the_minimum_distance()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        MoveTo(t, 0, 0);
        // Counted from here because the start frames may have left points behind.
        int start = t.points.Count;
        MoveTo(t, 3, 0);                   // 3 < 5: the head moves, no point
        Assert.Equal(start, t.points.Count);
        // The head's dis is its distance from the newest kept point, not from where it was a frame
        // ago. That is why two moves of 3 add up to the 6 that keeps a point.
        Assert.Equal(3f, t.head.dis, 4);
        MoveTo(t, 6, 0);                   // 6 from the newest point: kept
        Assert.Equal(start + 1, t.points.Count);
        // The new point lies exactly under the head, so the distance starts again from zero.
        Assert.Equal(0f, t.head.dis);
        Assert.Equal("0,1,0", EffectsFixture.P(t.head.vector));   // moving right, the normal points up
    }

    [Fact]
    public void Strip_runs_from_the_oldest_point_to_the_head_with_widths_and_colours()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        t.Clear();
        t.startWidth = 4f;
        t.endWidth = 2f;
        var g = new Gradient();
        g.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 1f) });
        t.gradient = g;
        MoveTo(t, 0, 0);
        MoveTo(t, 10, 0);
        MoveTo(t, 10, 10);                 // a corner: the middle point draws its own pair
        MoveTo(t, 10, 12);                 // the head, 2 on from the newest
        Assert.Equal(3, t.points.Count);
        var v = EffectsFixture.Build(t);
        // Local space: the widget sits at the head. Oldest pair (end width 2), the corner point, the head (start width 4).
        Assert.Equal(6, v.Count);
        // The head is at (10, 12), so the oldest point (0, 0) is (-10, -12) in local space. Half
        // the end width of 2 to either side gives y -13 and -11.
        Assert.Equal("-10,-13 -10,-11", EffectsFixture.Positions(v.Take(2)));
        // The last stretch runs upwards, so the width of 4 spreads along x: 2 and -2.
        Assert.Equal("2,0 -2,0", EffectsFixture.Positions(v.Skip(4)));
        Assert.Equal(new Color32(0, 0, 255, 255), v[0].color);     // oldest: the gradient's far end
        Assert.Equal(new Color32(255, 0, 0, 255), v[5].color);     // head: its near end
        // Each of the two segments joins its pair of vertices to the next one with two triangles,
        // which makes 2 * 6 = 12 indices. The point at (10, 10) lies on the line from the corner
        // to the head and gets no pair of its own.
        Assert.Equal(new[] { 0, 1, 3, 3, 2, 0, 2, 3, 5, 5, 4, 2 }, EffectsFixture.Indices(t));
    }

    [Fact]
    public void Points_on_a_straight_line_draw_one_quad()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        t.Clear();
        for (int x = 0; x <= 40; x += 10) MoveTo(t, x, 0);
        Assert.Equal(5, t.points.Count);
        // The points are all kept but the inner ones add no bend, so only the two ends get
        // vertices: 2 * 2 = 4.
        Assert.Equal(4, EffectsFixture.Build(t).Count);
    }

    [Fact]
    public void An_expiring_oldest_point_takes_its_segment_off_the_length()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        t.Clear();
        // Longer frames than usual, so that the points lie 0.3 seconds apart in age while all
        // three are still within the lifetime of 1.
        MoveTo(t, 0, 0, 0.3f);
        MoveTo(t, 10, 0, 0.3f);
        MoveTo(t, 30, 0, 0.3f);
        Assert.Equal(30f, t.length, 3);
        MoveTo(t, 30, 0, 0.2f);            // not moved: the transform keeps its changed flag clear
        // By now the points are 1.05, 0.75 and 0.45 seconds old, so only the first has expired.
        // Its 10 long segment goes with it: 30 - 10 = 20.
        EffectsFixture.Frame(0.25f);       // the first point is past its second
        Assert.Equal(2, t.points.Count);
        Assert.Equal(20f, t.length, 3);
        // A point's dis is the distance from the one before it, so the new oldest point must drop
        // to 0. Left at 10, it would no longer agree with the length.
        Assert.Equal(0f, t.points[0].dis);
    }

    [Fact]
    public void Zero_length_points_draw_finite_vertices()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        t.Clear();
        // With no minimum distance and no lifetime, both the segment length and the age limit are
        // zero, the values a normal, a width or a UV could be divided by.
        t.minVertexDistance = 0f;
        t.lifeTime = 0f;
        MoveTo(t, 0, 0);
        // Setting the flag by hand makes the trail treat the frame as a move although the position
        // is the same.
        t.transform.hasChanged = true;
        EffectsFixture.Frame(0.1f);
        Assert.All(EffectsFixture.Build(t), x => Assert.True(float.IsFinite(x.position.x) && float.IsFinite(x.uv0.x)));
    }

    [Fact]
    public void Changing_the_relative_space_drops_the_points()
    {
        var f = new EffectsFixture();
        var t = Make(f);
        MoveTo(t, 20, 0);
        Assert.NotEmpty(t.points);
        // Stored points are tied to the space they were taken in; read in another one they would
        // jump, so they are dropped.
        t.relative = t.transform;
        Assert.Empty(t.points);
    }
}

public class MultiAndChartTests
{
    /// <summary>
    /// Adds nothing, so the tests see the behaviour of UIMultiTexture by itself.
    /// </summary>
    sealed class Plain : UIMultiTexture { }

    [Fact]
    public void Slots_double_before_they_fill_and_removed_units_are_reused()
    {
        var f = new EffectsFixture();
        var m = f.Add<Plain>(new Vector2(10, 10));
        var sizes = new List<int>();
        var a = m.AddUnit(new Vector2(1, 0), new Vector2(4, 4));
        var b = m.AddUnit(new Vector2(2, 0));
        var c = m.AddUnit(new Vector2(3, 0));
        // Three units still fit in 4 slots. Adding the fourth would fill them, so the slots double
        // to 8 at that moment.
        sizes.Add(m.slotCount);
        m.AddUnit();
        sizes.Add(m.slotCount);
        Assert.Equal(new[] { 4, 8 }, sizes);
        // The units behind the removed one move down by one, and the removed object is put behind
        // the last counted unit for reuse.
        m.RemoveUnit(0);
        Assert.Same(b, m[0]);
        Assert.Same(c, m[1]);
        // The indexer answers only for counted units. Slot 3 holds the parked object but reads as
        // null.
        Assert.Null(m[3]);
        var again = m.AddUnit(new Vector2(9, 9), new Vector2(1, 1));
        Assert.Same(a, again);                   // parked at the end, taken again
        Assert.Equal(new Vector2(9, 9), a.pos);
        m.unitCount = 5;                         // 8 slots for 5: kept
        Assert.Equal(8, m.slotCount);
        m.unitCount = 4;                         // 8 slots for 4: exactly 4
        Assert.Equal(4, m.slotCount);
        m.unitCount = 6;                         // grown with fresh units
        // A unit that was never given a size is 16 by 16.
        Assert.Equal(new Vector2(16, 16), m[5]!.size);
    }

    [Fact]
    public void A_turned_unit_places_its_corners_clockwise_and_sizes_the_rect()
    {
        var f = new EffectsFixture();
        var m = f.Add<Plain>(new Vector2(100, 100));
        m.AddUnit(Vector2.zero, new Vector2(20, 10), Color.white, 90f);
        var v = EffectsFixture.Build(m);
        // Turned by 90 degrees, the 20 by 10 unit covers 10 by 20 around its centre, so x reaches
        // 5 and y reaches 10 either way.
        Assert.Equal("-5,10 5,10 5,-10 -5,-10", EffectsFixture.Positions(v));
        m.SetNativeSize();
        var size = m.rectTransform.sizeDelta;
        // Rounded because the sine and cosine of the turn leave tiny errors in the size.
        Assert.Equal((10f, 20f), (MathF.Round(size.x, 3), MathF.Round(size.y, 3)));
    }

    [Fact]
    public void Setters_reach_parked_slots_and_draw_once_counted()
    {
        var f = new EffectsFixture();
        var m = f.Add<Plain>(new Vector2(100, 100));
        for (int i = 0; i < 5; i++) m.AddUnit(Vector2.zero, new Vector2(2, 2));
        m.RemoveUnit(4);                          // count 4 in 8 slots
        m.SetUnit(4, new Vector2(50, 0), Color.red);     // the parked slot
        // GetUnitPos reads any slot, parked ones too, while GetUnit gives only counted units. A
        // change to a parked slot therefore stays unseen until the count reaches it.
        Assert.Equal(new Vector2(50, 0), m.GetUnitPos(4));
        Assert.Null(m.GetUnit(4));
        // Four counted units make 4 * 4 = 16 vertices; the parked slot is not drawn.
        Assert.Equal(16, EffectsFixture.Build(m).Count);
        m.SetUnit(99, new Vector2(1, 1));         // out of range: nothing
        // Reading out of range gives a neutral answer, zero or white, and does not throw.
        Assert.Equal(Vector2.zero, m.GetUnitPos(99));
        Assert.Equal(Color.white, m.GetUnitColor(99));
    }

    [Fact]
    public void Packed_multi_texture_maps_its_rectangles_into_the_atlas()
    {
        var f = new EffectsFixture();
        var m = f.Add<Plain>(new Vector2(100, 100));
        m.texture = EffectsFixture.Tex();
        m.packable = true;
        m.AddUnit(Vector2.zero, new Vector2(2, 2));
        m.SetUV(0, new Vector4(0, 0, 0.5f, 0.5f));
        m.OnPackTexture(EffectsFixture.Tex(), Matrix2D.TS(0.5f, 0.5f, 0.25f, 0.25f));
        // The matrix scales by 0.25 and then moves by 0.5, so 0 becomes 0.5 and 0.5 becomes 0.5 *
        // 0.25 + 0.5 = 0.625.
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.625f, 0.625f), m.GetUV(0));
        // A null texture undoes the packing. The unit's own UVs come back exact, so they must be
        // kept apart from the mapped ones.
        m.OnPackTexture(null, Matrix2D.zero);
        Assert.Equal(new Vector4(0, 0, 0.5f, 0.5f), m.GetUV(0));
    }

    static UIAtlas Atlas(Rect rect, string name = "s")
    {
        var s = Sprite.Create(EffectsFixture.Tex(100, 100), rect, new Vector2(0.5f, 0.5f));
        s.name = name;
        return UIAtlas.FromSprites("atlas", s);
    }

    /// <summary>
    /// Corner count, vertices, triangles. Up to 4 corners the outline is split without a centre;
    /// from 5 on a centre vertex is added and each side makes one triangle, so 5 corners give 6
    /// vertices and 5 triangles.
    /// </summary>
    public static TheoryData<int, int, int> Corners => new() { { 3, 3, 1 }, { 4, 4, 2 }, { 5, 6, 5 }, { 8, 9, 8 } };

    [Theory]
    [MemberData(nameof(Corners))]
    public void Chart_triangulates_by_its_corner_count(int count, int vertices, int triangles)
    {
        var f = new EffectsFixture();
        var c = f.Add<UIChart>(new Vector2(100, 60));
        c.atlas = Atlas(new Rect(0, 0, 100, 100));
        c.spriteName = "s";
        c.count = count;
        Assert.Equal(vertices, EffectsFixture.Build(c).Count);
        Assert.Equal(triangles * 3, EffectsFixture.Indices(c).Count);
        // The centre is stored after the corners, so its index equals the corner count, and each
        // fan triangle starts from it.
        if (count >= 5) Assert.Equal(new[] { count, 0, 1 }, EffectsFixture.Indices(c).Take(3));
    }

    [Fact]
    public void Chart_corners_start_at_the_top_pulled_in_by_their_values()
    {
        var f = new EffectsFixture();
        var c = f.Add<UIChart>(new Vector2(100, 60));
        c.atlas = Atlas(new Rect(50, 25, 25, 50));   // UV (0.5, 0.25) to (0.75, 0.75)
        c.spriteName = "s";
        Assert.Equal(new[] { 1f, 1f, 1f }, c.values);
        var v = EffectsFixture.Build(c);
        // The first corner points straight up at full value: half the height of 60 is 30.
        Assert.Equal("0,30", EffectsFixture.Positions(v.Take(1)));
        // The radius is half the sprite's narrower side, 0.25 / 2 = 0.125, so the top corner
        // samples v = 0.5 + 0.125.
        Assert.Equal("0.625,0.625", EffectsFixture.UVs(v.Take(1)));   // centre (0.625, 0.5), radius 0.125
        // Values are held to the range 0 to 1. The second becomes 0, which pulls its corner right
        // into the centre, as the position below shows.
        c.SetValues(new[] { 1.5f, -0.2f, 0.5f });
        Assert.Equal(new[] { 1f, 0f, 0.5f }, c.values);
        Assert.Equal("0,0", EffectsFixture.Positions(EffectsFixture.Build(c).Skip(1).Take(1)));
        // A larger count keeps the old values and fills the new corners with 1.
        c.count = 6;
        Assert.Equal(new[] { 1f, 0f, 0.5f, 1f, 1f, 1f }, c.values);
        c.count = 5;
        // SetValues replaces the whole set: corners the array doesn't reach become 0 and do not
        // keep what they had.
        c.SetValues(new[] { 0.2f, 0.4f });
        Assert.Equal(new[] { 0.2f, 0.4f, 0f, 0f, 0f }, c.values);
        // An index past the last corner is ignored on writing and reads as 0.
        c.SetValue(9, 1f);
        Assert.Equal(0f, c.GetValue(9));
    }

    [Fact]
    public void Chart_without_its_sprite_draws_nothing_and_has_no_size()
    {
        var f = new EffectsFixture();
        var c = f.Add<UIChart>(new Vector2(100, 60));
        c.atlas = Atlas(new Rect(0, 0, 10, 10));
        c.spriteName = "missing";
        Assert.Empty(EffectsFixture.Build(c));
        Assert.Equal(0f, c.preferredWidth);
        c.SetNativeSize();
        // With no sprite there is no native size to take, so the rectangle stays as it was and
        // does not collapse to zero.
        Assert.Equal(new Vector2(100, 60), c.rectTransform.sizeDelta);
    }

    [Fact]
    public void Repeat_draws_front_back_and_extend_slots_and_sizes_its_row()
    {
        var f = new EffectsFixture();
        var r = f.Add<UIRepeat>(new Vector2(10, 10));
        var tex = EffectsFixture.Tex(100, 100);
        Sprite S(string n, float x) { var s = Sprite.Create(tex, new Rect(x, 0, 10, 10), Vector2.zero); s.name = n; return s; }
        r.atlas = UIAtlas.FromSprites("a", S("front", 0), S("back", 10), S("ext", 20));
        r.frontSpriteName = "front";
        r.backSpriteName = "back";
        r.extendSpriteName = "ext";
        r.size = new Vector2(10, 10);
        r.padding = 2;
        r.total = 5;
        r.count = 2;
        r.extend = 9;                               // held to total - count
        // Five slots in total with two in front leave room for 3.
        Assert.Equal(3, r.extend);
        r.extend = 1;
        // Five icons of 10 with four gaps of 2 between them: 50 + 8 = 58.
        Assert.Equal(new Vector2(58, 10), r.rectTransform.sizeDelta);
        var v = EffectsFixture.Build(r);
        Assert.Equal(20, v.Count);
        var us = v.Where((_, i) => i % 4 == 0).Select(x => MathF.Round(x.uv0.x, 2)).ToArray();
        // The left UV edge names the sprite of each slot: two front at 0, two back at 0.1 and one
        // extend at 0.2. The extend slot takes the place of a back slot, so the quads still number
        // 5.
        Assert.Equal(new[] { 0f, 0f, 0.1f, 0.1f, 0.2f }, us);
        r.total = 6;                                 // a new total drops the extend slots
        Assert.Equal(0, r.extend);
        Assert.Equal(2, r.count);
    }

    [Fact]
    public void Mesh_widget_packs_a_remapped_copy_up_to_its_vertex_limit()
    {
        var f = new EffectsFixture();
        var w = f.Add<UIMeshLite>(new Vector2(10, 10));
        var mesh = new Mesh { vertices = new[] { Vector3.zero, new Vector3(0, 1), new Vector3(1, 1) }, uv = new[] { Vector2.zero, new Vector2(0, 1), Vector2.one }, triangles = new[] { 0, 1, 2 } };
        mesh.colors32 = new[] { new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255), new Color32(10, 20, 30, 255) };
        w.mesh = mesh;
        w.texture = EffectsFixture.Tex();
        w.color = Color.red;                         // the mesh keeps its own colours
        Assert.Equal(new Color32(10, 20, 30, 255), EffectsFixture.Build(w)[0].color);
        w.packable = true;
        w.OnPackTexture(EffectsFixture.Tex(), Matrix2D.TS(0.5f, 0f, 0.5f, 0.5f));
        // Each UV is halved and moved right by 0.5, so (1, 1) becomes (1, 0.5).
        Assert.Equal("0.5,0 0.5,0.5 1,0.5", EffectsFixture.UVs(EffectsFixture.Build(w)));
        w.OnPackTexture(null, Matrix2D.zero);
        // The original coordinates return, so packing worked on a copy and left the given mesh as
        // it was.
        Assert.Equal("0,0 0,1 1,1", EffectsFixture.UVs(EffectsFixture.Build(w)));
    }

    [Theory]
    [InlineData(64000, true)]
    [InlineData(64001, false)]
    public void Meshes_above_64000_vertices_are_not_packed(int vertices, bool packed)
    {
        using var noAtlas = new NoAtlas();
        var f = new EffectsFixture();
        var w = f.Add<UIMeshLite>(new Vector2(10, 10));
        var logged = new List<string>();
        // Keeps errors only, so other messages can't upset the comparison of the log.
        void Sink(string message, string stack, LogType type) { if (type == LogType.Error) logged.Add(message); }
        EngineLog.messageLogged += Sink;
        try
        {
            w.texture = EffectsFixture.Tex();
            w.packable = true;
            // Vertices without triangles are enough, since the limit looks at the vertex count
            // alone. 64000 is still allowed and 64001 is the first refused.
            w.mesh = new Mesh { vertices = new Vector3[vertices], uv = new Vector2[vertices] };
            var atlas = EffectsFixture.Tex();
            w.OnPackTexture(atlas, Matrix2D.TS(0.5f, 0f, 0.5f, 0.5f));
            Assert.Equal(packed, w.packMesh != null);
            // A refused mesh must also keep its own texture, because its UVs were never mapped
            // into the atlas.
            Assert.Equal(packed, w.mainTexture == atlas);
            // The text is compared letter by letter, odd spelling included, so a change to the
            // message has to be made here as well.
            if (!packed) Assert.Equal(new[] { $"the UIMeshLite.mesh has to manay vertexCount[{vertices}] can not be packable" }, logged);
            else Assert.Empty(logged);
        }
        finally { EngineLog.messageLogged -= Sink; }
    }
}
