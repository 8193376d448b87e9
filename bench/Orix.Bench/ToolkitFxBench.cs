using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Canvas;
using Orix.Engine.Toolkit;

namespace Orix.Bench;

/// <summary>
/// 2,000 live particles stepped and drawn for one engine frame: the toolkit widget (fill lists,
/// panel rebuild) beside the canvas graphic (mesh builder, canvas rebuild) on the same core.
/// </summary>
[MemoryDiagnoser]
public class ToolkitFxParticleBench
{
    const int Count = 2_000;

    [Params("canvas", "toolkit")]
    public string kind = "toolkit";

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        ParticleCore system;
        if (kind == "canvas")
        {
            var canvas = new SceneObject("canvas").AddComponent<Canvas>();
            var obj = new SceneObject("particles");
            obj.transform.SetParent(canvas.transform, false);
            obj.AddComponent<RectTransform>().sizeDelta = new Vector2(4, 4);
            var p = obj.AddComponent<UIParticle>();
            p.playOnAwake = false;
            p.texture = new Texture2D(4, 4);
            p.maxParticles = Count;
            system = p.system;
            Setup(system);
            Orix.Engine.Engine.Step(0.016f);
            p.Emit(Count, false);
        }
        else
        {
            var panel = new SceneObject("ui").AddComponent<UIPanel>();
            var p = UITools.AddWidget<NUIParticle>(panel.sceneObject);
            p.SetDimensions(4, 4);
            p.playOnAwake = false;
            p.mainTexture = new Texture2D(4, 4);
            p.maxParticles = Count;
            system = p.system;
            Setup(system);
            Orix.Engine.Engine.Step(0.016f);
            p.Emit(Count, false);
        }
        for (int i = 0; i < 5; i++) Orix.Engine.Engine.Step(0.016f);
        FoundationCodecBench.Require(system.particleCount == Count, $"every {kind} particle stays alive");
        FoundationCodecBench.Require(FoundationCodecBench.DrawnTriangles() >= 2 * Count, $"every {kind} particle is drawn");
    }

    static void Setup(ParticleCore s)
    {
        s.startLifetime = new ParticleFloat(1e9f);
        s.shape = new ParticleEmitShape { style = ParticleShapeStyle.Sphere, emitFrom = 3, radius = 50 };
        s.gravityModifier = 1f;
    }

    [Benchmark]
    public void Frame() => Orix.Engine.Engine.Step(0.016f);
}

/// <summary>
/// One Detonate of a 256 by 256 widget into 16 by 16 cells: the cut (fill, grid, clipping and
/// the pieces made) with its first frame, and a frame of the pieces flying (momentum, fade, refill, panel rebuild).
/// Each iteration starts a fresh detonation; its flight lasts longer than the iteration.
/// </summary>
[MemoryDiagnoser, InvocationCount(32)]
public class ToolkitFxDetonateBench
{
    UITexture _w = null!;
    WidgetEffect _fx = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        var panel = new SceneObject("ui").AddComponent<UIPanel>();
        _w = UITools.AddWidget<UITexture>(panel.sceneObject);
        _w.mainTexture = new Texture2D(16, 16);
        _w.SetDimensions(256, 256);
        _fx = WidgetEffect.Detonate(_w, 16, 16, 0f, false, 1000f, 1000f)!;
        Orix.Engine.Engine.Step(0.016f);
        // 16 by 16 cells, each a quad of its own
        FoundationCodecBench.Require(FoundationCodecBench.DrawnTriangles() >= 2 * 256, "the widget is cut into its 256 pieces");
        CutAndFirstFrame();
        FoundationCodecBench.Require(FoundationCodecBench.DrawnTriangles() >= 2 * 256, "a new detonation draws its pieces again");
    }

    [IterationSetup(Target = nameof(FlightFrame))]
    public void Restart()
    {
        _fx.Detonate();
        Orix.Engine.Engine.Step(0.016f);
    }

    /// <summary>The cut and the frame that draws the new pieces (and removes the old ones).</summary>
    [Benchmark]
    public void CutAndFirstFrame()
    {
        _fx.Detonate();
        Orix.Engine.Engine.Step(0.016f);
    }

    [Benchmark]
    public void FlightFrame() => Orix.Engine.Engine.Step(0.016f);
}
