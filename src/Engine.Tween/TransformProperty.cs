/*
 * Names the transform value a tween drives and maps each name to the matching read and write, a
 * mapping TransformTween and ShakeTween share. Rotations travel as euler angles.
 */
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

/// <summary>Reads and writes the transform value a tween property names, in one place for every tween.</summary>
internal static class TransformValues
{
    /// <summary>
    /// The discard arm serves LocalRotation and must stay matched with the default case in Write.
    /// </summary>
    public static Vector3 Read(Transform t, TransformProperty property) => property switch
    {
        TransformProperty.Position => t.position,
        TransformProperty.LocalPosition => t.localPosition,
        TransformProperty.Scale => t.localScale,
        TransformProperty.Rotation => t.eulerAngles,
        _ => t.localEulerAngles,
    };

    public static void Write(Transform t, TransformProperty property, Vector3 v)
    {
        switch (property)
        {
            case TransformProperty.Position: t.position = v; break;
            case TransformProperty.LocalPosition: t.localPosition = v; break;
            case TransformProperty.Scale: t.localScale = v; break;
            // A quaternion holds no full turns, so an angle of 720 written here cannot be read
            // back as 720.
            case TransformProperty.Rotation: t.rotation = Quaternion.Euler(v); break;
            default: t.localRotation = Quaternion.Euler(v); break;
        }
    }
}
