/*
 * Runs the value tweeners headlessly by name: Kinds feeds the two theories, Target builds an
 * object that carries what they need, and Start begins one tweener and hands back a reader with
 * the expected values. The theories then step the engine by hand and compare. Target has to run
 * first, because it resets the engine, and the expected width and height halves rest on its 100 by
 * 100 size.
 */
namespace Orix.Engine.Toolkit.Tests;

/// <summary>The eight value tweeners: halfway through a linear run each writes the blend of its ends, and a start without duration lands on the end at once.</summary>
public class ValueTweenerTests
{
    static SceneObject Target()
    {
        Engine.Reset(new HeadlessPlatform());
        var go = new SceneObject("t");
        go.AddComponent<UIPanel>();
        var w = UITools.AddWidget<UIWidget>(go, "w");
        w.SetDimensions(100, 100);
        w.sceneObject.AddComponent<AudioSource>();
        return w.sceneObject;
    }

    /// <summary>
    /// A name added here needs its own case in Start: a string without one falls to the default
    /// there and would test the volume.
    /// </summary>
    public static TheoryData<string> Kinds() => new() { "alpha", "color", "width", "height", "position", "rotation", "scale", "volume" };

    /// <summary>Starts the kind towards its end over duration; returns a reader of the tweened value and the expected halfway and end values.</summary>
    static (Func<object> read, object half, object end) Start(string kind, SceneObject go, float duration)
    {
        var w = go.GetComponent<UIWidget>()!;
        switch (kind)
        {
            case "alpha": TweenAlpha.Begin(go, duration, 0f); return (() => w.alpha, 0.5f, 0f);
            case "color": TweenColor.Begin(go, duration, Color.black); return (() => w.color, new Color(0.5f, 0.5f, 0.5f, 1f), Color.black);
            case "width": TweenWidth.Begin(go, duration, 300); return (() => w.width, 200, 300);
            case "height": TweenHeight.Begin(go, duration, 50); return (() => w.height, 75, 50);
            case "position": TweenPosition.Begin(go, duration, new Vector3(10, 20, 0)); return (() => go.transform.localPosition, new Vector3(5, 10, 0), new Vector3(10, 20, 0));
            case "rotation": TweenRotation.Begin(go, duration, new Vector3(0, 0, 90)); return (() => Round(go.transform.localEulerAngles), new Vector3(0, 0, 45), new Vector3(0, 0, 90));
            case "scale": TweenScale.Begin(go, duration, new Vector3(3, 3, 3)); return (() => go.transform.localScale, new Vector3(2, 2, 2), new Vector3(3, 3, 3));
            default: TweenVolume.Begin(go, duration, 0f); return (() => go.GetComponent<AudioSource>()!.volume, 0.5f, 0f);
        }
    }

    /// <summary>
    /// The theories compare for exact equality, and an angle read back from a rotation may be off
    /// in its last digits, so 44.99999 becomes 45 here.
    /// </summary>
    static Vector3 Round(Vector3 v) => new(MathF.Round(v.x, 3), MathF.Round(v.y, 3), MathF.Round(v.z, 3));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Halfway_the_value_is_the_blend_of_its_ends_and_it_ends_on_the_end(string kind)
    {
        var go = Target();
        var (read, half, end) = Start(kind, go, 1f);
        var tweener = go.GetComponent<UITweener>()!;
        // Without a curve the run is linear, as the halves require: width goes 100, 200, 300.
        tweener.animationCurve = null;
        Engine.Step(0f);
        Engine.Step(0.5f);
        Assert.Equal(half, read());
        Engine.Step(0.5f);
        // The steps now add up to 1.1 s, past the duration of 1 s, so the tweener must have
        // finished and disabled itself.
        Engine.Step(0.1f);
        Assert.Equal(end, read());
        Assert.False(tweener.enabled);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Without_a_duration_the_value_jumps_to_the_end(string kind)
    {
        var go = Target();
        var (read, _, end) = Start(kind, go, 0f);
        Assert.Equal(end, read());
        Assert.False(go.GetComponent<UITweener>()!.enabled);
    }
}
