using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Orix.Bench;

/// <summary>One panel of 1,000 sprites: a frame after one sprite changed against a frame after all changed.</summary>
[MemoryDiagnoser]
public class PanelRebuildBench
{
    readonly List<UISprite> _sprites = new();
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform());
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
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
        _tick++;
        foreach (var w in _sprites) w.MarkAsChanged();
        Orix.Engine.Engine.Step(0.016f);
    }

    [Benchmark]
    public void OneChanged()
    {
        _tick++;
        _sprites[_tick % 1000].color = (_tick & 1) == 0 ? Color.red : Color.white;
        Orix.Engine.Engine.Step(0.016f);
    }
}
