/*
 * Draws hand-made items in the test window and reads pixels back to check texture orientation,
 * clipping, blending, text, render textures, batching and large meshes. window.Frame takes an
 * action that fills the draw list and returns the picture; window.Run does other work there, such
 * as making textures or reading renderer state, and returns its result. Positions are pixels
 * counted up from the bottom left, so they are read through PixelYUp. Where nothing is drawn the
 * picture is expected to be black.
 */
using Orix.Engine;
using Orix.Engine.Raylib;
using Orix.Host;

namespace Orix.Window.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. These need that, since they draw in the
/// same window and read state left by the last frame.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DrawingTests(WindowFixture window)
{
    private static readonly Color32 s_red = new(255, 0, 0, 255), s_blue = new(0, 0, 255, 255);

    /// <summary>
    /// The bottom row comes first in SetPixels32, so the two blue pixels lie below the two red
    /// ones. Point filtering keeps the colours from mixing where the rows meet.
    /// </summary>
    private static Texture2D RedTopBlueBottom()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBA32, false) { filterMode = FilterMode.Point };
        t.SetPixels32([s_blue, s_blue, s_red, s_red]);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Compares red, green and blue only; alpha plays no part.
    /// </summary>
    private static void AssertNear(Color32 expected, Color32 actual, int tolerance = 3)
    {
        var ok = Math.Abs(expected.r - actual.r) <= tolerance && Math.Abs(expected.g - actual.g) <= tolerance && Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(ok, $"expected about ({expected.r},{expected.g},{expected.b}), got ({actual.r},{actual.g},{actual.b})");
    }

    /// <summary>
    /// The quad spans 10 to 90, so its rows meet at 50. Upright, y = 70 and y = 30 fall in
    /// different rows; after the turn, x = 15 and x = 65 do.
    /// </summary>
    [WindowTheory]
    [InlineData(false, 40, 70, 255, 0, 0)] // upright: the texture's top row at the top of the quad
    [InlineData(false, 40, 30, 0, 0, 255)]
    [InlineData(true, 15, 50, 255, 0, 0)] // a quarter turn counter-clockwise puts the top row on the left
    [InlineData(true, 65, 50, 0, 0, 255)]
    public void Texture_rows_keep_their_place_in_y_up_space(bool quarterTurn, int x, int y, byte r, byte g, byte b)
    {
        var shot = window.Frame(list =>
        {
            var quad = DrawItems.Quad(10, 10, 90, 90, window.Run(RedTopBlueBottom), Color.white);
            if (quarterTurn) quad.shaderName = Shader.Register("Test/Copy (Turned)", BlendMode.Copy, quarterTurn: true).name;
            list.Add(quad);
        });
        AssertNear(new Color32(r, g, b, 255), shot.PixelYUp(x, y));
    }

    [WindowTheory]
    [InlineData(60, 60, true)]
    [InlineData(41, 41, true)]
    [InlineData(38, 60, false)]
    [InlineData(60, 38, false)]
    [InlineData(82, 60, false)]
    [InlineData(60, 82, false)]
    public void Hard_clip_keeps_only_the_inside(int x, int y, bool inside)
    {
        var shot = window.Frame(list =>
        {
            var q = DrawItems.Quad(0, 0, 120, 120, null, Color.green);
            // Position and size, so the clip runs from 40 to 80 on both axes. The cases probe one
            // or two pixels either side of those edges.
            q.clipRect = new Rect(40, 40, 40, 40);
            list.Add(q);
        });
        AssertNear(inside ? new Color32(0, 255, 0, 255) : new Color32(0, 0, 0, 255), shot.PixelYUp(x, y));
    }

    [WindowFact]
    public void Soft_clip_fades_towards_the_edges()
    {
        // Checked first, so that a shader failure is reported as such and not as a puzzling pixel
        // value.
        Assert.True(window.Run(() => window.Runtime.Renderer.softClipAvailable), "the soft clip shader did not compile");
        var shot = window.Frame(list =>
        {
            var q = DrawItems.Quad(20, 20, 120, 120, null, Color.white);
            q.clipRect = new Rect(20, 20, 100, 100);
            q.clipSoftness = new Vector2(20, 20);
            list.Add(q);
        });
        var centre = shot.PixelYUp(70, 70).r;
        // Five pixels inside an edge that fades over 20: a linear fade gives about 5.5 / 20 x 255
        // = 70, well within the range below. The centre is 50 pixels from each edge and keeps full
        // white.
        var nearEdge = shot.PixelYUp(25, 70).r;
        Assert.Equal(255, centre);
        Assert.InRange(nearEdge, 30, 120);
    }

    // Over white: plain alpha gives c·a + 255·(1 − a); premultiplied gives c + 255·(1 − a).
    [WindowTheory]
    [InlineData("Unlit/Transparent Colored", 191, 127)]
    [InlineData("Unlit/Premultiplied Colored", 255, 127)]
    public void Blend_modes_combine_with_what_is_below(string shader, byte r, byte g)
    {
        var shot = window.Frame(list =>
        {
            list.Add(DrawItems.Quad(0, 0, 100, 100, null, Color.white));
            var q = DrawItems.Quad(20, 20, 80, 80, null, Color.white);
            // Half red at half alpha. Plain alpha gives red 64 + 127 = 191, premultiplied gives
            // 128 + 127 = 255; green and blue are 127 in both, so red tells the modes apart.
            for (var i = 0; i < 4; i++) q.vertices[i].color = new Color32(128, 0, 0, 128);
            q.shaderName = shader;
            list.Add(q);
        });
        AssertNear(new Color32(r, g, g, 255), shot.PixelYUp(50, 50), 4);
    }

    [WindowTheory]
    [InlineData("Orix")]
    [InlineData("你好")]
    public void Text_puts_ink_inside_its_box(string text)
    {
        var shot = window.Frame(list =>
        {
            var font = new Font("Test");
            list.Add(DrawItems.TextItem(font, text, 32, 20, 100, Color.white) ?? throw new InvalidOperationException($"no glyphs for \"{text}\""));
        });
        var ink = 0;
        // The box reaches from 5 pixels below the baseline at 100 to 34 above it, and allows 30
        // pixels of width per character.
        for (var y = 95; y < 135; y++)
            for (var x = 20; x < 20 + 30 * text.Length; x++)
                if (shot.PixelYUp(x, y).r > 128) ink++;
        Assert.True(ink > 40, $"only {ink} lit pixels where \"{text}\" was drawn");
        // A point far from the text must stay black, or a window lit all over would pass the ink
        // count.
        Assert.Equal(0, shot.PixelYUp(200, 200).r);
    }

    [WindowFact]
    public void Render_texture_reads_back_bottom_row_first_and_draws_upright()
    {
        // The render texture is filled and read inside Run, which also returns the action that
        // draws it, so a later Frame call can show the same target.
        var (rows, shot) = window.Run(() =>
        {
            var rt = new RenderTexture(8, 8);
            Assert.True(rt.Create());
            Graphics.Blit(RedTopBlueBottom(), rt);
            var px = Graphics.backend.ReadTarget(rt, 0, 0, 8, 8)!;
            return (px, (Action<DrawList>)(list => list.Add(DrawItems.Quad(10, 10, 90, 90, rt, Color.white))));
        });
        Assert.Equal(s_blue, rows[0]);
        // Index 63 is 7 x 8 + 7, the last pixel of the top row; index 0 is the first of the bottom
        // row.
        Assert.Equal(s_red, rows[63]);
        var picture = window.Frame(shot);
        AssertNear(new Color32(255, 0, 0, 255), picture.PixelYUp(50, 80));
        AssertNear(new Color32(0, 0, 255, 255), picture.PixelYUp(50, 20));
    }

    /// <summary>
    /// Only neighbours in the list can merge, as the order is kept: 0, 1, 0, 1 makes four batches
    /// from two textures, while 0, 0, 1, 1 makes two.
    /// </summary>
    [WindowTheory]
    [InlineData(new[] { 0, 0, 0, 0 }, 1)]
    [InlineData(new[] { 0, 1, 0, 1 }, 4)]
    [InlineData(new[] { 0, 0, 1, 1 }, 2)]
    public void Items_sharing_texture_shader_and_clip_form_one_batch(int[] textures, int batches)
    {
        window.Frame(list =>
        {
            // Two textures with equal pixels: it is the texture object that separates batches, not
            // its content.
            var pair = new Texture[] { window.Run(RedTopBlueBottom), window.Run(RedTopBlueBottom) };
            for (var i = 0; i < textures.Length; i++) list.Add(DrawItems.Quad(i * 20, 0, i * 20 + 10, 10, pair[textures[i]], Color.white));
        });
        Assert.Equal(batches, window.Run(() => window.Runtime.Renderer.lastBatchCount));
    }

    // A mesh of cols x rows cells over (0,0)-(300,200), as one item or one item per cell.
    private static IEnumerable<DrawItem> Grid(int cols, int rows, bool itemPerCell)
    {
        var green = new Color32(0, 255, 0, 255);
        // Neighbouring cells share corners, so 100 x 90 cells need 101 x 91 = 9191 vertices.
        var vertices = new DrawVertex[(cols + 1) * (rows + 1)];
        for (var r = 0; r <= rows; r++)
            for (var c = 0; c <= cols; c++)
                vertices[r * (cols + 1) + c] = new DrawVertex(new Vector3(300f * c / cols, 200f * r / rows, 0), new Vector2(0, 0), green);
        var cells = new List<int[]>();
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                // Corners a and b are the cell's bottom left and right, d and e its top left and
                // right. With two columns the first cell has a = 0, b = 1, d = 3, e = 4 and gives
                // triangles 0, 1, 4 and 0, 4, 3.
                int a = r * (cols + 1) + c, b = a + 1, d = a + cols + 1, e = d + 1;
                cells.Add([a, b, e, a, e, d]);
            }
        if (!itemPerCell) return [new DrawItem { vertices = vertices, indices = cells.SelectMany(i => i).ToArray() }];
        // Positions 0, 1, 2 and 5 of a cell's six indices are its four distinct corners,
        // counter-clockwise; 3 and 4 repeat two of them.
        return cells.Select(i => new DrawItem { vertices = [vertices[i[0]], vertices[i[1]], vertices[i[2]], vertices[i[5]]], indices = [0, 1, 2, 0, 2, 3] });
    }

    [WindowTheory]
    [InlineData(100, 90, false)] // more vertices than one draw can address
    [InlineData(60, 50, true)] // more items than one upload holds
    [InlineData(2, 2, false)]
    public void Large_meshes_are_drawn_whole(int cols, int rows, bool itemPerCell)
    {
        var shot = window.Frame(list => { foreach (var item in Grid(cols, rows, itemPerCell)) list.Add(item); });
        // Cells are listed row by row from the bottom, so a lost tail of the mesh would show at
        // (297, 197) first.
        foreach (var (x, y) in new[] { (2, 2), (297, 2), (2, 197), (150, 100), (297, 197) })
            AssertNear(new Color32(0, 255, 0, 255), shot.PixelYUp(x, y));
        AssertNear(new Color32(0, 0, 0, 255), shot.PixelYUp(310, 220));
    }

    [WindowFact]
    public void A_lone_triangle_fills_only_its_half()
    {
        var shot = window.Frame(list =>
        {
            var q = DrawItems.Quad(10, 10, 110, 110, null, Color.green);
            // Bottom left, bottom right and top right: the half below the diagonal. (90, 30) lies
            // in it and (30, 90) does not.
            q.indices = [0, 1, 2];
            list.Add(q);
        });
        AssertNear(new Color32(0, 255, 0, 255), shot.PixelYUp(90, 30));
        AssertNear(new Color32(0, 0, 0, 255), shot.PixelYUp(30, 90));
    }
}
