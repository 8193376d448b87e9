/*
 * Tests three components that react to touch: a button that shrinks through two scale tweens, a
 * watcher that holds the tweens of a hidden object at their start, and a particle effect that
 * follows the finger. Button presses are sent straight to the object as OnPress messages, while
 * the effect gets its touches from the headless mouse through a UICamera. Frame and Run move time
 * on between the steps, and changes that must work at once are checked without a frame.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.GameScripts;

/// <summary>The press-shrinking button, the tween reset of hidden objects and the touch-follow effect.</summary>
public sealed class TouchScriptTests : AppTestBase
{
    /// <summary>
    /// The tweens go on before TweenButton, which sets them up while it is being added. The scale
    /// of 3 is there to show that the button resets it to one.
    /// </summary>
    static SceneObject ButtonWithTweens(int tweens)
    {
        var go = new SceneObject("button");
        go.transform.localScale = new Vector3(3, 3, 3);
        for (int i = 0; i < tweens; i++) go.AddComponent<TweenScale>();
        go.AddComponent<TweenButton>();
        return go;
    }

    /// <summary>
    /// Counts a frame as a sixtieth of a second, so 0.1 is about six frames.
    /// </summary>
    static void Run(float seconds)
    {
        for (float t = 0f; t < seconds; t += 1f / 60f) Frame();
    }

    [Fact]
    public void The_button_shrinks_while_pressed_and_grows_back_on_release()
    {
        var go = ButtonWithTweens(2);
        var tweens = go.GetComponents<TweenScale>();
        Assert.Equal(Vector3.one, go.transform.localScale);
        Assert.All(tweens, t => Assert.False(t.enabled));
        // The first tween is the way down and the second the way back, so their order on the
        // object matters.
        Assert.Equal((Vector3.one, new Vector3(0.85f, 0.85f, 0.85f), 0.25f), (tweens[0].from, tweens[0].to, tweens[0].duration));
        Assert.Equal((new Vector3(0.85f, 0.85f, 0.85f), Vector3.one), (tweens[1].from, tweens[1].to));

        go.SendMessage("OnPress", true);
        Run(0.1f);
        float mid = go.transform.localScale.x;
        // 0.1 and 0.2 seconds together exceed the tween's 0.25, so the shrinking has ended here,
        // while mid was read on the way.
        Run(0.2f);
        Assert.InRange(mid, 0.85f, 0.999f);
        Assert.Equal(0.85f, go.transform.localScale.x, 4);

        go.SendMessage("OnPress", false);
        Run(0.3f);
        Assert.Equal(1f, go.transform.localScale.x, 4);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_button_without_its_two_tweens_stays_as_it_is(int tweens)
    {
        var go = ButtonWithTweens(tweens);
        go.SendMessage("OnPress", true);
        Run(0.3f);
        // The scale began at 3, so the reset to one happens even without the two tweens. Only the
        // press has no effect.
        Assert.Equal(1f, go.transform.localScale.x, 4);
        Assert.Empty(Lines(LogType.Exception));
    }

    [Fact]
    public void A_disabled_button_ignores_presses()
    {
        var go = ButtonWithTweens(2);
        // Switched off after it was added, so the scale has already been reset and only the
        // reaction to the press is missing.
        go.GetComponent<TweenButton>()!.enabled = false;
        go.SendMessage("OnPress", true);
        Run(0.3f);
        Assert.Equal(1f, go.transform.localScale.x, 4);
    }

    /// <summary>
    /// Both tweens give two lines a frame, and the position tween alone gives one, as does an
    /// object with neither. Over the three frames that makes 6, 3 and 3.
    /// </summary>
    [Theory]
    [InlineData(true, true, 2)]
    [InlineData(false, true, 1)]
    [InlineData(false, false, 1)]
    public void A_hidden_object_has_its_tweens_held_at_the_start_and_is_logged_each_frame(bool scale, bool position, int linesPerFrame)
    {
        var sp = new SceneObject("popup");
        var ts = scale ? sp.AddComponent<TweenScale>() : null;
        if (ts != null) { ts.from = Vector3.one; ts.to = new Vector3(2, 2, 2); ts.duration = 1f; }
        var tp = position ? sp.AddComponent<TweenPosition>() : null;
        if (tp != null) { tp.from = Vector3.zero; tp.to = new Vector3(100, 0, 0); tp.duration = 1f; }
        // The watcher sits on an object of its own, so it keeps running while the popup is hidden.
        var watcher = new SceneObject("watcher").AddComponent<OnTweenFinish>();
        watcher.sp = sp;
        // Half of the one-second tweens, so that the return to factor 0 is a real change and not
        // the state they started in.
        Run(0.5f);
        Assert.DoesNotContain("aaaaaaa", Lines(LogType.Log));

        watcher.OnFinish();
        Assert.False(sp.activeSelf);
        for (int i = 0; i < 3; i++) Frame();

        Assert.Equal(3 * linesPerFrame, Lines(LogType.Log).Count(l => l == "aaaaaaa"));
        if (ts != null) { Assert.Equal(0f, ts.tweenFactor); Assert.Equal(Vector3.one, sp.transform.localScale); }
        if (tp != null) { Assert.Equal(0f, tp.tweenFactor); Assert.Equal(Vector3.zero, sp.transform.localPosition); }
    }

    sealed class EffectRig
    {
        public readonly PressEffect effect;
        public readonly NUIParticle particle, child;

        public EffectRig(string name)
        {
            var root = new SceneObject(name + " root");
            var go = UITools.AddChild(root, name);
            particle = go.AddComponent<NUIParticle>();
            // A second particle system below the first shows that starting and stopping reach the
            // children too.
            child = UITools.AddChild(go, "sparks").AddComponent<NUIParticle>();
            effect = go.AddComponent<PressEffect>();
            effect.pressPartical = particle;
        }
    }

    static Camera UiCamera()
    {
        var camObj = new SceneObject("ui camera");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographic = true;
        // The orthographic size is half the visible height, so 360 matches a screen 720 pixels
        // high.
        cam.orthographicSize = 360f;   // world units are screen pixels, the origin at the centre
        camObj.AddComponent<UICamera>();
        return cam;
    }

    [Fact]
    public void The_effect_follows_the_finger_and_plays_only_while_it_is_down()
    {
        var cam = UiCamera();
        var rig = new EffectRig("press");
        Frame();
        Assert.Same(cam, rig.effect.cam);
        Assert.Same(rig.effect.transform, rig.effect.pressTrans);
        Assert.False(rig.particle.isPlaying);

        _platform.mousePosition = new Vector2(960, 540);   // three quarters across a 1280 x 720 screen
        _platform.SetMouseButton(0, true);
        Frame();
        Assert.True(rig.particle.isPlaying);
        Assert.True(rig.child.isPlaying);
        var p = rig.effect.transform.position;
        // Measured from the screen's centre: 960 - 640 = 320 and 540 - 360 = 180.
        Assert.Equal(320f, p.x, 2);
        Assert.Equal(180f, p.y, 2);

        _platform.mousePosition = new Vector2(640, 360);
        Frame();
        Assert.Equal(0f, rig.effect.transform.position.x, 2);

        _platform.SetMouseButton(0, false);
        Frame();   // the touch ends in this frame
        Frame();
        Assert.False(rig.particle.isPlaying);
        Assert.False(rig.child.isPlaying);
    }

    [Fact]
    public void Without_a_camera_the_effect_sits_at_the_touch_in_screen_pixels()
    {
        new SceneObject("events").AddComponent<UICamera>();
        var rig = new EffectRig("press");
        rig.effect.transform.position = new Vector3(0, 0, 5);
        _platform.mousePosition = new Vector2(300, 200);
        _platform.SetMouseButton(0, true);
        Frame();
        Assert.True(rig.effect.cam == null);
        // Only x and y come from the touch; the z of 5 is kept.
        Assert.Equal(new Vector3(300, 200, 5), rig.effect.transform.position);
        Assert.True(rig.particle.isPlaying);
    }

    [Fact]
    public void Disabling_the_effect_stops_its_particles()
    {
        UiCamera();
        var rig = new EffectRig("press");
        _platform.SetMouseButton(0, true);
        Frame();
        Assert.True(rig.particle.isPlaying);
        // No frame follows and the button is still down, so stopping the particles is the work of
        // the disabling itself.
        rig.effect.enabled = false;
        Assert.False(rig.particle.isPlaying);
        Assert.False(rig.child.isPlaying);
    }

    [Fact]
    public void Only_the_first_effect_outlives_a_scene_load()
    {
        UiCamera();
        var first = new EffectRig("first");
        Frame();
        var second = new EffectRig("second");
        Frame();
        SceneManager.LoadScene("next");
        Frame();

        Assert.True(first.effect != null, "the first effect is kept across scene loads");
        Assert.True(second.effect == null, "a later one goes with its scene");
        // Made after a scene load, to show that the first effect still holds its place and a
        // newcomer is not kept.
        var third = new EffectRig("third");
        Frame();
        SceneManager.LoadScene("after");
        Frame();
        Assert.True(first.effect != null);
        Assert.True(third.effect == null);
    }
}
