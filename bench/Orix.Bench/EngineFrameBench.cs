using BenchmarkDotNet.Attributes;
using Orix.Engine;

namespace Orix.Bench;

/// <summary>
/// A frame's cost must follow the behaviours that have a frame step, not all behaviours:
/// 10,000 behaviours of which 1,000 step should cost about what 1,000 stepping ones cost.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    sealed class Stepper : Behaviour
    {
        public int frames;
        protected override void OnFrame() => frames++;
    }

    sealed class Idle : Behaviour { }

    [Params(1_000, 10_000)]
    public int behaviours;

    const int Stepping = 1_000;

    [GlobalSetup]
    public void Setup()
    {
        global::Orix.Engine.Engine.Reset(new HeadlessPlatform());
        EngineLog.writeToStderr = false;
        for (int i = 0; i < behaviours; i++)
        {
            var o = new SceneObject("o" + i);
            if (i < Stepping) o.AddComponent<Stepper>();
            else o.AddComponent<Idle>();
        }
        global::Orix.Engine.Engine.Step(0.016f); // starts everything
        var first = global::Orix.Engine.EngineObject.FindObjectsOfType<Stepper>();
        int before = first.Sum(s => s.frames);
        Frame();
        FoundationCodecBench.Require(first.Length == Stepping && first.Sum(s => s.frames) == before + Stepping, "every stepping behaviour steps once a frame");
    }

    [GlobalCleanup]
    public void Cleanup() => global::Orix.Engine.Engine.Reset(new HeadlessPlatform());

    [Benchmark]
    public void Frame() => global::Orix.Engine.Engine.Step(0.016f);
}
