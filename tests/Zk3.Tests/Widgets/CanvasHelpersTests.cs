/*
 * Tests the small helpers behind the canvas widgets: spring interpolation, texture flips, the
 * bounds of a panel, the typed-character filter and the tween that fades and moves list items. The
 * pure functions are checked against tables of worked values. The components are built in code on
 * an engine reset in the constructor and then advanced with Engine.Step, since the filter installs
 * itself and the tween progresses only as frames run.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>The spring factor, the flip table, the bounds of graphics, the input filter and the item tween.</summary>
[Collection(AppCollection.Name)]
public class CanvasHelpersTests
{
    readonly HeadlessPlatform _platform = new(800, 600);

    public CanvasHelpersTests()
    {
        Engine.Reset(_platform);
        Graphics.backend = new HeadlessRenderBackend();
    }

    /// <summary>
    /// Each millisecond covers strength / 1000 of the remaining way, so n milliseconds cover 1 - (1
    /// - strength / 1000)^n. Halves round to the even number, which is why 2.5 gives 2 and 3.5
    /// gives 4. Strength 2000 would step by 2, past the target, and is held at 1.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.016f, 0.14854f)]          // 1 - 0.99^16
    [InlineData(10f, 2f, 0.99995683f)]           // capped at one second: 1 - 0.99^1000
    [InlineData(10f, 0.0004f, 0f)]               // no whole millisecond
    [InlineData(10f, 0.0025f, 0.019900f)]        // 2.5 ms rounds to 2
    [InlineData(10f, 0.0035f, 0.039404f)]        // 3.5 ms rounds to 4
    [InlineData(2000f, 0.01f, 1f)]               // the step is clamped to the whole way
    public void The_spring_factor_steps_whole_milliseconds(float strength, float dt, float factor)
    {
        Assert.Equal(factor, UIMath.SpringLerp(strength, dt), 4);
        // The overloads must share one factor, so the expected value is the distance times that
        // factor. Fewer decimals are compared where the distance is larger.
        Assert.Equal(100f * factor, UIMath.SpringLerp(0f, 100f, strength, dt), 2);
        Assert.Equal(new Vector2(10f * factor, 0f).x, UIMath.SpringLerp(Vector2.zero, new Vector2(10, 0), strength, dt).x, 3);
        Assert.Equal(-4f * factor, UIMath.SpringLerp(Vector3.zero, new Vector3(0, 0, -4), strength, dt).z, 3);
        var q = UIMath.SpringLerp(Quaternion.identity, Quaternion.Euler(0, 0, 90), strength, dt);
        Assert.Equal(90f * factor, q.eulerAngles.z, 1);
    }

    /// <summary>
    /// Entry c names the quad corner that receives texture corner c. With Left, texture corner 0
    /// goes to quad corner 1 and texture corner 2 to quad corner 3. The value 9 has no name in the
    /// table and must act like Nothing.
    /// </summary>
    public static TheoryData<UIFlip, int[]> FlipCases => new()
    {
        { UIFlip.Nothing, new[] { 0, 1, 2, 3 } },
        { UIFlip.Left, new[] { 1, 2, 3, 0 } },
        { UIFlip.Right, new[] { 3, 0, 1, 2 } },
        { UIFlip.Horizontally, new[] { 3, 2, 1, 0 } },
        { UIFlip.Vertically, new[] { 1, 0, 3, 2 } },
        { UIFlip.Both, new[] { 2, 3, 0, 1 } },
        { (UIFlip)9, new[] { 0, 1, 2, 3 } },
    };

    [Theory, MemberData(nameof(FlipCases))]
    public void Each_flip_hands_the_texture_corners_to_its_quad_corners(UIFlip flip, int[] corners)
    {
        Assert.Equal(corners, Enumerable.Range(0, 4).Select(c => UIFlipCorners.CornerOf(flip, c)));
        var uv = new Vector2[4];
        UIFlipCorners.Fill(flip, new Vector4(0, 0, 1, 1), uv);
        // The rectangle runs from (0, 0) to (1, 1), so texture corner 0 is zero and corner 2 is
        // one. Finding them at corners[0] and corners[2] shows that Fill uses the table in the
        // same direction as CornerOf.
        Assert.Equal(Vector2.zero, uv[corners[0]]);
        Assert.Equal(Vector2.one, uv[corners[2]]);
    }

    [Theory]
    [InlineData(UIFlip.Nothing, UIFlip.Horizontally)]
    [InlineData(UIFlip.Left, UIFlip.Right)]
    [InlineData(UIFlip.Vertically, UIFlip.Both)]
    [InlineData(UIFlip.Both, UIFlip.Vertically)]
    public void The_mirror_swaps_flips_in_pairs(UIFlip flip, UIFlip mirrored)
    {
        Assert.Equal(mirrored, UIFlipCorners.MirrorHorizontally(flip));
        // Mirroring twice must give back the first flip, so a pair added to the table has to work
        // both ways.
        Assert.Equal(flip, UIFlipCorners.MirrorHorizontally(mirrored));
    }

    /// <summary>
    /// A null parent makes a root. Only nodes with graphic set get an Image, and those are what the
    /// bounds are measured from.
    /// </summary>
    static RectTransform Node(string name, Transform? parent, Vector2 pos, Vector2 size, bool graphic)
    {
        var o = new SceneObject(name);
        if (parent != null) o.transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        if (graphic) o.AddComponent<Image>();
        return rt;
    }

    [Fact]
    public void Bounds_count_active_graphics_stop_at_masks_and_measure_a_hidden_panel()
    {
        var panel = Node("Panel", null, Vector2.zero, new Vector2(10, 10), false);
        Node("A", panel, new Vector2(-50, 0), new Vector2(20, 20), true);
        var masked = Node("Mask", panel, new Vector2(50, 0), new Vector2(20, 20), true);
        masked.sceneObject.AddComponent<Mask>();
        Node("Under", masked, new Vector2(300, 0), new Vector2(20, 20), true);
        var off = Node("Off", panel, new Vector2(0, -400), new Vector2(20, 20), true);
        off.sceneObject.SetActive(false);

        var r = UIMath.CalculateUIRect(panel);
        // A spans x from -60 to -40 and the mask from 40 to 60, both 10 up and down. Under reaches
        // far to the right but is clipped by the mask, so it does not count, and Off is inactive.
        Assert.Equal(Rect.MinMaxRect(-60, -10, 60, 10), r);
        panel.sceneObject.SetActive(false);
        var hidden = UIMath.CalculateUIRect(panel);
        // With the panel itself hidden, Off counts as well: its centre at -400 less half its
        // height gives -410.
        Assert.Equal(-410f, hidden.yMin, 3);        // measured with its inactive children
        Assert.Equal(default, UIMath.CalculateUIRect(null));
    }

    /// <summary>
    /// Columns are width limit, byte limit, disableCN, trimSpace, the text so far, the typed
    /// character and the verdict. A limit of 0 means none. The limits apply to the text with the
    /// new character added, and reaching a limit exactly is allowed: "ab" plus one wide character
    /// is 1 + 1 + 2 = 4 in width, or 1 + 1 + 3 = 5 bytes in UTF-8.
    /// </summary>
    [Theory]
    [InlineData(0, 6, false, false, "ab", '中', true)]   // 5 bytes
    [InlineData(0, 6, false, false, "ab中", '中', false)] // 8 bytes
    [InlineData(4, 0, false, false, "ab", '中', true)]    // width 4
    [InlineData(4, 0, false, false, "ab中", 'c', false)]  // width 5
    [InlineData(0, 0, true, false, "", '中', false)]
    [InlineData(0, 0, true, false, "", '。', true)]       // CJK punctuation passes
    [InlineData(0, 0, true, false, "", 'Ａ', true)]       // full-width letter passes
    [InlineData(0, 0, true, false, "", '\n', true)]
    [InlineData(0, 0, false, true, "a", ' ', false)]
    [InlineData(0, 0, false, true, "a", '\u3000', false)]
    [InlineData(0, 0, false, false, "a", 'b', true)]
    public void The_input_filter_judges_each_typed_character(int width, int bytes, bool noCn, bool noSpace, string text, char ch, bool accepted)
    {
        var o = new SceneObject("Field");
        o.AddComponent<RectTransform>();
        var field = o.AddComponent<InputField>();
        var logic = o.AddComponent<UIInputLogic>();
        logic.widthLimit = width;
        logic.byteLimit = bytes;
        logic.disableCN = noCn;
        logic.trimSpace = noSpace;
        // The filter hooks itself into the field during a frame, so the delegate may only be read
        // after this step. It answers '\0' for a refused character.
        Engine.Step(0.016f);
        Assert.NotNull(field.onValidateInput);
        Assert.Equal(accepted ? ch : '\0', field.onValidateInput!(text, text.Length, ch));
    }

    [Fact]
    public void The_input_filter_chains_to_the_fields_own_validation()
    {
        var o = new SceneObject("Field");
        o.AddComponent<RectTransform>();
        var field = o.AddComponent<InputField>();
        field.contentType = InputField.ContentType.IntegerNumber;
        o.AddComponent<UIInputLogic>().byteLimit = 10;
        Engine.Step(0.016f);
        // Three bytes are well within the limit of 10, so this refusal can only come from the
        // field's integer rule, which must still run after the filter has taken over the delegate.
        Assert.Equal('\0', field.onValidateInput!("12", 2, 'x'));
        Assert.Equal('3', field.onValidateInput!("12", 2, '3'));
    }

    static SceneObject Item(Vector2 anchors)
    {
        var o = new SceneObject("Item");
        var rt = o.AddComponent<RectTransform>();
        // Both anchors sit on one point, so anchoredPosition is a plain offset from it and the
        // rectangle does not stretch with its parent.
        rt.anchorMin = rt.anchorMax = anchors;
        return o;
    }

    [Fact]
    public void Without_animation_items_switch_and_move_at_once_and_gain_nothing()
    {
        var item = Item(new Vector2(0.5f, 1f));
        UIWrapItemTween.Active(item, false, false);
        Assert.False(item.activeSelf);
        Assert.Null(item.GetComponent<UIWrapItemTween>());
        // Anchored at the parent's pivot: the anchored position is the value itself.
        UIWrapItemTween.Position(item, new Vector2(30, -40), new Vector2(0.5f, 1f), new Vector2(400, 1000), false);
        Assert.Equal(new Vector2(30, -40), ((RectTransform)item.transform).anchoredPosition);
        // Anchored at the parent's bottom-left with the pivot top-centre: shifted by half the size.
        var other = Item(Vector2.zero);
        // The shift is the pivot minus the anchor, times the parent size: 0.5 * 400 = 200 and 1 *
        // 1000 = 1000, so (30, -40) becomes (230, 960).
        UIWrapItemTween.Position(other, new Vector2(30, -40), new Vector2(0.5f, 1f), new Vector2(400, 1000), false);
        Assert.Equal(new Vector2(230, 960), ((RectTransform)other.transform).anchoredPosition);
    }

    [Fact]
    public void A_smooth_fade_out_ends_deactivated_and_a_fade_in_comes_back()
    {
        var item = Item(Vector2.zero);
        // Adds the tween and the canvas group by itself. The item must stay active while it fades,
        // or the fade could not be seen, and is switched off only at the end.
        UIWrapItemTween.Active(item, false, true);
        var tween = item.GetComponent<UIWrapItemTween>()!;
        var group = item.GetComponent<CanvasGroup>()!;
        Engine.Step(0.1f);
        Assert.True(item.activeSelf);
        Assert.InRange(group.alpha, 0.01f, 0.99f);
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        Assert.False(item.activeSelf);
        Assert.Equal(0f, group.alpha);
        // Fading in works the other way round: the item is activated at once and the alpha
        // follows. When it reaches 1 the tween disables itself.
        UIWrapItemTween.Active(item, true, true);
        Assert.True(item.activeSelf);
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        Assert.Equal(1f, group.alpha);
        Assert.False(tween.enabled);
    }

    public static TheoryData<string> Carriers => new() { "sprite", "light", "mesh" };

    /// <summary>Adds the carrier and gives a reading of its alpha.</summary>
    static Func<float> FadeCarrier(SceneObject item, string kind)
    {
        // The reading is a closure over the component, so calling it later gives the value at that
        // moment. The light has no alpha: its intensity is divided by the starting 2 to run from 1
        // to 0 like the others.
        switch (kind)
        {
            case "sprite": { var s = item.AddComponent<SpriteRenderer>(); return () => s.color.a; }
            case "light": { var l = item.AddComponent<Light>(); l.intensity = 2f; return () => l.intensity / 2f; }
            default: { var m = item.AddComponent<MeshRenderer>(); m.material = new Material(Shader.Find("Unlit/Texture")!); return () => m.material!.color.a; }
        }
    }

    [Theory, MemberData(nameof(Carriers))]
    public void An_item_without_a_canvas_group_fades_through_its_renderer_or_light(string kind)
    {
        var item = new SceneObject("Item");
        var alpha = FadeCarrier(item, kind);
        UIWrapItemTween.Active(item, false, true);
        Engine.Step(0.1f);
        Assert.InRange(alpha(), 0.01f, 0.99f);
        // The tween must use the carrier it found and not add a canvas group beside it.
        Assert.Null(item.GetComponent<CanvasGroup>());
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        Assert.False(item.activeSelf);
        Assert.Equal(0f, alpha());
    }

    [Fact]
    public void An_instant_fade_still_deactivates_in_the_same_frame()
    {
        var item = Item(Vector2.zero);
        var tween = item.AddComponent<UIWrapItemTween>();
        // With no fade time there is no in-between state, yet the end of the fade, which
        // deactivates the item, must still be reached in the first step.
        tween.fadeTime = 0f;
        tween.SetActive(false, true);
        Engine.Step(0.016f);
        Assert.False(item.activeSelf);
    }

    [Fact]
    public void A_slide_springs_to_its_target_and_an_interrupted_one_ends_there()
    {
        var item = Item(Vector2.zero);
        var rt = (RectTransform)item.transform;
        var tween = item.AddComponent<UIWrapItemTween>();
        tween.SetPosition(new Vector2(100, 0), true);
        Engine.Step(0.016f);
        // strength 9 over 16 ms: 1 - 0.991^16 of the way.
        Assert.Equal(100f * (1f - MathF.Pow(0.991f, 16)), rt.anchoredPosition.x, 2);
        // Disabling in mid-slide, after about 13.5 of 100, jumps to the target, so an interrupted
        // item is not left between two places.
        tween.enabled = false;
        Assert.Equal(new Vector2(100, 0), rt.anchoredPosition);
        tween.SetPosition(new Vector2(100, 0), true);
        Engine.Step(0.016f);
        Assert.False(tween.enabled);     // already there: snaps in the first step
    }
}
