namespace Orix.Engine.Canvas;

/// <summary>
/// One graphic met in a canvas walk, with what its ancestors decide for it. The masks' clip applies only
/// while the graphic is maskable, read as the entry is used, so a kept walk follows the flag.
/// </summary>
internal readonly record struct CanvasEntry(
    Graphic graphic,
    Canvas sortCanvas,
    Camera? camera,
    Rect? maskClip,
    Vector2 maskSoftness,
    float alpha,
    bool blocksRaycasts,
    bool visible,
    int depth,
    Rect? screenBounds)
{
    /// <summary>
    /// Whether the point may lie on the graphic: outside the screen bounds of its rectangle (with half a
    /// pixel to spare for rounding) it cannot, so the pointer skips it without touching the graphic.
    /// </summary>
    public bool MayHold(Vector2 screenPoint) => screenBounds is not { } b
        || (screenPoint.x >= b.xMin - 0.5f && screenPoint.x <= b.xMax + 0.5f && screenPoint.y >= b.yMin - 0.5f && screenPoint.y <= b.yMax + 0.5f);

    bool clipped => graphic is MaskableGraphic { maskable: true };

    public Rect? clip => clipped ? maskClip : null;

    public Vector2 softness => clipped ? maskSoftness : default;
}
