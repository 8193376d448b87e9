/*
 * Covers the cloth widget from its key-frame tracks up to the geometry it draws. The track tests
 * sample and edit keys directly, then through a cloth whose divisions and play time decide which
 * points and keys exist. The drawing tests fill a cloth and check vertex order, colours and
 * texture points for texture, font and atlas sources. Tests of playback and change tracking
 * advance engine frames through TkFx, since that work happens in the widget's update.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class ClothTests
{
    /// <summary>
    /// Only x varies between keys, so a sampled track can be checked by one number; the rest point
    /// is what it gives where no key applies.
    /// </summary>
    static NUICloth.PointFrame Track(Vector3 rest, params (int frame, float x)[] keys)
    {
        var t = new NUICloth.PointFrame { mDefPos = rest };
        foreach (var (f, x) in keys) t.SetFramePoint(f, new Vector3(x, 0, 0));
        return t;
    }

    /// <summary>
    /// Before the first key a track blends from rest at frame 0. With rest 5 and key 1 at frame 30,
    /// frame 15 is halfway: 5 + (1 - 5) * 0.5 = 3. Past the last key, that key's value holds.
    /// </summary>
    [Theory]
    [InlineData("", 10, 5f)]            // no keys: rest
    [InlineData("0:1", -3, 1f)]         // first key at 0: that key before and at it
    [InlineData("30:1", 0, 5f)]
    [InlineData("30:1", 15, 3f)]        // from rest to the first key
    [InlineData("30:1", 30, 1f)]
    [InlineData("30:1,60:3", 45, 2f)]
    [InlineData("30:1,60:3", 90, 3f)]   // after the last key: the last key
    public void Tracks_sample_between_keys(string keys, int frame, float x)
    {
        // An empty string has to be caught first, because splitting it would still give one empty
        // part and int.Parse would fail on it.
        var k = keys.Length == 0 ? Array.Empty<(int, float)>() :
            keys.Split(',').Select(s => s.Split(':')).Select(p => (int.Parse(p[0]), float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture))).ToArray();
        Assert.Equal(x, Track(new Vector3(5, 0, 0), k).SampleFrame(frame).x, 4);
    }

    [Fact]
    public void Key_editing_replaces_orders_and_trims()
    {
        // Keys go in as 30, 10, 20 to show that the track sorts them; setting frame 20 again
        // replaces its value and leaves the count at three.
        var t = Track(Vector3.zero, (30, 1), (10, 2), (20, 3));
        t.SetFramePoint(20, new Vector3(9, 0, 0));
        Assert.Equal(3, t.Count);
        Assert.Equal("index = 0  frames[10,20,30]  defPos =(0.00, 0.00, 0.00)", t.ToString());
        Assert.Equal(9f, t.GetFramePoint(20)!.Value.x);

        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        // Two divisions each way give nine points, 0 to 8, with point 4 in the centre. The mesh
        // and the animation are set up before keys are added to the points.
        c.sepX = 2; c.sepY = 2;
        c.RebuildMesh();
        c.CreatAnimation();
        c.totalPlayTime = 2f;
        c.AddKeyFrame(4, 30, new Vector3(0.7f, 0.7f, 0));
        c.AddKeyFrame(4, 90, new Vector3(0.9f, 0.9f, 0));
        c.AddKeyFrame(8, 100, new Vector3(1, 1, 0));
        c.AddKeyFrame(0, 10, new Vector3(0.1f, 0, 0));
        Assert.Equal(3, c.frames!.Length);
        // Down to one second: point 8 loses its only key and its track; point 0's track moves down.
        c.totalPlayTime = 1f;
        // Frames 90 and 100 lie past one second, while 10 and 30 lie within it. Point 4 therefore
        // keeps one of its two keys, and point 8 keeps none.
        Assert.Equal(2, c.frames!.Length);
        Assert.Null(c.GetKeyFrame(8));
        Assert.Equal(1, c.GetKeyFrame(4)!.Count);
        Assert.Equal(0, c.GetKeyFrame(0)!.Index);
        // This was point 0's only key, so its track goes too. A track is found by its point
        // number, not by its place in the array, so the one left still has Index 4.
        c.DeleteKeyFrame(0, 10);
        Assert.Single(c.frames!);
        Assert.Equal(4, c.GetKeyFrame(4)!.Index);
        // Zero divisions are raised to one, and the change drops the built points.
        c.sepX = 0;
        Assert.Equal(1, c.sepX);
        Assert.Null(c.points);
    }

    [Theory]
    [InlineData(UILabel.Effect.None, 16)]
    [InlineData(UILabel.Effect.Shadow, 32)]
    [InlineData(UILabel.Effect.Outline, 80)]
    [InlineData(UILabel.Effect.Outline8, 16)]
    public void Copies_come_before_the_image(UILabel.Effect style, int vertices)
    {
        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        c.res = TkFx.Tex();
        c.sepX = 2; c.sepY = 2;
        c.effectStyle = style;
        c.effectColor = Color.red;
        var (v, u, col) = TkFx.Fill(c);
        // Four cells of four vertices make 16 for the image. Shadow adds one copy, 32 in all, and
        // Outline four, 80 in all; Outline8 adds none here.
        Assert.Equal(vertices, v.Count);
        Assert.Equal(vertices, col.Count);
        if (style == UILabel.Effect.Outline)
        {
            // Copy offsets (1, 1), (-1, 1), (1, -1), (-1, -1) of the first corner (-50, -50).
            Assert.Equal("-49,-49 -51,-49 -49,-51 -51,-51", TkFx.Points(new[] { v[0], v[16], v[32], v[48] }));
            // Copies take the effect colour; the image starts at vertex 64, after four copies of
            // 16, and keeps the widget's own white.
            Assert.Equal(new Color32(255, 0, 0, 255), col[0]);
            Assert.Equal(new Color32(255, 255, 255, 255), col[64]);
        }
        Assert.Equal("0,0 0,0.5 0.5,0.5 0.5,0", TkFx.Points(u.Skip(vertices - 16).Take(4)));
    }

    [Fact]
    public void The_gradient_follows_the_rest_rows_while_a_key_moves_the_point()
    {
        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        c.res = TkFx.Tex();
        c.playOnAwake = false;
        c.RebuildMesh();
        c.CreatAnimation();
        c.totalPlayTime = 1f;
        // Key positions are fractions of the widget's size, so in a 100 by 100 cloth (0.5, 0.8)
        // lands at (-50 + 50, -50 + 80) = (0, 30).
        c.AddKeyFrame(0, 0, new Vector3(0.5f, 0.8f, 0));     // bottom-left point moves up
        c.applyGradient = true;
        c.gradientBottom = new Color(0, 0, 1, 1);
        c.gradientTop = new Color(1, 0, 0, 1);
        var (v, _, col) = TkFx.Fill(c);
        Assert.Equal("0,30 -50,50 50,50 50,-50", TkFx.Points(v));
        // The moved corner is now at y 30 but keeps the full bottom colour, because the gradient
        // goes by the point's row at rest.
        Assert.Equal(new Color32(0, 0, 255, 255), col[0]);
        Assert.Equal(new Color32(255, 0, 0, 255), col[1]);
        Assert.Equal(new Color32(0, 0, 255, 255), col[3]);
    }

    [Fact]
    public void Playback_runs_on_the_frame_time_and_ends_or_loops()
    {
        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        c.res = TkFx.Tex();
        TkFx.Frames(2);
        Assert.False(c.isPlaying);          // no length: stops in its first update
        c.loop = true;
        c.Play();
        TkFx.Frames(2);
        Assert.True(c.isPlaying);
        // With no length, a looping cloth goes on playing, but its time has nowhere to go and
        // stays at zero.
        Assert.Equal(0f, c.playTime);

        c.CreatAnimation();
        c.totalPlayTime = 1f;
        c.AddKeyFrame(3, 60, new Vector3(2, 2, 0));
        TkFx.Frames(30);
        Assert.InRange(c.playTime, 0.45f, 0.55f);
        // The top right corner rests at 50 and its key at (2, 2) puts it at 150, so about halfway
        // through it must lie strictly between them.
        var top = c.geometry.verts[2];
        Assert.True(top.x > 50f && top.x < 150f, $"{top}");
    }

    [Fact]
    public void Sources_are_checked_and_a_font_keeps_one_character()
    {
        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        // The log event is static, so the handler is removed in a finally block and can't collect
        // messages from later tests.
        var errors = new List<string>();
        void Log(string m, string st, LogType t) { if (t == LogType.Error) errors.Add(m); }
        EngineLog.messageLogged += Log;
        try { c.res = new Material(Shader.Find("Unlit/Transparent Colored")!); }
        finally { EngineLog.messageLogged -= Log; }
        Assert.Null(c.res);
        Assert.Single(errors, e => e.StartsWith("can not set ") && e.EndsWith(" to NUICloth.Res"));

        var font = new Font("cloth");
        c.res = font;
        c.value = "AB";
        c.fontSize = 300;
        Assert.Equal(256, c.fontSize);
        c.fontSize = 32;
        // The text is cut to its first character in the update, so a frame has to run before the
        // value is read.
        TkFx.Frames(1);
        Assert.Equal("A", c.value);
        var (v, u, _) = TkFx.Fill(c);
        Assert.Equal(4, v.Count);
        Assert.True(font.GetCharacterInfo('A', out var info, 32));
        Assert.Equal(info.uvBottomLeft, u[0]);
        Assert.Equal(info.uvTopRight, u[2]);
        // Setting a texture over a font source is refused.
        c.mainTexture = TkFx.Tex();
        Assert.Same(font, c.res);
    }

    [Fact]
    public void A_rebuilt_font_texture_redraws_the_cloth_even_after_a_disable()
    {
        var fx = new TkFx();
        var c = fx.Add<NUICloth>(100, 100);
        var font = new Font("cloth2");
        c.res = font;
        c.value = "Q";
        TkFx.Frames(2);
        c.enabled = false;
        c.enabled = true;
        TkFx.Frames(1);
        // The flag must be down before the glyph requests, or the last assertion would prove
        // nothing.
        Assert.False(c.isChanged);
        bool rebuilt = false;
        void Seen(Font f) => rebuilt = true;
        Font.textureRebuilt += Seen;
        // Enough new glyphs to make the font rebuild its texture.
        for (int size = 40; size < 200 && !rebuilt; size += 20)
            font.RequestCharactersInTexture(new string(Enumerable.Range(33, 90).Select(i => (char)i).ToArray()), size);
        Font.textureRebuilt -= Seen;
        Assert.True(rebuilt);
        Assert.True(c.isChanged);
    }
}

/// <summary>
/// Checks a cloth that draws a sprite from an atlas: where its texture points fall, how its colour
/// is changed for the shader and colour space, its pixel-perfect size, and what happens when the
/// sprite name isn't found.
/// </summary>
public class ClothAtlasTests
{
    /// <summary>
    /// The widget colour is (1, 0.5, 1, 0.5). Premultiplying gives red 0.5 and green 0.25, or 128
    /// and 64; in linear space these become 0.5^2.2 * 255 = 55 and 0.25^2.2 * 255 = 12. Alpha stays
    /// 128 in all three cases.
    /// </summary>
    [Theory]
    [InlineData(false, ColorSpace.Gamma, 255, 128, 128)]
    [InlineData(true, ColorSpace.Gamma, 128, 64, 128)]
    [InlineData(true, ColorSpace.Linear, 55, 12, 128)]    // premultiplied first, then raised to 2.2
    public void An_atlas_sprite_maps_into_its_rectangle_with_the_atlas_colour_rules(bool premultiplied, ColorSpace space, byte r, byte g, byte a)
    {
        var fx = new TkFx();
        var s = new UISpriteData { name = "flag" };
        s.SetRect(0, 0, 50, 25);     // half the width and a quarter of the height, from the top left
        var shader = Shader.Find(premultiplied ? "Unlit/Premultiplied Colored" : "Unlit/Transparent Colored")!;
        var atlas = Orix.Engine.Toolkit.UIAtlas.Create("cloth", new Material(shader) { mainTexture = TkFx.Tex(100, 100) }, s);
        var c = fx.Add<NUICloth>(10, 10);
        c.res = atlas;
        c.value = "flag";
        c.color = new Color(1f, 0.5f, 1f, 0.5f);
        c.sepX = 2;
        // The colour space is static, so the finally block below sets it back to gamma for the
        // tests that follow.
        UIColorSpace.active = space;
        try
        {
            TkFx.Frames(1);
            Assert.Same(s, c.spriteData);
            var (_, u, col) = TkFx.Fill(c);
            // The sprite spans u 0..0.5 and v 0.75..1 (pixels count from the top).
            Assert.Equal("0,0.75 0,1 0.25,1 0.25,0.75", TkFx.Points(u.Take(4)));
            Assert.Equal((r, g, a), (col[0].r, col[0].g, col[0].a));
            c.MakePixelPerfect();
            Assert.Equal((50, 26), (c.width, c.height));       // 25 rounds to an even 26
            // A name the atlas lacks is cleared in the next update, and the cloth then draws no
            // vertices.
            c.value = "none";
            TkFx.Frames(1);
            Assert.Equal("", c.value);
            Assert.Empty(TkFx.Fill(c).v);
        }
        finally { UIColorSpace.active = ColorSpace.Gamma; }
    }
}
