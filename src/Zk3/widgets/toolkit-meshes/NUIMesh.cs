/*
 * Turns mesh triangles into toolkit quads in two stages. Cache pairs the triangles into a list of
 * vertex indices, which the quads property builds on first use; OnFill then walks that list on
 * each fill, scaling vertices to the widget's size and applying uvRect, the atlas matrix and the
 * tint. The texture, material and shader setters pass their fields by ref to TkitLook, which
 * chooses between repacking, writing into the draw call and a rebuild. Assigning another mesh
 * drops the list, so the next fill pairs again.
 */
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>
/// Draws an engine mesh as a toolkit widget: the toolkit draws quads, so the mesh's triangles are
/// paired into quads along shared edges once, and the pairing is kept until the mesh changes.
/// </summary>
public class NUIMesh : UIWidget, IPackable, IAssetApplySpecify
{
    /// <summary>
    /// Longest triangle index array Cache accepts, at three indices per triangle; a longer one
    /// yields no quads at all.
    /// </summary>
    public const int MAX_INDICES = 6400;
    /// <summary>
    /// Limit on the paired list, checked in OnFill. A lone triangle costs four entries for its
    /// three indices, so 2001 unpaired triangles (6003 indices) pass MAX_INDICES but give 8004
    /// entries, and nothing is drawn.
    /// </summary>
    public const int MAX_ENTRIES = 8000;

    [SavedField("mTexture")] Texture? _texture;
    [SavedField("mShader")] Shader? _shader;
    [SavedField("mMesh")] Mesh? _mesh;
    [SavedField("mRect")] Rect _rect = new(0f, 0f, 1f, 1f);
    [SavedField("mPackable")] bool _packable;
    Texture? _packTexture;
    Matrix2D _packMatrix;
    /// <summary>
    /// Answer kept by TkitLook.IsPremultiplied: -1 not known yet, 0 no, 1 yes.
    /// </summary>
    int _pma = -1;
    List<int>? _cache;

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            // These indices belong to the old mesh and could run past the new one's vertices.
            _cache = null;
            // A new mesh must be drawn: without this the old geometry stays until something else changes.
            MarkAsChanged();
        }
    }

    public Rect uvRect
    {
        get => _rect;
        set { if (_rect != value) { _rect = value; MarkAsChanged(); } }
    }

    public override bool premultipliedAlpha => TkitLook.IsPremultiplied(_material, ref _pma);

    bool isPacked => _packable && _packTexture != null;

    public override Texture? mainTexture
    {
        get => isPacked ? _packTexture : _texture != null ? _texture : _material != null ? _material.mainTexture : null;
        set
        {
            var before = _texture;
            TkitLook.SetTexture(this, this, ref _texture, value, _packable, _packTexture, _material);
            // SetTexture ignores an equal value and the atlas page itself, so the kept answer is
            // dropped only when the field really moved.
            if (before != _texture) _pma = -1;
        }
    }

    public override Material? material
    {
        get => _material;
        set { if (TkitLook.SetMaterial(this, this, ref _material, value, ref _shader, _texture, _packable)) _pma = -1; }
    }

    public override Shader? shader
    {
        get => TkitLook.GetShader(_material, ref _shader);
        set { if (TkitLook.SetShader(this, ref _shader, value, ref _material)) _pma = -1; }
    }

    public bool packable
    {
        get => _packable;
        set => TkitLook.SwitchPackable(this, ref _packable, value);
    }

    /// <summary>
    /// Skips the atlas page that mainTexture puts first, so the unpacked source stays reachable
    /// while packed.
    /// </summary>
    public Texture? texture => _texture != null ? _texture : _material != null ? _material.mainTexture : null;

    public void OnPackTexture(Texture? tex, Matrix2D m2d)
    {
        // The same page and matrix end here, which spares a rebuild. Otherwise the coordinates
        // must be filled again, because they go through the new matrix.
        if (!TkitLook.StorePack(ref _packTexture, ref _packMatrix, tex, m2d)) return;
        RemoveFromPanel();
        MarkAsChanged();
    }

    public string assetFieldName => "mTexture";

    /// <summary>
    /// Assigns through the properties, not the fields, so that packing and rebuilding follow as for
    /// any other change.
    /// </summary>
    public bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to) =>
        CanvasAssetFields.Apply<Texture>(field, "mTexture", ref from, to, () => _texture, t => mainTexture = t)
        || CanvasAssetFields.Apply<Material>(field, "mMat", ref from, to, () => _material, m => material = m);

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_packable && _texture != null) PackTexture.Add(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // Tests the flag alone: the packable and material setters can join the atlas without an
        // own texture.
        if (_packable) PackTexture.Remove(this);
    }

    public override void MakePixelPerfect()
    {
        base.MakePixelPerfect();
        if (_mesh == null) return;
        var size = _mesh.bounds.size;
        float x = size.x, y = size.y, small = MathF.Min(x, y);
        // Enlarges a small mesh until its shorter side is 100, keeping the proportions: 2 by 1
        // becomes 200 by 100. A flat mesh with a zero side is left alone, which also avoids
        // dividing by zero.
        if (small != 0f && small < 100f) { x *= 100f / small; y *= 100f / small; }
        width = (int)Math.Round(x, MidpointRounding.ToEven);
        height = (int)Math.Round(y, MidpointRounding.ToEven);
    }

    /// <summary>The quad index list: four mesh vertex indices per quad, none when the mesh is out of bounds.</summary>
    public List<int>? quads => _cache ??= Cache(_mesh);

    /// <summary>Pairs triangles that share an edge running the other way into quads; lone triangles repeat a corner.</summary>
    public static List<int>? Cache(Mesh? mesh)
    {
        if (mesh == null) return null;
        var tri = mesh.triangles;
        if (tri.Length < 3 || tri.Length > MAX_INDICES) return null;
        int count = tri.Length / 3;
        var list = new List<int>(tri.Length);
        var paired = new bool[count];
        for (int a = 0; a < count; a++)
        {
            if (paired[a]) continue;
            int A = a * 3;
            bool found = false;
            // Searching later triangles is enough, since each earlier one is already in the list,
            // paired or alone.
            for (int b = a + 1; b < count && !found; b++)
            {
                if (paired[b]) continue;
                int B = b * 3;
                for (int k = 0; k < 3 && !found; k++)
                    for (int l = 0; l < 3; l++)
                    {
                        // Neighbours wound alike run along their shared edge in opposite
                        // directions, hence the crossed comparison. Triangles 0, 1, 2 and 2, 1, 3
                        // match at k = 1, l = 0 and give the quad 1, 0, 2, 3, with the shared
                        // corners 1 and 2 on its diagonal.
                        if (tri[A + k] != tri[B + (l + 1) % 3] || tri[A + (k + 1) % 3] != tri[B + l]) continue;
                        list.Add(tri[A + k]);
                        list.Add(tri[A + (k + 2) % 3]);
                        list.Add(tri[A + (k + 1) % 3]);
                        list.Add(tri[B + (l + 2) % 3]);
                        paired[a] = paired[b] = true;
                        found = true;
                        break;
                    }
            }
            if (!found)
            {
                // Reversed, as the paired case also turns the winding, so both kinds of quad face
                // the same way: 0, 1, 2 becomes 2, 1, 0, 0.
                list.Add(tri[A + 2]);
                list.Add(tri[A + 1]);
                list.Add(tri[A]);
                list.Add(tri[A]);
            }
        }
        return list;
    }

    protected override bool callsPostFill => true;

    public override void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color32> cols)
    {
        if (_mesh == null || mainTexture == null) return;
        // Taken before anything is added, so post-fill hooks can tell this widget's entries from
        // those already in the lists.
        int start = verts.Count;
        var q = quads;
        if (q == null || q.Count > MAX_ENTRIES) return;
        var v = _mesh.vertices;
        var u = _mesh.uv;
        // A mesh with fewer texture coordinates than vertices cannot be drawn as asked.
        if (u.Length < v.Length) return;
        var c = _mesh.colors;
        var tint = TkitLook.Tint(this);
        if (premultipliedAlpha) tint = TkitLook.Premultiply(tint);
        // Depth has no widget size of its own and scales by the mean of the other two: at 200 by
        // 100, z is multiplied by 150.
        float w = width, h = height, d = (w + h) / 2f;
        bool mapped = isPacked && mainTexture == _packTexture;
        bool own = c.Length == v.Length;
        foreach (int i in q)
        {
            var p = v[i];
            verts.Add(new Vector3(p.x * w, p.y * h, p.z * d));
            // uvRect applies first, within the source texture; the atlas matrix then moves the
            // result onto the page.
            var uv = new Vector2(_rect.x + u[i].x * _rect.width, _rect.y + u[i].y * _rect.height);
            uvs.Add(mapped ? _packMatrix.MultiplyPoint2x3(uv) : uv);
            // Mesh colours count only when there is one per vertex; otherwise the tint stands
            // alone.
            cols.Add(own ? c[i] * tint : tint);
        }
        CallPostFill(start, verts, uvs, cols);
    }
}
