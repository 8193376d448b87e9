namespace Orix.Engine;

/// <summary>
/// Immediate quads: vertices given one by one with the current colour and texture coordinate, in
/// the projection of <see cref="Graphics"/> (see <see cref="LoadOrtho"/>), drawn with the material
/// set by <see cref="SetPass"/> when the batch ends. Meant for after-render and GUI steps, where the
/// frame is still open.
/// </summary>
public static class GL
{
    public const int QUADS = 7;

    static readonly List<DrawVertex> s_vertices = new();
    static Material? s_pass;
    static Color32 s_color = new(255, 255, 255, 255);
    static Vector2 s_uv;
    static bool s_inBatch;

    public static void PushMatrix() => Graphics.PushMatrix();

    public static void PopMatrix() => Graphics.PopMatrix();

    /// <summary>The screen as 0..1 on both axes, origin at the bottom left.</summary>
    public static void LoadOrtho() => Graphics.LoadOrtho();

    public static void LoadPixelMatrix() => Graphics.LoadPixelMatrix();

    /// <summary>Makes <paramref name="material"/> the one the next batches draw with; false when it has no such pass.</summary>
    public static bool SetPass(Material? material, int pass = 0)
    {
        if (material == null || pass != 0) return false;
        s_pass = material;
        return true;
    }

    public static void Begin(int mode)
    {
        if (mode != QUADS) throw new ArgumentOutOfRangeException(nameof(mode), mode, "Only quads are drawn immediately.");
        s_vertices.Clear();
        s_inBatch = true;
    }

    public static void Color(Color c) => s_color = c;

    public static void TexCoord2(float u, float v) => s_uv = new Vector2(u, v);

    public static void Vertex3(float x, float y, float z)
    {
        if (!s_inBatch) return;
        var p = Graphics.MapPoint(x, y);
        s_vertices.Add(new DrawVertex(new Vector3(p.x, p.y, z), s_uv, s_color));
    }

    /// <summary>Draws the batch's whole quads (four vertices each, in order around the quad).</summary>
    public static void End()
    {
        if (!s_inBatch) return;
        s_inBatch = false;
        int quads = s_vertices.Count / 4;
        if (quads == 0) return;
        var item = new DrawItem
        {
            vertices = s_vertices.GetRange(0, quads * 4).ToArray(),
            indices = ImmediateDraw.QuadIndices(quads),
            material = s_pass,
            owner = typeof(GL),
        };
        ImmediateDraw.Submit(item);
    }

    internal static void ResetForEngine()
    {
        s_vertices.Clear();
        s_pass = null;
        s_color = new Color32(255, 255, 255, 255);
        s_inBatch = false;
    }
}
