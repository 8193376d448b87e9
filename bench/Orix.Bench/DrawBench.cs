using BenchmarkDotNet.Attributes;
using Orix.Engine;
using Orix.Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Texture2D = Orix.Engine.Texture2D;
using Vector2 = Orix.Engine.Vector2;
using Vector3 = Orix.Engine.Vector3;

namespace Orix.Bench;

/// <summary>
/// 2,000 and 20,000 textured quads from 4 textures: through the engine (items built, sorted, batched, drawn) and
/// through a bare rlgl loop in the same window, so the software GL's cost cancels out in the ratio.
/// Under the software GL both draw cases are bound by the device, so `CpuBeforeSubmission` (the engine's own
/// work before anything reaches it: items filled and sorted) is the figure that shows the engine's cost.
/// `BareVertexBuffer` is the floor under both: the same quads prepared once, drawn with one buffer upload and
/// one draw call per texture, which is how the engine's backend draws a batch.
/// Needs a display (xvfb-run).
/// The bare loop sets the same projection and face culling as the engine, and setup checks that both
/// light the same pixels: with Raylib's defaults these quads face away and are culled, so the bare loop
/// would draw nothing and the ratio would compare work against none.
/// </summary>
[MemoryDiagnoser]
public class DrawBench
{
    private const int Side = 8, Width = 640, Height = 480;

    [Params(2000, 20000)]
    public int Quads;
    private RaylibRuntime _runtime = null!;
    private readonly Texture2D[] _textures = new Texture2D[4];
    private readonly uint[] _ids = new uint[4];
    private DrawItem[] _items = null!;
    private readonly DrawList _cpuList = new();
    private readonly DrawVertex[][] _byTexture = new DrawVertex[4][];
    private int[] _quadIndices = null!;
    private VertexStream _stream = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = RaylibRuntime.Start(new WindowSettings(Width, Height, "DrawBench", Resizable: false));
        for (var t = 0; t < 4; t++)
        {
            _textures[t] = new Texture2D(16, 16, TextureFormat.RGBA32, false);
            var px = new Color32[256];
            Array.Fill(px, new Color32((byte)(60 * t), 200, 255, 255));
            _textures[t].SetPixels32(px);
            _textures[t].Apply(false, false);
            _ids[t] = _runtime.Renderer.NativeId(_textures[t]);
        }
        _items = new DrawItem[Quads];
        for (var i = 0; i < Quads; i++) _items[i] = new DrawItem { vertices = new DrawVertex[4], indices = [0, 1, 2, 0, 2, 3] };
        BuildVertexBuffers();
        BareLoop.CheckSamePixels(_runtime, Engine, Bare);
        BareLoop.CheckSamePixels(_runtime, Engine, BareBuffer);
        CpuBeforeSubmission();
        FoundationCodecBench.Require(_cpuList.Count == Quads, "draw list");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stream.Dispose();
        _runtime.Dispose();
    }

    // Every texture's quads as one vertex array with its indices, made once.
    private void BuildVertexBuffers()
    {
        _stream = new VertexStream();
        var c = new Color32(255, 255, 255, 255);
        int perTexture = (Quads + 3) / 4;
        _quadIndices = new int[perTexture * 6];
        for (int q = 0; q < perTexture; q++)
            for (int k = 0; k < 6; k++) _quadIndices[6 * q + k] = 4 * q + (k switch { 0 => 0, 1 => 1, 2 => 2, 3 => 0, 4 => 2, _ => 3 });
        for (var t = 0; t < 4; t++)
        {
            var list = new List<DrawVertex>();
            for (var i = t; i < Quads; i += 4)
            {
                var (x, y) = Place(i);
                list.Add(new DrawVertex(new Vector3(x, y, 0), new Vector2(0, 0), c));
                list.Add(new DrawVertex(new Vector3(x + Side, y, 0), new Vector2(1, 0), c));
                list.Add(new DrawVertex(new Vector3(x + Side, y + Side, 0), new Vector2(1, 1), c));
                list.Add(new DrawVertex(new Vector3(x, y + Side, 0), new Vector2(0, 1), c));
            }
            _byTexture[t] = list.ToArray();
        }
    }

    private static (float X, float Y) Place(int i) => (i * 13 % (Width - Side), i * 7 % (Height - Side));

    // Filling the items is the canvas's and toolkit's job each frame; grouping by depth gives 4 texture runs.
    private void Fill(DrawList list)
    {
        for (var i = 0; i < Quads; i++)
        {
            var item = _items[i];
            var (x, y) = Place(i);
            var c = new Color32(255, 255, 255, 255);
            item.vertices[0] = new DrawVertex(new Vector3(x, y, 0), new Vector2(0, 0), c);
            item.vertices[1] = new DrawVertex(new Vector3(x + Side, y, 0), new Vector2(1, 0), c);
            item.vertices[2] = new DrawVertex(new Vector3(x + Side, y + Side, 0), new Vector2(1, 1), c);
            item.vertices[3] = new DrawVertex(new Vector3(x, y + Side, 0), new Vector2(0, 1), c);
            item.texture = _textures[i % 4];
            item.depth = i % 4;
            list.Add(item);
        }
    }

    [Benchmark]
    public void CpuBeforeSubmission()
    {
        _cpuList.Clear();
        Fill(_cpuList);
        _cpuList.Sort();
    }

    [Benchmark(Baseline = true)]
    public void BareRlgl() => Bare(null);

    private void Bare(Action? beforeShow)
    {
        BareLoop.Begin(Width, Height);
        for (var t = 0; t < 4; t++)
        {
            Rlgl.SetTexture(_ids[t]);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = t; i < Quads; i += 4)
            {
                var (x, y) = Place(i);
                Rlgl.Color4ub(255, 255, 255, 255);
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + Side, y);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + Side, y + Side);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y + Side);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        beforeShow?.Invoke();
        RL.EndDrawing();
    }

    [Benchmark]
    public void BareVertexBuffer() => BareBuffer(null);

    private unsafe void BareBuffer(Action? beforeShow)
    {
        BareLoop.Begin(Width, Height);
        var shader = new Raylib_cs.Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        for (var t = 0; t < 4; t++)
        {
            _stream.SetTexture(_ids[t], shader);
            // the stream's 16-bit indices take 2,048 quads a draw
            var vertices = _byTexture[t];
            for (int at = 0; at < vertices.Length; at += 8192)
            {
                int count = Math.Min(8192, vertices.Length - at);
                _stream.Add(vertices.AsSpan(at, count), _quadIndices.AsSpan(0, count / 4 * 6), false, shader);
            }
            _stream.Flush(shader);
        }
        _stream.Reset();
        beforeShow?.Invoke();
        RL.EndDrawing();
    }

    [Benchmark]
    public void Engine()
    {
        Fill(Graphics.drawList);
        Graphics.RenderFrame(Width, Height, Orix.Engine.Color.black);
    }
}
