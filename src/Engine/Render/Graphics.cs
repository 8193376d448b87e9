namespace Orix.Engine;

/// <summary>
/// The engine's drawing entry: the backend in use, the frame's draw list that canvas and toolkit
/// code fill, and immediate drawing of textures into render targets (atlas pages) with a
/// projection stack.
/// </summary>
public static class Graphics
{
    /// <summary>Maps drawing coordinates to target pixels (origin bottom left): p·scale + offset.</summary>
    readonly record struct Projection(float ScaleX, float ScaleY, float OffsetX, float OffsetY)
    {
        public static readonly Projection Identity = new(1f, 1f, 0f, 0f);
        public Vector2 Map(float x, float y) => new(x * ScaleX + OffsetX, y * ScaleY + OffsetY);
    }

    /// <summary>Where the frame's draw step sits among the engine's render steps.</summary>
    public const int DrawStepOrder = 1000;

    static IRenderBackend s_backend = new HeadlessRenderBackend();
    static readonly Action s_drawStep = DrawStep;

    static Graphics() => InstallDrawStep();

    /// <summary>Puts the frame's draw step in the engine's render phase (once; again after an engine reset).</summary>
    static void InstallDrawStep()
    {
        Engine.RemoveRenderStep(s_drawStep);
        Engine.AddRenderStep(DrawStepOrder, s_drawStep);
    }

    /// <summary>The engine reset dropped every render step and object: start the next frame clean.</summary>
    internal static void ResetForEngine()
    {
        drawList.Clear();
        s_stack.Clear();
        s_projection = Projection.Identity;
        if (RenderTexture.active != null) RenderTexture.active = null;
        RendererDrawing.ResetForEngine();
        Collider.ResetForEngine();
        Collider2D.ResetForEngine();
        SortingLayer.Reset();
        s_frameOpen = false;
        GL.ResetForEngine();
        ImmediateDraw.ResetForEngine();
        ImmediateGui.ResetForEngine();
        InstallDrawStep();
    }

    // The frame stays open after the draw step, so after-render and GUI drawing land before it is shown.
    static void DrawStep() => OpenFrame(Screen.width, Screen.height, Camera.FrameClearColor());
    static bool s_frameOpen;
    static readonly Stack<Projection> s_stack = new();
    static Projection s_projection = Projection.Identity;

    /// <summary>The device in use; setting none puts a fresh headless backend in place.</summary>
    public static IRenderBackend backend
    {
        get => s_backend;
        set
        {
            s_backend = value ?? new HeadlessRenderBackend();
            s_stack.Clear();
            s_projection = Projection.Identity;
        }
    }

    /// <summary>What this frame draws; filled by canvas and toolkit code, drawn and cleared by <see cref="RenderFrame"/>.</summary>
    public static DrawList drawList { get; } = new();

    /// <summary>Sorts the frame's items, hands them to the backend and empties the list for the next frame.</summary>
    public static void RenderFrame(int screenWidth, int screenHeight, Color clearColor)
    {
        OpenFrame(screenWidth, screenHeight, clearColor);
        PresentFrame();
    }

    static void OpenFrame(int screenWidth, int screenHeight, Color clearColor)
    {
        PresentFrame();
        var b = s_backend;
        b.BeginFrame(screenWidth, screenHeight, clearColor);
        s_frameOpen = true;
        try
        {
            // by index: a foreach over the read-only list would box its enumerator every frame
            var items = drawList.items;
            for (int i = 0; i < items.Count; i++)
                if (items[i].ResolveTexture() is Texture2D t) t.EnsureUploaded();
            drawList.Sort();
            b.Draw(drawList);
        }
        finally
        {
            drawList.Clear();
        }
    }

    /// <summary>Shows the frame the draw step opened; nothing when none is open.</summary>
    internal static void PresentFrame()
    {
        if (!s_frameOpen) return;
        s_frameOpen = false;
        s_backend.EndFrame();
    }

    /// <summary>A point of the current projection in target pixels.</summary>
    internal static Vector2 MapPoint(float x, float y) => s_projection.Map(x, y);

    static (int W, int H) TargetSize()
    {
        var t = RenderTexture.active;
        return t != null ? (t.width, t.height) : (Math.Max(1, Screen.width), Math.Max(1, Screen.height));
    }

    public static void PushMatrix() => s_stack.Push(s_projection);

    public static void PopMatrix() => s_projection = s_stack.Count > 0 ? s_stack.Pop() : Projection.Identity;

    /// <summary>One unit per pixel of the current target, origin at its top left, y downward.</summary>
    public static void LoadPixelMatrix()
    {
        var (_, h) = TargetSize();
        s_projection = new Projection(1f, -1f, 0f, h);
    }

    /// <summary>The current target as 0..1 on both axes, origin at its bottom left.</summary>
    public static void LoadOrtho()
    {
        var (w, h) = TargetSize();
        s_projection = new Projection(w, h, 0f, 0f);
    }

    /// <summary>One unit per pixel, origin bottom left (the state after a target change).</summary>
    public static void LoadIdentity() => s_projection = Projection.Identity;

    /// <summary>
    /// Draws a texture into a rectangle of the current projection on the active target, upright (its
    /// top row at the rectangle's top), or as the material's shader says; plain alpha drawing without one.
    /// </summary>
    public static void DrawTexture(Rect screenRect, Texture texture, Material? material = null)
    {
        if (texture == null) return;
        if (texture is Texture2D t2) t2.EnsureUploaded();
        else if (texture is RenderTexture rt && !rt.IsCreated()) return;
        var a = s_projection.Map(screenRect.xMin, screenRect.yMin);
        var b = s_projection.Map(screenRect.xMax, screenRect.yMax);
        var pixelRect = Rect.MinMaxRect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));
        var shader = material != null && material.shader != null ? material.shader : Shader.Find("UI/Default")!;
        var tint = material != null ? material.color : Color.white;
        s_backend.DrawTextureQuad(RenderTexture.active, pixelRect, texture, shader, tint);
    }

    /// <summary>Copies <paramref name="source"/> over the whole of <paramref name="dest"/>, replacing its pixels.</summary>
    public static void Blit(Texture source, RenderTexture dest, Material? material = null)
    {
        if (source == null || dest == null) return;
        var previous = RenderTexture.active;
        RenderTexture.active = dest;
        PushMatrix();
        LoadIdentity();
        var shader = material != null && material.shader != null ? material.shader : Shader.Find("Unlit/Texture")!;
        if (source is Texture2D t2) t2.EnsureUploaded();
        s_backend.DrawTextureQuad(dest, new Rect(0, 0, dest.width, dest.height), source, shader,
            material != null ? material.color : Color.white);
        PopMatrix();
        RenderTexture.active = previous;
    }
}
