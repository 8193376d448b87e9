using Orix.Engine;
using Orix.Engine.Canvas;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets;

/// <summary>A grid whose frame step a test can run by itself, without the rest of the frame.</summary>
public sealed class SteppedGrid : UIWrapGrid
{
    public void Step() => OnFrame();
}

/// <summary>Records the holder calls of a list view; refuses the indexes in <see cref="refuse"/>.</summary>
public sealed class RecordingHolder : IWrapViewHolder
{
    public readonly List<int> inits = new();
    public readonly List<int> aligned = new();
    public readonly HashSet<int> refuse = new();
    public int requests;
    public int initCount;
    public int lastIndex = -1;
    public bool record = true;
    public Func<IWrapView, bool>? onRequest;

    public bool OnWrapViewInitItem(IWrapView view, SceneObject item, int index)
    {
        initCount++;
        lastIndex = index;
        if (record) inits.Add(index);
        return !refuse.Contains(index);
    }

    public void OnWrapViewAlignItem(IWrapView view, int index) => aligned.Add(index);

    public bool OnWrapViewRequestCount(IWrapView view)
    {
        requests++;
        return onRequest != null && onRequest(view);
    }
}

/// <summary>
/// A fresh headless engine with a 400 by 400 scroll view at the centre of an 800 by 600 canvas, its
/// content under it, and a grid of 100 by 100 cells over 100 by 100 item templates.
/// </summary>
[Collection(AppCollection.Name)]
public abstract class GridTestBase : IDisposable
{
    protected readonly HeadlessPlatform _platform = new(800, 600) { advanceClockWithSteps = true };
    protected readonly List<(string text, LogType type)> _log = new();
    protected readonly Canvas _canvas;
    protected readonly ScrollRect _scroll;
    protected readonly RectTransform _view;
    protected readonly RectTransform _content;
    protected readonly SteppedGrid _grid;
    protected readonly RecordingHolder _holder = new();
    protected readonly ObjectTemplate _template;

    protected GridTestBase()
    {
        Engine.Reset(_platform);
        Graphics.backend = new HeadlessRenderBackend();
        EngineLog.messageLogged += OnLog;
        _canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        _view = Rect("View", _canvas.transform, new Vector2(400, 400));
        _content = Rect("Content", _view, new Vector2(400, 400));
        _scroll = _view.sceneObject.AddComponent<ScrollRect>();
        _scroll.content = _content;
        _scroll.viewport = _view;
        _scroll.horizontal = false;
        _scroll.movementType = ScrollRect.MovementType.Unrestricted;
        var item = new SceneObject("Item");
        var irt = item.AddComponent<RectTransform>();
        irt.sizeDelta = new Vector2(100, 100);
        _template = ObjectTemplate.FromSceneObject(item, "Item");
        EngineObject.DestroyImmediate(item);
        _grid = _view.sceneObject.AddComponent<SteppedGrid>();
        _grid.gridWidth = 100;
        _grid.gridHeight = 100;
    }

    public void Dispose() => EngineLog.messageLogged -= OnLog;

    void OnLog(string message, string stack, LogType type) => _log.Add((message, type));

    protected static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        var rt = o.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>A grid with the template, the recording holder and <paramref name="count"/> data items.</summary>
    protected void Fill(int count, int cache = 8)
    {
        _grid.itemPrefab = _template;
        _grid.itemCacheSize = cache;
        _grid.holder = _holder;
        Frame();
        _grid.realCount = count;
    }

    protected void Frame(float dt = 1f / 60f) => Engine.Step(dt);

    protected void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>Moves the content along y (positive: scrolls toward later items of a vertical list).</summary>
    protected void ScrollBy(float dy) => _content.anchoredPosition += new Vector2(0, dy);

    /// <summary>The data index each live, active window item shows, by its place (its local position).</summary>
    protected int ActiveCount() => _grid.items.Count(p => p.Value != null && p.Value.activeSelf);

    protected int ItemObjects() => _content.childCount;
}
