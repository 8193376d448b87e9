/*
 * Times one engine frame that refills a whole widget, with the vertices coming either from a Lua
 * script or from a C# subclass. Each benchmark has its own set-up, which builds a panel and
 * widget, runs one frame and checks the vertex count. Both then share one frame method, which
 * tells the two cases apart by whether a Lua state exists.
 */
using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Toolkit;
using Orix.Lua;

namespace Orix.Bench;

/// <summary>
/// One widget of 1,000 quads refilled every frame: its geometry from a Lua function (the script-filled
/// widget) against the same quads filled in C#. Each frame moves every quad, so each fill is new; the
/// Lua side updates its three arrays in place, as a careful script would.
/// </summary>
[MemoryDiagnoser]
public class LuaWidgetBench
{
    public const int Quads = 1000;

    LuaState? _lua;
    UIWidget _widget = null!;
    float _t;

    /// <summary>
    /// The tables are filled once and captured by fill, so a frame writes into existing elements.
    /// Quad q owns elements q*4+1 to q*4+4, so q = 41 writes V[165] to V[168].
    /// </summary>
    const string Fill = @"
        local N = ...
        local V, U, C = {}, {}, {}
        for i = 1, N * 4 do V[i] = Vector3.New() U[i] = Vector2.New() C[i] = Color.New(1, 1, 1, 1) end
        t = 0
        function fill()
          for q = 0, N - 1 do
            local x, y = (q % 40) * 20 + t, math.floor(q / 40) * 20
            local b = q * 4
            local v = V[b + 1] v.x, v.y = x, y
            v = V[b + 2] v.x, v.y = x, y + 16
            v = V[b + 3] v.x, v.y = x + 16, y + 16
            v = V[b + 4] v.x, v.y = x + 16, y
            U[b + 2].y, U[b + 3].x, U[b + 3].y, U[b + 4].x = 1, 1, 1, 1
          end
          return V, U, C
        end";

    Texture2D Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform());
        var tex = new Texture2D(4, 4);
        tex.Apply(false, false);
        return tex;
    }

    [GlobalSetup(Target = nameof(LuaFill))]
    public void SetupLua()
    {
        var tex = Setup();
        _lua = new LuaState();
        _lua.BeginModule(null);
        NUILuaWidget.Register(_lua);
        _lua.EndModule();
        _lua.Start();
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
        var w = UITools.AddWidget<NUILuaWidget>(panel.sceneObject);
        w.mainTexture = tex;
        // The chunk is run without arguments, so the count is written into its text in place of
        // the vararg.
        _lua.DoString(Fill.Replace("local N = ...", "local N = " + Quads));
        _lua.SetGlobal("w", w);
        // Both globals must exist by now: w from the line above, fill from the chunk before it.
        _lua.DoString("w.OnFill = fill");
        _widget = w;
        Frame();
        if (w.geometry.verts.Count != Quads * 4) throw new InvalidOperationException("the Lua fill gave " + w.geometry.verts.Count + " vertices");
    }

    [GlobalSetup(Target = nameof(CSharpFill))]
    public void SetupCs()
    {
        var tex = Setup();
        var panel = new SceneObject("panel").AddComponent<UIPanel>();
        var w = UITools.AddWidget<QuadWidget>(panel.sceneObject);
        w.texture = tex;
        _widget = w;
        Frame();
        if (w.geometry.verts.Count != Quads * 4) throw new InvalidOperationException("the C# fill gave " + w.geometry.verts.Count + " vertices");
    }

    [GlobalCleanup]
    public void Cleanup() => _lua?.Dispose();

    /// <summary>
    /// The offset runs through 0 to 19 and wraps, so it differs from the last frame's and every
    /// quad moves. It must be handed over before the step, because the fill reads it during that
    /// step.
    /// </summary>
    void Frame()
    {
        _t = (_t + 1) % 20;
        // Only the Lua set-up creates a state; without one the widget is a QuadWidget, so the cast
        // below holds.
        if (_lua != null) _lua.SetGlobal("t", (double)_t);
        else ((QuadWidget)_widget).t = _t;
        // Without the mark the panel would see nothing changed and skip the fill.
        _widget.MarkAsChanged();
        Orix.Engine.Engine.Step(0.016f);
    }

    [Benchmark(Baseline = true)]
    public void CSharpFill() => Frame();

    [Benchmark]
    public void LuaFill() => Frame();

    /// <summary>The same 1,000 quads, filled in C#.</summary>
    public sealed class QuadWidget : UIWidget
    {
        public Texture? texture;
        public float t;

        public override Texture? mainTexture { get => texture; set => texture = value; }

        public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
        {
            for (int q = 0; q < Quads; q++)
            {
                // Integer division gives the row, as math.floor does in the script: q = 41 lands
                // at x = 20 + t, y = 20.
                float x = q % 40 * 20 + t, y = q / 40 * 20;
                verts.Add(new Vector3(x, y, 0)); verts.Add(new Vector3(x, y + 16, 0));
                verts.Add(new Vector3(x + 16, y + 16, 0)); verts.Add(new Vector3(x + 16, y, 0));
                uvs.Add(new Vector2(0, 0)); uvs.Add(new Vector2(0, 1)); uvs.Add(new Vector2(1, 1)); uvs.Add(new Vector2(1, 0));
                for (int k = 0; k < 4; k++) cols.Add(new Color32(255, 255, 255, 255));
            }
        }
    }
}
