using Orix.Engine;
using Orix.Engine.Toolkit;
using Pelnor.Zk3.Tests.App;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>
/// A fresh headless engine with a 400 by 400 clipping panel at the world origin carrying a vertical
/// scroll view, a child object for the list view, and a 100 by 100 item template (one widget).
/// </summary>
[Collection(AppCollection.Name)]
public abstract class ToolkitListFixture : IDisposable
{
    protected readonly HeadlessPlatform _platform = new(800, 600) { advanceClockWithSteps = true };
    protected readonly List<(string text, LogType type)> _log = new();
    protected readonly UIPanel _panel;
    protected readonly UIScrollView _scroll;
    protected readonly SceneObject _list;
    protected readonly RecordingHolder _holder = new();

    protected ToolkitListFixture()
    {
        Engine.Reset(_platform);
        Graphics.backend = new HeadlessRenderBackend();
        EngineLog.messageLogged += OnLog;
        var go = new SceneObject("Panel");
        _panel = go.AddComponent<UIPanel>();
        _panel.clipping = UIDrawCall.Clipping.HardClip;
        _panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        _scroll = go.AddComponent<UIScrollView>();
        _scroll.movement = UIScrollView.Movement.Vertical;
        _scroll.dragEffect = UIScrollView.DragEffect.Momentum;
        _list = UITools.AddChild(go, "List");
    }

    public void Dispose() => EngineLog.messageLogged -= OnLog;

    void OnLog(string message, string stack, LogType type) => _log.Add((message, type));

    /// <summary>An item template: one widget of the given size (the template's root), without a panel of its own.</summary>
    protected static ObjectTemplate ItemTemplate(int w = 100, int h = 100, string name = "Item")
    {
        var maker = new SceneObject("Maker");
        maker.AddComponent<UIPanel>();
        var item = UITools.AddChild(maker, name);
        item.AddComponent<UIWidget>().SetDimensions(w, h);
        var t = ObjectTemplate.FromSceneObject(item, name);
        EngineObject.DestroyImmediate(maker);
        return t;
    }

    protected void Frame(float dt = 1f / 60f) => Engine.Step(dt);

    protected void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Frame(dt);
    }

    /// <summary>Scrolls the content up by <paramref name="dy"/> (towards later items of a downward list).</summary>
    protected void ScrollBy(float dy) => _scroll.MoveRelative(new Vector3(0, dy, 0));
}
