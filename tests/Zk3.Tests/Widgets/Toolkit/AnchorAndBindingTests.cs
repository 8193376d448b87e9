/*
 * Tests components that place or adjust UI objects from something else: the screen edges, another
 * widget or panel, a draw call or the camera. Start builds a fresh headless engine of a given
 * screen size and resets the static SelfAnchor values; the constructor runs it once, and tests
 * that need another size run it again. Most tests set up a binding, call Late to step one frame
 * and read the result. Expected numbers follow from a design size of 960 by 540.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>
/// Tests in one collection do not run in parallel, which matters because Engine, Graphics.backend,
/// SelfAnchor and UICamera hold static state.
/// </summary>
[Collection(AppCollection.Name)]
public class AnchorAndBindingTests : IDisposable
{
    HeadlessPlatform _platform = new(960, 540) { advanceClockWithSteps = true };

    public AnchorAndBindingTests() => Start(960, 540);

    void Start(int w, int h)
    {
        _platform = new HeadlessPlatform(w, h) { advanceClockWithSteps = true };
        // The platform has to exist before the reset, which takes it as argument. The SelfAnchor
        // values are static and would otherwise carry over from an earlier test.
        Engine.Reset(_platform);
        Graphics.backend = new HeadlessRenderBackend();
        SelfAnchor.ScreenWidth = 960;
        SelfAnchor.ScreehHeight = 540;
        SelfAnchor.screenOffset = Vector4.zero;
    }

    public void Dispose() => SelfAnchor.screenOffset = Vector4.zero;

    static void Late() => Engine.Step(1f / 60f);

    SelfAnchor Anchor(UIPivot pivot, Vector3 offset, bool local = true)
    {
        var root = new SceneObject("Root");
        root.AddComponent<UIRoot>();
        var a = UITools.AddChild(root, "Anchored").AddComponent<SelfAnchor>();
        a.pivot = pivot;
        a.localAnchor = local;
        a.offset = offset;
        // Raised by hand so that the screen edges are worked out for the current screen; the step
        // after it lets the anchor take its place.
        UICamera.onScreenResize?.Invoke();
        Late();
        return a;
    }

    /// <summary>
    /// 2340 / 1080 is 1.21875 times as wide as 960 / 540, so the width grows to 1170 and the edges
    /// lie at 585 either way. 1024 by 768 is narrower, so the height grows by 4/3 to 720. The
    /// offset of 44 is in design units: -585 + 44 = -541, and as a share it is 44 / 960 = 0.0458.
    /// </summary>
    public static TheoryData<int, int, Vector4, float, float, Vector4> Screens => new()
    {
        { 2340, 1080, Vector4.zero, 1.21875f, 1f, new Vector4(-585, -270, 585, 270) },
        { 1024, 768, Vector4.zero, 1f, 4f / 3f, new Vector4(-480, -360, 480, 360) },
        { 2340, 1080, new Vector4(44, 0, -44, 0), 1.21875f, 1f, new Vector4(-541, -270, 541, 270) },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_design_space_stretches_along_one_axis_to_cover_the_screen(int w, int h, Vector4 offset, float zx, float zy, Vector4 local)
    {
        Start(w, h);
        // Set after Start, which puts the offset back to zero.
        SelfAnchor.screenOffset = offset;
        Anchor(UIPivot.Center, Vector3.zero);
        Assert.Equal(zx, SelfAnchor.zoomX, 4);
        Assert.Equal(zy, SelfAnchor.zoomY, 4);
        Assert.Equal(local, Round(SelfAnchor.localSide, 2));
        if (offset.x == 44) Assert.Equal(new Vector4(0.0458f, 0f, 0.9542f, 1f), Round(SelfAnchor.side, 4));
    }

    static Vector4 Round(Vector4 v, int d) => new(MathF.Round(v.x, d), MathF.Round(v.y, d), MathF.Round(v.z, d), MathF.Round(v.w, d));

    [Fact]
    public void A_corner_anchor_follows_recomputations_but_not_a_repeated_setting()
    {
        Start(2340, 1080);
        var a = Anchor(UIPivot.TopRight, new Vector3(-10, -10, 0));
        // The top right corner is (585, 270) on this screen, and the offset takes 10 off each.
        Assert.Equal(new Vector3(575, 260, 0), a.transform.localPosition);
        a.transform.localPosition = Vector3.zero;
        // Moving the anchor by hand makes a new placement visible: it stays at zero after the same
        // width is assigned again, and leaves zero once the width differs.
        SelfAnchor.ScreenWidth = 960; // unchanged: nothing recomputed, nothing placed
        Late();
        Assert.Equal(Vector3.zero, a.transform.localPosition);
        SelfAnchor.ScreenWidth = 1000; // the recomputation's broadcast places every anchor again
        Late();
        Assert.NotEqual(Vector3.zero, a.transform.localPosition);
        SelfAnchor.ScreenWidth = 960;
    }

    [Fact]
    public void A_screen_anchor_places_through_the_camera_viewport()
    {
        var camGo = new SceneObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the visible height is 270, so at 960 by 540 half the width is 480. The lower left
        // corner is (-480, -270), and the offset of 5 gives (-475, -265). The position compared is
        // in world space.
        cam.orthographicSize = 270;
        camGo.transform.position = new Vector3(0, 0, -100);
        // Set before Anchor, which steps the frame that places the object, and cleared at the end
        // because it is static.
        UICamera.currentCamera = cam;
        var a = Anchor(UIPivot.BottomLeft, new Vector3(5, 5, 0), local: false);
        Assert.Equal(new Vector3(-475, -265, 0), a.transform.position);
        UICamera.currentCamera = null;
    }

    [Fact]
    public void Depth_and_panel_bindings_follow_their_sources()
    {
        var src = new SceneObject("Src").AddComponent<UIWidget>();
        src.depth = 5;
        var follower = new SceneObject("Dst").AddComponent<UIWidget>();
        var bd = follower.sceneObject.AddComponent<BindWidgetDepth>();
        bd.Bind(src, 2);
        Late();
        Assert.Equal(7, follower.depth);
        // 9 + 2 = 11: the depth is followed after the first frame too, not copied once.
        src.depth = 9;
        Late();
        Assert.Equal(11, follower.depth);

        var top = new SceneObject("Top");
        var topPanel = top.AddComponent<UIPanel>();
        topPanel.depth = 3;
        var child = UITools.AddChild(top, "Child");
        child.AddComponent<UIPanel>();
        var bp = child.AddComponent<BindPanel>();
        bp.depthOffset = 2;
        Late();
        // No source was given, so the binding found the panel above it by itself. The depth is 3 +
        // 2 = 5, and switching the source off switches the child off as well.
        Assert.Same(topPanel, bp.bind);
        Assert.Equal(5, child.GetComponent<UIPanel>()!.depth);
        topPanel.enabled = false;
        Late();
        Assert.False(child.GetComponent<UIPanel>()!.enabled);

        var lonely = new SceneObject("Lonely");
        lonely.AddComponent<UIPanel>().depth = 4;
        // With no panel above, the binding stays empty and the panel keeps its own depth.
        var lb = lonely.AddComponent<BindPanel>();
        Late();
        Assert.Null(lb.bind);
        Assert.Equal(4, lonely.GetComponent<UIPanel>()!.depth);
    }

    [Theory]
    // dre, offset, expected x, expected y of the follower (rect 100 x 60 centred at (200, 100))
    [InlineData(0, 5f, 155f, 0f)]
    [InlineData(1, -3f, 0f, 127f)]
    [InlineData(2, 0f, 250f, 0f)]
    [InlineData(3, 1f, 0f, 71f)]
    [InlineData(4, 9f, 0f, 0f)]
    [InlineData(-1, 9f, 0f, 0f)]
    public void A_rect_corner_binding_takes_one_edge(int dre, float offset, float x, float y)
    {
        // The rectangle spans x 150 to 250 and y 70 to 130. Values 0 to 3 of dre choose left, top,
        // right and bottom: 150 + 5 = 155, 130 - 3 = 127, 250 and 70 + 1 = 71. The other
        // coordinate is untouched, and any other dre moves nothing.
        var rect = new SceneObject("Rect").AddComponent<UIWidget>();
        rect.SetDimensions(100, 60);
        rect.transform.position = new Vector3(200, 100, 0);
        var b = new SceneObject("Follower").AddComponent<BindRectCorner>();
        b.rect = rect;
        b.dre = dre;
        b.offset = offset;
        Late();
        Assert.Equal(new Vector3(x, y, 0), b.transform.position);
        // An unchanged edge does not apply a new offset until marked.
        b.offset += 100f;
        Late();
        Assert.Equal(new Vector3(x, y, 0), b.transform.position);
        b.MarkAsChanged();
        Late();
        // Outside 0 to 3 the follower was not placed at all, so there is no move to expect.
        if (dre is >= 0 and <= 3) Assert.NotEqual(new Vector3(x, y, 0), b.transform.position);
    }

    [Fact]
    public void Minimum_distance_colour_and_label_width_bindings()
    {
        var target = new SceneObject("T").transform;
        var keep = new SceneObject("K").AddComponent<BindMinDis>();
        keep.Bind(target, 50);
        // Both objects are at the same spot, so there is no direction to push in and the object
        // stays. From (10, 0, 0) it is pushed along x until it is 50 away.
        Late();
        Assert.Equal(Vector3.zero, keep.transform.localPosition);
        keep.transform.localPosition = new Vector3(10, 0, 0);
        Late();
        Assert.Equal(new Vector3(50, 0, 0), keep.transform.localPosition);

        // Without a widget above it the colour binding turns itself off as soon as it is added.
        var orphan = new SceneObject("Orphan").AddComponent<UIWidget>();
        var oc = orphan.sceneObject.AddComponent<BindWidgetColor>();
        Assert.False(oc.enabled);

        var parent = new SceneObject("Parent").AddComponent<UIWidget>();
        parent.color = new Color(1, 0, 0, 1);
        var kid = UITools.AddWidget<UIWidget>(parent.sceneObject, "Kid");
        var bc = kid.sceneObject.AddComponent<BindWidgetColor>();
        Assert.True(bc.enabled);
        Assert.Same(parent, bc.Bind);
        var cols = new List<Color32> { new(255, 255, 255, 255), new(100, 200, 50, 255) };
        // The 1 is the index of the first colour that belongs to this widget, so entry 0 stays
        // white. Entry 1 is multiplied by the parent's red: (100, 200, 50) becomes (100, 0, 0).
        kid.onPostFill!(kid, 1, new List<Vector3>(), new List<Vector2>(), cols);
        Assert.Equal(new Color32(255, 255, 255, 255), cols[0]);
        Assert.Equal(new Color32(100, 0, 0, 255), cols[1]);
        bc.enabled = false;
        cols[1] = new Color32(100, 200, 50, 255);
        // Disabling may leave no handler at all, hence the null check; the colour must come
        // through unchanged.
        kid.onPostFill?.Invoke(kid, 1, new List<Vector3>(), new List<Vector2>(), cols);
        Assert.Equal(new Color32(100, 200, 50, 255), cols[1]);

        var frame = new SceneObject("Frame").AddComponent<UIWidget>();
        // The maximum width follows as 301 - 20 = 281.
        frame.SetDimensions(301, 40);
        var label = new SceneObject("Label").AddComponent<UILabel>();
        var bl = label.sceneObject.AddComponent<BindLabelMaxWidth>();
        bl.bind = frame;
        bl.offset = -20;
        Late();
        Assert.Equal(281, label.overflowWidth);
    }

    [Fact]
    public void Renderer_bindings_take_the_draw_calls_order_and_the_widgets_alpha()
    {
        var panelGo = new SceneObject("P");
        var panel = panelGo.AddComponent<UIPanel>();
        panel.sortingOrder = 7;
        var w = UITools.AddWidget<UITexture>(panelGo, "W");
        w.mainTexture = new Texture2D(4, 4);
        w.alpha = 0.5f;
        var r = new SceneObject("R");
        var fake = r.AddComponent<SpriteRenderer>();
        fake.sharedMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!);
        var q = r.AddComponent<BindRenderQueue>();
        q.SetBind(w, 3);
        var a = r.AddComponent<BindRenderAlpha>();
        a.SetBind(w, 0.8f);
        Late();
        // A second frame, so that the bindings also run when the panel has already made the
        // widget's draw call.
        Late();
        var dc = w.drawCall!;
        Assert.NotNull(dc);
        Assert.Equal(7, fake.sortingOrder);
        Assert.Equal(dc.finalRenderQueue + 3, fake.material!.renderQueue);
        Assert.True(a.enabled);
        // Writing white over the tint shows that the binding sets alpha again in the next frame:
        // 0.5 of the widget times 0.8 gives 0.4.
        fake.material!.SetColor("_Color", Color.white);
        Late();
        Assert.Equal(0.4f, fake.material.GetColor("_Color").a, 3);
    }

    // offset of the bound renderer, where it draws among the panel's two draw calls
    [Theory]
    [InlineData(1, new[] { "Back", "Effect", "Front" })]
    [InlineData(2, new[] { "Back", "Front", "Effect" })]
    [InlineData(-1, new[] { "Effect", "Back", "Front" })]
    public void A_renderer_bound_to_a_draw_call_draws_between_the_panels_draw_calls_by_its_offset(int offset, string[] order)
    {
        var backend = (HeadlessRenderBackend)Graphics.backend;
        // A camera must be there for the frame to draw anything the backend can record.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        var panelGo = new SceneObject("P");
        panelGo.AddComponent<UIPanel>();
        UITexture Tex(string name, int depth)
        {
            var w = UITools.AddWidget<UITexture>(panelGo, name);
            // Each widget has its own texture, so the panel needs two draw calls, and the name
            // identifies them later.
            w.mainTexture = new Texture2D(4, 4) { name = name };
            w.depth = depth;
            w.SetDimensions(50, 50);
            return w;
        }
        var back = Tex("Back", 1);
        Tex("Front", 2);
        var effect = new SceneObject("Effect");
        var sr = effect.AddComponent<SpriteRenderer>();
        sr.sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f));
        sr.sharedMaterial = new Material(Shader.Find("Sprites/Default")!);
        // The offset counts from the draw call of Back: 1 lands between the two, 2 goes past
        // Front, and -1 comes before Back.
        effect.AddComponent<BindRenderQueue>().SetBind(back, offset);
        Late();
        Late();
        // Turns the recorded items into names: a draw call gives its texture's name, another
        // component the name of its object.
        var drawn = backend.lastFrameItems
            .Select(i => i.owner is UIDrawCall dc ? dc.mainTexture?.name ?? "" : i.owner is Component c ? c.sceneObject.name : "")
            .ToArray();
        Assert.Equal(order, drawn);
    }

    [Theory]
    // background left edge and width, the move along x
    [InlineData(-400f, 1200f, -80f)]
    [InlineData(-600f, 1200f, 0f)]
    [InlineData(-500f, 600f, 20f)]
    public void The_background_covers_or_stays_inside_the_screen(float left, float width, float dx)
    {
        // The view spans x -480 to 480. A background from -400 to 800 leaves a gap on the left and
        // moves by -80. One from -600 to 600 already covers the view and stays. One of width 600
        // cannot cover it, so it is brought inside: its left edge goes from -500 to -480, a move
        // of 20.
        var go = new SceneObject("View");
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 960, 540);
        var sv = go.AddComponent<UIScrollView>();
        var bg = UITools.AddWidget<UIWidget>(go, "Bg");
        bg.pivot = UIPivot.Left;
        bg.SetDimensions((int)width, 500);
        bg.transform.localPosition = new Vector3(left, 0, 0);
        var clamp = go.AddComponent<ClampBackgroundView>();
        clamp.background = bg.transform;
        // The background is assigned after the component was added, so it is switched off and on
        // to run its enabling step again; the result is read without a frame.
        clamp.enabled = false;
        clamp.enabled = true;
        Assert.Equal(dx, go.transform.localPosition.x, 3);
        Assert.Equal(0f, go.transform.localPosition.y, 3);
    }

    [Fact]
    public void Scale_and_camera_clamps_remove_themselves_where_they_cannot_work()
    {
        var camGo = new SceneObject("Cam");
        var cam = camGo.AddComponent<Camera>();
        camGo.AddComponent<UICamera>();
        camGo.transform.position = new Vector3(0, 0, -10);
        // This object lies behind the camera, which stands at z -10, so it gets the tiny scale
        // 0.001.
        var behind = new SceneObject("Behind");
        behind.transform.position = new Vector3(0, 0, -20);
        var c3 = behind.AddComponent<ClampScale3D>();
        var ahead = new SceneObject("Ahead");
        ahead.transform.position = new Vector3(0, 0, 10);
        var c4 = ahead.AddComponent<ClampScale3D>();
        var size = camGo.AddComponent<ClampCameraSize>();
        Late();
        Assert.Equal(0.001f, behind.transform.localScale.x, 5);
        // The object is 20 in front of the camera, and 0.57735 is the tangent of 30 degrees, half
        // of a 60 degree view.
        Assert.Equal(20f * 0.57735f, ahead.transform.localScale.x, 3);
        // Compared with == null because a destroyed component counts as null there, although the
        // variable still refers to it.
        Assert.True(c3 == null && c4 == null); // once: gone after applying
        Assert.True(size == null);             // a perspective camera has no size to keep
    }
}
