/*
 * Checks the geometry of the toolkit widgets that draw a mesh, a list of points or a cloth, and
 * how a packed widget reads from a shared texture page. NUIMesh first turns triangle indices into
 * a list of quad corners and then draws from that list, so the tests look at the list through
 * Cache and at the drawn vertices through TkFx.Fill. NUIMeshTexture joins its points into a strip
 * of quads and stores them as fractions of the widget's size. The packing tests compare drawn uvs
 * with those worked out by hand from the page matrix.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class MeshWidgetTests
{
    /// <summary>
    /// Vertices cycle through the corners of the unit square: 0 is (0,0), 1 is (1,0), 2 is (0,1), 3
    /// is (1,1), and 4 starts over. Uvs equal the positions, so expected values can be read off the
    /// index.
    /// </summary>
    static Mesh MeshOf(int[] tri, int vertices)
    {
        var m = new Mesh
        {
            vertices = Enumerable.Range(0, vertices).Select(i => new Vector3(i % 2, i / 2 % 2, 0)).ToArray(),
        };
        m.uv = Enumerable.Range(0, vertices).Select(i => new Vector2(i % 2, i / 2 % 2)).ToArray();
        m.triangles = tri;
        return m;
    }

    /// <summary>
    /// A quad is the first triangle reversed, then the partner's free corner; a triangle with no
    /// partner repeats its last entry. 0 1 2 holds the edge 2→0 and 2 3 0 holds 0→2, which gives 2
    /// 1 0 3. In the last row the partners are not neighbours in the list, and the triangle between
    /// them stays alone as 6 5 4 4.
    /// </summary>
    public static TheoryData<int[], string> Pairs => new()
    {
        { new[] { 0, 1, 2 }, "2 1 0 0" },
        { new[] { 0, 1, 2, 2, 3, 0 }, "2 1 0 3" },
        // Sharing the edge 0-2 in the same direction: no pair.
        { new[] { 0, 1, 2, 2, 0, 3 }, "2 1 0 0 3 0 2 2" },
        { new[] { 0, 1, 2, 4, 5, 6, 2, 3, 0 }, "2 1 0 3 6 5 4 4" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Triangles_pair_into_quads_along_edges_running_the_other_way(int[] tri, string quads)
    {
        Assert.Equal(quads, string.Join(" ", NUIMesh.Cache(MeshOf(tri, 7))!));
    }

    /// <summary>
    /// 2133 triangles are 6399 indices and still give a list; 2134 are 6402 and give null.
    /// </summary>
    [Theory]
    [InlineData(2133, true)]
    [InlineData(2134, false)]
    public void The_index_limit_bounds_the_pairing(int triangles, bool listed)
    {
        var tri = Enumerable.Range(0, triangles * 3).Select(i => i % 3).ToArray();
        Assert.Equal(listed, NUIMesh.Cache(MeshOf(tri, 3)) != null);
    }

    /// <summary>
    /// An unpaired triangle takes four entries, so 2000 give 8000 and are drawn, while 2001 give
    /// 8004 and nothing is drawn. Their 6003 indices stay under the index limit, so this limit is
    /// met on its own.
    /// </summary>
    [Theory]
    [InlineData(2000, 8000)]
    [InlineData(2001, 0)]
    public void The_entry_limit_bounds_the_drawing(int unpaired, int drawn)
    {
        var fx = new TkFx();
        var w = fx.Add<NUIMesh>(10, 20);
        w.mainTexture = TkFx.Tex();
        // Every triangle on its own three vertices with one orientation: nothing pairs.
        w.mesh = MeshOf(Enumerable.Range(0, unpaired * 3).Select(i => i % 3).ToArray(), 3);
        var (v, _, _) = TkFx.Fill(w);
        Assert.Equal(drawn, v.Count);
    }

    [Fact]
    public void Mesh_vertices_scale_by_the_widget_size_and_uvs_go_into_the_rectangle()
    {
        var fx = new TkFx();
        var w = fx.Add<NUIMesh>(10, 20);
        w.mainTexture = TkFx.Tex();
        w.uvRect = new Rect(0.5f, 0.5f, 0.5f, 0.5f);
        w.mesh = MeshOf(new[] { 0, 1, 3, 3, 2, 0 }, 4);
        w.color = new Color(1, 0, 0, 0.5f);
        var (v, u, c) = TkFx.Fill(w);
        // The two triangles pair as 3 1 0 2. Vertex 3 at (1,1) becomes (10,20), and its uv becomes
        // 0.5 + 0.5 * 1 = 1 on both axes.
        Assert.Equal("10,20 10,0 0,0 0,20", TkFx.Points(v));
        Assert.Equal("1,1 1,0.5 0.5,0.5 0.5,1", TkFx.Points(u));
        Assert.All(c, x => Assert.Equal(new Color32(255, 0, 0, 128), x));
    }

    /// <summary>
    /// Quad k takes points 2k to 2k + 3, every second quad is walked backwards, and an index past
    /// the end falls back to the last point. With five points the second quad is 2 3 4 4, drawn as
    /// 4 3 2 with the 4 doubled.
    /// </summary>
    [Theory]
    [InlineData(3, "0 1 2 2")]
    [InlineData(4, "0 1 2 3")]
    [InlineData(5, "0 1 2 3 4 4 3 2")]
    [InlineData(6, "0 1 2 3 5 4 3 2")]
    [InlineData(8, "0 1 2 3 5 4 3 2 4 5 6 7")]
    public void Points_draw_as_a_ladder_walked_back_and_forth(int n, string order)
    {
        var fx = new TkFx();
        var w = fx.Add<NUIMeshTexture>(100, 100);
        w.pivot = UIPivot.BottomLeft;
        w.mainTexture = TkFx.Tex();
        // Points are fractions of the size, so i / 100 across 100 units from a left pivot puts
        // point i at x = i, and the drawn x values name the points.
        w.points = Enumerable.Range(0, n).Select(i => new Vector2(i / 100f, 0)).ToArray();
        var (v, _, _) = TkFx.Fill(w);
        Assert.Equal(order, string.Join(" ", v.Select(p => MathF.Round(p.x).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    [Fact]
    public void Point_editing_keeps_three_points_and_clamps_into_the_rectangle()
    {
        var fx = new TkFx();
        var w = fx.Add<NUIMeshTexture>(100, 50);
        w.pivot = UIPivot.BottomLeft;
        w.RemovePoint(0);
        Assert.Equal(3, w.pointCount);
        w.SetPoint(1, new Vector2(25, 10));
        w.SetPoint(2, new Vector2(300, -10));
        w.AddNewPoiint();
        Assert.Equal(4, w.pointCount);
        // SetPoint takes widget units: (25,10) in 100 by 50 is stored as 0.25,0.2, and (300,-10)
        // is clamped to 1,0. The added point lands on the last one.
        Assert.Equal("0,0 0.25,0.2 1,0 1,0", TkFx.Points(w.points!));
        w.RemovePoint(1);
        Assert.Equal("0,0 1,0 1,0", TkFx.Points(w.points!));
        Assert.Equal(new Vector2(100, 0), w.GetPoint(1));
        // An index past the end reads as zero instead of throwing.
        Assert.Equal(Vector2.zero, w.GetPoint(7));
    }
}

public class ToolkitPackingTests
{
    // Half size, moved to (0.5, 0.25) of the page.
    static Durnel.Util.Matrix2D Page() => new() { m00 = 0.5f, m11 = 0.5f, m02 = 0.5f, m12 = 0.25f, m22 = 1f };

    [Fact]
    public void Packed_widgets_draw_from_the_page_through_its_matrix()
    {
        var fx = new TkFx();
        var page = TkFx.Tex(64, 64);

        var mesh = fx.Add<NUIMesh>(10, 10);
        mesh.mainTexture = TkFx.Tex();
        mesh.mesh = new Mesh { vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0) }, uv = new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) }, triangles = new[] { 0, 1, 2 } };
        mesh.packable = true;
        mesh.OnPackTexture(page, Page());
        Assert.Same(page, mesh.mainTexture);
        // The page matrix maps u to 0.5u + 0.5 and v to 0.5v + 0.25, so (1,1) becomes (1,0.75).
        // The lone triangle is drawn reversed with its last corner doubled.
        Assert.Equal("1,0.75 0.5,0.75 0.5,0.25 0.5,0.25", TkFx.Points(TkFx.Fill(mesh).u));

        var cloth = fx.Add<NUICloth>(10, 10);
        cloth.res = TkFx.Tex();
        cloth.packable = true;
        cloth.OnPackTexture(page, Page());
        Assert.Same(page, cloth.mainTexture);
        Assert.Equal("0.5,0.25 0.5,0.75 1,0.75 1,0.25", TkFx.Points(TkFx.Fill(cloth).u));
        cloth.packable = false;
        // Turning packable off must also let go of the page texture.
        Assert.NotSame(page, cloth.mainTexture);
    }
}
