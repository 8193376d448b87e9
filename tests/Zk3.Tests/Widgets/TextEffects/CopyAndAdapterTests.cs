/*
 * Checks the widgets that redraw another widget (NUICopy, NUIClone, NUIMultiCopy), the
 * WidgetShadow trail and UITweenerAdapter's play control. The copy and shadow tests start from
 * Source, a textured quad of known size; the adapter tests start from Adapter, one tween along x
 * that is switched off. Geometry and running tweens move on as frames pass, so tests call Step, at
 * 0.05 s a frame, before they read vertices, positions or components.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Widgets.TextEffects;

public sealed class CopyAndAdapterTests : EffectsTestBase
{
    /// <summary>
    /// The bottom left pivot puts vertex 2, the far corner, at exactly (width, height), here (10,
    /// 10, 0). The vertex checks below count on that.
    /// </summary>
    UITexture Source(string name = "src", SceneObject? parent = null)
    {
        var t = Widget<UITexture>(name, parent);
        t.mainTexture = Tex();
        t.pivot = UIPivot.BottomLeft;
        t.SetDimensions(10, 10);
        return t;
    }

    [Fact]
    public void Copy_mirrors_widget_children_and_skips_plain_subtrees()
    {
        var src = Source();
        Source("a", src.sceneObject);
        Source("b", src.sceneObject);
        // A plain object between src and a widget cuts that widget off, so three copies are
        // expected: src, a and b, without "below plain".
        var plain = new SceneObject("plain");
        plain.transform.SetParent(src.transform, false);
        Source("below plain", plain);
        var copy = NUICopy.Copy(src, new SceneObject("mirror"))!;
        Assert.Equal(3, copy.GetComponentsInChildren<NUICopy>(true).Length);
        Assert.Same(src, copy.copy);
        Assert.Null(NUICopy.Copy(src, src.sceneObject));       // a copy inside its own source would copy itself
        Assert.Null(NUICopy.Copy(null, _ui));
    }

    [Fact]
    public void A_copy_draws_the_source_geometry_after_each_fill()
    {
        var src = Source();
        var copy = Widget<NUICopy>("copy");
        copy.copy = src;
        Step(2);
        Assert.Equal(src.geometry.verts, copy.geometry.verts);
        // Resizing the source alone must reach the copy on its next fill; the far corner moves
        // from (10, 10) to (20, 20).
        src.SetDimensions(20, 20);
        Step(2);
        Assert.Equal(new Vector3(20, 20, 0), copy.geometry.verts[2]);
    }

    /// <summary>
    /// Any kind other than "clone" or "copy" yields a multi-copy, which draws nothing until units
    /// are added.
    /// </summary>
    UIWidget Fed(string kind, UITexture src)
    {
        switch (kind)
        {
            case "clone": { var c = Widget<NUIClone>("w"); c.Widget = src; return c; }
            case "copy": { var k = Widget<NUICopy>("w"); k.copy = src; return k; }
            default: { var m = Widget<NUIMultiCopy>("w"); m.copy = src; return m; }
        }
    }

    // kind, whether the source has a texture, units of a multi-copy; post-fill calls of the last refill, offset
    [Theory]
    [InlineData("clone", true, 0, 0, -1)]        // the clone's own hook stays silent
    [InlineData("copy", true, 0, 1, 0)]
    [InlineData("copy", false, 0, 0, -1)]        // nothing copied in: no call
    [InlineData("multi", true, 2, 1, 0)]
    [InlineData("multi", true, 0, 0, -1)]        // no unit: nothing drawn, no call
    public void The_post_fill_hook_runs_only_for_a_fill_that_drew(string kind, bool textured, int units, int calls, int offset)
    {
        var src = Source();
        if (!textured) src.mainTexture = null;
        var w = Fed(kind, src);
        if (w is NUIMultiCopy mc) for (int i = 0; i < units; i++) mc.AddUnit(new Vector3(20 * i, 0, 0));
        // The first fills happen before the hook is attached, so seen counts just the refill that
        // MarkAsChanged asks for. An offset of -1 in a row is never compared, because its calls
        // are 0.
        Step(2);
        var seen = new List<int>();
        w.onPostFill = (_, start, _, _, _) => seen.Add(start);
        w.MarkAsChanged();
        Step(1);
        Assert.Equal(calls, seen.Count);
        if (calls > 0) Assert.Equal(offset, seen[0]);
        if (kind == "clone") Assert.Equal(src.geometry.verts, w.geometry.verts);
    }

    /// <summary>
    /// The third row mixes the cases: 2/1 gives 2, 2/0 gives 0 instead of infinity, and 2/4 gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(2f, 2f, 1f, 1f, 1f, 1f, 2f, 2f, 1f)]
    [InlineData(2f, 2f, 2f, 1f, 0f, 4f, 2f, 0f, 0.5f)]
    public void ScaleR_divides_and_gives_zero_for_a_zero_divisor(float ax, float ay, float az, float bx, float by, float bz, float x, float y, float z)
        => Assert.Equal(new Vector3(x, y, z), NUIMultiCopy.ScaleR(new Vector3(ax, ay, az), new Vector3(bx, by, bz)));

    [Fact]
    public void A_multi_copy_draws_the_source_once_per_unit_and_follows_its_scale()
    {
        var src = Source();
        var mc = Widget<NUIMultiCopy>("mc");
        // A multi-copy refuses itself as source, and the property then reads null.
        mc.copy = mc;
        Assert.Null(mc.copy);
        mc.copy = src;
        // Three units of four vertices make 12. The first unit sits at x = -100, so its far corner
        // is (-100 + 10, 10).
        foreach (var x in new[] { -100f, 0f, 100f }) mc.AddUnit(new Vector3(x, 0, 0));
        Step(2);
        Assert.Equal(12, mc.geometry.verts.Count);
        Assert.Equal(new Vector3(-90, 10, 0), mc.geometry.verts[2]);
        // The scale applies to the drawn quad and not to the unit's place: the corner becomes
        // (-100 + 20, 20), not (-180, 20).
        src.transform.localScale = new Vector3(2, 2, 1);
        mc.followScale = true;
        Step(2);
        Assert.Equal(new Vector3(-80, 20, 0), mc.geometry.verts[2]);
    }

    [Fact]
    public void A_shadow_leaves_clones_only_while_the_widget_moves_and_ends_with_its_life()
    {
        var src = Source();
        Step(1);
        var shadow = WidgetShadow.Cast(src, 0.05f, 2f)!;
        // Five frames at rest, 0.25 s, must leave no clone; the shadow reacts to movement, not to
        // time.
        Step(5);
        Assert.Empty(_ui.GetComponentsInChildren<NUIClone>(true));
        for (int i = 0; i < 6; i++)
        {
            src.transform.localPosition += new Vector3(5, 0, 0);
            Step(1);
        }
        var clones = _ui.GetComponentsInChildren<NUIClone>(true);
        // Six moved frames leave two or three clones alive, so earlier ones have already gone
        // while the widget still moves.
        Assert.InRange(clones.Length, 2, 3);
        Assert.All(clones, c => Assert.Same(src, c.Widget));
        // Another 2 s brings the time since Cast to about 2.55 s, past the 2 it was given, so the
        // shadow and its clones must be gone.
        Step(40);
        Assert.False(shadow.IsAlive);
        Assert.Empty(_ui.GetComponentsInChildren<NUIClone>(true));
    }

    (UITweenerAdapter adapter, TweenPosition tween) Adapter(float duration = 0.5f)
    {
        var o = new SceneObject("anim");
        var t = o.AddComponent<TweenPosition>();
        t.from = Vector3.zero;
        t.to = new Vector3(100, 0, 0);
        t.duration = duration;
        // Switched off so that nothing moves until the adapter, or the test itself, starts it.
        t.enabled = false;
        return (o.AddComponent<UITweenerAdapter>(), t);
    }

    [Fact]
    public void Play_without_the_forward_flag_snaps_to_the_end_and_still_activates()
    {
        var (a, t) = Adapter();
        a.playActive = true;
        a.canForward = false;
        a.sceneObject.SetActive(false);
        int finished = 0;
        a.onFinished = _ => finished++;
        t.enabled = true;
        // No frame is stepped after this call: activation, the end position and the single
        // onFinished must all happen inside Play.
        a.Play();
        Assert.True(a.sceneObject.activeSelf);
        Assert.Equal(1, finished);
        Assert.Equal(new Vector3(100, 0, 0), a.transform.localPosition);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Pause_then_reverse_goes_back_from_where_it_stood_and_a_second_play_is_ignored()
    {
        var (a, t) = Adapter(1f);
        a.Play();
        a.Play();
        // Six frames are 0.3 s of a 1 s tween, so the object is held strictly between 0 and 100.
        Step(6);
        a.Pause();
        float held = a.transform.localPosition.x;
        Assert.True(held > 0 && held < 100);
        // The answer is true for index 7 too, although the object has a single tweener.
        Assert.True(a.IsPause(7));
        Step(5);
        Assert.Equal(held, a.transform.localPosition.x);
        a.PlayReverse();
        Assert.False(a.isForward);
        Step(2);
        Assert.True(a.transform.localPosition.x < held);
        // 30 frames are 1.5 s, longer than the whole tween, so the way back is surely finished.
        Step(30);
        Assert.Equal(0f, a.transform.localPosition.x);
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void A_reverse_on_an_inactive_object_with_reverseInactive_stops_and_stays_off()
    {
        var (a, _) = Adapter();
        a.reverseInactive = true;
        a.sceneObject.SetActive(false);
        int finished = 0;
        a.onFinished = _ => finished++;
        // The end is reported once, inside the call, and the object is not switched on for it.
        a.PlayReverse();
        Assert.False(a.sceneObject.activeSelf);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Stop_of_one_index_restarts_it_without_ending_the_play()
    {
        var (a, t) = Adapter(1f);
        a.Play();
        Step(8);
        // After 0.4 s of a 1 s tween the factor is well above 0.05, so a value below it shows the
        // restart.
        a.Stop(0);
        Assert.True(a.isPlaying);
        Assert.True(t.enabled);
        Assert.True(t.tweenFactor < 0.05f);
        // An index past the last tweener gives null or false and does not throw.
        Assert.Null(a[3]);
        Assert.False(a.IsPlaying(3));
    }

    [Fact]
    public void A_ping_pong_once_tweener_ends_a_forward_play_at_its_start()
    {
        var (a, t) = Adapter(0.2f);
        t.style = UITweener.Style.PingPongOnce;
        a.Play();
        // One second covers the 0.2 s tween there and back, so the play ends at x = 0, not at 100.
        Step(20);
        Assert.False(a.isPlaying);
        Assert.Equal(0f, a.transform.localPosition.x);
    }
}
