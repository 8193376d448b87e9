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
    protected readonly HeadlessPlatform platform = new(800, 600) { advanceClockWithSteps = true };
    protected readonly List<(string text, LogType type)> log = new();
    protected readonly UIPanel panel;
    protected readonly UIScrollView scroll;
    protected readonly SceneObject list;
    protected readonly RecordingHolder holder = new();

    protected ToolkitListFixture()
    {
        Engine.Reset(platform);
        Graphics.backend = new HeadlessRenderBackend();
        EngineLog.messageLogged += OnLog;
        var go = new SceneObject("Panel");
        panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.baseClipRegion = new Vector4(0, 0, 400, 400);
        scroll = go.AddComponent<UIScrollView>();
        scroll.movement = UIScrollView.Movement.Vertical;
        scroll.dragEffect = UIScrollView.DragEffect.Momentum;
        list = UITools.AddChild(go, "List");
    }

    public void Dispose() => EngineLog.messageLogged -= OnLog;

    void OnLog(string message, string stack, LogType type) => log.Add((message, type));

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
    protected void ScrollBy(float dy) => scroll.MoveRelative(new Vector3(0, dy, 0));
}
