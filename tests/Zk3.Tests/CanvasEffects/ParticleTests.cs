/*
 * Drives UIParticle and its ParticleCore through emission, playback, motion, mesh building,
 * texture packing and type conversions, comparing results with hand-worked numbers. Make adds a
 * widget to a fixture and lets it settle; StillShape then removes the spread of positions and
 * directions so that quads and velocities can be predicted. Time moves only through
 * EffectsFixture.Frame and Frames, while EffectsFixture.Build produces the mesh and, with it, the
 * sheet table that frame animation relies on. Emit adds particles directly, without Play, which
 * lets a test isolate a single particle.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.CanvasEffects;

public class ParticleTests
{
    static UIParticle Make(EffectsFixture f, Vector2? size = null)
    {
        var p = f.Add<UIParticle>(size ?? new Vector2(10, 10));
        // Playback starts only when a test calls Play, so particle counts come from that test's
        // own calls.
        p.playOnAwake = false;
        p.texture = EffectsFixture.Tex();
        EffectsFixture.Frames(2, 0f);     // the canvas takes the screen's size, the system sees where it now is
        return p;
    }

    // A still particle at the graphic's origin, heading up at start speed 1.
    static UIParticle StillShape(UIParticle p, float speed = 0f)
    {
        // A Box shape emits straight up, so the start velocity is (0, speed, 0); the default speed
        // of 0 leaves the particle where it was born.
        p.system.shape = new ParticleEmitShape { style = ParticleShapeStyle.Box };
        p.system.startSpeed = new ParticleFloat(speed);
        return p;
    }

    [Fact]
    public void Rate_emission_rounds_the_accumulated_count_half_to_even()
    {
        // Rounding half away from zero would give 3 in the first step. Two particles use up 0.2 s
        // of the 0.25 s, and the remaining 0.05 s joins the next step to make 0.30 s.
        var f = new EffectsFixture();
        var p = Make(f);
        p.system.startLifetime = new ParticleFloat(10f);
        p.Play(false);
        EffectsFixture.Frame(0.25f);     // 10 * 0.25 = 2.5 -> 2, 0.05 s left over
        Assert.Equal(2, p.particleCount);
        EffectsFixture.Frame(0.25f);     // 10 * 0.30 = 3
        Assert.Equal(5, p.particleCount);
    }

    [Fact]
    public void Bursts_fire_one_per_step_and_again_each_cycle()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        p.emissionRateConst = 0;
        // The lifetime outlasts the 1.25 s simulated here, so no death lowers the running count.
        p.system.startLifetime = new ParticleFloat(10f);
        p.system.burstsTime = new[] { 0f, 0.01f };
        p.system.burstsParticles = new[] { 5, 7 };
        p.Play(false);
        var counts = new List<int>();
        for (int i = 0; i < 10; i++)
        {
            EffectsFixture.Frame(0.125f);
            counts.Add(p.particleCount);
        }
        // Both burst times lie inside the first 0.125 s step, yet the second burst waits for step
        // two: 5, then 5 + 7 = 12. Eight steps fill one second, and the ninth and tenth repeat the
        // pair: 17, then 24.
        Assert.Equal(new[] { 5, 12, 12, 12, 12, 12, 12, 12, 17, 24 }, counts);
    }

    [Fact]
    public void Unpaired_burst_times_are_not_bursts()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        p.emissionRateConst = 0;
        p.system.burstsTime = new[] { 0f, 0f };
        // There are two times but one count, so only the first pair fires. The missing count is
        // neither an error nor a reuse of the 4.
        p.system.burstsParticles = new[] { 4 };
        p.Play(false);
        EffectsFixture.Frames(3, 0.125f);
        Assert.Equal(4, p.particleCount);
    }

    [Fact]
    public void Start_delay_freezes_live_particles_while_time_runs()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f), speed: 10f);
        p.emissionRateConst = 0;
        p.startDelay = 0.5f;
        p.Emit(3, false);
        p.Play(false);
        // ToArray takes the positions now; a lazy query would read the moved particles later and
        // compare them with themselves.
        var before = p.Particles.Select(x => x.position).ToArray();
        EffectsFixture.Frames(2, 0.25f);
        // Time has just reached the 0.5 s delay and both steps were still frozen. The next 0.25 s
        // step is the first to age the particles, from 1 to 0.75.
        Assert.Equal(0.5f, p.time);
        Assert.Equal(before, p.Particles.Select(x => x.position));
        Assert.All(p.Particles, x => Assert.Equal(1f, x.lifetime));
        EffectsFixture.Frame(0.25f);
        Assert.All(p.Particles, x => Assert.Equal(0.75f, x.lifetime));
        Assert.NotEqual(before, p.Particles.Select(x => x.position));
    }

    /// <summary>
    /// Each row holds a property name, a value outside its range and the limit it should land on.
    /// Values are floats so that int and float properties can share one table.
    /// </summary>
    public static TheoryData<string, float, float> Clamps => new()
    {
        { "duration", 0f, 0.1f },
        { "startDelay", -1f, 0f },
        { "maxParticles", -5f, 0f },
        { "emissionRateConst", -3f, 0f },
        { "limitVelocityDampen", 2f, 1f },
        { "tilesX", 0f, 1f },
        { "tilesY", -2f, 1f },
        { "cycles", 0f, 1f },
        { "angle", 120f, 90f },
        { "radius", 0f, 0.01f },
        { "length", -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Setters_clamp_their_values(string name, float value, float expected)
    {
        var f = new EffectsFixture();
        var p = Make(f);
        var shape = new ParticleEmitShape();
        // Angle, radius and length live on the emit shape; the other names are looked up on the
        // widget.
        object target = name is "angle" or "radius" or "length" ? shape : p;
        var prop = target.GetType().GetProperty(name)!;
        // Reflection does not convert a boxed float to int, so int properties need the cast before
        // SetValue.
        prop.SetValue(target, prop.PropertyType == typeof(int) ? (object)(int)value : value);
        Assert.Equal(expected, Convert.ToSingle(prop.GetValue(target)));
    }

    [Fact]
    public void Emit_is_capped_and_children_get_the_count_that_fitted()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        var child = EffectsFixture.Add<UIParticle>(p, "child", Vector2.zero, new Vector2(4, 4));
        var grandChild = EffectsFixture.Add<UIParticle>(child, "grand", Vector2.zero, new Vector2(4, 4));
        p.Emit(80, false);
        // With 80 alive and a cap of 100 only 20 of the 50 fit, and that 20, not the requested 50,
        // is what child and grandchild receive.
        p.Emit(50, true);
        Assert.Equal(100, p.particleCount);
        Assert.Equal(20, child.particleCount);
        Assert.Equal(20, grandChild.particleCount);
        p.maxParticles = 0;
        // The tree is emptied first so that the sum below counts only what Emit adds. With a cap
        // of 0 nothing fits in the parent, so the children get nothing either.
        p.Clear(true);
        p.Emit(10, true);
        Assert.Equal(0, p.particleCount + child.particleCount + grandChild.particleCount);
    }

    [Fact]
    public void Play_pause_stop_and_replay_keep_or_reset_the_run()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        var child = EffectsFixture.Add<UIParticle>(p, "child", Vector2.zero, new Vector2(4, 4));
        // The child is not built by Make, so it needs its own switch to keep it from starting
        // before Play(true).
        child.playOnAwake = false;
        p.Play(true);
        Assert.True(p.isPlaying && child.isPlaying);
        EffectsFixture.Frames(4, 0.25f);
        p.Pause(true);
        Assert.True(p.isPaused && !p.isPlaying && !p.isStopped);
        EffectsFixture.Frames(2, 0.25f);
        Assert.Equal(1f, p.time);                     // paused: no step at all
        // False limits the call to this widget, which is why the child is still paused two lines
        // on.
        p.Play(false);
        Assert.Equal(1f, p.time);                     // resumes where it was
        Assert.True(child.isPaused);
        p.Stop(true);
        Assert.True(p.isStopped && child.isStopped && p.time == 0f);
        Assert.True(p.particleCount > 0);             // stopping leaves live particles alone
        // A frame passes while stopped, to show that the clock stays at 0 and Play begins from
        // there.
        EffectsFixture.Frame(0.25f);
        p.Play(false);
        Assert.Equal(0f, p.time);
        EffectsFixture.Frame(0.25f);
        // The previous frame moved the clock to 0.25, so a time of 0 here comes from Replay, which
        // also leaves the widget playing.
        p.Replay(false);
        Assert.Equal(0f, p.time);
        Assert.True(p.isPlaying);
    }

    [Fact]
    public void A_particle_that_dies_in_a_step_is_drawn_once_more_then_removed()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.system.startLifetime = new ParticleFloat(0.5f);
        p.Emit(1, false);
        // Two 0.25 s steps bring the 0.5 s lifetime to exactly 0. The particle is still listed and
        // still yields its four vertices; removal comes in the next step.
        EffectsFixture.Frames(2, 0.25f);
        Assert.Equal(0f, p.Particles[0].lifetime);
        Assert.Equal(4, EffectsFixture.Build(p).Count);
        EffectsFixture.Frame(0.25f);
        Assert.Equal(0, p.particleCount);
    }

    [Fact]
    public void Billboard_quads_turn_by_the_particle_rotation_and_scale_by_its_size()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f, new Vector2(10, 20)));
        p.system.startRotation = new ParticleFloat(90f);
        p.system.startSize = new ParticleFloat(2f);
        p.Emit(1, false);
        var v = EffectsFixture.Build(p);
        // Size 2 makes the 10 by 20 graphic 20 by 40, with half extents 10 and 20. A clockwise
        // quarter turn maps (x, y) to (y, -x), so the lower left corner (-10, -20) lands on (-20,
        // 10).
        Assert.Equal("-20,10 20,10 20,-10 -20,-10", EffectsFixture.Positions(v));
        // Two triangles share the diagonal from vertex 0 to vertex 2.
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, EffectsFixture.Indices(p));
        // Turning the widget leaves the quad facing the screen.
        var rt = p.rectTransform;
        rt.localEulerAngles = new Vector3(0, 0, 30);
        // CheckMove takes in the new rotation without running a frame, so the particle does not
        // age or move between the two builds.
        p.system.CheckMove();
        // Vertices are local to the widget. Taking them through its transform and subtracting its
        // position leaves the quad as it appears on screen, which must match the unturned one.
        var onScreen = EffectsFixture.Build(p).Select(x => new UIVertex { position = rt.TransformPoint(x.position) - rt.position });
        Assert.Equal("-20,10 20,10 20,-10 -20,-10", EffectsFixture.Positions(onScreen));
    }

    [Fact]
    public void Stretched_quads_run_along_the_velocity_from_the_particle()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f, new Vector2(10, 4)), speed: 2f);
        p.isStretched = true;
        p.speedScale = 0.5f;
        p.Emit(1, false);
        // The quad begins at the particle instead of being centred on it. It is 4 across, the
        // widget's height, and 11 long, which matches the width 10 plus speed 2 times speedScale
        // 0.5.
        Assert.Equal("2,0 -2,0 -2,11 2,11", EffectsFixture.Positions(EffectsFixture.Build(p)));
        // The span gives access to the stored particle, so the write takes effect in place.
        // Without a velocity there is no direction to stretch along, and the quad collapses to a
        // point.
        p.system.ParticleSpan[0].velocity = Vector3.zero;
        Assert.Equal("0,0 0,0 0,0 0,0", EffectsFixture.Positions(EffectsFixture.Build(p)));
    }

    [Fact]
    public void Colour_is_particle_times_animated_times_graphic_colour()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.system.startColor = new ParticleColor(new Color(1f, 0.5f, 1f, 1f));
        p.color = new Color(0.5f, 1f, 1f, 0.5f);
        p.Emit(1, false);
        p.system.ParticleSpan[0].animatedColor = new Color(1f, 1f, 0f, 1f);
        var c = EffectsFixture.Build(p)[0].color;
        // Per channel: red 1 * 1 * 0.5, green 0.5 * 1 * 1, blue 1 * 0 * 1, alpha 1 * 1 * 0.5. A
        // half becomes 127.5 of 255 and rounds up to 128.
        Assert.Equal(new Color32(128, 128, 0, 128), c);
    }

    [Theory]
    [InlineData(0, "0,0.5 0,1 0.5,1 0.5,0.5")]
    [InlineData(3, "0.5,0 0.5,0.5 1,0.5 1,0")]
    public void Sheet_frames_run_left_to_right_from_the_top_row(int frame, string uvs)
    {
        // In a 2 by 2 sheet v grows upward, so frame 0 is the top left tile with v from 0.5 to 1,
        // and frame 3 is the bottom right one.
        var t = new ParticleUVTable();
        t.Build(UIFlip.Nothing, true, 2, 2, false, Matrix2D.zero);
        Assert.Equal(4, t.length);
        var corners = Enumerable.Range(0, 4).Select(k => t[frame, k]).Select(u => new UIVertex { uv0 = u });
        Assert.Equal(uvs, EffectsFixture.UVs(corners));
    }

    /// <summary>
    /// With four tiles, 5 wraps to 5 - 4 = 1 and 2.5 loses its fraction to give 2. A value of -1
    /// gives frame 0, not the last frame.
    /// </summary>
    [Theory]
    [InlineData(5f, 1)]
    [InlineData(-1f, 0)]
    [InlineData(2.5f, 2)]
    public void Frame_curve_values_wrap_into_the_sheet(float value, int frame)
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.hasFrameAnimation = true;
        p.tilesX = 2;
        p.tilesY = 2;
        p.system.frameOverLifeTime = new ParticleFloat(value);
        p.Emit(1, false);
        EffectsFixture.Build(p);            // the table is built with the mesh
        Assert.Equal(4, p.system.uvTable.length);
        EffectsFixture.Frame(0.1f);
        Assert.Equal(frame, p.Particles[0].animatedFrame);
    }

    [Fact]
    public void Swirl_stops_a_particle_at_its_centre()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        p.system.shape = null;             // random direction from the origin
        p.hasSwirl = true;
        p.Emit(1, false);
        // The particle leaves the emitter with a velocity, so the zeros after the step come from
        // the swirl and not from emission.
        Assert.NotEqual(Vector3.zero, p.Particles[0].velocity);
        EffectsFixture.Frame(0.1f);
        Assert.Equal(Vector3.zero, p.Particles[0].velocity);
        Assert.Equal(Vector3.zero, p.Particles[0].animatedVelocity);
    }

    [Fact]
    public void Limit_velocity_takes_hold_by_the_dampen_rate()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f), speed: 10f);
        p.hasLimitVelocityByLife = true;
        p.limitVelocityDampen = 0.5f;
        p.Emit(1, false);
        var seen = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            EffectsFixture.Frame(1f / 52f);
            seen.Add(MathF.Round(p.Particles[0].dampen, 4));
        }
        // Each step closes half of the remaining gap to 1: 0.5, then 0.5 + 0.25, then 0.75 +
        // 0.125.
        Assert.Equal(new[] { 0.5f, 0.75f, 0.875f }, seen);
        // Empty limit slots count as 0: the motion is pulled toward standing still, the stored velocity kept.
        Assert.Equal(10f, p.Particles[0].velocity.y, 4);
    }

    [Fact]
    public void A_zero_length_step_inherits_nothing_and_stays_finite()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        p.inheritVelocity = 1f;
        p.hasSwirl = true;
        p.swirlRadius = 100f;
        p.system.shape = new ParticleEmitShape { style = ParticleShapeStyle.Sphere, emitFrom = 3, radius = 5 };
        p.Emit(20, false);
        // Moving 30 units and then stepping by 0 s sets up a division by zero for the inherited
        // velocity, which is distance over time. The five particles emitted afterwards would carry
        // an infinity or NaN; the first twenty go through the swirl with the same empty step.
        p.rectTransform.anchoredPosition = new Vector2(30, 0);
        EffectsFixture.Frame(0f);
        p.Emit(5, false);
        Assert.All(p.Particles, x => Assert.True(float.IsFinite(x.velocity.x) && float.IsFinite(x.position.x) && float.IsFinite(x.animatedVelocity.x)));
    }

    [Fact]
    public void New_particles_inherit_the_last_frame_movement()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.inheritVelocity = 0.5f;
        // This frame settles the reference position, so the next one measures only the 10 unit
        // move.
        EffectsFixture.Frame(0.25f);
        p.rectTransform.anchoredPosition = new Vector2(10, 0);
        EffectsFixture.Frame(0.25f);
        // The reference point is the local position taken through the local-to-world map, so a move
        // of 10 counts twice: 0.5 * 20 / 0.25.
        p.Emit(1, false);
        Assert.Equal("40,0,0", EffectsFixture.P(p.Particles[0].velocity));
        // Inheritance uses the latest frame's movement only, so one frame at rest is enough to
        // bring it back to 0. The first particle is still alive at index 0, which puts the new one
        // at index 1.
        EffectsFixture.Frame(0.25f);          // standing still again
        p.Emit(1, false);
        Assert.Equal("0,0,0", EffectsFixture.P(p.Particles[1].velocity));
    }

    /// <summary>
    /// Each row pairs a shape and an emitFrom variant with a phrase. The phrase must match a switch
    /// arm in the test exactly, since an unknown one counts as a failure. The same number can mean
    /// different places: 0 is the origin for a sphere but the base disc for a cone.
    /// </summary>
    public static TheoryData<ParticleShapeStyle, byte, string> Shapes => new()
    {
        { ParticleShapeStyle.Sphere, 3, "inside r" },
        { ParticleShapeStyle.Sphere, 4, "on r" },
        { ParticleShapeStyle.Sphere, 0, "origin" },
        { ParticleShapeStyle.HemiSphere, 4, "on r, y >= 0" },
        { ParticleShapeStyle.Cone, 2, "on ring" },
        { ParticleShapeStyle.Cone, 0, "in disc" },
        { ParticleShapeStyle.Cone, 3, "in cone" },
        { ParticleShapeStyle.Cone, 4, "on cone" },
        { ParticleShapeStyle.Box, 0, "in box" },
        { ParticleShapeStyle.Box, 2, "on box face" },
        { ParticleShapeStyle.Ellipsoid, 4, "on ellipsoid" },
        { ParticleShapeStyle.Ellipsoid, 3, "in ellipsoid" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Shapes_place_particles_where_their_variant_says(ParticleShapeStyle style, byte from, string where)
    {
        // A fixed seed makes the 300 samples of each case repeat from run to run.
        ParticleRandom.InitState(7);
        var s = new ParticleEmitShape { style = style, emitFrom = from, radius = 2f, length = 3f, angle = 45f, box = new Vector3(2, 4, 6) };
        const float e = 1e-4f;
        for (int i = 0; i < 300; i++)
        {
            // Emit takes both vectors by reference, so they are reset for each sample and nothing
            // carries over from the last one.
            Vector3 v = default, q = default;
            s.Emit(ref v, ref q);
            Assert.True(v.magnitude is > 0.999f and < 1.001f, $"direction {v} is not a unit vector");
            // Distance from the vertical axis. At 45 degrees the cone widens by one unit per unit
            // of height, so its surface at height y has radius y + 2.
            float ring = MathF.Sqrt(q.x * q.x + q.z * q.z);
            // The box (2, 4, 6) gives semi-axes 1, 2 and 3. The sum is 1 on the ellipsoid's
            // surface and smaller inside.
            float ell = Sq(q.x / 1) + Sq(q.y / 2) + Sq(q.z / 3);
            bool ok = where switch
            {
                "inside r" => q.magnitude <= 2f + e,
                "on r" => MathF.Abs(q.magnitude - 2f) < e,
                "origin" => q == Vector3.zero,
                "on r, y >= 0" => MathF.Abs(q.magnitude - 2f) < e && q.y >= 0f && v.y >= 0f,
                "on ring" => MathF.Abs(ring - 2f) < e && q.y == 0f && v.y > 0f,
                "in disc" => ring <= 2f + e && q.y == 0f && v.y > 0f,
                "in cone" => q.y >= 0f && q.y <= 3f + e && ring <= q.y + 2f + e,
                "on cone" => q.y >= 0f && q.y <= 3f + e && MathF.Abs(ring - (q.y + 2f)) < 1e-3f,
                "in box" => MathF.Abs(q.x) <= 1f + e && MathF.Abs(q.y) <= 2f + e && MathF.Abs(q.z) <= 3f + e && v == Vector3.up,
                "on box face" => Near(MathF.Abs(q.x), 1f) || Near(MathF.Abs(q.y), 2f) || Near(MathF.Abs(q.z), 3f),
                "on ellipsoid" => MathF.Abs(ell - 1f) < 1e-3f,
                "in ellipsoid" => ell <= 1f + 1e-3f,
                _ => false,
            };
            Assert.True(ok, $"{style}/{from}: {q} is not {where}");
        }

        static float Sq(float x) => x * x;
        static bool Near(float a, float b) => MathF.Abs(a - b) < 1e-4f;
    }

    [Fact]
    public void Shape_rotation_and_centre_move_the_whole_shape()
    {
        var s = new ParticleEmitShape
        {
            style = ParticleShapeStyle.Box, box = Vector3.zero,
            rotation = Quaternion.Euler(0, 0, 90), center = new Vector3(5, 0, 0),
        };
        Vector3 v = default, q = default;
        s.Emit(ref v, ref q);
        // An empty box emits at its own origin, which the rotation leaves in place before the
        // centre is added. Adding the centre first would have turned it to (0, 5, 0).
        Assert.Equal("5,0,0", EffectsFixture.P(q));
        // The direction is turned but not shifted: up, (0, 1, 0), becomes (-1, 0, 0) after 90
        // degrees about z.
        Assert.Equal("-1,0,0", EffectsFixture.P(v));
    }

    [Fact]
    public void A_finished_run_stops_when_its_last_particle_dies_and_can_destroy_its_object()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.loop = false;
        p.duration = 0.3f;
        // With the rate at 0 and looping off, the burst at time 0 is the only source, so the run
        // has a definite last particle.
        p.emissionRateConst = 0;
        p.autoDestroy = true;
        p.system.startLifetime = new ParticleFloat(1f);
        p.system.burstsTime = new[] { 0f };
        p.system.burstsParticles = new[] { 3 };
        p.Play(false);
        // 0.75 s is well past the 0.3 s duration but short of the 1 s lifetime, so the live
        // particles keep the run playing. Six more steps reach 1.5 s, enough for them to die and
        // be removed.
        EffectsFixture.Frames(6, 0.125f);     // past the duration, particles still alive
        Assert.True(p.isPlaying);
        Assert.Equal(3, p.particleCount);
        EffectsFixture.Frames(6, 0.125f);
        // The variable still holds its reference; the comparison is true because the engine's
        // equality treats a destroyed object as null.
        Assert.True(p == null, "the object was not destroyed");
    }

    [Fact]
    public void Packed_texture_remaps_the_table_and_unpacking_restores_it()
    {
        // Stays in force until the test method ends, when using disposes it.
        using var noAtlas = new NoAtlas();
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        p.packable = true;                    // no atlas: the own texture draws
        p.Emit(1, false);
        Assert.Equal("0,0 0,1 1,1 1,0", EffectsFixture.UVs(EffectsFixture.Build(p)));
        var atlas = EffectsFixture.Tex(64, 64);
        // The matrix scales by 0.5 and shifts by 0.25, so texture coordinates 0 and 1 become 0.25
        // and 0.75.
        p.OnPackTexture(atlas, Matrix2D.TS(0.25f, 0.25f, 0.5f, 0.5f));
        Assert.Same(atlas, p.mainTexture);
        Assert.Equal("0.25,0.25 0.25,0.75 0.75,0.75 0.75,0.25", EffectsFixture.UVs(EffectsFixture.Build(p)));
        // A null texture ends the packing: the widget draws its own texture again and the table
        // goes back to the full 0 to 1 range.
        p.OnPackTexture(null, Matrix2D.zero);
        Assert.Same(p.texture, p.mainTexture);
        Assert.Equal("0,0 0,1 1,1 1,0", EffectsFixture.UVs(EffectsFixture.Build(p)));
    }

    [Fact]
    public void Mirroring_shows_only_once_the_table_is_rebuilt()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f));
        var child = EffectsFixture.Add<UIParticle>(p, "child", Vector2.zero, new Vector2(4, 4));
        child.flip = UIFlip.Left;
        p.Emit(1, false);
        EffectsFixture.Build(p);
        // The flip passes down to the child as well: Nothing becomes Horizontally, and Left
        // becomes Right.
        p.FlipHorizontal(true);
        Assert.Equal(UIFlip.Horizontally, p.flip);
        Assert.Equal(UIFlip.Right, child.flip);
        // The flip property has changed, but the mesh still uses the table built before it, so the
        // coordinates are not mirrored yet.
        Assert.Equal("0,0 0,1 1,1 1,0", EffectsFixture.UVs(EffectsFixture.Build(p)));
        // Changing the tile count forces the table to be rebuilt, and the new one picks up the
        // flip: u becomes 1 - u. Frame animation is off, so the quad still spans the whole texture
        // instead of half of it.
        p.tilesX = 2;
        Assert.Equal("1,0 1,1 0,1 0,0", EffectsFixture.UVs(EffectsFixture.Build(p)));
    }

    [Fact]
    public void Changing_the_relative_space_keeps_particles_where_they_are()
    {
        var f = new EffectsFixture();
        var p = StillShape(Make(f), speed: 5f);
        p.Emit(4, false);
        EffectsFixture.Frame(0.25f);
        var world = p.Particles.Select(x => EffectsFixture.P(x.position)).ToArray();
        var frame = new SceneObject("space").transform;
        frame.position = new Vector3(100, 50, 0);
        frame.localEulerAngles = new Vector3(0, 0, 45);
        // Stored positions are relative to this transform, so setting it has to convert them.
        // Taking them back through the new space must give the world positions recorded earlier.
        p.Relative = frame;
        Assert.Equal(world, p.Particles.Select(x => EffectsFixture.P(frame.TransformPoint(x.position))));
        // The change of space must not count as widget movement, or new particles would inherit a
        // velocity from it.
        Assert.Equal(EffectsFixture.P(Vector3.zero), EffectsFixture.P(p.system.movement));
    }

    [Fact]
    public void Asset_fields_apply_only_over_the_expected_value()
    {
        var f = new EffectsFixture();
        var p = Make(f);
        var own = p.texture;
        var other = EffectsFixture.Tex();
        EngineObject? from = EffectsFixture.Tex();         // not the current texture
        // The result says that the field name is known, not that the asset was applied. As the
        // expected value does not match, the texture stays, and from is overwritten with the
        // current one.
        Assert.True(p.OnApplyAsset("mTex", ref from, other));
        Assert.Same(own, p.texture);
        Assert.Same(own, from);
        // This marker matches whatever the current texture is, so the new one is applied and from
        // reports it.
        from = AssetLink.FORCE_APPLY_FROM;
        Assert.True(p.OnApplyAsset("mTex", ref from, other));
        Assert.Same(other, p.texture);
        Assert.Same(other, from);
        from = null;
        // A field name the widget does not handle returns false.
        Assert.False(p.OnApplyAsset("mAtlas", ref from, other));
        Assert.Equal("mTex", p.assetFieldName);
    }

    [Fact]
    public void Sort_orders_far_to_near()
    {
        var a = new Particle { position = new Vector3(0, 0, 1) };
        var b = new Particle { position = new Vector3(0, 0, 5) };
        // A positive result places the first argument after the second, so the particle at z 1
        // follows the one at z 5.
        Assert.Equal(1, UIParticle.SortParticles(a, b));
        Assert.Equal(-1, UIParticle.SortParticles(b, a));
        Assert.Equal(0, UIParticle.SortParticles(a, a));
    }

    [Fact]
    public void The_nested_names_are_the_cores_types_under_each_system()
    {
        foreach (var (nested, kept) in new[]
        {
            (typeof(UIParticle.ValueStyle), typeof(ParticleValueStyle)), (typeof(NUIParticle.ValueStyle), typeof(ParticleValueStyle)),
            (typeof(UIParticle.ShapeStyle), typeof(ParticleShapeStyle)), (typeof(NUIParticle.ShapeStyle), typeof(ParticleShapeStyle)),
            (typeof(UIParticle.SimulationSpace), typeof(ParticleSimulationSpace)), (typeof(NUIParticle.SimulationSpace), typeof(ParticleSimulationSpace)),
        })
        {
            // Names and numbers must both agree, because a conversion by number would silently
            // pick another member if the order differed.
            Assert.Equal(Enum.GetNames(kept), Enum.GetNames(nested));
            Assert.Equal(Enum.GetValues(kept).Cast<object>().Select(Convert.ToInt32), Enum.GetValues(nested).Cast<object>().Select(Convert.ToInt32));
        }

        // The nested wrappers must carry their contents through the conversion to the core type,
        // here the style set on the wrapper.
        var f = new UIParticle.VarFloat(2f) { style = UIParticle.ValueStyle.RandomTwoConstants };
        Assert.Equal(ParticleValueStyle.RandomTwoConstants, ((ParticleFloat)f).style);
        var shape = new NUIParticle.EmitShape { style = NUIParticle.ShapeStyle.Box };
        Assert.Equal(ParticleShapeStyle.Box, ((ParticleEmitShape)shape).style);

        var core = new Particle { position = new Vector3(0, 0, 3) };
        var canvas = new UIParticle.Particle(core);
        var toolkit = new NUIParticle.Particle(core);
        Assert.Equal(3f, canvas.value.position.z);
        Assert.Equal(core.position, ((Particle)toolkit).position);

        UITrail.Trail point = new() { position = new Vector3(1, 2, 0), vector = Vector3.up, dis = 4f, life = 0.5f };
        // The point goes from the canvas type to the toolkit type and back by implicit conversion,
        // so a field dropped in either direction shows up in the comparison below.
        NUITrail.Trail twin = point;
        UITrail.Trail back = twin;
        Assert.Equal((point.position, point.vector, point.dis, point.life), (back.position, back.vector, back.dis, back.life));
    }
}
