/*
 * Times a frame of a scrolling grid that reuses its items, for a short and a long list. Setup
 * builds a canvas, a 400 by 400 view with a scroll rect and a wrap grid, and lets the grid fill
 * from a template. ScrollFrame then moves the content and steps the engine. Position and direction
 * carry over from call to call, and Setup already runs ScrollFrame to check recycling, so timing
 * starts part way down the list.
 */
using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Orix.Bench;

/// <summary>
/// One frame of a scrolling recycling grid over 100 data items against 100,000: the ring and the
/// window are the same size, so the cost per frame should not depend on the data count.
/// </summary>
[MemoryDiagnoser]
public class WrapGridBench
{
    /// <summary>
    /// Does almost no work per item, so the time measured is the grid's own. The field holds the
    /// index given most recently, not the highest one.
    /// </summary>
    sealed class Holder : IWrapViewHolder
    {
        public int last;
        public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index) { last = index; return true; }
        public void OnWrapViewAlignItem(IWrapView view, int index) { }
        public bool OnWrapViewRequestCount(IWrapView view) => false;
    }

    [Params(100, 100_000)]
    public int Count;

    RectTransform _content = null!;
    float _dir = 1f;
    float _end;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = new SceneObject("View");
        view.transform.SetParent(canvas.transform, false);
        var vrt = view.AddComponent<RectTransform>();
        vrt.sizeDelta = new Vector2(400, 400);
        var content = new SceneObject("Content");
        content.transform.SetParent(view.transform, false);
        _content = content.AddComponent<RectTransform>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = _content;
        scroll.viewport = vrt;
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var item = new SceneObject("Item");
        item.AddComponent<RectTransform>().sizeDelta = new Vector2(100, 100);
        var template = ObjectTemplate.FromSceneObject(item, "Item");
        // The template is taken first; the source object then goes, so it is not left in the scene
        // being timed.
        EngineObject.DestroyImmediate(item);
        var grid = view.AddComponent<UIWrapGrid>();
        grid.gridWidth = 100;
        grid.gridHeight = 100;
        grid.itemPrefab = template;
        var holder = new Holder();
        grid.holder = holder;
        grid.addItemPerFrame = -1;
        Orix.Engine.Engine.Step(0.016f);
        grid.realCount = Count;
        for (int i = 0; i < 30; i++) Orix.Engine.Engine.Step(0.016f);
        // Rows are 100 units high and the view 400, so 100 entries in one column end at 9,600.
        _end = 100f * Count - 400f;
        for (int i = 0; i < 40; i++) ScrollFrame();
        FoundationCodecBench.Require(holder.last > 4 && holder.last < Count, "the grid recycles items as it scrolls");
    }

    /// <summary>Scrolls 37 units and runs one frame; turns back at either end of the list.</summary>
    [Benchmark]
    public void ScrollFrame()
    {
        var p = _content.anchoredPosition;
        p.y += 37f * _dir;
        // The step past the limit is still applied and only the next one turns back: with 100
        // entries, 9,583 goes to 9,620, then returns to 9,583. The unrestricted movement type set
        // in Setup allows this overshoot.
        if (p.y > _end || p.y < 0f) _dir = -_dir;
        _content.anchoredPosition = p;
        Orix.Engine.Engine.Step(0.016f);
    }
}
