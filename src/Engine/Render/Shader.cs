namespace Orix.Engine;

/// <summary>
/// A named drawing recipe. There is no shader code here: each entry says how to blend, whether the
/// texture is drawn with a quarter turn and whether it clips softly, and the backends honour that.
/// </summary>
public sealed class Shader : EngineObject
{
    static readonly Dictionary<string, Shader> s_registry = new(StringComparer.Ordinal);

    static readonly string[] s_colored = { "_MainTex", "_Color" };
    static readonly string[] s_softClip = { "_MainTex", "_Color", "_ClipRect", "_ClipSoftness" };

    /// <summary>Name, blend, quarter turn, soft clip, render queue, declared properties.</summary>
    static readonly (string Name, BlendMode Blend, bool Turn, bool Soft, int Queue, string[] Props)[] s_builtins =
    {
        ("Unlit/Transparent Colored", BlendMode.Alpha, false, false, 3000, s_colored),
        ("Unlit/Premultiplied Colored", BlendMode.Premultiplied, false, false, 3000, s_colored),
        ("UI/Default", BlendMode.Alpha, false, false, 3000, s_colored),
        ("Unlit/Texture", BlendMode.Copy, false, false, 2000, s_colored),
        ("Sprites/Default", BlendMode.Alpha, false, false, 3000, s_colored),
        ("Hidden/SoftClip", BlendMode.Alpha, false, true, 3000, s_softClip),
    };

    readonly HashSet<string> _properties;

    Shader(string name, BlendMode blend, bool quarterTurn, bool softClip, int renderQueue, IEnumerable<string> properties)
    {
        this.name = name;
        blendMode = blend;
        this.quarterTurn = quarterTurn;
        this.softClip = softClip;
        this.renderQueue = renderQueue;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
    }

    public BlendMode blendMode { get; }

    /// <summary>The texture is drawn turned a quarter counter-clockwise: source (u, v) lands at (1 − v, u) of the quad.</summary>
    public bool quarterTurn { get; }

    /// <summary>Alpha fades towards the clip rectangle's edges over the item's softness.</summary>
    public bool softClip { get; }

    public int renderQueue { get; }

    public bool isSupported => true;

    public bool HasProperty(string property) => property is not null && _properties.Contains(property);

    /// <summary>The registered shader of this exact name, or none.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_registry)
        {
            EnsureBuiltins();
            if (s_registry.TryGetValue(name, out var s) && s != null) return s;
            // A destroyed built-in comes back fresh: every screen relies on these names.
            foreach (var b in s_builtins)
                if (b.Name == name) return s_registry[name] = new Shader(b.Name, b.Blend, b.Turn, b.Soft, b.Queue, b.Props);
            return null;
        }
    }

    /// <summary>Adds or replaces a named entry (bundles and backends bring their own).</summary>
    public static Shader Register(string name, BlendMode blend, bool quarterTurn = false, bool softClip = false,
        int renderQueue = 3000, IEnumerable<string>? properties = null)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A shader needs a name.", nameof(name));
        var s = new Shader(name, blend, quarterTurn, softClip, renderQueue, properties ?? s_colored);
        lock (s_registry)
        {
            EnsureBuiltins();
            s_registry[name] = s;
        }
        return s;
    }

    /// <summary>Every registered name.</summary>
    public static IReadOnlyCollection<string> registeredNames
    {
        get { lock (s_registry) { EnsureBuiltins(); return s_registry.Keys.ToArray(); } }
    }

    static void EnsureBuiltins()
    {
        if (s_registry.Count > 0) return;
        foreach (var b in s_builtins) s_registry[b.Name] = new Shader(b.Name, b.Blend, b.Turn, b.Soft, b.Queue, b.Props);
    }
}
