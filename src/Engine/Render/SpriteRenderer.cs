/*
 * Turns a sprite into a draw item of four vertices and two triangles for each camera that sees the
 * object. The base class calls Build, which takes the item for slot 0 from ItemFor, projects the
 * sprite's corners into it and adds it to the list. Sprites that wake without a material share one
 * default, held in a static field.
 */
namespace Orix.Engine;

/// <summary>Draws a sprite as one quad around its pivot, tinted by <see cref="color"/>, optionally mirrored.</summary>
public sealed class SpriteRenderer : Renderer
{
    public const string DefaultShader = "Sprites/Default";

    static Material? s_default;

    [SavedField("m_Sprite")] Sprite? _sprite;
    [SavedField("m_Color")] Color _color = Color.white;
    [SavedField("m_FlipX")] bool _flipX;
    [SavedField("m_FlipY")] bool _flipY;

    public Sprite? sprite { get => _sprite != null ? _sprite : null; set => _sprite = value; }

    public Color color { get => _color; set => _color = value; }

    public bool flipX { get => _flipX; set => _flipX = value; }
    public bool flipY { get => _flipY; set => _flipY = value; }

    /// <summary>Sprites draw with the shared sprite material until another is set.</summary>
    protected internal override void OnAwake()
    {
        // Going through sharedMaterial leaves the slot marked as not owned, so a later read of
        // material copies the default instead of changing it for other sprites.
        if (sharedMaterial == null) sharedMaterial = DefaultMaterial();
    }

    static Material DefaultMaterial()
    {
        if (s_default == null) s_default = new Material(Shader.Find(DefaultShader)!) { name = "Sprites-Default" };
        return s_default;
    }

    protected override void Build(in Matrix4x4 toCamera, in ScreenProjector projector, DrawList list)
    {
        var s = sprite;
        if (s == null || s.texture == null) return;
        var item = ItemFor(0, 1);
        if (item.vertices.Length != 4) item.vertices = new DrawVertex[4];
        if (item.indices.Length != 6) item.indices = new[] { 0, 1, 2, 0, 2, 3 };
        var b = s.bounds;
        float x0 = b.min.x, x1 = b.max.x, y0 = b.min.y, y1 = b.max.y;
        // Negating mirrors about the pivot, not the quad's centre: x from -1 to 3 becomes 1 to -3.
        // Each corner keeps its uv, so the picture mirrors too.
        if (flipX) (x0, x1) = (-x0, -x1);
        if (flipY) (y0, y1) = (-y0, -y1);
        var uv = s.outerUV;
        Color32 c = color;
        Project(item, 0, new Vector3(x0, y0, 0f), toCamera, projector, new Vector2(uv.x, uv.y), c);
        Project(item, 1, new Vector3(x1, y0, 0f), toCamera, projector, new Vector2(uv.z, uv.y), c);
        Project(item, 2, new Vector3(x1, y1, 0f), toCamera, projector, new Vector2(uv.z, uv.w), c);
        Project(item, 3, new Vector3(x0, y1, 0f), toCamera, projector, new Vector2(uv.x, uv.w), c);
        item.texture = s.texture;
        list.Add(item);
    }
}
