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
/// 1,000 sprite renderers seen by one orthographic camera: a whole engine frame (renderers projected
/// into draw items, sorted, batched, drawn) against a bare rlgl loop drawing the same quads in the same
/// window, so the software GL's cost cancels out in the ratio. Setup checks both light the same pixels.
/// Needs a display (xvfb-run).
/// </summary>
[MemoryDiagnoser]
public class SpriteRendererBench
{
    private const int Sprites = 1000, Side = 8, Width = 640, Height = 480;
    private RaylibRuntime _runtime = null!;
    private Texture2D _texture = null!;
    private uint _id;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = RaylibRuntime.Start(new WindowSettings(Width, Height, "SpriteRendererBench", Resizable: false));
        _texture = new Texture2D(16, 16, TextureFormat.RGBA32, false);
        var px = new Color32[256];
        Array.Fill(px, new Color32(90, 200, 255, 255));
        _texture.SetPixels32(px);
        _texture.Apply(false, false);
        _id = _runtime.Renderer.NativeId(_texture);

        // One world unit per pixel, origin at the bottom left of the screen.
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = Height / 2f;
        cam.backgroundColor = Orix.Engine.Color.black;
        cam.transform.position = new Vector3(Width / 2f, Height / 2f, -10f);
        var sprite = Sprite.Create(_texture, new Rect(0, 0, 16, 16), Vector2.zero, 16f / Side);
        for (var i = 0; i < Sprites; i++)
        {
            var sr = new SceneObject("s" + i).AddComponent<SpriteRenderer>();
            sr.sprite = sprite;
            var (x, y) = Place(i);
            sr.transform.position = new Vector3(x, y, 0f);
        }
        BareLoop.CheckSamePixels(_runtime, EngineFrame, Bare);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private static (float X, float Y) Place(int i) => (i * 13 % (Width - Side), i * 7 % (Height - Side));

    [Benchmark(Baseline = true)]
    public void BareRlgl() => Bare(null);

    private void Bare(Action? beforeShow)
    {
        BareLoop.Begin(Width, Height);
        Rlgl.SetTexture(_id);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i < Sprites; i++)
        {
            var (x, y) = Place(i);
            Rlgl.Color4ub(255, 255, 255, 255);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex2f(x, y);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex2f(x + Side, y);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex2f(x + Side, y + Side);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex2f(x, y + Side);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        beforeShow?.Invoke();
        RL.EndDrawing();
    }

    /// <summary>A whole engine frame: its input, steps and the render of the 1,000 renderers.</summary>
    [Benchmark]
    public void EngineFrame() => Orix.Engine.Engine.Step(1f / 60f);
}
