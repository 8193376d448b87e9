/*
 * Checks NUIParticle, the toolkit widget around a ParticleCore: its drawn geometry, bounds,
 * control calls down a tree of widgets, and material and texture handling. The canvas particle
 * system serves as the reference, with both sides run from the same seed and settings. The other
 * tests mostly build on Burst, whose particles appear only when Emit is called, so counts and
 * positions are known beforehand. Frames are stepped by hand, which makes lifetimes exact to the
 * frame.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.CanvasEffects;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

public class ToolkitParticleTests
{
    static ParticleFloat Between(float a, float b) => new() { style = ParticleValueStyle.RandomTwoConstants, min = a, max = b };

    // Random values in every start parameter and in the modules that draw per particle.
    static void Busy(ParticleCore s)
    {
        // Nothing may start before all values below are set; both runs begin at the explicit Play.
        s.playOnAwake = false;
        s.startLifetime = Between(0.5f, 2f);
        s.startSpeed = Between(20f, 60f);
        s.startSize = Between(0.5f, 1.5f);
        s.startRotation = Between(0f, 360f);
        s.startColor = new ParticleColor { style = ParticleValueStyle.RandomTwoConstants, min = Color.red, max = Color.yellow };
        s.shape = new ParticleEmitShape { style = ParticleShapeStyle.Cone, emitFrom = 3, angle = 30, radius = 5, length = 10 };
        s.emissionRateConst = 40;
        // A burst of 15 at 0.2 seconds comes on top of the steady 40 per second, so both ways of
        // emitting take part in the comparison.
        s.burstsTime = new[] { 0.2f };
        s.burstsParticles = new[] { 15 };
        s.gravityModifier = 30f;
        s.hasForceByLife = true;
        s.forceRandomize = true;
        s.forceByLife[0] = Between(-10f, 10f);
        s.hasRotationByLife = true;
        s.rotationByLife = Between(-90f, 90f);
        s.hasFrameAnimation = true;
        s.tilesX = 2;
        s.tilesY = 2;
        s.frameOverLifeTime = Between(0f, 3f);
        s.hasSwirl = true;
        s.swirlRadius = 30f;
    }

    [Fact]
    public void The_same_seed_draws_the_same_geometry_as_the_canvas_particle_system()
    {
        var cf = new EffectsFixture();
        ParticleRandom.InitState(2026);
        var canvas = cf.Add<UIParticle>(new Vector2(6, 6));
        canvas.texture = EffectsFixture.Tex();
        Busy(canvas.system);
        canvas.Play(true);
        EffectsFixture.Frames(200);
        // Copied into a list here, because the next fixture resets the engine the canvas lives in.
        var expected = EffectsFixture.Build(canvas).ToList();

        var fx = new TkFx();
        // Seeded again at the same point as in the canvas run, before the widget is created. One
        // extra or missing random draw on either side shifts each value after it, and that is what
        // the comparison detects.
        ParticleRandom.InitState(2026);
        var tk = fx.Add<NUIParticle>(6, 6);
        tk.mainTexture = TkFx.Tex();
        Busy(tk.system);
        tk.Play(true);
        TkFx.Frames(200);
        var (v, u, c) = TkFx.Fill(tk);
        // Guards against two empty results passing as equal; at four vertices a particle, it asks
        // for more than ten particles.
        Assert.True(v.Count > 40, $"only {v.Count} vertices");
        Assert.Equal(expected.Count, v.Count);
        for (int i = 0; i < v.Count; i++)
        {
            // The canvas sits at the screen's centre: its matrices round positions a little differently.
            Assert.True((expected[i].position - v[i]).magnitude < 1e-3f, $"vertex {i}: {expected[i].position} against {v[i]}");
            // Uvs and colours must match exactly; only positions get a tolerance.
            Assert.Equal(expected[i].uv0.x, u[i].x);
            Assert.Equal(expected[i].uv0.y, u[i].y);
            Assert.Equal(expected[i].color, c[i]);
        }
    }

    /// <summary>
    /// A still emitter: no rate, no shape and no speed, so particles come only from Emit, stay
    /// where they appear and live exactly life seconds. The cap equals the number the test wants to
    /// emit.
    /// </summary>
    static NUIParticle Burst(TkFx fx, int count, float life)
    {
        var p = fx.Add<NUIParticle>(10, 10);
        p.mainTexture = TkFx.Tex();
        p.playOnAwake = false;
        p.loop = false;
        p.emissionRateConst = 0;
        p.startLifetime = new ParticleFloat(life);
        p.startSpeed = new ParticleFloat(0f);
        p.hasShape = false;
        p.maxParticles = count;
        return p;
    }

    [Fact]
    public void The_fill_after_the_last_death_still_runs_and_appends_nothing()
    {
        var fx = new TkFx();
        var p = Burst(fx, 3, 0.1f);
        p.Play(false);
        p.Emit(3, false);
        int posts = 0, offset = -1, count = -1;
        p.onPostFill = (_, start, v, _, _) => { posts++; offset = start; count = v.Count; };
        TkFx.Frames(1);
        // Three particles at four vertices each.
        Assert.Equal(12, p.geometry.verts.Count);
        Assert.Equal((1, 0, 12), (posts, offset, count));
        // Twelve frames of 1/60 second are 0.2 seconds, well past the lifetime of 0.1.
        TkFx.Frames(12);
        // The last death set the changed flag: the refill ran, drew nothing and made no post-fill call.
        Assert.Equal(0, p.particleCount);
        Assert.Empty(p.geometry.verts);
        Assert.False(p.isChanged);
        // Read after the particles have died, so the comparison covers only the five idle frames
        // that follow.
        int before = posts;
        TkFx.Frames(5);
        Assert.Equal(before, posts);
    }

    [Fact]
    public void Actual_bounds_are_the_drawn_box_and_always_hold_the_origin()
    {
        var fx = new TkFx();
        var p = Burst(fx, 1, 5f);
        p.isActualBounds = true;
        p.hasShape = true;
        // A box of no size puts the particle exactly at its centre, (30,40).
        p.shape = new ParticleEmitShape { style = ParticleShapeStyle.Box, box = new Vector3(0, 0, 0), center = new Vector3(30, 40, 0) };
        p.Play(false);
        p.Emit(1, false);
        TkFx.Frames(1);
        var c = p.localCorners;
        Assert.Equal(new Vector3(0, 0, 0), c[0]);
        // The particle covers 10 by 10 around (30,40), so its far corner is (35,45). Its near
        // corner would be (25,35), but the box is stretched to take in the origin.
        Assert.Equal(new Vector3(35, 45, 0), c[2]);
        p.isActualBounds = false;
        // With the option off, the corners are again those of the 10 by 10 widget around its
        // centre.
        Assert.Equal(new Vector3(-5, -5, 0), p.localCorners[0]);
    }

    [Fact]
    public void Child_walks_reach_registered_widgets_when_active_and_direct_children_when_inactive()
    {
        var fx = new TkFx();
        var parent = Burst(fx, 10, 5f);
        // Lower than the children's cap of 10 on purpose. Emit(5, true) adds only 2 to the parent,
        // and the children get 2 as well though they have room for 5: the count passed down is the
        // one already cut to the parent's limit.
        parent.maxParticles = 2;
        var child = UITools.AddWidget<NUIParticle>(parent.sceneObject, "child");
        var grand = UITools.AddWidget<NUIParticle>(child.sceneObject, "grand");
        foreach (var c in new[] { child, grand }) { c.mainTexture = TkFx.Tex(); c.maxParticles = 10; c.playOnAwake = false; c.emissionRateConst = 0; c.startLifetime = new ParticleFloat(5f); }
        Assert.Contains(child, parent.children);

        parent.Emit(5, true);
        Assert.Equal(new[] { 2, 2, 2 }, new[] { parent.particleCount, child.particleCount, grand.particleCount });

        // A child not registered in the toolkit's list is not reached while the parent is active.
        var loose = new SceneObject("loose");
        loose.transform.SetParent(parent.transform, false);
        // Deactivated before the widget is added, so the widget doesn't enter the parent's list of
        // children.
        loose.SetActive(false);
        var hidden = loose.AddComponent<NUIParticle>();
        parent.Play(true);
        Assert.True(child.isPlaying && grand.isPlaying);
        Assert.False(hidden.isPlaying);

        // An inactive parent walks its direct children instead of the registered list. The
        // grandchild is still reached, and the hidden widget now is too.
        parent.sceneObject.SetActive(false);
        parent.Stop(true);
        Assert.True(child.isStopped && grand.isStopped);
        parent.Play(true);
        Assert.True(hidden.isPlaying);
    }

    [Fact]
    public void Control_calls_through_the_child_widgets_allocate_nothing()
    {
        var fx = new TkFx();
        var parent = Burst(fx, 10, 5f);
        // A cap of 0 lets Emit run its whole path without adding particles to the parent.
        parent.maxParticles = 0;
        for (int i = 0; i < 3; i++)
        {
            var c = UITools.AddWidget<NUIParticle>(parent.sceneObject, "child" + i);
            c.mainTexture = TkFx.Tex();
            c.playOnAwake = false;
        }
        void Calls()
        {
            parent.Play(true);
            parent.Pause(true);
            parent.Stop(true);
            parent.Replay(true);
            parent.Clear(true);
            parent.Emit(3, true);
            parent.FlipHorizontal(true);
        }
        // A first round outside the measurement takes the one-time costs, such as compiling the
        // methods and growing lists.
        Calls();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) Calls();
        // The counter is per thread, so tests running in parallel on other threads don't disturb
        // it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Material_and_texture_rules()
    {
        var fx = new TkFx();
        var p = fx.Add<NUIParticle>();
        var mat = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = TkFx.Tex(4, 4) };
        Assert.Equal("Unlit/Transparent Colored", p.shader!.name);
        p.material = mat;
        Assert.Same(mat, p.material);
        // Until the widget is given a texture of its own, it shows the material's; setting
        // mainTexture below overrides that.
        Assert.Same(mat.mainTexture, p.mainTexture);
        Assert.Same(mat.mainTexture, p.texture);
        var own = TkFx.Tex(2, 2);
        p.mainTexture = own;
        Assert.Same(own, p.mainTexture);

        EngineObject? from = own;
        var next = TkFx.Tex(3, 3);
        // The asset is swapped only if from is the texture in use, and from is then moved on to
        // the new one. The result says whether the name is known, not whether anything was
        // swapped: a stale from still returns true, an unknown name false.
        Assert.True(p.OnApplyAsset("mTex", ref from, next));
        Assert.Same(next, from);
        from = own;    // not the current value: left alone
        Assert.True(p.OnApplyAsset("mTex", ref from, TkFx.Tex()));
        Assert.Same(next, p.mainTexture);
        Assert.False(p.OnApplyAsset("mOther", ref from, null));

        p.flip = UIEffectFlip.Left;
        p.FlipHorizontal(false);
        Assert.Equal(UIEffectFlip.Right, p.flip);
    }
}
