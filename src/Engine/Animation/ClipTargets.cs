namespace Orix.Engine;

/// <summary>
/// The properties clips can drive and how a clip's curves are tied to the objects under a root.
/// Transforms: localPosition, localScale and localEulerAngles per axis; sprite renderers and lights:
/// color per channel; lights: intensity; any renderer: its own material's floats ("material._Name")
/// and colours ("material._Color.r").
/// </summary>
public static class ClipTargets
{
    static readonly string[] s_axes = { "x", "y", "z" };
    static readonly string[] s_channels = { "r", "g", "b", "a" };

    /// <summary>True when a curve of this component kind and property can be applied.</summary>
    public static bool IsKnown(string type, string property) => Split(type, property) is not null;

    // (group, index or material property name, channel): null when the pair is not animatable.
    static (string group, string name, int channel)? Split(string type, string property)
    {
        string p = property.StartsWith("m_", StringComparison.Ordinal) ? char.ToLowerInvariant(property[2]) + property[3..] : property;
        switch (type)
        {
            case nameof(Transform):
                foreach (var g in new[] { "localPosition", "localScale", "localEulerAngles", "localRotation" })
                    if (p.StartsWith(g + ".", StringComparison.Ordinal) && Array.IndexOf(s_axes, p[(g.Length + 1)..]) is var i and >= 0)
                        return (g == "localRotation" ? "localEulerAngles" : g, "", i);
                return null;
            case nameof(SpriteRenderer) or nameof(Light) when p.StartsWith("color.", StringComparison.Ordinal):
                return Array.IndexOf(s_channels, p[6..]) is var c and >= 0 ? ("color", "", c) : null;
            case nameof(Light) when p == "intensity":
                return ("intensity", "", 0);
            case nameof(Renderer) or nameof(MeshRenderer) or nameof(SpriteRenderer) when p.StartsWith("material.", StringComparison.Ordinal):
            {
                var rest = property[(property.IndexOf('.') + 1)..];
                int dot = rest.LastIndexOf('.');
                if (dot > 0 && Array.IndexOf(s_channels, rest[(dot + 1)..]) is var ch and >= 0) return ("materialColor", rest[..dot], ch);
                return rest.Length > 0 ? ("materialFloat", rest, 0) : null;
            }
        }
        return null;
    }

    /// <summary>Time within the clip for a wrap mode: loop and ping-pong repeat, the others hold the ends.</summary>
    public static float WrapTime(float time, float length, WrapMode mode)
    {
        if (length <= 0f) return 0f;
        switch (mode)
        {
            case WrapMode.Loop:
                float t = time % length;
                return t < 0f ? t + length : t;
            case WrapMode.PingPong:
                float span = length * 2f;
                float p = time % span;
                if (p < 0f) p += span;
                return p <= length ? p : span - p;
            default:
                return Math.Clamp(time, 0f, length);
        }
    }

    /// <summary>A clip tied to the objects under one root; curves whose object or component is missing are left out.</summary>
    public sealed class Bound
    {
        internal readonly (AnimationCurve curve, Action<float> set)[] _setters;
        internal readonly int _version;

        internal Bound((AnimationCurve, Action<float>)[] s, int v) { _setters = s; _version = v; }

        public int count => _setters.Length;

        public void Apply(float time)
        {
            foreach (var (curve, set) in _setters) set(curve.Evaluate(time));
        }
    }

    public static Bound Bind(AnimationClip clip, Transform root)
    {
        var list = new List<(AnimationCurve, Action<float>)>(clip.curves.Count);
        foreach (var b in clip.curves)
        {
            var t = b.path.Length == 0 ? root : root.Find(b.path);
            if (t == null || Split(b.type, b.property) is not { } s) continue;
            if (Setter(t, b.type, s) is { } set) list.Add((b.curve, set));
        }
        return new Bound(list.ToArray(), clip.version);
    }

    static Action<float>? Setter(Transform t, string type, (string group, string name, int channel) s)
    {
        int i = s.channel;
        switch (s.group)
        {
            case "localPosition": return v => { var p = t.localPosition; p[i] = v; t.localPosition = p; };
            case "localScale": return v => { var p = t.localScale; p[i] = v; t.localScale = p; };
            case "localEulerAngles": return v => { var p = t.localEulerAngles; p[i] = v; t.localEulerAngles = p; };
            case "intensity":
                return t.GetComponent<Light>() is { } light ? v => light.intensity = v : null;
            case "color" when type == nameof(Light):
                return t.GetComponent<Light>() is { } l ? v => l.color = WithChannel(l.color, i, v) : null;
            case "color":
                return t.GetComponent<SpriteRenderer>() is { } sr ? v => sr.color = WithChannel(sr.color, i, v) : null;
            case "materialFloat":
            {
                if (t.GetComponent<Renderer>() is not { } r) return null;
                string name = s.name;
                return v => { if (r.material is { } m) m.SetFloat(name, v); };
            }
            case "materialColor":
            {
                if (t.GetComponent<Renderer>() is not { } r) return null;
                string name = s.name;
                return v => { if (r.material is { } m) m.SetColor(name, WithChannel(m.GetColor(name), i, v)); };
            }
        }
        return null;
    }

    static Color WithChannel(Color c, int i, float v)
    {
        switch (i)
        {
            case 0: c.r = v; break;
            case 1: c.g = v; break;
            case 2: c.b = v; break;
            default: c.a = v; break;
        }
        return c;
    }
}
