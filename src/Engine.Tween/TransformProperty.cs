namespace Orix.Engine.Tween;

/// <summary>The transform value a tween drives.</summary>
public enum TransformProperty
{
    Position = 0,
    LocalPosition = 1,
    Scale = 2,
    Rotation = 3,
    LocalRotation = 4,
}
