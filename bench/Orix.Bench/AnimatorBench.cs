/*
 * Times Animator.Update by calling it directly on a prepared array, so no whole engine frame is
 * measured. Setup fills the array and runs the measured method twice before its check; later
 * passes continue from the animator state earlier ones left.
 */
using BenchmarkDotNet.Attributes;
using Orix.Engine;

namespace Orix.Bench;

/// <summary>
/// 1,000 animators, each on its own object, stepping a two-state controller (a looping clip moving
/// and scaling the object, a trigger-driven transition checked every step). Results are per animator.
/// Headless.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBench
{
    /// <summary>
    /// Must stay a compile-time constant: the benchmark attribute uses it as the divisor for the
    /// per-animator figure.
    /// </summary>
    private const int Count = 1000;
    private readonly Animator[] _animators = new Animator[Count];

    /// <summary>
    /// Nothing here sets go or speed, so no parameter change fires the transitions out of idle.
    /// </summary>
    private const string Controller = """
        { "parameters": [{ "name": "go", "type": "trigger" }, { "name": "speed", "type": "float" }],
          "states": [
            { "name": "idle", "clip": { "wrapMode": "loop", "curves": [
                { "property": "localPosition.x", "keys": [[0, 0], [0.5, 1], [1, 0]] },
                { "property": "localScale.y", "keys": [[0, 1], [1, 2]] } ] },
              "transitions": [{ "to": "run", "conditions": [{ "parameter": "go", "mode": "if" }] },
                              { "to": "run", "conditions": [{ "parameter": "speed", "mode": "greater", "threshold": 5 }] }] },
            { "name": "run", "transitions": [{ "to": "idle", "exitTime": 1 }] } ] }
        """;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset();
        var ctl = AnimatorController.FromJson(Controller, "bench.controller.json");
        for (var i = 0; i < Count; i++)
        {
            var a = new SceneObject("a" + i).AddComponent<Animator>();
            a.runtimeAnimatorController = ctl;
            _animators[i] = a;
        }
        StepOneFrame();
        StepOneFrame();
        // The clip starts its 1 s loop at x = 0 and y scale = 1, so these strict comparisons need
        // time to have advanced: two steps make 2/60, about 0.033 s. Only the last animator is
        // sampled.
        var moved = _animators[Count - 1].transform;
        FoundationCodecBench.Require(moved.localPosition.x > 0 && moved.localScale.y > 1, "animators move their objects");
    }

    [Benchmark(OperationsPerInvoke = Count)]
    public void StepOneFrame()
    {
        for (var i = 0; i < Count; i++) _animators[i].Update(1f / 60f);
    }
}
