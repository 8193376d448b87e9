/*
 * Gives the toolkit tests a clean engine, ready-made widgets and plain-text views of what they
 * draw. Constructing it resets the global engine, so results from an earlier engine must be read
 * out before the next instance is made.
 */
using Orix.Engine;
using Orix.Engine.Toolkit;

namespace Pelnor.Zk3.Tests.ToolkitEffects;

/// <summary>A fresh headless engine with one toolkit panel, and helpers to build and read toolkit widgets.</summary>
internal sealed class TkFx
{
    public readonly UIPanel panel;

    public TkFx()
    {
        Engine.Reset(new HeadlessPlatform(800, 600));
        Graphics.backend = new HeadlessRenderBackend();
        panel = new SceneObject("ui").AddComponent<UIPanel>();
    }

    public T Add<T>(int w = 100, int h = 100) where T : UIWidget
    {
        var widget = UITools.AddWidget<T>(panel.sceneObject);
        widget.width = w;
        widget.height = h;
        return widget;
    }

    public UITexture Texture(int w, int h)
    {
        var t = Add<UITexture>(w, h);
        t.mainTexture = Tex();
        return t;
    }

    public static Texture2D Tex(int w = 8, int h = 8)
    {
        var t = new Texture2D(w, h, TextureFormat.RGBA32, false);
        t.Apply(false, false);
        return t;
    }

    /// <summary>
    /// Calls OnFill directly on empty lists, so the result is this widget's own geometry, with no
    /// frame needed in between.
    /// </summary>
    public static (List<Vector3> v, List<Vector2> u, List<Color32> c) Fill(UIWidget w)
    {
        var v = new List<Vector3>(); var u = new List<Vector2>(); var c = new List<Color32>();
        w.OnFill(v, u, c);
        return (v, u, c);
    }

    public static void Frames(int n, float dt = 1f / 60f)
    {
        for (int i = 0; i < n; i++) Engine.Step(dt);
    }

    /// <summary>
    /// Rounding hides float noise, and adding 0 turns a negative zero into a plain one: -0.0001
    /// prints as "0", not "-0".
    /// </summary>
    static string N(float x) => (MathF.Round(x, 3) + 0f).ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);

    public static string Points(IEnumerable<Vector3> v) => string.Join(" ", v.Select(p => $"{N(p.x)},{N(p.y)}"));

    public static string Points(IEnumerable<Vector2> v) => string.Join(" ", v.Select(p => $"{N(p.x)},{N(p.y)}"));

    /// <summary>Signed area of a polygon (negative when clockwise in y-up space).</summary>
    public static double Area(IReadOnlyList<Vector2> p)
    {
        // Shoelace sum, taken in double to keep small areas exact. The clockwise corners (0,0),
        // (0,1), (1,1) sum to -1 and give -0.5.
        double a = 0;
        for (int i = 0; i < p.Count; i++)
        {
            var q = p[(i + 1) % p.Count];
            a += (double)p[i].x * q.y - (double)q.x * p[i].y;
        }
        return a / 2;
    }
}
