namespace Orix.Engine.Canvas;

/// <summary>One graphic met in a canvas walk, with what its ancestors decide for it.</summary>
internal readonly record struct CanvasEntry(
    Graphic graphic,
    Canvas sortCanvas,
    Camera? camera,
    Rect? clip,
    Vector2 softness,
    float alpha,
    bool blocksRaycasts,
    bool visible,
    int depth);
