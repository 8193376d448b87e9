namespace Orix.Engine.Toolkit;

/// <summary>
/// One batch of a panel: consecutive widgets that share material, texture and shader, drawn as
/// one engine draw item in panel order.
/// </summary>
public sealed class UIDrawCall
{
    public enum Clipping { None = 0, HardClip = 1, SoftClip = 3, ConstrainButDontClip = 4 }

    /// <summary>
    /// The application's blank texture (transparent) for draw calls given no texture; none makes
    /// the toolkit use its own 8 by 8 transparent texture.
    /// </summary>
    public static Func<Texture?>? blankTextureProvider;

    static Texture2D? s_ownBlank;

    Texture? _texture;
    Shader? _shader;
    Material? _block;

    public readonly List<Vector3> verts = new();
    public readonly List<Vector2> uvs = new();
    public readonly List<Color32> cols = new();
    internal readonly List<UIWidget> _widgets = new();

    public UIPanel? panel { get; internal set; }
    public Material? baseMaterial;
    public int depthStart = int.MaxValue;
    public int depthEnd = int.MinValue;
    public int sortingOrder;

    /// <summary>The transparent queue the first draw call of a frame sits in.</summary>
    public const int StartingRenderQueue = 3000;

    /// <summary>Its place among every draw call of the frame.</summary>
    public int renderQueue { get; internal set; }

    /// <summary>
    /// The queue it draws in: the transparent queue plus its place, so a renderer given a draw call's
    /// queue plus an offset draws between that draw call and the next ones.
    /// </summary>
    public int finalRenderQueue => StartingRenderQueue + renderQueue;

    public int widgetCount => _widgets.Count;

    public int triangles => verts.Count / 2;

    /// <summary>The draw item handed to the engine; rebuilt when the batch changes.</summary>
    public readonly DrawItem item = new();

    internal bool _itemChanged = true;

    /// <summary>The per-draw-call texture and colour (created on first use).</summary>
    public Material? propertyBlock => _block;

    public static Texture blankTexture
    {
        get
        {
            var provided = blankTextureProvider?.Invoke();
            if (provided != null) return provided;
            if (s_ownBlank == null)
            {
                s_ownBlank = new Texture2D(8, 8, TextureFormat.RGBA32, false) { name = "Blank" };
                s_ownBlank.SetPixels32(new Color32[64]);
                s_ownBlank.Apply();
            }
            return s_ownBlank;
        }
    }

    /// <summary>The texture as given (also when missing); the property block draws the blank texture in its place.</summary>
    public Texture? mainTexture
    {
        get => _texture;
        set
        {
            _texture = value;
            _block ??= new Material(_shader != null ? _shader : Shader.Find("Unlit/Transparent Colored")!) { name = "UIDrawCall block" };
            _block.SetTexture(Material.MainTexProperty, value != null ? value : blankTexture);
            item.texture = _block.GetTexture(Material.MainTexProperty);
        }
    }

    public Shader? shader
    {
        get => _shader;
        set
        {
            _shader = value;
            item.shaderName = value != null ? value.name : null;
            if (_block != null && value != null) _block.shader = value;
        }
    }

    /// <summary>The engine's soft-clip shader, which fades alpha over the item's clip softness.</summary>
    public const string SoftClipShaderName = "Hidden/SoftClip";

    /// <summary>
    /// Soft-clipped batches draw with the soft-clip shader; it blends plain alpha, so batches that
    /// blend otherwise (premultiplied) keep their own material and only the clip softness.
    /// </summary>
    internal void UseSoftClip(bool soft)
    {
        var own = baseMaterial != null && baseMaterial.shader != null ? baseMaterial.shader : _shader;
        bool plainAlpha = own == null || own.blendMode == BlendMode.Alpha;
        if (soft && plainAlpha)
        {
            item.material = null;
            item.shaderName = SoftClipShaderName;
        }
        else
        {
            item.material = baseMaterial;
            item.shaderName = _shader != null ? _shader.name : null;
        }
    }

    internal bool Accepts(Material? mat, Texture? tex, Shader? sh) =>
        baseMaterial == mat && _texture == tex && _shader == sh;

    internal void Reset(Material? mat, Texture? tex, Shader? sh)
    {
        _widgets.Clear();
        verts.Clear(); uvs.Clear(); cols.Clear();
        depthStart = int.MaxValue; depthEnd = int.MinValue;
        baseMaterial = mat;
        item.material = mat;
        shader = sh;
        mainTexture = tex;
        _itemChanged = true;
    }

    internal void Append(UIWidget w)
    {
        var g = w.geometry;
        w.drawCall = this;
        w._drawCallOffset = verts.Count;
        w._drawCallVertexCount = g.rtpVerts.Count;
        _widgets.Add(w);
        verts.AddRange(g.rtpVerts);
        uvs.AddRange(g.uvs);
        cols.AddRange(g.cols);
        depthStart = Math.Min(depthStart, w.depth);
        depthEnd = Math.Max(depthEnd, w.depth);
        _itemChanged = true;
    }

    /// <summary>Writes a widget's new geometry of the same size over its old place.</summary>
    internal void Patch(UIWidget w, Func<Vector3, Vector3> toScreen)
    {
        var g = w.geometry;
        int at = w._drawCallOffset;
        var vx = item.vertices;
        bool live = !_itemChanged && vx.Length == verts.Count;
        for (int i = 0; i < g.rtpVerts.Count; i++)
        {
            verts[at + i] = g.rtpVerts[i];
            uvs[at + i] = g.uvs[i];
            cols[at + i] = g.cols[i];
            if (live) vx[at + i] = new DrawVertex(toScreen(g.rtpVerts[i]), g.uvs[i], g.cols[i]);
        }
    }

    /// <summary>Fills the draw item's vertices and the quad indices from the panel-space lists.</summary>
    internal void BuildItem(Func<Vector3, Vector3> toScreen)
    {
        int n = verts.Count;
        if (item.vertices.Length != n) item.vertices = new DrawVertex[n];
        var vx = item.vertices;
        for (int i = 0; i < n; i++) vx[i] = new DrawVertex(toScreen(verts[i]), uvs[i], cols[i]);
        if (item.indices.Length != n / 4 * 6) item.indices = QuadIndices(n);
        item.owner = this;
        _itemChanged = false;
    }

    static int[] s_quadIndices = Array.Empty<int>();

    /// <summary>Two triangles per quad, (0, 1, 2) and (2, 3, 0); one shared array grown as needed.</summary>
    static int[] QuadIndices(int vertexCount)
    {
        int quads = vertexCount / 4;
        int count = quads * 6;
        if (s_quadIndices.Length < count)
        {
            var a = new int[Math.Max(count, s_quadIndices.Length * 2)];
            for (int q = 0; q < a.Length / 6; q++)
            {
                int v = q * 4, i = q * 6;
                a[i] = v; a[i + 1] = v + 1; a[i + 2] = v + 2; a[i + 3] = v + 2; a[i + 4] = v + 3; a[i + 5] = v;
            }
            s_quadIndices = a;
        }
        if (s_quadIndices.Length == count) return s_quadIndices;
        var exact = new int[count];
        Array.Copy(s_quadIndices, exact, count);
        return exact;
    }
}
