using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Orix.Bench;

/// <summary>
/// One panel of 1,000 sprites: a frame after one sprite changed, and a frame after nothing changed,
/// against a frame after all changed. Each case checks the panel refilled what it should.
/// </summary>
[MemoryDiagnoser]
public class PanelRebuildBench
{
    readonly List<UISprite> _sprites = new();
    UIPanel _panel = null!;
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform());
        var panel = _panel = new SceneObject("panel").AddComponent<UIPanel>();
        var atlas = new Orix.Engine.Toolkit.UIAtlas { name = "atlas" };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = new Texture2D(64, 64) };
        var s = new UISpriteData { name = "s" };
        s.SetRect(0, 0, 32, 32);
        s.SetBorder(8, 8, 8, 8);
        atlas.AddSprite(s);
        for (int i = 0; i < 1000; i++)
        {
            var w = UITools.AddWidget<UISprite>(panel.sceneObject);
            w.atlas = atlas; w.spriteName = "s"; w.type = UIBasicSprite.Type.Sliced; w.SetDimensions(40, 40);
            w.transform.localPosition = new Vector3(i % 40 * 20, i / 40 * 20, 0);
            _sprites.Add(w);
        }
        Orix.Engine.Engine.Step(0.016f);
    }

    [Benchmark(Baseline = true)]
    public void AllChanged()
    {
        foreach (var w in _sprites) w.MarkAsChanged();
        Orix.Engine.Engine.Step(0.016f);
        Expect(1000);
    }

    [Benchmark]
    public void OneChanged()
    {
        // Each pass over the sprites gives every one the other colour than the last pass did.
        var colour = (_tick / 1000 & 1) == 0 ? Color.red : Color.white;
        _sprites[_tick % 1000].color = colour;
        _tick++;
        Orix.Engine.Engine.Step(0.016f);
        if (_panel.lastWalkCount != 1) throw new InvalidOperationException($"a frame with one change walked {_panel.lastWalkCount} widgets");
        Expect(1);
    }

    [Benchmark]
    public void Idle()
    {
        Orix.Engine.Engine.Step(0.016f);
        if (_panel.lastWalkCount != 0) throw new InvalidOperationException($"an idle frame walked {_panel.lastWalkCount} widgets");
        Expect(0);
    }

    /// <summary>The panel's own share of an idle frame, without the rest of the engine's frame and the draw.</summary>
    [Benchmark]
    public void IdlePanelOnly()
    {
        _panel.UpdateSelf();
        if (_panel.lastWalkCount != 0) throw new InvalidOperationException($"an idle rebuild walked {_panel.lastWalkCount} widgets");
        Expect(0);
    }

    void Expect(int fills)
    {
        if (_panel.lastFillCount != fills)
            throw new InvalidOperationException($"expected {fills} refills in the frame, the panel made {_panel.lastFillCount}");
    }
}
