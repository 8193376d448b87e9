/*
 * Drives the toolkit's animation components one engine step at a time and checks what they show,
 * when they finish and whom they tell. Nothing moves by itself: a test builds a widget under the
 * fresh panel, starts a component through its Play or Begin call, then calls Engine.Step with
 * chosen time slices and reads the widget back. Frame animation tests go through Anim to set up
 * and Shown to record one sprite name per step. Sprite timers follow the platform's real time
 * instead of step time, so the tests that measure them stop that clock and move it by hand. Loops
 * that wait for an end are bounded, so a component that never finishes fails an assertion instead
 * of hanging.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;
using static Pelnor.Zk3.Tests.Widgets.Toolkit.TkitFixture;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>Frame animation, momentum, texture animation, sprite timers, spring progress and the small tweens.</summary>
[Collection(AppCollection.Name)]
public class AnimationTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this initializer resets the
    /// toolkit before every one.
    /// </summary>
    readonly UIPanel _panel = TkitFixture.Reset();

    /// <summary>
    /// Places the sprites side by side, 10 units apart: tails "1", "2", "3" give x = 0, 10 and 20.
    /// It takes any number of tails; the fading test passes one.
    /// </summary>
    static UISpriteData[] Frames3(string prefix, params string[] tails) =>
        tails.Select((t, i) => Spr(prefix + t, i * 10, 0, 10, 10)).ToArray();

    /// <summary>The sprite names shown, one per engine frame at 10 frames per second with 0.11 s frames.</summary>
    static List<string> Shown(FrameAnimation a, int frames)
    {
        var names = new List<string>();
        for (int i = 0; i < frames; i++)
        {
            // The step is slightly longer than the 0.1 s frame period, so rounding cannot leave it
            // short of a frame change. The name is read after the step, and the expected lists
            // show that the first step still yields the first frame, not the second.
            Engine.Step(0.11f);
            names.Add(a.Sprite.spriteName);
        }
        return names;
    }

    FrameAnimation Anim(FrameAnimation.Style style, params Orix.Engine.Toolkit.UIAtlas[] atlases)
    {
        var w = Add<UISprite>(_panel, 10, 10);
        var a = w.sceneObject.AddComponent<FrameAnimation>();
        // Cleared before Play so that a finished animation leaves its object in place; Shown keeps
        // reading the sprite after the end.
        a.destroy = false;
        a.Play("run_", 10f, style, 0f, atlases);
        return a;
    }

    [Fact]
    public void Frames_from_several_atlases_play_in_the_order_of_their_numbers()
    {
        // Names are spread over both atlases out of order, with one outside the "run_" prefix
        // (idle_1) that must be left out and one without a number (run_x).
        var one = Atlas(100, 100, Spr("run_10", 0, 0, 10, 10), Spr("idle_1", 10, 0, 10, 10), Spr("run_x", 20, 0, 10, 10));
        var two = Atlas(100, 100, Spr("run_2", 0, 0, 10, 10), Spr("run_01", 10, 0, 10, 10));
        var a = Anim(FrameAnimation.Style.Once, one, two);
        // Order follows the number after the prefix, not the text: 01 counts as 1 and comes before
        // 2, and 10 comes last although "run_10" sorts before "run_2" as text. The name without a
        // number goes first.
        Assert.Equal(new[] { "run_x", "run_01", "run_2", "run_10" }, a.sprites.Select(s => s.spriteName));
        // The index is the atlas's position in the Play arguments: run_x and run_10 come from the
        // first, the other two from the second.
        Assert.Equal(new[] { 0, 1, 1, 0 }, a.sprites.Select(s => s.index));
        Assert.Equal(new[] { "run_x", "run_01", "run_2", "run_10", "run_10" }, Shown(a, 5));
        Assert.False(a.IsPlay);
    }

    /// <summary>
    /// Both ping-pong styles show an end frame twice when they turn, hence C C and A A, so a full
    /// PingPong cycle of three frames takes six steps. PingPongOnce goes out and back and then
    /// holds A, while Once holds C.
    /// </summary>
    [Theory]
    [InlineData(FrameAnimation.Style.PingPong, "A B C C B A A B C")]
    [InlineData(FrameAnimation.Style.PingPongOnce, "A B C C B A A A A")]
    [InlineData(FrameAnimation.Style.Loop, "A B C A B C A B C")]
    [InlineData(FrameAnimation.Style.Once, "A B C C C C C C C")]
    public void Each_style_steps_through_the_frames_as_it_says(FrameAnimation.Style style, string expected)
    {
        var a = Anim(style, Atlas(100, 100, Frames3("run_", "1", "2", "3")));
        var shown = Shown(a, 9).Select(n => n switch { "run_1" => "A", "run_2" => "B", _ => "C" });
        Assert.Equal(expected, string.Join(" ", shown));
    }

    [Fact]
    public void Random_never_shows_one_frame_twice_in_a_row()
    {
        // The generator is static and gets a fixed seed, which makes the sequence repeatable. It
        // is set before Anim so that anything Play draws already comes from it.
        FrameAnimation.random = new Random(7);
        var a = Anim(FrameAnimation.Style.Random, Atlas(100, 100, Frames3("run_", "1", "2", "3")));
        var shown = Shown(a, 60);
        for (int i = 1; i < shown.Count; i++) Assert.NotEqual(shown[i - 1], shown[i]);
        // Without this check, an animation alternating between just two frames would pass the loop
        // above.
        Assert.Equal(3, shown.Distinct().Count());
    }

    [Fact]
    public void A_time_limit_finishes_after_the_delay_and_the_limit_and_reports_to_callback_and_message()
    {
        var a = Anim(FrameAnimation.Style.Loop, Atlas(100, 100, Frames3("run_", "1", "2", "3")));
        var receiver = new SceneObject("Receiver").AddComponent<MessageLog>();
        int calls = 0;
        a.onFinished = _ => calls++;
        a.eventReceiver = receiver.sceneObject;
        a.eventName = "OnAnimDone";
        a.FPS = 30f;
        // Restarts the loop that Anim began, now with a 1 s limit after a 0.5 s delay. Loop style
        // has no end of its own, so only the limit can stop it.
        a.Play(1f, 0.5f);
        int frames = 0;
        while (a.IsPlay && frames < 200) { Engine.Step(0.1f); frames++; }
        // 0.5 s of delay (5 frames), then 1 s of play (10 frames); the next frame finishes.
        Assert.Equal(16, frames);
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "OnAnimDone" }, receiver.got);
    }

    [Fact]
    public void Without_frames_it_warns_finishes_and_destroys_its_object()
    {
        var w = Add<UISprite>(_panel);
        var a = w.sceneObject.AddComponent<FrameAnimation>();
        // Opened before Play so that the warning is captured whether Play or a later step writes
        // it.
        using var lines = new EngineLines();
        bool done = false;
        a.onFinished = _ => done = true;
        // The atlas holds only run_1, so the prefix "none_" matches nothing. destroy keeps its
        // default here, which is why the object is gone after the steps.
        a.Play("none_", 10f, FrameAnimation.Style.Loop, 0f, new[] { Atlas(10, 10, Spr("run_1", 0, 0, 1, 1)) });
        Engine.Step(0.1f);
        Engine.Step(0.1f);
        Assert.Contains("未找到sprite列表！", lines.Of(LogType.Warning));
        Assert.True(done);
        Assert.False(w.sceneObject.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_frames_an_inactive_object_finishes_at_once(bool disappear)
    {
        var w = Add<UISprite>(_panel);
        var a = w.sceneObject.AddComponent<FrameAnimation>();
        var receiver = new SceneObject("Receiver").AddComponent<MessageLog>();
        a.disappear = disappear;
        a.eventReceiver = receiver.sceneObject;
        a.eventName = "OnAnimDone";
        int calls = 0;
        a.onFinished = _ => calls++;
        // The object must be inactive before Play. The report is then expected within the Play
        // call itself, even with disappear set: no step has run when calls is checked, so a finish
        // that waited for a fade would leave it at 0.
        w.sceneObject.SetActive(false);
        a.Play("none_", 10f, FrameAnimation.Style.Loop, 0f, new[] { Atlas(10, 10, Spr("run_1", 0, 0, 1, 1)) });
        Assert.Equal(1, calls);
        Assert.Equal(new[] { "OnAnimDone" }, receiver.got);
        Engine.Step(0.1f);
        Assert.False(w.sceneObject.IsAlive);
        // Checked again after the step that removes the object, because its removal must not
        // report a second time.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_fading_finish_waits_for_the_fade_before_reporting()
    {
        var a = Anim(FrameAnimation.Style.Once, Atlas(100, 100, Frames3("run_", "1")));
        a.disappear = true;
        bool done = false;
        a.onFinished = _ => done = true;
        a.Play(0f, 0f);
        // After 0.3 s the fade has begun, so alpha is below 1, but nothing is reported yet; the
        // further 0.2 s completes it.
        for (int i = 0; i < 3; i++) Engine.Step(0.1f);
        Assert.False(done);
        Assert.True(a.Sprite.alpha < 1f);
        Engine.Step(0.2f);
        Assert.True(done);
    }

    /// <summary>
    /// Each row pairs a frame time with the number of decay steps it must produce: 0.0105 s drops
    /// its half millisecond and gives 10, and 2 s is capped at 1000.
    /// </summary>
    [Theory]
    [InlineData(0.001f, 1)]
    [InlineData(0.0105f, 10)]
    [InlineData(2f, 1000)]
    public void Momentum_decays_per_whole_millisecond(float dt, int n)
    {
        float m = 10f;
        var (d, a) = MomentumMove.Step(ref m, dt);
        // Closed form of the sum of 0.05 * m over n steps, with m losing 0.5 % each time. For n =
        // 1 that is 0.5, and m falls from 10 to 9.95.
        float expected = 0.05f * 10f * (1f - MathF.Pow(0.995f, n)) / 0.005f;
        Assert.Equal(expected, d, 2);
        Assert.Equal(d, a);
        Assert.Equal(10f * MathF.Pow(0.995f, n), m, 3);
    }

    [Fact]
    public void A_momentum_move_flies_about_100_units_fades_and_hands_its_object_over()
    {
        var w = Add<UISprite>(_panel);
        var mm = w.sceneObject.AddComponent<MomentumMove>();
        SceneObject? handed = null;
        mm.ApplyData(10f, new Vector3(1, 0, 0), new Vector3(0, 0, 1), o => handed = o);
        for (int i = 0; i < 2000 && handed == null; i++) Engine.Step(0.04f);
        Assert.Same(w.sceneObject, handed);
        // The same series with endless steps tends to 0.05 * 10 / 0.005 = 100, which the move
        // approaches from below. Reaching 99 means the momentum has dropped to about a hundredth
        // of its start; the upper bound leaves room for rounding.
        Assert.InRange(w.transform.localPosition.x, 99f, 100.1f);
        Assert.True(w.alpha < 0.05f);
    }

    [Fact]
    public void Texture_animation_over_no_time_plays_at_500_frames_a_second_at_each_texture_size()
    {
        // Square textures of 2 to 6 pixels a side, so the widget's width tells which one is
        // showing.
        var texs = Enumerable.Range(2, 5).Select(n => new Texture2D(n, n)).ToArray();
        var w = Add<UITexture>(_panel);
        var ta = w.sceneObject.AddComponent<TextureAnimation>();
        ta.Play(0f, TextureAnimation.Style.Once, texs);
        Assert.Equal(500, ta.framePerSec);
        Assert.Equal(2, w.width);
        // An explicit size replaces the texture's own once Reset applies it, and fractions are cut
        // off, not rounded: 30.7 becomes 30.
        ta.size = new Vector2(30.7f, 12.2f);
        ta.Reset();
        Assert.Equal((30, 12), (w.width, w.height));
    }

    [Fact]
    public void Texture_animation_frame_order_in_loop_style()
    {
        var texs = new[] { new Texture2D(2, 2) { name = "A" }, new Texture2D(2, 2) { name = "B" }, new Texture2D(2, 2) { name = "C" } };
        var w = Add<UITexture>(_panel);
        var ta = w.sceneObject.AddComponent<TextureAnimation>();
        // The integer 10 is a rate in frames per second, whereas the float passed in the zero-time
        // test is a duration, so the literal's type matters.
        ta.Play(10, TextureAnimation.Style.Loop, texs);
        var shown = new List<string> { w.mainTexture!.name };
        // One frame shown per 0.1 s: a frame that runs the timer down, then one that shows the next.
        for (int i = 0; i < 7; i++) { Engine.Step(0.1f); Engine.Step(0.01f); shown.Add(w.mainTexture!.name); }
        // Loop here runs back and forth and repeats the end frames, unlike FrameAnimation's Loop,
        // which jumps from C to A. The first A was read before any step.
        Assert.Equal("A B C C B A A B", string.Join(" ", shown));
    }

    [Fact]
    public void Spring_progress_springs_a_clamped_target_and_reports_once_on_arrival()
    {
        var w = Add<UISprite>(_panel);
        var bar = w.sceneObject.AddComponent<UIProgressBar>();
        bar.foregroundWidget = w;
        bar.value = 0f;
        int updates = 0, done = 0;
        // The target 1.5 lies beyond the bar's range and is clamped, so the spring settles at
        // exactly 1.
        var sp = SpringProgress.Begin(w.sceneObject, 1.5f, 10f, _ => updates++, _ => done++);
        // The spring disables itself on arrival, which ends the loop; 600 steps allow it 20 s.
        for (int i = 0; i < 600 && sp.enabled; i++) Engine.Step(1f / 30f);
        Assert.Equal(1, done);
        Assert.True(updates > 10);
        Assert.Equal(1f, sp.Value);
        Assert.Equal(1f, bar.value);
        Assert.Equal(new Vector4(0, 0, 1, 1), w.drawRegion);
    }

    [Fact]
    public void A_progress_bar_fills_a_filled_sprite_and_narrows_any_other_widget()
    {
        var filled = Add<UISprite>(_panel);
        filled.type = UIBasicSprite.Type.Filled;
        var plain = Add<UISprite>(_panel);
        var a = filled.sceneObject.AddComponent<UIProgressBar>();
        var b = plain.sceneObject.AddComponent<UIProgressBar>();
        a.foregroundWidget = filled;
        b.foregroundWidget = plain;
        a.value = b.value = 0.25f;
        Assert.Equal(0.25f, filled.fillAmount);
        // A widget that is not filled is narrowed through the right edge of its draw region, the
        // third component, instead of a fill amount.
        Assert.Equal(new Vector4(0, 0, 0.25f, 1), plain.drawRegion);
        Assert.Equal(25f, plain.drawingDimensions.z);
    }

    UISprite TimerSprite(UIBasicSprite.Type type, float fill = 1f)
    {
        var s = Add<UISprite>(_panel, 40, 40);
        s.atlas = Atlas(100, 100, Spr("icon", 0, 0, 20, 20));
        s.spriteName = "icon";
        s.type = type;
        s.fillAmount = fill;
        return s;
    }

    /// <summary>
    /// Valid only while a timer is running and after a step has followed Begin; once the timer ends
    /// the child is gone and the lookup would fail.
    /// </summary>
    static UISprite Overlay(UISprite s) => s.transform.Find("sprite_timer")!.sceneObject.GetComponent<UISprite>()!;

    [Fact]
    public void A_sprite_timer_drains_a_filled_overlay_from_the_sprite_fill_in_real_time()
    {
        var s = TimerSprite(UIBasicSprite.Type.Filled, 0.5f);
        var plat = (HeadlessPlatform)Engine.platform;
        // With the clock detached from steps, only the additions to realTime below move the timer;
        // Step(0f) merely gives it a chance to update.
        plat.advanceClockWithSteps = false;
        NUISpriteTimer.Begin(s, 10f, 4f);
        Engine.Step(0f);
        var o = Overlay(s);
        Assert.Equal(UIBasicSprite.FillDirection.Radial360, o.fillDirection);
        // Begin was given 10 s in total with 4 already passed, so 6/10 is left, scaled by the
        // sprite's own fill of 0.5: 0.3. Three seconds later it is 0.15.
        Assert.Equal(0.5f * 6f / 10f, o.fillAmount, 3);
        plat.realTime += 3;
        Engine.Step(0f);
        Assert.Equal(0.5f * 3f / 10f, o.fillAmount, 3);
        // 4 + 3 + 3.1 = 10.1 s, just past the end, after which both the overlay and the timer
        // component must go.
        plat.realTime += 3.1;
        Engine.Step(0f);
        Engine.Step(0f);
        Assert.Null(s.transform.Find("sprite_timer"));
        Assert.Null(s.sceneObject.GetComponent<NUISpriteTimer>());
    }

    [Fact]
    public void A_sprite_timer_on_a_sliced_sprite_fades_by_the_fifth_power_and_restores_its_button()
    {
        var s = TimerSprite(UIBasicSprite.Type.Sliced);
        var btn = s.sceneObject.AddComponent<UIButton>();
        btn.normalSprite = "icon";
        btn.disabledSprite = "icon";
        // Set before Begin, since these are the values the button must have again after End.
        btn.disabledColor = Color.grey;
        var plat = (HeadlessPlatform)Engine.platform;
        plat.advanceClockWithSteps = false;
        NUISpriteTimer.Begin(s, 2f, 0f);
        Engine.Step(0f);
        Assert.False(btn.isEnabled);
        var o = Overlay(s);
        Assert.Equal(UIBasicSprite.Type.Sliced, o.type);
        plat.realTime += 1;
        Engine.Step(0f);
        // Halfway through the 2 s, alpha is 1 - 0.03125, about 0.969, so the overlay is still
        // nearly opaque.
        Assert.Equal(1f - MathF.Pow(0.5f, 5f), o.alpha, 3);
        NUISpriteTimer.End(s);
        Engine.Step(0f);
        Assert.True(btn.isEnabled);
        Assert.Equal("icon", btn.disabledSprite);
        Assert.Equal(Color.grey, btn.disabledColor);
        Assert.Null(s.transform.Find("sprite_timer"));
    }

    [Fact]
    public void A_window_button_shows_its_refresh_cooldown_on_its_sprite()
    {
        var s = TimerSprite(UIBasicSprite.Type.Simple);
        var btn = s.sceneObject.AddComponent<UIButton>();
        var wb = s.sceneObject.AddComponent<NUIWinButton>();
        wb.action = WinButton.Action.Refresh;
        wb.refreshCd = 3f;
        // The click arrives as a message, and the Refresh action answers it by starting the sprite
        // timer, which disables the button.
        s.sceneObject.SendMessage("OnClick");
        Engine.Step(0f);
        Assert.NotNull(s.sceneObject.GetComponent<NUISpriteTimer>());
        Assert.False(btn.isEnabled);
        Assert.Equal(1f, Overlay(s).fillAmount, 2);
    }

    [Fact]
    public void A_timer_whose_time_is_already_over_does_nothing()
    {
        var s = TimerSprite(UIBasicSprite.Type.Simple);
        // The boundary case: passed time equal to the total already counts as over, so no
        // component is added.
        NUISpriteTimer.Begin(s, 10f, 10f);
        Assert.Null(s.sceneObject.GetComponent<NUISpriteTimer>());
    }

    [Fact]
    public void Fades_and_moves_on_inactive_objects()
    {
        var hidden = Add<UISprite>(_panel);
        hidden.sceneObject.SetActive(false);
        // Fading out something already hidden takes effect without a step, while fading in below
        // first activates the object and starts from 0.
        var f = TweenFade.Begin(hidden.sceneObject, false, 0.5f);
        Assert.False(hidden.sceneObject.activeSelf);
        Assert.Equal(0f, f.value);

        var shown = Add<UISprite>(_panel);
        shown.sceneObject.SetActive(false);
        var g = TweenFade.Begin(shown.sceneObject, true, 0.5f);
        Assert.True(shown.sceneObject.activeSelf);
        Assert.Equal(0f, g.from);
        for (int i = 0; i < 20; i++) Engine.Step(0.05f);
        Assert.Equal(1f, shown.alpha);

        var mover = Add<UISprite>(_panel);
        var m = mover.sceneObject.AddComponent<TweenMove>();
        m.outPos = new Vector3(300, 0, 0);
        // A duration of zero puts the object at outPos and deactivates it within the call.
        TweenMove.Begin(mover.sceneObject, false, 0f);
        Assert.Equal(new Vector3(300, 0, 0), mover.transform.localPosition);
        Assert.False(mover.sceneObject.activeSelf);
    }

    [Fact]
    public void A_fade_of_a_light_dims_it_and_leaves_the_object_active()
    {
        var go = new SceneObject("Lamp");
        var light = go.AddComponent<Light>();
        light.intensity = 2f;
        var f = TweenFade.Begin(go, false, 0.2f);
        // The fade starts at 1 although the intensity is 2, so its value is not the intensity
        // itself.
        Assert.Equal(1f, f.from);
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        Assert.Equal(0f, light.intensity);
        Assert.True(go.activeSelf);
    }

    [Fact]
    public void Rect_and_value_tweens_reach_their_ends()
    {
        var uv = Add<NUISpriteUV>(_panel);
        var r = TweenRect.Begin(uv.sceneObject, 0.2f, new Rect(1, 0, 1, 1));
        var vals = new List<float>();
        var v = TweenValue.Begin(new SceneObject("V"), 0.2f, 5f, 10f, null);
        v.onTween = vals.Add;
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        Assert.Equal(new Rect(1, 0, 1, 1), uv.uvRect);
        Assert.Equal(10f, v.value);
        // The last reported value is exactly 10 although the steps run to 0.5 s, well past the 0.2
        // s duration: the tween does not overshoot.
        Assert.Equal(10f, vals[^1]);
        Assert.False(r.enabled);
    }

    sealed class MessageLog : Behaviour
    {
        public readonly List<string> got = new();
        /// <summary>
        /// Registered in the constructor, so the handler is in place as soon as the component is
        /// added. The name must match the eventName the tests set, or nothing is recorded.
        /// </summary>
        public MessageLog() => OnMessage("OnAnimDone", () => got.Add("OnAnimDone"));
    }
}
