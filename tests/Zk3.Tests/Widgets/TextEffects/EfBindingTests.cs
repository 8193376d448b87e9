/*
 * Runs short Lua chunks that call EF's binding functions, and the like members on widgets, panels
 * and inputs, then reads the resulting components from C#. The constructor builds two panels and
 * three sprites under the first, and publishes them as Lua globals, so script and checks address
 * the same objects. Where a call removes a component, the test steps one frame before it looks for
 * it.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.Scene;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

/// <summary>
/// The binding functions of EF and the binding members of the toolkit classes, called from Lua; the
/// binding components have no script face of their own, so the checks read them here.
/// </summary>
public sealed class EfBindingTests : SceneTestBase
{
    readonly UISprite _w, _src, _third;
    readonly UIPanel _panel, _panel2;

    public EfBindingTests()
    {
        _panel = new SceneObject("top").AddComponent<UIPanel>();
        _w = Under(_panel.sceneObject, "w");
        _src = Under(_panel.sceneObject, "src");
        _third = Under(_panel.sceneObject, "third");
        _panel2 = new SceneObject("p2").AddComponent<UIPanel>();
        // The globals for the panels differ from their object names ("top" and "p2"), while the
        // sprites use one name for both; the depth test compares object names.
        foreach (var (n, o) in new (string, object)[] { ("w", _w), ("src", _src), ("third", _third), ("panel", _panel), ("panel2", _panel2) }) _lua.SetGlobal(n, o);
    }

    static UISprite Under(SceneObject parent, string name)
    {
        var s = new SceneObject(name).AddComponent<UISprite>();
        s.transform.SetParent(parent.transform, false);
        return s;
    }

    [Fact]
    public void BindWidgetColor_binds_one_target_or_with_a_flag_every_descendant()
    {
        // Three descendants of w: kid and grand have no binding, elsewhere already follows third.
        var kid = Under(_w.sceneObject, "kid");
        var grand = Under(kid.sceneObject, "grand");
        var elsewhere = Under(_w.sceneObject, "elsewhere");
        elsewhere.sceneObject.AddComponent<BindWidgetColor>().Bind = _third;
        Run("EF.BindWidgetColor(src, third)");
        Assert.Same(_third, _src.GetComponent<BindWidgetColor>()!.Bind);
        // With false, unbound descendants at any depth get w, an existing binding is kept, and w
        // itself gets none. With true, the existing one is replaced as well.
        Run("EF.BindWidgetColor(w, false)");
        Assert.Same(_w, kid.GetComponent<BindWidgetColor>()!.Bind);
        Assert.Same(_w, grand.GetComponent<BindWidgetColor>()!.Bind);
        Assert.Same(_third, elsewhere.GetComponent<BindWidgetColor>()!.Bind);
        Assert.Null(_w.GetComponent<BindWidgetColor>());
        Run("EF.BindWidgetColor(w, true)");
        Assert.Same(_w, elsewhere.GetComponent<BindWidgetColor>()!.Bind);
        // A nil target clears Bind but leaves the component in place.
        Run("EF.BindWidgetColor(src, nil)");
        Assert.Null(_src.GetComponent<BindWidgetColor>()!.Bind);
    }

    [Theory]
    [InlineData("EF.BindWidgetDepth(w, src)", "third", 3)]       // the source's own binding is passed on
    [InlineData("EF.BindWidgetDepth(w, src, 5)", "third", 5)]
    [InlineData("EF.BindWidgetDepth(w, third)", "third", 0)]     // a widget without a binding: bound to it
    [InlineData("EF.BindWidgetDepth(w, 2, third)", "third", 2)]  // offset first
    [InlineData("EF.BindWidgetDepth(w, src.sceneObject)", "third", 3)]
    [InlineData("EF.BindWidgetDepth(w, nil)", null, 0)]
    public void BindWidgetDepth_resolves_its_source(string call, string? bound, int offset)
    {
        // Gives src a binding to third at offset 3. Passing src as the source therefore lands on
        // third with 3, or with the call's own number, such as 5. third has no binding, so it is
        // used itself, at offset 0.
        _src.sceneObject.AddComponent<BindWidgetDepth>().Bind(_third, 3);
        Run(call);
        var b = _w.GetComponent<BindWidgetDepth>()!;
        Assert.Equal(bound, b.bind == null ? null : b.bind.sceneObject.name);
        Assert.Equal(offset, b.depthOffset);
    }

    [Fact]
    public void BindRectCorner_and_bdMinDis_set_up_their_components()
    {
        Run("EF.BindRectCorner(w, panel, 4, 2) EF.bdMinDis(w, panel, 12)");
        var c = _w.GetComponent<BindRectCorner>()!;
        // The third argument arrives as offset and the fourth as the whole number dre.
        Assert.Equal((_panel, 4f, 2), ((UIPanel)c.rect!, c.offset, c.dre));
        var d = _w.GetComponent<BindMinDis>()!;
        Assert.Equal((_panel.transform, 12f), (d.target!, d.minDis));
        Assert.Contains("BindRectCorner: the first param must be a live SceneObject or Component", ErrorOf("EF.BindRectCorner(nil, panel)"));
    }

    [Fact]
    public void Widget_and_panel_members_bind_with_their_defaults_and_unbind_on_themselves()
    {
        Run("w:BindColor(src)");
        Assert.Same(_src, _w.GetComponent<BindWidgetColor>()!.Bind);
        // Without an argument the member takes the binding off, unlike EF.BindWidgetColor with
        // nil, which keeps an empty one.
        Run("w:BindColor()");
        Engine.Step(0.016f);
        Assert.Null(_w.GetComponent<BindWidgetColor>());
        Run("w:BindDepth(src)");
        // The member's default depth offset is 1, where EF.BindWidgetDepth gives 0 for a source
        // that has no binding.
        Assert.Equal((_src, 1), (_w.GetComponent<BindWidgetDepth>()!.bind!, _w.GetComponent<BindWidgetDepth>()!.depthOffset));
        // Binding a widget to itself means unbinding, so the component must be gone after the
        // step.
        Run("w:BindDepth(w)");
        Engine.Step(0.016f);
        Assert.Null(_w.GetComponent<BindWidgetDepth>());
        // A panel bound to itself gets no component at all.
        Run("panel:BindPanel(panel)");
        Assert.Null(_panel.GetComponent<BindPanel>());
        Run("panel:BindPanel(panel2)");
        var p = _panel.GetComponent<BindPanel>()!;
        Assert.Equal((_panel2, 1, true), (p.bind!, p.depthOffset, p.bindEnable));
    }

    [Fact]
    public void The_carousel_items_map_real_indexes_to_item_transforms()
    {
        var ring = new SceneObject("ring");
        ring.transform.SetParent(_panel.transform, false);
        // Added as b, a, c but expected as a, b, c: the view orders its items by name, and script
        // indexes them from 0. Index 3, past the end, reads as nil.
        foreach (var n in new[] { "b", "a", "c" }) UITools.AddChild(ring, n);
        _lua.SetGlobal("view", ring.AddComponent<NUIRotationView>());
        Engine.Step(1f / 60f);
        Assert.Equal("a b c", Eval("(function() local t = view.items return t[0].name .. ' ' .. t[1].name .. ' ' .. t[2].name end)()"));
        Assert.Equal(true, Eval("view.items[3] == nil"));
    }

    [Fact]
    public void SpriteTurn_uses_a_fifth_of_a_second_without_a_life_time()
    {
        Run("EF.SpriteTurn(w, 'next') EF.SpriteTurn(src, nil, 1.5)");
        Assert.Equal(0.2f, _w.GetComponent<TurnSprite>()!.lifeTime);
        Assert.Equal(1.5f, _src.GetComponent<TurnSprite>()!.lifeTime);
    }

    [Fact]
    public void SetLogic_adds_the_validator_reads_numeric_strings_and_with_only_the_input_removes_it()
    {
        var input = new SceneObject("in").AddComponent<UIInput>();
        _lua.SetGlobal("input", input);
        // The string '12' is read as the number 12, and TrimSpace stays false when it is not
        // passed.
        Run("input:SetLogic('12', 30, true)");
        var logic = input.GetComponent<NUIInputLogic>()!;
        Assert.Equal((12, 30, true, false), (logic.byteLimit, logic.widthLimit, logic.disableCN, logic.TrimSpace));
        // Text that is no number leaves the earlier limit of 12 untouched.
        Run("input:SetLogic('many')");
        Assert.Equal(12, logic.byteLimit);
        Run("input:SetLogic()");
        Engine.Step(0.016f);
        Assert.Null(input.GetComponent<NUIInputLogic>());
        Assert.NotEmpty(ErrorOf("UIInput.SetLogic(nil, 1)"));
    }
}
