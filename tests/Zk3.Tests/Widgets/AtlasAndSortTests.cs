/*
 * Tests the canvas atlas, the image widgets that draw from it, the binders that pass a sorting
 * order down the tree, and the pointer hook that reports presses. The constructor resets the
 * engine before a test runs, and the helpers below it build small sprites, atlases and widgets in
 * code, so no asset files are read. Sorting and pointer tests advance time with Engine.Step,
 * because monitors pass on a changed order during a frame and presses are merged per frame. Tests
 * that replace static hooks or the default texture put them back, since those outlive the test.
 */
using Orix.Engine;
using Orix.Engine.Canvas;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>A holder that counts its refreshes and names whichever atlas it is given.</summary>
public sealed class CountingHolder : IAtlasHolder
{
    public UIAtlas? atlas { get; set; }
    /// <summary>
    /// Rises once per refresh, so a holder registered twice would show up as 2 after a single
    /// replacement.
    /// </summary>
    public int updates;
    public void UpdateAtlasSprite() => updates++;
}

/// <summary>The canvas atlas and image widgets, sorting binders and the global pointer hook.</summary>
[Collection(AppCollection.Name)]
public class AtlasAndSortTests
{
    readonly HeadlessPlatform _platform = new(800, 600);
    readonly Texture2D _tex = new(64, 64) { name = "page" };

    public AtlasAndSortTests()
    {
        Engine.Reset(_platform);
        Graphics.backend = new HeadlessRenderBackend();
        // The default texture is static and one test below changes it through UIGraphicSetting, so
        // it is cleared here to keep test order from mattering.
        Graphic.defaultTexture = null!;
    }

    /// <summary>
    /// Cuts a 16 by 16 sprite from the 64 by 64 page with its left edge at x, so x may run from 0
    /// to 48.
    /// </summary>
    Sprite Spr(string name, int x = 0) => Named(Sprite.Create(_tex, new Rect(x, 0, 16, 16), new Vector2(0.5f, 0.5f)), name);

    static Sprite Named(Sprite s, string name)
    {
        s.name = name;
        return s;
    }

    /// <summary>
    /// An empty name becomes a null entry, to test that the atlas drops it. The offset i % 4 * 16
    /// gives 0, 16, 32, 48 and then 0 again, which keeps the fifth sprite inside the page; two
    /// sprites may therefore share a rectangle but not a name.
    /// </summary>
    UIAtlas Atlas(string name, params string[] sprites) =>
        UIAtlas.FromSprites(name, sprites.Select((s, i) => s == "" ? null : Spr(s, i % 4 * 16)).ToArray());

    /// <summary>
    /// Columns are the search text, the size of the result array and the expected names in atlas
    /// order. "HERO_Idle" equals two names when case is ignored, so big_hero_idle_2 is left out
    /// although it contains the text. "idle hero" equals no name, so the words are looked for one
    /// by one in any order and three sprites qualify. With room for 1 the search stops at the
    /// first.
    /// </summary>
    public static TheoryData<string, int, string[]> MatchCases => new()
    {
        { "HERO_Idle", 4, new[] { "hero_idle", "Hero_idle" } },
        { "idle hero", 4, new[] { "hero_idle", "Hero_idle", "big_hero_idle_2" } },
        { "run", 4, new[] { "hero_run" } },
        { "idle hero", 1, new[] { "hero_idle" } },
        { "missing", 4, Array.Empty<string>() },
    };

    [Theory, MemberData(nameof(MatchCases))]
    public void Sprites_match_by_name_ignoring_case_else_by_every_word(string match, int room, string[] names)
    {
        var atlas = Atlas("ui", "hero_idle", "", "hero_run", "Hero_idle", "big_hero_idle_2");
        Assert.Equal(4, atlas.spriteCount);      // the empty entry is squeezed out
        var got = new Sprite?[room];
        // The array length limits the result and n says how many slots were filled, so only the
        // first n are read.
        int n = atlas.GetSprites(got, match);
        Assert.Equal(names, got.Take(n).Select(s => s!.name));
    }

    [Fact]
    public void Lookups_follow_the_replacement_chain_and_a_cycle_ends()
    {
        var a = Atlas("ui", "a");
        var b = Atlas("ui", "b");
        Assert.Same(a.GetSprite("a"), a.GetSprite("a"));
        a.replacement = b;
        // Once b replaces a, the lookup goes to b alone: a's own sprite "a" is no longer found,
        // while "b" is.
        Assert.Null(a.GetSprite("a"));
        Assert.Equal("b", a.GetSprite("b")!.name);
        Assert.Equal(1, a.GetSprites(new Sprite?[3]));
        b.replacement = a;                       // a cycle
        // A name that neither atlas has forces the search round the whole cycle a, b, a. It has to
        // end with null instead of recursing for ever.
        Assert.Null(a.GetSprite("zzz"));
        a.replacement = a;                       // itself clears it
        Assert.Null(a.replacement);
        Assert.Equal("a", a.GetSprite("a")!.name);
    }

    [Fact]
    public void Holders_register_once_only_with_their_own_atlas_and_are_told_of_a_replacement()
    {
        var a = Atlas("ui", "a");
        var mine = new CountingHolder { atlas = a };
        var other = new CountingHolder { atlas = Atlas("x") };
        // Registering twice must still give one refresh. The holder named other points at atlas
        // "x", so a turns it away and its count stays 0.
        a.Register(mine);
        a.Register(mine);
        a.Register(other);
        a.replacement = Atlas("ui", "b");
        Assert.Equal(1, mine.updates);
        Assert.Equal(0, other.updates);
        mine.atlas = null;                       // no longer a valid holder: skipped and purged
        // Clearing the replacement is a change too and would refresh a valid holder. The count
        // stays at 1 because mine no longer names this atlas.
        a.replacement = null;
        Assert.Equal(1, mine.updates);
    }

    [Fact]
    public void A_completed_load_replaces_the_atlas_only_with_one_of_the_same_name()
    {
        var a = Atlas("ui", "a");
        var asset = new Asset("ui");
        Assert.True(a.Contains(asset));          // wanted while its copy is loading
        // Writes the private field _res by reflection, so the asset looks loaded without a real
        // load. If that field is renamed, GetField returns null and the test fails on the next
        // line.
        var loaded = typeof(Asset).GetField("_res", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance);
        loaded!.SetValue(asset, Atlas("other", "b"));
        a.OnAssetComplete(asset);
        Assert.Null(a.replacement);
        loaded.SetValue(asset, Atlas("ui", "b"));
        a.OnAssetComplete(asset);
        Assert.Equal("b", a.GetSprite("b")!.name);
    }

    /// <summary>
    /// The RectTransform is added and sized before the widget, so the widget finds its rectangle
    /// already in place when it is created.
    /// </summary>
    static T Ui<T>(string name, Vector2 size) where T : Component
    {
        var o = new SceneObject(name);
        o.AddComponent<RectTransform>().sizeDelta = size;
        return o.AddComponent<T>();
    }

    [Fact]
    public void An_image_takes_its_sprite_by_name_and_refreshes_on_replacement()
    {
        var a = Atlas("ui", "a", "b");
        var img = Ui<UIImage>("Img", new Vector2(16, 16));
        // The name is set while there is no atlas yet; the sprite is looked up when the atlas
        // arrives, so the two can be set in either order.
        img.spriteName = "b";
        img.atlas = a;
        Assert.Same(a.GetSprite("b"), img.sprite);
        var b2 = Atlas("ui", "b");
        // The image is not touched here. It hears of the replacement as a holder of a, and looks
        // up "b" again in the new atlas.
        a.replacement = b2;
        Assert.Same(b2.GetSprite("b"), img.sprite);
        EngineObject? from = a;
        var c = Atlas("c", "b");
        Assert.True(img.OnApplyAsset("mAtlas", ref from, c));
        Assert.Same(c, img.atlas);
        from = a;                                // not the current value: left alone
        // The result is still true because the field name is known, but a is not the image's
        // current atlas. Atlas "d" is therefore not applied, and from comes back holding the
        // current one, c. An unknown field such as "mTex" gives false.
        Assert.True(img.OnApplyAsset("mAtlas", ref from, Atlas("d")));
        Assert.Same(c, from);
        Assert.False(img.OnApplyAsset("mTex", ref from, null));
        Assert.Equal("mAtlas", img.assetFieldName);
    }

    [Fact]
    public void A_raw_image_draws_its_uv_rectangle_and_sizes_to_part_of_its_texture()
    {
        var raw = Ui<UIRawImage>("Raw", new Vector2(40, 20));
        raw.texture = _tex;
        raw.uvRect = new Rect(0.25f, 0f, 0.5f, 1f);
        // The native size is the texture size times the UV size: 64 * 0.5 = 32 wide and 64 * 1 =
        // 64 high. The UV offset of 0.25 plays no part.
        raw.SetNativeSize();
        Assert.Equal(new Vector2(32, 64), raw.rectTransform.sizeDelta);
        raw.Rebuild();
        var v = raw.canvasRenderer.vertices;
        Assert.Equal(4, v.Count);
        Assert.Equal(new Vector2(0.25f, 0f), v[0].uv0);
        Assert.Equal(new Vector2(0.75f, 1f), v[2].uv0);
        // Vertices 0 and 1 share the left edge, so the quad starts bottom left and goes up first,
        // which puts vertex 2 at the top right.
        Assert.Equal(v[1].position.x, v[0].position.x);
    }

    [Fact]
    public void Through_the_packing_seam_both_image_widgets_draw_from_the_atlas_page_until_switched_off()
    {
        var page = new Texture2D(128, 128) { name = "atlas_page" };
        // Maps u to 0.5u + 0.25 and v to 0.5v + 0.5. The corner (0, 0) lands on (0.25, 0.5) and
        // (1, 1) on (0.75, 1), the values checked below.
        var quarter = new Durnel.Util.Matrix2D { m00 = 0.5f, m02 = 0.25f, m11 = 0.5f, m12 = 0.5f, m22 = 1f };
        var packed = new List<IPackable>();
        // The hooks are static, so they are kept here and restored in the finally block, even when
        // an assertion fails.
        var (add, remove) = (WidgetPacking.add, WidgetPacking.remove);
        WidgetPacking.add = h =>
        {
            packed.Add(h);
            // Answers inside the add call itself, so the widget has its page as soon as packable
            // is set and no frame has to run.
            h.OnPackTexture(page, quarter);
            return true;
        };
        WidgetPacking.remove = h =>
        {
            packed.Remove(h);
            h.OnPackTexture(null, default);
        };
        try
        {
            var raw = Ui<UIRawImage>("Raw", new Vector2(10, 10));
            raw.texture = _tex;
            raw.packable = true;
            Assert.Same(page, raw.mainTexture);
            // Packing changes only what is drawn: texture still gives the source, while
            // mainTexture gives the atlas page.
            Assert.Same(_tex, raw.texture);
            raw.Rebuild();
            Assert.Equal(new Vector2(0.25f, 0.5f), raw.canvasRenderer.vertices[0].uv0);
            Assert.Equal(new Vector2(0.75f, 1f), raw.canvasRenderer.vertices[2].uv0);

            var img = Ui<UIImage>("Img", new Vector2(10, 10));
            img.atlas = Atlas("ui", "a");
            img.spriteName = "a";
            img.packable = true;
            Assert.Same(page, img.mainTexture);
            img.Rebuild();
            // The sprite's own UV (0, 0) goes through the atlas matrix.
            Assert.Equal(new Vector2(0.25f, 0.5f), img.canvasRenderer.vertices[0].uv0);

            // Switching off calls the remove hook, whose null page sends the widget back to its
            // own texture.
            raw.packable = false;
            Assert.DoesNotContain(raw, packed);
            Assert.Same(_tex, raw.mainTexture);
        }
        finally
        {
            WidgetPacking.add = add;
            WidgetPacking.remove = remove;
        }
    }

    [Fact]
    public void After_the_graphic_setting_a_bare_raw_image_draws_black()
    {
        var raw = Ui<UIRawImage>("Raw", new Vector2(4, 4));
        Assert.Same(Texture2D.whiteTexture, raw.mainTexture);
        var setting = new SceneObject("Setting").AddComponent<UIGraphicSetting>();
        Engine.Step(0.016f);
        Assert.Same(Texture2D.blackTexture, raw.mainTexture);
        // The local variable still holds the object, so equality with null means the engine has
        // destroyed it: the setting does its work once and goes away.
        Assert.True(setting == null);
        Graphic.defaultTexture = null!;
    }

    (Canvas root, UISortCanvasMonitor monitor, Canvas child, UISortCanvasBinder binder) SortTree()
    {
        // Builds a root canvas of order 10 with a monitor, and below it a canvas whose binder has
        // offset 5. The step at the end lets the binder find its monitor and apply 10 + 5 = 15, so
        // callers start from a settled tree.
        var rootObj = new SceneObject("Win");
        var root = rootObj.AddComponent<Canvas>();
        root.sortingOrder = 10;
        var monitor = rootObj.AddComponent<UISortCanvasMonitor>();
        var childObj = new SceneObject("Inner");
        childObj.transform.SetParent(rootObj.transform, false);
        var child = childObj.AddComponent<Canvas>();
        var binder = childObj.AddComponent<UISortCanvasBinder>();
        binder.offset = 5;
        Engine.Step(0.016f);
        return (root, monitor, child, binder);
    }

    [Fact]
    public void A_binder_follows_its_monitor_in_the_same_frame_plus_its_offset()
    {
        var (root, monitor, child, binder) = SortTree();
        Assert.Same(monitor, binder.monitor);
        Assert.Equal(15, child.sortingOrder);
        root.sortingOrder = 20;
        Engine.Step(0.016f);
        Assert.Equal(25, child.sortingOrder);
        binder.offset = 2;                       // at once, without the monitor
        Assert.Equal(22, child.sortingOrder);
        // While disabled the binder ignores the change to 30 and the canvas keeps 20 + 2 = 22.
        // Enabling it again gives 30 + 2 = 32 with no step in between.
        binder.enabled = false;
        root.sortingOrder = 30;
        Engine.Step(0.016f);
        Assert.Equal(22, child.sortingOrder);
        binder.enabled = true;                   // registration applies the current sort
        Assert.Equal(32, child.sortingOrder);
    }

    [Fact]
    public void A_destroyed_binder_is_skipped_when_the_sort_next_changes()
    {
        var (root, monitor, child, binder) = SortTree();
        var second = new SceneObject("Second");
        second.transform.SetParent(root.transform, false);
        var c2 = second.AddComponent<Canvas>();
        var b2 = second.AddComponent<UISortCanvasBinder>();
        Engine.Step(0.016f);
        Assert.Equal(10, c2.sortingOrder);
        // The monitor has already registered this binder. The next change must pass over it and
        // still reach b2, which has no offset and so gets exactly 40, while the orphaned canvas
        // stays at 15.
        EngineObject.DestroyImmediate(binder);
        root.sortingOrder = 40;
        Engine.Step(0.016f);
        Assert.Equal(40, c2.sortingOrder);
        Assert.Equal(15, child.sortingOrder);
    }

    [Fact]
    public void A_group_binder_sets_the_renderers_below_it_that_have_no_binder_of_their_own()
    {
        var rootObj = new SceneObject("Win");
        var root = rootObj.AddComponent<Canvas>();
        rootObj.AddComponent<UISortCanvasMonitor>();
        var group = new SceneObject("Group");
        group.transform.SetParent(rootObj.transform, false);
        var own = group.AddComponent<MeshRenderer>();
        var particles = new SceneObject("Particles");
        particles.transform.SetParent(group.transform, false);
        var p = particles.AddComponent<SpriteRenderer>();
        var bound = new SceneObject("Bound");
        bound.transform.SetParent(group.transform, false);
        var b = bound.AddComponent<MeshRenderer>();
        bound.AddComponent<UISortRendererBinder>().offset = 100;
        var deep = new SceneObject("Deep");
        deep.transform.SetParent(bound.transform, false);
        var d = deep.AddComponent<MeshRenderer>();
        var binder = group.AddComponent<UISortRendererGroupBinder>();
        binder.offset = 1;
        root.sortingOrder = 7;
        Engine.Step(0.016f);
        Engine.Step(0.016f);
        // The group takes p and d. It leaves out its own object's renderer, which is not below it,
        // and b, which has its own binder. Deep sits under Bound but carries no binder itself, so
        // it still belongs to the group.
        Assert.Equal(new Renderer[] { p, d }, binder.renderers);
        // With the root at 7, the group's offset 1 gives 8 and Bound's offset 100 gives 107; the
        // untouched renderer stays at 0.
        Assert.Equal((0, 8, 107, 8), (own.sortingOrder, p.sortingOrder, b.sortingOrder, d.sortingOrder));
    }

    [Fact]
    public void A_renderer_monitor_hands_its_renderers_order_to_a_renderer_binder_below_it()
    {
        var top = new SceneObject("Effect");
        var watched = top.AddComponent<MeshRenderer>();
        top.AddComponent<UISortRendererMonitor>();
        var child = new SceneObject("Glow");
        child.transform.SetParent(top.transform, false);
        var follower = child.AddComponent<SpriteRenderer>();
        child.AddComponent<UISortRendererBinder>().offset = 2;
        Engine.Step(0.016f);
        // The watched renderer starts at order 0, so the follower first shows its bare offset, 2,
        // and later 30 + 2 = 32.
        Assert.Equal(2, follower.sortingOrder);
        watched.sortingOrder = 30;
        Engine.Step(0.016f);
        Assert.Equal(32, follower.sortingOrder);
    }

    [Fact]
    public void Two_presses_in_one_frame_are_reported_once()
    {
        var events = new SceneObject("Events").AddComponent<EventSystem>();
        EventSystem.current = events;
        var reports = new List<PointerEventData?>();
        UIGlobalEvent.onGlobalPointerDown = d => reports.Add(d);
        var a = new SceneObject("A").AddComponent<PressTarget>();
        var b = new SceneObject("B").AddComponent<PressTarget>();
        Engine.Step(0.016f);
        var data = new PointerEventData(events);
        ExecuteEvents.Execute<IPointerDownHandler>(a.sceneObject, data, ExecuteEvents.pointerDownHandler);
        // Same event data, same frame, different target: the hook must stay silent here, although
        // the handler on b still runs.
        ExecuteEvents.Execute<IPointerDownHandler>(b.sceneObject, data, ExecuteEvents.pointerDownHandler);
        Assert.Single(reports);
        Assert.Same(data, reports[0]);
        Engine.Step(0.016f);
        ExecuteEvents.Execute<IPointerDownHandler>(b.sceneObject, data, ExecuteEvents.pointerDownHandler);
        // The hook is static, so it is cleared before the last checks and does not go on
        // collecting for later tests.
        UIGlobalEvent.onGlobalPointerDown = null;
        Assert.Equal(2, reports.Count);
        Assert.Equal(3, a.presses + b.presses);   // every handler still got its press
    }
}

/// <summary>
/// Counts the presses it receives, which shows that merging the global reports does not swallow the
/// event for the handlers themselves.
/// </summary>
public sealed class PressTarget : Behaviour, IPointerDownHandler
{
    public int presses;
    public void OnPointerDown(PointerEventData eventData) => presses++;
}
