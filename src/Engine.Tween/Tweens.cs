/*
 * Creates tweens from typed arguments and looks up or stops those already on an object. Each
 * starter goes through Add, which attaches the component and sets its duration, then fills in the
 * target values and returns the tween so that the caller can chain settings such as SetEase or
 * SetDelay. Those settings should be made before the tween begins, as Begin reads the start value
 * and fixes the end. Both Kill methods and IsTweening rely on GetTweens for what counts as
 * running.
 */
using Orix.Engine.Canvas;

namespace Orix.Engine.Tween;

/// <summary>Starts tweens on scene objects, and finds and stops every tween of an object.</summary>
public static class Tweens
{
    /// <summary>
    /// Throws on a null target, unlike the Glidex starters, which return null.
    /// </summary>
    static T Add<T>(SceneObject target, float duration) where T : Tween
    {
        if (target == null) throw new ArgumentNullException(nameof(target), "A tween needs a live scene object.");
        var t = target.AddComponent<T>();
        t.duration = duration;
        return t;
    }

    static TransformTween Transform(SceneObject target, TransformProperty property, Vector3 to, float duration)
    {
        var t = Add<TransformTween>(target, duration);
        t.property = property;
        t.to = to;
        return t;
    }

    public static TransformTween Move(SceneObject target, Vector3 to, float duration) => Transform(target, TransformProperty.Position, to, duration);
    public static TransformTween LocalMove(SceneObject target, Vector3 to, float duration) => Transform(target, TransformProperty.LocalPosition, to, duration);
    public static TransformTween Scale(SceneObject target, Vector3 to, float duration) => Transform(target, TransformProperty.Scale, to, duration);
    public static TransformTween Rotate(SceneObject target, Vector3 toEuler, float duration) => Transform(target, TransformProperty.Rotation, toEuler, duration);
    public static TransformTween LocalRotate(SceneObject target, Vector3 toEuler, float duration) => Transform(target, TransformProperty.LocalRotation, toEuler, duration);

    /// <summary>
    /// The tween sits on the graphic's own object, so that is the object to pass to GetTweens or
    /// Kill.
    /// </summary>
    public static ColorTween Color(Graphic graphic, Color to, float duration)
    {
        var t = Add<ColorTween>(graphic.sceneObject, duration);
        t.graphic = graphic;
        t.to = to;
        return t;
    }

    public static ColorTween Fade(Graphic graphic, float alpha, float duration)
    {
        // Color needs a full colour, so white accompanies the alpha; alphaOnly is then set, the
        // same flag Glidex sets when no colour channel is named.
        var t = Color(graphic, new Color(1f, 1f, 1f, alpha), duration);
        t.alphaOnly = true;
        return t;
    }

    /// <summary>Colours a material; the tween lives on <paramref name="owner"/> so it is found and killed with it.</summary>
    public static ColorTween Color(SceneObject owner, Material material, Color to, float duration)
    {
        var t = Add<ColorTween>(owner, duration);
        t.material = material ?? throw new ArgumentNullException(nameof(material));
        t.to = to;
        return t;
    }

    public static ColorTween Fade(SceneObject owner, Material material, float alpha, float duration)
    {
        var t = Color(owner, material, new Color(1f, 1f, 1f, alpha), duration);
        t.alphaOnly = true;
        return t;
    }

    public static ShakeTween Shake(SceneObject target, TransformProperty property, Vector3 amount, float duration)
    {
        var t = Add<ShakeTween>(target, duration);
        t.property = property;
        t.amount = amount;
        return t;
    }

    /// <summary>
    /// These shortcuts shake the local position and rotation; call Shake directly to shake the
    /// world values.
    /// </summary>
    public static ShakeTween ShakePosition(SceneObject target, Vector3 amount, float duration) => Shake(target, TransformProperty.LocalPosition, amount, duration);
    public static ShakeTween ShakeRotation(SceneObject target, Vector3 amount, float duration) => Shake(target, TransformProperty.LocalRotation, amount, duration);
    public static ShakeTween ShakeScale(SceneObject target, Vector3 amount, float duration) => Shake(target, TransformProperty.Scale, amount, duration);

    public static PathTween Path(SceneObject target, IEnumerable<Vector3> points, float duration, bool curved = true)
    {
        var t = Add<PathTween>(target, duration);
        // Copies the points, so later changes to the caller's sequence do not reach the tween.
        // They are world positions unless isLocal is set on the result.
        t.points = new List<Vector3>(points ?? throw new ArgumentNullException(nameof(points)));
        t.curved = curved;
        return t;
    }

    /// <summary>The object's running tweens, in the order they were added.</summary>
    public static Tween[] GetTweens(SceneObject? target)
    {
        if (target == null) return Array.Empty<Tween>();
        // Kill marks a tween before destroying it, so it drops out of this list at once. Paused
        // tweens and those still in their delay do count.
        return target.GetComponents<Tween>().Where(t => !t.isKilled).ToArray();
    }

    public static bool IsTweening(SceneObject? target) => GetTweens(target).Length > 0;

    /// <summary>Stops every tween of the object (at their end values with <paramref name="complete"/>); the number stopped.</summary>
    public static int Kill(SceneObject? target, bool complete = false)
    {
        // The array is a snapshot. With complete set, a completion callback may start a new tween
        // on the same object; that one is not in the array and keeps running.
        var all = GetTweens(target);
        foreach (var t in all) t.Kill(complete);
        return all.Length;
    }

    /// <summary>Stops the object's tweens of one name.</summary>
    public static int Kill(SceneObject? target, string tweenName, bool complete = false)
    {
        // The match is exact and case-sensitive, so "Spin" does not stop "spin"; a null name
        // selects the tweens that have none.
        var named = GetTweens(target).Where(t => t.tweenName == tweenName).ToArray();
        foreach (var t in named) t.Kill(complete);
        return named.Length;
    }
}
