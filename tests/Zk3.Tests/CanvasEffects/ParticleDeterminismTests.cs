/*
 * Checks that the particle system's randomness is repeatable and isolated. Busy configures a
 * widget with many random modules, Run seeds ParticleRandom, steps it for 300 frames and turns the
 * built mesh into text, and the first test compares those texts across seeds. The other two tests
 * check that a live particle keeps its random draws between steps, and that emitting and stepping
 * leave EngineRandom's sequence where it was.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.CanvasEffects;

public class ParticleDeterminismTests
{
    static ParticleFloat Between(float a, float b) => new() { style = ParticleValueStyle.RandomTwoConstants, min = a, max = b };

    // Every module on, every random value style in play.
    static UIParticle Busy(EffectsFixture f)
    {
        var p = f.Add<UIParticle>(new Vector2(6, 6));
        // Starting by hand lets Run seed the generator before the first particle is born.
        p.playOnAwake = false;
        p.texture = EffectsFixture.Tex();
        var s = p.system;
        s.startLifetime = Between(0.5f, 2f);
        s.startSpeed = Between(20f, 60f);
        s.startSize = Between(0.5f, 1.5f);
        s.startRotation = Between(0f, 360f);
        s.startColor = new ParticleColor { style = ParticleValueStyle.RandomTwoConstants, min = Color.red, max = Color.yellow };
        s.shape = new ParticleEmitShape { style = ParticleShapeStyle.Cone, emitFrom = 3, angle = 30, radius = 5, length = 10 };
        s.emissionRateConst = 40;
        s.burstsTime = new[] { 0.2f };
        s.burstsParticles = new[] { 15 };
        s.gravityModifier = 30f;
        s.hasForceByLife = true;
        s.forceRandomize = true;
        s.forceByLife[0] = Between(-10f, 10f);
        s.hasVelocityByLife = true;
        s.velocityByLife[1] = Between(-5f, 5f);
        s.hasSizeByLife = true;
        s.sizeByLife = Between(0.8f, 1.2f);
        s.hasRotationByLife = true;
        s.rotationByLife = Between(-90f, 90f);
        s.hasColorByLife = true;
        s.colorByLife = new ParticleColor { style = ParticleValueStyle.RandomTwoConstants, min = Color.white, max = Color.clear };
        s.hasFrameAnimation = true;
        s.tilesX = 2;
        s.tilesY = 2;
        s.frameOverLifeTime = Between(0f, 3f);
        s.hasLimitVelocityByLife = true;
        s.limitVelocityDampen = 0.3f;
        s.limitVelocityByLife[0] = Between(-40f, 40f);
        s.hasSwirl = true;
        s.swirlRadius = 30f;
        return p;
    }

    static string Run(int seed)
    {
        var f = new EffectsFixture();
        // The seed is set before setup and Play, so a draw made in either already belongs to the
        // repeatable sequence.
        ParticleRandom.InitState(seed);
        var p = Busy(f);
        p.Play(true);
        // 300 steps of 1/60 s make 5 s, more than twice the longest lifetime of 2 s, so the final
        // buffer depends on births and deaths as well as on motion.
        for (int i = 0; i < 300; i++)
        {
            EffectsFixture.Frame(1f / 60f);
            if (i % 50 == 0) EffectsFixture.Build(p);     // the sheet table comes and goes with the mesh
        }
        var v = EffectsFixture.Build(p);
        // Two empty meshes would compare equal, so the run must leave more than ten quads of four
        // vertices.
        Assert.True(v.Count > 40, $"only {v.Count} vertices");
        // R formatting round-trips a float, so even a last-digit difference changes the text.
        return string.Join("|", v.Select(x => $"{x.position.x:R},{x.position.y:R},{x.position.z:R},{x.uv0.x:R},{x.uv0.y:R},{x.color.r},{x.color.g},{x.color.b},{x.color.a}"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_vertex_buffer_after_300_steps()
    {
        var first = Run(1234);
        // Other users of the generators in between change nothing once the seed is set again.
        EngineRandom.InitState(99);
        _ = EngineRandom.value;
        Assert.Equal(first, Run(1234));
        // A different seed has to change the result, otherwise constant output would pass the
        // check above.
        Assert.NotEqual(first, Run(4321));
    }

    [Fact]
    public void A_particle_draws_the_same_random_values_in_every_step()
    {
        var f = new EffectsFixture();
        var p = f.Add<UIParticle>(new Vector2(6, 6));
        p.playOnAwake = false;
        // A 10 s lifetime outlasts the four 0.1 s steps, so the same three particles are compared
        // throughout.
        p.system.startLifetime = new ParticleFloat(10f);
        p.hasVelocityByLife = true;
        p.system.velocityByLife[0] = Between(-100f, 100f);
        p.Emit(3, false);
        var seen = new List<float[]>();
        for (int i = 0; i < 4; i++)
        {
            EffectsFixture.Frame(0.1f);
            seen.Add(p.Particles.Select(x => x.animatedVelocity.x).ToArray());
        }
        Assert.All(seen, s => Assert.Equal(seen[0], s));
        // Three distinct values show that the draw is made per particle and not shared by the
        // system.
        Assert.Equal(3, seen[0].Distinct().Count());
    }

    [Fact]
    public void Particles_leave_the_engine_generator_alone()
    {
        var f = new EffectsFixture();
        EngineRandom.InitState(5);
        // A separate source with the same seed gives the first value EngineRandom should still
        // have to offer; one draw by the particles would shift it.
        float expected = new RandomSource(5).value;
        var p = f.Add<UIParticle>(new Vector2(6, 6));
        p.Emit(10, false);
        EffectsFixture.Frames(3);
        Assert.Equal(expected, EngineRandom.value);
    }
}
