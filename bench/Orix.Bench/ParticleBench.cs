/*
 * Times one engine frame of a canvas particle system whose population stays fixed. Setup builds a
 * headless scene with one particle graphic, switches on the extra modules if asked, emits the
 * whole population by hand and checks that it is alive and drawn. StepAndMesh only advances that
 * scene, so it needs Setup first, and successive calls continue one simulation.
 */
using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Orix.Bench;

/// <summary>
/// 10,000 live canvas particles stepped and meshed every frame: the figures are per particle
/// (one engine frame over 10,000 particles), plain against every module on.
/// </summary>
[MemoryDiagnoser]
public class ParticleBench
{
    const int Count = 10_000;

    [Params(false, true)]
    public bool allModules;

    UIParticle _p = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var obj = new SceneObject("particles");
        obj.transform.SetParent(canvas.transform, false);
        obj.AddComponent<RectTransform>().sizeDelta = new Vector2(4, 4);
        _p = obj.AddComponent<UIParticle>();
        _p.playOnAwake = false;
        _p.texture = new Texture2D(4, 4);
        _p.maxParticles = Count;
        var s = _p.system;
        // Keeps the population constant: with steps of 0.016, a lifetime of 1e9 lasts about 62
        // billion frames. If particles expired, the result would still be divided by Count and
        // look too cheap.
        s.startLifetime = new ParticleFloat(1e9f);
        s.shape = new ParticleEmitShape { style = ParticleShapeStyle.Sphere, emitFrom = 3, radius = 50 };
        if (allModules)
        {
            var r = new ParticleFloat { style = ParticleValueStyle.RandomTwoConstants, min = -5, max = 5 };
            s.gravityModifier = 1f;
            s.hasForceByLife = true; s.forceByLife[0] = r;
            s.hasVelocityByLife = true; s.velocityByLife[1] = r;
            s.hasSizeByLife = true; s.sizeByLife = new ParticleFloat(1.1f);
            s.hasRotationByLife = true; s.rotationByLife = r;
            s.hasColorByLife = true; s.colorByLife = new ParticleColor(Color.yellow);
            s.hasFrameAnimation = true; s.tilesX = 2; s.tilesY = 2; s.frameOverLifeTime = new ParticleFloat(2f);
            s.hasLimitVelocityByLife = true; s.limitVelocityDampen = 0.5f; s.limitVelocityByLife[0] = r;
            s.hasSwirl = true; s.swirlRadius = 30f;
        }
        Orix.Engine.Engine.Step(0.016f);
        _p.Emit(Count, false);
        for (int i = 0; i < 5; i++) Orix.Engine.Engine.Step(0.016f);
        FoundationCodecBench.Require(_p.particleCount == Count, "every particle stays alive");
        // A quad takes two triangles, so 10,000 particles need at least 20,000.
        FoundationCodecBench.Require(FoundationCodecBench.DrawnTriangles() >= 2 * Count, "every particle is meshed and drawn");
    }

    /// <summary>
    /// OperationsPerInvoke divides the time of the single Step by Count, so a frame of 1 ms is
    /// reported as 100 ns.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Count)]
    public void StepAndMesh() => Orix.Engine.Engine.Step(0.016f);
}
