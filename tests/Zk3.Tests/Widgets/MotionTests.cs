/*
 * Steps a headless engine by hand and checks where kicks, springs, whirls and bindings leave their
 * objects. Each test creates scene objects, starts a behaviour and advances it through
 * Engine.Step, directly or by way of Frames, so the frame times are chosen to make the expected
 * numbers easy to work out. The engine and the graphics backend are static state, which the
 * constructor sets anew.
 */
using Orix.Engine;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>The small motion behaviours.</summary>
[Collection(AppCollection.Name)]
public class MotionTests
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this runs before every one; tests of one
    /// collection don't run in parallel, which keeps them from stepping the static engine together.
    /// </summary>
    public MotionTests()
    {
        Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
    }

    static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    [Fact]
    public void A_kick_swings_about_the_origin_with_shrinking_amplitude_and_snaps_back()
    {
        var o = new SceneObject("Kicked");
        o.transform.localPosition = new Vector3(5, 0, 0);
        var a = ActiveAnima.Begin(o, new Vector3(100, 0, 0), ActiveAnima.Style.Move)!;
        var xs = new List<float>();
        // Allows at most 10 seconds of frames, and ends sooner once the kick disables itself.
        for (int i = 0; i < 600 && a.enabled; i++)
        {
            Engine.Step(1f / 60f);
            xs.Add(o.transform.localPosition.x);
        }
        Assert.False(a.enabled);
        Assert.Equal(new Vector3(5, 0, 0), o.transform.localPosition);
        Assert.True(xs.Max() > 10f && xs.Min() < 0f);          // it swung to both sides
        float firstPeak = xs.Take(30).Max() - 5f;
        // Looks past the first second. If the kick ended sooner, the default 5, its rest position,
        // makes the later peak 0.
        float laterPeak = xs.Skip(60).DefaultIfEmpty(5f).Max() - 5f;
        Assert.True(laterPeak < firstPeak);
        Assert.False(ActiveAnima.IsPlaying(o));
    }

    [Fact]
    public void A_long_frame_is_stepped_as_40_ms()
    {
        var o = new SceneObject("Kicked");
        ActiveAnima.Begin(o, new Vector3(100, 0, 0), ActiveAnima.Style.Move);
        // The displacement starts at 0, so the spring adds no pull and velocity alone moves the
        // object; a full 0.1 s would give 10 instead of 4.
        Engine.Step(0.1f);
        // velocity 100 - (0 * 128) * 0.04, moved by 100 * 0.04
        Assert.Equal(4f, o.transform.localPosition.x, 3);
    }

    [Fact]
    public void A_looping_kick_counts_as_playing_while_it_rests_and_kicks_again()
    {
        var o = new SceneObject("Kicked");
        var a = ActiveAnima.Begin(o, new Vector3(0, 0, 200), ActiveAnima.Style.Rotate, loop: 0.5f)!;
        Frames(240);
        Assert.True(ActiveAnima.IsPlaying(o));
        Assert.True(a.enabled);
        bool moved = false;
        for (int i = 0; i < 120; i++)
        {
            Engine.Step(1f / 60f);
            moved |= a.velocity != Vector3.zero;
        }
        Assert.True(moved);
        ActiveAnima.Remove(o);
        Engine.Step(0.016f);
        Assert.Null(o.GetComponent<ActiveAnima>());
        Assert.Equal(Vector3.zero, o.transform.localEulerAngles);
    }

    [Fact]
    public void A_spring_value_steps_by_whole_milliseconds_and_lands_exactly()
    {
        var o = new SceneObject("Spring");
        var seen = new List<float>();
        bool finished = false;
        var s = SpringValue.Begin(o, 0f, 100f, 10f, v => seen.Add(v.Value), _ => finished = true)!;
        Engine.Step(0.016f);
        // Each millisecond closes 1% of the remaining gap: 100 * (1 - 0.99^16) = 14.85. A smooth
        // exponential over 16 ms would give 14.79.
        Assert.Equal(14.85f, seen[0], 2);
        Frames(300);
        Assert.True(finished);
        Assert.Equal(100f, s.Value);
        Assert.False(s.enabled);
    }

    [Fact]
    public void A_spring_from_its_target_finishes_in_its_first_frame()
    {
        var o = new SceneObject("Spring");
        // Counts calls, so that finishing again in the second step fails the test.
        int finished = 0;
        SpringValue.Begin(o, 3f, 3f, 10f, null, _ => finished++);
        Engine.Step(0.016f);
        Engine.Step(0.016f);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Whirling_waits_its_delay_turns_for_its_time_then_stands()
    {
        var o = new SceneObject("Wheel");
        var w = Whirling.Begin(o, new Vector3(0, 0, 1), 45f, 2f, 1f)!;
        // 0.125 is exact in binary, so 8 frames make up the 1 s delay without rounding. The next
        // 16 last 2 s and turn 45 * 2 = 90 degrees; the last 16 must add nothing.
        Frames(8, 0.125f);
        Assert.Equal(0f, o.transform.localEulerAngles.z, 3);
        Frames(16, 0.125f);
        Assert.Equal(90f, o.transform.localEulerAngles.z, 1);
        Frames(16, 0.125f);
        Assert.Equal(90f, o.transform.localEulerAngles.z, 1);
        Assert.True(w.play);
    }

    [Fact]
    public void Bindings_follow_their_target_and_one_without_a_target_stays_off()
    {
        var target = new SceneObject("Target");
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(10, 0, 0);
        var follower = new SceneObject("Follower");
        follower.transform.SetParent(parent.transform, false);
        // Kept inactive until the binding has its target, since a binding without one gets
        // disabled, as the lone object below shows.
        follower.SetActive(false);
        var bind = follower.AddComponent<BindPosition>();
        bind.target = target.transform;
        bind.dev = new Vector3(0, 2, 0);
        follower.SetActive(true);
        target.transform.position = new Vector3(1, 1, 0);
        Engine.Step(0.016f);
        // Target (1, 1, 0) plus dev (0, 2, 0) in world space; the parent's x of 10 must not be
        // added.
        Assert.Equal(new Vector3(1, 3, 0), follower.transform.position);

        var lone = new SceneObject("Lone");
        lone.transform.position = new Vector3(7, 7, 7);
        var unbound = lone.AddComponent<BindLocalPosition>();
        Engine.Step(0.016f);
        Assert.False(unbound.enabled);
        Assert.Equal(new Vector3(7, 7, 7), lone.transform.position);

        var locked = new SceneObject("Locked");
        locked.transform.SetParent(parent.transform, false);
        locked.AddComponent<LockEulerAngles>().eulerAngles = new Vector3(0, 0, 30);
        // Turned after the lock is set, so the step must hold the child's world angle at 30
        // against the parent's 50.
        parent.transform.eulerAngles = new Vector3(0, 0, 50);
        Engine.Step(0.016f);
        Assert.Equal(30f, locked.transform.eulerAngles.z, 2);
    }
}
