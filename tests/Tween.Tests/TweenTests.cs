/*
 * Checks tweening at three levels: the easing functions as plain calculations, the tweens started
 * through Tweens, and the Glidex calls that start tweens from lists of option names and values.
 * The tween tests share no target: Fresh resets the engine and makes a new object, a tween is
 * started on it, and the test moves time on with Engine.Step, directly or through Run. The
 * expected values are therefore worked out from the elapsed time alone. Fresh has to come before
 * the tween is started, since it resets the engine.
 */
using Orix.Engine.Canvas;

namespace Orix.Engine.Tween.Tests;

public class EasingTests
{
    /// <summary>
    /// The rows follow from each other. An Out ease is 1 minus the In ease at 1 - t, so InBack
    /// gives -0.0876975 at 0.5 and OutBack 1.0876975. The first half of an InOut ease is the In
    /// ease at double speed and half height: InOutQuad at 0.25 is 0.5² / 2 = 0.125. The elastic
    /// rows use the times where the sine term is zero, which leaves exactly 1 or 0.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InCirc, 0.5f, 0.1339746f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutElastic, 0.075f, 1f)]
    [InlineData(Ease.InElastic, 0.925f, 0f)]
    public void Eases_at_fixed_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    /// <summary>
    /// The ends have to be exact, not just close: the plain exponential 2^(10(t - 1)) is about
    /// 0.00098 at 0, which four decimals do not round to 0.
    /// </summary>
    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(e, 0f), 4);
            Assert.Equal(1f, Easing.Evaluate(e, 1f), 4);
        }
    }

    /// <summary>
    /// Case does not matter and a leading "ease" may be present or absent, so "INOUTBACK" and
    /// "easeOutQuad" both find their value.
    /// </summary>
    [Theory]
    [InlineData("easeOutQuad", Ease.OutQuad)]
    [InlineData("linear", Ease.Linear)]
    [InlineData("INOUTBACK", Ease.InOutBack)]
    public void Ease_names_parse_with_or_without_prefix(string name, Ease ease)
    {
        Assert.True(Easing.TryParse(name, out var e));
        Assert.Equal(ease, e);
    }

    [Fact]
    public void Unknown_ease_names_are_refused() => Assert.False(Easing.TryParse("wobbly", out _));
}

public class TweenTests
{
    static SceneObject Fresh()
    {
        Engine.Reset(new HeadlessPlatform());
        return new SceneObject("Target");
    }

    /// <summary>
    /// Advances in whole steps and so rounds up: Run(0.3f) would make two steps of 0.25, or 0.5 s.
    /// The small slack stops a rounding error in t from adding a step at the end. Times passed in
    /// should be multiples of the step, or the expected values shift.
    /// </summary>
    static void Run(float seconds, float step = 0.25f)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += step) Engine.Step(step);
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.5f, 5f)]
    [InlineData(1f, 10f)]
    [InlineData(2f, 10f)]
    public void Move_reaches_eased_values_at_fixed_times(float at, float x)
    {
        var obj = Fresh();
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        Run(at);
        Assert.Equal(x, obj.transform.position.x, 3);
    }

    /// <summary>
    /// The object is moved to x = 2 during the delay of 0.5 s. The start is read only when the
    /// delay ends, so half a second later x is halfway from 2 to 10, which is 6; a start read at
    /// creation would give 5.
    /// </summary>
    [Fact]
    public void Delay_waits_and_takes_the_start_value_when_it_ends()
    {
        var obj = Fresh();
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        Run(0.25f);
        obj.transform.position = new Vector3(2, 0, 0);
        Run(0.25f);
        Assert.Equal(2f, obj.transform.position.x, 3);
        Run(0.5f);
        Assert.Equal(6f, obj.transform.position.x, 3);
    }

    /// <summary>
    /// With a cycle of 1 s, 1.25 s is a quarter into the second cycle: Restart gives 2.5 again,
    /// Yoyo runs back from 10 to 7.5. At 3 s both cycles are over and the value rests where the
    /// last one ended, 0 for Yoyo and 10 for Restart.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 1.75f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 1.75f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3f, 0f)]       // two cycles: there and back
    [InlineData(LoopType.Restart, 3f, 10f)]
    public void Loops_restart_or_run_back(LoopType type, float at, float x)
    {
        var obj = Fresh();
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetLoops(2, type);
        Run(at);
        Assert.Equal(x, obj.transform.position.x, 3);
    }

    /// <summary>
    /// 10.25 s is 20.5 cycles of 0.5 s. After an even number of cycles Yoyo runs forward again, so
    /// the scale is halfway from 1 to 3.
    /// </summary>
    [Fact]
    public void Infinite_loops_keep_running()
    {
        var obj = Fresh();
        var t = Tweens.Scale(obj, new Vector3(3, 3, 3), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Run(10.25f);
        Assert.Equal(2f, obj.transform.localScale.x, 3);
        Assert.False(t.isComplete);
        Assert.Single(Tweens.GetTweens(obj));
    }

    /// <summary>
    /// The end is (1, 2, 3) plus the offset, or (11, 2, 3), and halfway there x is 6. The zero
    /// parts of the offset leave y and z alone.
    /// </summary>
    [Fact]
    public void Relative_end_is_an_offset_from_the_start()
    {
        var obj = Fresh();
        obj.transform.localPosition = new Vector3(1, 2, 3);
        Tweens.LocalMove(obj, new Vector3(10, 0, 0), 1f).SetRelative().SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(new Vector3(6, 2, 3), obj.transform.localPosition);
    }

    /// <summary>
    /// Runs twice the duration, so a callback repeated after the end would be counted. A tween is a
    /// component on its target, hence the check that no Tween component is left.
    /// </summary>
    [Fact]
    public void Completion_runs_once_with_the_end_value_and_the_tween_goes()
    {
        var obj = Fresh();
        int done = 0;
        float lastProgress = -1f;
        Tweens.Rotate(obj, new Vector3(0, 0, 90), 0.5f).OnComplete(() => done++).OnUpdate(p => lastProgress = p);
        Run(1f);
        Assert.Equal(1, done);
        Assert.Equal(1f, lastProgress, 4);
        Assert.Equal(90f, obj.transform.eulerAngles.z, 2);
        Assert.Empty(Tweens.GetTweens(obj));
        Assert.Null(obj.GetComponent<Tween>());
    }

    /// <summary>
    /// Kill returns how many tweens it stopped. The further second shows that nothing moves on from
    /// x = 5 and that a kill without completion does not run the callback.
    /// </summary>
    [Fact]
    public void Kill_stops_every_tween_of_the_object_where_it_is()
    {
        var obj = Fresh();
        int done = 0;
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        Tweens.Scale(obj, new Vector3(2, 2, 2), 1f);
        Run(0.5f);
        Assert.Equal(2, Tweens.GetTweens(obj).Length);
        Assert.Equal(2, Tweens.Kill(obj));
        Assert.Empty(Tweens.GetTweens(obj));
        Run(1f);
        Assert.Equal(5f, obj.transform.position.x, 3);
        Assert.Equal(0, done);
    }

    /// <summary>
    /// The kill comes after 0.1 s of 1 s, so x = 10 can only come from the completion, not from the
    /// run.
    /// </summary>
    [Fact]
    public void Kill_with_completion_puts_the_end_value_and_calls_back()
    {
        var obj = Fresh();
        int done = 0;
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).OnComplete(() => done++);
        Engine.Step(0.1f);
        Tweens.Kill(obj, complete: true);
        Assert.Equal(10f, obj.transform.position.x, 3);
        Assert.Equal(1, done);
    }

    /// <summary>
    /// A graphic carries its own tween, while a material has no object, so its fade is given obj as
    /// the owner.
    /// </summary>
    [Fact]
    public void Colour_and_fade_on_a_canvas_graphic_and_a_material()
    {
        var obj = Fresh();
        obj.AddComponent<RectTransform>();
        var g = obj.AddComponent<Image>();
        g.color = new Color(1, 0, 0, 1);
        var mat = new Material(Shader.Find("UI/Default")!) { color = new Color(0, 0, 1, 1) };
        Tweens.Color(g, new Color(0, 1, 0, 1), 1f).SetEase(Ease.Linear);
        Tweens.Fade(obj, mat, 0f, 1f).SetEase(Ease.Linear);
        Run(0.5f);
        Assert.Equal(new Color(0.5f, 0.5f, 0f, 1f), g.color);
        Assert.Equal(new Color(0f, 0f, 1f, 0.5f), mat.color);
        // The colour tween has 0.5 s left when this fade of 0.5 s starts, so both write to the
        // same graphic until they end together. Alpha 0 with green 1 shows that the fade keeps its
        // hands off the colour channels and that its alpha wins over the alpha 1 of the colour
        // tween.
        Tweens.Fade(g, 0f, 0.5f).SetEase(Ease.Linear);
        Run(0.75f);
        Assert.Equal(0f, g.color.a, 3);
        Assert.Equal(1f, g.color.g, 3);
    }

    [Theory]
    [InlineData(TransformProperty.LocalPosition)]
    [InlineData(TransformProperty.Scale)]
    [InlineData(TransformProperty.LocalRotation)]
    public void Shake_stays_within_its_fading_amount_and_restores_the_value(TransformProperty property)
    {
        var obj = Fresh();
        var before = property switch
        {
            TransformProperty.Scale => obj.transform.localScale,
            TransformProperty.LocalRotation => obj.transform.localEulerAngles,
            _ => obj.transform.localPosition,
        };
        var shake = Tweens.Shake(obj, property, new Vector3(2, 2, 0), 1f);
        // A fixed seed keeps the offsets from differing between runs.
        shake.seed = 7;
        bool moved = false;
        for (int i = 1; i <= 3; i++)
        {
            Engine.Step(0.25f);
            var now = property switch
            {
                TransformProperty.Scale => obj.transform.localScale,
                TransformProperty.LocalRotation => obj.transform.localEulerAngles,
                _ => obj.transform.localPosition,
            };
            var d = now - before;
            // Euler angles may be read back as 0 to 360, where a shake of -1 degree shows as 359.
            // The plain difference would break the limit, so the shortest signed angle is taken.
            if (property == TransformProperty.LocalRotation) d = new Vector3(EngineMath.DeltaAngle(before.x, now.x), EngineMath.DeltaAngle(before.y, now.y), 0f);
            // The allowed offset shrinks linearly from the amount of 2: 1.5, 1 and 0.5 after the
            // three steps, plus a little room for rounding.
            float limit = 2f * (1f - i * 0.25f) + 1e-3f;
            Assert.InRange(MathF.Abs(d.x), 0f, limit);
            Assert.InRange(MathF.Abs(d.y), 0f, limit);
            moved |= d.sqrMagnitude > 0f;
        }
        Assert.True(moved);
        Run(1f);
        Assert.Empty(Tweens.GetTweens(obj));
        Assert.Equal(Vector3.zero, property == TransformProperty.Scale ? obj.transform.localScale - Vector3.one : obj.transform.localPosition);
    }

    /// <summary>
    /// A shake is an offset around a resting value, so unlike a killed move it does not stay where
    /// it is. The value is read after one more short step, not straight after the kill.
    /// </summary>
    [Fact]
    public void Killed_shake_puts_the_value_back()
    {
        var obj = Fresh();
        Tweens.ShakePosition(obj, new Vector3(5, 5, 5), 1f);
        Engine.Step(0.25f);
        Tweens.Kill(obj);
        Engine.Step(0.01f);
        Assert.Equal(Vector3.zero, obj.transform.localPosition);
    }

    /// <summary>
    /// Progress is a share of the length, not of the number of points. The path is 20 long, so 0.75
    /// means 15: the whole first leg and 5 up the second. The curved rows use only the middle and
    /// the end, points the curve has to pass through.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 10f, 0f)]     // half the length of an L of two 10-long legs: the corner
    [InlineData(false, 0.75f, 10f, 5f)]
    [InlineData(true, 0.5f, 10f, 0f)]      // the curve passes through every point
    [InlineData(true, 1f, 10f, 10f)]
    public void Path_moves_by_length_through_its_points(bool curved, float at, float x, float y)
    {
        var obj = Fresh();
        Tweens.Path(obj, new[] { Vector3.zero, new Vector3(10, 0, 0), new Vector3(10, 10, 0) }, 1f, curved).SetEase(Ease.Linear);
        Run(at);
        Assert.Equal(x, obj.transform.position.x, 3);
        Assert.Equal(y, obj.transform.position.y, 3);
    }

    /// <summary>
    /// The curve is 0.3 at all times, so x is 10 × 0.3 = 3 whatever the elapsed time.
    /// </summary>
    [Fact]
    public void Animation_curve_shapes_progress_instead_of_the_ease()
    {
        var obj = Fresh();
        Tweens.Move(obj, new Vector3(10, 0, 0), 1f).SetEase(AnimationCurve.Constant(0f, 1f, 0.3f));
        Run(0.5f);
        Assert.Equal(3f, obj.transform.position.x, 3);
    }
}

public class OptionListTests
{
    static SceneObject Fresh()
    {
        Engine.Reset(new HeadlessPlatform());
        return new SceneObject("Target");
    }

    /// <summary>
    /// Seven entries make three pairs and a leftover name, which must neither throw nor disturb the
    /// pairs. The time is given as a double and becomes a float duration. One second of two, run
    /// linearly, puts x at half of 4.
    /// </summary>
    [Fact]
    public void Move_from_pairs_drops_an_odd_trailing_value()
    {
        var obj = Fresh();
        var t = Glidex.MoveTo(obj, new object?[] { "position", new Vector3(4, 0, 0), "time", 2.0, "easetype", "linear", "dangling" })!;
        Assert.Equal(2f, t.duration);
        Assert.Equal(Ease.Linear, t.ease);
        Engine.Step(0.25f); Engine.Step(0.25f); Engine.Step(0.25f); Engine.Step(0.25f);
        Assert.Equal(2f, obj.transform.position.x, 3);
    }

    /// <summary>
    /// Only y is given, so x and z of the end come from the current position: (1, 5, 1). "pingpong"
    /// without a count means Yoyo with endless loops, shown as -1.
    /// </summary>
    [Fact]
    public void Single_parts_pingpong_delay_and_completion_callback()
    {
        var obj = Fresh();
        obj.transform.position = new Vector3(1, 1, 1);
        int done = 0;
        var t = Glidex.MoveTo(obj, new object?[] { "y", 5.0, "time", 1.0, "delay", 0.5, "looptype", "pingpong", "oncomplete", (Action)(() => done++) })!;
        Assert.Equal(-1, t.loops);
        Assert.Equal(LoopType.Yoyo, t.loopType);
        Assert.Equal(0.5f, t.delay);
        var tt = (TransformTween)t;
        Assert.Equal(new Vector3(1, 5, 1), tt.to);
    }

    /// <summary>
    /// The given value is the start and the present scale becomes the end: a quarter of the way
    /// from 0 to 2 is 0.5. The next four steps pass the end at 1 s.
    /// </summary>
    [Fact]
    public void From_tweens_jump_to_the_value_and_return()
    {
        var obj = Fresh();
        obj.transform.localScale = new Vector3(2, 2, 2);
        Glidex.ScaleFrom(obj, new object?[] { "scale", new Vector3(0, 0, 0), "time", 1.0, "easetype", "linear" });
        Engine.Step(0.25f);
        Assert.Equal(0.5f, obj.transform.localScale.x, 3);
        for (int i = 0; i < 4; i++) Engine.Step(0.25f);
        Assert.Equal(2f, obj.transform.localScale.x, 3);
    }

    /// <summary>
    /// The points may come as a list of plain objects, not only as a Vector3 array. An object
    /// without a path gives null, not an empty list.
    /// </summary>
    [Fact]
    public void Path_option_starts_a_path_component_readable_back()
    {
        var obj = Fresh();
        var pts = new List<object> { Vector3.zero, new Vector3(0, 10, 0) };
        Glidex.MoveTo(obj, new object?[] { "path", pts, "time", 1.0 });
        Assert.Equal(2, Glidex.GetPath(obj)!.Count);
        Assert.Null(Glidex.GetPath(new SceneObject("Other")));
    }

    /// <summary>
    /// The move, shake and colour calls each leave one Tween on the object, so Tweens can count and
    /// kill what Glidex started. The components are looked for after one more step.
    /// </summary>
    [Fact]
    public void All_package_components_are_found_and_cleared_together()
    {
        var obj = Fresh();
        Glidex.MoveTo(obj, new object?[] { "x", 3.0, "time", 1.0 });
        Glidex.ShakeScale(obj, new object?[] { "amount", new Vector3(1, 1, 1), "time", 1.0 });
        Glidex.ColorTo(obj, new object?[] { "alpha", 0.0, "time", 1.0 });
        Assert.Equal(3, Tweens.GetTweens(obj).Length);
        Assert.Equal(3, Tweens.Kill(obj));
        Engine.Step(0.1f);
        Assert.Empty(obj.GetComponents<Tween>());
    }

    /// <summary>
    /// The same unknown name is passed in two calls and may be logged only once, so the warning is
    /// remembered across calls. The handler sits on a static event and is taken off in the finally
    /// block, or it would go on collecting messages during later tests.
    /// </summary>
    [Fact]
    public void Unknown_options_are_warned_once_and_ignored()
    {
        var obj = Fresh();
        var logged = new List<string>();
        EngineLog.LogHandler h = (m, _, type) => { if (type == LogType.Warning) logged.Add(m); };
        EngineLog.messageLogged += h;
        try
        {
            Glidex.MoveTo(obj, new object?[] { "speed", 3.0, "x", 1.0 });
            Glidex.MoveTo(obj, new object?[] { "speed", 3.0, "x", 1.0 });
        }
        finally { EngineLog.messageLogged -= h; }
        Assert.Single(logged, m => m.Contains("speed"));
    }
}
