using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Orix.Bench;

/// <summary>
/// One frame of the toolkit's recycling grid under a clipping panel, over 100 data items against
/// 100,000: scrolled 37 units a frame, and jumped across the whole list in 97 steps. The ring is
/// the same size either way, so the cost per frame should not depend on the data count. The mean
/// number of widgets the panel refilled per frame is printed at the end of each run.
/// </summary>
[MemoryDiagnoser]
public class ToolkitGridBench
{
    sealed class Holder : IWrapViewHolder
    {
        readonly Texture2D _tex = new(8, 8);
        public int highest;

        public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
        {
            var w = item.GetComponent<UITexture>()!;
            w.mainTexture = _tex;
            if (index > highest) highest = index;
            // A colour per entry: a recycled item refills only when its entry looks different.
            w.color = (index % 3) switch { 0 => Color.red, 1 => Color.green, _ => Color.blue };
            return true;
        }

        public void OnWrapViewAlignItem(IWrapView view, int index) { }
        public bool OnWrapViewRequestCount(IWrapView view) => false;
    }

    [Params(100, 100_000)]
    public int Count;

    UIScrollView _scroll = null!;
    UIPanel _panel = null!;
    NUIWrapGrid _grid = null!;
    float _dir = 1f;
    float _end;
    int _jump;
    long _frames, _fills;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        var go = new SceneObject("Panel");
        _panel = go.AddComponent<UIPanel>();
        _panel.clipping = UIDrawCall.Clipping.HardClip;
        _panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        _scroll = go.AddComponent<UIScrollView>();
        _scroll.movement = UIScrollView.Movement.Vertical;
        _scroll.restrictWithinPanel = false;
        // Made under a panel, so the template carries no panel of its own; templates take assets
        // only, so the holder gives the texture.
        var maker = new SceneObject("Maker");
        maker.AddComponent<UIPanel>();
        var item = UITools.AddChild(maker, "Item");
        item.AddComponent<UITexture>().SetDimensions(96, 96);
        var template = ObjectTemplate.FromSceneObject(item, "Item");
        EngineObject.DestroyImmediate(maker);
        _grid = UITools.AddChild(go, "Grid").AddComponent<NUIWrapGrid>();
        _grid.gridWidth = 100;
        _grid.gridHeight = 100;
        _grid.orginAlign = NUIWrapGrid.Align.Head;
        _grid.itemPrefab = template;
        _grid.holder = new Holder();
        _grid.addItemWaitTime = -1f;
        Orix.Engine.Engine.Step(0.016f);
        _grid.realCount = Count;
        for (int i = 0; i < 30; i++) Orix.Engine.Engine.Step(0.016f);
        _end = 100f * Count - 400f;
        CheckScrolls();
    }

    // A few hundred frames of scrolling and jumping must reach far entries and refill only some widgets a frame.
    void CheckScrolls()
    {
        var holder = (Holder)_grid.holder!;
        for (int i = 0; i < 200; i++) ScrollFrame();
        for (int i = 0; i < 97; i++) JumpFrame();
        FoundationCodecBench.Require(holder.highest >= Count - 10, $"the jumps reach the end of {Count} entries (highest {holder.highest})");
        FoundationCodecBench.Require(_fills > 0 && _fills < _frames * 100, "the panel refills a part of the grid a frame");
        _frames = _fills = 0;
    }

    void Step()
    {
        Orix.Engine.Engine.Step(0.016f);
        _frames++;
        _fills += _panel.lastFillCount;
    }

    /// <summary>Scrolls 37 units and runs one frame; turns back at either end of the list.</summary>
    [Benchmark(Baseline = true)]
    public void ScrollFrame()
    {
        float y = _panel.transform.localPosition.y + 37f * _dir;
        if (y > _end || y < 0f) _dir = -_dir;
        _scroll.MoveRelative(new Vector3(0f, 37f * _dir, 0f));
        Step();
    }

    /// <summary>Jumps to the next of 97 places spread over the whole list and runs one frame.</summary>
    [Benchmark]
    public void JumpFrame()
    {
        _jump = (_jump + 1) % 97;
        _grid.AlignItem((int)((long)_jump * (Count - 1) / 96), true);
        Step();
    }

    [GlobalCleanup]
    public void Report() =>
        Console.WriteLine($"// toolkit grid over {Count}: {(double)_fills / Math.Max(1, _frames):F2} widgets refilled per frame over {_frames} frames");
}
