/*
 * Supplies the set-up shared by the toolkit tests: a fresh headless engine with one panel, sprite
 * and atlas builders, frame stepping and tolerant comparisons. A test calls Reset first, adds
 * widgets with Add, then runs Frames so that the geometry is filled before Quad or an assertion
 * reads it. EngineLines is separate and records engine log lines between its construction and
 * Dispose.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;
using TkAtlas = Orix.Engine.Toolkit.UIAtlas;

namespace Pelnor.Zk3.Tests.Widgets.Toolkit;

/// <summary>A headless engine with one toolkit panel, and small atlases to draw from.</summary>
static class TkitFixture
{
    public static UIPanel Reset()
    {
        Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        return new SceneObject("Panel").AddComponent<UIPanel>();
    }

    public static UISpriteData Spr(string name, int x, int y, int w, int h)
    {
        var s = new UISpriteData { name = name };
        s.SetRect(x, y, w, h);
        return s;
    }

    /// <summary>An atlas over a blank texture of the given size.</summary>
    public static TkAtlas Atlas(int texW, int texH, params UISpriteData[] sprites)
    {
        var tex = new Texture2D(texW, texH) { name = "atlas_tex" };
        var mat = new Material(Shader.Find("Unlit/Transparent Colored")!) { mainTexture = tex };
        return TkAtlas.Create("atlas_test", mat, sprites);
    }

    public static T Add<T>(UIPanel panel, int w = 100, int h = 100, UIPivot pivot = UIPivot.BottomLeft) where T : UIWidget
    {
        // The object is named after the C# type, such as "UISprite", and the clone test reads that
        // name. The pivot goes in before the size, so SetDimensions already works with the asked
        // pivot.
        var widget = UITools.AddWidget<T>(panel.sceneObject, typeof(T).Name);
        widget.pivot = pivot;
        widget.SetDimensions(w, h);
        return widget;
    }

    public static void Frames(int n = 1, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    /// <summary>Quad k of a fill: its four corners (x, y) and texture coordinates.</summary>
    public static (Vector2[] pos, Vector2[] uv) Quad(UIWidget w, int k)
    {
        // Quads lie one after another with four vertices each, so k = 1 reads entries 4 to 7; the
        // widget must have been filled with more than k quads.
        var g = w.geometry;
        var pos = new Vector2[4];
        var uv = new Vector2[4];
        for (int i = 0; i < 4; i++) { pos[i] = new Vector2(g.verts[4 * k + i].x, g.verts[4 * k + i].y); uv[i] = g.uvs[4 * k + i]; }
        return (pos, uv);
    }

    public static void Near(float expected, float actual) => Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"expected {expected}, got {actual}");

    public static void Near(Vector2 expected, Vector2 actual)
    {
        Near(expected.x, actual.x);
        Near(expected.y, actual.y);
    }
}

/// <summary>Engine log lines while alive, by level.</summary>
sealed class EngineLines : IDisposable
{
    public readonly List<(LogType type, string text)> lines = new();

    /// <summary>
    /// The subscription outlives the test unless Dispose runs, so hold an instance in a using.
    /// </summary>
    public EngineLines() => EngineLog.messageLogged += OnLine;

    void OnLine(string message, string stackTrace, LogType type) => lines.Add((type, message));

    public IEnumerable<string> Of(LogType type) => lines.Where(l => l.type == type).Select(l => l.text);

    public void Dispose() => EngineLog.messageLogged -= OnLine;
}
