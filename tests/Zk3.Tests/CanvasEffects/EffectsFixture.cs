/*
 * Gives the canvas widget tests a fresh engine and a canvas, and turns built geometry into short
 * strings that can be compared. A test makes one fixture, adds widgets to its canvas, steps frames
 * where time matters, then calls Build and reads vertices or indices. The engine is global, so a
 * new fixture replaces the state an earlier one worked on.
 */
using Orix.Engine;
using Orix.Engine.Canvas;

namespace Pelnor.Zk3.Tests.CanvasEffects;

/// <summary>A fresh headless engine with one overlay canvas, and helpers to build and read canvas widgets.</summary>
internal sealed class EffectsFixture
{
    public readonly HeadlessPlatform platform = new(800, 600);
    public readonly Canvas canvas;

    public EffectsFixture()
    {
        // The reset has to come before the canvas is made, or the canvas would belong to the state
        // being thrown away.
        Engine.Reset(platform);
        Graphics.backend = new HeadlessRenderBackend();
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    /// <summary>A child widget of <paramref name="size"/> centred at <paramref name="pos"/> from its parent's centre.</summary>
    public static T Add<T>(Component parent, string name, Vector2 pos, Vector2 size) where T : Component
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent.transform, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        // The widget is added last, so its parent and rectangle are already in place when it
        // starts.
        return obj.AddComponent<T>();
    }

    public T Add<T>(Vector2 size) where T : Component => Add<T>(canvas, typeof(T).Name, Vector2.zero, size);

    public static void Frame(float dt = 1f / 60f) => Engine.Step(dt);

    public static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    /// <summary>Builds a graphic's geometry now and returns its vertices.</summary>
    public static IReadOnlyList<UIVertex> Build(Graphic g)
    {
        // Marking everything dirty first forces a full rebuild even when the widget sees no
        // change.
        g.SetAllDirty();
        g.Rebuild();
        return g.canvasRenderer.vertices;
    }

    /// <summary>
    /// Returns what the last rebuild left, so call Build first when the widget has changed.
    /// </summary>
    public static IReadOnlyList<int> Indices(Graphic g) => g.canvasRenderer.indices;

    public static Texture2D Tex(int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Adding 0 turns a negative zero into a plain one, which would otherwise print as -0 and break
    /// the comparison. The invariant culture keeps the decimal point the same on every machine.
    /// </summary>
    static string N(float x) => (MathF.Round(x, 3) + 0f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static string Positions(IEnumerable<UIVertex> v) => string.Join(" ", v.Select(p => $"{N(p.position.x)},{N(p.position.y)}"));

    public static string UVs(IEnumerable<UIVertex> v) => string.Join(" ", v.Select(p => $"{N(p.uv0.x)},{N(p.uv0.y)}"));

    public static string P(Vector3 v) => $"{N(v.x)},{N(v.y)},{N(v.z)}";
}
