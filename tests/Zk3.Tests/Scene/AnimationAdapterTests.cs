/*
 * Drives a UITweenerAdapter over a TweenScale and checks the flags, the scale and the callbacks
 * that result. Make builds the pair and publishes the adapter to Lua as anim, so a test can steer
 * it by script or straight from C#. Tests advance time with Engine.Step, and steps times length
 * decide whether a play has ended: 20 steps of 0.05 make 1 second, well past the default duration
 * of 0.5.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.Scene;

/// <summary>The animation front: flags and time-out on the base, and the tweener form's plays, stops and callbacks.</summary>
public class AnimationAdapterTests : SceneTestBase
{
    (UITweenerAdapter adapter, TweenScale tween) Make(float duration = 0.5f)
    {
        var o = new SceneObject("Anim");
        var tween = o.AddComponent<TweenScale>();
        tween.from = new Vector3(0.5f, 0.5f, 1f);
        tween.to = Vector3.one;
        tween.duration = duration;
        // The tween starts disabled so that it waits for the adapter's play instead of running in
        // the first step.
        tween.enabled = false;
        var adapter = o.AddComponent<UITweenerAdapter>();
        _lua.SetGlobal("anim", adapter);
        return (adapter, tween);
    }

    [Fact]
    public void A_new_adapter_allows_both_directions_and_clamps_its_time_out_from_the_script_side()
    {
        Make();
        Assert.Equal("true true false false 5", Eval("table.concat({ tostring(anim.canForward), tostring(anim.canReverse), tostring(anim.playActive), tostring(anim.reverseInactive), anim.timeout }, ' ')"));
        Run("anim.timeout = 0.2");
        // Values under 1 are raised to 1, so 0.2 reads back as 1, while 7.5 below is kept.
        Assert.Equal(1.0, Eval("anim.timeout"));
        Run("anim.timeout = 7.5 anim.canReverse = false");
        Assert.Equal("7.5 true false", Eval("table.concat({ anim.timeout, tostring(anim.canForward), tostring(anim.canReverse) }, ' ')"));
        Assert.Equal(false, Eval("anim:IsPlaying(3) or anim:IsPause('x') or anim.isPlaying"));
        Run("anim:Play(0, true)");                      // the per-part forms do nothing here
        Assert.Equal(false, Eval("anim.isPlaying"));
    }

    [Fact]
    public void A_forward_play_runs_to_its_end_and_a_reverse_play_switches_the_object_off()
    {
        var (adapter, tween) = Make();
        Run("finished = {} anim.onFinished = function(a) finished[#finished + 1] = tostring(a.isForward) end anim.reverseInactive = true");
        Run("anim:Play()");
        Assert.Equal(true, Eval("anim.isPlaying"));
        for (int i = 0; i < 20; i++) Engine.Step(0.05f);
        Assert.Equal(Vector3.one, adapter.transform.localScale);
        Assert.False(adapter.isPlaying);
        Run("anim:PlayReverse()");
        for (int i = 0; i < 20; i++) Engine.Step(0.05f);
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), adapter.transform.localScale);
        // reverseInactive was set before the plays, yet the forward play left the object active
        // enough to run this one; only the reverse end switches it off.
        Assert.False(adapter.sceneObject.activeSelf);
        Assert.Equal("true|false", Eval("table.concat(finished, '|')"));
    }

    [Fact]
    public void A_play_that_cannot_start_still_finishes_and_a_pause_holds_then_goes_on()
    {
        var (adapter, _) = Make();
        int finished = 0;
        adapter.onFinished = _ => finished++;
        adapter.canForward = false;
        adapter.Play();
        // The refused play reports its end at once, before any step, so code waiting on onFinished
        // still goes on.
        Assert.Equal(1, finished);
        Assert.False(adapter.isPlaying);
        adapter.canForward = true;
        adapter.Play();
        Engine.Step(0.05f);
        Engine.Step(0.1f);
        adapter.Pause();
        var held = adapter.transform.localScale;
        // Ten steps of 0.05 cover the full 0.5 duration, so a tween that was not held would have
        // reached its end scale here.
        for (int i = 0; i < 10; i++) Engine.Step(0.05f);
        // A paused play still counts as playing.
        Assert.True(adapter.isPause && adapter.isPlaying);
        Assert.Equal(held, adapter.transform.localScale);
        adapter.Play();
        for (int i = 0; i < 20; i++) Engine.Step(0.05f);
        // One call came from the refused play and one from the resumed play; the pause itself adds
        // none.
        Assert.Equal(2, finished);
        Assert.Equal(Vector3.one, adapter.transform.localScale);
    }

    [Fact]
    public void The_time_out_only_changes_what_isPlaying_reports()
    {
        var (adapter, _) = Make(duration: 3f);
        adapter.timeout = 1f;
        int finished = 0;
        adapter.onFinished = _ => finished++;
        adapter.Play();
        // 30 steps make 1.5 seconds: past the time-out of 1 but short of the duration of 3, so
        // isPlaying turns false while the tween is still moving.
        for (int i = 0; i < 30; i++) Engine.Step(0.05f);
        Assert.False(adapter.isPlaying);
        Assert.Equal(0, finished);
        // 50 more steps bring the total to 4 seconds, past the duration, and only then does the
        // finish callback come.
        for (int i = 0; i < 50; i++) Engine.Step(0.05f);
        Assert.Equal(1, finished);
        Assert.Equal(Vector3.one, adapter.transform.localScale);
        adapter.Reset();
        Assert.Equal(new Vector3(0.5f, 0.5f, 1f), adapter.transform.localScale);
    }
}
