using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Canvas;

/// <summary>
/// The demo's atlas widget: a canvas quad that draws its texture from the runtime atlas. It joins
/// the atlas when enabled or when its texture changes, leaves it when disabled.
/// </summary>
public sealed class DemoPackedImage : MaskableGraphic, IPackable
{
    [SavedField("mTex")] Texture2D? _tex;
    Texture? _shown;
    Texture? _atlas;
    Matrix2D _m;

    public bool packable => true;
    public Texture? texture => _tex;
    public Texture? atlas => _atlas;
    public Matrix2D matrix => _m;

    /// <summary>The widget's own texture; a new one joins the atlas at once.</summary>
    public Texture2D? source
    {
        get => _tex;
        set
        {
            _tex = value;
            if (isActiveAndEnabled) Join();
        }
    }

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        _atlas = tex;
        _m = m2d;
        SetAllDirty();
    }

    public override Texture mainTexture => _atlas != null ? _atlas! : _tex != null ? _tex! : whiteTexture;

    protected override void OnEnable()
    {
        base.OnEnable();
        Join();
    }

    protected override void OnDisable()
    {
        PackTexture.Remove(this);
        _shown = null;
        base.OnDisable();
    }

    // Its texture may arrive after it woke (restored from another bundle).
    protected override void OnFrame()
    {
        if (_tex != _shown) Join();
    }

    void Join()
    {
        _shown = _tex;
        if (_tex != null) PackTexture.Add(this);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Vector2 Uv(float u, float v) => _atlas != null ? _m.MultiplyPoint2x3(u, v) : new Vector2(u, v);
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0), color, Uv(0, 0));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0), color, Uv(0, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0), color, Uv(1, 1));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0), color, Uv(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }
}
