/*
 * Tests rectangle packing on bare sizes with TexturePacker.Pack, and on real pixels with
 * Texture2D.PackTextures. The placement test checks rules instead of exact positions: sizes kept,
 * page limits respected, padding between neighbours. The packing order may therefore change freely
 * as long as result i still belongs to input i. Pack returns rects in pixels, while PackTextures
 * returns them as fractions of the atlas.
 */
namespace Orix.Engine.Tests.Media;

[Collection("MediaGlobals")]
public class TexturePackerTests
{
    /// <summary>
    /// Four 32x32 squares fill a 64x64 page exactly, with no slack. Nine 1x1 squares with padding 3
    /// fit as three by three, 3 * 1 + 2 * 3 = 9 wide.
    /// </summary>
    public static TheoryData<string, int, int> Cases() => new()
    {
        // sizes "w x h, ...", padding, max size
        { "10x10", 0, 64 },
        { "32x32,32x32,32x32,32x32", 0, 64 },
        { "100x50,20x80,64x64,1x1,33x17,5x90", 2, 512 },
        { "200x10,10x200,50x50,50x50,50x50,7x7,7x7,128x3", 1, 256 },
        { "1x1,1x1,1x1,1x1,1x1,1x1,1x1,1x1,1x1", 3, 16 },
    };

    /// <summary>
    /// "100x50,20x80" becomes (100,50) and (20,80), in the order written.
    /// </summary>
    static Vector2Int[] Sizes(string sizeList) => sizeList.Split(',')
        .Select(s => s.Split('x')).Select(p => new Vector2Int(int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    [Theory]
    [MemberData(nameof(Cases))]
    public void Placements_fit_the_page_and_keep_padding_apart(string sizeList, int padding, int maxSize)
    {
        var sizes = Sizes(sizeList);
        var result = TexturePacker.Pack(sizes, padding, maxSize);
        Assert.NotNull(result);
        var r = result.Value;
        Assert.InRange(r.Width, 1, maxSize);
        Assert.InRange(r.Height, 1, maxSize);
        for (int i = 0; i < sizes.Length; i++)
        {
            var a = r.Rects[i];
            // Width and height are compared in order, so a rect placed on its side fails.
            Assert.Equal((sizes[i].x, sizes[i].y), ((int)a.width, (int)a.height));
            Assert.True(a.xMin >= 0 && a.yMin >= 0 && a.xMax <= r.Width && a.yMax <= r.Height, $"{i} {a} outside {r.Width}x{r.Height}");
            for (int j = i + 1; j < sizes.Length; j++)
            {
                var b = r.Rects[j];
                // A gap along one axis is enough. With padding 2, a rect ending at x = 100 allows
                // the next to start at 102. Page edges need no padding.
                bool apart = a.xMax + padding <= b.xMin || b.xMax + padding <= a.xMin || a.yMax + padding <= b.yMin || b.yMax + padding <= a.yMin;
                Assert.True(apart, $"{i} {a} and {j} {b} closer than {padding}");
            }
        }
    }

    [Fact]
    public void Too_large_for_the_page_gives_none()
    {
        // The area would fit, 3200 of 4096 pixels, but two squares side by side need 80 in one
        // direction. Pack reports this with null, not an exception.
        Assert.Null(TexturePacker.Pack(new[] { new Vector2Int(40, 40), new Vector2Int(40, 40) }, 0, 64));
    }

    [Fact]
    public void PackTextures_copies_pixels_to_the_returned_rects()
    {
        var colours = new[] { new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255) };
        // The null source keeps its slot, so the returned rects line up with the sources and entry
        // 1 is a default rect.
        var sources = new Texture2D?[]
        {
            Solid(8, 4, colours[0]), null, Solid(3, 9, colours[1]), Solid(16, 16, colours[2]),
        };
        // The starting size does not matter: packing resizes the atlas, so its width and height
        // are read only afterwards.
        var atlas = new Texture2D(1, 1);
        var rects = atlas.PackTextures(sources, 1, 64);
        Assert.Equal(4, rects.Length);
        Assert.Equal(default, rects[1]);
        // colours has no entry for the null source, so it needs its own counter beside i.
        int k = 0;
        foreach (int i in new[] { 0, 2, 3 })
        {
            var r = rects[i];
            Assert.True(r.xMin >= 0 && r.yMin >= 0 && r.xMax <= 1 && r.yMax <= 1);
            // Scales the fractions back to pixels and samples the middle, away from edges where
            // rounding could hit a neighbour.
            var centre = atlas.GetPixel32((int)((r.x + r.width / 2) * atlas.width), (int)((r.y + r.height / 2) * atlas.height));
            Assert.Equal(colours[k++], centre);
        }
    }

    static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.SetPixels32(TextureTests.PixelsOf(w * h, c));
        return t;
    }
}
