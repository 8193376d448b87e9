namespace Orix.Engine;

/// <summary>
/// One sprite as stored: a name and a rectangle of its texture in pixels (origin at the bottom
/// left), with pivot (0..1 of the rectangle), border (left, bottom, right, top, in pixels) and scale.
/// </summary>
public readonly record struct SpriteRegion(string name, Rect rect, Vector2 pivot, Vector4 border = default, float pixelsPerUnit = 100f)
{
    /// <summary>A region pivoting on its centre.</summary>
    public SpriteRegion(string name, Rect rect) : this(name, rect, new Vector2(0.5f, 0.5f)) { }
}
