/*
 * Checks drawing into render textures, reading the pixels back, recreating a lost target and
 * reusing pooled ones. Pixels go from a Texture2D through Blit or DrawTexture into a target, then
 * return through ReadPixels, which reads whichever target is active. The backend and the active
 * target are global, so the constructor installs a headless backend and Dispose clears the target
 * and restores the saved backend.
 */
namespace Orix.Engine.Tests.Media;

[Collection("MediaGlobals")]
public sealed class RenderTargetTests : IDisposable
{
    static readonly Color32 s_red = new(255, 0, 0, 255), s_green = new(0, 255, 0, 255), s_blue = new(0, 0, 255, 255),
        s_white = new(255, 255, 255, 255), s_black = new(0, 0, 0, 255);

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the earlier backend, not
    /// the headless one.
    /// </summary>
    readonly IRenderBackend _saved = Graphics.backend;

    public RenderTargetTests() => Graphics.backend = new HeadlessRenderBackend();

    public void Dispose()
    {
        // The active target is dropped while the headless backend it was made under is still
        // installed.
        RenderTexture.active = null;
        Graphics.backend = _saved;
    }

    /// <summary>2×2: bottom row red, green; top row blue, white.</summary>
    static Texture2D Quad()
    {
        var t = new Texture2D(2, 2, TextureFormat.RGBA32, false) { name = "quad" };
        // Pixel arrays start at the bottom left: index 1 is (1,0) and index 2 is (0,1).
        t.SetPixels32(new[] { s_red, s_green, s_blue, s_white });
        t.Apply();
        return t;
    }

    /// <summary>
    /// The turned case is a quarter turn counter-clockwise: white moves from top right to top left,
    /// and blue from top left to bottom left.
    /// </summary>
    public static TheoryData<string, Color32[]> Shaders() => new()
    {
        // expected (0,3), (1,3), (0,2), (1,2) of the 4×4 target, y up: the rect is the target's top-left 2×2
        { "Test/Copy", new[] { s_blue, s_white, s_red, s_green } },
        { "Test/Copy (Turned)", new[] { s_white, s_green, s_blue, s_red } },
    };

    /// <summary>
    /// A static constructor runs before the first instance or static member is used, so Shader.Find
    /// can rely on both names.
    /// </summary>
    static RenderTargetTests()
    {
        // What a game brings for drawing textures into an atlas: plain copies, one turned a quarter.
        Shader.Register("Test/Copy", BlendMode.Copy);
        Shader.Register("Test/Copy (Turned)", BlendMode.Copy, quarterTurn: true);
    }

    [Theory]
    [MemberData(nameof(Shaders))]
    public void Texture_drawn_into_top_left_rect_reads_back_in_place(string shaderName, Color32[] expected)
    {
        var target = new RenderTexture(4, 4);
        var material = new Material(Shader.Find(shaderName)!);
        RenderTexture.active = target;
        Graphics.PushMatrix();
        Graphics.LoadPixelMatrix();
        // Fills the target with black, so the pixels outside the small rect have a known value to
        // compare.
        Graphics.Blit(Texture2D.blackTexture, target);
        // Pixel coordinates here count y from the top, while reading back counts it from the
        // bottom: this rect covers rows 2 and 3 of the read texture.
        Graphics.DrawTexture(new Rect(0, 0, 2, 2), Quad(), material);
        Graphics.PopMatrix();

        var read = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        read.ReadPixels(new Rect(0, 0, 4, 4), 0, 0);
        RenderTexture.active = null;

        Assert.Equal(expected, new[] { read.GetPixel32(0, 3), read.GetPixel32(1, 3), read.GetPixel32(0, 2), read.GetPixel32(1, 2) });
        // The 12 pixels outside the top-left 2×2 must still be black, which catches a draw that
        // spills over.
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++)
                if (x >= 2 || y < 2) Assert.Equal(s_black, read.GetPixel32(x, y));
    }

    [Fact]
    public void Texture_made_unreadable_still_draws_from_the_backend_copy()
    {
        var t = Quad();
        // The CPU pixels are given up here, so the Blit below can only draw from what was
        // uploaded.
        t.Apply(false, makeNoLongerReadable: true);
        var target = new RenderTexture(2, 2);
        Graphics.Blit(t, target);
        RenderTexture.active = target;
        var read = new Texture2D(2, 2, TextureFormat.RGBA32, false);
        read.ReadPixels(new Rect(0, 0, 2, 2), 0, 0);
        Assert.Equal(new[] { s_red, s_green, s_blue, s_white }, read.GetPixels32());
    }

    [Fact]
    public void Lost_target_reports_not_created_until_created_again()
    {
        var target = new RenderTexture(8, 8);
        Assert.True(target.Create());
        target.MarkContentLost();
        Assert.False(target.IsCreated());
        // The same object can be created again after its content is lost; callers need not make a
        // new one.
        Assert.True(target.Create());
        Assert.True(target.IsCreated());
    }

    [Fact]
    public void Temporary_pool_reuses_a_returned_target_of_the_same_description()
    {
        var a = RenderTexture.GetTemporary(32, 32);
        RenderTexture.ReleaseTemporary(a);
        var b = RenderTexture.GetTemporary(32, 32);
        // The only returned target is already out again as b, so this request must get a different
        // one.
        var c = RenderTexture.GetTemporary(32, 32);
        Assert.Same(a, b);
        Assert.NotSame(b, c);
        // a and b are the same object, so returning b and c covers both targets; returning a as
        // well would hand one back twice.
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
    }
}
