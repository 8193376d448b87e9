/*
 * Checks animation curves: how they interpolate between keys, what they return outside them, and
 * how the key list is kept. Expected values come from closed forms such as a straight line or
 * smoothstep, so a failure points at the evaluation. The editing tests rest on one rule: keys stay
 * sorted by time, no two share a time, and a refused change leaves the curve as it was.
 */
namespace Orix.Engine.Tests.Math;

public class CurveTests
{
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 20f)]
    [InlineData(0.25f, 12.5f)]
    [InlineData(0.5f, 15f)]
    public void Linear_curve_is_a_straight_line(float t, float expected) =>
        Near.Equal(expected, AnimationCurve.Linear(0f, 10f, 1f, 20f).Evaluate(t));

    /// <summary>
    /// The curve spans 2 seconds, so time 0.5 is t = 0.25 and gives 0.1875 - 0.03125 = 0.15625.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0.5f)]    // symmetric: halfway at the midpoint
    [InlineData(2f, 1f)]
    [InlineData(0.5f, 0.15625f)] // 3t^2 - 2t^3 at t = 0.25
    public void EaseInOut_is_smoothstep(float time, float expected) =>
        Near.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 2f, 1f).Evaluate(time));

    [Fact]
    public void Evaluate_returns_the_key_values_at_the_keys()
    {
        // The tangents differ on the two sides of the keys, so a curve that mixed them up could
        // still pass here: just the values at the keys are checked.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, 5f), new Keyframe(1f, -2f, 3f, -1f), new Keyframe(3f, 4f, 0f, 0f));
        Assert.Equal(1f, c.Evaluate(0f));
        Near.Equal(-2f, c.Evaluate(1f));
        Assert.Equal(4f, c.Evaluate(3f));
    }

    /// <summary>
    /// On this line the value is the time minus 1, and the span is 2. Loop takes 3.5 back to 1.5,
    /// giving 0.5; PingPong reflects 3.5 to 2.5, giving 1.5. At 5.5 PingPong has finished a full
    /// cycle of 4 and stands at 1.5 again.
    /// </summary>
    public static TheoryData<WrapMode, WrapMode, float, float> WrapCases => new()
    {
        // a line from (1, 0) to (3, 2)
        { WrapMode.ClampForever, WrapMode.ClampForever, -5f, 0f },
        { WrapMode.ClampForever, WrapMode.ClampForever, 10f, 2f },
        { WrapMode.Clamp, WrapMode.Once, 10f, 2f },
        { WrapMode.Loop, WrapMode.Loop, 3.5f, 0.5f },
        { WrapMode.Loop, WrapMode.Loop, 0.5f, 1.5f },     // before the start, wraps from the end
        { WrapMode.PingPong, WrapMode.PingPong, 3.5f, 1.5f },
        { WrapMode.PingPong, WrapMode.PingPong, 5.5f, 0.5f },
        { WrapMode.PingPong, WrapMode.PingPong, 0.5f, 0.5f },
        { WrapMode.ClampForever, WrapMode.Loop, 0f, 0f },  // pre and post are independent
        { WrapMode.Loop, WrapMode.ClampForever, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(WrapCases))]
    public void Wrap_modes_decide_outside_the_keys(WrapMode pre, WrapMode post, float time, float expected)
    {
        AnimationCurve c = AnimationCurve.Linear(1f, 0f, 3f, 2f);
        c.preWrapMode = pre;
        c.postWrapMode = post;
        Near.Equal(expected, c.Evaluate(time));
    }

    [Fact]
    public void Default_weights_give_the_same_shape_as_unweighted_keys()
    {
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(2f, 1f, -1f, 0f));
        Keyframe[] keys = plain.keys;
        // The mode is switched on but the weights keep their defaults, so the weighted evaluation
        // must reproduce the unweighted shape.
        keys[0].weightedMode = WeightedMode.Out;
        keys[1].weightedMode = WeightedMode.In;
        var weighted = new AnimationCurve(keys);
        // The step 0.125 is exact in binary, so the loop really reaches the end key at 2.
        for (float t = 0f; t <= 2f; t += 0.125f)
            Near.Equal(plain.Evaluate(t), weighted.Evaluate(t), 1e-4f);
    }

    [Fact]
    public void Heavy_weights_bend_the_segment_by_solving_for_x()
    {
        // Flat keys with full weights: the x curve lingers at both ends, so the value at t = 0.25
        // is far below the plain smoothstep value, yet the midpoint stays at half way.
        var a = new Keyframe(0f, 0f, 0f, 0f, 0f, 1f) { weightedMode = WeightedMode.Both };
        var b = new Keyframe(1f, 1f, 0f, 0f, 1f, 0f) { weightedMode = WeightedMode.Both };
        var c = new AnimationCurve(a, b);
        Near.Equal(0.5f, c.Evaluate(0.5f), 1e-3f);
        float quarter = c.Evaluate(0.25f);
        // Plain smoothstep gives 0.15625 here, so the weighted value has to lie below 0.13625.
        Assert.True(quarter < AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(0.25f) - 0.02f, $"got {quarter}");
        Assert.InRange(quarter, 0f, 0.5f);
    }

    [Fact]
    public void An_infinite_tangent_holds_the_value_like_a_step()
    {
        // The infinite outgoing tangent on the first key holds 1 right up to the next key's time,
        // where the value jumps to 5.
        var c = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, c.Evaluate(0.99f));
        Assert.Equal(5f, c.Evaluate(1f));
    }

    [Fact]
    public void AddKey_keeps_keys_sorted_and_refuses_duplicates()
    {
        var c = new AnimationCurve();
        // AddKey returns the index at which the key lands: time 0 goes in front of time 2, and
        // time 1 goes between them. A time already present, or NaN, which has no place in an
        // order, gives -1.
        Assert.Equal(0, c.AddKey(2f, 20f));
        Assert.Equal(0, c.AddKey(0f, 0f));
        Assert.Equal(1, c.AddKey(1f, 10f));
        Assert.Equal(-1, c.AddKey(1f, 99f));
        Assert.Equal(-1, c.AddKey(float.NaN, 1f));
        Assert.Equal(new[] { 0f, 1f, 2f }, c.keys.Select(k => k.time));
        // The refused duplicate must not have overwritten the value with 99.
        Assert.Equal(10f, c[1].value);
    }

    [Fact]
    public void MoveKey_reorders_and_a_refused_move_changes_nothing()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 2f));
        // Moving the first key to time 5 puts it last, so its index changes from 0 to 2.
        Assert.Equal(2, c.MoveKey(0, new Keyframe(5f, 50f)));
        Assert.Equal(new[] { 1f, 2f, 5f }, c.keys.Select(k => k.time));
        Keyframe[] before = c.keys;
        // Time 2 already belongs to another key, so the move is refused.
        Assert.Equal(-1, c.MoveKey(0, new Keyframe(2f, 7f)));
        Assert.Equal(before, c.keys);
        c.RemoveKey(1);
        Assert.Equal(2, c.length);
        // Two keys remain, so index 2 is just past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => c.RemoveKey(2));
    }

    [Fact]
    public void Keys_setter_sorts_a_copy_and_refuses_bad_times()
    {
        var input = new[] { new Keyframe(3f, 3f), new Keyframe(1f, 1f) };
        var c = new AnimationCurve { keys = input };
        // This key ends up last in the curve with value 3; a shared array would show 100 instead.
        input[0].value = 100f;
        Assert.Equal(new[] { 1f, 3f }, c.keys.Select(k => k.value));
        var ex = Assert.Throws<ArgumentException>(() => c.keys = new[] { new Keyframe(float.NaN, 0f) });
        Assert.Contains("Key 0", ex.Message);
        // The failed assignment left the earlier two keys in place.
        Assert.Equal(2, c.length);
    }

    [Fact]
    public void Empty_and_single_key_curves()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        // A single key spans no time, so looping has no period to wrap by and must still return
        // the key's value.
        var one = new AnimationCurve(new Keyframe(1f, 7f)) { postWrapMode = WrapMode.Loop };
        Assert.Equal(7f, one.Evaluate(-2f));
        Assert.Equal(7f, one.Evaluate(9f));
        // Equal start and end times would make duplicate keys, so one key is left.
        Assert.Equal(1, AnimationCurve.Linear(2f, 3f, 2f, 8f).length);
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
    }
}
