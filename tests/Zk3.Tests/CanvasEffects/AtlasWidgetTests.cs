/*
 * Checks two widgets that draw quads from atlas sprites looked up by name: UIMultiSprite, with
 * freely placed units, and UIRepeat, with a row, stack or circle of equal icons. Each test makes a
 * fixture, fills an atlas with small sprites of one shared texture, sets the widget up and reads
 * the vertices it builds. A quad has four vertices, so counts and picks work in steps of four.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.CanvasEffects;

public class AtlasWidgetTests
{
    /// <summary>
    /// At 100 by 100 pixels a sprite's pixel position divided by 100 is its UV.
    /// </summary>
    static readonly Texture2D s_tex = EffectsFixture.Tex(100, 100);

    static Sprite S(string name, float x, float w = 10, float h = 10)
    {
        var s = Sprite.Create(s_tex, new Rect(x, 0, w, h), Vector2.zero);
        s.name = name;
        return s;
    }

    [Fact]
    public void Multi_sprite_names_follow_the_slots_and_unnamed_units_draw_the_zero_rectangle()
    {
        var f = new EffectsFixture();
        var m = f.Add<UIMultiSprite>(new Vector2(100, 100));
        m.isMulti = true;
        m.atlas = UIAtlas.FromSprites("a", S("a", 0), S("b", 50));
        m.AddUnit(Vector2.zero, new Vector2(4, 4));
        m.SetSprite(0, "a");
        m.AddUnit(Vector2.zero, new Vector2(4, 4));
        m.SetSprite(1, "b");
        m.AddUnit(Vector2.zero, new Vector2(4, 4));       // 3 units in 4 slots
        Assert.Null(m.GetSprite(2));
        Assert.Equal("b", m.GetSprite(1));
        // Sprite b starts at pixel 50 and is 10 by 10, so the vector holds left, bottom, right and
        // top: 0.5, 0, 0.6, 0.1.
        Assert.Equal(new Vector4(0.5f, 0f, 0.6f, 0.1f), m.OnGetUV(1));
        Assert.Equal(Vector4.zero, m.OnGetUV(2));
        var v = EffectsFixture.Build(m);
        // Three units make 3 * 4 = 12 vertices. The unit without a name still draws its quad, and
        // the spare fourth slot draws nothing.
        Assert.Equal(12, v.Count);
        Assert.Same(s_tex, m.mainTexture);
        m.RemoveUnit(0);                                   // names move down with their units
        Assert.Equal("b", m.GetSprite(0));
        Assert.Equal(new Vector4(0.5f, 0f, 0.6f, 0.1f), m.OnGetUV(0));
    }

    [Fact]
    public void Single_sprite_mode_draws_one_name_on_every_unit()
    {
        var f = new EffectsFixture();
        var m = f.Add<UIMultiSprite>(new Vector2(100, 100));
        m.atlas = UIAtlas.FromSprites("a", S("dot", 20));
        m.AddUnit(Vector2.zero, new Vector2(4, 4));
        m.SetSprite(0, "dot");
        m.AddUnit(new Vector2(10, 0), new Vector2(4, 4));
        // Without isMulti the index is not looked at: 5 gives the shared name although only two
        // units exist.
        Assert.Equal("dot", m.GetSprite(5));
        Assert.Equal(m.OnGetUV(0), m.OnGetUV(1));
        m.atlas = null;
        Assert.Equal(Vector4.zero, m.OnGetUV(0));
    }

    [Fact]
    public void Full_circle_places_icons_top_right_bottom_left()
    {
        var f = new EffectsFixture();
        var r = f.Add<UIRepeat>(new Vector2(100, 100));
        r.layout = 4;
        r.rectTransform.sizeDelta = new Vector2(100, 100);   // a row would have sized it to its icons
        r.atlas = UIAtlas.FromSprites("a", S("pip", 0));
        r.backSpriteName = "pip";
        r.size = new Vector2(10, 10);
        r.total = 4;
        // Takes the first corner of each quad. Four icons on a full circle lie 360 / 4 = 90
        // degrees apart, beginning at the top and going clockwise.
        var corners = EffectsFixture.Build(r).Where((_, i) => i % 4 == 0);
        Assert.Equal("0,50 50,0 0,-50 -50,0", EffectsFixture.Positions(corners));
        Assert.Equal(new Vector2(100, 100), r.rectTransform.sizeDelta);   // arcs keep their rectangle
    }

    [Fact]
    public void Repeat_with_only_the_back_sprite_leaves_the_extend_slots_empty()
    {
        var f = new EffectsFixture();
        var r = f.Add<UIRepeat>(new Vector2(10, 10));
        r.atlas = UIAtlas.FromSprites("a", S("back", 0, 8, 12));
        r.backSpriteName = "back";
        r.layout = 1;
        r.total = 4;
        r.extend = 1;
        // The icon size comes from the back sprite, the only one named here, and the rectangle
        // follows from it: 4 slots * 12 = 48 high and 8 wide.
        r.SetNativeSize();
        Assert.Equal(new Vector2(8, 12), r.size);
        Assert.Equal(new Vector2(8, 48), r.rectTransform.sizeDelta);
        var v = EffectsFixture.Build(r);
        // The extend slot has no sprite and adds no quad, so 3 of the 4 slots give 12 vertices.
        // The empty slot is the top one, from 12 to 24.
        Assert.Equal(12, v.Count);
        // Stacked bottom-up without overlap, from the rectangle's lower edge.
        Assert.Equal("-4,-24 -4,-12 -4,0", EffectsFixture.Positions(v.Where((_, i) => i % 4 == 0)));
    }
}
