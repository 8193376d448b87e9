/*
 * Turns a script's flat list of option names and values into a tween component on a scene object.
 * The public starters pick a kind and a direction and pass them to StartTransform, StartColor or
 * StartShake, which read the list with ReadOptions, add the tween, work out its target values and
 * hand it to Common for timing, ease, looping and callbacks. The tween takes its start value
 * later, in Begin, once its delay has passed. Values of the wrong type fall back to a default, in
 * many cases with a warning logged through Warn.
 */
using System.Collections;
using System.Globalization;
using Orix.Engine.Canvas;

namespace Orix.Engine.Tween;

/// <summary>
/// Tweens started from a list of option names and values, as scripts pass them. Names are read
/// without regard to case; an unknown name is reported once as a warning and otherwise ignored.
/// <list type="bullet">
/// <item>"time" or "duration" (seconds, default 1), "delay" (seconds)</item>
/// <item>"easetype" or "ease": a name such as "easeOutQuad", "linear", "inOutBack", or an <see cref="Ease"/></item>
/// <item>"looptype": "none", "loop" (restart, for ever) or "pingpong" (there and back, for ever); "loops": a count</item>
/// <item>"islocal": local position or rotation instead of world; "relative": the value is an offset</item>
/// <item>the value: "position", "scale", "rotation" or "amount" (3-vector), "color" (colour), or single
/// parts "x", "y", "z", "r", "g", "b", "a" / "alpha" over the current value</item>
/// <item>"path": a list of 3-vectors (a move along it, "curved" true by default)</item>
/// <item>"oncomplete": a callback without arguments; "onupdate": a callback with the eased progress</item>
/// <item>"name": a name to kill the tween by; "ignoretimescale": run on real time</item>
/// </list>
/// </summary>
public static class Glidex
{
    /// <summary>
    /// Static, so a text is logged once across all objects and calls, not once per tween.
    /// </summary>
    static readonly HashSet<string> s_warned = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// The last argument is isFrom: false makes the given value the end, true makes it the start,
    /// with the end read from the object in Begin. A null target gives null instead of an
    /// exception.
    /// </summary>
    public static Tween? MoveTo(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Move, false);
    public static Tween? MoveFrom(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Move, true);
    public static Tween? ScaleTo(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Scale, false);
    public static Tween? ScaleFrom(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Scale, true);
    public static Tween? RotateTo(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Rotate, false);
    public static Tween? RotateFrom(SceneObject target, IReadOnlyList<object?> args) => StartTransform(target, args, Kind.Rotate, true);
    public static Tween? ColorTo(SceneObject target, IReadOnlyList<object?> args) => StartColor(target, args, false);
    public static Tween? ColorFrom(SceneObject target, IReadOnlyList<object?> args) => StartColor(target, args, true);
    public static Tween? ShakePosition(SceneObject target, IReadOnlyList<object?> args) => StartShake(target, args, Kind.Move);
    public static Tween? ShakeScale(SceneObject target, IReadOnlyList<object?> args) => StartShake(target, args, Kind.Scale);
    public static Tween? ShakeRotation(SceneObject target, IReadOnlyList<object?> args) => StartShake(target, args, Kind.Rotate);

    /// <summary>The points of the object's path tween, or none.</summary>
    public static List<Vector3>? GetPath(SceneObject? target)
    {
        if (target == null) return null;
        var p = target.GetComponent<PathTween>();
        // This is the tween's own list, not a copy. PathTween measures its segment lengths in
        // Begin, so changing the points of a running path would leave those lengths out of step.
        return p != null ? p.points : null;
    }

    /// <summary>
    /// The switches below treat Rotate as their discard arm, so a new member would be handled as a
    /// rotation until it gets an arm of its own.
    /// </summary>
    enum Kind { Move, Scale, Rotate }

    /// <summary>Pairs up (name, value); an odd last value is dropped.</summary>
    public static Dictionary<string, object?> ReadOptions(IReadOnlyList<object?> args)
    {
        var options = new Dictionary<string, object?>(StringComparer.OrdinalIgnoreCase);
        if (args is null) return options;
        for (int i = 0; i + 1 < args.Count; i += 2)
        {
            // A repeated name keeps its last value, whatever the case of its letters. A null value
            // is still stored, so ContainsKey sees the option as given.
            if (args[i] is string name) options[name] = args[i + 1];
            else Warn($"option name at {i} is not text ({args[i]?.GetType().Name ?? "nil"})");
        }
        return options;
    }

    /// <summary>
    /// Must list each key read below: one that is read but missing here would still work, yet
    /// Common would warn that it is unknown.
    /// </summary>
    static readonly string[] s_known =
    {
        "time", "duration", "delay", "easetype", "ease", "looptype", "loops", "islocal", "relative", "position", "scale",
        "rotation", "amount", "color", "x", "y", "z", "r", "g", "b", "a", "alpha", "path", "curved", "oncomplete",
        "onupdate", "name", "ignoretimescale",
    };

    static Tween? StartTransform(SceneObject target, IReadOnlyList<object?> args, Kind kind, bool isFrom)
    {
        if (target == null) return null;
        var o = ReadOptions(args);
        bool local = Bool(o, "islocal");
        // A path counts only for MoveTo. When it is absent, not a list, or has no usable point,
        // the call goes on as a plain move using "position".
        if (kind == Kind.Move && !isFrom && o.TryGetValue("path", out var pathValue) && Points(pathValue) is { Count: > 0 } pts)
        {
            // Curved unless the option is present and false. Common overwrites the duration passed
            // here.
            var path = Tweens.Path(target, pts, 1f, !o.ContainsKey("curved") || Bool(o, "curved"));
            path.isLocal = local;
            return Common(path, o);
        }
        var property = kind switch
        {
            Kind.Move => local ? TransformProperty.LocalPosition : TransformProperty.Position,
            Kind.Scale => TransformProperty.Scale,
            _ => local ? TransformProperty.LocalRotation : TransformProperty.Rotation,
        };
        var t = target.AddComponent<TransformTween>();
        // Has to be set before t.Read() below, which reads whichever value the property names.
        t.property = property;
        bool relative = Bool(o, "relative");
        // Supplies the parts the script leaves out. For an object at (1, 5, 3) and "x" = 2, an
        // absolute move aims at (2, 5, 3); a relative one gets the offset (2, 0, 0), which Begin
        // adds to the start value. The absolute base is read now, not after the delay.
        var baseValue = relative ? Vector3.zero : t.Read();
        var key = kind switch { Kind.Move => "position", Kind.Scale => "scale", _ => "rotation" };
        var value = Vector(o, key, baseValue, out _);
        if (isFrom) { t.isFrom = true; t.from = value; }
        else t.to = value;
        return Common(t, o);
    }

    static Tween? StartColor(SceneObject target, IReadOnlyList<object?> args, bool isFrom)
    {
        if (target == null) return null;
        var o = ReadOptions(args);
        var t = target.AddComponent<ColorTween>();
        var g = target.GetComponent<Graphic>();
        // Channels the script does not name keep this colour; without a Graphic on the object they
        // come from white.
        var current = g != null ? g.color : Color.white;
        var c = o.TryGetValue("color", out var cv) && ToColor(cv) is { } given ? given : current;
        c.r = Float(o, "r", c.r); c.g = Float(o, "g", c.g); c.b = Float(o, "b", c.b);
        // "a" wins over "alpha", which wins over the alpha of the colour itself.
        c.a = Float(o, "a", Float(o, "alpha", c.a));
        // Looks at which keys are present, not at their values, so naming even one of r, g or b
        // turns it off.
        t.alphaOnly = !o.ContainsKey("color") && !o.ContainsKey("r") && !o.ContainsKey("g") && !o.ContainsKey("b");
        if (isFrom) { t.isFrom = true; t.from = c; }
        else t.to = c;
        return Common(t, o);
    }

    static Tween? StartShake(SceneObject target, IReadOnlyList<object?> args, Kind kind)
    {
        if (target == null) return null;
        var o = ReadOptions(args);
        // Shakes are local unless told otherwise, whereas moves and rotations are in world space
        // by default.
        bool local = !o.ContainsKey("islocal") || Bool(o, "islocal");
        var t = target.AddComponent<ShakeTween>();
        t.property = kind switch
        {
            Kind.Move => local ? TransformProperty.LocalPosition : TransformProperty.Position,
            Kind.Scale => TransformProperty.Scale,
            _ => local ? TransformProperty.LocalRotation : TransformProperty.Rotation,
        };
        // Starts from zero, so "x" = 3 alone shakes one axis, and with no amount at all the object
        // stays in place.
        t.amount = Vector(o, "amount", Vector3.zero, out _);
        return Common(t, o, Ease.Linear);
    }

    /// <summary>
    /// Applies the options that all kinds of tween share. It runs last and sets the ease afresh,
    /// replacing the one from the tween's constructor; that is why StartShake passes Linear
    /// explicitly.
    /// </summary>
    static Tween Common(Tween t, Dictionary<string, object?> o, Ease fallbackEase = Ease.OutQuad)
    {
        foreach (var name in o.Keys)
            if (!s_known.Contains(name, StringComparer.OrdinalIgnoreCase)) Warn($"unknown option \"{name}\"");
        // The inner call is the fallback of the outer one, so "time" beats "duration" and 1 second
        // applies when neither is usable.
        t.duration = Float(o, "time", Float(o, "duration", 1f));
        t.delay = Float(o, "delay", 0f);
        t.relative = Bool(o, "relative");
        t.ignoreTimeScale = Bool(o, "ignoretimescale");
        t.ease = fallbackEase;
        // The first key present wins even if its value is null or unusable; "ease" is then not
        // looked at. A curve is stored beside the ease and takes precedence over it in
        // Tween.Shape.
        var easeValue = o.TryGetValue("easetype", out var e1) ? e1 : o.TryGetValue("ease", out var e2) ? e2 : null;
        if (easeValue is Ease ez) t.ease = ez;
        else if (easeValue is string es) { if (Easing.TryParse(es, out var parsed)) t.ease = parsed; else Warn($"unknown ease \"{es}\""); }
        else if (easeValue is AnimationCurve curve) t.curve = curve;
        if (o.TryGetValue("looptype", out var lt) && lt is string loop)
        {
            switch (loop.ToLowerInvariant())
            {
                case "loop": t.loops = -1; t.loopType = LoopType.Restart; break;
                case "pingpong": t.loops = -1; t.loopType = LoopType.Yoyo; break;
                case "none": break;
                default: Warn($"unknown loop type \"{loop}\""); break;
            }
        }
        // Must come after the loop type, so that a count replaces the endless -1: "pingpong" with
        // "loops" 4 gives four cycles, there and back twice. Fractions are cut off, so 2.9 gives
        // 2.
        if (o.ContainsKey("loops")) t.loops = (int)Float(o, "loops", 1f);
        if (o.TryGetValue("name", out var n) && n is string tweenName) t.tweenName = tweenName;
        if (o.TryGetValue("oncomplete", out var done)) t.onComplete = Callback(done);
        if (o.TryGetValue("onupdate", out var up) && up is not null)
        {
            if (up is Action<float> f) t.onUpdate = f;
            else if (up is Delegate d) t.onUpdate = p => d.DynamicInvoke(d.Method.GetParameters().Length == 1 ? new object[] { p } : null);
        }
        return t;
    }

    /// <summary>
    /// A parameterless delegate that returns something is wrapped and its result dropped; anything
    /// else that is not null gives a warning and no callback.
    /// </summary>
    static Action? Callback(object? value) => value switch
    {
        Action a => a,
        Delegate d when d.Method.GetParameters().Length == 0 => () => d.DynamicInvoke(),
        null => null,
        _ => Warned($"oncomplete is not a callback ({value.GetType().Name})"),
    };

    /// <summary>
    /// Returns null so that a switch arm can warn and yield "no callback" in one expression.
    /// </summary>
    static Action? Warned(string message)
    {
        Warn(message);
        return null;
    }

    static void Warn(string message)
    {
        if (s_warned.Add(message)) EngineLog.LogWarning("Tween options: " + message);
    }

    /// <summary>
    /// False for a missing key, a null or an unlisted type. Numbers count as true when not zero,
    /// but text must parse as a boolean, so the text "1" is false.
    /// </summary>
    static bool Bool(Dictionary<string, object?> o, string key) => o.TryGetValue(key, out var v) && v switch
    {
        bool b => b,
        double d => d != 0,
        float f => f != 0,
        int i => i != 0,
        long l => l != 0,
        string s => bool.TryParse(s, out var p) && p,
        _ => false,
    };

    /// <summary>
    /// A missing key gives the fallback silently; a key that is present but null or unreadable
    /// gives it with a warning.
    /// </summary>
    static float Float(Dictionary<string, object?> o, string key, float fallback)
    {
        if (!o.TryGetValue(key, out var v)) return fallback;
        switch (v)
        {
            case float f: return f;
            case double d: return (float)d;
            case int i: return i;
            case long l: return l;
            // Invariant culture makes "0.5" read the same under any system locale. Text that fails
            // to parse drops to the default arm.
            case string s when float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var p): return p;
            default:
                Warn($"\"{key}\" is not a number ({v?.GetType().Name ?? "nil"})");
                return fallback;
        }
    }

    /// <summary>The option's vector, else the base value with any "x", "y", "z" parts replaced.</summary>
    static Vector3 Vector(Dictionary<string, object?> o, string key, Vector3 baseValue, out bool given)
    {
        var v = baseValue;
        given = false;
        // The whole vector goes first so that single parts can override it: "position" (1, 2, 3)
        // with "y" = 9 gives (1, 9, 3).
        if (o.TryGetValue(key, out var raw) && ToVector(raw) is { } vec) { v = vec; given = true; }
        v.x = Float(o, "x", v.x);
        v.y = Float(o, "y", v.y);
        v.z = Float(o, "z", v.z);
        return v;
    }

    /// <summary>
    /// A plain number fills all three axes, so "scale" = 2 means (2, 2, 2); a 2-vector gets z = 0.
    /// </summary>
    static Vector3? ToVector(object? value) => value switch
    {
        Vector3 v => v,
        Vector2 v => new Vector3(v.x, v.y, 0f),
        double d => new Vector3((float)d, (float)d, (float)d),
        float f => new Vector3(f, f, f),
        int i => new Vector3(i, i, i),
        _ => null,
    };

    static Color? ToColor(object? value) => value switch
    {
        Color c => c,
        Color32 c => (Color)c,
        Vector4 v => new Color(v.x, v.y, v.z, v.w),
        string s when RichText.TryColor(s, out var c) => c,
        _ => null,
    };

    static List<Vector3>? Points(object? value)
    {
        if (value is IEnumerable<Vector3> typed) return typed.ToList();
        // A string is itself a sequence of characters, so it has to be turned away before the
        // loop. Items that do not convert to a vector are skipped.
        if (value is not IEnumerable list || value is string) return null;
        var points = new List<Vector3>();
        foreach (var item in list)
            if (ToVector(item) is { } v) points.Add(v);
        return points;
    }
}
