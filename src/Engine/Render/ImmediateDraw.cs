namespace Orix.Engine;

/// <summary>
/// Where immediate quads go: the backend draws them onto the open frame when it can, and the
/// frame's items are kept until the next frame begins so that headless runs can inspect them.
/// </summary>
public static class ImmediateDraw
{
    static readonly List<DrawItem> s_items = new();
    static int s_frame = -1;

    /// <summary>Items drawn immediately in the current frame, in drawing order.</summary>
    public static IReadOnlyList<DrawItem> frameItems
    {
        get
        {
            if (s_frame != Time.frameCount) return Array.Empty<DrawItem>();
            return s_items;
        }
    }

    /// <summary>Draws one item in screen pixels (origin bottom left) over what the frame shows so far.</summary>
    public static void Submit(DrawItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (s_frame != Time.frameCount)
        {
            s_items.Clear();
            s_frame = Time.frameCount;
        }
        if (!item.IsWellFormed(out var error))
        {
            EngineLog.LogError("Immediate drawing skipped an item: " + error);
            return;
        }
        if (item.ResolveTexture() is Texture2D t) t.EnsureUploaded();
        s_items.Add(item);
        if (Graphics.backend is IImmediateDrawing d) d.DrawImmediate(item);
    }

    /// <summary>Triangle indices for quads given as four vertices each, in order around the quad.</summary>
    public static int[] QuadIndices(int quads)
    {
        var indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            indices[i] = v; indices[i + 1] = v + 1; indices[i + 2] = v + 2;
            indices[i + 3] = v; indices[i + 4] = v + 2; indices[i + 5] = v + 3;
        }
        return indices;
    }

    internal static void ResetForEngine()
    {
        s_items.Clear();
        s_frame = -1;
    }
}
