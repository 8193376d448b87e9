/*
 * Animates local rotation by blending Euler angles, then converting them to a quaternion.
 */
namespace Orix.Engine.Toolkit;

/// <summary>Tweens the local rotation between two sets of angles.</summary>
public sealed class TweenRotation : UIValueTweener<Vector3>
{
    public override Vector3 value
    {
        get => transform.localEulerAngles;
        set { transform.localRotation = Quaternion.Euler(value); }
    }

    /// <summary>
    /// Each angle blends as a plain number: 350 to 10 passes through 180, not 0.
    /// </summary>
    protected override Vector3 Blend(Vector3 a, Vector3 b, float factor) => a * (1f - factor) + b * factor;

    public static TweenRotation Begin(SceneObject go, float duration, Vector3 to) => BeginTo<TweenRotation>(go, duration, to);
}
