namespace Orix.Engine;

/// <summary>
/// A rectangle of a texture with a pivot and nine-slice border. <see cref="rect"/> is in texture
/// pixels with the origin at the bottom left (v = 0 row), so its texture coordinates are rect / size.
/// </summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>. <paramref name="pivot"/> is
    /// relative to the rectangle (0..1); <paramref name="border"/> is left, bottom, right, top in pixels.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        if (texture == null) throw new ArgumentNullException(nameof(texture), "A sprite needs a texture.");
        if (rect.width <= 0 || rect.height <= 0 || rect.x < 0 || rect.y < 0 || rect.xMax > texture.width || rect.yMax > texture.height)
            throw new ArgumentException($"Sprite rect {rect} is outside texture '{texture.name}' of {texture.width}x{texture.height}.", nameof(rect));
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "Pixels per unit must be above 0.");
        if (border.x < 0 || border.y < 0 || border.z < 0 || border.w < 0 || border.x + border.z > rect.width || border.y + border.w > rect.height)
            throw new ArgumentException($"Sprite border {border} does not fit rect {rect}.", nameof(border));
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border);
    }

    public Texture2D texture { get; }
    public Rect rect { get; }

    /// <summary>The area actually holding the sprite's pixels; sprites are not tightly packed, so it equals <see cref="rect"/>.</summary>
    public Rect textureRect => rect;

    /// <summary>Pivot relative to the rectangle (0..1).</summary>
    public Vector2 pivot { get; }

    public float pixelsPerUnit { get; }

    /// <summary>Left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }

    /// <summary>Texture coordinates of the rectangle: xMin, yMin, xMax, yMax.</summary>
    public Vector4 outerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Vector4(rect.xMin / w, rect.yMin / h, rect.xMax / w, rect.yMax / h);
        }
    }

    /// <summary>Texture coordinates inside the border: xMin, yMin, xMax, yMax.</summary>
    public Vector4 innerUV
    {
        get
        {
            float w = texture.width, h = texture.height;
            return new Vector4((rect.xMin + border.x) / w, (rect.yMin + border.y) / h, (rect.xMax - border.z) / w, (rect.yMax - border.w) / h);
        }
    }

    /// <summary>The corners' texture coordinates: bottom left, top left, top right, bottom right.</summary>
    public Vector2[] uv
    {
        get
        {
            var o = outerUV;
            return new[] { new Vector2(o.x, o.y), new Vector2(o.x, o.w), new Vector2(o.z, o.w), new Vector2(o.z, o.y) };
        }
    }

    /// <summary>Local bounds in world units, placed around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var center = new Vector3((0.5f - pivot.x) * size.x, (0.5f - pivot.y) * size.y, 0f);
            return new Bounds(center, size);
        }
    }
}
