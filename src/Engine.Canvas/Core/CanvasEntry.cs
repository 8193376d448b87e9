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
    int depth)
{
    bool clipped => graphic is MaskableGraphic { maskable: true };

    public Rect? clip => clipped ? maskClip : null;

    public Vector2 softness => clipped ? maskSoftness : default;
}
