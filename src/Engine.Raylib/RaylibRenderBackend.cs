using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Orix.Engine.Raylib;

/// <summary>
/// Draws the engine's frames into the Raylib window with rlgl. Textures keep the engine's row order
/// (bottom first, GL's own), so v = 0 is the bottom row; render targets are drawn in the same y-up space.
/// Consecutive draw items that share texture, shader and clip form one batch.
/// </summary>
public sealed partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private sealed class Handle
    {
        public uint Id;
        public int Width, Height;
        public GpuRenderTarget? Target;
    }

    private readonly RlglDrawer _drawer = new();
    private readonly DrawVertex[] _quad = new DrawVertex[4];
    private static readonly int[] s_quadIndices = [0, 1, 2, 0, 2, 3];
    private bool _inFrame;
    // The frame's drawing began on the device; without quiet frames it always does at BeginFrame.
    private bool _drawing;
    private bool _decided;
    private int _screenWidth, _screenHeight;
    private Color _clearColor;
    private bool _skipUnchanged;
    private readonly QuietFrames _quiet = new();
    private readonly List<DrawItem> _frameItems = new();
    private WindowLook _look;
    private bool _captureNext;
    private string? _capturePath;

    /// <summary>Batches (runs of items sharing texture, shader and clip) in the last drawn list.</summary>
    public int lastBatchCount { get; private set; }

    /// <summary>Items of the last list that were drawn; ill-formed ones are skipped.</summary>
    public int lastDrawnItems { get; private set; }

    public int skippedItems { get; private set; }

    /// <summary>The frame captured by <see cref="CaptureNextFrame"/>, once that frame has ended.</summary>
    public ScreenImage? lastCapture { get; private set; }

    /// <summary>Whether soft clip edges are drawn (the shader compiled); hard clips work either way.</summary>
    public bool softClipAvailable => _drawer.HasSoftClip;

    /// <summary>Captures the next frame before it is shown, optionally writing it to a PNG file.</summary>
    public void CaptureNextFrame(string? pngPath = null)
    {
        _captureNext = true;
        _capturePath = pngPath;
        _quiet.Doubt();
    }

    /// <summary>
    /// When on, a frame that would send the device exactly what the last drawn frame sent, with no texture,
    /// target or window change in between, is neither drawn nor shown: the window keeps the last picture
    /// while input is still polled. It is drawn anyway at least every <see cref="QuietFrames.MaxQuietFrames"/> frames.
    /// </summary>
    public bool skipsUnchangedFrames
    {
        get => _skipUnchanged;
        set
        {
            if (_inFrame) EndFrame();
            _skipUnchanged = value;
            _quiet.Reset();
        }
    }

    /// <summary>Frames left undrawn because nothing in them changed.</summary>
    public int skippedFrames { get; private set; }

    /// <summary>Whether the last ended frame was drawn and shown.</summary>
    public bool lastFrameDrawn { get; private set; }

    public void BeginFrame(int screenWidth, int screenHeight, Color clearColor)
    {
        if (_inFrame) EndFrame();
        _screenWidth = Math.Max(1, screenWidth);
        _screenHeight = Math.Max(1, screenHeight);
        _clearColor = clearColor;
        _inFrame = true;
        _decided = false;
        _frameItems.Clear();
        if (!_skipUnchanged)
        {
            StartDrawing();
            return;
        }
        var look = WindowLook.Now();
        if (look != _look || RL.IsWindowResized()) _quiet.Doubt();
        _look = look;
        var record = _quiet.Next;
        record.Clear();
        record.Add(_screenWidth);
        record.Add(_screenHeight);
        record.Add((Color32)clearColor);
    }

    private void StartDrawing()
    {
        RL.BeginDrawing();
        Color32 c = _clearColor;
        RL.ClearBackground(new Raylib_cs.Color(c.r, c.g, c.b, c.a));
        _drawer.Begin(_screenWidth, _screenHeight);
        _drawing = true;
    }

    // Draws the frame when its record says it changed.
    private void Decide()
    {
        _decided = true;
        if (_drawing || !_quiet.MustDraw()) return;
        StartDrawing();
        DrawItems(_frameItems, null);
    }

    /// <summary>Screen drawing the record does not hold: the frame is drawn after all, and so is the next.</summary>
    private void EnsureDrawing()
    {
        if (!_skipUnchanged) return;
        _quiet.Doubt();
        _decided = true;
        if (_drawing) return;
        StartDrawing();
        DrawItems(_frameItems, null);
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_skipUnchanged && !_decided) Decide();
        if (!_drawing)
        {
            // Nothing shown, so nothing polled: the platform polls input as the next frame starts.
            _inFrame = false;
            skippedFrames++;
            lastFrameDrawn = false;
            return;
        }
        _drawer.End();
        if (_captureNext)
        {
            _captureNext = false;
            lastCapture = ScreenCapture.Read();
            if (_capturePath != null) lastCapture.SavePng(_capturePath);
            _capturePath = null;
        }
        _inFrame = false;
        _drawing = false;
        lastFrameDrawn = true;
        RL.EndDrawing();
        RaylibEvents.NotePolled();
    }

    public void UploadTexture(Texture texture, Color32[] pixels)
    {
        CheckPixels(texture, pixels);
        ReleaseTexture(texture);
        _quiet.Doubt();
        var id = GpuTextures.Upload(MemoryMarshal.AsBytes(pixels.AsSpan()), texture.width, texture.height,
            texture.filterMode != FilterMode.Point, texture.wrapMode == TextureWrapMode.Repeat);
        texture.SetNativeHandle(this, new Handle { Id = id, Width = texture.width, Height = texture.height });
    }

    public void UpdateTexture(Texture texture, Color32[] pixels)
    {
        if (texture.nativeHandle is not Handle h || h.Target != null || h.Width != texture.width || h.Height != texture.height)
        {
            UploadTexture(texture, pixels);
            return;
        }
        CheckPixels(texture, pixels);
        _quiet.Doubt();
        GpuTextures.Update(h.Id, 0, 0, h.Width, h.Height, MemoryMarshal.AsBytes(pixels.AsSpan()));
        GpuTextures.SetSampling(h.Id, h.Width, h.Height, texture.filterMode != FilterMode.Point, texture.wrapMode == TextureWrapMode.Repeat);
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.nativeHandle is Handle h && ReferenceEquals(texture.nativeOwner, this))
        {
            _quiet.Doubt();
            if (_drawing) _drawer.Flush();
            if (h.Target != null) h.Target.Dispose();
            else GpuTextures.Release(h.Id);
        }
        texture.SetNativeHandle(null, null);
    }

    public Color32[]? ReadTexture(Texture texture)
    {
        if (Of(texture) is not { } h) return null;
        if (_drawing) _drawer.Flush();
        return ToColors(h.Target != null ? h.Target.ReadPixels() : GpuTextures.Read(h.Id, h.Width, h.Height));
    }

    public bool CreateRenderTarget(RenderTexture target)
    {
        ReleaseTexture(target);
        GpuRenderTarget rt;
        try { rt = new GpuRenderTarget(target.width, target.height); }
        catch (InvalidOperationException) { return false; }
        GpuTextures.SetSampling(rt.TextureId, rt.Width, rt.Height, target.filterMode != FilterMode.Point, target.wrapMode == TextureWrapMode.Repeat);
        InTarget(rt, () => rt.Clear(0, 0, 0, 0));
        target.SetNativeHandle(this, new Handle { Id = rt.TextureId, Width = rt.Width, Height = rt.Height, Target = rt });
        return true;
    }

    // Immediate drawing names its target on every call, so there is nothing to switch here.
    public void SetRenderTarget(RenderTexture? target) { }

    public void DiscardTarget(RenderTexture target) { }

    public Color32[]? ReadTarget(RenderTexture target, int x, int y, int width, int height)
    {
        if (Of(target) is not { Target: { } rt }) return null;
        if (x < 0 || y < 0 || width < 0 || height < 0 || x + width > rt.Width || y + height > rt.Height) return null;
        if (_drawing) _drawer.Flush();
        var all = ToColors(rt.ReadPixels());
        var block = new Color32[width * height];
        for (var row = 0; row < height; row++) Array.Copy(all, (y + row) * rt.Width + x, block, row * width, width);
        return block;
    }

    public void DrawTextureQuad(RenderTexture? target, Rect pixelRect, Texture texture, Shader shader, Color tint)
    {
        if (Of(texture) is not { } src) return;
        Color32 c = tint;
        _quad[0] = new DrawVertex(new Vector3(pixelRect.xMin, pixelRect.yMin, 0), new Vector2(0, 0), c);
        _quad[1] = new DrawVertex(new Vector3(pixelRect.xMax, pixelRect.yMin, 0), new Vector2(1, 0), c);
        _quad[2] = new DrawVertex(new Vector3(pixelRect.xMax, pixelRect.yMax, 0), new Vector2(1, 1), c);
        _quad[3] = new DrawVertex(new Vector3(pixelRect.xMin, pixelRect.yMax, 0), new Vector2(0, 1), c);
        if (target == null)
        {
            // The screen is only drawn between BeginFrame and EndFrame; outside it there is nothing to show.
            if (!_inFrame) return;
            EnsureDrawing();
            _drawer.SetState(shader.blendMode, null);
            _drawer.Triangles(src.Id, _quad, s_quadIndices, shader.quarterTurn);
            return;
        }
        if (Of(target) is not { Target: { } rt }) return;
        InTarget(rt, () =>
        {
            _drawer.SetState(shader.blendMode, null);
            _drawer.Triangles(src.Id, _quad, s_quadIndices, shader.quarterTurn);
        });
    }

    public void Draw(DrawList list)
    {
        if (!_inFrame) return;
        if (!_skipUnchanged || _decided)
        {
            // a second list in one frame is not in the record
            EnsureDrawing();
            DrawItems(list.items, null);
            return;
        }
        _frameItems.AddRange(list.items);
        DrawItems(_frameItems, _quiet.Next);
        Decide();
    }

    // Draws the items, or with a record only writes down what drawing them would send.
    private void DrawItems(IReadOnlyList<DrawItem> items, FrameRecord? record)
    {
        var batches = 0;
        var drawn = 0;
        var skipped = 0;
        uint lastTexture = uint.MaxValue;
        Shader? lastShader = null;
        string? lastShaderName = null;
        var lastByName = false;
        Rect? lastClip = null;
        var lastSoftness = Vector2.zero;
        // by index: a foreach over the read-only list would box its enumerator every frame
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!item.IsWellFormed(out _)) { skipped++; continue; }
            if (item.indices.Length == 0) continue;
            var texture = item.ResolveTexture();
            var id = texture != null && Of(texture) is { } h ? h.Id : 0u;
            // Items of one run usually name the same shader: skip the registry lookup then.
            var shader = item.material == null && lastByName && item.shaderName == lastShaderName
                ? lastShader!
                : item.ResolveShader();
            lastByName = item.material == null;
            lastShaderName = item.shaderName;
            var clip = item.clipRect;
            if (batches == 0 || id != lastTexture || !ReferenceEquals(shader, lastShader) || clip != lastClip || item.clipSoftness != lastSoftness)
            {
                batches++;
                var region = ToClip(clip, item.clipSoftness);
                if (record == null) _drawer.SetState(shader.blendMode, region);
                else
                {
                    record.Add((int)shader.blendMode);
                    record.Add(region.HasValue);
                    if (region is { } r) record.Add(r);
                }
                lastTexture = id;
                lastShader = shader;
                lastClip = clip;
                lastSoftness = item.clipSoftness;
            }
            if (record == null) _drawer.TrianglesChecked(id, MaterialVertices(item), item.indices, shader.quarterTurn);
            else
            {
                record.Add(id);
                record.AddRun(MaterialVertices(item));
                record.AddRun<int>(item.indices);
                record.Add(shader.quarterTurn);
            }
            drawn++;
        }
        if (record != null) return;
        lastBatchCount = batches;
        lastDrawnItems = drawn;
        skippedItems = skipped;
    }

    private DrawVertex[] _tinted = new DrawVertex[64];

    // The item's vertices as its material draws them (colour, texture offset and scale).
    private ReadOnlySpan<DrawVertex> MaterialVertices(DrawItem item)
    {
        if (!MaterialDrawing.Changes(item.material)) return item.vertices;
        if (_tinted.Length < item.vertices.Length) _tinted = new DrawVertex[item.vertices.Length];
        MaterialDrawing.Apply(item.material!, item.vertices, _tinted);
        return _tinted.AsSpan(0, item.vertices.Length);
    }

    private static ClipRegion? ToClip(Rect? clip, Vector2 softness) => clip is { } r
        ? new ClipRegion(r.xMin, r.yMin, r.xMax, r.yMax, Math.Max(0, softness.x), Math.Max(0, softness.y))
        : null;

    // Draws into a render target; a screen frame in progress resumes afterwards.
    private void InTarget(GpuRenderTarget rt, Action draw)
    {
        _quiet.Doubt();
        if (_drawing) _drawer.End();
        rt.Begin(_drawer);
        try { draw(); }
        finally
        {
            rt.End(_drawer);
            if (_drawing) _drawer.Begin(_screenWidth, _screenHeight);
        }
    }

    /// <summary>The GL texture id of a texture this backend holds; 0 when it holds none.</summary>
    public uint NativeId(Texture texture) => Of(texture)?.Id ?? 0;

    private Handle? Of(Texture texture) =>
        texture != null && texture.nativeHandle is Handle h && ReferenceEquals(texture.nativeOwner, this) ? h : null;

    private static Color32[] ToColors(byte[] rgba) => MemoryMarshal.Cast<byte, Color32>(rgba).ToArray();

    private static void CheckPixels(Texture texture, Color32[] pixels)
    {
        if (pixels.Length != texture.width * texture.height)
            throw new ArgumentException($"Texture '{texture.name}': {pixels.Length} pixels for {texture.width}x{texture.height}.", nameof(pixels));
    }

    public void Dispose()
    {
        if (_inFrame) EndFrame();
        _drawer.Dispose();
    }
}

/// <summary>
/// What of the window decides whether its picture survived: size, focus, minimised, hidden. Its position is
/// left out: moving a window keeps its picture, and asking the display server where it is costs a round trip
/// every frame; what a move uncovers is exposed like any other uncovering and redrawn by the periodic redraw.
/// </summary>
internal readonly record struct WindowLook(int Width, int Height, int RenderWidth, int RenderHeight, bool Focused, bool Minimized, bool Hidden)
{
    public static WindowLook Now() => new(RL.GetScreenWidth(), RL.GetScreenHeight(), RL.GetRenderWidth(), RL.GetRenderHeight(),
        RL.IsWindowFocused(), RL.IsWindowMinimized(), RL.IsWindowHidden());
}
