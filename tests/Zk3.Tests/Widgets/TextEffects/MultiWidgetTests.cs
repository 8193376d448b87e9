/*
 * Tests widgets that draw several quads, called units, from one texture or atlas. Units are added
 * or edited by index, then Fill calls OnFill directly on fresh lists, so most tests read the
 * vertices without rendering a frame. The tests cover empty entries, copying through templates,
 * rotation and tint, the flip book that shows one unit at a time, bounds, and the texture
 * rectangle each unit uses. The flip book test is the one that steps the engine, since it depends
 * on time.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

public sealed class MultiWidgetTests : EffectsTestBase
{
    /// <summary>
    /// The bottom left pivot puts the rectangle at (0, 0) to (w, h), so the expected vertices can
    /// be read off without a pivot shift.
    /// </summary>
    NUIMultiTexture Multi(int w = 20, int h = 10)
    {
        var m = Widget<NUIMultiTexture>("multi");
        m.pivot = UIPivot.BottomLeft;
        m.SetDimensions(w, h);
        m.mainTexture = Tex();
        return m;
    }

    static (List<Vector3> v, List<Vector2> u, List<Color32> c) Fill(UIWidget w)
    {
        var r = (new List<Vector3>(), new List<Vector2>(), new List<Color32>());
        w.OnFill(r.Item1, r.Item2, r.Item3);
        return r;
    }

    [Fact]
    public void A_new_unit_covers_the_whole_rectangle_and_entries_stay_empty_until_touched()
    {
        var m = Multi();
        var u = m.AddUnit();
        Assert.Equal((Vector3.zero, Vector3.one, 0f), (u.pos, u.scale, u.rotate));
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 10, 0), new Vector3(20, 10, 0), new Vector3(20, 0, 0) }, Fill(m).v);
        // Raising the count appends two entries of scale zero, which draw nothing, so there are
        // still 4 vertices. Setting a position on entry 1 makes it drawable: 8 vertices, with its
        // first at index 4. Entry 2 stays empty, and an index past the end gives null.
        m.unitCount = 3;
        Assert.Equal(4, Fill(m).v.Count);
        m.SetUnitPos(1, new Vector3(100, 0, 0));
        var v = Fill(m).v;
        Assert.Equal(8, v.Count);
        Assert.Equal(new Vector3(100, 0, 0), v[4]);
        Assert.Equal(Vector3.zero, m.GetUnitScale(2));
        Assert.Null(m.GetUnit(7));
    }

    [Fact]
    public void Units_travel_with_the_widget_in_a_template()
    {
        var m = Widget<NUIMultiTexture>("multi");     // no texture: the template stays free of assets
        m.AddUnit(new Vector3(5, 6, 0), new Vector3(2, 1, 1), new Color(1, 0, 0, 0.5f), 30f);
        // Leaves entry 1 empty between two used ones, so the copy has to keep both the gap and the
        // indices.
        m.unitCount = 3;
        m.SetUnitPos(2, new Vector3(7, 0, 0));
        var copy = ObjectTemplate.Instantiate(ObjectTemplate.FromSceneObject(m.sceneObject), _ui.transform)!.GetComponent<NUIMultiTexture>()!;

        Assert.Equal(3, copy.unitCount);
        Assert.Equal((new Vector3(5, 6, 0), new Vector3(2, 1, 1), 30f), (copy.GetUnitPos(0), copy.GetUnitScale(0), copy.GetUnitRotate(0)));
        Assert.Equal(new Color(1, 0, 0, 0.5f), copy.GetUnitColor(0));
        Assert.Equal(Vector3.zero, copy.GetUnitScale(1));     // an empty entry stays empty
        Assert.Equal(new Vector3(7, 0, 0), copy.GetUnitPos(2));

        // A template without a list holds no units and still takes new ones.
        var bare = ObjectTemplate.Parse("""{ "root": { "name": "m", "components": [ { "type": "NUIMultiTexture", "fields": { "mUnits": null } } ] } }""", "bare")!;
        var none = ObjectTemplate.Instantiate(bare, _ui.transform)!.GetComponent<NUIMultiTexture>()!;
        Assert.Equal(0, none.unitCount);
        none.AddUnit();
        Assert.Equal(1, none.unitCount);
    }

    [Fact]
    public void A_unit_turns_clockwise_and_tints_its_corners()
    {
        var m = Multi(10, 10);
        m.AddUnit(new Vector3(5, 0, 0), new Vector3(2, 1, 1), new Color(1, 0, 0, 0.5f), 90f);
        var (v, _, c) = Fill(m);
        // (0, 10) scaled by 2 on x stays (0, 10), turned 90 degrees clockwise is (10, 0), moved by 5 it is (15, 0).
        Assert.Equal(new Vector3(15, 0, 0), Round(v[1]));
        // Alpha 0.5 becomes 0.5 * 255 = 127.5, which rounds to 128.
        Assert.Equal(new Color32(255, 0, 0, 128), c[0]);
    }

    /// <summary>
    /// Hides the small float error a rotation leaves, so the vertices can be compared exactly.
    /// </summary>
    static Vector3 Round(Vector3 p) => new(MathF.Round(p.x, 3), MathF.Round(p.y, 3), MathF.Round(p.z, 3));

    [Theory]
    [InlineData(0.5f, true, 2)]    // curve 1.5 rounds (half to even) to 2
    [InlineData(0.1f, true, 0)]    // curve 0.3 rounds to 0
    [InlineData(0.4f, false, 0)]
    [InlineData(0.6f, false, 1)]
    public void The_flip_book_draws_the_unit_its_curve_names(float time, bool curve, int unit)
    {
        var m = Multi();
        // The units start at x = 0, 100, 200 and 300, so the x of the first drawn vertex tells
        // which one was chosen.
        for (int i = 0; i < 4; i++) m.AddUnit(new Vector3(i * 100, 0, 0));
        m.animTime = 1f;
        // Runs from 0 to 3 in one second, so 0.5 s reads 1.5 and 0.1 s reads 0.3.
        if (curve) m.AnimationCurve = AnimationCurve.Linear(0f, 0f, 1f, 3f);
        m.animIgnoreTimeScale = false;
        Engine.Step(0f);          // the widget joins its panel; the clock runs from the next frame
        // Time 0.5 makes 10 steps of 0.05 s. Rounding the product keeps a float error from
        // dropping a step.
        for (int i = 0; i < (int)MathF.Round(time * 20); i++) Engine.Step(0.05f);
        var v = Fill(m).v;
        Assert.Equal(4, v.Count);
        Assert.Equal(unit * 100f, v[0].x, 3);
    }

    [Fact]
    public void Drawn_bounds_start_at_the_origin()
    {
        var m = Multi();
        m.isActualBounds = true;
        m.AddUnit(new Vector3(50, 30, 0));
        // Fills first, so that bounds can come from what was drawn: the 20 by 10 rectangle moved
        // by (50, 30) ends at (70, 40), while the lower corner stays at the origin.
        Fill(m);
        var c = m.localCorners;
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        Assert.Equal(new Vector3(70, 40, 0), c[2]);
    }

    [Fact]
    public void Texture_rectangles_follow_single_and_multi_mode_and_the_pack_matrix()
    {
        var m = Multi();
        // With no units the whole texture is used.
        Assert.Equal(new Rect(0, 0, 1, 1), m.GetUV(0));
        m.AddUnit();
        m.AddUnit();
        m.SetUV(0, new Rect(0, 0, 0.5f, 0.5f));
        m.SetUV(1, new Rect(0.5f, 0.5f, 0.5f, 0.5f));
        // In single mode index 1 answers with the rectangle of unit 0; its own shows up once
        // isMulti is set. An index past the end then gives an empty rectangle.
        Assert.Equal(new Rect(0, 0, 0.5f, 0.5f), m.GetUV(1));
        m.isMulti = true;
        Assert.Equal(new Rect(0.5f, 0.5f, 0.5f, 0.5f), m.GetUV(1));
        Assert.Equal(default, m.GetUV(5));
        m.packable = true;
        var page = Tex(64, 64);
        var matrix = new Matrix2D { m00 = 0.5f, m11 = 0.25f, m02 = 0.5f, m12 = 0f, m22 = 1f };
        m.OnPackTexture(page, matrix);
        Assert.Same(page, m.mainTexture);
        // The expected value starts from the rectangle as it was set, so the matrix must have been
        // applied exactly once.
        Assert.Equal(matrix.MultiplyRect(new Rect(0, 0, 0.5f, 0.5f)), m.GetUV(0));
    }

    [Fact]
    public void Sprite_units_look_their_names_up_once_and_a_new_name_refreshes()
    {
        var atlas = new Orix.Engine.Toolkit.UIAtlas { name = "atlas" };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = Tex(100, 100) };
        // Sprite rectangles count y from the top of the 100 pixel atlas, texture coordinates from
        // the bottom. Sprite "a" at y 0 therefore starts at 1 - 50/100 = 0.5, and "b" at y 50
        // starts at 0.
        var a = new UISpriteData { name = "a" }; a.SetRect(0, 0, 50, 50);
        var b = new UISpriteData { name = "b" }; b.SetRect(50, 50, 50, 50);
        atlas.AddSprite(a);
        atlas.AddSprite(b);
        var m = Widget<NUIMultiSprite>("ms");
        m.atlas = atlas;
        m.AddUnit();
        Assert.Equal(default, m.OnGetUV(0));        // no name yet: nothing to draw from
        m.SetSprite(0, "a");
        Assert.Equal(new Rect(0, 0.5f, 0.5f, 0.5f), m.OnGetUV(0));
        m.SetSprite(0, "b");
        Assert.Equal(new Rect(0.5f, 0f, 0.5f, 0.5f), m.OnGetUV(0));
        // An unknown name must also clear the rectangle found for "b", or the unit would go on
        // drawing the old sprite.
        m.SetSprite(0, "missing");
        Assert.Equal(default, m.OnGetUV(0));
    }
}
