/*
 * Turns JSON text into AnimationClip and AnimatorController objects in one pass over a parsed
 * document, checking as it goes. Both public readers go through Guard, which parses the text, runs
 * the reader on the root object and turns a Fail thrown below it into a FormatException. Each
 * reader passes the key path of its element down as a string, so a helper deep in the tree can
 * report the exact place. Clips are read by the same method whether they are a whole file, an
 * entry under 'clips' or written inside a state. No state is kept between calls; the static tables
 * are only read.
 */
using System.Globalization;
using System.Text.Json;

namespace Orix.Engine;

/// <summary>
/// The JSON forms of clips and controllers as bundles carry them. Every refusal names the file and
/// the key it is about, e.g. "idle.controller.json: key 'states[1].transitions[0].to': no state 'run'".
/// </summary>
/// <remarks>
/// Clip: {"length": s, "frameRate": n, "wrapMode": "once|loop|pingPong|clampForever",
/// "curves": [{"path": "", "type": "Transform", "property": "localPosition.x", "keys": [[t, v], [t, v, in, out]]}]}.
/// Keys given as [t, v] are joined by straight lines. Controller: {"parameters": [{"name", "type":
/// "float|int|bool|trigger", "default"}], "defaultState", "clips": {name: clip}, "states": [{"name",
/// "clip": name or clip, "speed", "transitions": [{"to", "exitTime", "conditions": [{"parameter",
/// "mode": "if|ifNot|greater|less|equals|notEqual", "threshold"}]}]}], "anyState": [transitions]}.
/// </remarks>
public static class AnimationJson
{
    /// <summary>
    /// Carries the key path apart from the message, because the throwing helper doesn't know the
    /// file name. Guard catches it and joins the two; an empty key means the complaint is about the
    /// whole file.
    /// </summary>
    sealed class Fail : Exception
    {
        public Fail(string key, string message) : base(message) => this.key = key;
        public readonly string key;
    }

    /// <summary>
    /// Lookup ignores case, so "PingPong" and "pingpong" both match. The keys also appear as the
    /// list of allowed words in Pick's error text.
    /// </summary>
    static readonly Dictionary<string, WrapMode> s_wraps = new(StringComparer.OrdinalIgnoreCase)
    {
        ["default"] = WrapMode.Default, ["once"] = WrapMode.Once, ["clamp"] = WrapMode.Once, ["loop"] = WrapMode.Loop,
        ["pingPong"] = WrapMode.PingPong, ["clampForever"] = WrapMode.ClampForever,
    };

    static readonly Dictionary<string, AnimatorControllerParameterType> s_paramTypes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["float"] = AnimatorControllerParameterType.Float, ["int"] = AnimatorControllerParameterType.Int,
        ["bool"] = AnimatorControllerParameterType.Bool, ["trigger"] = AnimatorControllerParameterType.Trigger,
    };

    /// <summary>
    /// Which of these modes a parameter accepts depends on its type; ReadTransitions checks that
    /// after the lookup.
    /// </summary>
    static readonly Dictionary<string, AnimatorConditionMode> s_modes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["if"] = AnimatorConditionMode.If, ["ifNot"] = AnimatorConditionMode.IfNot, ["greater"] = AnimatorConditionMode.Greater,
        ["less"] = AnimatorConditionMode.Less, ["equals"] = AnimatorConditionMode.Equals, ["notEqual"] = AnimatorConditionMode.NotEqual,
    };

    /// <summary>
    /// The clip is named after the file unless the JSON has its own "name".
    /// </summary>
    public static AnimationClip ReadClip(string json, string file) =>
        Guard(json, file, root => ReadClipObject(root, "", BaseName(file)));

    public static AnimatorController ReadController(string json, string file) =>
        Guard(json, file, root => ReadControllerObject(root, BaseName(file)));

    /// <summary>
    /// Cuts at the first dot, not the last, so "anims/idle.controller.json" gives "idle". A name
    /// that starts with a dot is kept whole, since cutting it would leave nothing.
    /// </summary>
    static string BaseName(string file)
    {
        var n = file;
        int slash = n.LastIndexOfAny(new[] { '/', '\\' });
        if (slash >= 0) n = n[(slash + 1)..];
        int dot = n.IndexOf('.');
        return dot > 0 ? n[..dot] : n;
    }

    /// <summary>
    /// The reader must finish inside the using block, because a JsonElement can't be read once its
    /// document is disposed; results may hold strings and numbers taken from it, but no elements or
    /// lazy queries over them. Null text is parsed as empty text, which is a JSON error and so ends
    /// as a FormatException too. LineNumber counts from 0, hence the + 1.
    /// </summary>
    static T Guard<T>(string json, string file, Func<JsonElement, T> read)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", JsonLimits.Options); }
        catch (JsonException e) { throw new FormatException($"{file}: bad JSON at line {e.LineNumber + 1}: {e.Message}"); }
        using (doc)
        {
            try
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new Fail("", "the file must hold a JSON object");
                return read(doc.RootElement);
            }
            catch (Fail f) { throw new FormatException(f.key.Length == 0 ? $"{file}: {f.Message}" : $"{file}: key '{f.key}': {f.Message}"); }
        }
    }

    static string Key(string parent, string name) => parent.Length == 0 ? name : parent + "." + name;

    /// <summary>
    /// A missing key and an explicit null both give null, so callers apply the same default to
    /// either. JSON has separate kinds for true and false, so asking for True accepts both.
    /// </summary>
    static JsonElement? Opt(JsonElement obj, string name, string at, JsonValueKind kind)
    {
        if (!obj.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != kind && !(kind == JsonValueKind.True && v.ValueKind == JsonValueKind.False))
            throw new Fail(Key(at, name), $"must be {Describe(kind)}");
        return v;
    }

    /// <summary>
    /// An explicit null is refused as missing, because Opt doesn't tell the two apart.
    /// </summary>
    static JsonElement Req(JsonElement obj, string name, string at, JsonValueKind kind) =>
        Opt(obj, name, at, kind) ?? throw new Fail(Key(at, name), "is missing");

    static string Describe(JsonValueKind k) => k switch
    {
        JsonValueKind.Object => "an object", JsonValueKind.Array => "an array", JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number", _ => "true or false",
    };

    /// <summary>
    /// The kind is tested first because TryGetSingle throws on an element that isn't a number, and
    /// ReadCurve passes raw array items here. The finite test catches numbers that are valid JSON
    /// but too large for a float, such as 1e39.
    /// </summary>
    static float Num(JsonElement v, string key)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f)) throw new Fail(key, "must be a finite number");
        return f;
    }

    static T Pick<T>(Dictionary<string, T> table, string text, string key) =>
        table.TryGetValue(text, out var v) ? v : throw new Fail(key, $"'{text}' is not one of {string.Join(", ", table.Keys)}");

    /// <summary>
    /// The path in 'at' is "" for a clip file and, for example, "clips.walk" inside a controller,
    /// which gives keys like "clips.walk.curves[0].keys[2]".
    /// </summary>
    static AnimationClip ReadClipObject(JsonElement o, string at, string name)
    {
        var clip = new AnimationClip { name = name };
        if (Opt(o, "name", at, JsonValueKind.String) is { } n) clip.name = n.GetString()!;
        if (Opt(o, "frameRate", at, JsonValueKind.Number) is { } fr)
        {
            float r = Num(fr, Key(at, "frameRate"));
            if (r <= 0f) throw new Fail(Key(at, "frameRate"), "must be above 0");
            clip.frameRate = r;
        }
        if (Opt(o, "wrapMode", at, JsonValueKind.String) is { } w) clip.wrapMode = Pick(s_wraps, w.GetString()!, Key(at, "wrapMode"));
        // The 'is var' pattern always matches and only names the value; Req does the refusing. A
        // clip without curves must therefore still say "curves": [].
        if (Req(o, "curves", at, JsonValueKind.Array) is var curves)
        {
            int i = 0;
            foreach (var c in curves.EnumerateArray())
            {
                string ck = $"{Key(at, "curves")}[{i++}]";
                if (c.ValueKind != JsonValueKind.Object) throw new Fail(ck, "must be an object");
                string path = Opt(c, "path", ck, JsonValueKind.String)?.GetString() ?? "";
                string type = Opt(c, "type", ck, JsonValueKind.String)?.GetString() ?? nameof(Transform);
                string prop = Req(c, "property", ck, JsonValueKind.String).GetString()!;
                // SetCurve makes the same check but throws an ArgumentException, which Guard
                // doesn't translate; testing here keeps the file and key in the message.
                if (!ClipTargets.IsKnown(type, prop)) throw new Fail(Key(ck, "property"), $"cannot animate {type}.{prop}");
                // A second curve for the same path, type and property replaces the earlier one, as
                // SetCurve removes the old binding first.
                clip.SetCurve(path, type, prop, ReadCurve(Req(c, "keys", ck, JsonValueKind.Array), Key(ck, "keys")));
            }
        }
        // When left out, the clip works out its length from the last key of its curves. An
        // explicit 0 counts as set.
        if (Opt(o, "length", at, JsonValueKind.Number) is { } len)
        {
            float l = Num(len, Key(at, "length"));
            if (l < 0f) throw new Fail(Key(at, "length"), "must not be negative");
            clip.length = l;
        }
        return clip;
    }

    /// <summary>
    /// Works in two passes, because the outgoing slope of a key needs the key after it. The
    /// tangents list remembers which keys brought their own, so the second pass leaves those alone.
    /// </summary>
    static AnimationCurve ReadCurve(JsonElement keys, string at)
    {
        var frames = new List<Keyframe>();
        var tangents = new List<bool>();
        int i = 0;
        foreach (var k in keys.EnumerateArray())
        {
            string kk = $"{at}[{i++}]";
            if (k.ValueKind != JsonValueKind.Array || k.GetArrayLength() is not (2 or 4)) throw new Fail(kk, "must be [time, value] or [time, value, inTangent, outTangent]");
            var a = k.EnumerateArray().Select((e, j) => Num(e, $"{kk}[{j}]")).ToArray();
            // Times must strictly increase: two equal times would make the slopes below divide by
            // zero.
            if (frames.Count > 0 && a[0] <= frames[^1].time) throw new Fail(kk, "key times must increase");
            frames.Add(a.Length == 4 ? new Keyframe(a[0], a[1], a[2], a[3]) : new Keyframe(a[0], a[1]));
            tangents.Add(a.Length == 4);
        }
        if (frames.Count == 0) throw new Fail(at, "needs at least one key");
        // Keys without tangents are joined by straight lines.
        for (int j = 0; j < frames.Count; j++)
        {
            // For keys [0, 0], [2, 4], [3, 4] the slopes are 2 and 0, so the middle key gets
            // inTangent 2 and outTangent 0. The first key's inTangent and the last key's
            // outTangent have no neighbour and stay as constructed.
            if (tangents[j]) continue;
            var f = frames[j];
            if (j > 0) f.inTangent = (f.value - frames[j - 1].value) / (f.time - frames[j - 1].time);
            if (j < frames.Count - 1) f.outTangent = (frames[j + 1].value - f.value) / (frames[j + 1].time - f.time);
            frames[j] = f;
        }
        return new AnimationCurve(frames.ToArray());
    }

    /// <summary>
    /// The reading order matters: conditions look up parameters and states look up shared clips, so
    /// both come before the states. Transition targets are checked only after all states are known.
    /// </summary>
    static AnimatorController ReadControllerObject(JsonElement o, string name)
    {
        var ctl = new AnimatorController { name = name };
        if (Opt(o, "parameters", "", JsonValueKind.Array) is { } ps)
        {
            int i = 0;
            foreach (var p in ps.EnumerateArray())
            {
                string pk = $"parameters[{i++}]";
                if (p.ValueKind != JsonValueKind.Object) throw new Fail(pk, "must be an object");
                var param = new AnimatorControllerParameter
                {
                    name = Req(p, "name", pk, JsonValueKind.String).GetString()!,
                    type = Pick(s_paramTypes, Req(p, "type", pk, JsonValueKind.String).GetString()!, Key(pk, "type")),
                };
                if (ctl.parameters.Any(x => x.name == param.name)) throw new Fail(Key(pk, "name"), $"parameter '{param.name}' is defined twice");
                // Read without Opt because the kind allowed depends on the parameter's type. Null
                // counts as no default.
                if (p.TryGetProperty("default", out var d) && d.ValueKind != JsonValueKind.Null)
                {
                    string dk = Key(pk, "default");
                    switch (param.type)
                    {
                        case AnimatorControllerParameterType.Float: param.defaultFloat = Num(d, dk); break;
                        case AnimatorControllerParameterType.Int:
                            // TryGetInt32 refuses fractions such as 1.5 and values outside the int
                            // range.
                            if (d.ValueKind != JsonValueKind.Number || !d.TryGetInt32(out param.defaultInt)) throw new Fail(dk, "must be a whole number");
                            break;
                        default:
                            if (d.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new Fail(dk, "must be true or false");
                            param.defaultBool = d.GetBoolean();
                            break;
                    }
                }
                ctl.parameters.Add(param);
            }
        }
        // States that name the same entry get the same AnimationClip instance, so a change to it
        // shows in each of them. Names are case-sensitive here, unlike the word tables.
        var shared = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        if (Opt(o, "clips", "", JsonValueKind.Object) is { } clips)
            foreach (var c in clips.EnumerateObject())
            {
                string ck = "clips." + c.Name;
                if (c.Value.ValueKind != JsonValueKind.Object) throw new Fail(ck, "must be an object");
                shared[c.Name] = ReadClipObject(c.Value, ck, c.Name);
            }
        var states = Req(o, "states", "", JsonValueKind.Array);
        // A transition may point to a state listed later, or to its own state, which isn't in the
        // controller yet. Targets wait here with their keys until the list is complete.
        var pending = new List<(AnimatorStateTransition t, string key)>();
        int si = 0;
        foreach (var s in states.EnumerateArray())
        {
            string sk = $"states[{si++}]";
            if (s.ValueKind != JsonValueKind.Object) throw new Fail(sk, "must be an object");
            var state = new AnimatorState { name = Req(s, "name", sk, JsonValueKind.String).GetString()! };
            // FindState returns the first match, so a second state of the same name could never be
            // reached.
            if (ctl.FindState(state.name) != null) throw new Fail(Key(sk, "name"), $"state '{state.name}' is defined twice");
            // An inline clip takes the state's name unless it has its own. Without a clip, motion
            // stays null.
            if (s.TryGetProperty("clip", out var clip) && clip.ValueKind != JsonValueKind.Null)
            {
                string ck = Key(sk, "clip");
                state.motion = clip.ValueKind switch
                {
                    JsonValueKind.String => shared.TryGetValue(clip.GetString()!, out var sc) ? sc : throw new Fail(ck, $"no clip '{clip.GetString()}' under 'clips'"),
                    JsonValueKind.Object => ReadClipObject(clip, ck, state.name),
                    _ => throw new Fail(ck, "must be a clip name or a clip object"),
                };
            }
            if (Opt(s, "speed", sk, JsonValueKind.Number) is { } sp) state.speed = Num(sp, Key(sk, "speed"));
            if (Opt(s, "transitions", sk, JsonValueKind.Array) is { } ts) ReadTransitions(ts, Key(sk, "transitions"), ctl, state.transitions, pending);
            ctl.states.Add(state);
        }
        if (ctl.states.Count == 0) throw new Fail("states", "needs at least one state");
        if (Opt(o, "anyState", "", JsonValueKind.Array) is { } any) ReadTransitions(any, "anyState", ctl, ctl.anyStateTransitions, pending);
        foreach (var (t, key) in pending)
            if (ctl.FindState(t.destination) == null) throw new Fail(key, $"no state '{t.destination}'");
        // Checked because entryState falls back to the first state when the name isn't found,
        // which would hide a misspelling.
        if (Opt(o, "defaultState", "", JsonValueKind.String) is { } def)
        {
            ctl.defaultState = def.GetString()!;
            if (ctl.FindState(ctl.defaultState) == null) throw new Fail("defaultState", $"no state '{ctl.defaultState}'");
        }
        return ctl;
    }

    /// <summary>
    /// File order is kept and matters: the animator takes the first transition in a list that fits.
    /// </summary>
    static void ReadTransitions(JsonElement ts, string at, AnimatorController ctl, List<AnimatorStateTransition> into, List<(AnimatorStateTransition, string)> pending)
    {
        int i = 0;
        foreach (var t in ts.EnumerateArray())
        {
            string tk = $"{at}[{i++}]";
            if (t.ValueKind != JsonValueKind.Object) throw new Fail(tk, "must be an object");
            var tr = new AnimatorStateTransition { destination = Req(t, "to", tk, JsonValueKind.String).GetString()! };
            // The key's presence is what turns the exit time on. It is in clip lengths, not
            // seconds: 1.5 on a 2 second clip means 3 seconds into the state.
            if (Opt(t, "exitTime", tk, JsonValueKind.Number) is { } et)
            {
                tr.hasExitTime = true;
                tr.exitTime = Num(et, Key(tk, "exitTime"));
                if (tr.exitTime < 0f) throw new Fail(Key(tk, "exitTime"), "must not be negative");
            }
            if (Opt(t, "conditions", tk, JsonValueKind.Array) is { } cs)
            {
                int ci = 0;
                foreach (var c in cs.EnumerateArray())
                {
                    string ck = $"{Key(tk, "conditions")}[{ci++}]";
                    if (c.ValueKind != JsonValueKind.Object) throw new Fail(ck, "must be an object");
                    string pname = Req(c, "parameter", ck, JsonValueKind.String).GetString()!;
                    // At run time a condition on an unknown parameter simply doesn't hold, so a
                    // misspelt name would silently block the transition.
                    var param = ctl.parameters.FirstOrDefault(p => p.name == pname) ?? throw new Fail(Key(ck, "parameter"), $"no parameter '{pname}'");
                    var mode = Pick(s_modes, Req(c, "mode", ck, JsonValueKind.String).GetString()!, Key(ck, "mode"));
                    // Bool and trigger take only if and ifNot, float only greater and less; the
                    // last arm is int, which takes all four comparisons.
                    bool fits = param.type switch
                    {
                        AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger => mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot,
                        AnimatorControllerParameterType.Float => mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less,
                        _ => mode is not (AnimatorConditionMode.If or AnimatorConditionMode.IfNot),
                    };
                    if (!fits) throw new Fail(Key(ck, "mode"), $"'{mode}' does not apply to the {param.type} parameter '{pname}'");
                    // The animator doesn't use the threshold for if and ifNot, so it may be left
                    // out there; in a comparison a missing one means 0.
                    float threshold = Opt(c, "threshold", ck, JsonValueKind.Number) is { } th ? Num(th, Key(ck, "threshold")) : 0f;
                    tr.conditions.Add(new AnimatorCondition(mode, pname, threshold));
                }
            }
            // An empty condition list counts as holding, so without an exit time either, the
            // transition would fire on the first update.
            if (!tr.hasExitTime && tr.conditions.Count == 0) throw new Fail(tk, "needs an exit time or at least one condition");
            into.Add(tr);
            pending.Add((tr, Key(tk, "to")));
        }
    }
}
