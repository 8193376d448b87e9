/*
 * Checks the static helpers of TkitExtend on a headless engine: adding, cloning and enabling
 * widgets, rewinding tweens, scaling sprite data, colouring pressed links, moving scroll views and
 * building an atlas. xUnit makes a new instance for each test, so the _panel initializer resets
 * the engine before a test body runs. Label hangs its widget under that panel, while Scroll builds
 * a clipped panel of its own. Tests that read layout or scroll positions step a frame after this
 * set-up and before they measure.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>The toolkit static helpers.</summary>
[Collection(AppCollection.Name)]
public class TkitExtendTests
{
    readonly UIPanel _panel = TkitFixture.Reset();

    /// <summary>
    /// Depths 3 and 7 are taken, so the new sprite must land on 8, one above the highest. A null or
    /// empty name falls back to the type name: UISprite becomes "Sprite", while Marker keeps its
    /// namespace and the "+" of a nested type. A null parent gives null.
    /// </summary>
    [Fact]
    public void A_new_widget_takes_the_next_depth_a_default_size_and_its_type_name()
    {
        Add<UISprite>(_panel).depth = 3;
        Add<UISprite>(_panel).depth = 7;
        var w = TkitExtend.AddWidget<UISprite>(_panel.sceneObject, "")!;
        Assert.Equal((100, 100, 8), (w.width, w.height, w.depth));
        Assert.Equal("Sprite", w.sceneObject.name);
        Assert.Same(_panel.transform, w.transform.parent);

        var c = TkitExtend.AddWidget(_panel.sceneObject, typeof(MouseEventForward), null)!;
        Assert.IsType<MouseEventForward>(c);
        Assert.Equal("MouseEventForward", c.sceneObject.name);
        Assert.Equal("Sprite", TkitExtend.AddWidget(_panel.sceneObject, typeof(UISprite), null)!.sceneObject.name);
        Assert.Equal("Label", TkitExtend.AddWidget(_panel.sceneObject, typeof(UILabel), "")!.sceneObject.name);
        Assert.Equal("Pelnor.Zk3.Tests.Widgets.Toolkit.TkitExtendTests+Marker", TkitExtend.AddWidget(_panel.sceneObject, typeof(Marker), null)!.sceneObject.name);
        Assert.Null(TkitExtend.AddWidget<UISprite>(null, "x"));
    }

    [Fact]
    public void A_clone_copies_pose_and_properties_beside_its_source()
    {
        var w = Add<UISprite>(_panel, 30, 40);
        w.transform.localPosition = new Vector3(5, 6, 0);
        w.color = Color.red;
        var copy = TkitExtend.CloneWidget(w, null)!;
        // Add names the source object after its C# type, "UISprite", and the clone appends its
        // suffix to that.
        Assert.Equal("UISprite(Clone)", copy.sceneObject.name);
        Assert.Equal((30, 40), (copy.width, copy.height));
        Assert.Equal(Color.red, copy.color);
        Assert.Equal(new Vector3(5, 6, 0), copy.transform.localPosition);
    }

    [Fact]
    public void SetEnable_reaches_every_widget_below()
    {
        var top = Add<UISprite>(_panel);
        var below = TkitExtend.AddWidget<UISprite>(top.sceneObject, "below")!;
        TkitExtend.SetEnable(top, false);
        Assert.False(top.enabled);
        Assert.False(below.enabled);
    }

    [Fact]
    public void ResetToInit_samples_the_start_without_enabling_a_stopped_tweener()
    {
        var w = Add<UISprite>(_panel);
        // The tween runs from 1 to 0. Alpha is then moved to 0.3, which is neither end, so a reset
        // that wrote nothing would be noticed. With true the helper writes the start, alpha 1;
        // with false it writes the end, alpha 0.
        var tw = TweenAlpha.Begin(w.sceneObject, 1f, 0f);
        tw.from = 1f;
        tw.enabled = false;
        w.alpha = 0.3f;
        TkitExtend.ResetToInit(tw, true);
        Assert.False(tw.enabled);
        Assert.Equal(0f, tw.tweenFactor);
        Assert.Equal(1f, w.alpha);
        TkitExtend.ResetToInit(tw, false);
        Assert.Equal(0f, w.alpha);
    }

    [Fact]
    public void Scale_rounds_every_horizontal_and_vertical_measure()
    {
        var s = Spr("s", 10, 20, 30, 40);
        s.SetBorder(1, 2, 3, 4);
        s.SetPadding(5, 6, 7, 8);
        // Horizontal measures take the factor 0.5 and vertical ones 2. Halves go to the even
        // neighbour: borders 1 and 3 become 0.5 and 1.5, so 0 and 2; paddings 5 and 7 become 2.5
        // and 3.5, so 2 and 4.
        TkitExtend.Scale(s, new Vector2(0.5f, 2f));
        Assert.Equal((5, 40, 15, 80), (s.x, s.y, s.width, s.height));
        Assert.Equal((0, 4, 2, 8), (s.borderLeft, s.borderBottom, s.borderRight, s.borderTop));  // 0.5 rounds to even
        Assert.Equal((2, 12, 4, 16), (s.paddingLeft, s.paddingBottom, s.paddingRight, s.paddingTop));
    }

    const string Code = "[ff0000]";

    /// <summary>
    /// The index counts characters of the raw text, tags included: in "go [url=a]here[/url] now" 12
    /// is the "r" of "here" and 23 the last "w". Pressing puts the code after the opening tag and
    /// "[-]" before the closing one, or no "[-]" when the link is never closed.
    /// </summary>
    [Theory]
    [InlineData("go [url=a]here[/url] now", 12, true, "go [url=a][ff0000]here[-][/url] now")]
    [InlineData("go [url=a][ff0000]here[-][/url] now", 20, false, "go [url=a]here[/url] now")]
    [InlineData("go [url=a]here[/url] now", 12, false, "go [url=a]here[/url] now")]     // nothing to take out
    [InlineData("go [url=a]here[/url] now", 23, true, "go [url=a]here[/url] now")]      // past the link
    [InlineData("go here now", 5, true, "go here now")]                                  // no link
    [InlineData("go [url=a]here", 12, true, "go [url=a][ff0000]here")]                   // no closing tag
    [InlineData("go [url=a][ff0000]here", 14, false, "go [url=a]here")]
    public void Pressing_a_link_colours_it_and_releasing_gives_the_text_back(string text, int index, bool pressed, string expected) =>
        Assert.Equal(expected, TkitExtend.PressLink(text, index, Code, pressed));

    /// <summary>
    /// Builds a label whose printed width can be worked out by hand: each glyph advances 10 units,
    /// and the font size equals the font's default size of 16. ResizeFreely lets the label grow
    /// past its initial 10 by 10. Characters of a test text must be in the glyph string below.
    /// </summary>
    UILabel Label(string text)
    {
        var font = new SceneObject("font").AddComponent<UIFont>();
        font.material = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = new Texture2D(64, 64) };
        font.defaultSize = 16;
        font.lineHeight = 16;
        foreach (char ch in "中文ab[]=/-urlf0")
            font.glyphs[ch] = new UIFont.Glyph { x = 0, y = 0, width = 10, height = 10, advance = 10 };
        var label = Add<UILabel>(_panel, 10, 10);
        label.bitmapFont = font;
        label.fontSize = 16;
        label.overflowMethod = UILabel.Overflow.ResizeFreely;
        label.text = text;
        return label;
    }

    /// <summary>
    /// Glyphs are 10 wide, so x = 25 falls on the third character, after two of three UTF-8 bytes
    /// each: 6. At x = 35 the single byte of "a" is added: 7. A precise miss answers 0, the same
    /// value as a hit on the first character.
    /// </summary>
    [Theory]
    [InlineData(25f, true, 6)]     // two three-byte characters before 'a'
    [InlineData(5f, true, 0)]
    [InlineData(35f, true, 7)]
    [InlineData(200f, true, 0)]    // beyond the text: no character
    [InlineData(200f, false, 7)]   // the nearest one is the last
    public void The_byte_index_counts_bytes_before_the_character_under_the_point(float x, bool precise, int bytes)
    {
        var label = Label("中文ab");
        Frames();
        Assert.Equal(bytes, TkitExtend.GetByteIndexAtPosition(label, new Vector3(x, 8f, 0f), precise));
        Assert.Null(UIText.bitmapFont);
    }

    [Fact]
    public void A_link_under_the_last_hit_is_coloured_and_markup_takes_no_room()
    {
        var label = Label("ab[url=u]ab[/url]");
        Frames();
        Assert.Equal(40, label.width);                           // the tags print nothing
        // UrlPressColor takes no position but reads this static field, so it must be set before
        // the call.
        UICamera.lastHit = new Vector3(25f, 8f, 0f);             // the third printed character
        TkitExtend.UrlPressColor(label, Color.red, true);
        Assert.Equal("ab[url=u][FF0000]ab[-][/url]", label.text);
        TkitExtend.UrlPressColor(label, Color.red, false);
        Assert.Equal("ab[url=u]ab[/url]", label.text);
    }

    /// <summary>
    /// Makes a scroll view over a 200 by 200 window centred on the origin, so its edges are at -100
    /// and 100. Content of 400 by 400 centred on (30, -40) spans -170..230 across and -240..160 up.
    /// The inactive child spans -505..-495 and stretches the bounds to the left wherever inactive
    /// children count.
    /// </summary>
    UIScrollView Scroll(float contentW, float contentH, Vector2 softness)
    {
        var go = new SceneObject("scroll");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = softness == Vector2.zero ? UIDrawCall.Clipping.HardClip : UIDrawCall.Clipping.SoftClip;
        panel.baseClipRegion = new Vector4(0, 0, 200, 200);
        panel.clipSoftness = softness;
        var view = go.AddComponent<UIScrollView>();
        view.movement = UIScrollView.Movement.Unrestricted;
        var content = UITools.AddWidget<UIWidget>(go, "content");
        content.SetDimensions((int)contentW, (int)contentH);
        content.pivot = UIPivot.Center;
        content.transform.localPosition = new Vector3(30, -40, 0);
        var hidden = UITools.AddWidget<UIWidget>(go, "hidden");
        hidden.SetDimensions(10, 10);
        hidden.transform.localPosition = new Vector3(-500, 0, 0);
        hidden.sceneObject.SetActive(false);
        return view;
    }

    [Theory]
    [InlineData(UIPivot.TopLeft, false, -299f + 0f, 0f)]
    [InlineData(UIPivot.Center, false, 137.5f, 40f)]    // centre of -505..230 and -240..160
    [InlineData(UIPivot.TopLeft, true, 95f - 0f, 0f)]
    public void ConstraintPivot_brings_a_side_of_the_content_one_unit_inside(UIPivot pivot, bool hideInactive, float dx, float _)
    {
        var view = Scroll(400, 400, new Vector2(4, 0));
        Frames();
        var before = view.transform.localPosition;
        TkitExtend.ConstraintPivot(view, pivot, true, hideInactive);
        var moved = view.transform.localPosition - before;
        if (pivot == UIPivot.Center)
        {
            // Centring uses no margin: the middle of the bounds, (-137.5, -40), is brought to the
            // window's middle at 0.
            Near(dx, moved.x);
            Near(40f, moved.y);
            return;
        }
        // Left inner edge: -100 + softness 4; content left edge: -505 with the inactive child, 30 - 200 = -170 without.
        float left = hideInactive ? -170f : -505f;
        // In numbers: -96 + 505 + 1 = 410 with the inactive child counted, and -96 + 170 + 1 = 75
        // without it.
        Near(-96f - left + 1f, moved.x);
        Near(100f - 160f - 1f, moved.y);   // top: 100 - (-40 + 200) - 1
    }

    [Fact]
    public void MoveTo_centres_small_content_and_clamps_large_content()
    {
        var view = Scroll(1000, 100, Vector2.zero);
        Frames();
        var before = view.transform.localPosition;
        // The content is wider than the window but only 100 high against 200. Across, the centre
        // may go from -405 to 430; vertically the limits cross, so the asked 2000 has no influence
        // on y.
        TkitExtend.MoveTo(view, new Vector3(500, 2000, 0), true);
        var moved = view.transform.localPosition - before;
        // x: content -505..530 (the hidden child counts): 500 clamps to 530 - 100.
        Near(-430f, moved.x);
        // y: content -90..10 is lower than the window: lower 10 and upper -90 meet at -40.
        Near(40f, moved.y);
    }

    [Fact]
    public void An_atlas_built_from_loose_textures_records_trimmed_sprites()
    {
        var t = new Texture2D(8, 8) { name = "dot" };
        var px = new Color32[64];
        // Rows run from the bottom, index = row * 8 + column. The two opaque pixels bound columns
        // 3..5 and rows 2..4, so the sprite is 3 by 3 and the cut margins become padding: 3 left,
        // 2 below, 8 - 6 = 2 right and 8 - 5 = 3 above.
        px[2 * 8 + 3] = new Color32(255, 255, 255, 255);   // one pixel at column 3, row 2 (from the bottom)
        px[4 * 8 + 5] = new Color32(255, 255, 255, 255);
        t.SetPixels32(px);
        var other = new Texture2D(4, 4) { name = "square" };
        var full = new Color32[16];
        Array.Fill(full, new Color32(0, 0, 255, 255));
        other.SetPixels32(full);
        var atlas = TkitExtend.CreatAtlas(new[] { t, other }, true, false)!;
        var dot = atlas.GetSprite("dot")!;
        Assert.Equal((3, 3), (dot.width, dot.height));
        Assert.Equal((3, 2, 2, 3), (dot.paddingLeft, dot.paddingBottom, dot.paddingRight, dot.paddingTop));
        var sq = atlas.GetSprite("square")!;
        Assert.Equal((4, 4, 0), (sq.width, sq.height, sq.paddingLeft));
        Assert.NotNull(atlas.texture);
        Assert.Null(TkitExtend.CreatAtlas(Array.Empty<Texture2D>(), false, false));
    }

    sealed class Marker : Behaviour { }
}
